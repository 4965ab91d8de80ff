/*
 * Carries the bodies of the statistic update and leaderboard calls as immutable records, whose
 * initial values stand wherever the JSON omits a property.
 */
using System.Text.Json.Serialization;

namespace Backend.Client.Models;

public sealed record UpdatePlayerStatisticsRequest
{
    public IReadOnlyList<StatisticUpdate>? Statistics { get; init; }
}

public sealed record StatisticUpdate
{
    public string? StatisticName { get; init; }
    /// <summary>
    /// Without this an omitted value would read as 0 and look like a real score; now deserialising
    /// fails with JsonException.
    /// </summary>
    [JsonRequired]
    public int Value { get; init; }
}

public sealed record UpdatePlayerStatisticsResult;

/// <summary>
/// StartPosition 10 with MaxResultsCount 10 asks for positions 10 to 19.
/// </summary>
public sealed record GetLeaderboardRequest
{
    public string? StatisticName { get; init; }
    /// <summary>0-based position of the first entry.</summary>
    public int StartPosition { get; init; }
    public int MaxResultsCount { get; init; } = 10;
}

public sealed record GetLeaderboardAroundPlayerRequest
{
    public string? StatisticName { get; init; }
    /// <summary>
    /// Left out, one entry is asked for, against 10 in GetLeaderboardRequest.
    /// </summary>
    public int MaxResultsCount { get; init; } = 1;
}

public sealed record GetLeaderboardResult
{
    public IReadOnlyList<PlayerLeaderboardEntry> Leaderboard { get; init; } = [];
}

public sealed record PlayerLeaderboardEntry
{
    /// <summary>0-based rank.</summary>
    public int Position { get; init; }
    public string PlayerId { get; init; } = "";
    public string? DisplayName { get; init; }
    public int StatValue { get; init; }
}

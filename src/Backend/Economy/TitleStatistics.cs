using Backend.Api;

namespace Backend.Economy;

/// <summary>
/// The title's statistics, a configured list. Leaderboards rank only these; a client may post any of them but
/// "PlayerScore", which the server keeps from the sats the player earned, so a client cannot buy the top of the board.
/// </summary>
internal sealed class TitleStatistics(IEnumerable<string> names)
{
    public const int MaxNameLength = 64;

    private readonly HashSet<string> names = new(names, StringComparer.Ordinal);

    public static bool IsWellFormed(string? name) =>
        name is { Length: > 0 and <= MaxNameLength } && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The name, when it is one of the title's statistics.</summary>
    public string Known(string? name)
    {
        if (!IsWellFormed(name))
            throw ApiException.InvalidArgument($"statisticName must be 1 to {MaxNameLength} letters, digits, '_' or '-'.");
        return names.Contains(name!)
            ? name!
            : throw new ApiException(StatusCodes.Status400BadRequest, ErrorCodes.UnknownStatistic, "This title has no statistic of this name.");
    }

    /// <summary>The name and value, when a client may post them.</summary>
    public (string Name, int Value) ClientUpdate(string? name, int value)
    {
        var known = Known(name);
        if (known == Credits.ScoreStatistic)
            throw new ApiException(StatusCodes.Status403Forbidden, ErrorCodes.ServerStatistic,
                $"{Credits.ScoreStatistic} is kept by the server from the sats the player earned; it cannot be posted.");
        return value >= 0 ? (known, value) : throw ApiException.InvalidArgument("A statistic value is 0 or more.");
    }
}

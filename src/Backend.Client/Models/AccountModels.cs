namespace Backend.Client.Models;

public sealed record GetAccountInfoResult
{
    public AccountInfo AccountInfo { get; init; } = new();
}

public sealed record AccountInfo
{
    public string PlayerId { get; init; } = "";
    /// <summary>The display name for this title; null while the player has chosen none.</summary>
    public string? DisplayName { get; init; }
    public DateTimeOffset Created { get; init; }
}

public sealed record UpdateUserTitleDisplayNameRequest
{
    public string? DisplayName { get; init; }
}

public sealed record UpdateUserTitleDisplayNameResult
{
    public string DisplayName { get; init; } = "";
}

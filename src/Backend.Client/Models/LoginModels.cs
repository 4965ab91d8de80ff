namespace Backend.Client.Models;

/// <summary>Logs a player in by an identifier the game chooses (for example the device identifier).</summary>
public sealed record LoginWithCustomIdRequest
{
    /// <summary>Left empty, the client's <see cref="BackendClient.TitleId"/> is sent.</summary>
    public string? TitleId { get; init; }
    public string? CustomId { get; init; }
    /// <summary>Create the account when no player has this identifier yet.</summary>
    public bool CreateAccount { get; init; }
    public CombinedInfoRequest? InfoRequestParameters { get; init; }
}

/// <summary>What else the login reply should carry.</summary>
public sealed record CombinedInfoRequest
{
    public bool GetUserVirtualCurrency { get; init; }
}

public sealed record LoginResult
{
    public string SessionTicket { get; init; } = "";
    public string PlayerId { get; init; } = "";
    public bool NewlyCreated { get; init; }
    public DateTimeOffset SessionExpiresAt { get; init; }
    public CombinedInfoPayload? InfoResultPayload { get; init; }
}

public sealed record CombinedInfoPayload
{
    /// <summary>Balances by currency code ("PT", "SR"); present when the login asked for them.</summary>
    public IReadOnlyDictionary<string, int>? UserVirtualCurrency { get; init; }
}

public sealed record LogoutResult;

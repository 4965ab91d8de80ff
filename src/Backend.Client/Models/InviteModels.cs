namespace Backend.Client.Models;

public sealed record GetInvitesResult
{
    /// <summary>The player's own invite code, the same on every call.</summary>
    public string Code { get; init; } = "";

    /// <summary>How many newer players have entered the code.</summary>
    public int Invited { get; init; }

    /// <summary>Whether this player has already entered someone's code.</summary>
    public bool CodeEntered { get; init; }
}

public sealed record RedeemInviteRequest
{
    public string? Code { get; init; }
}

public sealed record RedeemInviteResult
{
    /// <summary>The public id of the player whose code was entered.</summary>
    public string InviterId { get; init; } = "";
}

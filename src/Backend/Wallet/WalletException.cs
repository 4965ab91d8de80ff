namespace Backend.Wallet;

internal enum WalletFault
{
    /// <summary>The wallet service answered and said no.</summary>
    Refused,

    /// <summary>No answer in time, or no connection: what the service did is unknown.</summary>
    Unreachable,

    /// <summary>An answer the server cannot read.</summary>
    Malformed,
}

/// <summary>A wallet-service call that did not succeed; the message is fit to show a player and never holds a secret.</summary>
internal sealed class WalletException(WalletFault fault, string message, Exception? inner = null) : Exception(message, inner)
{
    public WalletFault Fault { get; } = fault;
}

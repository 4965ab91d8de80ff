namespace WalletService.Floats;

/// <summary>
/// The sats a registered client has to pay out with. Its payments draw on it, and one that would take it below zero is
/// refused whole; only a funding adds to it.
/// </summary>
public sealed class ClientFloat
{
    public string ClientId { get; set; } = "";

    /// <summary>Whole sats, never below zero.</summary>
    public long Balance { get; set; }
}

/// <summary>Sats an operator added to a client's float, once per client and idempotency key.</summary>
public sealed class FloatFunding
{
    /// <summary>Store order, which is the order fundings were made in.</summary>
    public long Sequence { get; set; }

    public string ClientId { get; set; } = "";

    public string IdempotencyKey { get; set; } = "";

    public long Amount { get; set; }

    /// <summary>Who funded it: <see cref="FundingSources"/>.</summary>
    public string Source { get; set; } = "";

    public DateTime CreatedAt { get; set; }
}

public static class FundingSources
{
    /// <summary>The float a client opens with when it is first registered in the store (<see cref="Hosting.ClientRegistration.OpeningFloat"/>).</summary>
    public const string Opening = "opening";

    /// <summary>The wallet service program's <c>fund</c> command.</summary>
    public const string Command = "command";

    /// <summary>The operator API.</summary>
    public const string OperatorApi = "operator-api";
}

using Microsoft.AspNetCore.Identity;

namespace WalletService.Accounts;

/// <summary>A wallet account: an Identity user (e-mail as user name) with a public gamer tag and a sats balance.</summary>
public sealed class WalletUser : IdentityUser
{
    public string GamerTag { get; set; } = "";

    /// <summary>The upper-case form that makes gamer tags unique regardless of letter case.</summary>
    public string NormalizedGamerTag { get; set; } = "";

    /// <summary>Whole sats; only the payments ledger changes it, in the transaction that records the payment.</summary>
    public long Balance { get; set; }
}

using System.Globalization;
using WalletService.Payments;

namespace WalletService.Pages;

/// <summary>The signed-in user's wallet: gamer tag, balance and the payments received, newest first.</summary>
internal static class WalletPage
{
    public static IResult Render(string antiforgeryToken, string gamerTag, long balance, IReadOnlyList<PaymentView> payments)
    {
        var rows = payments.Count == 0
            ? "<p class=\"muted\">No payments yet. Sats you withdraw from a game arrive here.</p>"
            : "<ul class=\"payments\">" + string.Concat(payments.Select(p =>
                $"<li><span>{PageLayout.Encode(p.CreatedAt.Replace('T', ' ').TrimEnd('Z'))} UTC</span><strong>+{Sats(p.Amount)}</strong></li>")) + "</ul>";
        return PageLayout.Page("Your wallet", $"""
            <h1>{PageLayout.Encode(gamerTag)}</h1>
            <p class="muted">Balance</p>
            <p class="balance">{Sats(balance)}</p>
            <p class="muted">Payments received</p>
            {rows}
            <form method="post" action="/account/sign-out" class="foot">
              {PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken)}
              <button class="link" type="submit">Sign out</button>
            </form>
            """);
    }

    private static string Sats(long amount) => amount.ToString("#,0", CultureInfo.InvariantCulture) + (amount == 1 ? " sat" : " sats");
}

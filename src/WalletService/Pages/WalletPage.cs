/*
 * Renders the wallet page from data its caller has already loaded. Render builds the payment rows,
 * the two-step section and the browser list as fragments, then places them in one body for
 * PageLayout. Sats, Time and Device turn stored values into readable text. Each action is a
 * separate form post carrying the same antiforgery token.
 */
using System.Globalization;
using WalletService.Accounts;
using WalletService.Payments;

namespace WalletService.Pages;

/// <summary>
/// The signed-in user's wallet: gamer tag, balance and the payments received, newest first; then the account's
/// security: two-step sign-in, the password, and the browsers signed in, with "sign out everywhere".
/// </summary>
internal static class WalletPage
{
    public static IResult Render(string antiforgeryToken, WalletUser user, IReadOnlyList<PaymentView> payments, IReadOnlyList<SignInSession> sessions,
        string? currentSession)
    {
        // Rows keep the order of the list, so the caller must supply newest first. A time ending
        // in "T10:20:30Z" is shown as " 10:20:30 UTC".
        var rows = payments.Count == 0
            ? "<p class=\"muted\">No payments yet. Sats you withdraw from a game arrive here.</p>"
            : "<ul class=\"payments\">" + string.Concat(payments.Select(p =>
                $"<li><span>{PageLayout.Encode(p.CreatedAt.Replace('T', ' ').TrimEnd('Z'))} UTC</span><strong>+{Sats(p.Amount)}</strong></li>")) + "</ul>";
        var token = PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken);
        // The enabled branch offers posts that change the account, while the other is only a link,
        // since turning it on starts with the setup page.
        var twoStep = user.TwoFactorEnabled
            ? $"""
              <p>On: signing in asks for a code of your authenticator app.</p>
              <div class="row">
                <form method="post" action="/account/two-step/recovery-codes">{token}<button class="secondary" type="submit">New recovery codes</button></form>
                <form method="post" action="/account/two-step/off">{token}<button class="secondary" type="submit">Turn off</button></form>
              </div>
              """
            : $"""<p>Off. <a href="{TwoStepEndpoints.SetupPath}">Turn on two-step sign-in</a> with an authenticator app.</p>""";
        // True sorts above false in descending order, so the current browser comes first. The sort
        // is stable, so the others keep their given order, as does the whole list when no id
        // matches.
        var browsers = string.Concat(sessions.OrderByDescending(s => s.Id == currentSession).Select(s =>
            $"<li><strong>{PageLayout.Encode(Device(s.Device))}</strong>{(s.Id == currentSession ? " · this browser" : "")}<br>"
            + $"<span class=\"muted\">from {PageLayout.Encode(s.Address)} · signed in {Time(s.CreatedAt)} · last seen {Time(s.LastSeenAt)}</span></li>"));
        return PageLayout.Page("Your wallet", $"""
            <h1>{PageLayout.Encode(user.GamerTag)}</h1>
            <p class="muted">Balance</p>
            <p class="balance">{Sats(user.Balance)}</p>
            <p class="muted">Payments received</p>
            {rows}
            <section>
              <h2>Two-step sign-in</h2>
              {twoStep}
            </section>
            <section>
              <h2>Signed in</h2>
              <ul class="plain sessions">{browsers}</ul>
              <form method="post" action="/account/sign-out-everywhere">
                {token}
                <button class="secondary wide" type="submit">Sign out everywhere</button>
              </form>
              <p class="foot"><a href="{SessionEndpoints.PasswordPath}">Change password</a></p>
            </section>
            <form method="post" action="/account/sign-out" class="foot">
              {token}
              <button class="link" type="submit">Sign out</button>
            </form>
            """);
    }

    /// <summary>
    /// Groups digits with commas whatever the server's culture: 1234567 gives "1,234,567 sats", 0
    /// gives "0 sats" and only 1 gives "1 sat".
    /// </summary>
    private static string Sats(long amount) => amount.ToString("#,0", CultureInfo.InvariantCulture) + (amount == 1 ? " sat" : " sats");

    /// <summary>
    /// Seconds are cut off, not rounded. The quotes in the format make UTC literal text.
    /// </summary>
    private static string Time(long unixMilliseconds) =>
        DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds).UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture);

    /// <summary>"Chrome on Linux" and the like, from the browser's own description; the text itself when neither is recognised.</summary>
    private static string Device(string userAgent)
    {
        // The first marker found wins, so the order of the arguments matters. With no match
        // FirstOrDefault returns a default tuple, whose Name is null.
        string? Find(params (string Marker, string Name)[] names) =>
            names.FirstOrDefault(n => userAgent.Contains(n.Marker, StringComparison.Ordinal)).Name;
        // Edge and Opera also send "Chrome/" and "Safari/", and Chrome also sends "Safari/", so
        // the more specific markers must come first.
        var browser = Find(("Firefox/", "Firefox"), ("Edg/", "Edge"), ("OPR/", "Opera"), ("Chrome/", "Chrome"), ("Safari/", "Safari"));
        // Android browsers also mention Linux, and iPhone and iPad ones mention "Mac OS X", so the
        // general names are tried last.
        var system = Find(("Android", "Android"), ("iPhone", "iPhone"), ("iPad", "iPad"), ("Windows", "Windows"), ("Mac OS X", "macOS"), ("Linux", "Linux"));
        return (browser, system) switch
        {
            (null, null) => userAgent.Length == 0 ? "Unknown browser" : userAgent,
            (_, null) => browser!,
            (null, _) => "A browser on " + system,
            _ => browser + " on " + system,
        };
    }
}

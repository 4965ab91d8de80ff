using OpenIddict.Abstractions;

namespace WalletService.Pages;

/// <summary>Asks the signed-in user whether the client may read their account; the answer posts the request back.</summary>
internal static class ConsentPage
{
    public const string DecisionField = "decision";
    public const string Allow = "allow";
    public const string Deny = "deny";

    public static IResult Render(string antiforgeryToken, OpenIddictRequest request, string clientName, string gamerTag)
    {
        // The authorization request travels in hidden fields, so the same request comes back whichever button is pressed.
        var fields = string.Concat(request.GetParameters()
            .Where(p => p.Key is not (Forms.AntiforgeryField or DecisionField))
            .Select(p => PageLayout.Hidden(p.Key, (string?)p.Value)));
        return PageLayout.Page("Allow access", $"""
            <h1>Allow {PageLayout.Encode(clientName)}?</h1>
            <p><strong>{PageLayout.Encode(clientName)}</strong> wants to see your gamer tag and e-mail address,
               so it can send sats to your wallet.</p>
            <p class="muted">Signed in as {PageLayout.Encode(gamerTag)}.</p>
            <form method="post" action="/v0/oauth2/authorize">
              {PageLayout.Hidden(Forms.AntiforgeryField, antiforgeryToken)}
              {fields}
              <div class="row">
                <button class="secondary" type="submit" name="{DecisionField}" value="{Deny}">Deny</button>
                <button class="primary" style="margin-top:0" type="submit" name="{DecisionField}" value="{Allow}">Allow</button>
              </div>
            </form>
            """);
    }
}

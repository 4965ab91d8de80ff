using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.WebUtilities;
using Xunit;

namespace TestSupport;

/// <summary>The game's side of the wallet login: PKCE values, the authorization address, and a user walking through the pages.</summary>
public static class WalletLogin
{
    public const string GameRedirect = "http://127.0.0.1:54321/wallet-login";
    public const string Password = "correct horse battery";

    public static (string Verifier, string Challenge) NewPkce()
    {
        var verifier = Base64Url(RandomNumberGenerator.GetBytes(32));
        return (verifier, ChallengeOf(verifier));
    }

    /// <summary>The address exactly as the game builds it: only the redirect address is escaped.</summary>
    public static string AuthorizeAddress(string challenge, string state, string redirect = GameRedirect, string clientId = "rope-delivery",
        string? method = "S256", bool withChallenge = true) =>
        "v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirect) + "&scope=user&client_id=" + clientId + "&response_type=code"
        + (withChallenge ? "&code_challenge=" + challenge : "") + (method is null ? "" : "&code_challenge_method=" + method) + "&state=" + state;

    /// <summary>Opens the authorization address, signs up from its sign-in page, and answers the consent page; returns where the browser is sent.</summary>
    public static async Task<Uri> SignUpAndAnswerAsync(Browser browser, string authorize, string gamerTag, string decision = "allow")
    {
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(authorize)).StatusCode);
        Assert.Contains("Sign in", browser.Page);
        var back = browser.HiddenField("returnUrl");
        await browser.GetAsync("account/sign-up?returnUrl=" + Uri.EscapeDataString(back));
        await SignUpThenInAsync(browser, gamerTag + "@example.com", gamerTag, back);
        return await AnswerConsentAsync(browser, authorize, decision);
    }

    /// <summary>
    /// Posts the sign-up form of the page last read, which answers the sign-in page (a sign-up signs nobody in), then signs
    /// in there and checks that the browser is sent on to <paramref name="returnUrl"/>.
    /// </summary>
    public static async Task SignUpThenInAsync(Browser browser, string email, string gamerTag, string returnUrl)
    {
        using var signedUp = await browser.PostAsync("account/sign-up", Fields(("email", email), ("gamertag", gamerTag), ("password", Password), ("returnUrl", returnUrl)));
        Assert.Equal(HttpStatusCode.OK, signedUp.StatusCode);
        Assert.Contains("<form method=\"post\" action=\"/account/sign-in\">", browser.Page);
        using var signedIn = await browser.PostAsync("account/sign-in", Fields(("email", email), ("password", Password), ("returnUrl", browser.HiddenField("returnUrl"))));
        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        Assert.Equal(returnUrl, signedIn.Headers.Location!.OriginalString);
    }

    /// <summary>Opens the authorization address as a signed-in user and presses Allow or Deny.</summary>
    public static async Task<Uri> AnswerConsentAsync(Browser browser, string authorize, string decision = "allow")
    {
        Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(authorize)).StatusCode);
        Assert.Contains("Allow", browser.Page);
        var fields = browser.HiddenFields().Where(f => f.Key != "__RequestVerificationToken").Append(new("decision", decision));
        var answered = await browser.PostAsync("v0/oauth2/authorize", fields);
        Assert.Equal(HttpStatusCode.Redirect, answered.StatusCode);
        return answered.Headers.Location!;
    }

    /// <summary>/v0/wallet as the signed-in browser sees it: the account, its balance and the payments it received.</summary>
    public static async Task<JsonElement> WalletAsync(Browser browser)
    {
        using var response = await browser.GetAsync("v0/wallet");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return JsonDocument.Parse(browser.Page).RootElement.Clone();
    }

    /// <summary>The argument of "startWalletLogin" the game sends before it opens the authorization address.</summary>
    public static Dictionary<string, string> StartArgument(string state, string challenge) => new()
    {
        ["state"] = state,
        ["code_challenge"] = challenge,
    };

    /// <summary>The code exchange's fields, as the token request sends them.</summary>
    public static Dictionary<string, string> ExchangeArgument(string code, string verifier, string clientId, string redirect,
        string grantType = "authorization_code") => new()
        {
            ["client_id"] = clientId,
            ["code_verifier"] = verifier,
            ["grant_type"] = grantType,
            ["redirect_uri"] = redirect,
            ["code"] = code,
        };

    /// <summary>The argument of "getUserData" the game sends once the browser is back with a code: the exchange's fields and the login's state.</summary>
    public static Dictionary<string, string> UserDataArgument(string code, string verifier, string state, string clientId, string redirect,
        string grantType = "authorization_code") =>
        new(ExchangeArgument(code, verifier, clientId, redirect, grantType)) { ["state"] = state };

    /// <summary>A fresh state in the game's form.</summary>
    public static string NewState() => Guid.NewGuid().ToString();

    /// <summary>The S256 challenge of a verifier.</summary>
    public static string ChallengeOf(string verifier) => Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    public static Dictionary<string, string> Query(Uri address) =>
        QueryHelpers.ParseQuery(address.Query).ToDictionary(p => p.Key, p => p.Value.ToString());

    public static List<KeyValuePair<string, string>> Fields(params (string Name, string Value)[] fields) =>
        fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

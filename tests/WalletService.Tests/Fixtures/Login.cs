namespace WalletService.Tests.Fixtures;

/// <summary>The game backend's side of the wallet login: the token request it sends for a code.</summary>
public static class Login
{
    public static Dictionary<string, string> CodeExchange(string code, string verifier, string redirect = WalletLogin.GameRedirect,
        string clientId = "rope-delivery", string? secret = TestWallet.GameSecret)
    {
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["redirect_uri"] = redirect, ["client_id"] = clientId, ["code_verifier"] = verifier,
        };
        if (secret is not null)
            form["client_secret"] = secret;
        return form;
    }
}

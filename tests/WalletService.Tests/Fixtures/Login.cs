namespace WalletService.Tests.Fixtures;

/// <summary>The game backend's side of the wallet login: the token request it sends for a code.</summary>
public static class Login
{
    public static Dictionary<string, string> CodeExchange(string code, string verifier, string redirect = WalletLogin.GameRedirect,
        string clientId = "rope-delivery", string? secret = TestWallet.GameSecret)
    {
        var form = WalletLogin.ExchangeArgument(code, verifier, clientId, redirect);
        if (secret is not null)
            form["client_secret"] = secret;
        return form;
    }
}

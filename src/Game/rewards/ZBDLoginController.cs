using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The wallet-service login: OAuth 2.0 with PKCE (S256) in the system browser. The browser comes back to the
/// game through a link carrying the authorization code; the backend's "getUserData" trades the code, with the
/// verifier, for the wallet user's e-mail address and gamer tag, so the game never holds a client secret.
/// Logged in lasts for the rest of the run.
/// </summary>
public class ZBDLoginController : Behaviour
{
    public const string VerifierKey = "verifier";
    public const string StateKey = "state";

    static ZBDLoginController() => StaticState.Register(() => instance = null);

    public static ZBDLoginController? instance;

    // Designer-set.
    public string baseUrl = WalletSettings.BaseUrl;
    public string clientId = WalletSettings.ClientId;
    /// <summary>Where the browser comes back to; the loopback listener's address once a login has started there.</summary>
    public string redirectUrl = WalletSettings.SchemeRedirectUrl;
    public Text? emailText;
    public Text? GamerTagText;
    public bool WannaUseFirebase;

    /// <summary>The wallet login has completed in this run; not kept across runs.</summary>
    public bool LoggedIn;
    public string? zbdTag;
    public string? zbdEmail;

    private bool IsRegistered => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance.IsAlive())
        {
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        Application.DeepLinkActivated += onDeepLinkActivated;
        var launchUrl = Application.LaunchUrl;
        if (!string.IsNullOrEmpty(launchUrl)) ContinueLogin(launchUrl);
    }

    protected override void OnDestroy()
    {
        if (IsRegistered) Application.DeepLinkActivated -= onDeepLinkActivated;
    }

    public void LoginViaBrowser() => StartLogin();

    /// <summary>Opens the authorization page; the game keeps running and nothing waits for the browser.</summary>
    public void StartLogin()
    {
        var pkce = GeneratePKCE();
        var state = Guid.NewGuid().ToString();
        Preferences.SetString(VerifierKey, pkce[0]);
        Preferences.SetString(StateKey, state);
        // A return through the link scheme may start a second copy of the game, which reads these from disk.
        Preferences.Save();

        var loopback = Application.ListenForRedirect(WalletSettings.RedirectPath);
        redirectUrl = loopback.Length > 0 ? loopback : WalletSettings.SchemeRedirectUrl;
        var address = baseUrl + "v0/oauth2/authorize?redirect_uri=" + Uri.EscapeDataString(redirectUrl) + "&scope=user&client_id=" + clientId
                      + "&response_type=code&code_challenge=" + pkce[1] + "&code_challenge_method=S256&state=" + state;
        // With no browser to come back from, nothing is left to wait for.
        if (!Application.OpenUrl(address)) Application.StopListeningForRedirect();
    }

    /// <summary>A fresh code verifier and its S256 challenge, both 43 characters of the Base64url alphabet.</summary>
    public static string[] GeneratePKCE()
    {
        var verifier = URLEncode(Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)));
        var challenge = URLEncode(Convert.ToBase64String(Sha256(verifier)));
        return [verifier, challenge];
    }

    public static byte[] Sha256(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));

    /// <summary>Base64 text as Base64url text without padding.</summary>
    public static string URLEncode(string s) => s.Replace('+', '-').Replace('/', '_').Replace("=", string.Empty, StringComparison.Ordinal);

    public void onDeepLinkActivated(string url) => ContinueLogin(url);

    /// <summary>
    /// Takes the browser's return: an address of this login's redirect, with a code and the state of the
    /// newest login started, sends the code to the backend; anything else is ignored.
    /// </summary>
    public void ContinueLogin(string url)
    {
        if (string.IsNullOrEmpty(redirectUrl) || !url.Contains(redirectUrl, StringComparison.Ordinal)) return;
        var code = getParam(url, "code");
        var returnedState = getParam(url, "state");
        var state = Preferences.GetString(StateKey);
        // Without a login started there is no state to match, and an absent state never matches.
        if (string.IsNullOrEmpty(state) || returnedState != state || string.IsNullOrEmpty(code)) return;
        Application.StopListeningForRedirect();
        var argument = new
        {
            client_id = clientId,
            code_verifier = Preferences.GetString(VerifierKey),
            grant_type = "authorization_code",
            redirect_uri = redirectUrl,
            code,
        };
        StartCoroutine(SendCode(argument));
    }

    /// <summary>The value after the first "param=" (any letter case) up to the next "&amp;", as written; null when absent.</summary>
    public static string? getParam(string url, string param)
    {
        var key = param + "=";
        var at = url.IndexOf(key, StringComparison.OrdinalIgnoreCase);
        if (at < 0) return null;
        var start = at + key.Length;
        var end = url.IndexOf('&', start);
        return end < 0 ? url[start..] : url[start..end];
    }

    public void OnCloudScriptSuccess(ExecuteFunctionResult result)
    {
        var reply = RootObject.Read(result.FunctionResultJson);
        // A refused exchange (an expired or reused code) leaves the player logged out, as a failed call does.
        if (!reply.success) return;
        LoggedIn = true;
        var data = reply.data ?? new Data();
        // The account's e-mail address and gamer tag are the player's own: the log only says that the login went through.
        Log.Info("Wallet login complete.");
        zbdTag = data.gamertag;
        zbdEmail = data.email;
        if (emailText is not null) emailText.Content = zbdEmail;
        if (GamerTagText is not null) GamerTagText.Content = zbdTag;
        if (WannaUseFirebase && FireBaseDatabaseController.instance.IsAlive()) FireBaseDatabaseController.instance!.PostToDatabase();
    }

    /// <summary>The player stays logged out; the next withdrawal opens the browser again.</summary>
    public void OnCloudScriptFailure(BackendError error) { }

    // A launch through the link arrives before the backend login has finished: the code waits for the session.
    private IEnumerator SendCode(object argument)
    {
        var client = BackendSettings.Client;
        while (!client.IsLoggedIn) yield return null;
        client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = BackendVocabulary.GetUserData, FunctionParameter = argument, GeneratePlayStreamEvent = true },
            OnCloudScriptSuccess, OnCloudScriptFailure);
    }

    /// <summary>The reply of "getUserData".</summary>
    public sealed class RootObject
    {
        public string type = string.Empty;
        public bool success;
        public Data? data;

        /// <summary>The reply record; text that is not one reads as an unsuccessful reply without data.</summary>
        public static RootObject Read(string? json) => JsonRecords.TryRead<RootObject>(json, out var reply) ? reply : new RootObject();
    }

    public sealed class Data
    {
        public string email = string.Empty;
        public string gamertag = string.Empty;
    }
}

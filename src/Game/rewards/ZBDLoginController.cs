using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace RopeDelivery;

/// <summary>
/// The wallet-service login: OAuth 2.0 with PKCE (S256) in the system browser. The backend is told the login's state
/// and challenge ("startWalletLogin") before the browser opens, which binds the login to this player: only this player
/// can redeem its code. The browser comes back to the game through a link carrying the authorization code; the
/// backend's "getUserData" trades the code, with the verifier and the state, for the wallet user's e-mail address and
/// gamer tag, so the game never holds a client secret.
/// The backend keeps the link: after the game's login, "getWalletLink" tells whether a wallet is linked, and a linked
/// player is logged in without the browser. Logged in lasts for the rest of the run. A login that fails (the backend
/// not reached, the exchange refused, the browser coming back with an error) says so on the notice popup, with how
/// to try again. The e-mail address is shown, never logged.
/// </summary>
public class ZBDLoginController : Behaviour
{
    public const string VerifierKey = "verifier";
    public const string StateKey = "state";

    public const string UnreachableText = "The wallet login could not reach the game server. Press WITHDRAW to try again.";
    public const string RefusedText = "The wallet login did not complete. Press WITHDRAW to try again.";
    public const string DeclinedText = "The wallet login was cancelled in the browser. Press WITHDRAW to try again.";
    public const string WalletErrorText = "The wallet service refused the login. Press WITHDRAW to try again.";

    static ZBDLoginController() => StaticState.Register(() => instance = null);

    public static ZBDLoginController? instance;

    // Designer-set.
    public string baseUrl = WalletSettings.BaseUrl;
    public string clientId = WalletSettings.ClientId;
    /// <summary>Where the browser comes back to; the loopback listener's address once a login has started there.</summary>
    public string redirectUrl = WalletSettings.SchemeRedirectUrl;
    public Text? emailText;
    public Text? GamerTagText;
    /// <summary>The notice popup's line and the popup, where a failed login tells the player what happened.</summary>
    public Text? noticeText;
    public GameObject? noticePanel;
    public bool WannaUseFirebase;

    /// <summary>The wallet login has completed in this run, or the backend reported the player's wallet linked at the game's login.</summary>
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

    /// <summary>
    /// Starts the login at the backend, then opens the authorization page; the game keeps running and nothing waits
    /// for the browser. A start the backend refuses or does not answer opens nothing and says so on the notice popup.
    /// </summary>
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
        StartCoroutine(AfterBackendSession(() => BackendSettings.Client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = BackendVocabulary.StartWalletLogin, FunctionParameter = new { state, code_challenge = pkce[1] } },
            result => OnLoginStarted(result, state, address),
            error =>
            {
                if (!IsNewest(state)) return;
                Application.StopListeningForRedirect();
                OnCloudScriptFailure(error);
            })));
    }

    /// <summary>
    /// The backend holds the login: the browser opens on its address, unless a newer login has been started meanwhile
    /// (that one opens its own). A refused start stops waiting for the browser, which was never sent.
    /// </summary>
    public void OnLoginStarted(ExecuteFunctionResult result, string state, string address)
    {
        if (!IsNewest(state)) return;
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (!reply.success || reply.type != BackendVocabulary.StartWalletLogin)
        {
            Log.Warning("The wallet login could not start: " + (reply.data.Length > 0 ? reply.data : "the answer was not a start"));
            Application.StopListeningForRedirect();
            ShowNotice(RefusedText);
            return;
        }
        // Without a browser the link panel offers the address to copy: pasted into a browser, it still comes back here.
        Application.OpenUrl(address);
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
        if (string.IsNullOrEmpty(state) || returnedState != state) return;
        if (getParam(url, "error") is { } error)
        {
            // The login stays open: going back in the browser and allowing it still completes it.
            Log.Warning("The wallet login came back from the browser with an error: " + (IsErrorCode(error) ? error : "(not an error code)"));
            ShowNotice(error == "access_denied" ? DeclinedText : WalletErrorText);
            return;
        }
        if (string.IsNullOrEmpty(code)) return;
        Application.StopListeningForRedirect();
        var argument = new
        {
            client_id = clientId,
            code_verifier = Preferences.GetString(VerifierKey),
            grant_type = "authorization_code",
            redirect_uri = redirectUrl,
            code,
            state,
        };
        StartCoroutine(AfterBackendSession(() => BackendSettings.Client.ExecuteFunction(
            new ExecuteFunctionRequest { FunctionName = BackendVocabulary.GetUserData, FunctionParameter = argument, GeneratePlayStreamEvent = true },
            OnCloudScriptSuccess, OnCloudScriptFailure)));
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
        if (!reply.success)
        {
            var refusal = ResponseData.Read(result.FunctionResultJson);
            Log.Warning("The wallet login was refused: " + (refusal.data.Length > 0 ? refusal.data : "the answer was not the wallet user"));
            ShowNotice(RefusedText);
            return;
        }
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

    /// <summary>The player stays logged out and is told; the next withdrawal opens the browser again.</summary>
    public void OnCloudScriptFailure(BackendError error)
    {
        Log.Warning("The wallet login failed: " + error.GenerateErrorReport());
        ShowNotice(error.HttpStatus == 0 || error.HttpStatus >= 500 ? UnreachableText : RefusedText);
    }

    /// <summary>Asks the backend whether a wallet is linked to the player; a linked one counts as logged in.</summary>
    public void CheckWalletLink() => BackendSettings.Client.ExecuteFunction(
        new ExecuteFunctionRequest { FunctionName = BackendVocabulary.GetWalletLink }, OnWalletLink,
        error => Log.Warning("The wallet link could not be read: " + error.GenerateErrorReport()));

    public void OnWalletLink(ExecuteFunctionResult result)
    {
        var reply = ResponseData.Read(result.FunctionResultJson);
        if (!reply.success || reply.type != BackendVocabulary.GetWalletLink || !JsonRecords.TryRead<WalletLink>(reply.data, out var link))
        {
            Log.Warning("The wallet link's answer was unreadable.");
            return;
        }
        if (!link.linked) return;
        LoggedIn = true;
        zbdTag = link.gamertag ?? string.Empty;
        if (GamerTagText is not null) GamerTagText.Content = zbdTag;
    }

    private static bool IsNewest(string state) => Preferences.GetString(StateKey) == state;

    private void ShowNotice(string text)
    {
        if (noticeText is not null) noticeText.Content = text;
        noticePanel?.SetActive(true);
    }

    // An OAuth error code is a few lower-case words joined by "_"; anything else is not written to the log.
    private static bool IsErrorCode(string text) => text.Length is > 0 and <= 64 && text.All(c => c is >= 'a' and <= 'z' or '_');

    // A launch through the link, or a WITHDRAW pressed early, comes before the backend login has finished: the call waits for the session.
    private static IEnumerator AfterBackendSession(Action call)
    {
        while (!BackendSettings.Client.IsLoggedIn) yield return null;
        call();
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

    /// <summary>The data of "getWalletLink".</summary>
    public sealed class WalletLink
    {
        public bool linked;
        public string? gamertag;
    }
}

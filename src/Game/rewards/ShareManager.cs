using System.Globalization;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// The share panel: an invitation with the game's store address (carrying the player's invite code) handed to a
/// small share sheet that copies it or opens an e-mail, the number of friends invited as the backend counts them,
/// the reward tiers it unlocks, and a one-time entry of a friend's code. Reaching a tier only hides its lock.
/// </summary>
public class ShareManager : Behaviour
{
    public const string TotalInvitedKey = "TotalInvited";
    public const string ShareTitle = "Share via";
    public const string CopiedText = "Copied! Paste it to your friends.";
    public const string CodeAcceptedText = "Code accepted. Thanks for joining your friend!";

    // Designer-set.
    public GameObject[] Locks = [];
    public int[] RewardSats = [];
    public Text? TotalInvitedTxt;
    public string StoreListingPrefix = Utils.StoreListingPrefix;
    public GameObject? ShareSheet;
    public Text? ShareMessageTxt;
    public Text? ShareNoticeTxt;
    public Text? InviteCodeTxt;
    public GameObject? CodeEntry;
    public InputField? CodeField;
    public Text? CodeNoticeTxt;

    /// <summary>The player's own code, once the backend has given it; empty before.</summary>
    public string InviteCode { get; private set; } = string.Empty;

    /// <summary>The message the share sheet hands on: the text, two line breaks and the address.</summary>
    public string SharedMessage { get; private set; } = string.Empty;

    private static BackendClient Client => BackendSettings.Client;

    // Each opening of the panel asks the backend for the count; the stored one shows meanwhile.
    protected override void OnEnable()
    {
        UpdateStatus();
        Client.GetInvites(OnInvitesReceived, _ => { });
    }

    public void OnInvitesReceived(GetInvitesResult result)
    {
        InviteCode = result.Code;
        if (InviteCodeTxt is not null) InviteCodeTxt.Content = "Your code: " + result.Code;
        CodeEntry?.SetActive(!result.CodeEntered);
        Preferences.SetInt(TotalInvitedKey, result.Invited);
        UpdateStatus();
    }

    /// <summary>The share control.</summary>
    public void ShareBtn() => ShareTextAndURL("Hello, This is " + Application.ProductName, StoreAddress());

    /// <summary>The store listing of this game, with the invite code for the player who installs from it.</summary>
    public string StoreAddress()
    {
        var address = StoreListingPrefix + Application.PackageIdentifier;
        return InviteCode.Length > 0 ? address + "&referrer=" + Uri.EscapeDataString(InviteCode) : address;
    }

    /// <summary>Opens the share sheet with the message; whether or where the player shares is not learnt.</summary>
    public void ShareTextAndURL(string text, string url)
    {
        Log.Info(text + " " + url);
        SharedMessage = text + "\n\n" + url;
        if (ShareMessageTxt is not null) ShareMessageTxt.Content = SharedMessage;
        if (ShareNoticeTxt is not null) ShareNoticeTxt.Content = string.Empty;
        ShareSheet?.SetActive(true);
    }

    /// <summary>The share sheet's "Copy": the message on the system clipboard.</summary>
    public void CopyToClipboard()
    {
        Application.Clipboard = SharedMessage;
        if (ShareNoticeTxt is not null) ShareNoticeTxt.Content = CopiedText;
    }

    /// <summary>The share sheet's "E-mail": a new e-mail holding the message, in the player's mail program.</summary>
    public void SendEmail()
    {
        var address = "mailto:?subject=" + Uri.EscapeDataString(Application.ProductName) + "&body=" + Uri.EscapeDataString(SharedMessage);
        // Without a mail program the link panel offers the message to copy.
        Application.OpenUrl(address);
    }

    /// <summary>Shows the count and hides the lock of every tier it reaches; the other locks stay as they are.</summary>
    public void UpdateStatus()
    {
        var count = Preferences.GetInt(TotalInvitedKey);
        if (TotalInvitedTxt is not null) TotalInvitedTxt.Content = count.ToString(CultureInfo.InvariantCulture);
        for (var i = 0; i < Locks.Length && i < RewardSats.Length; i++)
        {
            if (count >= RewardSats[i]) Locks[i].SetActive(false);
        }
    }

    /// <summary>The code entry's confirm control: a friend's code, entered once.</summary>
    public void RedeemCode()
    {
        var code = CodeField?.Text.Trim() ?? string.Empty;
        if (code.Length == 0)
        {
            ShowCodeNotice("Type your friend's code first.");
            return;
        }
        // A code that breaks the form is told at once, with the rule it breaks; only a well-formed one is asked about.
        if (InviteCodeFormat.Problem(code) is { } problem)
        {
            ShowCodeNotice(problem);
            return;
        }
        Client.RedeemInvite(new RedeemInviteRequest { Code = code }, OnCodeAccepted, OnCodeRefused);
    }

    public void OnCodeAccepted(RedeemInviteResult result)
    {
        CodeEntry?.SetActive(false);
        ShowCodeNotice(CodeAcceptedText);
    }

    public void OnCodeRefused(BackendError error) => ShowCodeNotice(RefusalText(error));

    public static string RefusalText(BackendError error) => error.Error switch
    {
        "invalid_argument" => $"That is not an invite code: codes are {InviteCodeFormat.Length} of {InviteCodeFormat.MadeOf}.",
        "invite_not_found" => "The code is well-formed, but no player has it. Check it and try again.",
        "self_invite" => "That is your own code: share it with your friends.",
        "invitee_not_newer" => "Codes are for players who joined after the friend who sent them.",
        "invite_code_already_entered" => "You have already entered a friend's code.",
        _ => "The code could not be checked now. Try again later.",
    };

    private void ShowCodeNotice(string text)
    {
        if (CodeNoticeTxt is not null) CodeNoticeTxt.Content = text;
    }
}

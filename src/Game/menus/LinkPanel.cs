using Engine;

namespace RopeDelivery;

/// <summary>
/// Where a link the system could not open ends up: a panel that shows the address (or, for an e-mail, the message)
/// with a line saying what failed, and COPY, which puts it on the clipboard. It listens for the failures for as long
/// as it lives, on an object that stays active; the panel itself is shown and hidden.
/// </summary>
public class LinkPanel : Behaviour
{
    public const string BrowserText = "Couldn't open your browser. Copy this link and open it yourself.";
    public const string MailText = "Couldn't open your mail program. Copy this message and send it yourself.";
    public const string LinkCopiedText = "Copied! Paste it into your browser's address bar.";
    public const string MessageCopiedText = "Copied! Paste it into an e-mail.";

    // Designer-set.
    public GameObject? Panel;
    public Text? LineTxt;
    public Text? LinkTxt;
    public Text? NoticeTxt;

    /// <summary>What COPY puts on the clipboard: the address, or an e-mail's message; empty before a failure.</summary>
    public string Copied { get; private set; } = string.Empty;

    private bool m_IsMail;

    protected override void Awake() => Application.OpenUrlFailed += Show;

    protected override void OnDestroy() => Application.OpenUrlFailed -= Show;

    /// <summary>Shows the panel for <paramref name="url"/>, an address the system could not open.</summary>
    public void Show(string url)
    {
        m_IsMail = url.StartsWith(Uri.UriSchemeMailto + ":", StringComparison.OrdinalIgnoreCase);
        Copied = m_IsMail ? MailBody(url) : url;
        if (LineTxt is not null) LineTxt.Content = m_IsMail ? MailText : BrowserText;
        if (LinkTxt is not null) LinkTxt.Content = Copied;
        if (NoticeTxt is not null) NoticeTxt.Content = string.Empty;
        Panel?.SetActive(true);
    }

    /// <summary>The COPY control.</summary>
    public void Copy()
    {
        Application.Clipboard = Copied;
        if (NoticeTxt is not null) NoticeTxt.Content = m_IsMail ? MessageCopiedText : LinkCopiedText;
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>The message of a mailto address: its body, unescaped; the address itself when it has none.</summary>
    public static string MailBody(string url)
    {
        var query = url.IndexOf('?', StringComparison.Ordinal);
        if (query < 0) return url;
        foreach (var part in url[(query + 1)..].Split('&'))
        {
            if (part.StartsWith("body=", StringComparison.OrdinalIgnoreCase)) return Uri.UnescapeDataString(part["body=".Length..]);
        }
        return url;
    }
}

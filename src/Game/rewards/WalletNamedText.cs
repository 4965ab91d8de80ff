using Engine;

namespace RopeDelivery;

/// <summary>
/// A text that names the wallet: its <see cref="Template"/> with "{wallet}" replaced by <see cref="WalletSettings.Named"/>,
/// written again whenever the announced name changes.
/// </summary>
public class WalletNamedText : Behaviour
{
    public const string Placeholder = "{wallet}";

    public string Template = string.Empty;

    private string? m_Shown;

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var name = WalletSettings.Named;
        if (ReferenceEquals(name, m_Shown) || GetComponent<Text>() is not { } text) return;
        m_Shown = name;
        text.Content = Template.Replace(Placeholder, name, StringComparison.Ordinal);
    }
}

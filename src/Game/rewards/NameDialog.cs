using Engine;

namespace RopeDelivery;

/// <summary>
/// The name dialog: CONFIRM or Enter (in the field or anywhere on the open dialog) sends the typed name, without its
/// outer spaces, to the backend; an empty one is not sent. The backend decides what a name may be: its refusal says
/// whether the name is taken or which rule it breaks, and the dialog stays open with that line. A saved name closes it.
/// The component sits on the dialog's panel, which the backend controller opens.
/// </summary>
public class NameDialog : Behaviour
{
    public const string EmptyText = "Type a name first.";
    public const string TakenText = "That name is taken. Try another one.";
    public const string NotAllowedText = "That name is not allowed. Try another one.";
    public const string UnreachableText = "Your name could not be saved now. Try again in a moment.";

    // Designer-set.
    public InputField? Field;
    public Text? Notice;

    private bool m_Sending;

    protected override void Awake() => Field?.OnSubmit.AddListener(OnSubmit);

    // While the field has the keyboard it takes Enter itself, and submits.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Enter) && Field is { IsFocused: false }) Confirm();
    }

    /// <summary>The CONFIRM control.</summary>
    public void Confirm()
    {
        var name = Field?.Text.Trim() ?? string.Empty;
        if (name.Length == 0)
        {
            Show(EmptyText);
            return;
        }
        if (m_Sending) return;
        m_Sending = true;
        Show(string.Empty);
        BackendSettings.Client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = name }, OnNameSaved, OnNameRefused);
    }

    public void OnNameSaved(UpdateUserTitleDisplayNameResult result)
    {
        m_Sending = false;
        if (PlayfabGameController.Instance is { } controller) controller.displayName = result.DisplayName;
        GameObject.SetActive(false);
    }

    public void OnNameRefused(BackendError error)
    {
        m_Sending = false;
        Show(RefusalText(error));
    }

    /// <summary>The dialog's line for a refusal: taken, the rule the backend names, or that the backend was not reached.</summary>
    public static string RefusalText(BackendError error) => error.Error switch
    {
        BackendVocabulary.DisplayNameTaken => TakenText,
        BackendVocabulary.InvalidDisplayName => error.ErrorMessage.Length > 0 ? error.ErrorMessage : NotAllowedText,
        _ => UnreachableText,
    };

    private void OnSubmit(string text) => Confirm();

    private void Show(string text)
    {
        if (Notice is not null) Notice.Content = text;
    }
}

using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.GameManagerV1;

namespace RopeDelivery;

/// <summary>
/// Asks for a rating on the game settings' rate-us levels: at each level end (or level load, by the
/// settings' popup mode) it consults a once-per-level rule over those levels and shows the popup
/// when the rule says yes.
/// </summary>
public class RateUsOnLevels : Behaviour
{
    public RateUsPopUp? Popup;

    public FeedbackPopupOpenBasicLogic Rule { get; } = new();

    private ePopupMode m_Mode;

    protected override void Awake()
    {
        if (Popup is null) return;
        Rule.OpenOnLevels = [.. Popup.RateUsLevels];
        m_Mode = Popup.RateUsPopupMode;
        if (m_Mode == ePopupMode.LevelLoad) GameManagerBase.OnLevelLoaded += onMoment;
        else GameManagerBase.OnLevelCompleted += onMoment;
    }

    protected override void OnDestroy()
    {
        if (Popup is null) return;
        if (m_Mode == ePopupMode.LevelLoad) GameManagerBase.OnLevelLoaded -= onMoment;
        else GameManagerBase.OnLevelCompleted -= onMoment;
    }

    private void onMoment()
    {
        if (Rule.ShouldOpen()) Popup?.ShowRateUs();
    }
}

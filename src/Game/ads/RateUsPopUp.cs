using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// The rate-us popup: Yes opens this game's store listing and closes, No and Later only close. It opens
/// when <see cref="ShowRateUs"/> is called; the levels and the moment of asking are the game settings'.
/// The buttons are wired while the popup is enabled, so enabling it again never adds a second listener.
/// </summary>
public class RateUsPopUp : Behaviour
{
    public Button? ButtonLater;
    public Button? ButtonNo;
    public Button? ButtonYes;

    /// <summary>The canvas whose object is shown and hidden.</summary>
    public Canvas? CanvasRoot;

    public ePopupMode RateUsPopupMode => Settings.RateUs.RateUsPopupMode;

    public List<int> RateUsLevels => Settings.RateUs.RateUsLevels;

    // Every build ships the settings asset; without it the defaults serve.
    private static GameSettings Settings => GameSettings.Instance ?? s_Defaults;

    private static readonly GameSettings s_Defaults = new();

    public void ShowRateUs() => CanvasRoot?.GameObject.SetActive(true);

    /// <summary>Kept for callers that name a level and a moment; it shows nothing.</summary>
    public void TryShowRateUsOnSpecificLevel(int i_LevelId, ePopupMode i_PopupMode)
    {
    }

    protected override void OnEnable()
    {
        ButtonLater?.OnClick.AddListener(ButtonLaterOnClick);
        ButtonNo?.OnClick.AddListener(ButtonNoOnClick);
        ButtonYes?.OnClick.AddListener(ButtonYesOnClick);
    }

    protected override void OnDisable()
    {
        ButtonLater?.OnClick.RemoveListener(ButtonLaterOnClick);
        ButtonNo?.OnClick.RemoveListener(ButtonNoOnClick);
        ButtonYes?.OnClick.RemoveListener(ButtonYesOnClick);
    }

    private void ButtonYesOnClick()
    {
        Settings.General.OpenAppStoreURL();
        closeCanvasRoot();
    }

    private void ButtonNoOnClick() => closeCanvasRoot();

    private void ButtonLaterOnClick() => closeCanvasRoot();

    private void closeCanvasRoot() => CanvasRoot?.GameObject.SetActive(false);
}

using Engine;
using VelmoraSDKSlim;

/// <summary>
/// The pause panel, registered as "Screen_Pause": game time stands still while it is open and runs on
/// at the rate it had when it closes. Resume closes it; Quit asks first (<see cref="Screen_QuitConfirm"/>); a screen opened
/// from it takes its place and brings it back when it closes.
/// </summary>
public class Screen_Pause : MenuScreenBase
{
    private float m_TimeScaleBefore = 1f;

    private static GameManager? Game => Singleton<GameManager>.Instance;

    protected override void OpenAnim()
    {
        m_TimeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Game?.PauseGame();
        base.OpenAnim();
    }

    protected override void CloseAnim()
    {
        Time.TimeScale = m_TimeScaleBefore;
        Game?.UnPauseGame();
        base.CloseAnim();
    }

    public bool IsOpen => GameObject.ActiveSelf;

    public void Resume() => Close();

    public Screen_QuitConfirm? QuitConfirm;

    /// <summary>Asks whether to quit, over the panel.</summary>
    public void Quit() => QuitConfirm?.Open();

    /// <summary>Closes the panel for <paramref name="screen"/>, which opens in its place; the panel comes back once that screen has closed.</summary>
    public void OpenInstead(MenuScreenBase? screen)
    {
        if (screen is null) return;
        Close();
        screen.ReturnTo = this;
        screen.Open();
    }
}

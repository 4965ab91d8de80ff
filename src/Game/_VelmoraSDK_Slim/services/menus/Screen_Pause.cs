using Engine;
using VelmoraSDKSlim;

/// <summary>
/// The pause panel, registered as "Screen_Pause": game time stands still while it is open and runs on
/// at the rate it had when it closes. Resume closes it; Quit ends the run the way closing the window does.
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

    public void Quit() => Utils.QuitApplication();
}

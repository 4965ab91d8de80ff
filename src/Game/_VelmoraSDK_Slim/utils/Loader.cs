using System.Collections;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// A loading screen: loads <see cref="SceneName"/> in the background with a progress bar that follows the
/// load (the scene's preparation and the work it waits for) and, once loading is done, fills the bar and
/// switches to the scene after <see cref="DelayToSwitchScene"/> seconds, and not while <see cref="HoldSwitch"/>
/// is set (an overlay that must finish first).
/// </summary>
public class Loader : Behaviour
{
    private const float HeldProgress = 0.9f;

    /// <summary>How fast the bar may move, in bar lengths per second, so progress reads as a fill rather than a jump.</summary>
    public const float FillPerSecond = 1.2f;

    public string SceneName = "";
    public Slider? Slider;
    public float DelayToSwitchScene = 2.0f;

    /// <summary>While true the switch waits, even once loading and the pause are over.</summary>
    public bool HoldSwitch;

    private bool m_IsInitStop;
    private bool m_IsSwitchAllowed;
    private SceneLoadOperation? m_Operation;

    protected override void Awake()
    {
        StartCoroutine(LoadScene());
        StartCoroutine(FollowProgress());
    }

    private IEnumerator LoadScene()
    {
        yield return null;
        var operation = SceneManager.LoadSceneAsync(SceneName);
        operation.AllowSceneActivation = false;
        m_Operation = operation;
        while (!operation.IsDone)
        {
            if (operation.Progress >= HeldProgress && !m_IsInitStop)
            {
                m_IsInitStop = true;
                StartCoroutine("StopProgress");
            }
            if (m_IsSwitchAllowed) operation.AllowSceneActivation = true;
            yield return null;
        }
    }

    // The bar moves towards the load's progress on real time, never back, and ends its part at 0.9.
    private IEnumerator FollowProgress()
    {
        while (Slider!.Value < HeldProgress)
        {
            var target = MathF.Min(HeldProgress, m_Operation?.Progress ?? 0f);
            Slider.Value = MathF.Max(Slider.Value, MathF.Min(target, Slider.Value + FillPerSecond * Time.UnscaledDeltaTime));
            yield return null;
        }
    }

    private IEnumerator StopProgress()
    {
        yield return new WaitForSeconds(DelayToSwitchScene);
        while (HoldSwitch) yield return null;
        Slider!.Value = 1.0f;
        m_IsSwitchAllowed = true;
    }
}

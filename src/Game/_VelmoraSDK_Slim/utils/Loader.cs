using System.Collections;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>
/// A loading screen: loads <see cref="SceneName"/> in the background with a creeping progress bar and,
/// once loading is done, fills the bar and switches to the scene after <see cref="DelayToSwitchScene"/> seconds.
/// </summary>
public class Loader : Behaviour
{
    private const float HeldProgress = 0.9f;
    private const float CreepPerFrame = 0.01f;

    public string SceneName = "";
    public Slider? Slider;
    public float DelayToSwitchScene = 2.0f;

    private bool m_IsInitStop;
    private bool m_IsSwitchAllowed;
    private Coroutine? m_ProgressRoutine;

    protected override void Awake()
    {
        StartCoroutine(LoadScene());
        m_ProgressRoutine = StartCoroutine(CreepProgress());
    }

    private IEnumerator LoadScene()
    {
        yield return null;
        var operation = SceneManager.LoadSceneAsync(SceneName);
        operation.AllowSceneActivation = false;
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

    private IEnumerator CreepProgress()
    {
        while (Slider!.Value < HeldProgress)
        {
            Slider.Value += CreepPerFrame;
            yield return null;
        }
    }

    private IEnumerator StopProgress()
    {
        StopCoroutine(m_ProgressRoutine);
        yield return new WaitForSeconds(DelayToSwitchScene);
        Slider!.Value = 1.0f;
        m_IsSwitchAllowed = true;
    }
}

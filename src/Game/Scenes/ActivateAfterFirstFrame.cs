using Engine;

namespace Game.Scenes;

/// <summary>
/// Switches <see cref="Target"/> on in the second frame of its scene, so work that can wait a frame
/// (starting the advert layer) does not hold up the first picture. It removes itself once done.
/// </summary>
public sealed class ActivateAfterFirstFrame : Behaviour
{
    public GameObject? Target;

    private bool m_FirstFrameDone;

    protected override void Update()
    {
        if (!m_FirstFrameDone)
        {
            m_FirstFrameDone = true;
            return;
        }
        Target?.SetActive(true);
        Destroy(this);
    }
}

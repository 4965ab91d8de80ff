using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A short line at the start of every level where a drop breaks the box: it shows as the level's box is announced and
/// goes after <see cref="ShowSeconds"/> or at the level's first press, whichever comes first. It reads the level and
/// changes nothing in it.
/// </summary>
public class BreakWarning : Behaviour
{
    public const string Content = "Careful: on this level a dropped box breaks!";

    // Longer than the camera intro and the box's way into the first hands, so the line is still up when a throw can be made.
    public const float ShowSeconds = 8f;

    private const float LineAlpha = 0.92f;

    /// <summary>The line's pill and words; hidden, they are drawn fully clear rather than switched off.</summary>
    public Image? Line;
    public Text? Text;

    private GameObject? m_Box;
    private float m_Left;

    /// <summary>True while the line is on screen.</summary>
    public bool Showing { get; private set; }

    protected override void Update()
    {
        if (Singleton<GameManager>.IsInstanceNull || Line is null || Text is null) return;
        var game = Singleton<GameManager>.Instance!;
        if (game.CurrentDeliveryBox != m_Box)
        {
            m_Box = game.CurrentDeliveryBox;
            var breaks = m_Box.IsAlive() && m_Box!.GetComponentInParent<Level>() is { BreaksBox: true };
            m_Left = breaks ? ShowSeconds : 0f;
        }
        m_Left -= Time.DeltaTime;
        var show = m_Left > 0f && !game.isGenerated;
        if (!show) m_Left = 0f;
        if (show == Showing) return;
        Showing = show;
        Line.Alpha = show ? LineAlpha : 0f;
        Text.Alpha = show ? 1f : 0f;
    }
}

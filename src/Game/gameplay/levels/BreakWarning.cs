using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// A short line at the start of every level where a drop breaks the box: it shows as the level's box is announced and
/// stays until the level's first press, so a player who lingers in the menus still reads it before throwing. It reads
/// the level and changes nothing in it.
/// </summary>
public class BreakWarning : Behaviour
{
    public const string Content = "Careful: on this level a dropped box breaks!";

    private const float LineAlpha = 0.92f;

    /// <summary>The line's pill and words; hidden, they are drawn fully clear rather than switched off.</summary>
    public Image? Line;
    public Text? Text;

    private GameObject? m_Box;
    private bool m_Pending;

    /// <summary>True while the line is on screen.</summary>
    public bool Showing { get; private set; }

    protected override void Update()
    {
        if (Singleton<GameManager>.IsInstanceNull || Line is null || Text is null) return;
        var game = Singleton<GameManager>.Instance!;
        if (game.CurrentDeliveryBox != m_Box)
        {
            m_Box = game.CurrentDeliveryBox;
            m_Pending = m_Box.IsAlive() && m_Box!.GetComponentInParent<Level>() is { BreaksBox: true };
        }
        // The first press places the rope: the level has begun.
        if (game.isGenerated) m_Pending = false;
        if (m_Pending == Showing) return;
        Showing = m_Pending;
        Line.Alpha = Showing ? LineAlpha : 0f;
        Text.Alpha = Showing ? 1f : 0f;
    }
}

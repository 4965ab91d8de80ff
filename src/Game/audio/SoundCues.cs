using Engine;
using VelmoraSDKSlim;
using VelmoraSDKSlim.SoundManagerV1;

namespace RopeDelivery;

/// <summary>
/// Plays the sound of each moment of play. The gameplay components tell one another what happens
/// through the game manager's flags, so the cues listen there too: each rising flag is a moment (rope
/// placed, launch, catch, delivery, broken box), and the drag's rope length drives the stretch hum.
/// </summary>
public class SoundCues : Behaviour
{
    /// <summary>Rope lengths over which the stretch hum rises from slack to full.</summary>
    public const float SlackLength = 1.5f;
    public const float FullLength = 8f;

    /// <summary>The win jingle waits for the win banner; the lose sting follows the crash.</summary>
    public const float WinDelay = 0.3f;
    public const float LoseDelay = 0.45f;

    private bool m_Placed;
    private bool m_Launching;
    private bool m_Caught;
    private bool m_Won;
    private bool m_Lost;

    /// <summary>How far the rope is stretched for the hum: 0 when slack or not held, up to 1.</summary>
    public static float Stretch(GameManager game)
    {
        if (!(game.isGenerated && game.CanGrab && game.Tap2)) return 0f;
        if (DeliveryController.LiveRope(game) is not { } rope) return 0f;
        return Math.Clamp((rope.RopeLenght - SlackLength) / (FullLength - SlackLength), 0f, 1f);
    }

    protected override void Update()
    {
        if (Singleton<GameManager>.IsInstanceNull) return;
        var game = Singleton<GameManager>.Instance!;
        if (Rose(ref m_Placed, game.isGenerated)) SoundManager.PlayEffect(eSFX.RopePlace);
        if (Rose(ref m_Launching, game.Launcher)) SoundManager.PlayEffect(eSFX.Throw);
        if (Rose(ref m_Caught, game.CanShoot)) SoundManager.PlayEffect(eSFX.Catch);
        if (Rose(ref m_Won, game.Win))
        {
            SoundManager.PlayEffect(eSFX.Delivery);
            Invoke(nameof(PlayWin), WinDelay);
        }
        if (Rose(ref m_Lost, game.Lose))
        {
            SoundManager.PlayEffect(eSFX.BoxBreak);
            Invoke(nameof(PlayLose), LoseDelay);
        }
        if (!SoundManagerBase.IsInstanceNull && SoundManagerBase.Instance is SoundManager sound) sound.SetStretch(Stretch(game));
    }

    protected override void OnDisable()
    {
        if (!SoundManagerBase.IsInstanceNull && SoundManagerBase.Instance is SoundManager sound) sound.SetStretch(0f);
    }

    public void PlayWin() => SoundManager.PlayEffect(eSFX.Win);

    public void PlayLose() => SoundManager.PlayEffect(eSFX.Lose);

    private static bool Rose(ref bool last, bool now)
    {
        var rose = now && !last;
        last = now;
        return rose;
    }
}

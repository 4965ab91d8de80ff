/*
 * Turns pin contacts into an animator flag that PointerTick polls each frame, and uses the
 * entering pin's parent to find which table entry the header shows.
 */
using System.Globalization;
using Engine;
using VelmoraSDKSlim;

namespace FortuneWheel;

/// <summary>The pointer at the rim: ticks while a piece's pin passes its trigger and shows that piece in the header.</summary>
public class Stopper : Behaviour
{
    public const string PinTag = "PinPoint";
    public const string PlayParameter = "isPlay";

    private Animator? animator;

    protected override void Start() => animator = GetComponent<Animator>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(PinTag)) return;
        animator?.SetBool(PlayParameter, true);
        SoundManager.PlayEffect(eSFX.WheelTick);
        // The pin is a direct child of the piece's root, which holds the PieceObject; nesting it
        // deeper would stop header updates, though tick and sound would still play.
        var piece = other.Transform.Parent?.GameObject.GetComponent<PieceObject>();
        var wheel = GameController.ins;
        if (piece is null || wheel is null) return;
        // The index is the table position given to SetValues, which also stored the icon read
        // here.
        var features = wheel.PiecesOfWheel[piece.index];
        if (wheel.rewardImageHeader is not null) wheel.rewardImageHeader.Texture = features.rewardIcon;
        if (wheel.rewardTextHeader is not null) wheel.rewardTextHeader.Content = features.rewardAmount.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(PinTag)) animator?.SetBool(PlayParameter, false);
    }
}

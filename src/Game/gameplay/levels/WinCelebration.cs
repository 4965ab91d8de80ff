using System.Numerics;
using Engine;
using VelmoraSDKSlim;

namespace RopeDelivery;

/// <summary>
/// On the win banner: as the banner comes up (with the customer's confetti), the won sat flies from the delivered box
/// into the balance header. It remembers when it began, so that the end-of-level panel leaves the win the screen first.
/// </summary>
public class WinCelebration : Behaviour
{
    public SatFlyer? Flyer;
    public Canvas? Canvas;

    /// <summary>Game time the banner came up at; in the far past before the level's win.</summary>
    public float ShownAt { get; private set; } = float.NegativeInfinity;

    protected override void OnEnable()
    {
        ShownAt = Time.GameTime;
        Flyer?.Play(BoxPoint());
    }

    // The delivered box on the canvas; the banner's middle when there is no box or camera to place it by.
    private Vector2 BoxPoint()
    {
        var box = Singleton<GameManager>.IsInstanceNull ? null : Singleton<GameManager>.Instance!.CurrentDeliveryBox;
        if (box is null || Camera.Main is not { } camera || Canvas is null) return GetComponent<RectTransform>()?.AnchoredPosition ?? Vector2.Zero;
        var screen = camera.WorldToScreenPoint(box.Transform.Position);
        return Canvas.WindowToCanvas(new Vector2(screen.X, screen.Y));
    }
}

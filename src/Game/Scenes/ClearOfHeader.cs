using Engine;

namespace Game.Scenes;

/// <summary>
/// Keeps an element stretched over its canvas clear of the balance header: its layout leaves <see cref="Room"/> canvas
/// units at the top for the header, and where the header is taller than that in this canvas's units (a small window,
/// where the header keeps its least scale and this canvas does not) the element's top edge moves down by the difference.
/// </summary>
public sealed class ClearOfHeader : Behaviour
{
    public float Room { get; set; } = RopeDelivery.BalanceHeader.Height;

    private float _inset = -1f;

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } element || GetComponentInParent<Canvas>() is not { } canvas) return;
        // The header's lower edge in this canvas, whose top may lie below the window's (a letterboxed canvas).
        var viewport = canvas.Viewport;
        var header = (RopeDelivery.BalanceHeader.PixelHeight(Screen.Width, Screen.Height) - viewport.Offset.Y) / viewport.Scale;
        var inset = MathF.Max(0f, header - Room);
        if (MathF.Abs(inset - _inset) < 0.5f) return;
        _inset = inset;
        element.Stretch(top: inset);
    }
}

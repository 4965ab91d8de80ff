using Engine;

namespace Game.Scenes;

/// <summary>
/// Keeps an element that hangs from the top of its canvas <see cref="Gap"/> canvas units below the balance header,
/// whose height in the window follows the header's own canvas (<see cref="RopeDelivery.BalanceHeader.PixelHeight"/>).
/// </summary>
public sealed class BelowHeader : Behaviour
{
    public float Gap { get; set; }

    protected override void LateUpdate()
    {
        if (GetComponent<RectTransform>() is not { } element || GetComponentInParent<Canvas>() is not { } canvas) return;
        // The header's lower edge in this canvas, whose top may lie below the window's (a letterboxed canvas).
        var viewport = canvas.Viewport;
        var header = MathF.Max(0f, (RopeDelivery.BalanceHeader.PixelHeight(Screen.Width, Screen.Height) - viewport.Offset.Y) / viewport.Scale);
        var place = element.AnchoredPosition with { Y = -Gap - header };
        if (element.AnchoredPosition != place) element.AnchoredPosition = place;
    }
}

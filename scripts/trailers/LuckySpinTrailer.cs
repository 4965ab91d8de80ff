/*
 * Eases a software-drawn wheel to a stop, then reveals the prize. Compose runs once to create the
 * texture and captions; after that Animate works out the picture from the time alone, and Draw
 * repaints the one shared pixel buffer and uploads it again.
 */
using System.Numerics;
using Engine;
using Engine.Ads;

namespace Trailers;

/// <summary>The house creatives' eight-piece wheel spins, slows down and lands on a prize.</summary>
internal sealed class LuckySpinTrailer : Trailer
{
    private const int Side = 256;
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Rim = new(1f, 0.78f, 0.18f);

    private readonly byte[] _pixels = new byte[Side * Side * 4];
    private Texture2D _wheel = null!;
    private Text _prize = null!;

    public override TrailerInfo Info { get; } = new("lucky-spin", "com.velmora.luckyspin", 8f, new Color(0.16f, 0.12f, 0.36f), FrameRate * 3);

    protected override void Compose(RectTransform root)
    {
        Caption(root.Transform, "LUCKY SPIN", 130f, new Vector2(0f, 760f), Rim);
        Caption(root.Transform, "One free spin every day", 64f, new Vector2(0f, 620f), Paper, bold: false);
        _wheel = Texture2D.FromPixels("wheel", Side, Side, _pixels, streamed: true);
        var wheel = Box(root.Transform, "Wheel", Color.White, new Vector2(900f, 900f), new Vector2(0f, -40f));
        wheel.Texture = _wheel;
        Box(root.Transform, "Pointer", Paper, new Vector2(70f, 140f), new Vector2(0f, 430f), 20f);
        _prize = Caption(root.Transform, "+50 SATS", 150f, new Vector2(0f, -700f), Rim);
    }

    protected override void Animate(float time)
    {
        // Fast at first, slowing to a stop after five seconds.
        var spin = Phase(time, 0f, 5f) * 7.3f;
        // Phase eases out, so half the time covers three quarters of the way: at 2.5 seconds the
        // wheel has made 5.475 of its 7.3 turns.
        Draw(spin);
        // Begins 0.2 seconds after the wheel stops; the text fades in while it grows from 100 to
        // 150.
        var win = Phase(time, 5.2f, 0.4f);
        _prize.Color = _prize.Color.WithAlpha(win);
        _prize.FontSize = 100f + 50f * win;
    }

    private void Draw(float turns)
    {
        WheelPicture.Draw(_pixels, Side, Rim, turns);
        _wheel.SetPixels(_pixels);
    }
}

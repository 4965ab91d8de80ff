using System.Numerics;
using Engine;

namespace Trailers;

/// <summary>An eight-piece wheel spins, slows down and lands on a prize.</summary>
internal sealed class LuckySpinTrailer : Trailer
{
    private const int Side = 256;
    private const int Pieces = 8;
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);
    private static readonly Color Rim = new(1f, 0.78f, 0.18f);
    private static readonly Color[] PieceColors = [new(0.95f, 0.3f, 0.35f), new(1f, 0.78f, 0.18f), new(0.3f, 0.75f, 0.45f), new(0.25f, 0.55f, 0.95f)];

    private readonly byte[] _pixels = new byte[Side * Side * 4];
    private Texture2D _wheel = null!;
    private Text _prize = null!;

    public override string ClipName => "lucky-spin";

    public override string AndroidAppId => "com.velmora.luckyspin";

    public override float Seconds => 8f;

    public override Color Background => new(0.16f, 0.12f, 0.36f);

    public override int PosterFrame => FrameRate * 3;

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
        Draw(spin);
        var win = Phase(time, 5.2f, 0.4f);
        _prize.Color = _prize.Color.WithAlpha(win);
        _prize.FontSize = 100f + 50f * win;
    }

    private void Draw(float turns)
    {
        var edge = 1.5f / Side;
        for (var y = 0; y < Side; y++)
        for (var x = 0; x < Side; x++)
        {
            var u = (x + 0.5f) / Side - 0.5f;
            var v = 0.5f - (y + 0.5f) / Side;
            var radius = MathF.Sqrt(u * u + v * v);
            var turn = ((MathF.Atan2(u, v) / MathF.Tau - turns) % 1f + 1f) % 1f;
            var color = radius < 0.09f ? Paper : radius < 0.43f ? PieceColors[(int)(turn * Pieces) % PieceColors.Length] : Rim;
            var i = (y * Side + x) * 4;
            _pixels[i] = (byte)(color.R * 255f);
            _pixels[i + 1] = (byte)(color.G * 255f);
            _pixels[i + 2] = (byte)(color.B * 255f);
            _pixels[i + 3] = (byte)(Math.Clamp((0.5f - radius) / edge, 0f, 1f) * 255f);
        }
        _wheel.SetPixels(_pixels);
    }
}

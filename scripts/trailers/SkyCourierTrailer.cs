/*
 * Animates a parcel on a swinging rope in front of a scrolling skyline, then throws it to a fixed
 * landing point. Compose creates the shapes once, and Animate repositions them from the time
 * alone. Rope and parcel share one computed pendulum end, which keeps them joined until the throw.
 */
using System.Numerics;
using Engine;

namespace Trailers;

/// <summary>A parcel swings on a rope across the rooftops and lands in the courier's hands.</summary>
internal sealed class SkyCourierTrailer : Trailer
{
    private const int RopeDots = 16;
    private const float RopeLength = 760f;
    private static readonly Vector2 Hook = new(0f, 560f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);

    private readonly List<RectTransform> _buildings = [];
    private readonly List<RectTransform> _rope = [];
    private RectTransform _parcel = null!;
    private Text _tagline = null!;

    public override TrailerInfo Info { get; } = new("sky-courier", "com.velmora.skycourier", 7f, new Color(0.45f, 0.7f, 0.95f), FrameRate * 2);

    protected override void Compose(RectTransform root)
    {
        var shades = new[] { new Color(0.25f, 0.3f, 0.45f), new Color(0.32f, 0.38f, 0.55f), new Color(0.2f, 0.25f, 0.38f) };
        for (var i = 0; i < 6; i++)
        {
            // The remainder varies the heights without randomness: 500, 770, 590, 860, 680 and
            // 500. Adding half the height to -960 stands each building on the canvas's bottom
            // edge.
            var height = 500f + (i * 173 % 5) * 90f;
            var building = Box(root.Transform, "Building", shades[i % shades.Length], new Vector2(300f, height), new Vector2(i * 330f - 800f, -960f + height / 2f));
            for (var w = 0; w < 3; w++)
                Box(building.Transform, "Window", new Color(1f, 0.9f, 0.5f, 0.8f), new Vector2(60f, 60f), new Vector2(-80f + w * 80f, height / 2f - 80f), 8f);
            _buildings.Add(building.RectTransform);
        }
        Box(root.Transform, "Beam", new Color(0.2f, 0.2f, 0.25f), new Vector2(1080f, 30f), Hook + new Vector2(0f, 20f));
        for (var i = 0; i < RopeDots; i++) _rope.Add(Box(root.Transform, "Rope", new Color(0.95f, 0.8f, 0.3f), new Vector2(22f, 22f), Hook, 11f).RectTransform);
        _parcel = Box(root.Transform, "Parcel", new Color(0.8f, 0.55f, 0.3f), new Vector2(170f, 150f), Vector2.Zero, 14f).RectTransform;
        Box(_parcel.Transform, "Tape", new Color(0.55f, 0.35f, 0.2f), new Vector2(170f, 26f), Vector2.Zero);
        Caption(root.Transform, "SKY COURIER", 120f, new Vector2(0f, 780f), Paper);
        _tagline = Caption(root.Transform, "Swing. Fling. Deliver.", 76f, new Vector2(0f, 660f), Paper);
    }

    protected override void Animate(float time)
    {
        for (var i = 0; i < _buildings.Count; i++)
        {
            var position = _buildings[i].AnchoredPosition;
            // Six buildings 330 apart make a loop of 1980. The remainder keeps the sign of a
            // negative value, so the next line moves anything past -990 to the right end: the
            // first building is at -1020 after one second and becomes 960. Both ends lie outside
            // the canvas, whose half width is 540, so the jump is not seen.
            var x = (i * 330f - 800f - time * 220f) % 1980f;
            if (x < -990f) x += 1980f;
            _buildings[i].AnchoredPosition = new Vector2(x, position.Y);
        }
        // A pendulum that swings wider and wider until the throw at five seconds.
        var angle = MathF.Sin(time * 2.4f) * MathF.Min(0.9f, 0.25f + time * 0.15f);
        // Angle zero hangs straight down, at (0, -200).
        var end = Hook + new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * RopeLength;
        var thrown = Phase(time, 5f, 1.2f);
        for (var i = 0; i < _rope.Count; i++)
        {
            // Counting from one puts the last dot exactly on the parcel's end of the rope.
            var t = (i + 1f) / RopeDots;
            var sag = new Vector2(0f, -40f * MathF.Sin(t * MathF.PI));
            // As the throw proceeds, the dots draw back to the hook and the sag, 40 units at
            // mid-rope, fades out.
            _rope[i].AnchoredPosition = Vector2.Lerp(Hook, end, t * (1f - thrown)) + sag * (1f - thrown);
        }
        // The start point keeps swinging during the throw, so the parcel leaves the rope without a
        // jump.
        _parcel.AnchoredPosition = Vector2.Lerp(end, new Vector2(330f, -420f), thrown);
        _tagline.Color = _tagline.Color.WithAlpha(Phase(time, 5.4f, 0.6f));
    }
}

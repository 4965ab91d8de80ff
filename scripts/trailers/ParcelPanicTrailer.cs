/*
 * Animates six parcels falling into a stack while a clock bar runs down, then brings up a tagline
 * and a play button. Compose creates the shapes once and records where each parcel comes to rest;
 * Animate places everything from the time alone. The parcel table, the shapes and the rest heights
 * are parallel lists, so they must keep the same order and length.
 */
using System.Numerics;
using Engine;

namespace Trailers;

/// <summary>Parcels drop one after another onto a swaying tower against the clock.</summary>
internal sealed class ParcelPanicTrailer : Trailer
{
    private static readonly Color Parcel = new(1f, 0.55f, 0.25f);
    private static readonly Color Tape = new(0.06f, 0.45f, 0.52f, 0.35f);
    private static readonly Color Paper = new(0.98f, 0.96f, 0.9f);

    // Width, height and resting x of each parcel, bottom first.
    private static readonly (float Width, float Height, float X)[] Parcels =
    [
        (560f, 200f, 0f), (460f, 180f, 40f), (420f, 170f, -30f), (360f, 160f, 20f), (300f, 150f, -20f), (240f, 140f, 10f),
    ];

    private readonly List<RectTransform> _parcels = [];
    private readonly List<float> _restY = [];
    private RectTransform _clock = null!;
    private Text _tagline = null!;
    private RectTransform _button = null!;
    private Text _buttonLabel = null!;

    public override TrailerInfo Info { get; } = new("parcel-panic", "com.velmora.parcelpanic", 8f, new Color(0.06f, 0.45f, 0.52f), FrameRate * 5);

    protected override void Compose(RectTransform root)
    {
        Caption(root.Transform, "PARCEL PANIC", 120f, new Vector2(0f, 760f), Paper);
        Box(root.Transform, "Ground", new Color(0.03f, 0.3f, 0.35f), new Vector2(1080f, 260f), new Vector2(0f, -830f));
        var track = Box(root.Transform, "ClockTrack", new Color(1f, 1f, 1f, 0.25f), new Vector2(800f, 40f), new Vector2(0f, 600f), 20f);
        _clock = Box(track.Transform, "Clock", new Color(1f, 0.85f, 0.3f), new Vector2(800f, 40f), Vector2.Zero, 20f).RectTransform;
        // The top edge of the ground: its centre at -830 plus half its height of 260. Each parcel
        // rests on the one below, so the centres come out at -600, -410, -235, -70, 85 and 230.
        var y = -700f;
        foreach (var (width, height, x) in Parcels)
        {
            // Starts at 1400, above the canvas's top edge at 960, so a parcel is out of sight
            // until its drop begins.
            var parcel = Box(root.Transform, "Parcel", Parcel, new Vector2(width, height), new Vector2(x, 1400f), 18f);
            Box(parcel.Transform, "Tape", Tape, new Vector2(width * 0.16f, height), Vector2.Zero);
            _parcels.Add(parcel.RectTransform);
            _restY.Add(y + height / 2f);
            y += height;
        }
        _tagline = Caption(root.Transform, "Stack. Balance. Deliver.", 72f, new Vector2(0f, 460f), Paper);
        _button = Box(root.Transform, "Play", new Color(1f, 0.85f, 0.3f), new Vector2(520f, 150f), new Vector2(0f, -830f), 75f).RectTransform;
        _buttonLabel = Caption(_button.Transform, "PLAY FREE", 68f, Vector2.Zero, new Color(0.03f, 0.3f, 0.35f));
    }

    protected override void Animate(float time)
    {
        // The swing grows to its full 10 units between seconds 2 and 5.
        var sway = MathF.Sin(time * 2.2f) * 10f * Phase(time, 2f, 3f);
        for (var i = 0; i < _parcels.Count; i++)
        {
            // Parcels start 0.8 seconds apart and fall for 0.55, so the last one starts at 4.3
            // seconds and lands at 4.85.
            var drop = Phase(time, 0.3f + i * 0.8f, 0.55f);
            var rest = _restY[i];
            // The sway grows with the index: the bottom parcel stands still and the top one moves
            // 2.5 times the sway, up to 25 units.
            _parcels[i].AnchoredPosition = new Vector2(Parcels[i].X + sway * i / 2f, 1400f + (rest - 1400f) * drop);
        }
        _clock.SetSize(new Vector2(800f * (1f - Math.Clamp(time / 6f, 0f, 1f)), 40f));
        var end = Phase(time, 5.6f, 0.5f);
        _tagline.Color = _tagline.Color.WithAlpha(end);
        var pulse = 1f + 0.06f * MathF.Sin(time * 8f) * end;
        // Multiplying by the end phase keeps the button at zero size until 5.6 seconds; afterwards
        // it pulses by up to 6 percent.
        _button.SetSize(new Vector2(520f, 150f) * pulse * end);
        _buttonLabel.Color = _buttonLabel.Color.WithAlpha(end);
    }
}

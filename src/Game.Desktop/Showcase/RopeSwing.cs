/*
 * Keeps a phase and an amplitude between frames and derives one angle from them, from which both
 * the parcel and the rope's points are placed, so the two stay in line.
 */
using System.Numerics;
using Engine;

namespace Game.Desktop.Showcase;

/// <summary>Swings its object on a rope from <see cref="Anchor"/>; a kick makes it swing wide, and the swing settles again.</summary>
public sealed class RopeSwing : Behaviour
{
    private const int RopePoints = 16;
    private const float RestAmplitude = 0.12f;
    private float _amplitude = RestAmplitude;
    private float _phase;

    public LineRenderer? Rope { get; set; }

    public Vector3 Anchor { get; set; }

    /// <summary>Rope length in metres.</summary>
    public float Length { get; set; } = 2.6f;

    public void Kick() => _amplitude = 0.65f;

    protected override void Update()
    {
        var gravity = 9.81f;
        // Adding up the phase lets Length change in mid-swing without a jump; 2.6 m gives about
        // 1.94 radians a second.
        _phase += Time.DeltaTime * MathF.Sqrt(gravity / Math.Max(0.5f, Length));
        // The exponential makes the settling independent of frame rate: one second after a kick,
        // 0.65 has fallen to about 0.41.
        _amplitude = float.Lerp(_amplitude, RestAmplitude, 1f - MathF.Exp(-0.6f * Time.DeltaTime));
        var angle = _amplitude * MathF.Sin(_phase);
        var down = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f);
        var parcelCentre = Anchor + down * (Length + 0.35f);
        Transform.Position = parcelCentre;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (Rope is null) return;
        Rope.PositionCount = RopePoints;
        for (var i = 0; i < RopePoints; i++) Rope.SetPosition(i, Anchor + down * (Length * i / (RopePoints - 1)));
    }
}

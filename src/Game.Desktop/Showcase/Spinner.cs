using System.Numerics;
using Engine;

namespace Game.Desktop.Showcase;

/// <summary>Turns its object about the vertical axis.</summary>
public sealed class Spinner : Behaviour
{
    /// <summary>Radians per second.</summary>
    public float Speed { get; set; } = 1f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.GameTime) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
}

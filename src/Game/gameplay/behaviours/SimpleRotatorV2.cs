using System.Numerics;
using Engine;

namespace RopeDelivery;

/// <summary>Turns its object about its own axes every frame.</summary>
public class SimpleRotatorV2 : Behaviour
{
    public float Speed;
    public Vector3 RotationVector;

    protected override void Update() => Transform.Rotate(RotationVector * Speed * Time.DeltaTime);
}

using System.Numerics;
using Engine;

namespace VelmoraSDKSlim;

/// <summary>Which step turns a <see cref="SimpleRotator"/>.</summary>
public enum eUpdateType
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
}

/// <summary>Turns its object about its own axes at a steady rate, in the step chosen.</summary>
public class SimpleRotator : Behaviour
{
    public eUpdateType UpdateType;
    public float Speed;
    public Vector3 RotationVector;

    protected override void Update()
    {
        if (UpdateType == eUpdateType.Update) Turn();
    }

    protected override void FixedUpdate()
    {
        if (UpdateType == eUpdateType.FixedUpdate) Turn();
    }

    protected override void LateUpdate()
    {
        if (UpdateType == eUpdateType.LateUpdate) Turn();
    }

    private void Turn() => Transform.Rotate(RotationVector * Speed * Time.DeltaTime);
}

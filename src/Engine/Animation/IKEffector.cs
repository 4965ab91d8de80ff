using System.Numerics;

namespace Engine;

/// <summary>Where one hand of a <see cref="FullBodyIK"/> should go and how strongly.</summary>
public sealed class IKEffector
{
    /// <summary>The object the hand reaches for; when null the hand reaches for <see cref="Position"/>.</summary>
    public Transform? Target { get; set; }

    /// <summary>The world point reached for when there is no <see cref="Target"/>.</summary>
    public Vector3 Position { get; set; }

    /// <summary>0 leaves the hand where the pose puts it, 1 puts it on the goal; values between blend.</summary>
    public float PositionWeight { get; set; }

    /// <summary>Direction, in the character's own axes, that the elbow bends towards.</summary>
    public Vector3 PoleHint { get; set; } = new(0f, -1f, -1f);

    internal Vector3 Goal => Target?.Position ?? Position;
}

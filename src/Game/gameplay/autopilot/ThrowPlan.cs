using System.Numerics;

namespace RopeDelivery;

/// <summary>One throw as the player makes it: press at <see cref="Place"/>, drag to <see cref="Drag"/>, release. Both are offsets from the held box in the play plane.</summary>
public readonly record struct ThrowPlan(Vector2 Place, Vector2 Drag);

/// <summary>How a throw ended.</summary>
public enum ThrowOutcome
{
    /// <summary>A character that can launch again holds the box higher than before.</summary>
    Climbed,

    /// <summary>The box is back in hands no higher than before (caught low, or fetched from the floor).</summary>
    Held,

    Won,
    Lost,

    /// <summary>Nothing settled in time.</summary>
    Stuck,
}

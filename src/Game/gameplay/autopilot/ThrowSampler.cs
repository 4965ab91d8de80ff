using System.Numerics;

namespace RopeDelivery;

/// <summary>The kinds of throw a player makes, from barely a flick to everything the clamps allow.</summary>
public enum ThrowKind
{
    /// <summary>Rope beside the box, pin dragged a little.</summary>
    Weak,

    /// <summary>Both pins as far out as the clamps let them, on opposite sides.</summary>
    Maximum,

    /// <summary>Both pins on one side, one above and one below: the box goes sideways.</summary>
    Sideways,

    /// <summary>Both pins above the box: the box is pushed down.</summary>
    StraightDown,

    /// <summary>The last throw again, into the same hands.</summary>
    Repeat,

    /// <summary>Press and drag anywhere in the drag range.</summary>
    Anywhere,
}

/// <summary>
/// Draws random throws across the whole drag range from a seeded generator. Points are drawn in the
/// play plane and handed back relative to the held box, so a box held near a wall gets pins that the
/// clamps push back, as a player's would be.
/// </summary>
public sealed class ThrowSampler(int seed)
{
    // Far enough out that the placement and drag clamps decide where the pins end up, still on screen.
    private const float Reach = PinClamp.PlacementHalfWidth + 0.6f;

    private static readonly ThrowKind[] Kinds = Enum.GetValues<ThrowKind>();

    private readonly Random _random = new(seed);
    private ThrowPlan? _last;

    /// <summary>The next throw for a box held at <paramref name="box"/>, and which kind it is.</summary>
    public (ThrowKind Kind, ThrowPlan Plan) Next(Vector2 box)
    {
        var kind = Kinds[_random.Next(Kinds.Length)];
        if (kind == ThrowKind.Repeat && _last is null) kind = ThrowKind.Weak;
        var plan = kind == ThrowKind.Repeat ? _last!.Value : Draw(kind, box);
        _last = plan;
        return (kind, plan);
    }

    private ThrowPlan Draw(ThrowKind kind, Vector2 box)
    {
        var side = _random.Next(2) == 0 ? -1f : 1f;
        var (place, drag) = kind switch
        {
            ThrowKind.Weak => Weak(box, side),
            ThrowKind.Maximum => (new Vector2(side * Reach, box.Y + Between(-PinClamp.PlacementBelow, PinClamp.PlacementAbove)),
                new Vector2(-side * Reach, box.Y + Between(-PinClamp.DragBelow, PinClamp.DragAbove))),
            ThrowKind.Sideways => (box + new Vector2(side * Between(0.3f, 1.2f), Between(0.6f, PinClamp.PlacementAbove)),
                box + new Vector2(side * Between(0.3f, 1.2f), -Between(0.5f, PinClamp.DragBelow))),
            ThrowKind.StraightDown => (box + new Vector2(-Between(0.6f, 1.6f), Between(0.7f, PinClamp.PlacementAbove)),
                box + new Vector2(Between(0.6f, 1.6f), Between(0.7f, PinClamp.DragAbove))),
            _ => (new Vector2(Between(-Reach, Reach), box.Y + Between(-PinClamp.PlacementBelow - 0.2f, PinClamp.PlacementAbove + 0.2f)),
                new Vector2(Between(-Reach, Reach), box.Y + Between(-PinClamp.DragBelow - 0.2f, PinClamp.DragAbove + 0.2f))),
        };
        return new ThrowPlan(Clamp(place) - box, Clamp(drag) - box);
    }

    private (Vector2, Vector2) Weak(Vector2 box, float side)
    {
        var place = box + new Vector2(side * Between(0.4f, 1f), Between(-0.3f, 0.6f));
        return (place, place + new Vector2(Between(-0.3f, 0.3f), Between(-0.3f, 0.1f)));
    }

    private static Vector2 Clamp(Vector2 point) => point with { X = Math.Clamp(point.X, -Reach, Reach) };

    private float Between(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/*
 * Carries a tweened value between a Vector4 and the member it animates, so one value type serves
 * floats, vectors, rotations and colours alike. Read and Write each switch on the property, cast
 * the untyped target to the class that property needs, and use the same layout in both directions.
 * Custom properties bypass the target: ReadCustom and WriteCustom call a typed getter or setter
 * picked by the value kind. No state is kept between calls, and a new property needs a case in
 * both switches, because an unlisted one throws.
 */
using System.Numerics;

namespace Engine;

/// <summary>Reads and writes the value a tweener drives, by property kind, without any per-tween delegate for the shortcuts.</summary>
internal static class TweenAccess
{
    /// <summary>
    /// A single number sits in X whichever axis it comes from, so PositionY on a position of (1, 2,
    /// 3) gives (2, 0, 0, 0). The kind is consulted only for Custom. LookAt, both RotateBy
    /// properties and PunchRotation give the current rotation as a packed quaternion, although
    /// their tweens are created with a point or Euler angles, so a caller can't mix the two forms
    /// directly.
    /// </summary>
    public static Vector4 Read(TweenProperty property, TweenValueKind kind, object? target, Delegate? getter) => property switch
    {
        TweenProperty.Custom => ReadCustom(kind, getter),
        TweenProperty.Position => new Vector4(AsTransform(target).Position, 0f),
        TweenProperty.PositionX => new Vector4(AsTransform(target).Position.X, 0f, 0f, 0f),
        TweenProperty.PositionY => new Vector4(AsTransform(target).Position.Y, 0f, 0f, 0f),
        TweenProperty.PositionZ => new Vector4(AsTransform(target).Position.Z, 0f, 0f, 0f),
        TweenProperty.LocalPosition or TweenProperty.PunchPosition => new Vector4(AsTransform(target).LocalPosition, 0f),
        TweenProperty.LocalPositionX => new Vector4(AsTransform(target).LocalPosition.X, 0f, 0f, 0f),
        TweenProperty.LocalPositionY => new Vector4(AsTransform(target).LocalPosition.Y, 0f, 0f, 0f),
        TweenProperty.LocalPositionZ => new Vector4(AsTransform(target).LocalPosition.Z, 0f, 0f, 0f),
        TweenProperty.Rotation or TweenProperty.LookAt or TweenProperty.RotateByWorld => Tweener.FromQuaternion(AsTransform(target).Rotation),
        TweenProperty.LocalRotation or TweenProperty.RotateByLocal or TweenProperty.PunchRotation => Tweener.FromQuaternion(AsTransform(target).LocalRotation),
        TweenProperty.LocalScale or TweenProperty.PunchScale => new Vector4(AsTransform(target).LocalScale, 0f),
        TweenProperty.GraphicColor => FromColor(((Graphic)target!).Color),
        TweenProperty.GraphicAlpha => new Vector4(((Graphic)target!).Alpha, 0f, 0f, 0f),
        TweenProperty.AnchorPosition => new Vector4(((RectTransform)target!).AnchoredPosition, 0f, 0f),
        TweenProperty.AnchorPositionX => new Vector4(((RectTransform)target!).AnchoredPosition.X, 0f, 0f, 0f),
        TweenProperty.AnchorPositionY => new Vector4(((RectTransform)target!).AnchoredPosition.Y, 0f, 0f, 0f),
        TweenProperty.SliderValue => new Vector4(((Slider)target!).Value, 0f, 0f, 0f),
        TweenProperty.FillAmount => new Vector4(((Image)target!).FillAmount, 0f, 0f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(property)),
    };

    /// <summary>
    /// Expects the layout Read gives for the same property. For LookAt, the RotateBy pair and
    /// PunchRotation that means a finished quaternion, not the point or angles the tween was given.
    /// The value replaces the current one; nothing is added to it here, so offsets must be worked
    /// out beforehand.
    /// </summary>
    public static void Write(TweenProperty property, TweenValueKind kind, object? target, Delegate? setter, Vector4 value)
    {
        switch (property)
        {
            case TweenProperty.Custom:
                WriteCustom(kind, setter, value);
                break;
            case TweenProperty.Position:
                AsTransform(target).Position = Tweener.AsVector3(value);
                break;
            case TweenProperty.PositionX:
            case TweenProperty.PositionY:
            case TweenProperty.PositionZ:
                var transform = AsTransform(target);
                // The axis index is the distance from PositionX in the enum, so the X, Y and Z
                // members must stay consecutive and in that order: PositionZ must give 2. The
                // position is read afresh on each write, so the other two axes keep whatever was
                // set on them meanwhile, and tweens of different axes can run together.
                transform.Position = WithAxis(transform.Position, property - TweenProperty.PositionX, value.X);
                break;
            case TweenProperty.LocalPosition:
            case TweenProperty.PunchPosition:
                AsTransform(target).LocalPosition = Tweener.AsVector3(value);
                break;
            case TweenProperty.LocalPositionX:
            case TweenProperty.LocalPositionY:
            case TweenProperty.LocalPositionZ:
                var local = AsTransform(target);
                // Counted from LocalPositionX, so the local members need the same unbroken X, Y, Z
                // order in the enum.
                local.LocalPosition = WithAxis(local.LocalPosition, property - TweenProperty.LocalPositionX, value.X);
                break;
            case TweenProperty.Rotation:
            case TweenProperty.LookAt:
            case TweenProperty.RotateByWorld:
                AsTransform(target).Rotation = Tweener.AsQuaternion(value);
                break;
            case TweenProperty.LocalRotation:
            case TweenProperty.RotateByLocal:
            case TweenProperty.PunchRotation:
                AsTransform(target).LocalRotation = Tweener.AsQuaternion(value);
                break;
            case TweenProperty.LocalScale:
            case TweenProperty.PunchScale:
                AsTransform(target).LocalScale = Tweener.AsVector3(value);
                break;
            case TweenProperty.GraphicColor:
                ((Graphic)target!).Color = ToColor(value);
                break;
            case TweenProperty.GraphicAlpha:
                ((Graphic)target!).Alpha = value.X;
                break;
            case TweenProperty.AnchorPosition:
                ((RectTransform)target!).AnchoredPosition = new Vector2(value.X, value.Y);
                break;
            case TweenProperty.AnchorPositionX:
                var rectX = (RectTransform)target!;
                rectX.AnchoredPosition = rectX.AnchoredPosition with { X = value.X };
                break;
            case TweenProperty.AnchorPositionY:
                var rectY = (RectTransform)target!;
                // The number arrives in X even though it goes to Y. The with expression changes
                // only a copy of the vector, so the result has to be assigned back.
                rectY.AnchoredPosition = rectY.AnchoredPosition with { Y = value.X };
                break;
            case TweenProperty.SliderValue:
                ((Slider)target!).Value = value.X;
                break;
            case TweenProperty.FillAmount:
                ((Image)target!).FillAmount = value.X;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(property));
        }
    }

    /// <summary>
    /// The getter's type must match the kind exactly: delegates over value types don't convert, so
    /// a Func&lt;float&gt; given with kind Vector3 fails the cast. A null getter passes the cast
    /// and throws when called.
    /// </summary>
    private static Vector4 ReadCustom(TweenValueKind kind, Delegate? getter) => kind switch
    {
        TweenValueKind.Float => new Vector4(((Func<float>)getter!)(), 0f, 0f, 0f),
        TweenValueKind.Vector2 => new Vector4(((Func<Vector2>)getter!)(), 0f, 0f),
        TweenValueKind.Vector3 => new Vector4(((Func<Vector3>)getter!)(), 0f),
        TweenValueKind.Quaternion => Tweener.FromQuaternion(((Func<Quaternion>)getter!)()),
        TweenValueKind.Color => FromColor(((Func<Color>)getter!)()),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// The setter must match the kind as exactly as the getter does. Components the kind doesn't
    /// use are dropped: Float passes on X alone.
    /// </summary>
    private static void WriteCustom(TweenValueKind kind, Delegate? setter, Vector4 value)
    {
        switch (kind)
        {
            case TweenValueKind.Float: ((Action<float>)setter!)(value.X); break;
            case TweenValueKind.Vector2: ((Action<Vector2>)setter!)(new Vector2(value.X, value.Y)); break;
            case TweenValueKind.Vector3: ((Action<Vector3>)setter!)(Tweener.AsVector3(value)); break;
            case TweenValueKind.Quaternion: ((Action<Quaternion>)setter!)(Tweener.AsQuaternion(value)); break;
            case TweenValueKind.Color: ((Action<Color>)setter!)(ToColor(value)); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// A null target passes this cast and fails at the member access that follows; an object of
    /// another class fails here.
    /// </summary>
    private static Transform AsTransform(object? target) => (Transform)target!;

    /// <summary>
    /// Returns a changed copy, which the caller must store. Any axis other than 0 or 1 counts as Z,
    /// with no range check.
    /// </summary>
    private static Vector3 WithAxis(Vector3 vector, int axis, float value) => axis switch
    {
        0 => vector with { X = value },
        1 => vector with { Y = value },
        _ => vector with { Z = value },
    };

    /// <summary>
    /// Channels go R, G, B, A into X, Y, Z, W; ToColor relies on that order.
    /// </summary>
    public static Vector4 FromColor(Color color) => new(color.R, color.G, color.B, color.A);

    /// <summary>
    /// Channels are passed on as they come, with no clamping here if an eased value runs past its
    /// end.
    /// </summary>
    public static Color ToColor(Vector4 value) => new(value.X, value.Y, value.Z, value.W);
}

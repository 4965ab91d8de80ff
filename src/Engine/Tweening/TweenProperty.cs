namespace Engine;

/// <summary>What a tweener writes to: a getter/setter pair, or a known property of its target.</summary>
internal enum TweenProperty
{
    Custom,
    Position, PositionX, PositionY, PositionZ,
    LocalPosition, LocalPositionX, LocalPositionY, LocalPositionZ,
    Rotation, LocalRotation, LookAt,
    RotateByLocal, RotateByWorld,
    LocalScale,
    PunchPosition, PunchScale, PunchRotation,
    GraphicColor, GraphicAlpha,
    AnchorPosition, AnchorPositionX, AnchorPositionY,
    SliderValue,
    FillAmount,
}

/// <summary>The value type a tweener interpolates; all of them are carried in a Vector4.</summary>
internal enum TweenValueKind
{
    Float,
    Vector2,
    Vector3,
    Quaternion,
    Color,
}

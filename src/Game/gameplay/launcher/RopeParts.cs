namespace RopeDelivery;

/// <summary>Children of the rope template addressed by index.</summary>
public static class RopeParts
{
    /// <summary>Child of the rope root: the object carrying the rope and its <see cref="CursorController"/>.</summary>
    public const int RopeObject = 0;

    /// <summary>Children of the rope object.</summary>
    public const int FirstPin = 0;
    public const int DragPin = 1;
    public const int AimMarker = 2;
    public const int AimLine = 3;
}

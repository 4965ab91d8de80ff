namespace RopeDelivery;

/// <summary>
/// One level as designers write it (a JSON file under Resources/Levels). Positions are in the level's
/// own space: x across the narrow playfield, y up; everything stands in the z = 0 plane.
/// </summary>
public sealed record LevelData
{
    public string Name { get; init; } = "";

    /// <summary>The delivery characters; the first holds the box when the level starts.</summary>
    public CharacterData[] Characters { get; init; } = [];

    public PointData Customer { get; init; } = new();

    /// <summary>Solid ground tagged "Floor": a box resting here is fetched, or breaks after a lose zone.</summary>
    public AreaData[] Floors { get; init; } = [];

    /// <summary>Ledges the characters stand on; scenery only, a missed box falls past them.</summary>
    public AreaData[] Ledges { get; init; } = [];

    /// <summary>Volumes that arm breaking once the box has entered them.</summary>
    public AreaData[] LoseZones { get; init; } = [];

    public ObstacleData[] Obstacles { get; init; } = [];

    public PipeData[] Pipes { get; init; } = [];

    /// <summary>Volumes that throw sparks where the box flies through.</summary>
    public AreaData[] HitEffects { get; init; } = [];

    /// <summary>Heights the camera intro pans between: from <c>IntroStartY</c> down to <c>FramingY</c>.</summary>
    public CameraData Camera { get; init; } = new();
}

/// <summary>A place in the level's plane; every placed piece starts from one.</summary>
public record PointData
{
    public float X { get; init; }
    public float Y { get; init; }
}

public sealed record CharacterData : PointData
{
    /// <summary>"DeliveryMan" (the ground character) or "DeliveryMan1" to "DeliveryMan4".</summary>
    public string Kind { get; init; } = "DeliveryMan1";
}

public sealed record AreaData : PointData
{
    public float Width { get; init; } = 1f;
    public float Height { get; init; } = 1f;
}

public sealed record ObstacleData : PointData
{
    /// <summary>"Rotating": a bar swinging between two angles; "Sliding": a block moving between two points.</summary>
    public string Kind { get; init; } = "Rotating";
    public float Width { get; init; } = 2f;
    public float Height { get; init; } = 0.3f;

    /// <summary>Rotating: the start and end angles in degrees about z.</summary>
    public float StartAngle { get; init; }
    public float EndAngle { get; init; } = 90f;

    /// <summary>Sliding: the offset from (X, Y) of the far end of the slide.</summary>
    public float SlideX { get; init; }
    public float SlideY { get; init; }
}

public sealed record PipeData : PointData
{
    /// <summary>"Left" or "Right": which of the box's smokes the pipe starts.</summary>
    public string Side { get; init; } = "Left";
    public float Width { get; init; } = 1f;
    public float Height { get; init; } = 1.2f;
}

public sealed record CameraData
{
    public float IntroStartY { get; init; } = 8f;
    public float FramingY { get; init; } = 2f;
}

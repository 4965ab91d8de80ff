namespace VelmoraSDKSlim;

/// <summary>The game's tag names as enumeration members, for designer-chosen tag lists.</summary>
public enum eTags
{
    Untagged = 0,
    Rope = 1,
    Level = 2,
    Canvas = 3,
    Progress = 4,
    DeliveryBox = 5,
    Broken = 6,
    Floor = 7,
    LeftPipe = 8,
    RightPipe = 9,
    Pin1 = 10,
}

/// <summary>Physics layer names as enumeration members; this game defines none.</summary>
public enum eLayers;

/// <summary>Kinds of object pool.</summary>
public enum ePoolType
{
    PerProject = 0,
}

/// <summary>When the rate-us popup may show.</summary>
public enum ePopupMode
{
    LevelLoad = 1,
    LevelComplete = 2,
}

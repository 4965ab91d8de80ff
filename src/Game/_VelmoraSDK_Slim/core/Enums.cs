namespace VelmoraSDKSlim;

/// <summary>Tag names as enumeration members; this game defines none.</summary>
public enum eTags;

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

namespace VelmoraSDKSlim.MenuManagerV1;

/// <summary>The menu manager placed in the scene.</summary>
public class MenuManager : MenuManagerBase;

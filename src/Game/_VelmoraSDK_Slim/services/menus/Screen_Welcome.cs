using VelmoraSDKSlim.MenuManagerV1;

/// <summary>The welcome screen, registered as "Screen_Welcome".</summary>
public class Screen_Welcome : MenuScreenBase;

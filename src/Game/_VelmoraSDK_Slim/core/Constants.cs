/*
 * Holds fixed strings shared under one class, with an empty class for game-wide ones.
 */
namespace VelmoraSDKSlim;

public static class Constants
{
    public const string k_AndroidManifestPath = "Assets/Plugins/Android/AndroidManifest.xml";
    public const string k_None = "None";
}

/// <summary>The place for game-wide constants.</summary>
public static class GameConstants;

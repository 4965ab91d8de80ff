namespace Engine;

/// <summary>
/// A designer-owned data asset shipped in the game's resources folder as a JSON file and loaded on
/// first use. Its public fields (and nested records) are read from the file.
/// </summary>
public abstract class DataAsset : EngineObject
{
    protected DataAsset() : base(string.Empty)
    {
    }
}

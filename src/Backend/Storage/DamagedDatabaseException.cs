namespace Backend.Storage;

/// <summary>
/// The SQLite file exists but is not a sound database (not one at all, or pages that fail the check at
/// open). Nothing has been written to it; what to do with it is the caller's choice.
/// </summary>
public sealed class DamagedDatabaseException(string path, string detail, Exception? inner = null)
    : Exception($"The database file '{path}' is damaged: {detail}", inner)
{
    public string Path { get; } = path;
}

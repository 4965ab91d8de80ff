/*
 * Composes the database path from XDG_DATA_HOME, or from a fallback under the user's profile; it
 * only builds the string and creates no folder.
 */
namespace Backend.Hosting;

/// <summary>Where the standalone and embedded server keep their SQLite file: $XDG_DATA_HOME (or ~/.local/share) / rope-delivery.</summary>
internal static class DataFolder
{
    public const string ProductFolder = "rope-delivery";
    public const string DatabaseFile = "backend.db";

    public static string DefaultDatabasePath => Path.Combine(For(Environment.GetEnvironmentVariable("XDG_DATA_HOME")), DatabaseFile);

    public static string For(string? xdgDataHome)
    {
        // Unset, empty and relative values, such as "data", take the fallback.
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, ProductFolder);
    }
}

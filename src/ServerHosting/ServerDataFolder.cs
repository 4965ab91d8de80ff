namespace ServerHosting;

/// <summary>Where the servers keep their files when no path is given: $XDG_DATA_HOME (or ~/.local/share) / rope-delivery.</summary>
public static class ServerDataFolder
{
    public const string ProductFolder = "rope-delivery";

    public static string Default
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(dataHome, ProductFolder);
        }
    }
}

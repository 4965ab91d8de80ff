namespace Engine;

/// <summary>
/// Where a program keeps what must survive a relaunch: the XDG data home ($XDG_DATA_HOME, or
/// ~/.local/share when it is unset or not an absolute path) followed by the program's own folder
/// (<see cref="ApplicationIdentity.DataFolderName"/>).
/// </summary>
public static class UserDataFolder
{
    public static string For(ApplicationIdentity identity) => For(identity.DataFolderName);

    public static string For(string productFolder) => For(productFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"));

    internal static string For(string productFolder, string? xdgDataHome)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productFolder);
        var dataHome = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(dataHome, productFolder);
    }
}

namespace WalletService.Hosting;

/// <summary>Where the wallet keeps its files by default: $XDG_DATA_HOME (or ~/.local/share) / rope-delivery / wallet.</summary>
internal static class DataFolder
{
    public static string Default
    {
        get
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(dataHome, "rope-delivery", "wallet");
        }
    }
}

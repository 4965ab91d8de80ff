namespace Engine;

/// <summary>
/// The names of the program running on the engine: the product name players see (window title, share texts, the
/// browser's return page), the package identifier store links use, the folder under the XDG data home that keeps
/// its files, and the prefix of the environment variables an operator sets. The engine has no product of its own:
/// the program passes its identity in through <see cref="WorldOptions.Identity"/> (and the window's options);
/// worlds made without one, as the engine's own tests make them, are <see cref="Unnamed"/>.
/// </summary>
public sealed record ApplicationIdentity
{
    public ApplicationIdentity(string productName, string packageIdentifier, string dataFolderName, string environmentPrefix)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(productName);
        ArgumentException.ThrowIfNullOrWhiteSpace(packageIdentifier);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolderName);
        // The folder name is joined to the data home: one plain segment, so it can never lead elsewhere.
        if (dataFolderName is "." or ".." || dataFolderName.IndexOfAny(['/', '\\', '\0']) >= 0)
            throw new ArgumentException($"\"{dataFolderName}\" is not a single folder name.", nameof(dataFolderName));
        if (environmentPrefix.Length == 0 || char.IsAsciiDigit(environmentPrefix[0])
            || !environmentPrefix.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw new ArgumentException($"\"{environmentPrefix}\" is not a usable environment-variable prefix (letters, digits and '_', not led by a digit).", nameof(environmentPrefix));
        ProductName = productName;
        PackageIdentifier = packageIdentifier;
        DataFolderName = dataFolderName;
        EnvironmentPrefix = environmentPrefix;
    }

    /// <summary>What a world is when its program names none.</summary>
    public static ApplicationIdentity Unnamed { get; } = new("Engine", "local.engine", "engine", "ENGINE_");

    public string ProductName { get; }

    public string PackageIdentifier { get; }

    /// <summary>The folder under the XDG data home for the files that survive a relaunch.</summary>
    public string DataFolderName { get; }

    /// <summary>Leads every environment variable the engine reads for this program ("GAME_" gives "GAME_REACHABILITY").</summary>
    public string EnvironmentPrefix { get; }

    /// <summary>This program's own name for the setting <paramref name="setting"/>: the prefix followed by it.</summary>
    public string Variable(string setting) => EnvironmentPrefix + setting;
}

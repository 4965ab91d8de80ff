using System.Text.Json;

namespace Game.Desktop;

/// <summary>
/// The settings an installed copy of the game is shipped with: a JSON file beside the program, written when the
/// package was made, naming the servers the game plays against. It is the lowest-priority source: every option on
/// the command line goes over it. Without the file the game starts its own servers on loopback.
/// </summary>
/// <remarks>
/// The file holds one object: "backendUrl" (https, or http on loopback), optionally "walletUrl", or "embedded": true
/// for the servers inside the program. A file that is there but cannot be read, or that names an address the game
/// would not send a session to, is refused by name: an installed game never quietly plays against other servers than
/// the ones it was shipped for.
/// </remarks>
public static class InstalledSettings
{
    public const string FileName = "RopeDelivery.settings.json";

    /// <summary>The settings file of this program's installation.</summary>
    public static string PathBesideProgram => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>The options the file at <paramref name="path"/> gives (none where there is no file), or null with an error message.</summary>
    public static GameArguments? Read(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return new GameArguments();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) return Refuse(path, "it must hold one JSON object", out error);
            var settings = new GameArguments();
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name)
                {
                    case "backendUrl":
                        if (Address(property) is { } backend && Backend.Client.ServerAddresses.IsAllowed(backend))
                            settings = settings with { BackendUrl = backend };
                        else return Refuse(path, "\"backendUrl\" must be an https address, or http on this machine", out error);
                        break;
                    case "walletUrl":
                        if (Address(property) is { } wallet && (wallet.Scheme == Uri.UriSchemeHttps || Backend.Client.ServerAddresses.IsAllowed(wallet)))
                            settings = settings with { WalletUrl = wallet };
                        else return Refuse(path, "\"walletUrl\" must be an https address, or http on this machine", out error);
                        break;
                    case "embedded":
                        if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            return Refuse(path, "\"embedded\" must be true or false", out error);
                        settings = settings with { Embedded = property.Value.GetBoolean() };
                        break;
                    default:
                        return Refuse(path, $"\"{property.Name}\" is not a setting of the game", out error);
                }
            }
            if (settings.Embedded && settings.BackendUrl is not null)
                return Refuse(path, "it names a backend and the embedded servers at once", out error);
            return settings;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return Refuse(path, e.Message, out error);
        }
    }

    private static Uri? Address(JsonProperty property) =>
        property.Value.ValueKind == JsonValueKind.String && Uri.TryCreate(property.Value.GetString(), UriKind.Absolute, out var address) ? address : null;

    private static GameArguments? Refuse(string path, string reason, out string error)
    {
        error = $"The game's settings file {path} cannot be used: {reason}.";
        return null;
    }
}

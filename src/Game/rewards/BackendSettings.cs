using Engine;

namespace RopeDelivery;

/// <summary>
/// Where the rewards layer finds its backend. The desktop program fills <see cref="BaseUrl"/> before the
/// first scene starts (the embedded server's address, or the one given on the command line); both values
/// are process configuration, so a new world keeps them.
/// </summary>
public static class BackendSettings
{
    /// <summary>
    /// The backend's base address, for example https://rope.example/ or http://127.0.0.1:5080/; empty, malformed or plain
    /// http beyond this machine leaves the client without a server.
    /// </summary>
    public static string BaseUrl { get; set; } = string.Empty;

    /// <summary>The client every rewards component talks through.</summary>
    public static BackendClient Client { get; set; } = BackendClient.Shared;

    /// <summary>
    /// Points <see cref="Client"/> at <see cref="BaseUrl"/>, has its replies delivered on the current world's main thread and
    /// a reply handler that throws written to the game's log with the call it handled.
    /// </summary>
    public static BackendClient Connect()
    {
        var client = Client;
        client.ServerAddress = Uri.TryCreate(BaseUrl, UriKind.Absolute, out var address) && ServerAddresses.IsAllowed(address)
            ? address
            : null;
        var mainThread = World.Current.MainThread;
        client.Dispatcher = mainThread.Post;
        client.CallbackFailed = (call, exception) => Log.Exception(exception, "The reply handler of " + call + " failed");
        return client;
    }
}

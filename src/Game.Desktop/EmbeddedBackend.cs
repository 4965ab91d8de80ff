using Backend.Hosting;

namespace Game.Desktop;

/// <summary>
/// The game backend started inside the program on a free loopback port, on SQLite in the user's data
/// folder, so that a plain run earns and keeps sats with nothing else installed.
/// </summary>
public static class EmbeddedBackend
{
    public static Task<RunningBackend> StartAsync() =>
        BackendHost.StartAsync(new BackendOptions { Urls = "http://127.0.0.1:0", LogToConsole = false });
}

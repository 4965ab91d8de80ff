using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace ServerHosting;

/// <summary>
/// The lifetime of a server host that whoever started it stops: the standalone program on Ctrl+C or SIGTERM
/// (<see cref="StandaloneServer.ServeAsync"/>), the desktop game when its run ends. The default console lifetime would
/// take those signals itself and stop the server while the program that owns it is still using it (the game's last
/// frame, its preferences and credits not yet flushed).
/// </summary>
public sealed class StartedByOwner : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Puts this lifetime in the place of the console's.</summary>
    public static void Use(IServiceCollection services) => services.AddSingleton<IHostLifetime, StartedByOwner>();
}

using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;

namespace ServerHosting;

/// <summary>
/// What the standalone server programs share: settings from appsettings.json beside the program, then environment
/// variables, then the command line; the "Now listening on:" line tests and operators wait for; and an orderly stop on
/// Ctrl+C or SIGTERM.
/// </summary>
public static class StandaloneServer
{
    public const string ListeningPrefix = "Now listening on: ";

    public static IConfiguration Configuration(string[] args) => new ConfigurationBuilder()
        .SetBasePath(AppContext.BaseDirectory)
        .AddJsonFile("appsettings.json", optional: true)
        .AddEnvironmentVariables()
        .AddCommandLine(args)
        .Build();

    /// <summary>Announces the started server, serves until Ctrl+C or SIGTERM, then stops it; answers the exit code 0.</summary>
    public static async Task<int> ServeAsync(IAsyncDisposable server, Uri baseAddress)
    {
        await using (server)
        {
            Console.WriteLine(ListeningPrefix + baseAddress);
            using var stop = new CancellationTokenSource();
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            try
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C or SIGTERM: fall through to the orderly stop.
            }

            void Stop(PosixSignalContext context)
            {
                context.Cancel = true;
                stop.Cancel();
            }
        }
        return 0;
    }
}

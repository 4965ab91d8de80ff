using System.Runtime.InteropServices;
using Backend.Hosting;

// The standalone server: settings from appsettings.json beside the program, then environment variables
// (Backend__PostgresConnectionString=...), then the command line (--Backend:DatabasePath=... --urls=...).
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();

await using var server = await BackendHost.StartAsync(BackendOptions.FromConfiguration(configuration));
Console.WriteLine($"Now listening on: {server.BaseAddress}");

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

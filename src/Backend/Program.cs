using System.Runtime.InteropServices;
using Backend.Hosting;
using Backend.Storage;

// The standalone server: settings from appsettings.json beside the program, then environment variables
// (Backend__PostgresConnectionString=...), then the command line (--Backend:DatabasePath=... --urls=...).
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();

RunningBackend server;
try
{
    server = await BackendHost.StartAsync(BackendOptions.FromConfiguration(configuration));
}
catch (DamagedDatabaseException damaged)
{
    // An operator's data: left exactly where and as it is, for them to restore or move.
    Console.Error.WriteLine($"The backend does not start: {damaged.Message} The file is left as it is; restore it from a backup, or move it away to start on an empty database.");
    return 1;
}
await using var running = server;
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

return 0;

void Stop(PosixSignalContext context)
{
    context.Cancel = true;
    stop.Cancel();
}

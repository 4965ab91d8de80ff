using System.Runtime.InteropServices;
using WalletService.Hosting;

// The standalone server: settings from appsettings.json beside the program, then environment variables
// (Wallet__Clients__0__ClientSecret=...), then the command line (--Wallet:Clients:0:ClientSecret=... --urls=...).
var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables()
    .AddCommandLine(args)
    .Build();

RunningWallet server;
try
{
    server = await WalletHost.StartAsync(WalletOptions.FromConfiguration(configuration));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
await using (server)
{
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
}
return 0;

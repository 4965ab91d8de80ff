using ServerHosting;
using WalletService.Hosting;

// The standalone server: settings from appsettings.json beside the program, then environment variables
// (Wallet__Clients__0__ClientSecret=...), then the command line (--Wallet:Clients:0:ClientSecret=... --urls=...).
RunningWallet server;
try
{
    server = await WalletHost.StartAsync(WalletOptions.FromConfiguration(StandaloneServer.Configuration(args)));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
return await StandaloneServer.ServeAsync(server, server.BaseAddress);

using WalletService.Hosting;

// The standalone server and its commands: settings from appsettings.json beside the program, then environment
// variables (Wallet__Clients__0__ClientSecret=...), then the command line (--Wallet:Clients:0:ClientSecret=... --urls=...).
return await WalletCommandLine.RunAsync(args);

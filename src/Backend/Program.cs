using ServerHosting;

// The standalone server: settings from appsettings.json beside the program, then environment variables
// (Backend__PostgresConnectionString=...), then the command line (--Backend:DatabasePath=... --urls=...).
RunningBackend server;
try
{
    server = await BackendHost.StartAsync(BackendOptions.FromConfiguration(StandaloneServer.Configuration(args)));
}
catch (DamagedDatabaseException damaged)
{
    // An operator's data: left exactly where and as it is, for them to restore or move.
    Console.Error.WriteLine($"The backend does not start: {damaged.Message} The file is left as it is; restore it from a backup, or move it away to start on an empty database.");
    return 1;
}
catch (Backend.Security.WrongCustomIdKeyException wrongKey)
{
    Console.Error.WriteLine($"The backend does not start: {wrongKey.Message} Start it with the key the store's other servers use.");
    return 1;
}
return await StandaloneServer.ServeAsync(server, server.BaseAddress);

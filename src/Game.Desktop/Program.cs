using Engine.Raylib;
using Game.Desktop;
using Game.Desktop.Showcase;
using RopeDelivery;

var options = DesktopArguments.Parse(args, out var error, out var help) with { Identity = GameIdentity.Application };
// The installed game's settings file is read first; every option given here goes over it.
var installed = error is null && !help ? InstalledSettings.Read(InstalledSettings.PathBesideProgram, out error) : new GameArguments();
var game = error is null ? GameArguments.Parse(options.GameArguments, installed!, out error) : null;
if (help)
{
    Console.WriteLine("Usage: ./play [options]");
    Console.WriteLine(DesktopArguments.Usage);
    Console.WriteLine(GameArguments.Usage);
    return 0;
}
if (game is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopArguments.Usage);
    Console.Error.WriteLine(GameArguments.Usage);
    return 2;
}
if (game.Showcase)
{
    // The showcase's video advert fetches its video from the backend, as the game's would.
    var backend = await EmbeddedBackend.StartAsync();
    try
    {
        BackendSettings.BaseUrl = backend.BaseAddress.ToString();
        return DesktopHost.Run(options, world => ShowcaseScene.Load(world, busy: options.BenchFrames > 0));
    }
    finally
    {
        await backend.StopAsync();
    }
}
return await GameProgram.RunAsync(options, game);

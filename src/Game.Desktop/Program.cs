using Engine.Raylib;
using Game.Desktop.Showcase;

var options = DesktopArguments.Parse(args, out var error, out var help);
if (help)
{
    Console.WriteLine("Usage: ./play [options]");
    Console.WriteLine(DesktopArguments.Usage);
    return 0;
}
if (error is not null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopArguments.Usage);
    return 2;
}
return DesktopHost.Run(options, world => ShowcaseScene.Load(world, busy: options.BenchFrames > 0));

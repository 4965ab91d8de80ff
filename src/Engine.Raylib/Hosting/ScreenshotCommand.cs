namespace Engine.Raylib;

/// <summary>Listens on standard input for the line "screenshot"; the frame loop takes the screenshot once it has arrived.</summary>
internal sealed class ScreenshotCommand
{
    private volatile bool _requested;

    public bool Requested => _requested;

    public static ScreenshotCommand Listen()
    {
        var command = new ScreenshotCommand();
        // A background thread: a blocked read must not keep the program alive once the window closes.
        new Thread(command.ReadUntilRequested) { IsBackground = true, Name = "screenshot command" }.Start();
        return command;
    }

    private void ReadUntilRequested()
    {
        while (Console.In.ReadLine() is { } line)
        {
            if (line.Trim() == "screenshot")
            {
                _requested = true;
                return;
            }
        }
    }
}

namespace Engine.Raylib;

/// <summary>Listens on standard input for the line "screenshot"; the frame loop takes the screenshot once it has arrived.</summary>
internal sealed class ScreenshotCommand
{
    private volatile bool requested;

    public bool Requested => requested;

    public static ScreenshotCommand Listen()
    {
        var command = new ScreenshotCommand();
        // A background thread: a blocked read must not keep the program alive once the window closes.
        new Thread(() =>
        {
            while (Console.In.ReadLine() is { } line)
            {
                if (line.Trim() == "screenshot")
                {
                    command.requested = true;
                    return;
                }
            }
        }) { IsBackground = true, Name = "screenshot command" }.Start();
        return command;
    }
}

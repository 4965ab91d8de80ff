using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The X display the desktop program opens its window on: the one in DISPLAY, or a private Xvfb started
/// for these tests when Xvfb is installed (always, with <c>privateServer</c>: a test that tells windows apart by name
/// must have the display to itself). Null when neither exists, and the tests skip.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _server;

    public VirtualDisplay(bool privateServer = false)
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && !privateServer)
        {
            Name = existing;
            return;
        }
        if (ProgramRunner.FindOnPath("Xvfb") is not { } xvfb) return;
        for (var number = 120; number < 130; number++)
        {
            if (IsHeld(number)) continue;
            var server = Process.Start(new ProcessStartInfo(xvfb, $":{number} -screen 0 1280x1024x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            // Ready once it takes a connection: a socket file left by a server that is gone is there before the new one listens.
            var accepts = false;
            for (var waited = 0; waited < 50 && !(accepts = X11.Accepts($":{number}")) && !server.HasExited; waited++) Thread.Sleep(100);
            if (accepts && !server.HasExited)
            {
                _server = server;
                Name = $":{number}";
                return;
            }
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
    }

    // A lock file names the server's process; one left by a server that is gone (a machine restarted) holds nothing,
    // and Xvfb itself replaces it.
    public static bool IsHeld(int number)
    {
        try
        {
            var text = File.ReadAllText($"/tmp/.X{number}-lock").Trim();
            return !int.TryParse(text, out var processId) || Directory.Exists($"/proc/{processId}");
        }
        catch (FileNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The display to use, like ":99".</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (_server is null) return;
        if (!_server.HasExited) _server.Kill();
        _server.WaitForExit(5000);
        _server.Dispose();
    }
}

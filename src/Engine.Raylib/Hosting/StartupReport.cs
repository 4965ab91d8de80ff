using System.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// The launch milestones, printed on standard output as "startup: NAME after N ms" counted from the
/// moment the operating system started the process, so the runtime's own start is included.
/// </summary>
public static class StartupReport
{
    public const string Prefix = "startup: ";
    public const string FirstFrame = "first frame";

    /// <summary>The work the first frame does not wait for (reading the clips, starting the servers) begins.</summary>
    public const string Loading = "loading";
    public const string Interactive = "interactive";

    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <summary>Milliseconds since the process started.</summary>
    public static double ElapsedMilliseconds => (DateTime.UtcNow - ProcessStart).TotalMilliseconds;

    public static void Print(string milestone) =>
        Console.WriteLine($"{Prefix}{milestone} after {ElapsedMilliseconds.ToString("F0", System.Globalization.CultureInfo.InvariantCulture)} ms");
}

using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Whether the window can open at all, asked before raylib touches the display: raylib goes on after its window system
/// failed to start and the process dies in the graphics calls that follow, where this check lets the program say why
/// and end with exit code 1. On Linux the window is an X11 one (under Wayland through XWayland, which sets DISPLAY), so
/// the display named by DISPLAY is opened and closed again; elsewhere the window system is always there.
/// </summary>
internal static partial class DisplayCheck
{
    /// <summary>What the program prints before the reason when no window can open.</summary>
    public const string NoDisplayLine = "No display to open the window on: ";

    /// <summary>Why no window can open, or null when one can.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "DISPLAY is not set (the window needs X11; start XWayland, or run under Xvfb)."
                : "DISPLAY is not set (run it in a desktop session, or under Xvfb).";
        }
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return $"the X display '{name}' cannot be opened.";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11 (libx11-6) is not installed.";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

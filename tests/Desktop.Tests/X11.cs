using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>The few Xlib calls the tests make themselves: opening a display to see that it answers, and closing it.</summary>
internal static partial class X11
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    public static partial int XCloseDisplay(IntPtr display);

    /// <summary>Whether a client can connect to the display now.</summary>
    public static bool Accepts(string display)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) return false;
        XCloseDisplay(connection);
        return true;
    }
}

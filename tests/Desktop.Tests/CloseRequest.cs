using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message, sent
/// through Xlib. (xdotool's windowclose destroys the window instead, which no player can do.)
/// </summary>
public static partial class CloseRequest
{
    private const int ClientMessage = 33;

    public static void Send(string display, ulong window)
    {
        var connection = X11.XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"The display {display} cannot be opened.");
        try
        {
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(connection, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (long)XInternAtom(connection, "WM_DELETE_WINDOW", 0),
            };
            if (XSendEvent(connection, window, 0, 0, ref message) == 0) throw new InvalidOperationException("The close request could not be sent.");
            XFlush(connection);
        }
        finally
        {
            X11.XCloseDisplay(connection);
        }
    }

    // XEvent is a union of 24 longs; the client message is its largest member in use here.
    [StructLayout(LayoutKind.Sequential, Size = 192)]
    private struct XClientMessageEvent
    {
        public int Type;
        public ulong Serial;
        public int SendEvent;
        public IntPtr Display;
        public ulong Window;
        public ulong MessageType;
        public int Format;
        public long Data0;
        public long Data1;
        public long Data2;
        public long Data3;
        public long Data4;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XClientMessageEvent message);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);
}

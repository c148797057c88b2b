using System.Runtime.InteropServices;

namespace TessaroApp.Tests.Window;

/// <summary>
/// Asks this process's window to close the way a window manager's close button does: an X client message
/// carrying WM_DELETE_WINDOW, sent to the window whose _NET_WM_PID is this process. The window library turns it
/// into its close request, which the frame loop reads from the backend like a player's click on the close button.
/// </summary>
internal static class WindowCloseRequest
{
    private const string X11 = "libX11.so.6";
    private const int ClientMessage = 33;
    private const ulong XaCardinal = 6;

    // XEvent is a union of 24 longs; the client message's fields sit at these offsets on a 64-bit system.
    private const int XEventSize = 24 * 8;
    private const int TypeOffset = 0;
    private const int WindowOffset = 32;
    private const int MessageTypeOffset = 40;
    private const int FormatOffset = 48;
    private const int DataOffset = 56;

    /// <summary>Whether the close request can be sent here (Linux with an X display).</summary>
    public static bool IsAvailable =>
        OperatingSystem.IsLinux() && Environment.Is64BitProcess && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Sends the close request to this process's top-level window; false when no such window was found.</summary>
    public static bool Send()
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("the X display could not be opened.");
        }

        IntPtr message = Marshal.AllocHGlobal(XEventSize);
        try
        {
            ulong pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            ulong window = FindWindowOfProcess(display, XDefaultRootWindow(display), pidAtom, (ulong)Environment.ProcessId);
            if (window == 0)
            {
                return false;
            }

            for (var i = 0; i < XEventSize; i += 8)
            {
                Marshal.WriteInt64(message, i, 0);
            }

            Marshal.WriteInt32(message, TypeOffset, ClientMessage);
            Marshal.WriteInt64(message, WindowOffset, (long)window);
            Marshal.WriteInt64(message, MessageTypeOffset, (long)XInternAtom(display, "WM_PROTOCOLS", 0));
            Marshal.WriteInt32(message, FormatOffset, 32);
            Marshal.WriteInt64(message, DataOffset, (long)XInternAtom(display, "WM_DELETE_WINDOW", 0));
            var sent = XSendEvent(display, window, 0, 0, message) != 0;
            XSync(display, 0);
            return sent;
        }
        finally
        {
            Marshal.FreeHGlobal(message);
            XCloseDisplay(display);
        }
    }

    // Depth first: under a window manager the application's window sits inside the manager's frame.
    private static ulong FindWindowOfProcess(IntPtr display, ulong window, ulong pidAtom, ulong pid)
    {
        if (ReadCardinal(display, window, pidAtom) == pid)
        {
            return window;
        }

        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (ulong)Marshal.ReadInt64(children, i * 8);
                var found = FindWindowOfProcess(display, child, pidAtom, pid);
                if (found != 0)
                {
                    return found;
                }
            }

            return 0;
        }
        finally
        {
            XFree(children);
        }
    }

    private static ulong? ReadCardinal(IntPtr display, ulong window, ulong atom)
    {
        var status = XGetWindowProperty(display, window, atom, 0, 1, 0, XaCardinal,
            out _, out var format, out var itemCount, out _, out var data);
        try
        {
            return status == 0 && format == 32 && itemCount == 1 && data != IntPtr.Zero ? (ulong)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            if (data != IntPtr.Zero)
            {
                XFree(data);
            }
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong requestedType, out ulong actualType, out int actualFormat, out ulong itemCount, out ulong bytesAfter, out IntPtr data);

    [DllImport(X11)]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, IntPtr eventSend);

    [DllImport(X11)]
    private static extern int XFree(IntPtr data);
}

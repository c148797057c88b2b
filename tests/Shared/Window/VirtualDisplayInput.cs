using System.Runtime.InteropServices;

namespace Tessaro.Tests.Shared.Window;

/// <summary>
/// Real key and button events sent through the X server's test extension, so a window test sees input exactly as
/// a player's would arrive. Used only on a virtual display made by xvfb-run, never on someone's desktop.
/// </summary>
public static class VirtualDisplayInput
{
    private const string X11 = "libX11.so.6";
    private const string XTest = "libXtst.so.6";

    /// <summary>The X keysym of the Escape key.</summary>
    public const ulong EscapeKeysym = 0xff1b;

    /// <summary>
    /// Whether the display is a virtual one: started by xvfb-run (its authority file lives in xvfb-run's folder), or
    /// by test.sh, which names the display it started in TESSARO_VIRTUAL_DISPLAY.
    /// </summary>
    public static bool IsVirtualDisplay
    {
        get
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY");
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display))
            {
                return false;
            }
            return (Environment.GetEnvironmentVariable("XAUTHORITY")?.Contains("xvfb-run", StringComparison.Ordinal) ?? false)
                || Environment.GetEnvironmentVariable("TESSARO_VIRTUAL_DISPLAY") == display;
        }
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public static void MovePointer(int screenX, int screenY) => WithDisplay(d => XTestFakeMotionEvent(d, -1, screenX, screenY, 0));

    /// <summary>Presses or releases the left button where the pointer is.</summary>
    public static void SetLeftButton(bool down) => WithDisplay(d => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    /// <summary>Presses and at once releases the left button, in one request with no delay: a touchpad's tap.</summary>
    public static void TapLeftButton() => WithDisplay(d =>
    {
        XTestFakeButtonEvent(d, 1, 1, 0);
        XTestFakeButtonEvent(d, 1, 0, 0);
    });

    /// <summary>Presses and releases the key of <paramref name="keysym"/>.</summary>
    public static void TapKey(ulong keysym) => WithDisplay(d =>
    {
        uint code = XKeysymToKeycode(d, keysym);
        XTestFakeKeyEvent(d, code, 1, 0);
        XTestFakeKeyEvent(d, code, 0, 0);
    });

    /// <summary>Presses or releases the key of <paramref name="keysym"/> (held keys such as Control).</summary>
    public static void SetKey(ulong keysym, bool down) => WithDisplay(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), down ? 1 : 0, 0));

    private static void WithDisplay(Action<IntPtr> send)
    {
        IntPtr display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("the X display could not be opened.");
        }

        try
        {
            send(display);
            XSync(display, 0);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport(XTest)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [DllImport(XTest)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}

/*
 * Checks that the icon a running game window gives to the X server matches the shipped PNG. The
 * test decodes the file, opens the window on the window thread and, while it is still open, reads
 * the icon property back over a separate X connection; the comparison runs after the window is
 * disposed. IconProperty finds the window by its title and copies the property into a managed
 * array, so the result outlives both Xlib's buffer and the connection.
 */
using System.Runtime.InteropServices;
using Engine.Backend;
using TessaroApp.Shell.Common;

namespace TessaroApp.Tests.Window;

[Collection(ShellCollection.Name)]
[Trait("Category", "Window")]
public sealed class WindowIconTests
{
    [SkippableFact]
    public void The_game_window_shows_the_shipped_icon_to_the_desktop()
    {
        Skip.IfNot(VirtualDisplayInput.IsVirtualDisplay, "reads the window's properties on the virtual display made by xvfb-run.");
        var icon = PngCodec.Decode(File.ReadAllBytes(AppAssets.IconPath));
        var dataFolder = Path.Combine(Path.GetTempPath(), "tessaro-icon-" + Guid.NewGuid().ToString("N"));
        ulong[]? published = null;
        AppWindow.RunOnWindowThread(() =>
        {
            using var window = new AppWindow(dataFolder);
            window.Step(2);
            Assert.True(window.Backend.HasIcon);
            // Read before the using scope ends, because the property goes away with the window.
            published = IconProperty(window.Loop.Application.ProductName);
        });
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }

        // The desktop's icon property: width, height, then one ARGB value per pixel, rows from the top.
        Assert.NotNull(published);
        Assert.Equal([(ulong)icon.Width, (ulong)icon.Height], published[..2]);
        Assert.Equal(2 + (icon.Width * icon.Height), published.Length);
        // The fixed points need an icon at least 101 pixels wide and 71 high.
        foreach (var (x, y) in new[] { (0, 0), (icon.Width / 2, icon.Height / 2), (20, 70), (100, 60) })
        {
            var p = icon.GetPixel(x, y);
            // Channels run from 0 to 1 and are scaled to bytes, so opaque red packs to 0xFFFF0000.
            var argb = ((ulong)Math.Round(p.A * 255) << 24) | ((ulong)Math.Round(p.R * 255) << 16) | ((ulong)Math.Round(p.G * 255) << 8) | (ulong)Math.Round(p.B * 255);
            // The 2 skips width and height, so (20, 70) is read at 2 + 70 * width + 20. The mask
            // drops the upper half of the 64-bit long, which can hold copies of the sign bit when
            // alpha is 128 or more.
            Assert.Equal(argb, published[2 + (y * icon.Width) + x] & 0xFFFFFFFF);
        }
    }

    // The _NET_WM_ICON property of the top-level window titled <paramref name="title"/>, or null.
    private static ulong[]? IconProperty(string title)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var iconAtom = XInternAtom(display, "_NET_WM_ICON", false);
            Assert.NotEqual(0, XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count));
            try
            {
                // Looks at the root's direct children only, so a window that a window manager has
                // placed inside its frame is not matched by its own title.
                for (var i = 0; i < count; i++)
                {
                    var window = (ulong)Marshal.ReadInt64(children, i * 8);
                    if (XFetchName(display, window, out var name) == 0 || name == IntPtr.Zero)
                    {
                        continue;
                    }

                    var found = Marshal.PtrToStringUTF8(name);
                    // Xlib allocated the name; freeing it before the comparison covers both the
                    // match and the skip.
                    XFree(name);
                    if (found != title)
                    {
                        continue;
                    }

                    const ulong AnyPropertyType = 0;
                    // Offset and length count 32-bit units, so up to 1,048,576 values are read; a
                    // 512 x 512 icon takes 262,146. A missing property still returns success but
                    // leaves data null, hence the second check.
                    if (XGetWindowProperty(display, window, iconAtom, 0, 1 << 20, false, AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0 || data == IntPtr.Zero)
                    {
                        return null;
                    }

                    try
                    {
                        // 32-bit items come as C longs.
                        Assert.Equal(32, format);
                        var values = new ulong[(int)items];
                        for (var v = 0; v < values.Length; v++)
                        {
                            values[v] = (ulong)Marshal.ReadInt64(data, v * 8);
                        }

                        return values;
                    }
                    finally
                    {
                        XFree(data);
                    }
                }
            }
            finally
            {
                // The list is null when the root has no children; the loop then runs zero times.
                if (children != IntPtr.Zero)
                {
                    XFree(children);
                }
            }

            return null;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern ulong XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [DllImport("libX11.so.6")]
    private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(
        IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type,
        out ulong actualType, out int format, out ulong items, out ulong bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")]
    private static extern int XFree(IntPtr data);
}

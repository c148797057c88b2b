using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Every press and release of the left mouse button as the window library reports it, counted between two reads.
/// Raylib keeps only the button's latest state, so a press whose release comes in the same pump of window events
/// (a touchpad's tap, or a click made faster than a frame) leaves no trace there; this hook sits in front of Raylib's
/// own button handler, counts the events and hands each one on. Where the window library's functions cannot be found
/// <see cref="Install"/> gives false and Raylib's state is all there is.
/// </summary>
internal static class GlfwMouseButtons
{
    private const string SetCallbackName = "glfwSetMouseButtonCallback";
    private const int LeftButton = 0;
    private const int PressAction = 1;
    private const int ReleaseAction = 0;

    private static readonly Lazy<SetButtonCallback?> s_setCallback = new(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);

    // Kept in a static field so the collector never frees the delegate the window library calls.
    private static readonly ButtonCallback s_callback = OnButton;
    private static ButtonCallback? s_previous;
    private static int s_presses;
    private static int s_releases;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    /// <summary>
    /// Puts the counter in front of Raylib's handler of the open window; false when the window library's functions
    /// were not found. Call on the window's thread right after the window opened; the counts start at zero.
    /// </summary>
    public static bool Install()
    {
        s_presses = 0;
        s_releases = 0;
        s_previous = null;
        var window = GetWindowHandle();
        if (window == IntPtr.Zero || s_setCallback.Value is not { } set)
        {
            return false;
        }

        var previous = set(window, Marshal.GetFunctionPointerForDelegate(s_callback));
        s_previous = previous == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
        return true;
    }

    /// <summary>The presses and releases of the left button since the last take, and starts counting afresh.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (s_presses, s_releases);
        s_presses = 0;
        s_releases = 0;
        return taken;
    }

    // Called by the window library inside a pump of window events, on the window's thread.
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            if (action == PressAction)
            {
                s_presses++;
            }
            else if (action == ReleaseAction)
            {
                s_releases++;
            }
        }

        s_previous?.Invoke(window, button, action, mods);
    }

    private static SetButtonCallback? Resolve() =>
        GlfwSymbols.Find(SetCallbackName) is { } address ? Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(address) : null;

    [DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "GetWindowHandle")]
    private static extern IntPtr GetWindowHandle();
}

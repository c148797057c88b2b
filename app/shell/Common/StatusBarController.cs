using Engine.Frame;

namespace TessaroApp.Shell.Common;

/// <summary>
/// Switches the window between full screen and not full screen through the phone's window-layout flags.
/// The desktop has no system bars: the requests are kept (the last one wins) and change nothing else.
/// </summary>
public static class StatusBarController
{
    /// <summary>Window-layout flag: dither.</summary>
    public const int FLAG_DITHER = 0x00001000;
    /// <summary>Window-layout flag: draws the system bar backgrounds.</summary>
    public const int FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS = unchecked((int)0x80000000);
    /// <summary>Window-layout flag: force not full screen.</summary>
    public const int FLAG_FORCE_NOT_FULLSCREEN = 0x00000800;
    /// <summary>Window-layout flag: full screen.</summary>
    public const int FLAG_FULLSCREEN = 0x00000400;
    /// <summary>Window-layout flag: hardware accelerated.</summary>
    public const int FLAG_HARDWARE_ACCELERATED = 0x01000000;
    /// <summary>Window-layout flag: ignore cheek presses.</summary>
    public const int FLAG_IGNORE_CHEEK_PRESSES = 0x00008000;
    /// <summary>Window-layout flag: keep the screen on.</summary>
    public const int FLAG_KEEP_SCREEN_ON = 0x00000080;
    /// <summary>Window-layout flag: layout attached in decor.</summary>
    public const int FLAG_LAYOUT_ATTACHED_IN_DECOR = 0x40000000;
    /// <summary>Window-layout flag: layout inset decor.</summary>
    public const int FLAG_LAYOUT_INSET_DECOR = 0x00010000;
    /// <summary>Window-layout flag: layout in overscan.</summary>
    public const int FLAG_LAYOUT_IN_OVERSCAN = 0x02000000;
    /// <summary>Window-layout flag: layout in screen.</summary>
    public const int FLAG_LAYOUT_IN_SCREEN = 0x00000100;
    /// <summary>Window-layout flag: layout without limits.</summary>
    public const int FLAG_LAYOUT_NO_LIMITS = 0x00000200;
    /// <summary>Window-layout flag: local focus mode.</summary>
    public const int FLAG_LOCAL_FOCUS_MODE = 0x10000000;
    /// <summary>Window-layout flag: not focusable.</summary>
    public const int FLAG_NOT_FOCUSABLE = 0x00000008;
    /// <summary>Window-layout flag: not touchable.</summary>
    public const int FLAG_NOT_TOUCHABLE = 0x00000010;
    /// <summary>Window-layout flag: not touch modal.</summary>
    public const int FLAG_NOT_TOUCH_MODAL = 0x00000020;
    /// <summary>Window-layout flag: scaled.</summary>
    public const int FLAG_SCALED = 0x00004000;
    /// <summary>Window-layout flag: secure.</summary>
    public const int FLAG_SECURE = 0x00002000;
    /// <summary>Window-layout flag: show wallpaper.</summary>
    public const int FLAG_SHOW_WALLPAPER = 0x00100000;

    /// <summary>The flags the last request clears.</summary>
    public static int clearStatusBarFlag;

    /// <summary>The flags the last request adds.</summary>
    public static int addStatusBarFlag;

    /// <summary>Leaves full screen.</summary>
    public static void Show() => ChangeFlags(FLAG_FULLSCREEN, FLAG_FORCE_NOT_FULLSCREEN);

    /// <summary>Enters full screen.</summary>
    public static void Hide() => ChangeFlags(FLAG_FORCE_NOT_FULLSCREEN, FLAG_FULLSCREEN);

    /// <summary>Nothing when either bar is to be shown; otherwise full screen and the flags of <see cref="Hide"/>.</summary>
    public static void SetStatus(bool isStatusbarShow, bool isNavigationbarShow)
    {
        if (isStatusbarShow || isNavigationbarShow)
        {
            return;
        }

        var screen = GameLoop.Current.Screen;
        if (!screen.FullScreen)
        {
            screen.FullScreen = true;
        }

        Hide();
    }

    private static void ChangeFlags(int clear, int add)
    {
        clearStatusBarFlag = clear;
        addStatusBarFlag = add;
    }
}

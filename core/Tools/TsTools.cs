namespace TessaroCore.Tools;

/// <summary>Small rules and formatters shared by several screens of the application.</summary>
public static partial class TsTools
{
    /// <summary>True in a debug build (the build flag TESSARO_DEBUG); fixed by the build, never changed at run time.</summary>
    public static bool IsDebug =>
#if TESSARO_DEBUG
        true;
#else
        false;
#endif

    /// <summary>Not <see cref="IsDebug"/>.</summary>
    public static bool IsRelease => !IsDebug;
}

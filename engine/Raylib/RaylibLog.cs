namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>Keeps the native library's informational chatter off the console.</summary>
internal static class RaylibLog
{
    private static bool s_configured;

    /// <summary>Shows only warnings and errors from the native side.</summary>
    internal static void Configure()
    {
        if (!s_configured)
        {
            s_configured = true;
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}

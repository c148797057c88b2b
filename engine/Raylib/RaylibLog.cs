using System.Runtime.InteropServices;

namespace Engine.Raylib;

using Raylib_cs;
using Rl = Raylib_cs.Raylib;

/// <summary>Keeps the native libraries' chatter off the console: the window library's own log and the sound system's.</summary>
internal static class RaylibLog
{
    /// <summary>The one line written when no sound device answers.</summary>
    internal const string SilentMessage = "No sound device answers: the game runs silent.";

    private static bool s_configured;

    // Kept for the process: the sound library holds on to the handler.
    private static AlsaErrorHandler? s_alsaHandler;

    // The sound library's error handler is printf-like; the extra arguments are never read, so the fixed ones suffice.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AlsaErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    /// <summary>Shows only warnings and errors from the native side.</summary>
    internal static void Configure()
    {
        if (!s_configured)
        {
            s_configured = true;
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    /// <summary>
    /// Opens the sound device without the sound system's own messages (on a machine without a sound card it prints
    /// dozens of lines on every start); when no device answers, writes <see cref="SilentMessage"/> to
    /// <paramref name="error"/> and returns false.
    /// </summary>
    internal static bool OpenAudioDevice(TextWriter error)
    {
        SilenceAlsa();
        Rl.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Rl.InitAudioDevice();
        }
        finally
        {
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (Rl.IsAudioDeviceReady())
        {
            return true;
        }

        error.WriteLine(SilentMessage);
        return false;
    }

    /// <summary>Gives the ALSA library a handler that drops its messages (once per process; nothing without ALSA).</summary>
    internal static void SilenceAlsa()
    {
        if (!OperatingSystem.IsLinux() || s_alsaHandler is not null)
        {
            return;
        }

        try
        {
            s_alsaHandler = static (_, _, _, _, _) => { };
            _ = snd_lib_error_set_handler(Marshal.GetFunctionPointerForDelegate(s_alsaHandler));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA library: nothing of it can print either.
        }
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}

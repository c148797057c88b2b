/*
 * Checks what reaches standard error when sound devices fail to open, first through ALSA directly
 * and then through the engine's own opening call. Native code writes to file descriptor 2 and
 * bypasses the managed Console, so CaptureStandardError redirects the descriptor itself through
 * libc. The test skips where the library is missing or a sound device works.
 */
using System.Runtime.InteropServices;
using Engine.Raylib;

namespace Engine.Tests.Window;

/// <summary>What the native libraries print on the process's standard error at start.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class QuietConsoleTests
{
    [SkippableFact]
    public void The_sound_system_prints_nothing_once_silenced_and_a_missing_device_is_one_line()
    {
        // The ALSA import is only bound when first called, so this check has to come before it.
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out _), "needs the ALSA library.");
        RaylibLog.SilenceAlsa();

        // A device name ALSA cannot know makes it complain on standard error, unless its messages are silenced.
        var printed = CaptureStandardError(() => Assert.NotEqual(0, snd_pcm_open(out _, "no-such-device-at-all", 0, 0)));
        Assert.Equal("", printed);

        Skip.If(Raylib_cs.Raylib.IsAudioDeviceReady(), "a sound device is open already.");
        var said = new StringWriter();
        // Two channels are kept apart: the engine's message goes to the writer, and native output
        // goes to the captured descriptor, which must stay empty.
        var native = CaptureStandardError(() =>
        {
            if (RaylibLog.OpenAudioDevice(said))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
            }
        });
        // An empty writer means the device opened, so there is no failure message to check.
        Skip.If(said.ToString().Length == 0, "this machine has a sound device.");
        Assert.Equal(RaylibLog.SilentMessage + Environment.NewLine, said.ToString());
        Assert.Equal("", native);
    }

    // Runs the action with file descriptor 2 pointed at a temporary file, and returns what was written there.
    private static string CaptureStandardError(Action action)
    {
        var path = Path.GetTempFileName();
        // Keeps a second handle on the real standard error, so it can be put back later.
        var saved = dup(2);
        // The temporary file already exists, so it can be opened without a create flag or a mode.
        var file = open(path, 1 /* O_WRONLY */);
        try
        {
            Assert.True(saved >= 0 && file >= 0 && dup2(file, 2) == 2);
            action();
        }
        finally
        {
            // Runs even when the action throws. Descriptor 2 is restored before the saved copy is
            // closed, since the copy is the only way back.
            dup2(saved, 2);
            close(file);
            close(saved);
        }

        var text = File.ReadAllText(path);
        File.Delete(path);
        return text;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int from, int to);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open(string path, int flags);

    [DllImport("libasound.so.2", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int snd_pcm_open(out IntPtr pcm, string name, int stream, int mode);
}

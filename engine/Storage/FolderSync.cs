using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the device, so a rename done in it survives a power loss. A rename is an
/// entry of the folder: the renamed file's own flush does not make it lasting. Unix only; elsewhere (and when
/// the folder cannot be opened) nothing happens, as the rename itself has already succeeded.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;

    /// <summary>Flushes <paramref name="folder"/>'s entries; returns whether the device confirmed it.</summary>
    public static bool Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        try
        {
            var descriptor = Open(folder, ReadOnly);
            if (descriptor < 0)
            {
                return false;
            }
            try
            {
                return FileSync(descriptor) == 0;
            }
            finally
            {
                _ = Close(descriptor);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}

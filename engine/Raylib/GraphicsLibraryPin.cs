using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Keeps the system's OpenGL libraries loaded for the rest of the process once a window has used them. Closing a
/// window lets the window library unload them; a later window may then find them mapped elsewhere while the
/// graphics layer still calls through function pointers of the first load, which crashes in native code.
/// </summary>
internal static class GraphicsLibraryPin
{
    private static readonly HashSet<string> s_pinned = new(StringComparer.Ordinal);

    // Names of the libraries a desktop OpenGL context maps: the vendor-neutral dispatch (libGL, libGLX,
    // libGLdispatch, libEGL, libOpenGL), Mesa's GLX and API tables, and the hardware or software driver (*_dri.so).
    private static readonly string[] s_nameParts =
        ["libGL.so", "libGLX", "libGLdispatch", "libEGL", "libOpenGL", "libglapi", "_dri.so", "libgallium"];

    /// <summary>How many library files are held so far.</summary>
    internal static int PinnedCount
    {
        get
        {
            lock (s_pinned)
            {
                return s_pinned.Count;
            }
        }
    }

    /// <summary>Takes one more reference to each OpenGL library mapped now; each is taken once per process.</summary>
    internal static void PinMappedLibraries()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string[] maps;
        try
        {
            maps = File.ReadAllLines("/proc/self/maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }

        foreach (string path in MappedGraphicsLibraries(maps))
        {
            lock (s_pinned)
            {
                if (s_pinned.Contains(path))
                {
                    continue;
                }

                // Never freed: the reference is what keeps the library mapped.
                if (NativeLibrary.TryLoad(path, out _))
                {
                    s_pinned.Add(path);
                }
            }
        }
    }

    /// <summary>The distinct OpenGL library files named in the lines of a process memory map.</summary>
    internal static IEnumerable<string> MappedGraphicsLibraries(IEnumerable<string> mapLines)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in mapLines)
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0)
            {
                continue;
            }

            string path = line[slash..].Trim();
            string name = Path.GetFileName(path);
            if (Array.Exists(s_nameParts, part => name.Contains(part, StringComparison.Ordinal)) && seen.Add(path))
            {
                yield return path;
            }
        }
    }
}

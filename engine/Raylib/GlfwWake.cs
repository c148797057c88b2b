using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The window library's "post an empty event" call, which ends a wait for window events from any thread. Raylib
/// links its windowing layer in without exporting it, so the function is found through the shared library's symbol
/// table and its load address; a library where that does not check out leaves <see cref="IsAvailable"/> false, and the
/// loop then paces itself without sleeping on events.
/// </summary>
internal static class GlfwWake
{
    private const string PostEmptyEventName = "glfwPostEmptyEvent";

    // An exported function beside it, to prove that the load address and the symbol table agree.
    private const string ExportedProbeName = "GetWindowHandle";

    private static readonly Lazy<PostEmptyEvent?> s_post = new(Resolve, LazyThreadSafetyMode.ExecutionAndPublication);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void PostEmptyEvent();

    /// <summary>Whether the wake call was found (resolved at the first ask, after the window library is loaded).</summary>
    public static bool IsAvailable => s_post.Value is not null;

    /// <summary>Ends the window library's present or next wait for events. Only while a window is open.</summary>
    public static void Post() => s_post.Value?.Invoke();

    /// <summary>The value of a function symbol named <paramref name="name"/> in an ELF64 little-endian file's symbol table, or null.</summary>
    internal static ulong? FindFunctionSymbol(ReadOnlySpan<byte> elf, string name)
    {
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return null;
        }

        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (sectionSize < 64 || sectionOffset <= 0 || sectionOffset + ((long)sectionSize * sectionCount) > elf.Length)
        {
            return null;
        }

        var wanted = System.Text.Encoding.ASCII.GetBytes(name);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = elf.Slice((int)(sectionOffset + ((long)i * sectionSize)), sectionSize);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= sectionCount || entrySize < 24 || offset + size > elf.Length)
            {
                return null;
            }

            var strings = elf.Slice((int)(sectionOffset + ((long)link * sectionSize)), sectionSize);
            var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > elf.Length)
            {
                return null;
            }

            var names = elf.Slice((int)stringsOffset, (int)stringsSize);
            for (long at = offset; at + entrySize <= offset + size; at += entrySize)
            {
                var symbol = elf.Slice((int)at, (int)entrySize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                const int FunctionType = 2;
                if ((symbol[4] & 0xF) != FunctionType || nameAt >= names.Length)
                {
                    continue;
                }

                var symbolName = names[nameAt..];
                var end = symbolName.IndexOf((byte)0);
                if (end == wanted.Length && symbolName[..end].SequenceEqual(wanted))
                {
                    return BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
        }

        return null;
    }

    private static PostEmptyEvent? Resolve()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var path = MappedLibraryPath("libraylib.so");
            if (path is null || !NativeLibrary.TryLoad(path, out var handle) || !NativeLibrary.TryGetExport(handle, ExportedProbeName, out var probe))
            {
                return null;
            }

            var elf = File.ReadAllBytes(path);
            if (FindFunctionSymbol(elf, ExportedProbeName) is not { } probeValue || FindFunctionSymbol(elf, PostEmptyEventName) is not { } postValue)
            {
                return null;
            }

            // Symbol values of a shared library are offsets from where it was loaded.
            var loadAddress = (ulong)probe - probeValue;
            return Marshal.GetDelegateForFunctionPointer<PostEmptyEvent>((IntPtr)(long)(loadAddress + postValue));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    private static string? MappedLibraryPath(string namePart)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && Path.GetFileName(line.AsSpan(slash).Trim()).StartsWith(namePart, StringComparison.Ordinal))
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }
}

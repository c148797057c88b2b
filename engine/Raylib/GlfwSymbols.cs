using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Functions of the window library that Raylib links in without exporting: found through the shared library's symbol
/// table and its load address, proved by an exported function beside them. Null where that does not check out.
/// </summary>
internal static class GlfwSymbols
{
    // An exported function of the same library, to prove that the load address and the symbol table agree.
    private const string ExportedProbeName = "GetWindowHandle";

    /// <summary>The address of the window library's function <paramref name="name"/> in this process, or null (after the window library is loaded).</summary>
    public static IntPtr? Find(string name)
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
            if (FindFunctionSymbol(elf, ExportedProbeName) is not { } probeValue || FindFunctionSymbol(elf, name) is not { } value)
            {
                return null;
            }

            // Symbol values of a shared library are offsets from where it was loaded.
            var loadAddress = (ulong)probe - probeValue;
            return (IntPtr)(long)(loadAddress + value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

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

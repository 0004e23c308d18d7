/*
 * Helps locate functions that a loaded library does not export. LoadedLibraryFile turns a live
 * address into the path of the file mapped there, and ElfSymbols reads named functions' values
 * from that file's symbol table. Those values are relative to the file, not callable addresses:
 * MouseButtonPresses takes an exported function's real address minus its table value as the bias,
 * then adds that to the value it wants. Neither class keeps state between calls.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Korvo.Engine.Hosting.Window;

/// <summary>Function addresses from the symbol table of a 64-bit little-endian ELF file (a Linux shared library).</summary>
internal static class ElfSymbols
{
    private const uint SHT_SYMTAB = 2;
    private const int STT_FUNC = 2;

    /// <summary>The table's values of the named functions that it holds; null when the file is not such an ELF file or has no table.</summary>
    public static Dictionary<string, ulong>? Read(string path, params string[] names)
    {
        var file = File.ReadAllBytes(path);
        ReadOnlySpan<byte> f = file;
        // The ELF64 header is 64 bytes, so this length check keeps the fixed-offset reads below in
        // range. Byte 4 is 2 for 64-bit and byte 5 is 1 for little-endian.
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        var sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        // Entries may be longer than the 64 bytes read here, so the loop steps by entrySize; 30
        // entries of 64 bytes need 1920 bytes from sectionTable on.
        if (entrySize < 64 || sectionTable + (ulong)(entrySize * count) > (ulong)f.Length) return null;
        for (var i = 0; i < count; i++)
        {
            var header = f.Slice((int)sectionTable + i * entrySize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SHT_SYMTAB) continue;
            var (symbols, symbolsSize) = (BinaryPrimitives.ReadUInt64LittleEndian(header[24..]), BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            // A symbol table's link field is the index of the section holding its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            if (link >= count || symbols + symbolsSize > (ulong)f.Length) return null;
            var strings = f.Slice((int)sectionTable + link * entrySize, 64);
            var (stringsAt, stringsSize) = (BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]), BinaryPrimitives.ReadUInt64LittleEndian(strings[32..]));
            if (stringsAt + stringsSize > (ulong)f.Length) return null;
            return find(f.Slice((int)symbols, (int)symbolsSize), f.Slice((int)stringsAt, (int)stringsSize), names);
        }
        return null;
    }

    private static Dictionary<string, ulong> find(ReadOnlySpan<byte> symbols, ReadOnlySpan<byte> strings, string[] names)
    {
        var wanted = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var encoded = Array.ConvertAll(names, n => Encoding.ASCII.GetBytes(n));
        for (var at = 0; at + 24 <= symbols.Length; at += 24)
        {
            var symbol = symbols.Slice(at, 24);
            // The low four bits are the symbol's type and the high four its binding: 0x12, a
            // global function, passes, while 0x11, a global data object, is skipped.
            if ((symbol[4] & 0xF) != STT_FUNC) continue;
            var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
            if (nameAt >= strings.Length) continue;
            var rest = strings[nameAt..];
            var end = rest.IndexOf((byte)0);
            var name = end < 0 ? rest : rest[..end];
            for (var k = 0; k < names.Length; k++)
            {
                if (!name.SequenceEqual(encoded[k])) continue;
                // A name given twice is not to be trusted.
                if (!wanted.TryAdd(names[k], BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]))) wanted.Remove(names[k]);
            }
        }
        // Names not found are simply absent, so callers must check the count or the key.
        return wanted;
    }
}

/// <summary>Which file a loaded piece of native code came from, by the process's own memory map.</summary>
internal static class LoadedLibraryFile
{
    public static string? PathOf(nint address)
    {
        if (!File.Exists("/proc/self/maps")) return null;
        var target = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            // A missing space gives -1, which this also rejects.
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
                continue;
            // The end is exclusive: "1000-2000" holds 0x1000 to 0x1FFF.
            if (target < start || target >= end) continue;
            // The columns before the path contain no slash; anonymous memory and entries such as
            // [heap] give null.
            var slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }
}

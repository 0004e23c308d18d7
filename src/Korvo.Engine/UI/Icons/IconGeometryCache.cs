using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Korvo.Engine.Storage;

namespace Korvo.Engine.UI.Icons;

/// <summary>
/// The triangles of icon designs, kept in the cache folder as one entry, so that a later start gives each design
/// its triangles instead of tessellating it again (every icon is tessellated once a run, at its first use).
/// <see cref="Load"/> gives the designs not built yet what the entry holds; <see cref="Keep"/> writes the entry
/// again when this run built designs the entry did not hold. The entry's stamp names the build of the engine's
/// code and of the callers' designs, so changed drawings are never read from an older entry.
/// </summary>
public sealed class IconGeometryCache
{
    private const string ENTRY = "icon-geometry";
    private readonly ComputedCache _cache;
    private readonly IReadOnlyList<IconDesign> _designs;
    private readonly string _stamp;
    private readonly HashSet<string> _held = new(StringComparer.Ordinal);

    /// <param name="designs">Every design the entry may hold; names must differ.</param>
    /// <param name="designsStamp">What the designs' drawings depend on besides the engine (the stamp of the app's own designs).</param>
    public IconGeometryCache(ComputedCache cache, IReadOnlyList<IconDesign> designs, string designsStamp)
    {
        _cache = cache;
        _designs = designs;
        _stamp = ComputedCache.Stamp(typeof(IconGeometryCache), 1, designsStamp);
    }

    /// <summary>True once <see cref="Load"/> ran.</summary>
    public bool Loaded { get; private set; }

    /// <summary>Designs given their triangles from the entry by the last <see cref="Load"/>.</summary>
    public int Adopted { get; private set; }

    /// <summary>Gives every design not built yet its triangles from the entry; how many it gave.</summary>
    public int Load()
    {
        Adopted = 0;
        Loaded = true;
        if (_cache.Read(ENTRY, _stamp) is not { } bytes) return 0;
        IconGeometry[] stored;
        // An entry that is no icons is written again by the next Keep.
        try { stored = decode(bytes); }
        catch (InvalidDataException) { return 0; }
        foreach (var geometry in stored)
        {
            _held.Add(geometry.Name);
            foreach (var design in _designs)
            {
                if (design.Name != geometry.Name) continue;
                if (design.Adopt(geometry)) Adopted++;
                break;
            }
        }
        return Adopted;
    }

    /// <summary>Writes the entry again, with every design built so far, when some of them are not in it yet.</summary>
    public void Keep()
    {
        var built = new List<IconGeometry>();
        var grown = false;
        foreach (var design in _designs)
        {
            if (design.BuiltGeometry is not { } geometry) continue;
            built.Add(geometry);
            if (!_held.Contains(design.Name)) grown = true;
        }
        if (!grown) return;
        _cache.Write(ENTRY, _stamp, encode(built));
        foreach (var geometry in built) _held.Add(geometry.Name);
    }

    private static byte[] encode(List<IconGeometry> geometries)
    {
        var size = 4;
        foreach (var g in geometries) size += 8 + Encoding.UTF8.GetByteCount(g.Name) + g.VertexCount * 8;
        var bytes = new byte[size];
        var at = 0;
        BinaryPrimitives.WriteInt32LittleEndian(bytes, geometries.Count);
        at += 4;
        foreach (var g in geometries)
        {
            var name = Encoding.UTF8.GetBytes(g.Name);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), name.Length);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), g.VertexCount);
            at += 8;
            name.CopyTo(bytes, at);
            at += name.Length;
            MemoryMarshal.AsBytes(g.Vertices).CopyTo(bytes.AsSpan(at));
            at += g.VertexCount * 8;
        }
        return bytes;
    }

    private static IconGeometry[] decode(ReadOnlySpan<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian) throw new InvalidDataException("Cached icons are read on little-endian machines only.");
        var count = readInt(bytes, 0);
        if (count is < 0 or > 10_000) throw new InvalidDataException("The icon count is impossible.");
        var result = new IconGeometry[count];
        var at = 4;
        for (var i = 0; i < count; i++)
        {
            var nameLength = readInt(bytes, at);
            var vertices = readInt(bytes, at + 4);
            at += 8;
            if (nameLength is <= 0 or > 256 || vertices < 0 || vertices % 3 != 0 || vertices > 1_000_000 || at + nameLength + vertices * 8L > bytes.Length)
                throw new InvalidDataException($"Icon {i} has impossible counts.");
            var name = Encoding.UTF8.GetString(bytes.Slice(at, nameLength));
            at += nameLength;
            var points = MemoryMarshal.Cast<byte, Vector2>(bytes.Slice(at, vertices * 8)).ToArray();
            at += vertices * 8;
            foreach (var p in points)
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) throw new InvalidDataException($"Icon '{name}' has a point that is not a number.");
            result[i] = new IconGeometry(name, points);
        }
        if (at != bytes.Length) throw new InvalidDataException("The icons are followed by other bytes.");
        return result;
    }

    private static int readInt(ReadOnlySpan<byte> bytes, int at) =>
        at + 4 <= bytes.Length ? BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]) : throw new InvalidDataException("The icons end too soon.");
}

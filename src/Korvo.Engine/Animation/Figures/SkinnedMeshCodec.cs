using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// A figure's skinned meshes (one per slot) as bytes and back, for the cache of generated bodies: per slot its
/// name, vertex and index counts, then positions, normals, texture coordinates, indices and joint weights as
/// they lie in memory (little-endian). Reading checks every count and joint, so bytes that are not such meshes
/// are refused with <see cref="InvalidDataException"/> and never become a mesh that draws garbage.
/// </summary>
public static class SkinnedMeshCodec
{
    public static byte[] Encode(IReadOnlyList<SkinnedMesh> slots)
    {
        var size = 4;
        var names = new byte[slots.Count][];
        for (var i = 0; i < slots.Count; i++)
        {
            var m = slots[i].Bind;
            names[i] = Encoding.UTF8.GetBytes(m.Name);
            size += 12 + names[i].Length + m.VertexCount * (12 + 12 + 8 + Marshal.SizeOf<BoneWeights>()) + m.Indices.Length * 2;
        }
        var bytes = new byte[size];
        var at = 0;
        writeInt(bytes, ref at, slots.Count);
        for (var i = 0; i < slots.Count; i++)
        {
            var m = slots[i].Bind;
            writeInt(bytes, ref at, names[i].Length);
            writeInt(bytes, ref at, m.VertexCount);
            writeInt(bytes, ref at, m.Indices.Length);
            put(bytes, ref at, names[i].AsSpan());
            put(bytes, ref at, MemoryMarshal.AsBytes(m.Positions.AsSpan()));
            put(bytes, ref at, MemoryMarshal.AsBytes(m.Normals.AsSpan()));
            put(bytes, ref at, MemoryMarshal.AsBytes(m.Uvs.AsSpan()));
            put(bytes, ref at, MemoryMarshal.AsBytes(m.Indices.AsSpan()));
            put(bytes, ref at, MemoryMarshal.AsBytes(slots[i].Weights.AsSpan()));
        }
        return bytes;
    }

    /// <param name="bytes">What <see cref="Encode"/> made.</param>
    /// <param name="slotCount">The slots a figure has.</param>
    /// <param name="jointCount">The joints of the skeleton the weights refer to.</param>
    public static SkinnedMesh[] Decode(ReadOnlySpan<byte> bytes, int slotCount, int jointCount)
    {
        if (!BitConverter.IsLittleEndian) throw new InvalidDataException("Cached meshes are read on little-endian machines only.");
        var at = 0;
        if (readInt(bytes, ref at) != slotCount) throw new InvalidDataException($"The meshes are not {slotCount} slots.");
        var result = new SkinnedMesh[slotCount];
        for (var s = 0; s < slotCount; s++)
        {
            var nameLength = readInt(bytes, ref at);
            var vertices = readInt(bytes, ref at);
            var indices = readInt(bytes, ref at);
            if (nameLength is < 0 or > 256 || vertices is <= 0 or > MeshData.MaxVertices || indices <= 0 || indices % 3 != 0 || indices > 3 * 1_000_000)
                throw new InvalidDataException($"Slot {s} has impossible counts.");
            var name = Encoding.UTF8.GetString(take(bytes, ref at, nameLength));
            var positions = MemoryMarshal.Cast<byte, Vector3>(take(bytes, ref at, vertices * 12)).ToArray();
            var normals = MemoryMarshal.Cast<byte, Vector3>(take(bytes, ref at, vertices * 12)).ToArray();
            var uvs = MemoryMarshal.Cast<byte, Vector2>(take(bytes, ref at, vertices * 8)).ToArray();
            var index = MemoryMarshal.Cast<byte, ushort>(take(bytes, ref at, indices * 2)).ToArray();
            var weights = MemoryMarshal.Cast<byte, BoneWeights>(take(bytes, ref at, vertices * Marshal.SizeOf<BoneWeights>())).ToArray();
            foreach (ref readonly var w in weights.AsSpan())
            {
                if (!joint(w.Joint0, w.Weight0, jointCount) || !joint(w.Joint1, w.Weight1, jointCount) || !joint(w.Joint2, w.Weight2, jointCount)
                    || !joint(w.Joint3, w.Weight3, jointCount))
                    throw new InvalidDataException($"Slot {s} has a weight on a joint the skeleton does not have.");
            }
            // The mesh checks its own indices against the vertex count.
            try { result[s] = new SkinnedMesh(new MeshData(name, positions, normals, uvs, index), weights); }
            catch (ArgumentException e) { throw new InvalidDataException(e.Message, e); }
        }
        if (at != bytes.Length) throw new InvalidDataException("The meshes are followed by other bytes.");
        return result;
    }

    private static bool joint(int index, float weight, int jointCount) => index >= 0 && index < jointCount && float.IsFinite(weight);

    private static void writeInt(byte[] bytes, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        at += 4;
    }

    private static void put(byte[] bytes, ref int at, ReadOnlySpan<byte> part)
    {
        part.CopyTo(bytes.AsSpan(at));
        at += part.Length;
    }

    private static int readInt(ReadOnlySpan<byte> bytes, ref int at) => BinaryPrimitives.ReadInt32LittleEndian(take(bytes, ref at, 4));

    private static ReadOnlySpan<byte> take(ReadOnlySpan<byte> bytes, ref int at, int count)
    {
        if (count < 0 || at + count > bytes.Length) throw new InvalidDataException("The meshes end too soon.");
        var part = bytes.Slice(at, count);
        at += count;
        return part;
    }
}

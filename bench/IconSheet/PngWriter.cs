/*
 * Turns a packed RGB buffer into a PNG file. Write checks the buffer size, then emits the
 * signature and the IHDR, IDAT and IEND chunks in the order the format demands. Each chunk goes
 * through writeChunk, whose checksum comes from crc32 and the table built once for the class.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace IconSheet;

/// <summary>Writes 8-bit RGB images as PNG: one zlib-compressed data chunk, no filtering.</summary>
internal static class PngWriter
{
    private static readonly uint[] _crcTable = buildCrcTable();

    public static void Write(string path, int width, int height, byte[] rgb)
    {
        if (rgb.Length != width * height * 3) throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgb));
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 2; // colour type: RGB
        writeChunk(file, "IHDR", header);

        using var compressed = new MemoryStream();
        // Disposed before ToArray is called, because closing the stream writes the last compressed
        // bytes and the zlib checksum; without that the IDAT data would be cut short.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var stride = width * 3;
            for (var y = 0; y < height; y++)
            {
                zlib.WriteByte(0); // filter type: none
                zlib.Write(rgb, y * stride, stride);
            }
        }
        writeChunk(file, "IDAT", compressed.ToArray());
        writeChunk(file, "IEND", []);
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers type and data, so the CRC runs
    /// on from one array to the next and is inverted only at the end.
    /// </summary>
    private static void writeChunk(Stream stream, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        stream.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        stream.Write(typeBytes);
        stream.Write(data);
        var crc = crc32(typeBytes, 0xFFFFFFFFu);
        crc = crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        stream.Write(word);
    }

    private static uint crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = _crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is its index put through eight shift steps of the reflected CRC-32 polynomial.
    /// Index 128 shifts down to 1 in seven steps, and the eighth makes it 0xEDB88320.
    /// </summary>
    private static uint[] buildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}

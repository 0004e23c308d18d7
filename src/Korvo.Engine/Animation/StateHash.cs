using System.Text;

namespace Korvo.Engine.Animation;

/// <summary>The animator's name-to-number function: CRC-32 (IEEE) of the name's UTF-8 bytes, as a signed 32-bit number.</summary>
public static class StateHash
{
    private static readonly uint[] Table = buildTable();

    /// <summary>The prefix of a state's full path on layer 0.</summary>
    public const string BaseLayer = "Base Layer.";

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Span<byte> buffer = name.Length <= 128 ? stackalloc byte[Encoding.UTF8.GetMaxByteCount(name.Length)] : new byte[Encoding.UTF8.GetMaxByteCount(name.Length)];
        var count = Encoding.UTF8.GetBytes(name, buffer);
        var crc = 0xFFFFFFFFu;
        for (var i = 0; i < count; i++) crc = Table[(crc ^ buffer[i]) & 0xFF] ^ (crc >> 8);
        return unchecked((int)~crc);
    }

    private static uint[] buildTable()
    {
        var table = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        return table;
    }
}

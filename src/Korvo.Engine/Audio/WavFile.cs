/*
 * Turns the bytes of a WAVE file into a mono AudioClip. Load reads the whole file into memory and
 * hands it to Parse, which walks the chunks in file order, remembers the layout given by the
 * format chunk and returns at the first data chunk. The samples method then averages the channels
 * of each frame into one float.
 */
using System.Buffers.Binary;

namespace Korvo.Engine.Audio;

/// <summary>Reads RIFF WAVE files of 8- or 16-bit PCM (any channel count, mixed down to mono) into clips.</summary>
public static class WavFile
{
    public static AudioClip Load(string path, string? name = null) => Parse(File.ReadAllBytes(path), name ?? Path.GetFileNameWithoutExtension(path));

    /// <exception cref="InvalidDataException">Not a PCM WAVE file this reader understands.</exception>
    public static AudioClip Parse(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{name}: not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice(at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(at + 4, 4));
            var body = at + 8;
            // Some writers leave a streamed file's sizes unset; the data then runs to the end.
            if (size < 0 || body + size > bytes.Length) size = bytes.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException($"{name}: short format chunk");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body, 2));
                if (format != 1) throw new InvalidDataException($"{name}: only PCM is read (format {format})");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(bytes.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException($"{name}: data before the format chunk");
                return new AudioClip(name, samples(bytes.Slice(body, size), channels, bits, name), rate);
            }
            // Chunks are padded to an even length and the pad byte is not counted in size, so a
            // 5-byte chunk moves on by 6; without this the next id would be read one byte off.
            at = body + size + (size & 1);
        }
        throw new InvalidDataException($"{name}: no data chunk");
    }

    private static float[] samples(ReadOnlySpan<byte> data, int channels, int bits, string name)
    {
        if (bits is not (8 or 16) || channels < 1) throw new InvalidDataException($"{name}: {bits}-bit audio with {channels} channels is not read");
        var frameBytes = bits / 8 * channels;
        // Integer division drops a trailing partial frame: 10 bytes of 16-bit stereo give 2 frames
        // of 4 bytes.
        var frames = data.Length / frameBytes;
        var result = new float[frames];
        for (var f = 0; f < frames; f++)
        {
            var sum = 0f;
            for (var c = 0; c < channels; c++)
            {
                var o = f * frameBytes + c * (bits / 8);
                // 16-bit samples are signed, while 8-bit ones are unsigned with silence at 128, so
                // byte 0 gives -1 and byte 255 gives 127/128.
                sum += bits == 16 ? BinaryPrimitives.ReadInt16LittleEndian(data.Slice(o, 2)) / 32768f : (data[o] - 128) / 128f;
            }
            // Dividing by the channel count keeps the mix within -1 to 1.
            result[f] = sum / channels;
        }
        return result;
    }
}

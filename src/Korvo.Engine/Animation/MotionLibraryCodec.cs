/*
 * Turns a motion library into one flat run of bytes and back, and makes the stamp that ties such
 * bytes to their inputs. Encode and Decode walk the same fields in the same order: rig counts,
 * entry state, figures, then the clips with their tracks. Nothing in the bytes names a field, so
 * each write helper and its read partner must change together. The class keeps no state; the
 * reader or writer handed from helper to helper carries the position.
 */
using System.IO.Hashing;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Animation;

/// <summary>
/// A checked library as bytes for the cache folder, and back: every clip with its keys, its parts and its source,
/// the figures' own states and the entry state. Reading a library this way skips parsing the motion files and
/// building their clips, which a start would otherwise do the same every time.
/// </summary>
internal static class MotionLibraryCodec
{
    /// <summary>
    /// Reaches the cache through Stamp alone: Encode does not write it, so the bytes cannot tell
    /// one layout from another. Raise it with any change to what the write helpers put out.
    /// </summary>
    private const int VERSION = 3;

    public const string ENTRY = "motion-library";

    /// <summary>
    /// The stamp of a library made from these files: their names and texts, byte for byte, and the rig's shape. A file
    /// changed in any way (a damaged one too) gives another stamp, so its library is built, and checked, again.
    /// </summary>
    public static string Stamp(IReadOnlyList<(string Path, string Text)> files, EffectorSet rig)
    {
        var hash = new XxHash64();
        Span<byte> length = stackalloc byte[4];
        foreach (var (path, text) in files)
        {
            // Only the file name counts, so moving the folder leaves the stamp as it was. The
            // order of the files matters, since one hash runs through them all.
            append(hash, Path.GetFileName(path), length);
            append(hash, text, length);
        }
        // The rig enters by the same two counts that Decode compares. The byte order is included
        // because tracks are stored as the machine holds them in memory.
        var inputs = $"{Convert.ToHexString(hash.GetCurrentHash())}|{rig.Skeleton.Count}|{rig.Count}|{(BitConverter.IsLittleEndian ? "le" : "be")}";
        return ComputedCache.Stamp(typeof(MotionLibraryCodec), VERSION, inputs);

        static void append(XxHash64 hash, string text, Span<byte> length)
        {
            // The length ahead of each text marks its border: without it "ab" then "c" would hash
            // like "a" then "bc". It counts UTF-16 units, so a length of 3 precedes 6 bytes.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, text.Length);
            hash.Append(length);
            hash.Append(MemoryMarshal.AsBytes(text.AsSpan()));
        }
    }

    public static byte[] Encode(MotionLibrary library)
    {
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var rig = library.Rig;
            w.Write(rig.Skeleton.Count);
            w.Write(rig.Count);
            writeText(w, library.EntryState);
            w.Write(library.Figures.Count);
            foreach (var (state, clip) in library.Figures)
            {
                w.Write(state);
                w.Write(clip);
            }
            w.Write(library.Count);
            foreach (var name in library.ClipNames) writeClip(w, library[name]);
        }
        return stream.ToArray();
    }

    /// <exception cref="InvalidDataException">The bytes are not a library of this rig.</exception>
    public static MotionLibrary Decode(byte[] bytes, EffectorSet rig)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, writable: false), System.Text.Encoding.UTF8);
            if (r.ReadInt32() != rig.Skeleton.Count || r.ReadInt32() != rig.Count) throw new InvalidDataException("made for another rig");
            var entry = readText(r);
            var figureCount = count(r);
            var figures = new Dictionary<string, string>(figureCount, StringComparer.Ordinal);
            // The index is evaluated before the right-hand side, so the state is read first and
            // the clip second, as Encode wrote them. A state met twice keeps its last clip.
            for (var i = 0; i < figureCount; i++) figures[r.ReadString()] = r.ReadString();
            var clipCount = count(r);
            var clips = new Dictionary<string, MotionClip>(clipCount, StringComparer.Ordinal);
            for (var i = 0; i < clipCount; i++)
            {
                var clip = readClip(r, rig);
                clips[clip.Name] = clip;
            }
            if (r.BaseStream.Position != r.BaseStream.Length) throw new InvalidDataException("bytes left after the last clip");
            return new MotionLibrary(rig, clips, figures, entry);
        }
        catch (Exception e) when (e is EndOfStreamException or ArgumentException or FormatException)
        {
            // Short input gives EndOfStreamException, a malformed string length FormatException,
            // and a constructor refusing its values ArgumentException. An InvalidDataException
            // thrown above passes the filter unchanged.
            throw new InvalidDataException($"not a motion library ({e.Message})", e);
        }
    }

    private static int count(BinaryReader r)
    {
        // The limit holds because each counted item, a string or a clip, takes at least one byte.
        // With 500 bytes left, a count of 2,000,000 is refused before an array or dictionary is
        // sized by it.
        var n = r.ReadInt32();
        // No count is larger than the bytes left to hold it.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    private static void writeClip(BinaryWriter w, MotionClip clip)
    {
        w.Write(clip.Name);
        w.Write(clip.Length);
        w.Write((int)clip.Interpolation);
        writeText(w, clip.Source);
        // The flag keeps a clip without parts (null) apart from one with an empty list.
        w.Write(clip.SequenceParts is not null);
        if (clip.SequenceParts is { } parts)
        {
            w.Write(parts.Count);
            foreach (var part in parts) w.Write(part);
        }
        // No number of joints or effectors is written: readClip takes both from the clip it makes
        // for the rig.
        for (var j = 0; j < clip.Rotations.Length; j++)
        {
            write(w, clip.Rotations[j]);
            write(w, clip.Offsets[j]);
        }
        foreach (var e in clip.Effectors)
        {
            write(w, e.Target);
            write(w, e.RootTarget);
            write(w, e.RootWeight);
            write(w, e.Pole);
            write(w, e.Rotation);
            write(w, e.RotationWeight);
        }
    }

    private static MotionClip readClip(BinaryReader r, EffectorSet rig)
    {
        var name = r.ReadString();
        var length = r.ReadSingle();
        var interpolation = (Interpolation)r.ReadInt32();
        if (!Enum.IsDefined(interpolation)) throw new InvalidDataException($"interpolation {(int)interpolation}");
        var source = readText(r);
        string[]? parts = null;
        if (r.ReadBoolean())
        {
            parts = new string[count(r)];
            for (var i = 0; i < parts.Length; i++) parts[i] = r.ReadString();
        }
        var clip = new MotionClip(name, length, rig, interpolation, source) { SequenceParts = parts };
        for (var j = 0; j < clip.Rotations.Length; j++)
        {
            clip.Rotations[j] = readRotations(r);
            clip.Offsets[j] = readVectors(r);
        }
        foreach (var e in clip.Effectors)
        {
            e.Target = readVectors(r);
            e.RootTarget = readVectors(r);
            e.RootWeight = readFloats(r);
            e.Pole = readVectors(r);
            e.Rotation = readRotations(r);
            e.RotationWeight = readFloats(r);
        }
        return clip;
    }

    private static void writeText(BinaryWriter w, string? text)
    {
        w.Write(text is not null);
        if (text is not null) w.Write(text);
    }

    private static string? readText(BinaryReader r) => r.ReadBoolean() ? r.ReadString() : null;

    /// <summary>Keys and slopes as their bytes in memory, a whole array at a time (the entry is read on the machine that wrote it).</summary>
    private static void writeArray<T>(BinaryWriter w, T[] values) where T : unmanaged
    {
        w.Write(values.Length);
        // A rotation track with 10 keys takes 373 bytes: 1 for its flag, 4 + 40 for times, 4 + 160
        // for values and 4 + 160 for slopes.
        w.Write(MemoryMarshal.AsBytes(values.AsSpan()));
    }

    private static T[] readArray<T>(BinaryReader r, int length) where T : unmanaged
    {
        if (r.ReadInt32() != length) throw new InvalidDataException("a track whose keys and values differ in number");
        var values = new T[length];
        // Goes past the BinaryReader to its stream, which works because the reader takes no bytes
        // ahead of what it returns. Too few bytes throw EndOfStreamException, which Decode
        // converts.
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }

    private static float[] readTimes(BinaryReader r)
    {
        // The check below compares the count with bytes, not floats: with 100 bytes left a count
        // of 50 passes, and ReadExactly then fails because it needs 200.
        var n = r.ReadInt32();
        // No count is larger than the bytes left to hold it.
        if (n < 0 || n > r.BaseStream.Length - r.BaseStream.Position) throw new InvalidDataException($"a count of {n}");
        var times = new float[n];
        r.BaseStream.ReadExactly(MemoryMarshal.AsBytes(times.AsSpan()));
        return times;
    }

    private static void write(BinaryWriter w, RotationTrack? track)
    {
        w.Write(track is not null);
        if (track is null) return;
        writeArray(w, track.Times);
        writeArray(w, track.Values);
        writeArray(w, track.Slopes);
    }

    private static RotationTrack? readRotations(BinaryReader r)
    {
        if (!r.ReadBoolean()) return null;
        var times = readTimes(r);
        // Arguments are evaluated left to right, so values are read before slopes. This
        // constructor keeps both as given, where the two-argument one would normalise the keys and
        // work out the slopes again.
        return new RotationTrack(times, readArray<Quaternion>(r, times.Length), readArray<Vector4>(r, times.Length));
    }

    private static void write(BinaryWriter w, Vector3Track? track)
    {
        w.Write(track is not null);
        if (track is null) return;
        writeArray(w, track.Times);
        writeArray(w, track.Values);
        writeArray(w, track.Slopes);
    }

    private static Vector3Track? readVectors(BinaryReader r)
    {
        if (!r.ReadBoolean()) return null;
        var times = readTimes(r);
        return new Vector3Track(times, readArray<Vector3>(r, times.Length), readArray<Vector3>(r, times.Length));
    }

    private static void write(BinaryWriter w, FloatTrack? track)
    {
        w.Write(track is not null);
        if (track is null) return;
        writeArray(w, track.Times);
        writeArray(w, track.Values);
        writeArray(w, track.Slopes);
    }

    private static FloatTrack? readFloats(BinaryReader r)
    {
        if (!r.ReadBoolean()) return null;
        var times = readTimes(r);
        // Times, values and slopes are all floats of one length here, so only their order tells
        // them apart.
        return new FloatTrack(times, readArray<float>(r, times.Length), readArray<float>(r, times.Length));
    }
}

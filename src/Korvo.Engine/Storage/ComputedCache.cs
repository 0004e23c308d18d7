using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Korvo.Engine.Storage;

/// <summary>
/// Results that come out the same at every start (painted pictures, generated meshes), kept as files in the
/// cache folder so that a later start reads them instead of computing them again.
/// <para>
/// One file per entry: a magic word and this format's version, the stamp of what produced it (the producer's
/// own version, its inputs and the build of its code), the payload's length, the payload and the payload's
/// 64-bit XxHash, which finds damage (a file that whoever can write the folder could forge anyway needs no
/// cryptographic hash, and the start then loads no cryptography library). XxHash64 rather than the 128-bit
/// kind: the library's compiled image holds its code, while the 128-bit kind's vector code is compiled at run
/// time, on the main thread at the start's first read, and runs unoptimised through the first megabytes. A file that is not exactly that (another stamp, cut short, longer, damaged, unreadable) is a miss:
/// the caller computes the result again and the file is replaced. A file is written under a temporary name and
/// then moved over the old one, so a start that stops half-way through a write leaves the old entry or none,
/// never half of one. The cache is never needed: when its folder cannot be written the results are computed
/// at every start, as without it.
/// </para>
/// </summary>
public sealed class ComputedCache
{
    /// <summary>This file format's version: a change of layout makes every older file a miss.</summary>
    public const int FORMAT_VERSION = 3;

    private const string FILE_EXTENSION = ".bin";
    private static ReadOnlySpan<byte> Magic => "KVCACHE\0"u8;
    private const int HASH_BYTES = 8;
    private const int MAX_STAMP_BYTES = 4096;

    private readonly Action<string>? _problem;

    /// <param name="folder">The folder of the files (made on the first write).</param>
    /// <param name="problem">Told why a file was not used or not written (for the log); the cache goes on without it.</param>
    public ComputedCache(string folder, Action<string>? problem = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
        _problem = problem;
    }

    public string Folder { get; }

    /// <summary>Entries read from their file (each read that found a usable one).</summary>
    public int Hits { get; private set; }

    /// <summary>Reads that found no usable file (the caller computes the entry).</summary>
    public int Misses { get; private set; }

    /// <summary>
    /// A stamp for a producer: its name and own version, its inputs, and the build of the assembly that holds
    /// its code, so that a new build of that code never reads what an older one made.
    /// </summary>
    public static string Stamp(Type producer, int version, string inputs) =>
        $"{producer.FullName}/{version}/{inputs}/{producer.Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>The entry's payload, or null when there is no usable file.</summary>
    public byte[]? Read(string name, string stamp)
    {
        var path = PathOf(name);
        try
        {
            using var file = openForRead(path);
            if (file is null || !readHeader(file, path, stamp, out var length)) return miss<byte[]>();
            var payload = new byte[length];
            if (!readPayload(file, path, payload)) return miss<byte[]>();
            Hits++;
            return payload;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problem?.Invoke($"The cache file \"{path}\" cannot be read ({e.Message}); it is made again.");
            return miss<byte[]>();
        }
    }

    /// <summary>Fills <paramref name="payload"/> from the entry's file; false (and nothing trusted) unless the file holds exactly that many bytes.</summary>
    public bool TryRead(string name, string stamp, Span<byte> payload)
    {
        var path = PathOf(name);
        try
        {
            using var file = openForRead(path);
            if (file is null || !readHeader(file, path, stamp, out var length)) return miss<bool>();
            if (length != payload.Length)
            {
                refuse(path, $"holds {length} bytes, not {payload.Length}");
                return miss<bool>();
            }
            if (!readPayload(file, path, payload)) return miss<bool>();
            Hits++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problem?.Invoke($"The cache file \"{path}\" cannot be read ({e.Message}); it is made again.");
            return miss<bool>();
        }
    }

    /// <summary>Keeps <paramref name="payload"/> as the entry; a folder that cannot be written is told to the problem sink, not thrown.</summary>
    public void Write(string name, string stamp, ReadOnlySpan<byte> payload)
    {
        var path = PathOf(name);
        var temporary = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            var stampBytes = Encoding.UTF8.GetBytes(stamp);
            Span<byte> header = stackalloc byte[Magic.Length + 4 + 4];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[Magic.Length..], FORMAT_VERSION);
            BinaryPrimitives.WriteInt32LittleEndian(header[(Magic.Length + 4)..], stampBytes.Length);
            Span<byte> length = stackalloc byte[8];
            BinaryPrimitives.WriteInt64LittleEndian(length, payload.Length);
            Span<byte> hash = stackalloc byte[HASH_BYTES];
            XxHash64.Hash(payload, hash);
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(stampBytes);
                file.Write(length);
                file.Write(payload);
                file.Write(hash);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _problem?.Invoke($"The cache file \"{path}\" cannot be written ({e.Message}); it is computed again at the next start.");
            try { File.Delete(temporary); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The entry's payload from its file, or computed by <paramref name="compute"/> and kept.</summary>
    public byte[] GetOrCompute(string name, string stamp, Func<byte[]> compute) => GetOrCompute(name, stamp, compute, static b => b, static b => b);

    /// <summary>
    /// The entry from its file through <paramref name="decode"/>, or computed by <paramref name="compute"/> and kept through
    /// <paramref name="encode"/>. A decoder that refuses the bytes (<see cref="InvalidDataException"/>) makes it a miss.
    /// </summary>
    public T GetOrCompute<T>(string name, string stamp, Func<T> compute, Func<T, byte[]> encode, Func<byte[], T> decode)
    {
        if (Read(name, stamp) is { } cached)
        {
            try { return decode(cached); }
            catch (InvalidDataException e)
            {
                _problem?.Invoke($"The cache file \"{PathOf(name)}\" holds no usable entry ({e.Message}); it is made again.");
                // Read counted it a hit: it was not one.
                Hits--;
                Misses++;
            }
        }
        var made = compute();
        Write(name, stamp, encode(made));
        return made;
    }

    /// <summary>A file name part from any text: what a name may not hold becomes '_'.</summary>
    public static string NamePart(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (!(char.IsAsciiLetterOrDigit(chars[i]) || chars[i] is '-' or '_')) chars[i] = '_';
        return chars.Length == 0 ? "_" : new string(chars);
    }

    /// <summary>Fills <paramref name="payload"/> from the entry's file, or by <paramref name="compute"/> and keeps it.</summary>
    public void Fill(string name, string stamp, Span<byte> payload, SpanAction compute)
    {
        if (TryRead(name, stamp, payload)) return;
        compute(payload);
        Write(name, stamp, payload);
    }

    public delegate void SpanAction(Span<byte> payload);

    /// <summary>The entry's file. Names are the app's own: letters, digits, '-', '_' and '.', so that none reaches outside the folder.</summary>
    public string PathOf(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                throw new ArgumentException($"The cache entry name '{name}' may hold only letters, digits, '-', '_' and '.'.", nameof(name));
        if (name.StartsWith('.')) throw new ArgumentException($"The cache entry name '{name}' may not start with '.'.", nameof(name));
        return Path.Combine(Folder, name + FILE_EXTENSION);
    }

    private static FileStream? openForRead(string path)
    {
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan); }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>True, with the payload's length, when the header is this format's with this stamp; false (a damaged one told) otherwise.</summary>
    private bool readHeader(FileStream file, string path, string stamp, out long payload)
    {
        payload = 0;
        Span<byte> header = stackalloc byte[Magic.Length + 4 + 4];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) != header.Length) return refuse(path, "is cut short");
        if (!header[..Magic.Length].SequenceEqual(Magic)) return refuse(path, "is not a cache file");
        // Another format or stamp is the normal end of an older build's entry: nothing to tell.
        if (BinaryPrimitives.ReadInt32LittleEndian(header[Magic.Length..]) != FORMAT_VERSION) return false;
        var stampLength = BinaryPrimitives.ReadInt32LittleEndian(header[(Magic.Length + 4)..]);
        var expected = Encoding.UTF8.GetBytes(stamp);
        // A wild length is damage; another length is another stamp's.
        if (stampLength is < 0 or > MAX_STAMP_BYTES) return refuse(path, "has a wrong length");
        if (stampLength != expected.Length) return false;
        var found = new byte[stampLength];
        if (file.ReadAtLeast(found, stampLength, throwOnEndOfStream: false) != stampLength) return refuse(path, "is cut short");
        if (!found.AsSpan().SequenceEqual(expected)) return false;
        Span<byte> length = stackalloc byte[8];
        if (file.ReadAtLeast(length, 8, throwOnEndOfStream: false) != 8) return refuse(path, "is cut short");
        payload = BinaryPrimitives.ReadInt64LittleEndian(length);
        // Exactly the payload and its hash must follow.
        if (payload < 0 || payload > Array.MaxLength || file.Length - file.Position != payload + HASH_BYTES)
            return refuse(path, "has a wrong length");
        return true;
    }

    private bool readPayload(FileStream file, string path, Span<byte> payload)
    {
        Span<byte> stored = stackalloc byte[HASH_BYTES];
        if (file.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) != payload.Length
            || file.ReadAtLeast(stored, HASH_BYTES, throwOnEndOfStream: false) != HASH_BYTES) return refuse(path, "is cut short");
        Span<byte> actual = stackalloc byte[HASH_BYTES];
        XxHash64.Hash(payload, actual);
        return actual.SequenceEqual(stored) || refuse(path, "is damaged");
    }

    private T? miss<T>()
    {
        Misses++;
        return default;
    }

    private bool refuse(string path, string why)
    {
        _problem?.Invoke($"The cache file \"{path}\" {why}; it is made again.");
        return false;
    }
}

/*
 * Checks a file cache that stores computed bytes under a name, together with a stamp describing
 * what they were made from. A new cache object over the same folder plays the part of a later
 * program start, so a hit there must come from disk. Counters on the cache, the _computed field
 * and the list of problems together tell a hit, a quiet miss and a reported miss apart. The tests
 * damage, age or block the files and expect the result to be computed again.
 */
using Korvo.Engine.Storage;
using Korvo.Testing;

namespace Korvo.Engine.Tests.Storage;

/// <summary>Computed results kept in the cache folder: read back as made, and never trusted when the file is not exactly what was written.</summary>
public sealed class ComputedCacheTests : IDisposable
{
    private const string NAME = "entry";
    private const string STAMP = "producer/1/inputs";
    private readonly TempFolder _folder = new();
    private readonly List<string> _problems = [];
    /// <summary>
    /// Counts calls to compute across the cache objects of one test, while Hits and Misses belong
    /// to a single cache object.
    /// </summary>
    private int _computed;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Builds a new object over the same folder, so nothing held in memory by an earlier one can
    /// help it.
    /// </summary>
    private ComputedCache cache() => new(Path.Combine(_folder.Path, "computed"), _problems.Add);

    private static byte[] payload(int length = 5000)
    {
        var bytes = new byte[length];
        // The fixed seed gives the same bytes on each call, so a result can be compared with a
        // fresh payload() instead of a saved copy.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    private byte[] compute()
    {
        _computed++;
        return payload();
    }

    [Fact]
    public void ALaterStartReadsWhatTheFirstComputedWithoutComputingIt()
    {
        var first = cache();
        Assert.Equal(payload(), first.GetOrCompute(NAME, STAMP, compute));
        Assert.Equal((0, 1, 1), (first.Hits, first.Misses, _computed));

        var later = cache();
        Assert.Equal(payload(), later.GetOrCompute(NAME, STAMP, compute));
        // One hit, no miss, and _computed still at 1 from the first cache: the bytes were read
        // from the file.
        Assert.Equal((1, 0, 1), (later.Hits, later.Misses, _computed));
        Assert.Empty(_problems);
        // Only the entry is left in the folder: the temporary file of the write was moved into place.
        Assert.Equal([NAME + ".bin"], Directory.GetFiles(later.Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// The offsets follow the file's layout: 8 bytes of magic word, 8 more up to the stamp, the
    /// stamp, the payload's length, the payload and the hash. The stamp has 17 characters, so the
    /// payload's length starts at byte 8 + 8 + 17 = 33. Byte 15 is the last one before the stamp
    /// and the top byte of its length, so flipping it gives a huge number.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "a payload byte flipped", f => flip(f, f.Length / 2) },
        { "the hash's last byte flipped", f => flip(f, f.Length - 1) },
        { "the magic word changed", f => flip(f, 0) },
        { "the payload's length changed", f => flip(f, 8 + 8 + STAMP.Length) },
        { "the stamp's length made huge", f => flip(f, 15) },
        { "cut off inside the payload", f => f[..(f.Length / 2)] },
        { "cut off inside the hash", f => f[..^5] },
        { "cut off inside the header", f => f[..10] },
        { "empty", _ => [] },
        { "bytes after the hash", f => [.. f, 1, 2, 3] },
        { "a leftover of another kind of file", _ => "{ \"not\": \"a cache\" }"u8.ToArray() },
    };

    private static byte[] flip(byte[] file, int at)
    {
        var copy = (byte[])file.Clone();
        // XOR with a value other than zero changes the byte whatever it was, so the damage is real
        // in each case.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsComputedAgainToldAndReplaced(string name, Func<byte[], byte[]> damage)
    {
        // The name only labels the case in the test results.
        _ = name;
        var c = cache();
        c.GetOrCompute(NAME, STAMP, compute);
        var path = c.PathOf(NAME);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var again = cache();
        Assert.Equal(payload(), again.GetOrCompute(NAME, STAMP, compute));
        // The new cache object has one miss, and _computed is 2: once for the first entry and once
        // to replace the damaged one.
        Assert.Equal((0, 1, 2), (again.Hits, again.Misses, _computed));
        Assert.Contains(_problems, p => p.Contains(path, StringComparison.Ordinal));

        // The file was made again: the next start reads it.
        var next = cache();
        Assert.Equal(payload(), next.GetOrCompute(NAME, STAMP, compute));
        Assert.Equal((1, 2), (next.Hits, _computed));
    }

    /// <summary>
    /// A different stamp is normal ageing, not damage, so nothing is reported. The last case is the
    /// old stamp with one more character, which a comparison by prefix would wrongly accept.
    /// </summary>
    [Theory]
    [InlineData("producer/2/inputs")]
    [InlineData("producer/1/other inputs")]
    [InlineData("producer/1/inputs/")]
    public void AnEntryOfAnotherStampIsStaleAndComputedAgainWithoutComplaint(string stamp)
    {
        cache().GetOrCompute(NAME, STAMP, compute);
        var c = cache();
        var made = c.GetOrCompute(NAME, stamp, () => [1, 2, 3]);
        Assert.Equal([1, 2, 3], made);
        Assert.Equal((0, 1), (c.Hits, c.Misses));
        Assert.Empty(_problems);
        // The newer stamp's entry took the place of the older one.
        Assert.Equal([1, 2, 3], cache().Read(NAME, stamp));
        // One name holds one entry, so asking with the old stamp now finds nothing.
        Assert.Null(cache().Read(NAME, STAMP));
    }

    [Fact]
    public void AFileOfAnotherFormatVersionIsStale()
    {
        var c = cache();
        c.Write(NAME, STAMP, payload());
        var file = File.ReadAllBytes(c.PathOf(NAME));
        // The format's version follows the eight bytes of the magic word.
        file[8] = (byte)(ComputedCache.FORMAT_VERSION + 1);
        File.WriteAllBytes(c.PathOf(NAME), file);
        Assert.Null(c.Read(NAME, STAMP));
        Assert.Empty(_problems);
    }

    [Fact]
    public void FillingASpanTakesOnlyAnEntryOfExactlyThatSize()
    {
        var c = cache();
        var into = new byte[64];
        c.Fill(NAME, STAMP, into, span => span.Fill(7));
        Assert.All(into, b => Assert.Equal(7, b));

        var same = new byte[64];
        // The callback throws, so the test fails if the stored 64 bytes are not used.
        cache().Fill(NAME, STAMP, same, _ => throw new InvalidOperationException("read, not computed"));
        Assert.Equal(into, same);

        // A picture of another size never takes a part of this one (nor more than it holds).
        var larger = new byte[65];
        var sized = cache();
        // The entry has the right name and stamp but 64 bytes for a span of 65, so it counts as a
        // miss and the callback fills the whole span.
        sized.Fill(NAME, STAMP, larger, span => span.Fill(9));
        Assert.All(larger, b => Assert.Equal(9, b));
        Assert.Equal(1, sized.Misses);
    }

    [Fact]
    public void ADecoderThatRefusesTheBytesMakesItAMiss()
    {
        var c = cache();
        c.Write(NAME, STAMP, [1, 2, 3]);
        // The stored bytes are intact, but the decoder rejects them. The exception becomes a
        // reported problem, the value is computed, and its encoded form [9] replaces the old
        // entry.
        var value = c.GetOrCompute(NAME, STAMP, () => "computed", s => [9], _ => throw new InvalidDataException("not a mesh"));
        Assert.Equal("computed", value);
        Assert.Equal((0, 1), (c.Hits, c.Misses));
        Assert.Contains(_problems, p => p.Contains("not a mesh", StringComparison.Ordinal));
        Assert.Equal([9], c.Read(NAME, STAMP));
    }

    [Fact]
    public void AFolderThatCannotBeWrittenStillGivesTheComputedResult()
    {
        // The cache folder's place is taken by a file: nothing can be made under it.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "a file, not a folder");
        var c = new ComputedCache(blocked, _problems.Add);
        Assert.Equal(payload(), c.GetOrCompute(NAME, STAMP, compute));
        Assert.Equal(payload(), c.GetOrCompute(NAME, STAMP, compute));
        // Each call computed anew: without a file the result is not remembered in memory either.
        Assert.Equal(2, _computed);
        Assert.Contains(_problems, p => p.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Fact]
    public void ALeftoverOfAnInterruptedWriteIsNotRead()
    {
        var c = cache();
        // Needed because the test writes into the folder itself, before the cache has stored
        // anything there.
        Directory.CreateDirectory(c.Folder);
        // What a write that stopped half-way leaves: a temporary file beside the entry's place, never the entry.
        File.WriteAllBytes(c.PathOf(NAME) + ".123.abc.tmp", payload()[..100]);
        Assert.Null(c.Read(NAME, STAMP));
        c.GetOrCompute(NAME, STAMP, compute);
        Assert.Equal(payload(), cache().Read(NAME, STAMP));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData(".hidden")]
    [InlineData("")]
    [InlineData("with space")]
    public void NamesReachNothingOutsideTheFolder(string name)
    {
        // A rooted name matters as much as "..": Path.Combine drops the folder when the second
        // part is an absolute path.
        Assert.ThrowsAny<ArgumentException>(() => cache().PathOf(name));
    }

    [Fact]
    public void AStampNamesTheBuildOfTheProducersCode()
    {
        var stamp = ComputedCache.Stamp(typeof(ComputedCacheTests), 3, "x");
        // The module version id belongs to one build of the assembly, so entries made by other
        // code do not match the stamp. The number, the type and the inputs change it too.
        Assert.Contains(typeof(ComputedCacheTests).Assembly.ManifestModule.ModuleVersionId.ToString("N"), stamp, StringComparison.Ordinal);
        Assert.NotEqual(stamp, ComputedCache.Stamp(typeof(ComputedCacheTests), 4, "x"));
        Assert.NotEqual(stamp, ComputedCache.Stamp(typeof(ComputedCache), 3, "x"));
        // The space and the slash become underscores, which turns free text into a part of a name;
        // PathOf refuses names with either of them.
        Assert.Equal("FIGHTER_1_x", ComputedCache.NamePart("FIGHTER 1/x"));
    }
}

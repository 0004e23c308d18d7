using Korvo.Engine.Animation;
using Korvo.Engine.Storage;
using Korvo.Engine.Tests.Support;
using Korvo.Testing;

namespace Korvo.Engine.Tests.Animation;

/// <summary>
/// The motion library read from the cache folder is the one built from the files, and only for exactly those files:
/// a changed or damaged file is loaded and checked again, and a damaged cache entry is built again.
/// </summary>
public sealed class CachedMotionTests : IDisposable
{
    private readonly TempFolder _cache = new();
    private readonly TempFolder _motions = new();
    private readonly List<string> _problems = [];

    public CachedMotionTests()
    {
        foreach (var file in Directory.GetFiles(RepositoryFiles.Folder("assets/motion"), "*.json"))
            File.Copy(file, Path.Combine(_motions.Path, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        _cache.Dispose();
        _motions.Dispose();
    }

    private ComputedCache cache() => new(_cache.Path, _problems.Add);

    private string entryFile => Path.Combine(_cache.Path, MotionLibraryCodec.ENTRY + ".bin");

    [Fact]
    public void ALaterLoadReadsTheLibraryThatTheFilesBuild()
    {
        var built = MotionLibrary.LoadFolder(_motions.Path);
        var first = cache();
        MotionLibrary.LoadFolder(_motions.Path, cache: first);
        Assert.Equal((0, 1), (first.Hits, first.Misses));

        var later = cache();
        var read = MotionLibrary.LoadFolder(_motions.Path, cache: later);
        Assert.Equal((1, 0), (later.Hits, later.Misses));
        Assert.Empty(_problems);

        // Every key of every clip, the clips' order, their parts and sources, the figures' own states and the entry state.
        Assert.Equal(MotionLibraryCodec.Encode(built), MotionLibraryCodec.Encode(read));
        Assert.Equal(built.ClipNames, read.ClipNames);
        Assert.Equal(built.EntryState, read.EntryState);
        var sequence = built.ClipNames.First(n => built[n].SequenceParts is not null);
        Assert.Equal(built[sequence].SequenceParts, read[sequence].SequenceParts);

        // Read clips play as built ones, between keys too.
        var a = new Pose(built.Rig);
        var b = new Pose(read.Rig);
        foreach (var name in built.ClipNames)
        {
            foreach (var share in new[] { 0f, 0.37f, 0.81f, 1f })
            {
                built[name].Sample(built[name].Length * share, a);
                read[name].Sample(read[name].Length * share, b);
                Assert.Equal(a.Rotations, b.Rotations);
                Assert.Equal(a.Offsets, b.Offsets);
                Assert.Equal(a.Effectors, b.Effectors);
            }
        }
    }

    public static TheoryData<string, Func<string, string>, string> ChangedFiles => new()
    {
        // A damaged file: the start must stop with the same message as without the cache.
        { "jab.json", text => text[..(text.Length / 2)], "not readable JSON" },
        // Changed in a way that still reads: built from the file again, not read.
        { "jab.json", text => text + "\n", "" },
    };

    [Theory]
    [MemberData(nameof(ChangedFiles))]
    public void AChangedFileIsLoadedAndCheckedAgain(string file, Func<string, string> change, string problem)
    {
        MotionLibrary.LoadFolder(_motions.Path, cache: cache());
        var path = Path.Combine(_motions.Path, file);
        Assert.True(File.Exists(path), $"no {file} among the shipped clips");
        File.WriteAllText(path, change(File.ReadAllText(path)));

        var later = cache();
        if (problem.Length == 0)
        {
            MotionLibrary.LoadFolder(_motions.Path, cache: later);
            Assert.Equal((0, 1), (later.Hits, later.Misses));
            return;
        }
        var withCache = Assert.Throws<MotionDataException>(() => MotionLibrary.LoadFolder(_motions.Path, cache: later));
        var without = Assert.Throws<MotionDataException>(() => MotionLibrary.LoadFolder(_motions.Path));
        Assert.Equal(without.Message, withCache.Message);
        Assert.Contains(problem, withCache.Message);
        // Nothing is kept for files that do not load: the next start checks them again.
        Assert.Equal((0, 1), (later.Hits, later.Misses));
        Assert.Throws<MotionDataException>(() => MotionLibrary.LoadFolder(_motions.Path, cache: cache()));
    }

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("valid checksum, wrong bytes")]
    public void ADamagedEntryIsBuiltAgain(string damage)
    {
        var built = MotionLibrary.LoadFolder(_motions.Path, cache: cache());
        var good = File.ReadAllBytes(entryFile);
        switch (damage)
        {
            case "flipped byte":
                var flipped = (byte[])good.Clone();
                flipped[flipped.Length / 2] ^= 0x5A;
                File.WriteAllBytes(entryFile, flipped);
                break;
            case "cut short":
                File.WriteAllBytes(entryFile, good[..(good.Length - 100)]);
                break;
            default:
                // Checked by the cache and well formed as a file, but not a library: the reader refuses it.
                var stamp = MotionLibraryCodec.Stamp(Directory.GetFiles(_motions.Path, "*.json").Order(StringComparer.Ordinal)
                    .Select(f => (f, File.ReadAllText(f))).ToList(), EffectorSet.Human);
                cache().Write(MotionLibraryCodec.ENTRY, stamp, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 });
                break;
        }

        var later = cache();
        var read = MotionLibrary.LoadFolder(_motions.Path, cache: later);
        Assert.Equal((0, 1), (later.Hits, later.Misses));
        Assert.Equal(MotionLibraryCodec.Encode(built), MotionLibraryCodec.Encode(read));
        Assert.Equal(good, File.ReadAllBytes(entryFile));
        Assert.NotEmpty(_problems);
    }
}

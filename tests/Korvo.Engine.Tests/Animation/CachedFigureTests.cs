/*
 * Checks that figure meshes and shirt textures come out of the cache equal to freshly generated
 * ones, and that bad bytes are refused. The usual path is to build without a cache as the
 * reference, build with one to fill the folder, then build again through a new cache object and
 * compare. Hit and miss counts show which way a result came, since equal data alone would not. The
 * codec tests damage encoded bytes directly, and one test plants a bad payload in the folder.
 */
using Korvo.Engine.Animation;
using Korvo.Engine.Animation.Figures;
using Korvo.Engine.Storage;
using Korvo.Testing;

namespace Korvo.Engine.Tests.Animation;

/// <summary>A figure's generated body and shirt from the cache folder are the same as made anew, and a bad entry is made again.</summary>
public sealed class CachedFigureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty folder.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly List<string> _problems = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call gives a new object over the same folder: its counts start at zero, and what an
    /// earlier one stored has to come from disk.
    /// </summary>
    private ComputedCache cache() => new(_folder.Path, _problems.Add);

    [Fact]
    public void EveryDetailLevelReadBackIsTheBodyGeneratedAnew()
    {
        var shape = new BodyShape { Torso = 1.05f, Arms = 1.06f, Legs = 1.03f };
        for (var detail = 0; detail < HumanBody.LevelCount; detail++)
        {
            var made = HumanBody.Build("FIGHTER2", shape, detail);
            var first = cache();
            // The build that fills the cache must already return the right body, not only the
            // later one that reads it.
            Assert.Equal(SkinnedMeshCodec.Encode(made), SkinnedMeshCodec.Encode(HumanBody.Build("FIGHTER2", shape, detail, first)));
            // The folder is shared by all passes of the loop, so a miss here also shows that the
            // previous detail level was not taken for this one.
            Assert.Equal(1, first.Misses);

            var later = cache();
            var read = HumanBody.Build("FIGHTER2", shape, detail, later);
            Assert.Equal(1, later.Hits);
            Assert.Equal(made.Length, read.Length);
            // Compared field by field, so a failure names the part that differs.
            for (var s = 0; s < made.Length; s++)
            {
                Assert.Equal(made[s].Bind.Name, read[s].Bind.Name);
                Assert.Equal(made[s].Bind.Positions, read[s].Bind.Positions);
                Assert.Equal(made[s].Bind.Normals, read[s].Bind.Normals);
                Assert.Equal(made[s].Bind.Uvs, read[s].Bind.Uvs);
                Assert.Equal(made[s].Bind.Indices, read[s].Bind.Indices);
                Assert.Equal(made[s].Weights, read[s].Weights);
                Assert.Equal(made[s].Bind.BoundsRadius, read[s].Bind.BoundsRadius);
            }
        }
        Assert.Empty(_problems);
    }

    [Fact]
    public void AnotherBodyShapeOrDetailIsNeverReadForThisOne()
    {
        var c = cache();
        var average = HumanBody.Build("FIGHTER1", BodyShape.Average, 1, c);
        var broad = HumanBody.Build("FIGHTER1", BodyShape.Average with { Torso = 1.2f }, 1, c);
        var coarse = HumanBody.Build("FIGHTER1", BodyShape.Average, 0, c);
        // All three builds went through the same cache object, so three misses mean that none was
        // served from another's entry.
        Assert.Equal(3, c.Misses);
        Assert.NotEqual(average[0].Bind.Positions, broad[0].Bind.Positions);
        Assert.NotEqual(average[0].Bind.VertexCount, coarse[0].Bind.VertexCount);
        // The broad torso's entry took the average one's place; reading the average one again makes it anew, right.
        var again = HumanBody.Build("FIGHTER1", BodyShape.Average, 1, c);
        Assert.Equal(average[0].Bind.Positions, again[0].Bind.Positions);
    }

    public static TheoryData<string, Func<byte[], byte[]>> BadMeshes => new()
    {
        { "cut short", b => b[..(b.Length - 7)] },
        { "a byte more", b => [.. b, 0] },
        { "a slot too few", b => { var c = (byte[])b.Clone(); c[0] = (byte)(FigureSlots.Count - 1); return c; } },
        { "an impossible vertex count", b => { var c = (byte[])b.Clone(); c[8] = 0xFF; c[9] = 0xFF; c[10] = 0xFF; return c; } },
        { "a joint past the skeleton", b => withJoint(b, HumanSkeleton.Instance.Count) },
        { "a negative joint", b => withJoint(b, -1) },
    };

    /// <summary>The first vertex's first joint of the first slot set to <paramref name="joint"/>.</summary>
    private static byte[] withJoint(byte[] bytes, int joint)
    {
        var c = (byte[])bytes.Clone();
        var nameLength = BitConverter.ToInt32(c, 4);
        var vertices = BitConverter.ToInt32(c, 8);
        var indices = BitConverter.ToInt32(c, 12);
        // Skips the 16 bytes of counts, the name, then 32 bytes a vertex (position 12, normal 12,
        // texture coordinates 8) and 2 bytes an index. A 4-byte name, 10 vertices and 12 indices
        // give 16 + 4 + 320 + 24 = 364. This must follow any change to the codec's layout.
        var weights = 16 + nameLength + vertices * (12 + 12 + 8) + indices * 2;
        BitConverter.GetBytes(joint).CopyTo(c, weights);
        return c;
    }

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void BytesThatAreNoSuchMeshesAreRefused(string name, Func<byte[], byte[]> spoil)
    {
        // The name only labels the case in the test results.
        _ = name;
        var bytes = SkinnedMeshCodec.Encode(HumanBody.Build("FIGHTER1", BodyShape.Average, 0));
        Assert.Throws<InvalidDataException>(() => SkinnedMeshCodec.Decode(spoil(bytes), FigureSlots.Count, HumanSkeleton.Instance.Count));
    }

    [Fact]
    public void AnEntryThatHashesRightButIsNoMeshIsMadeAgain()
    {
        var c = cache();
        HumanBody.Build("FIGHTER1", BodyShape.Average, 0, c);
        // Single also asserts that one build leaves exactly one file, holding all the slots
        // together.
        var entry = Directory.GetFiles(_folder.Path).Single();
        var name = Path.GetFileNameWithoutExtension(entry);
        // Takes the stamp from the entry itself: its byte length is at offset 12 and its UTF-8
        // text starts at 16. With the same name and stamp the planted entry passes the cache's own
        // checks, so the mesh decoder has to refuse it.
        var stamp = File.ReadAllBytes(entry) is var file ? System.Text.Encoding.UTF8.GetString(file, 16, BitConverter.ToInt32(file, 12)) : "";
        // A well-formed cache file whose payload is not meshes (as an older, faulty writer might have left).
        c.Write(name, stamp, [1, 2, 3, 4]);

        var later = cache();
        var body = HumanBody.Build("FIGHTER1", BodyShape.Average, 0, later);
        Assert.Equal(SkinnedMeshCodec.Encode(HumanBody.Build("FIGHTER1", BodyShape.Average, 0)), SkinnedMeshCodec.Encode(body));
        // A payload that was found but refused counts as a miss, not a hit, and is reported once.
        Assert.Equal((0, 1), (later.Hits, later.Misses));
        Assert.Single(_problems);
    }

    [Fact]
    public void TheShirtFromTheCacheIsThePaintedOne()
    {
        var style = FigureFixtures.Solid;
        var painted = FigureTextures.Shirt(style.Shirt, style.ShirtTrim);
        var first = FigureTextures.Shirt(style.Shirt, style.ShirtTrim, cache: cache());
        var later = cache();
        var read = FigureTextures.Shirt(style.Shirt, style.ShirtTrim, cache: later);
        Assert.Equal(painted.Pixels, first.Pixels);
        Assert.Equal(painted.Pixels, read.Pixels);
        Assert.Equal(1, later.Hits);
        // Another shirt colour has its own entry.
        var other = FigureTextures.Shirt(FigureFixtures.Partner.Shirt, style.ShirtTrim, cache: later);
        Assert.Equal(FigureTextures.Shirt(FigureFixtures.Partner.Shirt, style.ShirtTrim).Pixels, other.Pixels);
        // The same cache object served the first shirt, so its single miss belongs to the other
        // colour.
        Assert.Equal(1, later.Misses);
    }
}

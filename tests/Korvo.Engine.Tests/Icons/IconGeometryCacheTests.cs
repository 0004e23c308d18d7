/*
 * Checks that icon triangles survive a restart through a cache folder and are dropped when they no
 * longer fit. A test plays several program starts in one process: each start gets fresh designs
 * and a new cache object, and only the files in the temporary folder connect them. The usual order
 * is Load, then use of some Geometry, then Keep, which stores what has been built. The _drawn
 * counter tells drawing from reading, because it rises only when a drawing callback runs.
 */
using Korvo.Engine.Storage;
using Korvo.Engine.UI.Icons;
using Korvo.Testing;

namespace Korvo.Engine.Tests.Icons;

/// <summary>Icons tessellated at one start are read at the next instead of tessellated again, and only when they are still the same drawings.</summary>
public sealed class IconGeometryCacheTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Shared by the design arrays a test creates, so it counts drawings over its simulated starts
    /// together. xUnit makes a new instance for each test, which brings it back to zero.
    /// </summary>
    private int _drawn;

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A new object on the same folder each time, so nothing held in memory can pass from one
    /// simulated start to the next.
    /// </summary>
    private ComputedCache cache() => new(_folder.Path);

    /// <summary>The same drawings anew, as a new process has them: nothing built yet.</summary>
    private IconDesign[] designs() =>
    [
        new("Ring", name =>
        {
            _drawn++;
            return new ShapeBuilder(24f).Stroke(new PathBuilder().Circle(12f, 12f, 8f), new StrokeStyle(2f)).Build(name);
        }),
        new("Plate", name =>
        {
            _drawn++;
            return new ShapeBuilder(24f).Fill(new PathBuilder().RoundedRectangle(3f, 5f, 18f, 14f, 3f)).Build(name);
        }),
        new("Unused", name =>
        {
            _drawn++;
            return new ShapeBuilder(24f).Fill(new PathBuilder().Rectangle(0f, 0f, 24f, 24f)).Build(name);
        }),
    ];

    [Fact]
    public void AnotherStartReadsTheTrianglesOfTheIconsTheFirstOneTessellated()
    {
        var first = designs();
        var firstCache = new IconGeometryCache(cache(), first, "app 1");
        Assert.Equal(0, firstCache.Load());
        // Reading Geometry is what runs the drawing callback. Ring and Plate are read here and
        // Unused is not, hence the count of 2 below.
        var ring = first[0].Geometry.Vertices.ToArray();
        var plate = first[1].Geometry.Vertices.ToArray();
        firstCache.Keep();
        Assert.Equal(2, _drawn);

        var later = designs();
        var laterCache = new IconGeometryCache(cache(), later, "app 1");
        Assert.Equal(2, laterCache.Load());
        Assert.Equal(ring, later[0].Geometry.Vertices.ToArray());
        Assert.Equal(plate, later[1].Geometry.Vertices.ToArray());
        // Still 2: the later start had the same vertices without running a callback.
        Assert.Equal(2, _drawn);
        // An icon the first start never drew is drawn when it is first used, and the entry grows by it.
        Assert.Null(later[2].BuiltGeometry);
        _ = later[2].Geometry;
        Assert.Equal(3, _drawn);
        laterCache.Keep();
        Assert.Equal(3, new IconGeometryCache(cache(), designs(), "app 1").Load());
    }

    [Fact]
    public void TheEntryIsWrittenOnlyWhenARunTessellatedSomethingNew()
    {
        var first = designs();
        var icons = new IconGeometryCache(cache(), first, "app 1");
        icons.Load();
        _ = first[0].Geometry;
        icons.Keep();
        // Single also checks that one Keep leaves exactly one file for the whole set of icons.
        var entry = Directory.GetFiles(_folder.Path).Single();

        var later = designs();
        var again = new IconGeometryCache(cache(), later, "app 1");
        again.Load();
        _ = later[0].Geometry;
        // The deletion is the probe: the ring came from the entry and nothing new was drawn, so
        // Keep has nothing to write. If it wrote anyway, the file would be back.
        File.Delete(entry);
        again.Keep();
        Assert.False(File.Exists(entry));
    }

    [Fact]
    public void ADesignBuiltBeforeTheLoadKeepsItsOwnTriangles()
    {
        var first = designs();
        _ = first[0].Geometry;
        _ = first[1].Geometry;
        new IconGeometryCache(cache(), first, "app 1").Keep();

        var later = designs();
        var own = later[0].Geometry;
        // The entry holds two icons, but the ring is already built here, so Load fills in the
        // plate alone and returns 1.
        Assert.Equal(1, new IconGeometryCache(cache(), later, "app 1").Load());
        Assert.Same(own, later[0].Geometry);
    }

    [Theory]
    [InlineData("app 2")]
    [InlineData("")]
    public void DrawingsOfAnotherBuildAreNeverRead(string stamp)
    {
        var first = designs();
        _ = first[0].Geometry;
        new IconGeometryCache(cache(), first, "app 1").Keep();
        // The stamp is part of the match: an entry kept under "app 1" gives 0 icons under a
        // different stamp, although the drawings have the same names.
        Assert.Equal(0, new IconGeometryCache(cache(), designs(), stamp).Load());
    }

    [Fact]
    public void AnEntryThatIsNoIconsIsDrawnAgainAndWrittenAnew()
    {
        var first = designs();
        _ = first[0].Geometry;
        new IconGeometryCache(cache(), first, "app 1").Keep();
        var entry = Directory.GetFiles(_folder.Path).Single();
        // Copies the stamp out of the real entry, with its length read at byte 12 and its text
        // from byte 16, so that the forged file passes the stamp check and its payload is what
        // gets refused. The "is var" pattern always matches and merely names the bytes for use
        // twice.
        var stamp = File.ReadAllBytes(entry) is var file ? System.Text.Encoding.UTF8.GetString(file, 16, BitConverter.ToInt32(file, 12)) : "";
        // A well-formed cache file whose payload claims more triangles than it holds.
        cache().Write(Path.GetFileNameWithoutExtension(entry), stamp, [1, 0, 0, 0, 4, 0, 0, 0, 3, 0, 0, 0, (byte)'R', (byte)'i', (byte)'n', (byte)'g']);

        var later = designs();
        var icons = new IconGeometryCache(cache(), later, "app 1");
        // The payload is the integers 1, 4 and 3, then the four letters of Ring, and ends there
        // without any coordinates. Load answers 0 instead of throwing, and the next Keep replaces
        // the entry.
        Assert.Equal(0, icons.Load());
        _ = later[0].Geometry;
        icons.Keep();
        Assert.Equal(1, new IconGeometryCache(cache(), designs(), "app 1").Load());
    }

    [Fact]
    public void AGeometryIsAdoptedOnlyByItsOwnDesign()
    {
        var d = designs();
        var ring = d[0].Geometry;
        // The plate refuses the ring's geometry with an exception. The ring's own design accepts
        // the match but returns false, because it is already built and has nothing to take over.
        Assert.Throws<ArgumentException>(() => d[1].Adopt(ring));
        Assert.False(d[0].Adopt(ring));
    }
}

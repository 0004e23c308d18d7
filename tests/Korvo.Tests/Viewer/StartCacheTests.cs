using Korvo.Engine.Rendering3D;
using Korvo.Engine.Storage;
using Korvo.Tests.Support;
using Korvo.Viewer;

namespace Korvo.Tests.Viewer;

/// <summary>The main scene's painted and generated parts come from the cache folder on a later start, the same as made.</summary>
public sealed class StartCacheTests : AppTestBase, IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private static ComputedCache cacheOf(SceneDriver driver) =>
        driver.Game.Services!.GetService(typeof(ComputedCache)) as ComputedCache ?? throw new InvalidOperationException("The app has no cache.");

    /// <summary>Starts the app on the main scene in the test's data folder, shows one drawn frame, and gives what its cache did.</summary>
    private (int Hits, int Misses, string Folder) start()
    {
        using var driver = new SceneDriver(_data.Path);
        driver.Step(2);
        var cache = cacheOf(driver);
        return (cache.Hits, cache.Misses, cache.Folder);
    }

    [Fact]
    public void ALaterStartReadsTheMatTheShirtsAndTheBodyInsteadOfMakingThem()
    {
        var first = start();
        Assert.Equal(0, first.Hits);
        Assert.True(first.Misses >= 5, $"the first start made {first.Misses} entries");
        var files = Directory.GetFiles(first.Folder).Select(Path.GetFileName).ToArray();
        Assert.Contains("training-mat-1024.bin", files);
        Assert.Contains(files, f => f!.StartsWith("body-FIGHTER1-", StringComparison.Ordinal));
        Assert.Equal(3, files.Count(f => f!.StartsWith("shirt-", StringComparison.Ordinal)));

        // The first start's quality search may leave another level of detail for the next: that level's body is made once then.
        var second = start();
        Assert.True(second.Hits >= 4, $"the second start read {second.Hits} entries");
        var written = Directory.GetFiles(first.Folder).ToDictionary(f => f, File.ReadAllBytes);

        var later = start();
        Assert.Equal((second.Hits + second.Misses, 0), (later.Hits, later.Misses));
        // Nothing was written again.
        foreach (var (path, bytes) in written) Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void ADamagedMatIsPaintedAgainAsBefore()
    {
        start();
        var settled = start();
        var mat = Path.Combine(settled.Folder, "training-mat-1024.bin");
        var good = File.ReadAllBytes(mat);
        var damaged = (byte[])good.Clone();
        damaged[damaged.Length / 3] ^= 0xFF;
        File.WriteAllBytes(mat, damaged);

        var later = start();
        // The mat's mipmap levels are made again with it, not read.
        Assert.Equal((settled.Hits + settled.Misses - 2, 1), (later.Hits, later.Misses));
        Assert.Equal(good, File.ReadAllBytes(mat));
    }

    [Theory]
    [InlineData(64)]
    [InlineData(200)]
    public void TheMatFromTheCacheIsThePaintedOne(int size)
    {
        var painted = MatPainting.Texture(size);
        var cache = new ComputedCache(Path.Combine(_data.Path, "computed"));
        var first = MatPainting.Texture(size, cache);
        var read = MatPainting.Texture(size, cache);
        // The later one read the picture and its mipmap levels.
        Assert.Equal((2, 1), (cache.Hits, cache.Misses));
        Assert.Equal(painted.Pixels, first.Pixels);
        Assert.Equal(painted.Pixels, read.Pixels);
        Assert.False(read.KeepPixelsAfterUpload);
    }

    [Fact]
    public void TheMatsMipmapLevelsComeWithItFromTheCacheAndAreMadeAgainWhenDamagedOrMissing()
    {
        const int size = 64;
        var painted = MatPainting.Texture(size);
        var levels = MipmapChain.Build(painted.Pixels, size, size)[(size * size * 4)..];
        var cache = new ComputedCache(Path.Combine(_data.Path, "computed"));
        Assert.Equal(levels, MatPainting.Texture(size, cache).LowerLevels);
        var file = Path.Combine(cache.Folder, $"training-mat-{size}-levels.bin");
        var good = File.ReadAllBytes(file);

        Action[] spoil =
        [
            () => { },
            () => File.WriteAllBytes(file, good.Select((b, i) => i == good.Length / 2 ? (byte)(b ^ 0x40) : b).ToArray()),
            () => File.WriteAllBytes(file, good[..(good.Length / 2)]),
            () => File.Delete(file),
        ];
        foreach (var harm in spoil)
        {
            harm();
            var read = MatPainting.Texture(size, cache);
            Assert.Equal(painted.Pixels, read.Pixels);
            Assert.Equal(levels, read.LowerLevels);
            // Made again from the picture read and kept as before.
            Assert.Equal(good, File.ReadAllBytes(file));
        }
    }
}

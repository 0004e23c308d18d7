/*
 * Checks MappedFontFile against real files in a temporary folder: the mapped bytes, release on
 * disposal, and null for a missing or empty file. xUnit builds a new instance per test case, so
 * each gets its own folder.
 */
using Korvo.Engine.Hosting.Window;

namespace Korvo.Engine.Tests.Window;

public sealed class MappedFontFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("kf-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_mapped_file_reads_as_the_file_and_is_let_go()
    {
        var path = Path.Combine(_folder, "face.ttf");
        // The cast wraps, so i = 37 gives 259 - 256 = 3.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(path, bytes);

        var mapped = MappedFontFile.TryOpen(path)!;
        Assert.Equal(bytes.Length, mapped.Length);
        Assert.True(mapped.Bytes.SequenceEqual(bytes));
        mapped.Dispose();
        // A second Dispose must pass without throwing.
        mapped.Dispose();

        Assert.Throws<ObjectDisposedException>(() => mapped.Bytes.Length);
        // Let go: the file can be replaced.
        File.Delete(path);
    }

    [Theory]
    [InlineData("missing.ttf", null)]
    [InlineData("empty.ttf", "")]
    public void A_file_that_is_not_there_or_empty_is_not_mapped(string name, string? content)
    {
        var path = Path.Combine(_folder, name);
        // Null leaves the file absent, while "" creates one of zero length.
        if (content is not null) File.WriteAllText(path, content);

        Assert.Null(MappedFontFile.TryOpen(path));
    }
}

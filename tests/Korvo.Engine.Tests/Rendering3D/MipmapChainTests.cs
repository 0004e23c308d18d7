/*
 * Checks the mipmap chain: RGBA bytes of the full picture followed by ever smaller levels down to
 * 1 × 1, in one array. Its sizes are tested first, then the averaging, against a small hand-worked
 * picture and against a plain reference loop. The same levels made one at a time by Reduce, or
 * together by BuildLower, must equal the chain's bytes. The last test covers when a TextureData
 * lets go of levels made ahead.
 */
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Tests.Rendering3D;

public class MipmapChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(4, 4, 3, (16 + 4 + 1) * 4)]
    [InlineData(8, 2, 4, (16 + 4 + 2 + 1) * 4)]
    [InlineData(1024, 1024, 11, 1398101 * 4)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipmapChain.LevelCount(width, height));
        Assert.Equal(bytes, MipmapChain.ByteCount(width, height));
    }

    [Fact]
    public void Each_level_averages_two_by_two_texels_of_the_one_above_and_odd_edges_repeat()
    {
        // 3 × 2: a red column, a blue column, a white column; rows alike.
        byte[] red = [255, 0, 0, 255], blue = [0, 0, 255, 255], white = [255, 255, 255, 255];
        var row = red.Concat(blue).Concat(white).ToArray();
        var chain = MipmapChain.Build(row.Concat(row).ToArray(), 3, 2);

        Assert.Equal(row.Concat(row), chain[..24]);
        // Level 1 is 1 × 1: the first 2 × 2 block, red and blue.
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, chain[24..28]);
        // Six texels of 4 bytes plus one make 28. For the red channel, (255 + 0 + 255 + 0 + 2) >>
        // 2 is 128; the white column falls outside the single 2 × 2 block.
        Assert.Equal(28, chain.Length);
    }

    [Theory]
    [InlineData(64, 64)]
    [InlineData(37, 12)]
    [InlineData(1, 9)]
    [InlineData(256, 3)]
    public void Every_level_is_the_rounded_mean_of_its_four_texels_above(int width, int height)
    {
        // The seed comes from the size, so each case gets the same bytes on every run and a
        // failure can be repeated.
        var random = new Random(width * 1000 + height);
        var texels = new byte[width * height * 4];
        random.NextBytes(texels);
        var chain = MipmapChain.Build(texels, width, height);

        // Level by level from the one above, as the chain is defined, clamping at odd edges.
        var above = texels;
        var (w, h) = (width, height);
        // Level 0 is the picture itself, so the comparison starts just behind it.
        var at = w * h * 4;
        while (w > 1 || h > 1)
        {
            var (tw, th) = (Math.Max(1, w / 2), Math.Max(1, h / 2));
            var level = new byte[tw * th * 4];
            for (var y = 0; y < th; y++)
                for (var x = 0; x < tw; x++)
                    for (var k = 0; k < 4; k++)
                    {
                        // The clamp takes effect when a side is already 1: in a 1 × 9 picture,
                        // column 1 reads column 0 again. For an odd side above 1, halving rounds
                        // down and the last column or row isn't read.
                        int texel(int tx, int ty) => above[(Math.Min(ty, h - 1) * w + Math.Min(tx, w - 1)) * 4 + k];
                        // Adding 2 before the shift by 2 rounds to the nearest value instead of
                        // down.
                        level[(y * tw + x) * 4 + k] = (byte)((texel(2 * x, 2 * y) + texel(2 * x + 1, 2 * y) + texel(2 * x, 2 * y + 1) + texel(2 * x + 1, 2 * y + 1) + 2) >> 2);
                    }
            Assert.Equal(level, chain[at..(at + level.Length)]);
            at += level.Length;
            (above, w, h) = (level, tw, th);
        }
        // Ending exactly at the chain's length shows that no bytes follow the 1 × 1 level.
        Assert.Equal(chain.Length, at);
    }

    [Theory]
    [InlineData(37, 20)]
    [InlineData(8, 2)]
    [InlineData(1, 5)]
    public void Levels_made_one_at_a_time_from_the_one_above_are_the_chain_s(int width, int height)
    {
        var random = new Random(width * 31 + height);
        var picture = new byte[width * height * 4];
        random.NextBytes(picture);
        var chain = MipmapChain.Build(picture, width, height);

        var (at, source, sw, sh) = (width * height * 4, picture, width, height);
        while (sw > 1 || sh > 1)
        {
            var (w, h) = MipmapChain.NextSize(sw, sh);
            var level = new byte[w * h * 4];
            // Reduce fills a buffer the caller has sized with NextSize. Each result is the source
            // of the next step, so the chain can be made without holding all its levels at once.
            MipmapChain.Reduce(source, sw, sh, level);
            Assert.Equal(chain[at..(at + level.Length)], level);
            (at, source, sw, sh) = (at + level.Length, level, w, h);
        }
        Assert.Equal(chain.Length, at);
    }

    [Theory]
    [InlineData(37, 20)]
    [InlineData(1, 1)]
    [InlineData(64, 64)]
    public void The_levels_made_ahead_are_the_chain_below_the_picture(int width, int height)
    {
        var random = new Random(width * 17 + height);
        var picture = new byte[width * height * 4];
        random.NextBytes(picture);
        // For a 1 × 1 picture nothing lies below, so this buffer must be empty and BuildLower must
        // accept it.
        var lower = new byte[MipmapChain.LowerByteCount(width, height)];
        MipmapChain.BuildLower(picture, width, height, lower);
        Assert.Equal(MipmapChain.Build(picture, width, height)[(width * height * 4)..], lower);
    }

    [Fact]
    public void A_pictures_levels_made_ahead_go_when_it_changes_or_its_pixels_are_dropped_and_must_fit_it()
    {
        var changed = new TextureData("t", 8, 4) { LowerLevels = new byte[MipmapChain.LowerByteCount(8, 4)] };
        // Levels of the old pixels would show the old picture from afar.
        changed.MarkChanged();
        Assert.Null(changed.LowerLevels);

        var sent = new TextureData("t", 8, 4) { KeepPixelsAfterUpload = false, LowerLevels = new byte[MipmapChain.LowerByteCount(8, 4)] };
        sent.DropPixelsAfterUpload();
        Assert.Null(sent.LowerLevels);

        // An 8 × 4 picture has 8 + 2 + 1 texels below it, 44 bytes, while 8 × 8 has 84, so the
        // assignment itself throws.
        Assert.Throws<ArgumentException>(() => new TextureData("t", 8, 4) { LowerLevels = new byte[MipmapChain.LowerByteCount(8, 8)] });
    }
}

/*
 * Tests building a mip chain from an image pushed a few rows at a time, with MipChain.Build on the
 * whole image as the reference. Run starts the strips with Begin, pushes the rows from top to
 * bottom and copies each strip the sink receives into one array laid out like the chain. The tests
 * compare that array with the reference, check the order of the strips, reuse one MipStrips for a
 * second image and try pushes that must be refused.
 */
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class MipStripsTests
{
    private static byte[] Image(int w, int h)
    {
        var px = new byte[w * h * 4];
        // A fixed pattern, so a failure can be repeated. Without the shifted term the bytes would
        // repeat every 256, and a misplaced strip could go unnoticed.
        for (var i = 0; i < px.Length; i++)
            px[i] = (byte)((i * 37) ^ (i >> 5));
        return px;
    }

    /// <summary>Pushes the image in pieces and lays every strip the sink gets where the chain would hold it.</summary>
    private static (byte[] Chain, List<(int Level, int Y, int Rows)> Strips) Run(MipStrips strips, byte[] image, int w, int h, int push)
    {
        var chain = new byte[MipChain.ByteCount(w, h, 4)];
        // Filled with a value other than zero so that bytes no strip writes do not pass for black,
        // transparent pixels.
        Array.Fill(chain, (byte)0xCD);
        var offsets = new List<(int Offset, int Width)>();
        int lw = w, lh = h, offset = 0;
        for (var i = 0; i < MipChain.LevelCount(w, h); i++)
        {
            offsets.Add((offset, lw));
            // Levels lie one after another: for 5 × 1 they start at bytes 0, 20 and 28, with
            // widths 5, 2 and 1.
            offset += lw * lh * 4;
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
        }

        var seen = new List<(int, int, int)>();
        strips.Begin(w, h, (level, y, width, rows, pixels) =>
        {
            Assert.Equal(offsets[level].Width, width);
            Assert.Equal(width * rows * 4, pixels.Length);
            pixels.CopyTo(chain.AsSpan(offsets[level].Offset + (y * width * 4)));
            seen.Add((level, y, rows));
        });
        // The last push is cut to the rows that remain: 65 rows in pushes of 6 end with one of 5,
        // an odd count that is allowed only because it finishes the image.
        for (var y = 0; y < h; y += push)
            strips.Push(image.AsSpan(y * w * 4, Math.Min(push, h - y) * w * 4));
        return (chain, seen);
    }

    [Theory]
    [InlineData(37, 20, 4, 4)]
    [InlineData(37, 20, 4, 20)] // the whole image in one push: the smaller levels still go in strips
    [InlineData(64, 24, 32, 32)]
    [InlineData(33, 65, 2, 6)] // odd height: each level's last row is left out of the next
    [InlineData(5, 1, 2, 2)] // one row: the next level counts it twice
    [InlineData(1, 7, 4, 2)]
    [InlineData(1, 1, 2, 2)]
    [InlineData(300, 181, 32, 32)]
    public void Every_level_comes_out_as_the_whole_chain_has_it_each_row_once(int w, int h, int stripRows, int push)
    {
        var image = Image(w, h);
        var expected = MipChain.Build(image, w, h, 4, out var levels);
        var strips = new MipStrips(stripRows);

        var (chain, seen) = Run(strips, image, w, h, push);

        Assert.True(strips.Complete);
        Assert.Equal(levels, strips.Levels);
        Assert.True(expected.AsSpan().SequenceEqual(chain), $"{w}×{h} in strips of {stripRows}");
        // Top to bottom within each level, no row twice, none left out.
        int lh = h;
        for (var level = 0; level < levels; level++)
        {
            var next = 0;
            foreach (var (l, y, rows) in seen)
            {
                if (l != level)
                    continue;
                Assert.Equal(next, y);
                Assert.True(level == 0 || rows <= stripRows, "a made level goes out a strip at a time");
                next += rows;
            }

            Assert.Equal(lh, next);
            lh = Math.Max(1, lh / 2);
        }
    }

    [Fact]
    public void Buffers_kept_from_a_larger_image_make_a_smaller_one_right()
    {
        var strips = new MipStrips(4);
        Run(strips, Image(90, 40), 90, 40, 4);
        var image = Image(21, 13);
        var (chain, _) = Run(strips, image, 21, 13, 4);
        Assert.True(MipChain.Build(image, 21, 13, 4, out _).AsSpan().SequenceEqual(chain));
    }

    [Fact]
    public void Rows_that_do_not_pair_up_or_overrun_the_image_are_refused()
    {
        var strips = new MipStrips(4);
        strips.Begin(8, 6, (_, _, _, _, _) => { });
        var row = 8 * 4;
        Assert.Throws<ArgumentException>(() => strips.Push(new byte[3 * row])); // odd, not the last rows
        Assert.Throws<ArgumentException>(() => strips.Push(new byte[row + 1])); // not whole rows
        // The refused pushes above must not have used up rows: these four are still the first of
        // six. Four more would then reach row 8, past the bottom.
        strips.Push(new byte[4 * row]);
        Assert.Throws<ArgumentException>(() => strips.Push(new byte[4 * row])); // past the bottom
        Assert.False(strips.Complete);
        Assert.Throws<ArgumentOutOfRangeException>(() => new MipStrips(3));
    }
}

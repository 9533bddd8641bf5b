using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(2048, 1844, 12)]
    [InlineData(5, 1, 3)] // 5 → 2 → 1
    public void Chains_run_down_to_one_pixel(int w, int h, int levels) => Assert.Equal(levels, MipChain.LevelCount(w, h));

    [Fact]
    public void Each_level_averages_two_by_two_blocks_of_the_last()
    {
        // 4 × 2, one channel: the left block averages 0,100,50,250 and the right 255s.
        byte[] image = [0, 100, 255, 255, 50, 250, 255, 255];
        var chain = MipChain.Build(image, 4, 2, 1, out var levels);
        Assert.Equal(3, levels);
        Assert.Equal(8 + 2 + 1, chain.Length);
        Assert.Equal(image, chain[..8]);
        Assert.Equal(100, chain[8]);
        Assert.Equal(255, chain[9]);
        Assert.Equal(178, chain[10]); // a one-row level counts its row twice: (100 + 255) / 2, rounded
    }

    [Fact]
    public void Odd_sizes_repeat_their_last_row_and_column_and_channels_stay_apart()
    {
        // 3 × 1 with two channels: (10, 200) (30, 100) (90, 0) → one level of 1 × 1 from the first two.
        byte[] image = [10, 200, 30, 100, 90, 0];
        var chain = MipChain.Build(image, 3, 1, 2, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(20, chain[6]);
        Assert.Equal(150, chain[7]);
    }
}

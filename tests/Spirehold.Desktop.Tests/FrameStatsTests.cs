namespace Spirehold.Desktop.Tests;

public class FrameStatsTests
{
    [Theory]
    [InlineData(50, 5)]
    [InlineData(90, 9)]
    [InlineData(99, 10)]
    [InlineData(100, 10)]
    [InlineData(1, 1)]
    public void Percentiles_use_the_nearest_rank(double p, double expected)
    {
        double[] sorted = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10];
        Assert.Equal(expected, FrameStats.Percentile(sorted, p));
    }

    [Fact]
    public void No_frames_give_zero_rather_than_a_fault() => Assert.Equal(0, FrameStats.Percentile([], 50));
}

/*
 * Checks the percentile rule and the report that frame statistics write as JSON. The second class
 * plays 200 made-up frames through a recorder in the order begin, end of update, part, end of
 * frame, writes the report to a temporary file and reads it back. Its test then compares the
 * figures of each part with those of the whole run.
 */
namespace Spirehold.Desktop.Tests;

public class FrameStatsTests
{
    /// <summary>
    /// The rank is p/100 times the count, rounded up, and the value there is taken as it is. For
    /// ten values, 99 gives 9.9 and so the tenth, 1 gives 0.1 and so the first, and 50 gives 5
    /// rather than a blend of 5 and 6.
    /// </summary>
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

public class FrameStatsPartTests
{
    /// <summary>
    /// Storing the arrays in a static field keeps them reachable, so the runtime cannot drop the
    /// allocations the test counts.
    /// </summary>
    private static object? kept;

    /// <summary>
    /// 100 frames of part 0 with none allocating, then 100 of part 1 with every tenth allocating and
    /// one scene load (its frame and the next left out); part 2 never played.
    /// </summary>
    private static System.Text.Json.JsonElement Recorded()
    {
        var stats = new FrameStats(capacity: 1024);
        for (var i = 0; i < 200; i++)
        {
            stats.BeginFrame();
            // True for 100, 110 and so on to 190: ten frames, of which 150 is also the load frame.
            if (i >= 100 && i % 10 == 0)
                kept = new byte[512];
            if (i == 150)
                stats.MarkLoad();
            stats.EndUpdate();
            // The part is set after the frame has begun, yet frame 100 has to count for part 1: a
            // frame belongs to the part current when it ends.
            stats.SetPart(i < 100 ? 0 : 1);
            stats.EndFrame();
        }

        var path = Path.Combine(Path.GetTempPath(), $"spirehold-framestats-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            stats.Write(path, "S", fixedDt: true, new Dictionary<string, double>(), ["first", "second", "never"]);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            // The clone outlives the document, which is disposed on return.
            return doc.RootElement.Clone();
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Each_part_counts_its_own_frames_after_the_run_s_warm_up()
    {
        var json = Recorded();
        var parts = json.GetProperty("parts");
        Assert.False(parts.TryGetProperty("never", out _));
        Assert.NotNull(kept);

        // The first 60 frames of the run (all in the first part) are left out of every figure.
        (string Part, int Frames, int Counted, int Allocated, int LoadsLeftOut)[] expected =
        [
            ("first", 100, 40, 0, 0),
            ("second", 100, 98, 9, 2),
        ];
        // The first part counts 100 - 60 = 40 frames. The second loses frames 150 and 151 to the
        // load, leaving 98, and with 150 goes one of its ten allocating frames, leaving 9.
        foreach (var (part, frames, counted, allocating, loads) in expected)
        {
            var p = parts.GetProperty(part);
            var a = p.GetProperty("allocatedBytesPerFrame");
            Assert.Equal(frames, p.GetProperty("frames").GetInt32());
            Assert.Equal(counted, a.GetProperty("framesCounted").GetInt32());
            Assert.Equal(allocating, a.GetProperty("framesThatAllocated").GetInt32());
            Assert.Equal(loads, a.GetProperty("loadFramesLeftOut").GetInt32());
            Assert.Equal(allocating == 0, a.GetProperty("max").GetInt64() == 0);
            Assert.All(["frameMs", "updateMs", "drawMs", "rendererMs", "gen2DuringLevels", "peakWorkingSetSampledBytes"], name => Assert.True(p.TryGetProperty(name, out _), name));
        }

        var whole = json.GetProperty("allocatedBytesPerFrame");
        // 40 + 98 = 138 frames are counted for allocation, while the plain frame total still holds
        // all 200.
        Assert.Equal(138, whole.GetProperty("framesCounted").GetInt32());
        Assert.Equal(9, whole.GetProperty("framesThatAllocated").GetInt32());
        Assert.Equal(200, json.GetProperty("frames").GetInt32());
    }
}

using System.Diagnostics;
using System.Text.Json;

namespace Spirehold.Desktop;

/// <summary>
/// Frame times and managed allocations per frame, kept in preallocated arrays so recording them
/// allocates nothing; written as JSON for <c>--bench</c>.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames at the start left out of the steady-state figures (loading, first draws).</summary>
    public const int WarmupFrames = 60;

    private double[] frameMs;
    private long[] allocated;
    private int count;
    private long frameStart;
    private long allocStart;

    public FrameStats(int capacity = 1 << 16)
    {
        frameMs = new double[capacity];
        allocated = new long[capacity];
    }

    public int Count => count;

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        allocStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void EndFrame()
    {
        var ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (count == frameMs.Length)
        {
            // Past the first 65,536 frames keep a rolling window rather than growing.
            Array.Copy(frameMs, frameMs.Length / 2, frameMs, 0, frameMs.Length / 2);
            Array.Copy(allocated, allocated.Length / 2, allocated, 0, allocated.Length / 2);
            count = frameMs.Length / 2;
        }

        frameMs[count] = ms;
        allocated[count] = bytes;
        count++;
    }

    /// <summary>The value below which <paramref name="p"/> percent of sorted values fall (nearest rank).</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public void Write(string path, string scene, bool fixedDt, IReadOnlyDictionary<string, double> extra)
    {
        var skip = count > WarmupFrames * 2 ? WarmupFrames : 0;
        var times = frameMs[skip..count];
        Array.Sort(times);
        var allocs = allocated[skip..count];
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", scene);
        w.WriteBoolean("fixedDt", fixedDt);
        w.WriteNumber("frames", count);
        w.WriteNumber("warmupFramesSkipped", skip);
        w.WriteStartObject("frameMs");
        w.WriteNumber("p50", Math.Round(Percentile(times, 50), 3));
        w.WriteNumber("p90", Math.Round(Percentile(times, 90), 3));
        w.WriteNumber("p99", Math.Round(Percentile(times, 99), 3));
        w.WriteNumber("max", Math.Round(times.Length == 0 ? 0 : times[^1], 3));
        w.WriteNumber("mean", Math.Round(times.Length == 0 ? 0 : times.Average(), 3));
        w.WriteEndObject();
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("mean", Math.Round(allocs.Length == 0 ? 0 : allocs.Average(), 1));
        w.WriteNumber("max", allocs.Length == 0 ? 0 : allocs.Max());
        w.WriteNumber("framesThatAllocated", allocs.Count(a => a > 0));
        w.WriteEndObject();
        w.WriteStartObject("gcCollections");
        w.WriteNumber("gen0", GC.CollectionCount(0));
        w.WriteNumber("gen1", GC.CollectionCount(1));
        w.WriteNumber("gen2", GC.CollectionCount(2));
        w.WriteEndObject();
        w.WriteStartObject("memory");
        w.WriteNumber("managedHeapBytes", GC.GetTotalMemory(false));
        using (var p = Process.GetCurrentProcess())
            w.WriteNumber("workingSetBytes", p.WorkingSet64);
        w.WriteEndObject();
        foreach (var (k, v) in extra)
            w.WriteNumber(k, Math.Round(v, 3));
        w.WriteEndObject();
    }
}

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

    /// <summary>Parts a run can be split into (see <see cref="SetPart"/>).</summary>
    public const int MaxParts = 8;

    private double[] frameMs;
    private double[] updateMs;
    private double[] drawMs;
    private double[] rendererMs;
    private long[] allocated;
    private bool[] loadFrame;
    private byte[] partOf;
    private readonly int[] gen2InPart = new int[MaxParts];
    private readonly long[] peakInPart = new long[MaxParts];
    private int part;
    private readonly List<double> restartMs = [];
    private int count;
    private long frameStart;
    private long updateEnd;
    private long rendererStart;
    private long rendererEnd;
    private long allocStart;
    private int gen2Start;
    private bool loading;
    private long restartStart;
    private bool restartPending;
    private int gen2InLevels;
    private long peakWorkingSet;

    public FrameStats(int capacity = 1 << 16)
    {
        frameMs = new double[capacity];
        updateMs = new double[capacity];
        drawMs = new double[capacity];
        rendererMs = new double[capacity];
        allocated = new long[capacity];
        loadFrame = new bool[capacity];
        partOf = new byte[capacity];
    }

    /// <summary>The part of the run the frames from this one on belong to, 0 to <see cref="MaxParts"/> − 1.</summary>
    public void SetPart(int index) => part = Math.Clamp(index, 0, MaxParts - 1);

    /// <summary>Milliseconds from process start to the first frame on screen; negative until then.</summary>
    public double FirstFrameMs { get; private set; } = -1;

    /// <summary>Marks this frame as one that loaded or unloaded a scene: its allocations are not steady state.</summary>
    public void MarkLoad() => loading = true;

    /// <summary>A level restart began (the old play scene is going away).</summary>
    public void BeginRestart()
    {
        restartStart = Stopwatch.GetTimestamp();
        restartPending = true;
    }

    /// <summary>The scene that came in is not the play scene: that was no restart.</summary>
    public void CancelRestart() => restartPending = false;

    public void EndUpdate() => updateEnd = Stopwatch.GetTimestamp();

    /// <summary>Brackets the renderer's own work (walking the trees, batching, issuing draws), apart from presenting.</summary>
    public void BeginRenderer() => rendererStart = Stopwatch.GetTimestamp();

    public void EndRenderer() => rendererEnd = Stopwatch.GetTimestamp();

    public int Count => count;

    public void BeginFrame()
    {
        frameStart = Stopwatch.GetTimestamp();
        updateEnd = frameStart;
        rendererStart = rendererEnd = frameStart;
        allocStart = GC.GetAllocatedBytesForCurrentThread();
        gen2Start = GC.CollectionCount(2);
        loading = false;
    }

    public void EndFrame()
    {
        var end = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(frameStart, end).TotalMilliseconds;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        if (FirstFrameMs < 0)
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        if (!loading && GC.CollectionCount(2) != gen2Start)
        {
            gen2InLevels++;
            gen2InPart[part]++;
        }

        if (restartPending && !loading)
        {
            restartMs.Add(Stopwatch.GetElapsedTime(restartStart, end).TotalMilliseconds);
            restartPending = false;
        }

        if ((count & 63) == 0)
        {
            // Environment.WorkingSet reads the figure without allocating a Process object.
            var workingSet = Environment.WorkingSet;
            peakWorkingSet = Math.Max(peakWorkingSet, workingSet);
            peakInPart[part] = Math.Max(peakInPart[part], workingSet);
        }

        if (count == frameMs.Length)
        {
            // Past the first 65,536 frames keep a rolling window rather than growing.
            var half = frameMs.Length / 2;
            Array.Copy(frameMs, half, frameMs, 0, half);
            Array.Copy(updateMs, half, updateMs, 0, half);
            Array.Copy(drawMs, half, drawMs, 0, half);
            Array.Copy(rendererMs, half, rendererMs, 0, half);
            Array.Copy(allocated, half, allocated, 0, half);
            Array.Copy(loadFrame, half, loadFrame, 0, half);
            Array.Copy(partOf, half, partOf, 0, half);
            count = half;
        }

        frameMs[count] = ms;
        updateMs[count] = Stopwatch.GetElapsedTime(frameStart, updateEnd).TotalMilliseconds;
        drawMs[count] = Stopwatch.GetElapsedTime(updateEnd, end).TotalMilliseconds;
        rendererMs[count] = Stopwatch.GetElapsedTime(rendererStart, rendererEnd).TotalMilliseconds;
        allocated[count] = bytes;
        loadFrame[count] = loading;
        partOf[count] = (byte)part;
        count++;
    }

    private static void WritePercentiles(Utf8JsonWriter w, string name, double[] sorted)
    {
        w.WriteStartObject(name);
        w.WriteNumber("p50", Math.Round(Percentile(sorted, 50), 3));
        w.WriteNumber("p95", Math.Round(Percentile(sorted, 95), 3));
        w.WriteNumber("p99", Math.Round(Percentile(sorted, 99), 3));
        w.WriteNumber("max", Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 3));
        w.WriteEndObject();
    }

    /// <summary>The value below which <paramref name="p"/> percent of sorted values fall (nearest rank).</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Writes the JSON. With <paramref name="parts"/>, the frame figures are given again for each part
    /// that has frames, under its name; a part's Gen 2 count and sampled peak come with them.
    /// </summary>
    public void Write(string path, string scene, bool fixedDt, IReadOnlyDictionary<string, double> extra, IReadOnlyList<string>? parts = null)
    {
        var skip = count > WarmupFrames * 2 ? WarmupFrames : 0;
        var restarts = restartMs.ToArray();
        Array.Sort(restarts);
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
        WriteFrameFigures(w, skip, -1);
        w.WriteStartObject("gcCollections");
        w.WriteNumber("gen0", GC.CollectionCount(0));
        w.WriteNumber("gen1", GC.CollectionCount(1));
        w.WriteNumber("gen2", GC.CollectionCount(2));
        w.WriteNumber("gen2DuringLevels", gen2InLevels);
        w.WriteEndObject();
        w.WriteNumber("firstFrameMs", Math.Round(FirstFrameMs, 1));
        w.WriteStartObject("restartMs");
        w.WriteNumber("count", restarts.Length);
        w.WriteNumber("p50", Math.Round(Percentile(restarts, 50), 3));
        w.WriteNumber("max", Math.Round(restarts.Length == 0 ? 0 : restarts[^1], 3));
        w.WriteEndObject();
        w.WriteStartObject("memory");
        w.WriteNumber("managedHeapBytes", GC.GetTotalMemory(false));
        using (var p = Process.GetCurrentProcess())
        {
            w.WriteNumber("workingSetBytes", p.WorkingSet64);
            w.WriteNumber("peakWorkingSetBytes", Math.Max(peakWorkingSet, p.PeakWorkingSet64));
        }

        w.WriteEndObject();
        foreach (var (k, v) in extra)
            w.WriteNumber(k, Math.Round(v, 3));
        if (parts != null)
        {
            w.WriteStartObject("parts");
            for (var p = 0; p < parts.Count && p < MaxParts; p++)
            {
                var frames = 0;
                for (var i = 0; i < count; i++)
                    frames += partOf[i] == p ? 1 : 0;
                if (frames == 0)
                    continue;
                w.WriteStartObject(parts[p]);
                w.WriteNumber("frames", frames);
                WriteFrameFigures(w, skip, p);
                w.WriteNumber("gen2DuringLevels", gen2InPart[p]);
                w.WriteNumber("peakWorkingSetSampledBytes", peakInPart[p]);
                w.WriteEndObject();
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    /// <summary>The frame times and allocations of the frames from <paramref name="skip"/> on in part <paramref name="onlyPart"/> (every part when negative).</summary>
    private void WriteFrameFigures(Utf8JsonWriter w, int skip, int onlyPart)
    {
        var times = new List<double>();
        var updates = new List<double>();
        var draws = new List<double>();
        var renders = new List<double>();
        var steady = new List<long>();
        var inPart = 0;
        for (var i = skip; i < count; i++)
        {
            if (onlyPart >= 0 && partOf[i] != onlyPart)
                continue;
            inPart++;
            times.Add(frameMs[i]);
            updates.Add(updateMs[i]);
            draws.Add(drawMs[i]);
            renders.Add(rendererMs[i]);

            // A load frame and the one after it (the new scene's Start calls) are not steady state.
            if (!loadFrame[i] && (i == 0 || !loadFrame[i - 1]))
                steady.Add(allocated[i]);
        }

        var sortedTimes = Sorted(times);
        w.WriteStartObject("frameMs");
        w.WriteNumber("p50", Math.Round(Percentile(sortedTimes, 50), 3));
        w.WriteNumber("p90", Math.Round(Percentile(sortedTimes, 90), 3));
        w.WriteNumber("p95", Math.Round(Percentile(sortedTimes, 95), 3));
        w.WriteNumber("p99", Math.Round(Percentile(sortedTimes, 99), 3));
        w.WriteNumber("max", Math.Round(sortedTimes.Length == 0 ? 0 : sortedTimes[^1], 3));
        w.WriteNumber("mean", Math.Round(sortedTimes.Length == 0 ? 0 : sortedTimes.Average(), 3));
        w.WriteEndObject();
        WritePercentiles(w, "updateMs", Sorted(updates));
        WritePercentiles(w, "drawMs", Sorted(draws));
        WritePercentiles(w, "rendererMs", Sorted(renders));
        var allocs = steady.ToArray();
        w.WriteStartObject("allocatedBytesPerFrame");
        w.WriteNumber("mean", Math.Round(allocs.Length == 0 ? 0 : allocs.Average(), 1));
        w.WriteNumber("max", allocs.Length == 0 ? 0 : allocs.Max());
        w.WriteNumber("framesThatAllocated", allocs.Count(a => a > 0));
        w.WriteNumber("framesCounted", allocs.Length);
        w.WriteNumber("loadFramesLeftOut", inPart - allocs.Length);
        w.WriteEndObject();
    }

    private static double[] Sorted(List<double> values)
    {
        var array = values.ToArray();
        Array.Sort(array);
        return array;
    }
}

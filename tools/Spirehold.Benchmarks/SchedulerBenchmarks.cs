using BenchmarkDotNet.Attributes;
using Spirehold.Platform;

namespace Spirehold.Benchmarks;

/// <summary>
/// One frame of the scheduler with many delayed calls waiting (not yet due), a few hundred
/// repeating calls falling due every frame and routines resuming every frame.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private GameClock clock = null!;
    private Scheduler scheduler = null!;
    private int ran;

    [Params(1_000, 10_000)]
    public int Pending { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        clock = new GameClock();
        scheduler = new Scheduler(clock);
        var host = new Node("host");
        for (var i = 0; i < Pending; i++)
            scheduler.Delay(100_000f + i, Tick, host);
        for (var i = 0; i < 300; i++)
            scheduler.Repeat(0f, 1f / 120f, Tick, host);
        for (var i = 0; i < 100; i++)
            scheduler.StartRoutine(EveryFrame(), host);
        for (var i = 0; i < 120; i++)
            Update();
    }

    [Benchmark]
    public void Update()
    {
        clock.Advance(1f / 60f);
        scheduler.Update();
    }

    private void Tick() => ran++;

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true)
            yield return null;
    }
}

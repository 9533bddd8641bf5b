/*
 * Checks that Scheduler.WaitThen runs its action in the same frame as a coroutine that yields
 * WaitForSeconds and then calls it. Play runs one scenario from a cleared log with a fresh host
 * and returns the frames in which the action ran; the theory calls it once per form and compares
 * the two lists. Both runs share the engine, log and frame counter, so they must come one after
 * the other. The other tests cover an inactive host and allocation.
 */
using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

/// <summary>A one-wait call behaves as the routine it stands for: a WaitForSeconds, then the action.</summary>
public class WaitThenTests
{
    private readonly Engine engine = new();
    private readonly List<string> log = [];
    private int frame;

    private static IEnumerator AsRoutine(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    private void Start(bool pooled, float seconds, Node host)
    {
        var name = pooled ? "pooled" : "routine";
        // The closure reads frame when it runs, not when it is scheduled. An entry such as "pooled
        // 12" is later cut to "12", so the two names do not upset the comparison.
        Action then = () => log.Add($"{name} {frame}");
        if (pooled)
            engine.Scheduler.WaitThen(seconds, then, host);
        else
            engine.Scheduler.StartRoutine(AsRoutine(seconds, then), host);
    }

    private List<string> Play(bool pooled, float seconds, string from, string? hostFate = null)
    {
        log.Clear();
        // Frame 0 stands for the time before the first step, so an action run at once by an
        // outside start would show up as 0.
        frame = 0;
        var host = new Node("host");
        switch (from)
        {
            case "outside": Start(pooled, seconds, host); break;
            case "a call": engine.Scheduler.Delay(0f, () => Start(pooled, seconds, host)); break;
            case "a routine": engine.Scheduler.StartRoutine(AsRoutine(0f, () => Start(pooled, seconds, host))); break;
        }

        // Forty steps of 1/60 s cover about 0.67 s, well past the 0.2 s wait. The host's fate
        // comes before the fifth step, after about 0.067 s, while that wait is still pending.
        for (frame = 1; frame <= 40; frame++)
        {
            if (frame == 5 && hostFate == "deactivated")
                host.SetActive(false);
            if (frame == 5 && hostFate == "destroyed")
                host.Destroy();
            engine.Step(1f / 60f);
        }

        return log.Select(l => l.Split(' ')[1]).ToList();
    }

    public static TheoryData<float, string, string?> Cases => new()
    {
        { 0f, "outside", null },
        { 0f, "a call", null },
        { 0f, "a routine", null },
        { 0.2f, "outside", null },
        { 0.2f, "a call", null },
        { 0.2f, "a routine", null },
        { float.NaN, "outside", null },
        { 0.2f, "outside", "deactivated" },
        { 0.2f, "outside", "destroyed" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RunsInTheFrameTheRoutineWould(float seconds, string from, string? hostFate)
    {
        var routine = Play(false, seconds, from, hostFate);
        var pooled = Play(true, seconds, from, hostFate);
        Assert.Equal(routine, pooled);
        // Two empty lists would also be equal, so the count is checked too: one run with a live
        // host, none once it is deactivated or destroyed.
        Assert.Equal(hostFate == null ? 1 : 0, pooled.Count);
    }

    [Fact]
    public void AnInactiveHostNeverRunsIt()
    {
        var host = new Node("host");
        host.SetActive(false);
        engine.Scheduler.WaitThen(0f, () => log.Add("ran"), host);
        engine.Run(0.5f);
        Assert.Empty(log);
        Assert.Equal(0, engine.Scheduler.PendingCount);
    }

    [Fact]
    public void ItsRecordsAreReusedWithoutAllocating()
    {
        var host = new Node("host");
        var runs = 0;
        Action count = () => runs++;
        // Warming, one step and a single shared delegate come before the measurement, so only what
        // the calls themselves allocate is counted.
        engine.Scheduler.Warm(4);
        engine.Step(0.01f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            engine.Scheduler.WaitThen(0.05f, count, host);
            engine.Scheduler.WaitThen(0f, count);
            // A step of 0.1 s outlasts the 0.05 s wait, so both calls finish within their pass: 2
            // × 50 = 100 runs.
            engine.Step(0.1f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(100, runs);
    }
}

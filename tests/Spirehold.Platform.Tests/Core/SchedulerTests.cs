/*
 * Checks the Scheduler through an Engine that runs simulated seconds: one-off and repeating calls,
 * posted calls whose records are reused, and coroutines. Time moves in frames, so the tests stop a
 * little before and a little after a due time instead of exactly on it. A call or routine may be
 * tied to a host node, whose destruction or deactivation decides whether it still runs.
 */
using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

public class SchedulerTests
{
    private readonly Engine engine = new();

    [Fact]
    public void DelayedCallRunsOnceWhenItsTimeComes()
    {
        var runs = 0;
        engine.Scheduler.Delay(0.5f, () => runs++);
        engine.Run(0.45f);
        Assert.Equal(0, runs);
        engine.Run(0.1f);
        Assert.Equal(1, runs);
        engine.Run(2f);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void RepeatingCallKeepsItsCadence()
    {
        var runs = 0;
        engine.Scheduler.Repeat(1f, 30f, () => runs++);
        engine.Run(0.9f);
        Assert.Equal(0, runs);
        engine.Run(0.2f);
        Assert.Equal(1, runs);
        // The first number is the initial delay and the second the interval, so calls fall due at
        // 1, 31 and 61 s; the total here is 61.1 s, hence three.
        engine.Run(60f);
        Assert.Equal(3, runs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARepeatStartedAgainOnItsCancelledRecordRunsOncePerInterval(bool sameFrame)
    {
        var runs = 0;
        void Count() => runs++;
        var tick = engine.Scheduler.Repeat(1f, 1f, Count);
        engine.Run(2.5f);
        Assert.Equal(2, runs);

        // Cancelled and started again before the list drops it, or after.
        tick.Cancel();
        if (!sameFrame)
            engine.Run(0.1f);
        // Passing the old handle reuses its record. If it were still listed from before and added
        // again, each interval would count twice, giving six runs and two pending entries.
        var again = engine.Scheduler.Repeat(tick, 1f, 1f, Count);
        runs = 0;
        engine.Run(3.05f);

        Assert.Same(tick, again);
        Assert.Equal(3, runs);
        Assert.Equal(1, engine.Scheduler.PendingCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallsOfADestroyedHostNeverRun(bool destroyParent)
    {
        var parent = new Node("parent");
        var host = parent.CreateChild("host");
        var runs = 0;
        engine.Scheduler.Delay(1f, () => runs++, host);
        engine.Scheduler.Repeat(0.5f, 0.5f, () => runs++, host);
        engine.Scheduler.Post(1f, () => runs++, host);
        engine.Run(0.2f);
        (destroyParent ? parent : host).Destroy();
        engine.Run(3f);
        Assert.Equal(0, runs);
    }

    [Fact]
    public void PostedCallsRunOnceAndTheirRecordsServeLaterPostsWithoutAllocating()
    {
        var host = new Node("host");
        var runs = 0;
        // Holding the delegate in a local creates it once, so the measured loop below passes the
        // same object each time.
        Action count = () => runs++;
        engine.Scheduler.Post(0.5f, count, host);
        engine.Scheduler.Post(0.5f, count, host);
        engine.Run(0.45f);
        Assert.Equal(0, runs);
        engine.Run(0.1f);
        Assert.Equal(2, runs);

        // A call dropped with its host goes back for reuse too.
        engine.Scheduler.Post(1f, count, host);
        engine.Scheduler.CancelAll(host);
        // A step after cancelling gives the scheduler the chance to drop the record and take it
        // back before measuring starts.
        engine.Step(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            engine.Scheduler.Post(0f, count, host);
            engine.Scheduler.Post(0f, count, host);
            engine.Step(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two runs from the start plus 100 rounds of two; the cancelled call never adds to the
        // count, nor does the extra second below run anything again.
        Assert.Equal(202, runs);
        engine.Run(1f);
        Assert.Equal(202, runs);
    }

    [Fact]
    public void APostedCallGetsItsStateAndItsRecordForgetsItBeforeServingAPlainCall()
    {
        var host = new Node("host");
        var heard = new List<(object? State, int Number)>();
        Action<object?, int> record = (state, number) => heard.Add((state, number));
        var plain = 0;
        var first = new object();
        engine.Scheduler.Post(0.5f, record, first, 7, host);
        engine.Scheduler.Post(0.2f, record, "second", -3, host);
        engine.Run(0.3f);
        // The later post has the shorter delay and comes first, and each call gets its own state
        // and number although both share one delegate.
        Assert.Equal([((object?)"second", -3)], heard);
        engine.Run(0.3f);
        Assert.Equal([((object?)"second", -3), (first, 7)], heard);

        // The records go on to plain calls and to state calls dropped with their host.
        engine.Scheduler.Post(0f, () => plain++, host);
        engine.Scheduler.Post(0f, () => plain++, host);
        engine.Step(1f / 60f);
        Assert.Equal(2, plain);
        Assert.Equal(2, heard.Count);
        engine.Scheduler.Post(0.1f, record, first, 1, host);
        host.Destroy();
        engine.Run(0.5f);
        Assert.Equal(2, heard.Count);

        var live = new Node("live");
        // Room for 64 entries is reserved before the counter is read: the list goes from 2 to 52,
        // and growing on the way would show up as an allocation.
        heard.Capacity = 64;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++)
        {
            engine.Scheduler.Post(0f, record, live, i, live);
            engine.Step(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(52, heard.Count);
    }

    [Fact]
    public void ScaledDelaysWaitOutAPauseAndUnscaledOnesDoNot()
    {
        var scaled = false;
        var unscaled = false;
        engine.Scheduler.Delay(1f, () => scaled = true);
        engine.Scheduler.Delay(1f, () => unscaled = true, unscaled: true);
        // At scale zero the two simulated seconds count for the unscaled call alone; the scaled
        // one still has its full second to wait once the scale is back at 1.
        engine.Clock.TimeScale = 0f;
        engine.Run(2f);
        Assert.False(scaled);
        Assert.True(unscaled);
        engine.Clock.TimeScale = 1f;
        engine.Run(1.1f);
        Assert.True(scaled);
    }

    /// <summary>
    /// Passes through each kind of wait in turn: a frame, scaled seconds, a nested routine, real
    /// seconds inside it, and a condition set by a delayed call. The log shows how far it has come.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Engine e)
    {
        log.Add("start");
        yield return null;
        log.Add("frame");
        yield return new WaitForSeconds(1f);
        log.Add("after 1s");
        yield return Inner(log);
        log.Add("after inner");
        var flag = false;
        e.Scheduler.Delay(0.5f, () => flag = true);
        yield return new WaitUntil(() => flag);
        log.Add("condition");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return new WaitForSecondsRealtime(0.25f);
        log.Add("inner done");
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnceThenResumesInOrder()
    {
        var log = new List<string>();
        var r = engine.Scheduler.StartRoutine(Steps(log, engine));
        Assert.Equal(["start"], log);
        engine.Step(1 / 60f);
        Assert.Equal(["start", "frame"], log);
        engine.Run(1.05f);
        // The nested routine starts in the same frame in which the one-second wait ends, so
        // "inner" is already there, while its own 0.25 s has barely begun.
        Assert.Equal(["start", "frame", "after 1s", "inner"], log);
        engine.Run(0.3f);
        Assert.Contains("after inner", log);
        // The condition's 0.5 s delay was scheduled only after the inner routine finished, during
        // the last 0.3 s, so it cannot be due yet.
        Assert.False(r.IsDone);
        engine.Run(0.6f);
        Assert.Equal("condition", log[^1]);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// The first tick comes inside StartRoutine, as a routine runs to its first wait at once; later
    /// ones come with each resume.
    /// </summary>
    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void DeactivatingTheHostStopsItsRoutinesButNotItsDelayedCalls()
    {
        var node = new Node("host");
        var ticks = 0;
        var delayed = false;
        engine.Scheduler.StartRoutine(Forever(() => ticks++), node);
        engine.Scheduler.Delay(0.5f, () => delayed = true, node);
        engine.Run(0.1f);
        var seen = ticks;
        node.SetActive(false);
        engine.Run(1f);
        Assert.Equal(seen, ticks);
        // Deactivation ends routines but leaves delayed calls alone, whereas destroying the host
        // would stop both.
        Assert.True(delayed);
    }

    [Fact]
    public void RoutineOnAnInactiveHostDoesNotStart()
    {
        var node = new Node("host");
        node.SetActive(false);
        var ticks = 0;
        var r = engine.Scheduler.StartRoutine(Forever(() => ticks++), node);
        Assert.Equal(0, ticks);
        // The caller still gets a handle rather than null, already marked as cancelled, and the
        // body has not run even to its first wait.
        Assert.True(r.IsCancelled);
    }

    [Fact]
    public void CallbacksScheduledFromCallbacksRunLater()
    {
        var order = new List<int>();
        engine.Scheduler.Delay(0.1f, () =>
        {
            order.Add(1);
            // A zero delay asked for during a callback waits for the next step. Were it run in the
            // same pass, a callback that keeps rescheduling itself with zero delay would never let
            // the frame end.
            engine.Scheduler.Delay(0f, () => order.Add(2));
        });
        engine.Run(0.1f);
        Assert.Equal([1], order);
        engine.Step(1 / 60f);
        Assert.Equal([1, 2], order);
    }
}

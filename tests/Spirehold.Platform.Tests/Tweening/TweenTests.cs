/*
 * Tests single tweens from creation to their end: start and end values, delays, loops, time
 * scales, callbacks, and the ways to stop or find them. Step runs one engine frame of the given
 * length and Run plays many, while Tweens.Update skips the engine's clock and feeds the time
 * straight to the tweens. Most tests use a linear ease so that expected values follow from elapsed
 * time alone; those that leave the ease out get OutQuad. Two tests capture the log or count
 * allocated bytes, because there the result is not a value on a node.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Tweening;

public class TweenTests
{
    private readonly Engine engine = new();
    private readonly Node node = new("n");

    private TweenManager Tweens => engine.Tweens;

    [Fact]
    public void DefaultEaseIsOutQuadAndTheTweenLandsExactlyOnItsEnd()
    {
        var completed = 0;
        node.TweenPosition(new Vector2(100, -40), 1f).OnComplete(() => completed++);

        engine.Step(0.5f);
        // OutQuad has covered 0.75 of the way at half time: 75 of 100 and -30 of -40.
        Assert.Equal(75f, node.Position.X, 3);
        Assert.Equal(-30f, node.Position.Y, 3);

        engine.Run(0.6f);
        // Compared without tolerance: the last frame overshoots the duration, and the tween has to
        // write the end value itself, not one computed near it.
        Assert.Equal(new Vector2(100, -40), node.Position);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void EachPropertyReachesItsValue()
    {
        var image = node.AddComponent<Image>();
        var group = node.AddComponent<CanvasGroup>();
        image.FillAmount = 0f;
        node.TweenScale(2f, 1f).SetEase(Ease.Linear);
        node.TweenSize(new Vector2(270, 10), 1f).SetEase(Ease.Linear);
        node.TweenRotation(90f, 1f).SetEase(Ease.Linear);
        image.TweenColor(new Color(0, 0, 1, 0.5f), 1f).SetEase(Ease.Linear);
        image.TweenFill(1f, 1f).SetEase(Ease.Linear);
        group.TweenAlpha(0f, 1f).SetEase(Ease.Linear);

        engine.Step(0.25f);
        // A quarter of each way, from scale 1, size 0, an opaque white image and alpha 1. Red
        // falls from 1 to 0.75, while the image's alpha goes only to 0.5 and so stands at 0.875.
        Assert.Equal(new Vector2(1.25f, 1.25f), node.Scale);
        Assert.Equal(new Vector2(67.5f, 2.5f), node.Size);
        Assert.Equal(22.5f, node.Rotation, 3);
        Assert.Equal(0.75f, image.Color.R, 3);
        Assert.Equal(0.875f, image.Color.A, 3);
        Assert.Equal(0.25f, image.FillAmount, 3);
        Assert.Equal(0.75f, group.Alpha, 3);

        engine.Step(1f);
        Assert.Equal(new Color(0, 0, 1, 0.5f), image.Color);
        Assert.Equal(1f, image.FillAmount);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxisToWhoeverMovesIt()
    {
        node.Position = new Vector2(10, 20);
        node.Scale = new Vector2(-0.45f, 0.45f);
        node.TweenPositionY(30f, 1f).SetEase(Ease.Linear);
        node.TweenScaleY(0.35f, 1f).SetEase(Ease.Linear);

        engine.Step(0.5f);
        // Something else moves X while the Y tween runs. The tween must read the current position
        // and replace only Y; writing back an X remembered from its start would undo the move to
        // 99.
        node.Position = new Vector2(99, node.Position.Y);
        engine.Step(0.5f);

        Assert.Equal(new Vector2(99, 30), node.Position);
        Assert.Equal(-0.45f, node.Scale.X);
        Assert.Equal(0.35f, node.Scale.Y, 4);
    }

    [Fact]
    public void WorldPositionTweenArrivesInCanvasUnitsUnderAMovedParent()
    {
        // The parent's offset and doubled scale make local and world positions differ, so writing
        // the target straight into Position would miss it.
        var parent = new Node("p") { Position = new Vector2(200, 100), Scale = new Vector2(2, 2) };
        parent.AddChild(node);
        node.TweenWorldPosition(new Vector2(-50, 60), 1f);
        engine.Run(1.1f);
        Assert.Equal(-50f, node.WorldPosition.X, 3);
        Assert.Equal(60f, node.WorldPosition.Y, 3);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEndsNotWhenTheTweenIsMade()
    {
        var started = 0;
        node.TweenPositionX(100f, 1f).SetEase(Ease.Linear).SetDelay(1f).OnStart(() => started++);

        engine.Step(0.5f);
        Assert.Equal(0, started);
        // Moves the node while the delay still runs. The start is read at 1.0, when the delay
        // ends, so the tween goes from 50 to 100 and stands at 75 half a second later.
        node.Position = new Vector2(50, 0);
        engine.Step(0.5f);
        Assert.Equal(50f, node.Position.X);
        Assert.Equal(1, started);

        engine.Step(0.5f);
        Assert.Equal(75f, node.Position.X, 3);
        Assert.Equal(1, started);
    }

    [Fact]
    public void FromJumpsToTheGivenValueAtOnceAndEndsWhereTheNodeWas()
    {
        node.Scale = new Vector2(0.45f, 0.45f);
        node.TweenScale(0f, 0.5f).From().SetEase(Ease.OutBack);
        // No step has run yet: From writes the given value during the call and keeps the node's
        // old value, 0.45, as the end.
        Assert.Equal(Vector2.Zero, node.Scale);

        var peak = 0f;
        // 40 frames of a sixtieth last about 0.67 seconds, enough to pass the end at 0.5. The
        // overshoot of a tenth peaks near 0.495, well above the 0.46 asked for.
        for (var i = 0; i < 40; i++)
        {
            engine.Step(1f / 60f);
            peak = MathF.Max(peak, node.Scale.X);
        }

        Assert.True(peak > 0.46f, "out-back overshoots the end");
        Assert.Equal(0.45f, node.Scale.X, 5);
    }

    [Fact]
    public void RelativeEndIsAddedToTheStart()
    {
        node.Position = new Vector2(40, 5);
        // The end is an offset here: 40 - 30 gives 10, and Y stays at 5.
        node.TweenPosition(new Vector2(-30, 0), 0.5f).SetRelative();
        engine.Run(0.6f);
        Assert.Equal(new Vector2(10, 5), node.Position);
    }

    [Theory]
    [InlineData("punch scale")]
    [InlineData("punch position")]
    [InlineData("shake")]
    public void PunchesAndShakesSwingAroundTheStartAndSettleBackOnIt(string kind)
    {
        node.Position = new Vector2(10, 20);
        node.Scale = new Vector2(0.5f, 0.5f);
        _ = kind switch
        {
            "punch scale" => node.TweenPunchScale(new Vector2(0.25f, 0.25f), 0.5f, vibrato: 4),
            "punch position" => node.TweenPunchPosition(new Vector2(0, 12), 0.5f, vibrato: 4, elasticity: 0f),
            _ => node.TweenShakePosition(0.5f, 8f),
        };

        var farthest = 0f;
        var below = false;
        // 29 frames last about 0.483 seconds, just short of the 0.5 the motion takes, so the swing
        // is measured before it settles.
        for (var i = 0; i < 29; i++)
        {
            engine.Step(1f / 60f);
            // Scale offsets are multiplied by 100 so that one range fits all three kinds: a punch
            // of 0.25 becomes 25, next to 12 for the position punch and 8 for the shake.
            var off = kind == "punch scale" ? (node.Scale - new Vector2(0.5f, 0.5f)) * 100f : node.Position - new Vector2(10, 20);
            farthest = MathF.Max(farthest, MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y)));
            // Only the position punch is made with no elasticity, so only it is held to staying on
            // one side; the tolerance allows for rounding.
            below |= kind == "punch position" && off.Y < -1e-4f;
        }

        Assert.InRange(farthest, 4f, 26f);
        Assert.False(below, "no elasticity: the punch never swings past its start");
        engine.Run(0.1f);
        Assert.Equal(new Vector2(10, 20), node.Position);
        Assert.Equal(new Vector2(0.5f, 0.5f), node.Scale);
    }

    [Fact]
    public void FloatTweenReportsEveryStepAndEndsOnTheTarget()
    {
        var seen = new List<int>();
        Tweens.Float(100f, 150f, 1f, v => seen.Add((int)v)).SetEase(Ease.Linear);
        // Four frames of 0.25 give 112.5, 125, 137.5 and 150, and the cast to int cuts off the
        // halves. The start value itself is not reported.
        engine.Run(1f, 0.25f);
        Assert.Equal([112, 125, 137, 150], seen);
    }

    /// <summary>
    /// One update crosses several loop ends at once, and each must still count as a step. At 11.25
    /// an endless yoyo has finished 11 loops and is a quarter into a backward one, hence 75. At 9
    /// seconds a yoyo of 2 loops has ended back at 0, one of 3 at 100.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 1.5f, 50f, 1)]
    [InlineData(LoopType.Restart, 3, 3.5f, 100f, 3)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 75f, 1)]
    [InlineData(LoopType.Yoyo, 2, 9f, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 9f, 100f, 3)]
    [InlineData(LoopType.Incremental, 3, 1.5f, 150f, 1)]
    [InlineData(LoopType.Incremental, 3, 9f, 300f, 3)]
    [InlineData(LoopType.Restart, -1, 10.25f, 25f, 10)]
    [InlineData(LoopType.Yoyo, -1, 11.25f, 75f, 11)]
    public void LoopsInOneLongFrame(LoopType type, int loops, float seconds, float expected, int steps)
    {
        var value = 0f;
        var stepCount = 0;
        var completed = 0;
        var t = Tweens.Float(0f, 100f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepCount++).OnComplete(() => completed++);

        Tweens.Update(seconds, seconds);

        Assert.Equal(expected, value, 3);
        Assert.Equal(steps, stepCount);
        // Completion is reported once, and only when a limited number of loops has been used up;
        // an endless tween stays active.
        Assert.Equal(loops > 0 && steps == loops ? 1 : 0, completed);
        Assert.Equal(loops < 0 || steps < loops, t.IsActive);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardsOnTheWayBack()
    {
        var value = 0f;
        Tweens.Float(0f, 100f, 1f, v => value = v).SetLoops(-1, LoopType.Yoyo);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(75f, value, 3);
        Tweens.Update(1f, 1f);
        // At 1.5 the way back is at its middle, and the curve is run in reverse, so it passes 75
        // again. Easing afresh from 100 down to 0 would give 25.
        Assert.Equal(75f, value, 3);
    }

    [Fact]
    public void DelayAppliesOnceBeforeTheFirstLoop()
    {
        var value = 0f;
        Tweens.Float(0f, 100f, 1f, v => value = v).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, value);
        // 1.25 seconds after the delay, the second loop is a quarter done. If the delay came
        // before each loop, the value would still be waiting at 100.
        Tweens.Update(1.25f, 1.25f);
        Assert.Equal(25f, value, 3);
    }

    /// <summary>
    /// A loop without length uses up no time, so playing loops until the frame's time is spent
    /// would not end. One loop for each update keeps it finite.
    /// </summary>
    [Fact]
    public void ZeroLengthEndlessLoopPlaysOneLoopAFrame()
    {
        var steps = 0;
        Tweens.DelayedCall(0f, () => steps++).SetLoops(-1);
        Tweens.Update(1f, 1f);
        Tweens.Update(1f, 1f);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void DelayedCallsRunOnScaledOrRealTime()
    {
        var calls = new List<string>();
        Tweens.DelayedCall(1f, () => calls.Add("scaled"));
        Tweens.DelayedCall(1f, () => calls.Add("real"), unscaled: true).SetId("CountDownDone");
        engine.Clock.TimeScale = 0f;

        // With the time scale at 0 only the call on real time can come due. The other one has
        // gained nothing in these 2 seconds and needs its full second afterwards.
        engine.Run(2f);
        Assert.Equal(["real"], calls);

        engine.Clock.TimeScale = 1f;
        engine.Run(1.1f);
        Assert.Equal(["real", "scaled"], calls);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensOnly()
    {
        var other = new Node("other");
        node.TweenPositionX(100f, 1f);
        // SetUpdate(true) puts this tween on real time, so it finishes while the other has not
        // left 0.
        other.TweenPositionX(100f, 1f).SetUpdate(true);
        engine.Clock.TimeScale = 0f;
        engine.Run(1.1f);
        Assert.Equal(0f, node.Position.X);
        Assert.Equal(100f, other.Position.X);
    }

    [Fact]
    public void CallbacksRunInOrderOnTheLastFrame()
    {
        var log = new List<string>();
        Tweens.Float(0, 1, 0.1f, _ => log.Add("value"))
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnStepComplete(() => log.Add("step")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // A single update takes the tween from its start past its end, so every callback is due in
        // the same frame and their order is fixed here.
        Tweens.Update(1f, 1f);
        Assert.Equal(["start", "value", "update", "step", "complete", "kill"], log);
    }

    [Fact]
    public void KillStopsWhereItIsAndCompleteJumpsToTheEnd()
    {
        var other = new Node("other");
        var log = new List<string>();
        var a = node.TweenPositionX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var b = other.TweenPositionX(100f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        engine.Step(0.5f);

        a.Kill();
        // Killing with complete first jumps to the end and reports completion, then the kill. The
        // plain kill leaves its node at 50 and reports no completion.
        b.Kill(complete: true);
        engine.Step(1f);

        Assert.Equal(50f, node.Position.X, 3);
        Assert.Equal(100f, other.Position.X);
        Assert.Equal(["a kill", "b complete", "b kill"], log);
        Assert.False(a.IsActive);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void CompletingAnEndlessLoopEndsItAtTheEndOfTheLoopItIsIn()
    {
        var value = 0f;
        var done = false;
        var t = Tweens.Float(0, 100, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        // At 1.5 the yoyo is on its way back, and that loop ends at 0, so completing lands there
        // and not on 100.
        Tweens.Update(1.5f, 1.5f);
        t.Complete();
        Assert.Equal(0f, value);
        Assert.True(done);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void KillByIdMatchesStringsByValueAndObjectsByIdentity()
    {
        var key = new object();
        // Builds a new string object instead of using the literal, so the id can be found only by
        // comparing text, not references.
        var a = Tweens.Float(0, 1, 1, _ => { }).SetId(new string("TweenLoadGame".AsSpan()));
        var b = Tweens.Float(0, 1, 1, _ => { }).SetId(key);
        var c = Tweens.Float(0, 1, 1, _ => { }).SetId(new object());

        Assert.True(Tweens.IsTweening("TweenLoadGame"));
        Assert.Equal(1, Tweens.Kill("TweenLoadGame"));
        Assert.Equal(1, Tweens.Kill(key));
        // An object that is no tween's id matches nothing, and c lives on because its id is a
        // different object from key.
        Assert.Equal(0, Tweens.Kill(new object()));

        Assert.False(a.IsActive);
        Assert.False(b.IsActive);
        Assert.True(c.IsActive);
        Assert.False(Tweens.IsTweening("TweenLoadGame"));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void KillTargetKillsTheTweensOfThatTargetOnly()
    {
        var other = new Node("other");
        var killed = 0;
        node.TweenPositionX(10, 1).OnKill(() => killed++);
        node.TweenScale(2, 1).OnKill(() => killed++);
        other.TweenScale(2, 1);

        // Returns the number of tweens killed, and each of them runs its OnKill, unlike tweens
        // that end because their node was destroyed.
        Assert.Equal(2, Tweens.KillTarget(node));
        Assert.Equal(2, killed);
        Assert.False(Tweens.IsTweening(node));
        Assert.True(Tweens.IsTweening(other));
        Assert.Equal(0, Tweens.KillTarget(new Node("never tweened")));
    }

    [Fact]
    public void KillingATweenFromItsOwnUpdateStopsItsLaterCallbacks()
    {
        var log = new List<string>();
        // Declared first because the callback refers to the variable before the chain that assigns
        // it has returned.
        Tweener? t = null;
        t = Tweens.Float(0, 1, 0.1f, _ => { }).OnUpdate(() => { log.Add("update"); t!.Kill(); })
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        // This update also reaches the tween's end, yet the kill inside OnUpdate must hold back
        // the completion. The second update shows that nothing follows later.
        Tweens.Update(1f, 1f);
        Tweens.Update(1f, 1f);
        Assert.Equal(["update", "kill"], log);
    }

    [Fact]
    public void PausedTweensHoldStillUntilPlayed()
    {
        var t = node.TweenPositionX(100f, 1f).SetEase(Ease.Linear);
        engine.Step(0.25f);
        t.Pause();
        Assert.False(t.IsPlaying);
        engine.Step(0.5f);
        Assert.Equal(25f, node.Position.X, 3);
        // Plays by target and returns how many tweens it resumed. Time spent paused does not
        // count, so two quarter seconds make an elapsed time of 0.5.
        Assert.Equal(1, Tweens.Play(node));
        engine.Step(0.25f);
        Assert.Equal(50f, node.Position.X, 3);
        Assert.Equal(0.5f, t.Elapsed, 3);
        Assert.Equal(1f, t.Duration);
    }

    [Fact]
    public void ATweenMadeInACallbackFirstMovesOnTheNextUpdate()
    {
        var second = 0f;
        Tweens.Float(0, 1, 0.5f, _ => { }).OnComplete(() => Tweens.Float(0, 100, 1f, v => second = v).SetEase(Ease.Linear));
        // The update goes half a second past the first tween's end, but that rest is not passed on
        // to the tween made in its callback.
        Tweens.Update(1f, 1f);
        Assert.Equal(0f, second);
        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(50f, second, 3);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndDropsOnlyItsTween()
    {
        using var log = new LogCapture();
        var value = 0f;
        // Made before the healthy tween, so its exception comes first in the update. The other
        // reaches 75 only if it took part in both updates, including the one with the failure.
        var failing = Tweens.Float(0, 1, 1f, _ => { }).SetId("bad").OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.Float(0, 100, 1f, v => value = v).SetEase(Ease.Linear);

        Tweens.Update(0.5f, 0.5f);
        Tweens.Update(0.25f, 0.25f);

        Assert.True(log.Contains(LogLevel.Error, "bad"));
        Assert.False(failing.IsActive);
        Assert.Equal(75f, value, 3);
    }

    [Fact]
    public void TenThousandRunningTweensAllocateNothingPerFrame()
    {
        var nodes = new Node[2500];
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i] = new Node("n" + i);
            var img = n.AddComponent<Image>();
            // Static lambdas capture nothing, so the callbacks add no memory of their own.
            n.TweenPosition(new Vector2(i, 10), 2f).SetLoops(-1, LoopType.Yoyo).OnUpdate(static () => { });
            n.TweenScale(2f, 1.5f).SetLoops(-1, LoopType.Restart);
            img.TweenAlpha(0f, 0.7f).SetLoops(-1, LoopType.Incremental);
            Tweens.Sequence().Append(n.TweenRotation(90, 0.3f)).AppendInterval(0.2f).AppendCallback(static () => { }).SetLoops(-1);
        }

        // Three tweens and one sequence for each of 2,500 nodes; the rotation inside the sequence
        // does not count by itself.
        Assert.Equal(10_000, Tweens.ActiveCount);
        // A first second takes the one-time costs of starting out of the measurement. The 5
        // seconds that follow cross loop ends of all four kinds, so restarting a loop is covered
        // as well.
        engine.Run(1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

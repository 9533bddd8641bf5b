/*
 * Tests how a sequence lays child tweens, pauses and callbacks on one timeline and plays them as a
 * single tween. Most tests drive the tween manager directly with exact time steps, passing the
 * same value for both arguments, so positions can be worked out by hand; the hand test runs whole
 * engine frames instead. The cases cover building the timeline, the three loop types, nesting, and
 * calls that a sequence refuses or limits.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Tweening;

public class SequenceTests
{
    private readonly Engine engine = new();
    private readonly Node a = new("a");
    private readonly Node b = new("b");

    private TweenManager Tweens => engine.Tweens;

    [Fact]
    public void TimelineOfAppendJoinInsertIntervalsAndCallbacks()
    {
        var log = new List<string>();
        // Before the prepend, a moves from 0 to 1, the callback sits at 1.5, b moves from 1.5 to
        // 2.5 with the scale joined at its start, and the rotation runs from 0.25 to 0.75.
        // PrependInterval then shifts all of it by 1, which makes the length 3.5.
        var seq = Tweens.Sequence()
            .Append(a.TweenPositionX(100, 1).SetEase(Ease.Linear).OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a done")))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add("callback"))
            .Append(b.TweenPositionX(10, 1).SetEase(Ease.Linear).OnComplete(() => log.Add("b done")))
            .Join(a.TweenScale(2, 0.5f).SetEase(Ease.Linear))
            .Insert(0.25f, b.TweenRotation(90, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(1f)
            .OnComplete(() => log.Add("sequence done"));
        Assert.Equal(3.5f, seq.Duration);

        Tweens.Update(0.5f, 0.5f);
        Assert.Equal(0f, a.Position.X);
        Assert.Empty(log);

        // Time is now 1.5: a is halfway through 1 to 2, and the rotation is halfway through 1.25
        // to 1.75, hence 45 degrees.
        Tweens.Update(1f, 1f);
        Assert.Equal(50f, a.Position.X, 3);
        Assert.Equal(45f, b.Rotation, 3);
        Assert.Equal(["a start"], log);

        // Time is 2.75, a quarter second after the callback: b has done a quarter of its way and
        // the scale half of its own.
        Tweens.Update(1.25f, 1.25f);
        Assert.Equal(100f, a.Position.X);
        Assert.Equal(2.5f, b.Position.X, 3);
        Assert.Equal(1.5f, a.Scale.X, 3);
        Assert.Equal(["a start", "a done", "callback"], log);

        Tweens.Update(1f, 1f);
        Assert.Equal(10f, b.Position.X);
        Assert.Equal(2f, a.Scale.X);
        Assert.Equal(["a start", "a done", "callback", "b done", "sequence done"], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void RestartLoopSlidesTheHandBackToItsStartEachTime()
    {
        a.Position = new Vector2(-189, 0);
        var seq = Tweens.Sequence().Append(a.TweenPosition(new Vector2(189, 0), 1f).SetEase(Ease.Linear)).AppendInterval(0.5f).SetLoops(-1);

        engine.Run(1.25f);
        Assert.Equal(189f, a.Position.X, 2);
        // One loop lasts 1.5 with the pause, so 1.6 is 0.1 into the second loop, a tenth of the
        // 378 units. The next run ends at 6.0, exactly on a loop boundary.
        engine.Run(0.35f);
        Assert.Equal(-189f + 37.8f, a.Position.X, 1);
        engine.Run(4.4f);
        Assert.Equal(-189f, a.Position.X, 1);
        Assert.True(seq.IsPlaying);
    }

    /// <summary>
    /// The first tween starts from 1 and the second from 1.25, both on the same scale. Rewinding
    /// must leave 1 in place, or the second loop would begin from the wrong size.
    /// </summary>
    [Fact]
    public void ARestartPutsTheEarliestStartBackWhenTweensShareAValue()
    {
        var pulse = Tweens.Sequence()
            .Append(a.TweenScale(1.25f, 0.1f).SetEase(Ease.Linear))
            .Append(a.TweenScale(1f, 0.1f).SetEase(Ease.Linear))
            .SetLoops(2);

        // Exactly on the loop boundary: the second loop has begun and nothing has moved yet.
        Tweens.Update(0.2f, 0.2f);
        Assert.Equal(1f, a.Scale.X, 4);
        Tweens.Update(0.15f, 0.15f);
        Assert.Equal(1.125f, a.Scale.X, 3);
        Tweens.Update(1f, 1f);
        Assert.Equal(1f, a.Scale.X);
        Assert.False(pulse.IsActive);
    }

    [Fact]
    public void YoyoPlaysTheTimelineBackwardsAndCallsOnlyGoingForward()
    {
        var calls = 0;
        Tweens.Sequence()
            .Append(a.TweenPositionX(100, 1).SetEase(Ease.Linear))
            .Append(a.TweenPositionY(50, 1).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(2, LoopType.Yoyo);

        Tweens.Update(1.5f, 1.5f);
        Assert.Equal(new Vector2(100, 25), a.Position);
        // At 2.5 the way back has run for 0.5 of its 2 seconds, which is the same timeline point
        // as 1.5 on the way out, so the position matches. The callback at the end is not called
        // again in reverse.
        Tweens.Update(1f, 1f);
        Assert.Equal(new Vector2(100, 25), a.Position);
        Tweens.Update(1f, 1f);
        Assert.Equal(new Vector2(50, 0), a.Position);
        Tweens.Update(1f, 1f);
        Assert.Equal(Vector2.Zero, a.Position);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void IncrementalSequenceKeepsAddingItsChange()
    {
        a.Position = new Vector2(10, 0);
        Tweens.Sequence().Append(a.TweenPositionX(30, 0.5f).SetRelative()).SetLoops(3, LoopType.Incremental);
        // Half of the second loop has passed, which runs from 40 to 70; the range leaves the ease
        // open. Three loops of 30 on top of 10 end at 100.
        Tweens.Update(0.75f, 0.75f);
        Assert.InRange(a.Position.X, 40.1f, 70f);
        Tweens.Update(1f, 1f);
        Assert.Equal(100f, a.Position.X, 3);
    }

    [Fact]
    public void NestedTweensFollowTheirSequence()
    {
        var log = new List<string>();
        var seq = Tweens.Sequence().Append(a.TweenPositionX(100, 1));
        var inner = Tweens.Sequence().AppendInterval(0.5f).AppendCallback(() => log.Add("inner"));
        seq.Append(inner).AppendCallback(() => log.Add("outer"));
        // A tween added to a sequence no longer counts as active on its own, so pausing the outer
        // sequence holds the inner one too.
        Assert.Equal(1, Tweens.ActiveCount);

        seq.Pause();
        Tweens.Update(5f, 5f);
        Assert.Empty(log);
        seq.Play();
        Tweens.Update(5f, 5f);
        Assert.Equal(["inner", "outer"], log);
        Assert.False(inner.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void MisuseIsRefusedWithAWarning()
    {
        using var log = new LogCapture();
        var started = b.TweenPositionX(5, 1);
        Tweens.Update(0.1f, 0.1f);
        var seq = Tweens.Sequence().Append(started);
        Assert.Equal(0f, seq.Duration);

        var child = a.TweenPositionX(5, 1);
        seq.Append(child);
        child.Kill();
        Assert.True(child.IsActive);

        var endless = Tweens.Float(0, 1, 2, _ => { }).SetLoops(-1);
        // An endless child would leave the sequence without an end, so it counts for one loop: 1 +
        // 2 gives 3.
        seq.Append(endless);
        Assert.Equal(3f, seq.Duration);

        Tweens.Update(0.1f, 0.1f);
        seq.AppendInterval(10f);
        Assert.Equal(3f, seq.Duration);
        // One warning for each misuse: adding a started tween, killing a child, adding an endless
        // one, and extending a running sequence.
        Assert.Equal(4, log.Count(LogLevel.Warning));
    }
}

/*
 * Tests the reuse of finished tween objects, which the constructor switches on for every test
 * here. An ended tween goes back to the pool during a later engine update and may then be handed
 * out for a new animation. Code that kept the old object would therefore reach a stranger's tween,
 * which is why a TweenHandle has to notice that its tween is over. The remaining tests check that
 * no settings or children survive reuse and that a warmed pool needs no new memory.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Tweening;

public class TweenRecyclingTests
{
    private readonly Engine engine = new();
    private readonly Node node = new("n");

    public TweenRecyclingTests() => engine.Tweens.Recycle = true;

    /// <summary>A tween that ran to its end and a fresh one made after the next update, on the same object.</summary>
    private (TweenHandle Stale, Tweener Fresh) Reused()
    {
        var old = node.TweenPositionX(10, 0.1f);
        // The handle has to be taken while the old tween is alive. Taken after the reuse, it would
        // belong to the fresh one.
        TweenHandle stale = old;
        engine.Run(0.2f);
        var fresh = node.TweenScale(3, 1);
        // Proves the set-up: without the same object behind both, the tests on stale handles would
        // pass without testing anything.
        Assert.Same(old, fresh);
        return (stale, fresh);
    }

    public static TheoryData<string> StaleCalls => ["kill", "complete", "pause"];

    [Theory]
    [MemberData(nameof(StaleCalls))]
    public void AStaleHandleLeavesTheTweenThatReusedItsObjectAlone(string call)
    {
        var (stale, fresh) = Reused();
        switch (call)
        {
            case "kill": stale.Kill(); break;
            case "complete": stale.Complete(); break;
            case "pause": stale.Pause(); break;
        }

        Assert.False(stale.IsActive);
        Assert.False(stale.IsPlaying);
        engine.Run(0.5f);
        Assert.True(fresh.IsActive);
        Assert.True(fresh.IsPlaying);
        // Halfway to 3 and still moving: a stale complete would have put the scale at 3, a stale
        // kill or pause would have left it at 1.
        Assert.InRange(node.Scale.X, 1.5f, 2.9f);
    }

    [Fact]
    public void AHandleTakenFromTheLiveTweenControlsIt()
    {
        var (_, fresh) = Reused();
        TweenHandle handle = fresh;
        Assert.True(handle.IsActive);
        handle.Kill();
        Assert.False(fresh.IsActive);
    }

    [Fact]
    public void AReusedTweenStartsFromTheDefaultsNotThePreviousSettings()
    {
        var calls = new List<string>();
        // Sets as many options as possible away from their defaults, so that anything left over by
        // the reset shows in the fresh tween.
        var old = node.TweenPositionX(10, 0.1f)
            .SetDelay(5f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetRelative().SetTimeScale(4f).SetId("old")
            .OnComplete(() => calls.Add("old complete")).OnKill(() => calls.Add("old kill")).OnUpdate(() => calls.Add("old update"));
        old.Kill();
        calls.Clear();
        // The killed tween reaches the pool only with an update, so this short step has to come
        // before the next tween is made.
        engine.Step(0.01f);

        var fresh = node.TweenScale(2, 1);
        Assert.Same(old, fresh);
        Assert.Equal((0f, 1, 1f, engine.Tweens.DefaultEase, (object?)null), (fresh.Delay, fresh.Loops, fresh.TimeScale, fresh.Ease, fresh.Id));
        engine.Run(1.1f);
        Assert.Empty(calls);
        Assert.Equal(new Vector2(2, 2), node.Scale);
        // The old tween was killed within its delay and never moved X. A value above 0 would mean
        // its target or setter had survived.
        Assert.Equal(0f, node.Position.X);
        Assert.Equal(0, engine.Tweens.Kill("old"));
    }

    [Fact]
    public void AReusedSequenceHoldsOnlyWhatWasAddedToItThisTime()
    {
        var calls = new List<string>();
        var first = engine.Tweens.Sequence()
            .Append(node.TweenPositionX(10, 0.1f))
            .AppendCallback(() => calls.Add("first"));
        engine.Run(0.3f);
        Assert.Equal(["first"], calls);

        var second = engine.Tweens.Sequence()
            .Append(node.TweenPositionY(5, 0.2f))
            .AppendCallback(() => calls.Add("second"));
        Assert.Same(first, second);
        // The first sequence left X at 10. After this reset, X can change only if its old child
        // still plays inside the reused sequence.
        node.Position = Vector2.Zero;
        engine.Run(0.4f);

        Assert.Equal(["first", "second"], calls);
        Assert.Equal(new Vector2(0, 5), node.Position);
        Assert.Equal(0.2f, second.Duration, 4);
    }

    [Fact]
    public void ATweenKilledThisFrameIsNotReusedBeforeTheNextUpdate()
    {
        var old = node.TweenPositionX(10, 1f);
        engine.Step(0.1f);
        // No update runs between the kill and the new tween, so the killed object is not yet free.
        old.Kill();
        var fresh = node.TweenScale(2, 1f);
        Assert.NotSame(old, fresh);
    }

    [Fact]
    public void TheNestedTweensOfAKilledSequenceGoBackToThePool()
    {
        engine.Tweens.Sequence().Append(node.TweenPositionX(10, 1f)).Join(node.TweenScale(2, 1f)).Kill();
        engine.Step(0.01f);
        // Two children and the sequence itself make three.
        Assert.Equal(3, engine.Tweens.PooledCount);
    }

    [Fact]
    public void ReusedTweensAndSequencesAllocateNothing()
    {
        engine.Tweens.Warm(8, 2, 4);
        // The 8 tweens and 2 sequences warmed up make 10. One burst needs 3 tweens and 1 sequence,
        // so the pool does not run dry.
        Assert.Equal(10, engine.Tweens.PooledCount);
        // Both delegates are made once before the measuring, so the bursts add none of their own.
        Action<float> setter = _ => { };
        Action done = () => { };
        void Burst()
        {
            engine.Tweens.Sequence()
                .Append(node.TweenPositionX(10, 0.1f).SetEase(Ease.OutBack))
                .Join(node.TweenScale(2, 0.1f))
                .AppendCallback(done);
            engine.Tweens.Float(0, 1, 0.1f, setter).OnComplete(done);
            engine.Run(0.3f);
        }

        // The first round meets the code's one-time set-up; the pool is what the later ones show.
        Burst();
        // The counter covers the current thread only, which is the one that runs the engine here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10, engine.Tweens.PooledCount);
    }

    [Fact]
    public void WithoutRecyclingEveryTweenIsANewObject()
    {
        engine.Tweens.Recycle = false;
        var old = node.TweenPositionX(10, 0.1f);
        engine.Run(0.2f);
        Assert.NotSame(old, node.TweenScale(2, 1f));
        Assert.Equal(0, engine.Tweens.PooledCount);
    }
}

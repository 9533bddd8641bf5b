/*
 * Checks when an AnimationState with Recycle on may hand out a used track entry again. An entry
 * that is replaced, dropped from the queue or faded out goes to the pool in a later Update, and
 * the next SetAnimation or AddAnimation takes it from there. PooledCount shows how many are
 * waiting.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Skeleton;

public class TrackEntryRecyclingTests
{
    private readonly AnimationState state = new(SkeletonFixture.Hero()) { Recycle = true };

    [Fact]
    public void AnEndedEntryIsReusedOnlyAfterTheNextUpdate()
    {
        var run = state.SetAnimation("run", false);
        state.Update(0.1f);
        var attack = state.SetAnimation("attack", false);
        Assert.True(run.HasEnded);
        // No update has passed since run ended, so a caller may still hold it, and a different
        // entry must come back.
        Assert.NotSame(run, state.SetAnimation("win", true));
        Assert.Equal(0, state.PooledCount);

        // The handlers that saw "run" end have returned once the track moves on.
        state.Update(0.1f);
        Assert.Equal(2, state.PooledCount);
        var idle = state.SetAnimation("idle", true);
        Assert.True(idle == run || idle == attack);
        Assert.False(idle.HasEnded);
    }

    [Fact]
    public void AnEntryTheTrackStillFadesFromIsNotReused()
    {
        state.SetMix("run", "attack", 0.3f);
        var run = state.SetAnimation("run", true);
        state.Update(0.1f);
        var attack = state.SetAnimation("attack", false);
        Assert.Same(run, attack.MixingFrom);
        state.Update(0.1f);
        Assert.NotSame(run, state.AddAnimation("win", true));

        // The fade reaches 0.35 of its 0.3 s here, which lets go of run. Attack, 0.4 s long, is
        // still playing, so after the next update run is the one entry in the pool.
        state.Update(0.25f);
        Assert.Null(attack.MixingFrom);
        state.Update(0.01f);
        Assert.Equal(1, state.PooledCount);
    }

    [Fact]
    public void AReusedEntryKeepsNoHandlerOrSettingOfItsLastUse()
    {
        var heard = new List<string>();
        var run = state.SetAnimation("run", true);
        run.Complete += e => heard.Add("old complete " + e.AnimationName);
        run.End += e => heard.Add("old end " + e.AnimationName);
        run.TimeScale = 3f;
        state.Update(0.1f);
        state.SetAnimation("idle", true);
        state.Update(0.1f);
        // Drops the messages from run's real end, so that whatever comes later could only come
        // from handlers that outlived the reuse.
        heard.Clear();

        var attack = state.SetAnimation("attack", false);
        Assert.Same(run, attack);
        Assert.Equal((1f, false, 0, false, 0f), (attack.TimeScale, attack.Loop, attack.CompletedLoops, attack.HasEnded, attack.TrackTime));
        // 40 frames are about 0.67 s, enough to complete the 0.4 s attack; setting win then ends
        // it. Both old handlers would have been heard.
        for (var i = 0; i < 40; i++)
            state.Update(1f / 60f);
        state.SetAnimation("win", true);

        Assert.Empty(heard);
        Assert.True(attack.IsComplete);
    }

    [Fact]
    public void DroppedQueuedEntriesAreReusedToo()
    {
        state.SetAnimation("run", false);
        state.AddAnimation("attack", false);
        state.AddAnimation("win", false);
        state.SetAnimation("idle", true);
        state.Update(0.01f);
        // The three are run, which was playing, and the two that never started.
        Assert.Equal(3, state.PooledCount);
    }

    [Fact]
    public void AWarmStateSetsAndQueuesWithoutAllocating()
    {
        // Four entries cover the busiest moment: the idle still playing, plus run, attack and the
        // next idle. Each round lasts 1 s, and run and attack take 0.9 of it, so the round ends on
        // idle with the others free again.
        state.Warm(4);
        state.SetAnimation("idle", true);
        state.Update(0.1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            state.SetAnimation("run", false);
            state.AddAnimation("attack", false);
            state.AddAnimation("idle", true);
            for (var f = 0; f < 60; f++)
                state.Update(1f / 60f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>Between a duel's moments (a bet, Play, the fight's start, a merge, the settlement, the next duel), its frames allocate nothing.</summary>
public class DuelFrameAllocationTests
{
    private static long Allocated(DuelSceneWorld w, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void TheWaitingCountingAndLeavingFramesOfASteadyDuelAllocateNothing()
    {
        var w = new DuelSceneWorld(coins: 10_000);

        // One whole duel first, so the pools hold a duel's cards, rows, fighters and tweens.
        w.Bet(0);
        w.Tap("PlayButton");
        w.Answer(1);
        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        w.RunToNextDuel();

        // The last duel's rows are worked out a little past the fight's end.
        w.RunUntil(() => w.Engine.Scheduler.PendingCount == 0, 10f);

        // Waiting for a bet, with the fighters idling.
        Assert.Equal(0, Allocated(w, 60));

        // The countdown, its ticks and its fill, after the answer.
        w.Bet(1);
        w.Tap("PlayButton");
        w.Answer(0);
        w.Step(2);
        Assert.Equal(0, Allocated(w, 150));

        // The balance counting up after the win, and the rows leaving.
        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        w.Run(0.55f);
        var shown = w.Duel.currentCoinTxt!.Text;
        Assert.Equal(0, Allocated(w, 20));
        Assert.NotEqual(shown, w.Duel.currentCoinTxt.Text);
        w.Run(0.5f);
        Assert.Equal(0, Allocated(w, 20));
        Assert.Equal(DuelPhase.Settled, w.Duel.Phase);
    }

    [Fact]
    public void PlayTheAnswerAndTheCountdownsTicksAllocateNothing()
    {
        var w = new DuelSceneWorld(coins: 10_000);

        // One whole duel first: its countdown makes the tick's record, kept for the next.
        w.Bet(0);
        w.Tap("PlayButton");
        w.Answer(1);
        w.RunUntil(() => w.Duel.Phase == DuelPhase.Settled);
        w.RunToNextDuel();
        w.RunUntil(() => w.Engine.Scheduler.PendingCount == 0, 10f);
        w.Bet(1);

        var play = w.Find("PlayButton").WorldPosition;
        var answer = w.Find("AnswerButton0").WorldPosition;
        var bytes = 0L;
        foreach (var at in (ReadOnlySpan<Vector2>)[play, answer])
        {
            w.Engine.Input.Enqueue(PointerAction.Down, at);
            bytes += Allocated(w, 1);
            w.Engine.Input.Enqueue(PointerAction.Up, at);
            bytes += Allocated(w, 1);
        }

        // Every tick of the countdown, its last one included, which sets the fight one second off.
        for (var i = 0; i < 1200 && w.Duel.coolDownTime > 0; i++)
            bytes += Allocated(w, 1);

        Assert.Equal(0, w.Duel.coolDownTime);
        Assert.Equal(DuelPhase.Question, w.Duel.Phase);
        Assert.Equal(0, bytes);
    }
}

using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

/// <summary>
/// A level's end and its panels — the win with its record, reward and count, the loss with its
/// record and the retry button growing in, a claim without an ad — allocate nothing once a run has
/// been through them: each case plays once in a first world to warm up and again, measured, in a second.
/// </summary>
public class PanelFrameAllocationTests
{
    /// <summary>An analytics SDK that only counts, where the fake one copies each event for the tests to read.</summary>
    private sealed class CountingAnalytics : IAnalyticsSdk
    {
        public int Events { get; private set; }

        public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events++;

        public void RequestInstallationToken(Action<string?> onDone) => onDone(null);
    }

    /// <summary>Takes the log's lines as characters, as the desktop's log does, instead of writing them to the console as strings.</summary>
    private sealed class SpanLog : IDisposable
    {
        private readonly LogSpanSink sink;

        public SpanLog()
        {
            sink = (_, line) => Chars += line.Length;
            Log.AddSink(sink);
        }

        public long Chars { get; private set; }

        public void Dispose() => Log.RemoveSink(sink);
    }

    public static TheoryData<string> Moments() => ["win", "loss", "claim without an ad"];

    /// <summary>Wins (or loses) a level and leaves its panel as a player does, onto the level after it (or the same again).</summary>
    private static void EndAndLeave(ScreensWorld w, bool win)
    {
        var loads = w.Loads.Count;
        if (win)
        {
            w.Hub.RaiseWinGame();
            w.Run(3.6f);
            w.Tap(w.Get<WinGamePanel>().NonAdsClaimButton);
        }
        else
        {
            w.Hub.RaiseLoseGame();
            w.Run(3.6f);
            w.Tap(w.Get<GameOverPanel>().RetryButton);
        }

        for (var i = 0; i < 600 && w.Loads.Count == loads; i++)
            w.Step();
        w.Step(3);
    }

    private static long Play(string moment, ScreensWorld w)
    {
        switch (moment)
        {
            case "win":
                // The reveal a second after the win, the coins flying and the count.
                w.Hub.RaiseWinGame();
                return Measured(w, () => { }, 4f);
            case "loss":
                // The reveal a second after the loss and the retry button growing in two seconds later.
                w.Hub.RaiseLoseGame();
                return Measured(w, () => { }, 4f);
            default:
                w.Hub.RaiseWinGame();
                w.Run(3.6f);
                var claim = w.Get<WinGamePanel>().NonAdsClaimButton!;
                Assert.True(claim.Node.ActiveInHierarchy);

                // The tap credits the reward again (its record, the save) and counts it up; the next level loads later.
                return Measured(w, () => w.Tap(claim), 1f);
        }
    }

    private static long Measured(ScreensWorld w, Action start, float seconds)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        start();
        w.Run(seconds);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void ALevelsEndAndItsPanelsAllocateNothingTheSecondTime(string moment)
    {
        using var log = new SpanLog();

        // Levels 1 and 2 show the claim that needs no ad. The first end warms up what a run keeps
        // (the scheduler's and the tweens' records, the record readers, the panel's delegates).
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 500), levelNumber: 1, coins: 1_000);
        var analytics = new CountingAnalytics();
        w.Engine.Services.Set<IAnalyticsSdk>(analytics);
        EndAndLeave(w, win: moment != "loss");
        var loads = w.Loads.Count;
        var events = analytics.Events;

        var bytes = Play(moment, w);

        Assert.True(analytics.Events > events, "no analytics event was sent");
        Assert.Equal(loads, w.Loads.Count);
        Assert.True(moment == "loss" ? w.Get<GameOverPanel>().RetryButton!.Node.ActiveInHierarchy : w.Get<WinGamePanel>().SelfPopup!.ActiveSelf);
        Assert.Equal(0, bytes);
    }
}

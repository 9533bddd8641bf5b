/*
 * Drives the home screen in a HomeWorld with scripted app-open ads to check two things: how a load
 * falls through the three tiers, and when coming back to the game shows an ad. LoadSeconds sets
 * when a load is answered, Run moves time on, and RaiseFocusChanged plays the pause and the
 * resume. The manager ignores the first focus notice of a run, so several tests spend one before
 * the resume they measure. Static flags such as ResumeFromAds and isShowingAds carry the state
 * between manager and launcher.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class AppOpenAdTests
{
    private static void PauseAndResume(HomeWorld w)
    {
        w.Engine.RaiseFocusChanged(false);
        w.Engine.RaiseFocusChanged(true);
    }

    [Theory]
    [InlineData(new[] { 1 }, 2)]
    [InlineData(new[] { 1, 2 }, 3)]
    [InlineData(new int[0], 1)]
    public void AFailedTierFallsThroughToTheNextAndTheNextLoadStartsAtTierOne(int[] failing, int servedBy)
    {
        using var w = new HomeWorld(w =>
        {
            w.AppOpen.LoadSeconds = 0f;
            foreach (var tier in failing)
                w.AppOpen.FailingUnits.Add(Unit(tier));
        });
        w.Run(0.1f);
        var manager = AppOpenAdManager.Instance;
        Assert.Equal(Unit(servedBy), ((FakeAppOpenAd)manager.ad!).AdUnitId);
        Assert.Equal(1, manager.tierIndex);
        // With tiers 1 and 2 failing, the requests must be exactly units 1, 2, 3 in that order,
        // with no tier tried twice.
        Assert.Equal(Enumerable.Range(1, servedBy).Select(Unit), w.AppOpen.LoadRequests);

        manager.ad = null;
        manager.LoadAOA();
        w.Run(0.1f);
        // The first pass filled entries 0 to servedBy - 1, so entry servedBy is the first request
        // of the new load: entry 3 when tiers 1 and 2 failed.
        Assert.Equal(Unit(1), w.AppOpen.LoadRequests[servedBy]);
    }

    [Fact]
    public void WhenEveryTierFailsLoadingStopsWithTheTierBackAtOne()
    {
        using var w = new HomeWorld(w =>
        {
            w.AppOpen.LoadSeconds = 0f;
            for (var t = 1; t <= 3; t++)
                w.AppOpen.FailingUnits.Add(Unit(t));
        });
        w.Run(1f);
        // Failures are answered at once, so a manager that started over after tier three would
        // show extra requests within this second.
        Assert.Equal([Unit(1), Unit(2), Unit(3)], w.AppOpen.LoadRequests);
        Assert.Null(AppOpenAdManager.Instance.ad);
        Assert.Equal(1, AppOpenAdManager.Instance.tierIndex);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(20f, true)]
    public void ComingBackEarnsAnAdOnlyOnceTheWaitSinceStartHasPassed(float seconds, bool shown)
    {
        // Eight seconds is later than the loading screen's seven, so the ad is not spent there,
        // yet it is ready at both 10 and 20 seconds, either side of the 15-second wait.
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 8f);
        w.Engine.RaiseFocusChanged(false);
        w.Run(seconds);
        w.Engine.RaiseFocusChanged(true);
        w.Engine.RaiseFocusChanged(false);
        w.Engine.RaiseFocusChanged(true);
        Assert.Equal(15, AnalyticsManager.TimeShowAds);
        // Focus came back twice, but an ad already on show must not be shown again, so the count
        // stops at one.
        Assert.Equal(shown ? 1 : 0, w.AppOpen.LastAd!.Shows);
    }

    [Fact]
    public void TheFirstNoticeOfARunNeverShowsAnAd()
    {
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 8f).PastLoading();
        w.Run(20f);
        w.Engine.RaiseFocusChanged(true);
        Assert.Equal(0, w.AppOpen.LastAd!.Shows);
        PauseAndResume(w);
        Assert.Equal(1, w.AppOpen.LastAd.Shows);
    }

    [Fact]
    public void ComingBackFromAnotherFullScreenAdShowsNoAppOpenAd()
    {
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 8f);
        w.Run(20f);
        // Uses up the ignored first notice, and 20 seconds have passed the wait, so ResumeFromAds
        // is what holds the ad back.
        w.Engine.RaiseFocusChanged(false);
        AppOpenAdManager.ResumeFromAds = true;
        PauseAndResume(w);
        Assert.Equal(0, w.AppOpen.LastAd!.Shows);
    }

    [Fact]
    public void AResumeAdAskedForWithNoneReadyDoesNotBlockTheNextOne()
    {
        // With a negative delay the request stays open until Answer is called, so the resume below
        // finds no ad.
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = -1f);
        w.Run(20f);
        w.Engine.RaiseFocusChanged(false);
        w.Engine.RaiseFocusChanged(true);
        Assert.False(AppOpenAdLauncher.isShowingAds);

        w.AppOpen.Answer();
        PauseAndResume(w);
        Assert.Equal(1, w.AppOpen.LastAd!.Shows);
        // The flag is already up before the ad reports that it was presented, and it must come
        // down on close, or later resume ads would stay blocked.
        Assert.True(AppOpenAdLauncher.isShowingAds);
        w.AppOpen.LastAd.RaisePresented();
        w.AppOpen.LastAd.RaiseClosed();
        Assert.False(AppOpenAdLauncher.isShowingAds);
    }

    [Fact]
    public void AResumeAdThatFailsToPresentDoesNotBlockLaterOnes()
    {
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 0f).PastLoading();
        // This is the ad shown over the loading screen; its failure makes room for the one loaded
        // next, which the resume below shows.
        w.AppOpen.LastAd!.RaiseFailedToPresent("gone");
        w.Run(20f);
        w.Engine.RaiseFocusChanged(false);
        PauseAndResume(w);
        var first = w.AppOpen.LastAd!;
        Assert.Equal(1, first.Shows);
        first.RaiseFailedToPresent("Simulated failure");
        Assert.False(AppOpenAdLauncher.isShowingAds);
        Assert.Null(AppOpenAdManager.Instance.ad);

        // The failed show still counts as the last one: the next resume ad waits its full time again.
        w.Run(16f);
        PauseAndResume(w);
        Assert.Equal(1, w.AppOpen.LastAd!.Shows);
        // By now LastAd is a newer ad than the failed one, so its single show proves that both
        // loading and showing recovered.
        Assert.NotSame(first, w.AppOpen.LastAd);
    }

    [Fact]
    public void AnAdOlderThanFourHoursIsNotShown()
    {
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 0f).PastLoading();
        var ad = w.AppOpen.LastAd!;
        Assert.Equal(1, ad.Shows);
        ad.RaisePresented();
        ad.RaiseClosed();
        w.Run(0.1f);
        // Closing the opening ad starts a new load, answered at once, so this is a second ad that
        // has not been shown.
        var fresh = w.AppOpen.LastAd!;
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
        w.Clock = w.Clock.AddHours(4).AddMinutes(1);
        Assert.False(AppOpenAdManager.Instance.IsAdAvailable);
        w.Engine.RaiseFocusChanged(false);
        PauseAndResume(w);
        Assert.Equal(0, fresh.Shows);
        // Being too old stops the show but does not drop the ad: the manager still holds the same
        // object after the resume.
        Assert.Same(fresh, AppOpenAdManager.Instance.ad);
    }

    private static string Unit(int tier) => tier switch
    {
        2 => AppOpenAdManager.ID_TIER_2,
        3 => AppOpenAdManager.ID_TIER_3,
        _ => AppOpenAdManager.ID_TIER_1,
    };
}

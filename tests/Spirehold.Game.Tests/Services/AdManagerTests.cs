/*
 * Drives the ad service through a ServicesWorld whose fake ad SDK records each call with its time.
 * A test builds a world, sets how loads are answered if the first load matters, calls Started(),
 * and then plays the SDK's side by hand with the fake's Fill, Close, Grant and Fail methods.
 * AdManager is called through static methods that act on the running service, so a world has to
 * exist first. Results are read from the recorded calls, the logged events, the stored last-ad
 * time and AppOpenAdManager.ResumeFromAds, which is true while a full-screen ad is up. Step and
 * Run move the clock, so delays cost no real waiting.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Services;

public sealed class AdManagerTests : IDisposable
{
    /// <summary>
    /// Kept so that Dispose can release it. xUnit builds a new instance of the class for each test
    /// case, so worlds are not shared through this field, and it stays null if a test fails before
    /// creating one.
    /// </summary>
    private ServicesWorld? world;

    /// <summary>
    /// Stores the world while returning it, which spares the tests a using of their own. Call it
    /// once per test, because Dispose releases just the last world stored.
    /// </summary>
    private ServicesWorld World(bool online = true) => world = new ServicesWorld(online);

    public void Dispose() => world?.Dispose();

    /// <summary>
    /// The first step must leave the SDK untouched and the second must start it, which pins the
    /// one-frame delay after the scene's own start. The banner belongs to that same frame, while
    /// the two full-screen formats come later on separate timers.
    /// </summary>
    [Fact]
    public void StartsOneFrameAfterItsSceneAndLoadsEachFormatOnItsOwnDelay()
    {
        var w = World();
        w.Engine.Clock.TimeScale = 0f; // the first loads wait on real time
        w.Step();
        Assert.Equal(0, w.Ads.InitializeCalls);
        w.Step();
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal("", w.Ads.SdkKey);
        Assert.True(w.Ads.CreativeDebuggerEnabled);
        Assert.Equal(1, w.Ads.CountCalls("CreateBanner:YOUR_BANNER_AD_UNIT_ID:BottomCenter"));
        Assert.Equal(new Color(1, 1, 1, 1), w.Ads.BannerColors["YOUR_BANNER_AD_UNIT_ID"]);
        Assert.Contains("BANNER:YOUR_BANNER_AD_UNIT_ID", w.Ads.VisibleViews);

        // Taken right after the starting frame, so the load times reduce to 1 s and 2 s. The
        // clock's scale is still 0, so a delay counted in scaled time would not end within these 3
        // s and Assert.Single would fail. The last argument of Assert.Equal rounds to one decimal,
        // which absorbs the length of a frame.
        var started = w.Engine.Clock.UnscaledTime;
        w.Run(3f);
        var inter = Assert.Single(w.Ads.TimesOf("LoadInterstitial:"));
        var rewarded = Assert.Single(w.Ads.TimesOf("LoadRewardedAd:"));
        Assert.Equal(1.0, inter - started, 1);
        Assert.Equal(2.0, rewarded - started, 1);
        Assert.True(w.Ads.IsInterstitialReady(w.Inter));

        // A reloaded scene brings no second service and no second start.
        w.Engine.Scenes.Load(ServicesWorld.SceneName);
        // Three seconds would be ample for a second service to start, so counts still at 1 show
        // that the reload added none.
        w.Run(3f);
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal(1, w.Ads.CountCalls("ShowBanner:"));
    }

    /// <summary>
    /// The network returns at 70 s, yet the SDK starts at about 90 s: the return itself triggers
    /// nothing, and the next timed check picks it up. The test pins that check at 90 s and says
    /// nothing about how many checks came before it.
    /// </summary>
    [Fact]
    public void OfflineStartWaitsForTheCheckAfterTheNetworkReturns()
    {
        var w = World(online: false);
        w.Step(2);
        var start = w.Engine.Clock.UnscaledTime;
        var shown = false;
        w.Run(70f);
        w.Online = true;
        AdManager.ShowInterstitial(() => shown = true, "Home");
        Assert.True(shown); // no SDK yet: the no-ad path
        // Brings the total to 89 s, one second short of the check. The 2 s run further down then
        // crosses the 90 s mark.
        w.Run(89f - 70f);
        Assert.Equal(0, w.Ads.InitializeCalls);
        w.Run(2f);
        Assert.Equal(1, w.Ads.InitializeCalls);
        // Zero decimals rounds to whole seconds, leaving room for the frame on which the check
        // falls.
        Assert.Equal(90.0, w.Ads.TimesOf("InitializeSdk")[0] - start, 0);
        Assert.Equal(1, w.Ads.CountCalls("ShowBanner:"));

        // The check stops once the SDK is started.
        w.Run(120f);
        // 120 s is longer than the 90 s wait seen above, so a check that was still running would
        // have had time to start the SDK again.
        Assert.Equal(1, w.Ads.InitializeCalls);
        Assert.Equal(1, w.Ads.CountCalls("ShowBanner:"));
    }

    /// <summary>
    /// The callback is held while the ad is on screen and runs on the hidden event. That event also
    /// clears ResumeFromAds, stores the time of the ad and asks for the next one. Running the
    /// callback at the show would let the game go on behind the ad.
    /// </summary>
    [Fact]
    public void FirstInterstitialOfARunShowsAndItsCallbackWaitsForTheClose()
    {
        var w = World().Started();
        var done = 0;
        AdManager.ShowInterstitial(() => done++, "BackHome_CoreGame");

        Assert.Equal(1, w.Ads.CountCalls("ShowInterstitial:"));
        Assert.Equal(0, done);
        Assert.True(AppOpenAdManager.ResumeFromAds);
        Assert.Contains("Interstitial_show(position=BackHome_CoreGame)", w.Events);
        // Started() has already caused a load, so the close is judged by the difference and not by
        // a total.
        var loadsBefore = w.Ads.CountCalls("LoadInterstitial:");

        using var log = new LogCapture();
        w.Ads.CloseInterstitial();
        Assert.Equal(1, done);
        Assert.False(AppOpenAdManager.ResumeFromAds);
        Assert.Equal(loadsBefore + 1, w.Ads.CountCalls("LoadInterstitial:"));
        Assert.Equal(w.Now, w.Data.LastTimeShowAd);
        Assert.True(log.Contains(LogLevel.Info, "OnInterstitialHiddenEvent: " + w.Inter));

        // A stray second close runs nothing again.
        w.Ads.CloseInterstitial();
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The limit is 15 s, bracketed by 14.5 and 15.5 so that frame rounding cannot tip a case. Both
    /// kinds of ad start the wait. At 14.5 s no ad is shown, the callback runs at once and
    /// ResumeFromAds stays false; at 15.5 s the ad is shown, the callback waits and the flag is
    /// true. A held-back ad therefore does not stall the caller.
    /// </summary>
    [Theory]
    [InlineData("interstitial", 5f, false)]
    [InlineData("interstitial", 14.5f, false)]
    [InlineData("interstitial", 15.5f, true)]
    [InlineData("rewarded", 5f, false)]
    [InlineData("rewarded", 16f, true)]
    public void AnInterstitialWaitsTimeShowAdsAfterTheLastAdSeen(string lastAd, float secondsLater, bool shows)
    {
        var w = World().Started();
        if (lastAd == "interstitial")
        {
            AdManager.ShowInterstitial(null, "First");
            w.Ads.CloseInterstitial();
        }
        else
        {
            AdManager.ShowRewardAds(() => { }, () => { }, "Shop");
            // The reward is what stamps LastTimeShowAd for a rewarded ad, so it is granted before
            // the close to start the wait.
            w.Ads.GrantReward();
            w.Ads.CloseRewarded();
        }

        // Rules out a missing ad as the reason for a refused show, which leaves the wait as the
        // cause.
        Assert.True(w.Ads.IsInterstitialReady(w.Inter));
        var showsBefore = w.Ads.CountCalls("ShowInterstitial:");
        w.Run(secondsLater);
        var done = false;
        AdManager.ShowInterstitial(() => done = true, "Second");
        Assert.Equal(shows ? showsBefore + 1 : showsBefore, w.Ads.CountCalls("ShowInterstitial:"));
        Assert.Equal(!shows, done);
        Assert.Equal(shows, AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void WithNoInterstitialReadyTheCallbackRunsAtOnceWithALogLine()
    {
        var w = World();
        // Manual leaves load requests unanswered, so no ad becomes ready. It has to be set before
        // Started(), during which the first load is sent.
        w.Ads.InterstitialLoads = FakeLoadAnswer.Manual;
        w.Started();
        using var log = new LogCapture();
        var done = 0;
        AdManager.ShowInterstitial(() => done++, "Next");
        // A null callback must be accepted on the no-ad path too; done stays at 1 from the call
        // before.
        AdManager.ShowInterstitial(null, "Next");
        Assert.Equal(1, done);
        Assert.Equal(0, w.Ads.CountCalls("ShowInterstitial:"));
        Assert.True(log.Contains(LogLevel.Info, AdManager.NotReadyLine));
        Assert.False(AppOpenAdManager.ResumeFromAds);
        Assert.DoesNotContain(w.Events, e => e.StartsWith("Interstitial_show", StringComparison.Ordinal));
    }

    /// <summary>
    /// A display failure has to release the caller just as a close does, or the game would wait for
    /// a hidden event that may not come. It differs from a close in one point: LastTimeShowAd is
    /// left alone.
    /// </summary>
    [Fact]
    public void AnInterstitialThatFailsToDisplayEndsAsIfClosed()
    {
        var w = World().Started();
        var lastSeen = w.Data.LastTimeShowAd;
        var done = 0;
        AdManager.ShowInterstitial(() => done++, "Next");
        var loads = w.Ads.CountCalls("LoadInterstitial:");
        w.Ads.FailInterstitialDisplay();

        Assert.Equal(1, done);
        Assert.False(AppOpenAdManager.ResumeFromAds);
        // With the field cleared, a later close event has nothing left to run a second time.
        Assert.Null(w.AdManager.callbackOnInterDone);
        Assert.Equal(loads + 1, w.Ads.CountCalls("LoadInterstitial:"));

        // No ad was seen, so the next one is not held back.
        Assert.Equal(lastSeen, w.Data.LastTimeShowAd);
        AdManager.ShowInterstitial(() => done++, "Next");
        Assert.Equal(2, w.Ads.CountCalls("ShowInterstitial:"));
        // The second ad is now on screen and its callback is pending, so done still counts just
        // the first.
        Assert.Equal(1, done);
    }

    /// <summary>
    /// With a threshold of 5, shows 5, 10 and 15 are marked, and 4 shows mark none. Thresholds of 0
    /// and -2 behave like 1 and mark each show, so a bad setting neither divides by zero nor turns
    /// the event off.
    /// </summary>
    [Theory]
    [InlineData(5, 15, new[] { 5, 10, 15 })]
    [InlineData(5, 4, new int[0])]
    [InlineData(1, 3, new[] { 1, 2, 3 })]
    [InlineData(0, 3, new[] { 1, 2, 3 })]
    [InlineData(-2, 2, new[] { 1, 2 })]
    public void TheThresholdMarksEveryNthInterstitialAndNeverBlocksOne(int threshold, int shows, int[] marked)
    {
        var w = World().Started();
        // TimeShowAds is the wait between ads, 15 s in the theory above. At 0 the loop can show
        // one ad after another without running the clock.
        AnalyticsManager.TimeShowAds = 0;
        AnalyticsManager.InterThreshold = threshold;
        var markedAt = new List<int>();
        for (var i = 1; i <= shows; i++)
        {
            // Comparing the count around a single show tells which show raised the event; i starts
            // at 1 to match the expected positions.
            var before = w.Attribution.Events.Count;
            AdManager.ShowInterstitial(null, "Next");
            w.Ads.CloseInterstitial();
            if (w.Attribution.Events.Count > before)
                markedAt.Add(i);
        }

        Assert.Equal(shows, w.Ads.CountCalls("ShowInterstitial:"));
        Assert.Equal(marked, markedAt);
        Assert.Equal(marked.Length, w.Events.Count(e => e == "Interstitial_threshold()"));
        Assert.All(w.Attribution.Events, e =>
        {
            Assert.Equal("Interstitial_threshold", e.Name);
            Assert.Empty(e.Values);
        });
    }

    /// <summary>
    /// The delay grows by 2 s per failure and stops at 12 s: 2, 4, 6, 8, 10, 12, 12, 12. Those
    /// eight delays add up to 66 s, and the extra half second lets the last retry land despite
    /// frame rounding.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void FailedLoadsRetryWithALinearBackOffThatASuccessResets(string format)
    {
        var w = World();
        var load = format == "interstitial" ? "LoadInterstitial:" : "LoadRewardedAd:";
        if (format == "interstitial")
            w.Ads.InterstitialLoads = FakeLoadAnswer.Fail;
        else
            w.Ads.RewardedLoads = FakeLoadAnswer.Fail;
        w.Started();
        w.Run(2 + 4 + 6 + 8 + 10 + 12 + 12 + 12 + 0.5f);

        var times = w.Ads.TimesOf(load);
        Assert.Equal(9, times.Count); // the first load and eight retries
        // Works on the gaps between neighbouring loads, so the differing first-load delays of the
        // two formats do not matter.
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).ToArray();
        Assert.Equal([2.0, 4.0, 6.0, 8.0, 10.0, 12.0, 12.0, 12.0], gaps);

        // One success, then a failure: the back-off starts again at 2 s.
        if (format == "interstitial")
        {
            w.Ads.FillInterstitial(w.Inter);
            w.Ads.FailInterstitialLoad(w.Inter);
        }
        else
        {
            w.Ads.FillRewarded(w.Rewarded);
            w.Ads.FailRewardedLoad(w.Rewarded);
        }

        var count = w.Ads.CountCalls(load);
        // 1.9 s stays just short of the first retry delay, so the count may not move yet.
        w.Run(1.9f);
        Assert.Equal(count, w.Ads.CountCalls(load));
        w.Run(12.2f);
        Assert.True(w.Ads.CountCalls(load) > count);
    }

    /// <summary>
    /// The success callback runs when the reward is granted, not at the close, and the close must
    /// then drop the pending failure. The level is set beforehand because the displayed_video_show
    /// event carries it.
    /// </summary>
    [Fact]
    public void RewardBeforeCloseRunsOnlyTheSuccessAndLogsTheViewInOrder()
    {
        var w = World().Started();
        w.Data.SetLevel(7);
        var calls = new List<string>();
        AdManager.ShowRewardAds(() => calls.Add("success"), () => calls.Add("failure"), "Triple_Reward");
        Assert.True(AppOpenAdManager.ResumeFromAds);
        w.Ads.DisplayRewarded();
        w.Ads.ClickRewarded();
        // Time passes between show and reward, so that the stored last-ad time can be told apart
        // from the moment of the show.
        w.Run(3f);
        w.Ads.GrantReward();
        Assert.Equal(["success"], calls);
        Assert.Equal(w.Now, w.Data.LastTimeShowAd);
        // The reward comes while the ad is still on screen, so the flag has to hold until the
        // close.
        Assert.True(AppOpenAdManager.ResumeFromAds);
        w.Ads.CloseRewarded();
        Assert.Equal(["success"], calls);
        Assert.False(AppOpenAdManager.ResumeFromAds);

        // Revenue events are filtered out first, because this test fixes just the order of the
        // view events.
        Assert.Equal(
            [
                "ads_video_showed(Parameter_Name=position, position=Triple_Reward)",
                "displayed_video_show(Level=7, position=Triple_Reward)",
                "ads_video_clicked(Parameter_Name=position, position=Triple_Reward)",
                "ads_video_completed(Parameter_Name=position, position=Triple_Reward)",
                "rewarded_video_show()",
            ],
            w.Events.Where(e => !e.StartsWith("ad_impression", StringComparison.Ordinal)));
        Assert.Equal("watch_video_reward", Assert.Single(w.Attribution.Events).Name);

        // A later ad closed early runs only its own failure callback.
        AdManager.ShowRewardAds(() => calls.Add("success 2"), () => calls.Add("failure 2"), "Skin");
        w.Ads.CloseRewarded();
        Assert.Equal(["success", "failure 2"], calls);
    }

    /// <summary>
    /// The failure waits for the close, since until then a reward could still arrive. The second
    /// case passes null for success, which must not change how the failure runs.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CloseBeforeRewardRunsOnlyTheFailureAfterTheClose(bool withSuccessCallback)
    {
        var w = World().Started();
        var calls = new List<string>();
        var loads = w.Ads.CountCalls("LoadRewardedAd:");
        AdManager.ShowRewardAds(withSuccessCallback ? () => calls.Add("success") : null, () => calls.Add("failure"), "Boost");
        w.Ads.DisplayRewarded();
        Assert.Empty(calls);
        w.Ads.CloseRewarded();
        Assert.Equal(["failure"], calls);
        Assert.False(AppOpenAdManager.ResumeFromAds);
        Assert.Equal(loads + 1, w.Ads.CountCalls("LoadRewardedAd:"));

        // A reward reported after the close moves the last-ad time but runs no callback.
        w.Run(1f);
        w.Ads.GrantReward();
        Assert.Equal(["failure"], calls);
        // The clock moved 1 s after the close, so this equality can hold only if the late reward
        // stamped the time itself.
        Assert.Equal(w.Now, w.Data.LastTimeShowAd);
    }

    /// <summary>
    /// With no ad ready the failure runs inside the call. Leaving it out gives a silent no-op: no
    /// show, no flag and, unlike the interstitial path, no log line.
    /// </summary>
    [Fact]
    public void RewardedWithNoAdRunsTheFailureAtOnceOrNothingWithoutOne()
    {
        var w = World();
        w.Ads.RewardedLoads = FakeLoadAnswer.Manual;
        w.Started();
        Assert.False(AdManager.IsRewardAdsReady());
        var calls = new List<string>();
        AdManager.ShowRewardAds(() => calls.Add("success"), () => calls.Add("failure"), "Shop");
        Assert.Equal(["failure"], calls);

        using var log = new LogCapture();
        AdManager.ShowRewardAds(() => calls.Add("success"), null, "Shop");
        Assert.Equal(["failure"], calls);
        Assert.Empty(log.Lines);
        Assert.Equal(0, w.Ads.CountCalls("ShowRewardedAd:"));
        Assert.False(AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void ARewardedAdThatFailsToDisplayEndsWithoutItsReward()
    {
        var w = World().Started();
        var calls = new List<string>();
        AdManager.ShowRewardAds(() => calls.Add("success"), () => calls.Add("failure"), "Shop");
        var loads = w.Ads.CountCalls("LoadRewardedAd:");
        using var log = new LogCapture();
        w.Ads.FailRewardedDisplay();
        Assert.Equal(["failure"], calls);
        Assert.False(AppOpenAdManager.ResumeFromAds);
        Assert.Equal(loads + 1, w.Ads.CountCalls("LoadRewardedAd:"));
        Assert.True(log.Contains(LogLevel.Warning, "OnRewardedAdFailedToDisplayEvent: " + w.Rewarded + " Simulated display failure"));

        // Should the SDK still send a close, nothing runs twice.
        w.Ads.CloseRewarded();
        Assert.Equal(["failure"], calls);
    }

    /// <summary>
    /// The second show comes before the first has ended. The new callbacks are added to the pending
    /// ones, so a single reward runs a and then b, and the close runs neither failure. The position
    /// is a plain value, so there the later call wins.
    /// </summary>
    [Fact]
    public void PendingRewardCallbacksAddUpRatherThanReplace()
    {
        var w = World().Started();
        var calls = new List<string>();
        AdManager.ShowRewardAds(() => calls.Add("a"), () => calls.Add("fail a"), "One");
        // The first show used up the loaded ad. Without this fill the second call would take the
        // no-ad path and run "fail b" at once.
        w.Ads.FillRewarded(w.Rewarded);
        AdManager.ShowRewardAds(() => calls.Add("b"), () => calls.Add("fail b"), "Two");
        w.Ads.GrantReward();
        w.Ads.CloseRewarded();
        Assert.Equal(["a", "b"], calls);
        Assert.Equal("Two", w.AdManager.rewardAdsPosition);
    }

    [Fact]
    public void EveryPaidImpressionLogsTheRevenueEventWithItsEightParameters()
    {
        var w = World();
        w.Analytics.AutoAnswer = DependencyStatus.UnavailableMissing; // revenue is not held back
        // Has to be set before Started(), because the country code in the events comes from the
        // configuration reported when the SDK starts.
        w.Ads.ConfigurationToReport = new SdkConfiguration("VN");
        w.Started();
        w.Ads.Interstitial.RaiseRevenuePaid(w.Inter, new AdInfo("NetA", w.Inter, 0.0125, "inter_place", "INTER"));
        w.Ads.Rewarded.RaiseRevenuePaid(w.Rewarded, new AdInfo("NetB", w.Rewarded, 0.03, "", "REWARDED"));
        w.Ads.Banner.RaiseRevenuePaid("YOUR_BANNER_AD_UNIT_ID", new AdInfo("NetC", "YOUR_BANNER_AD_UNIT_ID", 0.0004, "", "BANNER"));

        var impressions = w.Analytics.Events.Where(e => e.Name == AdManager.ImpressionEvent).ToList();
        Assert.Equal(3, impressions.Count);
        Assert.Equal(
            "ad_platform=Spirehold Mediation, ad_source=NetA, ad_unit_name=YOUR_AD_UNIT_ID, currency=USD, value=0.0125, placement=inter_place, country_code=VN, ad_format=INTER",
            string.Join(", ", impressions[0].Parameters));
        // The joined text would look the same for a string, so the type of the value parameter is
        // checked on its own.
        Assert.True(impressions[0].Parameters[4].IsDouble);
        Assert.Equal(["NetA", "NetB", "NetC"], impressions.Select(e => e.Parameters[1].StringValue));
    }

    /// <summary>An SDK that reads each event's parameters during the call and keeps none of them.</summary>
    private sealed class ReadingAnalyticsSdk : IAnalyticsSdk
    {
        public int Events { get; private set; }

        public int Parameters { get; private set; }

        public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => onDone(DependencyStatus.Available);

        /// <summary>
        /// Only adds to two integers, so that bytes measured during a call belong to the reporting
        /// path and not to this fake.
        /// </summary>
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
        {
            Events++;
            Parameters += parameters.Count;
        }

        public void RequestInstallationToken(Action<string?> onDone) => onDone(null);
    }

    /// <summary>
    /// The first impression may allocate while one-time work is done; the second is the one
    /// measured. The AdInfo is built beforehand, and the assertions come after both counter
    /// readings, so neither adds to the result.
    /// </summary>
    [Fact]
    public void APaidImpressionAfterTheFirstIsReportedAndEchoedWithoutAllocating()
    {
        var w = World();
        w.Analytics.AutoAnswer = DependencyStatus.UnavailableMissing;
        w.Started();
        var sdk = new ReadingAnalyticsSdk();
        // Replaces the fake after the start. The events still arrive here, so the service has to
        // be looked up when it is used and not kept from the start.
        w.Engine.Services.Set<IAnalyticsSdk>(sdk);
        var echoed = 0;
        LogSpanSink sink = (_, line) => echoed += line.StartsWith("Analytics event ad_impression (", StringComparison.Ordinal) ? 1 : 0;
        Log.AddSink(sink);
        try
        {
            var info = new AdInfo("NetA", w.Inter, 0.0125, "inter_place", "INTER");
            w.Ads.Interstitial.RaiseRevenuePaid(w.Inter, info);
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Ads.Interstitial.RaiseRevenuePaid(w.Inter, info);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

            // Two impressions with eight parameters each give 16.
            Assert.Equal((2, 16), (sdk.Events, sdk.Parameters));
            Assert.Equal(2, echoed);
            Assert.Equal(0, bytes);
        }
        finally
        {
            // Log is shared by the whole process, so the sink is removed even when an assertion
            // fails; otherwise it would go on receiving lines from later tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void ConfiguredIdsReplaceThePlaceholders()
    {
        // The settings go in through beforeLoad so that they are registered before the scene's
        // service looks for its ids. World() has no such hook, which is why the field is set by
        // hand below for Dispose.
        var w = new ServicesWorld(beforeLoad: s => s.Engine.Services.Set(new AdSettings
        {
            MediationSdkKey = "key-123",
            InterstitialAdUnitId = "0123456789abcdef",
            RewardedAdUnitId = "",
            BannerAdUnitId = "fedcba9876543210",
        }));
        world = w;
        w.Started();
        Assert.Equal("key-123", w.Ads.SdkKey);
        Assert.Equal(1, w.Ads.CountCalls("LoadInterstitial:0123456789abcdef"));
        Assert.Equal(1, w.Ads.CountCalls("LoadRewardedAd:YOUR_AD_UNIT_ID"));
        Assert.Contains("BANNER:fedcba9876543210", w.Ads.VisibleViews);
    }

    /// <summary>
    /// The two runs straddle the one-second delay: unpaid at 0.95 s, paid by 1.05 s. The component
    /// is added first because AdsControl.Instance is read straight afterwards.
    /// </summary>
    [Fact]
    public void TheRewardStandInPaysOneSecondLater()
    {
        var w = World();
        var node = w.Engine.Scenes.Active!.Root.CreateChild("AdsControl");
        node.AddComponent<AdsControl>();
        var paid = false;
        AdsControl.Instance!.PlayReward(() => paid = true);
        w.Run(0.95f);
        Assert.False(paid);
        w.Run(0.1f);
        Assert.True(paid);
    }
}

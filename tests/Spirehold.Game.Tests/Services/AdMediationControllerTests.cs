/*
 * Tests AdMediationController on a bare engine, with fake ad and analytics SDKs registered as
 * services in place of a full ServicesWorld. The constructor registers the fakes and loads an
 * empty scene, Controller() adds the component with the chosen formats, and the test calls Init()
 * itself. Init() starts the SDK, and the chosen formats are set up once the SDK reports that it
 * has started. After that the tests raise SDK events through the fake and compare its recorded
 * calls.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Services;

public sealed class AdMediationControllerTests
{
    private const string SceneName = "AdapterScene";

    private readonly Engine engine = new(seed: 3);
    private readonly FakeAdMediationSdk ads;
    private readonly FakeAnalyticsSdk analytics = new();

    public AdMediationControllerTests()
    {
        // Built here because a field initializer cannot refer to another instance field. The fake
        // gets a function, not a time, so each call can be stamped with the clock's value at that
        // moment.
        ads = new FakeAdMediationSdk(() => engine.Clock.UnscaledTime);
        engine.Services.Set<IAdMediationSdk>(ads);
        engine.Services.Set<IAnalyticsSdk>(analytics);
        engine.Scenes.Register(SceneName, _ => { });
        engine.Scenes.Load(SceneName);
    }

    /// <summary>
    /// The formats are chosen before the step, so the component's first frame already sees them.
    /// The step alone sends nothing to the SDK; callers still have to call Init().
    /// </summary>
    private AdMediationController Controller(AdTypeFlags use)
    {
        var c = engine.Scenes.Active!.Root.CreateChild("Ads").AddComponent<AdMediationController>();
        c.TypeAdsUse = use;
        engine.Step(1f / 60f);
        return c;
    }

    /// <summary>
    /// Leaves out the two start calls and keeps the rest in the order they were made, so the
    /// comparison covers order as well as content.
    /// </summary>
    private List<string> SetUpCalls() =>
        [.. ads.Calls.Select(c => c.Call).Where(c => c is not ("SetSdkKey" or "InitializeSdk"))];

    /// <summary>
    /// Pairs a choice of formats with the exact calls expected. The order is fixed by the
    /// controller and not by the flags: the four-format case names MRec first, yet its call comes
    /// last. None must produce no set-up call at all.
    /// </summary>
    public static TheoryData<AdTypeFlags, string[]> Formats => new()
    {
        {
            AdTypeFlags.Inter | AdTypeFlags.Banner,
            [
                "LoadInterstitial:" + AdMediationController.DefaultInterstitialAdUnitId,
                "CreateBanner:" + AdMediationController.DefaultBannerAdUnitId + ":BottomCenter",
                "SetBannerBackgroundColor:" + AdMediationController.DefaultBannerAdUnitId,
                "ShowBanner:" + AdMediationController.DefaultBannerAdUnitId,
            ]
        },
        { AdTypeFlags.Reward, ["LoadRewardedAd:" + AdMediationController.DefaultRewardedAdUnitId] },
        { AdTypeFlags.Inter_Reward, ["LoadRewardedInterstitialAd:" + AdMediationController.RewardedInterstitialAdUnitId] },
        { AdTypeFlags.MRec, ["CreateMRec::BottomCenter"] },
        {
            AdTypeFlags.MRec | AdTypeFlags.Inter_Reward | AdTypeFlags.Reward | AdTypeFlags.Inter,
            [
                "LoadInterstitial:" + AdMediationController.DefaultInterstitialAdUnitId,
                "LoadRewardedAd:" + AdMediationController.DefaultRewardedAdUnitId,
                "LoadRewardedInterstitialAd:" + AdMediationController.RewardedInterstitialAdUnitId,
                "CreateMRec::BottomCenter",
            ]
        },
        { AdTypeFlags.None, [] },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void OnlyTheChosenFormatsAreSetUpOnceTheSdkHasStarted(AdTypeFlags use, string[] expected)
    {
        // Splits the start in two, so the test can look between the request to start and the SDK's
        // answer. With automatic completion, a format set up too early would go unnoticed.
        ads.AutoInitialize = false;
        var c = Controller(use);
        Assert.Empty(ads.Calls);

        c.Init();
        Assert.Equal(["SetSdkKey", "InitializeSdk"], ads.Calls.Select(x => x.Call));
        Assert.Empty(SetUpCalls());

        ads.CompleteInitialization();
        Assert.Equal(expected, SetUpCalls());
        if (use.HasFlag(AdTypeFlags.Banner))
        {
            // An alpha of 0 makes the background fully transparent, where AdManager uses opaque
            // white. isBannerShowing must be true from the start, because the toggle goes by the
            // banner's current state.
            Assert.Equal(new Color(0, 0, 0, 0), ads.BannerColors[c.BannerAdUnitId]);
            Assert.True(c.isBannerShowing);
        }

        // A second start changes nothing.
        c.Init();
        ads.CompleteInitialization();
        Assert.Equal(expected, SetUpCalls());
    }

    /// <summary>
    /// With the SDK already running, Init() must not wait for a start event that has passed, nor
    /// send the key or the start request again. The calls are cleared first so that the list holds
    /// just what the controller did.
    /// </summary>
    [Fact]
    public void AnSdkAlreadyStartedByTheAdServiceSetsTheFormatsUpAtOnce()
    {
        ads.InitializeSdk();
        ads.Calls.Clear();
        var c = Controller(AdTypeFlags.Inter);

        c.Init();
        Assert.Equal(["LoadInterstitial:" + c.InterstitialAdUnitId], ads.Calls.Select(x => x.Call));
        Assert.True(c.IsLoadInterstitial());
    }

    /// <summary>
    /// The delay is 2 to the power of the attempt, held at 64: attempt 6 gives 64 s, and attempt 7
    /// would give 128 but is cut to 64. The seven delays add up to 190 s, with half a second to
    /// spare for frame rounding.
    /// </summary>
    [Theory]
    [InlineData("interstitial")]
    [InlineData("rewarded")]
    public void FailedLoadsRetryWithADoublingBackOffCappedAt64Seconds(string format)
    {
        var inter = format == "interstitial";
        if (inter)
            ads.InterstitialLoads = FakeLoadAnswer.Fail;
        else
            ads.RewardedLoads = FakeLoadAnswer.Fail;
        var c = Controller(inter ? AdTypeFlags.Inter : AdTypeFlags.Reward);
        c.Init();
        engine.Clock.TimeScale = 0f; // the retries wait on real time
        var load = inter ? "LoadInterstitial:" : "LoadRewardedAd:";

        engine.Run(2 + 4 + 8 + 16 + 32 + 64 + 64 + 0.5f);
        var times = ads.TimesOf(load);
        var gaps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToArray();
        Assert.Equal([2, 4, 8, 16, 32, 64, 64], gaps);

        // A load that fills starts the back-off again from 2 s.
        if (inter)
            ads.FillInterstitial(c.InterstitialAdUnitId);
        else
            ads.FillRewarded(c.RewardedAdUnitId);
        // A filled load sets the attempt back to 0, so the next failure makes it 1 and waits 2 s.
        // A 64 s retry left from before would still be about 63 s away, so the single load inside
        // the 2.1 s window comes from the new failure.
        Assert.Equal(0, inter ? c.interstitialRetryAttempt : c.rewardedRetryAttempt);
        var before = ads.CountCalls(load);
        if (inter)
            ads.FailInterstitialLoad(c.InterstitialAdUnitId);
        else
            ads.FailRewardedLoad(c.RewardedAdUnitId);
        engine.Run(1.9f);
        Assert.Equal(before, ads.CountCalls(load));
        engine.Run(0.2f);
        Assert.Equal(before + 1, ads.CountCalls(load));
    }

    /// <summary>
    /// Loads are answered by hand, so the first two shows find nothing ready and must not reach the
    /// SDK. Each end of an ad, whether a close or a display failure, asks for one new load, which
    /// keeps the next ad on its way.
    /// </summary>
    [Fact]
    public void ShowsPassTheirPlacementOnlyWhenAnAdIsReadyAndEveryEndLoadsAgain()
    {
        ads.InterstitialLoads = FakeLoadAnswer.Manual;
        ads.RewardedLoads = FakeLoadAnswer.Manual;
        var c = Controller(AdTypeFlags.Inter | AdTypeFlags.Reward);
        c.Init();

        c.ShowInterstitial("level_end");
        c.ShowRewardedAd("shop");
        Assert.Equal(0, ads.CountCalls("ShowInterstitial:") + ads.CountCalls("ShowRewardedAd:"));

        ads.FillInterstitial(c.InterstitialAdUnitId);
        c.ShowInterstitial("level_end");
        Assert.Equal("level_end", ads.LastPlacement);
        // Showing uses up the loaded ad, so readiness drops until another load is filled.
        Assert.False(c.IsLoadInterstitial());
        var interLoads = ads.CountCalls("LoadInterstitial:");
        ads.CloseInterstitial();
        ads.FailInterstitialDisplay();
        // The close and the display failure are both raised after one show, and each accounts for
        // one of the two loads.
        Assert.Equal(interLoads + 2, ads.CountCalls("LoadInterstitial:"));

        ads.FillRewarded(c.RewardedAdUnitId);
        c.ShowRewardedAd("shop");
        Assert.Equal("shop", ads.LastPlacement);
        var rewardedLoads = ads.CountCalls("LoadRewardedAd:");
        using var log = new LogCapture();
        ads.DisplayRewarded();
        ads.CloseRewarded();
        ads.FailRewardedDisplay();
        Assert.Equal(rewardedLoads + 2, ads.CountCalls("LoadRewardedAd:"));
        Assert.True(log.Contains(LogLevel.Info, "Rewarded ad displayed"));
        Assert.True(log.Contains(LogLevel.Info, "Rewarded ad dismissed"));

        // The rewarded interstitial has no unit: nothing is ever ready to show.
        c.ShowRewardedInterstitialAd("bonus");
        Assert.Equal(0, ads.CountCalls("ShowRewardedInterstitialAd:"));
    }

    /// <summary>
    /// This controller logs under its own event name, ad_impression_rocket, with a lower-case
    /// platform name, so its revenue stays apart from the ad_impression events of AdManager. The
    /// country code comes from the configuration, which is therefore set before Init().
    /// </summary>
    [Fact]
    public void EveryPaidImpressionIsReportedAsTheRocketRevenueEvent()
    {
        ads.ConfigurationToReport = new SdkConfiguration("DE");
        var c = Controller(AdTypeFlags.Inter | AdTypeFlags.Banner);
        c.Init();
        using var log = new LogCapture();

        ads.Interstitial.RaiseRevenuePaid(c.InterstitialAdUnitId, new AdInfo("NetX", c.InterstitialAdUnitId, 0.25, "level_end", "INTER"));
        ads.Banner.RaiseRevenuePaid(c.BannerAdUnitId, new AdInfo("NetY", c.BannerAdUnitId, 0.001, "", "BANNER"));

        Assert.Equal(
            [
                $"ad_impression_rocket(ad_platform=spirehold mediation, ad_source=NetX, ad_unit_name={c.InterstitialAdUnitId}, currency=USD, value=0.25, placement=level_end, country_code=DE, ad_format=INTER)",
                $"ad_impression_rocket(ad_platform=spirehold mediation, ad_source=NetY, ad_unit_name={c.BannerAdUnitId}, currency=USD, value=0.001, placement=, country_code=DE, ad_format=BANNER)",
            ],
            analytics.Lines);
        Assert.True(log.Contains(LogLevel.Info, AdMediationController.RevenueLine));
    }

    /// <summary>
    /// The banner is visible after Init(), so its first toggle hides it. The MRec is created but
    /// not shown, so its first toggle shows it. The two toggles keep separate states.
    /// </summary>
    [Fact]
    public void TheBannerLogsItsEventsAndTheTogglesFlipTheirViews()
    {
        var c = Controller(AdTypeFlags.Banner | AdTypeFlags.MRec);
        c.Init();
        var banner = "BANNER:" + c.BannerAdUnitId;
        Assert.Contains(banner, ads.VisibleViews);

        using var log = new LogCapture();
        ads.Banner.RaiseLoadFailed(c.BannerAdUnitId, new AdError(AdError.NoFill, "No fill"));
        // The error code is logged by its name and not as a number.
        Assert.True(log.Contains(LogLevel.Info, "Banner ad failed to load with error code: NoFill"));

        c.ToggleBannerVisibility();
        Assert.DoesNotContain(banner, ads.VisibleViews);
        c.ToggleBannerVisibility();
        Assert.Contains(banner, ads.VisibleViews);

        c.ToggleMRecVisibility();
        Assert.Contains("MREC:", ads.VisibleViews);
        c.ToggleMRecVisibility();
        Assert.DoesNotContain("MREC:", ads.VisibleViews);
    }

    [Fact]
    public void ConfiguredIdsAndKeyReplaceThePlaceholdersAndADestroyedControllerLetsGo()
    {
        // Registered before the controller exists, so the ids are there when it looks for them. No
        // rewarded id is given, and that format keeps its default while the others change.
        engine.Services.Set(new AdSettings { MediationSdkKey = "key-from-settings", InterstitialAdUnitId = "aaaaaaaaaaaaaaaa", BannerAdUnitId = "bbbbbbbbbbbbbbbb" });
        var c = Controller(AdTypeFlags.Inter | AdTypeFlags.Reward | AdTypeFlags.Banner);
        c.Init();
        Assert.Equal("key-from-settings", ads.SdkKey);
        Assert.Equal(1, ads.CountCalls("LoadInterstitial:aaaaaaaaaaaaaaaa"));
        Assert.Equal(1, ads.CountCalls("LoadRewardedAd:" + AdMediationController.DefaultRewardedAdUnitId));
        Assert.Equal(1, ads.CountCalls("ShowBanner:bbbbbbbbbbbbbbbb"));

        c.Node.Destroy();
        // The step lets the engine finish the destruction before the handlers are counted. A
        // handler left behind would keep the dead controller reacting to SDK events.
        engine.Step(1f / 60f);
        Assert.Equal(0, ads.Interstitial.HandlerCount + ads.Rewarded.HandlerCount);
        // The bare prefix "Load" matches the load calls of every format, so one number covers both
        // events raised below.
        var loads = ads.CountCalls("Load");
        ads.CloseInterstitial();
        ads.FailRewardedLoad(AdMediationController.DefaultRewardedAdUnitId);
        // Five seconds is longer than the 2 s first retry, so a retry scheduled by the failure
        // would show up in the count.
        engine.Run(5f);
        Assert.Equal(loads, ads.CountCalls("Load"));
    }
}

/*
 * Tests the simulated ad network on its own, then through the game's ad managers, its demo scene
 * and its mediation adapter. Network builds an initialized instance and writes its callbacks into
 * one list as short texts, so a test can compare their order as well as their content. Time passes
 * only when the engine runs or steps, and taps go through its input queue. Callbacks for showing
 * and closing are read after a further engine step, so keep that step when changing a test.
 */
using System.Numerics;
using Spirehold.Desktop.Services;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class SimulatedAdNetworkTests
{
    private const string Unit = "0123456789abcdef";

    private readonly Engine engine = new();
    private readonly FakeNetworkStatus network = new();
    private readonly List<string> events = [];

    public SimulatedAdNetworkTests() => engine.Services.Set<INetworkStatus>(network);

    private SimulatedAdNetwork Network(DesktopSettings? settings = null)
    {
        // Without settings of its own a test gets ads that always load and always display. The
        // fixed seed makes the random choices repeat from run to run.
        var n = new SimulatedAdNetwork(engine, settings ?? new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1 }, seed: 3);
        Record(n.Interstitial, "inter");
        Record(n.Rewarded, "rewarded");
        // Recorded here and not in Record, which handles only the callbacks that both full-screen
        // formats share.
        n.Rewarded.ReceivedReward += (_, _, _) => events.Add("rewarded:reward");
        n.Banner.Loaded += (_, _) => events.Add("banner:loaded");
        n.Banner.LoadFailed += (_, e) => events.Add("banner:load failed " + e.Code);
        n.Banner.Clicked += (_, _) => events.Add("banner:clicked");
        n.Banner.RevenuePaid += (_, i) => events.Add("banner:revenue");
        // Initialization takes engine time, and the handlers above are attached before it starts
        // so that nothing is missed.
        n.InitializeSdk();
        engine.Run(0.5f);
        Assert.True(n.IsInitialized);
        return n;
    }

    /// <summary>
    /// The format goes in front of each entry, so events of the two formats stay distinguishable in
    /// the shared list.
    /// </summary>
    private void Record(FullScreenAdEvents e, string format)
    {
        e.Loaded += (_, _) => events.Add(format + ":loaded");
        e.LoadFailed += (_, err) => events.Add(format + ":load failed " + err.Code);
        e.Displayed += (_, _) => events.Add(format + ":displayed");
        e.DisplayFailed += (_, err, _) => events.Add(format + ":display failed " + err.Code);
        e.Clicked += (_, _) => events.Add(format + ":clicked");
        e.Hidden += (_, _) => events.Add(format + ":hidden");
        e.RevenuePaid += (_, i) => events.Add(format + ":revenue " + i.AdFormat);
    }

    /// <summary>
    /// Advances a single frame only, so a tap hardly moves a running countdown.
    /// </summary>
    private void Tap(Vector2 at)
    {
        engine.Input.Enqueue(PointerAction.Down, at);
        engine.Input.Enqueue(PointerAction.Up, at);
        engine.Step(1f / 60f);
    }

    private static Vector2 Centre(Node node) => node.LocalToWorld(Vector2.Zero);

    [Fact]
    public void AnInterstitialPlaysAsAMarkedOverlayThatClosesOnlyAfterItsCountdown()
    {
        var n = Network(new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1, InterstitialCloseAfterSeconds = 3 });
        n.LoadInterstitial(Unit);
        Assert.False(n.IsInterstitialReady(Unit));
        // The load takes 1 s by the settings; the extra 0.3 s is margin.
        engine.Run(1.3f);
        Assert.True(n.IsInterstitialReady(Unit));

        // A button of the game lies under the overlay.
        engine.Scenes.Register("Game", _ => { });
        engine.Scenes.Load("Game");
        var gameClicks = 0;
        // The button covers 720 by 1280 units around the centre, so a tap that got through the
        // overlay there would raise the click count.
        var gameButton = engine.Scenes.Active!.Root.CreateChild("Play", size: new Vector2(720, 1280));
        gameButton.AddComponent<Image>();
        gameButton.AddComponent<Button>().OnClick += () => gameClicks++;

        n.ShowInterstitial(Unit, "Next");
        // Showing uses up the loaded ad, so the slot is empty while the ad is still on screen.
        Assert.False(n.IsInterstitialReady(Unit));
        var overlay = n.Overlay!;
        Assert.Same(engine.Scenes.PersistentRoot, overlay.Root.Parent);
        Assert.Equal("SIMULATED AD", overlay.Root.FindDeep("Badge")!.GetComponent<Label>()!.Text);
        engine.Step(1f / 60f);
        Assert.Equal(["inter:loaded", "inter:displayed", "inter:revenue INTER"], events);

        Assert.False(overlay.IsClosable);
        // One frame has passed, leaving about 2.98 s, and the text still says 3: the remaining
        // time is rounded up.
        Assert.Equal("You can close this ad in 3 s", overlay.CountdownText);
        // Neither a tap on the close button nor one in the middle may close the ad early, and
        // neither may reach the game's button below.
        Tap(Centre(overlay.Root.FindDeep("Close")!));
        Tap(Vector2.Zero);
        Assert.NotNull(n.Overlay);
        Assert.Equal(0, gameClicks);

        engine.Run(3f);
        Assert.True(overlay.IsClosable);
        Tap(Centre(overlay.Root.FindDeep("Close")!));
        Assert.Null(n.Overlay);
        // The overlay is switched off, not destroyed, because the next ad reuses it.
        Assert.False(overlay.Root.ActiveInHierarchy);
        engine.Step(1f / 60f);
        Assert.Equal("inter:hidden", events[^1]);
        Assert.Equal(0, gameClicks);
    }

    private static string LabelText(AdOverlay overlay, string name) => overlay.Root.FindDeep(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void TheNextAdShowsOnTheSameOverlayWithNothingLeftOfTheLastOne()
    {
        var n = Network(new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1, InterstitialCloseAfterSeconds = 2, RewardedSeconds = 5 });
        n.LoadInterstitial(Unit);
        n.LoadRewardedAd(Unit);
        engine.Run(1.3f);

        n.ShowInterstitial(Unit);
        var first = n.Overlay!;
        var firstTitle = LabelText(first, "Title");
        engine.Step(1f / 60f);
        Tap(Centre(first.Root.FindDeep("LearnMore")!));
        Assert.Equal("inter:clicked", events[^1]);
        // The click leaves a note on the overlay. It is one of the traces that must be gone when
        // the next ad opens.
        Assert.NotEqual("", LabelText(first, "LearnMoreNote"));
        engine.Run(2.2f);
        first.Close();
        engine.Step(1f / 60f);
        Assert.Equal("inter:hidden", events[^1]);

        n.ShowRewardedAd(Unit);
        var second = n.Overlay!;
        // Both ads share one root node, so whatever the first ad changed has to be reset on
        // opening. The checks that follow go through the kind, the finished state, the texts and
        // the progress bar.
        Assert.Same(first.Root, second.Root);
        Assert.Single(engine.Scenes.PersistentRoot.Children, c => c.Name == AdOverlay.NodeName);
        Assert.True(second.Root.ActiveInHierarchy);
        Assert.Equal(OverlayKind.Rewarded, second.Kind);
        Assert.False(second.Finished);
        Assert.Equal("Skip", second.CloseText);
        Assert.Equal("Reward in 5 s (skipping gives none)", second.CountdownText);
        Assert.Equal(0f, second.Root.FindDeep("Fill")!.GetComponent<Image>()!.FillAmount);
        Assert.Equal("", LabelText(second, "LearnMoreNote"));
        // The title depends on the ad, so an unchanged one would mean that the old content was
        // still showing.
        Assert.NotEqual(firstTitle, LabelText(second, "Title"));
        Assert.StartsWith("Rewarded video from ", LabelText(second, "Format"), StringComparison.Ordinal);

        // The click and the reward go to the ad now on screen, not to the one before.
        engine.Step(1f / 60f);
        Tap(Centre(second.Root.FindDeep("LearnMore")!));
        Assert.Equal("rewarded:clicked", events[^1]);
        engine.Run(5.2f);
        Assert.Contains("rewarded:reward", events);
        second.Close();
        engine.Step(1f / 60f);
        Assert.Equal("rewarded:hidden", events[^1]);
        // Closing the second ad must not report the first as hidden again, which would happen if
        // its handlers stayed attached to the shared overlay.
        Assert.Equal(1, events.Count(e => e == "inter:hidden"));
    }

    [Fact]
    public void ShowingTheBuiltOverlayAndItsCountdownAllocateNothing()
    {
        var n = Network(new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1, InterstitialCloseAfterSeconds = 3 });
        n.LoadInterstitial(Unit);
        engine.Run(1.3f);
        n.ShowInterstitial(Unit);
        var overlay = n.Overlay!;
        // This first showing builds the overlay and runs its code once, so the measurement below
        // covers only reuse.
        engine.Run(3.2f);
        overlay.Close();
        engine.Step(1f / 60f);

        // Created before the counter is read, so that its own memory is not counted.
        var ad = new AdInfo(SimulatedAdNetwork.Networks[0], Unit, 0.01, "", SimulatedAdNetwork.InterFormat);
        // The counter covers this thread only, which is the one that steps the engine, so work on
        // other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        overlay.Open(OverlayKind.Interstitial, ad, 3f, creative: 1);
        // 200 frames are about 3.33 s, past the 3 s countdown; the 150 frames further down are 2.5
        // s, past the 2 s reward time. Both ads are thus measured through to the end of their
        // countdown.
        for (var i = 0; i < 200; i++)
            engine.Step(1f / 60f);
        overlay.Close();
        overlay.Open(OverlayKind.Rewarded, ad, 2f, creative: 2);
        for (var i = 0; i < 150; i++)
            engine.Step(1f / 60f);
        // Read before the assertions, which may allocate memory themselves.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(overlay.Finished);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The ad lasts 5 s: 5.2 s watches it to the end, 2 s is a skip.
    /// </summary>
    [Theory]
    [InlineData(5.2f, true)]
    [InlineData(2f, false)]
    public void ARewardedAdGrantsItsRewardOnlyWhenWatchedToTheEnd(float watched, bool rewarded)
    {
        var n = Network(new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1, RewardedSeconds = 5 });
        n.LoadRewardedAd(Unit);
        engine.Run(1.3f);
        n.ShowRewardedAd(Unit);
        var overlay = n.Overlay!;
        // Unlike an interstitial, a rewarded ad can be closed from the start; the button says
        // "Skip" until the reward has been earned.
        Assert.True(overlay.IsClosable);
        Assert.Equal("Skip", overlay.CloseText);
        engine.Clock.TimeScale = 0f; // a paused game does not stop the ad
        engine.Run(watched);
        Assert.Equal(rewarded, events.Contains("rewarded:reward"));
        if (rewarded)
            Assert.Equal("Close", overlay.CloseText);
        overlay.Close();
        engine.Step(1f / 60f);
        Assert.Equal("rewarded:hidden", events[^1]);
        // Closing must neither grant a reward after a skip nor repeat one that was already
        // granted.
        Assert.Equal(rewarded ? 1 : 0, events.Count(e => e == "rewarded:reward"));
    }

    /// <summary>
    /// Each row gives fill rate, display failure rate, network state and the expected events. No
    /// fill reports 204, and being offline reports -1009 even with a fill rate of 1. Showing with
    /// nothing loaded then gives -24, while a loaded ad that fails to display gives -23.
    /// </summary>
    public static TheoryData<double, double, bool, string[]> Failures => new()
    {
        { 0, 0, true, ["inter:load failed 204", "inter:display failed -24"] },
        { 1, 0, false, ["inter:load failed -1009", "inter:display failed -24"] },
        { 1, 1, true, ["inter:loaded", "inter:display failed -23"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void LoadsAndDisplaysFailByTheSettingsRates(double fill, double displayFailure, bool online, string[] expected)
    {
        var n = Network(new DesktopSettings { AdFillRate = fill, AdDisplayFailureRate = displayFailure, AdLoadSeconds = 1 });
        network.IsReachable = online;
        n.LoadInterstitial(Unit);
        engine.Run(1.3f);
        n.ShowInterstitial(Unit);
        engine.Run(1f);
        Assert.Null(n.Overlay);
        Assert.Equal(expected, events);

        // A failed load leaves the slot free for the next one.
        network.IsReachable = true;
        n.LoadInterstitial(Unit);
        engine.Run(1.3f);
        // The last row matters here too: after a failed display a new load makes an ad ready
        // again. With a fill rate of 0 the second load fails like the first.
        Assert.Equal(fill > 0, n.IsInterstitialReady(Unit));
    }

    [Fact]
    public void TheBannerSitsAtTheBottomAndPaysForEveryRefreshWhileShown()
    {
        var n = Network(new DesktopSettings { AdFillRate = 1, AdLoadSeconds = 1, BannerRefreshSeconds = 10 });
        n.CreateBanner(Unit, AdViewPosition.BottomCenter);
        n.SetBannerBackgroundColor(Unit, new Color(1, 1, 1, 1));
        var view = n.ViewOf(SimulatedAdNetwork.BannerFormat, Unit)!;
        // Creating the banner makes its view but leaves it hidden until it is shown.
        Assert.False(view.Visible);
        n.ShowBanner(Unit);
        Assert.True(view.Visible);
        var rect = DrawOrder.WorldRect(view.Root);
        // World coordinates have their origin in the middle of a screen 720 wide and 1280 high, so
        // the bottom edge lies at -640.
        Assert.Equal(-640f, rect.Y, 1);
        Assert.Equal(720f, rect.Width, 1);
        engine.Run(1.3f);
        Assert.Equal(["banner:loaded", "banner:revenue"], events);
        Assert.StartsWith("Simulated banner from ", view.Text, StringComparison.Ordinal);

        // The total is now 11.3 s. The ad that arrived after about 1 s has been refreshed once,
        // after its 10 s, which makes two payments.
        engine.Run(10f);
        Assert.Equal(2, events.Count(e => e == "banner:revenue"));
        n.HideBanner(Unit);
        // A hidden banner runs for another full refresh period and earns nothing.
        engine.Run(10f);
        Assert.Equal(2, events.Count(e => e == "banner:revenue"));
        n.ShowBanner(Unit);
        Tap(Centre(view.Root));
        Assert.Equal("banner:clicked", events[^1]);
    }

    /// <summary>
    /// With a display failure rate of 0 the overlay appears and has to be closed; with 1 it does
    /// not appear at all. In both cases the game must be told to go on exactly once.
    /// </summary>
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(1.0, false)]
    public void TheGamesFlowGoesOnAfterEveryInterstitialOutcome(double displayFailure, bool overlayShown)
    {
        // Registered before the scene loads, so that the managers built during the load find this
        // network.
        engine.Services.Set<IAdMediationSdk>(new SimulatedAdNetwork(
            engine,
            new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = displayFailure }.WithFastAds(),
            seed: 5));
        engine.Scenes.Register("S", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("S");
        // Gives the managers time to initialize the network and have an interstitial loaded before
        // one is asked for.
        engine.Run(3f);
        var navigated = 0;
        AdManager.ShowInterstitial(() => navigated++, "Next");
        var sdk = (SimulatedAdNetwork)engine.Services.Get<IAdMediationSdk>()!;
        Assert.Equal(overlayShown, sdk.Overlay != null);
        // Set even when the display fails, and cleared only once the outcome has been reported to
        // the game.
        Assert.True(AppOpenAdManager.ResumeFromAds);
        engine.Run(1.2f);
        // Does nothing in the failing case, where there is no overlay and the failure has already
        // been reported during the run above.
        sdk.Overlay?.Close();
        engine.Step(1f / 60f);
        Assert.Equal(1, navigated);
        Assert.False(AppOpenAdManager.ResumeFromAds);
    }

    [Fact]
    public void TheDemoTourClosesBothAdsThroughThePointerAndCollectsTheReward()
    {
        engine.Services.Set<IAdMediationSdk>(new SimulatedAdNetwork(engine, new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0 }.WithFastAds(), seed: 9));
        // With autoplay on, the demo does its own pressing; this test sends no taps.
        var options = new GameOptions { Autoplay = true };
        engine.Scenes.Register(AdsDemoScene.Name, s => AdsDemoScene.Build(s, options));
        engine.Scenes.Load(AdsDemoScene.Name);
        var demo = engine.FindObjectOfType<AdsDemo>()!;
        var sdk = (SimulatedAdNetwork)engine.Services.Get<IAdMediationSdk>()!;

        // The checkpoints follow the demo's own pace: interstitial open at 3 s, closed by 5 s,
        // rewarded ad open at 6 s, closed with its reward by 9 s. Changing the fast ad timings or
        // the demo's pauses shifts them.
        engine.Run(3f);
        Assert.Equal(OverlayKind.Interstitial, sdk.Overlay?.Kind);
        Assert.Equal("Interstitial requested...", demo.LastResult);
        engine.Run(2f);
        Assert.Null(sdk.Overlay);
        Assert.Equal("Interstitial finished: the game goes on.", demo.LastResult);
        engine.Run(1f);
        Assert.Equal(OverlayKind.Rewarded, sdk.Overlay?.Kind);
        engine.Run(3f);
        Assert.Null(sdk.Overlay);
        Assert.Equal("Reward granted (1 so far).", demo.LastResult);
    }

    [Fact]
    public void TheMediationAdapterKeepsItsFormatsLoadedAndItsPlacementReachesTheRevenueItReports()
    {
        var analytics = new FakeAnalyticsSdk();
        engine.Services.Set<IAnalyticsSdk>(analytics);
        var n = new SimulatedAdNetwork(engine, new DesktopSettings { AdFillRate = 1, AdDisplayFailureRate = 0, AdLoadSeconds = 1, InterstitialCloseAfterSeconds = 1 }, seed: 3);
        engine.Services.Set<IAdMediationSdk>(n);
        engine.Scenes.Register("Adapter", _ => { });
        engine.Scenes.Load("Adapter");
        var adapter = engine.Scenes.Active!.Root.CreateChild("Ads").AddComponent<AdMediationController>();
        // Rewarded ads are left out, so the adapter must not load one, which is checked after
        // initialization. The choice has to be made before Init.
        adapter.TypeAdsUse = AdTypeFlags.Inter | AdTypeFlags.Banner;
        engine.Step(1f / 60f);

        adapter.Init();
        // Covers initialization and the 1 s load.
        engine.Run(2f);
        Assert.True(adapter.IsLoadInterstitial());
        var banner = n.ViewOf(SimulatedAdNetwork.BannerFormat, adapter.BannerAdUnitId)!;
        Assert.True(banner.Visible);
        // The test sets no colour itself, so the fully transparent background comes from the
        // adapter.
        Assert.Equal(new Color(0, 0, 0, 0), banner.Background.Color);
        Assert.False(n.IsRewardedAdReady(adapter.RewardedAdUnitId));

        analytics.Events.Clear();
        adapter.ShowInterstitial("level_end");
        engine.Step(1f / 60f);
        // The placement given to ShowInterstitial must come back in the logged revenue, which is
        // how earnings are tied to a point in the game.
        var revenue = Assert.Single(analytics.Lines, l => l.Contains("ad_format=INTER", StringComparison.Ordinal));
        Assert.StartsWith("ad_impression_rocket(ad_platform=spirehold mediation, ", revenue, StringComparison.Ordinal);
        Assert.Contains("placement=level_end, country_code=" + new DesktopSettings().CountryCode + ",", revenue, StringComparison.Ordinal);

        engine.Run(1.2f);
        n.Overlay!.Close();
        Assert.False(adapter.IsLoadInterstitial());
        // Nothing here asks for another ad: the adapter starts the next load itself after the
        // close, and 1.5 s is enough for it to finish.
        engine.Run(1.5f);
        Assert.True(adapter.IsLoadInterstitial());
    }
}

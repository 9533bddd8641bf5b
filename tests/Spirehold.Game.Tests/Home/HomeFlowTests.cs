/*
 * Follows the player through the home scene: the loading screen with and without an app-open ad,
 * the buttons that start the two modes, and the level and coin texts. Most tests build a
 * HomeWorld, set its store or ads up front, and call PastLoading when the loading screen is not
 * the subject. The last two use a bare Engine with small scenes of their own. Results are read
 * from the scenes loaded, the analytics lines and static fields such as Common.CurrentLevel.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class HomeFlowTests
{
    private static LoadingScreen Loading(HomeWorld w) => w.Find<LoadingScreen>("LoadingScreen");

    [Fact]
    public void WithNoAppOpenAdTheLoadingBarFillsOverSevenSecondsThenHidesAndALaterVisitHasNone()
    {
        using var w = new HomeWorld();
        var loading = Loading(w);
        var fill = loading.loadingImg!;

        w.Run(3.5f);
        Assert.True(loading.IsShowing);
        Assert.InRange(fill.FillAmount, 0.3f, 0.95f);
        // Time now stands at 6.9 seconds and the next run takes it to 7.1, so the hiding is pinned
        // to the seven-second mark.
        w.Run(3.4f);
        Assert.True(loading.IsShowing);
        w.Run(0.2f);
        Assert.False(loading.IsShowing);
        Assert.Equal(1f, fill.FillAmount, 3);
        Assert.True(w.Data.HasLoadScreen);

        // Leaving and returning builds the home scene again. HasLoadScreen is set by now, so
        // neither the node nor the static instance may exist.
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        w.Engine.Scenes.Load(HomeScene.Name);
        w.Step(2);
        Assert.Null(w.Root.FindDeep("LoadingScreen"));
        Assert.Null(LoadingScreen.instance);
    }

    [Fact]
    public void AnAdThatLoadsAfterTwoSecondsStopsTheBarAndTheOverlayStaysUntilTheAdCloses()
    {
        using var w = new HomeWorld(w => w.AppOpen.LoadSeconds = 2f);
        var loading = Loading(w);
        // The ad arrives at two seconds and is shown at once, so the bar must stop near there,
        // well short of full.
        w.Run(2.2f);
        var stoppedAt = loading.loadingImg!.FillAmount;
        var ad = Assert.Single(w.AppOpen.Ads);
        Assert.Equal(1, ad.Shows);
        Assert.InRange(stoppedAt, 0.2f, 0.7f);
        ad.RaisePresented();

        // Ten seconds is more than the whole bar takes, so a bar that was still running would have
        // moved or hidden the screen.
        w.Run(10f);
        Assert.True(loading.IsShowing);
        Assert.Equal(stoppedAt, loading.loadingImg.FillAmount);

        ad.RaiseClosed();
        Assert.False(loading.IsShowing);
        // The closed ad is replaced by a new load.
        Assert.Equal(2, w.AppOpen.LoadRequests.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFirstOpenAdThatNeverReachesTheScreenStillLetsThePlayerIn(bool configAllowsIt)
    {
        using var w = new HomeWorld(w =>
        {
            w.AppOpen.LoadSeconds = 1f;
            AppOpenAdManager.ConfigOpenApp = configAllowsIt;
        });
        var loading = Loading(w);
        w.Run(1.2f);
        // When the config allows the ad, it is shown and the screen waits for its outcome, here a
        // failure. When it does not, the ad's arrival alone must end the loading, long before
        // seven seconds.
        if (configAllowsIt)
        {
            Assert.True(loading.IsShowing);
            w.AppOpen.LastAd!.RaiseFailedToPresent("Simulated failure");
        }

        Assert.False(loading.IsShowing);
    }

    [Theory]
    [InlineData(1, GameConfig.PLAY_SCENE, "level_start(Level=1)")]
    [InlineData(9, GameConfig.MODE_PHU_SCENE, "choosedirection_level_start(Level=1)")]
    [InlineData(19, GameConfig.MODE_PHU_SCENE, "choosedirection_level_start(Level=3)")]
    public void PlayStartsTheTowerModeOrThePathModeForAMiniGameLevel(int level, string scene, string logged)
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, level)).PastLoading();
        var musicSwitches = 0;
        void Count() => musicSwitches++;
        SoundManager.StartModePhu += Count;
        try
        {
            // Seven differs from the path levels expected here, 1 and 3, so the logged level shows
            // that the mini-game level was used and not the unlocked one.
            WayfarerDataManager.LevelUnLock = 7;
            w.Home.PlayButton!.Click();
            // The second click comes before the scene changes and must be swallowed, or the play
            // scene would be loaded twice.
            w.Home.PlayButton.Click();
            Assert.False(w.Home.PlayButton.Interactable);
            w.Step();

            Assert.Equal([scene], w.Loaded);
            Assert.Contains(logged, w.Analytics.Lines);
            Assert.Equal(0, musicSwitches);
            Assert.False(WayfarerDataManager.StartModeFromHome);
            if (scene == GameConfig.MODE_PHU_SCENE)
                Assert.Equal(w.Data.GetMiniGameLevel(), Common.CurrentLevel);
        }
        finally
        {
            // The event belongs to the class and outlives this world, so the handler is removed
            // even when an assertion fails.
            SoundManager.StartModePhu -= Count;
        }
    }

    [Fact]
    public void ThePathModeButtonStartsAtTheUnlockedLevelAndHandsTheMusicOver()
    {
        using var w = new HomeWorld().PastLoading();
        WayfarerDataManager.LevelUnLock = 12;
        var musicSwitches = 0;
        void Count() => musicSwitches++;
        SoundManager.StartModePhu += Count;
        try
        {
            w.Home.ModePhuBtn!.Click();
            w.Step();
        }
        finally
        {
            SoundManager.StartModePhu -= Count;
        }

        Assert.Equal([GameConfig.MODE_PHU_SCENE], w.Loaded);
        Assert.Equal(12, Common.CurrentLevel);
        Assert.True(WayfarerDataManager.StartModeFromHome);
        // Unlike Play, this button raises the music event, exactly once, and marks the mode as
        // started from home.
        Assert.Equal(1, musicSwitches);
        Assert.Contains("choosedirection_level_start(Level=12)", w.Analytics.Lines);
    }

    [Fact]
    public void TheAddCoinsButtonOnlyPlaysASound()
    {
        using var w = new HomeWorld().PastLoading();
        using var log = new LogCapture();
        var coins = w.Data.CurrentCoin;
        w.Home.AddCoinButton!.Click();
        w.Step(3);
        // The click is recognised by its log line; scenes and coins must stay as they were.
        Assert.Empty(w.Loaded);
        Assert.Equal(coins, w.Data.CurrentCoin);
        Assert.True(log.Contains(LogLevel.Info, "SHOPPING HERE"));
    }

    [Fact]
    public void TheHomeScreenShowsTheLevelAndTheCoins()
    {
        using var w = new HomeWorld(w =>
        {
            w.Engine.Store.SetInt(GameDataManager.LevelKey, 23);
            w.Engine.Store.SetInt(GameDataManager.CoinKey, 12345);
        });
        w.Step();
        Assert.Equal("Level: 23", w.Home.CurrentLevelText!.Text);
        // Coins are grouped in thousands with a dot, so 12345 reads 12.345.
        Assert.Equal("12.345", w.Home.CurrentCoinText!.Text);
    }

    [Fact]
    public void TheLoadingTextShowsItsFramesInTurnEveryQuarterSecond()
    {
        var engine = new Engine();
        engine.Scenes.Register("S", s =>
        {
            var frames = Enumerable.Range(0, 4).Select(i => s.Root.CreateChild("F" + i)).ToArray();
            s.Root.CreateChild("Text").AddComponent<LoadingTextAnim>().frameObjects = frames;
        });
        engine.Scenes.Load("S");
        var root = engine.Scenes.Active!.Root;
        // Single throws unless exactly one frame is active, so each reading also checks that the
        // others are hidden.
        int Shown() => Enumerable.Range(0, 4).Single(i => root.Find("F" + i)!.ActiveSelf);

        var seen = new List<int>();
        engine.Step(0.01f);
        seen.Add(Shown());
        for (var i = 0; i < 5; i++)
        {
            // Five steps of 0.05 make one quarter second. The first reading is frame 0, and after
            // frame 3 the fourth pass wraps round to 0 again.
            engine.Run(0.25f, 0.05f);
            seen.Add(Shown());
        }

        Assert.Equal([0, 1, 2, 3, 0, 1], seen);
    }

    [Fact]
    public void TheBootstrapLoaderLoadsThePathHomeScene()
    {
        var engine = new Engine();
        var loaded = 0;
        // The target scene's builder only counts its calls, so the final check catches a loader
        // that asks for the scene more than once.
        engine.Scenes.Register(Game.Loading.TargetScene, _ => loaded++);
        engine.Scenes.Register("Boot", s => s.Root.CreateChild("Loader").AddComponent<Game.Loading>());
        engine.Scenes.Load("Boot");
        engine.Run(0.1f);
        Assert.Equal(1, loaded);
        Assert.Equal(Game.Loading.TargetScene, engine.Scenes.Active!.Name);
    }
}

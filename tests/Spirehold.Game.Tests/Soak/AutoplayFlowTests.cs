/*
 * Lets the autoplay driver press buttons in loaded scenes, then checks which ones it chose and
 * where the game ended up. The path tests share two helpers: PathBot builds a world with real
 * scenes but loads none, so a test can set up the driver first, and RunUntil steps that world,
 * records new presses and fails on a timeout. The driver's counters of levels started, wins and
 * losses serve both as stop conditions and as results.
 */
using Spirehold.Game.Tests.Home;
using Spirehold.Game.Tests.PathMode;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Soak;

/// <summary>The autoplay driver answers the game's screens the way a player would, through the pointer.</summary>
public class AutoplayFlowTests
{
    [Fact]
    public void StartedOnTheHomeScreenItPressesPlay()
    {
        using var world = new HomeWorld();
        var driver = AutoplayDriver.Attach(world.Engine);
        world.PastLoading();
        world.Run(3f);

        Assert.Contains(GameConfig.PLAY_SCENE, world.Loaded);
        Assert.Equal("PlayButton", driver.LastClicked);
    }

    /// <summary>A challenge's fee is paid when the coins allow it; otherwise the level is skipped.</summary>
    [Theory]
    [InlineData(500, "PlayButton", 450)]
    [InlineData(10, "SkipButton", 10)]
    public void AChallengeIsPaidForWhenItCanBe(int coins, string pressed, int coinsAfter)
    {
        var level = TowerWorld.HeroLevel(LevelTargetType.Challenge, 10, TowerWorld.Tower(TowerWorld.Room(TowerWorld.Enemy(5)), TowerWorld.Room(TowerWorld.Enemy(1, EnemyType.Boss, 2))));
        level.LevelReward = 100;
        var world = new TestWorld(options: new GameOptions { Autoplay = true });
        var engine = world.Engine;
        // The world already exists at this point, so InitCoin has to run after the write for the
        // new amount to count.
        engine.Store.SetInt(GameDataManager.CoinKey, coins);
        world.Data.InitCoin();
        TowerWorld.RegisterStandIns(engine);
        // System.Text.Json skips fields by default; without IncludeFields, whatever the level
        // keeps in fields would be lost from the registered text.
        engine.Resources.Register(LevelReader.PathOf(5), System.Text.Json.JsonSerializer.Serialize(level, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, world.Options));
        world.Data.SetLevel(5);
        engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var driver = AutoplayDriver.Attach(engine);
        driver.ThinkSeconds = 0.2f;
        engine.Run(6f, 1f / 60f);

        Assert.Equal(pressed, driver.LastClicked);
        // The paid case drops from 500 to 450, a fee of 50 on this level; 10 coins cannot cover it
        // and stay untouched.
        Assert.Equal(coinsAfter, world.Data.CurrentCoin);
    }

    /// <summary>A path world with every scene real and the bot on; nothing is loaded yet.</summary>
    private static (PathWorld World, AutoplayDriver Driver) PathBot(int unlocked, bool fromHome = true, string? scene = null, int tutorialDone = 1)
    {
        var w = new PathWorld(unlocked, fromHome: fromHome, load: false, realScenes: true, store: PathWorld.Progress(unlocked, tutorialDone));
        w.Options.Autoplay = true;
        w.Options.Scene = scene;
        var driver = AutoplayDriver.Attach(w.Engine);
        driver.ThinkSeconds = 0.2f;
        return (w, driver);
    }

    /// <summary>Steps until <paramref name="done"/>, watching every ad; the names of the buttons pressed, in order.</summary>
    private static List<string> RunUntil(PathWorld w, AutoplayDriver driver, Func<bool> done, float limit)
    {
        var pressed = new List<string>();
        // The click counter detects a press, since LastClicked would not change when the same
        // button is pressed twice running.
        var clicks = driver.Clicks;
        // The condition is tested before each step, so one that already holds costs no frame. The
        // limit is game time at 60 steps a second, not wall time.
        for (var t = 0f; t < limit && !done(); t += 1f / 60f)
        {
            w.Step();
            SoakProbe.WatchAds(w.Ads);
            if (driver.Clicks != clicks)
            {
                clicks = driver.Clicks;
                pressed.Add(driver.LastClicked);
            }
        }

        Assert.True(done(), $"timed out in {w.Scene} on path level {Common.CurrentLevel} after {string.Join(", ", pressed)}; buttons: {driver.DescribeButtons()}");
        return pressed;
    }

    private static int PlacedLevel => LevelManager.Instance?.levelObject?.data?.Level ?? 0;

    [Fact]
    public void InThePathModeALevelLostOnPurposeIsRetriedWonAndFollowedByTheNext()
    {
        var (w, driver) = PathBot(3, scene: PathScene.Name);
        driver.PathLoseEvery = 1;
        w.Engine.Scenes.Load(PathScene.Name);
        // The three starts are level 3 lost on purpose, level 3 again and won, then level 4. A
        // loss is due every time, but a retry is played to win, or the bot would never move on.
        var pressed = RunUntil(w, driver, () => driver.PathLevelsStarted == 3, 120f);

        Assert.Equal(4, PlacedLevel);
        Assert.Equal(1, driver.PathDeliberateLosses);
        Assert.Equal(1, driver.PathLosses);
        Assert.Equal(1, driver.PathWins);
        Assert.Equal(4, WayfarerDataManager.LevelUnLock);
        Assert.Equal("Button RETRY", pressed[0]);
        Assert.Equal("Button NEXT", pressed[^1]);
        Assert.All(pressed.Skip(1).SkipLast(1), p => Assert.Equal("Button BONUS", p));

        // The fourth level, after a win, is played to lose again.
        Assert.True(PathBus.FindFirst<PathAutoplay>()!.PlayToLose);
    }

    [Fact]
    public void TheFirstLevelsTutorialIsWonEvenWhenALossIsDue()
    {
        var (w, driver) = PathBot(1, scene: PathScene.Name, tutorialDone: 0);
        driver.PathLoseEvery = 1;
        w.Engine.Scenes.Load(PathScene.Name);
        // With the tutorial not yet done, level 1 is won despite the setting, so the second start
        // is level 2 and not a retry.
        RunUntil(w, driver, () => driver.PathLevelsStarted == 2, 60f);

        Assert.Equal(1, driver.PathWins);
        Assert.Equal(0, driver.PathLosses);
        Assert.Equal(2, PlacedLevel);
        Assert.Equal(1, w.Store.GetInt(LevelManager.ModePhuTutKey, 0));
    }

    /// <summary>Once it plays the path mode as a mode, the home screens lead the bot back into it.</summary>
    [Theory]
    [InlineData("HomeScene", "ModePhuBtn")]
    [InlineData(PathScene.MainHomeScene, "Button PLAY")]
    public void FromAHomeScreenThePathModeIsEnteredAgain(string start, string button)
    {
        var (w, driver) = PathBot(7, fromHome: false);
        driver.PlaysPathMode = true;
        w.Engine.Scenes.Load(start);
        // The scene name could match before a level is in place, so the placed level is checked as
        // well.
        var pressed = RunUntil(w, driver, () => w.Scene == PathScene.Name && PlacedLevel == 7, 30f);

        Assert.Equal(button, pressed[^1]);
        Assert.True(WayfarerDataManager.StartModeFromHome);
        Assert.Equal(1, driver.PathLevelsStarted);
    }

    [Fact]
    public void ATowerMiniGameIsPlayedThroughItsPathLevelAndBackIntoTheTowerMode()
    {
        var (w, driver) = PathBot(6, fromHome: false);
        w.Engine.Scenes.Load("HomeScene");
        // No frame has run since the load, so level 19 is set before the driver's first press. Its
        // mini-game is a path level, and winning that moves the tower progress on to 20.
        w.Data.SetLevel(19);
        var pressed = RunUntil(w, driver, () => w.Scene == GameConfig.PLAY_SCENE, 90f);

        Assert.Equal("PlayButton", pressed[0]);
        Assert.Equal("Button NEXT", pressed[^1]);
        Assert.Equal(1, driver.PathWins);
        Assert.False(driver.PlaysPathMode);
        Assert.Equal(20, w.Data.CurrentLevel);
        Assert.Equal(1, driver.LevelsStarted);
        Assert.NotNull(PathBus.FindFirst<TowerAutoplay>());
    }

    [Fact]
    public void WaitingOverThePathWinPopupTheBotsAllocateNothing()
    {
        var (w, driver) = PathBot(12, scene: PathScene.Name);
        w.Engine.Scenes.Load(PathScene.Name);
        // Waiting for the next button to reach nearly full size keeps the popup's opening out of
        // the measurement.
        RunUntil(w, driver, () => PathBus.FindFirst<WinPopupUi>() is { } win && win.panel!.ActiveSelf && win.nextButton!.Node.Scale.X >= 0.99f, 60f);

        // Past the popup's own count-ups, with the driver looking at "next" every frame and never pressing it.
        driver.ThinkSeconds = float.MaxValue;
        w.Run(5f);
        Assert.Equal(0, driver.Clicks);
        // The counter covers this thread only, and nothing but the 120 steps may sit between the
        // two readings: a single small object allocated there would fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Walks through the game's real scenes from the home screen, by button presses and taps, to show
 * that the path mode, its popups, the ads and the saved progress fit together. RunUntil steps the
 * world until a scene, popup or level is there, since loading and reveals take a varying number of
 * frames. Routes come from PathSolver, run on the same level files the scenes use. The order
 * counts: home must be loaded and run before its buttons are pressed.
 */
namespace Spirehold.Game.Tests.PathMode;

/// <summary>The path mode among the game's real scenes, played with taps.</summary>
public class JourneyTests
{
    /// <summary>
    /// Parses the level's JSON from the content folder, so a route solved here fits the level being
    /// played. The reader's second result is ignored.
    /// </summary>
    private static PathLevelData Read(int n) =>
        PathLevelReader.Parse(File.ReadAllText(Path.Combine(PathWorld.ContentRoot, PathLevelReader.ContentPath(n) + ".json")), out _)!;

    /// <summary>
    /// The limit is game time, counted in steps of 1/60 s, so 20 means about 1200 frames. The
    /// compiler fills in the caller's position, and a timeout therefore names the wait that failed.
    /// </summary>
    private static void RunUntil(PathWorld w, Func<bool> done, float limit = 20f, [System.Runtime.CompilerServices.CallerLineNumber] int line = 0)
    {
        for (var t = 0f; t < limit && !done(); t += 1f / 60f)
            w.Step();
        Assert.True(done(), $"timed out waiting at line {line} (scene {w.Scene}, level {Common.CurrentLevel}, unlocked {WayfarerDataManager.LevelUnLock})");
    }

    [Fact]
    public void FromHomeThroughTheTutorialAWinALostBattleARetryAndASkip()
    {
        var w = new PathWorld(1, load: false, realScenes: true);
        w.Engine.Scenes.Load("HomeScene");
        w.StartAds();
        w.Run(9f);
        w.Press(HomeScript.instance!.ModePhuBtn!);
        RunUntil(w, () => w.Scene == PathScene.Name);
        Assert.True(WayfarerDataManager.StartModeFromHome);
        w.Run(0.5f);

        // Level 1: the hand shows the way, a tap out of order is refused.
        var levels = LevelManager.Instance!;
        Assert.True(levels.IsShowingTutorial);
        Assert.True(levels.tutObj!.ActiveSelf);
        // Ground 2 is the tutorial's second step. Tapped first, it must leave both the leader and
        // the step count at 0.
        w.Tap(2);
        w.Settle();
        Assert.Equal(0, w.Leader.groundId);
        Assert.Equal(0, levels.CurrentTutStep);
        w.Play(1, 2);
        Assert.Equal(2, w.Leader.groundId);
        // The popup being active is not enough: its next button grows into view, and the wait
        // lasts until that is almost full size.
        RunUntil(w, () => PathBus.FindFirst<WinPopupUi>() is { } win && win.panel!.ActiveSelf && win.nextButton!.Node.Scale.X > 0.99f);
        Assert.Equal(1, w.Store.GetInt(LevelManager.ModePhuTutKey, 0));
        Assert.Equal(2, WayfarerDataManager.LevelUnLock);
        w.Press(PathBus.FindFirst<WinPopupUi>()!.nextButton!);
        w.CloseAnyInterstitial();
        RunUntil(w, () => LevelManager.Instance?.levelObject?.data?.Level == 2);

        // Level 2: a wrong choice loses, retry plays it again, the video skip moves on.
        var losing = PathSolver.Solve(Read(2), keepRoutes: true).Routes.First(r => r.End != RouteEnd.Win);
        w.Play([.. losing.Grounds]);
        RunUntil(w, () => PathBus.FindFirst<LosePopupUi>()!.panel!.ActiveSelf);
        var lose = PathBus.FindFirst<LosePopupUi>()!;
        w.Press(lose.retryButton!);
        w.CloseAnyInterstitial();

        // Retrying brings a new popup object. Comparing it with the old one keeps the wait from
        // ending on the old scene's popup once that has closed.
        RunUntil(w, () => PathBus.FindFirst<LosePopupUi>() is { } l && l != lose && !l.panel!.ActiveSelf);
        Assert.Equal(2, Common.CurrentLevel);
        w.Run(0.5f);
        w.Play([.. losing.Grounds]);
        RunUntil(w, () => PathBus.FindFirst<LosePopupUi>()!.panel!.ActiveSelf);
        // The rewarded ad is filled before the skip button is pressed; watching it to the end
        // unlocks level 3 although level 2 was not won.
        w.Ads.FillRewarded(AdManager.instance!.RewardedAdsUnitID);
        w.Press(PathBus.FindFirst<LosePopupUi>()!.skipButton!);
        w.WatchRewarded();
        RunUntil(w, () => LevelManager.Instance?.levelObject?.data?.Level == 3);
        Assert.Equal(3, WayfarerDataManager.LevelUnLock);
    }

    [Fact]
    public void ATowerModeMiniGameLeadsIntoItsPathLevelAndBackIntoTheTowerMode()
    {
        // The path progress starts at 6 and the tower mode at level 19, a mini game, which opens
        // path level 3 under the tower mode's own number.
        var w = new PathWorld(1, fromHome: false, load: false, realScenes: true, store: PathWorld.Progress(6));
        w.Engine.Scenes.Load("HomeScene");
        w.Data.SetLevel(19);
        Assert.Equal(LevelTargetType.MiniGame, w.Data.GetCurrentLevelType());
        w.Run(9f);
        w.Press(HomeScript.instance!.PlayButton!);
        RunUntil(w, () => w.Scene == PathScene.Name);
        w.Step(2);
        Assert.False(WayfarerDataManager.StartModeFromHome);
        Assert.Equal(3, Common.CurrentLevel);
        Assert.Equal("Lv 019 - ", GamePlayUi.Instance!.currentLevel!.Text);

        w.Play([.. PathSolver.Solve(Read(3)).Best!.Grounds]);
        RunUntil(w, () => PathBus.FindFirst<WinPopupUi>() is { } win && win.panel!.ActiveSelf && win.nextButton!.Node.Scale.X > 0.99f);
        w.Press(PathBus.FindFirst<WinPopupUi>()!.nextButton!);
        w.CloseAnyInterstitial();

        RunUntil(w, () => w.Scene == "PlayScene");
        // The win moves the tower mode on to level 20 and leaves the path mode's unlocked level at
        // 6.
        Assert.Equal(20, w.Data.CurrentLevel);
        Assert.Equal(6, WayfarerDataManager.LevelUnLock);
    }
}

/*
 * Drives the path mode's screens through whole player actions and checks what they show, pay,
 * unlock, log and load next. Each test starts a PathWorld at a chosen level with chosen saved
 * progress, plays or taps, and lets simulated time run before looking at the singletons and
 * popups. Tests with ads call StartAds first and then play the ad's part themselves, either in one
 * go with WatchRewarded or step by step through display, reward and close. Whether the level was
 * entered from home or from the tower mode decides which progress moves and where the buttons
 * lead.
 */
using Spirehold.Platform;
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

public class ScreenTests
{
    /// <summary>
    /// The squad has 10: the default enemy of 5 is beaten, while the 50 passed by the losing tests
    /// beats the squad.
    /// </summary>
    private static PathLevelData OneFight(int enemy = 5) =>
        Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3f, ObjSpawnType.Ally, 10), G(1, 0f, 0.5f, ObjSpawnType.Enemy, enemy)).Links((0, 1));

    /// <summary>
    /// The number is padded to three digits, so 7 reads 007 and 123 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(7, "Lv 007 - ")]
    [InlineData(10, "Lv 010 - ")]
    [InlineData(99, "Lv 099 - ")]
    [InlineData(123, "Lv 123 - ")]
    public void LevelLabels(int n, string label) => Assert.Equal(label, PathFlow.LevelLabel(n));

    [Fact]
    public void TheOverlayShowsThePathLevelFromHomeAndTheTowerLevelFromTheTowerMode()
    {
        var fromHome = new PathWorld(7, OneFight(), store: PathWorld.Progress(7));
        fromHome.Step(2);
        Assert.Equal("Lv 007 - ", GamePlayUi.Instance!.currentLevel!.Text);
        Assert.Equal(GamePlayUi.KillAllEnemyText, GamePlayUi.Instance.targetProgress!.Text);
        Assert.Equal(PathArtNames.GoalEnemy, GamePlayUi.Instance.iconProgress!.Sprite);

        // The path scene is held back with load: false so that the Boot scene can create the
        // singletons and set the tower level to 123 first. The overlay must then show 123 and not
        // the path level 14, and hide its levels button.
        var fromTower = new PathWorld(14, OneFight(), fromHome: false, beforeLoad: w => w.Engine.Scenes.Register("Boot", s =>
        {
            GameBootstrap.EnsureSingletons(s, w.Options);
            GameDataManager.Instance!.SetLevel(123);
        }), load: false);
        fromTower.Engine.Scenes.Load("Boot");
        fromTower.Engine.Scenes.Load(PathScene.Name);
        fromTower.Step(2);
        Assert.Equal("Lv 123 - ", GamePlayUi.Instance!.currentLevel!.Text);
        Assert.False(GamePlayUi.Instance.levelsButton!.Node.ActiveSelf);
    }

    /// <summary>
    /// Level 4 is both the one played and the newest unlocked, so the win moves the unlock to 5
    /// before the button is pressed, and the button must start that level.
    /// </summary>
    [Fact]
    public void NextAfterWinningTheNewestLevelFromHomeStartsTheLevelTheWinUnlocked()
    {
        var w = new PathWorld(4, OneFight(), store: PathWorld.Progress(4));
        w.Play(1);
        w.Run(5f);
        var win = PathBus.FindFirst<WinPopupUi>()!;
        Assert.True(win.panel!.ActiveSelf);
        Assert.Equal(5, WayfarerDataManager.LevelUnLock);
        // Waits for the button's full scale, so the press lands on a button that has finished
        // appearing.
        Assert.True(win.nextButton!.Node.Scale.X > 0.99f);
        w.Press(win.nextButton);
        w.Run(0.2f);
        Assert.Equal(PathScene.Name, w.Scene);
        Assert.Equal(5, Common.CurrentLevel);
    }

    [Fact]
    public void NextAfterAMiniGameWinPassesTheTowerLevelAndGoesBackToTheTowerMode()
    {
        // Below the ad level the next button leaves at once.
        var w = new PathWorld(3, OneFight(), fromHome: false, store: PathWorld.Progress(2));
        // Read before the fight, because leaving through the win popup raises the tower level by
        // one.
        var tower = w.Data.CurrentLevel;
        w.Play(1);
        w.Run(5f);
        PathBus.FindFirst<WinPopupUi>()!.NextLevel();
        w.Run(0.2f);
        Assert.Equal("PlayScene", w.Scene);
        Assert.Equal(tower + 1, w.Data.CurrentLevel);
        // Path level 3 was won, yet the saved path unlock stays at 2: a run entered from the tower
        // mode moves only the tower's progress.
        Assert.Equal(2, WayfarerDataManager.LevelUnLock);
    }

    [Fact]
    public void TheWinRewardIsCountedInAndTheBonusIsAskedForOnceAndPaysThreeTimesInAll()
    {
        // Worked through with a base reward of 120: the bonus label reads +240, and after the
        // video the balance has grown by 120 + 240 = 360, three times the base.
        var w = new PathWorld(4, OneFight(), store: PathWorld.Progress(4));
        w.StartAds();
        var coins = w.Data.CurrentCoin;
        w.Play(1);
        w.Run(2.5f);
        var win = PathBus.FindFirst<WinPopupUi>()!;
        var reward = win.baseReward;
        Assert.InRange(reward, 100, 149);
        Assert.Equal("+" + (2 * reward), win.rewardCoinTxt!.Text);

        var shows = w.Ads.CountCalls("ShowRewarded");
        win.ViewRewardGetCoin();
        // The second request comes while the first is still open and must not show another ad,
        // hence the single extra ShowRewarded call.
        win.ViewRewardGetCoin();
        Assert.Equal(shows + 1, w.Ads.CountCalls("ShowRewarded"));
        w.WatchRewarded();
        w.Run(4f);
        Assert.Equal(coins + (3 * reward), w.Data.CurrentCoin);
        // The popup's own coin figure has run down to zero once everything is in the balance; a
        // leading plus sign is tolerated.
        Assert.Equal("0", win.coinTxt!.Text.TrimStart('+'));
        Assert.Contains(w.Events, e => e.Contains("WinMiniGame", StringComparison.Ordinal));
        Assert.Contains(w.Events, e => e.Contains("x3RewardMiniGame", StringComparison.Ordinal));
    }

    /// <summary>A reward granted while the video's last card is up is counted in once the player is back on the popup.</summary>
    [Fact]
    public void TheBonusIsCountedInAfterTheAdClosesNotBehindIt()
    {
        var w = new PathWorld(4, OneFight(), store: PathWorld.Progress(4));
        w.StartAds();
        w.Play(1);
        w.Run(5f);
        var win = PathBus.FindFirst<WinPopupUi>()!;
        var reward = win.baseReward;
        // Taken after five seconds, when the base reward is already in the balance, so only the
        // bonus of twice the reward is measured from here.
        var before = w.Data.CurrentCoin;
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), win.totalMoneyTxt!.Text);

        win.ViewRewardGetCoin();
        // The ad is shown and grants its reward but is not closed; for three seconds neither the
        // balance nor its label may move.
        w.Ads.DisplayRewarded();
        w.Ads.GrantReward();
        w.Run(3f);
        Assert.Equal(before, w.Data.CurrentCoin);
        Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), win.totalMoneyTxt.Text);

        w.Ads.CloseRewarded();
        w.Run(3f);
        Assert.Equal(before + (2 * reward), w.Data.CurrentCoin);
        Assert.Equal((before + (2 * reward)).ToString(System.Globalization.CultureInfo.InvariantCulture), win.totalMoneyTxt.Text);
    }

    /// <summary>Coins already counting in when the player leaves are paid as the popup goes, not lost with it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingTheWinPopupBeforeItsCountEndsStillPaysTheCoins(bool bonus)
    {
        var w = new PathWorld(4, OneFight(), store: PathWorld.Progress(4));
        w.StartAds();
        var coins = w.Data.CurrentCoin;
        w.Play(1);
        var win = PathBus.FindFirst<WinPopupUi>()!;
        if (bonus)
        {
            w.Run(5f);
            win.ViewRewardGetCoin();
            w.WatchRewarded();
        }
        else
        {
            // The panel is up and its count has begun.
            while (!win.panel!.ActiveSelf)
                w.Step();
            w.Run(0.1f);
        }

        var reward = win.baseReward;
        win.NextLevel();
        // At this level leaving may bring up an interstitial, which has to be closed before the
        // scene can change and destroy the popup.
        w.CloseAnyInterstitial();
        w.Run(3f);
        Assert.True(win.IsDestroyed);
        Assert.Equal(coins + ((bonus ? 3 : 1) * reward), w.Data.CurrentCoin);
        // Checking the number of events as well as the coins shows that leaving early does not pay
        // or log the same reward twice.
        Assert.Equal(bonus ? 1 : 0, w.Events.Count(e => e.Contains("x3RewardMiniGame", StringComparison.Ordinal)));
        Assert.Single(w.Events, e => e.Contains("WinMiniGame", StringComparison.Ordinal));
    }

    /// <summary>
    /// Level 50 is followed by level 1, so skipping it wraps both the saved unlock and the current
    /// level round to 1. The tower level still rises by one.
    /// </summary>
    [Fact]
    public void SkippingTheNewestLevelFiftyFromTheOverlayStartsLevelOne()
    {
        var w = new PathWorld(50, OneFight(), store: PathWorld.Progress(50));
        w.StartAds();
        var tower = w.Data.CurrentLevel;
        GamePlayUi.Instance!.NextLevelByAds();
        w.WatchRewarded();
        w.Run(0.2f);
        // Reads the store itself, with a default of -1, so a value that was never written cannot
        // pass for level 1.
        Assert.Equal(1, w.Store.GetInt(ConsString.LevelUnLock, -1));
        Assert.Equal(1, Common.CurrentLevel);
        Assert.Equal(tower + 1, w.Data.CurrentLevel);
        Assert.Equal(PathScene.Name, w.Scene);
        Assert.Contains("skip_level_chooseDirection(Level=1)", w.Events);
    }

    [Fact]
    public void ASkipThatIsNotWatchedToTheEndChangesNothing()
    {
        var w = new PathWorld(6, OneFight(), store: PathWorld.Progress(6));
        w.StartAds();
        GamePlayUi.Instance!.NextLevelByAds();
        // Showing and closing without GrantReward stands for a player who quits the video early.
        w.Ads.DisplayRewarded();
        w.Ads.CloseRewarded();
        w.Run(0.2f);
        Assert.Equal(6, WayfarerDataManager.LevelUnLock);
        Assert.Equal(6, Common.CurrentLevel);
        Assert.Equal(PathScene.Name, w.Scene);
        Assert.NotNull(ChooseDirectGamePlay.Live);
    }

    /// <summary>A squad stuck at a dead end is not told it was beaten.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLosePopupSaysWhyTheLevelWasLost(bool deadEnd)
    {
        // In the dead-end case the tap leads to empty ground 1, which has no link onward, while
        // the enemy waits on ground 2. That enemy of 5 was beatable, so the popup must give the
        // no-way-out reason.
        var level = deadEnd
            ? Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3f, ObjSpawnType.Ally, 10), G(1, -2f, 0.5f), G(2, 2f, 0.5f, ObjSpawnType.Enemy, 5)).Links((0, 1), (0, 2))
            : OneFight(enemy: 50);
        var w = new PathWorld(3, level, store: PathWorld.Progress(9));
        w.Play(1);
        w.Run(6f);
        var lose = PathBus.FindFirst<LosePopupUi>()!;
        Assert.True(lose.panel!.ActiveSelf);
        Assert.Equal(deadEnd, GamePlayUi.Instance!.DeadEnd);
        Assert.Equal(deadEnd ? LosePopupUi.NoWayOutText : LosePopupUi.BeatenText, lose.reasonTxt!.Text);
    }

    [Fact]
    public void TheLosePopupSkipsAnOlderLevelByOneAndRetryLogsAtOnce()
    {
        var w = new PathWorld(3, OneFight(enemy: 50), store: PathWorld.Progress(9));
        w.StartAds();
        w.Play(1);
        w.Run(3f);
        var lose = PathBus.FindFirst<LosePopupUi>()!;
        Assert.True(lose.panel!.ActiveSelf);
        // Only the start of the event is matched because a play time follows the level; the next
        // check covers its fractional seconds.
        Assert.Contains(w.Events, e => e.StartsWith("choosedirection_level_lose(Level=3", StringComparison.Ordinal));
        PathAssert.CarriesSecondsWithFraction(w.Events, "choosedirection_level_lose");

        lose.Replay();
        Assert.Contains("retry_level_chooseDirection(Level=3)", w.Events);

        // Replay has already left the first popup, so the skip needs a fresh world with the same
        // loss.
        var w2 = new PathWorld(3, OneFight(enemy: 50), store: PathWorld.Progress(9));
        w2.StartAds();
        w2.Play(1);
        w2.Run(3f);
        PathBus.FindFirst<LosePopupUi>()!.SkipLevel();
        w2.WatchRewarded();
        w2.Run(0.2f);
        Assert.Equal(4, Common.CurrentLevel);
        // Skipping level 3 leads to 4 but leaves the unlock at 9, since an older level gives no
        // new progress.
        Assert.Equal(9, WayfarerDataManager.LevelUnLock);
        Assert.Contains("skip_level_chooseDirection(Level=3)", w2.Events);
    }

    [Fact]
    public void TheHomeButtonBeforeTheEndAsksForTheInterstitialWithAnEmptyPlacementOnceAdsAreDue()
    {
        var w = new PathWorld(9, OneFight(), store: PathWorld.Progress(9));
        w.StartAds();
        // States the precondition: level 9 must have reached the level at which interstitials
        // start, or no ad would be due.
        Assert.True(AnalyticsManager.LevelStartShowInter <= 9);
        // Runs one second past the ad interval, so the time condition is met too.
        w.Run(AnalyticsManager.TimeShowAds + 1f);
        var shows = w.Ads.CountCalls("ShowInterstitial");
        GamePlayUi.Instance!.BackHome();
        Assert.Equal(shows + 1, w.Ads.CountCalls("ShowInterstitial"));
        Assert.Equal("", AdManager.instance!.interAdsPosition);
        w.Ads.DisplayInterstitial();
        w.Ads.CloseInterstitial();
        w.Run(0.2f);
        Assert.Equal("HomeScene", w.Scene);
        Assert.False(WayfarerDataManager.StartModeFromHome);
    }

    [Fact]
    public void EscPressesTheHomeButtonButNotThroughTheLosePopup()
    {
        var lost = new PathWorld(3, OneFight(enemy: 50), store: PathWorld.Progress(9));
        lost.StartAds();
        lost.Play(1);
        lost.Run(3f);
        Assert.True(PathBus.FindFirst<LosePopupUi>()!.panel!.ActiveSelf);
        // The capture covers only this back press, so the missing log line proves that the home
        // button's action did not run behind the lose popup.
        using (var log = new LogCapture())
        {
            lost.Engine.RaiseBackPressed();
            lost.Run(0.2f);
            Assert.False(log.Contains(LogLevel.Info, "Path mode home button"));
        }

        Assert.Equal(PathScene.Name, lost.Scene);

        // Level 1 is below the ad level, so this back press reaches home without an interstitial
        // in between.
        var w = new PathWorld(1, OneFight(), store: PathWorld.Progress(1));
        w.StartAds();
        w.Engine.RaiseBackPressed();
        w.Run(0.2f);
        Assert.Equal("HomeScene", w.Scene);
    }

    [Fact]
    public void BelowTheAdLevelTheHomeButtonLeavesAtOnce()
    {
        var w = new PathWorld(1, OneFight(), store: PathWorld.Progress(1));
        w.StartAds();
        var shows = w.Ads.CountCalls("ShowInterstitial");
        GamePlayUi.Instance!.BackHome();
        w.Run(0.2f);
        Assert.Equal(shows, w.Ads.CountCalls("ShowInterstitial"));
        Assert.Equal("HomeScene", w.Scene);
    }

    /// <summary>
    /// The badge appears on ground 1, the winning step, and not on ground 0, where the squad
    /// already stands.
    /// </summary>
    [Fact]
    public void TheHintAdShowsTheBadges()
    {
        var w = new PathWorld(4, OneFight(), store: PathWorld.Progress(4));
        w.StartAds();
        GamePlayUi.Instance!.Hint();
        w.WatchRewarded();
        w.Run(0.6f);
        Assert.True(w.Ground(1).hint!.ActiveSelf);
        Assert.False(w.Ground(0).hint!.ActiveSelf);
    }
}

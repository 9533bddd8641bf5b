using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class LosePanelTests
{
    private static GameOverPanel Lose(ScreensWorld w) => w.Get<GameOverPanel>();

    [Fact]
    public void RetryStartsToGrowThreeSecondsAfterTheLossAndIsFullyShownHalfASecondLater()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 7, coins: 1234);
        var panel = Lose(w);
        w.Hub.RaiseLoseGame();
        Assert.Contains("level_lose(Level=7, TimePlay=0)", w.Events);
        w.Run(0.95f);
        Assert.False(panel.SelfPopup!.ActiveSelf);
        w.Run(0.1f);
        Assert.True(panel.SelfPopup.ActiveSelf);
        Assert.Equal("1.234", panel.CurrentCoinText!.Text);
        Assert.Contains(panel.PlayedPose, panel.LoseAnimList);
        Assert.Equal(panel.PlayedPose, panel.PlayerAnim!.State!.Current!.AnimationName);

        var retry = panel.RetryButton!.Node;
        w.Run(1.9f);
        Assert.False(retry.ActiveSelf);
        w.Run(0.1f);
        Assert.True(retry.ActiveSelf);
        Assert.True(retry.Scale.X < 0.9f);
        w.Run(0.5f);
        Assert.Equal(1f, retry.Scale.X, 3);
        Assert.Equal(7, w.Data.CurrentLevel);
    }

    [Fact]
    public void EveryLosePoseTurnsUp()
    {
        var poses = new HashSet<string>();
        for (var seed = 0; seed < 12 && poses.Count < 3; seed++)
        {
            using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 7);
            w.Engine.Random.Reseed(seed);
            w.Hub.RaiseLoseGame();
            w.Run(1.1f);
            poses.Add(Lose(w).PlayedPose!);
        }

        Assert.Equal([ArtNames.PanelLose, ArtNames.PanelLose2, ArtNames.PanelLose3], poses.Order());
    }

    [Fact]
    public void RetryReplaysTheSameLevel()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 2);
        w.Hub.RaiseLoseGame();
        w.Run(3.6f);
        w.Tap(Lose(w).RetryButton);
        w.Step();
        Assert.Equal([GameConfig.PLAY_SCENE, GameConfig.PLAY_SCENE], w.Loads);
        Assert.Equal(2, w.Data.CurrentLevel);
        Assert.Equal(2, w.Manager.levelData!.LevelIndex);
        Assert.Contains("level_start(Level=2)", w.Events);
    }

    [Theory]
    [InlineData(7, true, GameConfig.PLAY_SCENE)]
    [InlineData(8, true, GameConfig.MODE_PHU_SCENE)]
    [InlineData(7, false, null)]
    public void SkipPassesTheLevelForARewardedAd(int lost, bool watched, string? next)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: lost);
        w.Hub.RaiseLoseGame();
        w.Run(1.5f);
        using var log = new LogCapture();
        var skip = Lose(w).SkipButton!;
        w.Tap(skip);
        Assert.Equal(1, w.RewardedShows);
        Assert.True(skip.Interactable);
        if (watched)
            w.WatchRewarded();
        else
            w.AbandonRewarded();
        w.Step();

        Assert.Equal(watched ? lost + 1 : lost, w.Data.CurrentLevel);
        Assert.Equal(next ?? GameConfig.PLAY_SCENE, w.Loads[^1]);
        Assert.Equal(next == null ? 1 : 2, w.Loads.Count);
        Assert.Equal(!watched, log.Contains(LogLevel.Info, "Unable to show ads"));
        Assert.DoesNotContain(w.Events, e => e.StartsWith("level_start", StringComparison.Ordinal));
        if (next == GameConfig.MODE_PHU_SCENE)
            Assert.Equal(1, Common.CurrentLevel);
    }

    [Theory]
    [InlineData("HomeButton", "BackHome_CoreGame_Lose", GameConfig.HOME_SCENE)]
    [InlineData("RetryButton", "Retry_CoreGame", GameConfig.PLAY_SCENE)]
    public void HomeAndRetryPassTheInterstitialGate(string button, string placement, string scene)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 12);
        AnalyticsManager.LevelStartShowInter = 3;
        w.Hub.RaiseLoseGame();
        w.Run(3.6f);
        var panel = Lose(w);
        w.Tap(button == "HomeButton" ? panel.HomeButton : panel.RetryButton);
        // A second press while the ad plays asks for nothing more.
        w.Tap(panel.HomeButton);
        Assert.Equal(1, w.InterstitialShows);
        Assert.Contains($"Interstitial_show(position={placement})", w.Events);
        Assert.Single(w.Loads);
        w.Ads.CloseInterstitial();
        w.Step();
        Assert.Equal(scene, w.Loads[^1]);
    }
}

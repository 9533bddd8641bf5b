using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class BackKeyTests
{
    private static ScreensWorld World(int level, LevelTargetType target = LevelTargetType.KillAllEnemies, Action<ScreensWorld>? before = null)
    {
        var w = new ScreensWorld(ScreensWorld.TwoTowers(target), levelNumber: level, before: before);
        // No interstitial stands between a home press and the home scene.
        AnalyticsManager.LevelStartShowInter = 100;
        return w;
    }

    private static void Esc(ScreensWorld w)
    {
        w.Engine.RaiseBackPressed();
        w.Step(2);
    }

    private static bool WentHome(ScreensWorld w) => w.Loads.Count > 0 && w.Loads[^1] == GameConfig.HOME_SCENE;

    [Fact]
    public void InALevelEscDoesWhatTheHomeButtonDoes()
    {
        using var w = World(2);
        w.Run(0.5f);
        Esc(w);
        Assert.True(WentHome(w));
        Assert.Equal(2, w.Data.CurrentLevel);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheEndEscWaitsForTheResultPanelAndThenPressesItsHomeButton(bool won)
    {
        using var w = World(2);
        if (won)
            w.Hub.RaiseWinGame();
        else
            w.Hub.RaiseLoseGame();
        w.Run(0.5f);
        Esc(w);
        Assert.Equal([GameConfig.PLAY_SCENE], w.Loads);

        w.Run(0.8f);
        var panel = won ? w.Get<WinGamePanel>().SelfPopup! : w.Get<GameOverPanel>().SelfPopup!;
        Assert.True(panel.ActiveSelf);
        Esc(w);
        Assert.True(WentHome(w));
    }

    [Fact]
    public void TheRatingPromptOverTheWinPanelClosesFirst()
    {
        using var w = World(6);
        w.Hub.RaiseWinGame();
        w.Run(1.3f);
        var rate = w.Get<RatePopup>();
        Assert.True(rate.IsOpen);
        Assert.True(w.Get<WinGamePanel>().SelfPopup!.ActiveSelf);

        Esc(w);
        Assert.False(rate.IsOpen);
        Assert.Equal([GameConfig.PLAY_SCENE], w.Loads);
        Esc(w);
        Assert.True(WentHome(w));
    }

    [Fact]
    public void TheWeaponOfferIsDeclinedBeforeTheLevelIsLeft()
    {
        using var w = World(4);
        w.Step(2);
        var offer = w.Get<AddDamagePopup>();
        Assert.True(offer.IsOpen);

        Esc(w);
        Assert.False(offer.IsOpen);
        Assert.Empty(w.AddedDamage);
        Assert.Equal([GameConfig.PLAY_SCENE], w.Loads);
        Esc(w);
        Assert.True(WentHome(w));
    }

    [Theory]
    [InlineData(LevelTargetType.LootLevel, 16)]
    [InlineData(LevelTargetType.Challenge, 14)]
    public void AnEntryPopupIgnoresEscUntilItsSkipButtonShowsAndThenSkips(LevelTargetType target, int level)
    {
        using var w = World(level, target);
        Esc(w);
        Assert.Equal(level, w.Data.CurrentLevel);
        Assert.Equal([GameConfig.PLAY_SCENE], w.Loads);

        w.Run(2.6f);
        Esc(w);
        Assert.Equal(level + 1, w.Data.CurrentLevel);
        Assert.Equal([GameConfig.PLAY_SCENE, GameConfig.PLAY_SCENE], w.Loads);
    }

    [Fact]
    public void TheTaughtBoostCannotBeEscaped()
    {
        using var w = World(3);
        w.Step(2);
        var grey = w.Get<DoublePowerButton>().GreyLayer!;
        Assert.True(grey.ActiveSelf);
        Esc(w);
        Assert.True(grey.ActiveSelf);
        Assert.Equal([GameConfig.PLAY_SCENE], w.Loads);
    }

    [Fact]
    public void ALevelThatCannotBePlayedGoesHomeOnEsc()
    {
        using var w = World(2, before: w => w.Engine.Resources.Register(LevelReader.PathOf(2), "{ not a level"));
        w.Step(2);
        Assert.True(w.Get<ContentFaultPanel>().Node.ActiveSelf);
        Esc(w);
        Assert.True(WentHome(w));
    }
}

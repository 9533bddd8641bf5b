/*
 * Lets the autoplay driver loose on a duel world or the home screen and checks where it goes and
 * what it counted. The world is built first, the driver is attached to its engine, and the test
 * then only lets time pass, up to a limit.
 */
using Spirehold.Game.Tests.Home;

namespace Spirehold.Game.Tests.Duel;

/// <summary>The autoplay bot in the duel: it bets, plays, answers and goes home, all through the pointer.</summary>
public class DuelAutoplayTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBotPlaysItsDuelsAndGoesHome(bool tutorialDone)
    {
        var w = new DuelSceneWorld(coins: 1000, tutorialDone: tutorialDone);
        var driver = AutoplayDriver.Attach(w.Engine);
        var start = w.Coins;
        w.RunUntil(() => w.Engine.Scenes.Active!.Name == GameConfig.HOME_SCENE, 120f);

        Assert.Equal(driver.DuelsPerVisit, driver.DuelsWon + driver.DuelsLost);
        // Integer division gives the planned losses: with 5 duels a visit and every third answered
        // wrongly, it would be 5 / 3 = 1.
        Assert.Equal(driver.DuelsPerVisit / driver.DuelWrongEvery, driver.DuelsLost);
        Assert.True(w.Engine.Store.GetInt("timingModeTut", 0) == 1);
        Assert.NotEqual(start, w.Coins);
        Assert.Equal("HomeButton", driver.LastClicked);
    }

    [Fact]
    public void TheBotLeavesWhenTheGateTurnsItAway()
    {
        var w = new DuelSceneWorld(coins: 10);
        AutoplayDriver.Attach(w.Engine);
        w.RunUntil(() => w.Engine.Scenes.Active!.Name == GameConfig.HOME_SCENE, 10f);
        Assert.Equal(10, w.Coins);
    }

    /// <summary>
    /// A balance of 49 is one coin short of the smallest bet, so the bot goes straight to the play
    /// scene.
    /// </summary>
    [Theory]
    [InlineData(500, DuelScene.Name)]
    [InlineData(49, GameConfig.PLAY_SCENE)]
    public void FromHomeWithCoinsToBetTheBotVisitsTheDuelFirst(int coins, string first)
    {
        var loaded = new List<string>();
        using var world = new HomeWorld(w =>
        {
            w.Engine.Store.SetInt(GameDataManager.CoinKey, coins);
            w.Engine.Scenes.Register(DuelScene.Name, _ => loaded.Add(DuelScene.Name));
        });
        world.Engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        var driver = AutoplayDriver.Attach(world.Engine);
        world.PastLoading();
        world.Run(3f);

        Assert.Equal(first, loaded.First(n => n != GameConfig.HOME_SCENE));
        Assert.Equal(coins >= 50, driver.DuelVisited);
    }
}

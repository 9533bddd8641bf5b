using Spirehold.Game.Tests.Home;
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
        engine.Store.SetInt(GameDataManager.CoinKey, coins);
        world.Data.InitCoin();
        TowerWorld.RegisterStandIns(engine);
        engine.Resources.Register(LevelReader.PathOf(5), System.Text.Json.JsonSerializer.Serialize(level, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, world.Options));
        world.Data.SetLevel(5);
        engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var driver = AutoplayDriver.Attach(engine);
        driver.ThinkSeconds = 0.2f;
        engine.Run(6f, 1f / 60f);

        Assert.Equal(pressed, driver.LastClicked);
        Assert.Equal(coinsAfter, world.Data.CurrentCoin);
    }
}

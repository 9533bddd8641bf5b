using System.Runtime.CompilerServices;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.TowerMode;

public class AutoplayTests
{
    private static string ContentRoot([CallerFilePath] string source = "")
    {
        // The build output may live outside the tree, so look up from this file's own folder.
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "LevelData");
            if (Directory.Exists(candidate))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No content/LevelData above the test folder.");
    }

    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot(), "LevelData"), "Level_*.json"))
        {
            if (int.TryParse(Path.GetFileNameWithoutExtension(file)["Level_".Length..], out var n))
                data.Add(n);
        }

        return data;
    }

    /// <summary>
    /// Every authored level is won by the mouse-driven bot, without a fault or a stall. Its hands are
    /// as quick as the soak's: play opens while the hero still walks back, and once the level is won.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void EveryLevelIsWonWithTheMouse(int levelNumber)
    {
        var world = new TestWorld(options: new GameOptions { Autoplay = true });
        var engine = world.Engine;
        engine.Resources = new ResourceLoader(ContentRoot());
        TowerWorld.RegisterStandIns(engine);
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, world.Options));
        world.Data.SetLevel(levelNumber);
        var (wins, losses) = (0, 0);
        var hub = CustomEventManager.Instance!;
        hub.OnWinGame += () => wins++;
        hub.OnLoseGame += () => losses++;
        using var log = new LogCapture();
        engine.Scenes.Load(GameConfig.PLAY_SCENE);
        TowerWorld.WithoutScreens(engine);
        var bot = engine.Scenes.Active!.Root.GetComponentInChildren<TowerAutoplay>()!;
        bot.ThinkSeconds = 0.1f;

        var seconds = 0f;
        while (GameManager.Instance!.CurrentGameState != GameState.GameOver)
        {
            engine.Step(1f / 30f);
            seconds += 1f / 30f;
            Assert.True(seconds < 240f, $"Level {levelNumber} stalled in {GameManager.Instance.CurrentGameState}.");
        }

        engine.Run(2f, 1f / 30f);
        Assert.Equal((1, 0), (wins, losses));
        Assert.Equal(GameState.GameOver, GameManager.Instance.CurrentGameState);
        // The clips are not rendered in tests, so the sound service's missing-clip line is expected.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message != "null sound");
        Assert.True(bot.Moves > 0);
    }
}

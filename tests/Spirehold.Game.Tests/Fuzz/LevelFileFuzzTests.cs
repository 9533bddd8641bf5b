using System.Runtime.CompilerServices;
using Spirehold.Fuzzing;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Fuzz;

/// <summary>
/// Damaged level files, made by a seeded mutator from the shipped ones: the reader never throws,
/// it reads them or refuses them with a reason, and the play scene either plays what was read or
/// shows the player the content-fault panel with a log line naming the file.
/// </summary>
public class LevelFileFuzzTests
{
    private static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "LevelData")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No content/LevelData above the test folder.");
    }

    private static readonly string[] Shipped =
        [.. Directory.GetFiles(Path.Combine(ContentRoot(), "LevelData"), "Level_*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText)];

    [Fact]
    public void TheReaderReadsOrRefusesEveryMutant()
    {
        var refused = 0;
        for (var seed = 0; seed < 3000; seed++)
        {
            var text = new Mutator(seed).Mutate(Shipped[seed % Shipped.Length]);
            LevelData? level;
            string error;
            try
            {
                level = LevelReader.Parse(text, out error);
            }
            catch (Exception ex)
            {
                Assert.Fail($"Seed {seed}: the reader threw {ex.GetType().Name}: {ex.Message}");
                return;
            }

            if (level == null)
            {
                refused++;
                Assert.False(string.IsNullOrWhiteSpace(error), $"Seed {seed}: refused without a reason.");
            }
        }

        // The mutator must actually damage files, or this proves nothing.
        Assert.InRange(refused, 300, 3000);
    }

    public static TheoryData<int> SceneSeeds() => [.. Enumerable.Range(0, 200)];

    /// <summary>A mutant is played for a few seconds by the bot, or refused in front of the player.</summary>
    [Theory]
    [MemberData(nameof(SceneSeeds))]
    public void ThePlaySceneRunsOrShowsTheContentFault(int seed)
    {
        var world = new TestWorld(options: new GameOptions { Autoplay = true });
        var engine = world.Engine;
        engine.Resources = new ResourceLoader(ContentRoot());
        TowerWorld.RegisterStandIns(engine);
        var text = new Mutator(seed).Mutate(Shipped[seed % Shipped.Length]);
        engine.Resources.Register(LevelReader.PathOf(1), text);
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, world.Options));
        world.Data.SetLevel(1);
        var readable = LevelReader.Parse(text, out _) != null;

        using var log = new LogCapture();
        engine.Scenes.Load(GameConfig.PLAY_SCENE);
        engine.Run(8f, 1f / 30f);

        var panel = engine.Scenes.Active!.Root.GetComponentInChildren<ContentFaultPanel>(includeInactive: true)!;
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error && l.Message != "null sound").ToList();
        if (readable && !panel.Node.ActiveSelf)
        {
            Assert.Empty(errors);
        }
        else
        {
            Assert.True(panel.Node.ActiveSelf, $"Seed {seed}: refused without the content-fault panel.");
            Assert.Contains(errors, l => l.Message.Contains("Level_1", StringComparison.Ordinal) || l.Message.Contains("Level 1", StringComparison.Ordinal));
        }
    }
}

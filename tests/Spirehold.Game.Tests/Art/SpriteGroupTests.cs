using Spirehold.Game.Tests.PathMode;
using Spirehold.Game.Tests.Soak;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.Tests.Art;

/// <summary>
/// A renderer holds only the sprites outside any group and the groups the scene in front declares,
/// and draws a declared group before the scene's first frame. Played headless through every mode,
/// each frame's sprites must be in one of those: one that is not would be drawn inside a frame, and
/// a group declared by a scene that never shows it is memory held for nothing.
/// </summary>
public sealed class SpriteGroupTests
{
    [Fact]
    public void Every_scene_of_the_benchmark_run_draws_only_shared_sprites_and_the_groups_it_declares()
    {
        var w = new PathWorld(1, fromHome: false, load: false, realScenes: true, store: PathWorld.Progress(1));
        w.Options.Autoplay = true;
        w.Engine.Store.SetInt(GameDataManager.CoinKey, 10);
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var driver = AutoplayDriver.Attach(w.Engine);
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.1f;

        var roots = new List<Node>();
        var undeclared = new SortedSet<string>(StringComparer.Ordinal);
        var drawnGroups = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var declaredGroups = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        void Look()
        {
            var scene = w.Engine.Scenes.Active!;
            roots.Clear();
            w.Engine.FillRoots(roots);
            DrawnScale.Visit(roots, w.Engine.Sprites, (d, _) =>
            {
                if (d.Group.Length == 0)
                    return;
                if (!scene.SpriteGroups.Contains(d.Group))
                    undeclared.Add($"{scene.Name} draws '{d.Name}' of '{d.Group}'");
                Collect(drawnGroups, scene.Name, d.Group);
            });
            foreach (var g in scene.SpriteGroups)
                Collect(declaredGroups, scene.Name, g);
        }

        // A tower level under the bot, then the path, duel and home legs of the benchmark.
        for (var t = 0f; t < 20f; t += w.Frame)
        {
            w.Step();
            SoakProbe.WatchAds(w.Ads);
            Look();
        }

        var scenario = BenchScenario.Attach(w.Engine);
        scenario.BeginPath();
        for (var t = 0f; t < 900f && !scenario.Finished; t += w.Frame)
        {
            w.Step();
            SoakProbe.WatchAds(w.Ads);
            Look();
        }

        Assert.True(scenario.Finished, $"unfinished in {w.Scene}, {scenario.Part}");
        Assert.Empty(undeclared);
        Assert.Equal(["home", "tower"], drawnGroups[HomeScene.Name].Order(StringComparer.Ordinal));
        Assert.Equal(["tower"], drawnGroups[GameConfig.PLAY_SCENE]);
        Assert.Equal(["duel", "tower"], drawnGroups[DuelScene.Name].Order(StringComparer.Ordinal));
        Assert.Equal(["path mode", "path mode/desert", "path mode/forest", "path mode/meadow"], drawnGroups[PathScene.Name].Order(StringComparer.Ordinal));
        foreach (var (scene, declared) in declaredGroups)
            Assert.Subset(drawnGroups[scene], declared);
    }

    private static void Collect(Dictionary<string, HashSet<string>> into, string scene, string group)
    {
        if (!into.TryGetValue(scene, out var set))
            into[scene] = set = new HashSet<string>(StringComparer.Ordinal);
        set.Add(group);
    }
}

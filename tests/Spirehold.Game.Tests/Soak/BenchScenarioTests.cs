/*
 * Runs the benchmark scenario from the point where its towers end and checks the order of its
 * legs: path levels, then duels, then a stop at the home screen. One loop steps the game and
 * answers ads, while the scenario's own counters report progress.
 */
using Spirehold.Game.Tests.PathMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Soak;

/// <summary>The benchmark's legs after the towers, played by the bot through the real home, path and duel scenes.</summary>
public class BenchScenarioTests
{
    [Fact]
    public void FromTheTowersEndItPlaysItsPathLevelsThenItsDuelsAndStopsAtHome()
    {
        var w = new PathWorld(1, fromHome: false, load: false, realScenes: true, store: PathWorld.Progress(1));
        w.Options.Autoplay = true;
        w.Engine.Store.SetInt(GameDataManager.CoinKey, 10);
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        var scenario = BenchScenario.Attach(w.Engine);
        var placed = new List<int>();
        var loads = new List<string>();
        // Subscribed after the play scene has loaded and before BeginPath, so the list starts with
        // the scenario's own first load. Each entry pairs the scene with the part active at that
        // moment.
        w.Engine.Scenes.SceneLoaded += s =>
        {
            loads.Add($"{s.Name}:{scenario.Part}");
            if (s.Name == PathScene.Name)
                placed.Add(Common.CurrentLevel);
        };

        scenario.BeginPath();
        var heldFor = 0f;
        for (var t = 0f; t < 900f && !scenario.Finished; t += w.Frame)
        {
            w.Step();
            SoakProbe.WatchAds(w.Ads);

            // After the last path win its popup is left up, unanswered, until the duel leg begins.
            if (scenario.PathLevelsPlayed == BenchScenario.PathLevels.Length && scenario.Part == BenchPart.Path)
                heldFor += w.Frame;
        }

        Assert.True(scenario.Finished, $"unfinished in {w.Scene}, {scenario.Part}; loads {string.Join(", ", loads)}");
        Assert.Equal(BenchScenario.PathLevels, placed);
        Assert.Equal(BenchScenario.PathLevels.Length, scenario.PathLevelsPlayed);
        Assert.Equal(BenchScenario.Duels, scenario.DuelsPlayed);
        // The time is summed in whole frames, so the check allows a tenth of a second either way.
        Assert.InRange(heldFor, BenchScenario.LastResultSeconds - 0.1f, BenchScenario.LastResultSeconds + 0.1f);
        Assert.Equal(
            ["HomeScene:Path", "GamePlayDiDuong:Path", "GamePlayDiDuong:Path", "GamePlayDiDuong:Path", "HomeScene:Duel", "ModeTiming:Duel", "HomeScene:Duel"],
            loads);
        Assert.Equal(GameConfig.HOME_SCENE, w.Scene);
    }
}

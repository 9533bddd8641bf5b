/*
 * Checks that starting art registration through GameApp.BeginRegisterArt before
 * GameApp.RegisterScenes leaves an engine with the same sprite and skeleton names, in the same
 * order, and the same scene count as calling RegisterScenes alone.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

public class GameAppArtTests
{
    private static (string[] Sprites, string[] Skeletons, int Scenes, int Versions) Registered(bool onWorker)
    {
        var engine = new Engine(seed: 1, store: new MemoryKeyValueStore());
        if (onWorker)
            GameApp.BeginRegisterArt(engine);
        GameApp.RegisterScenes(engine, new GameOptions());
        // The two version counters are summed, so a mismatch shows that some entry was replaced
        // again but not in which registry.
        return ([.. engine.Sprites.All.Select(d => d.Name)], [.. engine.Skeletons.All.Select(s => s.Name)], engine.Scenes.Names.Count(), engine.Sprites.Version + engine.Skeletons.Version);
    }

    [Fact]
    public void Art_registered_on_a_worker_matches_art_registered_in_place_in_order_and_once()
    {
        var inPlace = Registered(onWorker: false);
        var onWorker = Registered(onWorker: true);

        // The order matters: the atlas layout, and so its cache files, follow it.
        Assert.Equal(inPlace.Sprites, onWorker.Sprites);
        Assert.Equal(inPlace.Skeletons, onWorker.Skeletons);
        Assert.Equal(inPlace.Scenes, onWorker.Scenes);
        Assert.Equal(inPlace.Versions, onWorker.Versions); // registered twice would replace every entry once more
    }
}

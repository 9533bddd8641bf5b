/*
 * Plays the home, tower, gallery and path screens headless and fails if a sprite is drawn at a
 * larger scale than its definition allows. Each test builds an engine or world, loads a scene and
 * hands the engine to an Audit, whose Run steps it frame by frame and keeps the largest scale seen
 * for each sprite name. Bots or button clicks move the screens on between runs. The verdict comes
 * last, from AssertNoneTooLarge, over all that was gathered.
 */
using System.Runtime.CompilerServices;
using Spirehold.Game.Tests.Home;
using Spirehold.Game.Tests.PathMode;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.Tests.Art;

/// <summary>
/// Sprites are drawn with only the pixels their declared largest scale needs: one the screens show
/// larger (a tween, a zoom, a skeleton part) would look soft. The screens are played headless and
/// every frame's sprites are held against what they declare.
/// </summary>
public sealed class SpriteScaleTests
{
    private const float Frame = 1f / 30f;

    /// <summary>The largest drawn scale of every sprite seen over many frames, and where.</summary>
    private sealed class Audit(Engine engine, Audit? carriedOn = null)
    {
        /// <summary>
        /// With carriedOn given, this is the very dictionary of the earlier audit, not a copy, so
        /// findings add up over several engines; otherwise it starts empty.
        /// </summary>
        private readonly Dictionary<string, (float Scale, SpriteDefinition Definition, string Scene)> worst = carriedOn?.worst ?? new(StringComparer.Ordinal);
        private readonly List<Node> roots = [];

        public int Seen => worst.Count;

        public void Look()
        {
            roots.Clear();
            engine.FillRoots(roots);
            var scene = engine.Scenes.Active?.Name ?? "";
            DrawnScale.Visit(roots, engine.Sprites, (d, s) =>
            {
                // Only a strictly larger scale replaces an entry, so the scene kept is the one
                // where the largest scale was first met: 1.0, 1.4, 1.4 keeps the second.
                if (!worst.TryGetValue(d.Name, out var w) || s > w.Scale)
                    worst[d.Name] = (s, d, scene);
            });
        }

        public void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += Frame)
            {
                // Stepping comes first, so each look sees the state after that frame's update; a
                // run of 1 s makes about 30 looks.
                engine.Step(Frame);
                Look();
            }
        }

        public void AssertNoneTooLarge()
        {
            var large = worst.Values.Where(w => DrawnScale.Exceeds(w.Scale, w.Definition))
                .Select(w => $"{w.Definition.Name} drawn at {w.Scale:0.00} in {w.Scene}, declares {w.Definition.MaxScale}").ToList();
            Assert.True(large.Count == 0, "Drawn larger than their rasters: " + string.Join("; ", large));
        }
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, so the climb starts from the
    /// source tree rather than the build output, and ends at the first ancestor that holds
    /// content/LevelData.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "LevelData")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No content/LevelData above the test folder.");
    }

    [Fact]
    public void The_home_screen_shop_and_settings_show_no_sprite_larger_than_it_declares()
    {
        using var w = new HomeWorld(h => TowerArt.Register(h.Engine));
        var audit = new Audit(w.Engine);
        audit.Run(8f);
        w.Home.ShopButton!.Click();
        audit.Run(1f);
        // Read only after the click and a second of frames, because the instance must exist by
        // now.
        var shop = ShopSript.Instance!;
        // A locked card previews its skin on the shop's hero.
        shop.shopSkinBtns[^1].selfButton!.Click();
        audit.Run(2f);
        shop.shopSkinBtns[0].selfButton!.Click();
        audit.Run(1f);
        shop.CloseButton!.Click();
        audit.Run(1f);
        w.Home.SettingButton!.Click();
        audit.Run(1.5f);

        // An audit that saw nothing would pass, so a minimum number of different sprites is asked
        // for first.
        Assert.True(audit.Seen > 20, $"only {audit.Seen} sprites seen: the screens did not show");
        audit.AssertNoneTooLarge();
    }

    [Theory]
    // Tutorial, a challenge's entry popup, a crowded level, the princess, a loot level.
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(77)]
    [InlineData(80)]
    [InlineData(24)]
    public void Tower_levels_under_the_bot_through_their_panels_show_no_sprite_larger_than_it_declares(int level)
    {
        // Static state outlives a test case, so it is put back before the new engine is built.
        Common.Reset();
        WayfarerDataManager.StartModeFromHome = false;
        var options = new GameOptions { Autoplay = true, Level = level, Scene = GameConfig.PLAY_SCENE };
        var engine = new Engine(seed: 7, store: new MemoryKeyValueStore()) { Resources = new ResourceLoader(ContentRoot()) };
        var ads = new FakeAdMediationSdk(() => engine.Clock.UnscaledTime);
        engine.Services.Set<IAdMediationSdk>(ads);
        engine.Services.Set<IAnalyticsSdk>(new FakeAnalyticsSdk());
        engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        GameApp.RegisterScenes(engine, options);
        var driver = AutoplayDriver.Attach(engine);
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.1f;
        engine.Scenes.Load(GameConfig.PLAY_SCENE);

        var audit = new Audit(engine);
        var seconds = 0f;
        // Runs in one-second slices until a third level starts, which carries the audit beyond the
        // first level; 400 s of game time bounds a stuck bot.
        while (driver.LevelsStarted < 3 && seconds < 400f)
        {
            audit.Run(1f);
            Soak.SoakProbe.WatchAds(ads);
            seconds += 1f;
        }

        Assert.True(driver.LevelsStarted >= 3, $"the bot stalled on level {GameDataManager.Instance?.CurrentLevel}");
        audit.AssertNoneTooLarge();
    }

    [Fact]
    public void Every_section_of_the_gallery_shows_no_sprite_larger_than_it_declares()
    {
        // Buttons, images, labels, fills, panels, grid, fades, tweens, sprites, skeletons.
        const int sections = 10;
        Audit? audit = null;
        for (var section = 1; section <= sections; section++)
        {
            Common.Reset();
            var options = new GameOptions { Level = section, Scene = GameApp.GalleryScene };
            var engine = new Engine(seed: 7, store: new MemoryKeyValueStore()) { Resources = new ResourceLoader(ContentRoot()) };
            GameApp.RegisterScenes(engine, options);
            engine.Scenes.Load(GameApp.GalleryScene);
            // Each section has a new engine and so a new audit, which takes over the findings so
            // far; the one assertion after the loop covers all ten.
            audit = new Audit(engine, audit);
            audit.Run(6f);
        }

        audit!.AssertNoneTooLarge();
    }

    [Fact]
    public void The_path_mode_home_and_levels_show_no_sprite_larger_than_it_declares()
    {
        var w = new PathWorld(load: false, realScenes: true);
        w.Options.Autoplay = true;
        w.Options.Scene = PathScene.MainHomeScene;
        var engine = w.Engine;
        var audit = new Audit(engine);
        engine.Scenes.Load(PathScene.MainHomeScene);
        audit.Run(3f);
        var driver = AutoplayDriver.Attach(engine);
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.2f;
        engine.Scenes.Load(PathScene.Name);
        // At most 120 s of game time; the fourth start ends it early, and the assertion below
        // tells the two endings apart.
        for (var s = 0; s < 120 && driver.PathLevelsStarted < 4; s++)
            audit.Run(1f);

        Assert.True(driver.PathLevelsStarted >= 4, $"the path bot played {driver.PathLevelsStarted} levels");
        audit.AssertNoneTooLarge();
    }
}

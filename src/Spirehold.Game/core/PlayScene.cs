using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Builds "PlayScene": the tower-mode level and everything over it.</summary>
public static class PlayScene
{
    /// <summary>Canvas height of the ground line the towers stand on.</summary>
    public const float GroundY = -430f;

    /// <summary>Highest canvas point a tower's roof may reach before the stage shrinks to fit (room for the level header).</summary>
    public const float TopLimitY = 440f;

    public static void Build(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        var engine = Engine.Current!;
        GameBootstrap.Ensure<ResourcesManager>(scene, "ResourcesManager");
        SoundManager.Ensure(engine);

        // The scene can open straight from the command line, before anything else asked for the art.
        if (!engine.Skeletons.Contains(ArtNames.ObjectSkeleton) || !engine.Sprites.Contains(ArtNames.Room))
            TowerArt.Register(engine);
        RegisterTemplates(engine.Pool);
        scene.UsesSprites(TowerArt.SpriteGroup);
        var root = scene.Root;

        // The sky, then the tower row standing on the ground, all under "Field".
        var field = root.CreateChild("Field", size: Engine.VirtualScreen);
        SkyBackdrop.Create(field);
        var stage = field.CreateChild("Stage", new Vector2(0f, GroundY));

        // Towers stand 50 units up the row, so the row's own position stays free for the scroll.
        var row = stage.CreateChild("RowHolder", new Vector2(0f, -50f)).CreateChild("TowerRow");
        var generator = row.AddComponent<TowerGenerator>();
        stage.AddComponent<StageFit>().Generator = generator;
        if (options.Autoplay)
            root.CreateChild("TowerAutoplay").AddComponent<TowerAutoplay>().Generator = generator;

        var blocker = root.CreateChild("BlockInteractGO", size: Engine.VirtualScreen);
        blocker.OverrideSorting = true;
        blocker.SortingOrder = 50;
        blocker.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);

        TowerScreens.Build(root);
        var fault = ContentFaultPanel.Create(root, SkipUnplayableLevel);

        var managerNode = root.CreateChild("GameManager");
        var manager = managerNode.AddComponent<GameManager>();
        manager.BlockInteractGO = blocker;
        manager.OnLevelLoadFailed += fault.Show;
    }

    /// <summary>Passes a level that cannot be played, without its reward, and opens the next one.</summary>
    public static void SkipUnplayableLevel()
    {
        GameDataManager.Instance?.PassLevel();
        if (TowerFlow.RouteToMiniGame(logStart: true))
            return;
        TowerFlow.ReloadPlayScene(static gm => gm.NextLevel());
    }

    /// <summary>Teaches the pool the tower mode's repeating parts (templates survive pool clears).</summary>
    public static void RegisterTemplates(ObjectPool pool)
    {
        if (!pool.HasTemplate(TowerLayout.TowerPoolKey))
            pool.RegisterTemplate(TowerLayout.TowerPoolKey, TowerScript.CreateTemplate);
        if (!pool.HasTemplate(TowerLayout.RoomPoolKey))
            pool.RegisterTemplate(TowerLayout.RoomPoolKey, RoomScript.CreateTemplate);
        if (!pool.HasTemplate(TowerLayout.ObjectPoolKey))
            pool.RegisterTemplate(TowerLayout.ObjectPoolKey, ObjectScript.CreateTemplate);
    }
}

/// <summary>
/// Shrinks the stage when a level's towers would rise into the level header: the tallest tower,
/// counting the rooms it may gain from its neighbour, must end below <see cref="PlayScene.TopLimitY"/>.
/// </summary>
public sealed class StageFit : Component
{
    public TowerGenerator? Generator;

    private CustomEventManager? hub;

    protected override void Awake()
    {
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnLoadMap += Fit;
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnLoadMap -= Fit;
        hub = null;
    }

    private void Fit(LevelData level)
    {
        var rooms = 1;
        var towers = level.TowerList;
        for (var i = 0; i < towers.Count; i++)
        {
            var own = towers[i].RoomList.Count;
            var gained = i + 1 < towers.Count ? Math.Max(0, towers[i + 1].RoomList.Count - 1) : 0;
            rooms = Math.Max(rooms, Math.Max(own, 1 + gained));
        }

        var height = (rooms * ArtNames.RoomHeight) + ArtNames.RoofHeight;
        var available = PlayScene.TopLimitY - PlayScene.GroundY;
        var scale = Math.Clamp(available / height, 0.55f, 1f);
        Node.Scale = new Vector2(scale, scale);
    }
}

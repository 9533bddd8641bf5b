using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The path mode's scenes: "GamePlayDiDuong" (a path level with its overlay and popups) and
/// "MainHome" (the mode's own home with its popups), the art they draw, and the "Level {n}"
/// resources read from content/PathLevels.
/// </summary>
public static class PathScene
{
    public const string Name = GameConfig.MODE_PHU_SCENE;
    public const string MainHomeScene = "MainHome";
    public const string WorldName = "World";

    private static Engine? startedFor;

    /// <summary>Registers the art, the level resources and both scenes.</summary>
    public static void Register(Engine engine, GameOptions options)
    {
        PathArt.Register(engine);
        RegisterLevels(engine);
        engine.Scenes.Register(Name, scene => Build(scene, options));
        engine.Scenes.Register(MainHomeScene, scene => BuildHome(scene, options));
    }

    /// <summary>Serves "Level {n}" from content/PathLevels/Level_{n}.json, checked; a damaged level is refused with its faults in the log.</summary>
    public static void RegisterLevels(Engine engine)
    {
        var resources = engine.Resources;
        resources.RegisterProvider<PathLevelTemplate>("Level ", path =>
        {
            if (!int.TryParse(path.AsSpan("Level ".Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n))
                return null;
            var text = resources.LoadText(PathLevelReader.ContentPath(n));
            if (text == null)
                return null;
            var data = PathLevelReader.Parse(text, out var error);
            if (data == null)
            {
                Log.Error($"Path level {n} ({PathLevelReader.ContentPath(n)}.json) is damaged: {error}.");
                return null;
            }

            var faults = PathLevelReader.Validate(data);
            if (faults.Count > 0)
            {
                foreach (var f in faults)
                    Log.Error($"Path level {n}: {f}.");
                return null;
            }

            data.Level = n;
            return new PathLevelTemplate(data);
        });
    }

    /// <summary>
    /// Opening the path scene first from the command line plays the level asked for (or the newest
    /// one) as if entered from the path mode's own home.
    /// </summary>
    private static void ApplyCommandLine(GameOptions options)
    {
        var engine = Engine.Current!;
        if (ReferenceEquals(startedFor, engine))
            return;
        startedFor = engine;
        if (options.Scene != Name && options.Scene != MainHomeScene)
            return;
        WayfarerDataManager.StartModeFromHome = true;
        if (options.Scene == Name)
            Common.CurrentLevel = options.Level is int l and >= 1 and <= PathRules.LevelCount ? l : WayfarerDataManager.LevelUnLock;
    }

    public static void Build(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        ApplyCommandLine(options);
        if (Common.CurrentLevel < 1)
            Common.CurrentLevel = Math.Max(1, WayfarerDataManager.LevelUnLock);
        scene.UsesSprites(PathArt.SpriteGroup);
        var root = scene.Root;

        var cameraNode = root.CreateChild("Main Camera");
        var camera = cameraNode.AddComponent<PathCamera>();
        var world = root.CreateChild(WorldName);
        camera.World = world;
        camera.Apply();
        cameraNode.AddComponent<ControlResolution>();

        root.CreateChild("TemplateForSpawn").AddComponent<TemplateForSpawn>();
        var levels = root.CreateChild("LevelManager").AddComponent<LevelManager>();
        root.CreateChild("ChooseDirectGamePlay").AddComponent<ChooseDirectGamePlay>();

        PathUi.BuildGamePlayUi(root);
        PathUi.BuildWinPopup(root);
        PathUi.BuildLosePopup(root);
        var fault = ContentFaultPanel.Create(root, PathFlow.SkipUnplayableLevel);
        levels.OnLevelMissing += fault.Show;

        if (options.Autoplay)
            root.CreateChild("Autoplay").AddComponent<PathAutoplay>();
    }

    public static void BuildHome(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        var first = !ReferenceEquals(startedFor, Engine.Current);
        ApplyCommandLine(options);
        scene.UsesSprites(PathArt.SpriteGroup);
        var home = PathUi.BuildMainHome(scene.Root);
        // Opened first with --level N: popup N shows at once (1 settings, 2 outfits, 3 gold, 4 levels).
        if (first && options.Scene == MainHomeScene && options.Level is int popup)
            home.Node.AddComponent<OpenPopupAtStart>().Popup = popup;
    }
}

/// <summary>Opens one of the path home's popups once the home has started (a command-line convenience).</summary>
public sealed class OpenPopupAtStart : Component
{
    private int frames;

    public int Popup { get; set; }

    protected override void Update(float deltaTime)
    {
        // The popups start listening in the first frame, after this one has run.
        var home = MainHome.Instance;
        if (home == null || ++frames < 3)
            return;
        switch (Popup)
        {
            case 1:
                home.OpenSetting();
                break;
            case 2:
                home.OpenShopOutFit();
                break;
            case 3:
                home.OpenShopGold();
                break;
            case 4:
                home.OpenSelectLevel();
                break;
        }

        Destroy();
    }
}

/// <summary>
/// Plays the level by tapping its grounds through the pointer router the way a player would: the
/// shortest winning route the solver finds, or with <see cref="PlayToLose"/> a short losing one, one
/// tap whenever the field takes taps again. The popups are left to <see cref="AutoplayDriver"/>.
/// </summary>
public sealed class PathAutoplay : Component
{
    /// <summary>Seconds after a tap before the next one may follow.</summary>
    public float TapPause = 0.5f;

    /// <summary>Taps a route that loses, when the level has one (the tutorial is always won).</summary>
    public bool PlayToLose;

    private List<int> route = [];
    private int step;
    private float wait = 1.4f;
    private bool planned;
    private bool released = true;
    private Vector2 pressAt;

    /// <summary>Whether the route being tapped was chosen to lose.</summary>
    public bool Losing { get; private set; }

    /// <summary>Grounds tapped so far.</summary>
    public int Taps => step;

    /// <summary>The route being tapped, ground ids in order.</summary>
    public IReadOnlyList<int> Route => route;

    protected override void Update(float deltaTime)
    {
        if (!released)
        {
            Engine.Input.Enqueue(PointerAction.Up, pressAt);
            released = true;
            return;
        }

        // Planned at the level's first frames, which load the scene anyway: the solver's lists are
        // no cost of the play that follows.
        if (!planned)
            Plan();
        wait -= deltaTime;
        if (wait > 0f)
            return;
        var field = ChooseDirectGamePlay.Live;
        if (field == null || field.IsFinished)
            return;
        if (step >= route.Count || Common.IsDisableClickMap)
            return;
        var ground = field.Ground(route[step]);
        if (ground?.eventTouchGround?.Node == null || !field.IsCanMove(route[step]))
            return;
        Tap(ground.Node.WorldPosition);
        step++;
    }

    /// <summary>Chosen once the level is placed, so the driver's wish to lose is known.</summary>
    private void Plan()
    {
        planned = true;
        var data = LevelManager.Instance?.levelObject?.data;
        if (data == null)
            return;
        var lose = PlayToLose && LevelManager.Instance?.IsShowingTutorial != true;
        var result = PathSolver.Solve(data, keepRoutes: lose);
        var chosen = lose ? LosingRoute(result) : null;
        Losing = chosen != null;
        chosen ??= result.Best;
        route = chosen != null ? [.. chosen.Grounds] : [];
        if (chosen == null)
            Log.Warning($"Autoplay: path level {data.Level} has no winning route; the bot waits.");
        else
            Log.Info($"Autoplay: path level {data.Level} {(Losing ? "to lose" : "to win")} by grounds {string.Join(", ", route)}.");
    }

    /// <summary>The shortest route lost in a battle or to an item, else the shortest dead end.</summary>
    private static PathRoute? LosingRoute(PathSolveResult result)
    {
        PathRoute? lost = null;
        PathRoute? stuck = null;
        foreach (var r in result.Routes)
        {
            if (r.End is RouteEnd.LostBattle or RouteEnd.LostScore)
            {
                if (lost == null || r.Grounds.Count < lost.Grounds.Count)
                    lost = r;
            }
            else if (r.End == RouteEnd.DeadEnd && (stuck == null || r.Grounds.Count < stuck.Grounds.Count))
            {
                stuck = r;
            }
        }

        return lost ?? stuck;
    }

    private void Tap(Vector2 at)
    {
        pressAt = at;
        Engine.Input.Enqueue(PointerAction.Down, at);
        released = false;
        wait = TapPause;
    }
}

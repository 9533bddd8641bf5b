using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A path level ready to be placed: its data and how to build its node tree.</summary>
public sealed class PathLevelTemplate
{
    public PathLevelTemplate(PathLevelData data) => Data = data;

    public PathLevelData Data { get; }

    public Node Build() => PathLevelBuilder.Build(Data);
}

/// <summary>
/// The level loader of the path scene: places a copy of "Level {n}" (n = <see cref="Common.CurrentLevel"/>)
/// at the world origin when it is created, and runs level 1's two-tap tutorial once per device.
/// </summary>
public sealed class LevelManager : Component
{
    public const string ModePhuTutKey = "ModePhuTutKey";
    public const string TutorialFirstGround = "GroundWait (2)";
    public const string TutorialSecondGround = "GroundWait (3)";

    public static LevelManager? Instance;

    public PathLevelTemplate? levelSpawn;
    public bool IsShowingTutorial;
    public LevelObject? levelObject;
    public int CurrentTutStep;
    public string tutTemplate = PathPrefabs.PathTutorialHand;
    public Node? tutObj;

    /// <summary>Raised when the level cannot be placed, with the reason.</summary>
    public event Action<string>? OnLevelMissing;

    /// <summary>Why the level could not be placed, or none.</summary>
    public string? Fault { get; private set; }

    protected override void Awake() => SpawnLevel();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    private void SpawnLevel()
    {
        Instance = this;
        Common.IsDisableClickMap = false;
        var name = PathLevelReader.ResourceName(Common.CurrentLevel);
        levelSpawn = Engine.Resources.Load<PathLevelTemplate>(name);
        if (levelSpawn == null)
        {
            Fault = $"Path level {Common.CurrentLevel} is missing or damaged.";
            Log.Error($"{Fault} The field stays empty.");
            return;
        }

        if (!Engine.Pool.HasTemplate(name))
            Engine.Pool.RegisterTemplate(name, levelSpawn.Build);
        var world = Node.Scene?.Root.Find(PathScene.WorldName) ?? Node;
        var level = Engine.Pool.Spawn(name, world);
        level.Position = Vector2.Zero;
        level.Rotation = 0f;
        levelObject = level.GetComponent<LevelObject>();
        PrepareSpares(levelSpawn.Data);

        if (Common.CurrentLevel != 1)
            return;
        if (Engine.Store.GetInt(ModePhuTutKey, 0) == 0)
        {
            tutObj = Engine.Pool.Spawn(tutTemplate, level);
            IsShowingTutorial = true;
            CurrentTutStep = 0;
            SetUpTut(0);
        }
        else
        {
            SetUpTut(2);
        }
    }

    // What joins or appears in play is built while the level loads, so a battle's end, an item picked
    // up or a tower's shot takes a waiting copy instead of building one in its frame.
    private void PrepareSpares(PathLevelData data)
    {
        PathBus.PrepareBoxes();
        var pool = Engine.Pool;
        PathPrefabs.Register(pool);
        TopUp(pool, PathPrefabs.Soldier, SoldiersThatCanJoin(data));
        TopUp(pool, PathPrefabs.ShotLine, data.Towers.Count);
        TopUp(pool, PathPrefabs.FloatingText, data.Towers.Count);
    }

    /// <summary>A soldier joins for each enemy squad beaten and each item that adds to the score.</summary>
    public static int SoldiersThatCanJoin(PathLevelData data)
    {
        var n = 0;
        foreach (var g in data.Grounds)
        {
            if (g.Spawn == ObjSpawnType.Enemy)
                n++;
        }

        foreach (var it in data.Items)
        {
            if (it.Type is WayfarerItemType.IncreaseScore or WayfarerItemType.MultiScore)
                n++;
        }

        return n;
    }

    private static void TopUp(ObjectPool pool, string key, int count)
    {
        var missing = count - pool.PooledCount(key);
        if (missing > 0)
            pool.Prewarm(key, missing);
    }

    protected override void Start()
    {
        if (Fault != null)
            OnLevelMissing?.Invoke(Fault);
    }

    /// <summary>Points the hand at "pos1" (step 0) or "pos2" (step 1); step 2 puts it away and stores the tutorial as done.</summary>
    public void SetUpTut(int step)
    {
        switch (step)
        {
            case 0:
            case 1:
                var level = levelObject?.Node;
                var point = level == null ? null : Master.GetChildByName(level, step == 0 ? "pos1" : "pos2");
                if (tutObj == null || point == null)
                    return;
                tutObj.SetActive(true);
                tutObj.Position = point.Parent == tutObj.Parent ? point.Position : PathBus.PositionIn(tutObj.Parent!, point);
                tutObj.GetComponent<PathTutorialHand>()?.Restart();
                break;
            case 2:
                if (tutObj != null)
                {
                    Engine.Pool.Despawn(tutObj);
                    tutObj = null;
                }

                PassTutorial();
                break;
        }
    }

    /// <summary>Stores the path tutorial as finished.</summary>
    public void PassTutorial() => Engine.Store.SetInt(ModePhuTutKey, 1);
}

/// <summary>The root of a placed level: its win rule, and the camera fit to its background.</summary>
public sealed class LevelObject : Component
{
    public TargetLevel levelTarget;
    public Image? bgRender;

    /// <summary>The level's per-move drain, when it sets one.</summary>
    public int? scoreEffect;

    /// <summary>The level this object was built from.</summary>
    public PathLevelData? data;

    protected override void Start()
    {
        float size;
        try
        {
            bgRender ??= Node.Find("Background")?.GetComponent<Image>();
            if (bgRender == null)
                throw new InvalidOperationException("the level has no child named Background with a picture");
            // The theme's backdrop is a group of its own: drawn before the level's first frame, let go with the scene.
            if (bgRender.Sprite != null && Engine.Sprites.Get(bgRender.Sprite) is { } backdrop)
                Node.Scene?.UsesSprites(backdrop.Group);
            var width = bgRender.Node.Size.X * MathF.Abs(bgRender.Node.Scale.X);
            size = width * Engine.VirtualScreen.Y / Engine.VirtualScreen.X * 0.5f;
        }
        catch (InvalidOperationException ex)
        {
            Log.Warning("Background not found: " + ex.Message);
            size = 5f;
        }

        ControlResolution.instance?.SetCamSize(size);
    }
}

/// <summary>Marks a level's root as a path level.</summary>
public sealed class LevelChooseDirect : Component
{
}

/// <summary>The path scene's camera: its orthographic size sets how many canvas units one world unit spans.</summary>
public sealed class PathCamera : Component
{
    private float orthographicSize = 5f;

    /// <summary>The node everything in world units hangs under.</summary>
    public Node? World { get; set; }

    /// <summary>Half the height of the view in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            orthographicSize = value > 0f && float.IsFinite(value) ? value : 5f;
            Apply();
        }
    }

    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit => Engine.VirtualScreen.Y / (2f * orthographicSize);

    /// <summary>A world point in canvas units.</summary>
    public Vector2 WorldToCanvas(Vector2 world) => World?.LocalToWorld(world) ?? world;

    public void Apply()
    {
        if (World != null)
            World.Scale = new Vector2(PixelsPerUnit, PixelsPerUnit);
    }
}

/// <summary>On the path scene's camera: sets its size.</summary>
public sealed class ControlResolution : Component
{
    public static ControlResolution? instance;

    public PathCamera? camera;

    protected override void Awake()
    {
        instance = this;
        camera ??= Node.GetComponent<PathCamera>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void SetCamSize(float size)
    {
        if (camera != null)
            camera.OrthographicSize = size;
    }
}

/// <summary>
/// Every template the path scene spawns from, by pool key. The keys are registered with the pool
/// when the holder is created; the template lists give each marker a look drawn at random.
/// </summary>
public sealed class TemplateForSpawn : Component
{
    public static TemplateForSpawn? Instance;

    public string leaderObj = PathPrefabs.Leader;
    public string soldierTeamObj = PathPrefabs.Soldier;
    public string enemyTeamObj = PathPrefabs.EnemyTeam;
    public string soliderEnemyObj = PathPrefabs.EnemySoldier;
    public string bossObj = PathPrefabs.Boss;
    public string bubbleScore = PathPrefabs.EnemyBubble;
    public string switchTemplate = PathPrefabs.Switch;
    public string woodBreak = PathPrefabs.WoodBreak;
    public string decreaseScoreEffect = PathPrefabs.DrainItem;
    public string solvingEffect = PathPrefabs.Cure;
    public string lineBulletAttack = PathPrefabs.ShotLine;
    public string scoreEffectTemplate = PathPrefabs.FloatingText;
    public string saveHostageTemplate = PathPrefabs.Hostage;
    public string sparkleEffect = PathPrefabs.Sparkles;
    public string[] lstItemIncreaseScore = [.. PathPrefabs.IncreaseItems];
    public string[] lstItemDecreaseScore = [.. PathPrefabs.DecreaseItems];
    public string[] lstItemMultiScore = [.. PathPrefabs.MultiItems];
    public string[] lstDecreasePercentScore = [.. PathPrefabs.PercentItems];
    public string[] lstDecreaseScoreCanHide = [.. PathPrefabs.HidingTraps];
    public string[] lstBoss = [PathPrefabs.Boss];

    protected override void Awake()
    {
        Instance = this;
        PathPrefabs.Register(Engine.Pool);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>A template from a list, drawn uniformly; none when the list is empty.</summary>
    public string? Pick(string[] list)
    {
        if (list.Length == 0)
        {
            Log.Error("An item template list is empty; the marker creates nothing.");
            return null;
        }

        return list[Engine.Random.Range(0, list.Length)];
    }

    /// <summary>A copy of <paramref name="key"/> under <paramref name="parent"/> at <paramref name="position"/> (its parent's space).</summary>
    public Node Spawn(string key, Node parent, Vector2 position)
    {
        var n = Engine.Pool.Spawn(key, parent);
        n.Position = position;
        return n;
    }
}

/// <summary>A spot that creates a bare leader when it starts (without a squad or score).</summary>
public sealed class PointSpawnTeam : Component
{
    public Node? mapParent;
    public int score;
    public string leaderTemplate = PathPrefabs.Leader;

    protected override void Start()
    {
        var parent = mapParent ?? Node.Parent;
        if (parent == null || TemplateForSpawn.Instance is not { } t)
            return;
        t.Spawn(leaderTemplate, parent, PathBus.PositionIn(parent, Node));
    }
}

/// <summary>A spot that can create one enemy soldier or a boss; nothing calls it in the shipped levels.</summary>
public sealed class PointSpawnEnemy : Component
{
    public string soldierEnemyTemplate = PathPrefabs.EnemySoldier;
    public string bossTemplate = PathPrefabs.Boss;
    public List<Node> lstPointFormation = [];
    public List<SoldierEnemy> lstSoldierEnemy = [];

    public void SpawnEnemy(Node mapParent, ObjSpawnType objSpawnType)
    {
        if (TemplateForSpawn.Instance is not { } t)
            return;
        if (objSpawnType == ObjSpawnType.Enemy && lstPointFormation.Count > 0)
        {
            CustomMethod.Shuffle(lstPointFormation);
            var n = t.Spawn(soldierEnemyTemplate, mapParent, PathBus.PositionIn(mapParent, lstPointFormation[0]));
            if (n.GetComponent<SoldierEnemy>() is { } s)
                lstSoldierEnemy.Add(s);
        }
        else if (objSpawnType == ObjSpawnType.Boss)
        {
            t.Spawn(bossTemplate, mapParent, PathBus.PositionIn(mapParent, Node));
        }
    }
}

/// <summary>Holds a spawn kind and score in a layout; no behaviour.</summary>
public sealed class PointSpawnManager : Component
{
    public Node? mapParent;
    public ObjSpawnType objSpawnType;
    public int score;
}

/*
 * Runs the real play scene from a LevelData made in memory and counts what the game announces. The
 * constructor registers art, level and scene, subscribes to the event hub, and only then loads the
 * scene, so events raised while the level is built are counted as well. Tests then act through
 * Step, Run, RunUntil and the drag methods, which all advance the engine in steps of Frame, and
 * read the counters, lists and live scene objects between them.
 */
using System.Numerics;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.TowerMode;

/// <summary>
/// A play scene over a level written in the test, with stand-in skeletons whose animations have
/// known lengths, so timings can be checked with the synthetic clock. Input goes through the pointer
/// router, as the mouse does.
/// </summary>
public sealed class TowerWorld
{
    /// <summary>
    /// The fixed time step of every engine call made here, so a test takes the same number of
    /// frames on any machine.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>Length of every hero action animation.</summary>
    public const float ActionSeconds = 0.5f;

    /// <summary>Length of every combat animation.</summary>
    public const float CombatSeconds = 1.0f;

    /// <summary>
    /// Length of every trap animation, in its plain and its standing form.
    /// </summary>
    public const float TrapSeconds = 0.4f;

    /// <summary>
    /// System.Text.Json leaves out public fields by default; with this, level data kept in fields
    /// reaches the JSON too.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public TowerWorld(LevelData level, int levelNumber = 1, int skin = 0, Action<Engine>? before = null)
    {
        World = new TestWorld();
        Engine.Store.SetInt(GameDataManager.SkinKey, skin);
        // Has to come before the scene is loaded, which looks up sprites and skeletons by name.
        RegisterStandIns(Engine);
        before?.Invoke(Engine);
        // Written as JSON to the path the reader works out for this number, so the test level
        // passes through the game's own loading.
        Engine.Resources.Register(LevelReader.PathOf(LevelReader.FileNumberFor(levelNumber, 80)), JsonSerializer.Serialize(level, Json));
        Engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, World.Options));
        World.Data.SetLevel(levelNumber);
        World.Data.CurrentSkinIndex = skin;
        // Subscribed before Load on purpose: with one or two towers the tutorial is announced
        // during the build or the first frame, and tests expect to find it counted when the
        // constructor returns.
        var hub = CustomEventManager.Instance!;
        hub.OnWinGame += () => Wins++;
        hub.OnLoseGame += () => Losses++;
        hub.OnNextTower += () => NextTowers++;
        hub.OnFinishCombat += p => FinishedFights.Add(p);
        hub.OnMovingTowers += (n, s) => Moves.Add((n, s));
        hub.OnShowTutorial += () => Tutorials++;
        hub.OnShowEntryLootLevel += () => LootPopups++;
        hub.OnShowEntryChallengeLevel += () => ChallengePopups++;
        hub.OnPlayerDropIntoRoom += (r, t) => Drops.Add((r, t));
        Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        // Taken out between the load and the first step, so that the popups never get a frame in
        // which to take the pointer.
        WithoutScreens(Engine);
        // This frame counts as play time: a test that measures from the build has to add one
        // Frame.
        Step();
        // Fills the cache while the level is fresh, so later calls need no search.
        _ = Hero;
    }

    /// <summary>
    /// Takes the in-level screens (header, popups, tutorial) out of the play scene, so the tower battle
    /// is driven on its own: the entry popups would otherwise stand over the towers and take the pointer.
    /// </summary>
    public static void WithoutScreens(Engine engine) => engine.Scenes.Active?.Root.Find("TowerScreens")?.Destroy();

    public TestWorld World { get; }

    public Engine Engine => World.Engine;

    public int Wins { get; private set; }

    public int Losses { get; private set; }

    public int NextTowers { get; private set; }

    public int Tutorials { get; private set; }

    public int LootPopups { get; private set; }

    public int ChallengePopups { get; private set; }

    public List<Vector2> FinishedFights { get; } = [];

    /// <summary>
    /// Every announced move of the row. A positive count scrolls on to later towers, a negative one
    /// goes back: the opening tour of five towers gives (3, 1) and then (-3, 0.5).
    /// </summary>
    public List<(int Count, float Seconds)> Moves { get; } = [];

    public List<(int Room, int Tower)> Drops { get; } = [];

    public GameManager Manager => GameManager.Instance!;

    public GameState State => Manager.CurrentGameState;

    /// <summary>
    /// Searched anew in the active scene on each call, so it is not a stale row after another scene
    /// has been loaded.
    /// </summary>
    public TowerGenerator Row => Engine.Scenes.Active!.Root.GetComponentInChildren<TowerGenerator>()!;

    public TowerScript Tower(int index) => Row.TowerList[index];

    /// <summary>
    /// Both indices are places in the current lists. They shift when a room shrinks or grows, so
    /// keep the RoomScript itself to follow one room.
    /// </summary>
    public RoomScript Room(int tower, int room) => Tower(tower).CurrentRoomList[room];

    /// <summary>The hero, found once the level is built (he lives for the whole level).</summary>
    public ObjectScript Hero => hero ??= FindHero();

    private ObjectScript? hero;

    /// <summary>
    /// Throws if the level holds no player object, so every level given to the constructor needs
    /// one.
    /// </summary>
    private ObjectScript FindHero()
    {
        var list = new List<ObjectScript>();
        Engine.Scenes.Active!.Root.GetComponentsInChildren(list);
        return list.First(o => o.ObjectType == ObjectType.Player);
    }

    public string HeroText => Hero.DmgText!.Text;

    public void Step(int frames = 1) => Engine.Step(frames, Frame);

    public void Run(float seconds) => Engine.Run(seconds, Frame);

    /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="limit"/> seconds; returns the seconds it took.</summary>
    public float RunUntil(Func<bool> done, float limit = 30f) => Engine.RunUntil(done, Frame, limit);

    /// <summary>
    /// Presses on the hero, drags the finger so that the hero stands at <paramref name="heroAt"/>
    /// (canvas), and lets go (or has the press taken back, with <see cref="PointerAction.Cancel"/>).
    /// </summary>
    public void DragHeroTo(Vector2 heroAt, int moves = 6, PointerAction release = PointerAction.Up)
    {
        var start = Hero.Node.WorldPosition;
        // The hero is carried 66.6 units off the finger in Y, so the finger aims that much lower:
        // to put him at (100, 200) it goes to (100, 133.4).
        var finger = heroAt - new Vector2(0f, 66.6f);
        Engine.Input.Enqueue(PointerAction.Down, start);
        // One step after each pointer action, so that press, moves and release are handled in
        // separate frames, eight in all with six moves.
        Step();
        for (var i = 1; i <= moves; i++)
        {
            // Goes in equal parts and ends exactly on the target, as i / moves is 1 in the last
            // round. Without the cast the whole-number division would give 0 until then.
            Engine.Input.Enqueue(PointerAction.Move, Vector2.Lerp(start, finger, i / (float)moves));
            Step();
        }

        Engine.Input.Enqueue(release, finger);
        Step();
    }

    /// <summary>Drags the hero into the centre of a room.</summary>
    public void DragHeroInto(RoomScript room) => DragHeroTo(room.Node.WorldPosition);

    /// <summary>Waits for play to be possible, then drags the hero into the room and waits for play again.</summary>
    public void Play(int tower, int room)
    {
        // Comes before the room is looked up, because rooms may still be shrinking and changing
        // their index during the wait.
        RunUntil(() => State == GameState.Ready);
        DragHeroInto(Room(tower, room));
        // GameOver ends the wait too, as a drop that decides the level does not lead back to
        // Ready.
        RunUntil(() => State is GameState.Ready or GameState.GameOver);
    }

    // ---- level records ----

    public static ObjectData HeroObject(int power) => new() { ObjectType = ObjectType.Player, ObjectDmg = power };

    /// <summary>
    /// ObjectDmg means something else for each kind of object: power for the hero and enemies, the
    /// amount for an item, coins for a chest.
    /// </summary>
    public static ObjectData Enemy(int power, EnemyType rank = EnemyType.Normal, int look = 0) =>
        new() { ObjectType = ObjectType.Enemy, EnemyType = rank, EnemyTypeIndex = look, ObjectDmg = power };

    public static ObjectData Item(ItemType type, int value, int look = 0) =>
        new() { ObjectType = ObjectType.Item, ItemType = type, ItemTypeIndex = look, ObjectDmg = value };

    public static ObjectData Chest(int coins = 50) => new() { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Treasure, ObjectDmg = coins };

    public static ObjectData Princess() => new() { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Princess };

    public static RoomData Room(params ObjectData[] objects) => new() { ObjectsInRoom = [.. objects] };

    public static TowerData Tower(params RoomData[] rooms) => new() { RoomList = [.. rooms] };

    /// <summary>
    /// LevelIndex stays 1 whatever number the level is played under; that number is given to the
    /// constructor instead.
    /// </summary>
    public static LevelData Level(LevelTargetType target, params TowerData[] towers) =>
        new() { LevelIndex = 1, LevelReward = 100, LevelTarget = target, TowerList = [.. towers] };

    /// <summary>A level of the hero's tower and the given towers.</summary>
    public static LevelData HeroLevel(LevelTargetType target, int power, params TowerData[] towers) =>
        Level(target, [Tower(Room(HeroObject(power))), .. towers]);

    // ---- stand-in art ----

    public static void RegisterStandIns(Engine engine)
    {
        // Sprites get a size and a drawing callback that does nothing: the tests need the names
        // and measures, not a picture.
        var sprites = engine.Sprites;
        foreach (var name in (string[])[ArtNames.Room, ArtNames.RoomHighlightAvailable, ArtNames.RoomHighlightTrigger, ArtNames.Chest, ArtNames.Sky])
            sprites.Register(name, 60, 60, static _ => { });
        // Each look gets its own width (50 to 53), and the multiply items below their own height,
        // so that sizes tell the looks apart.
        for (var i = 0; i < 4; i++)
            sprites.Register(ArtNames.ItemSprite(ItemType.Add, i), 50 + i, 70, static _ => { });
        for (var i = 0; i < 3; i++)
            sprites.Register(ArtNames.ItemSprite(ItemType.Multiply, i), 40, 40 + i, static _ => { });
        foreach (var v in ArtNames.CoinValues)
            sprites.Register(ArtNames.CoinSprite(v), 40, 40, static _ => { });

        var weapons = Enum.GetValues<EquipmentType>();
        // Holds the plain character skins and also each pair of weapon folder and character,
        // joined with a slash, since the action skeleton is dressed by both.
        var heroSkins = new List<string>(ArtNames.CharacterSkins);
        foreach (var w in weapons)
        {
            foreach (var c in ArtNames.CharacterSkins)
                heroSkins.Add(ArtNames.ActionWeaponFolder(w) + "/" + c);
        }

        var figure = Skeleton(ArtNames.ObjectSkeleton, ArtNames.CharacterSkins);
        foreach (var w in weapons)
            figure.Animation(ArtNames.HeroIdle(w), 1f);
        foreach (var e in ArtNames.EnemyIdles)
            figure.Animation(e, 1f);
        figure.Animation(ArtNames.PrincessIdle, 1f);
        figure.BuildInto(engine.Skeletons);

        // All actions last the same, so the time a test waits does not depend on which one is
        // played.
        var action = Skeleton(ArtNames.HeroActionSkeleton, heroSkins);
        foreach (var name in (string[])[ArtNames.Run, ArtNames.PickUp, ArtNames.PickUp2, ArtNames.UseBuff, ArtNames.HurtByTrap, ArtNames.OpenChestWithKey, ArtNames.VictoryPrepare, ArtNames.Victory, ArtNames.Power])
            action.Animation(name, ActionSeconds);
        action.BuildInto(engine.Skeletons);

        var trap = Skeleton(ArtNames.TrapSkeleton, []);
        foreach (var type in (ItemType[])[ItemType.Sub, ItemType.Divide, ItemType.DoT])
        {
            for (var look = 0; look < 3; look++)
            {
                // Not every pair of type and look has a trap animation; those that give null are
                // passed over.
                if (ArtNames.TrapAnim(type, look) is { } name)
                {
                    trap.Animation(name, TrapSeconds);
                    trap.Animation(name + ArtNames.TrapStandingSuffix, TrapSeconds);
                }
            }
        }

        trap.BuildInto(engine.Skeletons);
        engine.Skeletons.Register(BuildSimple(ArtNames.ChestOpenSkeleton, ArtNames.ChestOpenAnim, 0.5f, []));
        engine.Skeletons.Register(BuildSimple(ArtNames.PrincessFreedSkeleton, ArtNames.PrincessFreedAnim, 1f, ["player"]));
        // Each combat skeleton in the range has the same single animation, so a fight lasts
        // CombatSeconds whichever key the game picks.
        for (var key = 1; key <= 90; key++)
        {
            var combat = Skeleton(ArtNames.CombatSkeletonName(key), ArtNames.CharacterSkins);
            combat.Animation(ArtNames.CombatAction, CombatSeconds);
            combat.DefaultAnimation(ArtNames.CombatAction);
            combat.BuildInto(engine.Skeletons);
        }
    }

    private static SkeletonData BuildSimple(string name, string anim, float seconds, IEnumerable<string> skins)
    {
        var b = Skeleton(name, skins);
        b.Animation(anim, seconds);
        return b.Build();
    }

    /// <summary>
    /// The least a skeleton needs here: one bone, one slot and one attachment. Each skin attaches
    /// its own body in the same slot, so that choosing any of the listed skins finds something to
    /// show. The picture is the room sprite, already registered above.
    /// </summary>
    private static SkeletonBuilder Skeleton(string name, IEnumerable<string> skins)
    {
        var b = new SkeletonBuilder(name);
        b.Bone("root").Slot("body", "root", "body").Attach("body", "body", ArtNames.Room, 40, 80);
        foreach (var s in skins)
            b.Skin(s).Attach("body", "body", ArtNames.Room, 40, 80);
        return b;
    }
}

/*
 * Exercises the rules GameManager applies to a level: start state, win conditions, loot counting,
 * weapons, retry and next, and the response to unreadable level data. Small helpers build the
 * level JSON from the inside out, from objects to rooms, towers and a whole level. Play registers
 * that text under its file numbers, selects a level, loads the play scene and steps once. Tests
 * then call GameManager.Instance directly or raise events. A scene load brings a new instance, so
 * a reference held from before it goes stale.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

public class GameManagerTests
{
    /// <summary>
    /// Writes one object with its kind as a number, 0 to 3. What sub means depends on the kind,
    /// index is used by enemies and items only, and any other kind falls through to a player with
    /// just its damage. For example, Obj(ObjectType.Enemy, 5, 2, 2) gives EnemyType 2,
    /// EnemyTypeIndex 2 and ObjectDmg 5.
    /// </summary>
    private static string Obj(ObjectType t, int dmg, int sub = 0, int index = 0) => t switch
    {
        ObjectType.Enemy => $"{{\"ObjectType\":1,\"EnemyType\":{sub},\"EnemyTypeIndex\":{index},\"ObjectDmg\":{dmg}}}",
        ObjectType.Item => $"{{\"ObjectType\":2,\"ItemType\":{sub},\"ItemTypeIndex\":{index},\"ObjectDmg\":{dmg}}}",
        ObjectType.Target => $"{{\"ObjectType\":3,\"TargetType\":{sub},\"ObjectDmg\":{dmg}}}",
        _ => $"{{\"ObjectType\":0,\"ObjectDmg\":{dmg}}}",
    };

    private static string Room(params string[] objects) => "{\"ObjectsInRoom\":[" + string.Join(",", objects) + "]}";

    private static string Tower(params string[] rooms) => "{\"RoomList\":[" + string.Join(",", rooms) + "]}";

    /// <summary>
    /// The reward is derived from the number, 100 + index, so a test can tell which level was read:
    /// level 1 pays 101.
    /// </summary>
    private static string Level(int index, LevelTargetType target, params string[] towers) =>
        $"{{\"LevelIndex\":{index},\"LevelReward\":{100 + index},\"LevelTarget\":{(int)target},\"TowerList\":[" + string.Join(",", towers) + "]}";

    /// <summary>
    /// One room holding only the player. It counts as a tower, so tests reckon enemy or loot towers
    /// as the total less one.
    /// </summary>
    private static readonly string HeroTower = Tower(Room(Obj(ObjectType.Player, 10)));

    /// <summary>
    /// Takes the level to play apart from the files to register, so a test can supply a later level
    /// as well. Files, scene and level number must all be in place before Load, since building the
    /// scene reads them; the single step then lets the manager start. The world is returned for
    /// tests that need to step further.
    /// </summary>
    private static TestWorld Play(int level, params (int File, string Json)[] files)
    {
        var w = new TestWorld();
        foreach (var (file, json) in files)
            w.Engine.Resources.Register(LevelReader.PathOf(file), json);
        w.Engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, w.Options));
        w.Data.SetLevel(level);
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        w.Step();
        return w;
    }

    /// <summary>
    /// Up to two towers the level opens in Ready with the blocker hidden; from three on it opens in
    /// OnTowerMoving with the blocker shown.
    /// </summary>
    [Theory]
    [InlineData(1, GameState.Ready, false)]
    [InlineData(2, GameState.Ready, false)]
    [InlineData(3, GameState.OnTowerMoving, true)]
    [InlineData(5, GameState.OnTowerMoving, true)]
    public void StartStateDependsOnTheTowerCount(int towers, GameState state, bool blocked)
    {
        var list = new List<string> { HeroTower };
        // Starts at 1 because the hero's tower is already in the list. Each added tower brings one
        // enemy and one chest, so 5 towers give 4 of each.
        for (var i = 1; i < towers; i++)
            list.Add(Tower(Room(Obj(ObjectType.Enemy, 3)), Room(Obj(ObjectType.Target, 50, 1))));
        var w = Play(1, (1, Level(1, LevelTargetType.KillAllEnemies, [.. list])));
        var gm = GameManager.Instance!;
        Assert.Equal(state, gm.CurrentGameState);
        Assert.Equal(blocked, gm.BlockInteractGO!.ActiveSelf);
        Assert.Equal(towers - 1, gm.EnemyRemain);
        Assert.Equal(towers - 1, gm.ChestRemain);
        Assert.Equal(101, gm.RewardGold);
        Assert.Equal(EquipmentType.Unarmed, gm.PlayerCurrentEquipment);
        Assert.False(gm.IsCompleteLevel);
    }

    [Fact]
    public void LevelPastTheLastFileReadsItsCycleFileUnderTheRequestedNumber()
    {
        LevelData? announced = null;
        var w = new TestWorld();
        // Subscribed by hand instead of through Play, because the handler must be attached after
        // TestWorld creates the event manager and before the load raises the event.
        CustomEventManager.Instance!.OnLoadMap += l => announced = l;
        w.Engine.Resources.Register(LevelReader.PathOf(1), Level(1, LevelTargetType.KillAllEnemies, HeroTower));
        w.Engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, w.Options));
        // Only file 1 is registered, so level 81 can load only by cycling back to it. Its JSON
        // says LevelIndex 1, and the check for 81 proves that the requested number replaces the
        // one in the file.
        w.Data.SetLevel(81);
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        w.Step();
        Assert.NotNull(announced);
        Assert.Equal(81, announced.LevelIndex);
        Assert.Same(announced, GameManager.Instance!.levelData);
    }

    /// <summary>
    /// The outcome of a single interaction for each target type, with default in the columns that
    /// do not matter. A boss completes DefeatTheBoss or Challenge only with enemy index 2; a boss
    /// of index 1 or an elite of index 2 does not. Treasure does not complete a LootLevel, whose
    /// win is judged by IsWinLootLevel.
    /// </summary>
    public static TheoryData<LevelTargetType, ObjectType, EnemyType, ItemTargetType, int, bool> FirstInteraction => new()
    {
        { LevelTargetType.SavePrincess, ObjectType.Target, default, ItemTargetType.Princess, 0, true },
        { LevelTargetType.SavePrincess, ObjectType.Target, default, ItemTargetType.Treasure, 0, false },
        { LevelTargetType.SavePrincess, ObjectType.Enemy, EnemyType.Boss, default, 2, false },
        { LevelTargetType.DefeatTheBoss, ObjectType.Enemy, EnemyType.Boss, default, 2, true },
        { LevelTargetType.DefeatTheBoss, ObjectType.Enemy, EnemyType.Boss, default, 1, false },
        { LevelTargetType.DefeatTheBoss, ObjectType.Enemy, EnemyType.Elite, default, 2, false },
        { LevelTargetType.Challenge, ObjectType.Enemy, EnemyType.Boss, default, 2, true },
        { LevelTargetType.LootLevel, ObjectType.Target, default, ItemTargetType.Treasure, 0, false },
        { LevelTargetType.MiniGame, ObjectType.Enemy, default, default, 0, false },
    };

    [Theory]
    [MemberData(nameof(FirstInteraction))]
    public void WinRulesByTargetType(LevelTargetType target, ObjectType obj, EnemyType enemy, ItemTargetType targetType, int enemyIndex, bool complete)
    {
        Play(1, (1, Level(1, target, HeroTower,
            Tower(Room(Obj(ObjectType.Enemy, 3)), Room(Obj(ObjectType.Enemy, 5, 2, 2)), Room(Obj(ObjectType.Target, 1, 1)), Room(Obj(ObjectType.Target, 0, 0))))));
        var gm = GameManager.Instance!;
        // The arguments alone describe what was engaged; no hero walks or fights, so the rule is
        // tested apart from movement and combat.
        gm.InteractObject(obj, enemy, targetType, enemyIndex);
        Assert.Equal(complete, gm.IsCompleteLevel);
    }

    [Fact]
    public void CountingRulesCompleteOnTheLastEnemyOrChestWhateverIsEngaged()
    {
        Play(1, (1, Level(1, LevelTargetType.KillAllEnemies, HeroTower, Tower(Room(Obj(ObjectType.Enemy, 1)), Room(Obj(ObjectType.Enemy, 2))))));
        var gm = GameManager.Instance!;
        // Two enemies are placed, so the first interaction leaves one and the second leaves none.
        gm.InteractObject(ObjectType.Enemy, EnemyType.Normal, default, 0);
        Assert.False(gm.IsCompleteLevel);
        gm.InteractObject(ObjectType.Enemy, EnemyType.Normal, default, 0);
        Assert.True(gm.IsCompleteLevel);
        // Completion is not undone by a later interaction with something else.
        gm.InteractObject(ObjectType.Item, default, default, 0);
        Assert.True(gm.IsCompleteLevel);

        // With no enemy at all, the first interaction of any kind completes the level.
        Play(1, (1, Level(1, LevelTargetType.KillAllEnemies, HeroTower, Tower(Room(Obj(ObjectType.Item, 2))))));
        // The second Play built a new world and scene, so the manager has to be fetched again; the
        // old reference would still report the earlier level as complete.
        gm = GameManager.Instance!;
        gm.InteractObject(ObjectType.Item, default, default, 0);
        Assert.True(gm.IsCompleteLevel);

        // Here chests are counted, not enemies: beating the only enemy leaves the level open, and
        // reaching the only chest completes it.
        Play(1, (1, Level(1, LevelTargetType.FindTreasure, HeroTower, Tower(Room(Obj(ObjectType.Target, 9, 1)), Room(Obj(ObjectType.Enemy, 2))))));
        gm = GameManager.Instance!;
        gm.InteractObject(ObjectType.Enemy, default, default, 0);
        Assert.False(gm.IsCompleteLevel);
        gm.InteractObject(ObjectType.Target, default, ItemTargetType.Treasure, 0);
        Assert.True(gm.IsCompleteLevel);
    }

    [Fact]
    public void LootCountingCyclesThroughFourRoomsAndWinsWhenEveryOtherTowerIsEmpty()
    {
        // The cycle of four does not come from the data, as each loot tower here has one room.
        // With three towers, the win needs 3 - 1 = 2 looted towers, or eight LootRoom calls.
        Play(1, (1, Level(1, LevelTargetType.LootLevel, HeroTower, Tower(Room(Obj(ObjectType.Target, 1, 1))), Tower(Room(Obj(ObjectType.Target, 1, 1))))));
        var gm = GameManager.Instance!;
        for (var i = 0; i < 4; i++)
            gm.LootRoom();
        Assert.Equal(4, gm.LootRoomCount);
        Assert.True(gm.IsLastChestRoom());
        Assert.Equal(1, gm.LootTowerCount);
        Assert.False(gm.IsWinLootLevel());
        // The fifth call starts the next tower, so the room count goes from 4 to 1 rather than to
        // 0 or 5.
        gm.LootRoom();
        Assert.Equal(1, gm.LootRoomCount);
        Assert.False(gm.IsLastChestRoom());
        // Calls six to eight bring the room count back to 4, which adds the second tower and meets
        // the win condition.
        for (var i = 0; i < 3; i++)
            gm.LootRoom();
        Assert.Equal(2, gm.LootTowerCount);
        Assert.True(gm.IsWinLootLevel());
    }

    /// <summary>
    /// Indexes 0 to 3 each give a weapon; those outside, on either side, give Unarmed instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData(0, EquipmentType.Axe)]
    [InlineData(1, EquipmentType.Sword)]
    [InlineData(2, EquipmentType.Shield)]
    [InlineData(3, EquipmentType.Bow)]
    [InlineData(7, EquipmentType.Unarmed)]
    [InlineData(-1, EquipmentType.Unarmed)]
    public void WeaponsComeFromTheAddItemsLook(int index, EquipmentType weapon)
    {
        Play(1, (1, Level(1, LevelTargetType.KillAllEnemies, HeroTower)));
        GameManager.Instance!.TakeWeapon(index);
        Assert.Equal(weapon, GameManager.Instance.PlayerCurrentEquipment);
        // TakeWeapon and the config lookup must agree, so a change to the mapping has to reach
        // both.
        Assert.Equal(weapon, GameConfig.GetEquipmentByIndex(index));
    }

    [Fact]
    public void RetryRebuildsTheSameLevelAndNextBuildsTheOnePassedTo()
    {
        var w = Play(2,
            (2, Level(2, LevelTargetType.KillAllEnemies, HeroTower)),
            (3, Level(3, LevelTargetType.KillAllEnemies, HeroTower, Tower(Room(Obj(ObjectType.Enemy, 1))))));
        var first = GameManager.Instance!;
        // RetryLevel only asks for the reload. The old manager stays the instance until the next
        // step, which swaps the scene and destroys it.
        first.RetryLevel();
        Assert.Same(first, GameManager.Instance);
        w.Step();
        var retried = GameManager.Instance!;
        Assert.NotSame(first, retried);
        Assert.True(first.IsDestroyed);
        // One more step after the swap, as Play takes after Load, before the new manager's level
        // data is read.
        w.Step();
        Assert.Equal(2, retried.levelData!.LevelIndex);

        // PassLevel has to come first: it moves the current level from 2 to 3, and NextLevel
        // builds whichever level is current.
        w.Data.PassLevel();
        retried.NextLevel();
        w.Step(2);
        Assert.Equal(3, GameManager.Instance!.levelData!.LevelIndex);
        Assert.Equal(0, GameManager.Instance.LootTowerCount);
    }

    [Fact]
    public void WinOrLossEndsInGameOverWithTheBlockerShown()
    {
        Play(1, (1, Level(1, LevelTargetType.KillAllEnemies, HeroTower)));
        // Raised as an event rather than called on the manager, so this also covers the manager's
        // subscription to it.
        CustomEventManager.Instance!.RaiseWinGame();
        Assert.Equal(GameState.GameOver, GameManager.Instance!.CurrentGameState);
        Assert.True(GameManager.Instance.BlockInteractGO!.ActiveSelf);

        // Nothing leaves the end of a level.
        GameManager.Instance.SetGameState(GameState.Ready);
        Assert.Equal(GameState.GameOver, GameManager.Instance.CurrentGameState);
        Assert.True(GameManager.Instance.BlockInteractGO.ActiveSelf);
    }

    [Fact]
    public void AReachedTargetKeepsPlayClosedUntilTheOutcomeShows()
    {
        // Room code reopens play after a pickup while the hero walks on to the target; a drag then
        // would play on past the win and raise it twice.
        Play(1, (1, Level(1, LevelTargetType.FindTreasure, HeroTower, Tower(Room(Obj(ObjectType.Target, 50, 1))))));
        var gm = GameManager.Instance!;
        gm.SetGameState(GameState.OnCombat);
        gm.InteractObject(ObjectType.Target, EnemyType.Normal, ItemTargetType.Treasure, 0);
        Assert.True(gm.IsCompleteLevel);

        // Once the level is complete, a request for Ready is ignored: the state stays OnCombat and
        // the blocker stays up.
        gm.SetGameState(GameState.Ready);
        Assert.Equal(GameState.OnCombat, gm.CurrentGameState);
        Assert.True(gm.BlockInteractGO!.ActiveSelf);

        // The completed level holds back Ready but not the outcome, so GameOver still gets
        // through.
        gm.OnWinGame();
        Assert.Equal(GameState.GameOver, gm.CurrentGameState);
    }

    /// <summary>
    /// Three ways to fail: no level to read, JSON cut off partway, and JSON that parses but carries
    /// a LevelTarget that is refused.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"TowerList\": [")]
    [InlineData("{\"LevelTarget\": 99}")]
    public void MissingOrDamagedLevelShowsTheFaultPanelAndChangesNothing(string? json)
    {
        using var log = new LogCapture();
        var loads = 0;
        var w = new TestWorld();
        CustomEventManager.Instance!.OnLoadMap += _ => loads++;
        // The null case points the loader at a temp folder without content, so that no level 4 can
        // be found. Either change must precede the load.
        if (json != null)
            w.Engine.Resources.Register(LevelReader.PathOf(4), json);
        else
            w.Engine.Resources = new ResourceLoader(Path.Combine(Path.GetTempPath(), "spirehold-no-content"));
        w.Engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, w.Options));
        w.Data.SetLevel(4);
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        w.Step(3);

        Assert.Equal(0, loads);
        Assert.True(log.Contains(LogLevel.Error, "Level 4"));
        var panel = w.Engine.Scenes.Active!.Root.GetComponentInChildren<ContentFaultPanel>(true)!;
        // Finding the panel is not enough, since it could be present but hidden; this checks that
        // it is actually showing.
        Assert.True(panel.Node.ActiveInHierarchy);
        Assert.Equal(1, w.Data.MaxLevel);
        // The chosen level stays 4, yet MaxLevel is still 1 and no Level key exists, so selecting
        // a level and failing to load it saves no progress.
        Assert.Equal(4, w.Data.CurrentLevel);
        Assert.False(w.Store.HasKey("Level"));
    }
}

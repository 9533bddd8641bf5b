using Spirehold.Platform;

namespace Spirehold.Game;

public enum GameState
{
    Ready = 0,
    OnCombat = 1,
    GameOver = 2,
    OnTowerMoving = 3,
    OnDoublePower = 4,
}

/// <summary>
/// Runs one tower-mode level: loads it, keeps its counters and win flag, holds the game state that
/// gates input, and restarts the scene for retry, skip and next.
/// </summary>
public sealed class GameManager : Component
{
    private static GameManager? instance;

    public static GameManager? Instance => Singleton.Live(instance);

    public DateTime StartLevelTime;
    public LevelData? levelData;
    public GameState CurrentGameState;

    /// <summary>Full-screen blocker, shown in every state but <see cref="GameState.Ready"/>.</summary>
    public Node? BlockInteractGO;

    public LevelTargetType LevelTargetType;
    public int ChestRemain;
    public int EnemyRemain;
    public bool IsCompleteLevel;
    public int RewardGold;
    public EquipmentType PlayerCurrentEquipment;
    public int LootRoomCount;
    public int LootTowerCount;

    /// <summary>Why the level could not be built, when it could not.</summary>
    public string? LoadError;

    /// <summary>Raised with the reason when a level file is missing or damaged.</summary>
    public event Action<string>? OnLevelLoadFailed;

    /// <summary>Raised whenever the state changes, with the new state.</summary>
    public event Action<GameState>? OnGameStateChanged;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        var hub = CustomEventManager.Instance;
        if (hub != null)
        {
            hub.OnWinGame += OnWinGame;
            hub.OnLoseGame += OnLoseGame;
        }

        var data = GameDataManager.Instance;
        GenMap(data?.CurrentLevel ?? 1, true);
    }

    protected override void OnDestroy()
    {
        var hub = CustomEventManager.Instance;
        if (hub != null)
        {
            hub.OnWinGame -= OnWinGame;
            hub.OnLoseGame -= OnLoseGame;
        }

        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Builds <paramref name="level"/> here (<paramref name="fromStart"/>) or restarts the play scene.</summary>
    public void GenMap(int level, bool fromStart)
    {
        if (!fromStart)
        {
            Engine.Pool.Clear();
            Engine.Scenes.LoadAsync(GameConfig.PLAY_SCENE);
            return;
        }

        StartLevelTime = Engine.Clock.LocalNow;
        IsCompleteLevel = false;
        PlayerCurrentEquipment = EquipmentType.Unarmed;

        var fileCount = GameDataManager.Instance?.LevelFileCount ?? GameDataManager.Schedule.Length;
        var loaded = LevelReader.Load(level, Engine.Resources, fileCount, out var error);
        if (loaded == null)
        {
            LoadError = error;
            Log.Error($"Level {level} cannot be played. {error}");
            OnLevelLoadFailed?.Invoke(error);
            return;
        }

        levelData = loaded;
        CustomEventManager.Instance?.RaiseLoadMap(levelData);

        LevelTargetType = levelData.LevelTarget;
        (EnemyRemain, ChestRemain) = LevelReader.Count(levelData);
        SetGameState(levelData.TowerList.Count > 2 ? GameState.OnTowerMoving : GameState.Ready);
        RewardGold = levelData.LevelReward;
    }

    public void SetGameState(GameState gameState)
    {
        // A finished level stays finished: late timers (a fading coin, a scroll) must not reopen play.
        if (CurrentGameState == GameState.GameOver && gameState != GameState.GameOver)
            return;

        // Once the level's target is reached its outcome only waits to be shown: no new drag.
        if (IsCompleteLevel && gameState == GameState.Ready)
            return;
        BlockInteractGO?.SetActive(gameState != GameState.Ready);
        CurrentGameState = gameState;
        OnGameStateChanged?.Invoke(gameState);
    }

    public void RetryLevel() => GenMap(GameDataManager.Instance?.CurrentLevel ?? 1, false);

    public void SkipLevel() => GenMap(GameDataManager.Instance?.CurrentLevel ?? 1, false);

    public void NextLevel() => GenMap(GameDataManager.Instance?.CurrentLevel ?? 1, false);

    /// <summary>The hero engages an object: updates the counters and the win flag.</summary>
    public void InteractObject(ObjectType objectType, EnemyType enemyType, ItemTargetType itemTargetType, int enemyTypeIndex)
    {
        (ChestRemain, EnemyRemain) = CombatRules.Count(objectType, itemTargetType, ChestRemain, EnemyRemain);
        var complete = CombatRules.IsLevelComplete(LevelTargetType, objectType, enemyType, itemTargetType, enemyTypeIndex, ChestRemain, EnemyRemain);
        if (complete)
            IsCompleteLevel = true;
    }

    public void TakeWeapon(int itemTypeIndex) => PlayerCurrentEquipment = GameConfig.GetEquipmentByIndex(itemTypeIndex);

    public void LootRoom()
    {
        LootRoomCount = CombatRules.NextLootRoomCount(LootRoomCount);
        if (LootRoomCount == 4)
            LootTowerCount++;
    }

    public bool IsLastChestRoom() => LootRoomCount == 4;

    public bool IsWinLootLevel() => levelData != null && LootTowerCount == levelData.TowerList.Count - 1;

    public void OnWinGame() => SetGameState(GameState.GameOver);

    public void OnLoseGame() => SetGameState(GameState.GameOver);
}

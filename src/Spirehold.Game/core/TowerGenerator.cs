using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The row of towers: builds a level's towers, scrolls like a camera (the opening look along the row,
/// one tower on after each taken tower), grows a tower when its right-hand neighbour loses a room, and
/// announces the start of play.
/// </summary>
public sealed class TowerGenerator : Component
{
    /// <summary>Pool key of the tower template.</summary>
    public string TowerTemplate = TowerLayout.TowerPoolKey;

    /// <summary>The row itself; its anchored position is the scroll.</summary>
    public Node? SelfRect;

    public List<TowerScript> TowerList = [];
    public TowerScript? TempTower;

    /// <summary>Spacing of the towers: 52.5 % of the width of a canvas 1280 units high.</summary>
    public float TowerDistance;

    private CustomEventManager? hub;

    /// <summary>The opening scroll or a one-tower step is running.</summary>
    public bool IsScrolling { get; private set; }

    protected override void Awake()
    {
        SelfRect ??= Node;
        var screen = Engine.Scenes.ScreenSize;
        TowerDistance = screen.X * 1280f / screen.Y * 0.5f * 1.05f;
        scrolledOut = () => Engine.Scheduler.Post(1f, scrollBack!, Node);
        scrollBack = ScrollBack;
        scrolledBack = ScrolledBack;
        stepOn = StepOn;
        steppedOn = SteppedOn;
        hub = CustomEventManager.Instance;
        if (hub == null)
            return;
        hub.OnLoadMap += SpawnTower;
        hub.OnWinGame += OnWinGame;
        hub.OnLoseGame += OnLoseGame;
    }

    protected override void OnDestroy()
    {
        if (hub == null)
            return;
        hub.OnLoadMap -= SpawnTower;
        hub.OnWinGame -= OnWinGame;
        hub.OnLoseGame -= OnLoseGame;
        hub = null;
    }

    private Node Row => SelfRect ?? Node;

    /// <summary>Rooms kept waiting in the pool at a level's start for the rooms that grow in.</summary>
    public const int SpareRooms = 2;

    /// <summary>Builds the level's towers from left to right.</summary>
    public void SpawnTower(LevelData levelData)
    {
        Row.KillTweens();
        Row.Position = Vector2.Zero;
        IsScrolling = false;
        var pool = Engine.Pool;
        var wanted = levelData.TowerList.Count;
        while (TowerList.Count < wanted)
        {
            var node = pool.Spawn(TowerTemplate, Row);
            node.Scale = Vector2.One;
            var tower = node.GetComponent<TowerScript>();
            if (tower == null)
            {
                Log.Error($"Tower template '{TowerTemplate}' has no TowerScript; the row stays short of towers.");
                node.Destroy();
                break;
            }

            TempTower = tower;
            TowerList.Add(tower);
        }

        while (TowerList.Count > wanted)
        {
            var last = TowerList[^1];
            TowerList.RemoveAt(TowerList.Count - 1);
            pool.Despawn(last.Node);
        }

        for (var i = 0; i < TowerList.Count; i++)
        {
            var tower = TowerList[i];
            tower.Node.Position = new Vector2((TowerDistance * i) - (TowerDistance * 0.5f), 50f);
            tower.GenerateRoom(levelData.TowerList[i], i, this, i != 0 && i != TowerList.Count - 1);
            tower.Node.SetSiblingIndex(i + 1);
        }

        ObjectScript.WarmAnims(levelData);

        // A room that grows in comes from the pool; two wait there, so the first collapses build none in play.
        var spareRooms = pool.PooledCount(TowerLayout.RoomPoolKey);
        if (spareRooms < SpareRooms && pool.HasTemplate(TowerLayout.RoomPoolKey))
            pool.Prewarm(TowerLayout.RoomPoolKey, SpareRooms - spareRooms);
        if (TowerList.Count > 2)
        {
            var moves = TowerList.Count - 2;
            var target = levelData.LevelTarget;
            IsScrolling = true;
            Invoke(() => MoveCameraThroughTower(moves, target), 1f);
        }
        else
        {
            ShowEntryPopup(levelData.LevelTarget);
            hub?.RaiseShowTutorial();
        }
    }

    /// <summary>The opening scroll: along the row and back, then play begins.</summary>
    public void MoveCameraThroughTower(int moveCount, LevelTargetType levelTargetType)
    {
        IsScrolling = true;
        scrollMoves = moveCount;
        scrollTarget = levelTargetType;
        hub?.RaiseMovingTowers(moveCount, 1f);
        Row.TweenPosition(new Vector2(-TowerDistance * moveCount, 0f), moveCount).OnComplete(scrolledOut);
    }

    // The scroll's and the step's delegates are made with the generator; the scroll keeps its figures here.
    private int scrollMoves;
    private LevelTargetType scrollTarget;
    private Action? scrolledOut;
    private Action? scrollBack;
    private Action? scrolledBack;
    private Action? stepOn;
    private Action? steppedOn;

    private void ScrollBack()
    {
        hub?.RaiseMovingTowers(-scrollMoves, 0.5f);
        Row.TweenPosition(Vector2.Zero, scrollMoves * 0.5f).OnComplete(scrolledBack);
    }

    private void ScrolledBack()
    {
        IsScrolling = false;
        TowerLayout.SetState(GameState.Ready);
        ShowEntryPopup(scrollTarget);
        hub?.RaiseShowTutorial();
    }

    /// <summary>Announces a loot level (past level 10) or a challenge level.</summary>
    public void ShowEntryPopup(LevelTargetType levelTargetType)
    {
        if (levelTargetType == LevelTargetType.Challenge)
            hub?.RaiseShowEntryChallengeLevel();
        else if (levelTargetType == LevelTargetType.LootLevel && (GameDataManager.Instance?.CurrentLevel ?? 0) > 10)
            hub?.RaiseShowEntryLootLevel();
    }

    /// <summary>A tower was taken: unless it was the last, the row steps on to face the next one.</summary>
    public void FinishTower(int towerIndex)
    {
        if (towerIndex >= TowerList.Count - 1)
        {
            if (towerIndex == TowerList.Count - 1)
                AllTowersTaken(TowerList[towerIndex]);
            return;
        }

        TowerLayout.SetState(GameState.OnTowerMoving);
        IsScrolling = true;
        Engine.Scheduler.Post(1f, stepOn!, Node);
    }

    private void StepOn()
    {
        hub?.RaiseMovingTowers(1, 0.5f);
        Row.TweenPosition(new Vector2(Row.Position.X - TowerDistance, Row.Position.Y), 0.5f).OnComplete(steppedOn);
    }

    private void SteppedOn()
    {
        IsScrolling = false;
        TowerLayout.SetState(GameState.Ready);
    }

    /// <summary>
    /// Every tower is taken but the level's own target was never reached (a level without its
    /// target, such as a mini-game level opened in the tower mode): nothing is left to play, so the
    /// hero has won rather than standing there for ever.
    /// </summary>
    private void AllTowersTaken(TowerScript last)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.IsCompleteLevel || gm.CurrentGameState == GameState.GameOver)
            return;
        Log.Info($"Every tower of level {gm.levelData?.LevelIndex} is taken without reaching its target ({gm.LevelTargetType}); the level counts as won.");
        gm.IsCompleteLevel = true;
        ObjectScript? hero = null;
        foreach (var room in last.CurrentRoomList)
            hero ??= room.PlayerInRoom;
        hero?.PlayWinAnim();
        Invoke(() => hub?.RaiseWinGame(), 1f);
    }

    /// <summary>A room of tower <paramref name="collapseTowerIndex"/> collapsed: the tower on its left grows.</summary>
    public void ExpandTower(int collapseTowerIndex)
    {
        if (collapseTowerIndex <= 0 || collapseTowerIndex - 1 >= TowerList.Count)
            return;
        TowerSounds.PlayExpandTower();
        TowerList[collapseTowerIndex - 1].ExpandTower();
    }

    public void OnWinGame() => TowerList.Clear();

    public void OnLoseGame() => TowerList.Clear();
}

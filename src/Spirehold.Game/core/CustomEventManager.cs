using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The tower mode's event hub. Owners add their handlers when they start and remove them when
/// destroyed; raising an event with no handler does nothing.
/// </summary>
public sealed class CustomEventManager : Component
{
    private static CustomEventManager? instance;

    public static CustomEventManager? Instance => Singleton.Live(instance);

    public event Action<LevelData>? OnLoadMap;

    public event Action? OnShowEntryLootLevel;

    public event Action? OnShowEntryChallengeLevel;

    public event Action? OnShowTutorial;

    // Rooms come and go with the pool all level long; these lists take them without reallocating.
    private readonly HandlerList<Action> startDragging = new(64);
    private readonly HandlerList<Action<Vector3>> dragging = new(64);
    private readonly HandlerList<Action<Vector3, ObjectScript>> stopDragging = new(64);

    /// <summary>The handlers of a drag's start, in the order they hear it; for inspection.</summary>
    internal Action[] StartDraggingHandlers() => startDragging.ToArray();

    /// <summary>The handlers of a drop, in the order they hear it; for inspection.</summary>
    internal Action<Vector3, ObjectScript>[] StopDraggingHandlers() => stopDragging.ToArray();

    public event Action? OnStartDraggingPlayer
    {
        add => startDragging.Add(value);
        remove => startDragging.Remove(value);
    }

    public event Action<Vector3>? OnDraggingPlayer
    {
        add => dragging.Add(value);
        remove => dragging.Remove(value);
    }

    public event Action<Vector3, ObjectScript>? OnStopDraggingPlayer
    {
        add => stopDragging.Add(value);
        remove => stopDragging.Remove(value);
    }

    /// <summary>Room index, tower index.</summary>
    public event Action<int, int>? OnPlayerDropIntoRoom;

    public event Action? OnLoseGame;

    public event Action? OnWinGame;

    public event Action? OnNextTower;

    /// <summary>Tower count (negative scrolls backward), seconds per tower.</summary>
    public event Action<int, float>? OnMovingTowers;

    /// <summary>The hero's anchored position after a won fight.</summary>
    public event Action<Vector2>? OnFinishCombat;

    public event Action? OnDoublePower;

    public event Action<EquipmentType, int>? OnAddDamage;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public void RaiseLoadMap(LevelData level) => OnLoadMap?.Invoke(level);

    public void RaiseShowEntryLootLevel() => OnShowEntryLootLevel?.Invoke();

    public void RaiseShowEntryChallengeLevel() => OnShowEntryChallengeLevel?.Invoke();

    public void RaiseShowTutorial() => OnShowTutorial?.Invoke();

    public void RaiseStartDraggingPlayer()
    {
        var walk = startDragging.Begin();
        try
        {
            for (var i = 0; i < walk.Count; i++)
                walk[i]();
        }
        finally
        {
            startDragging.End(walk);
        }
    }

    public void RaiseDraggingPlayer(Vector3 worldPosition)
    {
        var walk = dragging.Begin();
        try
        {
            for (var i = 0; i < walk.Count; i++)
                walk[i](worldPosition);
        }
        finally
        {
            dragging.End(walk);
        }
    }

    public void RaiseStopDraggingPlayer(Vector3 worldPosition, ObjectScript hero)
    {
        var walk = stopDragging.Begin();
        try
        {
            for (var i = 0; i < walk.Count; i++)
                walk[i](worldPosition, hero);
        }
        finally
        {
            stopDragging.End(walk);
        }
    }

    public void RaisePlayerDropIntoRoom(int roomIndex, int towerIndex) => OnPlayerDropIntoRoom?.Invoke(roomIndex, towerIndex);

    public void RaiseLoseGame() => OnLoseGame?.Invoke();

    public void RaiseWinGame() => OnWinGame?.Invoke();

    public void RaiseNextTower() => OnNextTower?.Invoke();

    public void RaiseMovingTowers(int towerCount, float secondsPerTower) => OnMovingTowers?.Invoke(towerCount, secondsPerTower);

    public void RaiseFinishCombat(Vector2 anchoredPosition) => OnFinishCombat?.Invoke(anchoredPosition);

    public void RaiseDoublePower() => OnDoublePower?.Invoke();

    public void RaiseAddDamage(EquipmentType weapon, int bonus) => OnAddDamage?.Invoke(weapon, bonus);
}

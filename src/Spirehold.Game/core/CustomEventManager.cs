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

    public event Action? OnStartDraggingPlayer;

    public event Action<Vector3>? OnDraggingPlayer;

    public event Action<Vector3, ObjectScript>? OnStopDraggingPlayer;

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

    public void RaiseStartDraggingPlayer() => OnStartDraggingPlayer?.Invoke();

    public void RaiseDraggingPlayer(Vector3 worldPosition) => OnDraggingPlayer?.Invoke(worldPosition);

    public void RaiseStopDraggingPlayer(Vector3 worldPosition, ObjectScript hero) => OnStopDraggingPlayer?.Invoke(worldPosition, hero);

    public void RaisePlayerDropIntoRoom(int roomIndex, int towerIndex) => OnPlayerDropIntoRoom?.Invoke(roomIndex, towerIndex);

    public void RaiseLoseGame() => OnLoseGame?.Invoke();

    public void RaiseWinGame() => OnWinGame?.Invoke();

    public void RaiseNextTower() => OnNextTower?.Invoke();

    public void RaiseMovingTowers(int towerCount, float secondsPerTower) => OnMovingTowers?.Invoke(towerCount, secondsPerTower);

    public void RaiseFinishCombat(Vector2 anchoredPosition) => OnFinishCombat?.Invoke(anchoredPosition);

    public void RaiseDoublePower() => OnDoublePower?.Invoke();

    public void RaiseAddDamage(EquipmentType weapon, int bonus) => OnAddDamage?.Invoke(weapon, bonus);
}

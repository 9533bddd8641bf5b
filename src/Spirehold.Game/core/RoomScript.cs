using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// One room of a tower: spawns and places its objects, answers the hero's drag with highlights and a
/// drop test, starts the interaction with its first object, keeps its queue moving, and asks its
/// tower to collapse it once the hero has left it empty.
/// </summary>
public sealed class RoomScript : Component, IPoolable
{
    /// <summary>Pool key of the room object template.</summary>
    public string ObjectTemplate = TowerLayout.ObjectPoolKey;

    public List<ObjectScript> CurrentObjectList = [];
    public ObjectScript? CurrentObject;
    public bool CanDragPlayerInTo;
    public int CurrentObjectInRoom;
    public int RoomIndex;
    public TowerScript? TowerScript;
    public Node? Highlight_Available;
    public Node? Highlight_Trigger;

    /// <summary>Half height of the drop area, world units.</summary>
    public float RoomHeight = 0.5f;

    /// <summary>Half width of the drop area, world units.</summary>
    public float RoomWidth = 1.0f;

    public ObjectScript? PlayerInRoom;

    private CustomEventManager? hub;

    // Made once, so a pooled room's switching on and off adds and removes the same handlers.
    private Action? onStart;
    private Action<Vector3>? onDrag;
    private Action<Vector3, ObjectScript>? onStop;

    /// <summary>Builds the room template: background, the two highlights, and room for objects.</summary>
    public static Node CreateTemplate()
    {
        var node = new Node("Room") { Size = new Vector2(ArtNames.RoomWidth, ArtNames.RoomHeight) };
        var image = node.AddComponent<Image>();
        image.Sprite = ArtNames.Room;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;

        var available = Highlight(node, "Highlight_Available", ArtNames.RoomHighlightAvailable);
        var trigger = Highlight(node, "Highlight_Trigger", ArtNames.RoomHighlightTrigger);
        var room = node.AddComponent<RoomScript>();
        room.Highlight_Available = available;
        room.Highlight_Trigger = trigger;
        return node;
    }

    private static Node Highlight(Node room, string name, string sprite)
    {
        var n = room.CreateChild(name, size: room.Size);
        var image = n.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.RaycastTarget = false;
        n.SetActive(false);
        return n;
    }

    protected override void OnEnable()
    {
        // The room's delegates are made at its first switching on, with the room, not at its events.
        shrunk ??= LeaveTower;
        finished ??= ReportFinished;
        fightCall ??= Fight;

        // The highlights, the objects, the hero and his figures come and go as children in play.
        Node.ReserveChildren(16);
        hub = CustomEventManager.Instance;
        if (hub == null)
            return;
        onStart ??= OnStartDraggingPlayer;
        onDrag ??= OnDraggingPlayer;
        onStop ??= OnStopDraggingPlayer;
        hub.OnStartDraggingPlayer += onStart;
        hub.OnDraggingPlayer += onDrag;
        hub.OnStopDraggingPlayer += onStop;
    }

    protected override void OnDisable() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void Unsubscribe()
    {
        if (hub == null)
            return;
        hub.OnStartDraggingPlayer -= onStart;
        hub.OnDraggingPlayer -= onDrag;
        hub.OnStopDraggingPlayer -= onStop;
        hub = null;
    }

    public void OnSpawn()
    {
    }

    public void OnDespawn()
    {
        // A room coming back from the pool is empty and refuses the hero until it is filled again.
        CurrentObjectList.Clear();
        CurrentObject = null;
        CanDragPlayerInTo = false;
        CurrentObjectInRoom = 0;
        gathered = false;
        PlayerInRoom = null;
        TowerScript = null;
        ShowHighlights(false, false);
    }

    // ---- spawning ----

    /// <summary>Fills the room from a room record's objects.</summary>
    public void SpawnObjectsInsideRoom(List<ObjectData> objectsInRoom, int roomIndex, TowerScript? towerScript)
    {
        TowerScript = towerScript;
        RoomIndex = roomIndex;
        CanDragPlayerInTo = true;
        var pool = Engine.Pool;
        while (CurrentObjectList.Count < objectsInRoom.Count)
        {
            var node = pool.Spawn(ObjectTemplate, Node);
            node.Scale = Vector2.One;
            var obj = node.GetComponent<ObjectScript>();
            if (obj == null)
            {
                Log.Error($"Room object template '{ObjectTemplate}' has no ObjectScript; the room stays short of objects.");
                node.Destroy();
                break;
            }

            CurrentObject = obj;
            CurrentObjectList.Add(obj);
        }

        while (CurrentObjectList.Count > objectsInRoom.Count)
        {
            var last = CurrentObjectList[^1];
            CurrentObjectList.RemoveAt(CurrentObjectList.Count - 1);
            CurrentObject = last;
            pool.Despawn(last.Node);
        }

        var count = CurrentObjectList.Count;
        for (var i = count - 1; i >= 0; i--)
        {
            var data = objectsInRoom[i];
            var obj = CurrentObjectList[i];
            if (data.ObjectType == ObjectType.Player)
            {
                CanDragPlayerInTo = false;
                obj.SetObjectInfo(data, new Vector2(0f, -25f), PositionType.Mid);
                obj.AssignToRoom();
            }
            else
            {
                var place = count == 1 ? PositionType.Mid : i == 0 ? PositionType.Left : PositionType.Right;
                obj.SetObjectInfo(data, GetPositionInRoom(i, count), place);
            }

            // Later objects in the queue stand behind earlier ones, so the one in play is drawn on top.
            obj.Node.SetSiblingIndex(Node.Children.Count - 1 - i);
        }

        gathered = false;
        if (CanDragPlayerInTo)
            StandApart(objectsInRoom, count);

        // A room without objects has nothing to interact with, so it never takes the hero.
        if (count == 0)
            CanDragPlayerInTo = false;
        if (CanDragPlayerInTo)
            CurrentObjectInRoom = count;
    }

    private bool gathered;

    /// <summary>Moves the objects, set up at their queue places, to stand apart until the hero comes; a lone one stays in its place.</summary>
    private void StandApart(List<ObjectData> objectsInRoom, int count)
    {
        for (var i = 0; i < count; i++)
            CurrentObjectList[i].QueuePosition = CurrentObjectList[i].Node.Position;
        if (count < 2)
            return;
        Span<float> xs = count <= 16 ? stackalloc float[16] : new float[count];
        var scale = RoomLayout.Spread(objectsInRoom, xs);
        for (var i = 0; i < count; i++)
        {
            var obj = CurrentObjectList[i];
            obj.Node.Position = new Vector2(xs[i], RoomLayout.FloorY);
            obj.Node.Scale = new Vector2(scale, scale);
        }
    }

    /// <summary>The hero has come in: the objects close up to their queue places, at full size.</summary>
    private void GatherQueue()
    {
        if (gathered)
            return;
        gathered = true;
        foreach (var obj in CurrentObjectList)
            obj.GatherToQueue(GatherSeconds);
    }

    /// <summary>Seconds the objects take to close up; the first fight starts only after 0.3 s.</summary>
    public const float GatherSeconds = 0.2f;

    /// <summary>Farthest right a loot room's chests stand, so the last one stays inside the room.</summary>
    public const float LastChestX = 90f;

    /// <summary>The place of the object at <paramref name="objectIndex"/>: the queue runs left to right.</summary>
    public Vector2 GetPositionInRoom(int objectIndex) => GetPositionInRoom(objectIndex, CurrentObjectList.Count);

    /// <summary>
    /// The place of object <paramref name="objectIndex"/> of <paramref name="objectCount"/>. Loot rooms
    /// space their chests 50 apart from x −10; a room of more chests than fit that way closes them up
    /// so the last still stands at <see cref="LastChestX"/>, inside the walls.
    /// </summary>
    public Vector2 GetPositionInRoom(int objectIndex, int objectCount)
    {
        var loot = GameDataManager.Instance?.GetCurrentLevelType() == LevelTargetType.LootLevel;
        if (!loot)
            return new Vector2((30f * objectIndex) + 66f, -25f);
        var spacing = 50f;
        if (objectCount > 1 && ((50f * (objectCount - 1)) - 10f) > LastChestX)
            spacing = (LastChestX + 10f) / (objectCount - 1);
        return new Vector2((spacing * objectIndex) - 10f, -25f);
    }

    // ---- drag ----

    private bool Accepts => CanDragPlayerInTo && CurrentObjectList.Count > 0 && !Node.IsDestroyed;

    /// <summary>Strict test of a world point against the room's drop area.</summary>
    public bool IsInside(Vector3 worldPoint)
    {
        var room = TowerLayout.WorldOf(Node);
        return MathF.Abs(room.X - worldPoint.X) < RoomWidth && MathF.Abs(room.Y - worldPoint.Y) < RoomHeight;
    }

    public void OnStartDraggingPlayer()
    {
        if (!Accepts)
            return;
        ShowHighlights(true, false);
    }

    public void OnDraggingPlayer(Vector3 playerGlobalPos)
    {
        if (!Accepts)
            return;
        var inside = IsInside(playerGlobalPos);
        ShowHighlights(!inside, inside);
    }

    public void OnStopDraggingPlayer(Vector3 playerGlobalPos, ObjectScript playerScript)
    {
        if (!Accepts)
            return;
        ShowHighlights(false, false);
        if (!IsInside(playerGlobalPos))
            return;
        CustomEventManager.Instance?.RaisePlayerDropIntoRoom(RoomIndex, TowerScript?.TowerIndex ?? 0);
        GatherQueue();
        DragPlayerIntoRoom(playerScript);
        PlayerInRoom = playerScript;
        playerScript.CollapseRoom();

        // The state is set before the interaction starts: one that ends at once (a target with no
        // animation queue) hands play back inside this call, and must not be shut out again after it.
        TowerLayout.SetState(GameState.OnCombat);
        if (GameDataManager.Instance?.GetCurrentLevelType() == LevelTargetType.LootLevel)
            LootChest();
        else
            PlayCombat();
    }

    private void ShowHighlights(bool available, bool trigger)
    {
        Highlight_Available?.SetActive(available);
        Highlight_Trigger?.SetActive(trigger);
    }

    /// <summary>Makes the hero a child of this room, left of the queue.</summary>
    public void DragPlayerIntoRoom(ObjectScript player)
    {
        player.Node.SetParent(Node);
        player.Node.SetAsLastSibling();
        player.Node.Position = new Vector2(66f - (60f * CurrentObjectInRoom), -25f);
        player.DropPlayerIntoRoom();
    }

    // ---- interactions ----

    /// <summary>Starts the interaction with the first object.</summary>
    public void PlayCombat()
    {
        if (CurrentObjectList.Count == 0 || PlayerInRoom == null)
            return;
        var first = CurrentObjectList[0];
        var data = first.ObjectData ?? new ObjectData { ObjectType = first.ObjectType, ObjectDmg = first.ObjectDamage };
        GameManager.Instance?.InteractObject(data.ObjectType, data.EnemyType, data.TargetType, data.EnemyTypeIndex);
        var hero = PlayerInRoom;
        var beside = first.PlaceInRoom - new Vector2(60f, 0f);
        switch (first.ObjectType)
        {
            case ObjectType.Target:
                hero.MoveToTarget(beside, data.TargetType, this, false);
                break;
            case ObjectType.Item:
                hero.PickupItem(beside, data.ItemType, this, data.ItemTypeIndex, data.ObjectDmg);
                break;
            case ObjectType.Enemy:
                StartFight(hero, first, data);
                break;
        }
    }

    private void StartFight(ObjectScript hero, ObjectScript enemy, ObjectData data)
    {
        var win = CombatRules.IsPlayerWin(hero.ObjectDamage, enemy.ObjectDamage);
        var after = CombatRules.PowerAfterFight(hero.ObjectDamage, enemy.ObjectDamage);
        // At the first drop into a room the enemy is still closing up to its queue place, where fights are placed.
        fight = new RoomFight(hero, enemy, data.EnemyType, data.EnemyTypeIndex, after, win, enemy.PlaceInRoom);
        if (CurrentObjectList.Count >= 2 && CurrentObjectList[1].ObjectType == ObjectType.Enemy)
        {
            CurrentObjectList[1].FadeOut(0.5f);
            fightCall ??= Fight;
            Engine.Scheduler.Post(0.5f, fightCall, Node);
        }
        else
        {
            Fight();
        }
    }

    /// <summary>The fight the room has set up, kept rather than captured in a closure per fight.</summary>
    private readonly record struct RoomFight(ObjectScript Hero, ObjectScript Enemy, EnemyType EnemyType, int EnemyIndex, int PowerAfter, bool Win, Vector2 EnemyAt);

    private RoomFight fight;
    private Action? fightCall;

    private void Fight() =>
        fight.Hero?.PlayCombatAnim_Attack(fight.EnemyType, fight.EnemyIndex, fight.PowerAfter, fight.Win, fight.EnemyAt, this, fight.Enemy);

    /// <summary>Loot levels: the hero opens every chest of the room at once.</summary>
    public void LootChest()
    {
        CanDragPlayerInTo = false;
        var gm = GameManager.Instance;
        gm?.LootRoom();
        PlayerInRoom?.LootChest(this, gm?.IsLastChestRoom() ?? false);
        for (var i = 0; i < CurrentObjectList.Count; i++)
            CurrentObjectList[i].PlayTargetAnimWithDelay((i + 1) * 0.15f, this);
    }

    public void PlayTargetAnim()
    {
        if (CurrentObjectList.Count > 0)
            CurrentObjectList[0].PlayTargetAnim(this);
    }

    public void PlayItemAnim()
    {
        if (CurrentObjectList.Count > 0)
            CurrentObjectList[0].PlayItemAnim();
    }

    /// <summary>
    /// A target leaves the room: <paramref name="target"/> (the first object when none is named) is
    /// taken off the queue if it is still on it, and goes back to the pool. Asking twice for the same
    /// target does nothing more.
    /// </summary>
    public void RemoveTargetItem(ObjectScript? target = null)
    {
        target ??= CurrentObjectList.Count > 0 ? CurrentObjectList[0] : null;
        if (target == null)
            return;
        if (CurrentObjectList.Remove(target))
        {
            CurrentObjectInRoom--;
            if (CurrentObjectInRoom <= 0 && TowerLayout.State == GameState.OnCombat)
                TowerLayout.SetState(GameState.Ready);
        }

        if (target.Node.ActiveSelf && ReferenceEquals(target.Node.Parent, Node))
        {
            CurrentObject = target;
            Engine.Pool.Despawn(target.Node);
        }
    }

    /// <summary>The item just used leaves; it stays first in the queue until the hero hands back.</summary>
    public void RemoveInteractItem()
    {
        if (CurrentObjectList.Count == 0)
            return;
        var first = CurrentObjectList[0];
        if (first.ObjectData is { ObjectType: ObjectType.Item, ItemType: ItemType.Multiply } data)
            TowerSounds.PlayMultiItemSound(data.ItemTypeIndex);
        CurrentObject = first;
        Engine.Pool.Despawn(first.Node);
    }

    /// <summary>Takes the first object off the queue without returning it to the pool.</summary>
    public void RemoveFirstObject()
    {
        if (CurrentObjectList.Count == 0)
            return;
        CurrentObjectList.RemoveAt(0);
        CurrentObjectInRoom--;
    }

    /// <summary>The hero handed back after an interaction; the first object is the one just consumed.</summary>
    public void OnPlayerMoveToOldRoom()
    {
        if (CurrentObjectList.Count == 0)
        {
            FinishRoom();
            return;
        }

        var consumed = CurrentObjectList[0];
        if (CurrentObjectInRoom < 2)
        {
            FinishRoom();
        }
        else if (CurrentObjectList.Count >= 2 && CurrentObjectList[1].ObjectType == ObjectType.Enemy)
        {
            if (consumed.ObjectType == ObjectType.Enemy)
                CurrentObjectList[1].AppearOnTheLeft();
            else
                CurrentObjectList[1].MoveToLeft();
        }
        else
        {
            TowerLayout.SetState(GameState.Ready);
        }

        CurrentObjectList.RemoveAt(0);
        CurrentObjectInRoom--;
    }

    public void SetPlayerTowerFlag() => TowerScript?.SetPlayerTowerFlag();

    /// <summary>The room is cleared: it refuses the hero and reports to its tower a moment later.</summary>
    public void FinishRoom()
    {
        CanDragPlayerInTo = false;
        Engine.Scheduler.Post(0.25f, finished ??= ReportFinished, Node);
    }

    private Action? finished;

    private void ReportFinished() => TowerScript?.FinishRoom(RoomIndex);

    private TowerScript? shrinkingIn;
    private Action? shrunk;

    /// <summary>What the room's shrinking calls when it ends, made with the room: the tower is kept for it.</summary>
    internal Action ShrunkCall(TowerScript tower)
    {
        shrinkingIn = tower;
        return shrunk ??= LeaveTower;
    }

    private void LeaveTower() => shrinkingIn?.RemoveShrunk(this);

    /// <summary>The hero has left: an empty room asks its tower to shrink it away.</summary>
    public void CollapseRoom()
    {
        if (CurrentObjectList.Count == 0)
            TowerScript?.CollapseTower(RoomIndex);
    }
}

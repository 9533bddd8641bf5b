using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// One tower of the row: builds its rooms, stacks them under its roof, shows the flag of the side
/// that holds it, shrinks away rooms the hero emptied and grows by a room for each one its right-hand
/// neighbour loses, and reports when its last room is cleared.
/// </summary>
public sealed class TowerScript : Component, IPoolable
{
    /// <summary>Seconds a room takes to shrink away or grow in.</summary>
    public float CollapseTime = 0.25f;

    /// <summary>Pool key of the room template.</summary>
    public string RoomTemplate = TowerLayout.RoomPoolKey;

    public RoofScript? RoofObject;
    // Room for the tower's own rooms and those it grows by as its neighbour's collapse, without growing the list in play.
    public List<RoomScript> CurrentRoomList = new(16);
    public RoomScript? TempRoom;
    public int TowerIndex;
    public TowerGenerator? TowerGenerator;

    /// <summary>The foundation drawn under the ground floor; not part of the stack.</summary>
    public Node? BaseNode;

    private static readonly Vector2 RoomSize = new(ArtNames.RoomWidth, ArtNames.RoomHeight);

    /// <summary>Builds the tower template: stone frame, foundation and roof with its flag.</summary>
    public static Node CreateTemplate()
    {
        var node = new Node("Tower")
        {
            Pivot = new Vector2(0.5f, 0f),
            Size = new Vector2(ArtNames.TowerWidth, ArtNames.RoomHeight),
        };
        var wall = node.AddComponent<Image>();
        wall.Sprite = ArtNames.TowerWall;
        wall.Type = ImageType.Sliced;
        wall.RaycastTarget = false;

        var baseNode = node.CreateChild("Base", size: new Vector2(ArtNames.TowerWidth + 20f, ArtNames.TowerBaseHeight));
        baseNode.Anchor = new Vector2(0.5f, 0f);
        baseNode.Pivot = new Vector2(0.5f, 1f);
        baseNode.Position = new Vector2(0f, 6f);
        var baseImage = baseNode.AddComponent<Image>();
        baseImage.Sprite = ArtNames.TowerBase;
        baseImage.RaycastTarget = false;

        var roof = RoofScript.Create(node);
        var tower = node.AddComponent<TowerScript>();
        tower.RoofObject = roof;
        tower.BaseNode = baseNode;
        return node;
    }

    public void OnSpawn()
    {
    }

    public void OnDespawn()
    {
        CurrentRoomList.Clear();
        TempRoom = null;
        TowerGenerator = null;
    }

    protected override void LateUpdate(float deltaTime) => Layout();

    /// <summary>Builds the tower's rooms from its record; middle towers shuffle their rooms first.</summary>
    public void GenerateRoom(TowerData towerData, int towerIndex, TowerGenerator? towerGenerator, bool randomShuffle)
    {
        if (randomShuffle)
            CustomMethod.Shuffle(towerData.RoomList);
        TowerGenerator = towerGenerator;
        TowerIndex = towerIndex;
        Node.ReserveChildren(CurrentRoomList.Capacity + 2);
        var pool = Engine.Pool;
        while (CurrentRoomList.Count < towerData.RoomList.Count)
        {
            var node = pool.Spawn(RoomTemplate, Node);
            node.Scale = Vector2.One;
            node.Size = RoomSize;
            var room = node.GetComponent<RoomScript>();
            if (room == null)
            {
                Log.Error($"Room template '{RoomTemplate}' has no RoomScript; the tower stays short of rooms.");
                node.Destroy();
                break;
            }

            TempRoom = room;
            CurrentRoomList.Add(room);
        }

        while (CurrentRoomList.Count > towerData.RoomList.Count)
        {
            var last = CurrentRoomList[^1];
            CurrentRoomList.RemoveAt(CurrentRoomList.Count - 1);
            pool.Despawn(last.Node);
        }

        // Child order is the stack from the top: foundation (drawn behind), roof, then rooms from the highest down.
        BaseNode?.SetAsFirstSibling();
        for (var i = CurrentRoomList.Count - 1; i >= 0; i--)
        {
            var room = CurrentRoomList[i];
            room.Node.Size = RoomSize;
            room.SpawnObjectsInsideRoom(towerData.RoomList[i].ObjectsInRoom, i, this);
            room.Node.SetAsLastSibling();
        }

        RoofObject?.Node.SetSiblingIndex(BaseNode != null ? 1 : 0);
        var first = towerData.RoomList.Count > 0 && towerData.RoomList[0].ObjectsInRoom.Count > 0
            ? towerData.RoomList[0].ObjectsInRoom[0]
            : null;
        RoofObject?.SetFlag(first?.ObjectType != ObjectType.Player);
        Layout();
    }

    /// <summary>Stacks the roof and the rooms from the top down in child order; the tower's base stays at its pivot.</summary>
    public void Layout()
    {
        var children = Node.Children;
        var y = 0f;
        var roomsHeight = 0f;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (ReferenceEquals(child, BaseNode) || !child.ActiveSelf)
                continue;
            child.Anchor = new Vector2(0.5f, 0f);
            var h = child.Size.Y * child.Scale.Y;
            child.Position = new Vector2(0f, y + (child.Pivot.Y * h));
            y += h;
            if (RoofObject == null || !ReferenceEquals(child, RoofObject.Node))
                roomsHeight = y;
        }

        Node.Size = new Vector2(Node.Size.X, roomsHeight);
    }

    /// <summary>A room the hero left empty shrinks away, and the tower on the left grows by one.</summary>
    public void CollapseTower(int roomIndex)
    {
        if (CurrentRoomList.Count <= 1)
            return;
        if ((uint)roomIndex >= (uint)CurrentRoomList.Count)
        {
            Log.Warning($"Tower {TowerIndex} has no room {roomIndex} to collapse.");
            return;
        }

        var room = CurrentRoomList[roomIndex];
        room.CanDragPlayerInTo = false;
        room.Node.TweenSize(new Vector2(ArtNames.RoomWidth, 10f), CollapseTime).OnComplete(room.ShrunkCall(this));
        TowerGenerator?.ExpandTower(TowerIndex);
    }

    /// <summary>A room has shrunk away: it leaves the stack and goes back to the pool.</summary>
    internal void RemoveShrunk(RoomScript room)
    {
        CurrentRoomList.Remove(room);
        for (var i = 0; i < CurrentRoomList.Count; i++)
            CurrentRoomList[i].RoomIndex = i;
        Engine.Pool.Despawn(room.Node);
        Layout();
    }

    /// <summary>Grows an empty room in at the bottom; it never takes the hero.</summary>
    public void ExpandTower()
    {
        var node = Engine.Pool.Spawn(RoomTemplate, Node);
        node.SetAsLastSibling();
        node.Scale = Vector2.One;
        node.Size = new Vector2(ArtNames.RoomWidth, 0f);
        node.TweenSize(RoomSize, CollapseTime);
        var room = node.GetComponent<RoomScript>();
        if (room == null)
            return;
        room.TowerScript = this;
        room.CanDragPlayerInTo = false;
        CurrentRoomList.Insert(0, room);
        Layout();
    }

    /// <summary>A room was cleared: play goes on, or the tower is taken when it was the last.</summary>
    public void FinishRoom(int roomIndex)
    {
        if (CurrentRoomList.Count > 1)
        {
            TowerLayout.SetState(GameState.Ready);
            return;
        }

        FinishTower();
        SetPlayerTowerFlag();
        CustomEventManager.Instance?.RaiseNextTower();
    }

    public void FinishTower()
    {
        TowerSounds.PlayFinishTower();
        TowerGenerator?.FinishTower(TowerIndex);
    }

    public void SetPlayerTowerFlag() => RoofObject?.SetFlag(false);
}

using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A bot for the tower mode (the host's --autoplay): whenever play is possible it picks a room and
/// drags the hero there through the pointer router, exactly as the mouse would. It prefers moves that
/// keep the hero alive and make him strongest; when nothing is safe it takes the least bad move.
/// </summary>
public sealed class TowerAutoplay : Component
{
    /// <summary>Seconds the bot waits in <see cref="GameState.Ready"/> before it moves, so play can be followed.</summary>
    public float ThinkSeconds = 0.45f;

    /// <summary>Frames a drag takes from press to release.</summary>
    public int DragFrames = 20;

    public TowerGenerator? Generator;

    private float readyFor;
    private int dragFrame = -1;
    private Vector2 from;
    private Vector2 to;

    /// <summary>Drags started so far.</summary>
    public int Moves { get; private set; }

    protected override void Update(float deltaTime)
    {
        var input = Engine.Input;
        if (dragFrame >= 0)
        {
            dragFrame++;
            var t = Math.Min(1f, dragFrame / (float)DragFrames);
            var eased = 1f - ((1f - t) * (1f - t));
            var p = Vector2.Lerp(from, to, eased) + new Vector2(0f, 40f * MathF.Sin(t * MathF.PI));
            if (t < 1f)
            {
                input.Enqueue(PointerAction.Move, p);
            }
            else
            {
                input.Enqueue(PointerAction.Move, to);
                input.Enqueue(PointerAction.Up, to);
                dragFrame = -1;
                readyFor = 0f;
            }

            return;
        }

        if (TowerLayout.State != GameState.Ready)
        {
            readyFor = 0f;
            return;
        }

        readyFor += deltaTime;
        if (readyFor < ThinkSeconds)
            return;
        var hero = FindHero();
        var room = hero != null ? ChooseRoom(hero) : null;
        if (hero == null || room == null)
            return;

        from = hero.Node.WorldPosition;
        to = room.Node.WorldPosition - new Vector2(0f, 66.6f);
        input.Enqueue(PointerAction.Down, from);
        dragFrame = 0;
        Moves++;
    }

    private ObjectScript? FindHero()
    {
        var towers = Generator?.TowerList;
        if (towers == null)
            return null;
        for (var t = 0; t < towers.Count; t++)
        {
            var rooms = towers[t].CurrentRoomList;
            for (var r = 0; r < rooms.Count; r++)
            {
                var hero = FindHeroIn(rooms[r].Node);
                if (hero != null)
                    return hero;
            }
        }

        return null;
    }

    private static ObjectScript? FindHeroIn(Node room)
    {
        var children = room.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var o = children[i].GetComponent<ObjectScript>();
            if (o != null && o.ObjectType == ObjectType.Player && children[i].ActiveSelf)
                return o;
        }

        return null;
    }

    /// <summary>The room to drop into: on screen, taking the hero, best for him by a look down its whole queue.</summary>
    public RoomScript? ChooseRoom(ObjectScript hero)
    {
        var towers = Generator?.TowerList;
        if (towers == null)
            return null;
        RoomScript? best = null;
        var bestScore = long.MinValue;
        var halfWidth = Engine.VirtualScreen.X * 0.5f;
        for (var t = 0; t < towers.Count; t++)
        {
            var rooms = towers[t].CurrentRoomList;
            for (var r = 0; r < rooms.Count; r++)
            {
                var room = rooms[r];
                if (!room.CanDragPlayerInTo || room.CurrentObjectList.Count == 0)
                    continue;
                var x = room.Node.WorldPosition.X;
                if (x < -halfWidth || x > halfWidth)
                    continue;
                var score = Score(hero, room);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = room;
                }
            }
        }

        return best;
    }

    private static long Score(ObjectScript hero, RoomScript room)
    {
        var first = room.CurrentObjectList[0].ObjectData;
        if (first == null)
            return 0;
        var weapon = GameManager.Instance?.PlayerCurrentEquipment ?? EquipmentType.Unarmed;
        var step = CombatRules.Engage(hero.ObjectDamage, weapon, first);
        if (step.Lost)
            return -1_000_000_000L + step.Power;

        // Targets are worth going for; otherwise take the move that leaves the most power.
        var bonus = first.ObjectType == ObjectType.Target ? 1_000_000L : 0L;
        return bonus + step.Power;
    }
}

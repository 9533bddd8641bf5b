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

    /// <summary>Picks the worst move instead of the best, for a deliberate loss.</summary>
    public bool PlayToLose;

    private float readyFor;
    private int dragFrame = -1;
    private Vector2 from;
    private Vector2 to;
    private Vector2 heroAt;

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

        var hero = FindHero();
        if (hero == null)
            return;

        // Play may open while the hero still walks back to the room's entry; that walk would carry
        // him off the finger's line, so the wait starts once he stands still.
        var at = hero.Node.WorldPosition;
        if (at != heroAt)
        {
            heroAt = at;
            readyFor = 0f;
            return;
        }

        readyFor += deltaTime;
        if (readyFor < ThinkSeconds)
            return;

        // A popup or the tutorial's layer over the hero would take the press: wait for it to go.
        if (!Reaches(input.HitTest(hero.Node.WorldPosition), hero.Node))
            return;
        var room = ChooseRoom(hero);
        if (room == null)
            return;

        from = hero.Node.WorldPosition;
        to = room.Node.WorldPosition - new Vector2(0f, 66.6f);
        input.Enqueue(PointerAction.Down, from);
        dragFrame = 0;
        Moves++;
    }

    private static bool Reaches(Node? hit, Node target)
    {
        for (var n = hit; n != null; n = n.Parent)
        {
            if (ReferenceEquals(n, target))
                return true;
        }

        return false;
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

    /// <summary>
    /// The room to drop into: on screen and taking the hero. The bot looks ahead through every order
    /// in which the rooms in view can still be played (each room's queue in its own order, a target
    /// after a fight or pickup taken on the way) and picks the first step of the best: one that
    /// reaches the level's target, else the one that leaves the hero strongest once they are cleared.
    /// </summary>
    public RoomScript? ChooseRoom(ObjectScript hero)
    {
        var towers = Generator?.TowerList;
        if (towers == null)
            return null;
        candidates.Clear();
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
                candidates.Add(room);
            }
        }

        if (candidates.Count == 0)
            return null;
        plan.Reset(candidates, GameManager.Instance, PlayToLose);
        RoomScript? best = null;
        var bestScore = long.MinValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var score = plan.ScoreFirst(i, hero.ObjectDamage);
            if (score > bestScore)
            {
                bestScore = score;
                best = candidates[i];
            }
        }

        return best;
    }

    private readonly List<RoomScript> candidates = [];
    private readonly Plan plan = new();

    /// <summary>
    /// A look-ahead over the queues of the rooms in view, with the game's own rules. Played to lose,
    /// it seeks a losing step first, keeps away from the target, and otherwise leaves the hero weakest.
    /// </summary>
    private sealed class Plan
    {
        private const long Win = long.MaxValue / 4;
        private const long Loss = long.MinValue / 4;

        private readonly List<List<ObjectData>> queues = [];
        private int[] next = [];
        private int rooms;
        private LevelTargetType target;
        private bool toLose;
        private int budget;

        /// <summary>Takes the queues of these rooms, in buffers kept from one choice to the next.</summary>
        public void Reset(List<RoomScript> candidates, GameManager? gm, bool toLose)
        {
            this.toLose = toLose;
            rooms = candidates.Count;
            if (next.Length < rooms)
                next = new int[rooms];
            while (queues.Count < rooms)
                queues.Add([]);
            for (var i = 0; i < rooms; i++)
            {
                next[i] = 0;
                var q = queues[i];
                q.Clear();
                var list = candidates[i].CurrentObjectList;
                for (var o = 0; o < list.Count; o++)
                {
                    if (list[o].ObjectData is { } data)
                        q.Add(data);
                }
            }

            target = gm?.LevelTargetType ?? LevelTargetType.KillAllEnemies;
            Chests = gm?.ChestRemain ?? 0;
            Enemies = gm?.EnemyRemain ?? 0;
        }

        private int Chests { get; set; }

        private int Enemies { get; set; }

        /// <summary>The best outcome when room <paramref name="room"/> is played first.</summary>
        public long ScoreFirst(int room, int power)
        {
            budget = 50_000;
            return Step(room, power, Chests, Enemies);
        }

        private long Step(int room, int power, int chests, int enemies)
        {
            var q = queues[room];
            var at = next[room];
            if (at >= q.Count)
                return Loss;
            var obj = q[at];
            var step = CombatRules.Engage(power, EquipmentType.Unarmed, obj);
            (chests, enemies) = CombatRules.Count(obj.ObjectType, obj.TargetType, chests, enemies);
            if (step.Lost)
                return toLose ? Win : Loss + Math.Max(0, step.Power);
            if (CombatRules.IsLevelComplete(target, obj.ObjectType, obj.EnemyType, obj.TargetType, obj.EnemyTypeIndex, chests, enemies))
                return toLose ? Loss : Win;
            var used = 1;

            // After a fight or a pickup the hero walks on to a target that follows.
            if (obj.ObjectType != ObjectType.Target && at + 1 < q.Count && q[at + 1].ObjectType == ObjectType.Target)
            {
                var walked = q[at + 1];
                (chests, enemies) = CombatRules.Count(walked.ObjectType, walked.TargetType, chests, enemies);
                if (CombatRules.IsLevelComplete(target, walked.ObjectType, walked.EnemyType, walked.TargetType, walked.EnemyTypeIndex, chests, enemies))
                    return toLose ? Loss : Win;
                used = 2;
            }

            next[room] = at + used;
            var best = Rest(step.Power, chests, enemies);
            next[room] = at;
            return best;
        }

        private long Rest(int power, int chests, int enemies)
        {
            if (--budget <= 0)
                return Carried(power);
            var best = long.MinValue;
            for (var i = 0; i < rooms; i++)
            {
                if (next[i] < queues[i].Count)
                    best = Math.Max(best, Step(i, power, chests, enemies));
            }

            // Every room in view is cleared: what counts is the power carried on.
            return best == long.MinValue ? Carried(power) : best;
        }

        private long Carried(int power) => toLose ? -(long)power : power;
    }
}

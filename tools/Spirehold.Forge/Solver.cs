using System.Numerics;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>One drop of the hero: the room it lands in, by tower and by the room's index in the file.</summary>
internal readonly record struct Drop(int Tower, int Room);

/// <summary>What an exhaustive search of a level found.</summary>
internal sealed class SolveResult
{
    /// <summary>Complete plays: every order of drops until a win, a loss or no room is left.</summary>
    public BigInteger Paths;
    public BigInteger WinningPaths;

    /// <summary>Plays that end in a lost fight or an item that leaves no power.</summary>
    public BigInteger LosingPaths;

    /// <summary>The chance that a player who drops into a random room every time wins.</summary>
    public double RandomWinChance;

    /// <summary>
    /// On the most comfortable winning line, the closest fight: hero's power minus enemy's. Null when
    /// no line wins, <see cref="long.MaxValue"/> when the winning lines hold no fight at all.
    /// </summary>
    public long? BestMargin;

    /// <summary>The most comfortable winning line, drop by drop; empty when none wins.</summary>
    public List<Drop> BestLine = [];

    /// <summary>Distinct positions the search visited.</summary>
    public int States;

    public bool Winnable => WinningPaths > 0;

    /// <summary>Difficulty in bits: how many fair coin flips a random player must win in a row.</summary>
    public double DifficultyBits => RandomWinChance <= 0 ? double.PositiveInfinity : RandomWinChance >= 1 ? 0 : -Math.Log2(RandomWinChance);
}

/// <summary>The level is too big for an exhaustive search.</summary>
internal sealed class SearchTooLargeException(string message) : Exception(message);

/// <summary>
/// Plays every order of drops through a level, with the game's own rules, and counts what happens.
/// The hero faces two towers at a time; a tower is left behind once every room of it is cleared,
/// and taking the last tower ends the level in a win even when its target was never reached.
/// Rooms of a tower are a set for the player, so the shuffle of the middle towers changes nothing.
/// </summary>
internal sealed class Solver
{
    public const int DefaultMaxStates = 3_000_000;

    /// <summary>The search recurses once per drop; this keeps its depth far from the stack's end.</summary>
    public const int MaxObjects = 4096;
    private const int BitsPerRoom = 4;

    private readonly LevelData level;
    private readonly ObjectData[][] rooms;
    private readonly int[] towerOf;
    private readonly int[] indexInTower;
    private readonly int[][] roomsOfTower;
    private readonly int[] keySlot;
    private readonly int[] progress;
    private readonly bool loot;
    private readonly int towerCount;
    private readonly int maxStates;
    private readonly Dictionary<Key, Node> memo = [];
    private readonly int startPower;
    private readonly int startChests;
    private readonly int startEnemies;

    private readonly record struct Key(ulong Progress, int Power, int View, int LootRooms);

    private struct Node
    {
        public BigInteger Paths;
        public BigInteger Wins;
        public BigInteger Losses;
        public double Chance;
        public long Margin;
        public int BestMove;
    }

    private const long NoWin = long.MinValue;

    public Solver(LevelData level, bool doublePowerAtStart = false, int maxStates = DefaultMaxStates)
    {
        this.level = level;
        this.maxStates = maxStates;
        towerCount = level.TowerList.Count;
        loot = level.LevelTarget == LevelTargetType.LootLevel;
        var roomList = new List<ObjectData[]>();
        var towerList = new List<int>();
        var indexList = new List<int>();
        roomsOfTower = new int[towerCount][];
        var hero = 0;
        for (var t = 0; t < towerCount; t++)
        {
            var ids = new List<int>();
            var rs = level.TowerList[t].RoomList;
            for (var r = 0; r < rs.Count; r++)
            {
                var objs = rs[r].ObjectsInRoom;
                if (objs.Count > 0 && objs[0].ObjectType == ObjectType.Player)
                {
                    hero = objs[0].ObjectDmg;
                    continue;
                }

                ids.Add(roomList.Count);
                roomList.Add([.. objs]);
                towerList.Add(t);
                indexList.Add(r);
            }

            roomsOfTower[t] = [.. ids];
        }

        rooms = [.. roomList];
        towerOf = [.. towerList];
        indexInTower = [.. indexList];
        progress = new int[rooms.Length];
        keySlot = new int[rooms.Length];
        Array.Fill(keySlot, -1);

        // Rooms of tower 0 are always part of the position; those of the tower being fought share
        // the slots after them (only one tower is fought at a time).
        var slot = 0;
        foreach (var r in roomsOfTower.Length > 0 ? roomsOfTower[0] : [])
            keySlot[r] = slot++;
        var fixedSlots = slot;
        var widest = 0;
        for (var t = 1; t < towerCount; t++)
        {
            var s = fixedSlots;
            foreach (var r in roomsOfTower[t])
                keySlot[r] = s++;
            widest = Math.Max(widest, s);
        }

        if (Math.Max(widest, fixedSlots) * BitsPerRoom > 64)
            throw new SearchTooLargeException("more rooms in play at once than the search can follow (16 at most)");
        if (rooms.Sum(r => r.Length) > MaxObjects)
            throw new SearchTooLargeException($"more than {MaxObjects} objects in the level");
        foreach (var objs in rooms)
        {
            if (objs.Length >= 1 << BitsPerRoom)
                throw new SearchTooLargeException($"a room holds {objs.Length} objects; the search follows at most {(1 << BitsPerRoom) - 1}");
        }

        startPower = doublePowerAtStart ? CombatRules.DoublePower(hero) : hero;
        (startEnemies, startChests) = LevelReader.Count(level);
    }

    /// <summary>The hero's power when play begins.</summary>
    public int StartPower => startPower;

    public static SolveResult Solve(LevelData level, bool doublePowerAtStart = false, int maxStates = DefaultMaxStates) =>
        new Solver(level, doublePowerAtStart, maxStates).Run();

    public SolveResult Run()
    {
        memo.Clear();
        Array.Fill(progress, 0);
        var root = Search(startPower, 0, startChests, startEnemies, 0, 0);
        var result = new SolveResult
        {
            Paths = root.Paths,
            WinningPaths = root.Wins,
            LosingPaths = root.Losses,
            RandomWinChance = root.Chance,
            BestMargin = root.Margin == NoWin ? null : root.Margin,
            States = memo.Count,
        };
        if (root.Margin != NoWin)
            result.BestLine = ReplayBestLine();
        return result;
    }

    /// <summary>
    /// Plays the level the way a hasty player would: a target or a free gain when there is one, else
    /// the weakest enemy that can be beaten, else the mildest trap that can be survived.
    /// </summary>
    public bool GreedyWins()
    {
        Array.Fill(progress, 0);
        int power = startPower, view = 0, chests = startChests, enemies = startEnemies, lootRooms = 0, lootTowers = 0;
        while (true)
        {
            var best = -1;
            var bestScore = (Category: -1, Value: 0L);
            for (var t = view; t <= view + 1 && t < towerCount; t++)
            {
                foreach (var r in roomsOfTower[t])
                {
                    if (!Droppable(r))
                        continue;
                    var score = loot ? (6, 0L) : Appeal(rooms[r][progress[r]], power);
                    if (score.Item1 > bestScore.Category || (score.Item1 == bestScore.Category && score.Item2 > bestScore.Value))
                    {
                        bestScore = score;
                        best = r;
                    }
                }
            }

            if (best < 0)
                return false;
            var outcome = Play(best, ref power, ref view, ref chests, ref enemies, ref lootRooms, ref lootTowers, out _);
            if (outcome != Outcome.Continue)
                return outcome == Outcome.Won;
        }
    }

    private static (int, long) Appeal(ObjectData o, int power)
    {
        switch (o.ObjectType)
        {
            case ObjectType.Target:
                return (6, 0);
            case ObjectType.Enemy:
                return CombatRules.IsPlayerWin(power, o.ObjectDmg) ? (4, -(long)o.ObjectDmg) : (0, -(long)o.ObjectDmg);
            case ObjectType.Item:
                var after = (long)CombatRules.ApplyItem(o.ItemType, power, o.ObjectDmg);
                if (after > power)
                    return (5, after - power);
                return CombatRules.SurvivesItem((int)after) ? (3, after - power) : (0, after - power);
            default:
                return (0, 0);
        }
    }

    /// <summary>After <see cref="Run"/>: one order of play that ends in a loss, the quickest found first; empty when none does.</summary>
    public List<Drop> LosingLine()
    {
        var line = new List<Drop>();
        Array.Fill(progress, 0);
        int power = startPower, view = 0, chests = startChests, enemies = startEnemies, lootRooms = 0, lootTowers = 0;
        if (!memo.TryGetValue(MakeKey(power, view, lootRooms), out var root) || root.Losses.IsZero)
            return line;
        while (true)
        {
            int next = -1, nextPower = 0, nextView = 0, nextChests = 0, nextEnemies = 0, nextLootRooms = 0, nextLootTowers = 0;
            int[]? nextProgress = null;
            for (var t = view; t <= view + 1 && t < towerCount && next < 0; t++)
            {
                foreach (var r in roomsOfTower[t])
                {
                    if (!Droppable(r))
                        continue;
                    var saved = (int[])progress.Clone();
                    int p = power, v = view, c = chests, e = enemies, lr = lootRooms, lt = lootTowers;
                    var outcome = Play(r, ref p, ref v, ref c, ref e, ref lr, ref lt, out _);
                    if (outcome == Outcome.Lost)
                    {
                        line.Add(new Drop(towerOf[r], indexInTower[r]));
                        return line;
                    }

                    if (outcome == Outcome.Continue && next < 0 && memo.TryGetValue(MakeKey(p, v, lr), out var child) && !child.Losses.IsZero)
                    {
                        (next, nextPower, nextView, nextChests, nextEnemies, nextLootRooms, nextLootTowers) = (r, p, v, c, e, lr, lt);
                        nextProgress = (int[])progress.Clone();
                    }

                    Array.Copy(saved, progress, progress.Length);
                }
            }

            if (next < 0 || nextProgress == null)
                return [];
            line.Add(new Drop(towerOf[next], indexInTower[next]));
            Array.Copy(nextProgress, progress, progress.Length);
            (power, view, chests, enemies, lootRooms, lootTowers) = (nextPower, nextView, nextChests, nextEnemies, nextLootRooms, nextLootTowers);
        }
    }

    /// <summary>Follows the recorded best moves from the start.</summary>
    private List<Drop> ReplayBestLine()
    {
        var line = new List<Drop>();
        Array.Fill(progress, 0);
        int power = startPower, view = 0, chests = startChests, enemies = startEnemies, lootRooms = 0, lootTowers = 0;
        while (memo.TryGetValue(MakeKey(power, view, lootRooms), out var node) && node.BestMove >= 0)
        {
            var r = node.BestMove;
            line.Add(new Drop(towerOf[r], indexInTower[r]));
            var step = Play(r, ref power, ref view, ref chests, ref enemies, ref lootRooms, ref lootTowers, out _);
            if (step != Outcome.Continue)
                break;
        }

        return line;
    }

    private enum Outcome
    {
        Continue,
        Won,
        Lost,
    }

    private ulong ProgressKey(int view)
    {
        ulong key = 0;
        if (towerCount > 0)
        {
            foreach (var r in roomsOfTower[0])
                key |= (ulong)progress[r] << (keySlot[r] * BitsPerRoom);
        }

        var fought = view + 1;
        if (fought < towerCount && fought != 0)
        {
            foreach (var r in roomsOfTower[fought])
                key |= (ulong)progress[r] << (keySlot[r] * BitsPerRoom);
        }

        return key;
    }

    private Key MakeKey(int power, int view, int lootRooms) => new(ProgressKey(view), power, view, lootRooms);

    private bool Droppable(int r) => loot ? progress[r] == 0 : progress[r] < rooms[r].Length;

    private Node Search(int power, int view, int chests, int enemies, int lootRooms, int lootTowers)
    {
        var key = MakeKey(power, view, lootRooms);
        if (memo.TryGetValue(key, out var known))
            return known;
        if (memo.Count >= maxStates)
            throw new SearchTooLargeException($"more than {maxStates:N0} positions to search");

        var node = new Node { Margin = NoWin, BestMove = -1 };
        var moves = 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var t = pass == 0 ? view : view + 1;
            if (t >= towerCount)
                continue;
            foreach (var r in roomsOfTower[t])
            {
                if (!Droppable(r))
                    continue;
                moves++;
                var saved = progress[r];
                int p = power, v = view, c = chests, e = enemies, lr = lootRooms, lt = lootTowers;
                var outcome = Play(r, ref p, ref v, ref c, ref e, ref lr, ref lt, out var margin);
                Node child;
                if (outcome == Outcome.Continue)
                {
                    child = Search(p, v, c, e, lr, lt);
                }
                else
                {
                    child = new Node
                    {
                        Paths = BigInteger.One,
                        Wins = outcome == Outcome.Won ? BigInteger.One : BigInteger.Zero,
                        Losses = outcome == Outcome.Lost ? BigInteger.One : BigInteger.Zero,
                        Chance = outcome == Outcome.Won ? 1 : 0,
                        Margin = outcome == Outcome.Won ? long.MaxValue : NoWin,
                    };
                }

                progress[r] = saved;
                node.Paths += child.Paths;
                node.Wins += child.Wins;
                node.Losses += child.Losses;
                node.Chance += child.Chance;
                if (child.Margin != NoWin)
                {
                    var line = Math.Min(margin, child.Margin);
                    if (line > node.Margin)
                    {
                        node.Margin = line;
                        node.BestMove = r;
                    }
                }
            }
        }

        if (moves == 0)
        {
            // No room left to drop into and the target was never reached: a dead end.
            node.Paths = BigInteger.One;
        }
        else
        {
            node.Chance /= moves;
        }

        memo[key] = node;
        return node;
    }

    /// <summary>Plays one drop into room <paramref name="r"/> and whatever follows it without a new drop.</summary>
    private Outcome Play(int r, ref int power, ref int view, ref int chests, ref int enemies, ref int lootRooms, ref int lootTowers, out long margin)
    {
        margin = long.MaxValue;
        var objs = rooms[r];
        var tower = towerOf[r];
        if (loot)
        {
            progress[r] = objs.Length == 0 ? 1 : objs.Length;
            lootRooms = CombatRules.NextLootRoomCount(lootRooms);
            if (lootRooms == 4)
            {
                lootTowers++;
                if (CombatRules.IsWinLootLevel(lootTowers, towerCount))
                    return Outcome.Won;
                view = Math.Min(view + 1, towerCount - 1);
            }

            return Outcome.Continue;
        }

        var idx = progress[r];
        var o = objs[idx];
        var complete = Touch(o, ref chests, ref enemies);
        if (o.ObjectType == ObjectType.Enemy)
            margin = (long)power - o.ObjectDmg;
        var step = CombatRules.Engage(power, EquipmentType.Unarmed, o);
        power = step.Power;
        if (step.Lost)
            return Outcome.Lost;
        idx++;

        // After a won fight or a pickup the hero walks on to a target that follows, without a drop.
        if (o.ObjectType != ObjectType.Target && idx < objs.Length && objs[idx].ObjectType == ObjectType.Target)
        {
            complete |= Touch(objs[idx], ref chests, ref enemies);
            idx++;
        }

        if (complete)
            return Outcome.Won;
        progress[r] = idx;

        if (tower == view + 1 && TowerCleared(tower))
        {
            // The game counts a level whose last tower is taken without its target as won, rather
            // than leave the hero standing with nothing to play.
            if (tower == towerCount - 1)
                return Outcome.Won;
            view = tower;
        }

        return Outcome.Continue;
    }

    private bool Touch(ObjectData o, ref int chests, ref int enemies)
    {
        (chests, enemies) = CombatRules.Count(o.ObjectType, o.TargetType, chests, enemies);
        return CombatRules.IsLevelComplete(level.LevelTarget, o.ObjectType, o.EnemyType, o.TargetType, o.EnemyTypeIndex, chests, enemies);
    }

    private bool TowerCleared(int tower)
    {
        foreach (var r in roomsOfTower[tower])
        {
            if (progress[r] < rooms[r].Length)
                return false;
        }

        return true;
    }
}

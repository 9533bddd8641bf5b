/*
 * Turns a seed and a range of level numbers into finished level texts, without writing to disk.
 * Plan runs PlanOne for each number in parallel; PlanOne reads an existing file, decides whether
 * it may be replaced, and gets a level from Build. Build makes many random candidates, has the
 * solver search them, scores the results against the aim and dresses the winner. All randomness of
 * one level flows through the single Random made in Build, so the number and order of draws are
 * part of the output: one extra draw anywhere shifts everything drawn after it.
 */
using System.Globalization;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>One line of a generate run: what happened to one file.</summary>
internal sealed record PlanItem(string File, LevelTargetType Type, string Action, string? Text, int Towers, double Bits, double Aim, bool Failed = false);

/// <summary>A generated level with what its search found.</summary>
internal sealed record GeneratedLevel(LevelData Level, SolveResult Result, double Aim);

/// <summary>
/// Authors tower levels. Each candidate is built along a planned winning order (so it can be won),
/// then searched; the candidate whose difficulty is nearest the curve's aim for its level is kept.
/// The same seed always gives the same levels.
/// </summary>
internal static class Generator
{
    public const int DefaultSeed = 20261223;

    /// <summary>Bumped whenever a change to the generator changes what a seed produces.</summary>
    public const int Version = 1;

    /// <summary>
    /// Every candidate is built and searched, with no early stop at a good score, so run time grows
    /// in step with this number.
    /// </summary>
    public const int Candidates = 300;

    /// <summary>Powers are kept readable; no planned power goes past this.</summary>
    public const int PowerCeiling = 2_000_000;

    private const LevelTargetType MiniGame = LevelTargetType.MiniGame;

    /// <summary>
    /// Accepts "5" as 5 to 5 and "3-7" or "3 - 7" as 3 to 7. Signs, empty ends and a third part
    /// fail, because NumberStyles.None takes digits only. The out values mean something only when
    /// the result is true.
    /// </summary>
    public static bool TryParseRange(string text, out int first, out int last)
    {
        first = last = 0;
        var parts = text.Split('-', 2, StringSplitOptions.TrimEntries);
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first))
            return false;
        last = first;
        if (parts.Length == 2 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last))
            return false;
        return first >= 1 && last >= first;
    }

    /// <summary>What a run would do for levels <paramref name="first"/> to <paramref name="last"/>; files are not touched.</summary>
    public static List<PlanItem> Plan(string outDir, int seed, int first, int last, bool force, Action? levelDone = null)
    {
        // Each parallel pass writes only its own slot, so no lock is needed and the result is in
        // level order whichever level finishes first.
        var items = new PlanItem[last - first + 1];
        Parallel.For(first, last + 1, n =>
        {
            items[n - first] = PlanOne(outDir, seed, n, force);
            // Runs on the worker threads, possibly several at once and out of level order, so the
            // callback must cope with that.
            levelDone?.Invoke();
        });
        return [.. items];
    }

    private static PlanItem PlanOne(string outDir, int seed, int n, bool force)
    {
        var file = LevelFiles.FileName(n);
        var path = Path.Combine(outDir, file);
        var type = LevelRules.ScheduledType(n);
        string? existing = null;
        if (File.Exists(path))
        {
            existing = File.ReadAllText(path);
            // Without force, a file lacking a usable generator note is left alone before any
            // search is spent on it. ReadProvenance also gives null for broken JSON, so such a
            // file is kept too.
            if (!force && LevelFiles.ReadProvenance(existing) == null)
                return new PlanItem(file, type, "kept (made or tuned by hand)", null, 0, double.NaN, double.NaN);
        }

        GeneratedLevel generated;
        try
        {
            generated = Build(n, seed);
        }
        catch (InvalidOperationException ex)
        {
            // Build throws this when no candidate was good enough. Turning it into a failed item
            // lets the other levels of the run go on.
            return new PlanItem(file, type, ex.Message, null, 0, double.NaN, double.NaN, Failed: true);
        }

        var text = LevelFiles.Write(generated.Level, new Provenance(seed, Version));
        // The comparison is on the exact text, so a new seed or Version alone makes a file
        // "rewritten", since both are written into it. Unchanged files carry no text, which tells
        // the caller there is nothing to write.
        var action = existing == null ? "new" : existing == text ? "unchanged" : "rewritten";
        // Loot and mini-game levels are not placed on the difficulty curve, so their figure is
        // left as NaN rather than shown as a measurement.
        var bits = type is MiniGame or LevelTargetType.LootLevel ? double.NaN : generated.Result.DifficultyBits;
        return new PlanItem(file, type, action, action == "unchanged" ? null : text, generated.Level.TowerList.Count, bits, generated.Aim);
    }

    /// <summary>The difficulty in bits the curve asks of level <paramref name="n"/>.</summary>
    public static double Aim(int n)
    {
        var type = LevelRules.ScheduledType(n);
        if (type is LevelTargetType.LootLevel or MiniGame)
            return 0;
        var x = Progress(n);
        // Before the adjustments below, the curve runs from 0.9 at level 1 through about 4.1 at
        // level 40 to 7.0 at level 80, and stays there.
        var aim = 0.9 + (6.1 * Math.Pow(x, 0.9));
        aim += type switch
        {
            LevelTargetType.Challenge => 1.0,
            LevelTargetType.KillAllEnemies => 0.2,
            LevelTargetType.FindTreasure => -0.2,
            _ => 0,
        };
        // A breather at the start of each group of ten and right after its reward level.
        var inGroup = ((n - 1) % 10) + 1;
        if (inGroup == 1)
            aim -= 0.4;
        // Both reductions can apply to the same level, 0.7 in all. The n > 1 test matters because
        // ScheduledType(0) would wrap round to the last entry of the schedule.
        if (n > 1 && LevelRules.ScheduledType(n - 1) == LevelTargetType.LootLevel)
            aim -= 0.3;
        return Math.Max(0.5, aim);
    }

    /// <summary>Coins for winning level <paramref name="n"/>.</summary>
    public static int Reward(int n)
    {
        var baseReward = 40 + (10 * n) + (0.05 * n * n);
        var factor = LevelRules.ScheduledType(n) switch
        {
            LevelTargetType.Challenge => 2.5,
            LevelTargetType.LootLevel => 1.5,
            _ => 1.0,
        };
        // Rounds to a multiple of 5. Level 10 has a base of 40 + 100 + 5 = 145; as a challenge
        // that is 362.5, which becomes 72.5 fives, and Math.Round takes the half to the even 72,
        // giving 360.
        return (int)(Math.Round(baseReward * factor / 5) * 5);
    }

    /// <summary>
    /// Position on the difficulty ramp: 0 at level 1, 1 at level 80 and beyond. The chances, sizes
    /// and ratios that use it therefore stop growing at level 80.
    /// </summary>
    private static double Progress(int n) => Math.Clamp((n - 1) / 79.0, 0, 1);

    public static GeneratedLevel Build(int n, int seed)
    {
        // Seeding from both numbers gives each level its own stream, so a level comes out the same
        // whether built alone or within a range, and threads share no Random. The product may
        // exceed an int; unchecked lets it wrap instead of throwing.
        var rng = new Random(unchecked((seed * 7919) + (n * 104729)));
        var type = LevelRules.ScheduledType(n);
        if (type == LevelTargetType.LootLevel)
        {
            var lootLevel = BuildLoot(n, rng);
            return new GeneratedLevel(lootLevel, Solver.Solve(lootLevel), 0);
        }

        // Aim gives 0 for a mini-game, so the gentle fight built for it gets its own fixed target
        // here.
        var aim = type == MiniGame ? 1.0 : Aim(n);
        GeneratedLevel? best = null;
        var bestScore = double.MaxValue;
        for (var c = 0; c < Candidates; c++)
        {
            var candidate = BuildCandidate(n, type, rng);
            if (candidate == null)
                continue;

            SolveResult result;
            try
            {
                // The last level of the double power tutorial is not meant here: only the tutorial
                // level itself is searched with the double power on. A search that grows too large
                // drops the candidate, but its random draws stay used up.
                result = Solver.Solve(candidate, n == GameConfig.DoublePowerTutLevel, 400_000);
            }
            catch (SearchTooLargeException)
            {
                continue;
            }

            // A level that any order wins offers no choice, so at least one losing path is
            // required as well as a winning one.
            if (!result.Winnable || result.LosingPaths == 0)
                continue;
            var score = Math.Abs(result.DifficultyBits - aim);
            // Past the first levels, walking into the weakest enemy every time must not be enough.
            if (new Solver(candidate, n == GameConfig.DoublePowerTutLevel).GreedyWins())
                score += 1.5 * Math.Clamp((n - 10) / 30.0, 0, 1);
            if (n == GameConfig.DoublePowerTutLevel)
                score += DoublePowerPenalty(candidate, result);
            // The strict comparison keeps the earliest of equal candidates.
            if (score < bestScore)
            {
                bestScore = score;
                best = new GeneratedLevel(candidate, result, aim);
            }
        }

        if (best == null)
            throw new InvalidOperationException($"no winnable candidate with a losing order among {Candidates}");
        // Looks are drawn for the winner only, after the search, so Result still describes the
        // level as it was before dressing.
        Dress(best.Level, n, rng);
        // Mini-game files are built and searched as a gentle fight, then carry their own type.
        best.Level.LevelTarget = type;
        return best;
    }

    /// <summary>The free double power should turn a narrow line into a comfortable one.</summary>
    private static double DoublePowerPenalty(LevelData level, SolveResult with)
    {
        var without = Solver.Solve(level);
        if (!without.Winnable)
            return 2;
        // No penalty if random play wins at least three times as often with the double power, for
        // example 0.15 against 0.05. A level that cannot be won without it was already given the
        // larger penalty.
        return with.RandomWinChance >= 3 * without.RandomWinChance ? 0 : 1;
    }

    private static LevelData BuildLoot(int n, Random rng)
    {
        var level = NewLevel(n);
        // One loot tower below level 30, two from 30 and three from 60, besides the hero's own.
        // Each room gets 1 to 4 chests, as the upper bound of Next is exclusive.
        var towers = 1 + (n >= 30 ? 1 : 0) + (n >= 60 ? 1 : 0);
        for (var t = 0; t < towers; t++)
        {
            var tower = new TowerData();
            for (var r = 0; r < LevelRules.ChestRoomsPerLootTower; r++)
            {
                var room = new RoomData();
                var chests = rng.Next(1, 5);
                for (var i = 0; i < chests; i++)
                    room.ObjectsInRoom.Add(Chest(n, rng));
                tower.RoomList.Add(room);
            }

            level.TowerList.Add(tower);
        }

        return level;
    }

    /// <summary>
    /// Starts each level with tower 0 holding one room with the hero alone, which LevelRules.Check
    /// demands. Callers only append towers after it. The ticket price is worked out from the
    /// reward, so the reward must be set first.
    /// </summary>
    private static LevelData NewLevel(int n)
    {
        var type = LevelRules.ScheduledType(n);
        var level = new LevelData
        {
            LevelIndex = n,
            LevelReward = Reward(n),
            LevelTarget = type,
        };
        level.LevelTicketPrice = type == LevelTargetType.Challenge ? CombatRules.ChallengeFee(level.LevelReward) : 0;
        level.TowerList.Add(new TowerData { RoomList = [new RoomData { ObjectsInRoom = [new ObjectData { ObjectType = ObjectType.Player, ObjectDmg = StartPower(n) }] }] });
        return level;
    }

    /// <summary>
    /// Integer division makes steps of eight levels: 10 for levels 1 to 8, 15 for 9 to 16, 55 at
    /// level 80.
    /// </summary>
    private static int StartPower(int n) => 10 + (5 * ((n - 1) / 8));

    private static ObjectData Chest(int n, Random rng)
    {
        // Repeated values act as weights: below level 20 a chest holds 50 in two cases out of
        // three.
        int[] values = n < 20 ? [50, 50, 100] : n < 50 ? [50, 100, 100, 200] : [100, 200, 200, 500];
        return new ObjectData { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Treasure, ObjectDmg = values[rng.Next(values.Length)] };
    }

    private enum Slot
    {
        Enemy,
        Add,
        Sub,
        DoT,
        Multiply,
        Divide,
    }

    /// <summary>One candidate: its shape, then its numbers along a planned winning order.</summary>
    private static LevelData? BuildCandidate(int n, LevelTargetType type, Random rng)
    {
        // Draws the shape first, then walks it in the planned order while tracking the hero's
        // power, so each object's number is fitted to the power he has on reaching it. Null means
        // the draw was unusable and Build tries the next one. The final power must reach a
        // multiple of the start: 2 times at level 1 (20), 6 times at level 80 (330).
        var x = Progress(n);
        var level = NewLevel(n);
        var played = type == MiniGame ? LevelTargetType.KillAllEnemies : type;
        level.LevelTarget = played;

        // Counts the hero's tower too, so 2 means one tower to fight. From level 7 the result
        // grows from 3 to 6.
        int towers = n switch
        {
            <= 6 => 2,
            _ => Math.Clamp((int)Math.Floor(2 + (4.1 * Math.Pow(x, 0.8)) + (rng.NextDouble() * 0.7)), 3, 6),
        };
        if (type == MiniGame)
            towers = 2;

        // Shapes: rooms per enemy tower and objects per room.
        var shapes = new List<List<int>>();
        for (var t = 1; t < towers; t++)
        {
            var roomCount = n <= 2 ? 2 : Math.Clamp((int)Math.Floor(2 + (1.6 * x) + (rng.NextDouble() * 1.2)), 2, 4);
            if (towers >= 6)
                roomCount = Math.Min(roomCount, 3);
            var rooms = new List<int>();
            for (var r = 0; r < roomCount; r++)
            {
                // The size works out at 1 to 3, even at level 80 (2.35 to just under 3.55, rounded
                // down). That leaves a place for a princess or chest within the four objects a
                // room may hold.
                var mean = 1.15 + (1.5 * x);
                var size = Math.Clamp((int)Math.Floor(mean + (rng.NextDouble() * 1.2) - 0.3), 1, 4);
                rooms.Add(size);
            }

            shapes.Add(rooms);
        }

        // The first two levels have fixed shapes. They may hold only one tower because the tower
        // count is 2 there; the list must always have one entry for each tower after the hero's.
        if (n == 1)
            shapes = [[1, 1]];
        if (n == 2)
            shapes = [[2, 1]];

        // The planned order: towers left to right, rooms of a tower in a shuffled order, each room
        // played through. The last room of the last tower carries the level's target.
        var power = (long)StartPower(n);
        // The plan has to assume the doubled power that the search of this level also uses.
        if (n == GameConfig.DoublePowerTutLevel)
            power *= 2;
        // Bounds of an enemy's power as a share of the hero's: 25% to 72% at level 1, 70% to 97%
        // at level 80. Staying below 100% is what makes every planned fight winnable.
        var lo = 0.25 + (0.45 * x);
        var hi = Math.Min(0.97, 0.72 + (0.25 * x));
        var itemChance = n < 4 ? 0 : 0.12 + (0.3 * x);
        // Kinds are drawn with equal chance, so each newly unlocked kind makes the earlier ones
        // rarer.
        var kinds = new List<Slot> { Slot.Add };
        if (n >= 6)
            kinds.Add(Slot.Sub);
        if (n >= 8)
            kinds.Add(Slot.Multiply);
        if (n >= 12)
            kinds.Add(Slot.Divide);
        if (n >= 16)
            kinds.Add(Slot.DoT);

        // An upper limit on rooms with a chest, counting the final room, which always gets one.
        // Other rooms take one with a 30% chance while the count is above 1, so fewer may result.
        var chestRooms = played == LevelTargetType.FindTreasure ? 1 + rng.Next(0, 1 + (int)Math.Round(2 * x)) : 0;
        var lastTower = towers - 1;
        for (var t = 1; t < towers; t++)
        {
            var shape = shapes[t - 1];
            var rooms = shape.Select(_ => new RoomData()).ToList();
            var order = Enumerable.Range(0, rooms.Count).ToList();
            // The shuffled order shapes only the numbers and is not stored; rooms are added to the
            // tower by index, and the player has to find an order that works.
            if (n > 2)
                Shuffle(order, rng);
            for (var k = 0; k < order.Count; k++)
            {
                var r = order[k];
                var room = rooms[r];
                var finalRoom = t == lastTower && k == order.Count - 1;
                for (var i = 0; i < shape[r]; i++)
                {
                    var lastSlot = i == shape[r] - 1;
                    Slot slot;
                    if (finalRoom && lastSlot && played is LevelTargetType.KillAllEnemies or LevelTargetType.Challenge or LevelTargetType.SavePrincess)
                        slot = Slot.Enemy;
                    else if (rng.NextDouble() < itemChance)
                        slot = kinds[rng.Next(kinds.Count)];
                    else
                        slot = Slot.Enemy;

                    // Power moves on through the ref argument. Refusing a plan once it reaches the
                    // ceiling also keeps power small enough for the int casts in MakeObject.
                    var obj = MakeObject(slot, ref power, lo, hi, finalRoom && lastSlot, rng);
                    if (obj == null || power >= PowerCeiling)
                        return null;
                    if (finalRoom && lastSlot && played == LevelTargetType.Challenge)
                    {
                        // Boss with look 2 is the pair LevelRules.Check requires of a challenge,
                        // and the one Dress leaves untouched.
                        obj.EnemyType = EnemyType.Boss;
                        obj.EnemyTypeIndex = 2;
                    }

                    room.ObjectsInRoom.Add(obj);
                }

                // Targets are added after the planned objects because Check wants a target last in
                // its room.
                if (finalRoom && played == LevelTargetType.SavePrincess)
                    room.ObjectsInRoom.Add(new ObjectData { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Princess });
                if (played == LevelTargetType.FindTreasure && (finalRoom || (chestRooms > 1 && rng.NextDouble() < 0.3)))
                {
                    room.ObjectsInRoom.Add(Chest(n, rng));
                    if (!finalRoom)
                        chestRooms--;
                }

                if (room.ObjectsInRoom.Count > 4)
                    return null;
            }

            level.TowerList.Add(new TowerData { RoomList = rooms });
        }

        // The hero should end stronger than he began, the more so the later the level.
        if (power < StartPower(n) * (2 + (4 * x)))
            return null;
        return level;
    }

    private static ObjectData? MakeObject(Slot slot, ref long power, double lo, double hi, bool finale, Random rng)
    {
        var p = power;
        switch (slot)
        {
            case Slot.Enemy:
                // The finale draws from the top quarter of the range: with 0.25 to 0.72 that is
                // about 0.60 to 0.72, so the closing enemy is a hard one.
                var ratio = finale ? hi - ((hi - lo) * 0.25 * rng.NextDouble()) : lo + ((hi - lo) * rng.NextDouble());
                var e = Nice(Math.Max(1, (long)(p * ratio)));
                // Rounding down keeps the enemy below the hero except when the hero has power 1.
                // Then the enemy would drop to 0 and the plan is given up.
                if (e >= p)
                    e = p - 1;
                if (e < 1)
                    return null;
                // A beaten enemy's power is added to the hero's: 10 against 5 leaves 15.
                power = p + e;
                return new ObjectData { ObjectType = ObjectType.Enemy, ObjectDmg = (int)e };
            case Slot.Add:
                var add = Nice(Math.Max(1, (long)(p * (0.2 + (0.6 * rng.NextDouble())))));
                power = p + add;
                return new ObjectData { ObjectType = ObjectType.Item, ItemType = ItemType.Add, ObjectDmg = (int)add };
            case Slot.Sub or Slot.DoT:
                var sub = Nice(Math.Max(1, (long)(p * (0.25 + (0.4 * rng.NextDouble())))));
                // The hero must keep at least 1, so a loss that would use up his whole power ends
                // the plan.
                if (sub >= p)
                    return null;
                power = p - sub;
                return new ObjectData { ObjectType = ObjectType.Item, ItemType = slot == Slot.Sub ? ItemType.Sub : ItemType.DoT, ObjectDmg = (int)sub };
            case Slot.Multiply:
                var mul = rng.NextDouble() < 0.8 ? 2 : 3;
                power = p * mul;
                return new ObjectData { ObjectType = ObjectType.Item, ItemType = ItemType.Multiply, ObjectDmg = mul };
            default:
                var div = rng.NextDouble() < 0.8 ? 2 : 3;
                // Integer division: 7 halved is 3, while 2 divided by 3 is 0 and ends the plan.
                if (p / div < 1)
                    return null;
                power = p / div;
                return new ObjectData { ObjectType = ObjectType.Item, ItemType = ItemType.Divide, ObjectDmg = div };
        }
    }

    /// <summary>Rounds down to two significant digits past 100, so numbers read at a glance.</summary>
    public static long Nice(long v)
    {
        if (v < 100)
            return v;
        // For 1234 the scale grows to 100, 1234 / 100 is 12, and the result is 1200.
        long scale = 1;
        while (v / scale >= 100)
            scale *= 10;
        return v / scale * scale;
    }

    private static void Shuffle<T>(List<T> list, Random rng)
    {
        for (var i = 0; i < list.Count - 1; i++)
        {
            // Starting the draw at i lets an element stay in place, which keeps all orders equally
            // likely.
            var j = rng.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>Looks: ranks follow strength within the level; every Add item hands over a weapon.</summary>
    private static void Dress(LevelData level, int n, Random rng)
    {
        // Weakest first. The sort is stable, so equal enemies keep their tower and room order and
        // the looks stay repeatable.
        var enemies = level.TowerList.SelectMany(t => t.RoomList).SelectMany(r => r.ObjectsInRoom)
            .Where(o => o.ObjectType == ObjectType.Enemy && !CombatRules.IsFinalBoss(o.ObjectType, o.EnemyType, o.EnemyTypeIndex))
            .OrderBy(o => o.ObjectDmg).ToList();
        for (var i = 0; i < enemies.Count; i++)
        {
            // Rank from 0 for the weakest to 1 for the strongest; a lone enemy gets 0, which
            // avoids dividing by zero. Four enemies get 0, 0.33, 0.67 and 1, so only the last can
            // become a boss, and the third an elite.
            var q = enemies.Count == 1 ? 0 : (double)i / (enemies.Count - 1);
            var o = enemies[i];
            if (q > 0.85 && enemies.Count >= 4 && n >= 8 && o.ObjectDmg >= 3 * StartPower(n))
            {
                o.EnemyType = EnemyType.Boss;
                // Looks 0 and 1 only, so no ordinary boss is taken for the final one with look 2.
                o.EnemyTypeIndex = rng.Next(0, 2);
            }
            else if (q > 0.5 && n >= 4)
            {
                o.EnemyType = EnemyType.Elite;
                o.EnemyTypeIndex = rng.Next(0, LevelRules.EnemyLooks);
            }
            else
            {
                o.EnemyType = EnemyType.Normal;
                o.EnemyTypeIndex = rng.Next(0, LevelRules.EnemyLooks);
            }
        }

        // Starting at the level number varies the first weapon: the Add items of level 5 get looks
        // 1, 2, 3, 0 in turn.
        var weapon = n;
        foreach (var o in level.TowerList.SelectMany(t => t.RoomList).SelectMany(r => r.ObjectsInRoom).Where(o => o.ObjectType == ObjectType.Item))
        {
            o.ItemTypeIndex = o.ItemType == ItemType.Add ? weapon++ % 4 : rng.Next(0, LevelRules.ItemLooks(o.ItemType));
        }
    }
}

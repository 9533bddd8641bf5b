/*
 * Checks the shipped level files as a set: complete, winnable, shaped as the tutorial levels need,
 * and rising in size, difficulty and reward. The tests all read the rows of one shared Verifier
 * run and must not change them. Rows marked FormatOnly are filtered out before a solver result is
 * read, and loot levels too wherever losing or difficulty is measured. A failure here usually
 * names a level file to change, or a rule that the whole set has to be generated for again.
 */
using Spirehold.Game;

namespace Spirehold.Forge.Tests;

/// <summary>The 80 level files the game ships: their rules, their shapes and their curve.</summary>
public class ShippedLevelTests
{
    /// <summary>
    /// Verifying and solving the whole folder is the slow part, so it runs once, on first use. Lazy
    /// keeps an exception as well, so if the run throws, each test that reads it fails the same
    /// way.
    /// </summary>
    private static readonly Lazy<VerifyReport> Report = new(() => Verifier.Run(Fixtures.LevelDataDir));

    private static List<VerifyRow> Rows => Report.Value.Rows;

    /// <summary>
    /// Single throws both when the level is missing and when two files claim its number.
    /// </summary>
    private static LevelData LevelOf(int n) => Rows.Single(r => r.Number == n).Level!;

    private static IEnumerable<ObjectData> Objects(LevelData l) => l.TowerList.SelectMany(t => t.RoomList).SelectMany(r => r.ObjectsInRoom);

    [Fact]
    public void All_80_files_are_there_keep_the_rules_and_can_be_won()
    {
        // Compared as a sorted sequence, so a gap, a duplicate or an extra number fails as well as
        // a wrong count.
        Assert.Equal(Enumerable.Range(1, 80), Rows.Select(r => r.Number!.Value).Order());
        Assert.All(Rows, r => Assert.True(r.Ok, r.File + ": " + string.Join("; ", r.Faults)));
        Assert.All(Rows.Where(r => !r.FormatOnly), r => Assert.True(r.Result!.Winnable, r.File));
        Assert.Equal(8, Rows.Count(r => r.FormatOnly));
    }

    [Fact]
    public void Every_puzzle_level_has_a_losing_order()
    {
        var puzzles = Rows.Where(r => !r.FormatOnly && r.Level!.LevelTarget != LevelTargetType.LootLevel).ToList();
        Assert.All(puzzles, r => Assert.True(r.Result!.LosingPaths > 0, r.File + " cannot be lost"));
    }

    [Fact]
    public void Level_1_fits_the_tutorial_the_taught_order_wins_and_the_other_loses()
    {
        var level = LevelOf(1);
        Assert.Equal(2, level.TowerList.Count);
        Assert.Equal(2, level.TowerList[1].RoomList.Count);
        // Each taught drop must start a fight: the tutorial moves on when a fight ends.
        Assert.All(level.TowerList[1].RoomList, r => Assert.Equal(ObjectType.Enemy, r.ObjectsInRoom[0].ObjectType));
        // One winning path means the taught order is the only one that wins; the next line checks
        // that it is this one.
        Assert.Equal(1, Solver.Solve(level).WinningPaths);
        Assert.Equal([new Drop(1, 0), new Drop(1, 1)], Solver.Solve(level).BestLine);
    }

    [Fact]
    public void Level_2s_second_step_stays_in_a_room_of_two_fights()
    {
        var level = LevelOf(2);
        Assert.Equal(2, level.TowerList.Count);
        var first = level.TowerList[1].RoomList[0].ObjectsInRoom;
        Assert.Equal(2, first.Count);
        Assert.All(first, o => Assert.Equal(ObjectType.Enemy, o.ObjectType));
        var line = Solver.Solve(level).BestLine;
        // The same room twice: the first drop beats one enemy and leaves the other standing, so
        // the hero has to be dropped there again.
        Assert.Equal([new Drop(1, 0), new Drop(1, 0)], line.Take(2));
    }

    [Fact]
    public void Level_3s_free_double_power_turns_a_narrow_line_into_an_easy_level()
    {
        var level = LevelOf(3);
        Assert.Equal(2, level.TowerList.Count);
        var with = Solver.Solve(level, doublePowerAtStart: true);
        var without = Solver.Solve(level);
        // Winnable without it too, so the level still plays when it comes round again past level 80.
        Assert.True(without.Winnable);
        // The free doubling must at least triple a random player's chance, say from 0.2 to 0.6. As
        // no chance exceeds 1, this also keeps the level without it at one in three or less.
        Assert.True(with.RandomWinChance >= 3 * without.RandomWinChance, $"{with.RandomWinChance} vs {without.RandomWinChance}");
        Assert.True(with.LosingPaths > 0);
    }

    [Fact]
    public void Each_type_ends_on_its_target()
    {
        foreach (var row in Rows.Where(r => !r.FormatOnly))
        {
            var level = row.Level!;
            var last = level.TowerList[^1];
            var lastObjects = last.RoomList.SelectMany(r => r.ObjectsInRoom).ToList();
            // KillAllEnemies has no case because it has no target object to look for.
            switch (level.LevelTarget)
            {
                case LevelTargetType.SavePrincess:
                    Assert.Contains(lastObjects, o => o.ObjectType == ObjectType.Target && o.TargetType == ItemTargetType.Princess);
                    break;
                case LevelTargetType.Challenge:
                    // A final boss ends a challenge as soon as it is beaten, so a second one in an
                    // earlier tower would cut the level short. Hence exactly one in the level, and
                    // in the last tower.
                    Assert.Single(Objects(level), o => CombatRules.IsFinalBoss(o.ObjectType, o.EnemyType, o.EnemyTypeIndex));
                    Assert.Contains(lastObjects, o => CombatRules.IsFinalBoss(o.ObjectType, o.EnemyType, o.EnemyTypeIndex));
                    break;
                case LevelTargetType.FindTreasure:
                    Assert.Contains(lastObjects, o => o.TargetType == ItemTargetType.Treasure && o.ObjectType == ObjectType.Target);
                    break;
                case LevelTargetType.LootLevel:
                    Assert.All(level.TowerList.Skip(1), t => Assert.Equal(4, t.RoomList.Count));
                    break;
            }
        }
    }

    [Fact]
    public void Every_enemy_look_item_look_and_weapon_appears()
    {
        var all = Rows.SelectMany(r => Objects(r.Level!)).ToList();
        // Numbers the nine looks in one row, three to each enemy type: type value 2 with index 1
        // is 3 * 2 + 1 = 7.
        for (var look = 0; look < 9; look++)
            Assert.Contains(all, o => o.ObjectType == ObjectType.Enemy && (3 * (int)o.EnemyType) + o.EnemyTypeIndex == look);
        foreach (var type in Enum.GetValues<ItemType>())
        {
            for (var look = 0; look < LevelRules.ItemLooks(type); look++)
                Assert.Contains(all, o => o.ObjectType == ObjectType.Item && o.ItemType == type && o.ItemTypeIndex == look);
        }

        // Only Add items are mapped to weapons here. The set drops repeats and Order sorts by enum
        // value, so the expected list must be in that order too.
        var weapons = all.Where(o => o.ObjectType == ObjectType.Item && o.ItemType == ItemType.Add).Select(o => GameConfig.GetEquipmentByIndex(o.ItemTypeIndex)).ToHashSet();
        Assert.Equal([EquipmentType.Sword, EquipmentType.Axe, EquipmentType.Shield, EquipmentType.Bow], weapons.Order());
    }

    [Fact]
    public void Towers_grow_from_two_to_about_six_and_rooms_hold_one_to_four()
    {
        var played = Rows.Where(r => !r.FormatOnly && r.Level!.LevelTarget != LevelTargetType.LootLevel).ToList();
        // The count includes the hero's tower, so 2 means a single tower to take.
        Assert.All(played.Where(r => r.Number <= 6), r => Assert.Equal(2, r.Towers));
        Assert.InRange(played.Max(r => r.Towers), 5, 7);
        // Taking 1 off first puts levels 1-10 in group 0 and 11-20 in group 1; without it level 10
        // would fall in the next group. Groups come in the order first met, so the loop below
        // needs Rows in level order.
        var means = played.GroupBy(r => (r.Number!.Value - 1) / 10).Select(g => g.Average(r => r.Towers)).ToList();
        for (var g = 1; g < means.Count; g++)
            Assert.True(means[g] >= means[g - 1], $"group {g + 1} has fewer towers on average than group {g}");
        Assert.All(Rows.SelectMany(r => r.Level!.TowerList.Skip(1).SelectMany(t => t.RoomList)), room => Assert.InRange(room.ObjectsInRoom.Count, 1, 4));
    }

    [Fact]
    public void Difficulty_rises_group_by_group()
    {
        var means = Rows.Where(r => !r.FormatOnly && r.Level!.LevelTarget != LevelTargetType.LootLevel)
            .GroupBy(r => (r.Number!.Value - 1) / 10).OrderBy(g => g.Key).Select(g => g.Average(r => r.Result!.DifficultyBits)).ToList();
        // Strictly above, while the tower averages may stay level from one group to the next. A
        // level that a random player wins half the time measures 1 bit.
        for (var g = 1; g < means.Count; g++)
            Assert.True(means[g] > means[g - 1], $"levels {(g * 10) + 1}-{(g * 10) + 10} average {means[g]:0.00} bits, not above {means[g - 1]:0.00}");
        Assert.True(means[0] < 2.5 && means[^1] > 5, string.Join(", ", means));
    }

    [Fact]
    public void Rewards_grow_and_every_challenge_fee_is_affordable()
    {
        // Follows the purse of a player who wins each level once, in order: the fee is paid on
        // entry and the reward comes after. Mini-games add nothing to it.
        var coins = 0;
        var lastPlain = 0;
        foreach (var row in Rows.OrderBy(r => r.Number))
        {
            var level = row.Level!;
            if (level.LevelTarget == LevelTargetType.MiniGame)
                continue;
            // Challenge and loot rewards stand outside the rising series, so they are neither
            // compared nor remembered. An equal reward is allowed.
            if (level.LevelTarget is not LevelTargetType.Challenge and not LevelTargetType.LootLevel)
            {
                Assert.True(level.LevelReward >= lastPlain, $"{row.File} pays {level.LevelReward}, less than {lastPlain} before it");
                lastPlain = level.LevelReward;
            }

            if (level.LevelTarget == LevelTargetType.Challenge)
            {
                var fee = CombatRules.ChallengeFee(level.LevelReward);
                // The fee must be covered by earlier winnings alone: with 300 coins, a fee of 100
                // and a reward of 200, the purse goes to 200 and then to 400.
                Assert.True(coins >= fee, $"{row.File}: a player who won every level before it has {coins} coins, the fee is {fee}");
                Assert.True(level.LevelReward > fee);
                coins -= fee;
            }

            coins += level.LevelReward;
        }
    }
}

/*
 * Pins down the combat arithmetic and win rules, which are static functions without state of their
 * own. The first tests check fights and items, partly through the single functions and partly
 * through Engage, which combines them into a step of power, weapon and a lost flag. Short tables
 * then cover boosts, the challenge fee and combat speed. The last two tests run a GameManager
 * beside the rules with the same input and require equal counters and wins, so a change to either
 * side alone shows up here.
 */
using Spirehold.Game;

namespace Spirehold.Forge.Tests;

public class CombatRulesTests
{
    /// <summary>
    /// Equal power loses. The powers are compared before they are added: int.MaxValue against 1 is
    /// a win although the sum wraps to int.MinValue. The sum is also given for a lost fight, and a
    /// negative enemy lowers it, 5 and -3 giving 2.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false, 20)]
    [InlineData(11, 10, true, 21)]
    [InlineData(9, 10, false, 19)]
    [InlineData(int.MaxValue, 1, true, int.MinValue)]
    [InlineData(5, -3, true, 2)]
    public void Fight_needs_strictly_more_power_and_the_winner_absorbs(int hero, int enemy, bool won, int after)
    {
        Assert.Equal(won, CombatRules.IsPlayerWin(hero, enemy));
        Assert.Equal(after, CombatRules.PowerAfterFight(hero, enemy));
        var step = CombatRules.Engage(hero, EquipmentType.Sword, Enemy(enemy));
        Assert.Equal(!won, step.Lost);
        Assert.Equal(after, step.Power);
        Assert.Equal(EquipmentType.Sword, step.Weapon);
    }

    private static ObjectData Enemy(int power) => new() { ObjectType = ObjectType.Enemy, ObjectDmg = power };

    /// <summary>
    /// DoT subtracts at once, just as Sub does. Division cuts towards zero, so -7 / 2 is -3. Two
    /// cases would throw in plain C# division and must not here: a zero operand gives 0, and
    /// int.MinValue / -1 gives int.MinValue. int.MaxValue × 2 wraps to -2.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Add, 10, 5, 15)]
    [InlineData(ItemType.Sub, 10, 4, 6)]
    [InlineData(ItemType.DoT, 10, 4, 6)]
    [InlineData(ItemType.Multiply, 10, 3, 30)]
    [InlineData(ItemType.Multiply, 3, 0, 0)]
    [InlineData(ItemType.Divide, 7, 2, 3)]
    [InlineData(ItemType.Divide, -7, 2, -3)]
    [InlineData(ItemType.Divide, 7, 0, 0)]
    [InlineData(ItemType.Divide, int.MinValue, -1, int.MinValue)]
    [InlineData(ItemType.Divide, 9, -1, -9)]
    [InlineData(ItemType.Multiply, int.MaxValue, 2, -2)]
    [InlineData(ItemType.Add, int.MaxValue, 1, int.MinValue)]
    [InlineData(ItemType.Sub, int.MinValue, 1, int.MaxValue)]
    public void Item_arithmetic_wraps_in_32_bits_and_dividing_by_zero_gives_zero(ItemType type, int power, int operand, int expected) =>
        Assert.Equal(expected, CombatRules.ApplyItem(type, power, operand));

    /// <summary>
    /// The level is lost when the resulting power is 0 or less: 5 - 5 loses and 6 - 5 = 1 does not.
    /// The test is on the wrapped value, so doubling int.MaxValue loses with -2.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Sub, 5, 5, true)]
    [InlineData(ItemType.Sub, 6, 5, false)]
    [InlineData(ItemType.Divide, 7, 0, true)]
    [InlineData(ItemType.Multiply, 3, 0, true)]
    [InlineData(ItemType.Multiply, int.MaxValue, 2, true)]
    [InlineData(ItemType.Add, 1, -1, true)]
    public void An_item_that_leaves_no_power_loses_the_level(ItemType type, int power, int operand, bool lost)
    {
        var item = new ObjectData { ObjectType = ObjectType.Item, ItemType = type, ObjectDmg = operand };
        Assert.Equal(lost, CombatRules.Engage(power, EquipmentType.Unarmed, item).Lost);
    }

    /// <summary>
    /// For Add items, looks 0 to 3 choose Axe, Sword, Shield and Bow, and the out-of-range 7 gives
    /// Unarmed. The hero enters with a Sword, so the Multiply and Sub rows show him keeping it; as
    /// an Add item, look 3 would have given a Bow.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Add, 0, EquipmentType.Axe)]
    [InlineData(ItemType.Add, 1, EquipmentType.Sword)]
    [InlineData(ItemType.Add, 2, EquipmentType.Shield)]
    [InlineData(ItemType.Add, 3, EquipmentType.Bow)]
    [InlineData(ItemType.Add, 7, EquipmentType.Unarmed)]
    [InlineData(ItemType.Multiply, 1, EquipmentType.Sword)]
    [InlineData(ItemType.Sub, 3, EquipmentType.Sword)]
    public void Only_add_items_hand_over_a_weapon(ItemType type, int look, EquipmentType expected)
    {
        var item = new ObjectData { ObjectType = ObjectType.Item, ItemType = type, ItemTypeIndex = look, ObjectDmg = 1 };
        Assert.Equal(expected, CombatRules.Engage(10, EquipmentType.Sword, item).Weapon);
    }

    [Fact]
    public void Targets_leave_the_hero_as_he_is()
    {
        var step = CombatRules.Engage(12, EquipmentType.Bow, Fixtures.O("P"));
        // The whole step is compared, so power, weapon and the lost flag are all held to their
        // values.
        Assert.Equal(new HeroStep(12, EquipmentType.Bow, false), step);
    }

    /// <summary>
    /// Both boosts wrap: int.MaxValue doubled is -2, and five more than int.MaxValue is
    /// int.MinValue + 4.
    /// </summary>
    [Theory]
    [InlineData(7, 14, 12)]
    [InlineData(int.MaxValue, -2, int.MinValue + 4)]
    [InlineData(-3, -6, 2)]
    public void Boosts_double_or_add_with_wrap(int power, int doubled, int plusFive)
    {
        Assert.Equal(doubled, CombatRules.DoublePower(power));
        Assert.Equal(plusFive, CombatRules.AddDamage(power, 5));
    }

    [Theory]
    [InlineData(75, 37)]
    [InlineData(1, 0)]
    [InlineData(230, 115)]
    public void Challenge_fee_is_half_the_reward_rounded_down(int reward, int fee) => Assert.Equal(fee, CombatRules.ChallengeFee(reward));

    /// <summary>
    /// The factor is flat up to level 30 and from level 60 on. Level 45 lies half way: 1 + 0.201 ×
    /// 15 / 30 = 1.1005. Values are compared to three decimals.
    /// </summary>
    [Theory]
    [InlineData(1, 1.0)]
    [InlineData(30, 1.0)]
    [InlineData(45, 1.1005)]
    [InlineData(60, 1.201)]
    [InlineData(200, 1.201)]
    public void Combat_speeds_up_between_levels_30_and_60(int level, double factor) =>
        Assert.Equal(factor, CombatRules.CombatSpeedFactor(level), 3);

    /// <summary>
    /// Crosses each target type with eight objects and five counter pairs, 40 cases per target
    /// type. The types come from the enum itself, so a new one is tested without a change here.
    /// </summary>
    public static TheoryData<LevelTargetType, ObjectData, int, int> WinCases()
    {
        var data = new TheoryData<LevelTargetType, ObjectData, int, int>();
        ObjectData[] objects =
        [
            Fixtures.O("e5"), Fixtures.O("B1:9"), Fixtures.O("B2:9"), Fixtures.O("P"), Fixtures.O("C"), Fixtures.O("K"), Fixtures.O("+3"), Fixtures.O("x2"),
        ];
        foreach (var target in Enum.GetValues<LevelTargetType>())
        {
            foreach (var o in objects)
            {
                foreach (var (chests, enemies) in new[] { (0, 0), (1, 1), (2, 0), (0, 2), (1, 0) })
                    data.Add(target, o, chests, enemies);
            }
        }

        return data;
    }

    /// <summary>The shared rules and the battle controller must agree on every win, whatever the counters.</summary>
    [Theory]
    [MemberData(nameof(WinCases))]
    public void Win_rule_agrees_with_the_battle_controller(LevelTargetType target, ObjectData o, int chests, int enemies)
    {
        var controller = new GameManager { LevelTargetType = target, ChestRemain = chests, EnemyRemain = enemies };
        controller.InteractObject(o.ObjectType, o.EnemyType, o.TargetType, o.EnemyTypeIndex);

        // The counters are updated first and the win rule gets the new ones, c and e. Passing the
        // old chests and enemies would judge the level before the object was dealt with.
        var (c, e) = CombatRules.Count(o.ObjectType, o.TargetType, chests, enemies);
        Assert.Equal(controller.ChestRemain, c);
        Assert.Equal(controller.EnemyRemain, e);
        Assert.Equal(controller.IsCompleteLevel, CombatRules.IsLevelComplete(target, o.ObjectType, o.EnemyType, o.TargetType, o.EnemyTypeIndex, c, e));
    }

    [Fact]
    public void Loot_count_agrees_with_the_battle_controller()
    {
        var controller = new GameManager { levelData = Fixtures.Loot(3) };
        int rooms = 0, towers = 0;
        for (var i = 0; i < 12; i++)
        {
            controller.LootRoom();
            rooms = CombatRules.NextLootRoomCount(rooms);
            // A tower is counted whenever the room count arrives at 4, which has to match the
            // controller's own tally.
            if (rooms == 4)
                towers++;
            Assert.Equal(controller.LootRoomCount, rooms);
            Assert.Equal(controller.LootTowerCount, towers);
            // Compared after every room, not only at the end, so a win reported too early or too
            // late by one side fails at that step.
            Assert.Equal(controller.IsWinLootLevel(), CombatRules.IsWinLootLevel(towers, 4));
        }

        Assert.Equal(4, rooms);
        Assert.True(controller.IsLastChestRoom());
        Assert.True(controller.IsWinLootLevel());
    }
}

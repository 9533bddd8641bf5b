namespace Spirehold.Game;

/// <summary>What one interaction did to the hero.</summary>
/// <param name="Power">The hero's power afterwards.</param>
/// <param name="Weapon">The weapon carried afterwards.</param>
/// <param name="Lost">The interaction ends the level in a loss (a lost fight, or an item that left no power).</param>
public readonly record struct HeroStep(int Power, EquipmentType Weapon, bool Lost);

/// <summary>
/// The tower mode's rules as plain functions: fights, item arithmetic, boosts, the win rules and the
/// loot count. The in-game hero and the level tools both call these, so they cannot drift apart.
/// All arithmetic is 32-bit and wraps on overflow.
/// </summary>
public static class CombatRules
{
    /// <summary>A fight is won only by strictly greater power; a tie loses.</summary>
    public static bool IsPlayerWin(int heroPower, int enemyPower) => heroPower > enemyPower;

    /// <summary>The winner absorbs the loser: the hero's power after the fight, whatever its outcome.</summary>
    public static int PowerAfterFight(int heroPower, int enemyPower) => unchecked(heroPower + enemyPower);

    /// <summary>The hero's power after using an item of <paramref name="itemType"/> with operand <paramref name="operand"/>.</summary>
    public static int ApplyItem(ItemType itemType, int power, int operand) => itemType switch
    {
        ItemType.Add => unchecked(power + operand),
        ItemType.Sub or ItemType.DoT => unchecked(power - operand),
        ItemType.Multiply => unchecked(power * operand),
        ItemType.Divide => Divide(power, operand),
        _ => power,
    };

    /// <summary>Division truncated toward zero; a divisor of 0 gives 0, and the one quotient that overflows wraps.</summary>
    public static int Divide(int power, int divisor)
    {
        if (divisor == 0)
            return 0;
        // int.MinValue / -1 throws even in unchecked code; its wrapped value is int.MinValue.
        if (divisor == -1)
            return unchecked(-power);
        return power / divisor;
    }

    /// <summary>After an item the hero lives on only with a power above 0.</summary>
    public static bool SurvivesItem(int power) => power > 0;

    /// <summary>The weapon carried after using an item: an <c>Add</c> item hands over the weapon of its look.</summary>
    public static EquipmentType WeaponAfterItem(ItemType itemType, int itemTypeIndex, EquipmentType current) =>
        itemType == ItemType.Add ? GameConfig.GetEquipmentByIndex(itemTypeIndex) : current;

    /// <summary>Which completion of the hero's pickup animation consumes the item.</summary>
    public static int ItemConsumeStep(ItemType itemType) => itemType is ItemType.Add or ItemType.Multiply ? 2 : 1;

    /// <summary>The double-power boost.</summary>
    public static int DoublePower(int power) => unchecked(power * 2);

    /// <summary>The added-damage boost: the bonus joins the power (the weapon is the one picked).</summary>
    public static int AddDamage(int power, int bonus) => unchecked(power + bonus);

    /// <summary>The hero, with <paramref name="power"/> and <paramref name="weapon"/>, engages <paramref name="obj"/>.</summary>
    public static HeroStep Engage(int power, EquipmentType weapon, ObjectData obj)
    {
        switch (obj.ObjectType)
        {
            case ObjectType.Enemy:
                return new HeroStep(PowerAfterFight(power, obj.ObjectDmg), weapon, !IsPlayerWin(power, obj.ObjectDmg));
            case ObjectType.Item:
                var after = ApplyItem(obj.ItemType, power, obj.ObjectDmg);
                return new HeroStep(after, WeaponAfterItem(obj.ItemType, obj.ItemTypeIndex, weapon), !SurvivesItem(after));
            default:
                return new HeroStep(power, weapon, false);
        }
    }

    /// <summary>
    /// Whether engaging an object reaches the level's target. <paramref name="chestRemain"/> and
    /// <paramref name="enemyRemain"/> are the counts after this object was taken off them.
    /// </summary>
    public static bool IsLevelComplete(LevelTargetType target, ObjectType objectType, EnemyType enemyType, ItemTargetType targetType, int enemyTypeIndex, int chestRemain, int enemyRemain) => target switch
    {
        LevelTargetType.SavePrincess => objectType == ObjectType.Target && targetType == ItemTargetType.Princess,
        LevelTargetType.FindTreasure => chestRemain <= 0,
        LevelTargetType.KillAllEnemies => enemyRemain <= 0,
        LevelTargetType.DefeatTheBoss or LevelTargetType.Challenge => IsFinalBoss(objectType, enemyType, enemyTypeIndex),
        _ => false,
    };

    /// <summary>The boss that boss and challenge levels are won on.</summary>
    public static bool IsFinalBoss(ObjectType objectType, EnemyType enemyType, int enemyTypeIndex) =>
        objectType == ObjectType.Enemy && enemyType == EnemyType.Boss && enemyTypeIndex == 2;

    /// <summary>How an object changes the counters of chests and enemies left.</summary>
    public static (int ChestRemain, int EnemyRemain) Count(ObjectType objectType, ItemTargetType targetType, int chestRemain, int enemyRemain)
    {
        if (objectType == ObjectType.Target && targetType == ItemTargetType.Treasure)
            return (chestRemain - 1, enemyRemain);
        if (objectType == ObjectType.Enemy)
            return (chestRemain, enemyRemain - 1);
        return (chestRemain, enemyRemain);
    }

    /// <summary>Chest rooms looted in the current loot tower after one more, cycling 1 to 4.</summary>
    public static int NextLootRoomCount(int lootRoomCount) => (lootRoomCount % 4) + 1;

    /// <summary>A loot level is won once every tower but the hero's has been emptied.</summary>
    public static bool IsWinLootLevel(int lootTowerCount, int towerCount) => lootTowerCount == towerCount - 1;

    /// <summary>A challenge level's entry fee: half its reward, rounded down.</summary>
    public static int ChallengeFee(int reward) => reward >> 1;

    /// <summary>Playback speed of the combat animations: 1 up to level 30, rising to 1.201 from level 60.</summary>
    public static float CombatSpeedFactor(int level) => 1f + (0.0067f * Math.Clamp(level - 30, 0, 30));
}

/*
 * Holds the schedule of level types, the counts of looks and the checks that a parsed level must
 * pass. Check walks every tower, room and object once, then applies the demands of the level's own
 * type, handing loot levels to CheckLoot. Both add to one list of messages instead of stopping, so
 * one call reports all the faults found. The generator draws on the same schedule and constants,
 * so a change here alters what it builds as well as what is accepted.
 */
using System.Globalization;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>The rules a level file must keep beyond parsing; each broken rule is one readable fault.</summary>
internal static class LevelRules
{
    /// <summary>How many looks each kind of item has.</summary>
    public static int ItemLooks(ItemType type) => type switch
    {
        ItemType.Add => 4,
        ItemType.DoT => 2,
        _ => 3,
    };

    /// <summary>
    /// Looks run from 0 to 2. The generator uses this as the exclusive upper bound of its draw and
    /// Check as its limit.
    /// </summary>
    public const int EnemyLooks = 3;
    /// <summary>
    /// Shared by the loot builder and CheckLoot, so existing loot levels fail the check if it
    /// changes.
    /// </summary>
    public const int ChestRoomsPerLootTower = 4;

    /// <summary>The level type the schedule gives to level file <paramref name="fileNumber"/>.</summary>
    public static LevelTargetType ScheduledType(int fileNumber)
    {
        var n = GameDataManager.Schedule.Length;
        // The schedule repeats: file 1 takes entry 0, and the file after a full round takes entry
        // 0 again. Adding the length before the second remainder keeps the index from going
        // negative, so number 0 gives the last entry.
        return GameDataManager.Schedule[(((fileNumber - 1) % n) + n) % n];
    }

    /// <summary>
    /// An empty list means the level passed. The file number comes from the caller and is compared
    /// with what the level says of itself, which catches a file copied under another name.
    /// </summary>
    public static List<string> Check(LevelData level, int fileNumber)
    {
        var faults = new List<string>();
        var expected = ScheduledType(fileNumber);
        if (level.LevelTarget != expected)
            faults.Add($"its type is {level.LevelTarget} but the schedule makes level {fileNumber} {expected}");
        if (level.LevelIndex != fileNumber)
            faults.Add($"\"LevelIndex\" is {level.LevelIndex}, not {fileNumber}");
        if (level.LevelReward < 0)
            faults.Add($"\"LevelReward\" is negative ({level.LevelReward})");
        // Only reported, not a reason to stop: the loops below cope with an empty tower list, and
        // the missing hero is then reported too.
        if (level.TowerList.Count < 2)
            faults.Add($"it has {level.TowerList.Count} tower(s); the hero needs a tower of his own and one to fight");

        // Counted across the whole level and judged after the loops, so that none and several are
        // both caught.
        var heroes = 0;
        for (var t = 0; t < level.TowerList.Count; t++)
        {
            var tower = level.TowerList[t];
            if (tower.RoomList.Count == 0)
                faults.Add($"tower {t} has no rooms");
            for (var r = 0; r < tower.RoomList.Count; r++)
            {
                var objs = tower.RoomList[r].ObjectsInRoom;
                var where = $"tower {t} room {r}";
                if (objs.Count == 0)
                    faults.Add($"{where} has no objects");
                for (var i = 0; i < objs.Count; i++)
                {
                    var o = objs[i];
                    var what = $"{where} object {i}";
                    switch (o.ObjectType)
                    {
                        case ObjectType.Player:
                            heroes++;
                            // The place is judged first, and company in the room only matters when
                            // the place is right. The power test below runs in either case.
                            if (t != 0 || r != 0)
                                faults.Add($"the hero stands in {where}, outside tower 0's ground floor");
                            else if (objs.Count != 1)
                                faults.Add($"the hero's room ({where}) holds other objects besides the hero");
                            if (o.ObjectDmg <= 0)
                                faults.Add($"the hero starts with power {o.ObjectDmg}");
                            break;
                        case ObjectType.Enemy:
                            if (o.EnemyTypeIndex is < 0 or >= EnemyLooks)
                                faults.Add($"{what}: enemy look {o.EnemyTypeIndex} does not exist (0 to {EnemyLooks - 1})");
                            if (o.ObjectDmg <= 0)
                                faults.Add($"{what}: enemy power {o.ObjectDmg} is not above 0");
                            break;
                        case ObjectType.Item:
                            var looks = ItemLooks(o.ItemType);
                            if (o.ItemTypeIndex < 0 || o.ItemTypeIndex >= looks)
                                faults.Add($"{what}: {o.ItemType} item look {o.ItemTypeIndex} does not exist (0 to {looks - 1})");
                            break;
                        case ObjectType.Target:
                            // Loot levels are exempt from the order rule because their rooms hold
                            // several chests side by side. Elsewhere a second target in a room
                            // breaks it, since only one object can be last.
                            if (o.TargetType is ItemTargetType.Key or ItemTargetType.Door)
                                faults.Add($"{what}: {o.TargetType} targets have no part in the game");
                            else if (i != objs.Count - 1 && level.LevelTarget != LevelTargetType.LootLevel)
                                faults.Add($"{what}: a {o.TargetType} target must be the last object of its room");
                            break;
                    }
                }
            }
        }

        if (heroes == 0)
            faults.Add("there is no hero");
        else if (heroes > 1)
            faults.Add($"there are {heroes} heroes");
        // Goes by the type the level states, not the scheduled one, so a level of the wrong type
        // is still checked against its own demands. Each "when" clause makes its case match only
        // if the required object is missing; types without a case have no further demands.
        switch (level.LevelTarget)
        {
            case LevelTargetType.LootLevel:
                CheckLoot(level, faults);
                break;
            case LevelTargetType.SavePrincess when !Any(level, o => o.ObjectType == ObjectType.Target && o.TargetType == ItemTargetType.Princess):
                faults.Add("a princess level without a princess");
                break;
            case LevelTargetType.FindTreasure when LevelReader.Count(level).Chests == 0:
                faults.Add("a treasure level without a treasure chest");
                break;
            case LevelTargetType.KillAllEnemies when LevelReader.Count(level).Enemies == 0:
                faults.Add("a level of killing every enemy without an enemy");
                break;
            // The clause covers both types. An ordinary boss with look 0 or 1 does not satisfy it.
            case LevelTargetType.Challenge or LevelTargetType.DefeatTheBoss when !Any(level, o => CombatRules.IsFinalBoss(o.ObjectType, o.EnemyType, o.EnemyTypeIndex)):
                faults.Add("no boss with look 2 (EnemyType 2, EnemyTypeIndex 2) to end the level on");
                break;
        }

        return faults;
    }

    private static void CheckLoot(LevelData level, List<string> faults)
    {
        // Whether the hero's room holds anything else is already covered by Check; here only extra
        // rooms are refused.
        if (level.TowerList.Count > 0 && level.TowerList[0].RoomList.Count > 1)
            faults.Add("tower 0 of a loot level holds rooms besides the hero's");
        // Starts at 1 because tower 0 belongs to the hero.
        for (var t = 1; t < level.TowerList.Count; t++)
        {
            var rs = level.TowerList[t].RoomList;
            if (rs.Count != ChestRoomsPerLootTower)
                faults.Add($"loot tower {t} has {rs.Count} rooms, not {ChestRoomsPerLootTower} chest rooms");
            for (var r = 0; r < rs.Count; r++)
            {
                // A room with no objects passes this test, as Any is false for an empty list;
                // Check has reported it by then.
                if (rs[r].ObjectsInRoom.Any(o => o.ObjectType != ObjectType.Target || o.TargetType != ItemTargetType.Treasure))
                    faults.Add($"loot tower {t} room {r} holds something other than treasure chests");
            }
        }
    }

    private static bool Any(LevelData level, Func<ObjectData, bool> test) =>
        level.TowerList.Any(t => t.RoomList.Any(r => r.ObjectsInRoom.Any(test)));

    /// <summary>The file number of a level file name ("Level_12.json" is 12); none for other names.</summary>
    public static int? FileNumber(string fileName)
    {
        const string prefix = "Level_";
        if (!fileName.StartsWith(prefix, StringComparison.Ordinal) || !fileName.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return null;
        // The prefix ends in "_" and the suffix starts with ".", so they cannot overlap and the
        // slice is valid; "Level_.json" leaves it empty.
        var digits = fileName[prefix.Length..^".json".Length];
        // Nine digits at most keep the number within an int, so the parse below cannot overflow.
        // Leading zeros are refused so that each number has one spelling: "Level_07.json" has no
        // number.
        if (digits.Length == 0 || digits.Length > 9 || !digits.All(char.IsAsciiDigit) || (digits.Length > 1 && digits[0] == '0'))
            return null;
        var n = int.Parse(digits, CultureInfo.InvariantCulture);
        // A lone "0" gets through the digit test, but levels count from 1.
        return n >= 1 ? n : null;
    }
}

/*
 * Exercises the level reader as a function from text to result: JSON goes into Parse, and either a
 * level comes back or null does, with the reason in the out string. The cases draw the line
 * between tolerance and refusal. Unknown, missing and null keys are accepted, while a key that is
 * present with the wrong type or an impossible value refuses the whole file. The mapping from
 * level to file number is checked separately and needs no JSON.
 */
namespace Spirehold.Game.Tests.Core;

public class LevelReaderTests
{
    /// <summary>
    /// The rows fit ((level - 1) mod 80) + 1: level 165 gives 164 mod 80 = 4, so file 5. Level 0
    /// must wrap to file 80, where a plain C# remainder of -1 would give file 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(80, 80)]
    [InlineData(81, 1)]
    [InlineData(160, 80)]
    [InlineData(165, 5)]
    [InlineData(0, 80)]
    public void LevelNumbersMapOntoTheFilesInACycle(int level, int file) =>
        Assert.Equal(file, LevelReader.FileNumberFor(level, 80));

    /// <summary>
    /// Enumerators are mixed on purpose, as numbers and as names, and "divide" shows that the case
    /// of a name does not matter.
    /// </summary>
    [Fact]
    public void ReadsNumbersAndEnumeratorNamesAndIgnoresUnknownKeys()
    {
        var level = LevelReader.Parse("""
            {
              "LevelIndex": 12, "LevelReward": 250, "LevelTicketPrice": 7, "LevelTarget": "DefeatTheBoss",
              "Author": "ignored",
              "TowerList": [
                { "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 0, "ObjectDmg": 5 } ] } ] },
                { "RoomList": [
                    { "ObjectsInRoom": [
                        { "ObjectType": "Enemy", "EnemyType": "Boss", "EnemyTypeIndex": 2, "ObjectDmg": 40, "Note": 1 },
                        { "ObjectType": 2, "ItemType": "divide", "ItemTypeIndex": 1, "ObjectDmg": 2 },
                        { "ObjectType": 3, "TargetType": 1, "ObjectDmg": 50 } ] },
                    { } ] }
              ]
            }
            """, out var error);
        Assert.True(level != null, error);
        Assert.Equal((12, 250, 7, LevelTargetType.DefeatTheBoss), (level.LevelIndex, level.LevelReward, level.LevelTicketPrice, level.LevelTarget));
        Assert.Equal(2, level.TowerList.Count);
        var hero = level.TowerList[0].RoomList[0].ObjectsInRoom[0];
        Assert.Equal((ObjectType.Player, 5), (hero.ObjectType, hero.ObjectDmg));
        var room = level.TowerList[1].RoomList[0].ObjectsInRoom;
        Assert.Equal((ObjectType.Enemy, EnemyType.Boss, 2, 40), (room[0].ObjectType, room[0].EnemyType, room[0].EnemyTypeIndex, room[0].ObjectDmg));
        Assert.Equal((ItemType.Divide, 1, 2), (room[1].ItemType, room[1].ItemTypeIndex, room[1].ObjectDmg));
        Assert.Equal((ItemTargetType.Treasure, 50), (room[2].TargetType, room[2].ObjectDmg));
        // A room written as "{ }" still takes its place in the list, with no objects in it.
        Assert.Empty(level.TowerList[1].RoomList[1].ObjectsInRoom);
        Assert.Equal((1, 1), LevelReader.Count(level));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"TowerList\": null}")]
    [InlineData("{\"TowerList\": [ {} ]}")]
    public void MissingKeysReadAsZeroOrEmpty(string json)
    {
        var level = LevelReader.Parse(json, out _);
        Assert.NotNull(level);
        Assert.Equal(0, level.LevelIndex);
        Assert.Equal(LevelTargetType.SavePrincess, level.LevelTarget);
        // Assert.All passes on an empty list, so only the row with a tower in it really tests
        // RoomList.
        Assert.All(level.TowerList, t => Assert.Empty(t.RoomList));
    }

    /// <summary>
    /// The second argument is a fragment the reason must contain. "[1,2]" is valid JSON but has the
    /// wrong root, and 99999999999 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("", "JSON")]
    [InlineData("[1,2]", "not an object")]
    [InlineData("{\"LevelIndex\": \"seven\"}", "LevelIndex")]
    [InlineData("{\"LevelIndex\": 3.5}", "LevelIndex")]
    [InlineData("{\"LevelReward\": 99999999999}", "LevelReward")]
    [InlineData("{\"LevelTarget\": 42}", "LevelTarget")]
    [InlineData("{\"LevelTarget\": \"Treasure\"}", "LevelTarget")]
    [InlineData("{\"TowerList\": 5}", "TowerList")]
    [InlineData("{\"TowerList\": [ 5 ]}", "tower")]
    [InlineData("{\"TowerList\": [ {\"RoomList\": [ {\"ObjectsInRoom\": [ {\"ObjectType\": 9} ]} ]} ]}", "ObjectType")]
    [InlineData("{\"LevelIndex\": 1,", "JSON")]
    public void DamagedFilesAreRefusedWithTheReason(string json, string mentioned)
    {
        Assert.Null(LevelReader.Parse(json, out var error));
        Assert.Contains(mentioned, error, StringComparison.Ordinal);
    }
}

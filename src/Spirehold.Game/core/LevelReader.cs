/*
 * Turns a level number into a LevelData: Load picks the file and reads its text, and Parse builds
 * towers, rooms and objects from the JSON. The small helpers each read one value and throw
 * FormatException when it has the wrong kind or range. Parse catches that and JsonException, so
 * damaged content comes back as null with an error text. Count then tallies a built level, and
 * GameManager starts its remaining-enemy and remaining-chest counters from the result.
 */
using System.Globalization;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Reads level files. Numbers or enumerator names are accepted for enumerations; a missing key
/// leaves its field at 0 (or an empty list), and keys it does not know are ignored.
/// </summary>
public static class LevelReader
{
    /// <summary>Resource path of a level file, by file number.</summary>
    public const string PathFormat = "LevelData/Level_{0}";

    public static string PathOf(int fileNumber) => string.Format(CultureInfo.InvariantCulture, PathFormat, fileNumber);

    /// <summary>The file played for level <paramref name="level"/> when there are <paramref name="fileCount"/> files.</summary>
    public static int FileNumberFor(int level, int fileCount)
    {
        // Without a file count the level number is used as it stands, which also avoids a
        // remainder by zero below.
        if (fileCount <= 0)
            return level;
        if (level >= 1 && level <= fileCount)
            return level;
        // With 80 files, level 81 gives 80 % 80 = 0 and so file 1; level 0 gives -1, corrected to
        // 79, and so file 80.
        var m = (level - 1) % fileCount;
        if (m < 0)
            m += fileCount;
        return m + 1;
    }

    /// <summary>
    /// Loads the level for a level number: the file it maps to, with <c>LevelIndex</c> set to the
    /// requested number past the last file. Returns none and an error text on a content fault.
    /// </summary>
    public static LevelData? Load(int level, ResourceLoader resources, int fileCount, out string error)
    {
        var file = FileNumberFor(level, fileCount);
        var path = PathOf(file);
        var text = resources.LoadText(path);
        if (text == null)
        {
            error = $"Level file '{path}' was not found.";
            return null;
        }

        var data = Parse(text, out error);
        if (data == null)
        {
            // The right-hand side still reads the reason Parse put in error, then wraps it with
            // the path.
            error = $"Level file '{path}' is damaged: {error}";
            return null;
        }

        // Level 81 played from file 1 reports 81. A level below 1 keeps the index written in the
        // file it wraps to.
        if (level > fileCount)
            data.LevelIndex = level;
        return data;
    }

    /// <summary>Parses a level's JSON text; none and an error text when it is not a level.</summary>
    public static LevelData? Parse(string json, out string error)
    {
        error = "";
        try
        {
            // The document is disposed on leaving the block, so values are copied into LevelData
            // and no JsonElement may be kept. Nesting beyond 32 raises JsonException; a level
            // itself needs only 7.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 32 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
                return null;
            }

            var level = new LevelData
            {
                LevelIndex = Int(root, "LevelIndex"),
                LevelReward = Int(root, "LevelReward"),
                LevelTicketPrice = Int(root, "LevelTicketPrice"),
                LevelTarget = Enum<LevelTargetType>(root, "LevelTarget"),
            };
            // File order becomes list order, which matters because tower 0 is the hero's and
            // objects are met in sequence.
            foreach (var t in Array(root, "TowerList"))
            {
                var tower = new TowerData();
                foreach (var r in Array(Obj(t, "tower"), "RoomList"))
                {
                    var room = new RoomData();
                    foreach (var o in Array(Obj(r, "room"), "ObjectsInRoom"))
                    {
                        var e = Obj(o, "object");
                        room.ObjectsInRoom.Add(new ObjectData
                        {
                            ObjectType = Enum<ObjectType>(e, "ObjectType"),
                            EnemyType = Enum<EnemyType>(e, "EnemyType"),
                            EnemyTypeIndex = Int(e, "EnemyTypeIndex"),
                            ItemType = Enum<ItemType>(e, "ItemType"),
                            ItemTypeIndex = Int(e, "ItemTypeIndex"),
                            TargetType = Enum<ItemTargetType>(e, "TargetType"),
                            ObjectDmg = Int(e, "ObjectDmg"),
                        });
                    }

                    tower.RoomList.Add(room);
                }

                level.TowerList.Add(tower);
            }

            return level;
        }
        catch (JsonException ex)
        {
            error = "not valid JSON (" + ex.Message + ")";
        }
        catch (FormatException ex)
        {
            error = ex.Message;
        }

        return null;
    }

    private static JsonElement Obj(JsonElement e, string what)
    {
        // Looking up a property on a non-object would throw InvalidOperationException, which Parse
        // does not catch; this check turns it into a reported FormatException.
        if (e.ValueKind != JsonValueKind.Object)
            throw new FormatException($"a {what} entry is not an object");
        return e;
    }

    private static bool TryGet(JsonElement obj, string key, out JsonElement value)
    {
        // An explicit JSON null counts as a missing key, so callers fall back to 0 or an empty
        // list.
        if (obj.TryGetProperty(key, out value) && value.ValueKind != JsonValueKind.Null)
            return true;
        value = default;
        return false;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement obj, string key)
    {
        if (!TryGet(obj, key, out var v))
            return default;
        if (v.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{key}\" is not an array");
        return v.EnumerateArray();
    }

    private static int Int(JsonElement obj, string key)
    {
        if (!TryGet(obj, key, out var v))
            return 0;
        if (v.ValueKind == JsonValueKind.Number)
        {
            if (v.TryGetInt32(out var i))
                return i;
            // Accepts whole numbers written another way, such as 3.0 or 1e3, while 2.5 is refused.
            // The range test comes before the cast, so the cast cannot overflow.
            if (v.TryGetDouble(out var d) && Math.Floor(d) == d && d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            throw new FormatException($"\"{key}\" is not a 32-bit integer ({v.GetRawText()})");
        }

        throw new FormatException($"\"{key}\" is not a number");
    }

    private static T Enum<T>(JsonElement obj, string key)
        where T : struct, System.Enum
    {
        if (!TryGet(obj, key, out var v))
            return default;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString() ?? "";
            // Case is ignored, so "boss" reads as Boss. Enum.TryParse also takes digits in a
            // string, and the int test is what refuses "2" in quotes.
            if (System.Enum.TryParse<T>(s, true, out var named) && !int.TryParse(s, out _) && System.Enum.IsDefined(named))
                return named;
            throw new FormatException($"\"{key}\" has an unknown name \"{s}\"");
        }

        var n = Int(obj, key);
        // Unboxing an int to T works only for enums whose underlying type is int; another one
        // would throw InvalidCastException. The cast accepts undefined numbers, so IsDefined must
        // follow: 7 is refused for EnemyType.
        var value = (T)(object)n;
        if (!System.Enum.IsDefined(value))
            throw new FormatException($"\"{key}\" has an unknown value {n}");
        return value;
    }

    /// <summary>Enemies and treasure chests of a level, as the win rules count them.</summary>
    public static (int Enemies, int Chests) Count(LevelData level)
    {
        int enemies = 0, chests = 0;
        foreach (var t in level.TowerList)
        {
            foreach (var r in t.RoomList)
            {
                foreach (var o in r.ObjectsInRoom)
                {
                    // Objects in tower 0 count too. Of the targets only Treasure adds a chest; a
                    // princess, key or door adds nothing.
                    if (o.ObjectType == ObjectType.Enemy)
                        enemies++;
                    else if (o.ObjectType == ObjectType.Target && o.TargetType == ItemTargetType.Treasure)
                        chests++;
                }
            }
        }

        return (enemies, chests);
    }
}

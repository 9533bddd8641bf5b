/*
 * Turns short strings into level data for the tests, and gives them the shipped levels' folder and
 * scratch folders on disk. Level cuts each tower string into rooms and each room into tokens, and
 * O makes one object of each token; Loot builds its fixed rooms through the same O. The hero
 * always sits alone in tower 0, so the towers a caller passes are numbered from 1, as in the drops
 * the tests expect.
 */
using System.Runtime.CompilerServices;
using Spirehold.Game;

namespace Spirehold.Forge.Tests;

/// <summary>Small levels written as text: "e12" enemy, "E30" elite, "B2:90" boss of look 2, "+5" "-5" "x2" "/2" "~5" items, "P" princess, "C" chest.</summary>
internal static class Fixtures
{
    public static ObjectData O(string s)
    {
        // The one-letter tokens are matched whole and first: "P" has no number after it, so
        // int.Parse further down would throw on it.
        if (s == "P")
            return new ObjectData { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Princess };
        if (s == "C")
            return new ObjectData { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Treasure, ObjectDmg = 50 };
        if (s == "K")
            return new ObjectData { ObjectType = ObjectType.Target, TargetType = ItemTargetType.Key };
        var v = s[1..];
        switch (s[0])
        {
            case 'e':
                return new ObjectData { ObjectType = ObjectType.Enemy, ObjectDmg = int.Parse(v) };
            case 'E':
                return new ObjectData { ObjectType = ObjectType.Enemy, EnemyType = EnemyType.Elite, ObjectDmg = int.Parse(v) };
            case 'B':
                // "B2:90" arrives as "2:90" and gives look 2 and power 90; without the colon
                // parts[1] throws.
                var parts = v.Split(':');
                return new ObjectData { ObjectType = ObjectType.Enemy, EnemyType = EnemyType.Boss, EnemyTypeIndex = int.Parse(parts[0]), ObjectDmg = int.Parse(parts[1]) };
            case 'H':
                return new ObjectData { ObjectType = ObjectType.Player, ObjectDmg = int.Parse(v) };
        }

        // Only item tokens get this far. The sign picks the type and is not part of the number, so
        // "-5" is a Sub item with ObjectDmg 5.
        var type = s[0] switch
        {
            '+' => ItemType.Add,
            '-' => ItemType.Sub,
            'x' => ItemType.Multiply,
            '/' => ItemType.Divide,
            _ => ItemType.DoT,
        };
        return new ObjectData { ObjectType = ObjectType.Item, ItemType = type, ObjectDmg = int.Parse(v) };
    }

    /// <summary>"e5 e9 | e20 C" is one tower of two rooms; towers are separated by "/".</summary>
    public static LevelData Level(LevelTargetType target, int hero, params string[] towers)
    {
        var level = new LevelData { LevelTarget = target, LevelReward = 100 };
        level.TowerList.Add(new TowerData { RoomList = [new RoomData { ObjectsInRoom = [O("H" + hero)] }] });
        foreach (var tower in towers)
        {
            var t = new TowerData();
            // Empty tokens are dropped but empty rooms are kept, so "e5 |" gives a second room
            // with no objects.
            foreach (var room in tower.Split('|', StringSplitOptions.TrimEntries))
                t.RoomList.Add(new RoomData { ObjectsInRoom = [.. room.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(O)] });
            level.TowerList.Add(t);
        }

        return level;
    }

    /// <summary>
    /// Four rooms a tower, so one tower can be taken in 4! = 24 orders and two in 24 * 24 = 576,
    /// the counts the solver test expects.
    /// </summary>
    public static LevelData Loot(int towers)
    {
        var level = new LevelData { LevelTarget = LevelTargetType.LootLevel };
        level.TowerList.Add(new TowerData { RoomList = [new RoomData { ObjectsInRoom = [O("H10")] }] });
        for (var t = 0; t < towers; t++)
            level.TowerList.Add(new TowerData { RoomList = [.. Enumerable.Range(0, 4).Select(_ => new RoomData { ObjectsInRoom = [O("C"), O("C")] })] });
        return level;
    }

    /// <summary>The repository's root, found from the test's own folder.</summary>
    /// <summary>
    /// The repository's root: above the test's own folder, the working folder, or (when the build
    /// output lives elsewhere) this source file.
    /// </summary>
    public static string RepoRoot([CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(sourceFile) ?? "" })
        {
            // An empty start is skipped because DirectoryInfo throws on an empty path.
            var dir = start.Length == 0 ? null : new DirectoryInfo(start);
            // Climbs until the solution file is beside it; going past the drive's root gives null,
            // and the next start is tried.
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Spirehold.sln")))
                dir = dir.Parent;
            if (dir != null)
                return dir.FullName;
        }

        throw new InvalidOperationException("Spirehold.sln not found above " + AppContext.BaseDirectory);
    }

    public static string LevelDataDir => Path.Combine(RepoRoot(), "content", "LevelData");
}

/// <summary>A scratch folder removed after the test.</summary>
internal sealed class ScratchDir : IDisposable
{
    public ScratchDir()
    {
        // The new Guid keeps tests that run at the same time out of each other's folders.
        // System.IO.Path is spelled out because the property below hides it.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "forge-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string name, string text)
    {
        var p = System.IO.Path.Combine(Path, name);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException is
        // dropped; other exceptions still get out.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

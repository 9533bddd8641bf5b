/*
 * Maps between levels and their JSON files: it lists a folder's level files, builds file names,
 * writes a level as text and reads back the note saying which seed and version produced it. Write
 * puts that note under ProvenanceKey and ReadProvenance looks for it there, so the two must agree
 * on its shape. The generator relies on the pair to tell its own files from those it should leave
 * alone. Nothing here saves to disk; Write only returns the text.
 */
using System.Globalization;
using System.Text;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>Where a generated level came from; hand-made and hand-tuned files carry none.</summary>
internal sealed record Provenance(int Seed, int Version);

/// <summary>One level file found in a folder.</summary>
internal sealed record LevelFile(string Path, string Name, int? Number);

/// <summary>Finds, reads and writes level files in the game's format.</summary>
internal static class LevelFiles
{
    /// <summary>
    /// Written into level files, so changing it would make existing generated files look handmade
    /// to ReadProvenance.
    /// </summary>
    public const string ProvenanceKey = "Forge";

    /// <summary>Every file of <paramref name="dir"/> named like a level ("Level_*.json"), by number.</summary>
    public static List<LevelFile> Find(string dir)
    {
        var list = new List<LevelFile>();
        foreach (var path in Directory.EnumerateFiles(dir, "Level_*"))
        {
            var name = System.IO.Path.GetFileName(path);
            // The search pattern leaves the extension open, so it is checked here, in any letter
            // case.
            if (!name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                continue;
            // A name such as "Level_test.json" is still listed, with no number.
            list.Add(new LevelFile(path, name, LevelRules.FileNumber(name)));
        }

        list.Sort((a, b) => a.Number is { } x && b.Number is { } y ? x.CompareTo(y) : string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    /// <summary>
    /// Must stay the inverse of LevelRules.FileNumber, which refuses leading zeros: 12 gives
    /// "Level_12.json" and reads back as 12.
    /// </summary>
    public static string FileName(int number) => string.Create(CultureInfo.InvariantCulture, $"Level_{number}.json");

    /// <summary>The generator's note in a level text, if it has one and nobody marked the file as tuned by hand.</summary>
    public static Provenance? ReadProvenance(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            // The root must be tested first, as TryGetProperty throws on anything but an object. A
            // missing note, or one that is not an object, counts as no note.
            if (doc.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty(ProvenanceKey, out var p) || p.ValueKind != System.Text.Json.JsonValueKind.Object)
                return null;
            // Only the JSON literal true marks a file as tuned; the text "true" or the number 1
            // does not. Setting it by hand protects an edited file from the next run without
            // force.
            if (p.TryGetProperty("Tuned", out var tuned) && tuned.ValueKind == System.Text.Json.JsonValueKind.True)
                return null;
            // A missing seed or version reads as 0, and the note still counts as the generator's.
            var seed = p.TryGetProperty("Seed", out var s) && s.TryGetInt32(out var si) ? si : 0;
            var version = p.TryGetProperty("Version", out var v) && v.TryGetInt32(out var vi) ? vi : 0;
            return new Provenance(seed, version);
        }
        catch (System.Text.Json.JsonException)
        {
            // Text that does not parse is treated like a handmade file, so a run without force
            // does not replace it.
            return null;
        }
    }

    /// <summary>The level as file text: numbers for every enumeration, one object record a line.</summary>
    public static string Write(LevelData level, Provenance? provenance)
    {
        // The same level and note must always give the same text, because the generator compares
        // whole texts to find unchanged files. Hence the fixed "\n" line ends and the invariant
        // culture. Any change to spacing or field order makes every generated file count as
        // rewritten.
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n");
        sb.Append(inv, $"  \"LevelIndex\": {level.LevelIndex},\n");
        sb.Append(inv, $"  \"LevelReward\": {level.LevelReward},\n");
        sb.Append(inv, $"  \"LevelTicketPrice\": {level.LevelTicketPrice},\n");
        sb.Append(inv, $"  \"LevelTarget\": {(int)level.LevelTarget},\n");
        // With no provenance the line is left out entirely, and ReadProvenance then reports the
        // file as handmade.
        if (provenance != null)
            sb.Append(inv, $"  \"{ProvenanceKey}\": {{ \"Seed\": {provenance.Seed}, \"Version\": {provenance.Version} }},\n");
        sb.Append("  \"TowerList\": [");
        for (var t = 0; t < level.TowerList.Count; t++)
        {
            // The separator goes before each entry, with no comma ahead of the first, so no list
            // ends in a trailing comma. Rooms and objects below work the same way.
            sb.Append(t == 0 ? "\n" : ",\n");
            sb.Append("    { \"RoomList\": [");
            var rooms = level.TowerList[t].RoomList;
            for (var r = 0; r < rooms.Count; r++)
            {
                sb.Append(r == 0 ? "\n" : ",\n");
                sb.Append("      { \"ObjectsInRoom\": [");
                var objs = rooms[r].ObjectsInRoom;
                for (var i = 0; i < objs.Count; i++)
                {
                    var o = objs[i];
                    sb.Append(i == 0 ? "\n" : ",\n");
                    // Every field is written for every kind of object, including those that have
                    // no use for it. Doubled braces stand for single ones in the interpolated
                    // text.
                    sb.Append(inv, $"        {{ \"ObjectType\": {(int)o.ObjectType}, \"EnemyType\": {(int)o.EnemyType}, \"EnemyTypeIndex\": {o.EnemyTypeIndex}, ");
                    sb.Append(inv, $"\"ItemType\": {(int)o.ItemType}, \"ItemTypeIndex\": {o.ItemTypeIndex}, \"TargetType\": {(int)o.TargetType}, \"ObjectDmg\": {o.ObjectDmg} }}");
                }

                // An empty list closes on the line it opened, as "[] }"; otherwise the bracket
                // gets a line of its own.
                sb.Append(objs.Count == 0 ? "] }" : "\n      ] }");
            }

            sb.Append(rooms.Count == 0 ? "] }" : "\n    ] }");
        }

        sb.Append(level.TowerList.Count == 0 ? "]\n" : "\n  ]\n");
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>A short text of an object, as the game shows it: "hero 10", "elite 40", "x2", "chest".</summary>
    public static string Describe(ObjectData o) => o.ObjectType switch
    {
        ObjectType.Player => string.Create(CultureInfo.InvariantCulture, $"hero {o.ObjectDmg}"),
        ObjectType.Enemy => string.Create(CultureInfo.InvariantCulture, $"{o.EnemyType.ToString().ToLowerInvariant()}{3 * (int)o.EnemyType + o.EnemyTypeIndex + 1} {o.ObjectDmg}"),
        ObjectType.Item => o.ItemType switch
        {
            ItemType.Add => string.Create(CultureInfo.InvariantCulture, $"+{o.ObjectDmg} {GameConfig.GetEquipmentByIndex(o.ItemTypeIndex).ToString().ToLowerInvariant()}"),
            ItemType.Sub => string.Create(CultureInfo.InvariantCulture, $"-{o.ObjectDmg} trap"),
            ItemType.DoT => string.Create(CultureInfo.InvariantCulture, $"-{o.ObjectDmg} poison"),
            ItemType.Multiply => string.Create(CultureInfo.InvariantCulture, $"x{o.ObjectDmg}"),
            _ => string.Create(CultureInfo.InvariantCulture, $"/{o.ObjectDmg} trap"),
        },
        _ => o.TargetType == ItemTargetType.Princess ? "princess" : o.TargetType == ItemTargetType.Treasure ? "chest" : o.TargetType.ToString().ToLowerInvariant(),
    };
}

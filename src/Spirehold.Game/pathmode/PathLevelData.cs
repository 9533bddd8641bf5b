using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// A path level as stored in content/PathLevels/Level_{n}.json (see docs/pathlevels.md). Positions
/// are world units with the origin at the level's centre and y up.
/// </summary>
public sealed class PathLevelData
{
    public int Level { get; set; }

    public TargetLevel Target { get; set; } = TargetLevel.ClearAllEnemy;

    /// <summary>Backdrop theme: meadow, forest, desert, snow, swamp or volcano.</summary>
    public string Background { get; set; } = "meadow";

    /// <summary>Backdrop width in world units; the camera fits it to the screen's width.</summary>
    public float Width { get; set; } = PathRules.DefaultBackgroundWidth;

    public float Height { get; set; } = PathRules.DefaultBackgroundHeight;

    /// <summary>Per-move drain while the squad carries the draining effect; absent keeps the default.</summary>
    public int? ScoreEffect { get; set; }

    public List<PathGroundData> Grounds { get; set; } = [];

    /// <summary>Directed links, each [from, to].</summary>
    public List<int[]> Links { get; set; } = [];

    public List<PathBridgeData> Bridges { get; set; } = [];

    public List<PathItemData> Items { get; set; } = [];

    public List<PathTowerData> Towers { get; set; } = [];

    /// <summary>Named points: "pos1" and "pos2" are where level 1's tutorial hand points.</summary>
    public Dictionary<string, float[]> Points { get; set; } = [];

    /// <summary>Scenery drawn behind the field: trees, rocks, flowers.</summary>
    public List<PathDecorData> Decor { get; set; } = [];

    public PathGroundData? Ground(int id)
    {
        foreach (var g in Grounds)
        {
            if (g.Id == id)
                return g;
        }

        return null;
    }
}

public sealed class PathGroundData
{
    public int Id { get; set; }

    /// <summary>Object name; "GroundWait" for ground 0 and "GroundWait (id)" otherwise when absent.</summary>
    public string? Name { get; set; }

    public float X { get; set; }

    public float Y { get; set; }

    public ObjSpawnType Spawn { get; set; }

    public int Score { get; set; }

    public bool AlwaysUnlock { get; set; }

    [JsonIgnore]
    public Vector2 Position => new(X, Y);

    [JsonIgnore]
    public string ObjectName => Name ?? PathRules.DefaultGroundName(Id);
}

public sealed class PathBridgeData
{
    public int A { get; set; }

    public int B { get; set; }
}

public sealed class PathItemData
{
    public WayfarerItemType Type { get; set; }

    public int Number { get; set; }

    /// <summary>Ground the item belongs to (the hint reads the hostage's); the link's target when absent.</summary>
    public int? Ground { get; set; }

    public float? X { get; set; }

    public float? Y { get; set; }

    /// <summary>Placed on the straight line between two grounds, [from, to], at fraction <see cref="T"/>.</summary>
    public int[]? On { get; set; }

    public float T { get; set; } = 0.5f;

    /// <summary>A plain score item that shows its bare amount and vanishes after 0.3 s.</summary>
    public bool Plain { get; set; }
}

public sealed class PathTowerData
{
    public float X { get; set; }

    public float Y { get; set; }

    /// <summary>Radius of the range circle in world units.</summary>
    public float Range { get; set; } = 1.6f;

    public int Number { get; set; }
}

public sealed class PathDecorData
{
    public string Kind { get; set; } = "tree";

    public float X { get; set; }

    public float Y { get; set; }

    public float Scale { get; set; } = 1f;

    public bool Flip { get; set; }
}

/// <summary>Reads and checks path-level files.</summary>
public static class PathLevelReader
{
    public const string ContentFolder = "PathLevels";

    public static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The content path of level <paramref name="level"/>'s file.</summary>
    public static string ContentPath(int level) => ContentFolder + "/Level_" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The resource name of a path level ("Level 7").</summary>
    public static string ResourceName(int level) => "Level " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses a level; none (with the reason in <paramref name="error"/>) when the text is not a level.</summary>
    public static PathLevelData? Parse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "the file is empty";
            return null;
        }

        try
        {
            var data = JsonSerializer.Deserialize<PathLevelData>(text, Json);
            if (data == null)
            {
                error = "the file holds no level";
                return null;
            }

            data.Grounds ??= [];
            data.Links ??= [];
            data.Bridges ??= [];
            data.Items ??= [];
            data.Towers ??= [];
            data.Points ??= [];
            data.Decor ??= [];
            return data;
        }
        catch (JsonException ex)
        {
            error = $"not valid level JSON ({ex.Message})";
            return null;
        }
        catch (NotSupportedException ex)
        {
            error = $"not valid level JSON ({ex.Message})";
            return null;
        }
    }

    /// <summary>
    /// Faults that make the level unplayable (a missing start, a link to a ground that does not
    /// exist, an item on a link that does not exist...), each naming the field.
    /// </summary>
    public static List<string> Validate(PathLevelData level)
    {
        var faults = new List<string>();
        var ids = new HashSet<int>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var allies = 0;
        for (var i = 0; i < level.Grounds.Count; i++)
        {
            var g = level.Grounds[i];
            if (!ids.Add(g.Id))
                faults.Add($"grounds[{i}].id: ground {g.Id} is defined twice");
            if (!names.Add(g.ObjectName))
                faults.Add($"grounds[{i}].name: \"{g.ObjectName}\" is used twice");
            if (!float.IsFinite(g.X) || !float.IsFinite(g.Y))
                faults.Add($"grounds[{i}]: position is not a number");
            if (!Enum.IsDefined(g.Spawn))
                faults.Add($"grounds[{i}].spawn: {(int)g.Spawn} is not a spawn kind");
            if (g.Spawn == ObjSpawnType.Ally)
                allies++;
            if (g.Spawn is ObjSpawnType.Ally or ObjSpawnType.Enemy or ObjSpawnType.Boss && g.Score <= 0)
                faults.Add($"grounds[{i}].score: a squad needs a score above 0, not {g.Score}");
        }

        if (level.Grounds.Count == 0)
            faults.Add("grounds: the level has no grounds");
        if (allies != 1)
            faults.Add($"grounds: exactly one ground must hold the squad (spawn Ally), found {allies}");
        if (!Enum.IsDefined(level.Target) || level.Target == TargetLevel.None)
            faults.Add($"target: \"{level.Target}\" is not a win rule (ClearAllEnemy, KillBoss or RescueHostage)");
        if (!(level.Width > 0f) || !float.IsFinite(level.Width))
            faults.Add($"width: {level.Width} is not a backdrop width");

        var links = new HashSet<(int, int)>();
        for (var i = 0; i < level.Links.Count; i++)
        {
            var l = level.Links[i];
            if (l == null || l.Length != 2)
            {
                faults.Add($"links[{i}]: a link is [from, to]");
                continue;
            }

            if (!ids.Contains(l[0]))
                faults.Add($"links[{i}]: ground {l[0]} does not exist");
            if (!ids.Contains(l[1]))
                faults.Add($"links[{i}]: ground {l[1]} does not exist");
            if (l[0] == l[1])
                faults.Add($"links[{i}]: ground {l[0]} links to itself");
            if (!links.Add((l[0], l[1])))
                faults.Add($"links[{i}]: {l[0]} -> {l[1]} is listed twice");
        }

        for (var i = 0; i < level.Bridges.Count; i++)
        {
            var b = level.Bridges[i];
            if (!ids.Contains(b.A) || !ids.Contains(b.B))
                faults.Add($"bridges[{i}]: grounds {b.A} and {b.B} must both exist");
            else if (!links.Contains((b.A, b.B)) && !links.Contains((b.B, b.A)))
                faults.Add($"bridges[{i}]: no link joins grounds {b.A} and {b.B}");
        }

        for (var i = 0; i < level.Items.Count; i++)
        {
            var it = level.Items[i];
            if (!Enum.IsDefined(it.Type) || !PathRules.IsPlaceable(it.Type))
                faults.Add($"items[{i}].type: {it.Type} cannot be placed");
            if (it.On != null)
            {
                if (it.On.Length != 2 || !ids.Contains(it.On[0]) || !ids.Contains(it.On[1]))
                    faults.Add($"items[{i}].on: needs two existing grounds");
                if (!(it.T >= 0f && it.T <= 1f))
                    faults.Add($"items[{i}].t: {it.T} is not between 0 and 1");
            }
            else if (it.X == null || it.Y == null)
            {
                faults.Add($"items[{i}]: needs x and y, or on");
            }

            if (it.Ground is int gid && !ids.Contains(gid))
                faults.Add($"items[{i}].ground: ground {gid} does not exist");
            if (it.Type is WayfarerItemType.MultiScore && it.Number < 1)
                faults.Add($"items[{i}].number: a multiplier needs 1 or more");
        }

        for (var i = 0; i < level.Towers.Count; i++)
        {
            var t = level.Towers[i];
            if (!(t.Range > 0f))
                faults.Add($"towers[{i}].range: {t.Range} is not a range");
        }

        foreach (var (name, p) in level.Points)
        {
            if (p == null || p.Length != 2)
                faults.Add($"points.{name}: a point is [x, y]");
        }

        if (level.Bridges.Count > 0 && !level.Items.Any(i => i.Type == WayfarerItemType.Switch))
            faults.Add("bridges: a level with bridges needs a Switch item to throw them");
        if (level.Target == TargetLevel.RescueHostage && !level.Items.Any(i => i.Type == WayfarerItemType.SaveHostage))
            faults.Add("target: a RescueHostage level needs a SaveHostage item");
        if (level.Target == TargetLevel.KillBoss && !level.Grounds.Any(g => g.Spawn == ObjSpawnType.Boss))
            faults.Add("target: a KillBoss level needs a Boss ground");
        return faults;
    }

    /// <summary>Where an item stands: its x and y, or its place on a link.</summary>
    public static Vector2 ItemPosition(PathLevelData level, PathItemData item)
    {
        if (item.On is [var from, var to] && level.Ground(from) is { } a && level.Ground(to) is { } b)
            return Vector2.Lerp(a.Position, b.Position, item.T);
        return new Vector2(item.X ?? 0f, item.Y ?? 0f);
    }

    /// <summary>The ground an item belongs to.</summary>
    public static int ItemGround(PathItemData item) => item.Ground ?? (item.On is [_, var to] ? to : 0);
}

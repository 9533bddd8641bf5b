/*
 * Decides whether path levels can be shipped and collects the reasons in one PathLevelReport per
 * file. CheckFolder reads the files and passes each to CheckText, which parses the text and passes
 * the level to Check. Check validates the structure first and goes no further on a fault, because
 * the later steps index links and look up grounds without testing them again. After that a single
 * PathSolver serves the search for a win, the hint route and the tutorial, and the layout checks
 * and warnings follow.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Spirehold.Game;

/// <summary>What the checks found in one path-level file.</summary>
public sealed class PathLevelReport
{
    public required string File { get; init; }

    public int Number { get; init; }

    /// <summary>
    /// Stays null when the file could not be read or parsed.
    /// </summary>
    public PathLevelData? Level { get; set; }

    public List<string> Faults { get; } = [];

    public List<string> Warnings { get; } = [];

    /// <summary>
    /// Stays null when checking ended before the solver ran, so test it before use.
    /// </summary>
    public PathSolveResult? Result { get; set; }

    /// <summary>The ascending grounds the hint shows, and whether tapping them in order wins.</summary>
    public IReadOnlyList<int> HintRoute { get; set; } = [];

    /// <summary>
    /// Worked out afresh on each read, and warnings do not count. Check relies on this to stop
    /// right after validation.
    /// </summary>
    public bool Ok => Faults.Count == 0;
}

/// <summary>
/// Checks path levels the way the game will play them: they parse, their links and items name
/// existing grounds, some sequence of taps wins, the hint's ascending numbers lead to a win, and
/// level 1's tutorial taps win. Warnings point at layouts that play oddly.
/// </summary>
public static partial class PathLevelChecks
{
    /// <summary>Where grounds may stand without going under the screen's buttons.</summary>
    public const float SafeX = 4.0f;

    /// <summary>
    /// Together with SafeTop this bounds a ground's centre in world units with y up. A ground
    /// exactly on a limit still counts as inside.
    /// </summary>
    public const float SafeBottom = -4.6f;

    public const float SafeTop = 5.2f;

    /// <summary>
    /// Case matters and the whole name must fit: Level_7.json is taken, level_7.json and
    /// Level_7_old.json are passed over.
    /// </summary>
    [GeneratedRegex(@"^Level_(\d+)\.json$")]
    private static partial Regex FileName();

    /// <summary>Every Level_N.json in <paramref name="dir"/>, in number order, and faults for numbers missing from 1 to 50.</summary>
    public static (List<PathLevelReport> Levels, List<string> FolderFaults) CheckFolder(string dir)
    {
        var reports = new List<PathLevelReport>();
        var faults = new List<string>();
        if (!Directory.Exists(dir))
        {
            faults.Add($"{dir}: no such folder");
            return (reports, faults);
        }

        // Sorted by number, so level 2 comes before level 10 whatever order the folder lists them
        // in. Digits too large for an int fail TryParse and the file is ignored.
        var found = new SortedDictionary<int, string>();
        foreach (var path in Directory.EnumerateFiles(dir, "*.json"))
        {
            var m = FileName().Match(Path.GetFileName(path));
            if (m.Success && int.TryParse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                found[n] = path;
        }

        foreach (var (n, path) in found)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (IOException ex)
            {
                // An unreadable file still gets a report with its fault, and the remaining files
                // are checked. Its number is already in found, so it is not also called missing.
                var r = new PathLevelReport { File = Path.GetFileName(path), Number = n };
                r.Faults.Add("cannot be read: " + ex.Message);
                reports.Add(r);
                continue;
            }

            reports.Add(CheckText(text, n, Path.GetFileName(path)));
        }

        // Only numbers from 1 to LevelCount are required; a file with a higher number is checked
        // above all the same.
        for (var n = 1; n <= PathRules.LevelCount; n++)
        {
            if (!found.ContainsKey(n))
                faults.Add($"Level_{n}.json is missing: the path mode reaches levels 1 to {PathRules.LevelCount}");
        }

        return (reports, faults);
    }

    public static PathLevelReport CheckText(string text, int number, string file)
    {
        var report = new PathLevelReport { File = file, Number = number };
        var level = PathLevelReader.Parse(text, out var error);
        if (level == null)
        {
            report.Faults.Add(error ?? "not a level");
            return report;
        }

        return Check(level, number, report);
    }

    /// <summary>
    /// A caller with a real file name passes its own report in; without one, a name is made up from
    /// the number.
    /// </summary>
    public static PathLevelReport Check(PathLevelData level, int number, PathLevelReport? into = null)
    {
        var report = into ?? new PathLevelReport { File = "Level_" + number.ToString(CultureInfo.InvariantCulture) + ".json", Number = number };
        report.Level = level;
        report.Faults.AddRange(PathLevelReader.Validate(level));
        if (!report.Ok)
            return report;
        if (level.Level != number)
            report.Warnings.Add($"level: says {level.Level}, the file is level {number}");

        var solver = new PathSolver(level);
        var result = solver.Run();
        report.Result = result;
        // From here on faults no longer end the check, so one run lists everything that is wrong
        // with the level.
        if (!result.Winnable)
            report.Faults.Add("no sequence of taps wins this level");
        foreach (var (from, to) in result.EarlySwitchWalks)
            report.Faults.Add($"the walk {from} -> {to} throws the switch {PathRules.BridgeExtendTime.ToString(CultureInfo.InvariantCulture)} s or more before it ends: the bridges would be down while the squad still walks, showing the arrows of the ground it left");

        report.HintRoute = HintRoute(level, solver, out var hintWins);
        if (!hintWins)
            report.Faults.Add($"the hint's grounds in ascending order ({string.Join(", ", report.HintRoute)}) do not win");

        if (number == 1)
            CheckTutorial(level, solver, report);
        // Clashes fail the level, while crowding only warns.
        var (clashes, crowding) = PathLayout.Clashes(level);
        report.Faults.AddRange(clashes);
        report.Warnings.AddRange(crowding);
        Warn(level, report);
        return report;
    }

    /// <summary>The grounds the hint numbers (1 up to the boss's or hostage's ground); the shortest winning prefix when there is one.</summary>
    private static List<int> HintRoute(PathLevelData level, PathSolver solver, out bool wins)
    {
        // The boss's ground is the limit if there is one, otherwise the first hostage's, otherwise
        // there is none. Ground 0 is left out too: grounds 0, 1, 2, 3, 5 with the boss on 3 give
        // 1, 2, 3.
        var limit = int.MaxValue;
        if (level.Grounds.FirstOrDefault(g => g.Spawn == ObjSpawnType.Boss) is { } boss)
            limit = boss.Id;
        else if (level.Items.FirstOrDefault(i => i.Type == WayfarerItemType.SaveHostage) is { } hostage)
            limit = PathLevelReader.ItemGround(hostage);
        var ids = level.Grounds.Select(g => g.Id).Where(id => id > 0 && id <= limit).Order().ToList();
        var route = new List<int>();
        // Plays ever longer prefixes, [1], then [1, 2], and so on, and returns the first that
        // wins. An invalid route or an ending other than a win stops the search, while a null end
        // means play is still open and the next ground is added.
        foreach (var id in ids)
        {
            route.Add(id);
            var (end, _) = solver.PlayRoute(route, out var valid);
            if (!valid)
                break;
            if (end == RouteEnd.Win)
            {
                wins = true;
                return route;
            }

            if (end != null)
                break;
        }

        // With no winning prefix the full list is returned, so that the fault can name all the
        // grounds tried.
        wins = false;
        return ids;
    }

    private static void CheckTutorial(PathLevelData level, PathSolver solver, PathLevelReport report)
    {
        // Matches on ObjectName, so a ground without a name of its own can also match through its
        // default name.
        var first = level.Grounds.FirstOrDefault(g => g.ObjectName == LevelManager.TutorialFirstGround);
        var second = level.Grounds.FirstOrDefault(g => g.ObjectName == LevelManager.TutorialSecondGround);
        if (first == null || second == null)
        {
            report.Faults.Add($"level 1 needs grounds named \"{LevelManager.TutorialFirstGround}\" and \"{LevelManager.TutorialSecondGround}\" for the tutorial");
            return;
        }

        if (!level.Points.ContainsKey("pos1") || !level.Points.ContainsKey("pos2"))
            report.Faults.Add("level 1 needs the points \"pos1\" and \"pos2\" where the tutorial hand points");
        // Both taps must be valid and must win by themselves, with no third tap.
        var (end, _) = solver.PlayRoute([first.Id, second.Id], out var valid);
        if (!valid || end != RouteEnd.Win)
            report.Faults.Add("the tutorial's two taps do not win level 1");
    }

    private static void Warn(PathLevelData level, PathLevelReport report)
    {
        foreach (var g in level.Grounds)
        {
            if (MathF.Abs(g.X) > SafeX || g.Y < SafeBottom || g.Y > SafeTop)
                report.Warnings.Add($"ground {g.Id} at ({g.X}, {g.Y}) is outside the safe area x ±{SafeX}, y {SafeBottom} to {SafeTop}");
            if (g.Spawn is ObjSpawnType.Boss && level.Links.Any(l => l[0] == g.Id))
                report.Warnings.Add($"ground {g.Id}: links leave the boss's ground, but no arrows show after the boss falls");
            // The "or" belongs to the pattern, so AlwaysUnlock is required for the boss as well as
            // for the enemy.
            if (g.AlwaysUnlock && g.Spawn is ObjSpawnType.Enemy or ObjSpawnType.Boss)
                report.Warnings.Add($"ground {g.Id}: a ground that never locks is fought again on every visit");
            foreach (var t in level.Towers)
            {
                // The leader's radius and the stopping distance widen the circle, so a ground
                // whose centre lies somewhat outside the tower's range is reported too.
                if (Vector2.Distance(g.Position, new Vector2(t.X, t.Y)) < t.Range + PathRules.LeaderRadius + PathRules.OccupiedStop)
                    report.Warnings.Add($"ground {g.Id} stands in the range of the tower at ({t.X}, {t.Y})");
            }
        }

        foreach (var l in level.Links)
        {
            if (level.Ground(l[0]) is not { } a || level.Ground(l[1]) is not { } b)
                continue;
            foreach (var it in level.Items)
            {
                var at = PathLevelReader.ItemPosition(level, it);
                var r = PathRules.LeaderRadius + (it.Type == WayfarerItemType.SaveHostage ? PathRules.HostageRadius : PathRules.ItemRadius);
                var d = DistanceToSegment(at, a.Position, b.Position);
                // Compares the walk's nearest distance to the item with the distance at which the
                // two touch. If they touch at 0.5, anything between 0.38 and 0.62 warns; closer is
                // a clear pick-up and farther a clear miss.
                if (MathF.Abs(d - r) < 0.12f)
                    report.Warnings.Add($"the walk {l[0]} -> {l[1]} only grazes the {it.Type} at ({at.X:0.##}, {at.Y:0.##})");
            }
        }

        if (report.Result is { TooLong: > 0 })
            report.Warnings.Add("some routes loop between grounds that never lock");
    }

    /// <summary>
    /// Projects p onto the line and clamps to the segment's ends. From (0, 0) to (4, 0), the point
    /// (6, 0) gives 1.5, clamped to 1, and so a distance of 2. A segment of almost no length is
    /// treated as the point a, which avoids dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}

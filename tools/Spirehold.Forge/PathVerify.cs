/*
 * Reports on a folder of path levels as a console table, warnings, a fault list and an exit code.
 * Run has PathLevelChecks examine the folder once, then walks the same list of results for the
 * rows, the warnings, the faults and the totals. Faults go to the error writer and everything else
 * to the console, so the two can be captured apart. IsPathFolder is a separate probe that shares
 * no state with Run.
 */
using System.Globalization;
using Spectre.Console;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>
/// The forge's check of path levels (a folder of path-level files given to <c>verify</c>): every
/// level parses, every link names existing grounds, some sequence of taps wins it, its hint leads
/// to a win, and the number of winning routes and dead ends is reported per level.
/// </summary>
internal static class PathVerify
{
    /// <summary>Whether <paramref name="dir"/> holds path levels (it is named PathLevels, or its files have grounds).</summary>
    public static bool IsPathFolder(string dir)
    {
        // The trailing separator goes first, since GetFileName gives an empty string for a path
        // that ends in one. This test runs before the existence check, so a missing folder with
        // the right name still returns true.
        if (string.Equals(Path.GetFileName(Path.TrimEndingDirectorySeparator(dir)), PathLevelReader.ContentFolder, StringComparison.Ordinal))
            return true;
        if (!Directory.Exists(dir))
            return false;
        // One file speaks for the whole folder; which one comes first is up to the file system.
        var first = Directory.EnumerateFiles(dir, "Level_*.json").FirstOrDefault();
        if (first == null)
            return false;
        try
        {
            using var reader = new StreamReader(first);
            // Only the opening 4096 characters are searched, so the property has to appear that
            // early in the file. The string is built from the n characters read, which leaves out
            // the unused end of the buffer.
            var head = new char[4096];
            var n = reader.Read(head, 0, head.Length);
            return new string(head, 0, n).Contains("\"grounds\"", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }

    public static int Run(string dir, IAnsiConsole console, TextWriter err)
    {
        var started = DateTime.UtcNow;
        var (levels, folderFaults) = PathLevelChecks.CheckFolder(dir);
        var table = new Table().Border(TableBorder.Simple)
            .AddColumn("File").AddColumn("Win rule").AddColumn(new TableColumn("Grounds").RightAligned()).AddColumn(new TableColumn("Links").RightAligned())
            .AddColumn("Has").AddColumn(new TableColumn("Winning routes").RightAligned()).AddColumn(new TableColumn("Dead ends").RightAligned())
            .AddColumn(new TableColumn("Lost fights / scores").RightAligned()).AddColumn("Best route").AddColumn(new TableColumn("Result").NoWrap());
        foreach (var r in levels)
        {
            var l = r.Level;
            var res = r.Result;
            // A dash marks a value that does not exist: Level or Result can be null, and Best can
            // be null even when the counts are there.
            table.AddRow(
                Markup.Escape(r.File),
                l?.Target.ToString() ?? "-",
                l == null ? "-" : Dec(l.Grounds.Count),
                l == null ? "-" : Dec(l.Links.Count),
                l == null ? "-" : Markup.Escape(Features(l)),
                res == null ? "-" : Dec(res.WinningRoutes),
                res == null ? "-" : Dec(res.DeadEnds),
                res == null ? "-" : Dec(res.LostBattles) + " / " + Dec(res.LostScores),
                res?.Best == null ? "-" : string.Join(" ", res.Best.Grounds),
                r.Ok ? "[green]winnable[/]" : "[red]FAULT[/]");
        }

        if (levels.Count > 0)
            console.Write(table);
        foreach (var r in levels)
        {
            foreach (var w in r.Warnings)
                console.MarkupLine("[yellow]warning:[/] " + Markup.Escape(r.File + ": " + w));
        }

        // Folder faults come first without a prefix; a level's faults carry its file name, because
        // the error output has no table row to tie them to.
        var faults = folderFaults.Concat(levels.SelectMany(r => r.Faults.Select(f => r.File + ": " + f))).ToList();
        foreach (var f in faults)
            err.WriteLine("verify: " + f);
        var winnable = levels.Count(r => r.Ok);
        console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels.Count} path levels: {winnable} winnable, {levels.Count - winnable} with faults; {levels.Sum(r => r.Result?.Explored ?? 0):N0} moves searched in {(DateTime.UtcNow - started).TotalSeconds:0.00} s"));
        // This comes before the fault test, so a folder without levels returns the usage code even
        // when folder faults were printed.
        if (levels.Count == 0)
            return ForgeCli.ExitUsage;
        return faults.Count == 0 ? ForgeCli.ExitOk : ForgeCli.ExitFault;
    }

    /// <summary>
    /// Builds the "Has" column in a fixed order, so equal sets of features read alike: a level with
    /// a bridge and a boss gives "bridge,boss", one with none of these an empty cell.
    /// </summary>
    private static string Features(PathLevelData l)
    {
        var parts = new List<string>();
        if (l.Bridges.Count > 0)
            parts.Add("bridge");
        if (l.Items.Any(i => i.Type == WayfarerItemType.DecreaseScoreCanHide))
            parts.Add("trap");
        if (l.Towers.Count > 0)
            parts.Add("tower");
        if (l.Items.Any(i => i.Type == WayfarerItemType.DecreaseScoreEffect))
            parts.Add("drain");
        if (l.Grounds.Any(g => g.Spawn == ObjSpawnType.Boss))
            parts.Add("boss");
        if (l.Items.Any(i => i.Type == WayfarerItemType.SaveHostage))
            parts.Add("hostage");
        return string.Join(",", parts);
    }

    private static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);
}

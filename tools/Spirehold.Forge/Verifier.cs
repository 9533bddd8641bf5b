/*
 * Checks tower levels in stages: file name, size, reading, parsing, rules, then an exhaustive
 * search by Solver. A stage that fails puts a fault on the file's VerifyRow and ends its check
 * there. Verifier.Run takes the files of a folder through VerifyFile in parallel, which hands the
 * text to VerifyText, and gathers the rows in a VerifyReport. Faults decide Ok for rows and
 * report; warnings do not.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>What verify found for one file.</summary>
internal sealed class VerifyRow
{
    public required string File;
    public int? Number;
    /// <summary>
    /// Set once the text parses, so it is also there for a level that breaks the rules.
    /// </summary>
    public LevelData? Level;
    /// <summary>
    /// Null when the check ended before a search finished, and for mini-game levels, which are not
    /// searched.
    /// </summary>
    public SolveResult? Result;

    /// <summary>Searched without the free double power, for the level that gives it (to show what it is worth).</summary>
    public SolveResult? WithoutDoublePower;
    public List<string> Faults = [];

    /// <summary>Mini-game files are never played in the tower mode: format only.</summary>
    public bool FormatOnly;

    public int Towers => Level?.TowerList.Count ?? 0;

    /// <summary>Rooms the hero can be dropped into (every room but his own).</summary>
    public int Rooms => Level == null ? 0 : Level.TowerList.Sum(t => t.RoomList.Count(r => r.ObjectsInRoom.Count == 0 || r.ObjectsInRoom[0].ObjectType != ObjectType.Player));

    /// <summary>
    /// Leaves out the player object by object, whereas Rooms judges a room by its first object
    /// alone.
    /// </summary>
    public int Objects => Level == null ? 0 : Level.TowerList.Sum(t => t.RoomList.Sum(r => r.ObjectsInRoom.Count(o => o.ObjectType != ObjectType.Player)));

    public bool Ok => Faults.Count == 0;
}

internal sealed class VerifyReport
{
    public List<VerifyRow> Rows = [];

    /// <summary>Problems with the folder itself rather than one file.</summary>
    public List<string> FolderFaults = [];
    public List<string> Warnings = [];
    public TimeSpan Elapsed;

    /// <summary>
    /// Summed as long: at the default limit of 3,000,000 positions a search, about 716 full
    /// searches would overflow an int.
    /// </summary>
    public long States => Rows.Sum(r => (long)(r.Result?.States ?? 0) + (r.WithoutDoublePower?.States ?? 0));

    /// <summary>
    /// All is true for an empty list, so a folder without level files fails only through the folder
    /// fault that Run adds.
    /// </summary>
    public bool Ok => FolderFaults.Count == 0 && Rows.All(r => r.Ok);
}

/// <summary>Reads every level file of a folder with the game's reader and proves each one winnable.</summary>
internal static class Verifier
{
    /// <summary>Far above any real level (the largest is a few dozen kilobytes).</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Returns problems with the folder in the report instead of throwing; those early returns
    /// leave Elapsed at zero.
    /// </summary>
    public static VerifyReport Run(string dir, int maxStates = Solver.DefaultMaxStates)
    {
        var watch = Stopwatch.StartNew();
        var report = new VerifyReport();
        if (!Directory.Exists(dir))
        {
            report.FolderFaults.Add($"{dir}: no such folder");
            return report;
        }

        var files = LevelFiles.Find(dir);
        if (files.Count == 0)
        {
            report.FolderFaults.Add($"{dir}: no level files (Level_N.json) in it");
            return report;
        }

        // Each parallel pass writes only its own slot, so no lock is needed and the rows keep the
        // order of the files whichever finishes first.
        var rows = new VerifyRow[files.Count];
        Parallel.For(0, files.Count, i =>
        {
            try
            {
                rows[i] = VerifyFile(files[i], maxStates);
            }
            catch (Exception ex)
            {
                // One file that trips the forge must not hide the verdict on the others.
                rows[i] = new VerifyRow { File = files[i].Name, Number = files[i].Number, Faults = ["the forge failed on it: " + ex.Message] };
            }
        });
        report.Rows.AddRange(rows);

        // Files without a number are skipped, and a number that occurs twice counts once.
        var numbers = files.Where(f => f.Number != null).Select(f => f.Number!.Value).ToHashSet();
        if (numbers.Count > 0)
        {
            // Looks for gaps from 1 up to the highest number present: files 1, 2 and 5 give a
            // warning for 3 and 4.
            var missing = Enumerable.Range(1, numbers.Max()).Where(n => !numbers.Contains(n)).ToList();
            if (missing.Count > 0)
                report.Warnings.Add($"{dir}: no file for level {string.Join(", ", missing)}");
        }

        report.Elapsed = watch.Elapsed;
        return report;
    }

    public static VerifyRow VerifyFile(LevelFile file, int maxStates = Solver.DefaultMaxStates)
    {
        var row = new VerifyRow { File = file.Name, Number = file.Number };
        if (file.Number is not { } number)
        {
            row.Faults.Add("the name is not Level_N.json with N a level number from 1");
            return row;
        }

        string text;
        try
        {
            // The size is tested before the text is loaded, so an oversized file never reaches
            // memory. Length throws FileNotFoundException, an IOException, when the file is gone,
            // hence its place inside the try.
            var size = new FileInfo(file.Path).Length;
            if (size > MaxFileBytes)
            {
                row.Faults.Add($"is {size:N0} bytes; a level file is at most {MaxFileBytes:N0}");
                return row;
            }

            text = File.ReadAllText(file.Path);
        }
        catch (IOException ex)
        {
            row.Faults.Add("cannot be read: " + ex.Message);
            return row;
        }
        catch (UnauthorizedAccessException ex)
        {
            // UnauthorizedAccessException does not derive from IOException, so it needs its own
            // catch to become a fault with the same wording.
            row.Faults.Add("cannot be read: " + ex.Message);
            return row;
        }

        return VerifyText(row, text, number, maxStates);
    }

    /// <summary>
    /// Fills in and returns the row it is given. The row should arrive without faults, since any
    /// fault already on it stops the check before the search.
    /// </summary>
    public static VerifyRow VerifyText(VerifyRow row, string text, int number, int maxStates = Solver.DefaultMaxStates)
    {
        var level = LevelReader.Parse(text, out var error);
        if (level == null)
        {
            row.Faults.Add("does not parse: " + error);
            return row;
        }

        row.Level = level;
        row.Faults.AddRange(LevelRules.Check(level, number));
        if (row.Faults.Count > 0)
            return row;
        if (level.LevelTarget == LevelTargetType.MiniGame)
        {
            row.FormatOnly = true;
            return row;
        }

        // The level with this number starts with doubled power, so its verdict rests on that
        // search. The second search is only for comparison: failing to win there adds no fault,
        // but growing too large does.
        var freeDouble = number == GameConfig.DoublePowerTutLevel;
        try
        {
            row.Result = Solver.Solve(level, freeDouble, maxStates);
            if (freeDouble)
                row.WithoutDoublePower = Solver.Solve(level, false, maxStates);
        }
        catch (SearchTooLargeException ex)
        {
            row.Faults.Add("too big to search: " + ex.Message);
            return row;
        }

        if (!row.Result.Winnable)
        {
            // Plays end in a win, a loss or a dead end. With no wins, equal counts mean that all
            // were lost; 12 plays with 9 losses leave 3 dead ends and get the second wording.
            var how = row.Result.LosingPaths == row.Result.Paths
                ? "every one of its " + Count(row.Result.Paths) + " orders of play loses"
                : "none of its " + Count(row.Result.Paths) + " orders of play reaches the target";
            row.Faults.Add("cannot be won: " + how);
        }

        return row;
    }

    /// <summary>A count as people read it: grouped digits, or a power of ten once it is very long.</summary>
    public static string Count(BigInteger n)
    {
        // Below a million million the value fits a long, so the cast loses nothing.
        if (n < 1_000_000_000_000)
            return ((long)n).ToString("N0", CultureInfo.InvariantCulture);
        // At least 13 digits remain here, so digits[1] exists. The second digit is cut, not
        // rounded: 1,290,000,000,000 gives "1.2e12".
        var digits = n.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture, $"{digits[0]}.{digits[1]}e{digits.Length - 1}");
    }

    /// <summary>
    /// The two special values are matched before the number: null means no winning line, and
    /// long.MaxValue a winning line without a fight, which would otherwise print as a huge margin.
    /// </summary>
    public static string Margin(SolveResult r) => r.BestMargin switch
    {
        null => "-",
        long.MaxValue => "no fight",
        { } m => m.ToString("N0", CultureInfo.InvariantCulture),
    };
}

/*
 * Parses the forge's command line into four verbs and turns the outcome of each into an exit code.
 * Run builds the command tree, and each verb's action unpacks its parsed values and passes them to
 * the matching private method with the console and the error writer. Verify, Show and Report read
 * levels through Verifier, and Report hands the verified rows to DifficultyReport. Generate asks
 * Generator for a plan and then writes the level files itself. Tables and summaries go to the
 * console, while faults go to the separate error writer.
 */
using System.CommandLine;
using System.Globalization;
using Spectre.Console;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>The forge's verbs: verify, generate, report.</summary>
internal static class ForgeCli
{
    /// <summary>
    /// A fault code means that levels were handled but at least one failed; a usage code means the
    /// input gave nothing to work on, such as a missing file, a malformed range or a folder without
    /// level files.
    /// </summary>
    public const int ExitOk = 0;
    public const int ExitFault = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, IAnsiConsole console, TextWriter err)
    {
        // Piped output (CI logs) would otherwise wrap the tables at 80 columns.
        if (Console.IsOutputRedirected && console.Profile.Width < 160)
            console.Profile.Width = 160;

        var root = new RootCommand("Spirehold's level forge: proves tower levels winnable, generates them and charts their difficulty.");

        // This argument has no default, unlike the folder of the report verb, so the parser
        // rejects a bare "verify" before the action runs. That is why the action can use the value
        // without a null check.
        var verifyDir = new Argument<DirectoryInfo>("DIR") { Description = "folder of level files (Level_N.json)" };
        var verify = new Command("verify", "Read every level file with the game's reader and rules and prove each one winnable.") { verifyDir };
        verify.SetAction(p => Verify(p.GetValue(verifyDir)!.FullName, console, err));
        root.Subcommands.Add(verify);

        var genOut = new Option<DirectoryInfo>("--out") { Description = "folder the level files are written to", DefaultValueFactory = _ => new DirectoryInfo("content/LevelData") };
        // The default comes from Generator, so running without the option repeats the same set of
        // levels.
        var genSeed = new Option<int>("--seed") { Description = "seed of the whole set; the same seed writes the same files", DefaultValueFactory = _ => Generator.DefaultSeed };
        var genLevels = new Option<string>("--levels") { Description = "which levels, as 4, 10-20 or 1-80", DefaultValueFactory = _ => "1-80" };
        var genForce = new Option<bool>("--force") { Description = "overwrite hand-made and hand-tuned files too" };
        var genDry = new Option<bool>("--dry-run") { Description = "print what would be written without writing" };
        var generate = new Command("generate", "Author levels: seeded and reproducible; hand-made and hand-tuned files stay as they are.") { genOut, genSeed, genLevels, genForce, genDry };
        generate.SetAction(p => Generate(p.GetValue(genOut)!.FullName, p.GetValue(genSeed), p.GetValue(genLevels)!, p.GetValue(genForce), p.GetValue(genDry), console, err));
        root.Subcommands.Add(generate);

        var repDir = new Argument<DirectoryInfo>("DIR") { Description = "folder of level files", DefaultValueFactory = _ => new DirectoryInfo("content/LevelData") };
        var repOut = new Option<DirectoryInfo>("--out") { Description = "folder for difficulty.md and difficulty.png", DefaultValueFactory = _ => new DirectoryInfo("docs") };
        var report = new Command("report", "Write the difficulty table and a plot of the curve.") { repDir, repOut };
        report.SetAction(p => Report(p.GetValue(repDir)!.FullName, p.GetValue(repOut)!.FullName, console, err));
        root.Subcommands.Add(report);

        var showFile = new Argument<FileInfo>("FILE") { Description = "a level file (Level_N.json)" };
        var show = new Command("show", "Draw one level's towers and rooms with its most comfortable winning line and a losing one.") { showFile };
        show.SetAction(p => Show(p.GetValue(showFile)!, console, err));
        root.Subcommands.Add(show);

        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Verifies a single file and draws whatever could be read. A file that yields no level ends
    /// early with its faults; one that parses but breaks a rule is still drawn, with its faults
    /// listed after the grid and a fault code at the end.
    /// </summary>
    private static int Show(FileInfo file, IAnsiConsole console, TextWriter err)
    {
        if (!file.Exists)
        {
            err.WriteLine($"show: {file.FullName}: no such file");
            return ExitUsage;
        }

        var row = Verifier.VerifyFile(new LevelFile(file.FullName, file.Name, LevelRules.FileNumber(file.Name)));
        if (row.Level is not { } level)
        {
            foreach (var f in row.Faults)
                err.WriteLine($"show: {row.File}: {f}");
            return ExitFault;
        }

        // Towers side by side, floors from the top down as on screen.
        var grid = new Table().Border(TableBorder.Rounded);
        for (var t = 0; t < level.TowerList.Count; t++)
            grid.AddColumn(new TableColumn(t == 0 ? "tower 0 (hero)" : $"tower {t}").Centered());
        // The tallest tower sets the number of rows. With towers of 2 and 4 rooms, rows run from
        // floor 3 down to 0, and the shorter tower has blank cells on floors 3 and 2.
        var floors = level.TowerList.Max(t => t.RoomList.Count);
        for (var f = floors - 1; f >= 0; f--)
        {
            // Table cells are parsed as Spectre markup, so square brackets in a description have
            // to be escaped.
            var cells = level.TowerList.Select(t => f < t.RoomList.Count
                ? Markup.Escape($"{f}: " + string.Join(", ", t.RoomList[f].ObjectsInRoom.Select(LevelFiles.Describe)))
                : "").ToArray();
            grid.AddRow(cells);
        }

        console.MarkupLine($"[bold]{Markup.Escape(row.File)}[/]: {level.LevelTarget}, reward {level.LevelReward}");
        console.Write(grid);
        foreach (var f in row.Faults)
            err.WriteLine($"show: {row.File}: {f}");
        // Without a search result there are no lines to print. That is normal for a format-only
        // level, so the exit code still depends on the row and not on the missing result.
        if (row.Result is not { } result)
        {
            if (row.FormatOnly)
                console.WriteLine("A mini-game level: played in the path mode, not searched.");
            return row.Ok ? ExitOk : ExitFault;
        }

        console.WriteLine($"paths: {Verifier.Count(result.WinningPaths)} winning / {Verifier.Count(result.Paths)}; a random player wins {result.RandomWinChance:P1}; tightest margin {Verifier.Margin(result)}");
        console.WriteLine("winning line: " + (result.BestLine.Count == 0 ? "none" : Line(level, result.BestLine)));
        // The losing line comes from a solver of its own, which has to search before it is asked.
        // It gets the same double-power condition as the tutorial level number, so its search
        // follows that level's rule.
        var solver = new Solver(level, row.Number == GameConfig.DoublePowerTutLevel);
        solver.Run();
        var losing = solver.LosingLine();
        console.WriteLine("losing line: " + (losing.Count == 0 ? "none" : Line(level, losing)));
        return row.Ok ? ExitOk : ExitFault;
    }

    /// <summary>Drops as "tower.room (first object there)", following each room's queue.</summary>
    private static string Line(LevelData level, List<Drop> line)
    {
        // One counter per room, holding the index of the next object to be met there. Repeated
        // drops into a room therefore describe successive objects.
        var next = level.TowerList.Select(t => new int[t.RoomList.Count]).ToArray();
        var parts = new List<string>();
        foreach (var d in line)
        {
            var objs = level.TowerList[d.Tower].RoomList[d.Room].ObjectsInRoom;
            var i = next[d.Tower][d.Room];
            var what = i < objs.Count ? LevelFiles.Describe(objs[i]) : "";
            // A target directly behind a non-target is taken in the same drop, so the counter
            // skips both: in a room of enemy, target, the first drop moves it from 0 to 2. Two
            // targets in a row take one drop each. The walk in DifficultyReport advances in the
            // same way, so change both together.
            next[d.Tower][d.Room] = i + 1 < objs.Count && objs[i + 1].ObjectType == ObjectType.Target && objs[i].ObjectType != ObjectType.Target ? i + 2 : i + 1;
            // Loot levels print the bare room address, because a drop there is not tied to one
            // object of the queue.
            parts.Add(level.LevelTarget == LevelTargetType.LootLevel ? $"{d.Tower}.{d.Room}" : $"{d.Tower}.{d.Room} ({what})");
        }

        return string.Join(", ", parts);
    }

    private static int Verify(string dir, IAnsiConsole console, TextWriter err)
    {
        // Folders of path levels have their own checker, which takes over completely, including
        // the exit code.
        if (PathVerify.IsPathFolder(dir))
            return PathVerify.Run(dir, console, err);
        var report = Verifier.Run(dir);
        var table = new Table().Border(TableBorder.Simple)
            .AddColumn("File").AddColumn("Type").AddColumn(new TableColumn("Towers").RightAligned()).AddColumn(new TableColumn("Rooms").RightAligned())
            .AddColumn(new TableColumn("Winning / searched paths").RightAligned()).AddColumn(new TableColumn("Tightest margin").RightAligned())
            .AddColumn(new TableColumn("States").RightAligned()).AddColumn(new TableColumn("Result").NoWrap());
        foreach (var row in report.Rows)
        {
            var r = row.Result;
            string paths = "-", margin = "-", states = "-", result;
            if (r != null)
            {
                paths = Verifier.Count(r.WinningPaths) + " / " + Verifier.Count(r.Paths);
                margin = Verifier.Margin(r);
                // A level with a second search, made without double power, counts the states of
                // both.
                states = (r.States + (row.WithoutDoublePower?.States ?? 0)).ToString("N0", CultureInfo.InvariantCulture);
            }

            // Order matters here: a fault outranks everything else, and a format-only row has to
            // be caught before the last branch, which would call it winnable.
            if (!row.Ok)
                result = "[red]FAULT[/]";
            else if (row.FormatOnly)
                result = "format only (mini-game)";
            else if (row.WithoutDoublePower is { } w)
                result = $"[green]winnable[/] (free double power; {Verifier.Count(w.WinningPaths)} without)";
            else
                result = "[green]winnable[/]";
            table.AddRow(Markup.Escape(row.File), row.Level?.LevelTarget.ToString() ?? "-", row.Level == null ? "-" : row.Towers.ToString(CultureInfo.InvariantCulture),
                row.Level == null ? "-" : row.Rooms.ToString(CultureInfo.InvariantCulture), paths, margin, states, result);
        }

        if (report.Rows.Count > 0)
            console.Write(table);
        foreach (var w in report.Warnings)
            console.MarkupLine("[yellow]warning:[/] " + Markup.Escape(w));

        // Folder faults come first, then each file's faults prefixed with its name, so every line
        // on the error writer stands on its own.
        var faults = report.FolderFaults.Concat(report.Rows.SelectMany(r => r.Faults.Select(f => r.File + ": " + f))).ToList();
        foreach (var f in faults)
            err.WriteLine("verify: " + f);

        var winnable = report.Rows.Count(r => r.Ok && r.Result != null);
        var formatOnly = report.Rows.Count(r => r.Ok && r.FormatOnly);
        console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{report.Rows.Count} level files: {winnable} proved winnable, {formatOnly} mini-game files checked for format, {report.Rows.Count(r => !r.Ok)} with faults; {report.States:N0} states searched in {report.Elapsed.TotalSeconds:0.00} s"));
        // Only a folder that has faults and no rows counts as wrong usage. Once any file has been
        // listed, a folder fault is left to the report's overall verdict.
        if (report.FolderFaults.Count > 0 && report.Rows.Count == 0)
            return ExitUsage;
        return report.Ok ? ExitOk : ExitFault;
    }

    /// <summary>
    /// Plans the whole range first and writes afterwards, so a dry run does the same generating
    /// work and shows the same table but touches no file.
    /// </summary>
    private static int Generate(string outDir, int seed, string levels, bool force, bool dryRun, IAnsiConsole console, TextWriter err)
    {
        if (!Generator.TryParseRange(levels, out var first, out var last))
        {
            err.WriteLine($"generate: \"{levels}\" is not a level or a range of levels such as 10-20");
            return ExitUsage;
        }

        List<PlanItem> plan = [];
        console.Progress().Start(ctx =>
        {
            // Both ends of the range are included, so 10-20 makes 11 steps.
            var task = ctx.AddTask("generating levels", maxValue: last - first + 1);
            plan = Generator.Plan(outDir, seed, first, last, force, () =>
            {
                // The lock keeps increments whole if the generator reports progress from several
                // threads at once.
                lock (task)
                    task.Increment(1);
            });
        });
        var table = new Table().Border(TableBorder.Simple).AddColumn("File").AddColumn("Type").AddColumn("Action")
            .AddColumn(new TableColumn("Towers").RightAligned()).AddColumn(new TableColumn("Difficulty (bits)").RightAligned()).AddColumn(new TableColumn("Aim").RightAligned());
        var written = 0;
        foreach (var item in plan)
        {
            // An item without text has nothing to write, but it still gets its row in the table
            // with the action explaining it.
            if (item.Text != null && !dryRun)
            {
                Directory.CreateDirectory(outDir);
                // Write beside the file and swap it in, so a stopped run never leaves half a level.
                var path = Path.Combine(outDir, item.File);
                var temp = path + ".tmp";
                File.WriteAllText(temp, item.Text);
                File.Move(temp, path, overwrite: true);
                written++;
            }

            table.AddRow(item.File, item.Type.ToString(), item.Action,
                item.Towers > 0 ? item.Towers.ToString(CultureInfo.InvariantCulture) : "-",
                double.IsNaN(item.Bits) ? "-" : item.Bits.ToString("0.00", CultureInfo.InvariantCulture),
                double.IsNaN(item.Aim) ? "-" : item.Aim.ToString("0.00", CultureInfo.InvariantCulture));
        }

        console.Write(table);
        // Failures are reported after the loop, so one failed level does not hold back the files
        // of the others; it only changes the exit code.
        var failed = plan.Where(p => p.Failed).ToList();
        foreach (var f in failed)
            err.WriteLine($"generate: {f.File}: {f.Action}");
        console.WriteLine(dryRun ? $"{plan.Count(p => p.Text != null)} files would be written (dry run)" : $"{written} files written to {outDir}");
        return failed.Count == 0 ? ExitOk : ExitFault;
    }

    /// <summary>
    /// Writes the table and the plot even when some levels are faulty. DifficultyReport.Build
    /// leaves those rows out, so their faults are listed at the end and the exit code shows that
    /// the report is incomplete.
    /// </summary>
    private static int Report(string dir, string outDir, IAnsiConsole console, TextWriter err)
    {
        var verify = Verifier.Run(dir);
        // Stopping here keeps an empty or wrong folder from overwriting an earlier report with an
        // empty one.
        if (verify.Rows.Count == 0)
        {
            foreach (var f in verify.FolderFaults)
                err.WriteLine("report: " + f);
            return ExitUsage;
        }

        var difficulty = DifficultyReport.Build(verify);
        Directory.CreateDirectory(outDir);
        var md = Path.Combine(outDir, DifficultyReport.MarkdownName);
        var png = Path.Combine(outDir, DifficultyReport.PlotName);
        File.WriteAllText(md, difficulty.Markdown());
        difficulty.Plot(png);
        console.Write(difficulty.Table());
        console.WriteLine($"wrote {md} and {png}");
        foreach (var row in verify.Rows.Where(r => !r.Ok))
        {
            foreach (var f in row.Faults)
                err.WriteLine($"report: {row.File}: {f}");
        }

        return verify.Ok ? ExitOk : ExitFault;
    }
}

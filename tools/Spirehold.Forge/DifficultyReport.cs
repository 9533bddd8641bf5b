using System.Globalization;
using System.Text;
using Spectre.Console;
using Spirehold.Game;

namespace Spirehold.Forge;

/// <summary>One level's difficulty figures.</summary>
internal sealed record DifficultyRow(int Number, string File, LevelTargetType Type, int Towers, int Rooms, int Objects, int Fights, int Drops,
    double RandomWinChance, double Bits, double Aim, string Paths, string Margin, double RelativeMargin, int StartPower, int FinalPower, int Reward, int Fee, string Line, bool? GreedyWins);

/// <summary>The difficulty table and the plot of the curve, built from a verify run.</summary>
internal sealed class DifficultyReport
{
    public const string MarkdownName = "difficulty.md";
    public const string PlotName = "difficulty.png";

    public List<DifficultyRow> Rows = [];

    public static DifficultyReport Build(VerifyReport verify)
    {
        var report = new DifficultyReport();
        foreach (var row in verify.Rows.Where(r => r.Ok && r.Number != null && r.Level != null))
        {
            var level = row.Level!;
            var n = row.Number!.Value;
            double chance = 1, bits = 0;
            string paths = "-", margin = "-";
            double relative = double.NaN;
            int drops = 0, fights = 0, finalPower = 0;
            var line = "";
            bool? greedy = null;
            var start = level.TowerList[0].RoomList[0].ObjectsInRoom[0].ObjectDmg;
            if (row.Result is { } r)
            {
                chance = r.RandomWinChance;
                bits = r.DifficultyBits;
                paths = Verifier.Count(r.WinningPaths) + " / " + Verifier.Count(r.Paths);
                margin = Verifier.Margin(r);
                drops = r.BestLine.Count;
                (fights, finalPower, relative, line) = Walk(level, r, n == GameConfig.DoublePowerTutLevel);
                if (level.LevelTarget != LevelTargetType.LootLevel)
                    greedy = new Solver(level, n == GameConfig.DoublePowerTutLevel).GreedyWins();
            }

            var fee = level.LevelTarget == LevelTargetType.Challenge ? CombatRules.ChallengeFee(level.LevelReward) : 0;
            report.Rows.Add(new DifficultyRow(n, row.File, level.LevelTarget, row.Towers, row.Rooms, row.Objects, fights, drops,
                row.FormatOnly ? double.NaN : chance, row.FormatOnly ? double.NaN : bits, Generator.Aim(n), paths, margin, relative,
                start, finalPower, level.LevelReward, fee, line, greedy));
        }

        report.Rows.Sort((a, b) => a.Number.CompareTo(b.Number));
        return report;
    }

    /// <summary>Plays the best line again for its fights, the power at the end, and its closest fight as a share of the enemy.</summary>
    private static (int Fights, int FinalPower, double Relative, string Line) Walk(LevelData level, SolveResult r, bool doublePower)
    {
        var power = level.TowerList[0].RoomList[0].ObjectsInRoom[0].ObjectDmg;
        if (doublePower)
            power = CombatRules.DoublePower(power);
        var next = level.TowerList.Select(t => new int[t.RoomList.Count]).ToArray();
        int fights = 0;
        var relative = double.PositiveInfinity;
        var line = new StringBuilder(doublePower ? "double power, " : "");
        foreach (var drop in r.BestLine)
        {
            var objs = level.TowerList[drop.Tower].RoomList[drop.Room].ObjectsInRoom;
            if (line.Length > 0 && !line.ToString().EndsWith(", ", StringComparison.Ordinal))
                line.Append(", ");
            line.Append(CultureInfo.InvariantCulture, $"{drop.Tower}.{drop.Room}");
            if (level.LevelTarget == LevelTargetType.LootLevel)
                continue;
            var i = next[drop.Tower][drop.Room]++;
            var o = objs[i];
            line.Append(" (").Append(LevelFiles.Describe(o));
            if (i + 1 < objs.Count && objs[i + 1].ObjectType == ObjectType.Target && o.ObjectType != ObjectType.Target)
                line.Append(", ").Append(LevelFiles.Describe(objs[i + 1]));
            line.Append(')');
            if (o.ObjectType == ObjectType.Enemy)
            {
                fights++;
                relative = Math.Min(relative, ((double)power - o.ObjectDmg) / o.ObjectDmg);
            }

            power = CombatRules.Engage(power, EquipmentType.Unarmed, o).Power;
            if (i + 1 < objs.Count && objs[i + 1].ObjectType == ObjectType.Target && o.ObjectType != ObjectType.Target)
                next[drop.Tower][drop.Room]++;
        }

        return (fights, power, double.IsPositiveInfinity(relative) ? double.NaN : relative, line.ToString());
    }

    private static string F(double v, string format) => double.IsNaN(v) ? "-" : v.ToString(format, CultureInfo.InvariantCulture);

    public Table Table()
    {
        var t = new Table().Border(TableBorder.Simple).AddColumn("Level").AddColumn("Type").AddColumn("Towers").AddColumn("Rooms").AddColumn("Fights")
            .AddColumn("Random win").AddColumn("Bits").AddColumn("Aim").AddColumn("Tightest margin").AddColumn("Reward");
        foreach (var r in Rows)
        {
            t.AddRow(r.Number.ToString(CultureInfo.InvariantCulture), r.Type.ToString(), r.Towers.ToString(CultureInfo.InvariantCulture),
                r.Rooms.ToString(CultureInfo.InvariantCulture), r.Fights.ToString(CultureInfo.InvariantCulture), F(r.RandomWinChance * 100, "0.0") + "%",
                F(r.Bits, "0.00"), F(r.Aim, "0.0"), r.Margin, r.Reward.ToString(CultureInfo.InvariantCulture));
        }

        return t;
    }

    public string Markdown()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Tower level difficulty\n\n");
        sb.Append("Written by `dotnet run --project tools/Spirehold.Forge -- report`; do not edit by hand.\n\n");
        sb.Append("![difficulty curve](difficulty.png)\n\n");
        sb.Append("- **Random win**: the chance that a player who drops the hero into a random open room every time wins; ");
        sb.Append("**bits** is the same as -log2 of it, so each extra bit halves a careless player's chances.\n");
        sb.Append("- **Aim**: the bits the generator's curve asks of the level.\n");
        sb.Append("- **Tightest margin**: on the most comfortable winning line, the hero's power minus the enemy's in the closest fight ");
        sb.Append("(in brackets, as a share of that enemy's power).\n");
        sb.Append("- **Paths**: winning orders of play / all orders of play.\n");
        sb.Append("- **Greedy**: whether a hasty player wins: one who takes a target or a free gain when there is one, ");
        sb.Append("else the weakest enemy he can beat, else the mildest trap.\n");
        sb.Append("- Loot levels have no wrong move (every chest room is looted); mini-game levels are played in the path mode and only checked for format.\n\n");
        sb.Append("| Level | Type | Towers | Rooms | Objects | Fights | Drops | Random win | Bits | Aim | Tightest margin | Paths | Greedy | Hero | Reward | Fee |\n");
        sb.Append("|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|\n");
        foreach (var r in Rows)
        {
            var rel = double.IsNaN(r.RelativeMargin) ? "" : string.Create(inv, $" ({r.RelativeMargin * 100:0}%)");
            var hero = r.Drops > 0 ? string.Create(inv, $"{r.StartPower:N0} → {r.FinalPower:N0}") : string.Create(inv, $"{r.StartPower:N0}");
            sb.Append(inv, $"| {r.Number} | {r.Type} | {r.Towers} | {r.Rooms} | {r.Objects} | {r.Fights} | {r.Drops} | {F(r.RandomWinChance * 100, "0.0")}% | {F(r.Bits, "0.00")} | {F(r.Aim, "0.0")} | {r.Margin}{rel} | {r.Paths} | {(r.GreedyWins switch { true => "wins", false => "loses", _ => "" })} | {hero} | {r.Reward:N0} | {(r.Fee > 0 ? r.Fee.ToString("N0", inv) : "")} |\n");
        }

        sb.Append('\n');
        sb.Append("## By group of ten\n\n| Levels | Mean bits (puzzle levels) | Greedy player loses | Towers | Reward |\n|---|---:|---:|---:|---:|\n");
        foreach (var g in Rows.GroupBy(r => (r.Number - 1) / 10))
        {
            var puzzles = g.Where(IsPuzzle).ToList();
            var mean = puzzles.Count == 0 ? double.NaN : puzzles.Average(r => r.Bits);
            sb.Append(inv, $"| {(g.Key * 10) + 1}–{(g.Key * 10) + 10} | {F(mean, "0.00")} | {puzzles.Count(r => r.GreedyWins == false)} of {puzzles.Count} | {Span(puzzles.Select(r => r.Towers).ToList())} | {g.Sum(r => r.Reward):N0} |\n");
        }

        sb.Append("\n## Winning lines\n\nThe most comfortable winning line of each level, drop by drop: tower.room (rooms counted from the ground floor as in the file; ");
        sb.Append("the middle towers are shuffled in the game, so find those rooms by their contents).\n\n");
        foreach (var r in Rows.Where(r => r.Line.Length > 0))
            sb.Append(inv, $"- **{r.Number}** ({r.Type}): {r.Line}\n");
        return sb.ToString();
    }

    private static string Span(List<int> values) => values.Count == 0 ? "-" : values.Min() == values.Max()
        ? values.Min().ToString(CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{values.Min()}–{values.Max()}");

    public static bool IsPuzzle(DifficultyRow r) => r.Type is not LevelTargetType.LootLevel and not LevelTargetType.MiniGame && !double.IsNaN(r.Bits);

    public void Plot(string path)
    {
        var plt = new ScottPlot.Plot();
        var puzzles = Rows.Where(IsPuzzle).ToList();
        var aim = Rows.Where(IsPuzzle).ToList();
        var aimLine = plt.Add.ScatterLine(aim.Select(r => (double)r.Number).ToArray(), aim.Select(r => r.Aim).ToArray());
        aimLine.LegendText = "generator's aim";
        aimLine.LineWidth = 1.5f;
        aimLine.LinePattern = ScottPlot.LinePattern.Dashed;
        aimLine.Color = ScottPlot.Colors.Gray;

        var markers = new (LevelTargetType Type, ScottPlot.Color Color, ScottPlot.MarkerShape Shape)[]
        {
            (LevelTargetType.KillAllEnemies, ScottPlot.Colors.FireBrick, ScottPlot.MarkerShape.FilledCircle),
            (LevelTargetType.SavePrincess, ScottPlot.Colors.HotPink, ScottPlot.MarkerShape.FilledDiamond),
            (LevelTargetType.FindTreasure, ScottPlot.Colors.GoldenRod, ScottPlot.MarkerShape.FilledSquare),
            (LevelTargetType.Challenge, ScottPlot.Colors.Indigo, ScottPlot.MarkerShape.FilledTriangleUp),
        };
        foreach (var (type, color, shape) in markers)
        {
            var these = puzzles.Where(r => r.Type == type).ToList();
            if (these.Count == 0)
                continue;
            var s = plt.Add.ScatterPoints(these.Select(r => (double)r.Number).ToArray(), these.Select(r => r.Bits).ToArray());
            s.LegendText = type.ToString();
            s.Color = color;
            s.MarkerShape = shape;
            s.MarkerSize = 9;
        }

        var groups = puzzles.GroupBy(r => (r.Number - 1) / 10).Select(g => (X: (g.Key * 10) + 5.5, Y: g.Average(r => r.Bits))).ToList();
        if (groups.Count > 0)
        {
            var mean = plt.Add.ScatterLine(groups.Select(g => g.X).ToArray(), groups.Select(g => g.Y).ToArray());
            mean.LegendText = "mean of each group of ten";
            mean.LineWidth = 3;
            mean.Color = ScottPlot.Colors.SteelBlue;
        }

        plt.Title("Spirehold tower levels: difficulty by level");
        plt.XLabel("level");
        plt.YLabel("difficulty (bits: -log2 of a random player's chance to win)");
        plt.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plt.SavePng(path, 1400, 700);
    }
}

/*
 * Checks level generation and the difficulty report, partly by calling Generator and partly by
 * running the generate and report commands through VerifyTests.Run into scratch folders. It covers
 * repeatability by seed, which existing files are kept, range parsing, the rules generated levels
 * must meet and the files a report writes. Several checks look for exact pieces of the written
 * JSON or table, so a change of layout there has to be followed here.
 */
using Spirehold.Game;

namespace Spirehold.Forge.Tests;

public class GeneratorTests
{
    [Fact]
    public void The_same_seed_writes_the_same_levels_and_another_seed_does_not()
    {
        using var a = new ScratchDir();
        using var b = new ScratchDir();
        Assert.Equal(ForgeCli.ExitOk, VerifyTests.Run("generate", "--out", a.Path, "--levels", "4-12", "--seed", "5").Code);
        Assert.Equal(ForgeCli.ExitOk, VerifyTests.Run("generate", "--out", b.Path, "--levels", "4-12", "--seed", "5").Code);
        for (var n = 4; n <= 12; n++)
            Assert.Equal(File.ReadAllText(Path.Combine(a.Path, LevelFiles.FileName(n))), File.ReadAllText(Path.Combine(b.Path, LevelFiles.FileName(n))));

        var other = Generator.Build(12, 6);
        Assert.NotEqual(File.ReadAllText(Path.Combine(a.Path, "Level_12.json")), LevelFiles.Write(other.Level, new Provenance(6, Generator.Version)));
    }

    [Fact]
    public void Hand_made_and_hand_tuned_files_stay_unless_forced()
    {
        using var dir = new ScratchDir();
        // No "Forge" entry at all, which is what marks a file as made by hand.
        const string handMade = "{ \"LevelIndex\": 4 }";
        dir.Write("Level_4.json", handMade);
        var generated = LevelFiles.Write(Generator.Build(5, 1).Level, new Provenance(1, Generator.Version));
        // Adds the Tuned mark by matching the end of the stamp as text, so this string has to
        // follow the stamp's layout and version number.
        var tuned = generated.Replace("\"Version\": 1 }", "\"Version\": 1, \"Tuned\": true }", StringComparison.Ordinal);
        dir.Write("Level_5.json", tuned);
        // Stamped but not tuned, so it may be written again: its seed 99 must give way to 1. Level
        // 8 has no file yet and must simply appear.
        dir.Write("Level_7.json", "{ \"LevelIndex\": 7, \"Forge\": { \"Seed\": 99, \"Version\": 1 } }");

        var (code, output, _) = VerifyTests.Run("generate", "--out", dir.Path, "--levels", "4-8", "--seed", "1");
        Assert.Equal(ForgeCli.ExitOk, code);
        Assert.Equal(handMade, File.ReadAllText(Path.Combine(dir.Path, "Level_4.json")));
        Assert.Equal(tuned, File.ReadAllText(Path.Combine(dir.Path, "Level_5.json")));
        Assert.Contains("\"Seed\": 1,", File.ReadAllText(Path.Combine(dir.Path, "Level_7.json")));
        Assert.True(File.Exists(Path.Combine(dir.Path, "Level_8.json")));
        Assert.Contains("kept (made or tuned by hand)", output);

        // With --force even the file without a stamp is replaced.
        VerifyTests.Run("generate", "--out", dir.Path, "--levels", "4", "--seed", "1", "--force");
        Assert.NotEqual(handMade, File.ReadAllText(Path.Combine(dir.Path, "Level_4.json")));
    }

    [Fact]
    public void A_dry_run_writes_nothing()
    {
        using var dir = new ScratchDir();
        var (code, output, _) = VerifyTests.Run("generate", "--out", dir.Path, "--levels", "4-5", "--dry-run");
        Assert.Equal(ForgeCli.ExitOk, code);
        Assert.Empty(Directory.GetFiles(dir.Path));
        // Both ends of a range are included, so 4-5 is two files.
        Assert.Contains("2 files would be written", output);
    }

    /// <summary>
    /// The refused texts are a range that runs backwards, a level below 1, and two that have no
    /// number before the dash.
    /// </summary>
    [Theory]
    [InlineData("4", true, 4, 4)]
    [InlineData("10-20", true, 10, 20)]
    [InlineData("20-10", false, 0, 0)]
    [InlineData("0", false, 0, 0)]
    [InlineData("x-3", false, 0, 0)]
    [InlineData("-3", false, 0, 0)]
    public void Level_ranges_parse(string text, bool ok, int first, int last)
    {
        // The out values are compared only on success; after a refusal nothing is expected of
        // them.
        Assert.Equal(ok, Generator.TryParseRange(text, out var f, out var l));
        if (ok)
            Assert.Equal((first, last), (f, l));
    }

    [Fact]
    public void A_bad_range_is_a_usage_error()
    {
        var (code, _, err) = VerifyTests.Run("generate", "--out", Path.GetTempPath(), "--levels", "9-2");
        Assert.Equal(ForgeCli.ExitUsage, code);
        Assert.Contains("9-2", err);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(23)]
    [InlineData(41)]
    [InlineData(63)]
    public void Generated_levels_keep_the_rules_and_can_be_lost(int n)
    {
        var g = Generator.Build(n, Generator.DefaultSeed);
        Assert.Empty(LevelRules.Check(g.Level, n));
        Assert.True(g.Result.Winnable);
        // Being winnable is not enough: a level in which every order wins would be no puzzle.
        Assert.True(g.Result.LosingPaths > 0);
        // Tower 0 is skipped because it holds the hero.
        Assert.All(g.Level.TowerList.Skip(1).SelectMany(t => t.RoomList), r => Assert.InRange(r.ObjectsInRoom.Count, 1, 4));
    }

    /// <summary>
    /// The digits after the second are cut off and not rounded: 98765 gives 98000, where rounding
    /// would give 99000. Up to 100 the number is left as it is.
    /// </summary>
    [Theory]
    [InlineData(99, 99)]
    [InlineData(100, 100)]
    [InlineData(1234, 1200)]
    [InlineData(98765, 98000)]
    public void Numbers_past_100_keep_two_significant_digits(long v, long nice) => Assert.Equal(nice, Generator.Nice(v));

    [Fact]
    public void Report_writes_the_table_and_the_plot()
    {
        using var levels = new ScratchDir();
        using var docs = new ScratchDir();
        // The range takes in level 9, a mini-game, so the table is also checked for a level of
        // that type.
        VerifyTests.Run("generate", "--out", levels.Path, "--levels", "4-9");
        var (code, _, err) = VerifyTests.Run("report", levels.Path, "--out", docs.Path);
        // The command's own error text is the message, so a failure explains itself.
        Assert.True(code == ForgeCli.ExitOk, err);
        var md = File.ReadAllText(Path.Combine(docs.Path, DifficultyReport.MarkdownName));
        Assert.Contains("| 5 | Challenge |", md);
        Assert.Contains("| 9 | MiniGame |", md);
        var png = File.ReadAllBytes(Path.Combine(docs.Path, DifficultyReport.PlotName));
        // The first four bytes of the PNG signature: this shows that the file is a PNG, not that
        // the plot is right.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
    }
}

/*
 * Runs the command line tool inside the test process and checks its exit codes and printed text,
 * mainly for verify and once for show. Most tests build a small JSON level with Level1, write it
 * to a scratch folder and pass the path to Run, which captures normal output and errors apart. The
 * file names matter as much as the text, because the level number is taken from the name and
 * checked against the content. Run also serves GeneratorTests.
 */
using Spectre.Console;
using Spirehold.Game;

namespace Spirehold.Forge.Tests;

public class VerifyTests
{
    /// <summary>
    /// The power of 10 decides which levels here can be won: a lone enemy of 6 can be beaten, one
    /// of 12 or 30 cannot.
    /// </summary>
    private const string Hero = """{ "ObjectType": 0, "ObjectDmg": 10 }""";

    /// <summary>A level 1 file (KillAllEnemies) with the given enemy towers, written as JSON rooms.</summary>
    private static string Level1(string towers, int type = 2, int index = 1) =>
        $$"""{ "LevelIndex": {{index}}, "LevelReward": 50, "LevelTarget": {{type}}, "TowerList": [ { "RoomList": [ { "ObjectsInRoom": [ {{Hero}} ] } ] }, {{towers}} ] }""";

    /// <summary>
    /// Beating the 6 first lifts the hero from 10 to 16, enough for the 12; going to the 12 first
    /// loses. That makes one winning order out of two.
    /// </summary>
    private const string GoodTower = """{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 6 } ] }, { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 12 } ] } ] }""";

    /// <summary>
    /// File name, text, and a piece of the expected message. A row may break more than one rule:
    /// the Door row's type 0 also goes against the schedule for level 1. So the test searches for
    /// its fault and does not compare the whole output.
    /// </summary>
    public static TheoryData<string, string, string> Damaged() => new()
    {
        { "Level_1.json", "{ \"LevelIndex\": 1, \"TowerList\": [", "does not parse" },
        { "Level_1.json", """{ "LevelIndex": 1, "LevelTarget": "Sometimes" }""", "does not parse" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [] } ] }"""), "tower 1 room 0 has no objects" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 0, "ObjectDmg": 3 } ] } ] }"""), "outside tower 0's ground floor" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 3 }, { "ObjectType": 3, "TargetType": 2 } ] } ] }"""), "Key targets have no part" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 3, "TargetType": 3 } ] } ] }""", type: 0), "Door targets have no part" },
        { "Level_1.json", Level1(GoodTower, type: 0), "the schedule makes level 1 KillAllEnemies" },
        { "Level_1.json", Level1(GoodTower, index: 7), "\"LevelIndex\" is 7" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 30 } ] } ] }"""), "cannot be won" },
        { "Level_6.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 3, "TargetType": 1 } ] } ] }""", type: 4, index: 6), "loot tower 1 has 1 rooms, not 4 chest rooms" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 3, "TargetType": 1 }, { "ObjectType": 1, "ObjectDmg": 3 } ] } ] }"""), "must be the last object of its room" },
        { "Level_1.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "EnemyTypeIndex": 5, "ObjectDmg": 3 } ] } ] }"""), "enemy look 5 does not exist" },
        { "Level_1.json", """{ "LevelIndex": 1, "LevelTarget": 2, "TowerList": [ { "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 3 } ] } ] }, {"RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 3 } ] } ] } ] }""", "there is no hero" },
        { "Level_01.json", Level1(GoodTower), "name is not Level_N.json" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_broken_or_unwinnable_file_fails_naming_the_file_and_the_fault(string name, string text, string fault)
    {
        using var dir = new ScratchDir();
        dir.Write(name, text);
        var (code, _, err) = Run("verify", dir.Path);
        Assert.Equal(ForgeCli.ExitFault, code);
        Assert.Contains(name + ": ", err);
        Assert.Contains(fault, err);
    }

    [Fact]
    public void An_oversized_file_is_refused_unread()
    {
        using var dir = new ScratchDir();
        // The inner using closes the file before verify opens the folder. SetLength makes it one
        // byte too long without writing any JSON, so a complaint about parsing would show that the
        // size was not checked first.
        using (var f = File.Create(Path.Combine(dir.Path, "Level_1.json")))
            f.SetLength(Verifier.MaxFileBytes + 1);
        var (code, _, err) = Run("verify", dir.Path);
        Assert.Equal(ForgeCli.ExitFault, code);
        // Spells out the limit plus one, 4 * 1024 * 1024 + 1, so changing MaxFileBytes means
        // changing this text.
        Assert.Contains("Level_1.json: is 4,194,305 bytes", err);
    }

    [Fact]
    public void A_sound_folder_passes_and_lists_every_level()
    {
        using var dir = new ScratchDir();
        dir.Write("Level_1.json", Level1(GoodTower));
        dir.Write("Level_9.json", Level1(GoodTower, type: 5, index: 9));
        // A file that is not a level must be passed over: the summary below still counts 2.
        dir.Write("notes.txt", "not a level");
        var (code, output, err) = Run("verify", dir.Path);
        Assert.True(code == ForgeCli.ExitOk, err);
        Assert.Contains("Level_1.json", output);
        Assert.Contains("1 / 2", output);
        Assert.Contains("format only", output);
        Assert.Contains("2 level files: 1 proved winnable, 1 mini-game files checked for format, 0 with faults", output);
        // Missing numbers between the files are reported but are no fault, as the exit code above
        // is still ExitOk.
        Assert.Contains("no file for level 2, 3, 4, 5, 6, 7, 8", output);
    }

    [Fact]
    public void Mini_game_files_are_checked_for_format_only()
    {
        using var dir = new ScratchDir();
        // An enemy of 30 against a hero of 10 could never be beaten, but mini-games are not played here.
        dir.Write("Level_9.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 30 } ] } ] }""", type: 5, index: 9));
        Assert.Equal(ForgeCli.ExitOk, Run("verify", dir.Path).Code);
        // Overwrites the same file. A room without objects is a fault of format, so it fails even
        // for a mini-game.
        dir.Write("Level_9.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [] } ] }""", type: 5, index: 9));
        Assert.Equal(ForgeCli.ExitFault, Run("verify", dir.Path).Code);
    }

    [Fact]
    public void Level_3_is_searched_with_its_free_double_power()
    {
        using var dir = new ScratchDir();
        // A hero of 10 loses to 15, but doubled to 20 he wins. The index must be 3 and agree with
        // the file name, as only that level gets the free doubling.
        dir.Write("Level_3.json", Level1("""{ "RoomList": [ { "ObjectsInRoom": [ { "ObjectType": 1, "ObjectDmg": 15 } ] } ] }""", index: 3));
        var (code, output, _) = Run("verify", dir.Path);
        Assert.Equal(ForgeCli.ExitOk, code);
        Assert.Contains("free double power", output);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_empty_or_missing_folder_is_a_usage_error(bool exists)
    {
        using var dir = new ScratchDir();
        // The "nowhere" folder is never created. Both cases must give the usage code, not the one
        // for faulty levels.
        var path = exists ? dir.Path : Path.Combine(dir.Path, "nowhere");
        var (code, _, err) = Run("verify", path);
        Assert.Equal(ForgeCli.ExitUsage, code);
        Assert.Contains(exists ? "no level files" : "no such folder", err);
    }

    /// <summary>
    /// Internal because GeneratorTests runs its commands through it too.
    /// </summary>
    internal static (int Code, string Output, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var err = new StringWriter();
        // Without colours or escape codes the captured text is plain, so the tests can search it
        // for whole phrases.
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Ansi = AnsiSupport.No,
            ColorSystem = ColorSystemSupport.NoColors,
            Out = new AnsiConsoleOutput(output),
        });
        // Wide enough that long table rows and summary lines are not wrapped; a line break inside
        // a phrase would make Contains fail.
        console.Profile.Width = 240;
        var code = ForgeCli.Run(args, console, err);
        return (code, output.ToString(), err.ToString());
    }

    [Fact]
    public void Show_draws_the_level_with_a_winning_and_a_losing_line()
    {
        using var dir = new ScratchDir();
        var path = dir.Write("Level_1.json", Level1(GoodTower));
        var (code, output, _) = Run("show", path);
        Assert.Equal(ForgeCli.ExitOk, code);
        Assert.Contains("1: normal1 12", output);
        // Drops are printed as tower.room with the object met there. The losing line is a single
        // drop, because 12 beats the hero's 10 at once.
        Assert.Contains("winning line: 1.0 (normal1 6), 1.1 (normal1 12)", output);
        Assert.Contains("losing line: 1.1 (normal1 12)", output);
    }

    [Fact]
    public void Verify_uses_the_games_reader_so_enumerator_names_are_accepted()
    {
        // Puts the enumerator's name in place of the number 2 that Level1 writes; both spellings
        // must be read as the same target.
        var text = Level1(GoodTower).Replace("\"LevelTarget\": 2", "\"LevelTarget\": \"KillAllEnemies\"", StringComparison.Ordinal);
        var row = Verifier.VerifyText(new VerifyRow { File = "Level_1.json" }, text, 1);
        Assert.True(row.Ok, string.Join("; ", row.Faults));
        Assert.Equal(LevelTargetType.KillAllEnemies, row.Level!.LevelTarget);
    }
}

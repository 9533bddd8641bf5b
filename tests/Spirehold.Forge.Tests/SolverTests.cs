using System.Numerics;
using Spirehold.Game;
using static Spirehold.Forge.Tests.Fixtures;

namespace Spirehold.Forge.Tests;

public class SolverTests
{
    private const LevelTargetType Kill = LevelTargetType.KillAllEnemies;
    private const LevelTargetType Princess = LevelTargetType.SavePrincess;
    private const LevelTargetType Treasure = LevelTargetType.FindTreasure;
    private const LevelTargetType Challenge = LevelTargetType.Challenge;

    /// <summary>Level, hero, towers; then winning paths, all paths, losing paths.</summary>
    public static TheoryData<string, LevelTargetType, int, string[], int, int, int> Counted() => new()
    {
        // Weaker first wins; the other order meets 12 with 10.
        { "order matters", Kill, 10, ["e6 | e12"], 1, 2, 1 },
        { "a tie loses", Kill, 10, ["e10"], 0, 1, 1 },
        // Only leaving the first room half done wins: 4, then 12, then back for 25.
        { "rooms may be left half done", Kill, 10, ["e4 e25 | e12"], 1, 3, 2 },
        // The princess follows the fight without a new drop; the other room is never needed.
        { "a target after a fight is walked to", Princess, 10, ["e5 P | e50"], 1, 2, 1 },
        // The last enemy wins the level at once: the trap left behind is never taken.
        { "the last enemy ends the level", Kill, 10, ["e5 | -100"], 1, 2, 1 },
        // The flag is set when the last fight starts, but a lost last fight still loses.
        { "a lost last fight loses", Kill, 10, ["e12"], 0, 1, 1 },
        { "a trap to zero loses", Kill, 5, ["-5 e1"], 0, 1, 1 },
        { "dividing by zero loses", Kill, 50, ["/0 e1"], 0, 1, 1 },
        // The next tower is out of reach until this one is cleared.
        { "towers in turn", Kill, 10, ["e40", "e3"], 0, 1, 1 },
        { "every chest counts, in any tower", Treasure, 10, ["e5 C | e12", "e20 C"], 1, 2, 1 },
        { "only the boss of look 2 wins a challenge", Challenge, 30, ["B1:10 | B2:20"], 2, 2, 0 },
        // A boss of look 1 does not end a challenge, but taking the last tower ends any level.
        { "the last tower taken wins", Challenge, 30, ["B1:10 | B1:12"], 2, 2, 0 },
        { "the final boss ends it before the tower is taken", Challenge, 30, ["B2:10 | e40"], 1, 2, 1 },
        { "multiplying late beats multiplying early", Kill, 10, ["x2 | e9 | e30"], 1, 5, 4 },
    };

    [Theory]
    [MemberData(nameof(Counted))]
    public void Counts_every_order_of_play(string why, LevelTargetType target, int hero, string[] towers, int wins, int paths, int losses)
    {
        var r = Solver.Solve(Level(target, hero, towers));
        Assert.True(wins == r.WinningPaths && paths == r.Paths && losses == r.LosingPaths,
            $"{why}: expected {wins}/{paths} won, {losses} lost; found {r.WinningPaths}/{r.Paths}, {r.LosingPaths} lost");
        Assert.Equal(wins > 0, r.Winnable);
    }

    [Fact]
    public void Best_line_is_the_comfortable_one_and_replays()
    {
        // 10 beats 6 (margin 4) or 8 (margin 2); the line through 6 then 8 has closest fight 4.
        var level = Level(Kill, 10, ["e8 | e6"]);
        var r = Solver.Solve(level);
        Assert.Equal(2, r.WinningPaths);
        Assert.Equal(4, r.BestMargin);
        Assert.Equal([new Drop(1, 1), new Drop(1, 0)], r.BestLine);
    }

    [Theory]
    [InlineData(new[] { "e6 | e12" }, "1.1")]
    // The quickest loss: the 12 at once, rather than the 25 after the 4.
    [InlineData(new[] { "e4 e25 | e12" }, "1.1")]
    // Nothing loses in the first tower; the line goes through it to the 30.
    [InlineData(new[] { "e3 | e5", "e8 | e30" }, "1.0 1.1 2.1")]
    [InlineData(new[] { "e3" }, "")]
    public void A_losing_line_is_found_when_there_is_one(string[] towers, string expected)
    {
        var solver = new Solver(Level(Kill, 10, towers));
        solver.Run();
        Assert.Equal(expected, string.Join(" ", solver.LosingLine().Select(d => $"{d.Tower}.{d.Room}")));
    }

    [Fact]
    public void Random_player_chance_follows_the_choices()
    {
        // Half the first drops lose at once; after the right one, the rest is forced.
        var r = Solver.Solve(Level(Kill, 10, ["e6 | e12"]));
        Assert.Equal(0.5, r.RandomWinChance, 9);
        Assert.Equal(1.0, r.DifficultyBits, 9);
    }

    [Fact]
    public void The_shuffle_of_middle_towers_changes_nothing()
    {
        string[] towers = ["e3 | e8 x2", "e5 e40 | -20 | e30 e31", "e90 | e200 P"];
        var first = Solver.Solve(Level(Princess, 10, towers));
        var shuffled = Level(Princess, 10, towers);
        shuffled.TowerList[2].RoomList.Reverse();
        var second = Solver.Solve(shuffled);
        Assert.True(first.Winnable);
        Assert.Equal(first.Paths, second.Paths);
        Assert.Equal(first.WinningPaths, second.WinningPaths);
        Assert.Equal(first.BestMargin, second.BestMargin);
    }

    [Theory]
    [InlineData(1, 24)]
    [InlineData(2, 576)]
    public void Loot_levels_win_in_any_order(int towers, int paths)
    {
        var r = Solver.Solve(Loot(towers));
        Assert.Equal(new BigInteger(paths), r.Paths);
        Assert.Equal(r.Paths, r.WinningPaths);
        Assert.Equal(long.MaxValue, r.BestMargin);
    }

    [Fact]
    public void Double_power_at_the_start_is_searched_when_asked()
    {
        var level = Level(Kill, 10, ["e15"]);
        Assert.False(Solver.Solve(level).Winnable);
        var doubled = Solver.Solve(level, doublePowerAtStart: true);
        Assert.True(doubled.Winnable);
        Assert.Equal(5, doubled.BestMargin);
    }

    [Fact]
    public void A_search_too_big_is_refused_not_run_forever()
    {
        var wide = Level(Kill, 1000, ["e1 e1 e1 | e1 e1 e1 | e1 e1 e1 | e1 e1 e1"]);
        Assert.Throws<SearchTooLargeException>(() => Solver.Solve(wide, maxStates: 10));

        // One drop per tower would recurse once per object: refused before the stack runs out.
        var deep = Level(Kill, 1000, [.. Enumerable.Repeat("e1", Solver.MaxObjects + 1)]);
        Assert.Throws<SearchTooLargeException>(() => Solver.Solve(deep));
    }

    [Theory]
    [InlineData(new[] { "e6 | e12" }, true)]
    // Grabbing the x2 at once leaves 29 for the 30; it pays only after the 9.
    [InlineData(new[] { "x2 | e9 | e30" }, false)]
    public void Greedy_player_takes_the_weakest_enemy_first(string[] towers, bool wins)
    {
        var level = Level(Kill, 10, towers);
        Assert.True(Solver.Solve(level).Winnable);
        Assert.Equal(wins, new Solver(level).GreedyWins());
    }
}

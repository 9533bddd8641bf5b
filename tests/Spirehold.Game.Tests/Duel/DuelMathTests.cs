/*
 * Passes strings and table rows straight to DuelMath, with no engine or scene. An expression goes
 * first through SplitData, which fills two lists supplied by the caller, and then through
 * Evaluate, which reduces those same lists in place and returns a record of each step. Evaluate is
 * therefore called only after a successful split. ReadRow turns cells into a row or a reason for
 * refusal, and RowForLevel chooses among the rows that can be played.
 */
namespace Spirehold.Game.Tests.Duel;

/// <summary>Reading expressions and rows, and working them out with "*" and "/" before "+" and "-".</summary>
public class DuelMathTests
{
    private static (List<NumberData> Numbers, List<CaculationData> Cals, bool Ok) Split(string s)
    {
        var numbers = new List<NumberData>();
        var cals = new List<CaculationData>();
        var ok = DuelMath.SplitData(s, numbers, cals);
        return (numbers, cals, ok);
    }

    /// <summary>
    /// The shared numbering interleaves both lists, so "12+3*4" puts 12 at 0, "+" at 1 and 3 at 2.
    /// A leading minus belongs to the first number and takes no position.
    /// </summary>
    [Theory]
    [InlineData("12+3*4", "0:12 2:3 4:4", "1:+ 3:*")]
    [InlineData("-3+4*2", "0:-3 2:4 4:2", "1:+ 3:*")]
    [InlineData("30/5-1", "0:30 2:5 4:1", "1:/ 3:-")]
    [InlineData("7", "0:7", "")]
    [InlineData("-7", "0:-7", "")]
    public void AnExpressionSplitsIntoNumbersAtEvenAndOperatorsAtOddPositions(string s, string numbers, string cals)
    {
        var (n, c, ok) = Split(s);
        Assert.True(ok);
        Assert.Equal(numbers, string.Join(" ", n.Select(x => $"{x.index}:{x.value}")));
        Assert.Equal(cals, string.Join(" ", c.Select(x => $"{x.index}:{x.cal}")));
    }

    /// <summary>
    /// Spaces are not skipped and only a minus may lead. Numbers too big for an int are refused,
    /// and so is -2147483648, although an int can hold it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("12++3")]
    [InlineData("1+")]
    [InlineData("+1")]
    [InlineData("3a")]
    [InlineData("1 + 2")]
    [InlineData("99999999999+1")]
    [InlineData("--3")]
    [InlineData("-2147483648")]
    public void AnythingButNumbersJoinedBySingleOperatorsIsRefused(string s) => Assert.False(Split(s).Ok);

    /// <summary>
    /// Each step reads position:result, and positions are renumbered after every merge. In
    /// "2*3+4*5" the second "*" starts at 5, but once 2*3 has become 6 it stands at 3, hence
    /// "3:20". Division drops the fraction towards zero, dividing by zero gives 0, and overflow
    /// wraps.
    /// </summary>
    [Theory]
    [InlineData("12+3*4", 24, "3:12 1:24")]
    [InlineData("30/5-1", 5, "1:6 1:5")]
    [InlineData("8/0", 0, "1:0")]
    [InlineData("-3+4*2", 5, "3:8 1:5")]
    [InlineData("7/2", 3, "1:3")]
    [InlineData("-7/2", -3, "1:-3")]
    [InlineData("10-4-3", 3, "1:6 1:3")]
    [InlineData("2*3+4*5", 26, "1:6 3:20 1:26")]
    [InlineData("100/10/5", 2, "1:10 1:2")]
    [InlineData("2147483647+1", int.MinValue, "1:-2147483648")]
    public void EvaluationGoesByPrecedenceThenLeftToRight(string s, int value, string steps)
    {
        var (n, c, ok) = Split(s);
        Assert.True(ok);
        var done = DuelMath.Evaluate(n, c);
        Assert.Equal(steps, string.Join(" ", done.Select(x => $"{x.Position}:{x.Result}")));
        // The lists are used up: one number remains as the result, and no operators.
        Assert.Equal(value, Assert.Single(n).value);
        Assert.Empty(c);
    }

    /// <summary>
    /// .NET throws on this division even in unchecked code, so Apply cannot leave it to the plain
    /// operator.
    /// </summary>
    [Fact]
    public void DividingTheSmallestNumberByMinusOneWrapsInsteadOfThrowing() =>
        Assert.Equal(int.MinValue, DuelMath.Apply("/", int.MinValue, -1));

    /// <summary>
    /// Text that is no number falls back to the default, whereas a number out of range is pulled to
    /// the nearest limit, so "0" becomes 1 and not the default.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("abc", DuelMath.DefaultCountdown)]
    [InlineData("", DuelMath.DefaultCountdown)]
    [InlineData("0", 1)]
    [InlineData("-4", 1)]
    [InlineData("500", DuelMath.MaxCountdown)]
    public void TheCountdownCellReadsAsSecondsWithinLimits(string cell, int seconds)
    {
        var row = DuelMath.ReadRow(["1", "1+1", "2", "1", "1", cell], out _);
        Assert.Equal(seconds, row!.Countdown);
    }

    [Fact]
    public void ARowWithoutACountdownCellCountsFive() =>
        Assert.Equal(DuelMath.DefaultCountdown, DuelMath.ReadRow(["1", "1+1", "2", "1", "1"], out _)!.Countdown);

    /// <summary>
    /// The row for "cards" is correct in itself, since six ones do make 6. It is refused only for
    /// its length, six numbers and five operators.
    /// </summary>
    [Theory]
    [InlineData("level", "x", "1+1", "2", "1", "1")]
    [InlineData("left expression", "1", "1++1", "2", "1", "1")]
    [InlineData("right expression", "1", "1+1", "2", "", "1")]
    [InlineData("results", "1", "1+1", "two", "1", "1")]
    [InlineData("cards", "1", "1+1+1+1+1+1", "6", "1", "1")]
    public void ADamagedRowIsRefusedWithItsReason(string reason, params string[] cells)
    {
        Assert.Null(DuelMath.ReadRow(cells, out var why));
        Assert.Contains(reason == "cards" ? "cards" : reason.Split(' ')[0], why, StringComparison.Ordinal);
    }

    [Fact]
    public void ARowTooShortIsRefused() => Assert.Null(DuelMath.ReadRow(["1", "1+1", "2"], out _));

    /// <summary>
    /// Level 2 has a broken expression and level 4 is absent, which leaves three playable rows.
    /// Level 2 then takes index (2 - 1) mod 3 = 1, the row of level 3, and level 6 takes index 2,
    /// the row of level 5.
    /// </summary>
    private static readonly List<List<string>> Table =
    [
        ["1", "1+1", "2", "1", "1", "5"],
        ["2", "broken", "2", "1", "1", "5"],
        ["3", "3", "3", "1", "1", "5"],
        ["5", "5", "5", "1", "1", "5"],
    ];

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(2, 3)]
    [InlineData(4, 1)]
    [InlineData(6, 5)]
    [InlineData(7, 1)]
    public void ALevelPlaysItsRowOrTheTableInTurn(int level, int rowLevel)
    {
        // Playable rows are levels 1, 3 and 5; a level with no row of its own takes row (level - 1) mod 3.
        Assert.Equal(rowLevel, DuelMath.RowForLevel(Table, level)!.Level);
    }

    [Fact]
    public void ATableWithNothingPlayableGivesNoRow()
    {
        Assert.Null(DuelMath.RowForLevel([], 1));
        Assert.Null(DuelMath.RowForLevel(null, 1));
        Assert.Null(DuelMath.RowForLevel([["1", "x", "1", "1", "1"]], 1));
    }

    /// <summary>
    /// The answer, 0 for left and 1 for right, comes from the result cells. Both expressions here
    /// are just "1", yet 24 against 5 still decides it.
    /// </summary>
    [Theory]
    [InlineData("24", "5", 0)]
    [InlineData("5", "24", 1)]
    [InlineData("6", "6", 1)]
    public void TheBiggerSideIsTheRightAnswerAndATieGoesRight(string left, string right, int answer) =>
        Assert.Equal(answer, DuelMath.ReadRow(["1", "1", left, "1", right, "5"], out _)!.CorrectAnswer);
}

/*
 * Checks the two shipped duel tables as content. Rows loads a table as text, parses it with
 * DuelTableReader and drops the header, and the tests all start from it. One theory works out both
 * sides of each level with the separate Evaluate below, so that a wrong result, a tie or a bad
 * countdown is reported with its resource and level. Another sends the same expressions through
 * DuelMath, which must end on the same results. The last test ties the tables together by
 * requiring the built-in rows to open the sheet.
 */
using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Duel;

/// <summary>The shipped tables: the built-in copy and the simulated spreadsheet's sheet.</summary>
public class DuelTableContentTests
{
    public const string SheetResource = "DuelSheet/Sheet1";

    /// <summary>
    /// Fails with the reader's own reason when the text is no table. The header is compared before
    /// it is dropped because DropHeader takes the first row whatever it holds, so a table without a
    /// header would silently lose level 1.
    /// </summary>
    private static List<List<string>> Rows(string resource)
    {
        var table = DuelTableReader.Parse(new ResourceLoader().LoadText(resource), out var error);
        Assert.True(table != null, $"{resource}: {error}");
        Assert.Equal(["Level", "Left", "Left result", "Right", "Right result", "Seconds"], table.values[0]);
        DuelTableReader.DropHeader(table);
        return table.values;
    }

    [Theory]
    [InlineData(TimingModeLevelLoader.BuiltInResource)]
    [InlineData(SheetResource)]
    public void EveryLevelIsWellFormedWithTrueResultsAndNoTie(string resource)
    {
        var rows = Rows(resource);
        Assert.True(rows.Count >= 20, $"{resource}: only {rows.Count} levels");
        // Starts at the maximum so that level 1 passes the comparison below; only the range check
        // limits it.
        var previousCountdown = int.MaxValue;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var where = $"{resource} level {i + 1}";
            Assert.True(row.Count == 6, $"{where}: {row.Count} cells");
            // The first cell must count up from 1 in row order, so a missing, repeated or
            // misplaced level fails here.
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), row[0]);
            var left = Evaluate(row[1], where);
            var right = Evaluate(row[3], where);
            // Compared as text, so a cell such as "05" fails although it parses to the right
            // number.
            Assert.True(left.ToString(CultureInfo.InvariantCulture) == row[2], $"{where}: {row[1]} is {left}, the table says {row[2]}");
            Assert.True(right.ToString(CultureInfo.InvariantCulture) == row[4], $"{where}: {row[3]} is {right}, the table says {row[4]}");
            Assert.True(left != right, $"{where}: both sides are {left}");
            var countdown = int.Parse(row[5], CultureInfo.InvariantCulture);
            Assert.InRange(countdown, 4, 10);

            // Later levels never give more time than earlier ones.
            Assert.True(countdown <= previousCountdown, $"{where}: {countdown} s after {previousCountdown} s");
            previousCountdown = countdown;
        }
    }

    [Theory]
    [InlineData(TimingModeLevelLoader.BuiltInResource)]
    [InlineData(SheetResource)]
    public void TheDuelsOwnWorkingOutEndsOnTheTablesResults(string resource)
    {
        // The cards are worked out on screen; a table result they do not reach would contradict them.
        var numbers = new List<NumberData>();
        // Both lists are shared by all expressions, so the check for a single number also relies
        // on SplitData dropping what the previous expression left behind.
        var cals = new List<CaculationData>();
        foreach (var cells in Rows(resource))
        {
            var row = DuelMath.ReadRow(cells, out var reason);
            Assert.True(row != null, $"{resource} level {cells[0]}: {reason}");
            Assert.Equal(int.Parse(cells[5], CultureInfo.InvariantCulture), row.Countdown);
            foreach (var (expr, result) in new[] { (row.Left, row.LeftResult), (row.Right, row.RightResult) })
            {
                Assert.True(DuelMath.SplitData(expr, numbers, cals));
                DuelMath.Evaluate(numbers, cals);
                // Evaluate reduces the lists in place: "12+3*4" must leave one number, 24. A
                // second number would mean an operator was not worked out.
                Assert.True(numbers.Count == 1 && numbers[0].value == result, $"{resource} level {cells[0]}: the cards of {expr} end on {numbers[0].value}, the table says {result}");
            }
        }
    }

    [Fact]
    public void TheBuiltInCopyIsTheSheetsFirstLevels()
    {
        var builtIn = Rows(TimingModeLevelLoader.BuiltInResource);
        var sheet = Rows(SheetResource);
        // The sheet must be strictly longer; the rows they share are then compared cell by cell.
        Assert.True(sheet.Count > builtIn.Count);
        Assert.Equal(builtIn, sheet.Take(builtIn.Count));
    }

    /// <summary>
    /// The value with "*" and "/" before "+" and "-", left to right; a division must come out whole,
    /// an expression holds at most five numbers (nine cards), and only the first number may be negative.
    /// </summary>
    private static long Evaluate(string expr, string where)
    {
        // The operator ops[k] stands between numbers[k] and numbers[k + 1], so there is one number
        // more than there are operators.
        var numbers = new List<long>();
        var ops = new List<char>();
        var i = 0;
        var negative = expr.StartsWith('-');
        // A leading minus is stepped over here and applied once the numbers are read. Anywhere
        // else a minus is an operator, so "2*-3" fails for want of a number after "*".
        if (negative)
            i = 1;
        // Reads a number, then an operator. The loop ends only right after a number, so an empty
        // text or a trailing operator fails the check for digits.
        while (true)
        {
            var start = i;
            while (i < expr.Length && char.IsAsciiDigit(expr[i]))
                i++;
            Assert.True(i > start, $"{where}: \"{expr}\" has no number at {start}");
            numbers.Add(long.Parse(expr[start..i], CultureInfo.InvariantCulture));
            if (i == expr.Length)
                break;
            Assert.True(expr[i] is '+' or '-' or '*' or '/', $"{where}: \"{expr}\" holds '{expr[i]}'");
            ops.Add(expr[i++]);
        }

        Assert.True(numbers.Count <= 5, $"{where}: \"{expr}\" is too long for the cards");
        if (negative)
            numbers[0] = -numbers[0];
        // "*" and "/" change the last term, while "+" and "-" open a new one. For "12+3*4" the
        // terms go from 12 to 12, 3 and then 12, 12, which add up to 24.
        var terms = new List<long> { numbers[0] };
        var signs = new List<char>();
        for (var k = 0; k < ops.Count; k++)
        {
            var b = numbers[k + 1];
            switch (ops[k])
            {
                case '*':
                    terms[^1] *= b;
                    break;
                case '/':
                    // Zero is tested first, since the remainder would otherwise throw instead of
                    // naming the level.
                    Assert.True(b != 0 && terms[^1] % b == 0, $"{where}: \"{expr}\" divides {terms[^1]} by {b}");
                    terms[^1] /= b;
                    break;
                default:
                    signs.Add(ops[k]);
                    terms.Add(b);
                    break;
            }
        }

        // The sign signs[k] joins the running value to terms[k + 1]: "30/5-1" has the terms 6 and
        // 1 and gives 5.
        var value = terms[0];
        for (var k = 0; k < signs.Count; k++)
            value = signs[k] == '+' ? value + terms[k + 1] : value - terms[k + 1];
        return value;
    }
}

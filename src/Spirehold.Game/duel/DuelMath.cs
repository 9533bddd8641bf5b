using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A number of a duel expression; <see cref="index"/> is its card position (0, 2, 4, …).</summary>
public sealed class NumberData
{
    public int index;
    public int value;
}

/// <summary>An operator of a duel expression; <see cref="index"/> is its card position (1, 3, 5, …).</summary>
public sealed class CaculationData
{
    public int index;
    public string cal = "";
}

/// <summary>One step of an on-screen evaluation: the operator card at <paramref name="Position"/> takes the result of its two neighbours.</summary>
public readonly record struct DuelStep(int Position, int Result);

/// <summary>One playable row of the duel table, checked.</summary>
public sealed class DuelRow
{
    public int Level;
    public string Left = "";
    public int LeftResult;
    public string Right = "";
    public int RightResult;
    public int Countdown = DuelMath.DefaultCountdown;

    /// <summary>0 when the left side is bigger, else 1 (a tie counts for the right).</summary>
    public int CorrectAnswer => LeftResult > RightResult ? 0 : 1;
}

/// <summary>The duel's arithmetic: reading expressions and rows, and the evaluation with operator precedence.</summary>
public static class DuelMath
{
    public const int DefaultCountdown = 5;

    /// <summary>The longest countdown a row may ask for; longer ones are cut to it.</summary>
    public const int MaxCountdown = 30;

    /// <summary>The most cards an expression may have and still fit its half of the screen.</summary>
    public const int MaxCards = 9;

    private static bool IsOperator(char c) => c is '+' or '-' or '*' or '/';

    public static bool TryInt(string? s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Parses <paramref name="s"/> into numbers at even and operators at odd positions; an optional
    /// leading "-" makes the first number negative. False (with the lists as far as they got) for
    /// anything else than digits and single operators between numbers.
    /// </summary>
    public static bool SplitData(string s, List<NumberData> numbers, List<CaculationData> cals)
    {
        numbers.Clear();
        cals.Clear();
        if (string.IsNullOrEmpty(s))
            return false;
        var negative = s[0] == '-';
        var start = negative ? 1 : 0;
        var ok = start < s.Length;
        var pieceStart = start;
        for (var i = start; i <= s.Length; i++)
        {
            if (i < s.Length && char.IsAsciiDigit(s[i]))
                continue;
            if (i < s.Length && !IsOperator(s[i]))
                ok = false;
            var piece = s.AsSpan(pieceStart, i - pieceStart);
            if (!int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
                ok = false;
            if (numbers.Count == 0 && negative)
                value = unchecked(-value);
            numbers.Add(new NumberData { index = 2 * numbers.Count, value = value });
            if (i < s.Length)
                cals.Add(new CaculationData { index = (2 * cals.Count) + 1, cal = s[i].ToString() });
            pieceStart = i + 1;
        }

        return ok;
    }

    /// <summary>The card texts of a parsed expression, numbers and operators interleaved.</summary>
    public static List<string> CardTexts(List<NumberData> numbers, List<CaculationData> cals)
    {
        var texts = new List<string>(numbers.Count + cals.Count);
        for (var i = 0; i < numbers.Count; i++)
        {
            texts.Add(numbers[i].value.ToString(CultureInfo.InvariantCulture));
            if (i < cals.Count)
                texts.Add(cals[i].cal);
        }

        return texts;
    }

    /// <summary>What a card shows before the reveal: "x" hides a number; "*" and "/" show as "x" and ":".</summary>
    public static string ShownText(string text) => text switch
    {
        "+" => "+",
        "-" => "-",
        "*" => "x",
        "/" => ":",
        _ => "x",
    };

    /// <summary>32-bit arithmetic as the cards show it: division truncates toward zero, and by zero gives 0.</summary>
    public static int Apply(string cal, int left, int right) => cal switch
    {
        "*" => unchecked(left * right),
        "/" => right == 0 ? 0 : right == -1 ? unchecked(-left) : left / right,
        "+" => unchecked(left + right),
        "-" => unchecked(left - right),
        _ => left,
    };

    /// <summary>
    /// Evaluates the parsed expression in place, "*" and "/" first, then "+" and "-", each group left to
    /// right; returns the steps in order. The lists end with the value alone.
    /// </summary>
    public static List<DuelStep> Evaluate(List<NumberData> numbers, List<CaculationData> cals)
    {
        var steps = new List<DuelStep>(cals.Count);
        var priority = new List<CaculationData>();
        var other = new List<CaculationData>();
        foreach (var c in cals)
            (c.cal is "*" or "/" ? priority : other).Add(c);
        while (priority.Count > 0 || other.Count > 0)
        {
            var list = priority.Count > 0 ? priority : other;
            var op = list[0];
            list.RemoveAt(0);
            var step = EvaluateOne(op, numbers, cals);
            if (step is { } s)
                steps.Add(s);
        }

        return steps;
    }

    /// <summary>One operator against its neighbours; none when a neighbour is missing (the operator is dropped).</summary>
    public static DuelStep? EvaluateOne(CaculationData op, List<NumberData> numbers, List<CaculationData> cals)
    {
        var left = numbers.Find(n => n.index == op.index - 1);
        var right = numbers.Find(n => n.index == op.index + 1);
        cals.Remove(op);
        DuelStep? step = null;
        if (left != null && right != null)
        {
            left.value = Apply(op.cal, left.value, right.value);
            numbers.Remove(right);
            step = new DuelStep(op.index, left.value);
        }

        for (var i = 0; i < numbers.Count; i++)
            numbers[i].index = 2 * i;
        for (var i = 0; i < cals.Count; i++)
            cals[i].index = (2 * i) + 1;
        return step;
    }

    /// <summary>Reads one table row; none, with the reason, when it cannot be played.</summary>
    public static DuelRow? ReadRow(IReadOnlyList<string>? cells, out string reason)
    {
        reason = "";
        if (cells == null || cells.Count < 5)
        {
            reason = $"has {cells?.Count ?? 0} cells, needs at least 5";
            return null;
        }

        if (!TryInt(cells[0], out var level))
        {
            reason = $"level '{cells[0]}' is not a number";
            return null;
        }

        var row = new DuelRow { Level = level, Left = cells[1] ?? "", Right = cells[3] ?? "" };
        var numbers = new List<NumberData>();
        var cals = new List<CaculationData>();
        foreach (var (text, name) in new[] { (row.Left, "left"), (row.Right, "right") })
        {
            if (!SplitData(text, numbers, cals))
            {
                reason = $"{name} expression '{text}' does not read";
                return null;
            }

            if (numbers.Count + cals.Count > MaxCards)
            {
                reason = $"{name} expression '{text}' has more than {MaxCards} cards";
                return null;
            }
        }

        if (!TryInt(cells[2], out row.LeftResult) || !TryInt(cells[4], out row.RightResult))
        {
            reason = $"results '{cells[2]}' and '{cells[4]}' are not both numbers";
            return null;
        }

        row.Countdown = cells.Count > 5 && TryInt(cells[5], out var seconds) ? Math.Clamp(seconds, 1, MaxCountdown) : DefaultCountdown;
        return row;
    }

    /// <summary>
    /// The row for duel level <paramref name="level"/>: the first whose level matches; with none, the
    /// rows in turn (level 1 the first row), so a player past the table's end plays it again.
    /// Unplayable rows are left out with one log line each.
    /// </summary>
    public static DuelRow? RowForLevel(IReadOnlyList<IReadOnlyList<string>>? rows, int level)
    {
        if (rows == null)
            return null;
        var playable = new List<DuelRow>(rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = ReadRow(rows[i], out var reason);
            if (row == null)
                Log.Warning($"Duel table row {i + 1} {reason}; it is left out.");
            else if (row.Level == level)
                return row;
            else
                playable.Add(row);
        }

        if (playable.Count == 0)
            return null;
        var turn = (int)((((long)level - 1) % playable.Count + playable.Count) % playable.Count);
        return playable[turn];
    }
}

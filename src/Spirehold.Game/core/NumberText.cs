using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Whole numbers as the tower mode shows them: no decimals, thousands grouped by "." (the Icelandic
/// "N0" pattern). Written by hand so the game does not depend on the machine's installed cultures.
/// </summary>
public static class NumberText
{
    /// <summary>Longest text a 32-bit integer needs: "-2.147.483.648".</summary>
    public const int MaxLength = 14;

    /// <summary>1234567 → "1.234.567", −1234 → "-1.234".</summary>
    public static string Format(int value)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        var n = Write(value, buffer);
        return new string(buffer[..n]);
    }

    /// <summary>Shows the number on the label, after <paramref name="prefix"/>, without making a string.</summary>
    public static void Show(Label label, int value, ReadOnlySpan<char> prefix = default)
    {
        Span<char> buffer = stackalloc char[MaxLength + 16];
        if (prefix.Length > 16)
        {
            label.Text = string.Concat(prefix, Format(value));
            return;
        }

        prefix.CopyTo(buffer);
        var n = Write(value, buffer[prefix.Length..]);
        label.SetText(buffer[..(prefix.Length + n)]);
    }

    /// <summary>Writes the number into <paramref name="destination"/> (at least <see cref="MaxLength"/> long) and returns its length.</summary>
    public static int Write(int value, Span<char> destination)
    {
        // Work on the magnitude as a negative number: −int.MinValue does not fit in an int.
        var negative = value < 0;
        var rest = negative ? value : -value;
        Span<char> reversed = stackalloc char[MaxLength];
        var length = 0;
        var digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0)
                reversed[length++] = '.';
            var digit = -(rest % 10);
            reversed[length++] = (char)('0' + digit);
            rest /= 10;
            digits++;
        }
        while (rest != 0);

        if (negative)
            reversed[length++] = '-';
        for (var i = 0; i < length; i++)
            destination[i] = reversed[length - 1 - i];
        return length;
    }
}

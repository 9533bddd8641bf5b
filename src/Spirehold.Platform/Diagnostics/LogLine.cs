using System.Globalization;

namespace Spirehold.Platform;

/// <summary>
/// A log line built in a kept buffer and written as characters: a line written every so often in play
/// (an analytics event, say) makes no string. Numbers are written in the invariant culture. Not for
/// use from two threads at once.
/// </summary>
public sealed class LogLine
{
    private char[] chars;
    private int length;

    public LogLine(int capacity = 256) => chars = new char[Math.Max(16, capacity)];

    /// <summary>The line so far.</summary>
    public ReadOnlySpan<char> Text => chars.AsSpan(0, length);

    public LogLine Append(ReadOnlySpan<char> text)
    {
        Reserve(text.Length);
        text.CopyTo(chars.AsSpan(length));
        length += text.Length;
        return this;
    }

    public LogLine Append(char c)
    {
        Reserve(1);
        chars[length++] = c;
        return this;
    }

    /// <summary>Appends <paramref name="value"/> as <c>value.ToString(format, CultureInfo.InvariantCulture)</c> would.</summary>
    public LogLine Append<T>(T value, string? format = null)
        where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(chars.AsSpan(length), out written, format, CultureInfo.InvariantCulture))
            Reserve(chars.Length);
        length += written;
        return this;
    }

    /// <summary>Writes the line to the log at <paramref name="level"/> and empties it.</summary>
    public void WriteTo(LogLevel level)
    {
        Log.Write(level, Text);
        length = 0;
    }

    public void Clear() => length = 0;

    private void Reserve(int more)
    {
        if (length + more > chars.Length)
            Array.Resize(ref chars, Math.Max(chars.Length * 2, length + more));
    }
}

/*
 * Turns a dictionary of integers and strings into the bytes of a save file and back. Write builds
 * the image through Writer, which may replace its array as it grows, so the array goes back to the
 * caller through the ref parameter for the next call. TryRead works from the outside in: trailer
 * shape, checksum, UTF-8, header and only then the records. The two sides mirror each other, so a
 * change to separators, escapes or digit case on one needs the same change on the other.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Spirehold.Platform;

/// <summary>One stored value: a string when <see cref="Text"/> is set, else an integer.</summary>
internal readonly record struct StoredValue(string? Text, int Number)
{
    /// <summary>
    /// Null alone marks an integer, so an empty string is still a string, and a default StoredValue
    /// is the integer 0.
    /// </summary>
    public bool IsString => Text != null;
}

/// <summary>
/// The save file's text form. One line per value, tab-separated and escaped, between a header and a
/// SHA-256 trailer over everything before it:
/// <code>
/// spirehold-store	1	&lt;generation&gt;	&lt;count&gt;
/// i	Coin	150
/// s	UnlockedSkin	[true,false]
/// sha256	&lt;64 hex digits&gt;
/// </code>
/// A torn, truncated or hand-edited file fails the checksum and is rejected as a whole.
/// </summary>
internal static class StoreFormat
{
    public const string Magic = "spirehold-store";
    /// <summary>
    /// TryRead accepts exactly this number, so raising it makes files already written unreadable
    /// unless the check there also admits the old one.
    /// </summary>
    public const int Version = 1;
    /// <summary>
    /// TryRead takes the length from here but compares against its own byte literal, so both must
    /// change together.
    /// </summary>
    private const string TrailerTag = "sha256\t";
    private const int HashHexLength = 64;

    /// <summary>
    /// Throws on bad bytes, where Encoding.UTF8 would quietly put U+FFFD in their place and alter a
    /// key or value.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Writes the file image into <paramref name="buffer"/> (grown when needed) and returns its length.</summary>
    public static int Write(Dictionary<string, StoredValue> values, long generation, ref byte[] buffer)
    {
        var w = new Writer(buffer);
        w.Ascii(Magic);
        w.Byte((byte)'\t');
        w.Number(Version);
        w.Byte((byte)'\t');
        w.Number(generation);
        w.Byte((byte)'\t');
        w.Number(values.Count);
        w.Byte((byte)'\n');
        foreach (var (key, value) in values)
        {
            w.Byte(value.IsString ? (byte)'s' : (byte)'i');
            w.Byte((byte)'\t');
            w.Escaped(key);
            w.Byte((byte)'\t');
            if (value.IsString)
                w.Escaped(value.Text!);
            else
                w.Number(value.Number);
            w.Byte((byte)'\n');
        }

        // The hash covers the last record's line break but not the trailer tag, so the length is
        // taken before the tag goes in. TryRead cuts its body at the same point.
        var bodyLength = w.Length;
        w.Ascii(TrailerTag);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(w.Buffer.AsSpan(0, bodyLength), hash);
        w.Hex(hash);
        w.Byte((byte)'\n');
        buffer = w.Buffer;
        return w.Length;
    }

    /// <summary>
    /// Reads a file image. Returns false with a short reason when the file is damaged or not one of ours.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> data, Dictionary<string, StoredValue> into, out long generation, out string problem)
    {
        // Entries are added as they are read, so after a false return the dictionary may hold some
        // of them; use it and the generation only on true.
        into.Clear();
        generation = 0;
        if (data.Length == 0)
        {
            problem = "the file is empty";
            return false;
        }

        if (data[^1] != (byte)'\n')
        {
            problem = "the file is truncated";
            return false;
        }

        // Leaves out the final line break and finds the one before it, which ends the body. With
        // no other line break LastIndexOf gives -1 and the start becomes 0, meaning there is no
        // body at all.
        var trailerStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        var trailer = data[trailerStart..^1];
        if (trailerStart == 0 || trailer.Length != TrailerTag.Length + HashHexLength
            || !trailer.StartsWith("sha256\t"u8))
        {
            problem = "the checksum line is missing (truncated or edited)";
            return false;
        }

        Span<byte> expected = stackalloc byte[32];
        if (!TryParseHex(trailer[TrailerTag.Length..], expected))
        {
            problem = "the checksum line is malformed";
            return false;
        }

        var body = data[..trailerStart];
        Span<byte> actual = stackalloc byte[32];
        SHA256.HashData(body, actual);
        if (!actual.SequenceEqual(expected))
        {
            problem = "the checksum does not match (damaged or edited)";
            return false;
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            problem = "the file is not valid UTF-8";
            return false;
        }

        // Splitting on raw line breaks and tabs is sound because Writer escapes both inside keys
        // and values.
        var lines = text.Split('\n');

        // The body ends with '\n', so the split leaves one empty piece at the end.
        var header = lines[0].Split('\t');
        if (header.Length != 4 || header[0] != Magic)
        {
            problem = "the header is not a store header";
            return false;
        }

        if (!int.TryParse(header[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version != Version)
        {
            problem = $"the format version '{header[1]}' is not supported";
            return false;
        }

        // NumberStyles.None takes digits only, so a file written with a negative generation would
        // be refused here. Two is taken off for the header and the empty last piece: two records
        // give four pieces, and 4 - 2 = 2.
        if (!long.TryParse(header[2], NumberStyles.None, CultureInfo.InvariantCulture, out generation)
            || !int.TryParse(header[3], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            || count != lines.Length - 2)
        {
            problem = "the header's counts do not match the file";
            return false;
        }

        for (var i = 1; i < lines.Length - 1; i++)
        {
            var parts = lines[i].Split('\t');
            // The one-character check comes before parts[0][0] is read below. An empty key or text
            // passes, since Split keeps empty pieces.
            if (parts.Length != 3 || parts[0].Length != 1 || !TryUnescape(parts[1], out var key) || !TryUnescape(parts[2], out var raw))
            {
                problem = $"line {i + 1} is malformed";
                return false;
            }

            StoredValue value;
            if (parts[0][0] == 's')
            {
                value = new StoredValue(raw, 0);
            }
            else if (parts[0][0] == 'i' && int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                value = new StoredValue(null, n);
            }
            else
            {
                problem = $"line {i + 1} has an unknown value";
                return false;
            }

            if (!into.TryAdd(key, value))
            {
                problem = $"the key '{key}' appears twice";
                return false;
            }
        }

        problem = "";
        return true;
    }

    /// <summary>
    /// Needs two digits in hex for each byte of the target; the caller's trailer length check
    /// ensures 64 for 32. For example "a3" gives (10 &lt;&lt; 4) | 3 = 163.
    /// </summary>
    private static bool TryParseHex(ReadOnlySpan<byte> hex, Span<byte> into)
    {
        for (var i = 0; i < into.Length; i++)
        {
            var hi = HexValue(hex[2 * i]);
            var lo = HexValue(hex[(2 * i) + 1]);
            if (hi < 0 || lo < 0)
                return false;
            into[i] = (byte)((hi << 4) | lo);
        }

        return true;
    }

    /// <summary>
    /// Capital digits give -1 and fail the parse, which matches the lowercase digits Writer puts
    /// out.
    /// </summary>
    private static int HexValue(byte c) => c switch
    {
        >= (byte)'0' and <= (byte)'9' => c - '0',
        >= (byte)'a' and <= (byte)'f' => c - 'a' + 10,
        _ => -1,
    };

    private static bool TryUnescape(string s, out string result)
    {
        if (s.IndexOf('\\', StringComparison.Ordinal) < 0)
        {
            result = s;
            return true;
        }

        var sb = new StringBuilder(s.Length);
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }

            if (++i >= s.Length)
            {
                result = "";
                return false;
            }

            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 't': sb.Append('\t'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < s.Length
                    && ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code):
                    sb.Append((char)code);
                    // Skips the four digits; the loop's own i++ then moves past the last one.
                    i += 4;
                    break;
                default:
                    result = "";
                    return false;
            }
        }

        result = sb.ToString();
        return true;
    }

    /// <summary>Appends to a growable byte buffer without allocating once the buffer is big enough.</summary>
    private struct Writer(byte[] buffer)
    {
        private const string HexDigits = "0123456789abcdef";

        /// <summary>
        /// Ensure can replace this array, so read the field again after a write instead of holding
        /// an earlier reference. Writer is a struct: a copy would count its own Length.
        /// </summary>
        public byte[] Buffer = buffer;
        public int Length;

        public void Byte(byte b)
        {
            Ensure(1);
            Buffer[Length++] = b;
        }

        /// <summary>
        /// The cast keeps only the low byte of each char, so pass ASCII text without tabs or line
        /// breaks that would upset the layout; other text goes through Escaped.
        /// </summary>
        public void Ascii(string s)
        {
            Ensure(s.Length);
            for (var i = 0; i < s.Length; i++)
                Buffer[Length++] = (byte)s[i];
        }

        public void Number(long n)
        {
            // The longest long, -9223372036854775808, takes 20 bytes, so TryFormat has room and
            // its result needs no check.
            Ensure(24);
            n.TryFormat(Buffer.AsSpan(Length), out var written, default, CultureInfo.InvariantCulture);
            Length += written;
        }

        public void Hex(ReadOnlySpan<byte> bytes)
        {
            Ensure(bytes.Length * 2);
            foreach (var b in bytes)
            {
                Buffer[Length++] = (byte)HexDigits[b >> 4];
                Buffer[Length++] = (byte)HexDigits[b & 0xF];
            }
        }

        /// <summary>Writes UTF-8 with '\', tab, line breaks, control characters and lone surrogates escaped.</summary>
        public void Escaped(string s)
        {
            // The exact size: reserving the worst case grew the buffer for every long text.
            Ensure(EscapedLength(s));
            var runStart = 0;
            // Plain characters gather into a run that is encoded in one go when an escape or the
            // end is reached. "a", tab, "b" flushes "a", writes \t as two bytes, then flushes "b"
            // after the loop. Both halves of a surrogate pair count as plain, so a run does not
            // split them.
            for (var i = 0; i < s.Length; i++)
            {
                var c = s[i];
                if (IsPlain(s, i))
                    continue;
                Flush(s.AsSpan(runStart, i - runStart));
                runStart = i + 1;
                Buffer[Length++] = (byte)'\\';
                switch (c)
                {
                    case '\\': Buffer[Length++] = (byte)'\\'; break;
                    case '\t': Buffer[Length++] = (byte)'t'; break;
                    case '\n': Buffer[Length++] = (byte)'n'; break;
                    case '\r': Buffer[Length++] = (byte)'r'; break;
                    default:
                        Buffer[Length++] = (byte)'u';
                        Buffer[Length++] = (byte)HexDigits[(c >> 12) & 0xF];
                        Buffer[Length++] = (byte)HexDigits[(c >> 8) & 0xF];
                        Buffer[Length++] = (byte)HexDigits[(c >> 4) & 0xF];
                        Buffer[Length++] = (byte)HexDigits[c & 0xF];
                        break;
                }
            }

            Flush(s.AsSpan(runStart));
        }

        /// <summary>
        /// A surrogate is plain only beside its other half; a lone one has no UTF-8 form, and the
        /// encoder would replace it with U+FFFD and lose the value.
        /// </summary>
        private static bool IsPlain(string s, int i)
        {
            var c = s[i];
            if (c < 0x20 || c == '\\' || c == 0x7F)
                return false;
            if (!char.IsSurrogate(c))
                return true;
            return char.IsHighSurrogate(c)
                ? i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                : i > 0 && char.IsHighSurrogate(s[i - 1]);
        }

        /// <summary>
        /// Must agree byte for byte with what Escaped writes, since the writes there do not check
        /// for room. Each half of a surrogate pair counts 2, making the 4 bytes UTF-8 uses for the
        /// pair.
        /// </summary>
        private static int EscapedLength(string s)
        {
            var n = 0;
            for (var i = 0; i < s.Length; i++)
            {
                var c = s[i];
                if (!IsPlain(s, i))
                    n += c is '\\' or '\t' or '\n' or '\r' ? 2 : 6;
                else
                    n += c < 0x80 ? 1 : c < 0x800 || char.IsSurrogate(c) ? 2 : 3;
            }

            return n;
        }

        /// <summary>
        /// Relies on room already reserved by Escaped; GetBytes throws if the rest of the buffer is
        /// too short.
        /// </summary>
        private void Flush(ReadOnlySpan<char> run)
        {
            if (run.IsEmpty)
                return;
            Length += Encoding.UTF8.GetBytes(run, Buffer.AsSpan(Length));
        }

        private void Ensure(int extra)
        {
            if (Length + extra <= Buffer.Length)
                return;
            // Doubling keeps repeated growth rare, while the second term covers a single large
            // request and an empty buffer, where doubling gives 0: 15 bytes into an empty array
            // make it 271 long. Resize copies the bytes already written.
            Array.Resize(ref Buffer, Math.Max(Buffer.Length * 2, Length + extra + 256));
        }
    }
}

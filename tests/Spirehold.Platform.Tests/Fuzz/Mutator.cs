using System.Text;

namespace Spirehold.Fuzzing;

/// <summary>
/// A seeded mutator for outside inputs: every case is reproducible from its seed. Text mutations
/// keep to what damaged or hand-edited files look like (cut off, bytes flipped, spans dropped or
/// doubled, numbers swapped for extreme ones, stray JSON tokens); byte mutations flip and cut.
/// </summary>
public sealed class Mutator(int seed)
{
    private static readonly string[] Numbers =
        ["-1", "0", "-0", "2147483647", "2147483648", "-2147483649", "1e309", "-1e309", "1.5", "99999999999999999999", "NaN", "\"7\"", "null", "true", "[]", "{}"];

    private static readonly string[] Tokens = ["{", "}", "[", "]", ",", ":", "\"", "\\", "\u0000", "\uFFFF", "\"x\":", "null", "//", "/*", "\r\n"];

    private readonly Random random = new(seed);

    public int Seed { get; } = seed;

    /// <summary>One to three mutations of <paramref name="text"/>.</summary>
    public string Mutate(string text)
    {
        var sb = new StringBuilder(text);
        var count = 1 + random.Next(3);
        for (var i = 0; i < count; i++)
            MutateOnce(sb);
        return sb.ToString();
    }

    public byte[] Mutate(byte[] bytes)
    {
        var b = new List<byte>(bytes);
        var count = 1 + random.Next(3);
        for (var i = 0; i < count && b.Count > 0; i++)
        {
            var at = random.Next(b.Count);
            switch (random.Next(4))
            {
                case 0:
                    b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 2:
                    b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(16)));
                    break;
                default:
                    b.Insert(at, (byte)random.Next(256));
                    break;
            }
        }

        return [.. b];
    }

    private void MutateOnce(StringBuilder sb)
    {
        if (sb.Length == 0)
        {
            sb.Append(Tokens[random.Next(Tokens.Length)]);
            return;
        }

        var at = random.Next(sb.Length);
        switch (random.Next(7))
        {
            case 0:
                sb.Length = at;
                break;
            case 1:
                sb[at] = (char)(sb[at] ^ (1 << random.Next(7)));
                break;
            case 2:
                sb.Remove(at, Math.Min(sb.Length - at, 1 + random.Next(40)));
                break;
            case 3:
                var len = Math.Min(sb.Length - at, 1 + random.Next(200));
                sb.Insert(at, sb.ToString(at, len));
                break;
            case 4:
                sb.Insert(at, Tokens[random.Next(Tokens.Length)]);
                break;
            default:
                ReplaceNumber(sb, at);
                break;
        }
    }

    /// <summary>Swaps the first number at or after <paramref name="at"/> for an extreme value or another type.</summary>
    private void ReplaceNumber(StringBuilder sb, int at)
    {
        var start = -1;
        for (var i = at; i < sb.Length; i++)
        {
            if (char.IsDigit(sb[i]))
            {
                start = i;
                break;
            }
        }

        if (start < 0)
            return;
        var end = start;
        while (end < sb.Length && (char.IsDigit(sb[end]) || sb[end] == '.'))
            end++;
        sb.Remove(start, end - start);
        sb.Insert(start, Numbers[random.Next(Numbers.Length)]);
    }
}

namespace Spirehold.Game.Audio;

/// <summary>
/// Buffers a sound-making thread reuses from clip to clip. Most are bigger than the large object heap's
/// threshold, where garbage stays until a full collection: made anew for every clip, the garbage of all
/// the makers piled up to well over a hundred megabytes before one ran.
/// </summary>
internal static class Scratch
{
    /// <summary>Free buffers kept per thread (more lengths than this take turns).</summary>
    private const int Kept = 3;

    [ThreadStatic]
    private static float[]? gains;

    [ThreadStatic]
    private static List<float[]>? free;

    /// <summary>A buffer of <paramref name="length"/> samples whose contents are left over from earlier use.</summary>
    public static Span<float> Gains(int length)
    {
        if (gains == null || gains.Length < length)
            gains = new float[length];
        return gains.AsSpan(0, length);
    }

    /// <summary>A zeroed buffer of exactly <paramref name="length"/> samples: one given back earlier, or a new one.</summary>
    public static float[] Take(int length)
    {
        if (free is { } list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i].Length == length)
                {
                    var b = list[i];
                    list.RemoveAt(i);
                    Array.Clear(b);
                    return b;
                }
            }
        }

        return new float[length];
    }

    /// <summary>Hands back a buffer from <see cref="Take"/> that nothing refers to any more.</summary>
    public static void Return(float[] buffer)
    {
        var list = free ??= new List<float[]>(Kept);
        if (list.Count == Kept)
            list.RemoveAt(0);
        list.Add(buffer);
    }

    /// <summary>Lets the thread's buffers go (at the end of a load, so none outlive it).</summary>
    public static void Release()
    {
        gains = null;
        free = null;
    }
}

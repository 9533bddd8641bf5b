namespace Spirehold.Platform.Graphics;

/// <summary>
/// Every mipmap level of an image, down to 1 × 1, one after another in one buffer (the layout GPU
/// uploads take). Each level halves the last (rounding down, at least 1) by averaging 2 × 2 blocks;
/// premultiplied colour averages correctly, so edges do not darken.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels for an image of this size, the full-size one included.</summary>
    public static int LevelCount(int width, int height)
    {
        var n = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            n++;
        }

        return n;
    }

    /// <summary>Bytes of the whole chain of an image of this size.</summary>
    public static long ByteCount(int width, int height, int channels)
    {
        var total = 0L;
        int w = width, h = height;
        for (var i = LevelCount(width, height); i > 0; i--)
        {
            total += (long)w * h * channels;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }

        return total;
    }

    /// <summary>Builds the chain from <paramref name="image"/> (<paramref name="channels"/> bytes per pixel).</summary>
    public static byte[] Build(byte[] image, int width, int height, int channels, out int levels)
    {
        var data = new byte[ByteCount(width, height, channels)];
        Buffer.BlockCopy(image, 0, data, 0, width * height * channels);
        FillInPlace(data, width, height, channels, out levels);
        return data;
    }

    /// <summary>
    /// Makes every level after the first in <paramref name="data"/>, which holds the full-size image
    /// at its start and is at least <see cref="ByteCount"/> long: no copy of the image is made.
    /// </summary>
    public static void FillInPlace(byte[] data, int width, int height, int channels, out int levels)
    {
        levels = LevelCount(width, height);
        if (data.Length < ByteCount(width, height, channels))
            throw new ArgumentException("The buffer is too small for the mipmap chain.", nameof(data));
        var srcOffset = 0;
        int w = width, h = height;
        for (var i = 1; i < levels; i++)
        {
            var nw = Math.Max(1, w / 2);
            var nh = Math.Max(1, h / 2);
            var dstOffset = srcOffset + (w * h * channels);
            Halve(data, srcOffset, w, h, data, dstOffset, nw, nh, channels);
            srcOffset = dstOffset;
            w = nw;
            h = nh;
        }
    }

    private static void Halve(byte[] src, int srcOffset, int w, int h, byte[] dst, int dstOffset, int nw, int nh, int channels)
    {
        void Row(int y)
        {
            var y0 = Math.Min(h - 1, y * 2);
            var y1 = Math.Min(h - 1, (y * 2) + 1);
            var rowBytes = w * channels;
            HalveRow(
                src.AsSpan(srcOffset + (y0 * rowBytes), rowBytes),
                src.AsSpan(srcOffset + (y1 * rowBytes), rowBytes),
                w,
                dst.AsSpan(dstOffset + (y * nw * channels), nw * channels),
                channels);
        }

        if (nw * nh >= 1 << 16)
        {
            Parallel.For(0, nh, Row);
        }
        else
        {
            for (var y = 0; y < nh; y++)
                Row(y);
        }
    }

    /// <summary>One row of the next level from two rows of this one (the same row twice for a one-row level).</summary>
    internal static void HalveRow(ReadOnlySpan<byte> top, ReadOnlySpan<byte> bottom, int w, Span<byte> dst, int channels)
    {
        var nw = Math.Max(1, w / 2);
        for (var x = 0; x < nw; x++)
        {
            var a = Math.Min(w - 1, x * 2) * channels;
            var b = Math.Min(w - 1, (x * 2) + 1) * channels;
            var o = x * channels;
            for (var k = 0; k < channels; k++)
                dst[o + k] = (byte)((top[a + k] + top[b + k] + bottom[a + k] + bottom[b + k] + 2) >> 2);
        }
    }
}

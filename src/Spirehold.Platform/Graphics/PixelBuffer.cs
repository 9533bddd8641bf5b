namespace Spirehold.Platform.Graphics;

/// <summary>
/// An RGBA8 image with premultiplied alpha, rows from the top. This is what sprites rasterize to
/// and what atlas pages are made of.
/// </summary>
public sealed class PixelBuffer
{
    public PixelBuffer(int width, int height)
    {
        if (width < 0 || height < 0)
            throw new ArgumentOutOfRangeException(nameof(width), "Image size cannot be negative.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>R, G, B, A bytes per pixel; colour already multiplied by alpha.</summary>
    public byte[] Pixels { get; }

    /// <summary>The straight (not premultiplied) colour of a pixel.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var a = Pixels[i + 3] / 255f;
        if (a <= 0f)
            return new Color(0f, 0f, 0f, 0f);
        return new Color(Pixels[i] / 255f / a, Pixels[i + 1] / 255f / a, Pixels[i + 2] / 255f / a, a);
    }

    public float GetAlpha(int x, int y) => Pixels[(((y * Width) + x) * 4) + 3] / 255f;

    /// <summary>Copies <paramref name="source"/> into this image with its top left at (x, y).</summary>
    public void Blit(PixelBuffer source, int x, int y)
    {
        for (var row = 0; row < source.Height; row++)
        {
            var dy = y + row;
            if (dy < 0 || dy >= Height)
                continue;
            var sx0 = Math.Max(0, -x);
            var sx1 = Math.Min(source.Width, Width - x);
            if (sx1 <= sx0)
                continue;
            Buffer.BlockCopy(source.Pixels, ((row * source.Width) + sx0) * 4, Pixels, ((dy * Width) + x + sx0) * 4, (sx1 - sx0) * 4);
        }
    }

    /// <summary>How many pixels have any coverage.</summary>
    public int CountOpaque(float minAlpha = 0.5f)
    {
        var n = 0;
        var limit = (byte)Math.Clamp(minAlpha * 255f, 0f, 255f);
        for (var i = 3; i < Pixels.Length; i += 4)
        {
            if (Pixels[i] >= limit && Pixels[i] > 0)
                n++;
        }

        return n;
    }
}

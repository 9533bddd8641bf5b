using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Everything labels need from a font, ready to upload: each glyph's metrics and, per glyph level,
/// the one-channel coverage with its whole mipmap chain. Made on a worker (or read from the cache);
/// only the upload needs the GL thread.
/// </summary>
internal sealed class GlyphAtlas
{
    public GlyphAtlas(int baseSize, Metric[] glyphs, int width, float[] radii, int[] margins, int[] heights, (int X, int Y, int W, int H)[][] cells, byte[][] chains)
    {
        BaseSize = baseSize;
        Glyphs = glyphs;
        Width = width;
        Radii = radii;
        Margins = margins;
        Heights = heights;
        Cells = cells;
        Chains = chains;
    }

    /// <summary>A glyph's codepoint, pen advance, offset of its image from the pen, and the image's size (font pixels).</summary>
    public readonly record struct Metric(int Codepoint, float Advance, float OffsetX, float OffsetY, int Width, int Height);

    public int BaseSize { get; }

    public Metric[] Glyphs { get; }

    public int Width { get; }

    public float[] Radii { get; }

    public int[] Margins { get; }

    public int[] Heights { get; }

    /// <summary>Each glyph's cell in each level ([level][glyph]).</summary>
    public (int X, int Y, int W, int H)[][] Cells { get; }

    /// <summary>Per level, the coverage (rows from the top) followed by its mipmaps, as <see cref="MipChain"/> lays them out.</summary>
    public byte[][] Chains { get; }

    /// <summary>
    /// Builds the levels from glyph images placed in one coverage image (<paramref name="source"/>,
    /// one byte per pixel; glyph i at <paramref name="rects"/>[i]) and gives each its mipmaps.
    /// </summary>
    public static GlyphAtlas Build(int baseSize, Metric[] glyphs, byte[] source, int sourceWidth, int sourceHeight, (int X, int Y, int W, int H)[] rects, float[] radii)
    {
        var built = GlyphLevels.Build(source, sourceWidth, sourceHeight, rects, radii);
        var chains = new byte[radii.Length][];
        for (var level = 0; level < chains.Length; level++)
        {
            var chain = new byte[MipChain.ByteCount(built.Width, built.Heights[level], 1)];
            built.Alpha[level].CopyTo(chain, 0);
            built.Alpha[level] = [];
            MipChain.FillInPlace(chain, built.Width, built.Heights[level], 1, out _);
            chains[level] = chain;
        }

        return new GlyphAtlas(baseSize, glyphs, built.Width, radii, built.Margins, built.Heights, built.Cells, chains);
    }

    /// <summary>
    /// Glyph images side by side in one coverage image, as <see cref="Build"/> takes them; a glyph
    /// without pixels (null) gets an empty rectangle of its size.
    /// </summary>
    public static byte[] PackSideBySide(IReadOnlyList<(int W, int H, byte[]? Pixels)> images, out int width, out int height, out (int X, int Y, int W, int H)[] rects)
    {
        width = 1;
        height = 1;
        rects = new (int X, int Y, int W, int H)[images.Count];
        var x = 0;
        for (var i = 0; i < images.Count; i++)
        {
            rects[i] = (x, 0, images[i].W, images[i].H);
            x += images[i].W;
            height = Math.Max(height, images[i].H);
        }

        width = Math.Max(1, x);
        var source = new byte[width * height];
        for (var i = 0; i < images.Count; i++)
        {
            var (w, h, pixels) = images[i];
            if (pixels == null)
                continue;
            for (var row = 0; row < h; row++)
                Array.Copy(pixels, row * w, source, (row * width) + rects[i].X, w);
        }

        return source;
    }
}

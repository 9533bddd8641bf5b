namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Re-packs a font's glyphs with room around each and makes widened copies of them: level 0 is the
/// glyph itself, each further level the glyph grown by a radius (in font pixels). An outlined label
/// then costs one quad per glyph and level instead of a ring of offset copies.
/// </summary>
internal sealed class GlyphLevels
{
    private const float Far = 1e20f;

    private GlyphLevels(int width, float[] radii, int margin, int[] margins, int[] heights, (int X, int Y, int W, int H)[][] cells)
    {
        Width = width;
        Radii = radii;
        Margin = margin;
        Margins = margins;
        Heights = heights;
        Cells = cells;
        Alpha = new byte[radii.Length][];
        for (var i = 0; i < radii.Length; i++)
            Alpha[i] = new byte[width * heights[i]];
    }

    public int Width { get; }

    /// <summary>Rows of each level's image.</summary>
    public int[] Heights { get; }

    /// <summary>Growth of each level in font pixels; level 0 is 0.</summary>
    public float[] Radii { get; }

    /// <summary>The widest margin: the room the growth is worked out in.</summary>
    public int Margin { get; }

    /// <summary>Empty space kept around every glyph in each level, in font pixels: just more than the level's growth.</summary>
    public int[] Margins { get; }

    /// <summary>Coverage per level, rows from the top.</summary>
    public byte[][] Alpha { get; }

    /// <summary>Where each glyph, its level's margin included, sits in each level's layout ([level][glyph]).</summary>
    public (int X, int Y, int W, int H)[][] Cells { get; }

    /// <summary>
    /// Builds the levels from a coverage image (<paramref name="source"/>, one byte per pixel) and the
    /// glyphs' rectangles in it. Each level has its own layout with only the margin its growth needs,
    /// so the thin levels take far less room than the widest.
    /// </summary>
    public static GlyphLevels Build(byte[] source, int sourceWidth, int sourceHeight, IReadOnlyList<(int X, int Y, int W, int H)> glyphs, float[] radii, int pageWidth = 2048)
    {
        var margins = new int[radii.Length];
        var heights = new int[radii.Length];
        var cells = new (int X, int Y, int W, int H)[radii.Length][];
        for (var level = 0; level < radii.Length; level++)
        {
            margins[level] = (int)MathF.Ceiling(radii[level]) + 2;
            cells[level] = Layout(glyphs, margins[level], pageWidth, out heights[level]);
        }

        var margin = margins.Max();
        var levels = new GlyphLevels(pageWidth, radii, margin, margins, heights, cells);
        var maxCell = 1;
        var maxArea = 1;
        foreach (var g in glyphs)
        {
            maxCell = Math.Max(maxCell, Math.Max(g.W, g.H) + (2 * margin));
            maxArea = Math.Max(maxArea, (g.W + (2 * margin)) * (g.H + (2 * margin)));
        }

        // Glyphs own separate cells, so they are built side by side, each worker with its own scratch.
        Parallel.For(
            0,
            glyphs.Count,
            () => new Scratch(maxCell, maxArea),
            (i, _, t) =>
            {
                levels.BuildGlyph(source, sourceWidth, sourceHeight, glyphs[i], i, t);
                return t;
            },
            static _ => { });
        return levels;
    }

    /// <summary>Shelf layout in glyph order (glyphs of one font are close in height).</summary>
    private static (int X, int Y, int W, int H)[] Layout(IReadOnlyList<(int X, int Y, int W, int H)> glyphs, int margin, int pageWidth, out int height)
    {
        var cells = new (int X, int Y, int W, int H)[glyphs.Count];
        int x = 0, y = 0, shelf = 0;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var w = glyphs[i].W + (2 * margin);
            var h = glyphs[i].H + (2 * margin);
            if (x + w > pageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }

            cells[i] = (x, y, w, h);
            x += w;
            shelf = Math.Max(shelf, h);
        }

        height = Math.Max(4, (y + shelf + 3) & ~3);
        return cells;
    }

    private sealed class Scratch(int cell, int area)
    {
        public float[] F { get; } = new float[cell];

        public float[] D { get; } = new float[cell];

        public int[] V { get; } = new int[cell];

        public float[] Z { get; } = new float[cell + 1];

        public float[] Cover { get; } = new float[area];

        public float[] Dist { get; } = new float[area];
    }

    private void BuildGlyph(byte[] source, int sw, int sh, (int X, int Y, int W, int H) g, int index, Scratch t)
    {
        var (f, d, v, z) = (t.F, t.D, t.V, t.Z);
        var w = g.W + (2 * Margin);
        var h = g.H + (2 * Margin);
        var cover = t.Cover;
        Array.Clear(cover, 0, w * h);
        for (var row = 0; row < g.H; row++)
        {
            var sy = g.Y + row;
            if (sy < 0 || sy >= sh)
                continue;
            for (var col = 0; col < g.W; col++)
            {
                var sx = g.X + col;
                if (sx >= 0 && sx < sw)
                    cover[((row + Margin) * w) + col + Margin] = source[(sy * sw) + sx] / 255f;
            }
        }

        // Squared distance of every pixel to the nearest pixel that is mostly inside the glyph.
        var dist = t.Dist;
        for (var i = 0; i < w * h; i++)
            dist[i] = cover[i] >= 0.5f ? 0f : Far;
        for (var col = 0; col < w; col++)
        {
            for (var row = 0; row < h; row++)
                f[row] = dist[(row * w) + col];
            Transform(f, h, d, v, z);
            for (var row = 0; row < h; row++)
                dist[(row * w) + col] = d[row];
        }

        for (var row = 0; row < h; row++)
        {
            Array.Copy(dist, row * w, f, 0, w);
            Transform(f, w, d, v, z);
            Array.Copy(d, 0, dist, row * w, w);
        }

        for (var level = 0; level < Radii.Length; level++)
        {
            var r = Radii[level];
            var outRow = Alpha[level];
            var cell = Cells[level][index];
            // The level's cell is the middle of the worked-out one, trimmed to its own margin.
            var skip = Margin - Margins[level];
            for (var row = 0; row < cell.H; row++)
            {
                for (var col = 0; col < cell.W; col++)
                {
                    var i = ((row + skip) * w) + col + skip;
                    var a = cover[i];
                    if (r > 0f && dist[i] < Far)
                    {
                        // Distance to the edge is about half a pixel less than to the nearest inside centre.
                        var edge = MathF.Sqrt(dist[i]) - 0.5f;
                        a = MathF.Max(a, Math.Clamp(r + 0.5f - edge, 0f, 1f));
                    }

                    outRow[((cell.Y + row) * Width) + cell.X + col] = (byte)((a * 255f) + 0.5f);
                }
            }
        }
    }

    private static float Meet(float[] f, int p, int q) => ((f[q] + (q * q)) - (f[p] + (p * p))) / ((2f * q) - (2f * p));

    /// <summary>One-dimensional squared distance transform (lower envelope of parabolas).</summary>
    private static void Transform(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = -Far;
        z[1] = Far;
        for (var q = 1; q < n; q++)
        {
            var s = Meet(f, v[k], q);
            while (s <= z[k] && k > 0)
            {
                k--;
                s = Meet(f, v[k], q);
            }

            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = Far;
        }

        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q)
                k++;
            var dq = q - v[k];
            d[q] = (dq * dq) + f[v[k]];
        }
    }
}

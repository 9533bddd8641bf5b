namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Re-packs a font's glyphs with room around each and makes widened copies of them: level 0 is the
/// glyph itself, each further level the glyph grown by a radius (in font pixels). An outlined label
/// then costs one quad per glyph and level instead of a ring of offset copies.
/// </summary>
internal sealed class GlyphLevels
{
    private const float Far = 1e20f;

    private GlyphLevels(int width, int height, float[] radii, int margin)
    {
        Width = width;
        Height = height;
        Radii = radii;
        Margin = margin;
        Alpha = new byte[radii.Length][];
        for (var i = 0; i < radii.Length; i++)
            Alpha[i] = new byte[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Growth of each level in font pixels; level 0 is 0.</summary>
    public float[] Radii { get; }

    /// <summary>Empty space kept around every glyph, in font pixels.</summary>
    public int Margin { get; }

    /// <summary>Coverage per level, rows from the top.</summary>
    public byte[][] Alpha { get; }

    /// <summary>Where each glyph, margin included, sits in the new layout.</summary>
    public (int X, int Y, int W, int H)[] Cells { get; private set; } = [];

    /// <summary>
    /// Builds the levels from a coverage image (<paramref name="source"/>, one byte per pixel) and the
    /// glyphs' rectangles in it.
    /// </summary>
    public static GlyphLevels Build(byte[] source, int sourceWidth, int sourceHeight, IReadOnlyList<(int X, int Y, int W, int H)> glyphs, float[] radii, int pageWidth = 2048)
    {
        var margin = (int)MathF.Ceiling(radii.Max()) + 2;
        // Shelf layout in glyph order (glyphs of one font are close in height).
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

        var height = Math.Max(4, (y + shelf + 3) & ~3);
        var levels = new GlyphLevels(pageWidth, height, radii, margin) { Cells = cells };
        var maxCell = cells.Length == 0 ? 1 : cells.Max(c => Math.Max(c.W, c.H));
        var maxArea = cells.Length == 0 ? 1 : cells.Max(c => c.W * c.H);
        // Glyphs own separate cells, so they are built side by side, each worker with its own scratch.
        Parallel.For(
            0,
            glyphs.Count,
            () => new Scratch(maxCell, maxArea),
            (i, _, t) =>
            {
                levels.BuildGlyph(source, sourceWidth, sourceHeight, glyphs[i], cells[i], t);
                return t;
            },
            static _ => { });
        return levels;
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

    private void BuildGlyph(byte[] source, int sw, int sh, (int X, int Y, int W, int H) g, (int X, int Y, int W, int H) cell, Scratch t)
    {
        var (f, d, v, z) = (t.F, t.D, t.V, t.Z);
        var w = cell.W;
        var h = cell.H;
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
            for (var row = 0; row < h; row++)
            {
                for (var col = 0; col < w; col++)
                {
                    var i = (row * w) + col;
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

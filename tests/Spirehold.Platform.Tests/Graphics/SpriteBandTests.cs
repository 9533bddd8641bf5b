/*
 * Compares sprites and blurs made a few rows at a time with the same ones made whole. Whole draws
 * a sprite in one go, while Banded draws it in bands into a larger target and cuts it out again,
 * and the two byte arrays must match. The blur test does the same for CoverageMask.Blur, against a
 * plain box blur worked out here over the full shape. Both comparisons are exact, so a difference
 * in the last bit of a float counts as a failure in the blur test.
 */
using System.Numerics;
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

/// <summary>
/// A sprite drawn band by band must come out byte for byte as the sprite drawn whole: every shape
/// below crosses band edges (or sits inside one band), and the bands are cut at several heights.
/// </summary>
public class SpriteBandTests
{
    private const float W = 90f;
    private const float H = 70f;

    private static readonly Color Plum = Color.FromHex("#2A1B3D");
    private static readonly Color Gold = Color.FromHex("#FFD23F");
    private static readonly Color Sky = Color.FromHex("#3060C0");

    /// <summary>
    /// A property rather than a field: static fields are initialised in the order they are written,
    /// so a field here would read Art before it was set. Tests receive the name and look the
    /// drawing up by it.
    /// </summary>
    public static TheoryData<string> Drawings => [.. Art.Keys];

    private static readonly Dictionary<string, Action<VectorCanvas>> Art = new()
    {
        ["curves"] = c =>
        {
            c.FillEllipse(45, 35, 38, 29, Sky);
            c.Fill(VectorPath.RoundStar(45, 36, 30, 14, 7), Gold);
            var wave = new VectorPath().MoveTo(2, 60).CubicTo(20, -20, 60, 110, 88, 8).QuadTo(70, 60, 2, 60).Close();
            c.Fill(wave, Plum.WithAlpha(0.6f));
        },
        ["strokes"] = c =>
        {
            c.Line(4, 3, 86, 67, 7f, Plum);
            c.Line(80, 2, 10, 66, 3.3f, Gold, LineCap.Butt);
            c.StrokeCircle(45, 35, 26, 5f, Sky);
            c.Outlined(VectorPath.Star(45, 35, 20, 9), Gold, 3f);
        },
        ["gradients"] = c =>
        {
            c.FillRect(0, 0, W, H, Paint.Linear(new Vector2(0, 0), new Vector2(30, 70), new GradientStop(0f, Sky), new GradientStop(0.4f, Gold), new GradientStop(1f, Plum)));
            c.FillCircle(40, 30, 28, Paint.Radial(new Vector2(40, 30), 28, Color.White.WithAlpha(0.9f), Gold.WithAlpha(0f)));
        },
        ["transformed"] = c =>
        {
            c.Save();
            c.Rotate(33, 45, 35);
            c.Scale(1.2f, 0.8f);
            c.FillRoundRect(10, 12, 50, 40, 9, Paint.Vertical(12, 52, Gold, Plum));
            c.Restore();
            c.GlobalAlpha = 0.5f;
            c.FillRect(20, 5, 30, 60, Sky);
        },
        ["clips"] = c =>
        {
            c.Save();
            c.Clip(VectorPath.Circle(45, 35, 30));
            c.FillRect(0, 0, W, H, Paint.Vertical(0, H, Sky, Gold));
            c.Save();
            c.Clip(VectorPath.Rect(30, 20, 60, 30));
            for (var i = 0; i < 6; i++)
                c.Line(0, i * 12, W, (i * 12) + 20, 3f, Plum);
            c.Restore();
            // Restoring drops the inner rectangle but leaves the circle clip, which ends at y 65,
            // so it still cuts this disc, whose lower edge is at y 72.
            c.FillCircle(45, 60, 12, Plum);
            c.Restore();
            // A clip of a shape within one band keeps every other band empty.
            c.Save();
            c.Clip(VectorPath.Rect(5, 2, 20, 3));
            c.FillRect(0, 0, W, H, Gold);
            c.Restore();
        },
        ["shadows"] = c =>
        {
            c.DropShadow(VectorPath.RoundRect(15, 10, 60, 45, 12), new Vector2(0, 6), 5f, Plum.WithAlpha(0.5f));
            c.DropShadow(VectorPath.Circle(20, 55, 9), new Vector2(3, 3), 2f, Plum.WithAlpha(0.4f), spread: 2f);
            c.DropShadow(VectorPath.Rect(60, 3, 20, 20), new Vector2(0, 4), 0f, Plum.WithAlpha(0.5f));
            c.FillRoundRect(15, 10, 60, 45, 12, Gold);
        },
        ["one band"] = c => c.FillRect(30.3f, 40.2f, 20.5f, 1.5f, Plum),
        ["cleared"] = c =>
        {
            c.Clear(Sky.WithAlpha(0.5f));
            c.FillCircle(70, 15, 6, Gold);
        },
        ["throws"] = c =>
        {
            c.FillEllipse(45, 35, 40, 30, Gold);
            // The ellipse comes before the throw, so both ways of drawing must keep it, and
            // neither may let the exception out to the test.
            throw new InvalidOperationException("art fault");
        },
    };

    private static byte[] Whole(SpriteDefinition d, float scale) => SpriteRegistry.Rasterize(d, scale).Pixels.Pixels;

    private static byte[] Banded(SpriteDefinition d, float scale, int rows)
    {
        var pw = VectorCanvas.PixelSize(d.Size.X, scale);
        var ph = VectorCanvas.PixelSize(d.Size.Y, scale);
        // Stale bytes around and under the sprite: a band writes its own rows only, all of them.
        var stride = pw + 6;
        // Three spare pixels on each side; the two threes passed to Draw place the sprite inside
        // that margin, and the copy below takes it out again row by row.
        var target = new byte[stride * (ph + 6) * 4];
        Array.Fill(target, (byte)0xEE);
        // The last band is cut at the sprite's bottom: 70 rows in bands of 33 are drawn as 0 to
        // 33, 33 to 66 and 66 to 70.
        for (var top = 0; top < ph; top += rows)
            SpriteBands.Draw(d, scale, top, Math.Min(ph, top + rows), target, stride, 3, 3, out _);
        var sprite = new byte[pw * ph * 4];
        for (var y = 0; y < ph; y++)
            Array.Copy(target, (((y + 3) * stride) + 3) * 4, sprite, y * pw * 4, pw * 4);
        // The target's first row lies three rows above the sprite, so its alpha bytes must still
        // hold the fill.
        for (var x = 0; x < stride; x++)
            Assert.Equal(0xEE, target[(x * 4) + 3]);
        return sprite;
    }

    [Theory]
    [MemberData(nameof(Drawings))]
    public void A_sprite_drawn_band_by_band_is_the_sprite_drawn_whole(string drawing)
    {
        var reg = new SpriteRegistry();
        var d = reg.Register(drawing, W, H, Art[drawing]);
        using var log = new LogCapture();
        foreach (var scale in new[] { 1f, 1.5f })
        {
            var whole = Whole(d, scale);
            // Two empty images would be equal too, so the whole sprite must have drawn something.
            Assert.Contains(whole, b => b != 0);
            foreach (var rows in new[] { 1, 7, 16, 33 })
            {
                var banded = Banded(d, scale, rows);
                // The default of -1 marks no difference, since 0 is a valid index. Dividing the
                // byte index by 4 gives the pixel, from which the message works out column and
                // row.
                var first = Enumerable.Range(0, whole.Length).FirstOrDefault(i => whole[i] != banded[i], -1);
                Assert.True(first < 0, $"{drawing} at {scale}× in bands of {rows}: pixel ({first / 4 % VectorCanvas.PixelSize(W, scale)}, {first / 4 / VectorCanvas.PixelSize(W, scale)}) differs");
            }
        }
    }

    public static TheoryData<float, int, int, int> BlurBands => new()
    {
        // radius, first row, last row + 1, rows of the shape made at once
        { 4f, 0, 60, 60 },
        { 4f, 0, 60, 5 },
        { 4f, 21, 22, 3 },
        { 7.5f, 30, 47, 1 },
        { 2f, 45, 60, 9 }, // runs past the blur's bottom
        { 12f, 0, 13, 4 },
    };

    [Theory]
    [MemberData(nameof(BlurBands))]
    public void A_blur_made_a_few_rows_at_a_time_equals_three_box_passes_over_whole_columns(float radius, int top, int bottom, int rowsAtOnce)
    {
        const int cw = 64;
        const int ch = 60;
        var shape = new Contour { Closed = true };
        // The corners lie between pixel edges, so the mask holds partial coverage and not just
        // zeros and ones.
        shape.Points.AddRange([new(12.3f, 9.6f), new(50.2f, 14.1f), new(41.7f, 38.4f), new(20.5f, 47.9f), new(8.1f, 30f)]);
        List<Contour> contours = [shape];

        // The blur asks the callback for the rows of the shape it needs, from t up to but not
        // including b, instead of being given the whole mask.
        using var blurred = CoverageMask.Blur((t, b) => CoverageMask.Fill(contours, cw, ch, t, b), radius, cw, ch, top, bottom, rowsAtOnce);

        // The reference: the shape whole, grown by the blur's reach, three passes of box blurs
        // along every row and then down every column.
        using var full = CoverageMask.Fill(contours, cw, ch, 0, ch);
        // A radius of 4 gives 4 / 1.5 = 2.67, rounded to 3: each box is 7 wide, and three passes
        // reach 9 pixels.
        var box = Math.Max(1, (int)MathF.Round(radius / 1.5f));
        // The area grows by that reach but stops at the canvas edges. With radius 12 the reach is
        // 24, which takes the left side to 0.
        var nx = Math.Max(0, full.X - (3 * box));
        var ny = Math.Max(0, full.Y - (3 * box));
        var w = Math.Min(cw, full.X + full.Width + (3 * box)) - nx;
        var h = Math.Min(ch, full.Y + full.Height + (3 * box)) - ny;
        var v = new float[w * h];
        for (var y = 0; y < full.Height; y++)
        {
            for (var x = 0; x < full.Width; x++)
                v[((full.Y + y - ny) * w) + full.X + x - nx] = full.Values[(y * full.Width) + x];
        }

        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < h; y++)
                Box(v, y * w, 1, w, box);
            for (var x = 0; x < w; x++)
                Box(v, x, w, h, box);
        }

        // Rows asked for above or below the blurred shape are not returned, so the height expected
        // is that of the overlap.
        var rows = Math.Min(bottom, ny + h) - Math.Max(top, ny);
        Assert.Equal((nx, Math.Max(top, ny), w, rows), (blurred.X, blurred.Y, blurred.Width, blurred.Height));
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < w; x++)
                Assert.Equal(v[((blurred.Y - ny + y) * w) + x], blurred.Values[(y * w) + x]);
        }
    }

    /// <summary>
    /// Blurs one line of data in place; a step of 1 walks a row and a step of the width walks a
    /// column. The sum slides along, taking in the next value before dropping the oldest. As the
    /// results are compared without a tolerance, changing that order could change the rounding and
    /// fail the test.
    /// </summary>
    private static void Box(float[] data, int start, int step, int count, int r)
    {
        // Results overwrite data as the loop goes, while values already passed are still needed
        // for the subtraction, so it reads from a copy.
        var line = new float[count];
        for (var i = 0; i < count; i++)
            line[i] = data[start + (i * step)];
        var inv = 1f / ((2 * r) + 1);
        var sum = 0f;
        // Places beyond the ends count as zero but the divisor stays the same, so a line fades
        // there: with r = 3 and all ones, the first result is 4/7.
        for (var i = -r; i <= r; i++)
            sum += i >= 0 && i < count ? line[i] : 0f;
        for (var i = 0; i < count; i++)
        {
            data[start + (i * step)] = sum * inv;
            if (i + r + 1 < count)
                sum += line[i + r + 1];
            if (i - r >= 0)
                sum -= line[i - r];
        }
    }
}

/*
 * Tests the software vector canvas by drawing small pictures and reading back single pixels. Most
 * tests go through Draw, which makes a canvas, runs the drawing and returns its pixel buffer; the
 * clip reuse test handles its canvases itself because it needs Release. Expected values follow
 * from geometry, with y growing downwards: a pixel's alpha is the share of it that the shape
 * covers. Checks use tolerances or keep clear of edges, as curves and blends are not exact.
 */
using System.Numerics;
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class VectorCanvasTests
{
    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);

    /// <summary>
    /// The canvas is w by h units and the image holds scale pixels per unit, so a test with a scale
    /// of 2 reads its pixels at doubled coordinates.
    /// </summary>
    private static PixelBuffer Draw(float w, float h, Action<VectorCanvas> draw, float scale = 1f)
    {
        var c = new VectorCanvas(w, h, scale);
        draw(c);
        return c.ToPixelBuffer();
    }

    /// <summary>
    /// Adds up the coverage of all pixels, which for an opaque shape equals its area in pixels.
    /// </summary>
    private static float SumAlpha(PixelBuffer p)
    {
        var sum = 0f;
        for (var y = 0; y < p.Height; y++)
        {
            for (var x = 0; x < p.Width; x++)
                sum += p.GetAlpha(x, y);
        }

        return sum;
    }

    /// <summary>
    /// Points are chosen near the edges. The circle has its centre at (50, 50) and radius 30, so
    /// its top is at y 20: row 21 is inside and row 18 outside. At (75, 75) the distance is about
    /// 35, beyond the radius.
    /// </summary>
    public static TheoryData<string, int, int, bool> InsideOutside => new()
    {
        { "circle", 50, 50, true },
        { "circle", 50, 21, true },
        { "circle", 50, 18, false },
        { "circle", 75, 75, false }, // inside the bounding box, outside the disc
        { "ellipse", 50, 36, true },
        { "ellipse", 50, 30, false },
        { "ellipse", 85, 50, true },
        { "roundrect", 50, 50, true },
        { "roundrect", 12, 12, false }, // cut off by the rounded corner
        { "roundrect", 12, 50, true },
        { "triangle", 50, 60, true },
        { "triangle", 20, 30, false },
        { "star", 50, 50, true },
        { "star", 50, 20, true },  // the top tip
        { "star", 25, 20, false }, // between two tips
        { "donut", 50, 50, false }, // the hole
        { "donut", 50, 15, true },
    };

    private static void DrawShape(VectorCanvas c, string shape)
    {
        switch (shape)
        {
            case "circle":
                c.FillCircle(50, 50, 30, Red);
                break;
            case "ellipse":
                // Radii of 40 and 16 span y 34 to 66 and x 10 to 90, so row 36 is covered, row 30
                // is not, and column 85 is.
                c.FillEllipse(50, 50, 40, 16, Red);
                break;
            case "roundrect":
                // The corner's circle has its centre at (30, 30) and radius 20; pixel (12, 12) is
                // about 25 away from it and so is cut off.
                c.FillRoundRect(10, 10, 80, 80, 20, Red);
                break;
            case "triangle":
                c.FillPolygon([new Vector2(50, 10), new Vector2(90, 90), new Vector2(10, 90)], Red);
                break;
            case "star":
                c.Fill(VectorPath.Star(50, 50, 40, 18), Red);
                break;
            case "donut":
                // Outer contour one way, inner the other: the non-zero rule leaves a hole.
                var p = VectorPath.Circle(50, 50, 40);
                // Starts a second contour in the same path and runs it backwards, to -360. In the
                // same direction as the outer one it would add to the winding and the hole would
                // be filled.
                p.MoveTo(70, 50).Arc(50, 50, 20, 0, -360).Close();
                c.Fill(p, Red);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(InsideOutside))]
    public void Fills_cover_the_inside_of_shapes_and_nothing_outside(string shape, int x, int y, bool inside)
    {
        var img = Draw(100, 100, c => DrawShape(c, shape));
        var a = img.GetAlpha(x, y);
        if (inside)
            Assert.True(a > 0.99f, $"{shape} at ({x},{y}) should be covered, alpha {a}");
        else
            Assert.True(a < 0.01f, $"{shape} at ({x},{y}) should be empty, alpha {a}");
    }

    /// <summary>
    /// A left edge at 10.25 leaves 0.75 of pixel 10 covered, while pixel 9 stays empty and pixel 11
    /// is full.
    /// </summary>
    [Theory]
    [InlineData(10.5f, 0.5f)]
    [InlineData(10.25f, 0.75f)]
    [InlineData(10.75f, 0.25f)]
    [InlineData(10f, 1f)]
    public void Edges_get_partial_coverage_equal_to_the_covered_area(float left, float expected)
    {
        var img = Draw(40, 20, c => c.FillRect(left, 0, 20, 20, Red));
        Assert.Equal(expected, img.GetAlpha(10, 10), 2);
        Assert.Equal(0f, img.GetAlpha(9, 10), 2);
        Assert.Equal(1f, img.GetAlpha(11, 10), 2);
    }

    [Fact]
    public void Curved_and_diagonal_edges_are_antialiased_with_the_right_total_area()
    {
        var img = Draw(100, 100, c => c.FillCircle(50, 50, 30.3f, Red));
        var area = MathF.PI * 30.3f * 30.3f;
        // Partly covered edge pixels must add up to the true area, within 0.3 percent. A fill
        // without antialiasing could come close to this, so the count below checks the edge
        // itself.
        Assert.InRange(SumAlpha(img), area * 0.997f, area * 1.003f);
        var partial = 0;
        for (var x = 0; x < 100; x++)
        {
            var a = img.GetAlpha(x, 50);
            if (a > 0.02f && a < 0.98f)
                partial++;
        }

        // The circle runs from 19.7 to 80.3 along this row, so just pixels 19 and 80 are partly
        // covered, by about 0.3 each.
        Assert.Equal(2, partial);

        // A diagonal through the pixel centres covers half of each pixel it crosses.
        var tri = Draw(20, 20, c => c.FillPolygon([new Vector2(0, 0), new Vector2(20, 20), new Vector2(0, 20)], Red));
        Assert.Equal(0.5f, tri.GetAlpha(7, 7), 2);
        Assert.Equal(1f, tri.GetAlpha(3, 12), 2);
    }

    [Fact]
    public void Shapes_beyond_the_canvas_edges_are_clipped_without_losing_the_inside()
    {
        // The centre sits on the canvas's left edge and the circle also runs past top and bottom,
        // from y -15 to 65. Its right edge is at x 40, so column 30 is inside and column 45
        // outside.
        var img = Draw(50, 50, c => c.FillCircle(0, 25, 40, Red));
        Assert.True(img.GetAlpha(0, 25) > 0.99f);
        Assert.True(img.GetAlpha(30, 25) > 0.99f);
        Assert.True(img.GetAlpha(45, 25) < 0.01f);
        var all = Draw(30, 30, c => c.FillRect(-100, -100, 300, 300, Red));
        // All 30 × 30 pixels are fully covered, which gives a sum of 900.
        Assert.Equal(900f, SumAlpha(all), 1);
    }

    [Fact]
    public void Linear_gradients_hold_their_end_colours_and_blend_between()
    {
        // The gradient runs from x 20 to 80 inside a wider rectangle, so columns 5 and 95 lie
        // beyond its ends and must show the end colours unchanged.
        var img = Draw(100, 10, c => c.FillRect(0, 0, 100, 10, Paint.Linear(new Vector2(20, 0), new Vector2(80, 0), Red, Blue)));
        var left = img.GetPixel(5, 5);
        var right = img.GetPixel(95, 5);
        var mid = img.GetPixel(50, 5);
        Assert.True(left.R > 0.98f && left.B < 0.02f, $"left {left}");
        Assert.True(right.B > 0.98f && right.R < 0.02f, $"right {right}");
        Assert.Equal(0.5f, mid.R, 1);
        Assert.Equal(0.5f, mid.B, 1);
        Assert.True(img.GetPixel(35, 5).R > img.GetPixel(65, 5).R);
    }

    [Fact]
    public void Radial_gradients_run_from_the_centre_to_the_radius()
    {
        var img = Draw(100, 100, c => c.FillRect(0, 0, 100, 100, Paint.Radial(new Vector2(50, 50), 40, Red, Blue)));
        Assert.True(img.GetPixel(50, 50).R > 0.97f);
        Assert.True(img.GetPixel(95, 50).B > 0.99f);
        Assert.True(img.GetPixel(2, 2).B > 0.99f);
        // Pixel 70 is 20 from the centre, half of the radius of 40; the two blue pixels above lie
        // past the radius.
        var q = img.GetPixel(70, 50); // half way out
        Assert.Equal(0.5f, q.B, 1);
    }

    [Fact]
    public void Gradients_follow_the_transform_of_the_shape()
    {
        // Rotated a quarter turn, a left-to-right gradient runs top to bottom.
        var img = Draw(100, 100, c =>
        {
            c.Rotate(90, 50, 50);
            c.FillRect(0, 0, 100, 100, Paint.Linear(new Vector2(0, 0), new Vector2(100, 0), Red, Blue));
        });
        Assert.True(img.GetPixel(50, 3).R > 0.9f);
        Assert.True(img.GetPixel(50, 97).B > 0.9f);
        // Both pixels are in the same row, so after the turn they must have the same colour
        // however far apart they are.
        Assert.Equal(img.GetPixel(10, 30).R, img.GetPixel(90, 30).R, 2);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(5f)]
    [InlineData(9f)]
    public void Strokes_are_as_wide_as_asked(float width)
    {
        // The line lies off the pixel grid on purpose. At width 5 it covers y 17.8 to 22.8: 0.2 of
        // one row, four full rows and 0.8 of another, which add up to 5.
        var img = Draw(60, 40, c => c.Line(10, 20.3f, 50, 20.3f, width, Red));
        var across = 0f;
        for (var y = 0; y < img.Height; y++)
            across += img.GetAlpha(30, y);
        Assert.Equal(width, across, 1);
    }

    [Fact]
    public void Stroke_width_scales_with_the_transform_and_the_pixel_scale()
    {
        var img = Draw(30, 20, c =>
        {
            c.Scale(2f);
            c.Line(2, 5, 13, 5, 3, Red);
        }, scale: 2f);
        var across = 0f;
        for (var y = 0; y < img.Height; y++)
            across += img.GetAlpha(30, y);
        // The width of 3 is doubled by the transform and again by the pixel scale: 3 × 2 × 2 = 12
        // pixels.
        Assert.Equal(12f, across, 1);
    }

    [Theory]
    [InlineData(LineCap.Round, true)]
    [InlineData(LineCap.Butt, false)]
    public void Round_caps_reach_past_the_end_and_flat_caps_stop_at_it(LineCap cap, bool reachesPast)
    {
        // The line ends at x 50 with a half width of 4, so a round cap reaches x 54 and covers
        // pixel 52, while a flat one leaves it empty.
        var img = Draw(60, 20, c => c.Line(10, 10, 50, 10, 8, Red, cap));
        Assert.True(img.GetAlpha(45, 10) > 0.99f);
        var past = img.GetAlpha(52, 10);
        Assert.Equal(reachesPast, past > 0.9f);
        if (!reachesPast)
            Assert.True(past < 0.01f);
    }

    [Fact]
    public void Stroked_outlines_leave_the_inside_empty_and_join_round()
    {
        // The stroke is centred on the outline: a width of 6 around x 20 covers 17 to 23, so its
        // outer edge is 3 units outside the rectangle.
        var img = Draw(100, 100, c => c.StrokeRect(20, 20, 60, 60, 6, Red));
        Assert.True(img.GetAlpha(50, 50) < 0.01f);
        Assert.True(img.GetAlpha(50, 20) > 0.99f);
        // Round join: the outer corner is cut by a quarter circle of radius 3.
        Assert.True(img.GetAlpha(17, 17) < 0.2f);
        // Level with the corner point the rounding has ended and the outer edge is back at x 17,
        // so pixel 18 is full.
        Assert.True(img.GetAlpha(18, 20) > 0.99f);
    }

    [Fact]
    public void Save_and_restore_undo_transforms_alpha_and_clips()
    {
        var img = Draw(100, 100, c =>
        {
            c.Save();
            c.Translate(60, 0);
            c.GlobalAlpha = 0.5f;
            c.Clip(VectorPath.Rect(0, 0, 20, 100));
            c.FillRect(0, 0, 30, 10, Red); // at x 60..90, clipped to 60..80
            c.Restore();
            // Were the translation, the alpha or the clip still in force, this square would be
            // moved, faded or cut away, and the checks at (5, 55) would fail.
            c.FillRect(0, 50, 10, 10, Blue); // untouched by any of it
        });
        Assert.Equal(0.5f, img.GetAlpha(70, 5), 2);
        Assert.Equal(0f, img.GetAlpha(85, 5), 2);
        Assert.Equal(1f, img.GetAlpha(5, 55), 2);
        Assert.True(img.GetPixel(5, 55).B > 0.99f);
    }

    [Fact]
    public void A_clip_drawn_after_a_released_canvas_keeps_out_what_it_does_not_cover()
    {
        // The first canvas leaves a pooled clip covering everything; the second's must start empty.
        var first = new VectorCanvas(37, 29);
        first.Clip(VectorPath.Rect(0, 0, 37, 29));
        first.FillRect(0, 0, 37, 29, Red);
        // Must come before the second canvas is made, and both have the same size, so that the
        // second can pick up what the first gave back.
        first.Release();

        var second = new VectorCanvas(37, 29);
        second.Clip(VectorPath.Rect(0, 0, 10, 10));
        second.FillRect(0, 0, 37, 29, Red);
        var img = second.ToPixelBuffer();
        // The image was taken before the release and is read after it, so the checks depend on it
        // outliving the canvas.
        second.Release();
        Assert.Equal(1f, img.GetAlpha(5, 5), 2);
        Assert.Equal(0f, img.GetAlpha(20, 20), 2);
        Assert.Equal(0f, img.GetAlpha(30, 5), 2);
    }

    [Fact]
    public void Rotation_turns_shapes_around_the_given_point()
    {
        var img = Draw(100, 100, c =>
        {
            // Positive angles turn clockwise on screen, as y grows downwards: the bar from x 50 to
            // 90 ends up covering y 50 to 90.
            c.Rotate(90, 50, 50);
            c.FillRect(50, 45, 40, 10, Red); // a bar to the right becomes a bar downwards
        });
        Assert.True(img.GetAlpha(50, 80) > 0.99f);
        Assert.True(img.GetAlpha(80, 50) < 0.01f);
    }

    [Fact]
    public void Outlined_shapes_have_a_dark_rim_outside_a_vivid_fill()
    {
        var img = Draw(100, 100, c => c.Outlined(VectorPath.Circle(50, 50, 30), Red, 4f));
        var centre = img.GetPixel(50, 50);
        Assert.True(centre.R > 0.99f);
        // The fill's top edge is at y 20 and the rim of 4 units lies wholly outside it, from y 16
        // to 20, so row 14 must be empty again.
        var rim = img.GetPixel(50, 18); // 2 units outside the fill edge
        var outline = VectorCanvas.DefaultOutlineColor;
        Assert.Equal(outline.R, rim.R, 1);
        Assert.Equal(outline.B, rim.B, 1);
        Assert.True(img.GetAlpha(50, 14) < 0.01f);
    }

    [Fact]
    public void Drop_shadows_fall_offset_and_soft()
    {
        var img = Draw(100, 100, c => c.DropShadow(VectorPath.Rect(30, 30, 40, 20), new Vector2(0, 10), 4, new Color(0, 0, 0, 0.5f)));
        // The offset moves the shadow to y 40 to 60, so row 50 is its middle and has the colour's
        // full alpha. Row 33 lies inside the shape itself, which DropShadow does not draw.
        Assert.Equal(0.5f, img.GetAlpha(50, 50), 1);
        Assert.True(img.GetAlpha(50, 33) < 0.05f);
        // The edge fades over several pixels rather than stepping.
        var fade = 0;
        for (var y = 50; y < 75; y++)
        {
            var a = img.GetAlpha(50, y);
            // The limits leave out the level middle at 0.5 and the empty area below, so just
            // pixels on the slope around the shadow's lower edge at y 60 are counted.
            if (a > 0.05f && a < 0.45f)
                fade++;
        }

        Assert.True(fade >= 4, $"only {fade} pixels of fade");
    }

    [Fact]
    public void Paths_with_curves_fill_the_region_they_bound()
    {
        // The cubic's lowest point is half way along it, at (50 + 3 × 90 + 3 × 90 + 50) / 8 = 80,
        // so row 75 is inside the path and row 85 is below it.
        var path = new VectorPath().MoveTo(10, 50).QuadTo(50, -30, 90, 50).CubicTo(90, 90, 10, 90, 10, 50).Close();
        var img = Draw(100, 100, c => c.Fill(path, Red));
        Assert.True(img.GetAlpha(50, 20) > 0.99f); // under the quadratic's peak (y 10)
        Assert.True(img.GetAlpha(50, 75) > 0.99f);
        Assert.True(img.GetAlpha(50, 5) < 0.01f);
        Assert.True(img.GetAlpha(50, 85) < 0.01f);
    }
}

/*
 * Checks the renderer's pure geometry, without a window: the outline of radially filled images and
 * the grid of nine-slice sprites. Pie and Slice wrap the two renderer methods, which write into
 * buffers the caller supplies, and hand back plain arrays to compare. Expected values are worked
 * out by hand on a unit square or on a 100 × 100 sprite, and compared with a tolerance where
 * rounding can creep in.
 */
using System.Numerics;
using Spirehold.Desktop.Rendering;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Tests;

public class ImageGeometryTests
{
    private static Vector2[] Pie(float amount, int origin)
    {
        var pts = new Vector2[8];
        // The outline reports how many points it wrote; the unused tail of the buffer has to be
        // cut off, or it would count as points at (0, 0).
        var n = Renderer.RadialOutline(amount, origin, pts);
        return pts[..n];
    }

    private static float FanArea(Vector2[] edge)
    {
        // Adds up the triangles between the centre and each pair of neighbouring outline points.
        // For (0.5, 1) to (1, 1), a is (0, 0.5) and b is (0.5, 0.5), which gives 0.25 / 2 = 0.125,
        // an eighth of the unit square.
        var c = new Vector2(0.5f, 0.5f);
        var area = 0f;
        for (var i = 0; i + 1 < edge.Length; i++)
        {
            var a = edge[i] - c;
            var b = edge[i + 1] - c;
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) / 2f;
        }

        return area;
    }

    /// <summary>
    /// Expected values are x, y pairs with y = 1 at the top; origins 0 to 3 are top, right, bottom
    /// and left.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0, new[] { 0.5f, 1f, 1f, 1f, 1f, 0.5f })]               // top to right, through the corner
    [InlineData(0.5f, 0, new[] { 0.5f, 1f, 1f, 1f, 1f, 0f, 0.5f, 0f })]
    [InlineData(0.125f, 1, new[] { 1f, 0.5f, 1f, 0f })]                        // from the right, ends on a corner
    [InlineData(0.25f, 2, new[] { 0.5f, 0f, 0f, 0f, 0f, 0.5f })]               // from the bottom, clockwise is leftwards
    [InlineData(0.25f, 3, new[] { 0f, 0.5f, 0f, 1f, 0.5f, 1f })]
    public void Radial_fills_start_at_their_origin_and_turn_clockwise(float amount, int origin, float[] expected)
    {
        var pts = Pie(amount, origin);
        Assert.Equal(expected.Length / 2, pts.Length);
        for (var i = 0; i < pts.Length; i++)
        {
            Assert.Equal(expected[2 * i], pts[i].X, 3);
            Assert.Equal(expected[(2 * i) + 1], pts[i].Y, 3);
        }
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.375f)]
    [InlineData(0.625f)]
    [InlineData(0.875f)]
    public void Every_eighth_of_a_turn_covers_an_eighth_of_the_image(float amount)
    {
        // Area follows the angle exactly just at multiples of an eighth. An amount of 0.1 would
        // cover about 0.091, so other amounts cannot be added to this test.
        for (var origin = 0; origin < 4; origin++)
            Assert.Equal(amount, FanArea(Pie(amount, origin)), 3);
    }

    [Fact]
    public void A_small_radial_amount_stays_on_the_starting_side()
    {
        var pts = Pie(0.1f, 0);
        Assert.Equal(2, pts.Length);
        Assert.Equal(1f, pts[1].Y, 4);
        // A tenth of a turn is 36°, short of the corner at 45°, so the ray meets the top edge at
        // about x = 0.863 and two points are enough.
        Assert.Equal(0.5f + (0.5f * MathF.Tan(36f * MathF.PI / 180f)), pts[1].X, 3);
    }

    private static (float[] Xs, float[] Ys, float[] Us, float[] Vs) Slice(Rect r, SpriteBorder b, bool flip = false)
    {
        float[] xs = new float[4], ys = new float[4], us = new float[4], vs = new float[4];
        // A 100 × 100 unit sprite covering texture 0..1 (0.01 per unit).
        Renderer.SliceGrid(r, b, flip, new Vector4(0f, 0f, 1f, 1f), 0.01f, 0.01f, xs, ys, us, vs);
        return (xs, ys, us, vs);
    }

    [Fact]
    public void Slices_keep_their_borders_and_stretch_the_middle()
    {
        // The first and third border values apply to x, the second and fourth to y. In x, 300 - 30
        // = 270 on screen, but 1 - 0.3 = 0.7 in the texture; v falls from 1 as y grows.
        var (xs, ys, us, vs) = Slice(new Rect(0, 0, 300, 200), new SpriteBorder(10, 20, 30, 40));
        Assert.Equal([0f, 10f, 270f, 300f], xs);
        Assert.Equal([0f, 20f, 160f, 200f], ys);
        Assert.Equal([0f, 0.1f, 0.7f, 1f], us, new FloatEq());
        Assert.Equal([1f, 0.8f, 0.4f, 0f], vs, new FloatEq());
    }

    [Fact]
    public void Slices_smaller_than_their_borders_shrink_them_evenly()
    {
        // The x borders need 10 + 30 = 40 but have 20, so both are halved to 5 and 15 and the
        // middle has no width. The y borders fit and keep their size.
        var (xs, ys, _, _) = Slice(new Rect(0, 0, 20, 100), new SpriteBorder(10, 20, 30, 20));
        Assert.Equal([0f, 5f, 5f, 20f], xs, new FloatEq());
        Assert.Equal([0f, 20f, 80f, 100f], ys, new FloatEq());
    }

    [Fact]
    public void A_middle_shown_narrower_than_its_art_takes_a_strip_from_the_centre()
    {
        // 10 units of middle shown for 60 units of art: texture 0.35..0.45 around the centre 0.4.
        var (_, _, us, _) = Slice(new Rect(0, 0, 50, 100), new SpriteBorder(10, 0, 30, 0));
        Assert.Equal([0f, 0.35f, 0.45f, 1f], us, new FloatEq());
    }

    [Fact]
    public void Flipped_slices_mirror_the_art_and_its_borders()
    {
        var (xs, _, us, _) = Slice(new Rect(0, 0, 300, 100), new SpriteBorder(10, 0, 30, 0), flip: true);
        // The 30 wide border moves to the left edge along with its art, which is why u starts at 1
        // and reaches 0.7 there.
        Assert.Equal([0f, 30f, 290f, 300f], xs);
        Assert.Equal([1f, 0.7f, 0.1f, 0f], us, new FloatEq());
    }

    private sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

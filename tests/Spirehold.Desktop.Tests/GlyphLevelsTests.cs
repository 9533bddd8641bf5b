/*
 * Checks how GlyphLevels.Build turns a coverage image into one alpha image per radius, using a
 * solid square whose grown outline is easy to work out by hand. Square builds the levels, and At
 * reads them in the glyph's own coordinates, so a test need not know where a cell was placed or
 * how wide its margin is. The tests cover the ungrown level, growth along the sides and rounding
 * at the corners.
 */
using Spirehold.Desktop.Rendering;

namespace Spirehold.Desktop.Tests;

public class GlyphLevelsTests
{
    // A 10 × 10 solid square at (10, 10) in a 30 × 30 coverage image, as the only glyph.
    private static GlyphLevels Square(params float[] radii)
    {
        var src = new byte[30 * 30];
        for (var y = 10; y < 20; y++)
        {
            for (var x = 10; x < 20; x++)
                src[(y * 30) + x] = 255;
        }

        return GlyphLevels.Build(src, 30, 30, [(10, 10, 10, 10)], radii, pageWidth: 256);
    }

    private static float At(GlyphLevels g, int level, int x, int y)
    {
        // x, y relative to the glyph's own top-left pixel.
        var c = g.Cells[level][0];
        // A cell counts its margin on both sides, so the glyph starts at c + m, and coordinates
        // down to -m still fall inside the cell.
        var m = g.Margins[level];
        return g.Alpha[level][((c.Y + m + y) * g.Width) + c.X + m + x] / 255f;
    }

    [Fact]
    public void Level_zero_is_the_glyph_itself_with_empty_margin_around()
    {
        var g = Square(0f, 4f);
        Assert.Equal(10 + (2 * g.Margins[0]), g.Cells[0][0].W);
        Assert.True(g.Margins[0] >= 1 && g.Margins[0] < g.Margins[1], "the thin level keeps only a thin margin");
        Assert.True(g.Margins[1] > 4, "the grown level keeps room for its growth and its soft edge");
        Assert.Equal(10 + (2 * g.Margins[1]), g.Cells[1][0].W);
        Assert.Equal(1f, At(g, 0, 0, 0));
        Assert.Equal(1f, At(g, 0, 9, 9));
        Assert.Equal(0f, At(g, 0, -1, 5));
        Assert.Equal(0f, At(g, 0, 10, 5));
    }

    [Theory]
    [InlineData(4f, 3, true)]   // inside the grown band
    [InlineData(4f, 5, false)]  // past it
    [InlineData(8f, 7, true)]
    [InlineData(8f, 9, false)]
    public void Wider_levels_grow_the_glyph_by_their_radius(float radius, int pixelsOut, bool covered)
    {
        var g = Square(0f, radius);
        // The square covers 0 to 9, so three pixels out is column -4 on the left but row 13 below.
        var left = At(g, 1, -pixelsOut - 1, 5);
        var below = At(g, 1, 5, 10 + pixelsOut);
        Assert.Equal(covered, left > 0.9f);
        Assert.Equal(covered, below > 0.9f);
        if (!covered)
            Assert.True(left < 0.1f && below < 0.1f);
    }

    [Fact]
    public void Grown_corners_are_round_not_square()
    {
        var g = Square(0f, 4f);
        Assert.True(At(g, 1, -4, 5) > 0.9f);     // straight out from a side: inside the band
        // The pixel is 4 × √2 ≈ 5.7 from the corner pixel, past the radius of 4; (-2, -2) is only
        // about 2.8 away.
        Assert.True(At(g, 1, -4, -4) < 0.1f);    // as far out diagonally: cut by the rounding
        Assert.True(At(g, 1, -2, -2) > 0.9f);
    }
}

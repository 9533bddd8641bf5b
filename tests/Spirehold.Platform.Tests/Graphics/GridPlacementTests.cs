/*
 * Checks that a two-column grid lays out its cells from its own top-left corner, so the same three
 * offsets must hold for each pivot tried.
 */
using System.Numerics;

namespace Spirehold.Platform.Tests.Graphics;

public class GridPlacementTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0f, 0f)]
    public void Grid_cells_start_at_the_top_left_of_the_grid_whatever_its_pivot(float pivotX, float pivotY)
    {
        var grid = new Node("grid") { Size = new Vector2(400, 300), Pivot = new Vector2(pivotX, pivotY) };
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 2;
        layout.CenterRows = false;
        layout.CellSize = new Vector2(100, 50);
        for (var i = 0; i < 3; i++)
            grid.CreateChild("c" + i);
        layout.Arrange();

        // The grid's top-left corner in world space, and the first cell's centre just inside it.
        var topLeft = grid.LocalToWorld(new Vector2(grid.LocalRect.X, grid.LocalRect.YMax));
        // Cells are 100 by 50 and y grows upwards, so the first centre lies 50 right of the corner
        // and 25 below it; the third child wraps to the second row, at -75.
        Assert.Equal(topLeft + new Vector2(50, -25), grid.Children[0].WorldPosition);
        Assert.Equal(topLeft + new Vector2(150, -25), grid.Children[1].WorldPosition);
        Assert.Equal(topLeft + new Vector2(50, -75), grid.Children[2].WorldPosition);
    }
}

/*
 * Builds the level popup's nodes, a masked scroll view around a grid, and hands them to a
 * LevelListGroup on its own node under the root. LevelListGroup.Start reads these references to
 * make the buttons and wire the clicks, so they must be set before it runs.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Builds the tower-level list popup and its <see cref="LevelListGroup"/>.</summary>
public static class LevelListPanel
{
    /// <summary>
    /// Four cells, three gaps and two paddings take 496 + 48 + 32 = 576 of the grid's 600 width.
    /// </summary>
    public const float CellSide = 124f;
    public const float Margin = 16f;

    public static LevelListGroup Build(Node root, HomeScript home)
    {
        var (popup, panel, anim) = HomeScene.Popup(root, "LevelListPanel", new Vector2(660f, 1000f), new Vector2(0f, -25f), HomeScene.PopupOrder + 5);
        var close = HomeScene.PopupHeader(panel, "LEVELS");

        var view = panel.CreateChild("Scroll", new Vector2(0f, -40f), new Vector2(600f, 860f));
        view.AddComponent<Image>().Color = UiPalette.Plum.WithAlpha(0.12f);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollView>();
        // The height of 100 is provisional; CreateButtons replaces it once the row count is known.
        var grid = view.CreateChild("Grid", Vector2.Zero, new Vector2(600f, 100f));
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = LevelListGroup.ButtonsPerRow;
        layout.CellSize = new Vector2(CellSide, CellSide);
        layout.Spacing = new Vector2(Margin, Margin);
        // Focus counts Padding.Y as the gap between rows, so its steps match the grid while
        // padding and spacing are equal.
        layout.Padding = new Vector2(Margin, Margin);
        scroll.Content = grid;

        var group = root.CreateChild("LevelListGroup").AddComponent<LevelListGroup>();
        group.LevelListPanel = anim;
        group.ClosePanel = close;
        group.TransfromPanel = grid;
        group.SelfScrollRect = scroll;
        group.GridGroup = layout;
        // The button must already exist under root; if not found, Start wires no opening click.
        group.LevelListButton = root.FindDeep("LevelListButton")?.GetComponent<Button>();
        _ = home;

        var back = popup.AddComponent<BackKeyHandler>();
        back.OnBack = group.HidePanel;
        back.IsBlocked = () => !anim.IsOpen;
        return group;
    }
}

/*
 * Fills a grid with one pooled button per tower level, sizes that grid to its rows, and opens,
 * scrolls and closes the popup around it. Start makes the buttons and wires the open and close
 * clicks. ShowPanel passes OnShowStart and OnShowEnd to the popup: the first turns scrolling off
 * and places the grid, the second turns scrolling on again and calls Focus. CreateButtons has to
 * run before Focus, which needs its focusButton and the grid height it computes. RootAnchor
 * carries the grid's position from one step, and one opening, to the next.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The scrolling list of tower levels, four a row, opened from the home screen. It opens scrolled so
/// that the highest reached level is in view.
/// </summary>
public sealed class LevelListGroup : Component
{
    public const int ButtonsPerRow = 4;

    /// <summary>Seconds of the scroll to the highest reached level.</summary>
    public const float FocusSeconds = 1f;

    public UIAnimation? LevelListPanel;
    /// <summary>
    /// A minimum: CreateButtons goes beyond it once the highest reached level comes near the end.
    /// </summary>
    public int TotalLevel = 80;
    public Button? ClosePanel;
    public string LevelButtonTemplate = LevelButton.PoolKey;
    /// <summary>
    /// Null when no button matches the highest reached level; Focus then leaves the grid where it
    /// is.
    /// </summary>
    public LevelButton? focusButton;
    public Node? TransfromPanel;
    public List<LevelButton> AllButtons = [];
    public Button? LevelListButton;
    public ScrollView? SelfScrollRect;
    public GridLayout? GridGroup;
    public Vector2 RootAnchor;

    private readonly List<LevelButton> buttons = [];

    /// <summary>Every button made, by level (the list <see cref="AllButtons"/> is kept empty).</summary>
    public IReadOnlyList<LevelButton> Buttons => buttons;

    protected override void Start()
    {
        CreateButtons();
        if (LevelListButton != null)
            LevelListButton.OnClick += ShowPanel;
        if (ClosePanel != null)
            ClosePanel.OnClick += HidePanel;
    }

    /// <summary>One button per level, at least up to a row past the highest level reached.</summary>
    public void CreateButtons()
    {
        var pool = Engine.Pool;
        if (!pool.HasTemplate(LevelButtonTemplate))
            pool.RegisterTemplate(LevelButtonTemplate, LevelButton.CreateTemplate);
        var parent = TransfromPanel ?? GridGroup?.Node ?? Node;
        var max = GameDataManager.Instance?.MaxLevel ?? 1;
        // Whole-number division, so at least one full row follows the highest level's row: level
        // 78 gives (19 + 2) * 4 = 84 buttons, while level 10 gives 16 and TotalLevel's 80 wins.
        var count = Math.Max(TotalLevel, ((max / ButtonsPerRow) + 2) * ButtonsPerRow);
        focusButton = null;
        buttons.Clear();
        for (var i = 1; i <= count; i++)
        {
            var node = pool.Spawn(LevelButtonTemplate, parent);
            node.Scale = Vector2.One;
            var button = node.GetComponent<LevelButton>()!;
            // Levels count from 1 but rows from 0: level 4 is in row 0 and level 5 in row 1.
            button.SetLevelButtonInfor(i, (i - 1) / ButtonsPerRow);
            buttons.Add(button);
            if (focusButton == null && i == max)
                focusButton = button;
        }

        if (GridGroup != null)
        {
            // Rounds up so a part-filled row still gets its height. With the built panel's sizes,
            // 80 buttons make 20 rows: 2 * 16 + 20 * 124 + 19 * 16 = 2816.
            var rows = (count + ButtonsPerRow - 1) / ButtonsPerRow;
            var height = (2f * GridGroup.Padding.Y) + (rows * GridGroup.CellSize.Y) + ((rows - 1) * GridGroup.Spacing.Y);
            GridGroup.Node.Size = new Vector2(GridGroup.Node.Size.X, height);
            GridGroup.Arrange();
        }

        SelfScrollRect?.PlaceContent();
    }

    public void ShowPanel()
    {
        SoundManager.Instance?.PlayOpenSetting();
        if (LevelListPanel == null)
            return;
        LevelListPanel.Node.SetActive(true);
        LevelListPanel.ShowPopUp(OnShowStart, OnShowEnd);
    }

    private void OnShowStart()
    {
        var grid = GridGroup?.Node;
        if (grid == null)
            return;
        // An anchor this close to zero counts as not yet taken, so the grid's present position is
        // used; otherwise the one stored by HidePanel stands.
        if (RootAnchor.LengthSquared() < 1e-10f)
            RootAnchor = grid.Position;
        if (SelfScrollRect != null)
        {
            SelfScrollRect.Enabled = false;
            SelfScrollRect.Offset = 0f;
        }

        grid.Position = new Vector2(0f, RootAnchor.Y);
    }

    private void OnShowEnd()
    {
        if (SelfScrollRect != null)
            SelfScrollRect.Enabled = true;
        if (GridGroup != null)
            GridGroup.Node.Position = new Vector2(GridGroup.Node.Position.X, RootAnchor.Y);
        Focus();
    }

    /// <summary>Scrolls so the highest reached level's row sits third from the top.</summary>
    public void Focus()
    {
        // Scrolls by moving the grid itself, from Y 0 up to the target over FocusSeconds.
        if (focusButton == null || GridGroup == null)
            return;
        var r = focusButton.rowIndex;
        // Rows 0 to 2 need no scroll, so levels 1 to 12 leave the grid where OnShowEnd put it.
        if (r <= 2)
            return;
        var grid = GridGroup.Node;
        var to = (GridGroup.CellSize.Y * (r - 2)) + ((r - 2) * GridGroup.Padding.Y);
        // Keeps the grid's end from rising past the view's bottom. At level 80 there are 22 rows,
        // 3096 high, and row 19 asks for 17 * 140 = 2380, but the 860 high view caps it at 3096 -
        // 860 = 2236.
        if (SelfScrollRect != null)
            to = Math.Min(to, Math.Max(0f, grid.Size.Y - SelfScrollRect.Node.Size.Y));
        grid.Position = new Vector2(grid.Position.X, 0f);
        grid.TweenPositionY(to, FocusSeconds);
    }

    public void HidePanel()
    {
        SoundManager.Instance?.PlayCloseSetting();
        // Remembers where the list was left, for OnShowStart and OnShowEnd to restore.
        if (GridGroup != null)
            RootAnchor = GridGroup.Node.Position;
        LevelListPanel?.HidePopUp();
    }
}

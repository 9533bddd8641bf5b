using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The skin shop popup of the home screen: nine cards in a three-by-three grid sized from the
/// viewport, and a large preview of the hero. Cards are built once, the first time the popup runs.
/// </summary>
public sealed class ShopSript : Component
{
    /// <summary>Seconds the home balance takes to count down after a coin purchase.</summary>
    public const float CoinCountSeconds = 0.5f;

    public const int Columns = 3;

    private static ShopSript? current;

    public ShopData shopData = new();
    public UIAnimation? ShopUIAnim;
    public Button? CloseButton;
    public Node? parentTf;
    public List<ShopSkinButton> shopSkinBtns = [];
    public Node? viewPortRect;
    public GridLayout? gridLayout;
    public SkeletonView? previewSkeleton;

    /// <summary>The grid's inner margins and spacing.</summary>
    public float paddingLeft = 20f;
    public float paddingRight = 20f;
    public float paddingTop = 10f;
    public float paddingBottom = 10f;
    public Vector2 spacing = new(10f, 10f);

    /// <summary>The name of the skin on the preview and what it is (worn, or a preview).</summary>
    public Label? previewName;
    public Label? previewState;

    /// <summary>The sticker the state sits on, tinted by the state.</summary>
    public Image? previewBadge;

    public static readonly Color WearingBadge = Color.FromHex("#4CCB3C");
    public static readonly Color OwnedBadge = Color.FromHex("#FFA726");
    public static readonly Color PreviewBadge = Color.FromHex("#9A6BFF");

    /// <summary>The skin the preview hero shows now.</summary>
    public int PreviewIndex { get; private set; }

    public Vector2 CellSize { get; private set; }

    public bool IsBuilt { get; private set; }

    public static ShopSript? Instance => current != null && Singleton.IsLive(current) ? current : null;

    /// <summary>Cell width from the viewport width; the height keeps the cards' 205 × 224 shape.</summary>
    public static Vector2 ComputeCellSize(float viewportWidth, float left, float right, float horizontalSpacing)
    {
        var w = (viewportWidth - left - right - ((Columns - 1) * horizontalSpacing)) / Columns;
        return new Vector2(w, w * 224f / 205f);
    }

    protected override void Awake() => current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    protected override void Start() => StartRoutine(Build());

    private IEnumerator Build()
    {
        if (CloseButton != null)
            CloseButton.OnClick += Close;
        SizeGrid();
        // The layout has its final size once this frame is over.
        yield return null;
        SpawnButton();
    }

    /// <summary>Fits the grid to the viewport's width: three columns, rows as tall as the card shape asks.</summary>
    public void SizeGrid()
    {
        if (viewPortRect == null || gridLayout == null)
            return;
        var width = viewPortRect.Size.X;
        CellSize = ComputeCellSize(width, paddingLeft, paddingRight, spacing.X);
        gridLayout.Columns = Columns;
        gridLayout.CenterRows = false;
        gridLayout.CellSize = CellSize;
        gridLayout.Spacing = spacing;
        gridLayout.Padding = new Vector2(paddingLeft, paddingTop);
        var grid = gridLayout.Node;
        grid.Size = new Vector2(width, (3 * CellSize.Y) + paddingTop + paddingBottom + (2 * spacing.Y));
        grid.Anchor = new Vector2(0.5f, 1f);
        grid.Pivot = new Vector2(0f, 1f);
        grid.Position = new Vector2(-width / 2f, grid.Position.Y);
    }

    /// <summary>Creates the nine cards from the pool, and shows the worn skin on the preview.</summary>
    public void SpawnButton()
    {
        var data = GameDataManager.Instance;
        var parent = parentTf ?? gridLayout?.Node ?? Node;
        if (data == null)
            return;
        var pool = Engine.Pool;
        if (!pool.HasTemplate(ShopSkinButton.PoolKey))
            pool.RegisterTemplate(ShopSkinButton.PoolKey, ShopSkinButton.CreateTemplate);
        shopSkinBtns.Clear();
        for (var i = 0; i < GameDataManager.SkinCount; i++)
        {
            var node = pool.Spawn(ShopSkinButton.PoolKey, parent);
            node.Scale = Vector2.One;
            node.SetActive(true);
            var card = node.GetComponent<ShopSkinButton>()!;
            var skin = shopData.Skin(i);
            card.InitButtonSkinStage(i, data.SkinStateList[i], skin.skinAvatar, skin.unlockType, skin.unlockPrice, CellSize);
            if (card.nameTxt != null)
                card.nameTxt.Text = skin.skinName;
            shopSkinBtns.Add(card);
            if (i == data.CurrentSkinIndex)
                SetSkin(i);
        }

        gridLayout?.Arrange();
        MarkPreviewed();
        IsBuilt = true;
    }

    /// <summary>Refreshes every card (prices against the new balance) and puts the worn skin on the preview.</summary>
    public void OnSkinChanged()
    {
        var data = GameDataManager.Instance;
        if (data == null)
            return;
        for (var i = 0; i < shopSkinBtns.Count; i++)
        {
            var skin = shopData.Skin(i);
            shopSkinBtns[i].SetButtonData(i, data.SkinStateList[i], skin.skinAvatar, skin.unlockType, skin.unlockPrice, CellSize);
        }

        SetSkin(data.CurrentSkinIndex);
        previewSkeleton?.SetAnimation(ArtNames.Victory, false);
        previewSkeleton?.AddAnimation(ArtNames.IdleUnarmed, true);
    }

    /// <summary>Shows a skin on the preview hero only; nothing is saved.</summary>
    public void OnPreviewSkin(int skinToPreview) => SetSkin(skinToPreview);

    /// <summary>Puts skin <paramref name="skinIndex"/> on the preview hero.</summary>
    public void SetSkin(int skinIndex)
    {
        PreviewIndex = skinIndex;
        var name = SkinNames.Display(skinIndex);
        previewSkeleton?.SetSkin(name);
        if (previewName != null)
            previewName.Text = shopData.Skin(skinIndex).skinName;
        if (previewState != null)
        {
            var data = GameDataManager.Instance;
            var owned = data != null && (uint)skinIndex < (uint)data.SkinStateList.Count && data.SkinStateList[skinIndex];
            var wearing = data != null && data.CurrentSkinIndex == skinIndex;
            previewState.Text = wearing ? "Wearing" : owned ? "Tap to wear" : "Preview";
            if (previewBadge != null)
                previewBadge.Color = wearing ? WearingBadge : owned ? OwnedBadge : PreviewBadge;
        }

        MarkPreviewed();
    }

    /// <summary>Rings the card on the preview hero unless it is the worn one, which has its own frame.</summary>
    private void MarkPreviewed()
    {
        var worn = GameDataManager.Instance?.CurrentSkinIndex ?? 0;
        for (var i = 0; i < shopSkinBtns.Count; i++)
            shopSkinBtns[i].ShowPreviewed(i == PreviewIndex && i != worn);
    }

    /// <summary>Drops any preview and closes the popup.</summary>
    public void Close()
    {
        SoundManager.Instance?.PlayCloseSetting();
        SetSkin(GameDataManager.Instance?.CurrentSkinIndex ?? 0);
        ShopUIAnim?.HidePopUp();
    }
}

/// <summary>The hero's display skin names by skin index, from the path mode's list when it is there.</summary>
public static class SkinNames
{
    public static string Display(int skinIndex)
    {
        IReadOnlyList<string> names = WayfarerDataManager.Instance?.ListSkinNames is { Count: > 0 } list ? list : ArtNames.CharacterSkins;
        if ((uint)skinIndex >= (uint)names.Count)
        {
            Log.Warning($"Skin {skinIndex} has no display skin name; the first one is worn.");
            skinIndex = 0;
        }

        return names[skinIndex];
    }
}

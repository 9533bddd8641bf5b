using System.Numerics;

namespace Spirehold.Platform;

/// <summary>Something drawn for a node: it has a colour and may take pointer hits.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic takes pointer hits (and so hides what lies under it from the pointer).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour with every canvas group's alpha above it applied.</summary>
    public Color EffectiveColor => Color.WithAlpha(Color.A * Node.GroupAlpha);
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

public enum ImageType
{
    /// <summary>The sprite stretched over the node's rectangle.</summary>
    Simple,

    /// <summary>Nine-slice: corners kept, edges and centre stretched.</summary>
    Sliced,

    /// <summary>Drawn up to <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>A sprite, by name, drawn over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>Sprite name in the sprite registry; none draws a plain rectangle of the colour.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For horizontal fill 0 is left; for vertical 0 is bottom; for radial 0 is top, clockwise.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get; set; } = 1f;

    public bool PreserveAspect { get; set; }

    public bool FlipX { get; set; }
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A line of text, centred vertically in the node's rectangle.</summary>
public sealed class Label : Graphic
{
    private string? text = "";
    private char[] chars = [];
    private int length;

    public Label() => RaycastTarget = false;

    /// <summary>The text; after <see cref="SetText"/> the string is made when first read.</summary>
    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set => text = value ?? "";
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => text != null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>Makes room for <paramref name="count"/> characters, so a later <see cref="SetText"/> of that size allocates nothing.</summary>
    public void ReserveChars(int count)
    {
        if (chars.Length >= count)
            return;
        var bigger = new char[count];
        chars.AsSpan(0, length).CopyTo(bigger);
        chars = bigger;
    }

    /// <summary>
    /// Shows these characters, copied into a buffer the label keeps: text that changes every frame (a
    /// count, a timer) costs no string per change.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars))
            return;
        if (chars.Length < value.Length)
            chars = new char[Math.Max(value.Length, 16)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
    }

    public float FontSize { get; set; } = 32f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Shrinks the font until the text fits the node's width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Soft drop shadow below the text.</summary>
    public bool Shadow { get; set; }
}

/// <summary>Multiplies the alpha of everything below; can switch off input for its subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and pointer hits of its subtree to the node's rectangle.</summary>
public sealed class RectMask : Component
{
}

/// <summary>Arranges active children in rows of <see cref="Columns"/> cells, from the top left.</summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public int Columns { get; set; } = 1;

    /// <summary>Padding left, top.</summary>
    public Vector2 Padding { get; set; }

    /// <summary>Centres each row in the node's width.</summary>
    public bool CenterRows { get; set; } = true;

    /// <summary>Height that the laid-out children need.</summary>
    public float ContentHeight { get; private set; }

    protected override void Start() => Arrange();

    protected override void LateUpdate(float deltaTime) => Arrange();

    /// <summary>Places every active child now.</summary>
    public void Arrange()
    {
        var cols = Math.Max(1, Columns);
        var rect = Node.LocalRect;
        var rowWidth = (cols * CellSize.X) + ((cols - 1) * Spacing.X);
        var startX = CenterRows ? rect.X + ((rect.Width - rowWidth) / 2f) : rect.X + Padding.X;
        var index = 0;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf)
                continue;
            var col = index % cols;
            var row = index / cols;
            child.Anchor = new Vector2(0.5f, 0.5f);
            child.Size = CellSize;
            var x = startX + (col * (CellSize.X + Spacing.X)) + (CellSize.X * child.Pivot.X);
            var y = rect.YMax - Padding.Y - (row * (CellSize.Y + Spacing.Y)) - (CellSize.Y * (1f - child.Pivot.Y));
            // Positions count from the anchor (the rectangle's centre), not from this node's pivot.
            child.Position = new Vector2(x, y) - rect.Center;
            index++;
        }

        var rows = (index + cols - 1) / cols;
        ContentHeight = rows == 0 ? 0 : Padding.Y + (rows * CellSize.Y) + ((rows - 1) * Spacing.Y);
    }
}

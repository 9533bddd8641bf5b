using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// Scrolls its <see cref="Content"/> child by dragging, with inertia, inside the node's rectangle.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private float velocity;
    private bool dragging;

    /// <summary>The moving child; its top edge starts at this node's top edge.</summary>
    public Node? Content { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Speed lost per second after release, as a fraction.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>0 shows the top of the content, 1 the bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            var range = Range;
            return range <= 0 ? 0 : Offset / range;
        }

        set => Offset = Math.Clamp(value, 0f, 1f) * Range;
    }

    private float ViewSize => Vertical ? Node.Size.Y : Node.Size.X;

    private float ContentSize => Content == null ? 0 : (Vertical ? Content.Size.Y : Content.Size.X);

    private float Range => Math.Max(0f, ContentSize - ViewSize);

    /// <summary>How far the content has moved from its start, in canvas units.</summary>
    public float Offset
    {
        get
        {
            if (Content == null)
                return 0;
            return Vertical ? Content.Position.Y : -Content.Position.X;
        }

        set
        {
            if (Content == null)
                return;
            var v = Math.Clamp(value, 0f, Range);
            Content.Position = Vertical ? new Vector2(Content.Position.X, v) : new Vector2(-v, Content.Position.Y);
        }
    }

    protected override void Start() => PlaceContent();

    /// <summary>Pins the content's top (or left) edge to the view's, keeping the offset.</summary>
    public void PlaceContent()
    {
        if (Content == null)
            return;
        if (Vertical)
        {
            Content.Anchor = new Vector2(0.5f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
        }
        else
        {
            Content.Anchor = new Vector2(0f, 0.5f);
            Content.Pivot = new Vector2(0f, 0.5f);
        }

        Offset = Offset;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        dragging = true;
        velocity = 0;
    }

    public void OnDrag(PointerEvent e)
    {
        var d = Vertical ? e.Delta.Y : -e.Delta.X;
        Offset += d;
        var dt = Engine.Current?.Clock.UnscaledDeltaTime ?? 0f;
        if (dt > 0)
            velocity = d / dt;
    }

    public void OnEndDrag(PointerEvent e) => dragging = false;

    protected override void Update(float deltaTime)
    {
        if (dragging || Math.Abs(velocity) < 1f)
            return;
        var dt = Engine.Current?.Clock.UnscaledDeltaTime ?? 0f;
        Offset += velocity * dt;
        velocity *= MathF.Pow(DecelerationRate, dt);
        if (Offset <= 0 || Offset >= Range)
            velocity = 0;
    }
}

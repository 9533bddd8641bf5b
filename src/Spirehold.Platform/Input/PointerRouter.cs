using System.Numerics;

namespace Spirehold.Platform;

public enum PointerAction
{
    Down,
    Move,
    Up,

    /// <summary>
    /// The press is taken back (the window lost focus mid-press): a drag returns to where it began and
    /// ends there, and nothing is clicked.
    /// </summary>
    Cancel,
}

/// <summary>
/// Routes the pointer (mouse as a finger) to the topmost raycast target under it. The press, the drag
/// and the release go to the node that took the press, however far the pointer moves.
/// </summary>
public sealed class PointerRouter
{
    private readonly Queue<(PointerAction Action, Vector2 Position)> queue = new();
    // Sized for a busy scene at once, so the first presses of a level do not grow it.
    private readonly List<DrawItem> items = new(2048);
    private readonly PointerEvent evt = new();
    private readonly Action<List<Node>> roots;
    private readonly List<Node> rootList = [];
    private Node? pressed;
    private Component? downHandler;
    private Component? dragHandler;
    private Node? hovered;
    private bool dragging;
    private bool withdrawing;
    private Vector2 last;

    public PointerRouter(Action<List<Node>> roots) => this.roots = roots;

    /// <summary>Movement, in canvas units, after which a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    public bool IsDown { get; private set; }

    public Vector2 Position => last;

    /// <summary>Queues a pointer event in canvas units; it is routed at the start of the next frame.</summary>
    public void Enqueue(PointerAction action, Vector2 canvasPosition) => queue.Enqueue((action, canvasPosition));

    /// <summary>Routes every queued event.</summary>
    public void Process()
    {
        while (queue.Count > 0)
        {
            var (action, pos) = queue.Dequeue();
            switch (action)
            {
                case PointerAction.Down:
                    Down(pos);
                    break;
                case PointerAction.Move:
                    Move(pos);
                    break;
                case PointerAction.Up:
                    Up(pos);
                    break;
                case PointerAction.Cancel:
                    Withdraw();
                    break;
            }
        }
    }

    /// <summary>The topmost node whose graphic takes a hit at this canvas point, or none.</summary>
    public Node? HitTest(Vector2 p)
    {
        items.Clear();
        rootList.Clear();
        roots(rootList);
        foreach (var root in rootList)
            DrawOrder.Collect(root, items);
        DrawOrder.Sort(items);
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var it = items[i];
            var g = it.Node.GetComponent<Graphic>();
            if (g == null || !g.RaycastTarget || !g.Enabled)
                continue;
            if (it.Clipped && !it.Clip.Contains(p))
                continue;
            if (!it.Node.ContainsWorldPoint(p))
                continue;
            if (!BlocksRaycasts(it.Node))
                continue;
            return it.Node;
        }

        return null;
    }

    private static bool BlocksRaycasts(Node n)
    {
        for (var x = n; x != null; x = x.Parent)
        {
            var cg = x.GetComponent<CanvasGroup>();
            if (cg != null && !cg.BlocksRaycasts)
                return false;
        }

        return true;
    }

    private static bool Interactable(Node n)
    {
        for (var x = n; x != null; x = x.Parent)
        {
            var cg = x.GetComponent<CanvasGroup>();
            if (cg != null && !cg.Interactable)
                return false;
        }

        return true;
    }

    private static T? FindHandler<T>(Node? from)
        where T : class
    {
        for (var n = from; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T t && comps[i].IsActiveAndEnabled)
                    return t;
            }
        }

        return null;
    }

    private void Reset(Vector2 p)
    {
        evt.Position = p;
        evt.Delta = p - last;
        evt.Used = false;
    }

    private void Down(Vector2 p)
    {
        if (IsDown)
            Up(last);
        IsDown = true;
        Reset(p);
        last = p;
        dragging = false;
        var hit = HitTest(p);
        UpdateHover(hit, p);
        pressed = hit != null && Interactable(hit) ? hit : null;
        evt.PressPosition = p;
        evt.PressedNode = pressed;
        downHandler = FindHandler<IPointerDownHandler>(pressed) as Component;
        dragHandler = FindHandler<IDragHandler>(pressed) as Component;
        (downHandler as IPointerDownHandler)?.OnPointerDown(evt);
    }

    private void Move(Vector2 p)
    {
        Reset(p);
        last = p;
        if (!IsDown)
        {
            UpdateHover(HitTest(p), p);
            return;
        }

        UpdateHover(HitTest(p), p);
        if (dragHandler == null || dragHandler.IsDestroyed)
            return;
        if (!dragging)
        {
            if (Vector2.Distance(p, evt.PressPosition) < DragThreshold)
                return;
            dragging = true;
            evt.Delta = p - evt.PressPosition;
            (dragHandler as IBeginDragHandler)?.OnBeginDrag(evt);
        }

        (dragHandler as IDragHandler)?.OnDrag(evt);
    }

    private void Up(Vector2 p)
    {
        if (!IsDown)
            return;
        Reset(p);
        last = p;
        IsDown = false;
        if (downHandler is { IsDestroyed: false } dh)
            ((IPointerUpHandler?)(dh as IPointerUpHandler))?.OnPointerUp(evt);
        if (dragging && dragHandler is { IsDestroyed: false } drag)
            (drag as IEndDragHandler)?.OnEndDrag(evt);
        else if (!dragging && !withdrawing && pressed is { IsDestroyed: false } && pressed.ActiveInHierarchy)
        {
            var hit = HitTest(p);
            var click = FindHandler<IPointerClickHandler>(pressed);
            if (click != null && hit != null && IsSameOrDescendant(hit, ((Component)click).Node))
                click.OnPointerClick(evt);
        }

        pressed = null;
        downHandler = null;
        dragHandler = null;
        dragging = false;
    }

    /// <summary>Ends the press where it began, without a click: a dragged thing goes back before it is let go.</summary>
    private void Withdraw()
    {
        if (!IsDown)
            return;
        var at = evt.PressPosition;
        if (dragging)
            Move(at);
        withdrawing = true;
        try
        {
            Up(at);
        }
        finally
        {
            withdrawing = false;
        }
    }

    private static bool IsSameOrDescendant(Node n, Node ancestor)
    {
        for (var x = n; x != null; x = x.Parent)
        {
            if (x == ancestor)
                return true;
        }

        return false;
    }

    private void UpdateHover(Node? hit, Vector2 p)
    {
        var target = FindHandler<IPointerEnterHandler>(hit) as Component;
        var targetNode = target?.Node;
        if (targetNode == hovered)
            return;
        if (hovered is { IsDestroyed: false })
            FindHandler<IPointerExitHandler>(hovered)?.OnPointerExit(evt);
        hovered = targetNode;
        evt.Position = p;
        (target as IPointerEnterHandler)?.OnPointerEnter(evt);
    }

    /// <summary>Forgets the press (used when a scene is swapped).</summary>
    public void Cancel()
    {
        pressed = null;
        downHandler = null;
        dragHandler = null;
        hovered = null;
        dragging = false;
        IsDown = false;
    }
}

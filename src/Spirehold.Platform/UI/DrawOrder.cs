namespace Spirehold.Platform;

/// <summary>A node in draw order, with the clip rectangle (canvas units) of the masks above it.</summary>
public struct DrawItem
{
    public Node Node;
    public int Layer;
    public int Sequence;
    public Rect Clip;
    public bool Clipped;
}

/// <summary>
/// Flattens a tree into the order it is drawn in: depth first, parents before children, with
/// subtrees that override sorting moved to their sorting order's layer. Hit tests walk it backwards.
/// </summary>
public static class DrawOrder
{
    private static readonly Comparison<DrawItem> ByLayer = static (a, b) =>
        a.Layer != b.Layer ? a.Layer.CompareTo(b.Layer) : a.Sequence.CompareTo(b.Sequence);

    public static void Collect(Node root, List<DrawItem> into)
    {
        var seq = into.Count;
        Visit(root, 0, default, false, into, ref seq);
    }

    /// <summary>Sorts collected items by layer, keeping tree order within a layer.</summary>
    public static void Sort(List<DrawItem> items) => items.Sort(ByLayer);

    private static void Visit(Node node, int layer, Rect clip, bool clipped, List<DrawItem> into, ref int seq)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        if (node.OverrideSorting)
            layer = node.SortingOrder;
        into.Add(new DrawItem { Node = node, Layer = layer, Sequence = seq++, Clip = clip, Clipped = clipped });
        if (node.GetComponent<RectMask>() is { Enabled: true })
        {
            var r = WorldRect(node);
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], layer, clip, clipped, into, ref seq);
    }

    /// <summary>Axis-aligned bounds of the node's rectangle in canvas units.</summary>
    public static Rect WorldRect(Node node)
    {
        var m = node.WorldMatrix;
        var r = node.LocalRect;
        var a = System.Numerics.Vector2.Transform(new(r.X, r.Y), m);
        var b = System.Numerics.Vector2.Transform(new(r.XMax, r.YMax), m);
        var c = System.Numerics.Vector2.Transform(new(r.X, r.YMax), m);
        var d = System.Numerics.Vector2.Transform(new(r.XMax, r.Y), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var xm = MathF.Min(a.XMax, b.XMax);
        var ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }
}

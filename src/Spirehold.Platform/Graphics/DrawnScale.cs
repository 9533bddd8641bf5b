using System.Numerics;

namespace Spirehold.Platform.Graphics;

/// <summary>How large a sprite is shown on the virtual screen, for the check against its raster.</summary>
public static class DrawnScale
{
    /// <summary>
    /// Screen units per unit of the sprite's art when its natural size <paramref name="natural"/> is
    /// shown <paramref name="shownWidth"/> × <paramref name="shownHeight"/> local units through
    /// <paramref name="world"/>: the larger of the two axes, rotation and skew included.
    /// </summary>
    public static float Of(in Matrix3x2 world, float shownWidth, float shownHeight, Vector2 natural)
    {
        if (!(natural.X > 0f) || !(natural.Y > 0f))
            return 0f;
        var sx = MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12)) * MathF.Abs(shownWidth) / natural.X;
        var sy = MathF.Sqrt((world.M21 * world.M21) + (world.M22 * world.M22)) * MathF.Abs(shownHeight) / natural.Y;
        return MathF.Max(sx, sy);
    }

    /// <summary>
    /// The drawn scale of <paramref name="definition"/> shown by <paramref name="image"/> over the local
    /// rectangle <paramref name="rect"/>: fitted inside it when the image keeps its aspect; a nine-slice
    /// keeps its borders at the node's scale (shrunk evenly in a rectangle smaller than they are) and
    /// stretches only its plain middle, so only the borders count on an axis that has them.
    /// </summary>
    public static float OfImage(Image image, in Matrix3x2 world, Rect rect, SpriteDefinition definition)
    {
        var size = definition.Size;
        var b = definition.Border;
        if (image.Type == ImageType.Sliced && !b.IsZero)
        {
            var across = b.Left + b.Right;
            var up = b.Bottom + b.Top;
            var w = across > 0f ? size.X * MathF.Min(1f, rect.Width / across) : rect.Width;
            var h = up > 0f ? size.Y * MathF.Min(1f, rect.Height / up) : rect.Height;
            return Of(world, w, h, size);
        }

        if (image.PreserveAspect)
        {
            var k = MathF.Min(rect.Width / size.X, rect.Height / size.Y);
            return Of(world, size.X * k, size.Y * k, size);
        }

        return Of(world, rect.Width, rect.Height, size);
    }

    /// <summary>Whether a sprite drawn at <paramref name="drawn"/> is larger than it declares it may be (see <see cref="SpriteDefinition.SoftUpTo"/>).</summary>
    public static bool Exceeds(float drawn, SpriteDefinition definition) =>
        drawn > definition.SoftUpTo * SpriteRegistry.ScaleSlack;

    /// <summary>
    /// Every sprite the trees under <paramref name="roots"/> show this frame, as the renderer would draw
    /// it (active nodes, visible images and skeleton parts), with its drawn scale. Sprites not in
    /// <paramref name="sprites"/> are passed over. Checks and tools use it without a renderer.
    /// </summary>
    public static void Visit(IReadOnlyList<Node> roots, SpriteRegistry sprites, Action<SpriteDefinition, float> seen)
    {
        var items = new List<DrawItem>();
        foreach (var root in roots)
            DrawOrder.Collect(root, items);
        foreach (var item in items)
        {
            var node = item.Node;
            if (node.GroupAlpha <= 0.002f)
                continue;
            foreach (var c in node.Components)
            {
                if (c is not Graphic { Enabled: true, IsDestroyed: false } g)
                    continue;
                var m = node.WorldMatrix;
                if (g is Image img)
                {
                    var r = node.LocalRect;
                    if (img.Sprite != null && img.Color.A > 0.002f && r.Width > 0f && r.Height > 0f && sprites.TryGet(img.Sprite, out var d))
                        seen(d, OfImage(img, m, r, d));
                }
                else if (g is SkeletonView view)
                {
                    foreach (var it in view.DrawItems)
                    {
                        if (it.Color.A > 0.002f && it.Size.X > 0f && it.Size.Y > 0f && sprites.TryGet(it.Sprite, out var d))
                            seen(d, Of(it.Matrix * m, it.Size.X, it.Size.Y, d.Size));
                    }
                }
            }
        }
    }
}

/*
 * Submits one quad per visible draw item, in list order, and ignores any graphic that is not a
 * skeleton view.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Rendering;

/// <summary>Draws a skeleton view's attachments as atlas quads through the node's world matrix.</summary>
internal static class SkeletonDrawing
{
    public static void Draw(Renderer renderer, Graphic graphic, in Matrix3x2 world, float groupAlpha)
    {
        if (graphic is not SkeletonView view)
            return;
        var items = view.DrawItems;
        for (var i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var a = it.Color.A * groupAlpha;
            // Colour alpha 0.01 in a group at 0.1 gives 0.001, so the item is skipped before its
            // slot lookup.
            if (a <= 0.002f || it.Size.X <= 0f || it.Size.Y <= 0f)
                continue;
            if (!renderer.TryGetSlot(it.Sprite, out var texture, out var uv, out var d))
                continue;
            // Row-vector order: the item's matrix applies first, then the node's.
            var m = it.Matrix * world;
            renderer.CheckScale(d, DrawnScale.Of(m, it.Size.X, it.Size.Y, d.Size));
            var hw = it.Size.X / 2f;
            var hh = it.Size.Y / 2f;
            // Corners are centred on the item's origin: width 10 spans -5 to 5 before m applies.
            QuadBatch.Rect(texture, m, -hw, -hh, hw, hh, uv.X, uv.Y, uv.Z, uv.W, QuadBatch.Rgba.From(it.Color.WithAlpha(a)));
        }
    }
}

using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Desktop.Rendering;

/// <summary>Draws graphics other than images and labels (skeletons).</summary>
internal static class SkeletonDrawing
{
    public static void Draw(Renderer renderer, Graphic graphic, in Matrix3x2 world, float groupAlpha)
    {
    }
}

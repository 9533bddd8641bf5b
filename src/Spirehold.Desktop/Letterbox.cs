using System.Numerics;

namespace Spirehold.Desktop;

/// <summary>
/// Where the virtual screen sits in the window: scaled to fit, centred, bars on the other axis. Maps
/// window pixels back to canvas units (origin at the screen centre, y up).
/// </summary>
internal readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, Vector2 Virtual)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, Vector2 virtualSize)
    {
        var scale = MathF.Min(windowWidth / virtualSize.X, windowHeight / virtualSize.Y);
        if (!(scale > 0f) || !float.IsFinite(scale))
            scale = 1e-3f; // a minimised window: keep the mapping finite
        return new Letterbox(
            scale,
            (windowWidth - (virtualSize.X * scale)) / 2f,
            (windowHeight - (virtualSize.Y * scale)) / 2f,
            virtualSize);
    }

    public float Width => Virtual.X * Scale;

    public float Height => Virtual.Y * Scale;

    /// <summary>A window pixel as canvas units.</summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        var vx = (window.X - OffsetX) / Scale;
        var vy = (window.Y - OffsetY) / Scale;
        return new Vector2(vx - (Virtual.X / 2f), (Virtual.Y / 2f) - vy);
    }

    /// <summary>A canvas point as a window pixel.</summary>
    public Vector2 ToWindow(Vector2 canvas) =>
        new(OffsetX + ((canvas.X + (Virtual.X / 2f)) * Scale), OffsetY + (((Virtual.Y / 2f) - canvas.Y) * Scale));
}

using System.Numerics;
using Raylib_cs;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Emits textured quads into raylib's batch, in virtual-screen pixels (origin top left, y down).
/// Positions given here are canvas units and go through a node's world matrix first.
/// </summary>
internal static class QuadBatch
{
    private const float HalfWidth = 360f;
    private const float HalfHeight = 640f;

    /// <summary>Premultiplied colour bytes.</summary>
    public readonly record struct Rgba(byte R, byte G, byte B, byte A)
    {
        public static Rgba From(Platform.Color c)
        {
            var a = Math.Clamp(c.A, 0f, 1f);
            return new Rgba(
                (byte)((Math.Clamp(c.R, 0f, 1f) * a * 255f) + 0.5f),
                (byte)((Math.Clamp(c.G, 0f, 1f) * a * 255f) + 0.5f),
                (byte)((Math.Clamp(c.B, 0f, 1f) * a * 255f) + 0.5f),
                (byte)((a * 255f) + 0.5f));
        }
    }

    public static Vector2 ToScreen(Vector2 local, in Matrix3x2 m)
    {
        var w = Vector2.Transform(local, m);
        return new Vector2(HalfWidth + w.X, HalfHeight - w.Y);
    }

    /// <summary>
    /// A quad over the local rectangle (x0, y0)–(x1, y1) (y up) with texture coordinates u0..u1 left
    /// to right and v0 (top) .. v1 (bottom).
    /// </summary>
    public static void Rect(uint texture, in Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Rgba c)
    {
        var tl = ToScreen(new Vector2(x0, y1), m);
        var bl = ToScreen(new Vector2(x0, y0), m);
        var br = ToScreen(new Vector2(x1, y0), m);
        var tr = ToScreen(new Vector2(x1, y1), m);
        Quad(texture, tl, bl, br, tr, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), c);
    }

    /// <summary>A triangle, sent as a quad with its last corner repeated.</summary>
    public static void Triangle(uint texture, Vector2 a, Vector2 b, Vector2 c, Vector2 ua, Vector2 ub, Vector2 uc, Rgba color) =>
        Quad(texture, a, b, c, c, ua, ub, uc, uc, color);

    public static void Quad(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 t0, Vector2 t1, Vector2 t2, Vector2 t3, Rgba c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t3.X, t3.Y);
        Rlgl.Vertex2f(p3.X, p3.Y);
        Rlgl.End();
    }
}

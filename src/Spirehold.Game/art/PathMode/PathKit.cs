using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.PathModeArt;

/// <summary>The path mode's palette: the house's vivid fills and its one plum ink.</summary>
internal static class Ink
{
    public static readonly Color Line = VectorCanvas.DefaultOutlineColor;
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Skin = Color.FromHex("#FFD0A8");
    public static readonly Color Red = Color.FromHex("#EE3B36");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Gold = Color.FromHex("#FFB81C");
    public static readonly Color Lime = Color.FromHex("#8BE04E");
    public static readonly Color Green = Color.FromHex("#3DBB4E");
    public static readonly Color Teal = Color.FromHex("#21B8A8");
    public static readonly Color Sky = Color.FromHex("#48B8F5");
    public static readonly Color Blue = Color.FromHex("#2F7BF0");
    public static readonly Color Navy = Color.FromHex("#263A7A");
    public static readonly Color Purple = Color.FromHex("#8E4BE0");
    public static readonly Color Pink = Color.FromHex("#FF6FB5");
    public static readonly Color Brown = Color.FromHex("#9A5B34");
    public static readonly Color Wood = Color.FromHex("#C98A4B");
    public static readonly Color Steel = Color.FromHex("#C9D6E3");
    public static readonly Color SteelDark = Color.FromHex("#7F93A8");
    public static readonly Color Stone = Color.FromHex("#C4B8A8");
    public static readonly Color StoneDark = Color.FromHex("#8B7B6C");
    public static readonly Color Charcoal = Color.FromHex("#3B3550");

    public static Color Shade(Color c, float amount = 0.28f) => Color.Lerp(c, Line, amount).WithAlpha(c.A);

    public static Color Light(Color c, float amount = 0.35f) => Color.Lerp(c, White, amount).WithAlpha(c.A);
}

/// <summary>Drawing helpers that give every path sprite the house finish: outline, shade and shine.</summary>
internal static class Pen
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Outlined shape with a shadow on its lower right and the base colour on the upper left.</summary>
    public static void Blob(VectorCanvas c, VectorPath p, Color fill, float outline = 3f, float shade = 0.24f, Vector2? shift = null)
    {
        c.Outlined(p, Ink.Shade(fill, shade), outline);
        var s = shift ?? V(-4f, -5f);
        c.Save();
        c.Clip(p);
        c.Translate(s.X, s.Y);
        c.Fill(p, fill);
        c.Restore();
    }

    public static void Ellipse(VectorCanvas c, float cx, float cy, float rx, float ry, Color fill, float outline = 3f, float shade = 0.24f) =>
        Blob(c, VectorPath.Ellipse(cx, cy, rx, ry), fill, outline, shade, V(-rx * 0.18f, -ry * 0.22f));

    public static void Round(VectorCanvas c, float x, float y, float w, float h, float r, Color fill, float outline = 3f, float shade = 0.24f) =>
        Blob(c, VectorPath.RoundRect(x, y, w, h, r), fill, outline, shade, V(-MathF.Min(5f, w * 0.15f), -MathF.Min(6f, h * 0.18f)));

    public static void Poly(VectorCanvas c, Color fill, float outline, params Vector2[] pts) => Blob(c, VectorPath.Polygon(pts), fill, outline);

    /// <summary>A soft white highlight.</summary>
    public static void Shine(VectorCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.6f)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        c.FillEllipse(cx, cy, rx, ry, Ink.White);
        c.Restore();
    }

    public static void Glow(VectorCanvas c, float cx, float cy, float r, Color color, float alpha = 1f)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        c.FillCircle(cx, cy, r, Paint.Radial(V(cx, cy), r, color, color.WithAlpha(0f)));
        c.Restore();
    }

    /// <summary>A smooth closed shape through the points.</summary>
    public static VectorPath Smooth(params Vector2[] pts)
    {
        var p = new VectorPath();
        var n = pts.Length;
        p.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            var c1 = p1 + ((p2 - p0) / 6f);
            var c2 = p2 - ((p3 - p1) / 6f);
            p.CubicTo(c1.X, c1.Y, c2.X, c2.Y, p2.X, p2.Y);
        }

        return p.Close();
    }

    public static void Capsule(VectorCanvas c, float x0, float y0, float x1, float y1, float width, Color fill, float outline = 3f)
    {
        c.Line(x0, y0, x1, y1, width + (outline * 2f), Ink.Line);
        c.Line(x0, y0, x1, y1, width, fill);
        c.Save();
        c.GlobalAlpha = 0.5f;
        c.Line(x0 + (width * 0.18f), y0, x1 + (width * 0.18f), y1, width * 0.3f, Ink.Shade(fill, 0.3f));
        c.Restore();
    }

    /// <summary>A cartoon eye looking towards <paramref name="look"/>.</summary>
    public static void Eye(VectorCanvas c, float cx, float cy, float r, Vector2 look, Color? iris = null)
    {
        c.Outlined(VectorPath.Ellipse(cx, cy, r * 0.82f, r), Ink.White, 1.6f);
        var px = cx + (look.X * r * 0.32f);
        var py = cy + (look.Y * r * 0.28f);
        c.FillEllipse(px, py, r * 0.52f, r * 0.66f, iris ?? Ink.Line);
        if (iris != null)
            c.FillEllipse(px, py, r * 0.28f, r * 0.36f, Ink.Line);
        c.FillCircle(px - (r * 0.18f), py - (r * 0.26f), r * 0.2f, Ink.White);
    }

    public static void Smile(VectorCanvas c, float cx, float cy, float w, float width = 2.4f) =>
        c.Stroke(new VectorPath().Arc(cx, cy - (w * 0.5f), w * 0.8f, 40f, 140f), width, Ink.Line);

    public static void Frown(VectorCanvas c, float cx, float cy, float w) =>
        c.Stroke(new VectorPath().Arc(cx, cy + (w * 0.9f), w * 0.8f, 230f, 310f), 2.4f, Ink.Line);

    public static VectorPath Sparkle(float cx, float cy, float r, float inner = 0.28f) => VectorPath.Star(cx, cy, r, r * inner, 4);

    /// <summary>A deterministic scatter for textures: the same sprite draws the same every time.</summary>
    public static float Hash(int i, int salt)
    {
        var h = unchecked((uint)(i * 374761393) + (uint)(salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}

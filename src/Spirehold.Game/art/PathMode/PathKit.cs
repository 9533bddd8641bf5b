/*
 * Holds the palette and drawing vocabulary shared by the path sprites. Ink names the colours, and
 * Pen turns simple measurements into shapes, passing the shaded ones through Blob to Kit and
 * drawing the rest straight onto the canvas. Neither class keeps mutable state. Helpers that
 * change the canvas alpha wrap the change in Save and Restore, so a caller can mix them in any
 * order and need only think about which shape covers which.
 */
using System.Numerics;
using Spirehold.Game.Art;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.PathModeArt;

/// <summary>The path mode's palette: the house's vivid fills and its one plum ink.</summary>
internal static class Ink
{
    public static readonly Color Line = Pal.Ink;
    public static readonly Color White = Pal.White;
    public static readonly Color Skin = Pal.Skin;
    public static readonly Color Red = Pal.Red;
    public static readonly Color Orange = Pal.Orange;
    public static readonly Color Yellow = Pal.Yellow;
    public static readonly Color Gold = Pal.Gold;
    public static readonly Color Lime = Pal.Lime;
    public static readonly Color Green = Pal.Green;
    public static readonly Color Teal = Pal.Teal;
    public static readonly Color Sky = Pal.Sky;
    public static readonly Color Blue = Pal.Blue;
    public static readonly Color Navy = Pal.Navy;
    public static readonly Color Purple = Pal.Purple;
    public static readonly Color Pink = Pal.Pink;
    public static readonly Color Brown = Pal.Brown;
    public static readonly Color Wood = Pal.Wood;
    public static readonly Color Steel = Pal.Steel;
    public static readonly Color SteelDark = Pal.SteelDark;
    /// <summary>
    /// The two stone tones are defined here, while the other fields copy theirs from Pal, so a
    /// palette change there does not reach these.
    /// </summary>
    public static readonly Color Stone = Color.FromHex("#C4B8A8");
    public static readonly Color StoneDark = Color.FromHex("#8B7B6C");
    public static readonly Color Charcoal = Pal.Charcoal;

    public static Color Shade(Color c, float amount = 0.28f) => Pal.Shade(c, amount);

    public static Color Light(Color c, float amount = 0.35f) => Pal.Light(c, amount);
}

/// <summary>Drawing helpers that give every path sprite the house finish: outline, shade and shine.</summary>
internal static class Pen
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>Outlined shape with a shadow on its lower right and the base colour on the upper left.</summary>
    public static void Blob(VectorCanvas c, VectorPath p, Color fill, float outline = 3f, float shade = 0.24f, Vector2? shift = null) =>
        Kit.Blob(c, p, fill, outline, shade, shift);

    /// <summary>
    /// The shift is negative on both axes, which moves the base colour up and left, and it scales
    /// with the radii: 25 by 25 gives (-4.5, -5.5).
    /// </summary>
    public static void Ellipse(VectorCanvas c, float cx, float cy, float rx, float ry, Color fill, float outline = 3f, float shade = 0.24f) =>
        Blob(c, VectorPath.Ellipse(cx, cy, rx, ry), fill, outline, shade, V(-rx * 0.18f, -ry * 0.22f));

    /// <summary>
    /// The shift grows with the box but stops at 5 across and 6 up, so large panels keep a thin
    /// shadow edge. A 60 by 60 box hits both caps, while an 18 by 5 one gets 2.7 and 0.9.
    /// </summary>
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

    /// <summary>
    /// The gradient ends in the same colour at zero alpha exactly at the circle's radius, so the
    /// glow has no visible rim.
    /// </summary>
    public static void Glow(VectorCanvas c, float cx, float cy, float r, Color color, float alpha = 1f)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        c.FillCircle(cx, cy, r, Paint.Radial(V(cx, cy), r, color, color.WithAlpha(0f)));
        c.Restore();
    }

    public static VectorPath Smooth(params Vector2[] pts) => Kit.Smooth(pts);

    public static void Capsule(VectorCanvas c, float x0, float y0, float x1, float y1, float width, Color fill, float outline = 3f)
    {
        // The ink goes down first and wider, so it shows as an outline on both sides: width 10
        // with outline 3 gives a 16 wide stroke beneath.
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
        // The look vector is not normalised, so its length scales the offset. With r 10 and look
        // (1, 0) the pupil moves 3.2 to the right.
        var px = cx + (look.X * r * 0.32f);
        var py = cy + (look.Y * r * 0.28f);
        c.FillEllipse(px, py, r * 0.52f, r * 0.66f, iris ?? Ink.Line);
        // Without an iris colour the larger ellipse is already the ink pupil, so the smaller one
        // is needed only on top of a coloured iris.
        if (iris != null)
            c.FillEllipse(px, py, r * 0.28f, r * 0.36f, Ink.Line);
        c.FillCircle(px - (r * 0.18f), py - (r * 0.26f), r * 0.2f, Ink.White);
    }

    /// <summary>
    /// Strokes the bottom of a circle centred above cy. With w 10 the centre is 5 higher and the
    /// radius 8, so the lowest point sits 3 below cy.
    /// </summary>
    public static void Smile(VectorCanvas c, float cx, float cy, float w, float width = 2.4f) =>
        c.Stroke(new VectorPath().Arc(cx, cy - (w * 0.5f), w * 0.8f, 40f, 140f), width, Ink.Line);

    public static void Frown(VectorCanvas c, float cx, float cy, float w) => Kit.Frown(c, cx, cy, w);

    public static VectorPath Sparkle(float cx, float cy, float r, float inner = 0.28f) => VectorPath.Star(cx, cy, r, r * inner, 4);

    /// <summary>A deterministic scatter for textures: the same sprite draws the same every time.</summary>
    public static float Hash(int i, int salt)
    {
        // The products must be free to wrap, since i = 6 already exceeds the int range. The salt
        // gives separate sequences for the same index, such as one for x and one for y.
        var h = unchecked((uint)(i * 374761393) + (uint)(salt * 668265263));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeping 24 bits and dividing by 2^24 gives a value from 0 up to but not including 1, and
        // a float holds 24 bits exactly.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}

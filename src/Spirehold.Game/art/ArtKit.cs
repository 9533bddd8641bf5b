/*
 * Draws the game's cartoon shapes and faces as vector art on a canvas the caller supplies. Pal
 * holds the fixed colours and mixes darker and lighter tones from them, and Kit turns sizes and
 * points into paths and paints them. The solid shapes end in Blob, which lays down outline, shadow
 * and fill, while the capsule, eyes and mouths paint their own layers. Nothing is kept between
 * calls, and canvas changes such as clip, alpha and offset sit between Save and Restore. Paint
 * order matters, because later strokes and fills cover earlier ones.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.Art;

/// <summary>The house palette: vivid fills, one plum ink for outlines and shadows.</summary>
internal static class Pal
{
    /// <summary>
    /// Shade mixes towards this colour, so changing it retints shadows as well as outlines.
    /// ArtNames.NumberOutlineHex repeats the same hex value without a link to this field.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#2A1B3D");
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Cream = Color.FromHex("#FFF4DC");

    public static readonly Color Skin = Color.FromHex("#FFD0A8");
    public static readonly Color SkinDark = Color.FromHex("#C98D62");
    public static readonly Color Blush = Color.FromHex("#FF8A8A");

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
    public static readonly Color Stone = Color.FromHex("#B9A58E");
    public static readonly Color StoneDark = Color.FromHex("#7D6A5A");
    public static readonly Color Charcoal = Color.FromHex("#3B3550");
    public static readonly Color Black = Color.FromHex("#1E1A2A");

    /// <summary>A shadow tone: towards the ink, not towards grey, so shading stays rich.</summary>
    public static Color Shade(Color c, float amount = 0.28f) => Color.Lerp(c, Ink, amount).WithAlpha(c.A);

    /// <summary>
    /// Mixes towards white, then puts the alpha of c back so a translucent colour stays as
    /// translucent as it was.
    /// </summary>
    public static Color Light(Color c, float amount = 0.35f) => Color.Lerp(c, White, amount).WithAlpha(c.A);
}

/// <summary>Drawing helpers that give every sprite the same finish: outline, shading, highlight.</summary>
internal static class Kit
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// A filled shape in the house style: dark outline, base colour, a shadow crescent on the lower
    /// right and a soft highlight on the upper left.
    /// </summary>
    public static void Blob(VectorCanvas c, VectorPath p, Color fill, float outline = 3f, float shade = 0.26f, Vector2? shadeShift = null)
    {
        // The whole shape is painted in the shadow tone first; the crescent is whatever the
        // shifted fill below leaves uncovered.
        c.Outlined(p, Pal.Shade(fill, shade), outline);
        var shift = shadeShift ?? V(-4f, -5f);
        c.Save();
        // The clip is set before the move, so it stays on the unshifted shape. With the default
        // shift the fill slides 4 left and 5 up, baring a strip at the right and bottom without
        // spilling over the opposite edge.
        c.Clip(p);
        c.Translate(shift.X, shift.Y);
        c.Fill(p, fill);
        c.Restore();
    }

    /// <summary>A glossy spot: a small soft white ellipse.</summary>
    public static void Gloss(VectorCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.55f)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        // The fade runs over the larger radius, so on a flat ellipse the short side ends before it
        // is clear: with rx 10 and ry 5 it is only halfway there.
        c.FillEllipse(cx, cy, rx, ry, Paint.Radial(V(cx, cy), MathF.Max(rx, ry), Pal.White, Pal.White.WithAlpha(0f)));
        c.Restore();
    }

    /// <summary>
    /// Unlike Gloss this is one flat white, so the spot keeps a hard edge.
    /// </summary>
    public static void Shine(VectorCanvas c, float cx, float cy, float rx, float ry, float alpha = 0.7f)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        c.FillEllipse(cx, cy, rx, ry, Pal.White);
        c.Restore();
    }

    /// <summary>
    /// The shadow shift grows with the radii; at 25 by 25 it equals Blob's default of 4 and 5.
    /// </summary>
    public static void Ellipse(VectorCanvas c, float cx, float cy, float rx, float ry, Color fill, float outline = 3f, float shade = 0.26f) =>
        Blob(c, VectorPath.Ellipse(cx, cy, rx, ry), fill, outline, shade, V(-rx * 0.16f, -ry * 0.2f));

    /// <summary>
    /// The shift is a share of the size, capped at 5 and 6, so small boxes are not swamped by
    /// shadow: a width of 20 shifts 2.8.
    /// </summary>
    public static void Round(VectorCanvas c, float x, float y, float w, float h, float r, Color fill, float outline = 3f, float shade = 0.26f) =>
        Blob(c, VectorPath.RoundRect(x, y, w, h, r), fill, outline, shade, V(-MathF.Min(5f, w * 0.14f), -MathF.Min(6f, h * 0.16f)));

    /// <summary>
    /// Uses Blob's default shift, which does not scale with the polygon.
    /// </summary>
    public static void Poly(VectorCanvas c, Color fill, float outline, params Vector2[] pts) =>
        Blob(c, VectorPath.Polygon(pts), fill, outline);

    /// <summary>A capsule from (x0, y0) to (x1, y1), <paramref name="width"/> thick: limbs, handles, poles.</summary>
    public static void Capsule(VectorCanvas c, float x0, float y0, float x1, float y1, float width, Color fill, float outline = 3f)
    {
        // The ink line is wider by the outline on both sides: width 10 with outline 3 gives 16.
        c.Line(x0, y0, x1, y1, width + (outline * 2f), Pal.Ink);
        c.Line(x0, y0, x1, y1, width, fill);
        // The tiny offset keeps Normalize from dividing by zero when both ends coincide.
        var d = Vector2.Normalize(V(x1 - x0, y1 - y0) + V(1e-4f, 0));
        // A perpendicular to the direction, so the order of the ends picks the shaded side: left
        // to right shades the upper side, right to left the lower. At width 10 the band spans 0.7
        // to 3.7 from the centre line, inside the half width of 5.
        var n = V(d.Y, -d.X) * (width * 0.22f);
        c.Save();
        c.GlobalAlpha = 0.8f;
        c.Line(x0 + n.X, y0 + n.Y, x1 + n.X, y1 + n.Y, width * 0.3f, Pal.Shade(fill, 0.3f));
        c.Restore();
    }

    /// <summary>A smooth closed shape through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static VectorPath Smooth(params Vector2[] pts)
    {
        var p = new VectorPath();
        var n = pts.Length;
        // Needs at least one point; an empty array throws here.
        p.MoveTo(pts[0]);
        for (var i = 0; i < n; i++)
        {
            // Indices wrap round the ring, and adding n keeps the first from going negative: with
            // four points, i = 0 reads 3, 0, 1, 2.
            var p0 = pts[(i - 1 + n) % n];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[(i + 2) % n];
            // Each handle is a sixth of the chord between a point's two neighbours. The curves on
            // both sides of a point use the same chord, so they meet without a corner.
            var c1 = p1 + ((p2 - p0) / 6f);
            var c2 = p2 - ((p3 - p1) / 6f);
            p.CubicTo(c1.X, c1.Y, c2.X, c2.Y, p2.X, p2.Y);
        }

        return p.Close();
    }

    public static void SmoothBlob(VectorCanvas c, Color fill, float outline, params Vector2[] pts) => Blob(c, Smooth(pts), fill, outline);

    /// <summary>Cartoon eye: white, dark pupil, a glint. <paramref name="look"/> shifts the pupil.</summary>
    public static void Eye(VectorCanvas c, float cx, float cy, float r, Vector2 look, Color? iris = null)
    {
        c.Outlined(VectorPath.Ellipse(cx, cy, r * 0.8f, r), Pal.White, 1.6f);
        // Nothing clips the pupil to the white: at look.X 0.8 its side reaches 0.28r + 0.52r,
        // exactly the white's edge.
        var px = cx + (look.X * r * 0.35f);
        var py = cy + (look.Y * r * 0.3f);
        // With an iris colour this ellipse is the iris and a smaller ink pupil goes on top;
        // without one it is the pupil itself.
        c.FillEllipse(px, py, r * 0.52f, r * 0.66f, iris ?? Pal.Ink);
        if (iris != null)
            c.FillEllipse(px, py, r * 0.28f, r * 0.36f, Pal.Ink);
        c.FillCircle(px - (r * 0.2f), py - (r * 0.28f), r * 0.2f, Pal.White);
    }

    /// <summary>Closed happy eye (an upward arc) or a squeezed ">" eye.</summary>
    public static void HappyEye(VectorCanvas c, float cx, float cy, float r) =>
        c.Stroke(new VectorPath().Arc(cx, cy + (r * 0.4f), r * 0.8f, 200f, 340f), 2.6f, Pal.Ink);

    public static void SqueezeEye(VectorCanvas c, float cx, float cy, float r, bool facingRight)
    {
        // Mirrors the chevron: 1 puts the tip on the right, -1 on the left.
        var s = facingRight ? 1f : -1f;
        var p = new VectorPath().MoveTo(cx - (s * r * 0.7f), cy - (r * 0.7f)).LineTo(cx + (s * r * 0.6f), cy).LineTo(cx - (s * r * 0.7f), cy + (r * 0.7f));
        c.Stroke(p, 2.6f, Pal.Ink);
    }

    /// <summary>Spiral "dizzy" eye.</summary>
    public static void DizzyEye(VectorCanvas c, float cx, float cy, float r)
    {
        var p = new VectorPath();
        const int steps = 24;
        for (var i = 0; i <= steps; i++)
        {
            // The loop runs to steps inclusive so t reaches both 0 and 1. The spiral makes 1.6
            // turns, 24 degrees a step, while its radius grows from 0.15r to r.
            var t = i / (float)steps;
            var a = t * MathF.PI * 3.2f;
            var rr = r * (0.15f + (0.85f * t));
            var pt = V(cx + (MathF.Cos(a) * rr), cy + (MathF.Sin(a) * rr));
            if (i == 0)
                p.MoveTo(pt);
            else
                p.LineTo(pt);
        }

        // The white disc must go down before the spiral, or it would hide it.
        c.Outlined(VectorPath.Circle(cx, cy, r * 1.05f), Pal.White, 1.4f);
        c.Stroke(p, 1.8f, Pal.Ink);
    }

    /// <summary>
    /// The arc's centre sits above cy, so the corners land almost at cy and the lowest point at cy
    /// + 0.3w.
    /// </summary>
    public static void Smile(VectorCanvas c, float cx, float cy, float w) =>
        c.Stroke(new VectorPath().Arc(cx, cy - (w * 0.5f), w * 0.8f, 40f, 140f), 2.4f, Pal.Ink);

    /// <summary>
    /// w is half the mouth's width, and h is close to its depth: the curve bottoms out at 0.75 ×
    /// 1.3h, about 0.98h.
    /// </summary>
    public static void OpenMouth(VectorCanvas c, float cx, float cy, float w, float h)
    {
        var p = new VectorPath().MoveTo(cx - w, cy).CubicTo(cx - w, cy + (h * 1.3f), cx + w, cy + (h * 1.3f), cx + w, cy).Close();
        c.Outlined(p, Color.FromHex("#7A1E3A"), 1.8f);
        c.Save();
        c.Clip(p);
        // The tongue is centred near the lower lip, and the clip cuts off what hangs below the
        // mouth.
        c.FillEllipse(cx, cy + h, w * 0.7f, h * 0.5f, Color.FromHex("#FF6F7F"));
        c.Restore();
    }

    /// <summary>
    /// The centre lies below cy, so the arc's top is at cy + 0.1w and its ends droop to about cy +
    /// 0.29w.
    /// </summary>
    public static void Frown(VectorCanvas c, float cx, float cy, float w) =>
        c.Stroke(new VectorPath().Arc(cx, cy + (w * 0.9f), w * 0.8f, 230f, 310f), 2.4f, Pal.Ink);

    /// <summary>A four-point sparkle.</summary>
    public static VectorPath Sparkle(float cx, float cy, float r, float inner = 0.25f) => VectorPath.Star(cx, cy, r, r * inner, 4);
}

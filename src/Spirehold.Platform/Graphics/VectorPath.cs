using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spirehold.Platform.Graphics;

/// <summary>
/// A shape outline made of contours of lines and quadratic or cubic Béziers, in the drawing
/// units of a <see cref="VectorCanvas"/> (origin top left, y down, like SVG).
/// </summary>
public sealed class VectorPath
{
    // Kappa for approximating a quarter circle with one cubic.
    private const float Kappa = 0.5522848f;

    private readonly List<Segment> segments = [];
    private Vector2 start;
    private Vector2 current;
    private bool open;

    private enum Kind : byte
    {
        Move,
        Line,
        Quad,
        Cubic,
        Close,
    }

    private readonly record struct Segment(Kind Kind, Vector2 A, Vector2 B, Vector2 C);

    public bool IsEmpty => segments.Count == 0;

    public Vector2 CurrentPoint => current;

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath MoveTo(Vector2 p)
    {
        segments.Add(new Segment(Kind.Move, p, default, default));
        start = current = p;
        open = true;
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        EnsureOpen();
        segments.Add(new Segment(Kind.Line, p, default, default));
        current = p;
        return this;
    }

    /// <summary>Quadratic Bézier through control point (cx, cy) to (x, y).</summary>
    public VectorPath QuadTo(float cx, float cy, float x, float y)
    {
        EnsureOpen();
        var c = new Vector2(cx, cy);
        var p = new Vector2(x, y);
        segments.Add(new Segment(Kind.Quad, c, p, default));
        current = p;
        return this;
    }

    /// <summary>Cubic Bézier with control points (c1x, c1y), (c2x, c2y) to (x, y).</summary>
    public VectorPath CubicTo(float c1x, float c1y, float c2x, float c2y, float x, float y)
    {
        EnsureOpen();
        var c1 = new Vector2(c1x, c1y);
        var c2 = new Vector2(c2x, c2y);
        var p = new Vector2(x, y);
        segments.Add(new Segment(Kind.Cubic, c1, c2, p));
        current = p;
        return this;
    }

    /// <summary>
    /// A circular arc around (cx, cy) from angle <paramref name="fromDegrees"/> to
    /// <paramref name="toDegrees"/> (0 is +x, angles grow clockwise on screen since y points down).
    /// Starts a contour at the arc's first point when none is open, otherwise lines to it.
    /// </summary>
    public VectorPath Arc(float cx, float cy, float radius, float fromDegrees, float toDegrees)
    {
        var a0 = fromDegrees * MathF.PI / 180f;
        var a1 = toDegrees * MathF.PI / 180f;
        var first = new Vector2(cx + (radius * MathF.Cos(a0)), cy + (radius * MathF.Sin(a0)));
        if (!open)
            MoveTo(first);
        else
            LineTo(first);
        var sweep = a1 - a0;
        var pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 2f) - 1e-4f));
        var step = sweep / pieces;
        var k = 4f / 3f * MathF.Tan(step / 4f);
        var a = a0;
        for (var i = 0; i < pieces; i++)
        {
            var b = a + step;
            var (ca, sa) = (MathF.Cos(a), MathF.Sin(a));
            var (cb, sb) = (MathF.Cos(b), MathF.Sin(b));
            CubicTo(
                cx + (radius * (ca - (k * sa))), cy + (radius * (sa + (k * ca))),
                cx + (radius * (cb + (k * sb))), cy + (radius * (sb - (k * cb))),
                cx + (radius * cb), cy + (radius * sb));
            a = b;
        }

        return this;
    }

    public VectorPath Close()
    {
        if (!open)
            return this;
        segments.Add(new Segment(Kind.Close, default, default, default));
        current = start;
        open = false;
        return this;
    }

    /// <summary>Adds every contour of <paramref name="other"/> to this path.</summary>
    public VectorPath Append(VectorPath other)
    {
        segments.AddRange(other.segments);
        current = other.current;
        start = other.start;
        open = other.open;
        return this;
    }

    private void EnsureOpen()
    {
        if (!open)
            MoveTo(current);
    }

    // ---- ready-made shapes ----

    public static VectorPath Rect(float x, float y, float width, float height) =>
        new VectorPath().MoveTo(x, y).LineTo(x + width, y).LineTo(x + width, y + height).LineTo(x, y + height).Close();

    public static VectorPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var kx = rx * Kappa;
        var ky = ry * Kappa;
        return new VectorPath()
            .MoveTo(cx + rx, cy)
            .CubicTo(cx + rx, cy + ky, cx + kx, cy + ry, cx, cy + ry)
            .CubicTo(cx - kx, cy + ry, cx - rx, cy + ky, cx - rx, cy)
            .CubicTo(cx - rx, cy - ky, cx - kx, cy - ry, cx, cy - ry)
            .CubicTo(cx + kx, cy - ry, cx + rx, cy - ky, cx + rx, cy)
            .Close();
    }

    public static VectorPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>A rectangle with every corner rounded by <paramref name="radius"/> (clamped to fit).</summary>
    public static VectorPath RoundRect(float x, float y, float width, float height, float radius) =>
        RoundRect(x, y, width, height, radius, radius, radius, radius);

    /// <summary>A rectangle with its own radius per corner: top left, top right, bottom right, bottom left.</summary>
    public static VectorPath RoundRect(float x, float y, float width, float height, float topLeft, float topRight, float bottomRight, float bottomLeft)
    {
        var max = MathF.Min(width, height) / 2f;
        float C(float r) => Math.Clamp(r, 0f, max);
        var (tl, tr, br, bl) = (C(topLeft), C(topRight), C(bottomRight), C(bottomLeft));
        var p = new VectorPath().MoveTo(x + tl, y).LineTo(x + width - tr, y);
        Corner(p, x + width - tr, y + tr, tr, -90f);
        p.LineTo(x + width, y + height - br);
        Corner(p, x + width - br, y + height - br, br, 0f);
        p.LineTo(x + bl, y + height);
        Corner(p, x + bl, y + height - bl, bl, 90f);
        p.LineTo(x, y + tl);
        Corner(p, x + tl, y + tl, tl, 180f);
        return p.Close();
    }

    private static void Corner(VectorPath p, float cx, float cy, float r, float fromDegrees)
    {
        if (r > 0f)
            p.Arc(cx, cy, r, fromDegrees, fromDegrees + 90f);
    }

    public static VectorPath Polygon(ReadOnlySpan<Vector2> points)
    {
        var p = new VectorPath();
        if (points.Length == 0)
            return p;
        p.MoveTo(points[0]);
        for (var i = 1; i < points.Length; i++)
            p.LineTo(points[i]);
        return p.Close();
    }

    /// <summary>A regular polygon with a vertex straight up when <paramref name="rotationDegrees"/> is 0.</summary>
    public static VectorPath RegularPolygon(float cx, float cy, float radius, int sides, float rotationDegrees = 0f)
    {
        sides = Math.Max(3, sides);
        Span<Vector2> pts = stackalloc Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = ((rotationDegrees - 90f) * MathF.PI / 180f) + (i * 2f * MathF.PI / sides);
            pts[i] = new Vector2(cx + (radius * MathF.Cos(a)), cy + (radius * MathF.Sin(a)));
        }

        return Polygon(pts);
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing straight up.</summary>
    public static VectorPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDegrees = 0f)
    {
        points = Math.Max(2, points);
        var n = points * 2;
        Span<Vector2> pts = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var r = (i & 1) == 0 ? outer : inner;
            var a = ((rotationDegrees - 90f) * MathF.PI / 180f) + (i * MathF.PI / points);
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return Polygon(pts);
    }

    /// <summary>A star whose tips are rounded off by <paramref name="rounding"/> (0..1 of the tip length).</summary>
    public static VectorPath RoundStar(float cx, float cy, float outer, float inner, int points = 5, float rounding = 0.25f)
    {
        points = Math.Max(2, points);
        var n = points * 2;
        var pts = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var r = (i & 1) == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            pts[i] = new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        var p = new VectorPath();
        rounding = Math.Clamp(rounding, 0f, 0.5f);
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            var a = Vector2.Lerp(cur, prev, rounding);
            var b = Vector2.Lerp(cur, next, rounding);
            if (i == 0)
                p.MoveTo(a);
            else
                p.LineTo(a);
            p.QuadTo(cur.X, cur.Y, b.X, b.Y);
        }

        return p.Close();
    }

    // ---- flattening ----

    /// <summary>
    /// Turns the path into polylines in device space: each contour's points and whether it is closed.
    /// Curves are split finely enough that no point strays more than <paramref name="tolerance"/>.
    /// </summary>
    /// <remarks>Contours are taken from <paramref name="spare"/> while it has any.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Flatten(in Matrix3x2 transform, float tolerance, List<Contour> into, Stack<Contour>? spare = null)
    {
        Contour? c = null;
        var cur = Vector2.Zero;
        foreach (var s in segments)
        {
            switch (s.Kind)
            {
                case Kind.Move:
                    if (spare != null && spare.TryPop(out c))
                    {
                        c.Points.Clear();
                        c.Closed = false;
                    }
                    else
                    {
                        c = new Contour();
                    }

                    into.Add(c);
                    cur = Vector2.Transform(s.A, transform);
                    c.Points.Add(cur);
                    break;
                case Kind.Line:
                    cur = Vector2.Transform(s.A, transform);
                    c!.Points.Add(cur);
                    break;
                case Kind.Quad:
                    {
                        var p1 = Vector2.Transform(s.A, transform);
                        var p2 = Vector2.Transform(s.B, transform);
                        var dd = (cur - (2 * p1) + p2).Length();
                        var n = Steps(dd * 0.25f, tolerance);
                        for (var i = 1; i <= n; i++)
                        {
                            var t = (float)i / n;
                            var u = 1 - t;
                            c!.Points.Add((u * u * cur) + (2 * u * t * p1) + (t * t * p2));
                        }

                        cur = p2;
                        break;
                    }

                case Kind.Cubic:
                    {
                        var p1 = Vector2.Transform(s.A, transform);
                        var p2 = Vector2.Transform(s.B, transform);
                        var p3 = Vector2.Transform(s.C, transform);
                        var dd = MathF.Max((cur - (2 * p1) + p2).Length(), (p1 - (2 * p2) + p3).Length());
                        var n = Steps(dd * 0.75f, tolerance);
                        for (var i = 1; i <= n; i++)
                        {
                            var t = (float)i / n;
                            var u = 1 - t;
                            c!.Points.Add((u * u * u * cur) + (3 * u * u * t * p1) + (3 * u * t * t * p2) + (t * t * t * p3));
                        }

                        cur = p3;
                        break;
                    }

                case Kind.Close:
                    if (c != null)
                    {
                        c.Closed = true;
                        cur = c.Points[0];
                    }

                    c = null;
                    break;
            }
        }
    }

    /// <summary>
    /// The least and greatest y of the path's points and control points through <paramref name="transform"/>:
    /// its flattened outline lies between them (curves stay inside their control points).
    /// </summary>
    internal (float Min, float Max) YRange(in Matrix3x2 transform)
    {
        var min = float.PositiveInfinity;
        var max = float.NegativeInfinity;
        foreach (var s in segments)
        {
            var n = s.Kind switch
            {
                Kind.Move or Kind.Line => 1,
                Kind.Quad => 2,
                Kind.Cubic => 3,
                _ => 0,
            };
            for (var i = 0; i < n; i++)
            {
                var p = i == 0 ? s.A : i == 1 ? s.B : s.C;
                var y = (p.X * transform.M12) + (p.Y * transform.M22) + transform.M32;
                min = MathF.Min(min, y);
                max = MathF.Max(max, y);
            }
        }

        return (min, max);
    }

    private static int Steps(float error, float tolerance) =>
        Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(error / tolerance)), 1, 512);
}

/// <summary>One flattened contour in device pixels.</summary>
internal sealed class Contour
{
    public List<Vector2> Points { get; } = [];

    public bool Closed { get; set; }
}

using System.Numerics;

namespace Spirehold.Platform.Graphics;

public enum PaintKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>A colour at a position 0..1 along a gradient.</summary>
public readonly record struct GradientStop(float Offset, Color Color);

/// <summary>
/// How a shape is coloured: one colour, or a linear or radial gradient. Gradient points are in the
/// canvas's drawing units at the time of the draw call, so they move with the shape's transform.
/// </summary>
public sealed class Paint
{
    private readonly GradientStop[] stops;

    private Paint(PaintKind kind, Vector2 a, Vector2 b, float radius, GradientStop[] stops)
    {
        Kind = kind;
        Start = a;
        End = b;
        Radius = radius;
        this.stops = stops;
    }

    public PaintKind Kind { get; }

    /// <summary>Linear: the point of the first stop. Radial: the centre.</summary>
    public Vector2 Start { get; }

    /// <summary>Linear: the point of the last stop.</summary>
    public Vector2 End { get; }

    /// <summary>Radial: the distance of the last stop from the centre.</summary>
    public float Radius { get; }

    public ReadOnlySpan<GradientStop> Stops => stops;

    public static Paint Solid(Color color) => new(PaintKind.Solid, default, default, 0f, [new GradientStop(0f, color)]);

    /// <summary>A gradient from <paramref name="from"/> at <paramref name="p0"/> to <paramref name="to"/> at <paramref name="p1"/>.</summary>
    public static Paint Linear(Vector2 p0, Vector2 p1, Color from, Color to) =>
        new(PaintKind.Linear, p0, p1, 0f, [new GradientStop(0f, from), new GradientStop(1f, to)]);

    /// <summary>A vertical gradient from <paramref name="top"/> at y0 to <paramref name="bottom"/> at y1.</summary>
    public static Paint Vertical(float y0, float y1, Color top, Color bottom) => Linear(new Vector2(0, y0), new Vector2(0, y1), top, bottom);

    public static Paint Linear(Vector2 p0, Vector2 p1, params GradientStop[] stops) =>
        new(PaintKind.Linear, p0, p1, 0f, Sorted(stops));

    /// <summary>A gradient from <paramref name="inner"/> at the centre to <paramref name="outer"/> at the radius.</summary>
    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        new(PaintKind.Radial, center, default, radius, [new GradientStop(0f, inner), new GradientStop(1f, outer)]);

    public static Paint Radial(Vector2 center, float radius, params GradientStop[] stops) =>
        new(PaintKind.Radial, center, default, radius, Sorted(stops));

    public static implicit operator Paint(Color color) => Solid(color);

    private static GradientStop[] Sorted(GradientStop[] stops)
    {
        if (stops.Length == 0)
            return [new GradientStop(0f, Color.Clear)];
        var copy = (GradientStop[])stops.Clone();
        Array.Sort(copy, static (a, b) => a.Offset.CompareTo(b.Offset));
        return copy;
    }

    /// <summary>The gradient position of a point in drawing units (0 for a solid paint).</summary>
    public float PositionAt(Vector2 p)
    {
        switch (Kind)
        {
            case PaintKind.Linear:
                {
                    var d = End - Start;
                    var len2 = d.LengthSquared();
                    return len2 <= 1e-12f ? 0f : Vector2.Dot(p - Start, d) / len2;
                }

            case PaintKind.Radial:
                return Radius <= 1e-6f ? 1f : Vector2.Distance(p, Start) / Radius;
            default:
                return 0f;
        }
    }

    /// <summary>The colour at gradient position <paramref name="t"/>, clamped at both ends.</summary>
    public Color ColorAt(float t)
    {
        var s = stops;
        if (t <= s[0].Offset || s.Length == 1)
            return s[0].Color;
        for (var i = 1; i < s.Length; i++)
        {
            if (t <= s[i].Offset)
            {
                var span = s[i].Offset - s[i - 1].Offset;
                var f = span <= 1e-6f ? 1f : (t - s[i - 1].Offset) / span;
                return Color.Lerp(s[i - 1].Color, s[i].Color, f);
            }
        }

        return s[^1].Color;
    }
}

using System.Numerics;

namespace Spirehold.Platform.Physics;

public enum TriggerShape
{
    Circle,
    Box,
}

/// <summary>Told when another trigger starts touching a trigger on the same node.</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter2D(Trigger2D other);
}

/// <summary>Told when another trigger stops touching a trigger on the same node (also when either is switched off).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit2D(Trigger2D other);
}

/// <summary>
/// A circle or box trigger on its node, in the node's own units (so it scales and turns with the
/// node). Contacts are found once a frame by the engine's <see cref="TriggerWorld"/>: only pairs
/// with at least one <see cref="IsMover"/> are tested, and each contact raises one enter and one
/// exit, on both triggers and on every handler component of their nodes.
/// </summary>
public sealed class Trigger2D : Component
{
    public TriggerShape Shape { get; set; } = TriggerShape.Circle;

    /// <summary>Circle radius, in the node's units.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Box size, in the node's units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Centre of the shape from the node's origin, in the node's units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Movers are tested against every trigger; two non-movers never touch.</summary>
    public bool IsMover { get; set; }

    internal int Id { get; set; } = -1;

    internal bool Registered => Id >= 0;

    public event Action<Trigger2D>? Entered;

    public event Action<Trigger2D>? Exited;

    /// <summary>Whether this trigger touches <paramref name="other"/> now (shapes as placed this moment).</summary>
    public bool Overlaps(Trigger2D other) => TriggerShapes.Overlap(Capture(), other.Capture());

    protected override void OnEnable() => Engine.Current?.Triggers.Add(this);

    protected override void OnDisable() => Engine.Current?.Triggers.Remove(this);

    protected override void OnDestroy() => Engine.Current?.Triggers.Remove(this);

    internal WorldShape Capture()
    {
        var m = Node.WorldMatrix;
        var centre = Vector2.Transform(Offset, m);
        var ux = new Vector2(m.M11, m.M12);
        var uy = new Vector2(m.M21, m.M22);
        var sx = ux.Length();
        var sy = uy.Length();
        if (Shape == TriggerShape.Circle)
            return new WorldShape(TriggerShape.Circle, centre, Radius * MathF.Max(sx, sy), default, default, default);
        var ax = sx > 1e-12f ? ux / sx : Vector2.UnitX;
        var ay = sy > 1e-12f ? uy / sy : Vector2.UnitY;
        return new WorldShape(TriggerShape.Box, centre, 0f, ax, ay, new Vector2(MathF.Abs(Size.X * sx) / 2f, MathF.Abs(Size.Y * sy) / 2f));
    }

    internal void RaiseEnter(Trigger2D other)
    {
        var comps = Node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // A handler may end the contact (switch either trigger off); the rest are then not told.
            if (!Registered || !other.Registered)
                return;
            if (comps[i] is ITriggerEnterHandler h && comps[i].IsActiveAndEnabled)
                h.OnTriggerEnter2D(other);
        }

        if (Registered && other.Registered)
            Entered?.Invoke(other);
    }

    internal void RaiseExit(Trigger2D other)
    {
        var comps = Node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ITriggerExitHandler h && !comps[i].IsDestroyed)
                h.OnTriggerExit2D(other);
        }

        Exited?.Invoke(other);
    }
}

/// <summary>A trigger's shape in canvas space for one test.</summary>
internal readonly record struct WorldShape(TriggerShape Shape, Vector2 Centre, float Radius, Vector2 AxisX, Vector2 AxisY, Vector2 Half);

internal static class TriggerShapes
{
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.Shape == TriggerShape.Circle && b.Shape == TriggerShape.Circle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Centre, b.Centre) < r * r;
        }

        if (a.Shape == TriggerShape.Circle)
            return CircleBox(a, b);
        if (b.Shape == TriggerShape.Circle)
            return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in WorldShape c, in WorldShape box)
    {
        var d = c.Centre - box.Centre;
        var lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        var ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var closest = box.Centre + (box.AxisX * lx) + (box.AxisY * ly);
        return Vector2.DistanceSquared(closest, c.Centre) < c.Radius * c.Radius;
    }

    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = b.Centre - a.Centre;
        return !Separates(a.AxisX, a, b, d) && !Separates(a.AxisY, a, b, d) && !Separates(b.AxisX, a, b, d) && !Separates(b.AxisY, a, b, d);
    }

    private static bool Separates(Vector2 axis, in WorldShape a, in WorldShape b, Vector2 d)
    {
        var ra = (a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis))) + (a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis)));
        var rb = (b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis))) + (b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis)));
        return MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb;
    }
}

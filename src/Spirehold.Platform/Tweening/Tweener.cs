/*
 * Animates one value by turning loop time into a Vector4 and writing it through a property, or
 * through a setter delegate for plain numbers and vectors. The manager and the chained settings
 * fill in the end, ease and effect first; Startup then fixes StartValue and Change, which
 * RenderLoop relies on for each later frame. RenderLoop maps time to progress, applies the effect
 * or the ease, adds the steps of incremental loops and passes the result to Write. Read and Write
 * both switch on Property and must pack a given property into the same vector components.
 */
using System.Numerics;

namespace Spirehold.Platform;

/// <summary>What a <see cref="Tweener"/> writes to.</summary>
internal enum TweenProperty
{
    /// <summary>Nothing: a wait whose end runs a call.</summary>
    Call,
    /// <summary>
    /// Float and Vector2 work through the getter and setter delegates; Target only ties them to an
    /// object's lifetime.
    /// </summary>
    Float,
    Vector2,
    NodePosition,
    /// <summary>
    /// Single-axis kinds keep their axis's own slot: X kinds use the X component, Y kinds the Y
    /// component, and Write ignores the other.
    /// </summary>
    NodePositionX,
    NodePositionY,
    NodeWorldPosition,
    NodeSize,
    NodeScale,
    NodeScaleX,
    NodeScaleY,
    NodeRotation,
    GraphicColor,
    GraphicAlpha,
    CanvasGroupAlpha,
    ImageFill,
}

/// <summary>A shape played around the start value instead of a move to an end.</summary>
internal enum TweenEffect
{
    None,

    /// <summary>Swings out by the end value and back, the swings dying away.</summary>
    Punch,

    /// <summary>Wobbles in every direction up to the end value, dying away.</summary>
    Shake,
}

/// <summary>
/// A tween of one value from a start to an end over its duration, eased. The start is read from the
/// target when the tween first plays (after its delay), unless it was given with
/// <see cref="TweenSettings.From(Tweener, bool)"/> or by the factory.
/// </summary>
public sealed class Tweener : Tween
{
    internal Tweener(TweenManager manager, TweenProperty property)
        : base(manager) => Property = property;

    /// <summary>
    /// Settable because a pooled tweener gets its new property from Create, right after
    /// ResetForReuse, which leaves this one alone.
    /// </summary>
    internal TweenProperty Property { get; set; }

    /// <summary>The end as given (or the change, when relative).</summary>
    internal Vector4 EndParam { get; set; }

    /// <summary>
    /// When true, Startup uses FromValue and does not read the target.
    /// </summary>
    internal bool HasFrom { get; set; }

    internal Vector4 FromValue { get; set; }

    /// <summary>
    /// SetFrom clears this once the change has been folded into EndParam, so Startup does not add
    /// it a second time.
    /// </summary>
    internal bool IsRelative { get; set; }

    internal Vector4 StartValue { get; private set; }

    internal Vector4 Change { get; private set; }

    internal Ease EaseKind { get; set; }

    /// <summary>
    /// NaN means that no overshoot was given, which leaves zero usable as a real setting.
    /// </summary>
    internal float Overshoot { get; set; } = float.NaN;

    internal float Period { get; set; }

    internal Func<float, float>? CustomEase { get; set; }

    internal Func<float>? FloatGetter { get; set; }

    internal Action<float>? FloatSetter { get; set; }

    internal Func<Vector2>? Vector2Getter { get; set; }

    internal Action<Vector2>? Vector2Setter { get; set; }

    internal Action? CallAction { get; set; }

    internal TweenEffect Effect { get; set; }

    internal int Vibrato { get; set; } = 10;

    internal float Elasticity { get; set; } = 1f;

    internal float Phase { get; set; }

    public Ease Ease => EaseKind;

    /// <summary>The value at the start, once the tween has started.</summary>
    public Vector4 StartVector => StartValue;

    /// <summary>The value at the end of the first loop, once the tween has started.</summary>
    public Vector4 EndVector => StartValue + Change;

    /// <summary>
    /// A setting added to this class must be reset here too, or a recycled tweener starts with the
    /// value of its previous use.
    /// </summary>
    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        EndParam = default;
        HasFrom = false;
        FromValue = default;
        IsRelative = false;
        StartValue = default;
        Change = default;
        EaseKind = default;
        Overshoot = float.NaN;
        Period = 0f;
        // A leftover curve would win over the EaseKind that Create assigns.
        CustomEase = null;
        FloatGetter = null;
        FloatSetter = null;
        Vector2Getter = null;
        Vector2Setter = null;
        CallAction = null;
        Effect = default;
        Vibrato = 10;
        Elasticity = 1f;
        Phase = 0f;
    }

    /// <summary>
    /// With a start of 10 and EndParam 30, Change is 20, or 30 when relative (end 40). For
    /// single-axis kinds the unused component of Change is meaningless, which does no harm because
    /// Write skips it.
    /// </summary>
    internal override void Startup()
    {
        var start = HasFrom ? FromValue : Read();
        StartValue = start;
        var end = IsRelative ? start + EndParam : EndParam;
        Change = end - start;
    }

    internal override void RenderLoop(int loop, float loopTime, bool fire)
    {
        if (Property == TweenProperty.Call)
        {
            // Only calls look at fire. A zero Duration passes the time test at loopTime 0, so such
            // a call needs no wait.
            if (fire && loopTime >= Duration)
                Invoke(CallAction);
            return;
        }

        // A zero duration would divide by zero; progress 1 puts the tween straight at the end of
        // its loop.
        var t = Duration > 0f ? loopTime / Duration : 1f;
        if (Effect != TweenEffect.None)
        {
            // Effects take EndParam as amplitude and bypass ease, yoyo and increments, so each
            // loop replays the same shape around StartValue.
            Write(StartValue + EffectOffset(t));
            return;
        }

        // Loops count from 0, so odd ones run backwards: progress 0.25 in loop 1 is eased as 0.75,
        // retracing the outward path.
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        var e = CustomEase != null ? EvaluateCustom(t) : Easing.Evaluate(EaseKind, t, Overshoot, Period);
        // Start 10, Change 20, eased 0.5 in incremental loop 2 gives 10 + 20 * 2.5 = 60.
        Write(StartValue + (Change * (e + Increments(loop))));
    }

    /// <summary>Offset from the start at progress <paramref name="t"/>; zero at both ends.</summary>
    private Vector4 EffectOffset(float t)
    {
        // Without this a shake would jump at progress 0, where its sines already hold the phase
        // offset; at 1 it returns exactly to the start.
        if (t <= 0f || t >= 1f)
            return Vector4.Zero;
        var decay = 1f - t;
        var cycles = Math.Max(1, Vibrato);
        if (Effect == TweenEffect.Punch)
        {
            // Vibrato counts half waves here, alternately out and back. With vibrato 2 and
            // elasticity 0.5, progress 0.25 gives 1 * 0.75 of the punch, and 0.75 gives -0.5 *
            // 0.25 = -0.125.
            var swing = MathF.Sin(t * cycles * MathF.PI);
            if (swing < 0f)
                swing *= Math.Clamp(Elasticity, 0f, 1f);
            return EndParam * (swing * decay);
        }

        // Vibrato counts full turns here. Y runs at a different rate and phase from X, so the
        // motion does not stay on one line. The offset depends only on progress and Phase, so
        // rendering the same moment twice gives the same place.
        var angle = t * cycles * MathF.Tau;
        var x = MathF.Sin(angle + Phase);
        var y = MathF.Sin((angle * 1.37f) + (Phase * 2.1f));
        return new Vector4(EndParam.X * x, EndParam.Y * y, EndParam.Z * x, EndParam.W * y) * decay;
    }

    /// <summary>Whole changes added by incremental loops, this tween's own and its sequences'.</summary>
    private float Increments(int loop)
    {
        // How many Changes one full pass of this tween leaves behind, needed when a parent
        // sequence repeats it. Three incremental loops leave 3; a yoyo leaves 1 after an odd
        // number of loops and 0 after an even one, being back at its start.
        var perPass = LoopType switch
        {
            LoopType.Incremental => Loops,
            LoopType.Yoyo => Loops & 1,
            _ => 1,
        };
        var n = LoopType == LoopType.Incremental ? loop : 0;
        for (var p = Parent; p != null; p = p.Parent)
        {
            // With perPass 3, an incremental parent in its loop 2 adds 6, so the tween carries on
            // from where the parent's previous pass ended.
            if (p.LoopType == LoopType.Incremental)
                n += p.LoopIndex * perPass;
        }

        return n;
    }

    private float EvaluateCustom(float t)
    {
        try
        {
            // The result is not clamped, so a curve may overshoot the end or dip below the start.
            return CustomEase!(t);
        }
        catch (Exception e)
        {
            Log.Error($"A custom ease failed; the tween plays linear: {e.Message}");
            // Dropping the curve keeps a failing one from being called and logged again on each
            // frame.
            CustomEase = null;
            return t;
        }
    }

    /// <summary>The target's current value.</summary>
    internal Vector4 Read()
    {
        // Target must be of the type Property implies, or the casts below throw. Update catches
        // that and drops the tween, but From also calls this and would pass the exception to its
        // caller.
        var target = Target;
        switch (Property)
        {
            case TweenProperty.Float:
                return new Vector4(FloatGetter != null ? SafeGet(FloatGetter) : 0f, 0, 0, 0);
            case TweenProperty.Vector2:
                {
                    var v = Vector2Getter != null ? SafeGet(Vector2Getter) : Vector2.Zero;
                    return new Vector4(v.X, v.Y, 0, 0);
                }

            case TweenProperty.NodePosition:
            // Single-axis kinds return both axes, because MergeAxes takes the untouched one from
            // here.
            case TweenProperty.NodePositionX:
            case TweenProperty.NodePositionY:
                {
                    var p = ((Node)target!).Position;
                    return new Vector4(p.X, p.Y, 0, 0);
                }

            case TweenProperty.NodeWorldPosition:
                {
                    var p = ((Node)target!).WorldPosition;
                    return new Vector4(p.X, p.Y, 0, 0);
                }

            case TweenProperty.NodeSize:
                {
                    var s = ((Node)target!).Size;
                    return new Vector4(s.X, s.Y, 0, 0);
                }

            case TweenProperty.NodeScale:
            case TweenProperty.NodeScaleX:
            case TweenProperty.NodeScaleY:
                {
                    var s = ((Node)target!).Scale;
                    return new Vector4(s.X, s.Y, 0, 0);
                }

            case TweenProperty.NodeRotation:
                return new Vector4(((Node)target!).Rotation, 0, 0, 0);
            case TweenProperty.GraphicColor:
                {
                    var c = ((Graphic)target!).Color;
                    return new Vector4(c.R, c.G, c.B, c.A);
                }

            case TweenProperty.GraphicAlpha:
                return new Vector4(((Graphic)target!).Color.A, 0, 0, 0);
            case TweenProperty.CanvasGroupAlpha:
                return new Vector4(((CanvasGroup)target!).Alpha, 0, 0, 0);
            case TweenProperty.ImageFill:
                return new Vector4(((Image)target!).FillAmount, 0, 0, 0);
            default:
                return Vector4.Zero;
        }
    }

    /// <summary>Writes a value to the target.</summary>
    internal void Write(Vector4 v)
    {
        var target = Target;
        // A new property needs a case here and in Read; without one Read yields zero and Write
        // does nothing.
        switch (Property)
        {
            case TweenProperty.Float:
                SafeSet(FloatSetter, v.X);
                break;
            case TweenProperty.Vector2:
                SafeSet(Vector2Setter, new Vector2(v.X, v.Y));
                break;
            case TweenProperty.NodePosition:
                ((Node)target!).Position = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.NodePositionX:
                {
                    var n = (Node)target!;
                    // Y is read afresh at each write, so another tween or other code can move it
                    // at the same time.
                    n.Position = new Vector2(v.X, n.Position.Y);
                    break;
                }

            case TweenProperty.NodePositionY:
                {
                    var n = (Node)target!;
                    n.Position = new Vector2(n.Position.X, v.Y);
                    break;
                }

            case TweenProperty.NodeWorldPosition:
                ((Node)target!).WorldPosition = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.NodeSize:
                ((Node)target!).Size = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.NodeScale:
                ((Node)target!).Scale = new Vector2(v.X, v.Y);
                break;
            case TweenProperty.NodeScaleX:
                {
                    var n = (Node)target!;
                    n.Scale = new Vector2(v.X, n.Scale.Y);
                    break;
                }

            case TweenProperty.NodeScaleY:
                {
                    var n = (Node)target!;
                    n.Scale = new Vector2(n.Scale.X, v.Y);
                    break;
                }

            case TweenProperty.NodeRotation:
                ((Node)target!).Rotation = v.X;
                break;
            case TweenProperty.GraphicColor:
                ((Graphic)target!).Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case TweenProperty.GraphicAlpha:
                {
                    var g = (Graphic)target!;
                    // Only alpha is replaced, so a colour change made meanwhile survives the fade.
                    g.Color = g.Color.WithAlpha(v.X);
                    break;
                }

            case TweenProperty.CanvasGroupAlpha:
                ((CanvasGroup)target!).Alpha = v.X;
                break;
            case TweenProperty.ImageFill:
                ((Image)target!).FillAmount = v.X;
                break;
        }
    }

    private T SafeGet<T>(Func<T> getter)
    {
        try
        {
            return getter();
        }
        catch (Exception e)
        {
            Log.Error($"A tween getter failed{(Id != null ? $" (id {Id})" : "")}: {e}");
            // The kill goes to Root because the manager advances only top-level tweens; for a
            // nested tween it ends the enclosing sequence. Being silent, it skips the kill
            // callback.
            Manager.KillInternal(Root, silent: true);
            return default!;
        }
    }

    private void SafeSet<T>(Action<T>? setter, T value)
    {
        if (setter == null || Killed)
            return;
        // Checked at each write because a target can be destroyed after the manager's own check in
        // the same frame, and the setter may touch that object.
        if (Manager.IsDead(Target) || Manager.IsDead(Root.Target))
        {
            Manager.KillInternal(Root, silent: true);
            return;
        }

        try
        {
            setter(value);
        }
        catch (Exception e)
        {
            // Handled here because From also writes, outside the manager's catch, so a failing
            // setter does not throw into the code building the tween.
            Log.Error($"A tween setter failed{(Id != null ? $" (id {Id})" : "")}: {e}");
            Manager.KillInternal(Root, silent: true);
        }
    }
}

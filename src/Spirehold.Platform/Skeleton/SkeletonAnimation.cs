namespace Spirehold.Platform;

public enum CurveKind
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,

    /// <summary>Follows an <see cref="Ease"/> from this key to the next.</summary>
    Eased,
}

/// <summary>How a key moves to the key after it.</summary>
public readonly record struct KeyCurve(CurveKind Kind, Ease Ease = Ease.Linear)
{
    public static readonly KeyCurve Linear = new(CurveKind.Linear);
    public static readonly KeyCurve Stepped = new(CurveKind.Stepped);

    public static KeyCurve Eased(Ease ease) => new(CurveKind.Eased, ease);

    public static implicit operator KeyCurve(Ease ease) => Eased(ease);

    internal float Apply(float t) => Kind switch
    {
        CurveKind.Stepped => 0f,
        CurveKind.Eased => Easing.Evaluate(Ease, t),
        _ => t,
    };
}

/// <summary>A named moment of an animation that the animation state reports as it passes.</summary>
public sealed record AnimationEvent(float Time, string Name, int Int = 0, float Float = 0f, string? String = null);

/// <summary>Keys of one property over an animation's time.</summary>
public abstract class Timeline
{
    private readonly float[] times;
    private readonly KeyCurve[] curves;

    private protected Timeline(float[] times, KeyCurve[] curves)
    {
        this.times = times;
        this.curves = curves;
    }

    public int KeyCount => times.Length;

    /// <summary>Time of the last key.</summary>
    public float LastTime => times.Length == 0 ? 0f : times[^1];

    internal abstract void Apply(SkeletonInstance skeleton, float time, float alpha);

    /// <summary>
    /// The key at or before <paramref name="time"/> and the eased progress towards the next one;
    /// -1 before the first key.
    /// </summary>
    private protected int Locate(float time, out float progress)
    {
        progress = 0f;
        if (times.Length == 0 || time < times[0])
            return -1;
        var last = times.Length - 1;
        if (time >= times[last])
            return last;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }

        var span = times[lo + 1] - times[lo];
        progress = span > 0f ? curves[lo].Apply((time - times[lo]) / span) : 0f;
        return lo;
    }
}

/// <summary>Bone rotation keys, in degrees added to the setup rotation.</summary>
public sealed class RotateTimeline : Timeline
{
    private readonly float[] values;

    public RotateTimeline(int boneIndex, float[] times, float[] degrees, KeyCurve[] curves)
        : base(times, curves)
    {
        BoneIndex = boneIndex;
        values = degrees;
    }

    public int BoneIndex { get; }

    internal override void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        var i = Locate(time, out var p);
        if (i < 0)
            return;
        var v = i + 1 < values.Length ? values[i] + ((values[i + 1] - values[i]) * p) : values[i];
        skeleton.Bones[BoneIndex].Rotation += v * alpha;
    }
}

/// <summary>Bone keys of an x and y pair, interpolated together.</summary>
public abstract class BoneXYTimeline : Timeline
{
    private readonly float[] xs;
    private readonly float[] ys;

    private protected BoneXYTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves)
        : base(times, curves)
    {
        BoneIndex = boneIndex;
        this.xs = xs;
        this.ys = ys;
    }

    public int BoneIndex { get; }

    /// <summary>The pair at <paramref name="time"/>; false before the first key.</summary>
    private protected bool Sample(float time, out float x, out float y)
    {
        var i = Locate(time, out var p);
        if (i < 0)
        {
            x = y = 0f;
            return false;
        }

        x = xs[i];
        y = ys[i];
        if (i + 1 < xs.Length)
        {
            x += (xs[i + 1] - x) * p;
            y += (ys[i + 1] - y) * p;
        }

        return true;
    }
}

/// <summary>Bone translation keys, added to the setup position.</summary>
public sealed class TranslateTimeline : BoneXYTimeline
{
    public TranslateTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves)
        : base(boneIndex, times, xs, ys, curves)
    {
    }

    internal override void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        if (!Sample(time, out var x, out var y))
            return;
        var bone = skeleton.Bones[BoneIndex];
        bone.X += x * alpha;
        bone.Y += y * alpha;
    }
}

/// <summary>Bone scale keys, multiplying the setup scale.</summary>
public sealed class ScaleTimeline : BoneXYTimeline
{
    public ScaleTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves)
        : base(boneIndex, times, xs, ys, curves)
    {
    }

    internal override void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        if (!Sample(time, out var x, out var y))
            return;
        var bone = skeleton.Bones[BoneIndex];
        var setup = bone.Data;
        bone.ScaleX += ((setup.ScaleX * x) - setup.ScaleX) * alpha;
        bone.ScaleY += ((setup.ScaleY * y) - setup.ScaleY) * alpha;
    }
}

/// <summary>Slot colour keys (alpha included); they replace the slot's colour.</summary>
public sealed class ColorTimeline : Timeline
{
    private readonly Color[] values;

    public ColorTimeline(int slotIndex, float[] times, Color[] colors, KeyCurve[] curves, bool alphaOnly = false)
        : base(times, curves)
    {
        SlotIndex = slotIndex;
        values = colors;
        AlphaOnly = alphaOnly;
    }

    public int SlotIndex { get; }

    /// <summary>Keys only the alpha; the slot keeps its own red, green and blue.</summary>
    public bool AlphaOnly { get; }

    internal override void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        var i = Locate(time, out var p);
        if (i < 0)
            return;
        var c = i + 1 < values.Length ? Color.Lerp(values[i], values[i + 1], p) : values[i];
        var slot = skeleton.Slots[SlotIndex];
        var baseColor = slot.BaseColor;
        var cur = slot.Color;
        if (AlphaOnly)
            slot.Color = cur.WithAlpha(cur.A + ((c.A - baseColor.A) * alpha));
        else
            slot.Color = new Color(
                cur.R + ((c.R - baseColor.R) * alpha),
                cur.G + ((c.G - baseColor.G) * alpha),
                cur.B + ((c.B - baseColor.B) * alpha),
                cur.A + ((c.A - baseColor.A) * alpha));
    }
}

/// <summary>Slot attachment keys: from each key on, the slot shows that attachment (null: nothing).</summary>
public sealed class AttachmentTimeline : Timeline
{
    private readonly string?[] names;

    public AttachmentTimeline(int slotIndex, float[] times, string?[] names)
        : base(times, SteppedCurves(times.Length))
    {
        SlotIndex = slotIndex;
        this.names = names;
    }

    public int SlotIndex { get; }

    internal override void Apply(SkeletonInstance skeleton, float time, float alpha)
    {
        var i = Locate(time, out _);
        if (i < 0)
            return;
        skeleton.Slots[SlotIndex].AttachmentName = names[i];
    }

    private static KeyCurve[] SteppedCurves(int n)
    {
        var c = new KeyCurve[n];
        Array.Fill(c, KeyCurve.Stepped);
        return c;
    }
}

/// <summary>A named animation: timelines and events over <see cref="Duration"/> seconds.</summary>
public sealed class SkeletonAnimation
{
    private readonly Timeline[] timelines;
    private readonly AnimationEvent[] events;

    public SkeletonAnimation(string name, float duration, IEnumerable<Timeline> timelines, IEnumerable<AnimationEvent>? events = null)
    {
        Name = name;
        this.timelines = [.. timelines];
        this.events = events == null ? [] : [.. events.OrderBy(e => e.Time)];
        var last = 0f;
        foreach (var t in this.timelines)
            last = MathF.Max(last, t.LastTime);
        foreach (var e in this.events)
            last = MathF.Max(last, e.Time);
        Duration = float.IsFinite(duration) && duration > 0f ? duration : last;
    }

    public string Name { get; }

    /// <summary>Seconds of one play.</summary>
    public float Duration { get; }

    public IReadOnlyList<Timeline> Timelines => timelines;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Poses the skeleton at <paramref name="time"/>, blended in by <paramref name="alpha"/> on top of what it has.</summary>
    public void Apply(SkeletonInstance skeleton, float time, float alpha = 1f)
    {
        for (var i = 0; i < timelines.Length; i++)
        {
            var t = timelines[i];
            if (t is AttachmentTimeline && alpha < 0.5f)
                continue;
            t.Apply(skeleton, time, alpha);
        }
    }

    public override string ToString() => Name;
}

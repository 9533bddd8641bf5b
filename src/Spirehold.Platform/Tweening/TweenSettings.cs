using System.Numerics;

namespace Spirehold.Platform;

/// <summary>Chained settings of tweens and sequences. Settings that shape playback take effect only before the tween starts.</summary>
public static class TweenSettings
{
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Ties the tween to <paramref name="target"/>: killing that target, or destroying it, kills the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        if (!tween.Killed)
            tween.Target = target;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        if (!CanSet(tween, nameof(SetDelay)))
            return tween;
        var d = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        tween.Delay = d;
        tween.DelayLeft = d;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1: for ever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        if (!CanSet(tween, nameof(SetLoops)))
            return tween;
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Plays on real time (true) or on the clock's scaled time (false, the default).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled)
        where T : Tween
    {
        tween.IsUnscaled = unscaled;
        return tween;
    }

    /// <summary>This tween's own speed; 2 plays twice as fast.</summary>
    public static T SetTimeScale<T>(this T tween, float timeScale)
        where T : Tween
    {
        tween.TimeScale = float.IsFinite(timeScale) && timeScale > 0f ? timeScale : 0f;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StartCallback = callback;
        return tween;
    }

    /// <summary>Runs every frame the tween moves, after its value was written.</summary>
    public static T OnUpdate<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>Runs at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.StepCompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the last loop ends (or on <see cref="Tween.Complete"/>); never on a plain kill.</summary>
    public static T OnComplete<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Runs when the tween ends for any reason, completed or killed, unless its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? callback)
        where T : Tween
    {
        tween.KillCallback = callback;
        return tween;
    }

    /// <summary>An ease with its own default overshoot, amplitude and period.</summary>
    public static Tweener SetEase(this Tweener tween, Ease ease) => SetEase(tween, ease, float.NaN);

    /// <summary>An ease with its overshoot (back eases) or amplitude and period (elastic eases).</summary>
    public static Tweener SetEase(this Tweener tween, Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        tween.EaseKind = ease;
        tween.CustomEase = null;
        tween.Overshoot = overshootOrAmplitude;
        tween.Period = period;
        return tween;
    }

    /// <summary>A curve of one's own: progress 0..1 in, eased progress out.</summary>
    public static Tweener SetEase(this Tweener tween, Func<float, float> curve)
    {
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Takes the end as a change added to the start value.</summary>
    public static Tweener SetRelative(this Tweener tween, bool relative = true)
    {
        if (CanSet(tween, nameof(SetRelative)))
            tween.IsRelative = relative;
        return tween;
    }

    /// <summary>
    /// Turns the tween around: it plays from its end value (added to the current value when
    /// <paramref name="relative"/>) back to the current value. The target jumps to the start at once.
    /// </summary>
    public static Tweener From(this Tweener tween, bool relative = false)
    {
        if (!CanSet(tween, nameof(From)))
            return tween;
        var current = tween.Read();
        var from = relative || tween.IsRelative ? current + tween.EndParam : tween.EndParam;
        SetFrom(tween, from, current);
        return tween;
    }

    /// <summary>Plays from <paramref name="value"/> to the end value; the target jumps there at once.</summary>
    public static Tweener From(this Tweener tween, float value) => FromValue(tween, new Vector4(value, value, 0, 0));

    /// <inheritdoc cref="From(Tweener, float)"/>
    public static Tweener From(this Tweener tween, Vector2 value) => FromValue(tween, new Vector4(value.X, value.Y, 0, 0));

    /// <inheritdoc cref="From(Tweener, float)"/>
    public static Tweener From(this Tweener tween, Color value) => FromValue(tween, new Vector4(value.R, value.G, value.B, value.A));

    private static Tweener FromValue(Tweener tween, Vector4 from)
    {
        if (!CanSet(tween, nameof(From)))
            return tween;
        var current = tween.Read();
        from = MergeAxes(tween, from, current);
        var end = tween.IsRelative ? from + tween.EndParam : tween.EndParam;
        SetFrom(tween, from, end);
        return tween;
    }

    /// <summary>Single-axis tweens keep the other axis at its current value.</summary>
    private static Vector4 MergeAxes(Tweener tween, Vector4 v, Vector4 current) => tween.Property switch
    {
        TweenProperty.NodePositionX or TweenProperty.NodeScaleX => new Vector4(v.X, current.Y, 0, 0),
        TweenProperty.NodePositionY or TweenProperty.NodeScaleY => new Vector4(current.X, v.X, 0, 0),
        _ => v,
    };

    private static void SetFrom(Tweener tween, Vector4 from, Vector4 end)
    {
        tween.HasFrom = true;
        tween.FromValue = from;
        tween.EndParam = end;
        tween.IsRelative = false;
        tween.Write(from);
    }

    private static bool CanSet(Tween tween, string what)
    {
        if (tween.Killed || tween.Started)
        {
            Log.Warning($"{what} has no effect on a tween that has started or was killed.");
            return false;
        }

        return true;
    }
}

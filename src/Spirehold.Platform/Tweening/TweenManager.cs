using System.Numerics;
using System.Runtime.InteropServices;

namespace Spirehold.Platform;

/// <summary>
/// Runs every active tween, once a frame, on scaled or unscaled time. A tween made during a frame
/// first moves on the next update. A tween whose target node or component was destroyed is dropped
/// without calling back.
/// </summary>
public sealed class TweenManager
{
    private readonly GameClock clock;
    private readonly List<Tween> tweens = [];
    private readonly Dictionary<object, int> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<Tweener> spareTweeners = new();
    private readonly Stack<Sequence> spareSequences = new();

    // Sequence items are shared by every sequence: a pooled sequence built for one use and taken for
    // another of more items finds them here rather than making its own.
    internal readonly Stack<Sequence.Item> SpareItems = new();
    private int itemsPerSequence = 6;
    private int live;
    private int effectCount;
    private bool updating;

    public TweenManager(GameClock clock) => this.clock = clock;

    /// <summary>The manager of the current engine.</summary>
    public static TweenManager Default =>
        Engine.Current?.Tweens ?? throw new InvalidOperationException("No engine is running, so there is no tween manager.");

    public GameClock Clock => clock;

    /// <summary>The ease given to new tweens.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Reuses the objects of killed tweens. A tween object is then good only in the frame it was made
    /// or in its own callbacks; anything kept longer must be a <see cref="TweenHandle"/>.
    /// </summary>
    public bool Recycle { get; set; }

    /// <summary>Tweens and sequences waiting in the pool.</summary>
    public int PooledCount => spareTweeners.Count + spareSequences.Count;

    /// <summary>Tweens and sequences alive at the top level (tweens nested in a sequence count with it).</summary>
    public int ActiveCount => live;

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        if (updating)
            return;
        updating = true;
        try
        {
            var count = tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var t = tweens[i];
                if (t.Killed || t.Parent != null || t.Paused)
                    continue;
                try
                {
                    if (t.HasDeadTarget())
                    {
                        KillInternal(t, silent: true);
                        continue;
                    }

                    t.Advance(t.IsUnscaled ? unscaledDeltaTime : deltaTime);
                }
                catch (Exception e)
                {
                    Log.Error($"A tween failed and was dropped{(t.Id != null ? $" (id {t.Id})" : "")}: {e}");
                    KillInternal(t, silent: true);
                }
            }
        }
        finally
        {
            updating = false;
        }

        Compact();
    }

    // ---- factories ----

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing every step to <paramref name="onValue"/>.</summary>
    public Tweener Float(float from, float to, float duration, Action<float> onValue)
    {
        var t = Create(TweenProperty.Float, null, new Vector4(to, 0, 0, 0), duration);
        t.FloatSetter = onValue;
        t.HasFrom = true;
        t.FromValue = new Vector4(from, 0, 0, 0);
        return t;
    }

    /// <summary>Tweens a value read with <paramref name="getter"/> when the tween starts to <paramref name="to"/>.</summary>
    public Tweener To(Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = Create(TweenProperty.Float, null, new Vector4(to, 0, 0, 0), duration);
        t.FloatGetter = getter;
        t.FloatSetter = setter;
        return t;
    }

    /// <summary>Tweens a vector read with <paramref name="getter"/> when the tween starts to <paramref name="to"/>.</summary>
    public Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration)
    {
        var t = Create(TweenProperty.Vector2, null, new Vector4(to.X, to.Y, 0, 0), duration);
        t.Vector2Getter = getter;
        t.Vector2Setter = setter;
        return t;
    }

    /// <summary>Tweens a vector from <paramref name="from"/> to <paramref name="to"/>, handing every step to <paramref name="onValue"/>.</summary>
    public Tweener Vector(Vector2 from, Vector2 to, float duration, Action<Vector2> onValue)
    {
        var t = Create(TweenProperty.Vector2, null, new Vector4(to.X, to.Y, 0, 0), duration);
        t.Vector2Setter = onValue;
        t.HasFrom = true;
        t.FromValue = new Vector4(from.X, from.Y, 0, 0);
        return t;
    }

    /// <summary>Runs <paramref name="callback"/> once after <paramref name="seconds"/> of scaled (or real) time.</summary>
    public Tweener DelayedCall(float seconds, Action callback, bool unscaled = false)
    {
        var t = Create(TweenProperty.Call, null, Vector4.Zero, seconds);
        t.CallAction = callback;
        t.IsUnscaled = unscaled;
        return t;
    }

    /// <summary>A new empty sequence; fill it before the next update.</summary>
    public Sequence Sequence()
    {
        Sequence s;
        if (spareSequences.Count > 0)
        {
            s = spareSequences.Pop();
            s.ResetForReuse();
        }
        else
        {
            s = new Sequence(this);
            s.WarmItems(itemsPerSequence);
        }

        Register(s);
        return s;
    }

    /// <summary>
    /// Fills the pool up to <paramref name="tweeners"/> tweens and <paramref name="sequences"/> sequences
    /// of <paramref name="itemsPerSequence"/> items each, so a scene's events later take from it instead
    /// of allocating. Meant for a scene's load.
    /// </summary>
    public void Warm(int tweeners, int sequences, int itemsPerSequence = 6)
    {
        if (!Recycle)
            return;
        this.itemsPerSequence = itemsPerSequence;
        tweens.Capacity = Math.Max(tweens.Capacity, tweeners + sequences);
        targets.EnsureCapacity(tweeners);
        while (spareTweeners.Count < tweeners)
            spareTweeners.Push(new Tweener(this, TweenProperty.Float) { Killed = true });
        while (spareSequences.Count < sequences)
        {
            var s = new Sequence(this) { Killed = true };
            s.WarmItems(itemsPerSequence);
            spareSequences.Push(s);
        }

        foreach (var s in spareSequences)
            s.WarmItems(itemsPerSequence);
        while (SpareItems.Count < sequences * itemsPerSequence)
            SpareItems.Push(new Sequence.Item());
    }

    internal Tweener CreateEffect(TweenProperty property, object target, TweenEffect effect, Vector4 amount, float duration, int vibrato, float elasticity)
    {
        var t = Create(property, target, amount, duration);
        t.Effect = effect;
        t.Vibrato = vibrato;
        t.Elasticity = elasticity;

        // Golden-angle phases keep neighbouring shakes out of step without a random source.
        t.Phase = (effectCount++ * 2.39996f) % MathF.Tau;
        return t;
    }

    internal Tweener Create(TweenProperty property, object? target, Vector4 end, float duration)
    {
        Tweener t;
        if (spareTweeners.Count > 0)
        {
            t = spareTweeners.Pop();
            t.ResetForReuse();
            t.Property = property;
        }
        else
        {
            t = new Tweener(this, property);
        }

        t.EndParam = end;
        t.Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        t.EaseKind = DefaultEase;
        t.Target = target;
        Register(t);
        return t;
    }

    // ---- control ----

    /// <summary>Kills every tween with this id; with <paramref name="complete"/> they jump to their end first.</summary>
    public int Kill(object id, bool complete = false)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null || !Equals(t.Id, id))
                continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>
    /// Kills every tween that animates <paramref name="target"/> (sequences holding one included).
    /// The engine calls this when a node or component is destroyed; tweens of a destroyed target
    /// end without calling back.
    /// </summary>
    public int KillTarget(object target) => KillTarget(target, false);

    /// <inheritdoc cref="KillTarget(object)"/>
    public int KillTarget(object target, bool complete)
    {
        if (target == null || !targets.ContainsKey(target))
            return 0;
        var dead = IsDead(target);
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null || !t.Animates(target))
                continue;
            if (dead)
                KillInternal(t, silent: true);
            else
                t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Kills every tween.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null)
                continue;
            t.Kill(complete);
            n++;
        }

        return n;
    }

    /// <summary>Completes every tween with this id.</summary>
    public int Complete(object id) => Kill(id, complete: true);

    /// <summary>Pauses every tween with this id or animating this target.</summary>
    public int Pause(object idOrTarget) => SetPaused(idOrTarget, true);

    /// <summary>Resumes every tween with this id or animating this target.</summary>
    public int Play(object idOrTarget) => SetPaused(idOrTarget, false);

    /// <summary>Whether a live tween has this id or animates this target.</summary>
    public bool IsTweening(object idOrTarget)
    {
        var checkTarget = targets.ContainsKey(idOrTarget);
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null)
                continue;
            if (Equals(t.Id, idOrTarget) || (checkTarget && t.Animates(idOrTarget)))
                return true;
        }

        return false;
    }

    // ---- internals ----

    internal void Adopt(Tween tween, Sequence parent)
    {
        tween.Parent = parent;
        live--;
    }

    internal void KillInternal(Tween tween, bool silent)
    {
        if (tween.Killed)
            return;
        if (!silent && (IsDead(tween.Target) || tween.HasDeadTarget()))
            silent = true;
        tween.Killed = true;
        if (tween.Parent == null)
            live--;
        tween.ReleaseTargets();
        var onKill = tween.KillCallback;
        if (silent || onKill == null)
            return;
        try
        {
            onKill();
        }
        catch (Exception e)
        {
            Log.Error($"A tween kill callback failed{(tween.Id != null ? $" (id {tween.Id})" : "")}: {e}");
        }
    }

    internal void RetainTarget(object target) => CollectionsMarshal.GetValueRefOrAddDefault(targets, target, out _)++;

    internal void ReleaseTarget(object target)
    {
        if (!targets.TryGetValue(target, out var n))
            return;
        if (n <= 1)
            targets.Remove(target);
        else
            targets[target] = n - 1;
    }

    /// <summary>Whether a tween target is a node or component that was destroyed (or sits on a destroyed node).</summary>
    internal bool IsDead(object? target) => target switch
    {
        null => false,
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed || (c.Node != null && c.Node.IsDestroyed),
        _ => false,
    };

    private void Register(Tween tween)
    {
        tweens.Add(tween);
        live++;
    }

    private int SetPaused(object idOrTarget, bool paused)
    {
        var checkTarget = targets.ContainsKey(idOrTarget);
        var n = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Killed || t.Parent != null)
                continue;
            if (Equals(t.Id, idOrTarget) || (checkTarget && t.Animates(idOrTarget)))
            {
                t.Paused = paused;
                n++;
            }
        }

        return n;
    }

    /// <summary>Takes a killed tween that nothing in the manager refers to any more.</summary>
    internal void ReturnToPool(Tween tween)
    {
        tween.Killed = true;
        if (tween is Sequence s)
            spareSequences.Push(s);
        else if (tween is Tweener t)
            spareTweeners.Push(t);
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.Killed && t.Parent == null && Recycle)
            {
                // Killed at the top level: no sequence holds it, and the frame that could still use it is over.
                if (t is Sequence s)
                    s.ReleaseNested();
                ReturnToPool(t);
                continue;
            }

            if (t.Killed || t.Parent != null)
                continue;
            tweens[write++] = t;
        }

        if (write < tweens.Count)
            tweens.RemoveRange(write, tweens.Count - write);
    }
}

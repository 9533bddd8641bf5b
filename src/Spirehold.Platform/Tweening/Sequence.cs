namespace Spirehold.Platform;

/// <summary>
/// Tweens, waits and calls laid on one timeline and played as one tween. Build it before it first
/// plays (the manager's next update); it then plays, loops and is killed as a whole. Calls placed on
/// the timeline run when the play head passes them going forward.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = [];
    private double lastStart;
    private double lastTime;

    internal Sequence(TweenManager manager)
        : base(manager)
    {
    }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Add(Duration, tween);

    /// <summary>Adds a tween starting with the last tween, call or wait added.</summary>
    public Sequence Join(Tween tween) => Add(lastStart, tween);

    /// <summary>Adds a tween starting at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Add(Math.Max(0f, atSeconds), tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanNest(tween))
            return this;
        var length = (float)(tween.Delay + NestedLength(tween));
        Shift(length);
        return Add(0f, tween);
    }

    /// <summary>Adds a wait after everything already in the sequence.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanEdit())
            return this;
        lastStart = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a wait at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (!CanEdit())
            return this;
        Shift(Math.Max(0f, seconds));
        lastStart = 0;
        return this;
    }

    /// <summary>Adds a call after everything already in the sequence.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds a call at <paramref name="atSeconds"/> from the sequence's start.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        if (!CanEdit())
            return this;
        var at = Math.Max(0f, atSeconds);
        Place(NewItem(at, null, callback));
        lastStart = at;
        if (at > Duration)
            Duration = at;
        return this;
    }

    internal override void Startup()
    {
    }

    internal override void ResetForReuse()
    {
        base.ResetForReuse();
        foreach (var item in items)
        {
            item.Tween = null;
            item.Callback = null;
            item.Fired = false;
            Manager.SpareItems.Push(item);
        }

        items.Clear();
        lastStart = 0;
        lastTime = 0;
    }

    /// <summary>Gives the tweens nested in this sequence back to the manager's pool, deepest first.</summary>
    internal void ReleaseNested()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            if (t == null)
                continue;
            if (t is Sequence s)
                s.ReleaseNested();
            Manager.ReturnToPool(t);
        }
    }

    /// <summary>Makes room for <paramref name="count"/> items, so building a sequence of that size allocates nothing.</summary>
    internal void WarmItems(int count) => items.Capacity = Math.Max(items.Capacity, count);

    private Item NewItem(double time, Tween? tween, Action? callback)
    {
        var spare = Manager.SpareItems;
        var item = spare.Count > 0 ? spare.Pop() : new Item();
        item.Time = time;
        item.Tween = tween;
        item.Callback = callback;
        item.Fired = false;
        return item;
    }

    internal override void BeginLoop(int loop)
    {
        if (LoopType == LoopType.Yoyo)
        {
            for (var i = 0; i < items.Count; i++)
                items[i].Fired = false;
            return;
        }

        PoseAtStart();
    }

    internal override void PoseAtStart()
    {
        for (var i = 0; i < items.Count; i++)
            items[i].Fired = false;

        // Rewind back to front, so where two tweens share a value the earlier one's start wins.
        for (var i = items.Count - 1; i >= 0; i--)
        {
            items[i].Tween?.Rewind();
            if (Killed)
                return;
        }

        lastTime = 0;
    }

    internal override void RenderLoop(int loop, float loopTime, bool fire)
    {
        var backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var time = backward ? Duration - loopTime : loopTime;
        var descending = time < lastTime;
        var childFire = fire && !descending;
        lastTime = time;
        if (descending)
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Tween != null)
                    RenderChild(item, time, false);
                if (Killed)
                    return;
            }

            return;
        }

        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween != null)
            {
                RenderChild(item, time, childFire);
            }
            else if (!item.Fired && time >= item.Time)
            {
                item.Fired = true;
                if (childFire)
                    Invoke(item.Callback);
            }

            if (Killed)
                return;
        }
    }

    internal override bool Animates(object target)
    {
        if (ReferenceEquals(Target, target))
            return true;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Tween?.Animates(target) == true)
                return true;
        }

        return false;
    }

    internal override bool HasDeadTarget()
    {
        if (Manager.IsDead(Target))
            return true;
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Tween?.HasDeadTarget() == true)
                return true;
        }

        return false;
    }

    internal override void ReleaseTargets()
    {
        Target = null;
        for (var i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            if (t == null)
                continue;
            t.Killed = true;
            t.ReleaseTargets();
        }
    }

    private static void RenderChild(Item item, double time, bool fire)
    {
        var child = item.Tween!;
        var local = time - item.Time;
        if (local < 0)
        {
            // Not reached yet; once played, a play head moving back before it poses it at its start.
            if (!child.Started || (child.Position <= 0 && child.LoopIndex == 0 && !child.Completed))
                return;
            local = 0;
        }

        var full = child.FullDuration;
        if (local > full)
            local = full;
        if (child.Started && local == child.Position && !(fire && !child.Completed && local >= full))
            return;
        child.Goto(local, fire && local >= child.Position);
    }

    private static double NestedLength(Tween tween) => tween.Loops < 0 ? tween.Duration : tween.FullDuration;

    private Sequence Add(double at, Tween tween)
    {
        if (!CanEdit() || !CanNest(tween))
            return this;
        if (tween.Loops < 0)
        {
            Log.Warning("A tween with endless loops cannot play inside a sequence; it plays one loop.");
            tween.Loops = 1;
        }

        var start = at + tween.Delay;
        tween.DelayLeft = 0f;
        Manager.Adopt(tween, this);
        Place(NewItem(start, tween, null));
        lastStart = at;
        var end = start + tween.FullDuration;
        if (end > Duration)
            Duration = (float)end;
        return this;
    }

    private bool CanEdit()
    {
        if (Killed)
        {
            Log.Warning("A killed sequence cannot be changed.");
            return false;
        }

        if (Started)
        {
            Log.Warning("A sequence cannot be changed once it has started playing.");
            return false;
        }

        return true;
    }

    private bool CanNest(Tween tween)
    {
        string? problem = null;
        if (tween == this)
            problem = "a sequence cannot hold itself";
        else if (tween.Manager != Manager)
            problem = "the tween belongs to another manager";
        else if (tween.Killed)
            problem = "the tween was already killed";
        else if (tween.Parent != null)
            problem = "the tween is already in a sequence";
        else if (tween.Started)
            problem = "the tween has already started playing";
        else if (IsInside(tween))
            problem = "the sequence would hold itself";
        if (problem == null)
            return true;
        Log.Warning($"Cannot add a tween to the sequence: {problem}.");
        return false;
    }

    private bool IsInside(Tween tween)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == tween)
                return true;
        }

        return false;
    }

    private void Place(Item item)
    {
        // Keep items ordered by start time, later additions after earlier ones at the same time.
        var i = items.Count;
        while (i > 0 && items[i - 1].Time > item.Time)
            i--;
        items.Insert(i, item);
    }

    private void Shift(float seconds)
    {
        if (seconds <= 0f)
            return;
        foreach (var item in items)
            item.Time += seconds;
        Duration += seconds;
        lastStart += seconds;
    }

    internal sealed class Item
    {
        public double Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }
}

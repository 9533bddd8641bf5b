namespace Spirehold.Platform;

/// <summary>One animation set or queued on the track: its time, loop flag, speed, mix and events.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(SkeletonAnimation animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
    }

    public SkeletonAnimation Animation { get; private set; }

    public string AnimationName => Animation.Name;

    public bool Loop { get; set; }

    /// <summary>Seconds this entry waits after the one before it completes (or, on an empty track, before it starts).</summary>
    public float Delay { get; internal set; }

    /// <summary>Seconds played, scaled by <see cref="TimeScale"/>, across loops.</summary>
    public float TrackTime
    {
        get => (float)Time;
        set => Time = Math.Max(0, value);
    }

    /// <summary>This entry's own speed, multiplied with the state's.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds over which this entry fades in over the one it replaced.</summary>
    public float MixDuration { get; set; }

    public float MixTime { get; internal set; }

    /// <summary>The animation's length in seconds.</summary>
    public float Duration => Animation.Duration;

    /// <summary>Where in the animation the entry is now.</summary>
    public float AnimationTime
    {
        get
        {
            var d = Animation.Duration;
            if (d <= 0f)
                return 0f;
            return Loop ? (float)(Time % d) : (float)Math.Min(Time, d);
        }
    }

    /// <summary>Times the entry reached the end of its animation.</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>A non-looping entry that played to its end.</summary>
    public bool IsComplete => !Loop && CompletedLoops > 0;

    /// <summary>The entry queued to play after this one.</summary>
    public TrackEntry? Next { get; internal set; }

    /// <summary>The entry this one is fading in over.</summary>
    public TrackEntry? MixingFrom { get; internal set; }

    /// <summary>Set once the entry has ended (replaced, cleared or followed by the next).</summary>
    public bool HasEnded { get; internal set; }

    internal double Time { get; set; }

    internal float DelayLeft { get; set; }

    internal bool StartFired { get; set; }

    /// <summary>Track time of the entry before this one at which this one takes over.</summary>
    internal double StartAt { get; set; }

    /// <summary>Raised when the entry starts playing.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Raised each time the entry reaches the end of its animation: once per loop, once for a single play.</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Raised when the entry stops being the current one.</summary>
    public event Action<TrackEntry>? End;

    /// <summary>Raised as the entry passes one of its animation's events.</summary>
    public event Action<TrackEntry, AnimationEvent>? Event;

    /// <summary>Makes a pooled entry a fresh one for <paramref name="animation"/>, its handlers dropped.</summary>
    internal void Reuse(SkeletonAnimation animation, bool loop)
    {
        Animation = animation;
        Loop = loop;
        Delay = 0f;
        TimeScale = 1f;
        MixDuration = 0f;
        MixTime = 0f;
        CompletedLoops = 0;
        Next = null;
        MixingFrom = null;
        HasEnded = false;
        Time = 0;
        DelayLeft = 0f;
        StartFired = false;
        StartAt = 0;
        Start = null;
        Complete = null;
        End = null;
        Event = null;
    }

    internal void RaiseStart() => Safe(Start);

    internal void RaiseComplete() => Safe(Complete);

    internal void RaiseEnd() => Safe(End);

    internal void RaiseEvent(AnimationEvent e)
    {
        var handler = Event;
        if (handler == null)
            return;
        try
        {
            handler(this, e);
        }
        catch (Exception ex)
        {
            Log.Error($"An animation event handler of '{AnimationName}' failed: {ex}");
        }
    }

    private void Safe(Action<TrackEntry>? handler)
    {
        if (handler == null)
            return;
        try
        {
            handler(this);
        }
        catch (Exception ex)
        {
            Log.Error($"An animation handler of '{AnimationName}' failed: {ex}");
        }
    }

    public override string ToString() => AnimationName;
}

/// <summary>
/// Plays animations of one skeleton on track 0: set one now, queue more after it, optionally
/// crossfade, and report start, completion (per loop and per single play), end and named events.
/// Handlers run on the thread that updates the state, inside <see cref="Update"/> or the call that
/// caused them.
/// </summary>
public sealed class AnimationState
{
    private static readonly SkeletonAnimation EmptyAnimation = new("<empty>", 0f, []);
    private readonly Dictionary<(string From, string To), float> mixes = [];
    private readonly Stack<TrackEntry> spare = new();
    private readonly List<TrackEntry> retired = [];
    private TrackEntry? current;

    public AnimationState(SkeletonData data) => Data = data;

    /// <summary>
    /// Reuses the entries that ended or were dropped, from the next <see cref="Update"/> on, once
    /// the track no longer fades from them. An entry is then good only in the frame it was set or
    /// queued and inside its own handlers; nothing may keep one longer.
    /// </summary>
    public bool Recycle { get; set; }

    /// <summary>Entries waiting to be reused.</summary>
    public int PooledCount => spare.Count;

    /// <summary>Keeps <paramref name="count"/> entries ready, so setting and queueing that many allocates nothing.</summary>
    public void Warm(int count)
    {
        retired.Capacity = Math.Max(retired.Capacity, count + 2);
        while (spare.Count < count)
            spare.Push(new TrackEntry(EmptyAnimation, false));
    }

    public SkeletonData Data { get; }

    /// <summary>Speed of everything on the track; 0 freezes it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Crossfade seconds between any two animations without a mix of their own.</summary>
    public float DefaultMix { get; set; }

    /// <summary>The entry playing now, or null.</summary>
    public TrackEntry? Current => current;

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, AnimationEvent>? Event;

    public void SetMix(string from, string to, float seconds) => mixes[(from, to)] = Math.Max(0f, seconds);

    public float GetMix(string from, string to) => mixes.TryGetValue((from, to), out var m) ? m : DefaultMix;

    public SkeletonAnimation? FindAnimation(string name) => Data.FindAnimation(name);

    public bool HasAnimation(string name) => Data.HasAnimation(name);

    /// <summary>Seconds of the named animation; 0 (and a warning) when there is none.</summary>
    public float GetDuration(string name) => Data.GetDuration(name);

    /// <summary>The track's current entry; only track 0 exists.</summary>
    public TrackEntry? GetCurrent(int trackIndex)
    {
        CheckTrack(trackIndex);
        return current;
    }

    /// <summary>
    /// Plays the named animation now, dropping whatever was queued. An unknown name logs a warning
    /// and plays an empty animation that completes at once, so code waiting for the completion goes on.
    /// </summary>
    public TrackEntry SetAnimation(string name, bool loop) => SetAnimation(Resolve(name), loop);

    public TrackEntry SetAnimation(int trackIndex, string name, bool loop)
    {
        CheckTrack(trackIndex);
        return SetAnimation(name, loop);
    }

    public TrackEntry SetAnimation(SkeletonAnimation animation, bool loop) => Set(animation, loop, null);

    private TrackEntry Set(SkeletonAnimation animation, bool loop, float? mix)
    {
        var entry = NewEntry(animation, loop);
        var old = current;
        current = entry;
        if (old == null)
            return entry;
        DropQueue(old);
        entry.MixDuration = mix ?? GetMix(old.AnimationName, animation.Name);
        if (entry.MixDuration > 0f && old.StartFired)
        {
            old.MixingFrom = null;
            entry.MixingFrom = old;
        }

        EndEntry(old);
        return entry;
    }

    /// <summary>
    /// Queues the named animation to start <paramref name="delay"/> seconds after the last queued
    /// entry completes (a looping one: at the end of the loop in progress). On an empty track it
    /// starts after <paramref name="delay"/>.
    /// </summary>
    public TrackEntry AddAnimation(string name, bool loop, float delay = 0f) => AddAnimation(Resolve(name), loop, delay);

    public TrackEntry AddAnimation(int trackIndex, string name, bool loop, float delay)
    {
        CheckTrack(trackIndex);
        return AddAnimation(name, loop, delay);
    }

    public TrackEntry AddAnimation(SkeletonAnimation animation, bool loop, float delay = 0f)
    {
        var entry = NewEntry(animation, loop);
        entry.Delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        if (current == null)
        {
            entry.DelayLeft = entry.Delay;
            current = entry;
            return entry;
        }

        var last = current;
        while (last.Next != null)
            last = last.Next;
        last.Next = entry;
        entry.MixDuration = GetMix(last.AnimationName, animation.Name);
        if (last == current)
            ScheduleNext(current);
        return entry;
    }

    /// <summary>Fades the current pose out to the setup pose over <paramref name="mixDuration"/> seconds.</summary>
    public TrackEntry SetEmptyAnimation(float mixDuration = 0f)
    {
        return Set(EmptyAnimation, false, float.IsFinite(mixDuration) ? Math.Max(0f, mixDuration) : 0f);
    }

    /// <summary>Queues a fade to the setup pose after the last queued entry.</summary>
    public TrackEntry AddEmptyAnimation(float mixDuration = 0f, float delay = 0f)
    {
        var e = AddAnimation(EmptyAnimation, false, delay);
        e.MixDuration = Math.Max(0f, mixDuration);
        return e;
    }

    /// <summary>Stops the track: the current entry ends, the queue is dropped, the skeleton keeps its last pose.</summary>
    public void ClearTrack(int trackIndex = 0)
    {
        CheckTrack(trackIndex);
        var old = current;
        if (old == null)
            return;
        current = null;
        DropQueue(old);
        EndEntry(old);
    }

    public void ClearTracks() => ClearTrack(0);

    /// <summary>Advances the track by <paramref name="deltaTime"/> seconds, raising events as they happen.</summary>
    public void Update(float deltaTime)
    {
        if (retired.Count > 0)
            Reclaim();
        var delta = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime * TimeScale : 0f;
        if (!(delta >= 0f) || !float.IsFinite(delta))
            delta = 0f;
        for (var guard = 0; guard < 1000; guard++)
        {
            var e = current;
            if (e == null)
                return;
            if (!e.StartFired)
            {
                if (e.DelayLeft > 0f)
                {
                    e.DelayLeft -= delta;
                    if (e.DelayLeft > 0f)
                        return;
                    delta = -e.DelayLeft;
                    e.DelayLeft = 0f;
                }

                e.StartFired = true;
                e.RaiseStart();
                RaiseState(Start, e);
                if (current != e)
                    return;
            }

            var speed = Math.Max(0f, e.TimeScale);
            var from = e.Time;
            var to = from + (delta * speed);
            var next = e.Next;
            var switching = next != null && to >= next.StartAt;
            var stop = switching ? Math.Max(next!.StartAt, from) : to;
            var used = switching && speed > 0f ? (float)((stop - from) / speed) : delta;

            AdvanceMix(e, used);
            if (!Advance(e, from, stop))
                return;
            if (!switching)
                return;

            var leftover = speed > 0f ? (float)((to - stop) / speed) : 0f;
            e.Next = null;
            current = next;
            if (next!.MixDuration > 0f)
            {
                e.MixingFrom = null;
                next.MixingFrom = e;
            }

            EndEntry(e);
            if (current != next)
                return;
            if (next.Next != null)
                ScheduleNext(next);
            delta = leftover;
        }
    }

    /// <summary>Poses the skeleton for the current entry (blending the one it fades in over); false when nothing plays.</summary>
    public bool Apply(SkeletonInstance skeleton)
    {
        var e = current;
        if (e == null || !e.StartFired)
            return false;
        skeleton.ResetForAnimation();
        var from = e.MixingFrom;
        if (from != null && e.MixDuration > 0f)
        {
            var m = Math.Clamp(e.MixTime / e.MixDuration, 0f, 1f);
            from.Animation.Apply(skeleton, from.AnimationTime, 1f - m);
            e.Animation.Apply(skeleton, e.AnimationTime, m);
        }
        else
        {
            e.Animation.Apply(skeleton, e.AnimationTime, 1f);
        }

        return true;
    }

    private TrackEntry NewEntry(SkeletonAnimation animation, bool loop)
    {
        if (spare.Count == 0)
            return new TrackEntry(animation, loop);

        var entry = spare.Pop();
        entry.Reuse(animation, loop);
        return entry;
    }

    private void Retire(TrackEntry entry)
    {
        if (Recycle)
            retired.Add(entry);
    }

    /// <summary>Pools the retired entries the track no longer fades from; the handlers that saw them end have returned.</summary>
    private void Reclaim()
    {
        var kept = 0;
        for (var i = 0; i < retired.Count; i++)
        {
            var e = retired[i];
            if (e == current || e == current?.MixingFrom)
            {
                retired[kept++] = e;
                continue;
            }

            e.Reuse(EmptyAnimation, false);
            spare.Push(e);
        }

        retired.RemoveRange(kept, retired.Count - kept);
    }

    private void DropQueue(TrackEntry entry)
    {
        var n = entry.Next;
        entry.Next = null;
        while (n != null)
        {
            var after = n.Next;
            n.Next = null;
            Retire(n);
            n = after;
        }
    }

    private static void AdvanceMix(TrackEntry e, float delta)
    {
        var from = e.MixingFrom;
        if (from == null)
            return;
        e.MixTime += delta;
        from.Time += delta * Math.Max(0f, from.TimeScale);
        if (e.MixTime >= e.MixDuration)
            e.MixingFrom = null;
    }

    /// <summary>When the entry after <paramref name="e"/> takes over, in <paramref name="e"/>'s track time.</summary>
    private static void ScheduleNext(TrackEntry e)
    {
        var next = e.Next!;
        var d = (double)e.Duration;
        double boundary;
        if (!e.Loop)
            boundary = e.CompletedLoops > 0 ? Math.Max(d, e.Time) : d;
        else if (d <= 0)
            boundary = e.Time;
        else
            boundary = (Math.Floor(e.Time / d) + 1) * d;
        next.StartAt = boundary + next.Delay;
    }

    /// <summary>Moves an entry from <paramref name="from"/> to <paramref name="to"/>; false when a handler replaced it.</summary>
    private bool Advance(TrackEntry e, double from, double to)
    {
        var d = (double)e.Duration;
        if (d <= 0)
        {
            e.Time = to;
            if (e.CompletedLoops == 0 || (e.Loop && to > from))
            {
                if (!FireEvents(e, 0, 0, true))
                    return false;
                return FireComplete(e);
            }

            return true;
        }

        if (!e.Loop)
        {
            if (from >= d)
            {
                e.Time = to;
                return true;
            }

            var reached = to >= d;
            if (!FireEvents(e, from, Math.Min(to, d), reached))
                return false;
            e.Time = to;
            return !reached || FireComplete(e);
        }

        var t = from;
        var k = (long)Math.Floor(from / d);
        if (from >= (k + 1) * d)
            k++;
        while (true)
        {
            var iterStart = k * d;
            var iterEnd = (k + 1) * d;
            if (to < iterEnd)
            {
                e.Time = to;
                return FireEvents(e, t - iterStart, to - iterStart, false);
            }

            if (!FireEvents(e, t - iterStart, d, false))
                return false;
            e.Time = iterEnd;
            if (!FireComplete(e))
                return false;
            t = iterEnd;
            k++;
            if (t >= to)
                return true;
        }
    }

    /// <summary>Raises the events keyed in [<paramref name="a"/>, <paramref name="b"/>) (or up to b inclusive); false when a handler replaced the entry.</summary>
    private bool FireEvents(TrackEntry e, double a, double b, bool includeEnd)
    {
        var events = e.Animation.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            if (ev.Time < a)
                continue;
            if (ev.Time > b || (ev.Time == b && !includeEnd))
                break;
            e.RaiseEvent(ev);
            var handler = Event;
            if (handler != null)
            {
                try
                {
                    handler(e, ev);
                }
                catch (Exception ex)
                {
                    Log.Error($"An animation event handler of '{e.AnimationName}' failed: {ex}");
                }
            }

            if (current != e)
                return false;
        }

        return true;
    }

    private bool FireComplete(TrackEntry e)
    {
        e.CompletedLoops++;
        e.RaiseComplete();
        RaiseState(Complete, e);
        return current == e;
    }

    private void EndEntry(TrackEntry e)
    {
        if (e.HasEnded)
            return;
        e.HasEnded = true;
        Retire(e);
        e.RaiseEnd();
        RaiseState(End, e);
    }

    private void RaiseState(Action<TrackEntry>? handler, TrackEntry e)
    {
        if (handler == null)
            return;
        try
        {
            handler(e);
        }
        catch (Exception ex)
        {
            Log.Error($"An animation handler of '{e.AnimationName}' failed: {ex}");
        }
    }

    private SkeletonAnimation Resolve(string name)
    {
        var a = Data.FindAnimation(name);
        if (a != null)
            return a;
        Log.Warning($"Skeleton '{Data.Name}' has no animation '{name}'; an empty one plays instead.");
        return new SkeletonAnimation(name, 0f, []);
    }

    private static void CheckTrack(int trackIndex)
    {
        if (trackIndex != 0)
            Log.Warning($"Only animation track 0 exists; track {trackIndex} was asked for and track 0 used.");
    }
}

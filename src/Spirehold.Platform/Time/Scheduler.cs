using System.Collections;

namespace Spirehold.Platform;

/// <summary>A handle on a delayed or repeating call.</summary>
public sealed class ScheduledCall
{
    internal Action? Action;
    internal Action<object?, int>? StateAction;
    internal object? State;
    internal int Number;
    internal Node? Host;
    internal double DueAt;
    internal float Interval;
    internal bool Unscaled;
    internal bool Repeating;
    internal bool Reused;

    /// <summary>Whether the record is in the scheduler's list (a cancelled one stays until the next update).</summary>
    internal bool Queued;

    public bool IsCancelled { get; internal set; }

    public bool IsDone { get; internal set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>Waits this many seconds of scaled game time inside a routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits this many real seconds inside a routine, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits inside a routine until the condition holds; checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A running routine: an iterator resumed by the scheduler.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal Node? Host;
    internal double WaitUntilTime;
    internal bool WaitUnscaled;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    /// <summary>Set on a pooled one-wait routine: what runs when its wait is over.</summary>
    internal Action? Then;

    /// <summary>As <see cref="Then"/>, called with <see cref="ThenState"/>, so a wait about one thing needs no closure.</summary>
    internal Action<object?>? ThenWith;
    internal object? ThenState;
    internal bool Pooled;

    public bool IsDone { get; internal set; }

    public bool IsCancelled { get; internal set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Delayed calls, repeating calls and routines, each bound to an optional host node: a call whose host
/// is destroyed never runs, and a routine also stops when its host is deactivated.
/// </summary>
public sealed class Scheduler
{
    private readonly GameClock clock;
    private readonly List<ScheduledCall> calls = [];
    private readonly List<Routine> routines = [];
    private readonly List<ScheduledCall> dueCalls = [];
    private readonly Stack<ScheduledCall> spareCalls = new();
    private readonly Stack<Routine> spareRoutines = new();
    private int routineIndex;

    public Scheduler(GameClock clock) => this.clock = clock;

    public int PendingCount => calls.Count + routines.Count;

    public ScheduledCall Delay(float seconds, Action action, Node? host = null, bool unscaled = false)
    {
        var call = new ScheduledCall { Action = action, Host = host, Unscaled = unscaled, Queued = true };
        call.DueAt = Now(unscaled) + Math.Max(0f, seconds);
        calls.Add(call);
        return call;
    }

    /// <summary>
    /// A delayed call nobody keeps a handle on: its record is reused once it has run or been dropped,
    /// so calls made every fight or every tap cost nothing.
    /// </summary>
    public void Post(float seconds, Action action, Node? host = null, bool unscaled = false)
    {
        var call = Spare(seconds, host, unscaled);
        call.Action = action;
        call.StateAction = null;
        call.State = null;
    }

    /// <summary>
    /// As <see cref="Post(float, Action, Node?, bool)"/>, handing <paramref name="state"/> and
    /// <paramref name="number"/> to <paramref name="action"/>, so a call about one thing needs no closure.
    /// </summary>
    public void Post(float seconds, Action<object?, int> action, object? state, int number, Node? host = null, bool unscaled = false)
    {
        var call = Spare(seconds, host, unscaled);
        call.Action = null;
        call.StateAction = action;
        call.State = state;
        call.Number = number;
    }

    /// <summary>A reusable record, due in <paramref name="seconds"/> and queued; its action is the caller's to set.</summary>
    private ScheduledCall Spare(float seconds, Node? host, bool unscaled)
    {
        var call = spareCalls.Count > 0 ? spareCalls.Pop() : new ScheduledCall { Reused = true };
        call.Host = host;
        call.Unscaled = unscaled;
        call.IsCancelled = false;
        call.IsDone = false;
        call.DueAt = Now(unscaled) + Math.Max(0f, seconds);
        call.Queued = true;
        calls.Add(call);
        return call;
    }

    public ScheduledCall Repeat(float first, float interval, Action action, Node? host = null, bool unscaled = false) =>
        Repeat(null, first, interval, action, host, unscaled);

    /// <summary>
    /// As <see cref="Repeat(float, float, Action, Node?, bool)"/>, reusing <paramref name="record"/> (a repeat
    /// of the caller's that has been cancelled or is to be started over) instead of making a record.
    /// </summary>
    public ScheduledCall Repeat(ScheduledCall? record, float first, float interval, Action action, Node? host = null, bool unscaled = false)
    {
        var call = record is { Reused: false } ? record : new ScheduledCall();
        call.Action = action;
        call.StateAction = null;
        call.State = null;
        call.Host = host;
        call.Unscaled = unscaled;
        call.Repeating = true;
        call.Interval = Math.Max(0.0001f, interval);
        call.IsCancelled = false;
        call.IsDone = false;
        call.DueAt = Now(unscaled) + Math.Max(0f, first);
        if (!call.Queued)
        {
            call.Queued = true;
            calls.Add(call);
        }

        return call;
    }

    /// <summary>Starts a routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator routine, Node? host = null)
    {
        var r = new Routine { Host = host };
        r.Stack.Push(routine);
        if (host != null && (host.IsDestroyed || !host.ActiveInHierarchy))
        {
            r.IsCancelled = true;
            return r;
        }

        Advance(r);
        if (!r.IsDone && !r.IsCancelled)
            routines.Add(r);
        return r;
    }

    /// <summary>
    /// Runs <paramref name="action"/> as a routine that waits <paramref name="seconds"/> of scaled
    /// time would (stopped by its host's deactivation, due in the same frame), without an iterator.
    /// Nobody gets a handle on it, so its record is reused.
    /// </summary>
    public void WaitThen(float seconds, Action action, Node? host = null) => QueueThen(seconds, action, null, null, host);

    /// <summary>As <see cref="WaitThen(float, Action, Node?)"/>, handing <paramref name="state"/> to <paramref name="action"/>.</summary>
    public void WaitThen(float seconds, Action<object?> action, object? state, Node? host = null) => QueueThen(seconds, null, action, state, host);

    private void QueueThen(float seconds, Action? action, Action<object?>? with, object? state, Node? host)
    {
        if (host != null && (host.IsDestroyed || !host.ActiveInHierarchy))
            return;
        var r = spareRoutines.Count > 0 ? spareRoutines.Pop() : new Routine { Pooled = true };
        r.Host = host;
        r.IsDone = false;
        r.IsCancelled = false;
        r.WaitCondition = null;
        r.WaitRoutine = null;
        r.Then = action;
        r.ThenWith = with;
        r.ThenState = state;
        r.WaitUnscaled = false;

        // As a WaitForSeconds yielded at the routine's start: no wait at all still waits for the next pass.
        r.WaitUntilTime = seconds > 0f ? clock.Time + seconds : double.NegativeInfinity;
        routines.Add(r);
    }

    /// <summary>Keeps room for <paramref name="count"/> waits and calls at once, so a scene's events allocate nothing.</summary>
    public void Warm(int count)
    {
        routines.Capacity = Math.Max(routines.Capacity, count);
        calls.Capacity = Math.Max(calls.Capacity, count);
        dueCalls.Capacity = Math.Max(dueCalls.Capacity, count);
        while (spareRoutines.Count < count)
            spareRoutines.Push(new Routine { Pooled = true, IsDone = true });
        while (spareCalls.Count < count)
            spareCalls.Push(new ScheduledCall { Reused = true });
    }

    /// <summary>Drops every call and routine hosted by <paramref name="host"/>.</summary>
    public void CancelAll(Node host)
    {
        foreach (var c in calls)
        {
            if (c.Host == host)
                c.IsCancelled = true;
        }

        foreach (var r in routines)
        {
            if (r.Host == host)
                r.IsCancelled = true;
        }
    }

    internal void CancelRoutines(Node host)
    {
        foreach (var r in routines)
        {
            if (r.Host == host)
                r.IsCancelled = true;
        }
    }

    public void Clear()
    {
        foreach (var c in calls)
            c.Queued = false;
        calls.Clear();
        routines.Clear();
    }

    private double Now(bool unscaled) => unscaled ? clock.UnscaledTime : clock.Time;

    /// <summary>Runs what fell due this frame.</summary>
    public void Update()
    {
        dueCalls.Clear();
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.IsCancelled || (c.Host != null && c.Host.IsDestroyed))
            {
                c.IsCancelled = true;
                continue;
            }

            if (Now(c.Unscaled) + 1e-9 >= c.DueAt)
                dueCalls.Add(c);
        }

        foreach (var c in dueCalls)
        {
            if (c.IsCancelled || (c.Host != null && c.Host.IsDestroyed))
                continue;
            if (c.Repeating)
                c.DueAt += c.Interval;
            else
                c.IsDone = true;
            if (c.StateAction != null)
                c.StateAction(c.State, c.Number);
            else
                c.Action?.Invoke();
        }

        var kept = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (!c.IsDone && !c.IsCancelled)
            {
                calls[kept++] = c;
                continue;
            }

            c.Queued = false;
            if (c.Reused)
            {
                c.Action = null;
                c.StateAction = null;
                c.State = null;
                c.Host = null;
                spareCalls.Push(c);
            }
        }

        calls.RemoveRange(kept, calls.Count - kept);

        for (routineIndex = 0; routineIndex < routines.Count; routineIndex++)
        {
            var r = routines[routineIndex];
            if (r.IsCancelled || r.IsDone)
                continue;
            if (r.Host != null && (r.Host.IsDestroyed || !r.Host.ActiveInHierarchy))
            {
                r.IsCancelled = true;
                continue;
            }

            if (!IsWaitOver(r))
                continue;
            Advance(r);
        }

        var keep = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone && !r.IsCancelled)
            {
                routines[keep++] = r;
            }
            else if (r.Pooled)
            {
                r.Then = null;
                r.ThenWith = null;
                r.ThenState = null;
                r.Host = null;
                spareRoutines.Push(r);
            }
        }

        routines.RemoveRange(keep, routines.Count - keep);
    }

    private bool IsWaitOver(Routine r)
    {
        if (r.WaitCondition != null)
        {
            if (!r.WaitCondition())
                return false;
            r.WaitCondition = null;
            return true;
        }

        if (r.WaitRoutine != null)
        {
            if (!r.WaitRoutine.IsDone && !r.WaitRoutine.IsCancelled)
                return false;
            r.WaitRoutine = null;
            return true;
        }

        return Now(r.WaitUnscaled) + 1e-9 >= r.WaitUntilTime;
    }

    private void Advance(Routine r)
    {
        r.WaitUntilTime = double.NegativeInfinity;
        if (r.Then is { } then)
        {
            r.Then = null;
            then();
            if (!r.IsCancelled)
                r.IsDone = true;
            return;
        }

        if (r.ThenWith is { } with)
        {
            var state = r.ThenState;
            r.ThenWith = null;
            r.ThenState = null;
            with(state);
            if (!r.IsCancelled)
                r.IsDone = true;
            return;
        }

        while (r.Stack.Count > 0 && !r.IsCancelled)
        {
            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    r.WaitUntilTime = double.NegativeInfinity;
                    r.WaitUnscaled = false;
                    return;
                case WaitForSeconds w:
                    r.WaitUnscaled = false;
                    r.WaitUntilTime = clock.Time + w.Seconds;
                    if (w.Seconds > 0f)
                        return;
                    r.WaitUntilTime = double.NegativeInfinity;
                    return;
                case WaitForSecondsRealtime w:
                    r.WaitUnscaled = true;
                    r.WaitUntilTime = clock.UnscaledTime + w.Seconds;
                    if (w.Seconds > 0f)
                        return;
                    continue;
                case WaitUntil w:
                    if (w.Condition())
                        continue;
                    r.WaitCondition = w.Condition;
                    return;
                case Routine other:
                    if (other.IsDone || other.IsCancelled)
                        continue;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.WaitUntilTime = double.NegativeInfinity;
                    return;
            }
        }

        if (!r.IsCancelled)
            r.IsDone = true;
    }
}

namespace Spirehold.Platform;

/// <summary>
/// A running tween or sequence, owned by a <see cref="TweenManager"/>. It starts on the manager's next
/// update (after its delay), plays its loops and is killed when it completes. Settings are chained
/// with the extension methods of <see cref="TweenSettings"/>; a tween nested in a sequence is played
/// by that sequence and cannot be controlled on its own.
/// </summary>
/// <remarks>
/// A manager with <see cref="TweenManager.Recycle"/> on reuses tween objects: a tween killed in one
/// frame goes back to the pool at the manager's next update. Use the object only in the frame it was
/// made; keep a <see cref="TweenHandle"/> to reach it later, which turns inert once the object is reused.
/// </remarks>
public abstract class Tween
{
    private object? target;

    internal Tween(TweenManager manager) => Manager = manager;

    internal TweenManager Manager { get; }

    /// <summary>Counts the object's reuses, so a <see cref="TweenHandle"/> taken before one goes inert.</summary>
    internal int Generation { get; private set; }

    internal Sequence? Parent { get; set; }

    internal bool Killed { get; set; }

    internal bool Started { get; set; }

    /// <summary>Reached the end of its last loop (for a nested tween: in the parent's current pass).</summary>
    internal bool Completed { get; set; }

    internal bool Paused { get; set; }

    internal float DelayLeft { get; set; }

    internal int LoopIndex { get; set; }

    /// <summary>Seconds played since the start, past the delay, all loops.</summary>
    internal double Position { get; set; }

    internal Action? StartCallback { get; set; }

    internal Action? UpdateCallback { get; set; }

    internal Action? StepCompleteCallback { get; set; }

    internal Action? CompleteCallback { get; set; }

    internal Action? KillCallback { get; set; }

    /// <summary>A tag to find or kill this tween by (compared with <see cref="object.Equals(object)"/>).</summary>
    public object? Id { get; internal set; }

    /// <summary>The object this tween animates; killing that target kills the tween.</summary>
    public object? Target
    {
        get => target;
        internal set
        {
            if (ReferenceEquals(target, value))
                return;
            if (target != null)
                Manager.ReleaseTarget(target);
            target = value;
            if (value != null)
                Manager.RetainTarget(value);
        }
    }

    /// <summary>Seconds waited before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Plays on real time, whatever the clock's time scale.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>This tween's own speed multiplier.</summary>
    public float TimeScale { get; internal set; } = 1f;

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; internal set; }

    /// <summary>Seconds of all loops, without the delay; infinite for endless loops.</summary>
    public double FullDuration => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Seconds played, past the delay, across all loops.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Loops played to their end so far.</summary>
    public int CompletedLoops => Completed ? Math.Max(Loops, LoopIndex + 1) : LoopIndex;

    /// <summary>Not yet killed or completed.</summary>
    public bool IsActive => !Killed;

    /// <summary>Active and not paused (a tween waiting out its delay is playing).</summary>
    public bool IsPlaying => !Killed && !Paused && (Parent == null || Parent.IsPlaying);

    public bool IsComplete => Completed;

    public bool IsNested => Parent != null;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent != null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>Stops this tween where it is; with <paramref name="complete"/> it jumps to its end first.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed)
            return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be killed on its own; kill the sequence.");
            return;
        }

        if (complete)
            Complete();
        else
            Manager.KillInternal(this, silent: false);
    }

    /// <summary>
    /// Jumps to the end, running the callbacks passed on the way, then kills the tween. An endless
    /// loop ends at the end of the loop it is in.
    /// </summary>
    public void Complete()
    {
        if (Killed)
            return;
        if (Parent != null)
        {
            Log.Warning("A tween inside a sequence cannot be completed on its own; complete the sequence.");
            return;
        }

        DelayLeft = 0f;
        if (Loops < 0)
            Loops = LoopIndex + 1;
        Goto(FullDuration, true);
        if (!Killed)
            Manager.KillInternal(this, silent: false);
    }

    public void Pause() => Paused = true;

    public void Play() => Paused = false;

    public void TogglePause() => Paused = !Paused;

    /// <summary>Makes a pooled object a fresh tween: every setting back to its default.</summary>
    internal virtual void ResetForReuse()
    {
        Generation++;
        Parent = null;
        Killed = false;
        Started = false;
        Completed = false;
        Paused = false;
        DelayLeft = 0f;
        LoopIndex = 0;
        Position = 0;
        StartCallback = null;
        UpdateCallback = null;
        StepCompleteCallback = null;
        CompleteCallback = null;
        KillCallback = null;
        Id = null;
        Target = null;
        Delay = 0f;
        Loops = 1;
        LoopType = default;
        IsUnscaled = false;
        TimeScale = 1f;
        Duration = 0f;
    }

    /// <summary>Advances a top-level tween by one frame.</summary>
    internal void Advance(float deltaTime)
    {
        var dt = deltaTime * TimeScale;
        if (dt < 0f || float.IsNaN(dt))
            dt = 0f;
        if (DelayLeft > 0f)
        {
            DelayLeft -= dt;
            if (DelayLeft > 0f)
                return;
            dt = -DelayLeft;
            DelayLeft = 0f;
        }

        Goto(Position + dt, true);
        if (Completed && !Killed)
            Manager.KillInternal(this, silent: false);
    }

    /// <summary>
    /// Moves the play head to <paramref name="to"/> seconds (clamped to the tween's length). Going
    /// forward with <paramref name="fire"/> runs the callbacks met on the way; otherwise the tween is
    /// only posed there.
    /// </summary>
    internal void Goto(double to, bool fire)
    {
        if (Killed)
            return;
        if (!Started)
        {
            Started = true;
            Startup();
            if (fire && !Invoke(StartCallback))
                return;
        }

        var full = FullDuration;
        if (to > full)
            to = full;
        if (to < 0)
            to = 0;

        if (Duration <= 0f)
        {
            GotoInstant(fire);
            return;
        }

        if (!fire || to < Position)
        {
            var loop = to >= full ? Loops - 1 : (int)Math.Floor(to / Duration);
            LoopIndex = Math.Max(0, loop);
            Completed = to >= full;
            Position = to;
            RenderLoop(LoopIndex, (float)(to - ((double)LoopIndex * Duration)), false);
            return;
        }

        while (true)
        {
            var loopEnd = (LoopIndex + 1) * (double)Duration;
            if (to < loopEnd)
            {
                Position = to;
                RenderLoop(LoopIndex, (float)(to - ((double)LoopIndex * Duration)), true);
                if (!Killed)
                    Invoke(UpdateCallback);
                return;
            }

            Position = loopEnd;
            RenderLoop(LoopIndex, Duration, true);
            if (Killed)
                return;
            if (Loops >= 0 && LoopIndex + 1 >= Loops)
            {
                Completed = true;
                _ = Invoke(UpdateCallback) && Invoke(StepCompleteCallback) && Invoke(CompleteCallback);
                return;
            }

            if (!Invoke(StepCompleteCallback))
                return;
            LoopIndex++;
            BeginLoop(LoopIndex);
            if (Killed)
                return;
        }
    }

    private void GotoInstant(bool fire)
    {
        if (Completed)
            return;
        if (!fire)
        {
            RenderLoop(LoopIndex, 0f, false);
            return;
        }

        // Endless loops of no length play one loop a frame, so they cannot spin for ever.
        var loops = Loops < 0 ? LoopIndex + 1 : Loops;
        while (true)
        {
            RenderLoop(LoopIndex, 0f, true);
            if (Killed)
                return;
            if (LoopIndex + 1 >= loops)
            {
                if (Loops >= 0)
                {
                    Completed = true;
                    _ = Invoke(UpdateCallback) && Invoke(StepCompleteCallback) && Invoke(CompleteCallback);
                    return;
                }

                if (Invoke(UpdateCallback) && Invoke(StepCompleteCallback))
                {
                    LoopIndex++;
                    BeginLoop(LoopIndex);
                }

                return;
            }

            if (!Invoke(StepCompleteCallback))
                return;
            LoopIndex++;
            BeginLoop(LoopIndex);
        }
    }

    /// <summary>Puts a nested tween back to its start for another pass of its parent.</summary>
    internal void Rewind()
    {
        if (Started && (Position > 0 || LoopIndex > 0 || Completed))
        {
            Position = 0;
            LoopIndex = 0;
            Completed = false;
            PoseAtStart();
        }

        Position = 0;
        LoopIndex = 0;
        Completed = false;
    }

    /// <summary>Runs a callback unless the tween died; false when the tween is dead afterwards.</summary>
    internal bool Invoke(Action? callback)
    {
        if (Killed)
            return false;
        if (callback == null)
            return true;
        var root = Root;
        if (Manager.IsDead(Target) || Manager.IsDead(root.Target))
        {
            Manager.KillInternal(root, silent: true);
            return false;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A tween callback failed{(Id != null ? $" (id {Id})" : "")}: {e}");
            Manager.KillInternal(root, silent: true);
            return false;
        }

        return !Killed;
    }

    /// <summary>Whether this tween, or one nested in it, animates <paramref name="target"/>.</summary>
    internal virtual bool Animates(object target) => ReferenceEquals(Target, target);

    /// <summary>Whether a target of this tween or of one nested in it was destroyed.</summary>
    internal virtual bool HasDeadTarget() => Manager.IsDead(Target);

    /// <summary>Drops the targets of this tween and of those nested in it.</summary>
    internal virtual void ReleaseTargets() => Target = null;

    /// <summary>Captures start values; called once, when the tween first plays.</summary>
    internal abstract void Startup();

    /// <summary>Poses the tween at <paramref name="loopTime"/> seconds into loop <paramref name="loop"/>.</summary>
    internal abstract void RenderLoop(int loop, float loopTime, bool fire);

    /// <summary>Poses a started tween at its very start, without callbacks.</summary>
    internal virtual void PoseAtStart() => RenderLoop(0, 0f, false);

    /// <summary>Called when loop <paramref name="loop"/> begins (after the first).</summary>
    internal virtual void BeginLoop(int loop)
    {
    }
}

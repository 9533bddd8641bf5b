using System.Collections;

namespace Spirehold.Platform;

/// <summary>
/// Behaviour attached to a node. The engine calls <see cref="Start"/> once before the first
/// <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> every frame while the
/// component is enabled and its node is active.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public Node Node { get; internal set; } = null!;

    public bool IsDestroyed { get; private set; }

    internal bool Started { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
                return;
            enabled = value;
            if (Node == null || IsDestroyed || !Node.ActiveInHierarchy)
                return;
            if (value)
                OnEnable();
            else
                OnDisable();
        }
    }

    /// <summary>Enabled, alive and on an active node.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && Node != null && Node.ActiveInHierarchy;

    protected static Engine Engine => Engine.Current ?? throw new InvalidOperationException("No engine is running.");

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update(float deltaTime)
    {
    }

    protected virtual void LateUpdate(float deltaTime)
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate(float dt) => Update(dt);

    internal void CallLateUpdate(float dt) => LateUpdate(dt);

    internal void CallOnDisable() => OnDisable();

    /// <summary>Removes this component from its node.</summary>
    public void Destroy() => Node?.RemoveComponent(this);

    internal void DestroyInternal()
    {
        if (IsDestroyed)
            return;
        IsDestroyed = true;
        OnDestroy();
        Engine.Current?.OnComponentDestroyed(this);
    }

    /// <summary>Runs a routine hosted by this component's node.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.StartRoutine(routine, Node);

    /// <summary>Stops every routine and delayed call hosted by this component's node.</summary>
    public void StopAllRoutines() => Engine.Scheduler.CancelAll(Node);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of game time.</summary>
    public ScheduledCall Invoke(Action action, float seconds) => Engine.Scheduler.Delay(seconds, action, Node);

    /// <summary>Calls <paramref name="action"/> after <paramref name="first"/> seconds and then every <paramref name="interval"/>.</summary>
    public ScheduledCall InvokeRepeating(Action action, float first, float interval) =>
        Engine.Scheduler.Repeat(first, interval, action, Node);
}

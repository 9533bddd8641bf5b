using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// The running game: clock, scheduler, tweens, scenes and input, stepped one frame at a time by the
/// host (or by a test). Everything runs on the thread that steps it.
/// </summary>
public sealed class Engine
{
    /// <summary>The virtual screen: 720 × 1280 canvas units, origin at the centre, y up.</summary>
    public static readonly Vector2 VirtualScreen = new(720f, 1280f);

    private readonly List<Node> rootBuffer = [];

    public Engine(int seed = 1, IKeyValueStore? store = null)
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Tweens = new TweenManager(Clock);
        Scenes = new SceneManager(VirtualScreen);
        Input = new PointerRouter(FillRoots);
        Random = new GameRandom(seed);
        Store = store ?? new MemoryKeyValueStore();
        Messages = new MessageDispatcher();
        Pool = new ObjectPool();
        Resources = new ResourceLoader();
        Current = this;
    }

    /// <summary>The engine of this process (the last one created).</summary>
    public static Engine? Current { get; private set; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public TweenManager Tweens { get; }

    public SceneManager Scenes { get; }

    public PointerRouter Input { get; }

    public GameRandom Random { get; }

    public IKeyValueStore Store { get; set; }

    public MessageDispatcher Messages { get; }

    public ObjectPool Pool { get; }

    public ResourceLoader Resources { get; set; }

    /// <summary>Procedural sprites by name; the host draws them into its atlas.</summary>
    public Graphics.SpriteRegistry Sprites { get; } = new();

    /// <summary>2D trigger contacts, checked after each frame's updates.</summary>
    public Physics.TriggerWorld Triggers { get; } = new();

    /// <summary>Every skeleton the art defined, by name.</summary>
    public SkeletonRegistry Skeletons { get; } = new();

    /// <summary>Services the host provides (ads, analytics, haptics...), by interface type.</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Work posted from other threads, run at the start of each frame.</summary>
    public MainThreadQueue MainThread { get; } = new();

    /// <summary>Set by the host when the window loses or regains focus (an app going to the background).</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised before the process quits.</summary>
    public event Action? Quitting;

    /// <summary>Raised by the host when the player asks to go back (Esc on the desktop, the back key on a phone).</summary>
    public event Action? BackPressed;

    public void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);

    public void RaiseQuitting() => Quitting?.Invoke();

    public void RaiseBackPressed() => BackPressed?.Invoke();

    /// <summary>Set once the game asked to close; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game (the home screen's Quit).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this engine the current one (tests that keep several).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Moves a node under the persistent root, so it survives scene loads.</summary>
    public void DontDestroyOnLoad(Node node) => node.SetParent(Scenes.PersistentRoot);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real time.</summary>
    public void Step(float deltaSeconds)
    {
        Current = this;
        var scene = Scenes.Active;
        MainThread.Drain();
        Input.Process();
        Clock.Advance(deltaSeconds);
        Scheduler.Update();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        var dt = Clock.DeltaTime;
        FillRoots(rootBuffer);
        for (var i = 0; i < rootBuffer.Count; i++)
            UpdateTree(rootBuffer[i], dt, false);
        for (var i = 0; i < rootBuffer.Count; i++)
            UpdateTree(rootBuffer[i], dt, true);
        Triggers.Step();
        Scenes.ProcessPending();
        if (!ReferenceEquals(scene, Scenes.Active))
            StartLoadedScene();
    }

    // A scene loaded during the frame is drawn before the next frame's update, so its components
    // start now: otherwise its first frame shows the tree before anything was built or dressed.
    // Starts can add nodes that need starting too, hence the repeats.
    private void StartLoadedScene()
    {
        for (var pass = 0; pass < MaxStartPasses; pass++)
        {
            var started = 0;
            FillRoots(rootBuffer);
            for (var i = 0; i < rootBuffer.Count; i++)
                started += StartTree(rootBuffer[i]);
            if (started == 0)
                return;
        }
    }

    private const int MaxStartPasses = 8;

    private static int StartTree(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return 0;
        var started = 0;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed || c.Started)
                continue;
            c.Started = true;
            c.CallStart();
            started++;
            if (node.IsDestroyed || !node.ActiveSelf)
                return started;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            started += StartTree(children[i]);
        return started;
    }

    /// <summary>Steps <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds.</summary>
    public void Run(float seconds, float frame = 1f / 60f)
    {
        var steps = (int)Math.Ceiling((seconds / frame) - 1e-4);
        for (var i = 0; i < steps; i++)
            Step(frame);
    }

    /// <summary>The roots drawn and updated, back to front: the persistent root then the scene.</summary>
    public void FillRoots(List<Node> into)
    {
        into.Clear();
        if (Scenes.Active != null)
            into.Add(Scenes.Active.Root);
        into.Add(Scenes.PersistentRoot);
    }

    private static void UpdateTree(Node node, float dt, bool late)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
            return;
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed)
                continue;
            if (!c.Started)
            {
                c.Started = true;
                c.CallStart();
                if (c.IsDestroyed || node.IsDestroyed || !node.ActiveSelf)
                    continue;
            }

            if (late)
                c.CallLateUpdate(dt);
            else
                c.CallUpdate(dt);
            if (node.IsDestroyed)
                return;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            UpdateTree(children[i], dt, late);
    }

    /// <summary>The first enabled component of this type in the loaded trees.</summary>
    public T? FindObjectOfType<T>()
        where T : class
    {
        FillRoots(rootBuffer);
        foreach (var r in rootBuffer)
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    internal void OnNodeDestroyed(Node node)
    {
        Scheduler.CancelAll(node);
        Tweens.KillTarget(node);
    }

    internal void OnNodeDeactivated(Node node) => Scheduler.CancelRoutines(node);

    internal void OnComponentDestroyed(Component component) => Tweens.KillTarget(component);
}

/// <summary>Host-provided services by interface type.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = [];

    public void Set<T>(T service)
        where T : class => services[typeof(T)] = service;

    public T? Get<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}

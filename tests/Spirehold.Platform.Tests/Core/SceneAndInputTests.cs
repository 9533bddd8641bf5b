/*
 * Three groups of tests run here: scene loading, pointer routing and message dispatch. The first
 * two build a real Engine, register scenes as builder callbacks and advance it by steps, so the
 * results depend on the order of work within a frame. Pointer events are queued on the engine's
 * input and handled by the next step, with recording components noting what reached them. The
 * dispatcher tests need no engine and call Send directly.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// Each scene builds its own copy, and Awake decides which one stays: the first to claim
    /// Instance moves under the persistent root, while a later copy destroys itself.
    /// </summary>
    private sealed class Service : Component
    {
        public static Service? Instance;

        protected override void Awake() => Singleton.Claim(ref Instance, this);
    }

    private static Engine WithScenes(out List<string> loaded)
    {
        var engine = new Engine();
        // A lambda cannot capture an out parameter, so the handler below adds to this local, which
        // is the same list the caller receives.
        var names = new List<string>();
        loaded = names;
        foreach (var name in new[] { "A", "B" })
        {
            engine.Scenes.Register(name, s =>
            {
                s.Root.CreateChild("content-" + name);
                s.Root.CreateChild("Service").AddComponent<Service>();
            });
        }

        engine.Scenes.SceneLoaded += s => names.Add(s.Name);
        return engine;
    }

    [Fact]
    public void SingletonSurvivesLoadsAndALaterCopyDestroysItself()
    {
        var engine = WithScenes(out var loaded);
        engine.Scenes.Load("A");
        var first = Service.Instance;
        Assert.NotNull(first);
        Assert.Same(engine.Scenes.PersistentRoot, first.Node.Parent);
        engine.Scenes.Load("B");
        // The second load of "A" runs its builder again and creates another Service, so the checks
        // below cover a copy that arrives while the first still holds the claim.
        engine.Scenes.Load("A");
        Assert.Same(first, Service.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Single(engine.Scenes.PersistentRoot.Children, c => c.Name == "Service");
        Assert.Null(engine.Scenes.Active!.Root.Find("Service"));
        Assert.Equal(["A", "B", "A"], loaded);
    }

    [Fact]
    public void AsyncLoadSwapsAtTheEndOfTheFrameAndTheOldSceneRunsUntilThen()
    {
        var engine = WithScenes(out _);
        engine.Scenes.Load("A");
        var old = engine.Scenes.Active!;
        // Requesting the load leaves the old scene active; the swap happens inside the next step,
        // which also destroys the old root and marks the operation done.
        var op = engine.Scenes.LoadAsync("B");
        Assert.Same(old, engine.Scenes.Active);
        Assert.False(op.IsDone);
        engine.Step(1 / 60f);
        Assert.True(op.IsDone);
        Assert.Equal("B", engine.Scenes.Active!.Name);
        Assert.True(old.Root.IsDestroyed);
        Assert.NotNull(engine.Scenes.Active.Root.Find("content-B"));
    }

    private sealed class Builder : Component
    {
        public List<string> Log { get; } = [];

        protected override void Start()
        {
            Log.Add("builder");
            // Log is assigned after AddComponent returns, which works because Start runs later. If
            // Start ran inside AddComponent, Log would still be null and the "dresser" entry would
            // be silently lost.
            Node.CreateChild("built").AddComponent<Dresser>().Log = Log;
        }

        protected override void Update(float deltaTime) => Log.Add("update");
    }

    private sealed class Dresser : Component
    {
        public List<string>? Log { get; set; }

        protected override void Start() => Log?.Add("dresser");
    }

    /// <summary>
    /// Loads from inside Update, so the scene being updated is replaced or marked for replacement
    /// while its own component is running. It reaches the engine through Engine.Current, which must
    /// be the one being stepped.
    /// </summary>
    private sealed class Loader : Component
    {
        public bool Now { get; set; }

        protected override void Update(float deltaTime)
        {
            if (Now)
                Engine.Current!.Scenes.Load("Built");
            else
                Engine.Current!.Scenes.LoadAsync("Built");
        }
    }

    // The host draws right after a step: a scene that arrived in it must already be built and dressed.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SceneLoadedDuringAFrameIsStartedBeforeItIsDrawn(bool loadNow)
    {
        var engine = new Engine();
        Builder? builder = null;
        engine.Scenes.Register("Start", s => s.Root.CreateChild("loader").AddComponent<Loader>().Now = loadNow);
        engine.Scenes.Register("Built", s => builder = s.Root.CreateChild("builder").AddComponent<Builder>());
        engine.Scenes.Load("Start");
        engine.Step(1 / 60f);
        Assert.Equal("Built", engine.Scenes.Active!.Name);
        // One step must run both Start methods, including that of the node which the builder's
        // Start creates, yet no Update: the new scene gets its first update in the following step.
        Assert.Equal(["builder", "dresser"], builder!.Log);
        engine.Step(1 / 60f);
        Assert.Equal(["builder", "dresser", "update"], builder.Log);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndChangesNothing()
    {
        var engine = WithScenes(out _);
        engine.Scenes.Load("A");
        using var log = new LogCapture();
        // A failed load returns false and logs an error with the requested name instead of
        // throwing, and the active scene stays in place.
        Assert.False(engine.Scenes.Load("Nowhere"));
        Assert.Equal("A", engine.Scenes.Active!.Name);
        Assert.True(log.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void SceneCallsDieWithTheSceneButPersistentOnesRunOn()
    {
        var engine = WithScenes(out _);
        engine.Scenes.Load("A");
        var inScene = 0;
        var persistent = 0;
        // The host node decides how long a call lives: "content-A" is destroyed with its scene
        // before the second is up, while the Service node sits under the persistent root and
        // outlasts the load.
        engine.Scheduler.Delay(1f, () => inScene++, engine.Scenes.Active!.Root.Find("content-A"));
        engine.Scheduler.Delay(1f, () => persistent++, Service.Instance!.Node);
        engine.Scenes.Load("B");
        engine.Run(2f);
        Assert.Equal(0, inScene);
        Assert.Equal(1, persistent);
    }
}

public class PointerRouterTests
{
    /// <summary>
    /// Implements the pointer interfaces side by side and logs to a single list, so a test sees the
    /// order between kinds of event as well as which ones came.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, IPointerEnterHandler
    {
        public readonly List<string> Events = [];

        public void OnPointerDown(PointerEvent e) => Events.Add("down");

        public void OnPointerUp(PointerEvent e) => Events.Add("up");

        public void OnBeginDrag(PointerEvent e) => Events.Add("begin");

        public void OnDrag(PointerEvent e) => Events.Add("drag");

        public void OnEndDrag(PointerEvent e)
        {
            Events.Add("end");
            EndedAt = e.Position;
        }

        /// <summary>
        /// Keeps the position carried by the end event, which is how a test tells a drag that was
        /// cancelled from one released at the pointer's last place.
        /// </summary>
        public Vector2 EndedAt { get; private set; }

        public void OnPointerClick(PointerEvent e) => Events.Add("click");

        public void OnPointerEnter(PointerEvent e) => Events.Add("enter");
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so tests share neither the engine
    /// nor the root. The root stays null until Load has run, so Load must come before the first
    /// Box.
    /// </summary>
    private readonly Engine engine = new();
    private Node root = null!;

    /// <summary>
    /// Siblings made later lie on top of earlier ones, so the order of the Box calls in a test
    /// decides which one wins where they overlap.
    /// </summary>
    private Node Box(string name, Vector2 at, Vector2 size, Node? parent = null)
    {
        var n = (parent ?? root).CreateChild(name, at, size);
        n.AddComponent<Image>();
        return n;
    }

    private void Load()
    {
        engine.Scenes.Register("S", s => root = s.Root);
        engine.Scenes.Load("S");
    }

    /// <summary>
    /// Steps a frame after each event, so no two events made here share a frame and hover, press
    /// and drag states settle in between.
    /// </summary>
    private void Pointer(PointerAction a, float x, float y)
    {
        engine.Input.Enqueue(a, new Vector2(x, y));
        engine.Step(1 / 60f);
    }

    [Fact]
    public void TheDragStaysWithTheNodeThatTookThePress()
    {
        Load();
        var hero = Box("hero", new Vector2(-100, 0), new Vector2(80, 80)).AddComponent<Recorder>();
        var other = Box("other", new Vector2(100, 0), new Vector2(80, 80)).AddComponent<Recorder>();
        Pointer(PointerAction.Down, -100, 0);
        // About 5.4 units from the press is too short to count as a drag, so this move logs
        // nothing. The next one, 100 units away, logs both "begin" and "drag".
        Pointer(PointerAction.Move, -95, 2);
        Pointer(PointerAction.Move, 0, 0);
        Pointer(PointerAction.Move, 100, 0);
        Pointer(PointerAction.Up, 100, 0);
        Assert.Equal(["enter", "down", "begin", "drag", "drag", "up", "end"], hero.Events);
        // The pointer entering the other node is still reported during the drag, but the drag and
        // the release go to the node that was pressed.
        Assert.Equal(["enter"], other.Events);
    }

    [Fact]
    public void ClickNeedsTheReleaseOverThePressedNodeWithoutADrag()
    {
        Load();
        var button = Box("b", Vector2.Zero, new Vector2(100, 100)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        Pointer(PointerAction.Down, 0, 0);
        // Released 14 units away but still over the 100 by 100 button, this counts as the one
        // click. The second press ends far outside, and the third finds the button not
        // interactable.
        Pointer(PointerAction.Up, 10, 10);
        Pointer(PointerAction.Down, 0, 0);
        Pointer(PointerAction.Up, 300, 300);
        button.Interactable = false;
        Pointer(PointerAction.Down, 0, 0);
        Pointer(PointerAction.Up, 0, 0);
        Assert.Equal(1, clicks);
        Assert.Equal(Vector2.One, button.Node.Scale);
    }

    [Fact]
    public void ACancelledPressEndsWhereItBeganAndClicksNothing()
    {
        Load();
        var hero = Box("hero", new Vector2(-100, 0), new Vector2(80, 80)).AddComponent<Recorder>();
        var target = Box("target", new Vector2(100, 0), new Vector2(80, 80)).AddComponent<Recorder>();
        Pointer(PointerAction.Down, -100, 0);
        Pointer(PointerAction.Move, 100, 0);
        Pointer(PointerAction.Cancel, 100, 0);
        // Cancelling takes the pointer back to the press point first: the hero is entered again
        // and gets one more drag, then the release and the end, there at (-100, 0). The target
        // sees no more than the pointer passing over it.
        Assert.Equal(["enter", "down", "begin", "drag", "enter", "drag", "up", "end"], hero.Events);
        Assert.Equal(new Vector2(-100, 0), hero.EndedAt);
        Assert.Equal(["enter"], target.Events);

        var button = Box("b", new Vector2(0, 200), new Vector2(100, 100)).AddComponent<Button>();
        var clicks = 0;
        button.OnClick += () => clicks++;
        Pointer(PointerAction.Down, 0, 200);
        Pointer(PointerAction.Cancel, 0, 200);
        // A second cancel arrives with nothing pressed and must change nothing.
        Pointer(PointerAction.Cancel, 0, 200);
        Assert.Equal(0, clicks);
        Assert.Equal(Vector2.One, button.Node.Scale);
        Assert.False(engine.Input.IsDown);
    }

    [Fact]
    public void TopmostTargetWinsAndAFullScreenBlockerSwallowsTouches()
    {
        Load();
        var under = Box("under", Vector2.Zero, new Vector2(100, 100)).AddComponent<Recorder>();
        var blocker = Box("blocker", Vector2.Zero, Engine.VirtualScreen);
        // A fully transparent image still catches touches, so a blocker can be invisible;
        // deactivating the node is what lets them through.
        blocker.GetComponent<Image>()!.Color = Color.Clear;
        Pointer(PointerAction.Down, 0, 0);
        Pointer(PointerAction.Up, 0, 0);
        Assert.Empty(under.Events);

        blocker.SetActive(false);
        Pointer(PointerAction.Down, 0, 0);
        Pointer(PointerAction.Up, 0, 0);
        Assert.Contains("click", under.Events);
    }

    [Fact]
    public void SortingOrderBeatsTreeOrderAndCanvasGroupsCanLetTouchesThrough()
    {
        Load();
        var popup = Box("popup", Vector2.Zero, new Vector2(200, 200));
        popup.OverrideSorting = true;
        popup.SortingOrder = 5;
        var popupRec = popup.AddComponent<Recorder>();
        var late = Box("late", Vector2.Zero, new Vector2(100, 100)).AddComponent<Recorder>();
        Pointer(PointerAction.Down, 0, 0);
        Pointer(PointerAction.Up, 0, 0);
        Assert.Contains("down", popupRec.Events);
        // The Recorder lists are never cleared, so this check must come before the second press,
        // which does reach the late box.
        Assert.DoesNotContain("down", late.Events);

        popup.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Pointer(PointerAction.Down, 0, 0);
        Assert.Contains("down", late.Events);
    }

    [Fact]
    public void MasksClipHits()
    {
        Load();
        var view = root.CreateChild("view", Vector2.Zero, new Vector2(100, 100));
        view.AddComponent<RectMask>();
        // The item spans y from 70 to 170, and the press at y = 120 is at its centre. The mask
        // spans -50 to 50, so the hit has to be refused because of the parent's clip, not because
        // of the item's bounds.
        var inside = Box("item", new Vector2(0, 120), new Vector2(100, 100), view).AddComponent<Recorder>();
        Pointer(PointerAction.Down, 0, 120);
        Assert.DoesNotContain("down", inside.Events);
    }

    [Fact]
    public void ScrollViewTakesDragsThatStartOnItsButtons()
    {
        Load();
        var viewNode = root.CreateChild("view", Vector2.Zero, new Vector2(300, 300));
        viewNode.AddComponent<Image>();
        var view = viewNode.AddComponent<ScrollView>();
        var content = viewNode.CreateChild("content", size: new Vector2(300, 900));
        view.Content = content;
        var b = Box("b", new Vector2(0, -100), new Vector2(200, 100), content).AddComponent<Button>();
        var clicks = 0;
        b.OnClick += () => clicks++;
        // Gives the scroll view a frame to settle its content before the starting height is read.
        engine.Step(1 / 60f);
        var y0 = content.WorldPosition.Y;
        Pointer(PointerAction.Down, 0, 50);
        Pointer(PointerAction.Move, 0, 100);
        Pointer(PointerAction.Move, 0, 250);
        Pointer(PointerAction.Up, 0, 250);
        Assert.Equal(0, clicks);
        // The pointer travels 200 units up and the content has to follow by more than 150, which
        // leaves room for distance lost before the drag begins.
        Assert.True(content.WorldPosition.Y > y0 + 150);
    }
}

public class MessageDispatcherTests
{
    [Fact]
    public void NestedSendsAreDeliveredInsideTheFirst()
    {
        var d = new MessageDispatcher();
        var log = new List<string>();
        d.AddListener("outer", m =>
        {
            log.Add("outer start " + m.Data);
            d.Send("inner", 2);
            log.Add("outer end " + m.Name + " " + m.Data);
        });
        d.AddListener("outer", m => log.Add("outer second " + m.Data));
        d.AddListener("inner", m => log.Add("inner " + m.Data));
        d.Send("outer", 1);
        d.Send("nobody listens");

        // The message and the copy of the listeners are kept per depth: the nested send changes neither.
        Assert.Equal(["outer start 1", "inner 2", "outer end outer 1", "outer second 1"], log);
    }

    [Fact]
    public void ASendAfterTheFirstAllocatesNothing()
    {
        var d = new MessageDispatcher();
        var seen = 0;
        // A reference passes as Data without boxing; an int payload would allocate on each send
        // and spoil the measurement.
        var payload = new object();
        d.AddListener("m", m => seen += ReferenceEquals(m.Data, payload) ? 1 : 0);
        d.AddListener("m", _ => d.Send("n", payload));
        d.AddListener("n", _ => seen++);
        d.Send("m", payload);

        var before = GC.GetAllocatedBytesForCurrentThread();
        d.Send("m", payload);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each send of "m" adds two, one from the payload check and one through the nested "n", so
        // two sends give four. The first also sets up the storage for both depths before the
        // counter is read.
        Assert.Equal(4, seen);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AHandlerAddedTwiceRunsOnceAndRemovalTakesThePair()
    {
        var d = new MessageDispatcher();
        var runs = 0;
        Action<Message> h = _ => runs++;
        d.AddListener("m", h);
        d.AddListener("m", h);
        d.Send("m");
        // One removal is enough after two adds, because the repeated add did not register the
        // handler again.
        d.RemoveListener("m", h);
        d.Send("m");
        Assert.Equal(1, runs);
    }

    [Fact]
    public void AHandlerRemovedByAnEarlierOneDoesNotRun()
    {
        var d = new MessageDispatcher();
        var secondRan = false;
        Action<Message> second = _ => secondRan = true;
        // Removal must take effect within the send already under way, even though that send works
        // from a copy of the listeners.
        d.AddListener("m", _ => d.RemoveListener("m", second));
        d.AddListener("m", second);
        d.Send("m");
        Assert.False(secondRan);
    }
}

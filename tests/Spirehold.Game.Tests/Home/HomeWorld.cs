/*
 * Puts the home scene on a fresh engine with faked services, so that a test can drive it by moving
 * time on and then read what happened. The constructor resets static state, registers the fakes
 * and scenes, runs the caller's hook and only then loads the home scene, so values a test seeds in
 * the hook are in place when the scene is built. After that, Step, Run and PastLoading advance the
 * engine, and the properties reach its nodes and singletons. App-open loads are answered from the
 * engine's scheduler or by a call to Answer.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

/// <summary>An app-open SDK whose loads answer after a delay on the engine's clock, or when told.</summary>
public sealed class DelayedAppOpenSdk(Engine engine) : IAppOpenAdSdk
{
    /// <summary>
    /// Filled only while LoadSeconds is negative, and kept in request order.
    /// </summary>
    private readonly List<(string Unit, Action<IAppOpenAd?, string?> Done)> pending = [];

    /// <summary>Seconds a load takes; a negative value leaves it pending until <see cref="Answer"/>.</summary>
    public float LoadSeconds { get; set; } = -1f;

    /// <summary>
    /// Looked up when a load finishes, not when it is requested, so a unit added while its load is
    /// pending still fails.
    /// </summary>
    public HashSet<string> FailingUnits { get; } = new(StringComparer.Ordinal);

    public List<string> LoadRequests { get; } = [];

    public List<FakeAppOpenAd> Ads { get; } = [];

    public FakeAppOpenAd? LastAd => Ads.Count == 0 ? null : Ads[^1];

    public void Initialize(Action onDone) => onDone();

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onDone)
    {
        LoadRequests.Add(adUnitId);
        if (LoadSeconds < 0f)
        {
            pending.Add((adUnitId, onDone));
            return;
        }

        // Unscaled time keeps the delay the same when the game's time scale changes. A delay of
        // zero also comes through here rather than waiting for Answer.
        engine.Scheduler.Delay(LoadSeconds, () => Finish(adUnitId, onDone), unscaled: true);
    }

    /// <summary>Answers every pending load.</summary>
    public void Answer()
    {
        // Copied and cleared before the callbacks run, because a callback may call Load again.
        // That new request then waits for the next Answer instead of changing the list during the
        // loop.
        var now = pending.ToList();
        pending.Clear();
        foreach (var (unit, done) in now)
            Finish(unit, done);
    }

    private void Finish(string unit, Action<IAppOpenAd?, string?> done)
    {
        if (FailingUnits.Contains(unit))
        {
            done(null, "No fill");
            return;
        }

        var ad = new FakeAppOpenAd(unit);
        Ads.Add(ad);
        done(ad, null);
    }
}

/// <summary>
/// The home scene on a fresh engine with every SDK faked, and stand-ins for the scenes it starts, which
/// record that they were loaded.
/// </summary>
public sealed class HomeWorld : IDisposable
{
    public HomeWorld(Action<HomeWorld>? beforeLoad = null, bool loadHome = true)
    {
        // These statics outlive any one engine, so they are put back before the new one is built
        // and a test does not start with what the last one left.
        Common.Reset();
        AppOpenAdManager.ResetForNewRun();
        WayfarerDataManager.StartModeFromHome = false;
        Engine = new Engine(seed: 7);
        Clock = new DateTime(2026, 3, 3, 21, 0, 0, DateTimeKind.Local);
        // Reads Clock on each call, so setting Clock later shifts the local time. With the start
        // above, 90 seconds of real time reads as 21:01:30.
        Engine.Clock.SetLocalTimeSource(() => Clock.AddSeconds(Engine.Clock.RealtimeSinceStartup));
        AppOpen = new DelayedAppOpenSdk(Engine);
        Ads = new FakeAdMediationSdk(() => Engine.Clock.UnscaledTime);
        Engine.Services.Set<IAdMediationSdk>(Ads);
        Engine.Services.Set<IAnalyticsSdk>(Analytics);
        Engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        Engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        Engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        Engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        Engine.Services.Set<IAppOpenAdSdk>(AppOpen);
        Engine.Services.Set<ILocalNotificationService>(Notifications);
        UiSprites.Register(Engine.Sprites);
        Engine.Scenes.Register(HomeScene.Name, s => HomeScene.Build(s, new GameOptions()));
        foreach (var name in new[] { GameConfig.PLAY_SCENE, GameConfig.MODE_PHU_SCENE })
        {
            var n = name;
            Engine.Scenes.Register(n, s =>
            {
                GameBootstrap.EnsureSingletons(s, new GameOptions());
                Loaded.Add(n);
            });
        }

        // The fakes are registered by now and no scene is loaded yet, so the hook can seed the
        // store, or replace it.
        beforeLoad?.Invoke(this);
        if (loadHome)
            Engine.Scenes.Load(HomeScene.Name);
    }

    public Engine Engine { get; }

    /// <summary>The local time the run started at.</summary>
    public DateTime Clock { get; set; }

    public DelayedAppOpenSdk AppOpen { get; }

    public FakeAdMediationSdk Ads { get; }

    public FakeAnalyticsSdk Analytics { get; } = new();

    public FakeLocalNotificationService Notifications { get; } = new();

    /// <summary>Stand-in scenes loaded, in order.</summary>
    public List<string> Loaded { get; } = [];

    public GameDataManager Data => GameDataManager.Instance!;

    public HomeScript Home => HomeScript.instance!;

    public Node Root => Engine.Scenes.Active!.Root;

    /// <summary>
    /// Throws the same message whether the node is missing or lacks the component.
    /// </summary>
    public T Find<T>(string nodeName)
        where T : class => Root.FindDeep(nodeName)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{nodeName}'.");

    public Node Node(string nodeName) => Root.FindDeep(nodeName) ?? throw new InvalidOperationException($"No node '{nodeName}'.");

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(1f / 60f);
    }

    public void Run(float seconds) => Engine.Run(seconds);

    /// <summary>Lets the loading screen run out with no ad, so the home screen is in front.</summary>
    public HomeWorld PastLoading()
    {
        Run(7.2f);
        return this;
    }

    /// <summary>
    /// Resets only the app-open manager; the other statics are reset when the next world is
    /// constructed.
    /// </summary>
    public void Dispose() => AppOpenAdManager.ResetForNewRun();
}

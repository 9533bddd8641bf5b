using System.Numerics;
using System.Runtime.CompilerServices;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.PathMode;

/// <summary>
/// A fresh engine with the game's singletons, fake SDKs, the path scenes and either the shipped
/// levels or a fixture level registered as "Level {n}". Stand-in "HomeScene" and "PlayScene" let
/// the screens' routes be followed without the tower mode.
/// </summary>
internal sealed class PathWorld
{
    public static readonly string ContentRoot = FindContent();

    public PathWorld(int level = 1, PathLevelData? data = null, bool fromHome = true, IKeyValueStore? store = null, Action<PathWorld>? beforeLoad = null, bool load = true, bool realScenes = false, float frame = 1f / 60f)
    {
        Frame = frame;
        Common.Reset();
        WayfarerDataManager.StartModeFromHome = fromHome;
        Engine = new Engine(seed: 7, store: store ?? new MemoryKeyValueStore());
        Engine.Resources = new ResourceLoader(ContentRoot);
        Ads = new FakeAdMediationSdk(() => Engine.Clock.UnscaledTime);
        Engine.Services.Set<IAdMediationSdk>(Ads);
        Engine.Services.Set<IAnalyticsSdk>(Analytics);
        Engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        Engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        Engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        Engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        if (data != null)
        {
            data.Level = level;
            Engine.Resources.Register(PathLevelReader.ResourceName(level), new PathLevelTemplate(data));
        }

        Common.CurrentLevel = level;
        if (realScenes)
        {
            GameApp.RegisterScenes(Engine, Options);
        }
        else
        {
            PathScene.Register(Engine, Options);
            Engine.Scenes.Register("HomeScene", s => GameBootstrap.EnsureSingletons(s, Options));
            Engine.Scenes.Register("PlayScene", s => GameBootstrap.EnsureSingletons(s, Options));
        }

        recordWin = m => Sent.Add(ConsString.EventGameWin + ":" + m.Data);
        recordLose = _ => Sent.Add(ConsString.EventGameLose + "@" + Engine.Clock.Time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        Engine.Messages.AddListener(ConsString.EventGameWin, recordWin);
        Engine.Messages.AddListener(ConsString.EventGameLose, recordLose);
        beforeLoad?.Invoke(this);
        if (load)
            Engine.Scenes.Load(PathScene.Name);
    }

    private readonly Action<Message> recordWin;
    private readonly Action<Message> recordLose;

    public Engine Engine { get; }

    /// <summary>Stops filling <see cref="Sent"/>, whose text would count in a frame's allocations.</summary>
    public void StopRecording()
    {
        Engine.Messages.RemoveListener(ConsString.EventGameWin, recordWin);
        Engine.Messages.RemoveListener(ConsString.EventGameLose, recordLose);
    }

    /// <summary>Seconds of every step this world takes.</summary>
    public float Frame { get; }

    /// <summary>A store that already holds the path progress, the newest unlocked level being <paramref name="level"/>.</summary>
    public static MemoryKeyValueStore Progress(int level, int tutorialDone = 1)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ConsString.SetupDataDefault, 1);
        store.SetInt(ConsString.MusicOn, 1);
        store.SetInt(ConsString.SoundOn, 1);
        store.SetInt(ConsString.LevelUnLock, level);
        store.SetInt(LevelManager.ModePhuTutKey, tutorialDone);
        return store;
    }

    public GameOptions Options { get; } = new();

    public FakeAdMediationSdk Ads { get; }

    public FakeAnalyticsSdk Analytics { get; } = new();

    /// <summary>Win and lose messages as they were sent ("EventGameWin:True", "EventGameLose@5.13").</summary>
    public List<string> Sent { get; } = [];

    public IKeyValueStore Store => Engine.Store;

    public ChooseDirectGamePlay Field => ChooseDirectGamePlay.Instance!;

    public Leader Leader => PathBus.FindFirst<Leader>()!;

    public GameDataManager Data => GameDataManager.Instance!;

    public string Scene => Engine.Scenes.Active?.Name ?? "";

    public GroundWaitManager Ground(int id) => Field.Ground(id)!;

    /// <summary>Analytics events with their parameters, "name(p=v, ...)".</summary>
    public List<string> Events => [.. Analytics.Lines];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    public void Run(float seconds) => Engine.Run(seconds, Frame);

    /// <summary>A finger tap on a ground's centre, as the player does it.</summary>
    public void Tap(int groundId)
    {
        var at = Ground(groundId).Node.WorldPosition;
        Engine.Input.Enqueue(PointerAction.Down, at);
        Step();
        Engine.Input.Enqueue(PointerAction.Up, at);
        Step();
    }

    /// <summary>Taps a button wherever it is on screen.</summary>
    public void Press(Button button)
    {
        var at = button.Node.WorldPosition;
        Engine.Input.Enqueue(PointerAction.Down, at);
        Step();
        Engine.Input.Enqueue(PointerAction.Up, at);
        Step();
    }

    /// <summary>Runs until the field takes taps again (the walk, battle or pause has ended), at most <paramref name="limit"/> seconds.</summary>
    public void Settle(float limit = 8f)
    {
        var t = 0f;
        Step(2);
        // A thrown switch leaves its bridges to open the way a moment after the squad has stopped.
        while ((Common.IsDisableClickMap || Leader.isWalking || Field.LstBridge.Any(b => b.isStartAnimBridge)) && t < limit && !Field.isGameWin && !Leader.isLose)
        {
            Step();
            t += Frame;
        }

        Step(8);
    }

    /// <summary>Taps each ground in turn, each once the field takes taps again.</summary>
    public void Play(params int[] grounds)
    {
        Run(0.5f);
        foreach (var g in grounds)
        {
            Tap(g);
            Settle();
        }
    }

    /// <summary>Lets the ad service start and the fake network fill both formats.</summary>
    public void StartAds()
    {
        Run(2.5f);
        Ads.FillRewarded(AdManager.instance!.RewardedAdsUnitID);
        Ads.FillInterstitial(AdManager.instance!.InterstitialAdsUnitID);
    }

    /// <summary>Closes the interstitial a gate put on screen, if one did.</summary>
    public void CloseAnyInterstitial()
    {
        if (AdManager.instance?.callbackOnInterDone == null)
            return;
        Ads.DisplayInterstitial();
        Ads.CloseInterstitial();
    }

    /// <summary>Watches the rewarded ad that was just asked for to its end.</summary>
    public void WatchRewarded()
    {
        Ads.DisplayRewarded();
        Ads.GrantReward();
        Ads.CloseRewarded();
    }

    public Vector2 Canvas(Node n) => n.WorldPosition;

    private static string FindContent([CallerFilePath] string here = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(here)!); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, PathLevelReader.ContentFolder)))
                return candidate;
        }

        return "content";
    }
}

/// <summary>Small fixture levels, built in code so each test shows its own graph.</summary>
internal static class Fixture
{
    public static PathLevelData Level(TargetLevel target, params PathGroundData[] grounds) => new()
    {
        Target = target,
        Grounds = [.. grounds],
    };

    public static PathGroundData G(int id, float x, float y, ObjSpawnType spawn = ObjSpawnType.None, int score = 0, bool always = false, string? name = null) =>
        new() { Id = id, X = x, Y = y, Spawn = spawn, Score = score, AlwaysUnlock = always, Name = name };

    public static PathLevelData Links(this PathLevelData level, params (int From, int To)[] links)
    {
        foreach (var (a, b) in links)
            level.Links.Add([a, b]);
        return level;
    }

    public static PathLevelData With(this PathLevelData level, WayfarerItemType kind, int number, int from, int to, float t = 0.5f, bool plain = false)
    {
        level.Items.Add(new PathItemData { Type = kind, Number = number, On = [from, to], T = t, Plain = plain });
        return level;
    }

    public static PathLevelData Bridge(this PathLevelData level, int a, int b)
    {
        level.Bridges.Add(new PathBridgeData { A = a, B = b });
        return level;
    }

    public static PathLevelData Tower(this PathLevelData level, float x, float y, float range, int number)
    {
        level.Towers.Add(new PathTowerData { X = x, Y = y, Range = range, Number = number });
        return level;
    }
}

internal static class PathAssert
{
    // The level records carry the seconds played with their fraction, as the tower's do.
    public static void CarriesSecondsWithFraction(IEnumerable<string> events, string name)
    {
        var e = Assert.Single(events, x => x.StartsWith(name + "(", StringComparison.Ordinal));
        var m = System.Text.RegularExpressions.Regex.Match(e, @"TimePlay=(\d+\.\d{1,3})\)$");
        Assert.True(m.Success, e);
        Assert.True(double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > 0, e);
    }
}

using System.Numerics;
using System.Text.Json;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

/// <summary>
/// The real play scene with its screens over a level written in the test, the ad, analytics and
/// review SDKs replaced by their scriptable fakes, stand-in art with known animation lengths, and
/// stand-in home and path-mode scenes that only record that they were loaded.
/// </summary>
public sealed class ScreensWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private const string BootScene = "ScreensBoot";

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public ScreensWorld(LevelData level, int levelNumber = 1, int coins = 0, int skin = 0, Action<ScreensWorld>? before = null, bool adsLoaded = true, IKeyValueStore? store = null)
    {
        Common.Reset();
        Engine = new Engine(seed: 7, store: store ?? new MemoryKeyValueStore());
        Ads = new FakeAdMediationSdk(() => Engine.Clock.UnscaledTime);
        if (!adsLoaded)
        {
            Ads.InterstitialLoads = FakeLoadAnswer.Manual;
            Ads.RewardedLoads = FakeLoadAnswer.Manual;
        }

        Engine.Services.Set<IAdMediationSdk>(Ads);
        Engine.Services.Set<IAnalyticsSdk>(Analytics);
        Engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        Engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        Engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        Engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        Engine.Services.Set<IInAppReviewService>(Review);
        Engine.Store.SetInt(GameDataManager.CoinKey, coins);
        Engine.Store.SetInt(GameDataManager.SkinKey, skin);
        if (skin != 0)
            Engine.Store.SetString(GameDataManager.UnlockedSkinKey, "[true,true,true,true,true,true,true,true,true]");

        TowerWorld.RegisterStandIns(Engine);
        RegisterPanelHero(Engine);
        Level = level;
        // The same level stands in for every level number (with its own index), so next, skip and retry all find a file.
        for (var n = 1; n <= 80; n++)
        {
            level.LevelIndex = n;
            Engine.Resources.Register(LevelReader.PathOf(n), JsonSerializer.Serialize(level, Json));
        }

        level.LevelIndex = levelNumber;

        Engine.Scenes.Register(BootScene, s => GameBootstrap.EnsureSingletons(s, Options));
        Engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, Options));
        foreach (var name in (string[])[GameConfig.HOME_SCENE, GameConfig.MODE_PHU_SCENE])
            Engine.Scenes.Register(name, s => GameBootstrap.EnsureSingletons(s, Options));
        Engine.Scenes.SceneLoaded += s => Loads.Add(s.Name);
        Engine.Scenes.Load(BootScene);

        // The ad network starts and both full-screen ads load.
        Engine.Run(2.5f, Frame);
        Data.SetLevel(levelNumber);
        var hub = CustomEventManager.Instance!;
        hub.OnDoublePower += () => DoublePowers++;
        hub.OnAddDamage += (w, n) => AddedDamage.Add((w, n));
        before?.Invoke(this);
        Loads.Clear();
        Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        Step();
    }

    public Engine Engine { get; }

    public GameOptions Options { get; } = new();

    public LevelData Level { get; }

    public FakeAdMediationSdk Ads { get; }

    public FakeAnalyticsSdk Analytics { get; } = new();

    public FakeInAppReviewService Review { get; } = new();

    /// <summary>Scenes loaded since the play scene was first opened, in order.</summary>
    public List<string> Loads { get; } = [];

    public int DoublePowers { get; private set; }

    public List<(EquipmentType Weapon, int Bonus)> AddedDamage { get; } = [];

    public GameDataManager Data => GameDataManager.Instance!;

    public CustomEventManager Hub => CustomEventManager.Instance!;

    public GameManager Manager => GameManager.Instance!;

    public Node Root => Engine.Scenes.Active!.Root;

    public T Get<T>()
        where T : class => Root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>Analytics events as "name(p=v, ...)".</summary>
    public List<string> Events => [.. Analytics.Lines];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(Frame);
    }

    public void Run(float seconds) => Engine.Run(seconds, Frame);

    /// <summary>Taps a node at its pivot through the pointer router, as the mouse does.</summary>
    public void Tap(Node node)
    {
        var at = node.LocalToWorld(Vector2.Zero);
        Engine.Input.Enqueue(PointerAction.Down, at);
        Engine.Input.Enqueue(PointerAction.Up, at);
        Step();
    }

    public void Tap(Button? button) => Tap(button!.Node);

    /// <summary>Plays the rewarded ad that was asked for to its end and closes it.</summary>
    public void WatchRewarded()
    {
        Ads.DisplayRewarded();
        Ads.GrantReward();
        Ads.CloseRewarded();
    }

    /// <summary>Closes the rewarded ad that was asked for before its reward.</summary>
    public void AbandonRewarded()
    {
        Ads.DisplayRewarded();
        Ads.CloseRewarded();
    }

    public int RewardedShows => Ads.CountCalls("ShowRewardedAd:");

    /// <summary>The placement the last rewarded ad was asked for at.</summary>
    public string RewardedPlacement => AdManager.instance!.rewardAdsPosition;

    public int InterstitialShows => Ads.CountCalls("ShowInterstitial:");

    public void Dispose() => AppOpenAdManager.ResumeFromAds = false;

    // ---- levels ----

    /// <summary>Level 1's shape: the hero (10) alone on the left, 6 below 12 on the right.</summary>
    public static LevelData TwoTowers(LevelTargetType target = LevelTargetType.KillAllEnemies, int reward = 50, int hero = 10)
    {
        var level = TowerWorld.Level(
            target,
            TowerWorld.Tower(TowerWorld.Room(TowerWorld.HeroObject(hero))),
            TowerWorld.Tower(TowerWorld.Room(TowerWorld.Enemy(6)), TowerWorld.Room(TowerWorld.Enemy(12))));
        level.LevelReward = reward;
        return level;
    }

    public static LevelData Towers(int count, LevelTargetType target = LevelTargetType.KillAllEnemies)
    {
        var towers = new List<TowerData> { TowerWorld.Tower(TowerWorld.Room(TowerWorld.HeroObject(50))) };
        for (var i = 1; i < count; i++)
            towers.Add(TowerWorld.Tower(TowerWorld.Room(TowerWorld.Enemy(i))));
        return TowerWorld.Level(target, [.. towers]);
    }

    /// <summary>The hero's action skeleton with the result poses and every "folder/character" skin of the panels.</summary>
    private static void RegisterPanelHero(Engine engine)
    {
        var b = new SkeletonBuilder(ArtNames.HeroActionSkeleton);
        b.Bone("root").Slot("body", "root", "body").Attach("body", "body", ArtNames.Room, 40, 80);
        var skins = new HashSet<string>(ArtNames.CharacterSkins);
        foreach (var w in Enum.GetValues<EquipmentType>())
        {
            foreach (var c in ArtNames.CharacterSkins)
            {
                skins.Add(ArtNames.ActionWeaponFolder(w) + "/" + c);
                skins.Add(ArtNames.PanelWeaponFolder(w) + "/" + c);
            }
        }

        foreach (var s in skins)
            b.Skin(s).Attach("body", "body", ArtNames.Room, 40, 80);
        foreach (var name in (string[])[ArtNames.Run, ArtNames.PickUp, ArtNames.PickUp2, ArtNames.UseBuff, ArtNames.HurtByTrap, ArtNames.OpenChestWithKey, ArtNames.VictoryPrepare, ArtNames.Victory, ArtNames.Power])
            b.Animation(name, TowerWorld.ActionSeconds);
        foreach (var name in (string[])[ArtNames.PanelWin, ArtNames.PanelLose, ArtNames.PanelLose2, ArtNames.PanelLose3])
            b.Animation(name, 1f);
        b.BuildInto(engine.Skeletons);
    }
}

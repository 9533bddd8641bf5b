using Spirehold.Platform;

namespace Spirehold.Game.Tests.Services;

/// <summary>
/// A fresh engine with every SDK replaced by its scriptable fake, the game's singletons in a scene, and
/// the network switch the ad service reads. Services are installed before the scene loads, as a host does.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const string SceneName = "ServicesScene";

    public ServicesWorld(bool online = true, Action<ServicesWorld>? beforeLoad = null)
    {
        Network.IsReachable = online;
        Engine = new Engine(seed: 7);
        Ads = new FakeAdMediationSdk(() => Engine.Clock.UnscaledTime);
        Engine.Services.Set<IAdMediationSdk>(Ads);
        Engine.Services.Set<IAnalyticsSdk>(Analytics);
        Engine.Services.Set<IRemoteConfigSdk>(Remote);
        Engine.Services.Set<IAttributionSdk>(Attribution);
        Engine.Services.Set<ISocialSdk>(Social);
        Engine.Services.Set<INetworkStatus>(Network);
        beforeLoad?.Invoke(this);
        Engine.Scenes.Register(SceneName, s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        Engine.Scenes.Load(SceneName);
    }

    public Engine Engine { get; }

    public FakeNetworkStatus Network { get; } = new();

    public bool Online
    {
        get => Network.IsReachable;
        set => Network.IsReachable = value;
    }

    public FakeAdMediationSdk Ads { get; }

    public FakeAnalyticsSdk Analytics { get; } = new();

    public FakeRemoteConfigSdk Remote { get; } = new();

    public FakeAttributionSdk Attribution { get; } = new();

    public FakeSocialSdk Social { get; } = new();

    public AdManager AdManager => AdManager.instance!;

    public GameDataManager Data => GameDataManager.Instance!;

    public string Inter => AdManager.InterstitialAdsUnitID;

    public string Rewarded => AdManager.RewardedAdsUnitID;

    public DateTime Now => Engine.Clock.LocalNow;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine.Step(1f / 60f);
    }

    public void Run(float seconds) => Engine.Run(seconds);

    /// <summary>Runs until the SDK has started and both full-screen formats have had their first load.</summary>
    public ServicesWorld Started()
    {
        Run(2.5f);
        return this;
    }

    /// <summary>Names of the analytics events with their parameters, "name(p=v, ...)".</summary>
    public List<string> Events => [.. Analytics.Lines];

    public void Dispose()
    {
        AppOpenAdManager.ResumeFromAds = false;
    }
}

namespace Spirehold.Platform;

/// <summary>What the mediation SDK tells about one ad: who filled it and what it earned.</summary>
public sealed record AdInfo(string NetworkName, string AdUnitIdentifier, double Revenue, string Placement, string AdFormat);

/// <summary>Why a load or a display failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFill = 204;
    public const int NetworkError = -1009;
    public const int DisplayFailed = -23;
    public const int NotReady = -24;

    /// <summary>The SDK's name for the code; a code it has no name for reads as its number.</summary>
    public string CodeName => Code switch
    {
        NoFill => "NoFill",
        NetworkError => "NoNetwork",
        DisplayFailed => "DisplayFailed",
        NotReady => "NotReady",
        _ => Code.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}

/// <summary>The reward a rewarded ad hands out (the game does not read it).</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The SDK's configuration, reported once it has started.</summary>
public sealed record SdkConfiguration(string CountryCode);

/// <summary>Where an ad view (banner, medium rectangle) sits on screen.</summary>
public enum AdViewPosition
{
    TopCenter,
    Centered,
    BottomCenter,
}

/// <summary>
/// Events of a full-screen ad format (interstitial or rewarded). Raised by the SDK implementation, always
/// on the main thread; every event carries the ad-unit id.
/// </summary>
public class FullScreenAdEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Displayed;

    public event Action<string, AdError, AdInfo>? DisplayFailed;

    public event Action<string, AdInfo>? Clicked;

    /// <summary>The ad was closed.</summary>
    public event Action<string, AdInfo>? Hidden;

    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);

    public void RaiseDisplayed(string adUnitId, AdInfo info) => Displayed?.Invoke(adUnitId, info);

    public void RaiseDisplayFailed(string adUnitId, AdError error, AdInfo info) => DisplayFailed?.Invoke(adUnitId, error, info);

    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    public void RaiseHidden(string adUnitId, AdInfo info) => Hidden?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);

    /// <summary>Number of handlers on every event, for checks that nothing is subscribed twice.</summary>
    public virtual int HandlerCount =>
        Count(Loaded) + Count(LoadFailed) + Count(Displayed) + Count(DisplayFailed) + Count(Clicked) + Count(Hidden) + Count(RevenuePaid);

    protected static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}

/// <summary>Events of a rewarded format: the full-screen ones plus the reward.</summary>
public sealed class RewardedAdEvents : FullScreenAdEvents
{
    public event Action<string, AdReward, AdInfo>? ReceivedReward;

    public void RaiseReceivedReward(string adUnitId, AdReward reward, AdInfo info) => ReceivedReward?.Invoke(adUnitId, reward, info);

    public override int HandlerCount => base.HandlerCount + Count(ReceivedReward);
}

/// <summary>Events of an ad view (banner or medium rectangle).</summary>
public sealed class AdViewEvents
{
    public event Action<string, AdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, AdInfo>? Clicked;

    public event Action<string, AdInfo>? RevenuePaid;

    public void RaiseLoaded(string adUnitId, AdInfo info) => Loaded?.Invoke(adUnitId, info);

    public void RaiseLoadFailed(string adUnitId, AdError error) => LoadFailed?.Invoke(adUnitId, error);

    public void RaiseClicked(string adUnitId, AdInfo info) => Clicked?.Invoke(adUnitId, info);

    public void RaiseRevenuePaid(string adUnitId, AdInfo info) => RevenuePaid?.Invoke(adUnitId, info);
}

/// <summary>
/// The ad-mediation SDK: interstitial, rewarded, rewarded-interstitial, banner and medium-rectangle
/// ads by ad-unit id. Every event arrives on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    /// <summary>Raised once the SDK has started, with its configuration.</summary>
    event Action<SdkConfiguration>? Initialized;

    bool IsInitialized { get; }

    /// <summary>The configuration reported at start-up; none before.</summary>
    SdkConfiguration? Configuration { get; }

    FullScreenAdEvents Interstitial { get; }

    RewardedAdEvents Rewarded { get; }

    RewardedAdEvents RewardedInterstitial { get; }

    AdViewEvents Banner { get; }

    AdViewEvents MRec { get; }

    void SetSdkKey(string sdkKey);

    void InitializeSdk();

    /// <summary>Turns the SDK's creative-debugging tool on or off.</summary>
    void SetCreativeDebuggerEnabled(bool enabled);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId, string? placement = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId, string? placement = null);

    void LoadRewardedInterstitialAd(string adUnitId);

    bool IsRewardedInterstitialAdReady(string adUnitId);

    void ShowRewardedInterstitialAd(string adUnitId, string? placement = null);

    void CreateBanner(string adUnitId, AdViewPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    void CreateMRec(string adUnitId, AdViewPosition position);

    void ShowMRec(string adUnitId);

    void HideMRec(string adUnitId);
}

/// <summary>
/// Build-time settings of the ad services: the SDK key, the ad-unit ids and the platform name that the
/// revenue events carry. Empty values leave the service's own placeholders in place.
/// </summary>
public sealed class AdSettings
{
    public string MediationSdkKey { get; init; } = "";

    public string InterstitialAdUnitId { get; init; } = "";

    public string RewardedAdUnitId { get; init; } = "";

    public string BannerAdUnitId { get; init; } = "";

    public string MRecAdUnitId { get; init; } = "";

    /// <summary>The mediation platform's name as the revenue events report it.</summary>
    public string AdPlatformName { get; init; } = "Spirehold Mediation";

    /// <summary>A configured value, or <paramref name="fallback"/> when the setting is left empty.</summary>
    public static string Pick(string configured, string fallback) => string.IsNullOrWhiteSpace(configured) ? fallback : configured;
}

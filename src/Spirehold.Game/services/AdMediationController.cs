/*
 * Runs one scene's ads through the mediation SDK, from start to teardown. Awake takes the key and
 * unit ids from the settings; Init, called after it, starts the SDK, and OnSdkInitialized then
 * sets up the formats chosen in TypeAdsUse. For interstitial and rewarded ads the SDK's events
 * drive a loop: a failed load is retried after a delay, while a hidden ad or a failed display asks
 * for the next at once. The format handlers act only on this controller's own unit ids. OnDestroy
 * detaches the handlers and drops the SDK.
 */
using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The ad formats an <see cref="AdMediationController"/> sets up; combine with bitwise or.</summary>
[Flags]
public enum AdTypeFlags
{
    None = 0,
    Inter = 1,
    Banner = 2,
    Reward = 4,
    /// <summary>
    /// A bit of its own for rewarded interstitials, not the union of Inter and Reward: those two
    /// combined give 1 + 4 = 5, which does not contain bit 8.
    /// </summary>
    Inter_Reward = 8,
    MRec = 16,
}

/// <summary>
/// A second, self-contained wrapper of the mediation SDK for a scene that uses it instead of
/// <see cref="AdManager"/>: it sets up only the formats of <see cref="TypeAdsUse"/>, keeps them loaded with a
/// doubling back-off, shows them with an SDK placement and reports every paid impression. It applies no
/// pacing and calls nothing back.
/// </summary>
public sealed class AdMediationController : Component
{
    public const string RewardedInterstitialAdUnitId = "ENTER_REWARD_INTER_AD_UNIT_ID_HERE";

    // Placeholders in the ad-unit form (16 hexadecimal digits) until the build's settings give real ones.
    public const string DefaultInterstitialAdUnitId = "5e1d0a0000000001";
    public const string DefaultRewardedAdUnitId = "5e1d0a0000000002";
    public const string DefaultBannerAdUnitId = "5e1d0a0000000003";

    public const string RevenueLine = " revenue paid";

    /// <summary>The longest wait between failed loads, in seconds (2 to the 6th).</summary>
    public const int MaxRetryExponent = 6;

    // The key comes from the build's settings, never from the code, and is never logged.
    public string MediationSdkKey = "";
    /// <summary>
    /// Handlers compare an event's unit id with the value held here at that moment, so after a
    /// change the events of the earlier unit are ignored and its failed load is not retried.
    /// </summary>
    public string InterstitialAdUnitId = DefaultInterstitialAdUnitId;
    public string RewardedAdUnitId = DefaultRewardedAdUnitId;
    public string BannerAdUnitId = DefaultBannerAdUnitId;
    public string MRecAdUnitId = "";
    /// <summary>
    /// Records the last show or hide request, not what is on the screen: it changes even when no
    /// SDK is present.
    /// </summary>
    public bool isBannerShowing;
    public bool isMRecShowing;
    /// <summary>
    /// Interstitial loads failed in a row, the input of RetryDelay; a successful load or a click
    /// sets it back to 0.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public int rewardedInterstitialRetryAttempt;
    /// <summary>
    /// OnSdkInitialized reads this once, so a format added after the SDK's start is not set up.
    /// </summary>
    public AdTypeFlags TypeAdsUse;

    /// <summary>
    /// Null until Init finds an SDK and again after Unsubscribe, so methods callable at other times
    /// test it first.
    /// </summary>
    private IAdMediationSdk? sdk;
    private bool initStarted;
    private bool initialized;
    /// <summary>
    /// These three record which formats have handlers attached, so that Unsubscribe detaches those
    /// alone.
    /// </summary>
    private bool interSubscribed;
    private bool rewardedSubscribed;
    private bool bannerSubscribed;

    /// <summary>Whether the SDK has reported its start to this controller.</summary>
    public bool IsInitialized => initialized;

    /// <summary>Seconds before the next load after <paramref name="attempts"/> failures in a row: 2, 4, 8 ... 64.</summary>
    public static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Clamp(attempts, 1, MaxRetryExponent));

    protected override void Awake()
    {
        // Without registered settings, the key and ids keep the values they already hold.
        if (Engine.Services.Get<AdSettings>() is not { } settings)
            return;
        MediationSdkKey = AdSettings.Pick(settings.MediationSdkKey, MediationSdkKey);
        InterstitialAdUnitId = AdSettings.Pick(settings.InterstitialAdUnitId, InterstitialAdUnitId);
        RewardedAdUnitId = AdSettings.Pick(settings.RewardedAdUnitId, RewardedAdUnitId);
        BannerAdUnitId = AdSettings.Pick(settings.BannerAdUnitId, BannerAdUnitId);
        MRecAdUnitId = AdSettings.Pick(settings.MRecAdUnitId, MRecAdUnitId);
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Starts the SDK; the chosen formats are set up once it reports its start.</summary>
    public void Init()
    {
        if (initStarted)
            return;
        sdk = Engine.Services.Get<IAdMediationSdk>();
        if (sdk == null)
        {
            Log.Info("Ad mediation: no ad-mediation SDK is installed; no ads in this scene.");
            return;
        }

        // Set only once an SDK is found, so a call that found none can be repeated, while one
        // after a successful start cannot attach the handler twice.
        initStarted = true;

        // Another wrapper may have started the SDK already; a started SDK reports nothing again.
        if (sdk.IsInitialized)
        {
            // OnSdkInitialized does not read the configuration, so an empty one serves when the
            // SDK has none.
            OnSdkInitialized(sdk.Configuration ?? new SdkConfiguration(""));
            return;
        }

        // Subscribing before InitializeSdk catches a start reported during that very call.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(MediationSdkKey);
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // A second pass would attach the format handlers twice and so report each paid impression
        // twice.
        if (sdk == null || initialized || IsDestroyed)
            return;
        initialized = true;
        sdk.Initialized -= OnSdkInitialized;
        Log.Info("Ad mediation: SDK initialised.");
        // Each bit is tested alone: a value of 5 sets up interstitial and rewarded ads, and 0 sets
        // up nothing although the SDK is running.
        if (TypeAdsUse.HasFlag(AdTypeFlags.Inter))
            InitializeInterstitialAds();
        if (TypeAdsUse.HasFlag(AdTypeFlags.Reward))
            InitializeRewardedAds();
        if (TypeAdsUse.HasFlag(AdTypeFlags.Inter_Reward))
            LoadRewardedInterstitialAd();
        if (TypeAdsUse.HasFlag(AdTypeFlags.Banner))
            InitializeBannerAds();
        // No handlers are attached for this format. isMRecShowing stays false, so the first
        // ToggleMRecVisibility asks the SDK to show it.
        if (TypeAdsUse.HasFlag(AdTypeFlags.MRec))
            sdk.CreateMRec(MRecAdUnitId, AdViewPosition.BottomCenter);
    }

    // ---- interstitial ----

    private void InitializeInterstitialAds()
    {
        // Handlers go on before the first load so that its result cannot be missed.
        var inter = sdk!.Interstitial;
        inter.Loaded += OnInterstitialLoaded;
        inter.LoadFailed += OnInterstitialLoadFailed;
        inter.DisplayFailed += OnInterstitialDisplayFailed;
        inter.Hidden += OnInterstitialHidden;
        inter.Clicked += OnInterstitialClicked;
        inter.RevenuePaid += OnRevenuePaid;
        inter.Displayed += OnInterstitialDisplayed;
        interSubscribed = true;
        LoadInterstitial();
    }

    /// <summary>
    /// Serves the first load, the reloads and the delayed retry. Once Unsubscribe has cleared sdk,
    /// a retry that still fires does nothing.
    /// </summary>
    public void LoadInterstitial() => sdk?.LoadInterstitial(InterstitialAdUnitId);

    public bool IsLoadInterstitial() => sdk != null && sdk.IsInterstitialReady(InterstitialAdUnitId);

    /// <summary>Shows the interstitial with the SDK placement <paramref name="placement"/> if one is ready.</summary>
    public void ShowInterstitial(string placement)
    {
        // The readiness test is false when sdk is null, which is why the non-null mark below
        // holds. If no ad is ready nothing happens, and no load is requested here.
        if (IsLoadInterstitial())
            sdk!.ShowInterstitial(InterstitialAdUnitId, placement);
    }

    private void OnInterstitialLoaded(string adUnitId, AdInfo info)
    {
        if (adUnitId == InterstitialAdUnitId)
            interstitialRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailed(string adUnitId, AdError error)
    {
        if (adUnitId != InterstitialAdUnitId)
            return;
        // Counted before the delay is worked out: the first failure waits 2 seconds, the third 8,
        // the sixth and later ones 64. The wait is unscaled, so a paused or slowed game does not
        // stretch it.
        interstitialRetryAttempt++;
        Engine.Scheduler.Delay(RetryDelay(interstitialRetryAttempt), LoadInterstitial, Node, unscaled: true);
    }

    private void OnInterstitialDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        // Asks again at once; only failed loads count towards the back-off.
        if (adUnitId == InterstitialAdUnitId)
            LoadInterstitial();
    }

    private void OnInterstitialHidden(string adUnitId, AdInfo info)
    {
        if (adUnitId == InterstitialAdUnitId)
            LoadInterstitial();
    }

    private void OnInterstitialClicked(string adUnitId, AdInfo info)
    {
        if (adUnitId == InterstitialAdUnitId)
            interstitialRetryAttempt = 0;
    }

    private void OnInterstitialDisplayed(string adUnitId, AdInfo info)
    {
        if (adUnitId == InterstitialAdUnitId)
            Log.Info("InterstitialDisplayedEvent");
    }

    // ---- rewarded ----

    private void InitializeRewardedAds()
    {
        // Follows the interstitial's pattern with a retry counter of its own, so failures of one
        // format do not lengthen the other's wait.
        var rewarded = sdk!.Rewarded;
        rewarded.Loaded += OnRewardedLoaded;
        rewarded.LoadFailed += OnRewardedLoadFailed;
        rewarded.DisplayFailed += OnRewardedDisplayFailed;
        rewarded.Displayed += OnRewardedDisplayed;
        rewarded.Hidden += OnRewardedHidden;
        rewarded.RevenuePaid += OnRevenuePaid;
        rewardedSubscribed = true;
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => sdk?.LoadRewardedAd(RewardedAdUnitId);

    public bool IsLoadRewardedAd() => sdk != null && sdk.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>Shows the rewarded ad with the SDK placement <paramref name="placeId"/> if one is ready.</summary>
    public void ShowRewardedAd(string placeId)
    {
        if (IsLoadRewardedAd())
            sdk!.ShowRewardedAd(RewardedAdUnitId, placeId);
    }

    private void OnRewardedLoaded(string adUnitId, AdInfo info)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedLoadFailed(string adUnitId, AdError error)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        rewardedRetryAttempt++;
        Engine.Scheduler.Delay(RetryDelay(rewardedRetryAttempt), LoadRewardedAd, Node, unscaled: true);
    }

    private void OnRewardedDisplayFailed(string adUnitId, AdError error, AdInfo info)
    {
        if (adUnitId == RewardedAdUnitId)
            LoadRewardedAd();
    }

    private void OnRewardedDisplayed(string adUnitId, AdInfo info)
    {
        if (adUnitId == RewardedAdUnitId)
            Log.Info("Rewarded ad displayed");
    }

    private void OnRewardedHidden(string adUnitId, AdInfo info)
    {
        if (adUnitId != RewardedAdUnitId)
            return;
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
    }

    // ---- rewarded interstitial (no unit is configured, so it stays inactive) ----

    /// <summary>Asks for a rewarded interstitial unless one is ready.</summary>
    public void LoadRewardedInterstitialAd()
    {
        // Unlike the other two load methods, this one asks only when nothing is ready.
        if (sdk != null && !sdk.IsRewardedInterstitialAdReady(RewardedInterstitialAdUnitId))
            sdk.LoadRewardedInterstitialAd(RewardedInterstitialAdUnitId);
    }

    public bool IsRewardedInterstitialAdReady() => sdk != null && sdk.IsRewardedInterstitialAdReady(RewardedInterstitialAdUnitId);

    public void ShowRewardedInterstitialAd(string placeId)
    {
        if (IsRewardedInterstitialAdReady())
            sdk!.ShowRewardedInterstitialAd(RewardedInterstitialAdUnitId, placeId);
    }

    // ---- banner and medium rectangle ----

    private void InitializeBannerAds()
    {
        // Handlers go on first so that events raised while the banner is created are not missed;
        // the colour's alpha of 0 makes its background transparent.
        var banner = sdk!.Banner;
        banner.Loaded += OnBannerLoaded;
        banner.LoadFailed += OnBannerLoadFailed;
        banner.Clicked += OnBannerClicked;
        banner.RevenuePaid += OnRevenuePaid;
        bannerSubscribed = true;
        sdk.CreateBanner(BannerAdUnitId, AdViewPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
        ShowBanner();
    }

    /// <summary>Shows the banner.</summary>
    public bool ShowBanner()
    {
        sdk?.ShowBanner(BannerAdUnitId);
        isBannerShowing = true;
        return true;
    }

    public void HideBanner()
    {
        sdk?.HideBanner(BannerAdUnitId);
        isBannerShowing = false;
    }

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing)
            HideBanner();
        else
            ShowBanner();
    }

    public void ToggleMRecVisibility()
    {
        // Without an SDK the flag is left alone, so, unlike the banner's, it changes only along
        // with a show or hide call.
        if (sdk == null)
            return;
        if (isMRecShowing)
            sdk.HideMRec(MRecAdUnitId);
        else
            sdk.ShowMRec(MRecAdUnitId);
        isMRecShowing = !isMRecShowing;
    }

    private void OnBannerLoaded(string adUnitId, AdInfo info)
    {
        if (adUnitId == BannerAdUnitId)
            Log.Info("Banner ad loaded");
    }

    private void OnBannerLoadFailed(string adUnitId, AdError error)
    {
        // The failure is only logged; this controller schedules no banner retry.
        if (adUnitId == BannerAdUnitId)
            Log.Info("Banner ad failed to load with error code: " + error.CodeName);
    }

    private void OnBannerClicked(string adUnitId, AdInfo info)
    {
        if (adUnitId == BannerAdUnitId)
            Log.Info("Banner ad clicked");
    }

    // ---- revenue ----

    private void OnRevenuePaid(string adUnitId, AdInfo info)
    {
        // One handler serves three event sources, so any of the three ids is accepted; an
        // impression of another unit reaches neither the log nor analytics.
        if (adUnitId != InterstitialAdUnitId && adUnitId != RewardedAdUnitId && adUnitId != BannerAdUnitId)
            return;
        Log.Info(RevenueLine);
        AnalyticsRevenueAds.SendEvent(ImpressionData.From(info, sdk?.Configuration?.CountryCode));
    }

    private void Unsubscribe()
    {
        if (sdk == null)
            return;
        // Matters when the controller is destroyed before the SDK reports its start; otherwise the
        // handler is already off and this does nothing.
        sdk.Initialized -= OnSdkInitialized;
        if (interSubscribed)
        {
            // Every handler attached in InitializeInterstitialAds needs its line here, or the SDK
            // would keep the destroyed controller reachable and go on calling it.
            var inter = sdk.Interstitial;
            inter.Loaded -= OnInterstitialLoaded;
            inter.LoadFailed -= OnInterstitialLoadFailed;
            inter.DisplayFailed -= OnInterstitialDisplayFailed;
            inter.Hidden -= OnInterstitialHidden;
            inter.Clicked -= OnInterstitialClicked;
            inter.RevenuePaid -= OnRevenuePaid;
            inter.Displayed -= OnInterstitialDisplayed;
        }

        if (rewardedSubscribed)
        {
            var rewarded = sdk.Rewarded;
            rewarded.Loaded -= OnRewardedLoaded;
            rewarded.LoadFailed -= OnRewardedLoadFailed;
            rewarded.DisplayFailed -= OnRewardedDisplayFailed;
            rewarded.Displayed -= OnRewardedDisplayed;
            rewarded.Hidden -= OnRewardedHidden;
            rewarded.RevenuePaid -= OnRevenuePaid;
        }

        if (bannerSubscribed)
        {
            var banner = sdk.Banner;
            banner.Loaded -= OnBannerLoaded;
            banner.LoadFailed -= OnBannerLoadFailed;
            banner.Clicked -= OnBannerClicked;
            banner.RevenuePaid -= OnRevenuePaid;
        }

        interSubscribed = rewardedSubscribed = bannerSubscribed = false;
        // Cleared last because the steps above still use it.
        sdk = null;
    }
}

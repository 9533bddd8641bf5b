using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Loads and shows app-open ads: one while the first loading screen runs and one on return from the
/// background. A failed load falls through three ad units in turn; a loaded ad is good for four hours.
/// </summary>
public sealed class AppOpenAdManager
{
    // Ad-unit ids of the app-open network, tried in this order (publisher id / unit number).
    public const string ID_TIER_1 = "ca-app-pub-0000000000000000/0000000001";
    public const string ID_TIER_2 = "ca-app-pub-0000000000000000/0000000002";
    public const string ID_TIER_3 = "ca-app-pub-0000000000000000/0000000003";

    /// <summary>How long a loaded ad may wait before it is too old to show.</summary>
    public static readonly TimeSpan AdLifetime = TimeSpan.FromHours(4);

    private static AppOpenAdManager? instance;

    public IAppOpenAd? ad;
    public DateTime loadTime;
    public bool isShowingAd;
    public bool showFirstOpen;

    /// <summary>First-open ads allowed.</summary>
    public static bool ConfigOpenApp = true;

    /// <summary>Resume ads allowed.</summary>
    public static bool ConfigResumeApp = true;

    /// <summary>An interstitial or rewarded ad of the ad service is on screen.</summary>
    public static bool ResumeFromAds;

    public int tierIndex = 1;

    private readonly Engine? engine;
    private IAppOpenAd? subscribed;
    private bool showRequested;
    private bool missingSdkLogged;

    private AppOpenAdManager(Engine? engine) => this.engine = engine;

    /// <summary>The manager of the running engine, created on first use.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var current = Engine.Current;
            if (instance == null || !ReferenceEquals(instance.engine, current))
                instance = new AppOpenAdManager(current);
            return instance;
        }
    }

    /// <summary>Whether an app-open ad is on screen or about to be (read by the back key).</summary>
    public static bool IsAnyAdShowing => instance != null && ReferenceEquals(instance.engine, Engine.Current) && (instance.isShowingAd || instance.showRequested);

    /// <summary>Back to the start of a run (tests).</summary>
    public static void ResetForNewRun()
    {
        instance = null;
        ConfigOpenApp = true;
        ConfigResumeApp = true;
        ResumeFromAds = false;
    }

    private DateTime UtcNow => (engine ?? Engine.Current)?.Clock.LocalNow.ToUniversalTime() ?? default;

    private IAppOpenAdSdk? Sdk => (engine ?? Engine.Current)?.Services.Get<IAppOpenAdSdk>();

    /// <summary>An ad is loaded and younger than four hours.</summary>
    public bool IsAdAvailable => ad != null && UtcNow - loadTime < AdLifetime;

    public void LoadAd() => LoadAOA();

    public void LoadAOA()
    {
        var sdk = Sdk;
        if (sdk == null)
        {
            if (!missingSdkLogged)
                Log.Warning("No app-open ad SDK is installed; the run has no app-open ads.");
            missingSdkLogged = true;
            return;
        }

        var tier = tierIndex;
        var unit = tier switch
        {
            2 => ID_TIER_2,
            3 => ID_TIER_3,
            _ => ID_TIER_1,
        };
        Log.Error("Start request Open App Ads Tier " + tier);
        sdk.Load(unit, ScreenOrientation.Portrait, (loaded, error) => OnLoaded(tier, loaded, error));
    }

    private void OnLoaded(int tier, IAppOpenAd? loaded, string? error)
    {
        if (loaded == null)
        {
            Log.Error($"Failed to load the ad. (reason: {error ?? "unknown"}), tier {tier}");
            tierIndex++;
            if (tierIndex > 3)
            {
                // Every unit failed: wait for the next trigger.
                tierIndex = 1;
                return;
            }

            LoadAOA();
            return;
        }

        ad = loaded;
        tierIndex = 1;
        loadTime = UtcNow;
        if (LoadingScreen.instance is { } loading && Singleton.IsLive(loading))
            loading.isAoaReady = true;
    }

    /// <summary>Shows the loaded ad if it is fresh and none is on screen; false when nothing was shown.</summary>
    public bool ShowAdIfAvailable()
    {
        if (!IsAdAvailable || isShowingAd || showRequested)
            return false;
        var shown = ad!;
        Subscribe(shown);
        AppOpenAdLauncher.timeAtShow = (engine ?? Engine.Current)?.Clock.LocalNow ?? default;
        showRequested = true;
        shown.Show();
        return true;
    }

    /// <summary>The first-open ad, once a run; false when nothing was shown.</summary>
    public bool ShowAOAFirstTime()
    {
        if (showFirstOpen || !ConfigOpenApp)
            return false;
        var shown = ShowAdIfAvailable();
        showFirstOpen = true;
        return shown;
    }

    private void Subscribe(IAppOpenAd a)
    {
        if (ReferenceEquals(subscribed, a))
            return;
        Unsubscribe();
        subscribed = a;
        a.Closed += HandleAdClosed;
        a.FailedToPresent += HandleAdFailedToPresent;
        a.Presented += HandleAdPresented;
        a.ImpressionRecorded += HandleImpressionRecorded;
        a.Paid += HandlePaid;
    }

    private void Unsubscribe()
    {
        if (subscribed == null)
            return;
        subscribed.Closed -= HandleAdClosed;
        subscribed.FailedToPresent -= HandleAdFailedToPresent;
        subscribed.Presented -= HandleAdPresented;
        subscribed.ImpressionRecorded -= HandleImpressionRecorded;
        subscribed.Paid -= HandlePaid;
        subscribed = null;
    }

    private void HandleAdClosed()
    {
        Log.Info("Closed app open ad");
        EndShow();
    }

    private void HandleAdFailedToPresent(string message)
    {
        Log.Info($"Failed to present the ad (reason: {message})");
        // Nothing reached the screen, so nothing will close: later resume ads must not stay blocked.
        EndShow();
    }

    /// <summary>The shown ad is spent: let go of it, unblock later ads and fetch the next one.</summary>
    private void EndShow()
    {
        Unsubscribe();
        ad = null;
        isShowingAd = false;
        showRequested = false;
        AppOpenAdLauncher.isShowingAds = false;
        LoadAOA();
        StopLoadingScreen();
    }

    private void HandleAdPresented()
    {
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleImpressionRecorded() => Log.Info("Recorded ad impression");

    private void HandlePaid(string currency, long value) =>
        Log.Info($"Received paid event. (currency: {currency}, value: {value}");

    private static void StopLoadingScreen()
    {
        if (LoadingScreen.instance is { } loading && Singleton.IsLive(loading))
            loading.StopLoading();
    }
}

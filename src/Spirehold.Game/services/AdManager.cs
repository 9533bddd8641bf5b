/*
 * Connects the game's ad calls to an IAdMediationSdk taken from the engine's services. Start waits
 * a frame, then InitMediation finds the SDK, waits for a network if needed and starts it; the
 * Initialized event then hooks up the handlers, creates the banner and schedules the first loads.
 * After that the SDK's events drive a cycle: a load that fails posts a retry, and an ad that
 * closes or cannot display asks for the next load. The static show methods go through the live
 * instance and park the caller's callbacks in slots, which the event handlers empty before they
 * run them. AppOpenAdManager.ResumeFromAds is raised before a full-screen ad is requested and
 * lowered when it ends, and BackKeyHandler ignores the back key in between.
 */
using System.Collections;
using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The one door to ads: interstitials with a completion callback under a minimum gap between ads,
/// rewarded ads with success and failure callbacks, and the banner. Keeps one ad of each full-screen
/// format loaded, retrying failed loads, and logs the ad events and each impression's revenue.
/// </summary>
public sealed class AdManager : Component
{
    public const string ImpressionEvent = "ad_impression";
    public const string ThresholdEvent = "Interstitial_threshold";
    public const string NotReadyLine = "Interstitial ads not ready";

    /// <summary>Seconds between connectivity checks while the device is offline.</summary>
    public const float CheckInternetPeriod = 30f;

    /// <summary>
    /// Seconds from the SDK's start to the first load of each format: the interstitial is asked for
    /// after 1 s and the rewarded ad after 2 s, so the two requests do not go out together.
    /// </summary>
    public const int delayInterAds = 1;
    public const int delayRewardAds = 2;

    /// <summary>
    /// The raw reference. Readers go through instance, which filters it with Singleton.Live;
    /// OnDestroy compares this field itself to learn whether it owns the slot.
    /// </summary>
    private static AdManager? current;

    /// <summary>
    /// Failed interstitial loads in a row: each failure adds one, a successful load sets it back to
    /// 0, and RetryDelay turns it into the next wait.
    /// </summary>
    public int interTimeAttemp;
    public int rewardTimeAttemp;
    public string mediationSdkKey = "";
    public string InterstitialAdsUnitID = "YOUR_AD_UNIT_ID";
    public string interAdsPosition = "";
    /// <summary>
    /// Interstitials requested since the last threshold event, not since the start of the run.
    /// </summary>
    public int interShowedCount;
    /// <summary>
    /// One slot for the interstitial in progress. It is emptied before its callback runs, so the
    /// callback can ask for another ad without its new entry being wiped.
    /// </summary>
    public Action? callbackOnInterDone;
    public string RewardedAdsUnitID = "YOUR_AD_UNIT_ID";
    public string rewardAdsPosition = "";
    /// <summary>
    /// Filled by ShowRewardAds and cleared together with ActionOnFailReward at whichever ending
    /// comes first, so only one of the pair runs for an ad.
    /// </summary>
    public static Action? actionOnEarnReward;
    public static Action? ActionOnFailReward;
    public string bannerAdUnitId = "YOUR_BANNER_AD_UNIT_ID";
    public string MRecAdUnitId = "MRec Ad UnitId";
    public bool isMRecShowing;

    private IAdMediationSdk? sdk;
    private string adPlatformName = new AdSettings().AdPlatformName;
    private ScheduledCall? checkInternet;
    /// <summary>
    /// Set once by OnSdkInitialized. It stops a second set-up and tells ShowBanner that the banner
    /// has been created.
    /// </summary>
    private bool initializedHandled;
    /// <summary>
    /// True from just before the show request until the close or the failed display. A display
    /// failure that arrives while it is false is logged and otherwise ignored.
    /// </summary>
    private bool interstitialOnScreen;
    /// <summary>
    /// True while the shown rewarded ad still owes its caller an outcome. The reward, the close or
    /// a failed display clears it, and whichever comes first decides which callback runs.
    /// </summary>
    private bool rewardPending;
    /// <summary>
    /// Stands in when there is no GameDataManager. The year 2000 is far enough back that the gap
    /// check does not hold up the first interstitial.
    /// </summary>
    private DateTime fallbackLastTimeShowAd = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);

    /// <summary>The live service, or none.</summary>
    public static AdManager? instance => Singleton.Live(current);

    /// <summary>Whether the SDK has started (before that no ad is ever ready).</summary>
    public bool IsSdkInitialized => initializedHandled;

    private DateTime LastTimeShowAd
    {
        // The data manager is looked up on each access, so this works before one exists and after
        // it has gone.
        get => GameDataManager.Instance?.LastTimeShowAd ?? fallbackLastTimeShowAd;
        set
        {
            if (GameDataManager.Instance is { } data)
                data.LastTimeShowAd = value;
            else
                fallbackLastTimeShowAd = value;
        }
    }

    protected override void Awake()
    {
        // A component that loses the claim must stop here: the lines below clear class-wide
        // callbacks and a flag that the live service may be using.
        if (!Singleton.Claim(ref current, this))
            return;

        // The pending reward callbacks are class-wide; a new run starts with none.
        actionOnEarnReward = null;
        ActionOnFailReward = null;
        // This flag is static too. Left up from an earlier run, it would make BackKeyHandler
        // ignore the back key with no ad on screen.
        AppOpenAdManager.ResumeFromAds = false;
        // Read in Awake so that the key and unit ids are in place before InitMediation, which runs
        // a frame after Start. With no AdSettings service the field values stand.
        if (Engine.Services.Get<AdSettings>() is { } settings)
        {
            mediationSdkKey = AdSettings.Pick(settings.MediationSdkKey, mediationSdkKey);
            InterstitialAdsUnitID = AdSettings.Pick(settings.InterstitialAdUnitId, InterstitialAdsUnitID);
            RewardedAdsUnitID = AdSettings.Pick(settings.RewardedAdUnitId, RewardedAdsUnitID);
            bannerAdUnitId = AdSettings.Pick(settings.BannerAdUnitId, bannerAdUnitId);
            MRecAdUnitId = AdSettings.Pick(settings.MRecAdUnitId, MRecAdUnitId);
            adPlatformName = AdSettings.Pick(settings.AdPlatformName, adPlatformName);
        }
    }


    protected override void Start() => StartRoutine(StartAfterOneFrame());

    protected override void OnDestroy()
    {
        // Only the owner of the slot tears down. A duplicate being destroyed must not clear the
        // reference to the live service.
        if (!ReferenceEquals(current, this))
            return;
        current = null;
        // The SDK is a service of the engine and can outlive this component; handlers left on its
        // events would keep calling a destroyed object.
        Unsubscribe();
    }

    private IEnumerator StartAfterOneFrame()
    {
        // The SDK is looked up after this pause, so one registered during the first frame is still
        // found.
        yield return null;
        InitMediation();
    }

    public void InitMediation()
    {
        sdk = Engine.Services.Get<IAdMediationSdk>();
        if (sdk == null)
        {
            Log.Info("Ads: no ad-mediation SDK is installed; no ads this run.");
            return;
        }

        if (!NetworkReachable())
        {
            Log.Info("Ads: no network; checking again every 30 s.");
            // The first check comes after 30 s, not at once, since the network was tested just
            // above. The handle is kept so that CheckInternet can end the repetition.
            checkInternet = InvokeRepeating(CheckInternet, CheckInternetPeriod, CheckInternetPeriod);
            return;
        }

        StartSdk();
    }

    /// <summary>Starts the SDK once the network is back.</summary>
    public void CheckInternet()
    {
        if (!NetworkReachable())
            return;
        // Cancelled before the start, otherwise the next tick would start the SDK a second time.
        checkInternet?.Cancel();
        checkInternet = null;
        StartSdk();
    }

    /// <summary>The host's network status; without one, the connectivity probe; without either, online.</summary>
    private static bool NetworkReachable()
    {
        if (Engine.Current?.Services.Get<INetworkStatus>() is { } status)
            return status.IsReachable;
        return Master.ConnectivityProbe == null || Master.isInternetConnected;
    }

    private void StartSdk()
    {
        if (sdk == null)
            return;
        // Removing first keeps a single subscription however often this method runs; removing a
        // handler that is not there does nothing.
        sdk.Initialized -= OnSdkInitialized;
        // Subscribed before InitializeSdk, so an SDK that answers inside that call is still heard.
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(mediationSdkKey);
        sdk.InitializeSdk();
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // Covers a repeated Initialized event, which would subscribe every ad handler twice, and
        // an answer that arrives after this component was destroyed.
        if (sdk == null || initializedHandled || IsDestroyed)
            return;
        // Must be set before ShowBanner at the end of this method, which returns without showing
        // anything while it is false.
        initializedHandled = true;
        sdk.Initialized -= OnSdkInitialized;
        Log.Info("Ads: mediation SDK initialised (country " + configuration.CountryCode + ").");
        InitializeBannerAds();
        InitializeInterstitialAds(delayInterAds);
        InitializeRewardedAds(delayRewardAds);
        sdk.SetCreativeDebuggerEnabled(true);
        ShowBanner();
    }

    /// <summary>
    /// Mirrors the subscriptions in StartSdk and the three Initialize methods: a handler added
    /// there needs its line here. It also works when the SDK never finished starting, because
    /// removing an absent handler has no effect.
    /// </summary>
    private void Unsubscribe()
    {
        if (sdk == null)
            return;
        sdk.Initialized -= OnSdkInitialized;
        var inter = sdk.Interstitial;
        inter.Loaded -= OnInterstitialLoadedEvent;
        inter.LoadFailed -= OnInterstitialLoadFailedEvent;
        inter.Displayed -= OnInterstitialDisplayedEvent;
        inter.DisplayFailed -= OnInterstitialAdFailedToDisplayEvent;
        inter.Clicked -= OnInterstitialClickedEvent;
        inter.Hidden -= OnInterstitialHiddenEvent;
        inter.RevenuePaid -= OnAdRevenuePaidEvent;
        var rewarded = sdk.Rewarded;
        rewarded.Loaded -= OnRewardedAdLoadedEvent;
        rewarded.LoadFailed -= OnRewardedAdLoadFailedEvent;
        rewarded.Displayed -= OnRewardedAdDisplayedEvent;
        rewarded.DisplayFailed -= OnRewardedAdFailedToDisplayEvent;
        rewarded.Clicked -= OnRewardedAdClickedEvent;
        rewarded.Hidden -= OnRewardedAdHiddenEvent;
        rewarded.ReceivedReward -= OnRewardedAdReceivedRewardEvent;
        rewarded.RevenuePaid -= OnAdRevenuePaidEvent;
        var banner = sdk.Banner;
        banner.Loaded -= OnBannerEvent;
        banner.LoadFailed -= OnBannerLoadFailedEvent;
        banner.Clicked -= OnBannerEvent;
        banner.RevenuePaid -= OnAdRevenuePaidEvent;
    }

    // ---- set-up ----

    public void InitializeInterstitialAds(float delayTime)
    {
        if (sdk == null)
            return;
        var inter = sdk.Interstitial;
        inter.Loaded += OnInterstitialLoadedEvent;
        inter.LoadFailed += OnInterstitialLoadFailedEvent;
        inter.Displayed += OnInterstitialDisplayedEvent;
        inter.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        inter.Clicked += OnInterstitialClickedEvent;
        inter.Hidden += OnInterstitialHiddenEvent;
        inter.RevenuePaid += OnAdRevenuePaidEvent;
        // Posted on unscaled time, so the load goes out even while the game's time is stopped. The
        // handlers are already attached by then, so the result cannot be missed.
        Engine.Scheduler.Post(delayTime, loadInterstitialCall ??= LoadInterstitial, Node, unscaled: true);
    }

    public void InitializeRewardedAds(float delayTime)
    {
        if (sdk == null)
            return;
        var rewarded = sdk.Rewarded;
        rewarded.Loaded += OnRewardedAdLoadedEvent;
        rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
        rewarded.Displayed += OnRewardedAdDisplayedEvent;
        rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        rewarded.Clicked += OnRewardedAdClickedEvent;
        rewarded.Hidden += OnRewardedAdHiddenEvent;
        rewarded.ReceivedReward += OnRewardedAdReceivedRewardEvent;
        rewarded.RevenuePaid += OnAdRevenuePaidEvent;
        Engine.Scheduler.Post(delayTime, loadRewardedCall ??= LoadRewardedAd, Node, unscaled: true);
    }

    public void InitializeBannerAds()
    {
        if (sdk == null)
            return;
        var banner = sdk.Banner;
        banner.Loaded += OnBannerEvent;
        banner.LoadFailed += OnBannerLoadFailedEvent;
        banner.Clicked += OnBannerEvent;
        banner.RevenuePaid += OnAdRevenuePaidEvent;
        // Created after the handlers are attached, so the first load result and revenue reach
        // them.
        sdk.CreateBanner(bannerAdUnitId, AdViewPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(bannerAdUnitId, new Color(1f, 1f, 1f, 1f));
    }

    public void InitializeMRecAds()
    {
        sdk?.CreateMRec(MRecAdUnitId, AdViewPosition.BottomCenter);
    }

    public void ToggleMRecVisibility()
    {
        if (sdk == null)
            return;
        // This flag is the only record of whether the view shows; the SDK is not asked. It starts
        // false, so the first call shows the view, and a show or hide made elsewhere must update
        // it too.
        if (isMRecShowing)
            sdk.HideMRec(MRecAdUnitId);
        else
            sdk.ShowMRec(MRecAdUnitId);
        isMRecShowing = !isMRecShowing;
    }

    /// <summary>
    /// Only sends the request. The outcome comes back through Loaded, which resets the failure
    /// count, or LoadFailed, which posts the next try.
    /// </summary>
    public void LoadInterstitial() => sdk?.LoadInterstitial(InterstitialAdsUnitID);

    public void LoadRewardedAd() => sdk?.LoadRewardedAd(RewardedAdsUnitID);

    /// <summary>Seconds before the next load after <paramref name="attempts"/> failures in a row: 2, 4, ... 12.</summary>
    public static float RetryDelay(int attempts) => 2f * Math.Min(6, Math.Max(1, attempts));

    // ---- class-level operations ----

    /// <summary>
    /// Shows an interstitial unless one was seen too recently or none is ready. The callback runs once:
    /// at once when no ad is shown, otherwise when the ad closes (or fails to display).
    /// </summary>
    public static void ShowInterstitial(Action? actionOnAdsShowDone, string position)
    {
        // A caller may be waiting on the callback to go on to its next screen, so it runs even
        // when no live service exists.
        var self = instance;
        if (self == null)
        {
            actionOnAdsShowDone?.Invoke();
            return;
        }

        self.ShowInterstitialNow(actionOnAdsShowDone, position);
    }

    private void ShowInterstitialNow(Action? actionOnAdsShowDone, string position)
    {
        var now = Engine.Clock.LocalNow;
        // The gap counts from the last interstitial's close or the last granted reward, so a
        // rewarded video also holds back the next interstitial. For example, with TimeShowAds at
        // 30 and an ad closed at 12:00:00, a call at 12:00:29 is skipped and one at 12:00:30 goes
        // on.
        if (LastTimeShowAd.AddSeconds(AnalyticsManager.TimeShowAds) > now)
        {
            actionOnAdsShowDone?.Invoke();
            return;
        }

        // No load is requested here: loads come from the set-up, the retries and the end of the
        // previous ad. The gap is left as it was, so the next call may try again straight away.
        if (sdk == null || !sdk.IsInterstitialReady(InterstitialAdsUnitID))
        {
            Log.Info(NotReadyLine);
            actionOnAdsShowDone?.Invoke();
            return;
        }

        // The slot is filled before the SDK is asked, so an SDK that answers inside the call finds it.
        AppOpenAdManager.ResumeFromAds = true;
        if (actionOnAdsShowDone != null)
            callbackOnInterDone = actionOnAdsShowDone;
        interAdsPosition = position;
        interstitialOnScreen = true;
        sdk.ShowInterstitial(InterstitialAdsUnitID);
        AnalyticsManager.instance?.LogEvent(new AdsInter { position = position });
        interShowedCount++;
        // With a threshold of 3, the third and sixth requests log the event. Comparing with >=
        // still fires if the threshold drops below the running count.
        if (interShowedCount >= AnalyticsManager.InterThreshold)
        {
            interShowedCount = 0;
            AnalyticsManager.LogEvent(ThresholdEvent);
            AttributionManager.LogAttributionEvent(eventId.Interstitial_threshold);
        }
    }

    /// <summary>
    /// Shows a rewarded ad when one is ready; otherwise the failure callback runs at once. For a shown ad
    /// exactly one callback runs: success when the reward is granted, failure when it closes without one.
    /// </summary>
    public static void ShowRewardAds(Action? callBackAction, Action? actionOnAdsFailseToLoad, string position)
    {
        var self = instance;
        // LastTimeShowAd is not consulted, so a rewarded ad can follow another ad at once.
        if (self?.sdk == null || !self.sdk.IsRewardedAdReady(self.RewardedAdsUnitID))
        {
            actionOnAdsFailseToLoad?.Invoke();
            return;
        }

        // The flag, both callbacks and rewardPending are set before the SDK is asked, because an
        // event raised inside ShowRewardedAd reads them.
        AppOpenAdManager.ResumeFromAds = true;
        actionOnEarnReward += callBackAction;
        ActionOnFailReward += actionOnAdsFailseToLoad;
        self.rewardPending = true;
        self.rewardAdsPosition = position;
        self.sdk.ShowRewardedAd(self.RewardedAdsUnitID);
    }

    public static bool IsRewardAdsReady()
    {
        var self = instance;
        // The same test as ShowRewardAds makes, with no side effects; false when there is no live
        // service or no SDK yet.
        return self?.sdk != null && self.sdk.IsRewardedAdReady(self.RewardedAdsUnitID);
    }

    public static void ShowBanner()
    {
        var self = instance;
        // The banner is created only during the SDK's set-up, so an earlier call is dropped;
        // OnSdkInitialized shows the banner itself when it is done.
        if (self?.sdk == null || !self.initializedHandled)
            return;
        self.sdk.ShowBanner(self.bannerAdUnitId);
    }

    public void HideBanner() => sdk?.HideBanner(bannerAdUnitId);

    // The retries' loads and the ad events' log lines are made once, not at each event.
    private Action? loadInterstitialCall;
    private Action? loadRewardedCall;
    /// <summary>
    /// One buffer shared by EventLine and LoadFailedLine. Each clears it, fills it and writes it
    /// out before returning, so nothing may hold on to its contents between calls.
    /// </summary>
    private readonly LogLine retryLine = new();

    // "What: unit" or "What: unit detail", written without a string.
    private void EventLine(LogLevel level, string what, string adUnitId, string? detail = null)
    {
        retryLine.Clear();
        retryLine.Append(what).Append(adUnitId);
        if (detail != null)
            retryLine.Append(' ').Append(detail);
        retryLine.WriteTo(level);
    }

    private void LoadFailedLine(string format, AdError error, int attempt, float delay)
    {
        retryLine.Clear();
        retryLine.Append("Ads: ").Append(format).Append(" load failed (").Append(error.Code).Append(' ').Append(error.Message)
            .Append("); retry ").Append(attempt).Append(" in ").Append(delay).Append(" s.");
        retryLine.WriteTo(LogLevel.Info);
    }

    // ---- interstitial events ----

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo info) => interTimeAttemp = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError error)
    {
        interTimeAttemp++;
        // The count was raised just above, so it is at least 1 here: the first failure waits 2 s,
        // the third 6 s, and the sixth and later ones 12 s.
        var delay = RetryDelay(interTimeAttemp);
        LoadFailedLine("interstitial", error, interTimeAttemp, delay);
        Engine.Scheduler.Post(delay, loadInterstitialCall ??= LoadInterstitial, Node, unscaled: true);
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo info)
    {
    }

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        // Logged ahead of the check, so a failure that belongs to no pending show still leaves a
        // trace.
        EventLine(LogLevel.Warning, "OnInterstitialAdFailedToDisplayEvent: ", adUnitId, error.Message);
        if (!interstitialOnScreen)
            return;

        // No close will follow a failed display: finish as a close would, but the player saw no ad, so
        // the gap before the next one does not start.
        interstitialOnScreen = false;
        AppOpenAdManager.ResumeFromAds = false;
        var done = callbackOnInterDone;
        callbackOnInterDone = null;
        LoadInterstitial();
        done?.Invoke();
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo info) => EventLine(LogLevel.Info, "OnInterstitialClickedEvent: ", adUnitId);

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo info)
    {
        EventLine(LogLevel.Info, "OnInterstitialHiddenEvent: ", adUnitId);
        interstitialOnScreen = false;
        AppOpenAdManager.ResumeFromAds = false;
        // Taken at the close rather than at the request, so the time spent watching does not use
        // up the gap.
        LastTimeShowAd = Engine.Clock.LocalNow;
        var done = callbackOnInterDone;
        callbackOnInterDone = null;
        // The next load is requested before the callback, which may leave the scene or call
        // ShowInterstitial again; by then the flags, the slot and the time are settled.
        LoadInterstitial();
        done?.Invoke();
    }

    // ---- rewarded events ----

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo info) => rewardTimeAttemp = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError error)
    {
        rewardTimeAttemp++;
        var delay = RetryDelay(rewardTimeAttemp);
        LoadFailedLine("rewarded", error, rewardTimeAttemp, delay);
        Engine.Scheduler.Post(delay, loadRewardedCall ??= LoadRewardedAd, Node, unscaled: true);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo info)
    {
        var analytics = AnalyticsManager.instance;
        analytics?.LogEvent(new AdsReward { EventName = AdsRewardName.ads_video_showed, position = rewardAdsPosition });
        // Level 0 is reported when there is no GameDataManager. The invariant culture keeps the
        // text the same whatever the device's language.
        var level = GameDataManager.Instance?.CurrentLevel ?? 0;
        analytics?.LogEvent(new AdsRewardRocket { Level = level.ToString(CultureInfo.InvariantCulture), position = rewardAdsPosition });
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo info) =>
        AnalyticsManager.instance?.LogEvent(new AdsReward { EventName = AdsRewardName.ads_video_clicked, position = rewardAdsPosition });

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo info)
    {
        // A granted reward starts the interstitial gap; a rewarded ad closed without one does not.
        LastTimeShowAd = Engine.Clock.LocalNow;
        var earn = actionOnEarnReward;
        actionOnEarnReward = null;
        ActionOnFailReward = null;
        // Tells the close that follows that this ad is settled, so success is not followed by a
        // failure callback. ResumeFromAds stays up until that close, as the ad may still be on
        // screen.
        rewardPending = false;
        earn?.Invoke();
        var analytics = AnalyticsManager.instance;
        analytics?.LogEvent(new AdsReward { EventName = AdsRewardName.ads_video_completed, position = rewardAdsPosition });
        analytics?.LogEvent(new WatchAdsRewardRocket());
        AttributionManager.LogAttributionEvent(eventId.watch_video_reward);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo info)
    {
        // Null when the reward was already granted; the close then only lowers the flag and
        // requests the next load.
        var fail = TakeFailureCallback();
        AppOpenAdManager.ResumeFromAds = false;
        LoadRewardedAd();
        fail?.Invoke();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError error, AdInfo info)
    {
        EventLine(LogLevel.Warning, "OnRewardedAdFailedToDisplayEvent: ", adUnitId, error.Message);
        // With nothing pending the ad has already been settled, and going on would lower the flag
        // and request a load again.
        if (!rewardPending)
            return;

        // No close follows a failed display: the ad ends here, without its reward.
        var fail = TakeFailureCallback();
        AppOpenAdManager.ResumeFromAds = false;
        LoadRewardedAd();
        fail?.Invoke();
    }

    /// <summary>The failure callbacks when the shown ad ends without its reward; the slots are cleared.</summary>
    private Action? TakeFailureCallback()
    {
        // The callback is handed back rather than run here, so both callers can lower
        // ResumeFromAds and request the next load first.
        if (!rewardPending)
            return null;
        rewardPending = false;
        var fail = ActionOnFailReward;
        // The success slot must go too: ShowRewardAds adds with +=, so a leftover callback would
        // be paid out along with the next ad's reward.
        actionOnEarnReward = null;
        ActionOnFailReward = null;
        return fail;
    }

    // ---- banner and revenue ----

    private void OnBannerEvent(string adUnitId, AdInfo info)
    {
    }

    private void OnBannerLoadFailedEvent(string adUnitId, AdError error)
    {
    }

    /// <summary>
    /// Refilled at each impression, so its contents hold only for the LogEvent call they are passed
    /// to.
    /// </summary>
    private readonly AnalyticsParameter[] revenueParameters = new AnalyticsParameter[8];

    /// <summary>
    /// Shared by the interstitial, rewarded and banner formats, so the details of the impression
    /// come from the AdInfo. The country code is null when the SDK has no configuration.
    /// </summary>
    private void OnAdRevenuePaidEvent(string adUnitId, AdInfo info)
    {
        var data = ImpressionData.From(info, sdk?.Configuration?.CountryCode);
        // The SDK reads the parameters during the call, so one array serves every impression.
        AnalyticsManager.LogEvent(ImpressionEvent, AnalyticsRevenueAds.RevenueParameters(adPlatformName, data, revenueParameters));
    }
}

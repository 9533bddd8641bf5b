/*
 * Plays the ad-mediation SDK in memory, so a test decides when each ad event happens. Each command
 * is first logged with the clock's time; load commands then go through one shared answer step that
 * follows the scripted setting, and may mark the ad ready and raise its event before the load call
 * returns. Show commands raise nothing: they use up the ready mark and note the placement, and for
 * interstitial and rewarded ads also the unit, which the display, click, reward and close methods
 * then report. A test therefore shows an ad before it plays those events.
 */
namespace Spirehold.Platform;

/// <summary>How a scripted SDK answers a load request.</summary>
public enum FakeLoadAnswer
{
    /// <summary>The ad loads at once.</summary>
    Fill,

    /// <summary>The load fails at once with no fill.</summary>
    Fail,

    /// <summary>Nothing happens until the test completes or fails the load.</summary>
    Manual,
}

/// <summary>
/// A scriptable mediation SDK for tests: it records every call and raises events only when told to (or,
/// for start-up and loads, at once when scripted so), so a test can play events in any order.
/// </summary>
public sealed class FakeAdMediationSdk : IAdMediationSdk
{
    /// <summary>
    /// Holds one "FORMAT:unit" key per loaded ad, such as "INTER:a" or "REWARDED:a", so the same
    /// unit id can be ready in one format and not in another. The load, query, show and fill
    /// methods must all spell the format prefix alike.
    /// </summary>
    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private readonly Func<double> clock;

    /// <summary>
    /// Without a clock every recorded call gets time 0, so a test that checks times has to pass its
    /// own.
    /// </summary>
    public FakeAdMediationSdk(Func<double>? clock = null) => this.clock = clock ?? (() => 0);

    public event Action<SdkConfiguration>? Initialized;

    public bool IsInitialized { get; private set; }

    public SdkConfiguration? Configuration { get; private set; }

    public FullScreenAdEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new();

    public RewardedAdEvents RewardedInterstitial { get; } = new();

    public AdViewEvents Banner { get; } = new();

    public AdViewEvents MRec { get; } = new();

    /// <summary>Raise the initialised event inside <see cref="InitializeSdk"/>.</summary>
    public bool AutoInitialize { get; set; } = true;

    /// <summary>
    /// Read when start-up completes, so a change made after that shows only if start-up is
    /// completed again.
    /// </summary>
    public SdkConfiguration ConfigurationToReport { get; set; } = new("US");

    public FakeLoadAnswer InterstitialLoads { get; set; } = FakeLoadAnswer.Fill;

    /// <summary>
    /// Scripts rewarded-interstitial loads as well as rewarded ones.
    /// </summary>
    public FakeLoadAnswer RewardedLoads { get; set; } = FakeLoadAnswer.Fill;

    public string? SdkKey { get; private set; }

    public bool CreativeDebuggerEnabled { get; private set; }

    public int InitializeCalls { get; private set; }

    /// <summary>Every call, with the clock's time when it was made ("LoadInterstitial:unit", "ShowBanner:unit"...).</summary>
    public List<(double Time, string Call)> Calls { get; } = [];

    /// <summary>
    /// Keys are "BANNER:unit" or "MREC:unit". Showing a view adds its key whether or not the view
    /// was created first, and showing it twice still leaves one entry.
    /// </summary>
    public HashSet<string> VisibleViews { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Color> BannerColors { get; } = new(StringComparer.Ordinal);

    /// <summary>The ad unit most recently shown per format, for the scripted events below.</summary>
    public string LastInterstitialUnit { get; private set; } = "";

    public string LastRewardedUnit { get; private set; } = "";

    /// <summary>The SDK placement the last show of any full-screen format passed.</summary>
    public string? LastPlacement { get; private set; }

    /// <summary>
    /// Matches by the start of the text: "LoadRewarded" counts both LoadRewardedAd and
    /// LoadRewardedInterstitialAd calls, while "LoadRewardedAd:" counts only the former.
    /// </summary>
    public int CountCalls(string prefix) => Calls.Count(c => c.Call.StartsWith(prefix, StringComparison.Ordinal));

    public List<double> TimesOf(string prefix) => [.. Calls.Where(c => c.Call.StartsWith(prefix, StringComparison.Ordinal)).Select(c => c.Time)];

    public void SetSdkKey(string sdkKey)
    {
        // The log entry leaves the key out; a test reads it from SdkKey.
        Record("SetSdkKey");
        SdkKey = sdkKey;
    }

    public void InitializeSdk()
    {
        Record("InitializeSdk");
        // Counts repeated calls too, and with AutoInitialize on each of them raises Initialized
        // again.
        InitializeCalls++;
        if (AutoInitialize)
            CompleteInitialization();
    }

    /// <summary>Reports the SDK started.</summary>
    public void CompleteInitialization()
    {
        // The state is set before the event, so a handler that reads IsInitialized or
        // Configuration already sees the started SDK.
        IsInitialized = true;
        Configuration = ConfigurationToReport;
        Initialized?.Invoke(ConfigurationToReport);
    }

    public void SetCreativeDebuggerEnabled(bool enabled)
    {
        Record("SetCreativeDebuggerEnabled:" + enabled);
        CreativeDebuggerEnabled = enabled;
    }

    public void LoadInterstitial(string adUnitId)
    {
        // Recorded before the answer, because a handler may make further calls from inside the
        // event and the log must keep them after this one. A handler that reloads straight from
        // LoadFailed would recurse without end while the script says Fail.
        Record("LoadInterstitial:" + adUnitId);
        Answer(InterstitialLoads, Interstitial, adUnitId, "INTER");
    }

    public bool IsInterstitialReady(string adUnitId) => ready.Contains("INTER:" + adUnitId);

    public void ShowInterstitial(string adUnitId, string? placement = null)
    {
        Record("ShowInterstitial:" + adUnitId);
        LastPlacement = placement;
        // One load serves one show: the unit reads as not ready until it is filled again.
        // Readiness is not checked, so showing an unloaded ad is still recorded.
        ready.Remove("INTER:" + adUnitId);
        LastInterstitialUnit = adUnitId;
    }

    public void LoadRewardedAd(string adUnitId)
    {
        Record("LoadRewardedAd:" + adUnitId);
        Answer(RewardedLoads, Rewarded, adUnitId, "REWARDED");
    }

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains("REWARDED:" + adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null)
    {
        Record("ShowRewardedAd:" + adUnitId);
        LastPlacement = placement;
        ready.Remove("REWARDED:" + adUnitId);
        LastRewardedUnit = adUnitId;
    }

    public void LoadRewardedInterstitialAd(string adUnitId)
    {
        Record("LoadRewardedInterstitialAd:" + adUnitId);
        Answer(RewardedLoads, RewardedInterstitial, adUnitId, "REWARDED_INTER");
    }

    public bool IsRewardedInterstitialAdReady(string adUnitId) => ready.Contains("REWARDED_INTER:" + adUnitId);

    public void ShowRewardedInterstitialAd(string adUnitId, string? placement = null)
    {
        Record("ShowRewardedInterstitialAd:" + adUnitId);
        LastPlacement = placement;
        // LastRewardedUnit stays as it was, so the scripted rewarded events keep reporting the
        // unit last shown through ShowRewardedAd.
        ready.Remove("REWARDED_INTER:" + adUnitId);
    }

    public void CreateBanner(string adUnitId, AdViewPosition position) => Record($"CreateBanner:{adUnitId}:{position}");

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        Record("SetBannerBackgroundColor:" + adUnitId);
        BannerColors[adUnitId] = color;
    }

    public void ShowBanner(string adUnitId)
    {
        Record("ShowBanner:" + adUnitId);
        VisibleViews.Add("BANNER:" + adUnitId);
    }

    public void HideBanner(string adUnitId)
    {
        Record("HideBanner:" + adUnitId);
        VisibleViews.Remove("BANNER:" + adUnitId);
    }

    public void CreateMRec(string adUnitId, AdViewPosition position) => Record($"CreateMRec:{adUnitId}:{position}");

    public void ShowMRec(string adUnitId)
    {
        Record("ShowMRec:" + adUnitId);
        VisibleViews.Add("MREC:" + adUnitId);
    }

    public void HideMRec(string adUnitId)
    {
        Record("HideMRec:" + adUnitId);
        VisibleViews.Remove("MREC:" + adUnitId);
    }

    // ---- scripted events ----

    public static AdInfo Info(string adUnitId, string format, double revenue = 0.01, string placement = "") =>
        new("FakeNetwork", adUnitId, revenue, placement, format);

    /// <summary>Completes a pending interstitial load: the ad becomes ready.</summary>
    public void FillInterstitial(string adUnitId)
    {
        // Marked ready before the event, so a Loaded handler can query or show the ad at once. No
        // earlier load request is needed.
        ready.Add("INTER:" + adUnitId);
        Interstitial.RaiseLoaded(adUnitId, Info(adUnitId, "INTER"));
    }

    /// <summary>
    /// Only raises the event; an ad of this unit that was already ready stays ready.
    /// </summary>
    public void FailInterstitialLoad(string adUnitId) => Interstitial.RaiseLoadFailed(adUnitId, new AdError(AdError.NoFill, "No fill"));

    public void FillRewarded(string adUnitId)
    {
        ready.Add("REWARDED:" + adUnitId);
        Rewarded.RaiseLoaded(adUnitId, Info(adUnitId, "REWARDED"));
    }

    public void FailRewardedLoad(string adUnitId) => Rewarded.RaiseLoadFailed(adUnitId, new AdError(AdError.NoFill, "No fill"));

    public void DisplayInterstitial() => Interstitial.RaiseDisplayed(LastInterstitialUnit, Info(LastInterstitialUnit, "INTER"));

    public void FailInterstitialDisplay() =>
        Interstitial.RaiseDisplayFailed(LastInterstitialUnit, new AdError(AdError.DisplayFailed, "Simulated display failure"), Info(LastInterstitialUnit, "INTER"));

    public void ClickInterstitial() => Interstitial.RaiseClicked(LastInterstitialUnit, Info(LastInterstitialUnit, "INTER"));

    public void CloseInterstitial() => Interstitial.RaiseHidden(LastInterstitialUnit, Info(LastInterstitialUnit, "INTER"));

    public void DisplayRewarded() => Rewarded.RaiseDisplayed(LastRewardedUnit, Info(LastRewardedUnit, "REWARDED"));

    public void FailRewardedDisplay() =>
        Rewarded.RaiseDisplayFailed(LastRewardedUnit, new AdError(AdError.DisplayFailed, "Simulated display failure"), Info(LastRewardedUnit, "REWARDED"));

    public void ClickRewarded() => Rewarded.RaiseClicked(LastRewardedUnit, Info(LastRewardedUnit, "REWARDED"));

    /// <summary>
    /// Independent of closing, so a test can grant the reward before or after CloseRewarded, or not
    /// at all.
    /// </summary>
    public void GrantReward() => Rewarded.RaiseReceivedReward(LastRewardedUnit, new AdReward("coins", 1), Info(LastRewardedUnit, "REWARDED"));

    public void CloseRewarded() => Rewarded.RaiseHidden(LastRewardedUnit, Info(LastRewardedUnit, "REWARDED"));

    /// <summary>
    /// Takes the base event type, which lets interstitial and both rewarded formats share it.
    /// </summary>
    private void Answer(FakeLoadAnswer answer, FullScreenAdEvents events, string adUnitId, string format)
    {
        // Manual matches no case, so the load stays open until the test raises its outcome.
        switch (answer)
        {
            case FakeLoadAnswer.Fill:
                ready.Add(format + ":" + adUnitId);
                events.RaiseLoaded(adUnitId, Info(adUnitId, format));
                break;
            case FakeLoadAnswer.Fail:
                events.RaiseLoadFailed(adUnitId, new AdError(AdError.NoFill, "No fill"));
                break;
        }
    }

    /// <summary>
    /// The clock is read as the call is made, and entries stay in call order. The ready queries do
    /// not pass through here, so polling leaves no trace in the log.
    /// </summary>
    private void Record(string call) => Calls.Add((clock(), call));
}

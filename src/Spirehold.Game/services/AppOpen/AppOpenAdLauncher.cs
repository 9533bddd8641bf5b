using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Starts the app-open ad SDK and decides when coming back to the game earns an ad: the window
/// losing focus (or being minimised) is a pause, getting it back a resume.
/// </summary>
public sealed class AppOpenAdLauncher : Component
{
    private static AppOpenAdLauncher? current;

    /// <summary>The first pause-or-resume notice of the run has been seen.</summary>
    public bool isShowFirst;

    /// <summary>A resume ad was asked for and has not closed yet.</summary>
    public static bool isShowingAds;

    /// <summary>When the run started, then when the last app-open ad was shown (local time).</summary>
    public static DateTime timeAtShow;

    private Engine? engine;

    public static AppOpenAdLauncher? instance => Singleton.Live(current);

    protected override void Awake()
    {
        if (!Singleton.Claim(ref current, this))
            return;
        engine = Engine;
        isShowingAds = false;
        timeAtShow = engine.Clock.LocalNow;
        engine.FocusChanged += OnFocusChanged;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        var sdk = Engine.Services.Get<IAppOpenAdSdk>();
        if (sdk == null)
        {
            Log.Warning("No app-open ad SDK is installed; the run has no app-open ads.");
            return;
        }

        sdk.Initialize(() => AppOpenAdManager.Instance.LoadAd());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(current, this))
            return;
        if (engine != null)
            engine.FocusChanged -= OnFocusChanged;
        current = null;
    }

    private void OnFocusChanged(bool focused) => OnApplicationPause(!focused);

    /// <summary>One pause (<paramref name="paused"/> true) or resume notice from the platform.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!isShowFirst)
        {
            isShowFirst = true;
            return;
        }

        if (isShowingAds)
        {
            Log.Info($"TEST AOA ADS IS SHOWING: {true}");
            return;
        }

        if (paused)
            return;
        if (!AppOpenAdManager.ConfigResumeApp || AppOpenAdManager.ResumeFromAds)
            return;
        var timePassed = (Engine.Clock.LocalNow - timeAtShow).TotalSeconds;
        var wait = AnalyticsManager.TimeShowAds;
        Log.Info($"TEST AOA timePassed: {timePassed} (needs {wait})");
        if (timePassed < wait)
            return;
        Log.Info("Show AOA On Pause");
        isShowingAds = true;
        if (!AppOpenAdManager.Instance.ShowAdIfAvailable())
        {
            // Only a close clears the flag, and nothing will close: clear it now.
            isShowingAds = false;
            Log.Info("No app-open ad was ready to show on resume.");
        }
    }
}

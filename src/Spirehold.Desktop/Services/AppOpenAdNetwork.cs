using System.Globalization;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The app-open ad SDK on the desktop: loads answer after the settings' load time and fill or fail by
/// their fill rate (a reachable network needed), and a shown ad plays as a marked full-screen overlay
/// in the window. Every event arrives on a later frame, on the main thread, as a real SDK's would.
/// </summary>
internal sealed class AppOpenAdNetwork : IAppOpenAdSdk
{
    /// <summary>Seconds the SDK takes to start.</summary>
    public const float StartSeconds = 0.3f;

    /// <summary>What a shown ad earns, in millionths of a dollar.</summary>
    public const long RevenueMicros = 6000;

    private readonly Engine engine;
    private readonly DesktopSettings settings;
    private readonly Random random;
    private int creatives;

    public AppOpenAdNetwork(Engine engine, DesktopSettings settings, int seed)
    {
        this.engine = engine;
        this.settings = settings;
        random = new Random(seed);
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The app-open ad on screen, if any.</summary>
    public AppOpenOverlay? Overlay { get; private set; }

    public void Initialize(Action onDone) => Later(StartSeconds, () =>
    {
        IsInitialized = true;
        Log.Info("Simulated app-open ads: SDK started.");
        onDone();
    });

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onDone)
    {
        var delay = (float)(settings.AdLoadSeconds * (0.75 + (0.5 * random.NextDouble())));
        Later(delay, () =>
        {
            if (!IsInitialized)
            {
                onDone(null, "The SDK has not started");
                return;
            }

            if (!(engine.Services.Get<INetworkStatus>()?.IsReachable ?? true))
            {
                onDone(null, "No network");
                return;
            }

            if (random.NextDouble() >= settings.AdFillRate)
            {
                onDone(null, "No fill");
                return;
            }

            onDone(new SimulatedAppOpenAd(this, adUnitId, SimulatedAdNetwork.Networks[random.Next(SimulatedAdNetwork.Networks.Length)]), null);
        });
    }

    internal void Show(SimulatedAppOpenAd ad)
    {
        if (ad.Spent)
        {
            Later(0f, () => ad.RaiseFailedToPresent("This ad was already shown"));
            return;
        }

        ad.Spent = true;
        if (Overlay != null)
        {
            Later(0f, () => ad.RaiseFailedToPresent("Another app-open ad is on screen"));
            return;
        }

        if (random.NextDouble() < settings.AdDisplayFailureRate)
        {
            Later(0f, () => ad.RaiseFailedToPresent("The simulated creative failed to render"));
            return;
        }

        Overlay = new AppOpenOverlay(engine.Scenes.PersistentRoot, ad.NetworkName, creatives++, () =>
        {
            Overlay = null;
            Later(0f, ad.RaiseClosed);
        });
        Later(0f, () =>
        {
            ad.RaisePresented();
            ad.RaiseImpressionRecorded();
            ad.RaisePaid("USD", RevenueMicros);
        });
    }

    private void Later(float seconds, Action action) => engine.Scheduler.Delay(seconds, action, host: null, unscaled: true);

    public static string Describe(long micros) => (micros / 1_000_000.0).ToString("0.######", CultureInfo.InvariantCulture);
}

/// <summary>One loaded simulated app-open ad; it can be shown once.</summary>
internal sealed class SimulatedAppOpenAd(AppOpenAdNetwork network, string adUnitId, string networkName) : IAppOpenAd
{
    public event Action? Closed;

    public event Action<string>? FailedToPresent;

    public event Action? Presented;

    public event Action? ImpressionRecorded;

    public event Action<string, long>? Paid;

    public string AdUnitId { get; } = adUnitId;

    public string NetworkName { get; } = networkName;

    public bool Spent { get; set; }

    public void Show() => network.Show(this);

    public void RaiseClosed() => Closed?.Invoke();

    public void RaiseFailedToPresent(string message) => FailedToPresent?.Invoke(message);

    public void RaisePresented() => Presented?.Invoke();

    public void RaiseImpressionRecorded() => ImpressionRecorded?.Invoke();

    public void RaisePaid(string currency, long micros) => Paid?.Invoke(currency, micros);
}

/// <summary>Installs the desktop back ends of the app-open ads and the local reminders.</summary>
internal static class HomeBackEnds
{
    public static void Install(Engine engine, DesktopSettings settings, GameOptions options)
    {
        engine.Services.Set<IAppOpenAdSdk>(new AppOpenAdNetwork(engine, settings, engine.Random.Range(0, int.MaxValue)));
        var dataDir = string.IsNullOrWhiteSpace(options.DataDir) ? StoragePaths.DataDirectory(null) : options.DataDir;
        var reminders = new LocalNotificationFile(Path.Combine(dataDir, LocalNotificationFile.FileName), () => engine.Clock.LocalNow);
        // Several reminders may have come due; the player hears from us once, with the latest.
        var shown = false;
        reminders.Delivered += n =>
        {
            if (shown)
                return;
            shown = true;
            ReminderToast.Show(engine, n);
        };
        engine.Services.Set<ILocalNotificationService>(reminders);
    }
}

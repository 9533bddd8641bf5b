/*
 * Simulates an ad SDK with two kinds of ad. Full-screen ads live in a Slot for each format and ad
 * unit: Load fills the slot through Answer after a delay, Show spends the ad and opens the one
 * shared overlay, and the overlay's callbacks reach the right events through the current Shown
 * record. Banners and medium rectangles are AdView objects that load and refresh themselves after
 * CreateView. InitializeSdk has to finish before full-screen loads can succeed. One seeded random
 * generator decides fills, display failures, delays, networks and revenue, and delayed work goes
 * through Later or the scheduler's repeat.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The mediation SDK on the desktop: ads load after a short delay and fill or fail by the settings' rates,
/// full-screen ads play as a marked overlay in the window, banners sit at the bottom, and every event a
/// real SDK raises (revenue included) is raised here, always on a later frame and on the main thread.
/// </summary>
internal sealed class SimulatedAdNetwork : IAdMediationSdk
{
    public const string InterFormat = "INTER";
    public const string RewardedFormat = "REWARDED";
    public const string RewardedInterFormat = "REWARDED_INTER";
    public const string BannerFormat = "BANNER";
    public const string MRecFormat = "MREC";

    /// <summary>Seconds the SDK takes to start.</summary>
    public const float StartSeconds = 0.4f;

    /// <summary>Seconds before a banner that failed to load tries again.</summary>
    public const float ViewRetrySeconds = 10f;

    /// <summary>The ad networks a simulated ad says it came from; the app-open network draws from them too.</summary>
    internal static readonly string[] Networks = ["Simulated Exchange", "Practice Network", "Test Bidder"];

    private readonly Engine engine;
    private readonly DesktopSettings settings;
    /// <summary>
    /// Shared by every random choice here, so a seed repeats a run only if the calls come in the
    /// same order. An added or removed draw shifts all the results after it.
    /// </summary>
    private readonly Random random;
    // Keyed by format and ad unit as they are, so a look-up makes no key.
    private readonly Dictionary<(string Format, string AdUnitId), Slot> slots = [];
    private readonly Dictionary<(string Format, string AdUnitId), AdView> views = [];
    private static readonly AdReward Reward = new("reward", 1);

    // The same reports every time, made once.
    private static readonly AdError NotStarted = new(AdError.NotReady, "The SDK has not started");
    private static readonly AdError Unreachable = new(AdError.NetworkError, "No network");
    private static readonly AdError NoFill = new(AdError.NoFill, "No fill");

    /// <summary>
    /// Covers the gap between InitializeSdk and the start itself, when IsInitialized is still
    /// false. It is not reset, as IsInitialized takes over.
    /// </summary>
    private bool starting;
    private int creatives;

    // Shown again for every full-screen ad.
    private AdOverlay? overlay;
    /// <summary>
    /// The record of the ad on screen, read by the overlay's callbacks; null when none is showing.
    /// </summary>
    private Shown? shown;
    /// <summary>
    /// Remembers which record was used last even after shown is cleared. The first show takes
    /// record 0, the second record 1 and the third record 0 again.
    /// </summary>
    private Shown? lastShown;
    private readonly Shown[] shownRecords = [new(), new()];

    public SimulatedAdNetwork(Engine engine, DesktopSettings settings, int seed)
    {
        this.engine = engine;
        this.settings = settings;
        random = new Random(seed);
    }

    /// <summary>
    /// A slot goes from Empty to Loading, Ready and Showing, then back to Empty. A failed load or a
    /// failed display also returns it to Empty, the only state from which a load starts.
    /// </summary>
    private enum SlotState
    {
        Empty,
        Loading,
        Ready,
        Showing,
    }

    /// <summary>
    /// Raised once, when the start delay ends. A handler added later hears nothing and has to look
    /// at IsInitialized.
    /// </summary>
    public event Action<SdkConfiguration>? Initialized;

    public bool IsInitialized { get; private set; }

    public SdkConfiguration? Configuration { get; private set; }

    public FullScreenAdEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new();

    public RewardedAdEvents RewardedInterstitial { get; } = new();

    public AdViewEvents Banner { get; } = new();

    public AdViewEvents MRec { get; } = new();

    public bool CreativeDebuggerEnabled { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Overlay => overlay?.IsOpen == true && !overlay.Root.IsDestroyed ? overlay : null;

    public bool HasSdkKey { get; private set; }

    /// <summary>
    /// A blank key counts as none. Within this class the result only changes the wording of the
    /// start message; loading does not depend on it.
    /// </summary>
    public void SetSdkKey(string sdkKey) => HasSdkKey = !string.IsNullOrWhiteSpace(sdkKey);

    /// <summary>
    /// Repeated calls are ignored, both while starting and after. The flag, the overlay and
    /// Configuration are all set before Initialized is raised, so a handler can read the
    /// configuration and start loading at once.
    /// </summary>
    public void InitializeSdk()
    {
        if (IsInitialized || starting)
            return;
        starting = true;
        Later(StartSeconds, () =>
        {
            IsInitialized = true;

            // Built hidden now, so no show mid-level builds it.
            overlay ??= NewOverlay();
            Configuration = new SdkConfiguration(settings.CountryCode);
            Log.Info($"Simulated ads: network started (fill {Percent(settings.AdFillRate)}, display failures {Percent(settings.AdDisplayFailureRate)}"
                + (HasSdkKey ? ")." : "; no SDK key is set, which the simulation does not need)."));
            Initialized?.Invoke(Configuration);
        });
    }

    public void SetCreativeDebuggerEnabled(bool enabled)
    {
        if (enabled && !CreativeDebuggerEnabled)
            Log.Info("Simulated ads: creative debugger on (nothing to inspect: every creative is made up).");
        CreativeDebuggerEnabled = enabled;
    }

    // ---- full-screen formats ----

    public void LoadInterstitial(string adUnitId) => Load(InterFormat, adUnitId, Interstitial);

    public bool IsInterstitialReady(string adUnitId) => IsReady(InterFormat, adUnitId);

    /// <summary>
    /// The null in place of rewarded events marks a format without a reward, which makes Show pick
    /// the interstitial overlay and its timing.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(InterFormat, adUnitId, placement, Interstitial, null);

    public void LoadRewardedAd(string adUnitId) => Load(RewardedFormat, adUnitId, Rewarded);

    public bool IsRewardedAdReady(string adUnitId) => IsReady(RewardedFormat, adUnitId);

    /// <summary>
    /// Rewarded is passed twice: once for the events all full-screen formats share, and once as the
    /// target of the reward.
    /// </summary>
    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(RewardedFormat, adUnitId, placement, Rewarded, Rewarded);

    public void LoadRewardedInterstitialAd(string adUnitId) => Load(RewardedInterFormat, adUnitId, RewardedInterstitial);

    public bool IsRewardedInterstitialAdReady(string adUnitId) => IsReady(RewardedInterFormat, adUnitId);

    public void ShowRewardedInterstitialAd(string adUnitId, string? placement = null) =>
        Show(RewardedInterFormat, adUnitId, placement, RewardedInterstitial, RewardedInterstitial);

    /// <summary>
    /// Finds the slot or makes it on first use, so even a readiness check creates one. Its two
    /// delegates are made here once and reused by every later load.
    /// </summary>
    private Slot SlotOf(string format, string adUnitId, FullScreenAdEvents? events = null)
    {
        if (!slots.TryGetValue((format, adUnitId), out var slot))
        {
            slot = new Slot(format, adUnitId);
            slot.Answer = () => Answer(slot);
            slot.NotStarted = () => slot.Events?.RaiseLoadFailed(slot.AdUnitId, NotStarted);
            slots[(format, adUnitId)] = slot;
        }

        // Only Load passes events, so a slot first made by IsReady or Show has none until its
        // first load. Answer relies on them being there, and it is posted only by Load.
        slot.Events ??= events;
        return slot;
    }

    private bool IsReady(string format, string adUnitId) => SlotOf(format, adUnitId).State == SlotState.Ready;

    private void Load(string format, string adUnitId, FullScreenAdEvents events)
    {
        var slot = SlotOf(format, adUnitId, events);
        if (!IsInitialized)
        {
            // The slot stays Empty, so the same ad unit can be loaded as soon as the SDK has
            // started.
            Later(0f, slot.NotStarted!);
            return;
        }

        // Like a real SDK: a load asked for while one is loading, waiting or showing is not repeated.
        if (slot.State != SlotState.Empty)
            return;
        // Set before the delay begins, so a second load during the wait is turned away above.
        slot.State = SlotState.Loading;
        Later(LoadDelay(), slot.Answer!);
    }

    /// <summary>
    /// Ends a load: no network fails it first, without a random draw, then the fill rate decides.
    /// The state changes before each event is raised, so a failure handler can call Load straight
    /// away and have it accepted.
    /// </summary>
    private void Answer(Slot slot)
    {
        var events = slot.Events!;
        if (!NetworkReachable())
        {
            slot.State = SlotState.Empty;
            events.RaiseLoadFailed(slot.AdUnitId, Unreachable);
            return;
        }

        // NextDouble gives 0 up to but not including 1, so a rate of 1 always fills and 0 never
        // does. At 0.8 a draw of 0.79 fills and 0.8 fails.
        if (random.NextDouble() >= settings.AdFillRate)
        {
            slot.State = SlotState.Empty;
            events.RaiseLoadFailed(slot.AdUnitId, NoFill);
            return;
        }

        slot.State = SlotState.Ready;
        // Both rewarded formats use the rewarded revenue. NewAd multiplies the setting by a factor
        // from 0.5 to 1.5, so 0.01 becomes something between 0.005 and 0.015.
        slot.Ad = NewAd(slot.Format, slot.AdUnitId, slot.Format == InterFormat ? settings.InterstitialRevenueUsd : settings.RewardedRevenueUsd);
        events.RaiseLoaded(slot.AdUnitId, slot.Ad);
    }

    /// <summary>
    /// Every outcome is reported by an event on a later post, not by a return value. Once a ready
    /// ad is found it is used up, whether or not it reaches the screen.
    /// </summary>
    private void Show(string format, string adUnitId, string? placement, FullScreenAdEvents events, RewardedAdEvents? rewarded)
    {
        var slot = SlotOf(format, adUnitId);
        if (slot.State != SlotState.Ready || slot.Ad == null)
        {
            // The event needs an ad record even when there is none, so one is made up with zero
            // revenue. The slot is left as it is, and a load in progress carries on.
            var info = NewAd(format, adUnitId, 0);
            Later(0f, () => events.RaiseDisplayFailed(adUnitId, new AdError(AdError.NotReady, "No ad is ready to show"), info));
            return;
        }

        // A copy with the placement filled in. The delayed failure events capture this copy, so
        // clearing the slot's ad below does not affect them.
        var ad = slot.Ad with { Placement = placement ?? "" };
        slot.Ad = null;
        if (Overlay != null)
        {
            // The ad is lost although it was never seen, and the ad unit has to be loaded again.
            slot.State = SlotState.Empty;
            Later(0f, () => events.RaiseDisplayFailed(adUnitId, new AdError(AdError.DisplayFailed, "Another ad is on screen"), ad));
            return;
        }

        if (random.NextDouble() < settings.AdDisplayFailureRate)
        {
            // The ad is spent and no close will follow, as with a real failed display.
            slot.State = SlotState.Empty;
            Later(0f, () => events.RaiseDisplayFailed(adUnitId, new AdError(AdError.DisplayFailed, "The simulated creative failed to render"), ad));
            return;
        }

        // Blocks new loads for this ad unit until ShownClosed empties the slot.
        slot.State = SlotState.Showing;
        var kind = rewarded != null ? OverlayKind.Rewarded : OverlayKind.Interstitial;
        var seconds = (float)(kind == OverlayKind.Rewarded ? settings.RewardedSeconds : settings.InterstitialCloseAfterSeconds);
        // Two records taken in turn: a closed ad's hidden report may still be due when the next one shows.
        shown = ReferenceEquals(lastShown, shownRecords[0]) ? shownRecords[1] : shownRecords[0];
        lastShown = shown;
        // Filled before the overlay opens, because the overlay's callbacks find their ad only
        // through shown.
        shown.Set(adUnitId, ad, slot, events, rewarded);
        if (overlay == null || overlay.Root.IsDestroyed)
            overlay = NewOverlay();
        overlay.Open(kind, ad, seconds, creatives++);
        Later(0f, shown.DisplayedCall);
    }

    /// <summary>
    /// The callbacks belong to the network and not to one ad, which lets a single overlay serve
    /// every full-screen ad.
    /// </summary>
    private AdOverlay NewOverlay() => new(engine.Scenes.PersistentRoot, ShownClicked, ShownClosed, ShownRewarded);

    private void ShownClicked()
    {
        if (shown != null)
            shown.Events.RaiseClicked(shown.AdUnitId, shown.Ad);
    }

    /// <summary>
    /// Clears shown first, so a second close does nothing. The slot is Empty before the hidden
    /// event goes out, so a handler of that event can load the next ad immediately. HiddenCall
    /// reads its own record and does not need shown.
    /// </summary>
    private void ShownClosed()
    {
        var was = shown;
        shown = null;
        if (was == null)
            return;
        was.Slot.State = SlotState.Empty;
        Later(0f, was.HiddenCall);
    }

    private void ShownRewarded()
    {
        // Interstitials have no Rewarded and are skipped. The reward has to arrive before
        // ShownClosed, which clears shown.
        if (shown?.Rewarded != null)
            shown.Rewarded.RaiseReceivedReward(shown.AdUnitId, Reward, shown.Ad);
    }

    // ---- ad views ----

    public void CreateBanner(string adUnitId, AdViewPosition position) => CreateView(BannerFormat, adUnitId, position, Banner);

    /// <summary>
    /// Does nothing when the banner has not been created, so the colour must be set after
    /// CreateBanner.
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (views.TryGetValue((BannerFormat, adUnitId), out var view))
            view.Background.Color = color;
    }

    public void ShowBanner(string adUnitId) => SetViewVisible(BannerFormat, adUnitId, true);

    public void HideBanner(string adUnitId) => SetViewVisible(BannerFormat, adUnitId, false);

    public void CreateMRec(string adUnitId, AdViewPosition position) => CreateView(MRecFormat, adUnitId, position, MRec);

    public void ShowMRec(string adUnitId) => SetViewVisible(MRecFormat, adUnitId, true);

    public void HideMRec(string adUnitId) => SetViewVisible(MRecFormat, adUnitId, false);

    /// <summary>The banner or medium rectangle for an ad unit, once created.</summary>
    public AdView? ViewOf(string format, string adUnitId) => views.GetValueOrDefault((format, adUnitId));

    /// <summary>
    /// Makes one view per format and ad unit; a repeated create is ignored, along with its new
    /// position. The view starts hidden but loads anyway, so an ad may be waiting when it is first
    /// shown.
    /// </summary>
    private void CreateView(string format, string adUnitId, AdViewPosition position, AdViewEvents events)
    {
        var key = (format, adUnitId);
        if (views.ContainsKey(key))
            return;
        var view = new AdView(engine.Scenes.PersistentRoot, format, position);
        views[key] = view;
        view.Clicked += () =>
        {
            if (view.Ad != null)
                events.RaiseClicked(adUnitId, view.Ad);
        };
        // The view is already registered at this point, so later show and hide calls still find
        // it. It gets one load failure and no refresh.
        if (!settings.BannerEnabled)
        {
            Log.Info("Simulated ads: banners are off in the settings.");
            Later(0f, () => events.RaiseLoadFailed(adUnitId, new AdError(AdError.NoFill, "Banners are off in the settings")));
            return;
        }

        // Made once: a refresh every half minute makes no closure.
        Action? load = null;
        load = () =>
        {
            if (view.Root.IsDestroyed)
                return;
            if (!NetworkReachable() || random.NextDouble() >= settings.AdFillRate)
            {
                events.RaiseLoadFailed(adUnitId, NoFill);
                // Only a view that has never had an ad retries here. One that has an ad keeps it
                // after a failed refresh and waits for the next refresh.
                if (view.Ad == null)
                    Later(ViewRetrySeconds, load!);
                return;
            }

            view.Ad = NewAd(view.Format, adUnitId, settings.BannerRevenueUsd);
            events.RaiseLoaded(adUnitId, view.Ad);
            // A hidden view earns nothing on loading; SetViewVisible raises the revenue when the
            // view appears.
            if (view.Visible)
                events.RaiseRevenuePaid(adUnitId, view.Ad);
        };
        Later(LoadDelay(), load);
        engine.Scheduler.Repeat((float)settings.BannerRefreshSeconds, (float)settings.BannerRefreshSeconds, () =>
        {
            // Until the first ad arrives the retry above does the loading. Refreshing as well
            // would start a second chain of loads.
            if (view.Ad != null)
                Later(0f, load);
        }, view.Root, unscaled: true);
    }

    private void SetViewVisible(string format, string adUnitId, bool visible)
    {
        if (!views.TryGetValue((format, adUnitId), out var view))
        {
            Log.Warning($"Simulated ads: no {format.ToLowerInvariant()} was created for '{adUnitId}'.");
            return;
        }

        var was = view.Visible;
        view.Visible = visible;
        var events = format == BannerFormat ? Banner : MRec;
        // Revenue is raised only on a change from hidden to visible with an ad loaded. Showing a
        // visible banner again raises nothing, and a view still loading is paid for when its ad
        // arrives.
        if (visible && !was && view.Ad != null)
            events.RaiseRevenuePaid(adUnitId, view.Ad);
    }

    // ---- helpers ----

    private AdInfo NewAd(string format, string adUnitId, double revenue) =>
        new(Networks[random.Next(Networks.Length)], adUnitId, Math.Round(revenue * (0.5 + random.NextDouble()), 6), "", format);

    /// <summary>
    /// Varies the setting by a quarter either way: 2 seconds becomes 1.5 up to 2.5.
    /// </summary>
    private float LoadDelay() => (float)(settings.AdLoadSeconds * (0.75 + (0.5 * random.NextDouble())));

    /// <summary>
    /// Counts as online when no network status service is registered.
    /// </summary>
    private bool NetworkReachable() => engine.Services.Get<INetworkStatus>()?.IsReachable ?? true;

    // Nobody cancels these, so their records are the scheduler's reused ones.
    private void Later(float seconds, Action action) => engine.Scheduler.Post(seconds, action, host: null, unscaled: true);

    private static string Percent(double rate) => Math.Round(rate * 100).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>The full-screen ad on screen: what its overlay's buttons and countdown report on.</summary>
    private sealed class Shown
    {
        /// <summary>
        /// The delegates are made once per record and read its properties only when they run. A
        /// record must therefore not be refilled while its hidden report is pending, which is why
        /// two take turns.
        /// </summary>
        public Shown()
        {
            DisplayedCall = Displayed;
            HiddenCall = Hidden;
        }

        public string AdUnitId { get; private set; } = "";

        public AdInfo Ad { get; private set; } = null!;

        public Slot Slot { get; private set; } = null!;

        public FullScreenAdEvents Events { get; private set; } = null!;

        public RewardedAdEvents? Rewarded { get; private set; }

        public Action DisplayedCall { get; }

        public Action HiddenCall { get; }

        public void Set(string adUnitId, AdInfo ad, Slot slot, FullScreenAdEvents events, RewardedAdEvents? rewarded)
        {
            AdUnitId = adUnitId;
            Ad = ad;
            Slot = slot;
            Events = events;
            Rewarded = rewarded;
        }

        /// <summary>
        /// Full-screen revenue is reported right after the display event, whether or not the ad is
        /// later clicked or watched to the end.
        /// </summary>
        private void Displayed()
        {
            Events.RaiseDisplayed(AdUnitId, Ad);
            Events.RaiseRevenuePaid(AdUnitId, Ad);
        }

        private void Hidden() => Events.RaiseHidden(AdUnitId, Ad);
    }

    private sealed class Slot(string format, string adUnitId)
    {
        public readonly string Format = format;
        public readonly string AdUnitId = adUnitId;
        public SlotState State;
        /// <summary>
        /// Holds an ad only while the slot is Ready; Show takes it out.
        /// </summary>
        public AdInfo? Ad;
        public FullScreenAdEvents? Events;

        // The load's answer and the not-started failure, made with the slot.
        public Action? Answer;
        public Action? NotStarted;
    }
}

/// <summary>A banner or medium rectangle: a strip of nodes at the bottom of the screen that takes taps.</summary>
internal sealed class AdView
{
    public const int SortingOrder = 29000;

    private readonly Label text;
    /// <summary>
    /// Keeps one finished sentence per network name, so a refresh that draws a known network builds
    /// no new string.
    /// </summary>
    private readonly Dictionary<string, string> textByNetwork = new(StringComparer.Ordinal);
    private AdInfo? ad;

    /// <summary>
    /// Any format other than the banner gets the 600 by 500 size. Anchor and pivot are set to the
    /// same point, which puts the view flush against its edge, and positions other than top or
    /// centre go to the bottom.
    /// </summary>
    public AdView(Node parent, string format, AdViewPosition position)
    {
        Format = format;
        var banner = format == SimulatedAdNetwork.BannerFormat;
        var size = banner ? new Vector2(720, 100) : new Vector2(600, 500);
        Root = parent.CreateChild(banner ? "SimulatedBanner" : "SimulatedMRec", size: size);
        Root.OverrideSorting = true;
        Root.SortingOrder = SortingOrder;
        (Root.Anchor, Root.Pivot) = position switch
        {
            AdViewPosition.TopCenter => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            AdViewPosition.Centered => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            _ => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
        };
        Background = Root.AddComponent<Image>();
        Background.Color = Color.White;
        Root.AddComponent<Button>().OnClick += () => Clicked?.Invoke();
        Root.GetComponent<Button>()!.PressScale = 1f;

        // Sits 40 in from the left edge and 24 below the top, measured from the centre: (-320, 26)
        // on a banner and (-260, 226) on a medium rectangle.
        var badge = Root.CreateChild("AdBadge", new Vector2((-size.X / 2) + 40, (size.Y / 2) - 24), new Vector2(64, 34));
        badge.AddComponent<Image>().Color = new Color(1f, 0.82f, 0.18f);
        var badgeText = badge.CreateChild("Label", size: new Vector2(60, 30)).AddComponent<Label>();
        badgeText.Text = "AD";
        badgeText.FontSize = 24;
        badgeText.Color = new Color(0.12f, 0.08f, 0.02f);

        text = Root.CreateChild("Text", new Vector2(20, 0), new Vector2(size.X - 140, 44)).AddComponent<Label>();
        text.FontSize = 28;
        text.Color = new Color(0.18f, 0.16f, 0.24f);
        text.Text = "Loading a simulated " + (banner ? "banner" : "medium rectangle") + "...";
        // Stays hidden until Visible is set, whatever the loading does meanwhile.
        Root.SetActive(false);
    }

    public event Action? Clicked;

    public string Format { get; }

    public Node Root { get; }

    public Image Background { get; }

    public string Text => text.Text;

    /// <summary>
    /// Setting an ad also changes the text on the strip. Setting null clears the ad but leaves the
    /// last text in place.
    /// </summary>
    public AdInfo? Ad
    {
        get => ad;
        set
        {
            ad = value;
            if (value == null)
                return;
            if (!textByNetwork.TryGetValue(value.NetworkName, out var said))
            {
                said = "Simulated " + (Format == SimulatedAdNetwork.BannerFormat ? "banner" : "ad") + " from " + value.NetworkName;
                textByNetwork[value.NetworkName] = said;
            }

            text.Text = said;
        }
    }

    /// <summary>
    /// Kept in the node's own active flag, so there is no second copy to hold in step.
    /// </summary>
    public bool Visible
    {
        get => Root.ActiveSelf;
        set => Root.SetActive(value);
    }
}

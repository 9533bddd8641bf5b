using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// "AdsDemo": a small screen for trying the ad service by hand (interstitial, rewarded, banner) and
/// seeing what the callbacks report. With autoplay it plays an interstitial, then a rewarded ad watched
/// to the end, closing each through the pointer as a player would.
/// </summary>
public static class AdsDemoScene
{
    public const string Name = "AdsDemo";

    /// <summary>The node the desktop's simulated ads are drawn under, and its close button.</summary>
    public const string OverlayNodeName = "SimulatedAdOverlay";

    public static void Build(Scene scene, GameOptions options)
    {
        GameBootstrap.EnsureSingletons(scene, options);
        var root = scene.Root;
        var bg = root.CreateChild("Background", Vector2.Zero, Engine.VirtualScreen).AddComponent<Image>();
        bg.Sprite = UiSprites.Background;

        UiKit.Title(root, "Ads demo", new Vector2(0, 520), new Vector2(600, 100), 72);
        var panel = UiKit.Panel(root, "Panel", new Vector2(0, 60), new Vector2(620, 720)).Node;
        var status = UiKit.Text(panel, "Waiting for the ad network...", new Vector2(0, 270), new Vector2(560, 60), 30, UiPalette.TextDark, name: "Status");
        var result = UiKit.Text(panel, "", new Vector2(0, 210), new Vector2(560, 50), 28, UiPalette.TextDark, name: "Result");

        var demo = root.CreateChild("AdsDemo").AddComponent<AdsDemo>();
        demo.Status = status;
        demo.Result = result;
        demo.Autoplay = options.Autoplay;

        UiKit.Button(panel, "Interstitial", "blue", new Vector2(0, 90), new Vector2(440, 110), UiSprites.IconPlay).OnClick += demo.ShowInterstitial;
        UiKit.Button(panel, "Rewarded", "green", new Vector2(0, -40), new Vector2(440, 110), UiSprites.IconVideo).OnClick += demo.ShowRewarded;
        UiKit.Button(panel, "Banner", "orange", new Vector2(0, -170), new Vector2(440, 110)).OnClick += demo.ToggleBanner;
        UiKit.Text(panel, "Fill, failures and timings: settings.json", new Vector2(0, -290), new Vector2(560, 40), 24, UiPalette.TextDark);
    }
}

/// <summary>The demo's controller: asks for ads, reports the callbacks, and drives the autoplay tour.</summary>
public sealed class AdsDemo : Component
{
    private bool bannerShown = true;
    private int rewards;

    public Label? Status { get; set; }

    public Label? Result { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>What the last request ended with.</summary>
    public string LastResult => Result?.Text ?? "";

    protected override void Start()
    {
        StartRoutine(WatchStatus());
        if (Autoplay)
            StartRoutine(Tour());
    }

    public void ShowInterstitial()
    {
        SetResult("Interstitial requested...");
        AdManager.ShowInterstitial(() => SetResult("Interstitial finished: the game goes on."), "AdsDemo");
    }

    public void ShowRewarded()
    {
        SetResult("Rewarded requested...");
        AdManager.ShowRewardAds(
            () =>
            {
                rewards++;
                SetResult("Reward granted (" + rewards.ToString(System.Globalization.CultureInfo.InvariantCulture) + " so far).");
            },
            () => SetResult("No reward: no ad was ready or it was closed early."),
            "AdsDemo");
    }

    public void ToggleBanner()
    {
        if (AdManager.instance is not { } ads)
            return;
        bannerShown = !bannerShown;
        if (bannerShown)
            AdManager.ShowBanner();
        else
            ads.HideBanner();
    }

    private void SetResult(string text)
    {
        if (Result != null)
            Result.Text = text;
    }

    private IEnumerator WatchStatus()
    {
        while (AdManager.instance is not { IsSdkInitialized: true })
            yield return new WaitForSecondsRealtime(0.25f);
        if (Status != null)
            Status.Text = "Ad network ready.";
    }

    private IEnumerator Tour()
    {
        yield return new WaitForSecondsRealtime(2.5f);
        ShowInterstitial();
        yield return CloseOverlayWhenClosable(2f);
        yield return new WaitForSecondsRealtime(1f);
        ShowRewarded();
        yield return CloseOverlayWhenClosable(2f);
    }

    /// <summary>Waits for the ad's close button, then taps it through the pointer.</summary>
    private IEnumerator CloseOverlayWhenClosable(float watchSeconds)
    {
        yield return new WaitForSecondsRealtime(watchSeconds);
        var close = Engine.Scenes.PersistentRoot.Find(AdsDemoScene.OverlayNodeName)?.FindDeep("Close");
        if (close == null || !close.ActiveInHierarchy)
            yield break;
        var at = close.LocalToWorld(Vector2.Zero);
        Engine.Input.Enqueue(PointerAction.Down, at);
        Engine.Input.Enqueue(PointerAction.Up, at);
    }
}

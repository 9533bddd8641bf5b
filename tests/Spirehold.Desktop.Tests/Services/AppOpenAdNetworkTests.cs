/*
 * Checks the simulated app-open ad SDK from loading an ad to closing it, on an engine whose clock
 * the test moves by hand. Make builds and initializes the SDK with a switchable network, and Load
 * asks for one ad and waits out the answer. The tests then cover the load errors, the order of an
 * ad's events and the reasons an ad cannot be shown. Answers come through callbacks, so each
 * request is followed by a Run or Step before its result is read.
 */
using Spirehold.Desktop.Services;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class AppOpenAdNetworkTests
{
    private sealed class Network : INetworkStatus
    {
        public bool IsReachable { get; set; } = true;
    }

    private static (Engine Engine, AppOpenAdNetwork Sdk, Network Net) Make(double fill, double displayFailure = 0)
    {
        var engine = new Engine();
        var net = new Network();
        engine.Services.Set<INetworkStatus>(net);
        // The tests pass rates of 0 or 1 only, so the outcome does not hang on the seed.
        var settings = new DesktopSettings { AdLoadSeconds = 1, AdFillRate = fill, AdDisplayFailureRate = displayFailure };
        var sdk = new AppOpenAdNetwork(engine, settings, seed: 5);
        var started = false;
        sdk.Initialize(() => started = true);
        engine.Run(0.5f);
        Assert.True(started);
        return (engine, sdk, net);
    }

    private static (IAppOpenAd? Ad, string? Error) Load(Engine engine, AppOpenAdNetwork sdk)
    {
        (IAppOpenAd?, string?) answer = (null, "no answer");
        // The preset error keeps a load that does not call back from looking like a success, which
        // has a null error. Running 1.5 seconds leaves room for the load time of 1 second set in
        // Make.
        sdk.Load("unit", ScreenOrientation.Portrait, (ad, error) => answer = (ad, error));
        engine.Run(1.5f);
        return answer;
    }

    [Theory]
    [InlineData(1.0, true, null)]
    [InlineData(0.0, true, "No fill")]
    [InlineData(1.0, false, "No network")]
    public void LoadsFillFailOrFindNoNetwork(double fill, bool online, string? error)
    {
        var (engine, sdk, net) = Make(fill);
        // The network goes away only after Make has initialized the SDK, so it is the load that
        // has to notice.
        net.IsReachable = online;
        var (ad, message) = Load(engine, sdk);
        Assert.Equal(error, message);
        Assert.Equal(error == null, ad != null);
    }

    [Fact]
    public void AShownAdCoversTheGameUntilThePlayerContinues()
    {
        var (engine, sdk, _) = Make(1.0);
        var ad = Load(engine, sdk).Ad!;
        var events = new List<string>();
        ad.Presented += () => events.Add("presented");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += (currency, micros) => events.Add($"paid {currency} {micros}");
        ad.Closed += () => events.Add("closed");

        ad.Show();
        engine.Step(0.02f);
        Assert.NotNull(engine.Scenes.PersistentRoot.Find(AppOpenOverlay.NodeName));
        // One step after Show, the overlay is up and the three events have come in this order; the
        // list has no "closed" until the player clicks.
        Assert.Equal(["presented", "impression", "paid USD " + AppOpenAdNetwork.RevenueMicros], events);

        engine.Scenes.PersistentRoot.FindDeep("Continue")!.GetComponent<Button>()!.Click();
        engine.Step(0.02f);
        Assert.Null(engine.Scenes.PersistentRoot.Find(AppOpenOverlay.NodeName));
        Assert.Equal("closed", events[^1]);
    }

    [Theory]
    [InlineData(false, "This ad was already shown")]
    [InlineData(true, "The simulated creative failed to render")]
    public void AnAdThatCannotBeShownSaysWhy(bool failingCreatives, string reason)
    {
        // Filling at 1.0 lets the load succeed in both cases, so the failure can come only from
        // Show.
        var (engine, sdk, _) = Make(1.0, failingCreatives ? 1.0 : 0.0);
        var ad = Load(engine, sdk).Ad!;
        string? failed = null;
        ad.FailedToPresent += m => failed = m;
        ad.Show();
        if (!failingCreatives)
        {
            // An ad is good for one showing: present it, close its overlay, then show the same
            // object again to provoke the refusal.
            engine.Step(0.02f);
            sdk.Overlay!.Close();
            ad.Show();
        }

        engine.Step(0.02f);
        Assert.Equal(reason, failed);
    }
}

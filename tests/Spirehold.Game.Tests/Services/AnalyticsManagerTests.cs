/*
 * Scripts fake SDKs behind a loaded scene, steps a few frames so the analytics manager gets its
 * dependency answer and remote settings, then checks the manager's static values and the events
 * the fake recorded. Records passed to the manager wait on that answer, while the static LogEvent
 * and the ad revenue call reach the SDK without it. Settings come from local defaults and a server
 * fetch, and some tests hold one back to show which wins.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Services;

public sealed class AnalyticsManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each gets its own world.
    /// The scene is already loaded, but the dependency answer comes only once a test steps, which
    /// leaves time to script the fakes.
    /// </summary>
    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// The order is fixed: the theory for fetched values picks entries by index, and the defaults
    /// 3, 6, 15, 5, 0 are compared by position. Index 2 is TimeShowAds, for example, with a default
    /// of 15.
    /// </summary>
    private static int[] Values() =>
    [
        AnalyticsManager.LevelStartShowInter,
        AnalyticsManager.LevelShowRating,
        AnalyticsManager.TimeShowAds,
        AnalyticsManager.InterThreshold,
        AnalyticsManager.IsShowAOA,
    ];

    [Fact]
    public void BeforeTheDependencyCheckValuesReadZeroAndRecordsAreDropped()
    {
        // With no automatic answer the check stays open through the three frames, until the test
        // answers it by hand.
        w.Analytics.AutoAnswer = null;
        // Holding the fetch open means the values seen after the answer can only be the local
        // defaults.
        w.Remote.DeferFetch = true;
        w.Step(3);
        Assert.Equal([0, 0, 0, 0, 0], Values());
        AnalyticsManager.instance!.LogEvent(new StartLevel { Level = "1" });
        w.Data.TakeRewardCoin(50, "Win");
        Assert.Empty(w.Analytics.Events);

        w.Analytics.AnswerDependencyCheck(DependencyStatus.Available);
        Assert.True(AnalyticsManager.instance.servicesReady);
        Assert.Equal([3, 6, 15, 5, 0], Values());
        AnalyticsManager.instance.LogEvent(new StartLevel { Level = "1" });
        // One event, not three: the records dropped earlier are not queued and sent once the
        // services are ready.
        Assert.Equal(["level_start(Level=1)"], w.Events);
    }

    [Fact]
    public void AnUnavailableSdkKeepsTheManagerIdleButBareEventsStillGoOut()
    {
        w.Analytics.AutoAnswer = DependencyStatus.UnavailableUpdateRequired;
        using var log = new LogCapture();
        w.Step(3);
        Assert.True(log.Contains(LogLevel.Error, "UnavailableUpdateRequired"));
        Assert.Equal([0, 0, 0, 0, 0], Values());
        Assert.Empty(w.Remote.FetchRequests);

        AnalyticsManager.instance!.LogEvent(new WinLevel { Level = "3", TimePlay = "20.5" });
        AnalyticsManager.LogEvent("bare_event");
        AnalyticsRevenueAds.SendEvent(new ImpressionData { NetworkName = "Net", Revenue = 0.5 });
        // The WinLevel record is missing because it goes through the manager's readiness gate; the
        // two static calls do not.
        Assert.Equal(["bare_event", AnalyticsRevenueAds.EventName], w.Analytics.Names);
    }

    /// <summary>
    /// The cases cover quotes and non-ASCII letters, a sum that is 0.30000000000000004 in double,
    /// an empty text, exponents, NaN, a 700-character text followed by another parameter, and a
    /// null text.
    /// </summary>
    public static TheoryData<string, AnalyticsParameter[]> EchoedEvents => new()
    {
        { "bare_event", [] },
        { "ad_impression", [AnalyticsParameter.Text("ad_source", "Net \"A\" — é"), AnalyticsParameter.Number("value", 0.1 + 0.2), AnalyticsParameter.Text("placement", "")] },
        { "numbers", [AnalyticsParameter.Number("big", 1e21), AnalyticsParameter.Number("small", -4.5e-7), AnalyticsParameter.Number("nan", double.NaN), AnalyticsParameter.Number("whole", 40)] },
        { "long", [AnalyticsParameter.Text("text", new string('x', 700)), AnalyticsParameter.Number("after", 1.5)] },
        { "no_text", [new AnalyticsParameter("missing", null, 0, false)] },
    };

    [Theory]
    [MemberData(nameof(EchoedEvents))]
    public void AnEchoedEventReadsAsItsParametersDo(string name, AnalyticsParameter[] parameters)
    {
        w.Step(3);
        using var log = new LogCapture();
        AnalyticsManager.LogEvent(name, parameters);
        // The second, identical call would expose anything left over from the first, such as text
        // still in a reused buffer.
        AnalyticsManager.LogEvent(name, parameters);
        var expected = "Analytics event " + name + (parameters.Length == 0 ? "" : " (" + string.Join(", ", parameters) + ")");
        Assert.Equal([(LogLevel.Info, expected), (LogLevel.Info, expected)], log.Lines.Where(l => l.Message.StartsWith("Analytics event", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A field left null is omitted, while an empty string is sent: AdsInter without a position
    /// gives "Interstitial_show()", but an empty item gives "item=". CoinEarn also omits a position
    /// of "NONE". UserInteract is filled with coin_earn first and still prints screen first, so the
    /// initialiser's order has no effect.
    /// </summary>
    public static TheoryData<Action<AnalyticsManager>, string> Records => new()
    {
        { m => m.LogEvent(new AdsInter { position = "BackHome_CoreGame" }), "Interstitial_show(position=BackHome_CoreGame)" },
        { m => m.LogEvent(new AdsInter()), "Interstitial_show()" },
        { m => m.LogEvent(new CoinSpent { value = "10", position = "BossLevel", item = "" }), "coin_spent(value=10, position=BossLevel, item=)" },
        { m => m.LogEvent(new CoinEarn { value = "-40", position = "NONE" }), "coin_earn(value=-40)" },
        {
            m => m.LogEvent(new AdsReward { EventName = AdsRewardName.ads_video_completed, position = "Triple_Reward" }),
            "ads_video_completed(Parameter_Name=position, position=Triple_Reward)"
        },
        { m => m.LogEvent(new WinLevel_ChooseDirection { Level = "4", TimePlay = "12.5" }), "choosedirection_level_win(Level=4, TimePlay=12.5)" },
        { m => m.LogEvent(new AdsRewardRocket { Level = "9", position = "Skin" }), "displayed_video_show(Level=9, position=Skin)" },
        { m => m.LogEvent(new UserInteract { coin_earn = "5", screen = "Home" }), "user_interact(screen=Home, coin_earn=5)" },
        { m => m.LogEvent(new WatchAdsRewardRocket()), "rewarded_video_show()" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void RecordsBecomeEventsWithTheirFieldsInDeclarationOrder(Action<AnalyticsManager> log, string expected)
    {
        w.Step(3);
        log(AnalyticsManager.instance!);
        Assert.Equal([expected], w.Events);
        Assert.All(w.Analytics.Events[0].Parameters, p => Assert.False(p.IsDouble));
    }

    [Fact]
    public void TheProgressStoreSendsAnEmptyItemAsAnEmptyString()
    {
        w.Step(3);
        w.Data.PayCoinForChallengeLevel(300);
        // A null item would vanish from the event, so the store has to pass an empty string for
        // "item=" to appear.
        Assert.Equal(["coin_spent(value=300, position=BossLevel, item=)"], w.Events);
    }

    /// <summary>
    /// The index column points into Values(). The cases tell truncation from its neighbours: -3.7
    /// gives -3 where floor would give -4, 0.99 gives 0 where rounding would give 1, and 1e12 is
    /// held at int.MaxValue instead of wrapping.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsManager.KeyTimeShowAds, 20.9, 2, 20)]
    [InlineData(AnalyticsManager.KeyTimeShowAds, -3.7, 2, -3)]
    [InlineData(AnalyticsManager.KeyLevelShowAds, 7, 0, 7)]
    [InlineData(AnalyticsManager.KeyLevelShowRating, 1e12, 1, int.MaxValue)]
    [InlineData(AnalyticsManager.KeyInterstitialThreshold, 0.99, 3, 0)]
    [InlineData(AnalyticsManager.KeyIsShowAoa, 1, 4, 1)]
    public void FetchedValuesAreTruncatedTowardZero(string key, double remote, int index, int expected)
    {
        w.Remote.ServerValues[key] = remote;
        w.Step(3);
        Assert.Equal(expected, Values()[index]);
        Assert.True(AnalyticsManager.IsRemoteConfigDataGetComplete);
        Assert.Equal(1, w.Remote.Activations);
    }

    /// <summary>
    /// Pending is the odd case: it counts as complete although nothing was activated. Cancelled is
    /// silent, hence its null line.
    /// </summary>
    [Theory]
    [InlineData(FakeFetchAnswer.Throttled, "Fetch throttled until 2026-01-01 13:00:00Z", false)]
    [InlineData(FakeFetchAnswer.Error, "Fetch failed for unknown reason", false)]
    [InlineData(FakeFetchAnswer.Pending, "Latest Fetch call still pending.", true)]
    [InlineData(FakeFetchAnswer.Cancelled, null, false)]
    public void AFetchThatDoesNotSucceedLeavesTheDefaults(FakeFetchAnswer answer, string? line, bool complete)
    {
        // If the unsuccessful fetch leaked through, TimeShowAds would read 99 instead of its
        // default 15.
        w.Remote.ServerValues[AnalyticsManager.KeyTimeShowAds] = 99;
        w.Remote.NextFetch = answer;
        using var log = new LogCapture();
        w.Step(3);
        Assert.Equal([3, 6, 15, 5, 0], Values());
        Assert.Equal(complete, AnalyticsManager.IsRemoteConfigDataGetComplete);
        Assert.Equal(0, w.Remote.Activations);
        if (line != null)
            Assert.Contains(log.Lines, l => l.Message == line);
        else
            Assert.DoesNotContain(log.Lines, l => l.Message.Contains("Fetch", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each completion overwrites the setting without regard to the other: defaults then fetch ends
    /// at the server's 40, fetch then defaults ends at 15.
    /// </summary>
    [Theory]
    [InlineData(true, 40)]
    [InlineData(false, 15)]
    public void WhicheverOfDefaultsAndFetchCompletesLaterWins(bool defaultsFirst, int timeShowAds)
    {
        w.Remote.ServerValues[AnalyticsManager.KeyTimeShowAds] = 40;
        w.Remote.DeferDefaults = true;
        w.Remote.DeferFetch = true;
        w.Step(3);
        Assert.Equal(0, AnalyticsManager.TimeShowAds);
        if (defaultsFirst)
        {
            w.Remote.CompleteDefaults();
            w.Remote.CompleteFetch();
        }
        else
        {
            w.Remote.CompleteFetch();
            w.Remote.CompleteDefaults();
        }

        Assert.Equal(timeShowAds, AnalyticsManager.TimeShowAds);
    }

    [Fact]
    public void EveryFetchAsksTheServerAndARepeatPicksUpNewValues()
    {
        w.Remote.ServerValues[AnalyticsManager.KeyInterstitialThreshold] = 8;
        w.Step(3);
        Assert.Equal(8, AnalyticsManager.InterThreshold);
        w.Remote.ServerValues[AnalyticsManager.KeyInterstitialThreshold] = 2;
        AnalyticsManager.instance!.FetchRemoteData();
        Assert.Equal(2, AnalyticsManager.InterThreshold);
        // One request comes from start-up and one from the call above, both with a zero span, so
        // values from an earlier fetch are not accepted as fresh enough.
        Assert.Equal([TimeSpan.Zero, TimeSpan.Zero], w.Remote.FetchRequests);
        Assert.Equal(AnalyticsManager.RemoteDefaults, w.Remote.Defaults);
    }

    [Fact]
    public void TheInstallationTokenIsAcknowledgedButNeverLogged()
    {
        w.Analytics.Token = "tok-SECRET-42";
        using var log = new LogCapture();
        w.Step(3);
        Assert.True(log.Contains(LogLevel.Info, "token received"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("tok-SECRET-42", StringComparison.Ordinal));
    }

    [Fact]
    public void TheAdaptersRevenueEventUsesTheLowerCasePlatformName()
    {
        w.Step(3);
        AnalyticsRevenueAds.SendEvent(new ImpressionData
        {
            CountryCode = "DE",
            NetworkName = "NetX",
            AdUnitIdentifier = "0123456789abcdef",
            Placement = "menu",
            Revenue = 0.25,
            AdFormat = "BANNER",
        });
        // Currency and platform name are absent from the ImpressionData above; SendEvent adds them
        // itself.
        Assert.Equal(
            ["ad_impression_rocket(ad_platform=spirehold mediation, ad_source=NetX, ad_unit_name=0123456789abcdef, currency=USD, value=0.25, placement=menu, country_code=DE, ad_format=BANNER)"],
            w.Events);
    }

    [Fact]
    public void AttributionEventsCarryTheirValues()
    {
        // No frame is stepped: attribution calls go straight to the service that the world's
        // constructor installed.
        AttributionManager.LogAttributionEvent("watch_video_reward");
        new AttributionManager().LogeEventTutorialComplete();
        Assert.Equal(["watch_video_reward", "af_tutorial_completion"], w.Attribution.Events.Select(e => e.Name));
        Assert.Empty(w.Attribution.Events[0].Values);
        Assert.Equal(new Dictionary<string, string> { ["af_tutorial_completion"] = "done" }, w.Attribution.Events[1].Values);
    }
}

/*
 * Runs the HTTP remote configuration against a real loopback server, so that time-outs, status
 * codes, the size cap and JSON reading are tested over actual requests. The constructor scripts
 * one path per kind of reply. Config builds a client for a path, and Fetch takes it through
 * defaults, fetch and activation, stepping the engine until each callback arrives; the tests then
 * read values, status and log lines. The last test starts the game's own singletons instead and
 * checks the static values of AnalyticsManager.
 */
using Spirehold.Desktop.Services;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class HttpRemoteConfigTests : IDisposable
{
    /// <summary>
    /// 16 * 1024 is 16384, the number the "/huge" case expects in the log message, so the two must
    /// change together.
    /// </summary>
    private const int MaxBytes = 16 * 1024;

    private readonly LoopbackServer server = new();
    private readonly Engine engine = new();
    private readonly HttpWebClient web;

    public HttpRemoteConfigTests()
    {
        web = new HttpWebClient(engine.MainThread);
        // The scripted value in "/slow" is 99, so a late reply that was applied after all would
        // show up in place of the default. "/malformed" lacks its closing brace. "/missing" is
        // deliberately not scripted here, which makes the server answer 404.
        server
            .Text("/good", """{"herofray_time_show_ads": 20.9, "herofray_level_show_ads": "4", "herofray_is_show_aoa": true}""")
            .Text("/entries", """{"entries": {"herofray_time_show_ads": "30"}}""")
            .Text("/text-booleans", """{"entries": {"herofray_is_show_aoa": "true", "herofray_level_show_ads": "false", "herofray_time_show_ads": "True"}}""")
            .Text("/slow", """{"herofray_time_show_ads": 99}""", delayMs: 3000)
            .Text("/malformed", """{"herofray_time_show_ads": 20.9""")
            .Text("/list", "[20, 30]")
            .Text("/wrong-type", """{"herofray_time_show_ads": [1], "herofray_level_show_ads": 8}""")
            .Endless("/huge", 2 * 1024 * 1024)
            .Text("/busy", "{}", status: 429)
            .Text("/broken", "{}", status: 500);
    }

    public void Dispose()
    {
        web.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// An empty path yields an empty address, not the server's root, for the case with no address
    /// at all. Time comes from the engine's clock in UTC, so throttle end times must be compared
    /// with that clock and not with the machine's.
    /// </summary>
    private HttpRemoteConfig Config(string path, double timeoutSeconds = 1) =>
        new(web, engine.MainThread, () => engine.Clock.LocalNow.ToUniversalTime(), path == "" ? "" : server.Url(path), TimeSpan.FromSeconds(timeoutSeconds), MaxBytes);

    /// <summary>
    /// Plays one full round and returns the fetch outcome. Activation also follows a failed fetch,
    /// so the values read afterwards are what the game would see in either case.
    /// </summary>
    private FetchTaskOutcome Fetch(HttpRemoteConfig config)
    {
        FetchTaskOutcome? outcome = null;
        // Defaults go in before the fetch, so a key that the server does not send, or sends badly,
        // still reads as its default, such as 15 for the time between ads.
        config.SetDefaults(AnalyticsManager.RemoteDefaults, () => { });
        config.Fetch(TimeSpan.Zero, o => outcome = o);
        LoopbackServer.Pump(engine, () => outcome != null);
        // Pump gives up quietly when its guard runs out, so this check is what turns a missing
        // callback into a failure.
        Assert.NotNull(outcome);
        var activated = false;
        config.Activate(_ => activated = true);
        LoopbackServer.Pump(engine, () => activated);
        return outcome.Value;
    }

    /// <summary>
    /// An expected value of 15 means the default stayed in force. "/wrong-type" shows that one bad
    /// entry does not fail the fetch: the array is ignored with a log line and the outcome is still
    /// Completed. A list or a cut-off object fails the whole fetch.
    /// </summary>
    [Theory]
    [InlineData("/good", FetchTaskOutcome.Completed, LastFetchStatus.Success, 20.9, "fetched 3 value(s)")]
    [InlineData("/entries", FetchTaskOutcome.Completed, LastFetchStatus.Success, 30, "fetched 1 value(s)")]
    [InlineData("/wrong-type", FetchTaskOutcome.Completed, LastFetchStatus.Success, 15, "is not a number; ignored")]
    [InlineData("/slow", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "timed out")]
    [InlineData("/malformed", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "not a JSON object of values")]
    [InlineData("/list", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "not a JSON object of values")]
    [InlineData("/huge", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "larger than the 16384-byte limit")]
    [InlineData("/broken", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "HTTP 500")]
    [InlineData("/missing", FetchTaskOutcome.Faulted, LastFetchStatus.Failure, 15, "HTTP 404")]
    public void AFetchOverHttpSucceedsOnlyWithAJsonObjectOfValues(string path, FetchTaskOutcome outcome, LastFetchStatus status, double timeShowAds, string why)
    {
        // Only the slow reply is meant to time out; the others get room for a loaded machine.
        var config = Config(path, timeoutSeconds: path == "/slow" ? 0.5 : 10);
        // The capture has to be open before the fetch starts, because the explaining line is
        // logged while it runs.
        using var log = new LogCapture();
        Assert.Equal(outcome, Fetch(config));
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Remote configuration", StringComparison.Ordinal) && l.Message.Contains(why, StringComparison.Ordinal));
        Assert.Equal(status, config.Info.LastFetchStatus);
        if (status == LastFetchStatus.Failure)
            Assert.Equal(FetchFailureReason.Error, config.Info.LastFetchFailureReason);
        Assert.Equal(timeShowAds, config.GetDouble(AnalyticsManager.KeyTimeShowAds));
        // A key with neither a fetched value nor a default reads as 0 and does not throw.
        Assert.Equal(0, config.GetDouble("no_such_key"));
    }

    [Fact]
    public void NumbersArriveAsNumbersFromStringsAndBooleansToo()
    {
        var config = Config("/good");
        Fetch(config);
        // The server sent "4" as text and true as a JSON boolean; they read as 4 and 1.
        Assert.Equal(4, config.GetDouble(AnalyticsManager.KeyLevelShowAds));
        Assert.Equal(1, config.GetDouble(AnalyticsManager.KeyIsShowAoa));
        Assert.Equal(6, config.GetDouble(AnalyticsManager.KeyLevelShowRating)); // not sent: the default
    }

    [Fact]
    public void BooleansSentAsTextReadAsOneAndZeroButOnlyInTheirOwnSpelling()
    {
        var config = Config("/text-booleans");
        using var log = new LogCapture();
        Fetch(config);
        // "true" and "false" in lower case become 1 and 0. "True" with a capital is refused with a
        // warning, so that key keeps its default of 15.
        Assert.Equal(1, config.GetDouble(AnalyticsManager.KeyIsShowAoa));
        Assert.Equal(0, config.GetDouble(AnalyticsManager.KeyLevelShowAds));
        Assert.Equal(15, config.GetDouble(AnalyticsManager.KeyTimeShowAds));
        Assert.True(log.Contains(LogLevel.Warning, "\"herofray_time_show_ads\" is not a number"));
    }

    [Fact]
    public void ATooManyRequestsReplyThrottlesTheNextFetchWithoutAskingTheServer()
    {
        var config = Config("/busy");
        Assert.Equal(FetchTaskOutcome.Faulted, Fetch(config));
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        // The 429 reply sets a time before which no new request goes out. It must lie ahead of the
        // engine's present time, or the second fetch below would not be throttled.
        var until = config.Info.ThrottledEndTime;
        Assert.True(until > engine.Clock.LocalNow.ToUniversalTime());
        // Taken after the first fetch, so an unchanged count proves that the second failure was
        // decided locally.
        var asked = server.Requests;

        Assert.Equal(FetchTaskOutcome.Faulted, Fetch(config));
        Assert.Equal(FetchFailureReason.Throttled, config.Info.LastFetchFailureReason);
        Assert.Equal(asked, server.Requests);
    }

    [Fact]
    public void WithNoAddressTheFetchFailsAsOfflineWithoutARequest()
    {
        // The empty address counts as a failed fetch, not as an exception. The log line is only
        // informational, and the defaults remain readable.
        var config = Config("");
        using var log = new LogCapture();
        Assert.Equal(FetchTaskOutcome.Faulted, Fetch(config));
        Assert.Equal(LastFetchStatus.Failure, config.Info.LastFetchStatus);
        Assert.Equal(0, server.Requests);
        Assert.Equal(15, config.GetDouble(AnalyticsManager.KeyTimeShowAds));
        Assert.True(log.Contains(LogLevel.Info, "no address"));
    }

    [Fact]
    public void AFetchAskedForDuringAnotherSharesItsAnswer()
    {
        var config = Config("/good");
        var outcomes = new List<FetchTaskOutcome>();
        // Both calls are made before the engine steps, so the second arrives while the first is
        // still waiting for its answer. Two callbacks and a single request show that they shared
        // it.
        config.Fetch(TimeSpan.Zero, outcomes.Add);
        config.Fetch(TimeSpan.Zero, outcomes.Add);
        LoopbackServer.Pump(engine, () => outcomes.Count == 2);
        Assert.Equal([FetchTaskOutcome.Completed, FetchTaskOutcome.Completed], outcomes);
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The fetched 20.9 becomes 20, so the manager cuts off the fraction; rounding would give 21.
    /// When the fetch fails the default of 15 stays and the complete flag remains false.
    /// </summary>
    [Theory]
    [InlineData("/good", 20, true)]
    [InlineData("/malformed", 15, false)]
    [InlineData("/slow", 15, false)]
    public void TheAnalyticsManagerTakesItsValuesFromTheServer(string path, int timeShowAds, bool complete)
    {
        // Both services are registered before the scene loads, because loading it runs the builder
        // that sets up the singletons using them.
        engine.Services.Set<IAnalyticsSdk>(new FakeAnalyticsSdk());
        engine.Services.Set<IRemoteConfigSdk>(Config(path, timeoutSeconds: 0.5));
        engine.Scenes.Register("S", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("S");
        using var log = new LogCapture();
        // Either log line ends the wait, so the failing rows finish as soon as the failure is
        // reported and do not run into Pump's guard.
        LoopbackServer.Pump(engine, () => log.Contains(LogLevel.Info, "Remote configuration: fetched") || log.Contains(LogLevel.Warning, "Fetch failed"));
        // The log line can come before the manager has taken over the values, so a few more frames
        // run before they are read.
        engine.Run(0.1f);
        Assert.Equal(timeShowAds, AnalyticsManager.TimeShowAds);
        Assert.Equal(complete, AnalyticsManager.IsRemoteConfigDataGetComplete);
    }
}

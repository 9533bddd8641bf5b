/*
 * Checks a simulated host that answers the remote configuration address itself and hands other
 * addresses to an inner web client. Each test builds its own World, which joins an engine, a
 * switchable network status, a recording inner client and the host under test. Time is the
 * engine's: a request only starts the work, and its callback arrives while the engine runs, so a
 * test must call Run before it reads a result. The cases cover served values, bad templates,
 * random failures, timeouts, size limits and routing.
 */
using System.Text.Json;
using Spirehold.Desktop.Services;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public class SimulatedRemoteConfigHostTests
{
    private const string Url = SimulatedRemoteConfigHost.Address;

    /// <summary>
    /// Holds a number, a quoted number and a boolean, so the tests see each form become a string
    /// entry.
    /// </summary>
    private const string Template = """{"herofray_time_show_ads": 20, "herofray_level_show_ads": "4", "herofray_is_show_aoa": true}""";

    private sealed class World
    {
        /// <summary>
        /// Property initialisers run before this body, so Network and Inner already exist here. The
        /// constant seeds let the random failures repeat from run to run.
        /// </summary>
        public World(double failureRate = 0, double latency = 0.5, string? template = Template)
        {
            Engine = new Engine(seed: 3);
            Engine.Services.Set<INetworkStatus>(Network);
            Host = new SimulatedRemoteConfigHost(Engine, Inner, latency, failureRate, seed: 5, () => template);
        }

        public Engine Engine { get; }

        public FakeWebClient Inner { get; } = new();

        public FakeNetworkStatus Network { get; } = new();

        public SimulatedRemoteConfigHost Host { get; }

        public WebResult Get(string url = Url, double timeoutSeconds = 10, int maxBytes = 65536)
        {
            WebResult? result = null;
            Host.Get(url, TimeSpan.FromSeconds(timeoutSeconds), maxBytes, r => result = r);
            // The callback must not run inside Host.Get; the answer may come only while the engine
            // runs. One second more than the timeout is simulated, 11 s for the default 10, so
            // even a timeout has been reported by then.
            Assert.Null(result);
            Engine.Run((float)timeoutSeconds + 1f);
            Assert.NotNull(result);
            return result;
        }

        public HttpRemoteConfig Config(string url = Url) =>
            new(Host, Engine.MainThread, () => Engine.Clock.LocalNow.ToUniversalTime(), url, TimeSpan.FromSeconds(5), 65536);
    }

    [Fact]
    public void AGoodRequestGetsTheTemplatesValuesAsStringEntriesAfterTheLatency()
    {
        var w = new World();
        WebResult? result = null;
        w.Host.Get(Url, TimeSpan.FromSeconds(10), 65536, r => result = r);
        // The nominal latency is 0.5 s: nothing may have arrived after 0.2 s, and the answer must
        // be there after 1.2 s in total.
        w.Engine.Run(0.2f);
        Assert.Null(result);
        w.Engine.Run(1f);
        Assert.NotNull(result);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(200, result.StatusCode);

        using var doc = JsonDocument.Parse(result.Text);
        var entries = doc.RootElement.GetProperty("entries");
        Assert.Equal(
            "herofray_time_show_ads=20;herofray_level_show_ads=4;herofray_is_show_aoa=true",
            string.Join(";", entries.EnumerateObject().Select(p => p.Name + "=" + p.Value.GetString())));
        Assert.Equal("UPDATE", doc.RootElement.GetProperty("state").GetString());
        Assert.Empty(w.Inner.Requests);
    }

    [Fact]
    public void TheRemoteConfigurationReadsTheServedValues()
    {
        var w = new World();
        var config = w.Config();
        FetchTaskOutcome? outcome = null;
        config.Fetch(TimeSpan.Zero, o => outcome = o);
        w.Engine.Run(2f);
        Assert.Equal(FetchTaskOutcome.Completed, outcome);
        // The values are read only after Activate and a little more engine time. Through GetDouble
        // the entry 4 reads as 4 and true reads as 1.
        config.Activate(_ => { });
        w.Engine.Run(0.1f);
        Assert.Equal((20, 4, 1), (config.GetDouble(AnalyticsManager.KeyTimeShowAds), config.GetDouble(AnalyticsManager.KeyLevelShowAds), config.GetDouble(AnalyticsManager.KeyIsShowAoa)));
    }

    [Fact]
    public void TheShippedTemplateServesTheFiveKeysTheGameReadsAtTheirDefaults()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", SimulatedRemoteConfigHost.TemplateResource + ".json");
        var body = SimulatedRemoteConfigHost.Entries(File.ReadAllText(path), out var problem);
        Assert.Equal("", problem);
        var values = HttpRemoteConfig.ParseValues(body!, out _);
        // Both sides are sorted by key, so the order in the file does not matter, while a missing,
        // extra or changed value fails.
        Assert.Equal(AnalyticsManager.RemoteDefaults.OrderBy(p => p.Key), values!.OrderBy(p => p.Key));
    }

    /// <summary>
    /// The templates are absent, cut off before the closing brace, and valid JSON of the wrong
    /// kind. Both fetches must fail, yet only one matching warning may be logged, so the report is
    /// not repeated per request.
    /// </summary>
    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("""{"herofray_time_show_ads": 20""", "is not valid JSON")]
    [InlineData("[20]", "is not a JSON object")]
    public void ABadTemplateFailsEveryFetchAsAServerErrorAndSaysSoOnce(string? template, string problem)
    {
        var w = new World(template: template);
        using var log = new LogCapture();
        for (var i = 0; i < 2; i++)
        {
            var result = w.Get();
            Assert.False(result.Ok);
            Assert.Equal(500, result.StatusCode);
        }

        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void ABusyServiceFailsInEachOfItsWays()
    {
        // At a failure rate of 1 no request succeeds. Forty seeded draws must show all four
        // outcomes, where 0 is the one that is not an HTTP status.
        var w = new World(failureRate: 1);
        var statuses = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            var result = w.Get(timeoutSeconds: 2);
            Assert.False(result.Ok);
            statuses.Add(result.StatusCode);
        }

        Assert.Equal([0, 429, 500, 503], statuses.Order());
    }

    [Fact]
    public void TheNetworkTheClockAndTheSizeLimitHoldAsForARealRequest()
    {
        // Only 6 s are simulated, well short of the 20 s latency, so the timeout at 5 s has to end
        // the request.
        var slow = new World(latency: 20);
        var timedOut = slow.Get(timeoutSeconds: 5);
        Assert.Contains("timed out", timedOut.Error, StringComparison.Ordinal);

        var offline = new World();
        // Switched off after the host was built, so the host has to consult the network status
        // later than its construction.
        offline.Network.IsReachable = false;
        Assert.Equal("network unreachable", offline.Get().Error);

        var small = new World();
        Assert.Contains("larger than", small.Get(maxBytes: 50).Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A query string or capitals in the host name still reach the document, but another path on
    /// the same host does not.
    /// </summary>
    [Theory]
    [InlineData(Url + "?v=2", 200)]
    [InlineData("https://remote-config.spirehold.invalid/v1/other", 404)]
    [InlineData("https://REMOTE-CONFIG.spirehold.invalid/v1/config", 200)]
    public void OnlyTheDocumentsPathIsServed(string url, int status) => Assert.Equal(status, new World().Get(url).StatusCode);

    [Fact]
    public void APostToTheHostIsRefused()
    {
        var w = new World();
        WebResult? result = null;
        w.Host.Post(Url, "{}", "application/json", TimeSpan.FromSeconds(5), 65536, r => result = r);
        w.Engine.Run(2f);
        Assert.Equal(405, result!.StatusCode);
        // The host itself gave the 405; the request was not passed on to the inner client.
        Assert.Empty(w.Inner.Requests);
    }

    [Fact]
    public void OtherAddressesGoToTheRealClient()
    {
        var w = new World();
        w.Inner.Reply("https://config.example.test/remote.json", "{}");
        var result = w.Get("https://config.example.test/remote.json");
        Assert.True(result.Ok);
        Assert.Equal("https://config.example.test/remote.json", Assert.Single(w.Inner.Requests).Url);
    }
}

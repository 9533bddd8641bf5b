/*
 * Checks that DesktopServices.Install puts the desktop back ends into the engine and that the
 * game's own managers reach them. Each test follows the same order: write or leave out a settings
 * file, register any fakes, install, load a scene that creates the game's singletons, then run the
 * engine long enough for the answers. Results are read from the managers, the event log file and
 * the captured log. Configuration and state both live in a temporary folder that Dispose removes.
 */
using Spirehold.Desktop.Services;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class DesktopServicesTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-services-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, and a test may fail before it creates one.
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(false, 5.0)]
    [InlineData(true, 1.0)]
    public void InstallingPutsEveryBackEndInPlaceAndTheGameLogsThroughThem(bool fastAds, double closeAfter)
    {
        var engine = new Engine();
        var settingsPath = Path.Combine(dir, "config", DesktopSettings.FileName);
        var settings = DesktopServices.Install(engine, new GameOptions { FastAds = fastAds, StateDir = Path.Combine(dir, "state") }, settingsPath);

        // Neither the file nor its folder existed before, so Install must have created both.
        Assert.True(File.Exists(settingsPath));
        Assert.Equal(closeAfter, settings.InterstitialCloseAfterSeconds);
        Assert.IsType<SimulatedAdNetwork>(engine.Services.Get<IAdMediationSdk>());
        Assert.IsType<HttpRemoteConfig>(engine.Services.Get<IRemoteConfigSdk>());
        Assert.NotNull(engine.Services.Get<IAttributionSdk>());
        Assert.NotNull(engine.Services.Get<ISocialSdk>());
        Assert.NotNull(engine.Services.Get<INetworkStatus>());
        Assert.Equal("Spirehold Mediation", engine.Services.Get<AdSettings>()!.AdPlatformName);

        // The singletons are created by the scene, after Install, so that they find the services
        // already registered.
        engine.Scenes.Register("S", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("S");
        engine.Run(0.5f);
        AnalyticsManager.instance!.LogEvent(new StartLevel { Level = "2" });
        AttributionManager.LogAttributionEvent("watch_video_reward");
        engine.RaiseQuitting();

        var lines = File.ReadAllLines(Path.Combine(dir, "state", EventLogFile.FileName));
        // Both SDKs write to one file: analytics events carry their fields under "params", while
        // attribution events are told apart by their "sdk" value.
        Assert.Contains(lines, l => l.Contains("\"name\":\"level_start\",\"params\":{\"Level\":\"2\"}", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"sdk\":\"attribution\",\"name\":\"watch_video_reward\"", StringComparison.Ordinal));
    }

    [Fact]
    public void TheDuelTableComesFromTheSimulatedSpreadsheetAndItsKeyStaysOutOfTheLog()
    {
        var settingsPath = Path.Combine(dir, "config", DesktopSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settingsPath)!);
        // Install reads this file, so it has to be written first. A failure rate of 0 and a short
        // wait make the answer certain within the run below.
        File.WriteAllText(settingsPath, """{"duelSheetLatencySeconds": 0.2, "duelSheetFailureRate": 0}""");
        var engine = new Engine();
        engine.Services.Set<INetworkStatus>(new FakeNetworkStatus());
        using var log = new LogCapture();
        DesktopServices.Install(engine, new GameOptions { StateDir = Path.Combine(dir, "state") }, settingsPath);
        var sheet = engine.Services.Get<DuelTableSettings>()!;
        // Comparing lengths means that a failed assertion prints two numbers and not the key.
        Assert.Equal((44, 39), (sheet.SheetId.Length, sheet.ApiKey.Length));
        Assert.IsType<SimulatedSpreadsheetService>(engine.Services.Get<IWebClient>());

        engine.Scenes.Register("S", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("S");
        // The loader waits StartWaitSeconds before it asks; the extra second covers the latency of
        // 0.2 seconds.
        engine.Run(TimingModeLevelLoader.StartWaitSeconds + 1f);
        engine.RaiseQuitting();

        var rows = TimingModeLevelLoader.instance!.timingLevels!.values;
        Assert.Equal(40, rows.Count);
        Assert.Equal("1", rows[0][0]);
        // The answer is also kept in the engine's store, as the JSON text that came back.
        Assert.Contains("\"values\"", engine.Store.GetString("modeTimingDataKey"), StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Info, "Simulated spreadsheet: GET https://sheets.googleapis.com/v4/spreadsheets/" + sheet.SheetId + "/values/Sheet1 answers 200"));
        // The request line above ends at the sheet name, with no query; this check extends the
        // rule to everything logged since before Install.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(sheet.ApiKey, StringComparison.Ordinal));
    }

    private const string OtherConfig = "https://config.example.test/rc.json";

    /// <summary>
    /// The number is the resulting time between ads: 22 comes from the simulated host's template,
    /// 42 from the address in the settings, and 15 is what remains when nothing was fetched, either
    /// offline or with the simulation off and no address given.
    /// </summary>
    [Theory]
    [InlineData("""{"remoteConfigLatencySeconds": 0.2, "remoteConfigFailureRate": 0}""", true, 22, true, LogLevel.Info, "Remote configuration: fetched 5 value(s)")]
    [InlineData("""{"remoteConfigLatencySeconds": 0.2, "remoteConfigFailureRate": 0}""", false, 15, false, LogLevel.Warning, "Fetch failed for unknown reason")]
    [InlineData("""{"remoteConfigSimulated": false}""", true, 15, false, LogLevel.Warning, "Fetch failed for unknown reason")]
    [InlineData($$"""{"remoteConfigUrl": "{{OtherConfig}}"}""", true, 42, true, LogLevel.Info, "Remote configuration: fetched 1 value(s)")]
    public void TheGameTakesItsRemoteValuesFromTheSimulatedHostUnlessTheSettingsSayOtherwise(string file, bool online, int timeShowAds, bool complete, LogLevel level, string line)
    {
        var settingsPath = Path.Combine(dir, "config", DesktopSettings.FileName);
        Directory.CreateDirectory(Path.GetDirectoryName(settingsPath)!);
        File.WriteAllText(settingsPath, file);
        var engine = new Engine();
        engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = online });
        var real = new FakeWebClient(engine).Reply(OtherConfig, """{"herofray_time_show_ads": 42}""");
        // Registered before Install, so this client is there to answer for an address named in the
        // settings. It has a reply for that address alone.
        engine.Services.Set<IWebClient>(real);
        engine.Resources.Register(SimulatedRemoteConfigHost.TemplateResource, """
            {"herofray_is_show_aoa": 1, "herofray_level_show_ads": 2, "herofray_level_show_rating": 7, "herofray_time_show_ads": 22, "herofray_interstitial_threshold": 4}
            """);
        using var log = new LogCapture();
        DesktopServices.Install(engine, new GameOptions { StateDir = Path.Combine(dir, "state") }, settingsPath);

        engine.Scenes.Register("S", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("S");
        engine.Run(3f);
        engine.RaiseQuitting();

        Assert.Equal(timeShowAds, AnalyticsManager.TimeShowAds);
        Assert.Equal(complete, AnalyticsManager.IsRemoteConfigDataGetComplete);
        Assert.True(log.Contains(level, line));
        // The failure warning starts with "Fetch", so a completed fetch must leave no such line;
        // the success line starts with "Remote configuration".
        if (complete)
            Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("Fetch", StringComparison.Ordinal));
        // Only the template supplies all five values. The reply from the other address holds just
        // one, so the rest are not compared in that case.
        if (timeShowAds == 22)
            Assert.Equal((1, 2, 7, 4), (AnalyticsManager.IsShowAOA, AnalyticsManager.LevelStartShowInter, AnalyticsManager.LevelShowRating, AnalyticsManager.InterThreshold));
        // The comparison works both ways: the address must be requested when the settings name it,
        // and must not be requested in the other cases.
        Assert.Equal(timeShowAds == 42, real.Requests.Any(r => r.Url == OtherConfig));
    }
}

/*
 * Checks the event log file and the desktop analytics, attribution and social back ends that share
 * it. The tests send events through the back ends and read the file back, either parsed line by
 * line or as raw text. A clock passed in as a function makes the time stamps predictable, and the
 * engine is stepped where an answer is due on a later frame. The rest covers the file's limits:
 * allocation per event, its size and a place that cannot be written.
 */
using System.Text.Json;
using Spirehold.Desktop.Services;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class EventLogFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-events-" + Guid.NewGuid().ToString("N"));
    private readonly Engine engine = new();

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Each line is parsed on its own, so an event spread over two lines would fail here. Clone
    /// makes the element independent of the document it was parsed from.
    /// </summary>
    private List<JsonElement> Lines(string path) =>
        [.. File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone())];

    [Fact]
    public void EachEventIsOneJsonLineWithItsTimeNameAndParametersInOrder()
    {
        using var file = new EventLogFile(dir, () => new DateTime(2026, 3, 3, 21, 0, 5, 250, DateTimeKind.Utc));
        var analytics = new DesktopAnalytics(file, engine.MainThread);
        var attribution = new DesktopAttribution(file);
        var social = new DesktopSocial(file, engine.MainThread);

        analytics.LogEvent("ad_impression", [AnalyticsParameter.Text("ad_source", "Net \"A\""), AnalyticsParameter.Number("value", 0.0125), AnalyticsParameter.Text("currency", "USD")]);
        attribution.SendEvent("af_tutorial_completion", new Dictionary<string, string> { ["af_tutorial_completion"] = "done" });
        social.Init(() => social.ActivateApp(), _ => { });
        // Work queued for the main thread needs a step to run before the file is read.
        engine.Step(1f / 60f);

        var lines = Lines(file.Path);
        Assert.Equal(["ad_impression", "af_tutorial_completion", "initialized", "activate_app"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(["analytics", "attribution", "social", "social"], lines.Select(l => l.GetProperty("sdk").GetString()));
        // The time keeps its milliseconds and an explicit offset, even when they could be
        // shortened.
        Assert.Equal("2026-03-03T21:00:05.250+00:00", lines[0].GetProperty("time").GetString());
        var p = lines[0].GetProperty("params");
        Assert.Equal(["ad_source", "value", "currency"], p.EnumerateObject().Select(x => x.Name));
        Assert.Equal("Net \"A\"", p.GetProperty("ad_source").GetString());
        // A numeric parameter must stay a JSON number; quoted, it would have the same text but
        // another kind.
        Assert.Equal(JsonValueKind.Number, p.GetProperty("value").ValueKind);
        Assert.Equal(0.0125, p.GetProperty("value").GetDouble());
        Assert.Equal("done", lines[1].GetProperty("values").GetProperty("af_tutorial_completion").GetString());
    }

    [Fact]
    public void AnEventAfterTheFirstIsWrittenWithoutAllocatingAndLineForLineTheSame()
    {
        using var file = new EventLogFile(dir, () => new DateTime(2026, 3, 3, 21, 0, 5, 250, DateTimeKind.Utc));
        var analytics = new DesktopAnalytics(file, engine.MainThread);
        // The array is built ahead of the measurement so that its own allocation is not counted.
        // Its contents try the awkward cases: inner quotes are escaped, the dash, é and + stay as
        // they are, and NaN becomes a string because JSON has no number for it.
        AnalyticsParameter[] parameters = [AnalyticsParameter.Text("ad_source", "Net \"A\" — é+"), AnalyticsParameter.Number("value", 0.0125), AnalyticsParameter.Number("nan", double.NaN)];
        // The first event bears the one-time costs, such as opening the file, so just the second
        // is measured.
        analytics.LogEvent("ad_impression", parameters);

        var before = GC.GetAllocatedBytesForCurrentThread();
        analytics.LogEvent("ad_impression", parameters);
        // Taken before the file is read back, because reading allocates on this thread too.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        const string Line = """{"time":"2026-03-03T21:00:05.250+00:00","sdk":"analytics","name":"ad_impression","params":{"ad_source":"Net \"A\" — é+","value":0.0125,"nan":"NaN"}}""";
        Assert.Equal([Line, Line], File.ReadAllLines(file.Path));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheDependencyCheckAnswersAvailableOnALaterFrame()
    {
        using var file = new EventLogFile(dir, () => DateTime.UnixEpoch);
        var analytics = new DesktopAnalytics(file, engine.MainThread);
        DependencyStatus? status = null;
        string? token = null;
        analytics.CheckAndFixDependencies(s => status = s);
        analytics.RequestInstallationToken(t => token = t);
        // The callbacks must not run inside the calls themselves; both wait for the engine's next
        // step.
        Assert.Null(status);
        engine.Step(1f / 60f);
        Assert.Equal(DependencyStatus.Available, status);
        Assert.False(string.IsNullOrEmpty(token));
    }

    [Fact]
    public void AFullFileMovesAsideAndANewOneStarts()
    {
        // A line here takes about 100 bytes, so roughly nine fit into 1024 and forty events fill
        // the file more than once.
        using var file = new EventLogFile(dir, () => DateTime.UnixEpoch, maxBytes: 1024);
        var analytics = new DesktopAnalytics(file, engine.MainThread);
        for (var i = 0; i < 40; i++)
            analytics.LogEvent("level_start", [AnalyticsParameter.Text("Level", i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        Assert.True(new FileInfo(file.Path).Length <= 1024);
        Assert.True(File.Exists(file.Path + ".1"));
        // The file moved aside holds the older events, so it is read first and the newest event,
        // 39, must come last. Not all forty need to be there, but none may appear twice.
        var all = Lines(file.Path + ".1").Concat(Lines(file.Path)).Select(l => l.GetProperty("params").GetProperty("Level").GetString()).ToList();
        Assert.Equal("39", all[^1]);
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void AnUnwritablePlaceCostsEventsButNeverTheGame()
    {
        Directory.CreateDirectory(dir);
        var blocked = Path.Combine(dir, "blocked");
        // A file standing where the folder should be makes creating the folder fail whatever
        // rights the test runs with.
        File.WriteAllText(blocked, "a file where the folder should be");
        using var file = new EventLogFile(blocked, () => DateTime.UnixEpoch);
        var analytics = new DesktopAnalytics(file, engine.MainThread);
        using var log = new LogCapture();
        analytics.LogEvent("level_start", []);
        analytics.LogEvent("level_win", []);
        // Both events are counted as dropped, but the warning comes once, so a lasting fault does
        // not flood the log.
        Assert.Equal(2, file.Dropped);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}

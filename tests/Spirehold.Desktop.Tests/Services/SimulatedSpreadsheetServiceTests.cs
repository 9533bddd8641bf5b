/*
 * Checks a simulated spreadsheet service that serves a grid of cells as a values document and
 * hands other addresses to an inner web client. Each test builds a World around an engine, a
 * switchable network status, a recording inner client and the service; requests complete only
 * while that engine is run or stepped. Successful replies go through DuelTableReader, so the
 * served format and its reader are tested together. Further tests cover the overload of Get that
 * takes a reader, which must read on another thread and deliver without allocating on the main
 * one.
 */
using System.Text.Json;
using Spirehold.Desktop.Services;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public class SimulatedSpreadsheetServiceTests
{
    private const string Host = "https://sheets.example.test";
    private const string Id = "1AbCdEfGhIjKlMnOpQrStUvWxYz0123456789_-abcd";
    private const string Key = "AIzaTestKey0123456789abcdefghijklmnopq";
    /// <summary>
    /// Built from the same constants as the settings given to the service, so this request matches
    /// on host, sheet and key. It is itself a constant, as its parts are constant strings.
    /// </summary>
    private const string Url = $"{Host}/v4/spreadsheets/{Id}/values/Sheet1?key={Key}";

    // Trailing empty cells and rows, as a sheet edited by hand holds them.
    private const string Grid = """{"values":[["Level","Left","Seconds",""],["1","2+3","6"],["2","7-1","",""],["","",""]]}""";

    private sealed class World
    {
        public World(double failureRate = 0, double latency = 0.5, string grid = Grid)
        {
            Engine = new Engine(seed: 3);
            Engine.Services.Set<INetworkStatus>(Network);
            // The grid is passed as a delegate, and the constant seed makes the sequence of
            // simulated failures repeatable.
            Service = new SimulatedSpreadsheetService(Engine, Inner, new DuelTableSettings { Host = Host, SheetId = Id, ApiKey = Key }, latency, failureRate, seed: 5, () => grid);
        }

        public Engine Engine { get; }

        public FakeWebClient Inner { get; } = new();

        public FakeNetworkStatus Network { get; } = new();

        public SimulatedSpreadsheetService Service { get; }

        public WebResult Get(string url, double timeoutSeconds = 10, int maxBytes = 65536)
        {
            WebResult? result = null;
            Service.Get(url, TimeSpan.FromSeconds(timeoutSeconds), maxBytes, r => result = r);
            // An answer given inside the call would break callers that expect it later, so none
            // may exist until the engine has run.
            Assert.Null(result);
            Engine.Run((float)timeoutSeconds + 1f);
            Assert.NotNull(result);
            return result;
        }
    }

    [Fact]
    public void AGoodRequestGetsTheSheetsRowsHeaderFirstAfterTheLatency()
    {
        var w = new World();
        WebResult? result = null;
        w.Service.Get(Url, TimeSpan.FromSeconds(10), 65536, r => result = r);
        w.Engine.Run(0.2f);
        Assert.Null(result);
        w.Engine.Run(1f);
        Assert.NotNull(result);
        Assert.True(result.Ok, result.Error);
        Assert.Equal(200, result.StatusCode);

        using var doc = JsonDocument.Parse(result.Text);
        // The empty fourth column and the blank last row are trimmed before the range is worked
        // out, which leaves three columns and three rows: A1:C3.
        Assert.Equal("Sheet1!A1:C3", doc.RootElement.GetProperty("range").GetString());
        Assert.Equal("ROWS", doc.RootElement.GetProperty("majorDimension").GetString());
        var table = DuelTableReader.Parse(result.Text, out var error);
        Assert.Equal("", error);
        // Rows keep their own lengths after trimming: the last one has two cells, not three padded
        // ones.
        Assert.Equal("Level|Left|Seconds;1|2+3|6;2|7-1", string.Join(";", table!.values.Select(r => string.Join("|", r))));
        Assert.Empty(w.Inner.Requests);
    }

    /// <summary>
    /// A missing key gives 403, while a wrong or empty one gives 400, wherever it stands in the
    /// query. An unknown sheet id is 404, an unknown tab name is 400, and a path without the values
    /// part is 404. The fragment is looked for in the body, so failures must carry text as well as
    /// a status.
    /// </summary>
    [Theory]
    [InlineData($"{Host}/v4/spreadsheets/{Id}/values/Sheet1", 403, "PERMISSION_DENIED")]
    [InlineData($"{Host}/v4/spreadsheets/{Id}/values/Sheet1?key=AIzaWrong", 400, "API key not valid")]
    [InlineData($"{Host}/v4/spreadsheets/{Id}/values/Sheet1?alt=json&key=", 400, "API key not valid")]
    [InlineData($"{Host}/v4/spreadsheets/1OtherSheet/values/Sheet1?key={Key}", 404, "NOT_FOUND")]
    [InlineData($"{Host}/v4/spreadsheets/{Id}/values/Sheet2?key={Key}", 400, "Unable to parse range: Sheet2")]
    [InlineData($"{Host}/v4/spreadsheets/{Id}?key={Key}", 404, "Not Found")]
    public void AWrongRequestGetsTheServicesError(string url, int status, string fragment)
    {
        var result = new World().Get(url);
        Assert.False(result.Ok);
        Assert.Equal(status, result.StatusCode);
        Assert.Contains(fragment, result.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ABusyServiceFailsInEachOfItsWays()
    {
        var w = new World(failureRate: 1);
        var statuses = new HashSet<int>();
        for (var i = 0; i < 40; i++)
        {
            // Each pass simulates 3 s, so a request is finished before the next begins, and the
            // set gathers the distinct statuses.
            var result = w.Get(Url, timeoutSeconds: 2);
            Assert.False(result.Ok);
            statuses.Add(result.StatusCode);
        }

        Assert.Equal([0, 429, 500, 503], statuses.Order());
    }

    [Fact]
    public void TheNetworkTheClockAndTheSizeLimitHoldAsForARealRequest()
    {
        var slow = new World(latency: 20);
        var timedOut = slow.Get(Url, timeoutSeconds: 5);
        Assert.Contains("timed out", timedOut.Error, StringComparison.Ordinal);

        var offline = new World();
        offline.Network.IsReachable = false;
        Assert.Equal("network unreachable", offline.Get(Url).Error);

        // The grid's text alone is longer than 50 bytes, so the limit is exceeded.
        var small = new World();
        Assert.Contains("larger than", small.Get(Url, maxBytes: 50).Error, StringComparison.Ordinal);
    }

    [Fact]
    public void AReadingRequestIsReadOffTheMainThreadAndHandedOverWithoutAllocating()
    {
        var w = new World();

        // A first request warms the engine's own lists.
        Assert.True(w.Get(Url).Ok);
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts as the main thread's id, so the later inequality holds only if the reader ran,
        // and ran on another thread.
        var readOn = mainThread;
        WebResult? result = null;
        Root? table = null;
        w.Service.Get(Url, TimeSpan.FromSeconds(10), 65536, text =>
        {
            readOn = Environment.CurrentManagedThreadId;
            return DuelTableReader.Parse(text, out _)!;
        }, (r, t) => (result, table) = (r, t));

        var bytes = 0L;
        for (var frame = 0; result == null; frame++)
        {
            // Bounds the wait to 120 frames of 1/60 s, 2 s of engine time against a nominal
            // latency of 0.5 s, so a lost answer fails instead of looping for ever.
            Assert.True(frame < 120, "No answer came.");
            // The counter covers the current thread only and is read right around Step. Parsing on
            // the other thread and the assertion above are therefore left out, while the frame
            // that delivers the result is included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Engine.Step(1f / 60f);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.True(result.Ok, result.Error);
        Assert.NotEqual(mainThread, readOn);
        Assert.Equal(["Level", "1", "2"], table!.values.Select(r => r[0]));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void AFailedReadingRequestGetsNoValueAndAReaderThatThrowsFailsTheReply()
    {
        var offline = new World();
        offline.Network.IsReachable = false;
        (WebResult Result, Root? Table)? got = null;
        // Had the reader run, its exception would replace the network error expected below. Root
        // is named explicitly because a lambda that only throws gives the compiler no type to
        // infer.
        offline.Service.Get<Root>(Url, TimeSpan.FromSeconds(10), 65536, _ => throw new InvalidOperationException("never read"), (r, t) => got = (r, t));
        offline.Engine.Run(1f);
        Assert.Equal("network unreachable", got!.Value.Result.Error);
        Assert.Null(got.Value.Table);

        var w = new World();
        // Cleared so the checks below cannot pass on the first request's result.
        got = null;
        w.Service.Get<Root>(Url, TimeSpan.FromSeconds(10), 65536, _ => throw new FormatException("bad cells"), (r, t) => got = (r, t));
        w.Engine.Run(2f);
        Assert.False(got!.Value.Result.Ok);
        // The transfer itself succeeded, so the status stays 200 while Ok is false; callers must
        // test Ok, not the status.
        Assert.Equal(200, got.Value.Result.StatusCode);
        Assert.Contains("bad cells", got.Value.Result.Error, StringComparison.Ordinal);
        Assert.Null(got.Value.Table);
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

    [Fact]
    public void AnEmptySheetAnswersWithoutValues()
    {
        var result = new World(grid: """{"values":[["",""],[]]}""").Get(Url);
        Assert.True(result.Ok);
        using var doc = JsonDocument.Parse(result.Text);
        // With no filled cell left, the property is left out altogether rather than sent as an
        // empty array.
        Assert.False(doc.RootElement.TryGetProperty("values", out _));
    }

    /// <summary>
    /// Numbering starts at 1 and has no zero digit. One letter covers 26 columns and two letters 26
    /// × 26 = 676 more, so 702 is the last two-letter column and 703 is AAA.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(6, "F")]
    [InlineData(26, "Z")]
    [InlineData(27, "AA")]
    [InlineData(703, "AAA")]
    public void ColumnsAreNamedAsInASpreadsheet(int n, string name) => Assert.Equal(name, SimulatedSpreadsheetService.Column(n));
}

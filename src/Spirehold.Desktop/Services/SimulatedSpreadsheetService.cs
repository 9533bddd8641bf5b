using System.Globalization;
using System.Text;
using System.Text.Json;
using Spirehold.Game;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The spreadsheet service's values endpoint on the desktop, for one sheet: GETs to its host are answered
/// here as the service answers them, and every other request goes to the real web client. A reply takes
/// the configured latency (each varies from half to one and a half times it), fails now and then as a
/// busy service does (503, 429, 500 or a dropped connection, by the failure rate), and refuses a wrong
/// sheet id, key or range with the service's JSON error. A good request gets the grid of the sheet as
/// "values" rows, header first, with empty cells at a row's end and empty rows at the end left out.
/// </summary>
internal sealed class SimulatedSpreadsheetService : SimulatedWebHost
{
    /// <summary>The sheet's cells, a resource in the service's reply shape.</summary>
    public const string SheetResource = "DuelSheet/Sheet1";

    private readonly string host;
    private readonly string sheetId;
    private readonly string apiKey;
    private readonly Task<string?> sheetReply;

    public SimulatedSpreadsheetService(Engine engine, IWebClient inner, DuelTableSettings sheet, double latencySeconds, double failureRate, int seed, Func<string?>? sheetText = null)
        : base(engine, inner, "Simulated spreadsheet", latencySeconds, failureRate, seed)
    {
        host = Authority(sheet.Host) ?? "";
        sheetId = sheet.SheetId;
        apiKey = sheet.ApiKey;
        // The sheet never changes: its reply is written once, on the thread pool, not in a frame.
        var text = sheetText != null ? sheetText() : engine.Resources.LoadText(SheetResource);
        sheetReply = Task.Run(() => text != null && DuelTableReader.Parse(text, out _) is { } grid ? Values(grid.values) : null);
    }

    protected override WebResult PostReply() => WebResult.Failure("HTTP 404 Not Found", 404, Error(404, "Method not found.", "NOT_FOUND"));

    protected override bool Mine(string url, out Uri? uri)
    {
        uri = null;
        return host.Length > 0 && WebRules.IsAllowed(url, out uri, out _) && Authority(uri!) == host;
    }

    protected override WebResult Respond(Uri uri)
    {
        var segments = uri.AbsolutePath.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length != 5 || segments[0] != "v4" || segments[1] != "spreadsheets" || segments[3] != "values")
            return WebResult.Failure("HTTP 404 Not Found", 404, "<!DOCTYPE html><title>Error 404 (Not Found)</title>");

        var key = QueryValue(uri, "key");
        if (key == null)
            return Status(403, "Method doesn't allow unregistered callers (callers without established identity). Please use API Key or other form of API consumer identity to call this API.", "PERMISSION_DENIED");
        if (key != apiKey)
            return Status(400, "API key not valid. Please pass a valid API key.", "INVALID_ARGUMENT");

        if (Busy("Quota exceeded for quota metric 'Read requests' and limit 'Read requests per minute per user'.", out var failure))
            return failure;

        if (Uri.UnescapeDataString(segments[2]) != sheetId)
            return Status(404, "Requested entity was not found.", "NOT_FOUND");
        var range = Uri.UnescapeDataString(segments[4]);
        if (range != "Sheet1")
            return Status(400, "Unable to parse range: " + range, "INVALID_ARGUMENT");

        var reply = sheetReply.Result;
        if (reply == null)
            return Status(500, "Internal error encountered.", "INTERNAL");
        return WebResult.Success(200, reply);
    }

    /// <summary>The reply of a read of the whole sheet: the range the cells span and the rows.</summary>
    internal static string Values(List<List<string>> grid)
    {
        var rows = grid.Select(r => r.Take(LastFilled(r) + 1).ToList()).ToList();
        while (rows.Count > 0 && rows[^1].Count == 0)
            rows.RemoveAt(rows.Count - 1);
        var columns = rows.Count == 0 ? 0 : rows.Max(r => r.Count);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("range", rows.Count == 0 ? "Sheet1!A1:Z1000" : $"Sheet1!A1:{Column(Math.Max(columns, 1))}{rows.Count}");
            w.WriteString("majorDimension", "ROWS");
            if (rows.Count > 0)
            {
                // An empty sheet's reply has no "values" at all.
                w.WriteStartArray("values");
                foreach (var row in rows)
                {
                    w.WriteStartArray();
                    foreach (var cell in row)
                        w.WriteStringValue(cell);
                    w.WriteEndArray();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private static int LastFilled(List<string> row)
    {
        for (var i = row.Count - 1; i >= 0; i--)
        {
            if (row[i].Length > 0)
                return i;
        }

        return -1;
    }

    /// <summary>Spreadsheet column letters: 1 is A, 26 is Z, 27 is AA.</summary>
    internal static string Column(int n)
    {
        var s = "";
        for (; n > 0; n = (n - 1) / 26)
            s = (char)('A' + ((n - 1) % 26)) + s;
        return s;
    }

    private static string? QueryValue(Uri uri, string name)
    {
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var k = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            if (k == name)
                return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
        }

        return null;
    }

    private static string? Authority(string url) => Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri) ? Authority(uri) : null;

    private static string Authority(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped);
}

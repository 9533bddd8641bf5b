using System.Globalization;
using System.Text;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// The remote-configuration back end on the desktop: GETs of its one address are answered here, and every
/// other request goes to the real web client. A reply takes the configured latency (each varies from half
/// to one and a half times it), fails now and then as a busy service does (503, 429, 500 or a dropped
/// connection, by the failure rate), and otherwise carries the template's values as strings under
/// "entries", with the template's state and version beside them, as a config service returns them.
/// </summary>
internal sealed class SimulatedRemoteConfigHost : IWebClient
{
    /// <summary>Where the simulated document lives; the .invalid name never reaches a real host.</summary>
    public const string Address = "https://remote-config.spirehold.invalid/v1/config";

    /// <summary>The served key values: a flat JSON object.</summary>
    public const string TemplateResource = "RemoteConfig/Template";

    private readonly Engine engine;
    private readonly IWebClient inner;
    private readonly Uri address = new(Address);
    private readonly float latencySeconds;
    private readonly double failureRate;
    private readonly Random random;
    private readonly Func<string?> templateText;
    private bool badTemplateReported;

    public SimulatedRemoteConfigHost(Engine engine, IWebClient inner, double latencySeconds, double failureRate, int seed, Func<string?>? templateText = null)
    {
        this.engine = engine;
        this.inner = inner;
        this.latencySeconds = (float)latencySeconds;
        this.failureRate = failureRate;
        random = new Random(seed);
        this.templateText = templateText ?? (() => engine.Resources.LoadText(TemplateResource));
    }

    public void Get(string url, TimeSpan timeout, int maxBytes, Action<WebResult> onDone)
    {
        if (!Mine(url, out var uri))
        {
            inner.Get(url, timeout, maxBytes, onDone);
            return;
        }

        if (timeout <= TimeSpan.Zero || maxBytes <= 0)
        {
            Deliver(0f, WebResult.Failure("refused: the time-out and size limit must be positive"), onDone);
            return;
        }

        if (engine.Services.Get<INetworkStatus>() is { IsReachable: false })
        {
            Deliver(0f, WebResult.Failure("network unreachable"), onDone);
            return;
        }

        var delay = Delay();
        var limit = (float)timeout.TotalSeconds;
        var result = Respond(uri!);
        if (delay >= limit)
        {
            Log.Info($"Simulated remote configuration: GET {WebRules.ForLog(uri!)} gets no answer within {Seconds(limit)} s.");
            Deliver(limit, WebResult.Failure($"timed out after {Seconds(limit)} s"), onDone);
            return;
        }

        if (result.Ok && Encoding.UTF8.GetByteCount(result.Text) > maxBytes)
            result = WebResult.Failure($"the reply is larger than the {maxBytes}-byte limit", result.StatusCode);
        var outcome = result.StatusCode == 0 ? result.Error : result.StatusCode.ToString(CultureInfo.InvariantCulture);
        Log.Info($"Simulated remote configuration: GET {WebRules.ForLog(uri!)} answers {outcome} after {Seconds(delay)} s.");
        Deliver(delay, result, onDone);
    }

    public void Post(string url, string body, string contentType, TimeSpan timeout, int maxBytes, Action<WebResult> onDone)
    {
        if (!Mine(url, out _))
        {
            inner.Post(url, body, contentType, timeout, maxBytes, onDone);
            return;
        }

        Deliver(Delay(), Status(405, "Only GET is served here.", "METHOD_NOT_ALLOWED"), onDone);
    }

    private bool Mine(string url, out Uri? uri)
    {
        uri = null;
        return WebRules.IsAllowed(url, out uri, out _) && Uri.Compare(uri!, address, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;
    }

    private WebResult Respond(Uri uri)
    {
        if (uri.AbsolutePath != address.AbsolutePath)
            return Status(404, "Requested entity was not found.", "NOT_FOUND");

        var roll = random.NextDouble();
        if (roll < failureRate)
        {
            // A busy service: the usual ways a request to it goes wrong, about equally often.
            return (int)(roll / failureRate * 4) switch
            {
                0 => Status(503, "The service is currently unavailable.", "UNAVAILABLE"),
                1 => Status(429, "Too many requests; fetch less often.", "RESOURCE_EXHAUSTED"),
                2 => Status(500, "Internal error encountered.", "INTERNAL"),
                _ => WebResult.Failure("the connection was reset by the server"),
            };
        }

        if (Entries(templateText(), out var problem) is not { } body)
        {
            if (!badTemplateReported)
                Log.Warning($"Simulated remote configuration: the template {TemplateResource} {problem}; every fetch fails with HTTP 500.");
            badTemplateReported = true;
            return Status(500, "Internal error encountered.", "INTERNAL");
        }

        return WebResult.Success(200, body);
    }

    /// <summary>The reply for a template: its values as strings under "entries", or null with the problem.</summary>
    internal static string? Entries(string? template, out string problem)
    {
        problem = "";
        if (template == null)
        {
            problem = "is missing";
            return null;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(template, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            problem = $"is not valid JSON ({ex.Message})";
            return null;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "is not a JSON object";
                return null;
            }

            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteStartObject("entries");
                foreach (var p in doc.RootElement.EnumerateObject())
                {
                    w.WriteString(p.Name, p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString(),
                        JsonValueKind.True => "true",
                        JsonValueKind.False => "false",
                        _ => p.Value.GetRawText(),
                    });
                }

                w.WriteEndObject();
                w.WriteString("state", "UPDATE");
                w.WriteString("templateVersion", "1");
                w.WriteEndObject();
            }

            return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        }
    }

    private static WebResult Status(int code, string message, string status)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("error");
            w.WriteNumber("code", code);
            w.WriteString("message", message);
            w.WriteString("status", status);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return WebResult.Failure($"HTTP {code}", code, Encoding.UTF8.GetString(buffer.ToArray()) + "\n");
    }

    private float Delay() => latencySeconds * (0.5f + (float)random.NextDouble());

    private void Deliver(float delay, WebResult result, Action<WebResult> onDone)
    {
        if (delay > 0f)
            engine.Scheduler.Delay(delay, () => onDone(result), unscaled: true);
        else
            engine.MainThread.Post(() => onDone(result));
    }

    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}

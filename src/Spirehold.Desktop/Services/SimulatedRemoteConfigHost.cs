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
internal sealed class SimulatedRemoteConfigHost : SimulatedWebHost
{
    /// <summary>Where the simulated document lives; the .invalid name never reaches a real host.</summary>
    public const string Address = "https://remote-config.spirehold.invalid/v1/config";

    /// <summary>The served key values: a flat JSON object.</summary>
    public const string TemplateResource = "RemoteConfig/Template";

    private readonly Uri address = new(Address);
    private readonly Func<string?> templateText;
    private bool badTemplateReported;

    public SimulatedRemoteConfigHost(Engine engine, IWebClient inner, double latencySeconds, double failureRate, int seed, Func<string?>? templateText = null)
        : base(engine, inner, "Simulated remote configuration", latencySeconds, failureRate, seed)
    {
        this.templateText = templateText ?? (() => engine.Resources.LoadText(TemplateResource));
    }

    protected override WebResult PostReply() => Status(405, "Only GET is served here.", "METHOD_NOT_ALLOWED");

    protected override bool Mine(string url, out Uri? uri)
    {
        uri = null;
        return WebRules.IsAllowed(url, out uri, out _) && Uri.Compare(uri!, address, UriComponents.SchemeAndServer, UriFormat.UriEscaped, StringComparison.OrdinalIgnoreCase) == 0;
    }

    protected override WebResult Respond(Uri uri)
    {
        if (uri.AbsolutePath != address.AbsolutePath)
            return Status(404, "Requested entity was not found.", "NOT_FOUND");

        if (Busy("Too many requests; fetch less often.", out var failure))
            return failure;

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
}

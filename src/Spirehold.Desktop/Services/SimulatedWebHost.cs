using System.Globalization;
using System.Text;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// A simulated web service on the desktop: requests to its own host are answered here, every other one
/// goes to the real web client. An answer takes the configured latency (each varies from half to one and
/// a half times it), is refused offline, times out and keeps to the size limit as a real request does,
/// and is delivered on the main thread.
/// </summary>
internal abstract class SimulatedWebHost : IWebClient
{
    private readonly Engine engine;
    private readonly IWebClient inner;
    private readonly string name;
    private readonly float latencySeconds;
    private readonly double failureRate;
    private readonly Random random;

    protected SimulatedWebHost(Engine engine, IWebClient inner, string name, double latencySeconds, double failureRate, int seed)
    {
        this.engine = engine;
        this.inner = inner;
        this.name = name;
        this.latencySeconds = (float)latencySeconds;
        this.failureRate = failureRate;
        random = new Random(seed);
    }

    public void Get(string url, TimeSpan timeout, int maxBytes, Action<WebResult> onDone)
    {
        if (!Mine(url, out var uri))
        {
            inner.Get(url, timeout, maxBytes, onDone);
            return;
        }

        Answer(uri!, timeout, maxBytes, r => () => onDone(r));
    }

    /// <summary>A good reply is read on the thread pool, as a real client reads it, and handed over when it is due.</summary>
    public void Get<T>(string url, TimeSpan timeout, int maxBytes, Func<string, T> read, Action<WebResult, T?> onDone)
        where T : class
    {
        if (!Mine(url, out var uri))
        {
            inner.Get(url, timeout, maxBytes, read, onDone);
            return;
        }

        Answer(uri!, timeout, maxBytes, r =>
        {
            if (!r.Ok)
                return WebReading.Finish(r, read, onDone);
            var reading = Task.Run(() => WebReading.Finish(r, read, onDone));
            return () =>
            {
                // Due before it is read (a very short latency): waited for by spinning, which, unlike
                // a blocking wait on the task, allocates nothing.
                var spin = default(SpinWait);
                while (!reading.IsCompleted)
                    spin.SpinOnce();
                reading.Result();
            };
        });
    }

    private void Answer(Uri uri, TimeSpan timeout, int maxBytes, Func<WebResult, Action> onDone)
    {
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
        var result = Respond(uri);
        if (delay >= limit)
        {
            Log.Info($"{name}: GET {WebRules.ForLog(uri)} gets no answer within {Seconds(limit)} s.");
            Deliver(limit, WebResult.Failure($"timed out after {Seconds(limit)} s"), onDone);
            return;
        }

        if (result.Ok && Encoding.UTF8.GetByteCount(result.Text) > maxBytes)
            result = WebResult.Failure($"the reply is larger than the {maxBytes}-byte limit", result.StatusCode);
        var outcome = result.StatusCode == 0 ? result.Error : result.StatusCode.ToString(CultureInfo.InvariantCulture);
        Log.Info($"{name}: GET {WebRules.ForLog(uri)} answers {outcome} after {Seconds(delay)} s.");
        Deliver(delay, result, onDone);
    }

    public void Post(string url, string body, string contentType, TimeSpan timeout, int maxBytes, Action<WebResult> onDone)
    {
        if (!Mine(url, out _))
        {
            inner.Post(url, body, contentType, timeout, maxBytes, onDone);
            return;
        }

        Deliver(Delay(), PostReply(), r => () => onDone(r));
    }

    /// <summary>Whether <paramref name="url"/> is addressed to this service (then <paramref name="uri"/> is it, parsed).</summary>
    protected abstract bool Mine(string url, out Uri? uri);

    /// <summary>The answer to a GET of <paramref name="uri"/>.</summary>
    protected abstract WebResult Respond(Uri uri);

    /// <summary>The answer to a POST, which these services do not take.</summary>
    protected abstract WebResult PostReply();

    /// <summary>
    /// Now and then, by the failure rate, the usual ways a request to a busy service goes wrong, about
    /// equally often: 503, 429 (with <paramref name="throttled"/> as its message), 500 or a dropped connection.
    /// </summary>
    protected bool Busy(string throttled, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out WebResult? failure)
    {
        var roll = random.NextDouble();
        failure = null;
        if (roll >= failureRate)
            return false;
        failure = (int)(roll / failureRate * 4) switch
        {
            0 => Status(503, "The service is currently unavailable.", "UNAVAILABLE"),
            1 => Status(429, throttled, "RESOURCE_EXHAUSTED"),
            2 => Status(500, "Internal error encountered.", "INTERNAL"),
            _ => WebResult.Failure("the connection was reset by the server"),
        };
        return true;
    }

    /// <summary>A failed answer with the JSON error body such services send.</summary>
    protected static WebResult Status(int code, string message, string status) =>
        WebResult.Failure($"HTTP {code}", code, Error(code, message, status));

    protected static string Error(int code, string message, string status)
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

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private float Delay() => latencySeconds * (0.5f + (float)random.NextDouble());

    private void Deliver(float delay, WebResult result, Func<WebResult, Action> onDone)
    {
        var done = onDone(result);
        if (delay > 0f)
            engine.Scheduler.Delay(delay, done, unscaled: true);
        else
            engine.MainThread.Post(done);
    }

    private static string Seconds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture);
}

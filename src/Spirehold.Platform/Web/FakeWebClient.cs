using System.Text;

namespace Spirehold.Platform;

/// <summary>A request seen by <see cref="FakeWebClient"/>.</summary>
public sealed record FakeWebRequest(string Method, string Url, string? Body, TimeSpan Timeout, int MaxBytes);

/// <summary>
/// A scriptable <see cref="IWebClient"/> for tests. Answers are set per address (exact, or a prefix
/// ending in '*'); several answers for one address are given out in order and the last one repeats.
/// Delays run on the engine's unscaled clock, so <c>engine.Run</c> drives them. The real client's
/// rules hold here too: refused addresses, time-outs (a delay at or past the request's time-out, or
/// <see cref="Hang"/>) and the size cap all fail the same way.
/// </summary>
public sealed class FakeWebClient : IWebClient
{
    private readonly Dictionary<string, Queue<Answer>> answers = new(StringComparer.Ordinal);
    private readonly Engine? engine;

    /// <param name="engine">The engine whose clock and main-thread queue deliver replies; the current one when null.</param>
    public FakeWebClient(Engine? engine = null) => this.engine = engine;

    /// <summary>Every request made, in order.</summary>
    public List<FakeWebRequest> Requests { get; } = [];

    /// <summary>When set, every request fails as on a device without a network.</summary>
    public bool Offline { get; set; }

    /// <summary>Answers <paramref name="url"/> with <paramref name="text"/> and <paramref name="status"/> after <paramref name="delaySeconds"/>.</summary>
    public FakeWebClient Reply(string url, string text, int status = 200, float delaySeconds = 0f) =>
        Add(url, new Answer(status, text, null, delaySeconds, false));

    /// <summary>Fails <paramref name="url"/> with <paramref name="error"/> (no reply) after <paramref name="delaySeconds"/>.</summary>
    public FakeWebClient Fail(string url, string error, float delaySeconds = 0f) =>
        Add(url, new Answer(0, "", error, delaySeconds, false));

    /// <summary>Never answers <paramref name="url"/>: the request runs into its time-out.</summary>
    public FakeWebClient Hang(string url) => Add(url, new Answer(0, "", null, 0f, true));

    public void Get(string url, TimeSpan timeout, int maxBytes, Action<WebResult> onDone) =>
        Handle(new FakeWebRequest("GET", url, null, timeout, maxBytes), onDone);

    public void Post(string url, string body, string contentType, TimeSpan timeout, int maxBytes, Action<WebResult> onDone) =>
        Handle(new FakeWebRequest("POST", url, body, timeout, maxBytes), onDone);

    private FakeWebClient Add(string url, Answer answer)
    {
        if (!answers.TryGetValue(url, out var list))
            answers[url] = list = new Queue<Answer>();
        list.Enqueue(answer);
        return this;
    }

    private void Handle(FakeWebRequest request, Action<WebResult> onDone)
    {
        Requests.Add(request);
        var host = engine ?? Engine.Current;
        if (!WebRules.IsAllowed(request.Url, out _, out var reason))
        {
            Log.Error($"Web request refused: {reason}.");
            Deliver(host, 0f, WebResult.Failure("refused: " + reason), onDone);
            return;
        }

        if (request.Timeout <= TimeSpan.Zero || request.MaxBytes <= 0)
        {
            Deliver(host, 0f, WebResult.Failure("refused: the time-out and size limit must be positive"), onDone);
            return;
        }

        if (Offline)
        {
            Deliver(host, 0f, WebResult.Failure("network unreachable"), onDone);
            return;
        }

        var timeout = (float)request.Timeout.TotalSeconds;
        var timedOut = WebResult.Failure($"timed out after {timeout:0.###} s");
        var answer = Next(request.Url);
        if (answer == null)
        {
            Log.Warning($"Fake web client has no answer for {request.Url}.");
            Deliver(host, 0f, WebResult.Failure("could not connect"), onDone);
            return;
        }

        var a = answer.Value;
        if (a.Hangs || a.DelaySeconds >= timeout)
        {
            Deliver(host, timeout, timedOut, onDone);
            return;
        }

        WebResult result;
        if (a.Error != null)
            result = WebResult.Failure(a.Error);
        else if (Encoding.UTF8.GetByteCount(a.Text) > request.MaxBytes)
            result = WebResult.Failure($"the reply is larger than the {request.MaxBytes}-byte limit", a.Status);
        else if (a.Status is >= 200 and < 300)
            result = WebResult.Success(a.Status, a.Text);
        else
            result = WebResult.Failure($"HTTP {a.Status}", a.Status, a.Text);
        Deliver(host, a.DelaySeconds, result, onDone);
    }

    private Answer? Next(string url)
    {
        if (!answers.TryGetValue(url, out var list))
        {
            var best = -1;
            foreach (var (pattern, candidates) in answers)
            {
                if (pattern.EndsWith('*') && pattern.Length - 1 > best
                    && url.StartsWith(pattern.AsSpan(0, pattern.Length - 1), StringComparison.Ordinal))
                {
                    best = pattern.Length - 1;
                    list = candidates;
                }
            }
        }

        if (list == null || list.Count == 0)
            return null;
        return list.Count > 1 ? list.Dequeue() : list.Peek();
    }

    private static void Deliver(Engine? host, float delay, WebResult result, Action<WebResult> onDone)
    {
        if (onDone == null)
            return;
        if (host == null)
        {
            onDone(result);
            return;
        }

        if (delay > 0f)
            host.Scheduler.Delay(delay, () => onDone(result), unscaled: true);
        else
            host.MainThread.Post(() => onDone(result));
    }

    private readonly record struct Answer(int Status, string Text, string? Error, float DelaySeconds, bool Hangs);
}

/// <summary>A network status that says what a test tells it.</summary>
public sealed class FakeNetworkStatus : INetworkStatus
{
    public bool IsReachable { get; set; } = true;
}

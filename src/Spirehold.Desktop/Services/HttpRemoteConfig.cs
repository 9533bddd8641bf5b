/*
 * Serves numeric settings from three layers: defaults, the last fetched reply, and the active
 * values that lookups read first. Fetch downloads a reply, which OnReply checks and ParseValues
 * turns into numbers, but GetDouble does not see them until Activate copies them into the active
 * layer. Whether a fetch is answered from cache, refused or sent out, it ends in Finish, which
 * records the result in Info and then calls the waiting callbacks. The state is unlocked, so calls
 * and web replies must share one thread.
 */
using System.Globalization;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// Remote configuration over HTTP: defaults held here, then a GET of a JSON object of key values (flat,
/// or under "entries") from the configured address, with a bounded time-out and size. No address fails
/// the fetch as an offline device would; a reply that is not such an object is a failed fetch; a 429
/// reply throttles further fetches for a minute. Every completion arrives on the main thread.
/// </summary>
internal sealed class HttpRemoteConfig : IRemoteConfigSdk
{
    public static readonly TimeSpan ThrottleWindow = TimeSpan.FromMinutes(1);

    private readonly IWebClient web;
    private readonly MainThreadQueue mainThread;
    private readonly Func<DateTime> utcNow;
    private readonly string url;
    private readonly TimeSpan timeout;
    private readonly int maxBytes;
    private readonly Dictionary<string, double> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Doubles as the in-flight flag: it is non-empty from the first Fetch until Finish clears it.
    /// </summary>
    private readonly List<Action<FetchTaskOutcome>> waiting = [];
    /// <summary>
    /// Null when there is nothing to activate; a newer reply replaces an unactivated one whole.
    /// </summary>
    private Dictionary<string, double>? fetched;
    private DateTime lastSuccessUtc = DateTime.MinValue;
    private DateTime throttledUntilUtc = DateTime.MinValue;
    private bool noAddressReported;

    public HttpRemoteConfig(IWebClient web, MainThreadQueue mainThread, Func<DateTime> utcNow, string url, TimeSpan timeout, int maxBytes)
    {
        this.web = web;
        this.mainThread = mainThread;
        this.utcNow = utcNow;
        this.url = url.Trim();
        this.timeout = timeout;
        this.maxBytes = maxBytes;
    }

    public RemoteFetchInfo Info { get; private set; } = RemoteFetchInfo.None;

    public bool IsFetching => waiting.Count > 0;

    public void SetDefaults(IReadOnlyDictionary<string, double> values, Action onDone)
    {
        // Merged, not replaced: a key missing from a later call keeps its earlier default.
        foreach (var (k, v) in values)
            defaults[k] = v;
        mainThread.Post(onDone);
    }

    public void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> onDone)
    {
        // A fetch asked for while one is under way shares its outcome.
        waiting.Add(onDone);
        // Only the first caller goes on to the checks below, so the cacheExpiration of a caller
        // that joins is ignored.
        if (waiting.Count > 1)
            return;

        var now = utcNow();
        // With an expiration of one hour and a success at 12:00, a fetch at 12:30 completes
        // without a request and one at 13:00 does not. Zero bypasses the cache. The MinValue test
        // keeps a huge expiration from passing as a hit before any success.
        if (cacheExpiration > TimeSpan.Zero && lastSuccessUtc != DateTime.MinValue && now - lastSuccessUtc < cacheExpiration)
        {
            mainThread.Post(() => Finish(Info with { LastFetchStatus = LastFetchStatus.Success }, FetchTaskOutcome.Completed));
            return;
        }

        // Tested after the cache, so values that are still fresh complete normally even inside the
        // throttle window.
        if (now < throttledUntilUtc)
        {
            mainThread.Post(() => Finish(Throttled(), FetchTaskOutcome.Faulted));
            return;
        }

        if (url.Length == 0)
        {
            if (!noAddressReported)
                Log.Info("Remote configuration: no address in the settings; the fetch fails as offline and the defaults stand.");
            noAddressReported = true;
            mainThread.Post(() => Finish(Failed(), FetchTaskOutcome.Faulted));
            return;
        }

        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        web.Get(url, timeout, maxBytes, OnReply);
    }

    private void OnReply(WebResult result)
    {
        if (!result.Ok)
        {
            if (result.StatusCode == 429)
            {
                // A 429 at 12:00:00 makes fetches fail without a request until 12:01:00, when the
                // next may go out.
                throttledUntilUtc = utcNow() + ThrottleWindow;
                Log.Warning("Remote configuration: the server asks to slow down (HTTP 429).");
                Finish(Throttled(), FetchTaskOutcome.Faulted);
                return;
            }

            Log.Warning($"Remote configuration: fetch failed ({result.Error}); the defaults stand.");
            Finish(Failed(), FetchTaskOutcome.Faulted);
            return;
        }

        var values = ParseValues(result.Text, out var problem);
        // Null means unusable, while an empty object yields an empty dictionary and counts as a
        // success that starts the cache period.
        if (values == null)
        {
            Log.Warning($"Remote configuration: the reply is not a JSON object of values ({problem}); the fetch failed.");
            Finish(Failed(), FetchTaskOutcome.Faulted);
            return;
        }

        fetched = values;
        lastSuccessUtc = utcNow();
        Log.Info($"Remote configuration: fetched {values.Count} value(s).");
        Finish(new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.None, DateTime.MinValue), FetchTaskOutcome.Completed);
    }

    private RemoteFetchInfo Throttled() => new(LastFetchStatus.Failure, FetchFailureReason.Throttled, throttledUntilUtc);

    private static RemoteFetchInfo Failed() => new(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);

    private void Finish(RemoteFetchInfo info, FetchTaskOutcome outcome)
    {
        Info = info;
        // Copied and cleared before the calls, because a callback may call Fetch again: that must
        // start a new fetch, not join the finished one or alter the list being looped over.
        var callbacks = waiting.ToArray();
        waiting.Clear();
        foreach (var cb in callbacks)
            cb(outcome);
    }

    /// <summary>
    /// Lays the fetched values over the active ones, so a key absent from the new reply keeps its
    /// previous active value. The flag passed on is true only if some key is new or differs: a=1
    /// over a=1 gives false, adding b=2 gives true.
    /// </summary>
    public void Activate(Action<bool> onDone)
    {
        var changed = false;
        if (fetched != null)
        {
            foreach (var (k, v) in fetched)
            {
                if (!active.TryGetValue(k, out var old) || !old.Equals(v))
                    changed = true;
                active[k] = v;
            }

            // Cleared so that a second Activate without a new reply reports no change.
            fetched = null;
        }

        mainThread.Post(() => onDone(changed));
    }

    /// <summary>
    /// An unknown key gives 0, which the caller cannot tell from a stored 0.
    /// </summary>
    public double GetDouble(string key) =>
        active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : 0;

    /// <summary>
    /// The key values of a reply: numbers, numeric strings and booleans, as JSON or as "true"/"false" strings (1 or 0). Other values are skipped
    /// with a log line; anything but a JSON object gives none.
    /// </summary>
    internal static Dictionary<string, double>? ParseValues(string text, out string problem)
    {
        problem = "";
        try
        {
            // Nesting beyond 8 levels throws JsonException, so it ends as a failed fetch like
            // malformed text.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "its top level is a " + root.ValueKind.ToString().ToLowerInvariant();
                return null;
            }

            // If "entries" is not an object, the top level is read and "entries" is treated as an
            // ordinary key.
            if (root.TryGetProperty("entries", out var entries) && entries.ValueKind == JsonValueKind.Object)
                root = entries;
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
            {
                // When a key is repeated, the last usable value wins.
                if (ToDouble(p.Value) is { } d)
                    values[p.Name] = d;
                else
                    Log.Warning($"Remote configuration: \"{Shorten(p.Name)}\" is not a number; ignored.");
            }

            return values;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// Parsing is culture-independent: "1e3" gives 1000, while "1,5" gives null because group
    /// separators are not allowed. The finite checks turn away "NaN" and infinities, which would
    /// otherwise reach callers as settings.
    /// </summary>
    private static double? ToDouble(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number when e.TryGetDouble(out var d) && double.IsFinite(d) => d,
        JsonValueKind.String when e.ValueEquals("true") => 1,
        JsonValueKind.String when e.ValueEquals("false") => 0,
        JsonValueKind.String when double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) => d,
        JsonValueKind.True => 1,
        JsonValueKind.False => 0,
        _ => null,
    };

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "...";
}

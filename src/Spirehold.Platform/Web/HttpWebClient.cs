/*
 * Sends GET and POST requests and turns their outcomes into WebResult values. Send checks the
 * address, the limits and whether the client is closed, then starts RunAsync on the thread pool,
 * which follows redirects, reads the body through ReadCappedAsync and makes it text with Decode.
 * The outcome passes through the reply function on the thread that has it; the action this returns
 * is posted to the queue, or run at once when there is none. Requests are linked to the lifetime
 * token, through which Dispose cancels them.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Spirehold.Platform;

/// <summary>
/// <see cref="IWebClient"/> over <see cref="HttpClient"/>. Requests run on the thread pool; each
/// reply is posted to the main-thread queue. Redirects are followed by hand (at most five) so every
/// hop passes <see cref="WebRules"/> too. The body is read up to the size cap, after decompression.
/// </summary>
public sealed class HttpWebClient : IWebClient, IDisposable
{
    private const int MaxRedirects = 5;

    private readonly HttpClient client;
    private readonly MainThreadQueue? queue;
    private readonly CancellationTokenSource lifetime = new();
    private volatile bool disposed;

    /// <param name="queue">Where replies go; the current engine's queue (at the time of each call) when null.</param>
    /// <param name="handler">The HTTP stack; a socket handler when null.</param>
    public HttpWebClient(MainThreadQueue? queue = null, HttpMessageHandler? handler = null)
    {
        this.queue = queue;
        // A handler passed in is used as it is, so it must leave redirects alone: one that follows
        // them itself would take hops that WebRules never sees. Either handler is disposed with
        // the client.
        handler ??= new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own time-out, 100 seconds by default, is switched off because RunAsync
        // times each request by the limit its caller gave.
        client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Spirehold/1.0");
    }

    public void Get(string url, TimeSpan timeout, int maxBytes, Action<WebResult> onDone) =>
        Send(HttpMethod.Get, url, null, null, timeout, maxBytes, onDone == null ? null : r => () => onDone(r));

    /// <summary>The reply is read on the request's thread, before it is posted.</summary>
    public void Get<T>(string url, TimeSpan timeout, int maxBytes, Func<string, T> read, Action<WebResult, T?> onDone)
        where T : class =>
        Send(HttpMethod.Get, url, null, null, timeout, maxBytes, onDone == null ? null : r => WebReading.Finish(r, read, onDone));

    public void Post(string url, string body, string contentType, TimeSpan timeout, int maxBytes, Action<WebResult> onDone) =>
        Send(HttpMethod.Post, url, body ?? "", contentType, timeout, maxBytes, onDone == null ? null : r => () => onDone(r));

    /// <summary>Cancels requests in flight (they report "cancelled") and releases the connections.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        // The order matters: the flag turns new calls away, then Cancel runs while the client
        // still exists, so that requests in flight end as cancelled. A request that slips past the
        // flag may find the source already disposed, which RunAsync catches.
        disposed = true;
        lifetime.Cancel();
        client.Dispose();
        lifetime.Dispose();
    }

    /// <param name="reply">Turns the outcome into the call the main thread makes, on the thread that has it.</param>
    private void Send(HttpMethod method, string url, string? body, string? contentType, TimeSpan timeout, int maxBytes, Func<WebResult, Action>? reply)
    {
        // Picked when the call is made, so the reply still goes to that engine's queue if another
        // engine is current by then.
        var replyQueue = queue ?? Engine.Current?.MainThread;
        void Deliver(WebResult result)
        {
            if (reply == null)
                return;
            // For the reading Get this runs the caller's read function, on the pool thread once a
            // request was sent; only the returned action is left for the main thread.
            var done = reply(result);
            if (replyQueue != null)
            {
                replyQueue.Post(done);
                return;
            }

            // No engine to reply through (a tool, not the game): answer on this thread.
            try
            {
                done();
            }
            catch (Exception ex)
            {
                Log.Error("Web reply callback failed: " + ex);
            }
        }

        if (!WebRules.IsAllowed(url, out var uri, out var reason))
        {
            Log.Error($"Web request refused: {reason}.");
            Deliver(WebResult.Failure("refused: " + reason));
            return;
        }

        if (timeout <= TimeSpan.Zero || maxBytes <= 0)
        {
            Log.Error($"Web request to {WebRules.ForLog(uri!)} refused: the time-out and size limit must be positive.");
            Deliver(WebResult.Failure("refused: the time-out and size limit must be positive"));
            return;
        }

        if (disposed)
        {
            Deliver(WebResult.Failure("cancelled: the web client is closed"));
            return;
        }

        _ = Task.Run(async () =>
        {
            var result = await RunAsync(method, uri!, body, contentType, timeout, maxBytes).ConfigureAwait(false);
            if (!result.Ok)
                Log.Warning($"{method} {WebRules.ForLog(uri!)} failed: {result.Error}.");
            Deliver(result);
        });
    }

    private async Task<WebResult> RunAsync(HttpMethod method, Uri uri, string? body, string? contentType, TimeSpan timeout, int maxBytes)
    {
        CancellationTokenSource cts;
        try
        {
            cts = CancellationTokenSource.CreateLinkedTokenSource(lifetime.Token);
        }
        catch (ObjectDisposedException)
        {
            return WebResult.Failure("cancelled: the web client is closed");
        }

        using (cts)
        {
            // One clock covers the whole chain of hops and the body: with 10 s allowed, two
            // redirects of 4 s each leave 2 s for the final reply.
            cts.CancelAfter(timeout);
            try
            {
                // Hop 0 is the first request and hop 5 the last, so at most six are sent; a
                // redirect in answer to the sixth is a failure.
                for (var hop = 0; ; hop++)
                {
                    using var request = new HttpRequestMessage(method, uri);
                    if (body != null)
                        request.Content = new StringContent(body, Encoding.UTF8, string.IsNullOrWhiteSpace(contentType) ? "text/plain" : contentType);
                    // Returning at the headers leaves the body unread, so the size cap can stop it
                    // before it is all in memory.
                    using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                    var status = (int)response.StatusCode;

                    if (IsRedirect(response.StatusCode) && response.Headers.Location != null)
                    {
                        if (hop >= MaxRedirects)
                            return WebResult.Failure($"more than {MaxRedirects} redirects", status);
                        var next = new Uri(uri, response.Headers.Location);
                        if (!WebRules.IsAllowed(next.AbsoluteUri, out var allowed, out var reason))
                            return WebResult.Failure("redirect refused: " + reason, status);
                        // The "or" belongs to the pattern, so the second test reads: a POST
                        // answered by 301 or 302. Those and any 303 go on as a GET without a body,
                        // while 307 and 308 repeat the method and body.
                        if (response.StatusCode == HttpStatusCode.SeeOther
                            || (method == HttpMethod.Post && response.StatusCode is HttpStatusCode.Moved or HttpStatusCode.Found))
                        {
                            method = HttpMethod.Get;
                            body = null;
                        }

                        uri = allowed!;
                        continue;
                    }

                    // An unknown length is null, and null > maxBytes is false, so such a reply is
                    // left to the count in ReadCappedAsync.
                    var declared = response.Content.Headers.ContentLength;
                    if (declared > maxBytes)
                        return WebResult.Failure(TooLarge(maxBytes), status);
                    var bytes = await ReadCappedAsync(response.Content, maxBytes, cts.Token).ConfigureAwait(false);
                    if (bytes == null)
                        return WebResult.Failure(TooLarge(maxBytes), status);
                    var text = Decode(bytes, response.Content.Headers.ContentType?.CharSet);
                    return response.IsSuccessStatusCode
                        ? WebResult.Success(status, text)
                        : WebResult.Failure($"HTTP {status} {response.ReasonPhrase}".TrimEnd(), status, text);
                }
            }
            catch (OperationCanceledException) when (lifetime.IsCancellationRequested)
            {
                // Tested before the time-out, because the linked token does not tell which source
                // cancelled it; if the client was closed and the time is up too, closing wins.
                return WebResult.Failure("cancelled: the web client is closed");
            }
            catch (OperationCanceledException)
            {
                return WebResult.Failure($"timed out after {timeout.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s");
            }
            catch (HttpRequestException ex)
            {
                return WebResult.Failure(ex.InnerException is { } inner ? $"{ex.Message} ({inner.Message})" : ex.Message, (int?)ex.StatusCode ?? 0);
            }
            catch (Exception ex)
            {
                return WebResult.Failure(ex.Message);
            }
        }
    }

    private static bool IsRedirect(HttpStatusCode code) => code is HttpStatusCode.Moved or HttpStatusCode.Found
        or HttpStatusCode.SeeOther or HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect;

    private static string TooLarge(int maxBytes) => $"the reply is larger than the {maxBytes}-byte limit";

    /// <summary>The body, or null as soon as it passes <paramref name="maxBytes"/>.</summary>
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var into = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
            {
                // Tested before the write, so no more than maxBytes is kept, and a body of exactly
                // maxBytes passes. With a limit of 20,000, reads of 16,384 and 4,000 bytes make
                // 20,384 and give null.
                if (into.Length + n > maxBytes)
                    return null;
                into.Write(chunk, 0, n);
            }

            return into.ToArray();
        }
    }

    private static string Decode(byte[] bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown charset: UTF-8 is the web's default and right far more often than not.
            }
        }

        var preamble = encoding.Preamble;
        // GetString would keep a byte order mark as a character, so it is skipped: a 10-byte UTF-8
        // body with its 3-byte mark is decoded from the last 7.
        var skip = preamble.Length > 0 && bytes.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(bytes, skip, bytes.Length - skip);
    }
}

namespace Spirehold.Platform;

/// <summary>The outcome of a web request, delivered on the main thread.</summary>
/// <param name="Ok">True for a complete reply with a 2xx status.</param>
/// <param name="StatusCode">The HTTP status, or 0 when no reply arrived (refused, offline, timed out).</param>
/// <param name="Text">The reply's body as text (also for error statuses); empty when there is none.</param>
/// <param name="Error">Why the request failed; empty when <paramref name="Ok"/>.</param>
public sealed record WebResult(bool Ok, int StatusCode, string Text, string Error)
{
    public static WebResult Success(int statusCode, string text) => new(true, statusCode, text, "");

    public static WebResult Failure(string error, int statusCode = 0, string text = "") => new(false, statusCode, text, error);
}

/// <summary>
/// Web requests. Replies come back through the main-thread queue, never inside the call and never on
/// another thread. Nothing throws: refusals, time-outs, oversize replies and network failures all
/// arrive as a failed <see cref="WebResult"/>.
/// </summary>
public interface IWebClient
{
    /// <summary>GETs <paramref name="url"/>, giving up after <paramref name="timeout"/> or past <paramref name="maxBytes"/> of body.</summary>
    void Get(string url, TimeSpan timeout, int maxBytes, Action<WebResult> onDone);

    /// <summary>
    /// GETs as <see cref="Get(string, TimeSpan, int, Action{WebResult})"/>, and a good reply's text is read by
    /// <paramref name="read"/> where the client reads replies (off the main thread for a real one, so a large
    /// reply is not parsed in a frame); <paramref name="onDone"/> gets the reply and what was read, null for
    /// a failed one. A reader that throws fails the reply.
    /// </summary>
    void Get<T>(string url, TimeSpan timeout, int maxBytes, Func<string, T> read, Action<WebResult, T?> onDone)
        where T : class =>
        Get(url, timeout, maxBytes, r => WebReading.Finish(r, read, onDone)());

    /// <summary>POSTs <paramref name="body"/> as <paramref name="contentType"/>, under the same rules as <see cref="Get"/>.</summary>
    void Post(string url, string body, string contentType, TimeSpan timeout, int maxBytes, Action<WebResult> onDone);
}

/// <summary>The reading step of <see cref="IWebClient.Get{T}"/>, for the clients to run where they read replies.</summary>
public static class WebReading
{
    /// <summary>Reads a good reply; what is left for the main thread is the call that hands both over.</summary>
    public static Action Finish<T>(WebResult result, Func<string, T> read, Action<WebResult, T?> onDone)
        where T : class
    {
        if (!result.Ok)
            return () => onDone(result, null);
        try
        {
            var value = read(result.Text);
            return () => onDone(result, value);
        }
        catch (Exception ex)
        {
            var failed = WebResult.Failure("the reply could not be read: " + ex.Message, result.StatusCode, result.Text);
            return () => onDone(failed, null);
        }
    }
}

/// <summary>Whether the device has a network to talk to.</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>The rules every request must pass before it is sent.</summary>
public static class WebRules
{
    /// <summary>
    /// Accepts absolute HTTPS addresses, and plain HTTP only for this machine (localhost, 127.0.0.0/8, ::1).
    /// </summary>
    public static bool IsAllowed(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url))
        {
            reason = "no address given";
            return false;
        }

        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || string.IsNullOrEmpty(parsed.Host))
        {
            reason = $"'{Shorten(url)}' is not an absolute web address";
            return false;
        }

        if (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback))
        {
            uri = parsed;
            reason = "";
            return true;
        }

        reason = parsed.Scheme == Uri.UriSchemeHttp
            ? $"plain HTTP to {parsed.Host} is refused; only this machine may be reached without HTTPS"
            : $"the '{parsed.Scheme}' scheme is refused; use HTTPS";
        return false;
    }

    /// <summary>The address without its query, fragment or credentials: safe to write to the log.</summary>
    public static string ForLog(Uri uri) => uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";
}

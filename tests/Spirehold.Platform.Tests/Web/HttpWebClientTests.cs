/*
 * Exercises the real HTTP client over sockets against a loopback server whose handler each test
 * supplies. A typical test starts the server, calls Get or Post with a callback that stores the
 * result in a local, then calls Pump, which steps the engine until that local is set. Stepping is
 * essential: requests finish on other threads, but their callbacks wait in the engine's
 * main-thread queue. Waits use real time and have an upper limit.
 */
using System.Diagnostics;

namespace Spirehold.Platform.Tests.Web;

public sealed class HttpWebClientTests : IDisposable
{
    /// <summary>
    /// Shorter than the 15 s that Pump waits, so a request that stalls is reported as a timed-out
    /// reply before Pump gives up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    private readonly Engine engine = new();
    private readonly HttpWebClient client = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // The client goes first, so anything it logs while closing still reaches the capture.
        client.Dispose();
        log.Dispose();
    }

    /// <summary>Steps frames until the reply arrives (bounded, so a lost reply fails instead of hanging).</summary>
    private WebResult Pump(Func<WebResult?> reply)
    {
        var waited = Stopwatch.StartNew();
        while (reply() == null && waited.Elapsed < TimeSpan.FromSeconds(15))
        {
            // The frame length is simulated time only. The sleep after it gives the server and the
            // request real time to progress.
            engine.Step(1f / 60f);
            Thread.Sleep(1);
        }

        // Asks once more, because the reply may have arrived in the very last step before the
        // limit.
        return reply() ?? throw new Xunit.Sdk.XunitException("no reply was delivered");
    }

    [Fact]
    public void A_reply_arrives_on_the_main_thread_during_a_frame_and_never_inside_the_call()
    {
        using var server = new LoopbackServer((_, path, _) => LoopbackServer.Response(200, "hello " + path));
        WebResult? result = null;
        // No managed thread has the id -1, so the check below cannot pass unless the callback ran.
        var callbackThread = -1;
        var mainThread = Environment.CurrentManagedThreadId;

        client.Get(server.Url("levels"), Patience, 1000, r =>
        {
            result = r;
            callbackThread = Environment.CurrentManagedThreadId;
        });
        Assert.Null(result);

        // Give the request time to finish off the main thread: it must still wait for a frame.
        var posted = Stopwatch.StartNew();
        // Waits without stepping until the finished reply is queued. The result must still be null
        // then, which shows that a frame delivers it and not the network thread.
        while (engine.MainThread.Pending == 0 && posted.Elapsed < TimeSpan.FromSeconds(15))
            Thread.Sleep(1);
        Assert.Null(result);

        var reply = Pump(() => result);
        Assert.Equal(mainThread, callbackThread);
        Assert.Equal(new WebResult(true, 200, "hello /levels", ""), reply);
    }

    [Fact]
    public void A_reading_get_reads_a_good_reply_off_the_main_thread_and_not_a_failed_one()
    {
        using var server = new LoopbackServer((_, path, _) => path == "/good" ? LoopbackServer.Response(200, "a,b,c") : LoopbackServer.Response(500, "down"));
        var mainThread = Environment.CurrentManagedThreadId;
        var readOn = new List<int>();
        // Stands for a caller's parsing step and notes the thread it ran on. Two requests share it
        // and could call it from different threads, hence the lock.
        string[] Read(string text)
        {
            lock (readOn)
                readOn.Add(Environment.CurrentManagedThreadId);
            return text.Split(',');
        }

        (WebResult Reply, string[]? Cells)? good = null, bad = null;
        var calledOn = -1;
        client.Get(server.Url("good"), Patience, 1000, Read, (r, cells) => (good, calledOn) = ((r, cells), Environment.CurrentManagedThreadId));
        client.Get(server.Url("bad"), Patience, 1000, Read, (r, cells) => bad = (r, cells));

        // The conditional access yields null until the callback has filled the tuple, which is the
        // "not yet" that Pump waits on.
        Pump(() => good?.Reply);
        Pump(() => bad?.Reply);
        Assert.Equal(["a", "b", "c"], good!.Value.Cells!);
        Assert.Equal(mainThread, calledOn);
        // A single entry proves two things: the good body was read off the main thread, and the
        // body of the 500 reply was never passed to Read.
        Assert.NotEqual(mainThread, Assert.Single(readOn));
        Assert.Equal(500, bad!.Value.Reply.StatusCode);
        Assert.Null(bad.Value.Cells);
    }

    [Fact]
    public void An_error_status_keeps_the_code_and_body()
    {
        using var server = new LoopbackServer((_, _, _) => LoopbackServer.Response(404, "no sheet"));
        WebResult? result = null;

        client.Get(server.Url(), Patience, 1000, r => result = r);

        var reply = Pump(() => result);
        Assert.False(reply.Ok);
        Assert.Equal(404, reply.StatusCode);
        Assert.Equal("no sheet", reply.Text);
        Assert.Contains("404", reply.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_post_sends_its_body()
    {
        // The handler echoes what it received, so the reply text shows both the method and the
        // body as they arrived at the server.
        using var server = new LoopbackServer((method, _, body) => LoopbackServer.Response(200, method + ":" + body));
        WebResult? result = null;

        client.Post(server.Url(), "{\"n\":1}", "application/json", Patience, 1000, r => result = r);

        Assert.Equal("POST:{\"n\":1}", Pump(() => result).Text);
    }

    [Fact]
    public void A_silent_server_runs_into_the_time_out()
    {
        // A null response keeps the connection open in silence, so only the client's own 200 ms
        // limit can end the request. No status line ever arrives, hence the code 0 below.
        using var server = new LoopbackServer((_, _, _) => null);
        WebResult? result = null;

        client.Get(server.Url(), TimeSpan.FromMilliseconds(200), 1000, r => result = r);

        var reply = Pump(() => result);
        Assert.False(reply.Ok);
        Assert.Equal(0, reply.StatusCode);
        Assert.Contains("timed out", reply.Error, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Warning, "timed out"));
    }

    /// <summary>
    /// The cap of 1000 is inclusive: 1000 bytes pass and 1001 fail. A chunked reply declares no
    /// total length, so the client has to notice the excess while reading; 1001 bytes arrive as a
    /// chunk of 1000 and a chunk of 1.
    /// </summary>
    [Theory]
    [InlineData(1001, false, false)]
    [InlineData(1001, true, false)]
    [InlineData(5000, true, false)]
    [InlineData(1000, false, true)]
    [InlineData(1000, true, true)]
    public void Replies_past_the_size_cap_fail_whether_or_not_their_length_is_declared(int size, bool chunked, bool ok)
    {
        using var server = new LoopbackServer((_, _, _) => LoopbackServer.Response(200, new string('x', size), chunked));
        WebResult? result = null;

        client.Get(server.Url(), Patience, 1000, r => result = r);

        var reply = Pump(() => result);
        Assert.Equal(ok, reply.Ok);
        if (ok)
            Assert.Equal(size, reply.Text.Length);
        else
            Assert.Contains("1000-byte limit", reply.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plain http passes for localhost, for any 127.x.x.x address and for ::1. The
    /// localhost.example.com row guards against matching the host by its prefix, and the relative
    /// and empty rows lack a web scheme and host altogether.
    /// </summary>
    [Theory]
    [InlineData("http://example.com/remote", false)]
    [InlineData("ftp://127.0.0.1/file", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData("http://localhost/", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://127.2.3.4/x", true)]
    [InlineData("http://[::1]/x", true)]
    [InlineData("http://localhost.example.com/", false)]
    [InlineData("https://sheets.example.com/v4/spreadsheets/id/values/Sheet1?key=k", true)]
    public void Plain_http_is_only_for_this_machine(string url, bool allowed)
    {
        Assert.Equal(allowed, WebRules.IsAllowed(url, out _, out var reason));
        // The reason is empty exactly when the address is allowed, so callers can show it whenever
        // they refuse.
        Assert.Equal(allowed, reason.Length == 0);
    }

    [Fact]
    public void A_refused_address_fails_through_the_main_thread_with_an_error_line()
    {
        WebResult? result = null;

        client.Get("http://example.com/config", Patience, 1000, r => result = r);

        // A refusal is known at once but still waits for a frame, so callers see the same timing
        // as for a real reply.
        Assert.Null(result);
        var reply = Pump(() => result);
        Assert.False(reply.Ok);
        Assert.StartsWith("refused", reply.Error, StringComparison.Ordinal);
        Assert.True(log.Contains(LogLevel.Error, "example.com"));
    }

    [Fact]
    public void Redirects_are_followed_only_to_allowed_addresses()
    {
        // "/moved" gives a relative target, resolved against this same server and answered by the
        // last arm. "/away" points to plain http on another host, which the address rule forbids.
        // Each extra header must end in \r\n because Response appends the next header straight
        // after it.
        using var server = new LoopbackServer((_, path, _) => path switch
        {
            "/moved" => LoopbackServer.Response(302, "", extraHeaders: "Location: /here\r\n"),
            "/away" => LoopbackServer.Response(302, "", extraHeaders: "Location: http://example.com/steal\r\n"),
            _ => LoopbackServer.Response(200, "arrived at " + path),
        });
        WebResult? followed = null;
        WebResult? refused = null;

        client.Get(server.Url("moved"), Patience, 1000, r => followed = r);
        client.Get(server.Url("away"), Patience, 1000, r => refused = r);

        Assert.Equal("arrived at /here", Pump(() => followed).Text);
        var reply = Pump(() => refused);
        Assert.False(reply.Ok);
        Assert.Contains("redirect refused", reply.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_closed_port_fails_without_throwing()
    {
        // Port 0 makes the system pick a free port. It is read before Stop, while the socket is
        // still bound, and after Stop nothing listens there, so the connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        WebResult? result = null;

        client.Get($"http://127.0.0.1:{port}/", Patience, 1000, r => result = r);

        var reply = Pump(() => result);
        Assert.False(reply.Ok);
        // No response was received, so there is no HTTP status to report.
        Assert.Equal(0, reply.StatusCode);
        Assert.NotEmpty(reply.Error);
    }
}

/*
 * Serves scripted replies over real HTTP on a free local port and lets a test step the engine
 * while it waits for them. Text and Endless store a handler per path; the loop started by the
 * constructor accepts requests and gives each its own task, which counts it, runs the handler and
 * closes the response. Handlers are kept in a plain dictionary without a lock, so script them
 * before the first request. The stop token ends pending delays and writes and tells the loop that
 * shutdown is wanted.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

/// <summary>A small HTTP server on 127.0.0.1 answering each path as the test scripts it.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerResponse, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    /// <summary>
    /// Raised on pool threads and read from the test's thread, hence the interlocked increment and
    /// the volatile read.
    /// </summary>
    private int requests;

    public LoopbackServer()
    {
        // The listener needs a definite port in its prefix, so a short-lived socket bound to port
        // 0 lets the system choose a free one. It must be stopped before the listener can bind
        // that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public int Port { get; }

    public int Requests => Volatile.Read(ref requests);

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    public LoopbackServer Text(string path, string body, int status = 200, int delayMs = 0)
    {
        // The delay comes before anything is sent, so a slow path looks to the client like a
        // server that does not answer at all.
        routes[path] = async r =>
        {
            if (delayMs > 0)
                await Task.Delay(delayMs, stop.Token).ConfigureAwait(false);
            r.StatusCode = status;
            r.ContentType = "application/json";
            var bytes = Encoding.UTF8.GetBytes(body);
            r.ContentLength64 = bytes.Length;
            await r.OutputStream.WriteAsync(bytes, stop.Token).ConfigureAwait(false);
        };
        return this;
    }

    /// <summary>A body of <paramref name="bytes"/> bytes sent in chunks with no declared length.</summary>
    public LoopbackServer Endless(string path, int bytes)
    {
        routes[path] = async r =>
        {
            r.SendChunked = true;
            var chunk = Encoding.ASCII.GetBytes("{\"pad\":\"" + new string('x', 8000) + "\",");
            // Whole chunks of 8010 bytes are sent until the total reaches the request, so it may
            // run slightly over: 2097152 bytes take 262 chunks. With no declared length, a client
            // can notice a body that is too large only while reading it.
            for (var sent = 0; sent < bytes; sent += chunk.Length)
                await r.OutputStream.WriteAsync(chunk, stop.Token).ConfigureAwait(false);
        };
        return this;
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                // Stopping the listener makes this pending call throw. Both handlers below then
                // end the loop quietly, whichever exception comes.
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            // Not awaited, so a slow reply does not hold up the next request.
            _ = Task.Run(async () =>
            {
                Interlocked.Increment(ref requests);
                try
                {
                    // Only the path is compared, case-sensitively and without the query; a path
                    // nobody scripted gets a 404.
                    if (routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var route))
                        await route(ctx.Response).ConfigureAwait(false);
                    else
                        ctx.Response.StatusCode = 404;
                }
                catch (Exception)
                {
                    // The client hung up (a time-out or a size cap): nothing to answer.
                }

                try
                {
                    // Runs even when the handler failed, so the connection is not left open.
                    // Closing can itself throw once the client has gone.
                    ctx.Response.Close();
                }
                catch (Exception)
                {
                }
            });
        }
    }

    public void Dispose()
    {
        // Cancelled before the listener stops, so that the loop takes the resulting exception for
        // a wanted end.
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }

        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    /// <summary>Steps the engine until <paramref name="done"/> holds; a generous wall-clock guard keeps a broken test from hanging.</summary>
    public static void Pump(Engine engine, Func<bool> done)
    {
        // Returns without an error when the guard expires, so the caller must check the condition
        // itself.
        var guard = Stopwatch.StartNew();
        while (!done() && guard.Elapsed < TimeSpan.FromSeconds(20))
        {
            // Each pass advances engine time by a sixtieth of a second but sleeps only briefly, so
            // engine time can run ahead of real time. The sleep gives the network threads a chance
            // to work.
            engine.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }
}

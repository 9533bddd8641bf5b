/*
 * Accepts connections in the background and serves each on its own task: it reads the head up to
 * the blank line and the body up to its declared length, then writes the handler's bytes and
 * closes. Only one request is served per connection, which is why Response announces "Connection:
 * close". Tests build addresses with Url and answers with Response. Connections left unanswered
 * are shared between the serving tasks and Dispose, under a lock.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Spirehold.Platform.Tests.Web;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests. The handler gets the method, path and body and
/// returns the raw response bytes, or null to hold the connection open without answering.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 asks the system for a free port, so servers in tests running side by side do not
    /// collide. Url reads the actual number.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, string, string, byte[]?> handler;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    public LoopbackServer(Func<string, string, string, byte[]?> handler)
    {
        this.handler = handler;
        listener.Start();
        // Must follow Start: accepting on a listener that has not started throws, and the loop
        // would take that as its signal to end.
        _ = AcceptLoop();
    }

    public string Url(string path = "") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{path}";

    public static byte[] Response(int status, string body, bool chunked = false, string extraHeaders = "")
    {
        var payload = Encoding.UTF8.GetBytes(body);
        var head = new StringBuilder($"HTTP/1.1 {status} Status\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n{extraHeaders}");
        // The length counts encoded bytes, not characters, so text outside ASCII is still declared
        // correctly.
        if (!chunked)
            return [.. Encoding.ASCII.GetBytes(head.Append($"Content-Length: {payload.Length}\r\n\r\n").ToString()), .. payload];
        head.Append("Transfer-Encoding: chunked\r\n\r\n");
        var bytes = new List<byte>(Encoding.ASCII.GetBytes(head.ToString()));
        // Each chunk is its size in hex, a line break, the data and another line break. A body of
        // 1001 bytes becomes "3e8" with 1000 bytes, then "1" with one.
        for (var i = 0; i < payload.Length; i += 1000)
        {
            var n = Math.Min(1000, payload.Length - i);
            bytes.AddRange(Encoding.ASCII.GetBytes($"{n:x}\r\n"));
            bytes.AddRange(payload.AsSpan(i, n).ToArray());
            bytes.AddRange("\r\n"u8.ToArray());
        }

        // The zero-size chunk marks the end of the body; an empty body consists of this alone.
        bytes.AddRange("0\r\n\r\n"u8.ToArray());
        return [.. bytes];
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
                c.Dispose();
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                // Dispose cancels the pending accept, which surfaces as an exception, so this is
                // the normal way out.
                return;
            }

            // Not awaited, so a slow connection does not block the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var data = new List<byte>();
            var buffer = new byte[4096];
            int headerEnd;
            // Searches all the bytes so far after each read, because the blank line may be split
            // between two reads.
            while ((headerEnd = IndexOf(data, "\r\n\r\n"u8.ToArray())) < 0)
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                    return;
                data.AddRange(buffer.AsSpan(0, n).ToArray());
            }

            var head = Encoding.ASCII.GetString([.. data.GetRange(0, headerEnd)]);
            var lines = head.Split("\r\n");
            var parts = lines[0].Split(' ');
            // Without a Content-Length header this gives 0, so a plain GET has an empty body.
            var length = lines.Select(l => l.Split(':', 2))
                .Where(p => p.Length == 2 && p[0].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
                .Select(p => int.Parse(p[1].Trim(), System.Globalization.CultureInfo.InvariantCulture))
                .FirstOrDefault();
            // The 4 is the blank-line marker itself. With headerEnd 120 and a 7-byte body, reading
            // goes on until 131 bytes are in.
            while (data.Count < headerEnd + 4 + length)
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0)
                    break;
                data.AddRange(buffer.AsSpan(0, n).ToArray());
            }

            var body = Encoding.UTF8.GetString([.. data.Skip(headerEnd + 4)]);
            var response = handler(parts[0], parts[1], body);
            if (response == null)
            {
                // Keeps the connection open until Dispose closes it, so the client sees silence
                // and not a disconnect.
                lock (held)
                    held.Add(client);
                return;
            }

            await stream.WriteAsync(response, stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            // Also reached when the handler throws; the client then sees a dropped connection.
            client.Dispose();
        }
    }

    /// <summary>
    /// Returns the first position of the pattern, or -1 if it is absent or the data is still
    /// shorter than it.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] pattern)
    {
        for (var i = 0; i + pattern.Length <= data.Count; i++)
        {
            var match = true;
            for (var j = 0; j < pattern.Length && match; j++)
                match = data[i + j] == pattern[j];
            if (match)
                return i;
        }

        return -1;
    }
}

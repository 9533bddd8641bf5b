/*
 * Runs the built game as a separate process and judges it by its exit code, output and written
 * files. The window test starts a virtual X server, has the game draw a set number of frames on
 * it, then decodes the screenshot and reads the log and benchmark. The command line tests run the
 * same program with no display at all. Each test has its own temporary home folder, so data and
 * logs do not mix between tests. The X server must outlive the game process, which Run ensures by
 * waiting for the exit.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;

namespace Spirehold.Desktop.Tests;

/// <summary>Runs when Xvfb is installed, or always on CI (which installs it): a missing Xvfb there is a failure.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        // Only the absence of CI is tested, so any value counts. The test then runs without a
        // server binary and fails on the assertion in Start.
        if (Xvfb.Path == null && Environment.GetEnvironmentVariable("CI") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb); the window smoke test needs a display.";
    }
}

/// <summary>A private X display for one test, stopped on dispose.</summary>
internal sealed class Xvfb : IDisposable
{
    /// <summary>
    /// Owned by this object from construction on; Dispose stops and releases it.
    /// </summary>
    private readonly Process process;

    private Xvfb(Process process, int display)
    {
        this.process = process;
        Display = ":" + display;
    }

    /// <summary>
    /// Looked up once, when the type is initialised, and null if neither place has the binary.
    /// Inside this class the plain name Path means this property, hence the full System.IO.Path
    /// elsewhere.
    /// </summary>
    public static string? Path { get; } = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);

    public string Display { get; }

    /// <summary>
    /// Tries up to ten random displays and returns once a server's socket exists. A display that is
    /// already taken uses up an attempt too. The caller must dispose the result, or the server
    /// keeps running.
    /// </summary>
    public static Xvfb Start()
    {
        Assert.True(Path != null, "Xvfb is not installed (apt-get install xvfb).");
        for (var attempt = 0; attempt < 10; attempt++)
        {
            // The upper bound is exclusive: displays 150 to 899, away from the low numbers that
            // desktop sessions use.
            var n = Random.Shared.Next(150, 900);
            if (InUse(n))
                continue;
            var psi = new ProcessStartInfo(Path!, [$":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(psi)!;
            // Both redirected streams are drained and their text dropped; otherwise a full pipe
            // could block the server.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            // Ends early if the server exits, for example because another process took the display
            // after the check above.
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // The socket file is the sign that clients can connect, so the game is not started
                // before it appears.
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                    return new Xvfb(p, n);
                Thread.Sleep(50);
            }

            // A server that never became ready is stopped before the next display is tried, so
            // that failed attempts leave no process behind.
            if (!p.HasExited)
                p.Kill();
            p.Dispose();
        }

        throw new InvalidOperationException("Xvfb did not start on any display tried.");
    }

    // A lock naming a process that is gone was left by a server that was killed: Xvfb takes such a
    // display over, so only a live owner (or a socket with no lock) keeps it taken.
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        // Without a lock file, a socket alone still marks the display as taken.
        if (!File.Exists(lockFile))
            return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            // Lock text that is not a number counts as taken. For a lock naming process 4242, the
            // display is free only if /proc/4242 does not exist.
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException)
        {
            // An unreadable lock, or one that vanished after the check, is treated as taken: that
            // costs one attempt, while a wrong guess the other way could collide with a running
            // server.
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Unix and Process offers no gentler signal, so the C library is
    /// called directly. The result is 0 on success.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Signal(int pid, int signal);

    public void Dispose()
    {
        try
        {
            // Asked to stop, Xvfb removes its lock and socket; killed, it leaves them behind.
            const int sigterm = 15;
            // The forced kill is used only if the signal could not be sent or the server is still
            // there five seconds later.
            if (!process.HasExited && (Signal(process.Id, sigterm) != 0 || !process.WaitForExit(5000)))
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        finally
        {
            process.Dispose();
        }
    }
}

internal static class Host
{
    public static string Executable => System.IO.Path.Combine(AppContext.BaseDirectory, "Spirehold.dll");

    /// <summary>Runs the game with its own data and state folders; returns exit code and both streams.</summary>
    public static (int Exit, string Out, string Err) Run(string? display, string home, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Executable);
        foreach (var a in args)
            psi.ArgumentList.Add(a);
        // Both folders lie under the test's home, so a run neither reads nor changes the user's
        // own saved game and logs.
        psi.Environment["XDG_DATA_HOME"] = System.IO.Path.Combine(home, "data");
        psi.Environment["XDG_STATE_HOME"] = System.IO.Path.Combine(home, "state");
        // The child inherits this process's environment, so DISPLAY has to be removed explicitly
        // to run without one.
        if (display != null)
            psi.Environment["DISPLAY"] = display;
        else
            psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. If the game filled a pipe nobody was reading, it would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // The whole process tree is ended, so no child of the hung game survives the test.
            p.Kill(true);
            Assert.Fail("The game did not exit within two minutes.");
        }

        p.WaitForExit();
        // Result blocks until each stream reaches its end, so the returned text is complete.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}

public sealed class WindowSmokeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets its own folder.
    /// </summary>
    private readonly string home = Path.Combine(Path.GetTempPath(), "spirehold-smoke-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(home);

    public void Dispose()
    {
        try
        {
            // A folder that cannot be removed because of an I/O error is left behind rather than
            // failing the test.
            Directory.Delete(home, true);
        }
        catch (IOException)
        {
        }
    }

    [XvfbFact]
    public void The_gallery_opens_a_window_and_draws_a_full_screen()
    {
        using var x = Xvfb.Start();
        var shot = Path.Combine(home, "gallery.png");
        var bench = Path.Combine(home, "bench.json");
        // The frame count makes the game exit by itself; without it Run would wait out its two
        // minutes.
        var (exit, _, err) = Host.Run(x.Display, home, "--scene", "Gallery", "--frames", "120", "--fixed-dt", "--screenshot", shot, "--bench", bench);

        Assert.True(exit == 0, $"exit code {exit}\n{err}");
        Assert.DoesNotContain("[error]", err, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + err);
        var (w, h, pixels) = Png.Decode(File.ReadAllBytes(shot));
        // The picture must have its full height of 1280 although the virtual screen is only 1024
        // high.
        Assert.Equal((720, 1280), (w, h));
        var colours = new HashSet<int>();
        // Each pixel takes four bytes. Red, green and blue are packed into one number and alpha is
        // ignored: (1, 2, 3) becomes 1 + 512 + 196608 = 197121.
        for (var i = 0; i < pixels.Length; i += 4)
            colours.Add(pixels[i] | (pixels[i + 1] << 8) | (pixels[i + 2] << 16));
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours: the screen looks blank");

        // The log went to the state folder too, and the benchmark counted every frame.
        var log = File.ReadAllText(Path.Combine(home, "state", "spirehold", "spirehold.log"));
        Assert.Contains("Screenshot written", log, StringComparison.Ordinal);
        using var json = JsonDocument.Parse(File.ReadAllText(bench));
        Assert.Equal(120, json.RootElement.GetProperty("frames").GetInt32());
        Assert.True(json.RootElement.GetProperty("frameMs").GetProperty("p50").GetDouble() > 0);
        Assert.True(json.RootElement.GetProperty("sprites").GetDouble() > 20);
    }

    /// <summary>
    /// Bad arguments must exit with 2 and print the usage on the error stream; help exits with 0,
    /// and its text may be on either stream.
    /// </summary>
    [Theory]
    [InlineData(2, "unknown option '--bogus'", "--bogus")]
    [InlineData(2, "needs a whole number", "--frames", "zero")]
    [InlineData(0, "Usage: spirehold", "--help")]
    public void The_command_line_is_answered_without_a_window(int expectedExit, string expectedText, params string[] args)
    {
        var (exit, stdout, stderr) = Host.Run(null, home, args);
        Assert.Equal(expectedExit, exit);
        Assert.Contains(expectedText, stdout + stderr, StringComparison.Ordinal);
        if (expectedExit == 2)
            Assert.Contains("Usage: spirehold", stderr, StringComparison.Ordinal);
    }
}

/// <summary>Reads 8-bit RGB or RGBA PNGs, enough to inspect screenshots.</summary>
internal static class Png
{
    /// <summary>
    /// Walks the chunks to collect the size and compressed data, inflates it, then undoes each
    /// row's filter. The result has four bytes per pixel, rows from the top, with alpha set to 255
    /// for RGB input.
    /// </summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] file)
    {
        // The signature takes 8 bytes and the header chunk 25, so a usable file is longer than 33.
        Assert.True(file.Length > 33 && file[1] == 'P' && file[2] == 'N' && file[3] == 'G', "not a PNG");
        int width = 0, height = 0, colourType = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        while (pos + 8 <= file.Length)
        {
            // PNG integers are big-endian: the bytes 0, 0, 2, 208 give 2 × 256 + 208 = 720.
            var len = (file[pos] << 24) | (file[pos + 1] << 16) | (file[pos + 2] << 8) | file[pos + 3];
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = pos + 8;
            if (type == "IHDR")
            {
                width = (file[data] << 24) | (file[data + 1] << 16) | (file[data + 2] << 8) | file[data + 3];
                height = (file[data + 4] << 24) | (file[data + 5] << 16) | (file[data + 6] << 8) | file[data + 7];
                Assert.Equal(8, file[data + 8]);
                colourType = file[data + 9];
            }
            else if (type == "IDAT")
            {
                // One compressed stream may be split over several IDAT chunks, so they are joined
                // in file order before inflating.
                idat.Write(file, data, len);
            }

            // Skips the data and the four-byte checksum, which is not verified. The 13-byte header
            // chunk starting at 8 leads to 8 + 8 + 13 + 4 = 33.
            pos = data + len + 4;
        }

        var channels = colourType switch
        {
            2 => 3,
            6 => 4,
            _ => throw new NotSupportedException($"PNG colour type {colourType}"),
        };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        // Bytes in a row without its leading filter byte. A 720-pixel RGBA row has 2880, so rows
        // start 2881 bytes apart in the inflated data.
        var stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row. The two buffers
        // are swapped after each row, so the row just decoded becomes the one above.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var filter = src[y * (stride + 1)];
            Array.Copy(src, (y * (stride + 1)) + 1, cur, 0, stride);
            for (var i = 0; i < stride; i++)
            {
                // The bytes to the left, above and above left, one whole pixel back so that
                // channels match; off the left edge they are 0. The left value is already decoded,
                // so the loop must run from left to right.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The casts keep the low eight bits, as the format requires: 250 + 10 = 260
                // becomes 4. The average is taken on ints, so its sum does not wrap first.
                cur[i] = filter switch
                {
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) / 2)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => cur[i],
                };
            }

            for (var x = 0; x < width; x++)
            {
                var o = ((y * width) + x) * 4;
                rgba[o] = cur[x * channels];
                rgba[o + 1] = cur[(x * channels) + 1];
                rgba[o + 2] = cur[(x * channels) + 2];
                rgba[o + 3] = channels == 4 ? cur[(x * channels) + 3] : (byte)255;
            }

            (prev, cur) = (cur, prev);
        }

        return (width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 12 the
    /// estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/*
 * Tests the file store by killing a separate writer process and reopening its folder after each
 * kill. The test splits the kills over parallel lanes, each with its own folder and seeded random
 * numbers. A lane starts the writer from the last known write number, collects the numbers it
 * prints, kills it, and lets ProgressSchedule tell which write the reopened store holds. That
 * number feeds the next start, so one folder lives through all the kills of its lane.
 */
using System.Diagnostics;
using Spirehold.StoreWriter;
using Xunit.Abstractions;

namespace Spirehold.Platform.Tests.Storage;

/// <summary>
/// Kills a real writer process at random moments, hundreds of times, and checks after each kill that
/// the store opens cleanly with exactly the state of the last write it reported complete, or of the
/// one it was in the middle of.
/// </summary>
public sealed class StoreDurabilityTests(ITestOutputHelper output)
{
    private const int TotalKills = 320;

    [Fact]
    public async Task A_killed_writer_always_leaves_the_state_of_a_completed_write()
    {
        // Half the processors, but at least 2 and at most 8 lanes: 4 processors give 2 lanes, 32
        // give 8.
        var lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var folders = Enumerable.Range(0, lanes).Select(_ => new TempFolder()).ToList();
        try
        {
            using var log = new LogCapture();
            // The remainder goes to the first lanes so that the kills add up exactly: with 6 lanes
            // each gets 53, and the first two get one more, 320 in all.
            var results = await Task.WhenAll(folders.Select((f, i) =>
                Task.Run(() => RunLane(f.Path, (TotalKills / lanes) + (i < TotalKills % lanes ? 1 : 0), seed: 1000 + i))));

            var writes = results.Sum(r => r.Writes);
            var midWrite = results.Sum(r => r.KilledMidWrite);
            output.WriteLine($"{lanes} lanes, {TotalKills} kills, {writes} completed writes, {midWrite} kills left the in-flight write done");
            Assert.All(results, r => Assert.True(r.Writes > 0, "the writer made no progress at all"));
            Assert.Equal(0, log.Count(LogLevel.Warning) + log.Count(LogLevel.Error));
        }
        finally
        {
            foreach (var f in folders)
                f.Dispose();
        }
    }

    private static async Task<LaneResult> RunLane(string folder, int kills, int seed)
    {
        var random = new Random(seed);
        long done = 0;
        var midWrite = 0;
        for (var kill = 0; kill < kills; kill++)
        {
            var run = Start(folder, done);
            var (ready, reports) = ReadReports(run.StandardOutput);
            // Both pipes are drained while the writer runs, because a full pipe would block it in
            // the middle of its output.
            var stderr = run.StandardError.ReadToEndAsync();

            // Most kills land among the writes; some land during start-up and the store's opening.
            if (random.Next(8) == 0)
            {
                await Task.Delay(random.Next(0, 120));
            }
            else
            {
                await ready;
                await Task.Delay(random.Next(0, 12));
            }

            // Must be read before the kill, after which it would be true in any case. A writer
            // that ended by itself is a failure, not a kill.
            var exitedEarly = run.HasExited;
            run.Kill(entireProcessTree: true);
            await run.WaitForExitAsync();
            var reported = await reports;
            Assert.False(exitedEarly, "the writer stopped by itself: " + await stderr);

            var store = new FileKeyValueStore(folder);
            var state = ProgressSchedule.Identify(store);
            Assert.True(state.HasValue, $"kill {kill}: the store holds a mix of writes");
            // A writer killed before its first report gives 0, so the earlier state stands in:
            // with done at 40 and nothing reported, 40 and 41 are accepted. The extra one is a
            // write that reached the disk before its report got out.
            var lastReported = Math.Max(done, reported);
            Assert.InRange(state.Value, lastReported, lastReported + 1);
            if (state.Value == lastReported + 1)
                midWrite++;
            done = state.Value;
            run.Dispose();
        }

        // Numbering starts at 0 and carries over between runs, so the last state is also the
        // lane's count of completed writes.
        return new LaneResult(done, midWrite);
    }

    private static Process Start(string folder, long done)
    {
        var writerDll = typeof(ProgressSchedule).Assembly.Location;
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(writerDll);
        info.ArgumentList.Add(folder);
        info.ArgumentList.Add(done.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the store writer");
    }

    /// <summary>Reads "ready" and the completed write numbers until the pipe closes.</summary>
    private static (Task Ready, Task<long> LastReported) ReadReports(StreamReader reader)
    {
        // Asynchronous continuations keep the waiting lane from resuming inside the read loop,
        // which has to go on emptying the pipe.
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var last = Task.Run(() =>
        {
            long lastReported = 0;
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                if (line == "ready")
                    ready.TrySetResult();
                else if (long.TryParse(line, out var n))
                    lastReported = n;
            }

            // Killed before it got going: nothing to wait for.
            ready.TrySetResult();
            return lastReported;
        });
        return (ready.Task, last);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;

        // The shared runtime lives at <root>/shared/Microsoft.NETCore.App/<version>/.
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // Three steps up lead from the version folder past Microsoft.NETCore.App and shared to the
        // root. If no host is there, the bare name leaves the search to the system's path.
        var root = Path.GetFullPath(Path.Combine(runtimeDir, "..", "..", ".."));
        var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(candidate) ? candidate : "dotnet";
    }

    private readonly record struct LaneResult(long Writes, int KilledMidWrite);
}

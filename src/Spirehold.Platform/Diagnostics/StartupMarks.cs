using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Spirehold.Platform;

/// <summary>
/// Milestones of start-up (time since the process began, and the thread), kept until the host logs
/// them in one line after the first frame. Off unless the host enables it.
/// </summary>
public static class StartupMarks
{
    private static readonly object Gate = new();
    private static readonly List<(double Ms, int Thread, string Step, double Jit, long Resident)> Marks = [];
    private static long origin;
    private static double originMs;
    private static bool enabled;

    /// <summary>Starts recording; <paramref name="sinceProcessStart"/> is how long the process has run so far.</summary>
    public static void Enable(TimeSpan sinceProcessStart)
    {
        lock (Gate)
        {
            if (enabled)
                return;
            origin = Stopwatch.GetTimestamp();
            originMs = sinceProcessStart.TotalMilliseconds;
            enabled = true;
        }
    }

    /// <summary>Milliseconds since the process started (0 before <see cref="Enable"/>).</summary>
    public static double Now => enabled ? originMs + Stopwatch.GetElapsedTime(origin).TotalMilliseconds : 0;

    public static void Mark(string step)
    {
        if (!enabled)
            return;
        var ms = Now;
        lock (Gate)
            Marks.Add((ms, Environment.CurrentManagedThreadId, step, System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds, Environment.WorkingSet));
    }

    /// <summary>The marks so far as "step ms@thread (jit ms on that thread, resident MB)", in time order; clears them.</summary>
    public static string Take()
    {
        lock (Gate)
        {
            Marks.Sort(static (a, b) => a.Ms.CompareTo(b.Ms));
            var sb = new StringBuilder();
            foreach (var (ms, thread, step, jit, resident) in Marks)
                sb.Append(CultureInfo.InvariantCulture, $"{(sb.Length > 0 ? "; " : "")}{step} {ms:0}@{thread} (jit {jit:0}, {resident >> 20} MB)");
            Marks.Clear();
            return sb.ToString();
        }
    }
}

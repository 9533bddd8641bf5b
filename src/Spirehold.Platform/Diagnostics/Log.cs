namespace Spirehold.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine log. Lines go to every registered sink; with no sink they go to stderr.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static readonly object Gate = new();

    /// <summary>Number of error lines written since start (the soak test reads it).</summary>
    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
            Sinks.Add(sink);
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
            Sinks.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            if (level == LogLevel.Error)
                ErrorCount++;
            else if (level == LogLevel.Warning)
                WarningCount++;
            sinks = [.. Sinks];
        }

        if (sinks.Length == 0)
        {
            Console.Error.WriteLine(Format(level, message));
            return;
        }

        foreach (var sink in sinks)
            sink(level, message);
    }

    public static string Format(LogLevel level, string message) => level switch
    {
        LogLevel.Error => "[error] " + message,
        LogLevel.Warning => "[warn] " + message,
        _ => "[info] " + message,
    };
}

/// <summary>Collects log lines for a test; dispose to detach.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, message) =>
        {
            lock (Lines)
                Lines.Add((level, message));
        };
        Log.AddSink(sink);
    }

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public bool Contains(LogLevel level, string fragment)
    {
        lock (Lines)
            return Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (Lines)
            return Lines.Count(l => l.Level == level);
    }

    public void Dispose() => Log.RemoveSink(sink);
}

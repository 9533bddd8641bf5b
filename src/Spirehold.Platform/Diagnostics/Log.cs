namespace Spirehold.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A log sink that takes a line as characters, so a line built in a buffer needs no string.</summary>
public delegate void LogSpanSink(LogLevel level, ReadOnlySpan<char> message);

/// <summary>The engine log. Lines go to every registered sink; with no sink they go to stderr.</summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static readonly List<LogSpanSink> SpanSinks = [];
    private static readonly object Gate = new();

    // Copies taken when a sink comes or goes, so writing a line copies nothing.
    private static Action<LogLevel, string>[] sinkArray = [];
    private static LogSpanSink[] spanSinkArray = [];

    /// <summary>Number of error lines written since start (the soak test reads it).</summary>
    public static int ErrorCount { get; private set; }

    public static int WarningCount { get; private set; }

    public static void AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
            sinkArray = [.. Sinks];
        }
    }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            sinkArray = [.. Sinks];
        }
    }

    public static void AddSink(LogSpanSink sink)
    {
        lock (Gate)
        {
            SpanSinks.Add(sink);
            spanSinkArray = [.. SpanSinks];
        }
    }

    public static void RemoveSink(LogSpanSink sink)
    {
        lock (Gate)
        {
            SpanSinks.Remove(sink);
            spanSinkArray = [.. SpanSinks];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var (sinks, spanSinks) = Count(level);
        if (sinks.Length == 0 && spanSinks.Length == 0)
        {
            Console.Error.WriteLine(Format(level, message));
            return;
        }

        foreach (var sink in spanSinks)
            sink(level, message);
        foreach (var sink in sinks)
            sink(level, message);
    }

    /// <summary>A line as characters: the span sinks take it as it is, a string is made only for the others.</summary>
    public static void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var (sinks, spanSinks) = Count(level);
        if (sinks.Length == 0 && spanSinks.Length == 0)
        {
            Console.Error.WriteLine(Format(level, message.ToString()));
            return;
        }

        foreach (var sink in spanSinks)
            sink(level, message);
        if (sinks.Length == 0)
            return;
        var text = message.ToString();
        foreach (var sink in sinks)
            sink(level, text);
    }

    private static (Action<LogLevel, string>[] Sinks, LogSpanSink[] SpanSinks) Count(LogLevel level)
    {
        lock (Gate)
        {
            if (level == LogLevel.Error)
                ErrorCount++;
            else if (level == LogLevel.Warning)
                WarningCount++;
            return (sinkArray, spanSinkArray);
        }
    }

    public static string Format(LogLevel level, string message) => Prefix(level) + message;

    /// <summary>What a line of the level starts with.</summary>
    public static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Error => "[error] ",
        LogLevel.Warning => "[warn] ",
        _ => "[info] ",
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

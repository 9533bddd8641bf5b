using Spirehold.Platform;

namespace Spirehold.Desktop;

/// <summary>
/// Sends every log line to stderr and to spirehold.log in the state directory. The previous run's
/// log is kept as spirehold.log.1. A log file that cannot be opened leaves stderr only.
/// </summary>
internal sealed class HostLog : IDisposable
{
    public const string FileName = "spirehold.log";

    private readonly object gate = new();
    private readonly LogSpanSink sink;
    private StreamWriter? file;

    public HostLog(string stateDir)
    {
        string? problem = null;
        try
        {
            Directory.CreateDirectory(stateDir);
            FilePath = Path.Combine(stateDir, FileName);
            if (File.Exists(FilePath))
                File.Move(FilePath, FilePath + ".1", overwrite: true);
            file = new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.Read));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            file = null;
            FilePath = null;
        }

        sink = Write;
        Log.AddSink(sink);
        if (problem != null)
            Log.Warning($"Cannot write the log file in '{stateDir}' ({problem}); logging to stderr only.");
    }

    /// <summary>The log file, or null when only stderr is written.</summary>
    public string? FilePath { get; }

    /// <summary>The level's prefix and the line are written apart, so no string of the whole line is made.</summary>
    private void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var prefix = Log.Prefix(level);
        lock (gate)
        {
            Console.Error.Write(prefix);
            Console.Error.WriteLine(message);
            if (file == null)
                return;
            try
            {
                file.Write(prefix);
                file.WriteLine(message);
                file.Flush();
            }
            catch (IOException)
            {
                // A full disk must not stop the game; stderr still has the line.
                file.Dispose();
                file = null;
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}

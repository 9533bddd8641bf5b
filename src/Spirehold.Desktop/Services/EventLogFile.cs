using System.Globalization;
using System.Security.Cryptography;
using System.Text.Encodings.Web;
using System.Text.Json;
using Spirehold.Platform;

namespace Spirehold.Desktop.Services;

/// <summary>
/// analytics.jsonl: one JSON object a line, each with the time, the SDK that sent it, the event's name and
/// its parameters in order. Each line is flushed as it is written; past the size limit the file moves to
/// analytics.jsonl.1 and a new one starts. A disk that refuses writes costs events, never the game.
/// </summary>
internal sealed class EventLogFile : IDisposable
{
    public const string FileName = "analytics.jsonl";

    // The file is read by people and tools, never put into a web page: '+' and accents stay as they are.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly Func<DateTime> clock;
    private readonly long maxBytes;
    private readonly MemoryStream line = new();
    private FileStream? stream;
    private bool failed;

    public EventLogFile(string directory, Func<DateTime> clock, long maxBytes = 16 * 1024 * 1024)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        this.clock = clock;
        this.maxBytes = Math.Max(1024, maxBytes);
    }

    public string Path { get; }

    /// <summary>Events that could not be written.</summary>
    public int Dropped { get; private set; }

    /// <summary>Writes one line: <c>{"time":..., "sdk":..., "name":..., "params":{...}}</c>.</summary>
    public void Write(string sdk, string name, Action<Utf8JsonWriter>? parameters = null, string parametersKey = "params")
    {
        line.SetLength(0);
        using (var w = new Utf8JsonWriter(line, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", new DateTimeOffset(clock()).ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture));
            w.WriteString("sdk", sdk);
            w.WriteString("name", name);
            w.WriteStartObject(parametersKey);
            parameters?.Invoke(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        line.WriteByte((byte)'\n');
        Append(line.GetBuffer().AsSpan(0, (int)line.Length));
    }

    private void Append(ReadOnlySpan<byte> bytes)
    {
        try
        {
            if (stream != null && stream.Length + bytes.Length > maxBytes)
                Rotate();
            stream ??= Open();
            stream.Write(bytes);
            stream.Flush();
            failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Dropped++;
            stream?.Dispose();
            stream = null;
            if (!failed)
                Log.Warning($"Analytics: cannot write {Path} ({ex.Message}); events are dropped until it works again.");
            failed = true;
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var s = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        if (s.Length > maxBytes)
        {
            s.Dispose();
            File.Move(Path, Path + ".1", overwrite: true);
            s = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }

        return s;
    }

    private void Rotate()
    {
        stream!.Dispose();
        stream = null;
        File.Move(Path, Path + ".1", overwrite: true);
    }

    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }
}

/// <summary>Analytics on the desktop: the dependency check answers available, events go to the event log.</summary>
internal sealed class DesktopAnalytics(EventLogFile log, MainThreadQueue mainThread) : IAnalyticsSdk
{
    // A token for this run only: it is never written anywhere.
    private readonly string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => mainThread.Post(() => onDone(DependencyStatus.Available));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => log.Write("analytics", name, w =>
    {
        foreach (var p in parameters)
        {
            if (p.IsDouble && double.IsFinite(p.DoubleValue))
                w.WriteNumber(p.Name, p.DoubleValue);
            else if (p.IsDouble)
                w.WriteString(p.Name, p.DoubleValue.ToString(CultureInfo.InvariantCulture));
            else
                w.WriteString(p.Name, p.StringValue ?? "");
        }
    });

    public void RequestInstallationToken(Action<string?> onDone) => mainThread.Post(() => onDone(token));
}

/// <summary>Attribution on the desktop: named events with their values, in the event log.</summary>
internal sealed class DesktopAttribution(EventLogFile log) : IAttributionSdk
{
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => log.Write("attribution", name, w =>
    {
        foreach (var (k, v) in values)
            w.WriteString(k, v);
    }, "values");
}

/// <summary>The social SDK on the desktop: starts at once (it has no screen of its own) and logs activations.</summary>
internal sealed class DesktopSocial(EventLogFile log, MainThreadQueue mainThread) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        mainThread.Post(() =>
        {
            IsInitialized = true;
            log.Write("social", "initialized");
            onInitialized();
        });
    }

    public void ActivateApp()
    {
        if (IsInitialized)
            log.Write("social", "activate_app");
    }
}

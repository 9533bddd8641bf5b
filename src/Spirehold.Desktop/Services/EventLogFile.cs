using System.Buffers;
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
    // One line's bytes and the writer over them, kept: an event written in a frame allocates nothing.
    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter writer;
    private FileStream? stream;
    private bool failed;

    public EventLogFile(string directory, Func<DateTime> clock, long maxBytes = 16 * 1024 * 1024)
    {
        Path = System.IO.Path.Combine(directory, FileName);
        this.clock = clock;
        this.maxBytes = Math.Max(1024, maxBytes);
        writer = new Utf8JsonWriter(line, WriterOptions);
    }

    public string Path { get; }

    /// <summary>Events that could not be written.</summary>
    public int Dropped { get; private set; }

    /// <summary>Writes one line: <c>{"time":..., "sdk":..., "name":..., "params":{...}}</c>.</summary>
    public void Write(string sdk, string name, Action<Utf8JsonWriter>? parameters = null, string parametersKey = "params") =>
        Write(sdk, name, parameters, static (w, p) => p?.Invoke(w), parametersKey);

    /// <summary>As the other <c>Write</c>, the parameters written from <paramref name="state"/>, so no closure is needed.</summary>
    public void Write<T>(string sdk, string name, T state, Action<Utf8JsonWriter, T> parameters, string parametersKey = "params")
    {
        line.ResetWrittenCount();
        writer.Reset();
        writer.WriteStartObject();
        Span<char> time = stackalloc char[40];
        new DateTimeOffset(clock()).TryFormat(time, out var length, "yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture);
        writer.WriteString("time", time[..length]);
        writer.WriteString("sdk", sdk);
        writer.WriteString("name", name);
        writer.WriteStartObject(parametersKey);
        parameters(writer, state);
        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
        Append(line.WrittenSpan);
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
        writer.Dispose();
    }
}

/// <summary>Analytics on the desktop: the dependency check answers available, events go to the event log.</summary>
internal sealed class DesktopAnalytics(EventLogFile log, MainThreadQueue mainThread) : IAnalyticsSdk
{
    // A token for this run only: it is never written anywhere.
    private readonly string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone) => mainThread.Post(() => onDone(DependencyStatus.Available));

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => log.Write("analytics", name, parameters, static (w, list) =>
    {
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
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

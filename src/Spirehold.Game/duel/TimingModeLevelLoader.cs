using System.Collections;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Obtains the duel's level table once and keeps its JSON in the store: a cached table is read at start;
/// with none cached, 12 s later the spreadsheet is fetched, or the built-in copy is cached when the
/// device is offline. The rows, header dropped, are <see cref="timingLevels"/>.
/// </summary>
public sealed class TimingModeLevelLoader : Component
{
    /// <summary>The built-in copy of the table, a text resource.</summary>
    public const string BuiltInResource = "modeTiming";

    /// <summary>Game seconds between the loader's start and its look at the cache, the fetch or the built-in copy.</summary>
    public const float StartWaitSeconds = 12f;

    /// <summary>Largest reply read: a table of a few hundred rows is a few tens of kilobytes.</summary>
    public const int MaxReplyBytes = 512 * 1024;

    /// <summary>The request gives up after this long; the service itself answers in well under a second.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(30);

    private static TimingModeLevelLoader? current;

    /// <summary>The parsed table without its header row; null until a source has been read.</summary>
    public Root? timingLevels;

    /// <summary>The store key of the cached JSON.</summary>
    public string modeTimingDataKey = "modeTimingDataKey";

    private Root? builtIn;
    private bool builtInRead;

    public static TimingModeLevelLoader? instance => Singleton.Live(current);

    /// <summary>True from the moment the request is sent until its reply is handled.</summary>
    public bool IsFetching { get; private set; }

    protected override void Awake()
    {
        // Read at once: a scene built in the same frame may set up a duel before Start runs.
        if (Singleton.Claim(ref current, this))
            ReadCache();
    }

    protected override void Start()
    {
        if (ReferenceEquals(current, this))
            StartRoutine(WaitThenLoad());
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    /// <summary>
    /// The rows a duel is set up from: the loaded table, or, before one is there (the first seconds of
    /// a first run, a failed fetch), the built-in copy for this run only; empty when neither exists.
    /// </summary>
    public List<List<string>> PlayableRows()
    {
        if (timingLevels is { values.Count: > 0 } table)
            return table.values;
        if (!builtInRead)
        {
            builtInRead = true;
            builtIn = ReadBuiltIn(out _);
            if (builtIn != null)
                Log.Info($"Duel table: no table loaded yet; the built-in copy ({builtIn.values.Count} levels) serves this run until one is.");
        }

        return builtIn?.values ?? timingLevels?.values ?? [];
    }

    private IEnumerator WaitThenLoad()
    {
        yield return new WaitForSeconds(StartWaitSeconds);
        if (Store.GetString(modeTimingDataKey).Length > 0)
            yield break;
        if (NetworkReachable())
            Fetch();
        else
            CacheBuiltIn();
    }

    private static IKeyValueStore Store => Engine.Store;

    /// <summary>
    /// A cached text that no longer reads as a table, or holds no levels, is removed, so this run goes
    /// on as a first run instead of keeping a useless table that would never be refreshed.
    /// </summary>
    private void ReadCache()
    {
        var text = Store.GetString(modeTimingDataKey);
        if (text.Length == 0)
            return;
        var table = DuelTableReader.Parse(text, out var error);
        if (table == null)
        {
            Log.Warning($"Duel table: the cached table under \"{modeTimingDataKey}\" is damaged ({error}); it is removed and the table is loaded again.");
            Store.DeleteKey(modeTimingDataKey);
            return;
        }

        DuelTableReader.DropHeader(table);
        if (table.values.Count == 0)
        {
            Log.Warning($"Duel table: the cached table under \"{modeTimingDataKey}\" holds no levels; it is removed and the table is loaded again.");
            Store.DeleteKey(modeTimingDataKey);
            return;
        }

        timingLevels = table;
        Log.Info($"Duel table: {table.values.Count} levels from the cache.");
    }

    private void Fetch()
    {
        var settings = Engine.Services.Get<DuelTableSettings>();
        var web = Engine.Services.Get<IWebClient>();
        if (settings == null || web == null)
        {
            Log.Info("Duel table: no spreadsheet service is set up; the built-in copy serves until one is.");
            return;
        }

        var url = settings.ValuesUrl(out var problem);
        if (url == null)
        {
            Log.Warning($"Duel table: the spreadsheet cannot be asked ({problem}); the built-in copy serves this run.");
            return;
        }

        IsFetching = true;
        WebRules.IsAllowed(url, out var uri, out _);
        Log.Info($"Duel table: GET {WebRules.ForLog(uri!)}");
        web.Get(url, RequestTimeout, MaxReplyBytes, ReadReply, OnReply);
    }

    /// <summary>Run where the web client reads replies, off the main thread for a real one.</summary>
    private static Reply ReadReply(string text) => new(DuelTableReader.Parse(text, out var error), error);

    private void OnReply(WebResult result, Reply? reply)
    {
        IsFetching = false;
        if (IsDestroyed)
            return;
        if (!result.Ok || reply == null)
        {
            Log.Warning($"Duel table: the fetch failed ({result.Error}); nothing is cached and the next start tries again.");
            return;
        }

        if (reply.Table is not { } table)
        {
            Log.Warning($"Duel table: the service's reply is not a table ({reply.Error}); nothing is cached.");
            return;
        }

        if (table.values.Count <= 1)
        {
            // Cached, an empty sheet would stand for good: the cache is never refreshed.
            Log.Warning("Duel table: the spreadsheet holds no levels; nothing is cached and the next start tries again.");
            return;
        }

        Store.SetString(modeTimingDataKey, result.Text);
        DuelTableReader.DropHeader(table);
        timingLevels = table;
        Log.Info($"Duel table: {table.values.Count} levels fetched and cached.");
    }

    private void CacheBuiltIn()
    {
        var table = ReadBuiltIn(out var text);
        if (table == null || text == null)
            return;
        if (table.values.Count == 0)
        {
            Log.Warning($"Duel table: the built-in table \"{BuiltInResource}\" holds no levels; nothing is cached.");
            return;
        }

        Store.SetString(modeTimingDataKey, text);
        timingLevels = table;
        Log.Info($"Duel table: offline; the built-in table ({table.values.Count} levels, {text.Length} characters) is cached.");
    }

    /// <summary>The built-in table, header dropped; null (logged) when it is missing or damaged.</summary>
    private static Root? ReadBuiltIn(out string? text)
    {
        text = Engine.Resources.LoadText(BuiltInResource);
        if (text == null)
        {
            Log.Error($"Duel table: the built-in table \"{BuiltInResource}\" is missing.");
            return null;
        }

        var table = DuelTableReader.Parse(text, out var error);
        if (table == null)
        {
            Log.Error($"Duel table: the built-in table \"{BuiltInResource}\" is damaged ({error}).");
            return null;
        }

        DuelTableReader.DropHeader(table);
        return table;
    }

    private sealed record Reply(Root? Table, string Error);

    /// <summary>The host's network status; without one, online.</summary>
    private static bool NetworkReachable() => Engine.Current?.Services.Get<INetworkStatus>() is not { } status || status.IsReachable;
}

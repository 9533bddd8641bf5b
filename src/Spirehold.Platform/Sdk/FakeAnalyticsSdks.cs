namespace Spirehold.Platform;

/// <summary>A scriptable analytics SDK for tests: records events; the dependency check answers when told.</summary>
public sealed class FakeAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>
    /// Callbacks held while AutoAnswer is null. Setting AutoAnswer later does not release them;
    /// only AnswerDependencyCheck does.
    /// </summary>
    private readonly List<Action<DependencyStatus>> pendingChecks = [];

    /// <summary>When set, the dependency check answers this at once; otherwise it waits for <see cref="AnswerDependencyCheck"/>.</summary>
    public DependencyStatus? AutoAnswer { get; set; } = DependencyStatus.Available;

    public string? Token { get; set; } = "fake-installation-token";

    public List<(string Name, AnalyticsParameter[] Parameters)> Events { get; } = [];

    /// <summary>
    /// Counts checks when they are requested, so held ones are included before they are answered.
    /// </summary>
    public int DependencyChecks { get; private set; }

    public void CheckAndFixDependencies(Action<DependencyStatus> onDone)
    {
        DependencyChecks++;
        if (AutoAnswer is { } status)
            onDone(status);
        else
            pendingChecks.Add(onDone);
    }

    public void AnswerDependencyCheck(DependencyStatus status)
    {
        // Copying and clearing before the calls lets a callback request another check: the new one
        // waits for the next answer instead of changing the list during the loop.
        var waiting = pendingChecks.ToArray();
        pendingChecks.Clear();
        foreach (var a in waiting)
            a(status);
    }

    /// <summary>
    /// The parameters are copied into a new array, so a caller that reuses its list does not alter
    /// events already recorded.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Events.Add((name, [.. parameters]));

    public void RequestInstallationToken(Action<string?> onDone) => onDone(Token);

    /// <summary>
    /// Evaluated lazily: enumerating it again also yields events logged in the meantime.
    /// </summary>
    public IEnumerable<string> Names => Events.Select(e => e.Name);

    /// <summary>Each logged event as "name(p=v, ...)" for compact assertions.</summary>
    public IEnumerable<string> Lines => Events.Select(e => e.Name + "(" + string.Join(", ", e.Parameters) + ")");
}

/// <summary>How a scripted remote-configuration SDK ends its next fetch.</summary>
public enum FakeFetchAnswer
{
    Success,
    Throttled,
    Error,
    Pending,
    Cancelled,
}

/// <summary>
/// A scriptable remote-configuration SDK for tests: the server's values, how fetches end, and whether
/// the defaults store and the fetch complete at once or when the test says so.
/// </summary>
public sealed class FakeRemoteConfigSdk : IRemoteConfigSdk
{
    private readonly Dictionary<string, double> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Values fetched but not yet activated; GetDouble does not read them.
    /// </summary>
    private readonly Dictionary<string, double> fetched = new(StringComparer.Ordinal);
    private readonly List<Action> pendingDefaults = [];
    private readonly List<Action> pendingFetches = [];

    public Dictionary<string, double> ServerValues { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Read when a fetch finishes, not when it is requested, so a deferred fetch ends with whatever
    /// is set at the time of CompleteFetch. It stays in force for later fetches until changed.
    /// </summary>
    public FakeFetchAnswer NextFetch { get; set; } = FakeFetchAnswer.Success;

    public DateTime ThrottledUntil { get; set; } = new(2026, 1, 1, 13, 0, 0, DateTimeKind.Utc);

    /// <summary>Hold defaults stores until <see cref="CompleteDefaults"/>.</summary>
    public bool DeferDefaults { get; set; }

    /// <summary>Hold fetches until <see cref="CompleteFetch"/>.</summary>
    public bool DeferFetch { get; set; }

    /// <summary>
    /// Details of the last fetch that set them. Each branch that writes Info does so before calling
    /// back, so the callback can read it.
    /// </summary>
    public RemoteFetchInfo Info { get; private set; } = RemoteFetchInfo.None;

    /// <summary>
    /// The cache expiry of each fetch, recorded at the request. It is only recorded: every fetch
    /// that succeeds reads ServerValues anew, whatever the expiry.
    /// </summary>
    public List<TimeSpan> FetchRequests { get; } = [];

    public int Activations { get; private set; }

    public IReadOnlyDictionary<string, double> Defaults => defaults;

    /// <summary>
    /// Merges the values at once, overwriting equal keys and keeping the others. DeferDefaults
    /// holds back only the callback, so GetDouble can already return the new defaults while the
    /// caller is still waiting.
    /// </summary>
    public void SetDefaults(IReadOnlyDictionary<string, double> values, Action onDone)
    {
        foreach (var (k, v) in values)
            defaults[k] = v;
        if (DeferDefaults)
            pendingDefaults.Add(onDone);
        else
            onDone();
    }

    public void CompleteDefaults() => RunAll(pendingDefaults);

    public void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> onDone)
    {
        FetchRequests.Add(cacheExpiration);
        void Finish()
        {
            switch (NextFetch)
            {
                case FakeFetchAnswer.Success:
                    // Clearing first makes the staged set mirror the server: a key removed from
                    // ServerValues since an earlier, unactivated fetch is not carried along.
                    fetched.Clear();
                    foreach (var (k, v) in ServerValues)
                        fetched[k] = v;
                    Info = new RemoteFetchInfo(LastFetchStatus.Success, FetchFailureReason.None, DateTime.MinValue);
                    onDone(FetchTaskOutcome.Completed);
                    break;
                case FakeFetchAnswer.Throttled:
                    Info = new RemoteFetchInfo(LastFetchStatus.Failure, FetchFailureReason.Throttled, ThrottledUntil);
                    onDone(FetchTaskOutcome.Faulted);
                    break;
                case FakeFetchAnswer.Error:
                    Info = new RemoteFetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error, DateTime.MinValue);
                    onDone(FetchTaskOutcome.Faulted);
                    break;
                // The task completes while Info still reports a pending fetch, so a caller that
                // looks only at the outcome would take it for a success. Nothing is staged.
                case FakeFetchAnswer.Pending:
                    Info = new RemoteFetchInfo(LastFetchStatus.Pending, FetchFailureReason.None, DateTime.MinValue);
                    onDone(FetchTaskOutcome.Completed);
                    break;
                // Cancellation leaves Info and the staged values as the previous fetch left them.
                default:
                    onDone(FetchTaskOutcome.Cancelled);
                    break;
            }
        }

        if (DeferFetch)
            pendingFetches.Add(Finish);
        else
            Finish();
    }

    public void CompleteFetch() => RunAll(pendingFetches);

    /// <summary>
    /// Merges staged values into the active ones; active keys missing from the fetch keep their old
    /// value. The answer is true when anything was staged, even if the numbers are equal, and a
    /// second activation without a new fetch answers false.
    /// </summary>
    public void Activate(Action<bool> onDone)
    {
        Activations++;
        var changed = fetched.Count > 0;
        foreach (var (k, v) in fetched)
            active[k] = v;
        fetched.Clear();
        onDone(changed);
    }

    /// <summary>
    /// An active value wins over a default, and an unknown key gives 0. With a default of 5 and a
    /// fetched 8, this returns 5 until Activate runs, then 8.
    /// </summary>
    public double GetDouble(string key) =>
        active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : 0;

    private static void RunAll(List<Action> list)
    {
        // Runs a snapshot, so an action that queues another leaves it for the next call.
        var copy = list.ToArray();
        list.Clear();
        foreach (var a in copy)
            a();
    }
}

/// <summary>A recording attribution SDK for tests.</summary>
public sealed class FakeAttributionSdk : IAttributionSdk
{
    public List<(string Name, Dictionary<string, string> Values)> Events { get; } = [];

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => Events.Add((name, new Dictionary<string, string>(values)));
}

/// <summary>A scriptable social SDK for tests.</summary>
public sealed class FakeSocialSdk : ISocialSdk
{
    public bool IsInitialized { get; set; }

    /// <summary>Whether an initialisation succeeds.</summary>
    public bool InitSucceeds { get; set; } = true;

    public int InitCalls { get; private set; }

    public int Activations { get; private set; }

    public Action<bool>? HideGameCallback { get; private set; }

    /// <summary>
    /// Calls onInitialized even when InitSucceeds is false, so the caller has to check
    /// IsInitialized to learn the result. The hide-game callback is only stored, for the test to
    /// invoke.
    /// </summary>
    public void Init(Action onInitialized, Action<bool> onHideGame)
    {
        InitCalls++;
        HideGameCallback = onHideGame;
        if (InitSucceeds)
            IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Activations++;
}

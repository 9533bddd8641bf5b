/*
 * Connects the game to the analytics and remote-configuration SDKs. Start looks up both and asks
 * for a dependency check; only an Available result leads to a fetch and sets servicesReady. Remote
 * values land in fields of the live manager, which the static properties read and write.
 * LogEvent<T> gets its texts from RecordFields<T>, whose readers RecordReaders builds ahead on a
 * worker, and hands them to Send; the static LogEvent overloads go straight to Send and do not
 * wait for servicesReady.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The gateway to the analytics and remote-configuration SDK: checks the SDK, stores the remote
/// defaults, fetches the remote values that tune ads and the rating prompt, and turns the game's event
/// records into analytics events.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>
    /// Each key is used both in RemoteDefaults and in SetRemoteConfigData, so the stored default
    /// and the value read back belong together.
    /// </summary>
    public const string KeyIsShowAoa = "herofray_is_show_aoa";
    public const string KeyLevelShowAds = "herofray_level_show_ads";
    public const string KeyLevelShowRating = "herofray_level_show_rating";
    public const string KeyTimeShowAds = "herofray_time_show_ads";
    public const string KeyInterstitialThreshold = "herofray_interstitial_threshold";

    public const int DefaultIsShowAoa = 0;
    public const int DefaultLevelShowAds = 3;
    public const int DefaultLevelShowRating = 6;
    public const int DefaultTimeShowAds = 15;
    public const int DefaultInterstitialThreshold = 5;

    /// <summary>The five remote settings and the defaults stored with the SDK.</summary>
    public static readonly IReadOnlyDictionary<string, double> RemoteDefaults = new Dictionary<string, double>(StringComparer.Ordinal)
    {
        [KeyIsShowAoa] = DefaultIsShowAoa,
        [KeyLevelShowAds] = DefaultLevelShowAds,
        [KeyLevelShowRating] = DefaultLevelShowRating,
        [KeyTimeShowAds] = DefaultTimeShowAds,
        [KeyInterstitialThreshold] = DefaultInterstitialThreshold,
    };

    private static AnalyticsManager? current;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    /// <summary>
    /// Turns true only after a check that reported Available; LogEvent&lt;T&gt; and FetchRemoteData
    /// refuse to work before that.
    /// </summary>
    public bool servicesReady;
    public bool enableLog = true;
    /// <summary>
    /// Scratch lists that LogEvent&lt;T&gt; clears and refills. They stay parallel, with entry 0
    /// giving the event's name, and having no lock they serve one thread at a time.
    /// </summary>
    public List<string> parameterName = [];
    public List<string> parameterValue = [];
    /// <summary>
    /// A field whose text equals this is left out of the event, just as a null one is.
    /// </summary>
    public string _null = "NONE";
    public int aoaConfig;
    public int ratingConfig;
    public int levelShowInter;
    public int interstitialThreshold;
    public int timeShowAds;
    public bool getRemoteConfigDataDone;

    private IAnalyticsSdk? analytics;
    private IRemoteConfigSdk? remote;

    /// <summary>The live manager, or none.</summary>
    public static AnalyticsManager? instance => Singleton.Live(current);

    public static int IsShowAOA
    {
        // With no live manager a read gives 0, not the default, and a write is dropped; the
        // integer properties below behave alike.
        get => instance?.aoaConfig ?? 0;
        set => Set(m => m.aoaConfig = value);
    }

    public static int LevelShowRating
    {
        get => instance?.ratingConfig ?? 0;
        set => Set(m => m.ratingConfig = value);
    }

    public static int LevelStartShowInter
    {
        get => instance?.levelShowInter ?? 0;
        set => Set(m => m.levelShowInter = value);
    }

    public static int InterThreshold
    {
        get => instance?.interstitialThreshold ?? 0;
        set => Set(m => m.interstitialThreshold = value);
    }

    public static int TimeShowAds
    {
        get => instance?.timeShowAds ?? 0;
        set => Set(m => m.timeShowAds = value);
    }

    /// <summary>Whether the last fetch finished without fault.</summary>
    public static bool IsRemoteConfigDataGetComplete
    {
        get => instance?.getRemoteConfigDataDone ?? false;
        set => Set(m => m.getRemoteConfigDataDone = value);
    }

    private static void Set(Action<AnalyticsManager> set)
    {
        if (instance is { } m)
            set(m);
    }

    protected override void Awake()
    {
        Singleton.Claim(ref current, this);
        RecordReaders.Prepare();
    }

    protected override void OnDestroy()
    {
        // Clears only its own claim, so a manager that has since taken the place stays registered.
        if (ReferenceEquals(current, this))
            current = null;
    }

    protected override void Start()
    {
        analytics = Engine.Services.Get<IAnalyticsSdk>();
        remote = Engine.Services.Get<IRemoteConfigSdk>();
        // The remote SDK is not used in this case either, because the fetch depends on the
        // dependency check.
        if (analytics == null)
        {
            Log.Info("Analytics: no analytics SDK is installed; events are dropped and the remote values stay 0 this run.");
            return;
        }

        analytics.CheckAndFixDependencies(OnDependencyCheck);
    }

    private void OnDependencyCheck(DependencyStatus status)
    {
        if (IsDestroyed)
            return;
        dependencyStatus = status;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all analytics dependencies: " + status);
            return;
        }

        // This reaches FFetchDataAsync directly: servicesReady is still false here, so
        // FetchRemoteData would refuse.
        InitializeServices();
        servicesReady = true;
    }

    private void InitializeServices()
    {
        FFetchDataAsync();
        analytics?.RequestInstallationToken(token =>
        {
            if (string.IsNullOrEmpty(token))
                Log.Warning("Analytics: the installation auth token could not be had.");
            else
                Log.Info("Analytics: installation auth token received.");
        });
    }

    /// <summary>Repeats the defaults-and-fetch step.</summary>
    public void FetchRemoteData()
    {
        if (!servicesReady)
        {
            Log.Warning("Analytics: remote values cannot be fetched while the SDK is unavailable.");
            return;
        }

        FFetchDataAsync();
    }

    /// <summary>Stores the defaults with the SDK, then fetches without waiting for the store.</summary>
    private void FFetchDataAsync()
    {
        if (remote == null)
        {
            Log.Info("Analytics: no remote-configuration SDK is installed; the defaults stand.");
            ApplyDefaults();
            return;
        }

        remote.SetDefaults(RemoteDefaults, () =>
        {
            // ApplyDefaults writes to whichever manager is live, so a late callback from a
            // destroyed one must stop here or it would reset its successor's values.
            if (!IsDestroyed)
                ApplyDefaults();
        });
        FetchDataAsync();
    }

    private void FetchDataAsync() => remote?.Fetch(TimeSpan.Zero, FetchComplete);

    private void ApplyDefaults()
    {
        IsShowAOA = DefaultIsShowAoa;
        LevelShowRating = DefaultLevelShowRating;
        LevelStartShowInter = DefaultLevelShowAds;
        TimeShowAds = DefaultTimeShowAds;
        InterThreshold = DefaultInterstitialThreshold;
    }

    private void FetchComplete(FetchTaskOutcome outcome)
    {
        if (IsDestroyed || remote == null)
            return;
        // Tells how the fetch task ended, not that the values are in place: those are copied
        // later, in Activate's callback.
        IsRemoteConfigDataGetComplete = outcome == FetchTaskOutcome.Completed;
        var info = remote.Info;
        // Only Success changes the values; the other cases keep those in force, and a failure for
        // a reason not listed passes without a log line.
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // The copy waits for activation to report back but ignores its result, so it runs
                // either way.
                remote.Activate(_ =>
                {
                    if (!IsDestroyed)
                        SetRemoteConfigData();
                });
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Throttled:
                Log.Warning("Fetch throttled until " + info.ThrottledEndTime.ToString("u", CultureInfo.InvariantCulture));
                break;
            case LastFetchStatus.Failure when info.LastFetchFailureReason == FetchFailureReason.Error:
                Log.Warning("Fetch failed for unknown reason");
                break;
            case LastFetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                break;
        }
    }

    private void SetRemoteConfigData()
    {
        if (remote == null)
            return;
        IsShowAOA = Truncate(remote.GetDouble(KeyIsShowAoa));
        LevelShowRating = Truncate(remote.GetDouble(KeyLevelShowRating));
        LevelStartShowInter = Truncate(remote.GetDouble(KeyLevelShowAds));
        TimeShowAds = Truncate(remote.GetDouble(KeyTimeShowAds));
        InterThreshold = Truncate(remote.GetDouble(KeyInterstitialThreshold));
    }

    /// <summary>Toward zero; out-of-range values are held at the int range and NaN reads as 0.</summary>
    public static int Truncate(double value)
    {
        // NaN compares false with both limits below and would otherwise reach the cast.
        if (double.IsNaN(value))
            return 0;
        var t = Math.Truncate(value);
        // Held before the cast, whose result is unspecified outside the int range: 3000000000
        // gives int.MaxValue, while -3.7 simply becomes -3.
        if (t >= int.MaxValue)
            return int.MaxValue;
        if (t <= int.MinValue)
            return int.MinValue;
        return (int)t;
    }

    /// <summary>Logs an event record: its first field names the event, the others become parameters.</summary>
    public void LogEvent<T>(T record)
        where T : struct
    {
        // Events logged before the dependency check has succeeded are dropped, not queued.
        if (!servicesReady || IsDestroyed)
            return;
        parameterName.Clear();
        parameterValue.Clear();
        foreach (var (name, read) in RecordFields<T>.All)
        {
            var text = read(record);
            // Skipping adds neither name nor value, which keeps the two lists parallel.
            if (text == null || text == _null)
                continue;
            parameterName.Add(name);
            parameterValue.Add(text);
        }

        if (parameterValue.Count == 0)
            return;
        // Entry 0 is the event's name, so one slot fewer is needed. Texts of "start", "3" and null
        // keep two entries: the array has length 1 and its slot 0 holds "3" under its field's
        // name. The loop fills every slot, so nothing of an earlier event remains in the reused
        // array.
        var parameters = ParameterArray(parameterValue.Count - 1);
        for (var i = 1; i < parameterValue.Count; i++)
            parameters[i - 1] = AnalyticsParameter.Text(parameterName[i], parameterValue[i]);
        Send(parameterValue[0], parameters, enableLog);
    }

    /// <summary>Logs an event with no parameters, at once.</summary>
    public static void LogEvent(string eventName) => Send(eventName, [], instance?.enableLog ?? false);

    /// <summary>
    /// Needs only an installed SDK: without a live manager the event is still sent, just not echoed
    /// to the log.
    /// </summary>
    public static void LogEvent(string eventName, AnalyticsParameter parameter) => Send(eventName, [parameter], instance?.enableLog ?? false);

    public static void LogEvent(string eventName, IReadOnlyList<AnalyticsParameter> parameters) =>
        Send(eventName, parameters, instance?.enableLog ?? false);

    private static void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters, bool echo)
    {
        var sdk = Engine.Current?.Services.Get<IAnalyticsSdk>();
        if (sdk == null)
            return;
        if (echo)
            Echo(eventName, parameters);
        sdk.LogEvent(eventName, parameters);
    }

    // The SDK reads an event's parameters during the call: one array of each length serves every record.
    private readonly List<AnalyticsParameter[]> parameterArrays = [];

    /// <summary>
    /// An array's index in the list is its length. Asking an empty list for length 2 adds arrays of
    /// 0, 1 and 2 slots and returns the last; later requests up to 2 allocate nothing.
    /// </summary>
    private AnalyticsParameter[] ParameterArray(int length)
    {
        while (parameterArrays.Count <= length)
            parameterArrays.Add(new AnalyticsParameter[parameterArrays.Count]);
        return parameterArrays[length];
    }

    /// <summary>
    /// One line per thread, so that concurrent static calls do not mix their text. An initialiser
    /// would run on one thread only, hence the creation on first use in Echo.
    /// </summary>
    [ThreadStatic]
    private static LogLine? echoLine;

    /// <summary>"Analytics event NAME (a=1, b=x)", each parameter as its <see cref="AnalyticsParameter.ToString"/> reads.</summary>
    private static void Echo(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        var line = echoLine ??= new LogLine();
        line.Append("Analytics event ").Append(eventName);
        for (var i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            line.Append(i == 0 ? " (" : ", ").Append(p.Name).Append('=');
            if (p.IsDouble)
                line.Append(p.DoubleValue, "R");
            else
                line.Append(p.StringValue);
        }

        // The first parameter opened the bracket, so an event without parameters must not close
        // one.
        if (parameters.Count > 0)
            line.Append(')');
        line.WriteTo(LogLevel.Info);
    }
}

/// <summary>
/// A record type's fields in declaration order, each with a reader made once per type that gives its
/// text: a string as it is, an enumerator as its name (kept, so a read makes nothing), anything else
/// in the invariant culture.
/// </summary>
internal static class RecordFields<T>
    where T : struct
{
    /// <summary>
    /// Built by the static initialiser, once for each T. LogEvent&lt;T&gt; fills its lists in this
    /// order, which puts the first declared field in front.
    /// </summary>
    public static readonly (string Name, Func<T, string?> Read)[] All = Make();

    private static (string Name, Func<T, string?> Read)[] Make()
    {
        // Metadata order is declaration order.
        var fields = typeof(T).GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken).ToArray();
        var all = new (string, Func<T, string?>)[fields.Length];
        var record = Expression.Parameter(typeof(T), "record");
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            Expression value = Expression.Field(record, f);
            Expression text;
            // A string is returned directly and may be null, an enumerator goes through EnumText
            // without boxing, and anything else is boxed for Text. Of is found by a literal name
            // and Text as a non-public method, so renaming Of or making Text public fails at run
            // time, not at compile time.
            if (f.FieldType == typeof(string))
                text = value;
            else if (f.FieldType.IsEnum)
                text = Expression.Call(typeof(EnumText<>).MakeGenericType(f.FieldType).GetMethod("Of")!, value);
            else
                text = Expression.Call(typeof(RecordFields<T>).GetMethod(nameof(Text), BindingFlags.NonPublic | BindingFlags.Static)!, Expression.Convert(value, typeof(object)));
            all[i] = (f.Name, Expression.Lambda<Func<T, string?>>(text, record).Compile());
        }

        return all;
    }

    /// <summary>
    /// Numbers are IFormattable, so 1.5 keeps its point under any system culture; a bool is not and
    /// gives True or False. Null stays null, and LogEvent&lt;T&gt; leaves it out.
    /// </summary>
    private static string? Text(object? value) => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString();
}

/// <summary>Makes the readers of every record type on a worker, once a run, so no event's frame builds them.</summary>
internal static class RecordReaders
{
    /// <summary>
    /// An int so that Interlocked.Exchange can swap it: the first caller gets 0 and goes on, later
    /// ones get 1 and return.
    /// </summary>
    private static int started;

    public static void Prepare()
    {
        if (Interlocked.Exchange(ref started, 1) != 0)
            return;
        // An event logged before the worker reaches its type builds the readers itself; one that
        // arrives during the build waits, since the runtime runs a static initialiser only once.
        _ = Task.Run(() =>
        {
            try
            {
                foreach (var type in typeof(RecordReaders).Assembly.GetTypes())
                {
                    // Nested or non-public structs, and those whose first public field is not an
                    // enum called EventName, are passed over; their readers are built at their
                    // first event instead.
                    if (IsRecord(type))
                        RuntimeHelpers.RunClassConstructor(typeof(RecordFields<>).MakeGenericType(type).TypeHandle);
                }
            }
            catch (Exception ex)
            {
                // A type that fails here fails again, and is reported, at its first event.
                Log.Warning("Analytics: the event records' readers could not all be made ahead: " + ex.Message);
            }
        });
    }

    // A record's first field, an enumerator, names its event.
    private static bool IsRecord(Type type) =>
        type is { IsValueType: true, IsEnum: false, IsGenericTypeDefinition: false, IsPublic: true }
        && type.GetFields(BindingFlags.Instance | BindingFlags.Public).OrderBy(f => f.MetadataToken).FirstOrDefault() is { Name: "EventName", FieldType.IsEnum: true };
}

/// <summary>Each enumerator's name, made once.</summary>
internal static class EnumText<TEnum>
    where TEnum : struct, Enum
{
    private static readonly Dictionary<TEnum, string> Names = Make();

    private static Dictionary<TEnum, string> Make()
    {
        var names = new Dictionary<TEnum, string>();
        // GetValues repeats a value for each name it has, so Add would throw on two enumerators
        // with the same number.
        foreach (var v in Enum.GetValues<TEnum>())
            names.TryAdd(v, v.ToString());
        return names;
    }

    /// <summary>
    /// A value with no enumerator of its own, such as a combination of flags, is not in the table
    /// and is formatted on each call.
    /// </summary>
    public static string Of(TEnum value) => Names.TryGetValue(value, out var name) ? name : value.ToString();
}

using System.Globalization;

namespace Spirehold.Platform;

/// <summary>The answer of the analytics SDK's dependency check; only <see cref="Available"/> lets it work.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>One event parameter: a name with a string or a floating-point value.</summary>
public readonly record struct AnalyticsParameter(string Name, string? StringValue, double DoubleValue, bool IsDouble)
{
    public static AnalyticsParameter Text(string name, string value) => new(name, value, 0, false);

    public static AnalyticsParameter Number(string name, double value) => new(name, null, value, true);

    public override string ToString() =>
        Name + "=" + (IsDouble ? DoubleValue.ToString("R", CultureInfo.InvariantCulture) : StringValue);
}

/// <summary>
/// The analytics SDK: a dependency check, events by name with parameters, and the installation's
/// authentication token. Completions arrive on the main thread.
/// </summary>
public interface IAnalyticsSdk
{
    void CheckAndFixDependencies(Action<DependencyStatus> onDone);

    /// <summary>Sends an event; <paramref name="parameters"/> are read during the call and may be reused by the caller after it.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Answers the token, or none when it could not be had.</summary>
    void RequestInstallationToken(Action<string?> onDone);
}

/// <summary>How a fetch request itself ended.</summary>
public enum FetchTaskOutcome
{
    Completed,
    Faulted,
    Cancelled,
}

/// <summary>The status of the last fetch.</summary>
public enum LastFetchStatus
{
    NoFetchYet,
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    None,
    Throttled,
    Error,
}

/// <summary>What the remote-configuration SDK knows of its last fetch.</summary>
public sealed record RemoteFetchInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime)
{
    public static readonly RemoteFetchInfo None = new(LastFetchStatus.NoFetchYet, FetchFailureReason.None, DateTime.MinValue);
}

/// <summary>
/// Remote configuration: defaults stored locally, values fetched from a server and activated, read by
/// key. Completions arrive on the main thread.
/// </summary>
public interface IRemoteConfigSdk
{
    void SetDefaults(IReadOnlyDictionary<string, double> defaults, Action onDone);

    /// <summary>Fetches the server's values unless fetched values younger than <paramref name="cacheExpiration"/> are held.</summary>
    void Fetch(TimeSpan cacheExpiration, Action<FetchTaskOutcome> onDone);

    RemoteFetchInfo Info { get; }

    /// <summary>Makes the fetched values the ones read; answers whether anything changed.</summary>
    void Activate(Action<bool> onDone);

    /// <summary>The active value of a key (the default when none was fetched; 0 when neither exists).</summary>
    double GetDouble(string key);
}

/// <summary>The attribution SDK: named events with string values.</summary>
public interface IAttributionSdk
{
    void SendEvent(string name, IReadOnlyDictionary<string, string> values);
}

/// <summary>The social SDK: start-up and app-activation reports.</summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onHideGame"/> is told false while the SDK's own screen covers the game.</summary>
    void Init(Action onInitialized, Action<bool> onHideGame);

    void ActivateApp();
}

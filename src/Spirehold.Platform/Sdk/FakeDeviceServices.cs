namespace Spirehold.Platform;

/// <summary>A scriptable app-open ad for tests.</summary>
public sealed class FakeAppOpenAd(string adUnitId) : IAppOpenAd
{
    public event Action? Closed;

    public event Action<string>? FailedToPresent;

    public event Action? Presented;

    public event Action? ImpressionRecorded;

    public event Action<string, long>? Paid;

    public string AdUnitId { get; } = adUnitId;

    public int Shows { get; private set; }

    /// <summary>
    /// Only counts the call. Presentation, impression, payment and closing happen when the test
    /// calls the Raise methods, in whatever order it chooses.
    /// </summary>
    public void Show() => Shows++;

    public void RaiseClosed() => Closed?.Invoke();

    public void RaiseFailedToPresent(string message) => FailedToPresent?.Invoke(message);

    public void RaisePresented() => Presented?.Invoke();

    public void RaiseImpressionRecorded() => ImpressionRecorded?.Invoke();

    public void RaisePaid(string currency, long valueMicros) => Paid?.Invoke(currency, valueMicros);
}

/// <summary>A scriptable app-open ad SDK for tests: units listed in <see cref="FailingUnits"/> fail to load.</summary>
public sealed class FakeAppOpenAdSdk : IAppOpenAdSdk
{
    public HashSet<string> FailingUnits { get; } = new(StringComparer.Ordinal);

    public List<string> LoadRequests { get; } = [];

    /// <summary>
    /// The last ad loaded successfully; a failed load leaves the earlier one here.
    /// </summary>
    public FakeAppOpenAd? LastAd { get; private set; }

    public int Initializations { get; private set; }

    public void Initialize(Action onDone)
    {
        Initializations++;
        onDone();
    }

    public void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onDone)
    {
        // Recorded before the failure check, so failed attempts are listed too, in request order.
        LoadRequests.Add(adUnitId);
        if (FailingUnits.Contains(adUnitId))
        {
            onDone(null, "No fill");
            return;
        }

        // Set before the callback, so code running inside it already finds the new ad in LastAd.
        LastAd = new FakeAppOpenAd(adUnitId);
        onDone(LastAd, null);
    }
}

/// <summary>A local-notification service in memory, for tests.</summary>
public sealed class FakeLocalNotificationService : ILocalNotificationService
{
    public List<NotificationChannel> Channels { get; } = [];

    public Dictionary<int, (LocalNotification Notification, string ChannelId)> Scheduled { get; } = [];

    /// <summary>Statuses to report instead of the real ones (unavailable, delivered).</summary>
    public Dictionary<int, NotificationStatus> StatusOverrides { get; } = [];

    public bool Initialized { get; private set; }

    public int CancelAllCalls { get; private set; }

    public void Initialize() => Initialized = true;

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

    /// <summary>
    /// Empties the schedule only; channels and StatusOverrides remain, so an overridden id still
    /// reports its override afterwards.
    /// </summary>
    public void CancelAllScheduled()
    {
        CancelAllCalls++;
        Scheduled.Clear();
    }

    /// <summary>
    /// An override wins over the schedule, even for an id that was never scheduled. Without one,
    /// the id is Scheduled while it is in the dictionary and Unknown otherwise.
    /// </summary>
    public NotificationStatus GetStatus(int id) =>
        StatusOverrides.TryGetValue(id, out var s) ? s : Scheduled.ContainsKey(id) ? NotificationStatus.Scheduled : NotificationStatus.Unknown;

    /// <summary>
    /// Sending with an id already in use replaces the earlier entry.
    /// </summary>
    public void SendWithExplicitId(LocalNotification notification, string channelId, int id) => Scheduled[id] = (notification, channelId);

    /// <summary>
    /// Does not require the id to exist: updating an unknown one schedules it.
    /// </summary>
    public void UpdateScheduled(int id, LocalNotification notification, string channelId) => Scheduled[id] = (notification, channelId);
}

/// <summary>A scriptable in-app review service for tests.</summary>
public sealed class FakeInAppReviewService : IInAppReviewService
{
    /// <summary>When set, the request answers this error instead of a token.</summary>
    public string? RequestError { get; set; }

    public int Requests { get; private set; }

    public List<ReviewToken> Launches { get; } = [];

    public void RequestReviewFlow(Action<ReviewToken?, string?> onDone)
    {
        // Counted before answering, so tokens are numbered by request and failures use up a
        // number: one failed request followed by a good one yields "review-2".
        Requests++;
        if (RequestError != null)
            onDone(null, RequestError);
        else
            onDone(new ReviewToken("review-" + Requests), null);
    }

    /// <summary>
    /// Records the token and answers null at once; RequestError has no effect here.
    /// </summary>
    public void LaunchReviewFlow(ReviewToken token, Action<string?> onDone)
    {
        Launches.Add(token);
        onDone(null);
    }
}

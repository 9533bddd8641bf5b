namespace Spirehold.Platform;

public enum ScreenOrientation
{
    Portrait,
    Landscape,
}

/// <summary>A loaded app-open ad. Its events arrive on the main thread.</summary>
public interface IAppOpenAd
{
    event Action? Closed;

    /// <summary>Raised with the error's message.</summary>
    event Action<string>? FailedToPresent;

    event Action? Presented;

    event Action? ImpressionRecorded;

    /// <summary>Raised with the currency code and the value in millionths of that currency.</summary>
    event Action<string, long>? Paid;

    void Show();
}

/// <summary>The app-open ad SDK: start-up and loads by ad-unit id.</summary>
public interface IAppOpenAdSdk
{
    void Initialize(Action onDone);

    /// <summary>Loads an ad; answers the ad, or none and the error's message.</summary>
    void Load(string adUnitId, ScreenOrientation orientation, Action<IAppOpenAd?, string?> onDone);
}

public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

public enum LockScreenVisibility
{
    Secret = -1,
    Private = 0,
    Public = 1,
}

public sealed record NotificationChannel(
    string Id,
    string Name,
    string Description,
    NotificationImportance Importance,
    bool CanBypassDnd,
    bool CanShowBadge,
    bool EnableLights,
    bool EnableVibration,
    LockScreenVisibility LockScreenVisibility);

public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime);

public enum NotificationStatus
{
    Unavailable,

    /// <summary>Nothing is recorded under the id.</summary>
    Unknown,
    Scheduled,
    Delivered,
}

/// <summary>The device's local-notification service.</summary>
public interface ILocalNotificationService
{
    void Initialize();

    void RegisterChannel(NotificationChannel channel);

    void CancelAllScheduled();

    NotificationStatus GetStatus(int id);

    void SendWithExplicitId(LocalNotification notification, string channelId, int id);

    void UpdateScheduled(int id, LocalNotification notification, string channelId);
}

/// <summary>The token of one review flow.</summary>
public sealed record ReviewToken(string Id);

/// <summary>The platform's in-app review flow. Answers arrive on the main thread.</summary>
public interface IInAppReviewService
{
    /// <summary>Answers a token, or none and the error.</summary>
    void RequestReviewFlow(Action<ReviewToken?, string?> onDone);

    /// <summary>Answers none when the flow finished, else the error.</summary>
    void LaunchReviewFlow(ReviewToken token, Action<string?> onDone);
}

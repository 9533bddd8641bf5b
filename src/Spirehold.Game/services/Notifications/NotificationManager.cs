using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The game's local reminders on the device's notification service. Every start registers the
/// channel and cancels what earlier runs scheduled. Reminders one, three and seven days ahead at
/// 08:00 are scheduled when the player leaves the game (the window loses focus or the game quits)
/// and cancelled again on return, so they only ever reach a player who is away.
/// </summary>
public sealed class NotificationManager : Component
{
    /// <summary>The title of every reminder: the app's product name.</summary>
    public const string ProductName = "Spirehold";

    /// <summary>Hour of the day reminders fire at.</summary>
    public const int ReminderHour = 8;

    public bool dontDestroyOnLoad = true;

    private static NotificationManager? current;

    public static List<string> normalCotent = [];
    public static List<string> dailyrewardCotent = [];

    public static NotificationChannel NotificationChannel { get; } = new(
        Mobile_Notification.ChannelId,
        Mobile_Notification.ChannelName,
        Mobile_Notification.ChannelDescription,
        NotificationImportance.Default,
        CanBypassDnd: false,
        CanShowBadge: false,
        EnableLights: false,
        EnableVibration: true,
        LockScreenVisibility.Private);

    private Engine? engine;

    public static NotificationManager? instance => Singleton.Live(current);

    private static ILocalNotificationService? Service => Engine.Current?.Services.Get<ILocalNotificationService>();

    protected override void Awake()
    {
        try
        {
            if (instance != null && !ReferenceEquals(instance, this))
            {
                Node.Destroy();
                return;
            }

            current = this;
            if (dontDestroyOnLoad)
                Engine.DontDestroyOnLoad(Node);
            engine = Engine;
            engine.FocusChanged += OnFocusChanged;
            engine.Quitting += OnQuitting;
        }
        catch (Exception ex)
        {
            Log.Error("NotificationManager: " + ex.Message);
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this))
            return;
        Initialize();
        FillTexts();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(current, this))
            return;
        if (engine != null)
        {
            engine.FocusChanged -= OnFocusChanged;
            engine.Quitting -= OnQuitting;
        }

        current = null;
    }

    /// <summary>Fills the two text lists.</summary>
    public static void FillTexts()
    {
        normalCotent = [Mobile_Notification.TextPassLevel, Mobile_Notification.TextChallenges, Mobile_Notification.TextNewLevels];
        dailyrewardCotent = [Mobile_Notification.TextPassLevel, Mobile_Notification.TextNewLevels];
    }

    /// <summary>Starts the service, registers the channel and cancels every scheduled reminder.</summary>
    public static void Initialize()
    {
        var service = Service;
        if (service == null)
        {
            Log.Warning("No local-notification service is installed; reminders are off.");
            return;
        }

        service.Initialize();
        service.RegisterChannel(NotificationChannel);
        service.CancelAllScheduled();
    }

    /// <summary>The reminders one, three and seven days ahead at 08:00.</summary>
    public static void SetupLocalPush()
    {
        SetupPushNotify(Mobile_Notification.OneDayId, 1, ReminderHour, 0);
        SetupPushNotify(Mobile_Notification.ThreeDaysId, 3, ReminderHour, 0);
        SetupPushNotify(Mobile_Notification.SevenDaysId, 7, ReminderHour, 0);
    }

    /// <summary>Schedules (or updates) one reminder at today's midnight plus the days, hours and minutes given.</summary>
    public static void SetupPushNotify(int notificationId, int days, int hours, int minutes)
    {
        var service = Service;
        var engine = Engine.Current;
        if (service == null || engine == null)
            return;
        if (normalCotent.Count == 0 || dailyrewardCotent.Count == 0)
            FillTexts();
        var texts = notificationId == Mobile_Notification.DailyRewardId ? dailyrewardCotent : normalCotent;
        var level = GameDataManager.Instance?.MaxLevel ?? 1;
        var text = string.Format(CultureInfo.InvariantCulture, texts[engine.Random.Range(0, texts.Count)], level);
        var fireTime = engine.Clock.LocalNow.Date.AddDays(days).AddHours(hours).AddMinutes(minutes);
        var notification = new LocalNotification(ProductName, text, Mobile_Notification.SmallIcon, Mobile_Notification.LargeIcon, fireTime);
        var tail = notificationId.ToString(CultureInfo.InvariantCulture) + ": " + text + " " + fireTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var status = service.GetStatus(notificationId);
        switch (status)
        {
            case NotificationStatus.Unknown:
                service.SendWithExplicitId(notification, Mobile_Notification.ChannelId, notificationId);
                Log.Warning("[Notify] SendWithExplicitID " + tail);
                break;
            case NotificationStatus.Scheduled:
                service.UpdateScheduled(notificationId, notification, Mobile_Notification.ChannelId);
                Log.Warning("[Notify] UpdateScheduled " + tail);
                break;
            default:
                Log.Warning("[Notify] Status of " + notificationId.ToString(CultureInfo.InvariantCulture) + ": " + status);
                break;
        }
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused)
            Service?.CancelAllScheduled();
        else
            SetupLocalPush();
    }

    private void OnQuitting() => SetupLocalPush();
}

/*
 * Holds the constants NotificationManager uses to register its channel and to schedule, update and
 * word its reminders.
 */
namespace Spirehold.Game;

/// <summary>The reminder ids and texts. {0} in a text is the player's level.</summary>
public static class Mobile_Notification
{
    public const string ChannelId = "LocalPush";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";

    /// <summary>
    /// SetupPushNotify looks up the status by id, so a distinct id per reminder lets it update a
    /// scheduled one instead of sending another.
    /// </summary>
    public const int OneDayId = 10001;
    public const int ThreeDaysId = 10002;
    public const int SevenDaysId = 10003;
    /// <summary>
    /// Makes SetupPushNotify draw from dailyrewardCotent, which omits TextChallenges.
    /// </summary>
    public const int DailyRewardId = 10004;

    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    public const string TextPassLevel = "Yesterday, you pass level {0}, let's make new goals!";
    public const string TextChallenges = "Great mind-challenging are waiting for you 🥰";
    public const string TextNewLevels = "We just update more level, let's explore ❤";
}

/*
 * Checks the reminders sent to a player who is away: the channel registered at start, the fire
 * times, the texts, and when reminders are scheduled and cancelled. The tests load the home world
 * and step a frame, then call NotificationManager directly or raise a focus or quit event on the
 * engine. Results are read from the fake notification service and the captured log. Expected dates
 * follow from the world's clock, which starts at 21:00 on 3 March 2026.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class NotificationTests
{
    [Fact]
    public void EveryStartRegistersTheChannelAndCancelsLeftoverReminders()
    {
        // Plants a reminder before the scene loads, as if an earlier run had left it. Without it
        // the empty schedule checked at the end would prove nothing.
        using var w = new HomeWorld(w => w.Notifications.SendWithExplicitId(new LocalNotification("t", "x", "", "", default), "LocalPush", 10001), loadHome: true);
        w.Step();
        Assert.True(w.Notifications.Initialized);
        var channel = Assert.Single(w.Notifications.Channels);
        Assert.Equal(new NotificationChannel("LocalPush", "Default Channel", "Generic notifications", NotificationImportance.Default,
            false, false, false, true, LockScreenVisibility.Private), channel);
        Assert.Equal(1, w.Notifications.CancelAllCalls);
        Assert.Empty(w.Notifications.Scheduled);
    }

    [Fact]
    public void RemindersFireAtEightOnTheFirstThirdAndSeventhDay()
    {
        using var w = new HomeWorld();
        w.Step();
        NotificationManager.SetupLocalPush();
        var s = w.Notifications.Scheduled;
        Assert.Equal([10001, 10002, 10003], s.Keys.Order());
        // Days count from the clock's date, not in spans of 24 hours: from 21:00 on 3 March, one,
        // three and seven days on give 8:00 on the 4th, 6th and 10th.
        Assert.Equal(new DateTime(2026, 3, 4, 8, 0, 0), s[10001].Notification.FireTime);
        Assert.Equal(new DateTime(2026, 3, 6, 8, 0, 0), s[10002].Notification.FireTime);
        Assert.Equal(new DateTime(2026, 3, 10, 8, 0, 0), s[10003].Notification.FireTime);
        Assert.All(s.Values, v =>
        {
            Assert.Equal("LocalPush", v.ChannelId);
            Assert.Equal(NotificationManager.ProductName, v.Notification.Title);
            Assert.Equal("icon_0", v.Notification.SmallIcon);
            Assert.Equal("icon_1", v.Notification.LargeIcon);
        });
    }

    [Fact]
    public void ASecondCallUpdatesTheScheduledRemindersInPlace()
    {
        using var w = new HomeWorld();
        w.Step();
        using var log = new LogCapture();
        NotificationManager.SetupLocalPush();
        NotificationManager.SetupLocalPush();
        Assert.Equal(3, w.Notifications.Scheduled.Count);
        // The prefix matches ids 10001 to 10003. Three lines of each kind mean the first call sent
        // every reminder and the second updated them without sending again.
        Assert.Equal(3, log.Lines.Count(l => l.Message.StartsWith("[Notify] SendWithExplicitID 1000", StringComparison.Ordinal)));
        Assert.Equal(3, log.Lines.Count(l => l.Message.StartsWith("[Notify] UpdateScheduled 1000", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheReminderTextQuotesTheLevelReached()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 12));
        w.Step();
        var texts = new HashSet<string>();
        // The text for one id varies from call to call, so many calls are needed to collect the
        // variants before they are counted.
        for (var i = 0; i < 60; i++)
        {
            NotificationManager.SetupPushNotify(10001, 1, 8, 0);
            texts.Add(w.Notifications.Scheduled[10001].Notification.Text);
        }

        Assert.Contains("Yesterday, you pass level 12, let's make new goals!", texts);
        Assert.Equal(3, texts.Count);
        Assert.DoesNotContain(texts, t => t.Contains("{0}", StringComparison.Ordinal));

        for (var i = 0; i < 30; i++)
        {
            NotificationManager.SetupPushNotify(10004, 1, 8, 0);
            Assert.DoesNotContain("mind-challenging", w.Notifications.Scheduled[10004].Notification.Text, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(NotificationStatus.Unavailable)]
    [InlineData(NotificationStatus.Delivered)]
    public void AnIdTheServiceCannotTakeIsLeftAloneWithAWarning(NotificationStatus status)
    {
        using var w = new HomeWorld();
        w.Step();
        // With the status forced to one it cannot use, SetupPushNotify must neither send nor
        // update, only log a warning.
        w.Notifications.StatusOverrides[10002] = status;
        using var log = new LogCapture();
        NotificationManager.SetupPushNotify(10002, 3, 8, 0);
        Assert.Empty(w.Notifications.Scheduled);
        Assert.True(log.Contains(LogLevel.Warning, "[Notify] Status of 10002: " + status));
    }

    [Fact]
    public void RemindersAreScheduledWhenThePlayerLeavesAndCancelledOnReturn()
    {
        using var w = new HomeWorld();
        w.Step();
        w.Engine.RaiseFocusChanged(false);
        Assert.Equal(3, w.Notifications.Scheduled.Count);
        w.Engine.RaiseFocusChanged(true);
        Assert.Empty(w.Notifications.Scheduled);
        // The schedule was just seen empty, so the three reminders found next come from the quit
        // event alone.
        w.Engine.RaiseQuitting();
        Assert.Equal(3, w.Notifications.Scheduled.Count);
    }
}

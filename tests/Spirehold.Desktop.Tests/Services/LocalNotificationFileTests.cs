/*
 * Checks that scheduled reminders survive from one run of the game to the next through a file.
 * Open stands for a start of the game at a chosen time: it puts a new service on the same path and
 * collects what is delivered during initialization. Calling it again with a later time plays a
 * restart, so the file is the only thing that links two services. Each test has its own temporary
 * folder, which Dispose removes.
 */
using Spirehold.Desktop.Services;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class LocalNotificationFileTests : IDisposable
{
    /// <summary>
    /// A fixed date keeps due times independent of the real clock; each service sees only the time
    /// handed to Open.
    /// </summary>
    private static readonly DateTime Start = new(2026, 3, 3, 21, 0, 0);

    /// <summary>
    /// The random part keeps tests that run side by side out of each other's files. The folder is
    /// not created here, so the service has to create it on its first write.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-reminders-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(dir, LocalNotificationFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    private (LocalNotificationFile Service, List<LocalNotification> Shown) Open(DateTime now)
    {
        var service = new LocalNotificationFile(FilePath, () => now);
        var shown = new List<LocalNotification>();
        // The subscription must come before Initialize, because overdue reminders are delivered
        // inside that call and would otherwise be missed.
        service.Delivered += shown.Add;
        service.Initialize();
        return (service, shown);
    }

    private static LocalNotification Reminder(string text, DateTime at) => new("Spirehold", text, "icon_0", "icon_1", at);

    [Fact]
    public void AReminderThatCameDueWhileTheGameWasClosedIsShownOnceAtTheNextStart()
    {
        var (first, _) = Open(Start);
        first.SendWithExplicitId(Reminder("one day", new DateTime(2026, 3, 4, 8, 0, 0)), "LocalPush", 10001);
        first.SendWithExplicitId(Reminder("three days", new DateTime(2026, 3, 6, 8, 0, 0)), "LocalPush", 10002);

        // 5 March, 09:00 lies between the two due times: the reminder of 4 March is overdue and is
        // delivered, while that of 6 March stays scheduled.
        var (second, shown) = Open(new DateTime(2026, 3, 5, 9, 0, 0));
        Assert.Equal(["one day"], shown.Select(n => n.Text));
        Assert.Equal(NotificationStatus.Delivered, second.GetStatus(10001));
        Assert.Equal(NotificationStatus.Scheduled, second.GetStatus(10002));

        // An hour later the first reminder is still overdue by date. Nothing is shown because its
        // delivery was recorded in the file at the previous start.
        var (_, again) = Open(new DateTime(2026, 3, 5, 10, 0, 0));
        Assert.Empty(again);
    }

    [Fact]
    public void SeveralDueRemindersArriveLatestFirst()
    {
        var (first, _) = Open(Start);
        first.SendWithExplicitId(Reminder("a", new DateTime(2026, 3, 4, 8, 0, 0)), "LocalPush", 10001);
        first.SendWithExplicitId(Reminder("b", new DateTime(2026, 3, 6, 8, 0, 0)), "LocalPush", 10002);
        // By 1 April both are overdue. "b", due on 6 March, comes before "a", due on 4 March,
        // although "a" was scheduled first.
        var (_, shown) = Open(new DateTime(2026, 4, 1));
        Assert.Equal(["b", "a"], shown.Select(n => n.Text));
    }

    [Fact]
    public void CancellingEverythingEmptiesTheScheduleFileAndUpdatesReplaceInPlace()
    {
        var (service, _) = Open(Start);
        service.SendWithExplicitId(Reminder("first text", Start.AddDays(1)), "LocalPush", 10001);
        // Updating under the same id must replace the entry. The raw file is read below because a
        // leftover copy of the old text would not show in the status.
        service.UpdateScheduled(10001, Reminder("second text", Start.AddDays(1)), "LocalPush");
        var (reopened, _) = Open(Start);
        Assert.Equal(NotificationStatus.Scheduled, reopened.GetStatus(10001));
        Assert.Contains("second text", File.ReadAllText(FilePath), StringComparison.Ordinal);
        Assert.DoesNotContain("first text", File.ReadAllText(FilePath), StringComparison.Ordinal);

        reopened.CancelAllScheduled();
        // Ten days on, the reminder would have been overdue, so an empty list proves that the
        // cancellation reached the file and not just the service's memory.
        var (_, shown) = Open(Start.AddDays(10));
        Assert.Empty(shown);
        Assert.Equal(NotificationStatus.Unknown, reopened.GetStatus(10001));
    }

    [Fact]
    public void AScheduleThatCannotBeWrittenIsLoggedOnceUntilAWriteSucceeds()
    {
        // A regular file where the folder should be: no write can succeed, not even as root.
        Directory.CreateDirectory(Path.GetDirectoryName(dir)!);
        File.WriteAllText(dir, "");
        try
        {
            using var log = new LogCapture();
            var (service, _) = Open(Start);
            for (var i = 0; i < 5; i++)
                service.SendWithExplicitId(Reminder("text " + i, Start.AddDays(1)), "LocalPush", 10001 + i);
            // Each of the five sends tries to write and fails, yet only the first failure is
            // logged, so a full or locked disk does not flood the log.
            Assert.Equal(1, log.Count(LogLevel.Warning));

            // With the obstacle gone the next write succeeds. It saves the whole schedule, so
            // reminder 10003, whose own write failed, is found after the restart along with 10010.
            File.Delete(dir);
            service.SendWithExplicitId(Reminder("later", Start.AddDays(1)), "LocalPush", 10010);
            Assert.True(log.Contains(LogLevel.Info, "again"));
            var (reopened, _) = Open(Start);
            Assert.Equal(NotificationStatus.Scheduled, reopened.GetStatus(10003));
            Assert.Equal(NotificationStatus.Scheduled, reopened.GetStatus(10010));
        }
        finally
        {
            // Needed when the test fails early: Dispose removes only a folder, so the plain file
            // would be left behind.
            if (File.Exists(dir))
                File.Delete(dir);
        }
    }

    /// <summary>
    /// The first content is not JSON at all; the second is valid JSON with text where a number
    /// belongs. Both must be handled as unreadable.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[{\"Id\": \"ten\"}]")]
    public void ADamagedScheduleIsKeptAsideAndTheGameStartsWithAnEmptyOne(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(FilePath, content);
        using var log = new LogCapture();
        var (service, shown) = Open(Start);
        Assert.Empty(shown);
        Assert.True(log.Contains(LogLevel.Warning, "unreadable"));
        // The damaged content is preserved unchanged under the extra ending, so the next save
        // cannot overwrite it.
        Assert.Equal(content, File.ReadAllText(FilePath + ".bad"));

        service.SendWithExplicitId(Reminder("fresh", Start.AddDays(1)), "LocalPush", 10001);
        var (_, later) = Open(Start.AddDays(2));
        Assert.Equal(["fresh"], later.Select(n => n.Text));
    }

    [Fact]
    public void TheInGameBannerLeavesOutSymbolsTheFontLacks()
    {
        // The symbol is dropped together with the space before it, so no trailing blank is left.
        // The second case is a replacement: the heart emoji becomes the plain heart U+2665.
        Assert.Equal("Great mind-challenging are waiting for you", ReminderToast.Printable("Great mind-challenging are waiting for you 🥰"));
        Assert.Equal("We just update more level, let's explore \u2665", ReminderToast.Printable("We just update more level, let's explore ❤"));
    }
}

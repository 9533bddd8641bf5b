/*
 * Runs the game three times on a virtual X display with one temporary home folder, so that each
 * run finds the files the run before it left. The first run takes a screenshot and leaves a
 * reminder schedule, whose times the test then moves into the past. The second must report those
 * reminders, and the third must not report them again.
 */
using System.Text.RegularExpressions;

namespace Spirehold.Desktop.Tests;

public sealed partial class HomeWindowTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), "spirehold-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The folder may not exist if the test stopped early; the exception for that is an
            // IOException too, so it is swallowed with the rest.
            Directory.Delete(home, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Stops at the closing quote, so a replacement swaps one whole name and value and leaves the
    /// JSON around it intact.
    /// </summary>
    [GeneratedRegex("\"FireTime\": \"[^\"]*\"")]
    private static partial Regex FireTime();

    [XvfbFact]
    public void TheGameOpensHomeBehindTheLoadingScreenAndAReminderDueWhileClosedShowsAtTheNextStart()
    {
        using var x = Xvfb.Start();
        var shot = Path.Combine(home, "home.png");
        var (exit, _, err) = Host.Run(x.Display, home, "--frames", "240", "--fixed-dt", "--screenshot", shot);
        Assert.True(exit == 0, $"exit code {exit}\n{err}");
        Assert.Contains("Time Load: 7", err, StringComparison.Ordinal);
        Assert.Contains("Simulated app-open ads: SDK started.", err, StringComparison.Ordinal);
        Assert.True(File.Exists(shot), "no screenshot was written\n" + err);

        // Leaving the game scheduled the reminders; put them in the past, as if days went by.
        var schedule = Path.Combine(home, "data", "spirehold", "notifications.json");
        Assert.True(File.Exists(schedule), "no reminder schedule was written\n" + err);
        var text = File.ReadAllText(schedule);
        Assert.Equal(3, FireTime().Matches(text).Count);
        File.WriteAllText(schedule, FireTime().Replace(text, "\"FireTime\": \"2020-01-02T08:00:00\""));

        (exit, _, err) = Host.Run(x.Display, home, "--frames", "30", "--fixed-dt");
        Assert.Equal(0, exit);
        Assert.Contains("Reminders: 3 came due while the game was closed.", err, StringComparison.Ordinal);
        (exit, _, err) = Host.Run(x.Display, home, "--frames", "30", "--fixed-dt");
        Assert.Equal(0, exit);
        Assert.DoesNotContain("came due", err, StringComparison.Ordinal);
    }
}

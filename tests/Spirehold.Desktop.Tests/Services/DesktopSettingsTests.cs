/*
 * Checks how the desktop settings file is found, created, read and repaired in memory.
 * LoadOrCreate is tested on real files in a temporary folder, while Parse and DefaultPath are
 * tested on plain strings and a lookup function. Two rules run through the tests: a bad value
 * costs only itself and falls back to its default with a message, and a file that already exists
 * is not rewritten. ToJson serves as the way to compare two settings objects whole.
 */
using System.Text.Json;
using Spirehold.Desktop.Services;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Services;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir))
            Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheFirstRunWritesEveryDefaultAndReadsItBack()
    {
        // The "nested" folder does not exist yet, so creating the file must create its folders
        // too.
        var path = Path.Combine(dir, "nested", DesktopSettings.FileName);
        var created = DesktopSettings.LoadOrCreate(path);
        var text = File.ReadAllText(path);
        // Compares the sequences, so a missing key, an extra one or a changed order fails.
        using (var doc = JsonDocument.Parse(text))
            Assert.Equal(DesktopSettings.KeyNames, doc.RootElement.EnumerateObject().Select(p => p.Name));
        // No comment lines; "//" inside an address is a value.
        Assert.DoesNotContain(text.Split('\n'), l => l.TrimStart().StartsWith("//", StringComparison.Ordinal));

        // Capture starts after the first load, so the count covers just reading back a file the
        // program wrote itself.
        using var log = new LogCapture();
        var again = DesktopSettings.LoadOrCreate(path);
        Assert.Equal(created.ToJson(), again.ToJson());
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.Equal(text, File.ReadAllText(path));
    }

    /// <summary>
    /// A relative XDG_CONFIG_HOME is treated as if it were unset, as the XDG base directory rules
    /// ask, and the path falls back to .config under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/p", "/xdg/spirehold/settings.json")]
    [InlineData("relative/dir", "/home/p", "/home/p/.config/spirehold/settings.json")]
    [InlineData(null, "/home/p", "/home/p/.config/spirehold/settings.json")]
    public void TheFileLivesInTheUsersConfigDirectory(string? xdg, string home, string expected)
    {
        // DefaultPath gets its variables through a function, so the test does not have to change
        // the environment of the process.
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DesktopSettings.DefaultPath(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// The first seven cases spoil one key; the last two spoil the whole document. In the unclosed
    /// object even the readable 0.5 is dropped, since nothing is taken from text that does not
    /// parse.
    /// </summary>
    [Theory]
    [InlineData("{\"adFillRate\": 1.5}", "\"adFillRate\": 1.5 is outside 0 to 1")]
    [InlineData("{\"rewardedSeconds\": 1e308}", "\"rewardedSeconds\": 1e+308 is outside 1 to 120")]
    [InlineData("{\"adFillRate\": \"high\"}", "\"adFillRate\": expected a number")]
    [InlineData("{\"remoteConfigMaxBytes\": 2.5}", "\"remoteConfigMaxBytes\": expected a whole number")]
    [InlineData("{\"bannerEnabled\": 1}", "\"bannerEnabled\": expected true or false")]
    [InlineData("{\"remoteConfigUrl\": 7}", "\"remoteConfigUrl\": expected a string")]
    [InlineData("{\"adFilRate\": 0.5}", "unknown key \"adFilRate\" ignored")]
    [InlineData("{\"adFillRate\": 0.5", "not valid JSON")]
    [InlineData("[0.5]", "not a JSON object")]
    public void ABadValueFallsBackToItsDefaultAndSaysWhy(string json, string problem)
    {
        var problems = new List<string>();
        var settings = DesktopSettings.Parse(json, problems);
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
        // Comparing the whole object shows that the bad value was not taken and that no other
        // setting moved.
        Assert.Equal(new DesktopSettings().ToJson(), settings.ToJson());
    }

    [Fact]
    public void GoodValuesSurviveNextToBadOnesAndADamagedFileIsLeftAlone()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, DesktopSettings.FileName);
        // The comment and the trailing comma are not strict JSON, yet the values around them must
        // still be read. The -4 is below the minimum of 1, so RewardedSeconds returns to its
        // default of 15.
        const string text = """
            {
              // a note the player wrote
              "adFillRate": 0.25,
              "rewardedSeconds": -4,
              "remoteConfigUrl": "https://example.invalid/config.json",
              "bannerEnabled": false,
            }
            """;
        File.WriteAllText(path, text);
        using var log = new LogCapture();
        var s = DesktopSettings.LoadOrCreate(path);
        Assert.Equal(0.25, s.AdFillRate);
        Assert.Equal(15, s.RewardedSeconds);
        Assert.Equal("https://example.invalid/config.json", s.RemoteConfigUrl);
        Assert.False(s.BannerEnabled);
        Assert.True(log.Contains(LogLevel.Warning, "\"rewardedSeconds\""));
        // Writing the repaired values back would lose the player's note, so the text must match to
        // the letter.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void ASettingsPathTakenByAFolderKeepsTheDefaultsAndLeavesNoTemporaryFile()
    {
        var path = Path.Combine(dir, DesktopSettings.FileName);
        // A folder with the file's name makes the path exist while it can be neither read nor
        // replaced as a file.
        Directory.CreateDirectory(path);
        using var log = new LogCapture();

        var s = DesktopSettings.LoadOrCreate(path);

        Assert.Equal(new DesktopSettings().ToJson(), s.ToJson());
        Assert.True(log.Contains(LogLevel.Warning, "cannot create"));
        // The blocking folder must be the only entry left; a temporary file from the failed write
        // would show up beside it.
        Assert.Equal([path], Directory.GetFileSystemEntries(dir));
    }

    [Fact]
    public void FastAdsLastAboutASecond()
    {
        // The values start well above the fast ones, so the shortening has to come from
        // WithFastAds.
        var fast = new DesktopSettings { InterstitialCloseAfterSeconds = 5, RewardedSeconds = 30, AdLoadSeconds = 3 }.WithFastAds();
        Assert.Equal(1, fast.InterstitialCloseAfterSeconds);
        Assert.Equal(1, fast.RewardedSeconds);
        Assert.True(fast.AdLoadSeconds <= 0.5);
    }
}

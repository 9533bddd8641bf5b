/*
 * Runs the ad demo scene in a real window on a virtual X display and recognises each ad by the
 * colour of two pixels in a screenshot. Every moment to check is a separate run that ends at a
 * chosen frame. The constructor points the configuration folder into a temporary home and Dispose
 * puts it back, while the event log gathered there is read once the runs are over.
 */
namespace Spirehold.Desktop.Tests.Services;

public sealed class AdOverlayWindowTests : IDisposable
{
    private readonly string home = Path.Combine(Path.GetTempPath(), "spirehold-ads-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Environment variables belong to the whole test process, so the old value is kept for
    /// Dispose; null there removes the variable again.
    /// </summary>
    private readonly string? configHome = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");

    public AdOverlayWindowTests()
    {
        Directory.CreateDirectory(home);

        // The game creates its settings file on first run: keep it out of the real config folder.
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(home, "config"));
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", configHome);
        try
        {
            Directory.Delete(home, true);
        }
        catch (IOException)
        {
        }
    }

    private static (int R, int G, int B) Pixel((int Width, int Height, byte[] Rgba) png, int x, int y)
    {
        // Four bytes per pixel, row after row; alpha is left out of the comparison.
        var o = ((y * png.Width) + x) * 4;
        return (png.Rgba[o], png.Rgba[o + 1], png.Rgba[o + 2]);
    }

    private static void Near((int R, int G, int B) expected, (int R, int G, int B) actual)
    {
        // The three channel differences are summed: 7 off in each channel gives 21 and passes, 8
        // in each gives 24 and fails.
        var d = Math.Abs(expected.R - actual.R) + Math.Abs(expected.G - actual.G) + Math.Abs(expected.B - actual.B);
        Assert.True(d < 24, $"expected about {expected}, found {actual}");
    }

    [XvfbFact]
    public void TheWindowShowsTheInterstitialAndThenTheRewardedOverlayOverTheDemoScene()
    {
        using var x = Xvfb.Start();
        var yellow = (255, 209, 46);
        (int Frames, (int, int, int) Creative)[] moments =
        [
            (160, (51, 158, 115)), // the interstitial's creative
            (390, (41, 56, 133)), // the rewarded ad's creative
        ];
        foreach (var (frames, creative) in moments)
        {
            var shot = Path.Combine(home, $"ads-{frames}.png");
            // The fixed time step ties a frame number to a moment in the scene, so the frame
            // counts above hold however slow the machine is.
            var (exit, _, err) = Host.Run(x.Display, home, "--scene", "AdsDemo", "--autoplay", "--fast-ads", "--fixed-dt", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(exit == 0, $"exit code {exit}\n{err}");
            Assert.DoesNotContain("[error]", err, StringComparison.Ordinal);
            var png = Png.Decode(File.ReadAllBytes(shot));
            Near(yellow, Pixel(png, 20, 20)); // the "SIMULATED AD" header
            Near(creative, Pixel(png, 100, 400));
        }

        var events = File.ReadAllText(Path.Combine(home, "state", "spirehold", "analytics.jsonl"));
        Assert.Contains("\"name\":\"Interstitial_show\"", events, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"ads_video_showed\"", events, StringComparison.Ordinal);
        // The file turning up here shows that the game took its configuration folder from the
        // variable set in the constructor.
        Assert.True(File.Exists(Path.Combine(home, "config", "spirehold", "settings.json")));
    }
}

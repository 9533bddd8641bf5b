using Spirehold.Game.Tests.PathMode;
using Spirehold.Platform;
using Xunit.Abstractions;

namespace Spirehold.Game.Tests.Soak;

/// <summary>
/// The bot plays path levels one after another from a fresh save, through the real popups and a
/// scene reload for every level, with synthetic time; after the fiftieth the progress starts again at
/// the first. Nothing may throw or log an error, no level may be lost unless on purpose, and what is
/// alive on a level in the first quarter (managed heap, nodes, hub handlers, bus listeners, tweens,
/// scheduled calls) may not have grown when that level is loaded again at the end. The normal run
/// plays <see cref="DefaultLevels"/>; SPIREHOLD_PATH_SOAK_LEVELS=200 plays the long soak.
/// </summary>
public class PathSoakTests(ITestOutputHelper output)
{
    public const int DefaultLevels = 20;

    private const float Frame = 1f / 30f;

    /// <summary>Seconds after a load at which a level is measured: placed, and before the first tap.</summary>
    private const float MeasureAfter = 1.1f;

    private static int LevelsToPlay() =>
        int.TryParse(Environment.GetEnvironmentVariable("SPIREHOLD_PATH_SOAK_LEVELS"), out var n) && n > 0 ? n : DefaultLevels;

    /// <summary>Drops what the test itself keeps, so the heap shows the game's.</summary>
    private static void Forget(PathWorld w, LogCapture log)
    {
        SoakProbe.Forget(log, w.Analytics);
        w.Sent.Clear();
    }

    [Fact]
    public void PathLevelsPlayThroughReloadsWithoutFaultsOrGrowth()
    {
        var levels = LevelsToPlay();
        var w = new PathWorld(load: false, realScenes: true);
        w.Options.Autoplay = true;
        w.Options.Scene = PathScene.Name;
        var engine = w.Engine;
        var driver = AutoplayDriver.Attach(engine);
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.2f;
        using var log = new LogCapture();
        engine.Scenes.Load(PathScene.Name);

        Snapshot? early = null;
        var earlyLevel = 0;
        var quarter = Math.Max(2, (levels / 4) + 1);
        var seen = new HashSet<int>();
        var exceptions = new List<Exception>();
        var seconds = 0f;
        var lastStarted = 0;
        var sinceProgress = 0f;
        var measureIn = -1f;
        while (driver.PathLevelsStarted <= levels)
        {
            try
            {
                engine.Step(Frame);
            }
            catch (Exception ex)
            {
                exceptions.Add(ex);
                break;
            }

            SoakProbe.WatchAds(w.Ads);
            seconds += Frame;
            sinceProgress += Frame;
            if (driver.PathLevelsStarted != lastStarted)
            {
                lastStarted = driver.PathLevelsStarted;
                sinceProgress = 0f;
                Forget(w, log);
                seen.Add(Common.CurrentLevel);
                if (lastStarted == quarter)
                    measureIn = MeasureAfter;
            }

            if (measureIn > 0f && (measureIn -= Frame) <= 0f)
            {
                early = SoakProbe.Measure(engine);
                earlyLevel = Common.CurrentLevel;
            }

            Assert.True(sinceProgress < 120f, $"Stalled on path level {Common.CurrentLevel} after {driver.LastClicked}; buttons: {driver.DescribeButtons()}; scene {engine.Scenes.Active?.Name}.");
        }

        Assert.Empty(exceptions);
        Assert.NotNull(early);

        // The same level loaded again, measured at the same moment.
        Common.CurrentLevel = earlyLevel;
        engine.Scenes.LoadAsync(PathScene.Name);
        Forget(w, log);
        engine.Run(Frame + MeasureAfter, Frame);
        Assert.Equal(earlyLevel, LevelManager.Instance?.levelObject?.data?.Level);
        var late = SoakProbe.Measure(engine);

        output.WriteLine($"{levels} path levels, {seconds:0} s of game time: {driver.PathWins} wins, {driver.PathLosses} losses ({driver.PathDeliberateLosses} on purpose), {driver.Clicks} buttons pressed, {seen.Count} different levels.");
        output.WriteLine($"Level {earlyLevel} early: {early}; late: {late}.");

        // The clips are not rendered in tests, so the sound service's missing-clip line is expected.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message != "null sound");
        Assert.True(driver.PathWins >= levels / 2, $"{driver.PathWins} wins in {levels} levels.");
        Assert.True(driver.PathDeliberateLosses > 0, $"{driver.PathLosses} losses, none meant.");
        Assert.Equal(driver.PathDeliberateLosses, driver.PathLosses);
        if (levels >= 2 * PathRules.LevelCount)
            Assert.Equal(PathRules.LevelCount, seen.Count);

        // Item looks are drawn at random, so a level's node count moves a little from one load to the next.
        Assert.True(late.SceneNodes <= early.SceneNodes + 40, $"Scene nodes {early.SceneNodes} -> {late.SceneNodes}.");
        Assert.True(late.PersistentNodes <= early.PersistentNodes + 10, $"Persistent nodes {early.PersistentNodes} -> {late.PersistentNodes}.");
        Assert.True(late.Handlers <= early.Handlers, $"Event handlers {early.Handlers} -> {late.Handlers}.");
        Assert.True(late.Listeners <= early.Listeners, $"Bus listeners {early.Listeners} -> {late.Listeners}.");
        Assert.True(late.Tweens <= early.Tweens + 5, $"Tweens {early.Tweens} -> {late.Tweens}.");
        Assert.True(late.Scheduled <= early.Scheduled + 5, $"Scheduled calls {early.Scheduled} -> {late.Scheduled}.");
        Assert.True(late.HeapBytes <= early.HeapBytes + (4L << 20), $"Managed heap {early.HeapBytes / 1024} KB -> {late.HeapBytes / 1024} KB.");
    }
}

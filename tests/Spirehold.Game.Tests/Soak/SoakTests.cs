using System.Runtime.CompilerServices;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;
using Xunit.Abstractions;

namespace Spirehold.Game.Tests.Soak;

/// <summary>
/// The bot plays tower levels one after another through the real panels and scene reloads, with
/// synthetic time, and each mini-game level through its path level. Nothing may throw or log an
/// error, and what is alive after the first hundred levels (managed heap, scene nodes, pooled
/// objects, event handlers) may not grow by the last.
/// The normal run plays <see cref="DefaultLevels"/>; SPIREHOLD_SOAK_LEVELS=1000 plays the long soak.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    public const int DefaultLevels = 60;

    private const float Frame = 1f / 30f;

    private static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "LevelData")))
                return Path.Combine(dir.FullName, "content");
        }

        throw new DirectoryNotFoundException("No content/LevelData above the test folder.");
    }

    /// <summary>The level at whose start the early measure is taken.</summary>
    private static int EarlyAt(int levels) => Math.Min(101, (levels / 2) + 1);

    private static int LevelsToPlay() =>
        int.TryParse(Environment.GetEnvironmentVariable("SPIREHOLD_SOAK_LEVELS"), out var n) && n > 0 ? n : DefaultLevels;

    [Fact]
    public void TowerLevelsPlayThroughReloadsWithoutFaultsOrGrowth()
    {
        var levels = LevelsToPlay();
        var options = new GameOptions { Autoplay = true };
        Common.Reset();
        WayfarerDataManager.StartModeFromHome = false;
        var engine = new Engine(seed: 7, store: new MemoryKeyValueStore());
        engine.Resources = new ResourceLoader(ContentRoot());
        var ads = new FakeAdMediationSdk(() => engine.Clock.UnscaledTime);
        engine.Services.Set<IAdMediationSdk>(ads);
        var analytics = new FakeAnalyticsSdk();
        engine.Services.Set<IAnalyticsSdk>(analytics);
        engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        TowerWorld.RegisterStandIns(engine);
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, options));

        // A mini-game level hands over to its path level, which the bot plays before the tower goes on.
        PathScene.Register(engine, options);

        var driver = AutoplayDriver.Attach(engine);

        // Quick hands: the soak is about what stays behind, not about watching.
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.1f;
        using var log = new LogCapture();
        var exceptions = new List<Exception>();
        engine.Scenes.Load(GameConfig.PLAY_SCENE);

        Snapshot? early = null;
        Snapshot? lateOfEarlyFile = null;
        var earlyFile = -1;
        var poolEarlyPeak = 0;
        var poolLatePeak = 0;
        var seconds = 0f;
        var lastStarted = driver.LevelsStarted;
        var sinceProgress = 0f;
        while (driver.LevelsStarted <= levels)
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

            SoakProbe.WatchAds(ads);
            seconds += Frame;
            sinceProgress += Frame;
            if (driver.LevelsStarted != lastStarted)
            {
                lastStarted = driver.LevelsStarted;
                sinceProgress = 0f;
                SoakProbe.Forget(log, analytics);
                var file = LevelReader.FileNumberFor(GameDataManager.Instance?.CurrentLevel ?? 1, GameDataManager.Instance?.LevelFileCount ?? GameDataManager.Schedule.Length);
                if (lastStarted == EarlyAt(levels))
                {
                    early = SoakProbe.Measure(engine);
                    earlyFile = file;
                }
                else if (early != null && file == earlyFile)
                {
                    lateOfEarlyFile = SoakProbe.Measure(engine);
                }
                var pooled = SoakProbe.CountPooled(engine);
                if (early == null)
                    poolEarlyPeak = Math.Max(poolEarlyPeak, pooled);
                else
                    poolLatePeak = Math.Max(poolLatePeak, pooled);
            }

            Assert.True(sinceProgress < 240f, $"Stalled on level {GameDataManager.Instance?.CurrentLevel} in {GameManager.Instance?.CurrentGameState} after {driver.LastClicked}; buttons: {driver.DescribeButtons()}; scene {engine.Scenes.Active?.Name}.");
        }

        Assert.Empty(exceptions);
        var late = SoakProbe.Measure(engine);
        output.WriteLine($"{levels} levels, {seconds:0} s of game time: {driver.Wins} wins, {driver.Losses} losses ({driver.DeliberateLosses} on purpose), {driver.Clicks} buttons pressed; {driver.PathLevelsStarted} mini-game path levels begun, {driver.PathWins} won.");
        output.WriteLine($"Early: {early}; late: {late}; pooled nodes at a level's start peaked at {poolEarlyPeak} before the early measure, {poolLatePeak} after.");

        // The clips are not rendered in tests, so the sound service's missing-clip line is expected.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message != "null sound");
        Assert.NotNull(early);
        // A level's scene is built by the time its start is counted, so its size is that level's:
        // the scene is compared on the same level file when it came round again.
        var sameLevel = lateOfEarlyFile ?? late;
        output.WriteLine($"Scene nodes at the start of level file {earlyFile}: {early.SceneNodes} early, {sameLevel.SceneNodes} late ({(lateOfEarlyFile == null ? "not played again; the last level instead" : "played again")}).");
        Assert.True(sameLevel.SceneNodes <= early.SceneNodes * 1.25 + 50, $"Scene nodes {early.SceneNodes} -> {sameLevel.SceneNodes} on level file {earlyFile}.");
        Assert.True(late.PersistentNodes <= early.PersistentNodes + 10, $"Persistent nodes {early.PersistentNodes} -> {late.PersistentNodes}.");

        // The pool's high-water mark follows the busiest level played so far: only once every level
        // file has come round before the early measure may it not rise after it.
        if (EarlyAt(levels) > 80)
            Assert.True(poolLatePeak <= poolEarlyPeak + 10, $"Pooled nodes peaked at {poolEarlyPeak} up to the early measure, at {poolLatePeak} after it.");
        Assert.True(late.Handlers <= early.Handlers, $"Event handlers {early.Handlers} -> {late.Handlers}.");
        Assert.True(late.HeapBytes <= early.HeapBytes + (4L << 20), $"Managed heap {early.HeapBytes / 1024} KB -> {late.HeapBytes / 1024} KB.");
        Assert.True(driver.Wins > levels / 2, $"{driver.Wins} wins in {levels} levels.");
        Assert.True(driver.DeliberateLosses > 0, $"{driver.Losses} losses, {driver.DeliberateLosses} meant.");

        // The bot wins every level it does not mean to lose.
        Assert.Equal(driver.DeliberateLosses, driver.Losses);
        Assert.True(driver.PathWins >= driver.Wins / 12, $"{driver.PathWins} mini-games won beside {driver.Wins} tower wins.");
        Assert.Equal(driver.PathDeliberateLosses, driver.PathLosses);
    }
}

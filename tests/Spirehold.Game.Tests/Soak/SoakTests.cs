using System.Runtime.CompilerServices;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;
using Xunit.Abstractions;

namespace Spirehold.Game.Tests.Soak;

/// <summary>
/// The bot plays tower levels one after another through the real panels and scene reloads, with
/// synthetic time. Nothing may throw or log an error, and what is alive after the first hundred
/// levels (managed heap, scene nodes, pooled objects, event handlers) may not grow by the last.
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

    private static int LevelsToPlay() =>
        int.TryParse(Environment.GetEnvironmentVariable("SPIREHOLD_SOAK_LEVELS"), out var n) && n > 0 ? n : DefaultLevels;

    private sealed record Snapshot(long HeapBytes, int SceneNodes, int PersistentNodes, int Handlers);

    [Fact]
    public void TowerLevelsPlayThroughReloadsWithoutFaultsOrGrowth()
    {
        var levels = LevelsToPlay();
        var options = new GameOptions { Autoplay = true };
        Common.Reset();
        var engine = new Engine(seed: 7, store: new MemoryKeyValueStore());
        engine.Resources = new ResourceLoader(ContentRoot());
        var ads = new FakeAdMediationSdk(() => engine.Clock.UnscaledTime);
        engine.Services.Set<IAdMediationSdk>(ads);
        engine.Services.Set<IAnalyticsSdk>(new FakeAnalyticsSdk());
        engine.Services.Set<IRemoteConfigSdk>(new FakeRemoteConfigSdk());
        engine.Services.Set<IAttributionSdk>(new FakeAttributionSdk());
        engine.Services.Set<ISocialSdk>(new FakeSocialSdk());
        engine.Services.Set<INetworkStatus>(new FakeNetworkStatus { IsReachable = true });
        TowerWorld.RegisterStandIns(engine);
        engine.Scenes.Register(GameConfig.PLAY_SCENE, s => PlayScene.Build(s, options));

        // The path mode has its own soak; here a mini-game level counts as played and the tower goes on.
        engine.Scenes.Register(GameConfig.MODE_PHU_SCENE, s =>
        {
            GameBootstrap.EnsureSingletons(s, options);
            var data = GameDataManager.Instance!;
            data.SetLevel(data.CurrentLevel + 1);
            engine.Scenes.LoadAsync(GameConfig.PLAY_SCENE);
        });

        var driver = AutoplayDriver.Attach(engine);

        // Quick hands: the soak is about what stays behind, not about watching.
        driver.ThinkSeconds = 0.2f;
        driver.BotThinkSeconds = 0.1f;
        using var log = new LogCapture();
        var exceptions = new List<Exception>();
        engine.Scenes.Load(GameConfig.PLAY_SCENE);

        Snapshot? early = null;
        var seconds = 0f;
        var lastStarted = driver.LevelsStarted;
        var sinceProgress = 0f;
        int interstitials = 0, rewarded = 0;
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

            WatchAds(ads, ref interstitials, ref rewarded);
            seconds += Frame;
            sinceProgress += Frame;
            if (driver.LevelsStarted != lastStarted)
            {
                lastStarted = driver.LevelsStarted;
                sinceProgress = 0f;
                if (lastStarted == Math.Min(101, (levels / 2) + 1))
                    early = Measure(engine);
            }

            Assert.True(sinceProgress < 240f, $"Stalled on level {GameDataManager.Instance?.CurrentLevel} in {GameManager.Instance?.CurrentGameState} after {driver.LastClicked}; buttons: {driver.DescribeButtons()}; scene {engine.Scenes.Active?.Name}.");
        }

        Assert.Empty(exceptions);
        var late = Measure(engine);
        output.WriteLine($"{levels} levels, {seconds:0} s of game time: {driver.Wins} wins, {driver.Losses} losses ({driver.DeliberateLosses} on purpose), {driver.Clicks} buttons pressed.");
        output.WriteLine($"Early: {early}; late: {late}.");

        // The clips are not rendered in tests, so the sound service's missing-clip line is expected.
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Message != "null sound");
        Assert.NotNull(early);
        Assert.True(late.SceneNodes <= early.SceneNodes * 1.25 + 50, $"Scene nodes {early.SceneNodes} -> {late.SceneNodes}.");
        Assert.True(late.PersistentNodes <= early.PersistentNodes + 10, $"Persistent nodes {early.PersistentNodes} -> {late.PersistentNodes}.");
        Assert.True(late.Handlers <= early.Handlers, $"Event handlers {early.Handlers} -> {late.Handlers}.");
        Assert.True(late.HeapBytes <= early.HeapBytes + (4L << 20), $"Managed heap {early.HeapBytes / 1024} KB -> {late.HeapBytes / 1024} KB.");
        Assert.True(driver.Wins > levels / 2, $"{driver.Wins} wins in {levels} levels.");
        Assert.True(driver.DeliberateLosses > 0 && driver.Losses > 0, $"{driver.Losses} losses, {driver.DeliberateLosses} meant.");
    }

    /// <summary>Plays every ad the game showed to its end, as a patient viewer.</summary>
    private static void WatchAds(FakeAdMediationSdk ads, ref int interstitials, ref int rewarded)
    {
        var shown = ads.CountCalls("ShowInterstitial:");
        for (; interstitials < shown; interstitials++)
        {
            ads.DisplayInterstitial();
            ads.CloseInterstitial();
        }

        shown = ads.CountCalls("ShowRewardedAd:");
        for (; rewarded < shown; rewarded++)
        {
            ads.DisplayRewarded();
            ads.GrantReward();
            ads.CloseRewarded();
        }
    }

    private static Snapshot Measure(Engine engine)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Snapshot(
            GC.GetTotalMemory(true),
            CountNodes(engine.Scenes.Active!.Root),
            CountNodes(engine.Scenes.PersistentRoot),
            CountHandlers(CustomEventManager.Instance));
    }

    private static int CountNodes(Node n)
    {
        var total = 1;
        foreach (var c in n.Children)
            total += CountNodes(c);
        return total;
    }

    /// <summary>Handlers on the game's event hub: a scene that forgets to remove its own leaves them here.</summary>
    private static int CountHandlers(object? hub)
    {
        if (hub == null)
            return 0;
        var total = 0;
        for (var type = hub.GetType(); type != null; type = type.BaseType)
        {
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.GetValue(hub) is Delegate d)
                    total += d.GetInvocationList().Length;
            }
        }

        return total;
    }
}

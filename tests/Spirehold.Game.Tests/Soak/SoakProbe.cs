using Spirehold.Platform;

namespace Spirehold.Game.Tests.Soak;

/// <summary>What is alive at one moment of a soak: what a leak would make grow.</summary>
/// <summary>What is alive at one moment. <see cref="PersistentNodes"/> leaves out the copies waiting in the pool, which <see cref="PooledNodes"/> counts.</summary>
internal sealed record Snapshot(long HeapBytes, int SceneNodes, int PersistentNodes, int PooledNodes, int Handlers, int Listeners, int Tweens, int Scheduled);

/// <summary>The measuring and ad-watching the soaks share.</summary>
internal static class SoakProbe
{
    /// <summary>Plays every ad the game showed since the last call to its end, as a patient viewer, and forgets the calls.</summary>
    public static void WatchAds(FakeAdMediationSdk ads)
    {
        // Closing an ad makes the game load the next one: those calls are read on the next frame.
        var calls = ads.Calls;
        var n = calls.Count;
        for (var i = 0; i < n; i++)
        {
            var call = calls[i].Call;
            if (call.StartsWith("ShowInterstitial:", StringComparison.Ordinal))
            {
                ads.DisplayInterstitial();
                ads.CloseInterstitial();
            }
            else if (call.StartsWith("ShowRewardedAd:", StringComparison.Ordinal))
            {
                ads.DisplayRewarded();
                ads.GrantReward();
                ads.CloseRewarded();
            }
        }

        calls.RemoveRange(0, n);
    }

    /// <summary>Drops what the test itself keeps (info lines, analytics events), so the heap shows the game's.</summary>
    public static void Forget(LogCapture log, FakeAnalyticsSdk analytics)
    {
        lock (log.Lines)
            log.Lines.RemoveAll(l => l.Level == LogLevel.Info);
        analytics.Events.Clear();
    }

    public static Snapshot Measure(Engine engine)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return new Snapshot(
            GC.GetTotalMemory(true),
            CountNodes(engine.Scenes.Active!.Root),
            CountNodes(engine.Scenes.PersistentRoot) - CountPooled(engine),
            CountPooled(engine),
            CountHandlers(CustomEventManager.Instance),
            engine.Messages.TotalListenerCount,
            engine.Tweens.ActiveCount,
            engine.Scheduler.PendingCount);
    }

    /// <summary>
    /// Nodes waiting in the pool. Between tower levels the pool keeps what the last levels returned,
    /// so its size at one moment follows the level just played; what must not grow is its high-water mark.
    /// </summary>
    public static int CountPooled(Engine engine)
    {
        var holder = engine.Pool.Holder;
        return holder.Parent == null ? 0 : CountNodes(holder) - 1;
    }

    public static int CountNodes(Node n)
    {
        var total = 1;
        foreach (var c in n.Children)
            total += CountNodes(c);
        return total;
    }

    /// <summary>Handlers on the game's event hub: a scene that forgets to remove its own leaves them here.</summary>
    public static int CountHandlers(object? hub)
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

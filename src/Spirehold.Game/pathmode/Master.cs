using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The long-lived helper behind delayed calls: a call runs once after its delay unless its host is
/// destroyed or deactivated first. Calls hosted here survive scene changes.
/// </summary>
public sealed class Master : Component
{
    public static Master? instance;

    /// <summary>Answers whether the network is reachable; by default the host's network status.</summary>
    public static Func<bool>? ConnectivityProbe;

    public static bool isInternetConnected =>
        ConnectivityProbe?.Invoke() ?? Engine.Current?.Services.Get<INetworkStatus>()?.IsReachable ?? false;

    private static Master? Live => Singleton.Live(instance);

    protected override void Awake() => Singleton.Claim(ref instance, this, destroyNode: false);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>Runs <paramref name="onComplete"/> once after <paramref name="time"/> seconds, hosted by <paramref name="host"/> or by the master.</summary>
    public static void WaitAndDo(float time, Action? onComplete, Component? host = null, bool isRunWithoutTimeSale = false)
    {
        var runner = host ?? Live;
        if (runner == null || runner.IsDestroyed)
            return;
        if (!isRunWithoutTimeSale)
        {
            // The same wait as the routine below, without an iterator and a wait object per call.
            if (onComplete != null)
                Engine.Current!.Scheduler.WaitThen(time, onComplete, runner.Node);
            return;
        }

        runner.StartRoutine(WaitAndDoIE(time, onComplete, runner, isRunWithoutTimeSale));
    }

    /// <summary>As <see cref="WaitAndDo(float, Action?, Component?, bool)"/> in scaled time, handing <paramref name="state"/> to <paramref name="onComplete"/>.</summary>
    public static void WaitAndDo(float time, Action<object?> onComplete, object? state, Component host)
    {
        var runner = host ?? Live;
        if (runner == null || runner.IsDestroyed)
            return;
        Engine.Current!.Scheduler.WaitThen(time, onComplete, state, runner.Node);
    }

    public static IEnumerator WaitAndDoIE(float time, Action? onComplete, Component host, bool isRunWithoutTimeSale)
    {
        if (!isRunWithoutTimeSale)
        {
            yield return new WaitForSeconds(time);
        }
        else
        {
            var runner = host.IsDestroyed ? Live : host;
            if (runner != null)
                yield return runner.StartRoutine(WaitForRealSeconds(time));
        }

        onComplete?.Invoke();
    }

    /// <summary>Waits real seconds, checking once a frame; the first check is at once.</summary>
    public static IEnumerator WaitForRealSeconds(float time)
    {
        var clock = Engine.Current!.Clock;
        var start = clock.RealtimeSinceStartup;
        while (clock.RealtimeSinceStartup < start + time)
            yield return null;
    }

    /// <summary>The first node named <paramref name="childName"/>, depth first, inactive ones included.</summary>
    public static Node? GetChildByName(Node? parent, string childName)
    {
        if (parent != null)
            return parent.FindDeep(childName);
        var engine = Engine.Current;
        if (engine == null)
            return null;
        if (engine.Scenes.Active?.Root.FindDeep(childName) is { } inScene)
            return inScene;
        return engine.Scenes.PersistentRoot.FindDeep(childName);
    }

    public static float IncreaseValues(float value, int times, float increasePercent)
    {
        for (var i = 0; i < times; i++)
            value += value * increasePercent / 100f;
        return (float)(Math.Round(value * 10f, MidpointRounding.ToEven) / 10.0);
    }

    public static string ReverserString(string input)
    {
        var chars = input.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static Vector3 CalculatorPositionPopupDefault() => Vector3.Zero;

    public static bool CheckInternetConnection() => isInternetConnected;
}

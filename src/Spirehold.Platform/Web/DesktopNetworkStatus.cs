using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Spirehold.Platform;

/// <summary>
/// Reachable when a network interface other than loopback is up (or, for interfaces that report no
/// state, such as tunnels, when it carries a routable address). The answer is kept for a couple of
/// seconds: reading the interfaces allocates tens of kilobytes, so only the first answer is read on
/// the asking thread and later ones are refreshed on the thread pool while the last one is given.
/// </summary>
public sealed class DesktopNetworkStatus : INetworkStatus, IThreadPoolWorkItem
{
    private static readonly long DefaultCacheTicks = Stopwatch.Frequency * 2;

    private readonly Func<IReadOnlyList<NetworkInterface>> interfaces;
    private readonly long cacheTicks;
    private long checkedAt;
    private bool hasAnswer;
    private volatile bool reachable;
    private int refreshing;
    private bool failureLogged;

    public DesktopNetworkStatus()
        : this(() => NetworkInterface.GetAllNetworkInterfaces())
    {
    }

    internal DesktopNetworkStatus(Func<IReadOnlyList<NetworkInterface>> interfaces, long? cacheTicks = null)
    {
        this.interfaces = interfaces;
        this.cacheTicks = cacheTicks ?? DefaultCacheTicks;
    }

    /// <summary>Raised on the thread pool after a background refresh stored its answer.</summary>
    internal event Action? Refreshed;

    public bool IsReachable
    {
        get
        {
            if (!hasAnswer)
            {
                reachable = Probe();
                Volatile.Write(ref checkedAt, Stopwatch.GetTimestamp());
                hasAnswer = true;
            }
            else if (Stopwatch.GetTimestamp() - Volatile.Read(ref checkedAt) >= cacheTicks && Interlocked.Exchange(ref refreshing, 1) == 0)
            {
                // Taken before the refresh is queued: a refresh done at once would otherwise answer in its place.
                var last = reachable;
                // The work item is this object, so asking for a refresh allocates nothing.
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                return last;
            }

            return reachable;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        reachable = Probe();
        Volatile.Write(ref checkedAt, Stopwatch.GetTimestamp());
        Volatile.Write(ref refreshing, 0);
        Refreshed?.Invoke();
    }

    private bool Probe()
    {
        try
        {
            foreach (var nic in interfaces())
            {
                if (IsUsable(nic))
                    return true;
            }

            return false;
        }
        catch (Exception ex)
        {
            // If the interfaces cannot be read, let requests try and fail on their own terms.
            if (!failureLogged)
            {
                failureLogged = true;
                Log.Warning($"Network interfaces could not be read ({ex.Message}); assuming the network is reachable.");
            }

            return true;
        }
    }

    internal static bool IsUsable(NetworkInterface nic)
    {
        if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback)
            return false;
        if (nic.OperationalStatus == OperationalStatus.Up)
            return true;
        if (nic.OperationalStatus != OperationalStatus.Unknown)
            return false;
        foreach (var address in nic.GetIPProperties().UnicastAddresses)
        {
            var ip = address.Address;
            if (System.Net.IPAddress.IsLoopback(ip))
                continue;
            if (ip.AddressFamily == AddressFamily.InterNetwork && !ip.ToString().StartsWith("169.254.", StringComparison.Ordinal))
                return true;
            if (ip.AddressFamily == AddressFamily.InterNetworkV6 && !ip.IsIPv6LinkLocal)
                return true;
        }

        return false;
    }
}

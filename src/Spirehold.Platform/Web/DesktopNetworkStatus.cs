using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Spirehold.Platform;

/// <summary>
/// Reachable when a network interface other than loopback is up (or, for interfaces that report no
/// state, such as tunnels, when it carries a routable address). The answer is kept for a couple of
/// seconds: reading the interfaces is not free and callers poll it.
/// </summary>
public sealed class DesktopNetworkStatus : INetworkStatus
{
    private static readonly long CacheTicks = Stopwatch.Frequency * 2;

    private readonly Func<IReadOnlyList<NetworkInterface>> interfaces;
    private long checkedAt;
    private bool hasAnswer;
    private bool reachable;
    private bool failureLogged;

    public DesktopNetworkStatus()
        : this(() => NetworkInterface.GetAllNetworkInterfaces())
    {
    }

    internal DesktopNetworkStatus(Func<IReadOnlyList<NetworkInterface>> interfaces) => this.interfaces = interfaces;

    public bool IsReachable
    {
        get
        {
            var now = Stopwatch.GetTimestamp();
            if (!hasAnswer || now - checkedAt >= CacheTicks)
            {
                reachable = Probe();
                checkedAt = now;
                hasAnswer = true;
            }

            return reachable;
        }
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

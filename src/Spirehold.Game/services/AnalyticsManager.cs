using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Analytics records and the event sink. (Sends nothing until the analytics service lands.)</summary>
public sealed class AnalyticsManager : Component
{
    public static AnalyticsManager? instance;

    /// <summary>Logs a record as an event.</summary>
    public void LogEvent(object record)
    {
    }
}

public enum CoinEarnName
{
    coin_earn,
}

public struct CoinEarn
{
    public CoinEarnName EventName;
    public string? value;
    public string? position;
}

public enum CoinSpentName
{
    coin_spent,
}

public struct CoinSpent
{
    public CoinSpentName EventName;
    public string? value;
    public string? position;
    public string? item;
}

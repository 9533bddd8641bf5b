using System.Globalization;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Sends the mediation adapter's per-impression revenue event.</summary>
public static class AnalyticsRevenueAds
{
    public const string EventName = "ad_impression_rocket";

    /// <summary>The mediation platform's name as the installed ad settings give it.</summary>
    public static string PlatformName => Engine.Current?.Services.Get<AdSettings>()?.AdPlatformName ?? new AdSettings().AdPlatformName;

    /// <summary>Logs the revenue event directly with the SDK, whether or not the record events are ready.</summary>
    public static void SendEvent(ImpressionData data) =>
        AnalyticsManager.LogEvent(EventName, RevenueParameters(PlatformName.ToLower(CultureInfo.InvariantCulture), data));

    /// <summary>The eight revenue parameters, in the order the revenue events send them.</summary>
    public static AnalyticsParameter[] RevenueParameters(string platform, ImpressionData data) =>
    [
        AnalyticsParameter.Text("ad_platform", platform),
        AnalyticsParameter.Text("ad_source", data.NetworkName ?? ""),
        AnalyticsParameter.Text("ad_unit_name", data.AdUnitIdentifier ?? ""),
        AnalyticsParameter.Text("currency", "USD"),
        AnalyticsParameter.Number("value", data.Revenue),
        AnalyticsParameter.Text("placement", data.Placement ?? ""),
        AnalyticsParameter.Text("country_code", data.CountryCode ?? ""),
        AnalyticsParameter.Text("ad_format", data.AdFormat ?? ""),
    ];
}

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

    /// <summary>
    /// The eight revenue parameters, in the order the revenue events send them, written into
    /// <paramref name="into"/> (eight long) when given: a caller that sends them at once can keep one array.
    /// </summary>
    public static AnalyticsParameter[] RevenueParameters(string platform, ImpressionData data, AnalyticsParameter[]? into = null)
    {
        var p = into ?? new AnalyticsParameter[8];
        p[0] = AnalyticsParameter.Text("ad_platform", platform);
        p[1] = AnalyticsParameter.Text("ad_source", data.NetworkName ?? "");
        p[2] = AnalyticsParameter.Text("ad_unit_name", data.AdUnitIdentifier ?? "");
        p[3] = AnalyticsParameter.Text("currency", "USD");
        p[4] = AnalyticsParameter.Number("value", data.Revenue);
        p[5] = AnalyticsParameter.Text("placement", data.Placement ?? "");
        p[6] = AnalyticsParameter.Text("country_code", data.CountryCode ?? "");
        p[7] = AnalyticsParameter.Text("ad_format", data.AdFormat ?? "");
        return p;
    }
}

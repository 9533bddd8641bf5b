namespace Spirehold.Game;

/// <summary>App-open ads. For now only the flag by which they stay quiet while another full-screen ad is up.</summary>
public sealed class AppOpenAdManager
{
    /// <summary>An interstitial or rewarded ad of the ad service is on screen.</summary>
    public static bool ResumeFromAds;
}

/*
 * Defines the data the game reports about play, ads, coins and purchases, as plain structs that a
 * caller fills and hands on. Each analytics struct is paired with an enum that spells its event
 * name, so enumerator and field names are part of what is sent and a rename changes the reported
 * data. Two types take other routes: AttributionManager turns an eventId into text for the
 * attribution SDK, and AnalyticsRevenueAds.RevenueParameters reads an ImpressionData field by
 * field under parameter names of its own.
 */
using Spirehold.Platform;

namespace Spirehold.Game;

// Each record's first field names its event (the enumerator's name is the event name); the other
// fields are sent as string parameters under their own names, in declaration order. A field left
// unset or reading "NONE" is not sent.

public enum StartLevelName
{
    level_start,
}

public struct StartLevel
{
    /// <summary>
    /// The only enumerator has the value 0, so a default StartLevel already carries the right event
    /// name.
    /// </summary>
    public StartLevelName EventName;
    public string? Level;
}

public enum WinLevelName
{
    level_win,
}

public struct WinLevel
{
    public WinLevelName EventName;
    public string? Level;
    /// <summary>
    /// Text, not a number: the caller formats the time, and null leaves the parameter out.
    /// </summary>
    public string? TimePlay;
}

public enum LoseLevelName
{
    level_lose,
}

public struct LoseLevel
{
    public LoseLevelName EventName;
    public string? Level;
    public string? TimePlay;
}

public enum StartLevelChooseDirectionName
{
    choosedirection_level_start,
}

public struct StartLevel_ChooseDirection
{
    public StartLevelChooseDirectionName EventName;
    public string? Level;
}

public enum WinLevelChooseDirectionName
{
    choosedirection_level_win,
}

public struct WinLevel_ChooseDirection
{
    public WinLevelChooseDirectionName EventName;
    public string? Level;
    public string? TimePlay;
}

public enum LoseLevelChooseDirectionName
{
    choosedirection_level_lose,
}

public struct LoseLevel_ChooseDirection
{
    public LoseLevelChooseDirectionName EventName;
    public string? Level;
    public string? TimePlay;
}

public enum RetryLevelChooseDirectionName
{
    /// <summary>
    /// Casing and word order differ from choosedirection_level_start; the name goes out exactly as
    /// spelled here.
    /// </summary>
    retry_level_chooseDirection,
}

public struct RetryLevel_ChooseDirection
{
    public RetryLevelChooseDirectionName EventName;
    public string? Level;
}

public enum SkipLevelChooseDirectionName
{
    skip_level_chooseDirection,
}

public struct SkipLevel_ChooseDirection
{
    public SkipLevelChooseDirectionName EventName;
    public string? Level;
}

public enum RetryLevelName
{
    retry_level,
}

public struct RetryLevel
{
    public RetryLevelName EventName;
    public string? Level;
}

public enum SkipLevelName
{
    skip_level,
}

public struct SkipLevel
{
    public SkipLevelName EventName;
    public string? Level;
}

public enum AdsInterName
{
    Interstitial_show,
}

public struct AdsInter
{
    public AdsInterName EventName;
    public string? position;
}

public enum AdsRewardName
{
    ads_video_clicked = 0,
    ads_video_showed = 1,
    ads_video_completed = 2,
}

public enum AdsRewardParameter
{
    position,
}

public struct AdsReward
{
    /// <summary>
    /// Defaults to ads_video_clicked, the zero value, so a record for a shown or completed video
    /// must set this explicitly.
    /// </summary>
    public AdsRewardName EventName;
    /// <summary>
    /// An enum cannot be null, so an unset field reads position.
    /// </summary>
    public AdsRewardParameter Parameter_Name;
    public string? position;
}

public enum AdsRewardRocketName
{
    displayed_video_show,
}

public struct AdsRewardRocket
{
    public AdsRewardRocketName EventName;
    public string? Level;
    public string? position;
}

public enum WatchAdsRewardRocketName
{
    rewarded_video_show,
}

public struct WatchAdsRewardRocket
{
    /// <summary>
    /// With no other field, this event goes out without parameters.
    /// </summary>
    public WatchAdsRewardRocketName EventName;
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

public enum InAppPurchaseName
{
    in_app_purchase,
}

public struct InAppPurchase
{
    public InAppPurchaseName EventName;
    public string? package;
    public string? amount;
}

public enum UserInteractName
{
    user_interact,
}

public struct UserInteract
{
    public UserInteractName EventName;
    public string? screen;
    /// <summary>
    /// A parameter name here, although CoinEarnName spells an event the same way.
    /// </summary>
    public string? coin_earn;
}

public enum InterstitialThresholdName
{
    Interstitial_threshold,
}

public struct InterstitialThreshold
{
    public InterstitialThresholdName EventName;
    public string? Interstitial_threshold;
}

/// <summary>Events sent to the attribution SDK; the enumerator's name is the event name.</summary>
public enum eventId
{
    /// <summary>
    /// Same spelling as in InterstitialThresholdName, but ToString sends this one to the
    /// attribution SDK.
    /// </summary>
    Interstitial_threshold = 0,
    watch_video_reward = 1,
}

/// <summary>The revenue of one paid impression, as the mediation adapter reports it.</summary>
public struct ImpressionData
{
    /// <summary>
    /// From turns a null country into empty text; the other strings may stay null until
    /// RevenueParameters replaces them with empty text.
    /// </summary>
    public string? CountryCode;
    public string? NetworkName;
    public string? AdUnitIdentifier;
    public string? Placement;
    /// <summary>
    /// Sent unconverted beside the currency USD, so it must already be in dollars; an unset value
    /// goes out as 0.
    /// </summary>
    public double Revenue;
    public string? AdFormat;

    /// <summary>The impression the SDK reported in <paramref name="info"/>, in the country it configured.</summary>
    public static ImpressionData From(AdInfo info, string? countryCode) => new()
    {
        CountryCode = countryCode ?? "",
        NetworkName = info.NetworkName,
        AdUnitIdentifier = info.AdUnitIdentifier,
        Placement = info.Placement,
        Revenue = info.Revenue,
        AdFormat = info.AdFormat,
    };
}

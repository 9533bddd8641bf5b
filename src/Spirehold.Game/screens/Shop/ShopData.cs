namespace Spirehold.Game;

public enum SkinUnlockType
{
    Coin = 0,
    Ads = 1,
}

/// <summary>One skin of the shop: its display name, how a locked one is unlocked, its price and portrait.</summary>
public sealed record SkinData(string skinName, SkinUnlockType unlockType, int unlockPrice, string skinAvatar);

/// <summary>
/// The shop's nine skins by skin index. The first is worn from the start; the rest alternate between
/// coin prices that climb about one and a half times a step (a win pays a few hundred coins) and
/// skins that a rewarded ad unlocks, so a player who never watches an ad still has a goal ahead.
/// </summary>
public sealed class ShopData
{
    public SkinData[] skinDatas =
    [
        new("Squire", SkinUnlockType.Coin, 0, HomeArt.Portrait(0)),
        new("Night Warden", SkinUnlockType.Coin, 500, HomeArt.Portrait(1)),
        new("Sea Rover", SkinUnlockType.Ads, 0, HomeArt.Portrait(2)),
        new("Fox Runner", SkinUnlockType.Coin, 800, HomeArt.Portrait(3)),
        new("Shell Guard", SkinUnlockType.Ads, 0, HomeArt.Portrait(4)),
        new("Hush Mask", SkinUnlockType.Coin, 1200, HomeArt.Portrait(5)),
        new("Storm Monk", SkinUnlockType.Coin, 1800, HomeArt.Portrait(6)),
        new("Pink Sentry", SkinUnlockType.Ads, 0, HomeArt.Portrait(7)),
        new("Ink Shade", SkinUnlockType.Coin, 2700, HomeArt.Portrait(8)),
    ];

    /// <summary>The skin at <paramref name="index"/>, or the first one for an index out of range.</summary>
    public SkinData Skin(int index) => skinDatas[(uint)index < (uint)skinDatas.Length ? index : 0];
}

/*
 * Checks the skin shop from opening to purchase: card looks, coin and ad unlocks, refusals,
 * previews, saving to disk and layout. Most tests seed coins or owned skins in the world's hook,
 * pass the loading screen, open the shop through its button and then click cards or prices.
 * Outcomes are compared across the places that must agree, namely the player data, the key-value
 * store and what is drawn. Ad unlocks are played out step by step on the fake mediation SDK.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class ShopTests
{
    /// <summary>
    /// Needs the home screen in front, so callers go through PastLoading first. The built check
    /// guarantees the cards exist before a test indexes them.
    /// </summary>
    private static ShopSript OpenShop(HomeWorld w)
    {
        w.Home.ShopButton!.Click();
        w.Run(0.3f);
        var shop = ShopSript.Instance!;
        Assert.True(shop.IsBuilt);
        return shop;
    }

    /// <summary>
    /// Gives the first coin skin at exactly this price, or -1 if there is none, in which case the
    /// caller's indexing throws.
    /// </summary>
    private static int CoinSkin(ShopSript shop, int price) =>
        Array.FindIndex(shop.shopData.skinDatas, s => s.unlockType == SkinUnlockType.Coin && s.unlockPrice == price);

    [Fact]
    public void OnAFirstRunOnlyTheFirstSkinIsOwnedAndWorn()
    {
        using var w = new HomeWorld().PastLoading();
        var shop = OpenShop(w);

        Assert.Equal(GameDataManager.SkinCount, shop.shopSkinBtns.Count);
        var first = shop.shopSkinBtns[0];
        Assert.Equal(ShopSkinButton.SelectedTint, first.selfImage!.Color);
        Assert.Equal(ShopArt.SelectedCard, first.selfImage.Sprite);
        Assert.True(first.wornGlow!.ActiveSelf);
        Assert.False(first.buttonPurchase!.ActiveSelf);
        // The first skin is the only one owned, so each card after it must look locked and show
        // its price button.
        foreach (var card in shop.shopSkinBtns.Skip(1))
        {
            Assert.Equal(ShopSkinButton.LockedTint, card.selfImage!.Color);
            Assert.Equal(UiSprites.Card, card.selfImage.Sprite);
            Assert.False(card.wornGlow!.ActiveSelf);
            Assert.Equal(ShopSkinButton.LockedTint, card.avatarImg!.Color);
            Assert.True(card.buttonPurchase!.ActiveSelf);
        }

        Assert.Equal(0, shop.PreviewIndex);
        Assert.Equal("Free", shop.shopSkinBtns[Array.FindIndex(shop.shopData.skinDatas, s => s.unlockType == SkinUnlockType.Ads)].valueTxt!.Text);
    }

    [Fact]
    public void BuyingAFiveHundredCoinSkinWithSixHundredCountsTheBalanceDownAndWearsIt()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.CoinKey, 600)).PastLoading();
        var shop = OpenShop(w);
        var skin = CoinSkin(shop, 500);
        var card = shop.shopSkinBtns[skin];
        Assert.Equal(UiSprites.Button("green"), card.PurchaseSprite);

        card.purchaseButton!.Click();
        w.Run(0.25f);
        // A quarter second in, the label must be counting: strictly between the old balance of 600
        // and the new one of 100.
        var midway = int.Parse(w.Home.CurrentCoinText!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 101, 599);
        w.Run(0.3f);

        Assert.Equal("100", w.Home.CurrentCoinText.Text);
        // 600 minus 500 leaves 100, and the label, the data and the store must all say so once the
        // count has ended.
        Assert.Equal(100, w.Data.CurrentCoin);
        Assert.Equal(100, w.Engine.Store.GetInt(GameDataManager.CoinKey, -1));
        Assert.Equal(skin, w.Data.CurrentSkinIndex);
        Assert.True(w.Data.SkinStateList[skin]);
        Assert.Equal(ShopSkinButton.SelectedTint, card.selfImage!.Color);
        // The skin worn before is still owned, so its card returns to white rather than to the
        // locked tint.
        Assert.Equal(Color.White, shop.shopSkinBtns[0].selfImage!.Color);
        Assert.Equal(skin, shop.PreviewIndex);
        Assert.Equal(SkinNames.Display(skin), w.Find<SkeletonView>("Hero").Skeleton!.SkinName);
        Assert.Contains(w.Analytics.Lines, l => l.Contains("position=BuySkin", StringComparison.Ordinal) && l.Contains("item=" + skin, StringComparison.Ordinal));
        // With 100 coins left, each coin skin still locked must have turned grey and unclickable.
        // Owned skins and those not sold for coins are skipped, as the balance does not decide
        // their state.
        for (var i = 0; i < shop.shopSkinBtns.Count; i++)
        {
            var data = shop.shopData.skinDatas[i];
            if (w.Data.SkinStateList[i] || data.unlockType != SkinUnlockType.Coin)
                continue;
            Assert.Equal(UiSprites.Button("grey"), shop.shopSkinBtns[i].PurchaseSprite);
            Assert.False(shop.shopSkinBtns[i].purchaseButton!.Interactable);
        }
    }

    [Fact]
    public void ACoinPurchaseReachesTheDiskInOneWrite()
    {
        // A new name for each run keeps stores from different runs apart.
        var dir = Path.Combine(Path.GetTempPath(), "spirehold-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new HomeWorld(w =>
            {
                // Swapped in before the home scene loads, so the purchase goes through real files.
                // The coins are set after the swap, since a value set before it would stay in the
                // old store.
                w.Engine.Store = new FileKeyValueStore(dir);
                w.Engine.Store.SetInt(GameDataManager.CoinKey, 600);
            }).PastLoading())
            {
                var shop = OpenShop(w);
                var skin = CoinSkin(shop, 500);
                shop.shopSkinBtns[skin].purchaseButton!.Click();

                // The copy kept by the last write is the state before the purchase, so no moment of
                // it left the coins spent on a skin still locked.
                var store = (FileKeyValueStore)w.Engine.Store;
                // Copied under its own name so that it can be opened as a separate store beside
                // the live one.
                File.Copy(store.BackupPath, Path.Combine(dir, "before.dat"));
                var before = new FileKeyValueStore(dir, "before.dat");
                Assert.Equal(600, before.GetInt(GameDataManager.CoinKey));
                Assert.False(GameDataManager.ParseSkinStates(before.GetString(GameDataManager.UnlockedSkinKey))![skin]);

                // A second store on the same directory shows what reached the disk, not what the
                // first one holds in memory. Coins, ownership and worn skin must all be there.
                var after = new FileKeyValueStore(dir);
                Assert.Equal(100, after.GetInt(GameDataManager.CoinKey));
                Assert.True(GameDataManager.ParseSkinStates(after.GetString(GameDataManager.UnlockedSkinKey))![skin]);
                Assert.Equal(skin, after.GetInt(GameDataManager.SkinKey));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ACoinPurchaseThePlayerCannotAffordIsRefusedEvenWhenAskedDirectly()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.CoinKey, 100)).PastLoading();
        var shop = OpenShop(w);
        var skin = CoinSkin(shop, 500);
        var card = shop.shopSkinBtns[skin];
        Assert.False(card.purchaseButton!.Interactable);

        // Calls the purchase past the disabled button, so the refusal has to come from
        // PurchaseSkin itself.
        card.PurchaseSkin(skin, 500, () => shop.OnSkinChanged());
        // Longer than the 0.55 seconds in which a successful purchase finishes counting, so a late
        // change to the balance would be seen.
        w.Run(0.6f);
        Assert.Equal(100, w.Data.CurrentCoin);
        Assert.False(w.Data.SkinStateList[skin]);
    }

    [Fact]
    public void TappingAPriceTheBalanceCannotPayShakesItAndFlashesThePriceAndBalanceRedThenSettles()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.CoinKey, 100)).PastLoading();
        var shop = OpenShop(w);
        var card = shop.shopSkinBtns[CoinSkin(shop, 500)];
        var price = card.buttonPurchase!;
        // Taken before the tap, so the test can tell that the price moves and later returns to
        // exactly this place.
        var rest = price.Position;
        var balance = w.Home.CurrentCoinText!;

        // At 100 coins this button is not interactable, so the click must bring the shake and red
        // flash and no purchase.
        card.purchaseButton!.OnPointerClick(new PointerEvent());
        Assert.Equal(EntryPopup_ChallengeLevel.ShortColor, card.valueTxt!.Color);
        Assert.Equal(EntryPopup_ChallengeLevel.ShortColorOnDark, balance.Color);
        w.Step(3);
        Assert.NotEqual(rest, price.Position);

        w.Run(1f);
        Assert.Equal(rest, price.Position);
        Assert.Equal(UiPalette.TextLight, card.valueTxt.Color);
        Assert.Equal(UiPalette.TextLight, balance.Color);
        Assert.Equal(100, w.Data.CurrentCoin);
    }

    [Fact]
    public void TheOpenShopsRibbonAndCloseButtonClearTheCoinCounterDrawnOverIt()
    {
        using var w = new HomeWorld().PastLoading();
        OpenShop(w);
        // Gives the opening animation time to end before the boxes are measured.
        w.Run(1f);
        var popup = w.Node("ShopSkinPopUp");
        // The icon is measured apart from the pill because its box need not lie inside the pill's.
        var pill = w.Home.CurrentCoinText!.Node.Parent!;
        (Vector2 Min, Vector2 Max)[] counter = [Box(pill), Box(pill.Find("Icon")!)];
        foreach (var name in new[] { "Ribbon", "CloseButton" })
        {
            var part = Box(popup.FindDeep(name)!);
            // Two boxes meet only when they overlap on both axes. The comparisons are strict, so
            // edges that just touch, such as 0 to 10 and 10 to 20, count as clear.
            foreach (var c in counter)
                Assert.False(part.Min.X < c.Max.X && c.Min.X < part.Max.X && part.Min.Y < c.Max.Y && c.Min.Y < part.Max.Y, $"the shop's {name} {part} meets the coin counter {c}");
        }
    }

    /// <summary>
    /// Converts all four corners to world space before taking the smallest and largest values, so
    /// the box still encloses a node that is rotated or flipped by its scale.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Node n)
    {
        var r = n.LocalRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y)];
        var pts = corners.Select(n.LocalToWorld).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    [Fact]
    public void TappingALockedCardOnlyPreviewsItAndClosingDropsThePreview()
    {
        using var w = new HomeWorld().PastLoading();
        var shop = OpenShop(w);
        shop.shopSkinBtns[4].selfButton!.Click();
        Assert.Equal(4, shop.PreviewIndex);
        Assert.Equal("Preview", shop.previewState!.Text);
        Assert.Equal(ShopSript.PreviewBadge, shop.previewBadge!.Color);
        // A preview must leave both the worn skin and its stored index alone.
        Assert.Equal(0, w.Data.CurrentSkinIndex);
        Assert.Equal(0, w.Engine.Store.GetInt(GameDataManager.SkinKey, 0));
        Assert.Equal([4], Ringed(shop));

        // The ring follows the preview from card to card, and the worn card needs none.
        shop.shopSkinBtns[7].selfButton!.Click();
        Assert.Equal([7], Ringed(shop));
        shop.shopSkinBtns[0].selfButton!.Click();
        Assert.Empty(Ringed(shop));
        shop.shopSkinBtns[4].selfButton!.Click();

        shop.CloseButton!.Click();
        w.Run(0.3f);
        Assert.False(w.Node("ShopSkinPopUp").ActiveSelf);
        // Closing puts the preview back on the worn skin, and the second opening below checks that
        // nothing of it returns.
        Assert.Equal(0, shop.PreviewIndex);

        w.Home.ShopButton!.Click();
        w.Run(0.3f);
        Assert.Equal(0, shop.PreviewIndex);
        Assert.Empty(Ringed(shop));
    }

    /// <summary>
    /// Returns every ringed card rather than testing one, so a ring left behind on an earlier card
    /// fails the comparison.
    /// </summary>
    private static int[] Ringed(ShopSript shop) =>
        [.. shop.shopSkinBtns.Where(b => b.previewFrame!.ActiveSelf).Select(b => b.Index)];

    [Fact]
    public void TappingAnOwnedCardWearsItAtOnce()
    {
        // The saved list covers only three skins, fewer than the shop sells. It makes skin 2 owned
        // and leaves skin 1 locked.
        using var w = new HomeWorld(w => w.Engine.Store.SetString(GameDataManager.UnlockedSkinKey, "[true,false,true]")).PastLoading();
        var shop = OpenShop(w);
        shop.shopSkinBtns[2].selfButton!.Click();
        Assert.Equal(2, w.Data.CurrentSkinIndex);
        Assert.Equal(2, w.Engine.Store.GetInt(GameDataManager.SkinKey, 0));
        Assert.Equal(ShopSkinButton.SelectedTint, shop.shopSkinBtns[2].selfImage!.Color);
        Assert.Equal(Color.White, shop.shopSkinBtns[0].selfImage!.Color);
        // The glowing frame moves with the worn skin.
        Assert.Equal(ShopArt.SelectedCard, shop.shopSkinBtns[2].selfImage!.Sprite);
        Assert.Equal(UiSprites.Card, shop.shopSkinBtns[0].selfImage!.Sprite);
        Assert.Equal("Wearing", shop.previewState!.Text);
        Assert.Equal(ShopSript.WearingBadge, shop.previewBadge!.Color);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnAdUnlockGrantsTheSkinOnlyWhenTheAdIsWatchedToTheEnd(bool watched)
    {
        using var w = new HomeWorld().PastLoading();
        var shop = OpenShop(w);
        var skin = Array.FindIndex(shop.shopData.skinDatas, s => s.unlockType == SkinUnlockType.Ads);
        var unit = AdManager.instance!.RewardedAdsUnitID;
        // An ad has to be ready before the tap, or the tap changes nothing.
        w.Ads.FillRewarded(unit);

        shop.shopSkinBtns[skin].purchaseButton!.Click();
        w.Ads.DisplayRewarded();
        // The ad is displayed, then rewarded, then closed. Leaving out the reward plays the case
        // of a player who closes it early, where the skin stays locked and skin 0 stays worn.
        if (watched)
            w.Ads.GrantReward();
        w.Ads.CloseRewarded();
        w.Step();

        Assert.Equal(watched, w.Data.SkinStateList[skin]);
        Assert.Equal(watched ? skin : 0, w.Data.CurrentSkinIndex);
        Assert.Equal(watched, !shop.shopSkinBtns[skin].buttonPurchase!.ActiveSelf);
    }

    [Fact]
    public void WithNoRewardedAdReadyTheAdUnlockChangesNothing()
    {
        using var w = new HomeWorld().PastLoading();
        var shop = OpenShop(w);
        var skin = Array.FindIndex(shop.shopData.skinDatas, s => s.unlockType == SkinUnlockType.Ads);
        shop.shopSkinBtns[skin].purchaseButton!.Click();
        w.Step();
        Assert.False(w.Data.SkinStateList[skin]);
        // The button must stay usable so that the player can try again when an ad is ready.
        Assert.True(shop.shopSkinBtns[skin].purchaseButton!.Interactable);
    }

    /// <summary>
    /// The widths fit three columns with two gaps: (720 - 20 - 20 - 2 × 10) / 3 = 220, and (600 -
    /// 20 - 20 - 2 × 10) / 3 = 180. The heights keep one ratio to the width, about 1.0927.
    /// </summary>
    [Theory]
    [InlineData(720f, 20f, 20f, 10f, 220f, 240.39f)]
    [InlineData(600f, 20f, 20f, 10f, 180f, 196.68f)]
    public void CellsAreSizedFromTheViewportWidth(float width, float left, float right, float spacing, float cellW, float cellH)
    {
        var size = ShopSript.ComputeCellSize(width, left, right, spacing);
        Assert.Equal(cellW, size.X, 2);
        Assert.Equal(cellH, size.Y, 1);
    }

    [Fact]
    public void TheGridFillsAViewportSevenHundredAndTwentyWide()
    {
        using var w = new HomeWorld().PastLoading();
        var viewport = w.Node("Viewport");
        // Set before the shop opens, so that the cells are sized from this width.
        viewport.Size = new Vector2(720f, viewport.Size.Y);
        var shop = OpenShop(w);
        var grid = shop.gridLayout!;
        Assert.Equal(220f, grid.CellSize.X, 2);
        Assert.Equal(240.39f, grid.CellSize.Y, 1);
        Assert.Equal(720f, grid.Node.Size.X);
        // Minus half of the 720 width.
        Assert.Equal(-360f, grid.Node.Position.X);
        // Three rows of cells plus 40 units: 3 × 240.39 + 40 is about 761.17.
        Assert.Equal((3 * grid.CellSize.Y) + 20f + 20f, grid.Node.Size.Y, 2);
        Assert.Equal(new Vector2(220f, 240.39f).X, shop.shopSkinBtns[8].Node.Size.X, 2);
    }

    [Fact]
    public void EverySkinHasAPortraitAndAHeroSkinToWear()
    {
        // Reads only the registered art, so there is no need to pass the loading screen or open
        // the shop.
        using var w = new HomeWorld();
        var data = new ShopData();
        Assert.Equal(GameDataManager.SkinCount, data.skinDatas.Length);
        var hero = w.Engine.Skeletons.Get(ArtNames.HeroActionSkeleton)!;
        for (var i = 0; i < GameDataManager.SkinCount; i++)
        {
            // The avatar's name is passed as the failure message, so a missing sprite is named in
            // the result.
            Assert.True(w.Engine.Sprites.Contains(data.skinDatas[i].skinAvatar), data.skinDatas[i].skinAvatar);
            Assert.NotNull(hero.FindSkin(SkinNames.Display(i)));
            Assert.False(string.IsNullOrWhiteSpace(data.skinDatas[i].skinName));
        }
    }
}

using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class EntryPopupTests
{
    [Theory]
    [InlineData(36, false)]
    [InlineData(37, true)]
    public void AChallengeOfSeventyFiveCostsThirtySevenAndNeedsThem(int coins, bool playable)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(LevelTargetType.Challenge, reward: 75), levelNumber: 5, coins: coins);
        var popup = w.Get<EntryPopup_ChallengeLevel>();
        Assert.True(popup.IsOpen);
        Assert.Equal("REWARD 75", popup.RewardText!.Text);
        Assert.Equal("PAY 37 GOLD TO PLAY THIS LEVEL?", popup.EntryText!.Text);
        var play = popup.PlayButton!;
        Assert.Equal(playable, play.Interactable);
        Assert.Equal(playable ? Color.White : EntryPopup_ChallengeLevel.GreyTint, play.Node.GetComponent<Image>()!.Color);

        w.Run(0.5f);
        w.Tap(play);
        Assert.Equal(playable ? 0 : 36, w.Data.CurrentCoin);
        Assert.Equal(!playable, popup.IsOpen);
        Assert.Equal(playable, w.Events.Contains("coin_spent(value=37, position=BossLevel, item=)"));
        Assert.Equal(5, w.Data.CurrentLevel);
        Assert.Single(w.Loads);
    }

    [Theory]
    [InlineData(75, "REWARD 75", "PAY 37 GOLD TO PLAY THIS LEVEL?")]
    [InlineData(1230, "REWARD 1.230", "PAY 615 GOLD TO PLAY THIS LEVEL?")]
    [InlineData(2590, "REWARD 2.590", "PAY 1.295 GOLD TO PLAY THIS LEVEL?")]
    public void TheChallengeAmountsAreGroupedLikeTheBalance(int reward, string rewardText, string entryText)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(LevelTargetType.Challenge, reward: reward), levelNumber: 38, coins: 1500);
        var popup = w.Get<EntryPopup_ChallengeLevel>();
        Assert.Equal(rewardText, popup.RewardText!.Text);
        Assert.Equal(entryText, popup.EntryText!.Text);
        Assert.Equal("1.500", popup.CoinText!.Text);
    }

    [Fact]
    public void TappingTheGreyedPlayShakesItAndFlashesTheFeeAndBalanceThenSettles()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(LevelTargetType.Challenge, reward: 75), levelNumber: 5, coins: 36);
        var popup = w.Get<EntryPopup_ChallengeLevel>();
        w.Run(0.5f);
        var play = popup.PlayButton!.Node;
        var rest = play.Position;
        var fee = popup.EntryText!.Color;
        var balance = popup.CoinText!.Color;

        w.Tap(popup.PlayButton);
        w.Run(0.05f);
        Assert.NotEqual(rest, play.Position);
        Assert.Equal(EntryPopup_ChallengeLevel.ShortColor.R, popup.EntryText.Color.R, 1);
        Assert.NotEqual(balance, popup.CoinText.Color);

        w.Run(1f);
        Assert.Equal(rest, play.Position);
        Assert.Equal(fee, popup.EntryText.Color);
        Assert.Equal(balance, popup.CoinText.Color);
        Assert.True(popup.IsOpen);
        Assert.Equal(36, w.Data.CurrentCoin);
    }

    [Theory]
    [InlineData(75, 37)]
    [InlineData(230, 115)]
    [InlineData(1, 0)]
    public void TheFeeIsHalfTheRewardRoundedDown(int reward, int fee) => Assert.Equal(fee, EntryPopup_ChallengeLevel.EntryFee(reward));

    [Theory]
    [InlineData(6, false)]
    [InlineData(16, true)]
    public void ALootLevelAsksOnlyPastLevelTen(int level, bool asks)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(LevelTargetType.LootLevel), levelNumber: level);
        Assert.Equal(asks, w.Get<EntryPopup_LootLevel>().IsOpen);
    }

    [Theory]
    [InlineData(LevelTargetType.LootLevel, 16)]
    [InlineData(LevelTargetType.Challenge, 14)]
    public void SkipStartsToGrowTwoSecondsAfterThePopupOpensAndIsFullyShownHalfASecondLater(LevelTargetType target, int level)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(target), levelNumber: level);
        var skip = target == LevelTargetType.LootLevel ? w.Get<EntryPopup_LootLevel>().SkipButton! : w.Get<EntryPopup_ChallengeLevel>().SkipButton!;
        var panel = skip.Node.Parent!.Children[0];
        Assert.True(panel.Scale.X < 0.2f);
        w.Run(0.3f);
        Assert.Equal(1f, panel.Scale.X, 3);
        w.Run(1.65f);
        Assert.False(skip.Node.ActiveSelf);
        w.Run(0.1f);
        Assert.True(skip.Node.ActiveSelf);
        Assert.True(skip.Node.Scale.X < 0.9f);
        w.Run(0.5f);
        Assert.Equal(1f, skip.Node.Scale.X, 3);
    }

    [Theory]
    [InlineData(LevelTargetType.Challenge, 14, GameConfig.PLAY_SCENE, 0)]
    [InlineData(LevelTargetType.Challenge, 8, GameConfig.MODE_PHU_SCENE, 1)]
    [InlineData(LevelTargetType.LootLevel, 18, GameConfig.MODE_PHU_SCENE, 3)]
    [InlineData(LevelTargetType.LootLevel, 16, GameConfig.PLAY_SCENE, 0)]
    public void SkippingIsFreeAndCountsTheLevelAsPassed(LevelTargetType target, int level, string scene, int pathLevel)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(target), levelNumber: level, coins: 10);
        var skip = target == LevelTargetType.LootLevel ? w.Get<EntryPopup_LootLevel>().SkipButton! : w.Get<EntryPopup_ChallengeLevel>().SkipButton!;
        w.Run(2.6f);
        w.Tap(skip);
        w.Step();
        Assert.Equal(level + 1, w.Data.CurrentLevel);
        Assert.Equal(scene, w.Loads[^1]);
        Assert.Equal(pathLevel, Common.CurrentLevel);
        Assert.Equal(10, w.Data.CurrentCoin);
        Assert.Equal(0, w.RewardedShows + w.InterstitialShows);
        Assert.DoesNotContain(w.Events, e => e.Contains("level_start", StringComparison.Ordinal));
    }

    [Fact]
    public void ALootLevelOpensForAWatchedAdAndStaysAskingAfterAFailedOne()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(LevelTargetType.LootLevel), levelNumber: 26);
        var popup = w.Get<EntryPopup_LootLevel>();
        using var log = new LogCapture();
        w.Run(0.3f);
        w.Tap(popup.PlayButton);
        Assert.Equal("ChestLevel", w.RewardedPlacement);
        w.AbandonRewarded();
        Assert.True(popup.IsOpen);
        Assert.True(log.Contains(LogLevel.Error, "Unable to show reward ads"));

        w.Run(3f);
        w.Tap(popup.PlayButton);
        w.WatchRewarded();
        Assert.False(popup.IsOpen);
        Assert.Equal(26, w.Data.CurrentLevel);
        Assert.Single(w.Loads);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheAddedDamageOfferWaitsUntilTheChallengeIsPaid(int towers)
    {
        using var w = new ScreensWorld(ScreensWorld.Towers(towers, LevelTargetType.Challenge), levelNumber: 14, coins: 500);
        var challenge = w.Get<EntryPopup_ChallengeLevel>();
        var offer = w.Get<AddDamagePopup>();
        w.Run(AddDamagePopup.ScrollWait(towers) + 1f);
        Assert.True(challenge.IsOpen);
        Assert.False(offer.IsOpen);
        w.Tap(challenge.PlayButton);
        w.Step();
        Assert.False(challenge.IsOpen);
        Assert.True(offer.IsOpen);
    }
}

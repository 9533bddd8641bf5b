/*
 * Plays what follows a won level: the saved progress and reward, the panel's reveal and counting,
 * the claims with and without an ad, the way on to the next level or home, and the strip of ten
 * levels. A test builds a ScreensWorld, raises the win on the hub, lets time run and then taps
 * buttons, reading balances, labels, analytics lines and the list of loaded scenes. The order is
 * fixed: level and coins change at the win, the panel appears a second later, and the next button
 * is ready after about three and a half. Static remote values are set after the world is built and
 * before the button that uses them is tapped.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class WinPanelTests
{
    private static WinGamePanel Win(ScreensWorld w) => w.Get<WinGamePanel>();

    /// <summary>Wins the level and waits until the panel is up and its counting is over.</summary>
    private static WinGamePanel WinAndReveal(ScreensWorld w, float after = 3.6f)
    {
        w.Hub.RaiseWinGame();
        // The default of 3.6 seconds covers the reveal at 1 second, the first coin count and the
        // next button growing in, which is complete by 3.55. Tests that watch the counting itself
        // pass a shorter time.
        w.Run(after);
        return Win(w);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void AfterLevelsOneAndTwoOnlyTheFreeTripleClaimIsOfferedWithItsHand(int won, bool later)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: won);
        var panel = WinAndReveal(w);

        // The data already points at the level to play while the analytics line below still names
        // the level that was won.
        Assert.Equal(won + 1, w.Data.CurrentLevel);
        Assert.Equal(later, panel.NextButton!.Node.ActiveSelf);
        Assert.Equal(later, panel.ClaimX3Button!.Node.ActiveSelf);
        Assert.Equal(!later, panel.NonAdsClaimButton!.Node.ActiveSelf);
        Assert.Equal(!later, panel.TutorialHand!.ActiveSelf);
        Assert.True(panel.HomeButton!.Node.ActiveInHierarchy);
        Assert.Contains($"level_win(Level={won}, TimePlay=0)", w.Events);
    }

    [Fact]
    public void TheLevelPassAndItsRewardAreOnDiskTogetherBeforeThePanelShows()
    {
        // A fresh directory name per run keeps parallel or aborted runs from reading each other's
        // saves.
        var dir = Path.Combine(Path.GetTempPath(), "spirehold-win-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 50), levelNumber: 4, coins: 20, store: new FileKeyValueStore(dir)))
            {
                w.Data.MaxLevel = 4;
                w.Hub.RaiseWinGame();
                // 0.2 seconds is well before the reveal at 1 second. The world's Dispose only
                // resets an ad flag, so what is found on disk must have been written within this
                // time.
                w.Run(0.2f);
                Assert.False(Win(w).SelfPopup!.ActiveSelf);
            }

            // What a game killed or closed at this moment finds at its next start.
            var disk = new FileKeyValueStore(dir);
            // Read through a second store, which knows only what the directory holds: level 4
            // became 5, and 20 coins plus the reward of 50 make 70.
            Assert.Equal(5, disk.GetInt(GameDataManager.LevelKey));
            Assert.Equal(70, disk.GetInt(GameDataManager.CoinKey));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ThePanelComesASecondAfterTheWinAndNextGrowsInTwoSecondsLater()
    {
        // Level 4, because the next button is not offered after levels 1 and 2.
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 4);
        var panel = Win(w);
        w.Hub.RaiseWinGame();
        w.Run(0.95f);
        Assert.False(panel.SelfPopup!.ActiveSelf);
        Assert.Equal(5, w.Data.CurrentLevel);
        // The running total from here is 1.05 seconds (panel up), 2.95 (next still at zero), 3.25
        // (growing) and 3.55 (full size).
        w.Run(0.1f);
        Assert.True(panel.SelfPopup.ActiveSelf);
        var next = panel.NextButton!.Node;
        Assert.Equal(0f, next.Scale.X);
        w.Run(1.9f);
        Assert.Equal(0f, next.Scale.X);
        w.Run(0.3f);
        // The upper bound lies above 1 so that the growth may overshoot before it settles.
        Assert.InRange(next.Scale.X, 0.05f, 1.2f);
        w.Run(0.3f);
        Assert.Equal(1f, next.Scale.X, 3);
    }

    [Fact]
    public void TheFreeTripleClaimOfFiftyPaysFiftyThenAHundredAndCountsTheLabelDownFromAHundred()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 50), levelNumber: 1, coins: 20);
        var panel = WinAndReveal(w, 1.05f);
        // The balance is paid at the win, 20 + 50 = 70, while the label still shows the old 20 and
        // only catches up as the coins land. The triple label shows the extra amount, 2 x 50 =
        // 100, because the first 50 is already paid.
        Assert.Equal(70, w.Data.CurrentCoin);
        Assert.Equal("20", panel.CurrentCoinText!.Text);
        Assert.Equal("+50", panel.RewardGoldText!.Text);
        Assert.Equal("+100", panel.TrippleRewardText!.Text);
        w.Run(2.5f);
        Assert.Equal("70", panel.CurrentCoinText.Text);
        Assert.Equal("+0", panel.RewardGoldText.Text);

        w.Tap(panel.NonAdsClaimButton);
        // 70 + 100 = 170, credited at the tap; only the labels take their time. The claim and home
        // buttons are locked at once, so the reward cannot be claimed again while it counts.
        Assert.Equal(170, w.Data.CurrentCoin);
        Assert.Equal(100, panel.RewardGold);
        Assert.False(panel.NonAdsClaimButton!.Interactable);
        Assert.False(panel.TutorialHand!.ActiveSelf);
        Assert.False(panel.HomeButton!.Interactable);
        Assert.Contains("coin_earn(value=100, position=X3Reward)", w.Events);

        // A second later the label counts from +100 down to +0 while the balance counts up from 70.
        var labels = new List<int>();
        var balances = new List<int>();
        // Records both labels on each frame for 2.2 seconds, just past the two seconds after which
        // the next level loads. The panel object is kept, so its last texts can still be read once
        // its scene has gone.
        for (var t = 0f; t < 2.2f; t += ScreensWorld.Frame)
        {
            w.Step();
            // Drops the leading plus sign before parsing.
            labels.Add(int.Parse(panel.RewardGoldText.Text[1..], System.Globalization.CultureInfo.InvariantCulture));
            balances.Add(int.Parse(panel.CurrentCoinText.Text, System.Globalization.CultureInfo.InvariantCulture));
        }

        // The label still reads +0 from the first count until the second one begins, so those
        // leading frames are skipped.
        var counting = labels.SkipWhile(l => l == 0).ToList();
        // Counting from the doubled reward: the first frame of the count is already a little below it.
        Assert.InRange(counting[0], 90, 100);
        Assert.Equal(0, counting[^1]);
        // Equal to its own descending sort means the label never rises on the way down; repeated
        // values are allowed.
        Assert.Equal(counting.OrderByDescending(l => l), counting);
        Assert.Equal(170, balances[^1]);
        // A value strictly between 70 and 170 shows that the balance was counted up and did not
        // jump.
        Assert.Contains(balances, b => b > 70 && b < 170);

        // Two seconds after the claim the next level loads, with no interstitial.
        Assert.Equal([GameConfig.PLAY_SCENE, GameConfig.PLAY_SCENE], w.Loads);
        Assert.Equal(0, w.InterstitialShows);
        Assert.Contains("level_start(Level=2)", w.Events);
    }

    [Fact]
    public void TheFlyingCoinsPassBehindTheRewardCountSoItsSignAndDigitsStayReadable()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 50), levelNumber: 1, coins: 20);
        var panel = WinAndReveal(w, 1.05f);
        var popup = panel.SelfPopup!;
        var pill = panel.RewardGoldText!.Node.Parent!;
        var coins = new List<Image>();
        popup.GetComponentsInChildren(coins, includeInactive: true);
        // Keeps the coin images that can fly and drops the one sitting in the reward count itself,
        // which would otherwise be compared with its own container.
        coins.RemoveAll(i => i.Sprite != UiSprites.IconCoin || i.Node.Parent == pill);
        Assert.NotEmpty(coins);

        // Through the first count, and the second after the free triple claim launches the coins again.
        for (var round = 0; round < 2; round++)
        {
            var flying = 0;
            for (var t = 0f; t < 1.6f; t += ScreensWorld.Frame)
            {
                w.Step();
                // The drawing order is read again on each frame, so a change of order in
                // mid-flight would be caught.
                var order = DrawIndex(popup, pill);
                foreach (var coin in coins.Where(c => c.Node.ActiveInHierarchy))
                {
                    flying++;
                    Assert.True(DrawIndex(popup, coin.Node) < order, $"a coin at {coin.Node.Position} is drawn over the reward count");
                }
            }

            // Without a visible coin the check inside the loop would never run, and the round
            // would prove nothing.
            Assert.True(flying > 0);
            if (round == 0)
                w.Tap(panel.NonAdsClaimButton);
        }
    }

    /// <summary>The index under <paramref name="popup"/> of the child holding <paramref name="n"/>: later children draw over earlier ones.</summary>
    private static int DrawIndex(Node popup, Node n)
    {
        // Climbs until the direct child of the popup is reached, so nodes at different depths can
        // be compared as siblings. The node must lie below the popup; otherwise the climb runs off
        // the root and throws.
        while (n.Parent != popup)
            n = n.Parent!;
        return popup.Children.ToList().IndexOf(n);
    }

    [Fact]
    public void TheAdTripleClaimPaysOnlyWhenTheRewardIsGranted()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 80), levelNumber: 4);
        var panel = WinAndReveal(w);
        Assert.Equal(80, w.Data.CurrentCoin);

        w.Tap(panel.ClaimX3Button);
        Assert.False(panel.ClaimX3Button!.Interactable);
        Assert.Equal(1, w.RewardedShows);
        // Closing the ad before its reward leaves the 80 coins as they were and gives the button
        // back for a second try.
        w.AbandonRewarded();
        Assert.True(panel.ClaimX3Button.Interactable);
        Assert.Equal(80, w.Data.CurrentCoin);

        w.Run(3f);
        w.Tap(panel.ClaimX3Button);
        w.WatchRewarded();
        // 80 + 2 x 80 = 240: the ad pays the two missing parts of the triple.
        Assert.Equal(240, w.Data.CurrentCoin);
        Assert.False(panel.NextButton!.Interactable);
        // Just past the two-second delay before the next level; no interstitial may follow a
        // rewarded ad the player has watched.
        w.Run(2.1f);
        Assert.Equal(GameConfig.PLAY_SCENE, w.Loads[^1]);
        Assert.Equal(0, w.InterstitialShows);
    }

    [Fact]
    public void ARewardGrantedWhileTheAdIsStillUpPoursAndMovesOnOnlyOnceItCloses()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 80), levelNumber: 4);
        var panel = WinAndReveal(w);
        w.Run(3f);
        var loads = w.Loads.Count;

        w.Tap(panel.ClaimX3Button);
        w.Ads.DisplayRewarded();
        w.Ads.GrantReward();
        // The coins are credited as soon as the reward is granted, but the label and the scene
        // wait for the ad to close, however long that takes; three seconds are tried here.
        Assert.Equal(240, w.Data.CurrentCoin);
        w.Run(3f);
        Assert.Equal(loads, w.Loads.Count);
        Assert.Equal("80", panel.CurrentCoinText!.Text);

        w.Ads.CloseRewarded();
        // The two-second delay runs from the closing: at 1.5 seconds the label has moved but
        // nothing has loaded, and at 2.2 the next level has.
        w.Run(1.5f);
        Assert.Equal(loads, w.Loads.Count);
        Assert.NotEqual("80", panel.CurrentCoinText.Text);
        w.Run(0.7f);
        Assert.Equal(GameConfig.PLAY_SCENE, w.Loads[^1]);
        Assert.Equal(0, w.InterstitialShows);
    }

    [Fact]
    public void AClaimWithNoAdReadyLogsAndLetsThePlayerTryAgain()
    {
        // With adsLoaded false the fake leaves its load requests unanswered, so no rewarded ad is
        // ready when the claim is tapped.
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 4, adsLoaded: false);
        var panel = WinAndReveal(w);
        using var log = new LogCapture();
        w.Tap(panel.ClaimX3Button);
        Assert.True(panel.ClaimX3Button!.Interactable);
        Assert.True(log.Contains(LogLevel.Error, "Unable to show reward ads"));
        // Only the ordinary reward of 50 has been paid; the failed claim adds nothing.
        Assert.Equal(50, w.Data.CurrentCoin);
    }

    /// <summary>
    /// The level to play decides, not the one just won: winning 39 leads to level 40, which is
    /// still spared below a threshold of 100, while winning 40 leads to 41 and shows the ad. With a
    /// threshold of 5, winning 3 leads to level 4 and skips it.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(3, 3, true)]
    [InlineData(39, 100, false)]
    [InlineData(40, 100, true)]
    [InlineData(60, 100, true)]
    public void NextPassesTheInterstitialGate(int won, int levelStartShowInter, bool ad)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: won);
        AnalyticsManager.LevelStartShowInter = levelStartShowInter;
        var panel = WinAndReveal(w);
        w.Tap(panel.NextButton);
        Assert.Equal(ad ? 1 : 0, w.InterstitialShows);
        if (ad)
        {
            Assert.Contains("Interstitial_show(position=NextLevel_CoreGame)", w.Events);
            // The single load is the play scene the world opened with: moving on has to wait until
            // the interstitial closes.
            Assert.Single(w.Loads);
            w.Ads.CloseInterstitial();
        }

        w.Step();
        Assert.Equal(GameConfig.PLAY_SCENE, w.Loads[^1]);
        Assert.Equal(won + 1, w.Data.CurrentLevel);
    }

    /// <summary>
    /// Being below the threshold spares the player only up to level 40: with a threshold of 100,
    /// level 40 skips the ad and level 41 does not. At or above the threshold the ad is shown, as
    /// with level 4 against 1.
    /// </summary>
    [Theory]
    [InlineData(1, 4, true)]
    [InlineData(4, 1, false)]
    [InlineData(4, 100, true)]
    [InlineData(40, 100, true)]
    [InlineData(41, 100, false)]
    public void TheGateSkipsTheAdBelowTheRemoteLevelUpToLevelForty(int levelIndex, int levelStartShowInter, bool skips) =>
        Assert.Equal(skips, TowerFlow.SkipsInterstitial(levelIndex, levelIndex, levelStartShowInter));

    [Fact]
    public void NextIntoAMiniGameLevelLoadsThePathModeWithTheGroupsPathLevel()
    {
        // Level 9 is the first group's mini-game; its path level is 1, level 19's is 3.
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 18);
        // A threshold of 100 keeps the interstitial out of the way, since level 19 is below it and
        // not past 40.
        AnalyticsManager.LevelStartShowInter = 100;
        var panel = WinAndReveal(w);
        w.Tap(panel.NextButton);
        w.Step();
        Assert.Equal(GameConfig.MODE_PHU_SCENE, w.Loads[^1]);
        Assert.Equal(3, Common.CurrentLevel);
        Assert.Contains("choosedirection_level_start(Level=3)", w.Events);
        // Tests the start of the line, because the path mode's own event also contains
        // "level_start" further in.
        Assert.DoesNotContain(w.Events, e => e.StartsWith("level_start", StringComparison.Ordinal));
    }

    [Fact]
    public void HomeGoesThroughTheGateWithItsOwnPlacement()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 10);
        AnalyticsManager.LevelStartShowInter = 3;
        var panel = WinAndReveal(w);
        w.Tap(panel.HomeButton);
        // The second tap comes while the way home is already under way and must change nothing:
        // one interstitial, with the home placement, and the home scene at the end.
        w.Tap(panel.NextButton);
        Assert.Equal(1, w.InterstitialShows);
        Assert.Contains("Interstitial_show(position=BackHome_CoreGame_Win)", w.Events);
        w.Ads.CloseInterstitial();
        w.Step();
        Assert.Equal([GameConfig.PLAY_SCENE, GameConfig.HOME_SCENE], w.Loads);
    }

    [Theory]
    [InlineData(EquipmentType.Sword, 8, "skin cam kiem/venom")]
    [InlineData(EquipmentType.Unarmed, 0, "skin khong vu khi/player")]
    [InlineData(EquipmentType.Bow, 3, "skin cam cung/naruto")]
    public void TheHeroCheersInHisWeaponAndSkin(EquipmentType weapon, int skin, string expected)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 5, skin: skin);
        // Set before the win is raised. The weapon chooses the folder before the slash and the
        // stored skin number the name after it.
        w.Manager.PlayerCurrentEquipment = weapon;
        var panel = WinAndReveal(w);
        Assert.Equal(expected, panel.PlayerAnim!.Skeleton!.SkinName);
        Assert.Equal(ArtNames.PanelWin, panel.PlayerAnim.State!.Current!.AnimationName);
        Assert.True(panel.PlayerAnim.State.Current.Loop);
    }

    /// <summary>
    /// Columns are the level won, the group shown, the place of the level to play (1 to 10) and the
    /// ten expected states. Winning 84 leads to level 85, the fifth place of a group that has
    /// wrapped round to 0.
    /// </summary>
    public static TheoryData<int, int, int, ProgressState[]> Strips()
    {
        const ProgressState P = ProgressState.Passed, C = ProgressState.Current, U = ProgressState.Unlocked;
        return new()
        {
            // Having just won level 9: group 0, levels 1-9 passed, 10 to play.
            { 9, 0, 10, [P, P, P, P, P, P, P, P, P, C] },
            // Having just won level 10: group 1, its first level to play.
            { 10, 1, 1, [C, U, U, U, U, U, U, U, U, U] },
            // Levels 81 to 90 show the first group again.
            { 84, 0, 5, [P, P, P, P, C, U, U, U, U, U] },
        };
    }

    [Theory]
    [MemberData(nameof(Strips))]
    public void TheStripShowsTheGroupOfTheLevelToPlay(int won, int group, int place, ProgressState[] states)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: won);
        // Read soon after the reveal; the strip is already laid out by then.
        var panel = WinAndReveal(w, 1.3f);
        Assert.Equal(group, ProgressPanel.GroupOf(w.Data.CurrentLevel, w.Data.LevelGroupCount));
        Assert.Equal(place, ProgressPanel.PlaceInGroup(w.Data.CurrentLevel));
        var elements = panel.ProgressPanel!.ProgressElements;
        Assert.Equal(states, elements.Select(e => e.State));

        // Icons follow the group's level types: its challenge stands tall, its mini-game is a signpost.
        for (var k = 0; k < 10; k++)
        {
            // Ten schedule entries belong to a group, so group 1 starts at entry 10. The group
            // number has already wrapped, which makes level 85 use the first ten again.
            var type = GameDataManager.Schedule[(group * 10) + k];
            var e = elements[k];
            var sprite = type switch
            {
                LevelTargetType.Challenge => TowerScreenArt.ProgressHighTower,
                LevelTargetType.MiniGame => TowerScreenArt.ProgressMiniGame,
                _ => TowerScreenArt.ProgressLowTower,
            };
            Assert.Equal(sprite, e.TowerIcon!.Sprite);
            Assert.Equal(type == LevelTargetType.LootLevel, e.ChestIconGO!.ActiveSelf);
            Assert.Equal(type == LevelTargetType.Challenge, e.ChallengeIcon!.ActiveSelf);
            Assert.Equal(type == LevelTargetType.DefeatTheBoss, e.BossIconGO!.ActiveSelf);
        }

        // The current element pulses; the others stand still.
        var current = elements[place - 1];
        // Forty frames, about two thirds of a second, are enough to catch the pulse both near its
        // largest and near its resting size.
        var scales = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            w.Step();
            scales.Add(current.Node.Scale.X);
        }

        Assert.True(scales.Max() > 1.2f && scales.Min() < 1.05f);
        Assert.All(elements.Where(e => e != current), e => Assert.Equal(1f, e.Node.Scale.X));
        // Compares red, green and blue only, within a thousandth, so the alpha may differ.
        var end = current.CurrentColor_End;
        var shown = current.TowerIcon!.Color;
        Assert.Equal(new[] { end.R, end.G, end.B }, new[] { shown.R, shown.G, shown.B }, (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void ALevelWonTwiceInOneSceneIsPaidOnce()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 50), levelNumber: 5);
        w.Hub.RaiseWinGame();
        // The second win must neither move the level on again nor pay again: level 5 becomes 6,
        // and 50 coins stay 50.
        w.Hub.RaiseWinGame();
        w.Run(1.5f);
        Assert.Equal(6, w.Data.CurrentLevel);
        Assert.Equal(50, w.Data.CurrentCoin);
    }

    // The records carry the seconds with their fraction: a level of a few seconds must not read 0.
    [Theory]
    [InlineData(true, 12.5, "level_win(Level=6, TimePlay=12.5)")]
    [InlineData(false, 37.1234, "level_lose(Level=6, TimePlay=37.123)")]
    [InlineData(true, 0.4, "level_win(Level=6, TimePlay=0.4)")]
    [InlineData(false, -3, "level_lose(Level=6, TimePlay=0)")]
    public void TheLevelRecordsCarryThePlayTimeWithItsFraction(bool won, double seconds, string expected)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 6);
        var start = w.Manager.StartLevelTime;
        // Pins the local clock to the start time plus the given seconds, so the elapsed time is
        // exact whatever the test itself takes. The record keeps three decimals, 37.1234 becoming
        // 37.123, and a clock set back by 3 seconds gives 0 instead of a negative time.
        w.Engine.Clock.SetLocalTimeSource(() => start.AddTicks((long)(seconds * TimeSpan.TicksPerSecond)));
        if (won)
            w.Hub.RaiseWinGame();
        else
            w.Hub.RaiseLoseGame();
        Assert.Contains(expected, w.Events);
    }
}

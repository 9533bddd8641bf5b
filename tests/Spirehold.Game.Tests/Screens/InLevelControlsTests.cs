using System.Numerics;
using Spirehold.Game.Tests.PathMode;
using Spirehold.Game.Tests.TowerMode;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class InLevelControlsTests
{
    [Fact]
    public void TheHeaderNamesTheLevelAndLightsTheTowersReached()
    {
        using var w = new ScreensWorld(ScreensWorld.Towers(5, LevelTargetType.DefeatTheBoss), levelNumber: 23);
        var header = w.Get<LevelProgress>();
        Assert.Equal("LEVEL 23: DEFEAT THE BOSS", header.LevelText!.Text);
        Assert.Equal(5, header.TowerIconList.Count);
        Assert.Equal([true, false, false, false, false], header.TowerIconList.Select(i => i.Sprite == header.TowerOnSprite));

        w.Hub.RaiseNextTower();
        w.Hub.RaiseNextTower();
        Assert.Equal([true, true, true, false, false], header.TowerIconList.Select(i => i.Sprite == header.TowerOnSprite));

        // The next level has three towers: two icons go back to the pool, and only the first is lit.
        var three = ScreensWorld.Towers(3, LevelTargetType.Challenge);
        three.LevelIndex = 24;
        header.OnLoadMap(three);
        Assert.Equal("LEVEL 24: CHALLENGE LEVEL", header.LevelText.Text);
        Assert.Equal(3, header.TowerIconList.Count);
        Assert.Equal([true, false, false], header.TowerIconList.Select(i => i.Sprite == header.TowerOnSprite));
        Assert.Equal(2, w.Engine.Pool.PooledCount(LevelProgress.IconPoolKey));
        Assert.Equal(3, header.TowerIconContainer!.Children.Count(c => c.ActiveSelf));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheFirstTwoLevelsHaveNoDoublePower(int level)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        w.Step(2);
        Assert.False(w.Get<DoublePowerButton>().Node.ActiveSelf);
    }

    [Fact]
    public void TheFreeBoostsHandPointsAtItsButtonWithoutCoveringARoom()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 3);
        w.Step(2);
        var button = w.Get<DoublePowerButton>();
        var hand = Box(button.TutorialHand!);
        var target = Box(button.SelfButton!.Node);
        Assert.True(hand.Max.X >= target.Min.X - 4f && hand.Min.X <= target.Max.X + 4f && hand.Max.Y >= target.Min.Y - 4f && hand.Min.Y <= target.Max.Y + 4f, $"the hand {hand} is not at its button {target}");

        foreach (var tower in w.Root.GetComponentInChildren<TowerGenerator>()!.TowerList)
        {
            foreach (var room in tower.CurrentRoomList)
            {
                var r = Box(room.Node);
                Assert.False(hand.Min.X < r.Max.X && r.Min.X < hand.Max.X && hand.Min.Y < r.Max.Y && r.Min.Y < hand.Max.Y, $"the hand {hand} covers a room {r}");
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) Box(Node n)
    {
        var r = n.LocalRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y + r.Height), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y)];
        var pts = corners.Select(n.LocalToWorld).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    [Fact]
    public void LevelThreeWaitsBehindTheGreyLayerForItsFreeBoost()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 3);
        w.Step(2);
        var button = w.Get<DoublePowerButton>();
        Assert.False(button.AdsIcon!.ActiveSelf);
        Assert.True(button.GreyLayer!.ActiveSelf);
        Assert.True(button.TutorialHand!.ActiveInHierarchy);
        Assert.Equal(GameState.OnDoublePower, w.Manager.CurrentGameState);

        // The grey layer takes the pointer: a press on the hero drags nothing.
        var hero = w.Root.GetComponentInChildren<TowerGenerator>()!.TowerList[0].CurrentRoomList[0].CurrentObjectList[0];
        w.Engine.Input.Enqueue(PointerAction.Down, hero.Node.WorldPosition);
        w.Step();
        Assert.False(hero.IsDragging);
        w.Engine.Input.Enqueue(PointerAction.Up, hero.Node.WorldPosition);
        w.Step();

        w.Tap(button.SelfButton);
        Assert.Equal(1, w.DoublePowers);
        Assert.Equal(0, w.RewardedShows);
        Assert.False(button.GreyLayer.ActiveSelf);
        Assert.False(button.Node.ActiveSelf);
        Assert.Equal(GameState.OnDoublePower, w.Manager.CurrentGameState);
        w.Run(TowerWorld.ActionSeconds + 0.2f);
        Assert.Equal(GameState.Ready, w.Manager.CurrentGameState);
        Assert.Equal(20, hero.ObjectDamage);
    }

    [Fact]
    public void TheFreeBoostTipLeavesTheShippedLevelThreesRoofsAndFlagsInSight()
    {
        var text = File.ReadAllText(Path.Combine(PathWorld.ContentRoot, "LevelData", "Level_3.json"));
        var level = LevelReader.Parse(text, out var error) ?? throw new InvalidOperationException(error);
        using var w = new ScreensWorld(level, levelNumber: 3);
        w.Step(2);
        var grey = w.Get<DoublePowerButton>().GreyLayer!;
        Assert.True(grey.ActiveSelf);
        var tip = WorldBox(grey.Find("Tip")!);

        var roofs = new List<RoofScript>();
        w.Root.GetComponentsInChildren(roofs);
        Assert.NotEmpty(roofs);
        foreach (var roof in roofs)
        {
            foreach (var part in (Node[])[roof.Node, roof.FlagImage!.Node])
            {
                var box = WorldBox(part);
                Assert.False(Overlap(tip, box), $"the tip {tip} covers {part.Name} {box}");
            }
        }

        foreach (var name in (string[])["HomeButton", "HintButton", "SkipButton", "TryAgainButton", "LevelHeader", "TowerIconContainer"])
        {
            var box = WorldBox(w.Root.Find("TowerScreens")!.Find("Hud")!.Find(name)!);
            Assert.False(Overlap(tip, box), $"the tip {tip} covers {name} {box}");
        }
    }

    private static (Vector2 Min, Vector2 Max) WorldBox(Node n)
    {
        var r = n.LocalRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Y + r.Height), new(r.X + r.Width, r.Y + r.Height)];
        var pts = corners.Select(n.LocalToWorld).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void FromLevelFourEachBoostAsksForARewardedAd()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 4);
        w.Step(2);
        // The added-damage offer opens over everything first; the player declines it.
        w.Tap(w.Get<AddDamagePopup>().NoThanksButton);
        var button = w.Get<DoublePowerButton>();
        Assert.True(button.AdsIcon!.ActiveSelf);
        Assert.False(button.GreyLayer!.ActiveSelf);

        w.Tap(button.SelfButton);
        Assert.Equal(1, w.RewardedShows);
        Assert.False(button.SelfButton!.Interactable);
        w.AbandonRewarded();
        Assert.True(button.SelfButton.Interactable);
        Assert.Equal(0, w.DoublePowers);

        w.Run(3f);
        w.Tap(button.SelfButton);
        w.WatchRewarded();
        Assert.Equal(1, w.DoublePowers);
        Assert.False(button.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.OnCombat, false)]
    [InlineData(GameState.OnTowerMoving, false)]
    [InlineData(GameState.GameOver, false)]
    [InlineData(GameState.Ready, true)]
    public void DoublePowerActsOnlyWhenPlayIsOpen(GameState state, bool asks)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 6);
        w.Step(2);
        w.Manager.SetGameState(state);
        w.Get<DoublePowerButton>().DoublePower();
        Assert.Equal(asks ? 1 : 0, w.RewardedShows);
    }

    [Theory]
    [InlineData(5, 6.4f)]
    [InlineData(3, 3.4f)]
    [InlineData(2, 0f)]
    [InlineData(1, 0f)]
    public void TheAddedDamageOfferWaitsForTheOpeningScroll(int towers, float wait)
    {
        using var w = new ScreensWorld(ScreensWorld.Towers(towers), levelNumber: 7);
        var offer = w.Get<AddDamagePopup>();
        Assert.Equal(wait, AddDamagePopup.ScrollWait(towers), 3);
        // The popup's first frame has run: it waits one more, then the scroll.
        if (wait > 0f)
        {
            w.Run(wait - 0.05f);
            Assert.False(offer.IsOpen);
        }

        w.Run(0.1f);
        Assert.True(offer.IsOpen);
    }

    [Theory]
    [InlineData(3, LevelTargetType.KillAllEnemies, true, false)]
    [InlineData(4, LevelTargetType.KillAllEnemies, true, true)]
    [InlineData(16, LevelTargetType.LootLevel, true, false)]
    [InlineData(30, LevelTargetType.SavePrincess, false, false)]
    public void TheOfferNeedsLevelFourAnAdAndNoLootLevel(int level, LevelTargetType target, bool adReady, bool offered)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(target), levelNumber: level, adsLoaded: adReady);
        w.Run(0.5f);
        Assert.Equal(offered, w.Get<AddDamagePopup>().IsOpen);
    }

    [Theory]
    [InlineData("SWORD", EquipmentType.Sword)]
    [InlineData("AXE", EquipmentType.Axe)]
    [InlineData("BOW", EquipmentType.Bow)]
    public void APickedWeaponIsGivenWithTheBonusAfterTheAd(string card, EquipmentType weapon)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 9);
        w.Run(0.2f);
        var offer = w.Get<AddDamagePopup>();
        Assert.Contains(offer.RandomDmg, new[] { 5, 10, 15 });
        Assert.All(offer.AddDmgTextList, l => Assert.Equal("+" + offer.RandomDmg, l.Text));
        var button = card switch
        {
            "SWORD" => offer.SwordButton,
            "AXE" => offer.AxeButton,
            _ => offer.BowButton,
        };

        w.Tap(button);
        Assert.False(offer.NoThanksButton!.Interactable);
        w.AbandonRewarded();
        Assert.True(offer.NoThanksButton.Interactable);
        Assert.True(offer.IsOpen);
        Assert.Empty(w.AddedDamage);

        w.Run(3f);
        w.Tap(button);
        w.WatchRewarded();
        Assert.Equal([(weapon, offer.RandomDmg)], w.AddedDamage);
        Assert.False(offer.IsOpen);
    }

    [Fact]
    public void EveryBonusIsOfferedAndTheDeclineFadesInOverThreeAndAHalfSeconds()
    {
        var bonuses = new HashSet<int>();
        for (var seed = 0; seed < 12 && bonuses.Count < 3; seed++)
        {
            using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 9, before: x => x.Engine.Random.Reseed(seed));
            w.Run(0.2f);
            bonuses.Add(w.Get<AddDamagePopup>().RandomDmg);
            if (seed > 0)
                continue;
            var decline = w.Get<AddDamagePopup>().NoThanksButton!.Node.GetComponent<Image>()!;
            Assert.True(decline.Color.A < 0.3f);
            w.Run(2f);
            Assert.InRange(decline.Color.A, 0.35f, 0.95f);
            w.Run(1.5f);
            Assert.Equal(1f, decline.Color.A, 2);
            w.Tap(w.Get<AddDamagePopup>().NoThanksButton);
            Assert.False(w.Get<AddDamagePopup>().IsOpen);
        }

        Assert.Equal([5, 10, 15], bonuses.Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TryAgainRestartsTheLevelForAnAd(bool watched)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 2);
        var button = w.Get<TryAgainButtonScript>().SelfButton!;
        w.Tap(button);
        Assert.False(button.Interactable);
        if (watched)
            w.WatchRewarded();
        else
            w.AbandonRewarded();
        w.Step();
        Assert.Equal(watched ? 2 : 1, w.Loads.Count);
        Assert.Equal(2, w.Data.CurrentLevel);
        if (!watched)
            Assert.True(button.Interactable);
    }

    [Theory]
    [InlineData(4, true, GameConfig.PLAY_SCENE)]
    [InlineData(8, true, GameConfig.MODE_PHU_SCENE)]
    [InlineData(4, false, null)]
    public void TheSkipButtonPassesTheLevelForAnAd(int level, bool watched, string? next)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        using var log = new LogCapture();
        var button = w.Get<SkipButtonScript>().SelfButton!;
        w.Tap(button);
        Assert.Equal("SkipLevelBottom", w.RewardedPlacement);
        if (watched)
            w.WatchRewarded();
        else
            w.AbandonRewarded();
        w.Step();
        Assert.Equal(watched ? level + 1 : level, w.Data.CurrentLevel);
        Assert.Equal(next ?? GameConfig.PLAY_SCENE, w.Loads[^1]);
        Assert.True(button.Interactable || watched);
        Assert.Equal(!watched, log.Contains(LogLevel.Info, "Unable to show ads"));
    }

    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(41, 100, true)]
    public void HomeLeavesTheLevelThroughTheGate(int level, int levelStartShowInter, bool ad)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        AnalyticsManager.LevelStartShowInter = levelStartShowInter;
        w.Tap(w.Get<HomeButtonScript>().SelfButton);
        Assert.Equal(ad ? 1 : 0, w.InterstitialShows);
        if (ad)
        {
            Assert.Contains("Interstitial_show(position=BackHome_CoreGame)", w.Events);
            w.Ads.CloseInterstitial();
        }

        w.Step();
        Assert.Equal(GameConfig.HOME_SCENE, w.Loads[^1]);
        Assert.Equal(level, w.Data.CurrentLevel);
    }
}

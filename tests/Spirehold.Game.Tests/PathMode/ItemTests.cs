/*
 * Checks what the things along a trail do to the leader: the score rules and labels on their own
 * first, then pick-ups, traps, drains, towers and the hostage in a running level. The pure cases
 * call PathRules.ApplyItem and ItemScore.LabelFor directly. The others mostly extend the Walk
 * level with items on its links, let a PathWorld walk the leader over them, and read the score,
 * the squad and the item's own parts afterwards.
 */
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

public class ItemTests
{
    /// <summary>
    /// The columns are kind, score before, the item's number, score after and outcome. A
    /// subtraction that reaches zero or less loses, as 5 - 5 does, but a percent cut to zero goes
    /// on. Percent results at a half go to the even number: 25 less 10% is 22.5 and gives 22, 35
    /// less 10% is 31.5 and gives 32, and 1 less 50% is 0.5 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(WayfarerItemType.IncreaseScore, 10, 5, 15, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.MultiScore, 15, 2, 30, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreaseScore, 10, 12, -2, ItemOutcome.Lose)]
    [InlineData(WayfarerItemType.DecreaseScore, 10, 9, 1, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreaseScoreTowerDefense, 5, 5, 0, ItemOutcome.Lose)]
    [InlineData(WayfarerItemType.DecreaseScoreCanHide, 8, 0, 8, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreasePercentScore, 50, 10, 45, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreasePercentScore, 25, 10, 22, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreasePercentScore, 35, 10, 32, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.DecreasePercentScore, 1, 50, 0, ItemOutcome.GoOn)]
    [InlineData(WayfarerItemType.EffectDecreaseScore, 10, 5, 10, ItemOutcome.Unchanged)]
    [InlineData(WayfarerItemType.Switch, 10, 5, 10, ItemOutcome.Unchanged)]
    public void TheLeadersArithmetic(WayfarerItemType kind, int score, int n, int expected, ItemOutcome outcome)
    {
        Assert.Equal((expected, outcome), PathRules.ApplyItem(kind, score, n));
    }

    /// <summary>
    /// The number is shown with the sign of what it does to the score. SolvingEffect has an empty
    /// label even when it is given a number.
    /// </summary>
    [Theory]
    [InlineData(WayfarerItemType.IncreaseScore, 5, "+5")]
    [InlineData(WayfarerItemType.DecreaseScore, 5, "-5")]
    [InlineData(WayfarerItemType.DecreaseScoreCanHide, 7, "-7")]
    [InlineData(WayfarerItemType.DecreaseScoreEffect, 3, "-3")]
    [InlineData(WayfarerItemType.MultiScore, 2, "x2")]
    [InlineData(WayfarerItemType.DecreasePercentScore, 30, "-30%")]
    [InlineData(WayfarerItemType.SolvingEffect, 30, "")]
    public void ItemLabels(WayfarerItemType kind, int n, string label) => Assert.Equal(label, ItemScore.LabelFor(kind, n));

    /// <summary>Start at the bottom, an empty ground in the middle, and a far enemy that keeps the level going.</summary>
    private static PathLevelData Walk(int score) =>
        Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, score), G(1, 0f, 0f), G(2, 0f, 3.5f), G(3, 2.6f, 3.5f, ObjSpawnType.Enemy, 9000))
            .Links((0, 1), (1, 2), (2, 3));

    [Fact]
    public void ItemsOnTheWayChangeTheScoreAndTheSquad()
    {
        // The last argument places an item along its link, so the +5 at 0.4 is met before the x2
        // at 0.7. That gives (10 + 5) x 2 = 30, where the other order would give 25.
        var w = new PathWorld(900, Walk(10).With(WayfarerItemType.IncreaseScore, 5, 0, 1, 0.4f).With(WayfarerItemType.MultiScore, 2, 0, 1, 0.7f));
        w.Play(1);
        Assert.Equal(30, w.Leader.currentScore);
        Assert.Equal("30", w.Leader.scoreTxt!.Text);
        Assert.Equal(2, w.Leader.lstSoldierTeam.Count);
        // Collected pick-ups vanish; the leader stands idle on arrival.
        Assert.All(PathBus.FindAll<ItemScore>(), i => Assert.False(i.Node.ActiveInHierarchy));
        Assert.Equal(ConsString.playerIdle, w.Leader.skeletonView!.State!.Current!.AnimationName);
    }

    [Fact]
    public void APercentCutToZeroDoesNotEndTheLevelButTheNextBattleIsLost()
    {
        // Half of 1 is rounded to 0. The enemy's score is 0 too, so the battle is 0 against 0, and
        // the leader loses it.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 1), G(1, 0f, 0f), G(2, 0f, 3.5f, ObjSpawnType.Enemy, 0))
            .Links((0, 1), (1, 2))
            .With(WayfarerItemType.DecreasePercentScore, 50, 0, 1);
        var w = new PathWorld(900, level);
        w.Play(1);
        Assert.Equal(0, w.Leader.currentScore);
        Assert.False(w.Leader.isLose);
        w.Play(2);
        w.Run(3f);
        Assert.True(w.Leader.isLose);
    }

    [Fact]
    public void AHidingTrapPassedAfterTheSwitchCostsNothing()
    {
        // The switch is on the first link and the trap on the second, so the trap has been put
        // away before the leader gets there.
        var level = Walk(10).With(WayfarerItemType.Switch, 0, 0, 1).With(WayfarerItemType.DecreaseScoreCanHide, 8, 1, 2);
        var w = new PathWorld(900, level);
        w.Play(1);
        w.Run(1.5f);
        var trap = PathBus.FindFirst<ItemTrapCanHide>()!;
        // The collider is off, the number is 0 and the bubble is hidden, so passing leaves the
        // score at 10 where a working trap would make it 2.
        Assert.False(trap.boxCollider2D!.Enabled);
        Assert.Equal(0, trap.itemScore!.number);
        Assert.False(trap.bubbleScore!.ActiveSelf);
        w.Play(2);
        Assert.Equal(10, w.Leader.currentScore);
        Assert.Equal(2, w.Leader.groundId);
    }

    [Fact]
    public void AHidingTrapBeforeTheSwitchCostsItsAmount()
    {
        // With no switch in the level the trap is still out: 10 - 8 = 2, and a burst effect is
        // left in the scene.
        var w = new PathWorld(900, Walk(10).With(WayfarerItemType.DecreaseScoreCanHide, 8, 0, 1));
        w.Play(1);
        Assert.Equal(2, w.Leader.currentScore);
        Assert.NotNull(PathBus.FindFirst<PathBurstEffect>());
    }

    [Fact]
    public void TheDrainCostsEveryMoveUntilTheCure()
    {
        var level = Walk(40).With(WayfarerItemType.DecreaseScoreEffect, 3, 0, 1).With(WayfarerItemType.SolvingEffect, 0, 2, 3, 0.4f);
        level.ScoreEffect = 6;
        // Walk gives this enemy 9000, which the leader could not beat. With 1 the last battle is
        // won and the cure's effect can be read afterwards.
        level.Grounds[3].Score = 1;
        var w = new PathWorld(900, level);
        w.Play(1);
        // The move that picks up the drain pays its own 3 and not yet the level's 6: 40 - 3 = 37.
        // The next move pays the 6 and leaves 31.
        Assert.Equal(37, w.Leader.currentScore);
        Assert.True(w.Leader.isDecreaseScoreEffect);
        Assert.Equal(6, Common.ScoreEffect);
        w.Play(2);
        Assert.Equal(31, w.Leader.currentScore);
        w.Play(3);
        Assert.False(w.Leader.isDecreaseScoreEffect);
        // The last move is still charged 6, since the cure lies 0.4 of the way along it, and the
        // beaten enemy then adds its 1: 31 - 6 + 1 = 26.
        Assert.Equal(31 - 6 + 1, w.Leader.currentScore);
    }

    [Fact]
    public void ATowerShootingAnEmptySquadStillCostsItsDamageWithAFloatingNumber()
    {
        // The tower stands 1.1 units to the side of the middle of the first trail, so the walk to
        // ground 1 passes it.
        var w = new PathWorld(900, Walk(10).Tower(1.1f, -1.75f, 1.3f, 4));
        w.Run(0.5f);
        var tower = PathBus.FindFirst<TowerDefense>()!;
        Assert.False(tower.trigger!.Enabled);
        Assert.Equal(TowerDefense.IdleTint, tower.aroundCheck!.Color);
        w.Tap(1);
        string? floating = null;
        // The floating number is looked for after each frame, for at most 90 frames, because it
        // belongs to the moment of the shot and not to the arrival.
        for (var i = 0; i < 90 && floating == null; i++)
        {
            w.Step();
            floating = PathBus.FindFirst<ScoreEffect>()?.text?.Text;
        }

        Assert.Equal("-4", floating);
        // With no soldier to aim at, the tower takes the leader itself as its target.
        Assert.Equal(w.Leader.Node, tower.targetTf);
        w.Settle();
        Assert.Equal(6, w.Leader.currentScore);
        Assert.Equal(TowerDefense.IdleTint, tower.aroundCheck.Color);
    }

    [Fact]
    public void ATowerShootsASoldierWhenTheSquadHasOne()
    {
        var w = new PathWorld(900, Walk(30).Tower(1.1f, -1.75f, 1.3f, 4));
        w.Run(0.5f);
        // The soldier is fetched before the walk because the shot removes it from the team list.
        // The leader's score pays the damage all the same: 30 - 4 = 26.
        var soldier = w.Leader.lstSoldierTeam.Single();
        w.Play(1);
        Assert.Equal(26, w.Leader.currentScore);
        Assert.Empty(w.Leader.lstSoldierTeam);
        Assert.True(soldier.isDead);
    }

    [Fact]
    public void TouchingTheHostageWinsAMomentLaterWhateverElseIsPending()
    {
        var level = Level(TargetLevel.RescueHostage, G(0, 0f, -3.5f, ObjSpawnType.Ally, 10), G(1, 0f, 0f, ObjSpawnType.Hostage), G(2, 0f, 3.5f))
            .Links((0, 1), (1, 2));
        level.Items.Add(new PathItemData { Type = WayfarerItemType.SaveHostage, X = 0f, Y = 0f, Ground = 1 });
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        w.Tap(1);
        // A negative time means the hostage has not been reached yet; the loop ends on the frame
        // the win is declared.
        var touched = -1.0;
        var hostage = PathBus.FindFirst<SaveHostage>()!;
        for (var i = 0; i < 120 && touched < 0; i++)
        {
            w.Step();
            if (w.Field.isGameWin)
                touched = w.Engine.Clock.Time;
        }

        Assert.False(hostage.objOrigin!.ActiveSelf);
        Assert.True(hostage.skeletonView!.Node.ActiveSelf);
        Assert.False(hostage.bubbleHelp!.ActiveSelf);
        // The arrival's own check and any dead-end test come too late to matter.
        w.Run(1.5f);
        // One message in all: the arrival on ground 1 must not send a second one, nor may a loss
        // follow.
        Assert.Equal(["EventGameWin:False"], w.Sent);
        Assert.True(Common.IsDisableClickMap);
    }
}

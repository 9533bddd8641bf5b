/*
 * Pins down the squad rules of the path mode: who wins a fight, how scores and soldier counts
 * change, when a loss is announced, and how figures move. Most tests build a small level, often
 * with Duel, under level number 900, then tap or play a ground and run the clock. Results are read
 * from the leader and enemy components, from messages recorded in Sent, or from listeners that
 * must be attached before the action they time.
 */
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

public class SquadTests
{
    /// <summary>A squad facing one enemy squad straight ahead, with an empty ground past it.</summary>
    private static PathLevelData Duel(int leader, int enemy, ObjSpawnType kind = ObjSpawnType.Enemy) =>
        Level(kind == ObjSpawnType.Boss ? TargetLevel.KillBoss : TargetLevel.ClearAllEnemy,
                G(0, 0f, -3.5f, ObjSpawnType.Ally, leader), G(1, 0f, -0.5f, kind, enemy), G(2, 0f, 2.8f), G(3, 2.5f, 2.8f, ObjSpawnType.Enemy, 9999))
            .Links((0, 1), (1, 2), (1, 3));

    /// <summary>
    /// Reads the time written after the @ in the lose message. Single makes it throw unless exactly
    /// one such message was sent, so a repeated loss fails as well.
    /// </summary>
    private static double LoseTime(PathWorld w) =>
        double.Parse(w.Sent.Single(s => s.StartsWith(ConsString.EventGameLose, StringComparison.Ordinal)).Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void ATieLosesTheBubbleGoesAndTheLevelIsLostTwoSecondsAfterTheOutcome()
    {
        var w = new PathWorld(900, Duel(10, 10));
        w.Run(0.5f);
        w.Tap(1);
        var outcome = -1.0;
        var battles = new List<(bool, int)>();
        w.Engine.Messages.AddListener(ConsString.EventFinishBattle, m =>
        {
            battles.Add(((bool, int))m.Data!);
            outcome = w.Engine.Clock.Time;
        });
        w.Run(6f);
        // Equal scores count as a defeat: one battle is reported, not won, on ground 1.
        Assert.Equal([(false, 1)], battles);
        Assert.True(w.Leader.isLose);
        Assert.True(w.Leader.bubbleObj == null || w.Leader.bubbleObj.IsDestroyed);
        // The small window around two seconds leaves room for the clock advancing in whole frames.
        Assert.InRange(LoseTime(w) - outcome, 1.99, 2.02);
        Assert.Equal(ConsString.playerDie, w.Leader.skeletonView!.State!.Current!.AnimationName);
    }

    [Fact]
    public void TwentyFiveBeatsTwentyFourGrowsTheSquadShowsTheArrowsAndChecksTheWin()
    {
        var w = new PathWorld(900, Duel(25, 24));
        var checks = 0;
        w.Engine.Messages.AddListener(ConsString.EventCheckGameWinLose, _ => checks++);
        w.Play(1);
        w.Run(0.5f);
        // The beaten squad's score is added to the leader's: 25 + 24 = 49. The squad started below
        // 30 with no soldier and now has one.
        Assert.Equal(49, w.Leader.currentScore);
        Assert.Equal("49", w.Leader.scoreTxt!.Text);
        Assert.Single(w.Leader.lstSoldierTeam);
        Assert.True(checks >= 1);
        Assert.All(w.Field.lstDirectionManager.Where(d => d.indexOrigin == 1), d => Assert.True(d.IsShowing));
        Assert.True(PathBus.FindAll<EnemyTeam>().Single(t => t._idGround == 1).isDeadTeam);
    }

    [Fact]
    public void AfterTheBossFallsNoArrowsShowAndTheBossPostsTheWinCheck()
    {
        var w = new PathWorld(900, Duel(25, 20, ObjSpawnType.Boss));
        var checksBeforeLeader = 0;
        // Counts only checks that arrive when the boss is already dead; earlier ones add zero.
        w.Engine.Messages.AddListener(ConsString.EventCheckGameWinLose, _ => checksBeforeLeader += PathBus.FindFirst<Boss>()!.isDead ? 1 : 0);
        w.Play(1);
        Assert.True(PathBus.FindFirst<Boss>()!.isDead);
        Assert.Equal(2, checksBeforeLeader);
        Assert.All(w.Field.lstDirectionManager, d => Assert.False(d.IsShowing));
        // Unlike a win over an ordinary squad, beating the boss adds no soldier.
        Assert.Empty(w.Leader.lstSoldierTeam);
    }

    /// <summary>
    /// The squad of 40 starts with one soldier and has four after the three items on the first
    /// road. The score follows the items in order: 40 + 1 + 1 = 42, doubled to 84.
    /// </summary>
    [Fact]
    public void ASquadOfFourGainsNoFifthSoldier()
    {
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 40), G(1, 0f, 0f), G(2, 0f, 3.5f, ObjSpawnType.Enemy, 999))
            .Links((0, 1), (1, 2))
            .With(WayfarerItemType.IncreaseScore, 1, 0, 1, 0.35f)
            .With(WayfarerItemType.IncreaseScore, 1, 0, 1, 0.6f)
            .With(WayfarerItemType.MultiScore, 2, 0, 1, 0.85f)
            .With(WayfarerItemType.IncreaseScore, 1, 1, 2, 0.35f);
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        Assert.Single(w.Leader.lstSoldierTeam);
        w.Play(1);
        Assert.Equal(4, w.Leader.lstSoldierTeam.Count);
        Assert.Equal(84, w.Leader.currentScore);
    }

    /// <summary>
    /// The boundary is inclusive: 30 gives two soldiers, 29 only one. However many there are,
    /// exactly one carries the score bubble, which shows the whole squad's score.
    /// </summary>
    [Theory]
    [InlineData(30, 2)]
    [InlineData(29, 1)]
    public void AnEnemySquadOfThirtyHasTwoSoldiers(int score, int soldiers)
    {
        var w = new PathWorld(900, Duel(10, score));
        w.Run(0.2f);
        var team = PathBus.FindAll<EnemyTeam>().Single(t => t._idGround == 1);
        Assert.Equal(soldiers, team._lstSoldierEnemy.Count);
        Assert.Single(team._lstSoldierEnemy, s => s.bubbleScore != null);
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), team.soldierEnemyHasBubbleScore!._scoreTxt!.Text);
    }

    /// <summary>
    /// The same boundary for the player's side, where the leader is not in the list: 30 gives one
    /// follower, 29 none.
    /// </summary>
    [Theory]
    [InlineData(30, 1)]
    [InlineData(29, 0)]
    public void AnAllyGroundOfThirtyStartsWithOneSoldier(int score, int soldiers)
    {
        var w = new PathWorld(900, Duel(score, 5));
        w.Run(0.2f);
        Assert.Equal(soldiers, w.Leader.lstSoldierTeam.Count);
    }

    [Fact]
    public void AScoreDroppingToZeroOnTheWayEndsTheLevelTwoSecondsLaterAndNothingWinsAfterIt()
    {
        // The only enemy stands past the trap; reaching the empty ground would otherwise count.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 10), G(1, 0f, 0f), G(2, 0f, 3.5f))
            .Links((0, 1), (1, 2))
            .With(WayfarerItemType.DecreaseScore, 12, 0, 1, 0.4f);
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        var dropAt = -1.0;
        // The two seconds are counted from the moment the item is hit, not from the arrival on the
        // ground.
        w.Engine.Messages.AddListener(ConsString.EventCollisionItem, _ => dropAt = w.Engine.Clock.Time);
        w.Tap(1);
        w.Run(3f);
        // 10 - 12 = -2: the score is not held at zero, and the squad still finishes its walk to
        // ground 1.
        Assert.Equal(-2, w.Leader.currentScore);
        Assert.Equal(1, w.Leader.groundId);
        Assert.InRange(LoseTime(w) - dropAt, 1.99, 2.02);
        Assert.False(w.Field.isGameWin);
        Assert.DoesNotContain(w.Sent, s => s.StartsWith(ConsString.EventGameWin, StringComparison.Ordinal));
        Assert.True(Common.IsDisableClickMap);
    }

    [Fact]
    public void TheSquadFollowsTheLeaderAndStopsOnItsPlaces()
    {
        var w = new PathWorld(900, Duel(30, 5));
        w.Play(1);
        var soldier = w.Leader.lstSoldierTeam[0];
        Assert.False(soldier.isMoving);
        // Allows 16 world units between the soldier and its place marker, so it need only stop
        // close by.
        Assert.True(System.Numerics.Vector2.Distance(soldier.Node.WorldPosition, soldier.myTf!.WorldPosition) < 0.2f * 80f);
    }

    [Fact]
    public void TheEnemySquadStepsAsideAndFacesTheComingLeader()
    {
        var level = Level(TargetLevel.ClearAllEnemy, G(0, -2.5f, -3f, ObjSpawnType.Ally, 50), G(1, 1.5f, 0f, ObjSpawnType.Enemy, 5)).Links((0, 1));
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        var enemy = PathBus.FindFirst<SoldierEnemy>()!;
        var x0 = enemy.Node.Position.X;
        w.Tap(1);
        w.Run(0.7f);
        // The leader comes from the left, so the enemy shifts about 0.35 to the right of its
        // starting X.
        Assert.InRange(enemy.Node.Position.X - x0, 0.34f, 0.36f);
        Assert.True(enemy.skeletonView!.Node.Scale.X > 0f);
    }
}

/*
 * Plays small levels, built in code, to pin down when a path level is won or lost, when links
 * open, and how arrows, hint badges and taps behave. Grounds, links, bridges and items are chained
 * into level data and handed to a PathWorld, which is then stepped through the opening, the taps
 * and the wait that follows. Results are read from the live field and leader, and from w.Sent,
 * where messages are recorded with their payload. The run lengths are part of what is tested,
 * since a shorter or longer wait looks at a different moment.
 */
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

public class FieldTests
{
    /// <summary>Start, then two grounds side by side above it; the right one is a dead end once the left is taken.</summary>
    private static PathLevelData Fork(TargetLevel target = TargetLevel.ClearAllEnemy) =>
        Level(target, G(0, 0f, -3f, ObjSpawnType.Ally, 10), G(1, -2f, 0f), G(2, 2f, 0f), G(3, 0f, 3f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (0, 2), (1, 3), (2, 1));

    [Fact]
    public void AClearAllEnemyLevelWithoutEnemiesIsWonByTheFirstWinCheck()
    {
        // Ground 2 is still ahead when the level is won: with no enemy in it, the check made after
        // the first move finds nothing left to beat.
        var w = new PathWorld(900, Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3f, ObjSpawnType.Ally, 10), G(1, 0f, 0f), G(2, 0f, 3f)).Links((0, 1), (1, 2)));
        w.Play(1);
        w.Run(1f);
        Assert.True(w.Field.isGameWin);
        // Level 900 is not the newest unlocked level, so the win unlocks nothing.
        Assert.Equal(["EventGameWin:False"], w.Sent);
    }

    [Fact]
    public void AQuickFirstMoveBeforeTheOpponentsAreGatheredDoesNotWin()
    {
        // The enemy on ground 3 is alive throughout, so a win here could come only from counting
        // opponents before they are gathered. The tap at 0.2 s aims at that gap, where other tests
        // wait 0.5 s first.
        var w = new PathWorld(900, Fork());
        w.Run(0.2f);
        w.Tap(1);
        w.Run(1.2f);
        Assert.False(w.Field.isGameWin);
        Assert.Equal(1, w.Leader.groundId);
    }

    [Fact]
    public void BeatingTheBossWinsOnceThoughTheBossAndTheLeaderBothCheck()
    {
        // The leader's 30 beats the boss's 20. Level 7 is also the newest unlocked one here, so
        // the message carries True and the unlocked level moves on to 8.
        var level = Level(TargetLevel.KillBoss, G(0, 0f, -3f, ObjSpawnType.Ally, 30), G(1, 0f, 0.5f, ObjSpawnType.Boss, 20));
        level.Links((0, 1));
        var w = new PathWorld(7, level, store: PathWorld.Progress(7));
        w.Play(1);
        w.Run(3f);
        // Comparing the whole list makes a second win message fail the test, and the Single below
        // does the same for the analytics event.
        Assert.Equal(["EventGameWin:True"], w.Sent);
        Assert.Equal(8, WayfarerDataManager.LevelUnLock);
        Assert.Single(w.Events, e => e.StartsWith("choosedirection_level_win", StringComparison.Ordinal));
        PathAssert.CarriesSecondsWithFraction(w.Events, "choosedirection_level_win");
    }

    [Fact]
    public void ALinkToALockedGroundShowsNoArrowsAndTheDeadEndLosesThreeAndAHalfSecondsLater()
    {
        // Grounds 1 and 2 link to each other. After the walk 0, 1, 2 the one link out of ground 2
        // leads back to ground 1, which has been used, so the leader is stuck although a link
        // exists.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 10), G(1, -2f, -0.5f), G(2, 2f, -0.5f), G(3, -2f, 3f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (1, 2), (2, 1), (1, 3));
        var w = new PathWorld(900, level);
        w.Play(1);
        w.Tap(2);
        var banner = GamePlayUi.Instance!.overStepMove!.Node;
        // The banner's first frame is taken as the start of the countdown. The clock limit keeps
        // the loop from running on if the banner stays hidden.
        while (!banner.ActiveSelf && w.Engine.Clock.Time < 20)
            w.Step();
        var deadEndAt = w.Engine.Clock.Time;
        var back = w.Field.lstDirectionManager.Single(d => d.indexOrigin == 2);
        Assert.False(back.IsHasDirection(2));
        Assert.False(back.groupDirection!.ActiveSelf);

        // At 3.4 s nothing may have been sent, and at 3.6 s the loss must be there. The time
        // recorded after the @ then narrows it to 3.49 to 3.52 s, room for about one frame of 1/60
        // s past 3.5.
        w.Run(3.4f);
        Assert.Empty(w.Sent);
        w.Run(0.2f);
        var lose = Assert.Single(w.Sent);
        Assert.StartsWith(ConsString.EventGameLose, lose);
        var at = double.Parse(lose.Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(at - deadEndAt, 3.49, 3.52);
    }

    [Fact]
    public void BridgeLinksStayClosedBothWaysUntilTheBridgeHasExtended()
    {
        // The bridge lies between grounds 1 and 2, which are linked both ways, so two direction
        // entries depend on it. The switch that lowers it stands on the way from 0 to 1 and is
        // thrown by the first walk.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 10), G(1, -2f, -0.5f), G(2, 2f, -0.5f), G(3, 2f, 3f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (0, 2), (1, 2), (2, 1), (2, 3))
            .Bridge(1, 2)
            .With(WayfarerItemType.Switch, 0, 0, 1);
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        var bridged = w.Field.lstDirectionManager.Where(d => (d.indexOrigin, d.indexTarget) is (1, 2) or (2, 1)).ToList();
        Assert.Equal(2, bridged.Count);
        Assert.All(bridged, d => Assert.True(d.isLock));

        w.Tap(1);
        // One second after the tap both directions must still be locked; 2.5 s after it they must
        // be open and the arrows from ground 1 showing. The two checks enclose the time the bridge
        // needs to extend.
        w.Run(1.0f);
        Assert.All(bridged, d => Assert.True(d.isLock));
        var oneToTwo = bridged.Single(d => d.indexOrigin == 1);
        Assert.False(oneToTwo.IsShowing);
        w.Run(1.5f);
        Assert.All(bridged, d => Assert.False(d.isLock));
        Assert.True(oneToTwo.IsShowing);
        Assert.True(oneToTwo.groupDirection!.ActiveSelf);
    }

    [Fact]
    public void HintBadgesPopUpEveryQuarterSecondUpToTheBossGround()
    {
        // The grounds form one chain with the boss on ground 4, so grounds 5 and 6 lie beyond the
        // target and must get no badge, nor does the start.
        var level = Level(TargetLevel.KillBoss,
            G(0, 0f, -4f, ObjSpawnType.Ally, 10), G(1, -2.5f, -2f), G(2, 2.5f, -2f), G(3, -2.5f, 0.5f), G(4, 2.5f, 0.5f, ObjSpawnType.Boss, 50), G(5, -2.5f, 3f), G(6, 2.5f, 3f))
            .Links((0, 1), (1, 2), (2, 3), (3, 4), (4, 5), (5, 6));
        var w = new PathWorld(900, level);
        w.Run(0.5f);
        w.Engine.Messages.Send(ConsString.EventHintAppear);
        var shownAt = new Dictionary<int, double>();
        var t0 = w.Engine.Clock.Time;
        // 120 frames are two seconds. Badges on grounds 5 and 6 would be due at 1.25 s and 1.5 s,
        // so the loop runs long enough to catch them if they appeared.
        for (var i = 0; i < 120; i++)
        {
            w.Step();
            for (var g = 0; g <= 6; g++)
            {
                if (!shownAt.ContainsKey(g) && w.Ground(g).hint!.ActiveSelf)
                    shownAt[g] = w.Engine.Clock.Time - t0;
            }
        }

        Assert.Equal([1, 2, 3, 4], shownAt.Keys.Order());
        // Ground g is due g quarter seconds after the message, give or take a frame: ground 3 must
        // show between 0.749 s and 0.775 s.
        foreach (var (g, at) in shownAt)
            Assert.InRange(at, (g * 0.25) - 0.001, (g * 0.25) + (1.5 / 60));
        Assert.Equal("3", w.Ground(3).hintTxt!.Text);
    }

    [Fact]
    public void ASecondTapDuringTheWalkIsIgnored()
    {
        // Both grounds can be reached from the start, so the second tap would be a valid move if
        // the leader were not already walking. It must neither redirect the walk nor lock ground
        // 2.
        var w = new PathWorld(900, Fork());
        w.Run(0.5f);
        w.Tap(1);
        w.Tap(2);
        w.Settle();
        Assert.Equal(1, w.Leader.groundId);
        Assert.False(w.Ground(2).isLock);
    }

    [Fact]
    public void ArrowsLightInTurnAndStartAgainAfterNineTenthsOfASecond()
    {
        var w = new PathWorld(900, Fork());
        w.Run(0.3f);
        var link = w.Field.lstDirectionManager.Single(d => d.indexOrigin == 0 && d.indexTarget == 1);
        var a = link.lstSpr;
        Assert.True(link.IsShowing);
        // 0.1 s into a cycle only the first arrow is lighting.
        var alphas = new List<(float, float, float)>();
        // 60 frames are one second, longer than the 0.9 s cycle, so the samples include the end of
        // a cycle wherever in it they begin.
        for (var i = 0; i < 60; i++)
        {
            w.Step();
            alphas.Add((a[0]!.Color.A, a[1]!.Color.A, a[2]!.Color.A));
        }

        Assert.Contains(alphas, x => x.Item1 > 0.2f && x.Item2 == 0f && x.Item3 == 0f);
        Assert.Contains(alphas, x => x.Item1 > 0.9f && x.Item2 > 0.5f && x.Item3 > 0.3f);
        // Each cycle ends with every arrow cleared again.
        Assert.Contains(alphas.Skip(1), x => x.Item1 < 0.1f && x.Item2 == 0f && x.Item3 == 0f);
    }

    [Fact]
    public void ASwitchThrownOnTheWayIntoABattleDoesNotSilenceTheNextArrival()
    {
        // The switch is thrown on the way into the battle on ground 1. What is tested is the next
        // arrival, on ground 2, which must still light its arrows.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 20), G(1, 0f, -0.5f, ObjSpawnType.Enemy, 5), G(2, -2f, 2.5f), G(3, 2f, 2.5f, ObjSpawnType.Enemy, 5), G(4, 2f, -0.5f))
            .Links((0, 1), (1, 2), (2, 3), (0, 4), (4, 3))
            .Bridge(2, 3)
            .With(WayfarerItemType.Switch, 0, 0, 1);
        var w = new PathWorld(900, level);
        w.Play(1, 2);
        // Ground 2 only leads on over the bridge, which is down by now: the arrows show.
        Assert.True(w.Field.lstDirectionManager.Single(d => d.indexOrigin == 2).IsShowing);

        // Here no link leaves ground 2, so the same arrival must start the dead-end countdown
        // instead. Four seconds cover its 3.5 s.
        var dead = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 20), G(1, 0f, -0.5f, ObjSpawnType.Enemy, 5), G(2, -2f, 2.5f), G(3, 2f, 2.5f, ObjSpawnType.Enemy, 5), G(4, 2f, -0.5f))
            .Links((0, 1), (1, 2), (4, 3), (0, 4), (4, 1))
            .Bridge(4, 3)
            .With(WayfarerItemType.Switch, 0, 0, 1);
        var w2 = new PathWorld(900, dead);
        w2.Play(1, 2);
        w2.Run(4f);
        Assert.Contains(w2.Sent, s => s.StartsWith(ConsString.EventGameLose, StringComparison.Ordinal));
    }

    [Fact]
    public void ASwitchInALevelWithoutBridgesLeavesTheArrowsAndTheDeadEndToTheArrival()
    {
        // The switch has no bridge to lower, just a hiding trap on the next link, and the arrival
        // on ground 1 still has to show the arrows.
        var level = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 20), G(1, -2f, -0.5f), G(2, 2f, 2.5f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (1, 2))
            .With(WayfarerItemType.Switch, 0, 0, 1)
            .With(WayfarerItemType.DecreaseScoreCanHide, 4, 1, 2);
        var w = new PathWorld(900, level);
        w.Play(1);
        w.Run(2f);
        Assert.True(w.Field.lstDirectionManager.Single(d => d.indexOrigin == 1).IsShowing);

        // Ground 1 has no way on, since ground 2 hangs on the start alone, so the arrival has to
        // end in a loss.
        var dead = Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3.5f, ObjSpawnType.Ally, 20), G(1, -2f, -0.5f), G(2, 2f, 2.5f, ObjSpawnType.Enemy, 5))
            .Links((0, 1), (0, 2))
            .With(WayfarerItemType.Switch, 0, 0, 1);
        var w2 = new PathWorld(900, dead);
        w2.Play(1);
        w2.Run(4f);
        Assert.Contains(w2.Sent, s => s.StartsWith(ConsString.EventGameLose, StringComparison.Ordinal));
    }

    /// <summary>A boss beaten, or a hostage reached: the win is declared at once and its message follows a moment later.</summary>
    private static PathLevelData WonByTheFirstTap(TargetLevel target)
    {
        if (target == TargetLevel.KillBoss)
            return Level(target, G(0, 0f, -3f, ObjSpawnType.Ally, 30), G(1, 0f, 0.5f, ObjSpawnType.Boss, 20)).Links((0, 1));
        // The rescue needs the SaveHostage item as well as the hostage's ground. It is added by
        // hand because it stands on the ground itself and not part of the way along a link.
        var level = Level(target, G(0, 0f, -3.5f, ObjSpawnType.Ally, 10), G(1, 0f, 0f, ObjSpawnType.Hostage)).Links((0, 1));
        level.Items.Add(new PathItemData { Type = WayfarerItemType.SaveHostage, X = 0f, Y = 0f, Ground = 1 });
        return level;
    }

    /// <summary>The level replayed between its win and the win message starts afresh: the old level's win stays behind.</summary>
    [Theory]
    [InlineData(TargetLevel.KillBoss)]
    [InlineData(TargetLevel.RescueHostage)]
    public void AReplayRightAfterTheWinningMoveStartsTheLevelAfresh(TargetLevel target)
    {
        var w = new PathWorld(7, WonByTheFirstTap(target), store: PathWorld.Progress(7));
        w.Run(1.2f);
        w.Tap(1);
        // Stops on the frame the win is declared, so that the replay button is pressed before the
        // win message has gone out.
        for (var i = 0; i < 600 && !w.Field.isGameWin; i++)
            w.Step();
        Assert.True(w.Field.isGameWin);
        // The old field is kept so that the checks below can tell a fresh level from the old one
        // with its flags reset.
        var won = w.Field;
        w.Press(GamePlayUi.Instance!.replayButton!);
        // Four seconds let a win message left over from the old level show up, if one were still
        // waiting.
        w.Run(4f);

        Assert.NotSame(won, w.Field);
        Assert.False(w.Field.isGameWin);
        Assert.False(Common.IsDisableClickMap);
        Assert.False(PathBus.FindFirst<WinPopupUi>()!.panel!.ActiveSelf);
        Assert.DoesNotContain(w.Sent, m => m.StartsWith(ConsString.EventGameWin, StringComparison.Ordinal));
    }
}

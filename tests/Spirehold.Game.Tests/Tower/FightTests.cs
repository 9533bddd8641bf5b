/*
 * Drops the hero into tower rooms and checks what a fight does to its power, place, look and
 * weapon, how long the steps take, and when the level is won or lost. A test builds a TowerWorld
 * from level data, then either lets Play carry a move through or uses DragHeroInto with RunUntil
 * to stop partway and look. Rooms are addressed by tower and then room, so Room(1, 0) is the first
 * one listed. In the KillAllEnemies levels, a second room with a strong enemy usually keeps the
 * level open, so that the state comes back to Ready after the first fight.
 */
using System.Numerics;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class FightTests
{
    /// <summary>
    /// The world is only looked at between frames, so measured times are allowed three frames of
    /// slack.
    /// </summary>
    private const float Tolerance = 3 * Frame;

    [Fact]
    public void AStrongerHeroBeatsTheEnemyAndAbsorbsItsPower()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 11, Tower(Room(Enemy(10)), Room(Enemy(50)))));
        w.Play(1, 0);
        Assert.Equal(21, w.Hero.ObjectDamage);
        Assert.Equal("21", w.HeroText);
        Assert.Single(w.FinishedFights);
        Assert.Equal(0, w.Losses);
        Assert.Equal(GameState.Ready, w.State);

        // Key 1 (unarmed beats normal 0): the hero fought from 147.3 left of the enemy and ended 103 further on.
        Assert.Equal(new Vector2(66f - 147.3f + 103f, -25f), w.Hero.Node.Position);
        Assert.Equal(w.Hero.Node.Position, w.FinishedFights[0]);
    }

    [Fact]
    public void APressTakenBackOverARoomPutsTheHeroBackWithoutAFight()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 11, Tower(Room(Enemy(10)), Room(Enemy(50)))));
        var home = w.Hero.Node.Parent;
        var rest = w.Hero.Node.Position;
        var enemy = w.Room(1, 0).CurrentObjectList[0];
        w.DragHeroTo(w.Room(1, 0).Node.WorldPosition, release: Spirehold.Platform.PointerAction.Cancel);
        // Two seconds is well past the half second in which a drop into a room starts a fight, so
        // a fight begun by mistake would show in the checks below.
        w.Run(2f);

        Assert.True(enemy.Node.ActiveSelf);
        Assert.Empty(w.FinishedFights);
        Assert.Equal(11, w.Hero.ObjectDamage);
        Assert.Same(home, w.Hero.Node.Parent);
        Assert.Equal(rest, w.Hero.Node.Position);
        Assert.Equal(GameState.Ready, w.State);
    }

    [Fact]
    public void AtTheFirstDropIntoACrowdedRoomTheFightStandsAtTheEnemysQueuePlace()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(1), Item(ItemType.Add, 2)), Room(Enemy(50)))));
        var room = w.Room(1, 0);
        var enemy = room.CurrentObjectList[0];
        // Makes sure the test means something: if the enemy already stood at its queue place, the
        // check at the end could not tell the two positions apart.
        Assert.NotEqual(enemy.QueuePosition, enemy.Node.Position);
        w.DragHeroInto(room);
        // The enemy's own node is hidden when the fight begins, so the hero is measured at its
        // fighting place, before a finish offset can move it.
        w.RunUntil(() => !enemy.Node.ActiveSelf);
        Assert.Equal(enemy.QueuePosition + ResourcesManager.Instance!.EnemyToPlayer(w.Hero.CombatKey), w.Hero.Node.Position);
    }

    [Fact]
    public void ATieIsLostAndTheLevelEndsASecondAfterTheFight()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(10)))));
        var enemy = w.Room(1, 0).CurrentObjectList[0];
        w.DragHeroInto(w.Room(1, 0));
        var fightStarts = w.RunUntil(() => !enemy.Node.ActiveSelf);
        Assert.Equal(0.5f, fightStarts, Tolerance);
        // Power must be strictly greater to win, so 10 against 10 takes the losing key: 9 for the
        // loss and 1 for the first look, which is 10.
        Assert.Equal(ResourcesManager.GetKeyForCombat(EquipmentType.Unarmed, EnemyType.Normal, 0, false), w.Hero.CombatKey);
        Assert.Equal("", w.HeroText);
        // Counted from the start of the fight, not from the drop: the whole fight and then one
        // more second. The combat animation is still showing afterwards, and no finished fight is
        // recorded.
        var lost = w.RunUntil(() => w.Losses > 0);
        Assert.Equal(CombatSeconds + 1f, lost, Tolerance);
        Assert.Equal(GameState.GameOver, w.State);
        Assert.True(w.Hero.CombatAnim is { ActiveSelf: true });
        Assert.Empty(w.FinishedFights);
    }

    [Fact]
    public void ASecondFightInTheSameRoomStartsSooner()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(1), Enemy(2)), Room(Enemy(99)))));
        var room = w.Room(1, 0);
        // Both enemies are held from before the first fight, so the checks keep to the same two
        // objects whatever happens to the room's list.
        var first = room.CurrentObjectList[0];
        var second = room.CurrentObjectList[1];
        w.DragHeroInto(room);

        // The enemy behind fades out while the first fight starts, half a second late.
        var firstStarts = w.RunUntil(() => !first.Node.ActiveSelf);
        Assert.Equal(0.5f + 0.25f + 0.25f, firstStarts, Tolerance);
        Assert.Equal(0f, second.ObjectAnim!.Color.A, 0.01f);
        // The enemy behind is hidden at this point. By the time the hero is ready again it has
        // faded back in and stands 30 further left.
        var stepX = second.Node.Position.X;

        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(1f, second.ObjectAnim.Color.A, 0.01f);
        Assert.Equal(stepX - 30f, second.Node.Position.X);
        Assert.Equal(new Vector2(0, 72), second.DmgText!.Node.Position);

        w.DragHeroInto(room);
        var secondStarts = w.RunUntil(() => !second.Node.ActiveSelf);
        // No enemy is left behind to fade out and the hero is already in the room, so the wait
        // drops from 1 s to 0.3 s. The power ends at 10 + 1 + 2 = 13.
        Assert.Equal(0.05f + 0.25f, secondStarts, Tolerance);
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(13, w.Hero.ObjectDamage);
    }

    /// <summary>
    /// The cases fit a rise of 0.0067 for a level above 30: level 44 gives 1 + 14 × 0.0067 = 1.0938
    /// and level 60 gives 1.201. Level 76 plays no faster than 60.
    /// </summary>
    [Theory]
    [InlineData(30, 1f)]
    [InlineData(44, 1.0938f)]
    [InlineData(60, 1.201f)]
    [InlineData(76, 1.201f)]
    public void LaterLevelsPlayFightsFaster(int level, float speed)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3)), Room(Enemy(99)))), levelNumber: level);
        w.RunUntil(() => w.State == GameState.Ready);
        w.DragHeroInto(w.Room(1, 0));
        // The view may be missing or show another skeleton at first, so the speed is read only
        // once a combat skeleton is in place.
        w.RunUntil(() => w.Hero.CombatView is { } v && v.Data!.Name.StartsWith(ArtNames.CombatSkeletonPrefix, StringComparison.Ordinal));
        Assert.Equal(speed, w.Hero.CombatView!.TimeScale, 3);
    }

    [Fact]
    public void AfterAWonFightTheHeroWalksOnToThePrincess()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.SavePrincess, 10, Tower(Room(Enemy(4), Princess()))));
        var princess = w.Room(1, 0).CurrentObjectList[1];
        var roof = w.Tower(1).RoofObject!;
        w.DragHeroInto(w.Room(1, 0));
        w.RunUntil(() => w.FinishedFights.Count > 0);
        // The single drop is the one into the room. The hero must reach the princess and win
        // without being dragged again.
        Assert.Single(w.Drops);
        w.RunUntil(() => w.Wins > 0);
        Assert.True(w.Manager.IsCompleteLevel);
        Assert.Equal(GameState.GameOver, w.State);
        Assert.False(princess.ObjectAnim!.Node.ActiveSelf);
        Assert.Equal(1, w.NextTowers);
        Assert.False(roof.IsEnemyFlag);

        // The victory keeps playing, its last part looping.
        var victory = w.Hero.CombatView!.State!.Current!;
        Assert.Equal(ArtNames.Victory, victory.AnimationName);
        Assert.True(victory.Loop);
    }

    [Fact]
    public void TheBossWithTheLastLookWinsABossLevel()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.DefeatTheBoss, 20, Tower(Room(Enemy(5, EnemyType.Boss, 1)), Room(Enemy(6, EnemyType.Boss, 2)))));
        w.Play(1, 0);
        // Beating the boss with look 1 must not end the level, though it is a boss too. Only the
        // second, with look 2, brings the win.
        Assert.Equal(0, w.Wins);
        Assert.Equal(GameState.Ready, w.State);
        w.Play(1, 1);
        w.RunUntil(() => w.Wins > 0);
        Assert.Equal(ArtNames.Victory, w.Hero.CombatView!.State!.Current!.AnimationName);
    }

    [Fact]
    public void WithAShieldTheHeroHasItsOwnIdleSkinAndFightPlacement()
    {
        // The item's look 2 is what hands over the shield, and its 5 lifts the hero to 10, enough
        // to beat the elite's 3.
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 5, Tower(Room(Item(ItemType.Add, 5, 2)), Room(Enemy(3, EnemyType.Elite, 0)))));
        w.Play(1, 0);
        Assert.Equal(EquipmentType.Shield, w.Manager.PlayerCurrentEquipment);
        Assert.Equal(ArtNames.IdleShield, w.Hero.ObjectAnim!.State!.Current!.AnimationName);

        w.DragHeroInto(w.Room(1, 1));
        w.Run(0.1f);
        // The hero stands at the fight place soon after the drop, 106 left of the enemy at 66,
        // which is -40. The win then moves it 30 on, to -10.
        Assert.Equal(new Vector2(66f - 106f, -25f), w.Hero.Node.Position);
        w.RunUntil(() => w.FinishedFights.Count > 0);
        // The shield's keys start after 54, and an elite with look 0 adds 3 + 1, which makes 58.
        Assert.Equal(58, w.Hero.CombatKey);
        Assert.Equal(new Vector2(66f - 106f + 30f, -25f), w.Hero.Node.Position);
    }

    /// <summary>
    /// The number beside an object is the hero's power afterwards, starting from 10: 10 + 3, 10 +
    /// 2, 10 - 2 and 10 × 2. The odd look must not change the sum.
    /// </summary>
    public static TheoryData<ObjectData, int> OddLooks() => new()
    {
        { Enemy(3, EnemyType.Normal, 5), 13 },
        { Item(ItemType.Add, 2, 7), 12 },
        { Item(ItemType.Sub, 2, 9), 8 },
        { Item(ItemType.Multiply, 2, 4), 20 },
    };

    [Theory]
    [MemberData(nameof(OddLooks))]
    public void ALookOutsideTheTablesIsLoggedAndStillPlays(ObjectData odd, int power)
    {
        // Capture starts before the world is built, because the warning is expected before a move
        // is played.
        using var log = new Platform.LogCapture();
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(odd), Room(Enemy(99)))));
        Assert.Contains(log.Lines, l => l.Level == Platform.LogLevel.Warning);
        w.Play(1, 0);
        Assert.Equal(GameState.Ready, w.State);
        Assert.Equal(power, w.Hero.ObjectDamage);
        if (odd.ObjectType == ObjectType.Enemy)
        {
            // An enemy with an unknown look fights as look 0, so look 5 here ends up with key 1.
            Assert.Equal(ResourcesManager.GetKeyForCombat(EquipmentType.Unarmed, odd.EnemyType, 0, true), w.Hero.CombatKey);
        }

        Assert.DoesNotContain(log.Lines, l => l.Level == Platform.LogLevel.Error && l.Message != "null sound");
    }
}

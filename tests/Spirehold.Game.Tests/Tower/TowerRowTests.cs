/*
 * Plays small levels, written as data, through a TowerWorld and checks what the row of towers
 * does: layout, scrolling, shuffling, growing, shrinking and winning. Building the world loads the
 * play scene and steps one frame, so the first asserts see the state after that frame. In
 * HeroLevel data tower 0 holds the hero and the given towers follow it. Play waits for the Ready
 * state before a drag and for Ready or GameOver after it, while DragHeroInto only makes the
 * gesture, so tests use the latter to look at a move halfway.
 */
using System.Numerics;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class TowerRowTests
{
    /// <summary>
    /// Three frames, 0.05 s: waits end on a whole frame, so a measured time can be a little off the
    /// exact sum.
    /// </summary>
    private const float Tolerance = 3 * Frame;

    /// <summary>
    /// One room with one enemy, the smallest tower that one won fight takes.
    /// </summary>
    private static TowerData EnemyTower(int power) => Tower(Room(Enemy(power)));

    [Fact]
    public void FiveTowersAreShownOnceAndPlayStartsSixAndAHalfSecondsAfterTheBuild()
    {
        // Four enemy towers and the hero's own make the five.
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, EnemyTower(1), EnemyTower(2), EnemyTower(3), EnemyTower(4)));
        var row = w.Row;
        // Two neighbouring towers are centred on the screen: half of 378 to the left and half to
        // the right, hence -189 and 189.
        Assert.Equal(378f, row.TowerDistance, 3);
        Assert.Equal(-189f, w.Tower(0).Node.Position.X, 3);
        Assert.Equal(189f, w.Tower(1).Node.Position.X, 3);
        Assert.Equal(GameState.OnTowerMoving, w.State);
        Assert.Equal(0, w.Tutorials);

        // With five towers and two in view the row can move on by three, so after 4.5 s it stands
        // at -3 * 378 = -1134 and the way back has not been announced yet.
        w.Run(1f + 3f + 0.5f);
        Assert.Equal(-3f * 378f, row.Node.Position.X, 1);
        Assert.Equal([(3, 1f)], w.Moves);
        Assert.Equal(GameState.OnTowerMoving, w.State);
        // Adds up all the time since the build: the one frame stepped by the constructor, the 4.5
        // s above, and the wait for Ready, which should be about 2 s.
        var start = Frame + 4.5f + w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(6.5f, start, Tolerance);
        Assert.Equal([(3, 1f), (-3, 0.5f)], w.Moves);
        Assert.Equal(Vector2.Zero, row.Node.Position);
        Assert.Equal(1, w.Tutorials);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void OneOrTwoTowersStartAtOnce(int towers)
    {
        // The hero's tower is put in by hand because Level, unlike HeroLevel, adds none. With one
        // or two towers nothing lies out of view, so no move is expected and Ready comes within
        // the first frame.
        var list = new List<TowerData> { Tower(Room(HeroObject(10))) };
        if (towers == 2)
            list.Add(EnemyTower(3));
        var w = new TowerWorld(Level(LevelTargetType.Challenge, [.. list]), levelNumber: 5);
        Assert.Equal(GameState.Ready, w.State);
        Assert.Equal(1, w.Tutorials);
        Assert.Equal(1, w.ChallengePopups);
        Assert.Empty(w.Moves);
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(16, 1)]
    public void LootLevelsAreAnnouncedFromLevelEleven(int levelNumber, int popups)
    {
        // The same chest level is loaded under both numbers, so only the level number can make the
        // difference between no popup and one.
        var w = new TowerWorld(HeroLevel(LevelTargetType.LootLevel, 10, Tower(Room(Chest()), Room(Chest()), Room(Chest()), Room(Chest()))), levelNumber);
        Assert.Equal(popups, w.LootPopups);
    }

    [Fact]
    public void FlagsShowWhoHoldsEachTower()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, EnemyTower(3), EnemyTower(4)));
        // The hero's tower comes first and is the only one without an enemy flag.
        Assert.Equal([false, true, true], w.Row.TowerList.Select(t => t.RoofObject!.IsEnemyFlag));
    }

    [Fact]
    public void MiddleTowersShuffleTheirRoomsAndTheEndsKeepTheirOrder()
    {
        var middle = Tower(Room(Enemy(1)), Room(Enemy(2)), Room(Enemy(3)), Room(Enemy(4)), Room(Enemy(5)));
        var last = Tower(Room(Enemy(6)), Room(Enemy(7)), Room(Enemy(8)));
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, middle, last));
        // Reads the first object of each room. Every enemy here has its own power, so the list of
        // powers shows the order of the rooms.
        int[] Powers(int tower) => [.. w.Tower(tower).CurrentRoomList.Select(r => r.CurrentObjectList[0].ObjectDamage)];
        var shuffled = Powers(1);
        // Sorted, the powers match, so no room was lost or doubled; unsorted, they must differ
        // from the order in the level.
        Assert.Equal([1, 2, 3, 4, 5], shuffled.Order());
        Assert.NotEqual([1, 2, 3, 4, 5], shuffled);
        Assert.Equal([6, 7, 8], Powers(2));
        // RoomIndex must follow the place a room has after the shuffle, not its place in the level
        // data.
        for (var i = 0; i < 5; i++)
            Assert.Equal(i, w.Tower(1).CurrentRoomList[i].RoomIndex);
    }

    [Fact]
    public void AClearedRoomLeftBehindShrinksAwayAndTheTowerOnTheLeftGrows()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(1)), Room(Enemy(2)), Room(Enemy(3)))));
        var tower = w.Tower(1);
        var home = w.Tower(0);
        // Kept now, because once the room has shrunk away the tower's list no longer leads to it.
        var cleared = w.Room(1, 0);
        // The first drop leaves the hero's own tower, so nothing shrinks yet: the cleared room
        // stays as long as he stands in it.
        w.Play(1, 0);
        Assert.Equal(3, tower.CurrentRoomList.Count);
        Assert.Single(home.CurrentRoomList);

        // Leaving the cleared room for another starts the change. Only the gesture is run, so the
        // new room on the left is seen before the shrinking has ended.
        w.DragHeroInto(w.Room(1, 2));
        Assert.Equal(2, home.CurrentRoomList.Count);
        // The new room goes in at index 0 and pushes the hero's first room to index 1. It is empty
        // and takes no drop.
        var grown = home.CurrentRoomList[0];
        Assert.False(grown.CanDragPlayerInTo);
        Assert.Empty(grown.CurrentObjectList);
        Assert.Same(grown.Node, home.Node.Children[^1]);
        // Two frames over the collapse time, so that the end of the shrinking has surely been
        // handled.
        w.Run(tower.CollapseTime + (2 * Frame));
        Assert.Equal(2, tower.CurrentRoomList.Count);
        Assert.False(cleared.Node.ActiveSelf);
        // The rooms that stay are numbered again from 0 without a gap.
        Assert.Equal([0, 1], tower.CurrentRoomList.Select(r => r.RoomIndex));
        Assert.Equal(new Vector2(ArtNames.RoomWidth, ArtNames.RoomHeight), grown.Node.Size);
        Assert.Equal(2 * ArtNames.RoomHeight, home.Node.Size.Y);

        // The hero's own room holds him, so it never collapses.
        Assert.Contains(w.Hero, w.Tower(0).CurrentRoomList[1].CurrentObjectList);
    }

    [Fact]
    public void RoomsHearADragInTheOrderTheyCameAndARoomBackFromThePoolHearsItLast()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(1)), Room(Enemy(2)), Room(Enemy(3)), Room(Enemy(4)), Room(Enemy(5)))));
        var hub = CustomEventManager.Instance!;
        // Keeps the handlers that belong to a room, in the order of the array, and leaves out all
        // other listeners.
        List<RoomScript> Hearing(Delegate[] handlers) => [.. handlers.Select(d => d.Target).OfType<RoomScript>()];
        // The order expected from here on; the loop changes it by hand in step with each drop.
        var order = Hearing(hub.StartDraggingHandlers());
        Assert.Equal(order, Hearing(hub.StopDraggingHandlers()));
        Assert.Contains(w.Room(1, 0), order);
        var home = w.Tower(0);

        // Each drop after the first shrinks the room left away and grows one in on the left, from
        // the pool: once a room that shrank away comes back, it hears after every room still there.
        w.Play(1, 0);
        var shrunk = new List<RoomScript>();
        var cameBack = 0;
        for (var drop = 0; drop < 3; drop++)
        {
            // The hero stands in room 0 of the tower, and the room above is his next goal. Once
            // the left one has shrunk, the goal has become room 0 for the next round.
            var left = w.Room(1, 0);
            w.DragHeroInto(w.Room(1, 1));
            var grown = home.CurrentRoomList[0];
            w.RunUntil(() => !left.Node.ActiveSelf && w.State == GameState.Ready);
            // Must be counted before the room just left is added to the list, as only rooms from
            // earlier drops can have come back.
            cameBack += shrunk.Contains(grown) ? 1 : 0;
            shrunk.Add(left);
            order.Remove(left);
            order.Add(grown);
            Assert.Equal(order, Hearing(hub.StartDraggingHandlers()));
            Assert.Equal(order, Hearing(hub.StopDraggingHandlers()));
        }

        // Nothing has shrunk before the first drop, so at most two of the three can bring a room
        // back; at least one must, or the pool was not put to the test.
        Assert.InRange(cameBack, 1, 2);
    }

    [Fact]
    public void ATakenTowerScrollsTheRowOnAndASingleRoomTowerNeverShrinks()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, EnemyTower(1), EnemyTower(2)));
        w.RunUntil(() => w.State == GameState.Ready);
        w.DragHeroInto(w.Room(1, 0));
        w.RunUntil(() => w.NextTowers > 0);
        Assert.Equal(GameState.OnTowerMoving, w.State);
        Assert.False(w.Tower(1).RoofObject!.IsEnemyFlag);
        // Measured from the next-tower event to Ready: about 1.5 s, though the move itself is
        // announced as one tower in 0.5 s.
        var step = w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(1.5f, step, Tolerance);
        Assert.Equal(-378f, w.Row.Node.Position.X, 1);
        Assert.Equal((1, 0.5f), w.Moves[^1]);

        w.DragHeroInto(w.Room(2, 0));
        w.Run(1f);
        // Tower 1 was left behind with its only room cleared. It keeps that room, and tower 0 does
        // not grow for it.
        Assert.Single(w.Tower(1).CurrentRoomList);
        Assert.Single(w.Tower(0).CurrentRoomList);
        w.RunUntil(() => w.Wins > 0);

        // The last tower is taken as the level is won: the row stays.
        Assert.Equal(-378f, w.Row.Node.Position.X, 1);
        // The list is empty after the win, so Tower and Room of the test world can no longer be
        // used here.
        Assert.Empty(w.Row.TowerList);
    }

    [Fact]
    public void TheHerosTowerNeverGrowsForItself()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, EnemyTower(1)));
        // Called directly, as no drop leads to it with the hero's own index; the tower must stay
        // at one room.
        w.Row.ExpandTower(0);
        Assert.Single(w.Tower(0).CurrentRoomList);
    }

    [Fact]
    public void ALevelPlaysFromStartToWinWithTheMouse()
    {
        // The hero's power can be followed through the level: 5 + 3 = 8, + 4 = 12, - 2 = 10, + 9 =
        // 19, * 2 = 38, + 20 = 58. Another order in the first tower would give other sums on the
        // way.
        var level = HeroLevel(
            LevelTargetType.SavePrincess,
            5,
            Tower(Room(Enemy(3)), Room(Item(ItemType.Add, 4, 1)), Room(Item(ItemType.Sub, 2, 0), Enemy(9))),
            Tower(Room(Item(ItemType.Multiply, 2, 0)), Room(Enemy(20), Princess())));
        var w = new TowerWorld(level);
        Assert.Equal(GameState.OnTowerMoving, w.State);
        ObjectScript? Find(int tower, Func<ObjectScript, bool> match) =>
            w.Tower(tower).CurrentRoomList.SelectMany(r => r.CurrentObjectList).FirstOrDefault(match);
        // An object's node hangs directly under the node of its room, so the parent gives the
        // room.
        RoomScript RoomOf(ObjectScript o) => o.Node.Parent!.GetComponent<RoomScript>()!;

        // Tower 1's rooms are shuffled: find them by what they hold.
        w.Play(1, w.Tower(1).CurrentRoomList.IndexOf(RoomOf(Find(1, o => o.ObjectType == ObjectType.Enemy && o.ObjectDamage == 3)!)));
        Assert.Equal(8, w.Hero.ObjectDamage);
        var sword = RoomOf(Find(1, o => o.ObjectType == ObjectType.Item && o.ObjectData!.ItemType == ItemType.Add)!);
        // The index is looked up anew for each drop, because rooms that shrink away move the
        // others down.
        w.Play(1, w.Tower(1).CurrentRoomList.IndexOf(sword));
        Assert.Equal((12, EquipmentType.Sword), (w.Hero.ObjectDamage, w.Manager.PlayerCurrentEquipment));
        var trapRoom = RoomOf(Find(1, o => o.ObjectData!.ItemType == ItemType.Sub && o.ObjectType == ObjectType.Item)!);
        w.Play(1, w.Tower(1).CurrentRoomList.IndexOf(trapRoom));
        Assert.Equal(10, w.Hero.ObjectDamage);
        // The trap and the enemy share a room: the first drop springs the trap, and the second
        // into the same room fights the enemy.
        w.Play(1, w.Tower(1).CurrentRoomList.IndexOf(trapRoom));
        Assert.Equal(19, w.Hero.ObjectDamage);
        // Ready alone may hold before the row has scrolled, so the position is asked for too; -377
        // leaves a little room for rounding around -378.
        w.RunUntil(() => w.State == GameState.Ready && w.Row.Node.Position.X < -377f);

        // The last tower is not shuffled, so its rooms can be named by their place in the level.
        w.Play(2, 0);
        Assert.Equal(38, w.Hero.ObjectDamage);
        w.DragHeroInto(w.Room(2, 1));
        w.RunUntil(() => w.Wins > 0, limit: 10f);
        Assert.Equal(58, w.Hero.ObjectDamage);
        Assert.Equal(GameState.GameOver, w.State);
        Assert.Equal(0, w.Losses);
    }

    [Fact]
    public void TakingEveryTowerOfALevelWithoutATargetWinsIt()
    {
        // This target names nothing to kill or free, so the win has to come from taking the last
        // room.
        var w = new TowerWorld(HeroLevel(LevelTargetType.MiniGame, 10, Tower(Room(Enemy(3)), Room(Item(ItemType.Add, 2, 0)))), levelNumber: 9);
        w.Play(1, 0);
        w.DragHeroInto(w.Room(1, 1));
        w.RunUntil(() => w.Wins > 0);
        Assert.Equal(GameState.GameOver, w.State);
        Assert.Equal(ArtNames.Victory, w.Hero.CombatView!.State!.Current!.AnimationName);
        Assert.Equal(0, w.Losses);
    }
}

/*
 * Plays chests, keys and doors, and the loot levels built from chests. A chest leaves its room in
 * two stages in an ordinary level: opening takes it out of the room's list and frees the hero,
 * while its node stays until the coin has faded. In a loot room the chests open by themselves in
 * turn, and the list empties only with the last coin. Tests therefore take references to chests
 * before the drop and watch both the list and the nodes as frames pass.
 */
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class TargetTests
{
    /// <summary>
    /// Events are noticed only on whole frames, so timings are compared with three frames of slack.
    /// </summary>
    private const float Tolerance = 3 * Frame;

    [Fact]
    public void AChestOpensShowsItsCoinAndLeavesTheRoomOnceAsTheCoinFades()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Chest(100), Enemy(4)), Room(Enemy(99)))));
        var room = w.Room(1, 0);
        var chest = room.CurrentObjectList[0];
        var enemy = room.CurrentObjectList[1];
        w.DragHeroInto(room);

        // The chest opens at the end of the hero's key animation, the second of his queue.
        var opened = w.RunUntil(() => !chest.SelfImage!.Node.ActiveSelf);
        Assert.Equal(2 * ActionSeconds, opened, Tolerance);
        Assert.True(chest.CoinImage!.Node.ActiveSelf);
        Assert.Equal(ArtNames.CoinSprite(100), chest.CoinImage.Sprite);

        // The hero hands back at once; the enemy behind steps up and play goes on while the coin still rises.
        w.RunUntil(() => w.State == GameState.Ready);
        // The chest is out of the list but its node is still active, because the coin is drawn as
        // part of it.
        Assert.True(chest.Node.ActiveSelf);
        Assert.Equal([enemy], room.CurrentObjectList);
        Assert.Equal(1, room.CurrentObjectInRoom);
        Assert.True(room.CanDragPlayerInTo);

        var gone = w.RunUntil(() => !chest.Node.ActiveSelf);
        // The end of the fade must not remove anything again. A second removal would take the
        // enemy, or lower the count to 0 and close the room with the enemy still inside.
        Assert.Equal([enemy], room.CurrentObjectList);
        Assert.Equal(1, room.CurrentObjectInRoom);

        w.Play(1, 0);
        // Only the enemy's 4 is added to the 10; the chest's 100 leaves the hero's power alone.
        Assert.Equal(14, w.Hero.ObjectDamage);
        Assert.Empty(room.CurrentObjectList);
        Assert.Equal(0, w.Losses);
        Assert.True(gone > 0f);
    }

    [Fact]
    public void EveryChestOfARoomCanBeOpened()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.FindTreasure, 10, Tower(Room(Chest(), Chest()))));
        var room = w.Room(1, 0);
        // One drop opens one chest in a treasure level, so the win has to wait for the second
        // drop.
        w.Play(1, 0);
        Assert.Equal(0, w.Wins);
        Assert.Single(room.CurrentObjectList);
        w.DragHeroInto(room);
        w.RunUntil(() => w.Wins > 0);
        Assert.Equal(0, w.Manager.ChestRemain);
    }

    [Fact]
    public void AValueWithoutAPictureShowsTheFiftyCoin()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Chest(75)), Room(Enemy(99)))));
        var chest = w.Room(1, 0).CurrentObjectList[0];
        w.DragHeroInto(w.Room(1, 0));
        w.RunUntil(() => chest.CoinImage!.Node.ActiveSelf);
        // 75 has no coin picture of its own, so the one for 50 is shown.
        Assert.Equal(ArtNames.CoinSprite(50), chest.CoinImage!.Sprite);
    }

    [Fact]
    public void ARoomWithNothingInItNeverTakesTheHero()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(), Room(Enemy(3)))));
        var empty = w.Room(1, 0);
        Assert.False(empty.CanDragPlayerInTo);
        var rest = w.Hero.Node.Position;
        w.DragHeroInto(empty);
        // A refused drop puts the hero back a frame after the release, so his position is compared
        // only after another step.
        w.Step();
        Assert.Empty(w.Drops);
        Assert.Equal(GameState.Ready, w.State);
        Assert.Equal(rest, w.Hero.Node.Position);
        Assert.False(empty.Highlight_Available!.ActiveSelf);
    }

    [Theory]
    [InlineData(ItemTargetType.Key)]
    [InlineData(ItemTargetType.Door)]
    public void ATargetWithoutAnAnimationHandsPlayBackForTheNextObject(ItemTargetType type)
    {
        var target = new ObjectData { ObjectType = ObjectType.Target, TargetType = type };
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(target, Item(ItemType.Add, 2), Enemy(3)))));
        var room = w.Room(1, 0);
        w.DragHeroInto(room);
        w.RunUntil(() => w.State == GameState.Ready, 3f);
        // The target has left the queue although it has no animation whose end could report it
        // finished, so the item is now first.
        Assert.Equal(ObjectType.Item, room.CurrentObjectList[0].ObjectType);

        w.Play(1, 0);
        // 10 + 2 = 12 is enough for the enemy of 3, whose defeat then wins the level.
        Assert.Equal(12, w.Hero.ObjectDamage);
        w.Play(1, 0);
        w.RunUntil(() => w.Wins > 0);
        Assert.Equal(0, w.Losses);
    }

    [Fact]
    public void ALootRoomOpensItsChestsOneAfterAnotherAndEmptiesAsTheLastCoinFades()
    {
        // Level 6 is a loot level in the schedule: no popup below level 11.
        var level = HeroLevel(
            LevelTargetType.LootLevel,
            10,
            Tower(Room(Chest(), Chest(), Chest()), Room(Chest()), Room(Chest()), Room(Chest())),
            Tower(Room(Chest()), Room(Chest()), Room(Chest()), Room(Chest())));
        var w = new TowerWorld(level, levelNumber: 6);
        Assert.Equal(0, w.LootPopups);
        w.RunUntil(() => w.State == GameState.Ready);
        // Finds the room by its chest count, so the test doesn't depend on where the level places
        // it in the tower.
        var room = w.Tower(1).CurrentRoomList.First(r => r.CurrentObjectList.Count == 3);
        var chests = room.CurrentObjectList.ToList();
        Assert.Equal([-10f, 40f, 90f], chests.Select(c => c.QueuePosition.X));
        w.DragHeroInto(room);
        var opened = new float?[3];
        var t = 0f;
        while (room.CurrentObjectList.Count > 0)
        {
            // Chests are checked before the step, so t is the time at which the current frame's
            // state was reached. The null test keeps the first time seen.
            for (var i = 0; i < 3; i++)
            {
                if (opened[i] == null && !chests[i].SelfImage!.Node.ActiveSelf)
                    opened[i] = t;
            }

            w.Step();
            t += Frame;
            // Stops the loop with a failure if the room never empties.
            Assert.True(t < 5f);
        }

        Assert.Equal(0.15f, opened[0]!.Value, Tolerance);
        Assert.Equal(0.30f, opened[1]!.Value, Tolerance);
        Assert.Equal(0.45f, opened[2]!.Value, Tolerance);
        // The chests open 0.15 seconds apart, and the room empties one second after the third:
        // 0.45 + 1 = 1.45 seconds.
        Assert.Equal(0.45f + 1f, t, Tolerance);
        Assert.Equal(GameState.Ready, w.State);
        Assert.Equal(1, w.Manager.LootRoomCount);
        Assert.False(room.CanDragPlayerInTo);
    }

    [Fact]
    public void EmptyingEveryLootTowerWinsTheLevel()
    {
        var level = HeroLevel(
            LevelTargetType.LootLevel,
            10,
            Tower(Room(Chest()), Room(Chest()), Room(Chest()), Room(Chest(), Chest())),
            Tower(Room(Chest()), Room(Chest()), Room(Chest()), Room(Chest())));
        var w = new TowerWorld(level, levelNumber: 16);
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(1, w.LootPopups);
        // Tower 0 is the hero's own, so the loot towers are 1 and 2.
        for (var tower = 1; tower <= 2; tower++)
        {
            for (var i = 0; i < 4; i++)
            {
                w.RunUntil(() => w.State == GameState.Ready);
                // Looted rooms refuse the hero, so taking the first open one reaches all four in
                // turn.
                var room = w.Tower(tower).CurrentRoomList.First(r => r.CanDragPlayerInTo);
                w.DragHeroInto(room);
            }

            if (tower == 1)
            {
                // Emptying the first tower sets the row moving, and the Ready wait at the top of
                // the loop holds the next drag back until it stops.
                w.RunUntil(() => w.State == GameState.OnTowerMoving);
                Assert.Equal(1, w.Manager.LootTowerCount);
                Assert.False(w.Tower(1).RoofObject!.IsEnemyFlag);
            }
        }

        w.RunUntil(() => w.Wins > 0);
        Assert.Equal(2, w.Manager.LootTowerCount);
        Assert.Equal(GameState.GameOver, w.State);

        // Coins still fading when the level ends do not reopen play.
        w.Run(2f);
        Assert.Equal(GameState.GameOver, w.State);
    }

    /// <summary>
    /// Several chests share the stretch from -10 to 90 evenly, 100 / (n - 1) apart: 50 for three
    /// and 33.33 for four. A single chest stays at -10, where that division would have no meaning.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { -10f })]
    [InlineData(3, new[] { -10f, 40f, 90f })]
    [InlineData(4, new[] { -10f, 23.33f, 56.67f, 90f })]
    public void LootChestsQueueInsideTheirRoom(int chests, float[] xs)
    {
        var room = Room([.. Enumerable.Range(0, chests).Select(_ => Chest())]);
        var w = new TowerWorld(HeroLevel(LevelTargetType.LootLevel, 10, Tower(room, Room(Chest()), Room(Chest()), Room(Chest()))), levelNumber: 6);
        // With one chest the other rooms match as well, but they hold the same single chest, so
        // any of them serves.
        var placed = w.Tower(1).CurrentRoomList.First(r => r.CurrentObjectList.Count == chests).CurrentObjectList;
        Assert.Equal(xs.Length, placed.Count);
        for (var i = 0; i < xs.Length; i++)
            Assert.Equal(xs[i], placed[i].QueuePosition.X, 0.01f);
    }
}

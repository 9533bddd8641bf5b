/*
 * Plays item pickups in a small simulated level and checks the hero's power, weapon and timing.
 * Each test builds its own TowerWorld, drops the hero with DragHeroInto, then advances frames with
 * Run or RunUntil to the moment it inspects. Checks between those calls depend on how much time
 * has passed, so their order matters. The second room with an enemy keeps the kill target open
 * while the item is used.
 */
using System.Numerics;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class ItemTests
{
    /// <summary>
    /// Time advances in whole frames, so a measured duration can miss the exact moment by a few of
    /// them.
    /// </summary>
    private const float Tolerance = 3 * Frame;

    /// <summary>
    /// Division drops the fraction towards zero: 7 / 2 gives 3 and 7 / -2 gives -3. Multiplication
    /// wraps like a plain int: 1,500,000,000 * 2 is 3,000,000,000, less 2^32 leaves -1,294,967,296.
    /// </summary>
    [Theory]
    [InlineData(ItemType.Add, 7, 5, 12)]
    [InlineData(ItemType.Sub, 7, 5, 2)]
    [InlineData(ItemType.DoT, 7, 5, 2)]
    [InlineData(ItemType.Multiply, 7, 3, 21)]
    [InlineData(ItemType.Divide, 7, 2, 3)]
    [InlineData(ItemType.Divide, 7, -2, -3)]
    [InlineData(ItemType.Multiply, 1_500_000_000, 2, -1_294_967_296)]
    public void ItemsChangeThePower(ItemType type, int power, int operand, int after)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, power, Tower(Room(Item(type, operand)), Room(Enemy(int.MaxValue)))));
        w.DragHeroInto(w.Room(1, 0));
        // A result of zero or less ends in a loss instead of Ready, so the wait has to accept
        // either outcome.
        w.RunUntil(() => w.State is GameState.Ready or GameState.GameOver || w.Losses > 0);
        Assert.Equal(after, w.Hero.ObjectDamage);
        Assert.Equal(NumberText.Format(after), w.HeroText);
    }

    [Theory]
    [InlineData(ItemType.Sub, 5, 5)]
    [InlineData(ItemType.Divide, 7, 0)]
    [InlineData(ItemType.Multiply, 3, 0)]
    [InlineData(ItemType.DoT, 2, 9)]
    public void AnItemThatLeavesNoPowerLosesTheLevelASecondAfterTheCount(ItemType type, int power, int operand)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, power, Tower(Room(Item(type, operand)), Room(Enemy(1)))));
        w.DragHeroInto(w.Room(1, 0));
        // The one-second delay is timed from here: the pickup animation is over, the count has
        // ended and the number is back at normal size.
        var counted = w.RunUntil(() => w.Hero.CombatAnim == null && !w.Hero.IsCounting && w.Hero.DmgText!.Node.Scale == Vector2.One);
        Assert.Equal(0, w.Losses);
        var lost = w.RunUntil(() => w.Losses > 0);
        Assert.Equal(1f, lost, Tolerance);
        Assert.Equal(GameState.GameOver, w.State);
        // Only the sign is checked, since the rows end differently: 5 - 5 is 0 and 2 - 9 is -7,
        // while 7 / 0 has no quotient to compare with.
        Assert.True(w.Hero.ObjectDamage <= 0);
        Assert.True(counted > 2 * ActionSeconds);
    }

    [Theory]
    [InlineData(0, EquipmentType.Axe, ArtNames.IdleAxe, "skin riu")]
    [InlineData(1, EquipmentType.Sword, ArtNames.IdleSword, "skin_kiem")]
    [InlineData(2, EquipmentType.Shield, ArtNames.IdleShield, "skin khien")]
    [InlineData(3, EquipmentType.Bow, ArtNames.IdleBow, "skin_cung")]
    public void AWeaponItemArmsTheHero(int look, EquipmentType weapon, string idle, string folder)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 5, Tower(Room(Item(ItemType.Add, 1, look)), Room(Enemy(99)))));
        var item = w.Room(1, 0).CurrentObjectList[0];
        w.DragHeroInto(w.Room(1, 0));

        // The weapon changes hands at the second completion of the pickup: the run, then the first lift.
        w.Run((2 * ActionSeconds) - 0.05f);
        Assert.Equal(EquipmentType.Unarmed, w.Manager.PlayerCurrentEquipment);
        Assert.True(item.Node.ActiveSelf);
        w.Run(0.1f);
        Assert.Equal(weapon, w.Manager.PlayerCurrentEquipment);
        Assert.False(item.Node.ActiveSelf);
        // The combat skin is named by weapon folder and character, so a new weapon changes only
        // the part before the slash.
        Assert.Equal(folder + "/player", w.Hero.CombatView!.Skeleton!.SkinName);
        Assert.Equal(idle, w.Hero.ObjectAnim!.State!.Current!.AnimationName);

        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(6, w.Hero.ObjectDamage);
        Assert.True(w.Hero.ObjectAnim.Node.ActiveSelf);
    }

    [Fact]
    public void ATrapSpringsAndTakesItselfAway()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 20, Tower(Room(Item(ItemType.Sub, 5, 1)), Room(Enemy(99)))));
        var trap = w.Room(1, 0).CurrentObjectList[0];
        w.DragHeroInto(w.Room(1, 0));
        // Just past the run, the first action, so the trap's own animation has already started.
        w.Run(ActionSeconds + 0.05f);
        Assert.Equal("cot gai", trap.ItemAnim!.State!.Current!.AnimationName);
        w.Run(TrapSeconds);
        Assert.False(trap.Node.ActiveSelf);
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(15, w.Hero.ObjectDamage);
        Assert.Empty(w.Room(1, 0).CurrentObjectList);
    }

    [Fact]
    public void AfterAnItemTheNextEnemySlidesLeftAndPlayResumesWhenItStops()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 5, Tower(Room(Item(ItemType.Add, 3, 0), Enemy(7)), Room(Enemy(99)))));
        var room = w.Room(1, 0);
        var enemy = room.CurrentObjectList[1];
        // Queue places start at x 66 and lie 30 apart, so the second object belongs at 96.
        Assert.Equal(96f, enemy.QueuePosition.X);
        w.DragHeroInto(room);
        // Waits out the gathering first, so the enemy stands on its queue place and a later move
        // can only be the slide.
        w.Run(RoomScript.GatherSeconds + 0.02f);
        Assert.Equal(96f, enemy.Node.Position.X);
        w.RunUntil(() => enemy.Node.Position.X < 96f);
        Assert.Equal(GameState.OnCombat, w.State);
        var slide = w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(0.5f, slide, 0.05f);
        Assert.Equal(66f, enemy.Node.Position.X);
        Assert.Equal(new Vector2(-90f, -25f), w.Hero.AnchorPositionInRoom);
        Assert.Equal(new Vector2(0, 72), enemy.DmgText!.Node.Position);

        w.Play(1, 0);
        // The item made 5 + 3 = 8, enough to beat the 7, whose power is then added: 15.
        Assert.Equal(15, w.Hero.ObjectDamage);
    }
}

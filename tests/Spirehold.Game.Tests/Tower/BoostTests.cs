/*
 * Raises the double-power and added-damage events on CustomEventManager and checks how the hero's
 * power, weapon and animations follow, then drives a fighter through a duel with no tower around
 * it. The boost tests first put the manager in the state the boost runs in, raise the event, and
 * step the world until the state is Ready again. Power is exact at that moment, while the text
 * over the hero is read only after another half second.
 */
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

public class BoostTests
{
    /// <summary>
    /// Time moves in whole frames, so a measured moment may miss the nominal one by a few of them.
    /// </summary>
    private const float Tolerance = 3 * Frame;

    private static TowerWorld World(int power) =>
        new(HeroLevel(LevelTargetType.KillAllEnemies, power, Tower(Room(Enemy(3)))));

    [Fact]
    public void DoublePowerPlaysItsAnimationThenDoubles()
    {
        // Chosen so that doubling leaves the int range: 3,000,000,000 wraps to -1,294,967,296, and
        // both the stored power and its text must show the wrapped number.
        var w = World(1_500_000_000);
        w.Manager.SetGameState(GameState.OnDoublePower);
        CustomEventManager.Instance!.RaiseDoublePower();
        Assert.Equal(ArtNames.Power, w.Hero.CombatView!.State!.Current!.AnimationName);
        Assert.False(w.Hero.ObjectAnim!.Node.ActiveSelf);
        var done = w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(ActionSeconds, done, Tolerance);
        Assert.Equal(unchecked(1_500_000_000 * 2), w.Hero.ObjectDamage);
        Assert.True(w.Hero.ObjectAnim.Node.ActiveSelf);
        Assert.Null(w.Hero.CombatAnim);
        w.Run(0.5f);
        Assert.Equal(NumberText.Format(unchecked(1_500_000_000 * 2)), w.HeroText);
    }

    [Fact]
    public void AddedDamageArmsTheHeroAndAddsTheBonus()
    {
        var w = World(10);
        w.Manager.SetGameState(GameState.OnCombat);
        CustomEventManager.Instance!.RaiseAddDamage(EquipmentType.Bow, 25);
        Assert.Equal(EquipmentType.Bow, w.Manager.PlayerCurrentEquipment);
        Assert.Equal("skin_cung/player", w.Hero.CombatView!.Skeleton!.SkinName);
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(35, w.Hero.ObjectDamage);
        Assert.Equal(ArtNames.IdleBow, w.Hero.ObjectAnim!.State!.Current!.AnimationName);
        w.Run(0.5f);
        Assert.Equal("35", w.HeroText);
    }

    [Fact]
    public void OnlyTheHeroListensForBoostsAndStopsWhenGone()
    {
        var w = World(10);
        var enemy = w.Room(1, 0).CurrentObjectList[0];
        w.Manager.SetGameState(GameState.OnDoublePower);
        CustomEventManager.Instance!.RaiseDoublePower();
        w.RunUntil(() => w.State == GameState.Ready);
        Assert.Equal(3, enemy.ObjectDamage);
        Assert.Equal(20, w.Hero.ObjectDamage);

        // The reference is taken before the node is destroyed, so that the power can still be read
        // after the later events. It must stay at 20, and the sword must not reach the manager.
        var hero = w.Hero;
        hero.Node.Destroy();
        var fault = Record.Exception(() =>
        {
            CustomEventManager.Instance.RaiseDoublePower();
            CustomEventManager.Instance.RaiseAddDamage(EquipmentType.Sword, 5);
        });
        Assert.Null(fault);
        Assert.Equal(20, hero.ObjectDamage);
        Assert.Equal(EquipmentType.Unarmed, w.Manager.PlayerCurrentEquipment);
    }

    private sealed class Duel : IDuelFighterHost
    {
        public EquipmentType PlayerCurrentEquipment { get; set; } = EquipmentType.Sword;

        public float timeAction { get; set; }

        public int Bridged { get; private set; }

        public Action? BridgeAction => () => Bridged++;
    }

    [Fact]
    public void ADuelFighterPlaysTheFightAndHandsBackHalfASecondAfterIt()
    {
        var w = World(10);
        var duel = new Duel();
        var fighter = w.Engine.Pool.Spawn(TowerLayout.ObjectPoolKey, w.Engine.Scenes.Active!.Root).GetComponent<ObjectScript>()!;
        // The host goes in before SetObjectInfo, because the idle animation checked below follows
        // the host's sword.
        fighter.DuelHost = duel;
        fighter.SetObjectInfo(HeroObject(5), PositionType.Mid, "7 + 5", "");
        Assert.Equal("7 + 5", fighter.DmgText!.Text);
        Assert.Equal(ArtNames.IdleSword, fighter.ObjectAnim!.State!.Current!.AnimationName);

        fighter.PlayCombatAnim_Attack(EnemyType.Elite, 2, true);
        Assert.Equal(24, fighter.CombatKey);
        Assert.Equal(CombatSeconds, duel.timeAction);
        Assert.Equal("", fighter.DmgText.Text);
        // The three runs bracket two moments after the fight: at 0.1 s the combat animation is
        // still there, by 0.35 s it is gone but nothing is handed back, and by 0.6 s BridgeAction
        // has run exactly once.
        w.Run(CombatSeconds + 0.1f);
        Assert.NotNull(fighter.CombatAnim);
        Assert.Equal(0, duel.Bridged);
        w.Run(0.25f);
        Assert.Null(fighter.CombatAnim);
        Assert.Equal(0, duel.Bridged);
        w.Run(0.25f);
        Assert.Equal(1, duel.Bridged);
    }
}

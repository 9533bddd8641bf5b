/*
 * Pins down the numbers and loading rules that fights take from ResourcesManager. A weapon, an
 * enemy rank, a look and a result give one key from 1 to 90, and that key picks the hero's place,
 * the animation's offset and the step after the fight. The table tests construct the manager
 * directly, while the loading tests get it from a scene through Catalogue and register their own
 * resource providers to see which paths are asked for.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game.Tests.TowerMode;

public class CatalogueTests
{
    /// <summary>
    /// A weapon owns 18 keys, nine wins and then nine losses, ordered by rank and then look. The
    /// blocks run unarmed, sword, axe, shield, bow. Sword against elite look 2, won, is 18 + 3 + 2
    /// + 1 = 24, and the same fight lost is 9 higher, 33.
    /// </summary>
    [Theory]
    [InlineData(EquipmentType.Unarmed, EnemyType.Normal, 0, true, 1)]
    [InlineData(EquipmentType.Bow, EnemyType.Boss, 2, false, 90)]
    [InlineData(EquipmentType.Axe, EnemyType.Elite, 0, true, 40)]
    [InlineData(EquipmentType.Sword, EnemyType.Elite, 2, true, 24)]
    [InlineData(EquipmentType.Sword, EnemyType.Elite, 2, false, 33)]
    [InlineData(EquipmentType.Shield, EnemyType.Normal, 0, true, 55)]
    [InlineData(EquipmentType.Shield, EnemyType.Boss, 2, false, 72)]
    public void CombatKeysNumberEveryMatchup(EquipmentType weapon, EnemyType rank, int look, bool win, int key) =>
        Assert.Equal(key, ResourcesManager.GetKeyForCombat(weapon, rank, look, win));

    /// <summary>
    /// Keys 13 and 86 are losses, so their finish is zero. Key 74 is a win with the bow, and it
    /// leaves the hero in place too.
    /// </summary>
    [Theory]
    [InlineData(1, -147.3f, 81.7f, -50.6f, 103f)]
    [InlineData(5, -128.3f, 65.2f, -50.6f, 27.9f)]
    [InlineData(13, -166.6f, 99.3f, -50.6f, 0f)]
    [InlineData(40, -98.5f, 47.7f, -50f, 22f)]
    [InlineData(41, -98.5f, 35.9f, -47.6f, 3.9f)]
    [InlineData(74, -151f, 83.9f, -50.6f, 0f)]
    [InlineData(86, -138.6f, 83.9f, -50.6f, 0f)]
    public void PlacementRowsOfTheKnownMatchups(int key, float heroX, float animX, float animY, float finishX)
    {
        var c = new ResourcesManager();
        Assert.Equal(new Vector2(heroX, 0f), c.EnemyToPlayerVectorDict[key]);
        Assert.Equal(new Vector2(animX, animY), c.CombatAnimOffsetDict[key]);
        Assert.Equal(new Vector2(finishX, 0f), c.FinishAnimOffsetDict[key]);
    }

    [Fact]
    public void EveryKeyIsPlacedTheShieldIncludedAndNoLostFightMovesTheHero()
    {
        var c = new ResourcesManager();
        for (var key = 1; key <= 90; key++)
        {
            Assert.True(c.EnemyToPlayerVectorDict.TryGetValue(key, out var toEnemy), $"key {key}");
            var anim = c.CombatAnimOffsetDict[key];
            var finish = c.FinishAnimOffsetDict[key];
            Assert.InRange(toEnemy.X, -166.6f, -98.5f);
            Assert.Equal(0f, toEnemy.Y);
            Assert.InRange(anim.X, 35.8f, 99.3f);
            Assert.InRange(anim.Y, -57.6f, -47.6f);
            Assert.InRange(finish.X, 0f, 157.9f);
            Assert.Equal(0f, finish.Y);
            // Keys count from 1, so one is taken off before the remainder: key 10 gives 9, the
            // first loss of the unarmed block, and key 19 gives 0, the first sword win.
            var lost = (key - 1) % 18 >= 9;
            if (lost)
                Assert.Equal(Vector2.Zero, finish);
            // Keys 73 to 90 are the bow's, and they share a single animation offset.
            if (key > 72)
                Assert.Equal(new Vector2(83.9f, -50.6f), anim);
        }
    }

    private static (Engine Engine, ResourcesManager Catalogue) Catalogue()
    {
        var engine = new Engine();
        // Loading the scene is what makes Instance available, so the component has to be
        // registered and loaded before it is read.
        engine.Scenes.Register("S", s => s.Root.CreateChild("ResourcesManager").AddComponent<ResourcesManager>());
        engine.Scenes.Load("S");
        return (engine, ResourcesManager.Instance!);
    }

    [Fact]
    public void AnAnimationIsLoadedOnceAndKept()
    {
        var (engine, catalogue) = Catalogue();
        var loads = new List<string>();
        var data = new SkeletonBuilder("fight 24").Build();
        engine.Resources.RegisterProvider<SkeletonData>("CombatAnim/", path =>
        {
            loads.Add(path);
            return data;
        });

        Assert.Same(data, catalogue.GetAnim(24));
        // With the loader's own cache emptied, a second request would reach the provider again
        // unless the catalogue had kept the animation itself.
        engine.Resources.ClearCache();
        Assert.Same(data, catalogue.GetAnim(24));
        Assert.Equal(["CombatAnim/Combat_24"], loads);
    }

    [Fact]
    public void AMissingSoundIsLookedForOnceAndTheFightGoesOnSilent()
    {
        var (engine, catalogue) = Catalogue();
        var asked = 0;
        engine.Resources.RegisterProvider<AudioClip>("CombatSound/", _ =>
        {
            asked++;
            return null;
        });
        using var log = new LogCapture();

        Assert.Null(catalogue.GetCombatSound(7));
        // The miss has to be remembered by the catalogue, not the loader: after the clear, a
        // repeated lookup would raise the count to 2 and log the line twice.
        engine.Resources.ClearCache();
        Assert.Null(catalogue.GetCombatSound(7));
        Assert.Equal(1, asked);
        Assert.Equal(1, log.Lines.Count(l => l.Message.Contains("CombatSound/7", StringComparison.Ordinal)));
    }

    [Fact]
    public void ItemPicturesComeFromTheirResourcePath()
    {
        var (engine, _) = Catalogue();
        var bow = engine.Sprites.Register("bow drawing", 40, 90, static _ => { });
        string? asked = null;
        engine.Resources.RegisterProvider<SpriteDefinition>("Item/", path =>
        {
            asked = path;
            // Only the exact path is answered, so a wrong type name or number would give null
            // instead of the bow.
            return path == "Item/Item_Add_3" ? bow : null;
        });

        Assert.Same(bow, ResourcesManager.LoadItemSprite(ItemType.Add, 3));
        Assert.Equal("Item/Item_Add_3", asked);
    }
}

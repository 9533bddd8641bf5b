/*
 * Checks the tower art against the names, sizes and placements the game uses. A shared fixture
 * fills one sprite registry and one skeleton registry and keeps the warnings logged on the way;
 * the tests read from them. Lookup tests go through lists of names, while pose tests make their
 * own SkeletonInstance, set the setup pose, apply an animation at a time, update the world
 * transform and then read bones, slots or attachment matrices. The static member data run without
 * the fixture, so they work from names or fill a registry of their own.
 */
using System.Numerics;
using Spirehold.Game.Art;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using Xunit;

namespace Spirehold.Game.Tests.Art;

/// <summary>The registries filled once: building every skeleton is the expensive part of these tests.</summary>
public sealed class TowerArtFixture
{
    /// <summary>
    /// Property initialisers run before this body, so both registries exist here. The capture has
    /// to be open across both calls, and the messages are copied into a list before it is disposed.
    /// </summary>
    public TowerArtFixture()
    {
        using var log = new LogCapture();
        TowerArt.RegisterSprites(Sprites);
        TowerArt.RegisterSkeletons(Skeletons);
        Problems = [.. log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message)];
    }

    public SpriteRegistry Sprites { get; } = new();

    public SkeletonRegistry Skeletons { get; } = new();

    /// <summary>Warnings and errors logged while the art was defined (builder mistakes land here).</summary>
    public List<string> Problems { get; }

    public SkeletonData Get(string name) => Skeletons.Get(name) ?? throw new InvalidOperationException($"no skeleton '{name}'");
}

public sealed class TowerArtTests(TowerArtFixture art) : IClassFixture<TowerArtFixture>
{
    [Fact]
    public void Defining_the_art_logs_no_mistakes() => Assert.Empty(art.Problems);

    [Fact]
    public void Every_attachment_of_every_skeleton_names_a_registered_sprite()
    {
        var missing = new List<string>();
        foreach (var data in art.Skeletons.All)
        {
            foreach (var skin in data.Skins)
            {
                foreach (var (_, name, attachment) in skin.Entries)
                {
                    if (!art.Sprites.Contains(attachment.Sprite))
                        missing.Add($"{data.Name}/{skin.Name}/{name} -> {attachment.Sprite}");
                }
            }
        }

        Assert.Empty(missing);
    }

    public static TheoryData<string, string> NamedAnimations()
    {
        var d = new TheoryData<string, string>();
        foreach (var w in Enum.GetValues<EquipmentType>())
        {
            d.Add(ArtNames.ObjectSkeleton, ArtNames.HeroIdle(w));
            d.Add(ArtNames.HeroActionSkeleton, ArtNames.HeroIdle(w));
        }

        foreach (var idle in ArtNames.EnemyIdles)
            d.Add(ArtNames.ObjectSkeleton, idle);
        d.Add(ArtNames.ObjectSkeleton, ArtNames.PrincessIdle);
        string[] actions =
        [
            ArtNames.Run, ArtNames.PickUp, ArtNames.PickUp2, ArtNames.UseBuff, ArtNames.HurtByTrap, ArtNames.OpenChestWithKey,
            ArtNames.VictoryPrepare, ArtNames.Victory, ArtNames.Power, ArtNames.PanelWin, ArtNames.PanelLose, ArtNames.PanelLose2, ArtNames.PanelLose3,
        ];
        foreach (var a in actions)
            d.Add(ArtNames.HeroActionSkeleton, a);
        foreach (var type in new[] { ItemType.Sub, ItemType.Divide, ItemType.DoT })
        {
            for (var look = 0; look < 3; look++)
            {
                // A null name means this trap type has no such look and adds no case; any other
                // adds two, the trap's animation and the same name with the standing suffix.
                if (ArtNames.TrapAnim(type, look) is { } trap)
                {
                    d.Add(ArtNames.TrapSkeleton, trap);
                    d.Add(ArtNames.TrapSkeleton, trap + ArtNames.TrapStandingSuffix);
                }
            }
        }

        d.Add(ArtNames.ChestOpenSkeleton, ArtNames.ChestOpenAnim);
        d.Add(ArtNames.PrincessFreedSkeleton, ArtNames.PrincessFreedAnim);
        for (var key = 1; key <= 90; key++)
            d.Add(ArtNames.CombatSkeletonName(key), ArtNames.CombatAction);
        return d;
    }

    [Theory]
    [MemberData(nameof(NamedAnimations))]
    public void Every_animation_the_game_asks_for_exists_and_takes_time(string skeleton, string animation)
    {
        var data = art.Get(skeleton);
        Assert.True(data.HasAnimation(animation), $"'{skeleton}' lacks '{animation}'");
        Assert.InRange(data.GetDuration(animation), 0.2f, 3f);
    }

    [Fact]
    public void Every_skin_the_game_asks_for_exists()
    {
        var action = art.Get(ArtNames.HeroActionSkeleton);
        var roomObject = art.Get(ArtNames.ObjectSkeleton);
        var missing = new List<string>();
        // The index serves both as the position in CharacterSkins and as the number passed to
        // WeaponSkin. Missing names are gathered so that one failure lists them all.
        for (var i = 0; i < ArtNames.CharacterSkins.Length; i++)
        {
            foreach (var w in Enum.GetValues<EquipmentType>())
            {
                foreach (var folder in new[] { ArtNames.ActionWeaponFolder(w), ArtNames.PanelWeaponFolder(w) })
                {
                    if (!action.HasSkin(ArtNames.WeaponSkin(folder, i)))
                        missing.Add(ArtNames.WeaponSkin(folder, i));
                }
            }

            if (!roomObject.HasSkin(ArtNames.CharacterSkins[i]))
                missing.Add("room object: " + ArtNames.CharacterSkins[i]);
            for (var key = 1; key <= 90; key++)
            {
                if (!art.Get(ArtNames.CombatSkeletonName(key)).HasSkin(ArtNames.CharacterSkins[i]))
                    missing.Add($"Combat_{key}: {ArtNames.CharacterSkins[i]}");
            }
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(ItemType.Add, 0)]
    [InlineData(ItemType.Add, 1)]
    [InlineData(ItemType.Add, 2)]
    [InlineData(ItemType.Add, 3)]
    [InlineData(ItemType.Multiply, 0)]
    [InlineData(ItemType.Multiply, 1)]
    [InlineData(ItemType.Multiply, 2)]
    public void Item_pictures_exist_for_every_look(ItemType type, int look) => Assert.True(art.Sprites.Contains(ArtNames.ItemSprite(type, look)));

    [Fact]
    public void The_fifty_coin_picture_and_every_tower_sprite_exist()
    {
        string[] names =
        [
            ArtNames.CoinSprite(50), ArtNames.Chest, ArtNames.Room, ArtNames.RoomHighlightAvailable, ArtNames.RoomHighlightTrigger,
            ArtNames.TowerWall, ArtNames.TowerBase, ArtNames.Roof, ArtNames.BlueFlag, ArtNames.RedFlag, ArtNames.Sky,
            ArtNames.Cloud1, ArtNames.Cloud2, ArtNames.Cloud3,
        ];
        Assert.All(names, n => Assert.True(art.Sprites.Contains(n), n));
        Assert.All(ArtNames.CoinValues, v => Assert.True(art.Sprites.Contains(ArtNames.CoinSprite(v))));
        var room = art.Sprites.Get(ArtNames.Room)!;
        Assert.Equal(new Vector2(ArtNames.RoomWidth, ArtNames.RoomHeight), room.Size);
    }

    /// <summary>The hero's feet in a combat animation at a time, in the animation's own units.</summary>
    private static Vector2 HeroFeet(SkeletonData data, float time)
    {
        var s = new SkeletonInstance(data);
        s.SetToSetupPose();
        data.FindAnimation(ArtNames.CombatAction)!.Apply(s, time);
        s.UpdateWorldTransform();
        return s.FindBone("hero")!.WorldPosition;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(13)]
    [InlineData(24)]
    [InlineData(40)]
    [InlineData(41)]
    [InlineData(63)]
    [InlineData(72)]
    [InlineData(74)]
    [InlineData(86)]
    [InlineData(90)]
    public void Combat_figures_stand_where_the_placement_table_says(int key)
    {
        // The hero's idle figure is hidden where the fight starts and shown again where a won fight ends:
        // any gap between the two shows as a jump on screen.
        var data = art.Get(ArtNames.CombatSkeletonName(key));
        var layout = CombatOffsets.Layout(key);
        var duration = data.GetDuration(ArtNames.CombatAction);
        var start = HeroFeet(data, 0f);
        Assert.Equal(layout.HeroStartX, start.X, 0.5f);
        Assert.Equal(layout.FeetY, start.Y, 0.5f);
        var enemy = new SkeletonInstance(data);
        enemy.UpdateWorldTransform();
        Assert.Equal(layout.EnemyX, enemy.FindBone("e root")!.WorldPosition.X, 0.5f);
        // Keys run in blocks of 18, the first nine of each won and the last nine lost: key 63
        // gives 62 % 18 = 8 and is won, key 72 gives 71 % 18 = 17 and is lost.
        var won = (key - 1) % 18 < 9;
        var end = HeroFeet(data, duration);
        if (won)
        {
            Assert.Equal(layout.HeroEndX, end.X, 0.5f);
            Assert.Equal(layout.FeetY, end.Y, 0.5f);
        }
        else
        {
            // A lost fight leaves the hero knocked down, never past the enemy.
            Assert.True(end.X < layout.EnemyX, $"hero ends at {end.X}, enemy at {layout.EnemyX}");
        }
    }

    [Theory]
    [InlineData(EquipmentType.Unarmed, null)]
    [InlineData(EquipmentType.Sword, HeroArt.Sword)]
    [InlineData(EquipmentType.Axe, HeroArt.Axe)]
    [InlineData(EquipmentType.Shield, HeroArt.Shield)]
    [InlineData(EquipmentType.Bow, HeroArt.Bow)]
    public void The_hero_holds_the_weapon_its_idle_and_its_skins_name(EquipmentType weapon, string? sprite)
    {
        var roomObject = new SkeletonInstance(art.Get(ArtNames.ObjectSkeleton));
        roomObject.SetSkin("venom");
        roomObject.SetToSetupPose();
        art.Get(ArtNames.ObjectSkeleton).FindAnimation(ArtNames.HeroIdle(weapon))!.Apply(roomObject, 0f);
        // For the unarmed case the expected sprite is null, so the weapon slot must be empty.
        Assert.Equal(sprite, roomObject.FindSlot("weapon")!.Attachment?.Sprite);

        foreach (var folder in new[] { ArtNames.ActionWeaponFolder(weapon), ArtNames.PanelWeaponFolder(weapon) })
        {
            var action = new SkeletonInstance(art.Get(ArtNames.HeroActionSkeleton));
            // Index 8 must stand for the same skin as "venom" above, since the head below is
            // expected from it.
            Assert.True(action.SetSkin(ArtNames.WeaponSkin(folder, 8)));
            // No animation follows, so weapon and head have to come from the skin and setup pose
            // alone.
            action.SetToSetupPose();
            Assert.Equal(sprite, action.FindSlot("weapon")!.Attachment?.Sprite);
            Assert.Equal("hero/venom/head", action.FindSlot("head")!.Attachment?.Sprite);
        }
    }

    [Fact]
    public void Enemy_idles_hide_the_hero_and_show_only_their_own_enemy()
    {
        var data = art.Get(ArtNames.ObjectSkeleton);
        // The same index picks the idle and the look, so EnemyIdles and EnemyArt.Looks must keep
        // the same order.
        for (var i = 0; i < ArtNames.EnemyIdles.Length; i++)
        {
            var s = new SkeletonInstance(data);
            s.SetSkin(ArtNames.EnemySkin);
            s.SetToSetupPose();
            data.FindAnimation(ArtNames.EnemyIdles[i])!.Apply(s, 0.3f);
            // The shadow slot is left out because its sprite need not carry the enemy's prefix.
            var shown = s.Slots.Where(x => x.Attachment != null && x.Name != "shadow").Select(x => x.Attachment!.Sprite).ToList();
            // Assert.All passes on an empty list, so an idle that shows nothing has to be caught
            // here.
            Assert.NotEmpty(shown);
            Assert.All(shown, sprite => Assert.StartsWith("enemy/" + global::Spirehold.Game.Art.EnemyArt.Looks[i].Key + "/", sprite));
        }
    }

    [Fact]
    public void Bosses_stand_taller_than_elites_and_elites_than_normals()
    {
        var data = art.Get(ArtNames.ObjectSkeleton);
        // Height of the middle of the head attachment's top edge at the idle's start, in skeleton
        // units; slot names carry the index, as in "e4 head".
        float Top(int i)
        {
            var s = new SkeletonInstance(data);
            s.SetToSetupPose();
            data.FindAnimation(ArtNames.EnemyIdles[i])!.Apply(s, 0f);
            s.UpdateWorldTransform();
            var head = s.Slots.First(x => x.Name == "e" + i + " head");
            Assert.True(s.TryGetAttachmentMatrix(head, out var m));
            return Vector2.Transform(new Vector2(0, head.Attachment!.Height / 2f), m).Y;
        }

        // Nine idles in three tiers: 0 to 2 normal, 3 to 5 elite, 6 to 8 boss. The tallest of one
        // tier must be below the shortest of the next, so the order within a tier is free.
        var tops = Enumerable.Range(0, 9).Select(Top).ToArray();
        Assert.True(tops[0..3].Max() < tops[3..6].Min(), string.Join(", ", tops));
        Assert.True(tops[3..6].Max() < tops[6..9].Min(), string.Join(", ", tops));
    }

    /// <summary>The lowest an enemy's number reaches: its lowest position, less half a digit's height and the outline.</summary>
    private static float NumberInkBottom()
    {
        var lowest = new ObjectScript().TextPosDict.Values.Min(p => p.Y);
        // 0.36 of the font size stands for half a digit, so a size of 50 would take off 18 before
        // the outline.
        return lowest - (ArtNames.NumberFontSize * 0.36f) - ArtNames.NumberOutlineWidth;
    }

    [Fact]
    public void Every_enemys_headgear_stays_clear_of_its_number()
    {
        var data = art.Get(ArtNames.ObjectSkeleton);
        var bottom = NumberInkBottom();
        var faults = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            var s = new SkeletonInstance(data);
            var idle = data.FindAnimation(ArtNames.EnemyIdles[i])!;
            var head = s.Slots.First(x => x.Name == "e" + i + " head");
            // Posed at time 0 so that the head slot has its attachment. Its picture is read once
            // and used for every sample, so the head must keep the same one through the idle.
            s.SetToSetupPose();
            idle.Apply(s, 0f);
            var a = head.Attachment!;
            var picture = SpriteRegistry.Rasterize(art.Sprites.Get(a.Sprite)!, 1f).Pixels;
            // The drawn pixels, in the attachment's frame (centred, y up).
            var ink = new List<Vector2>();
            for (var y = 0; y < picture.Height; y++)
            {
                for (var x = 0; x < picture.Width; x++)
                {
                    // Transparent margins do not count as headgear, so only pixels over half
                    // opaque are kept. Pixel centres become positions around the attachment's
                    // middle, with y turned upwards: in a picture 100 pixels high on an attachment
                    // 50 high, row 0 gives (0.5 - 0.005) * 50 = 24.75.
                    if (picture.GetPixel(x, y).A > 0.5f)
                        ink.Add(new Vector2(((x + 0.5f) / picture.Width - 0.5f) * a.Width, (0.5f - ((y + 0.5f) / picture.Height)) * a.Height));
                }
            }

            var highest = float.MinValue;
            var when = 0f;
            // Samples lie a twenty-fourth of the idle apart; the duration must be above zero for
            // the loop to end.
            for (var t = 0f; t <= idle.Duration; t += idle.Duration / 24f)
            {
                s.SetToSetupPose();
                idle.Apply(s, t);
                s.UpdateWorldTransform();
                Assert.True(s.TryGetAttachmentMatrix(head, out var m));
                // SkeletonRootY shifts the skeleton's height into the frame the number's position
                // is given in, so the two can be compared.
                var top = ArtNames.SkeletonRootY + ink.Max(p => Vector2.Transform(p, m).Y);
                if (top > highest)
                    (highest, when) = (top, t);
            }

            // A gap of one unit is required: with the number's bottom at 60, a top of 59 passes
            // and 59.5 is a fault.
            if (highest > bottom - 1f)
                faults.Add($"{ArtNames.EnemyIdles[i]} reaches {highest:0.0} at {when:0.00} s, the number {bottom:0.0}");
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    public static TheoryData<string> SpriteNames()
    {
        var d = new TheoryData<string>();
        // Member data is static and cannot reach the fixture's instance, so the sprites are
        // registered a second time just to list their names.
        var r = new SpriteRegistry();
        TowerArt.RegisterSprites(r);
        foreach (var s in r.All)
            d.Add(s.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(SpriteNames))]
    public void Every_sprite_draws_something_without_failing(string name)
    {
        using var log = new LogCapture();
        var drawn = SpriteRegistry.Rasterize(art.Sprites.Get(name)!, 1f);
        Assert.Equal(0, log.Count(LogLevel.Error));
        // More than 20 pixels must pass the 0.1 threshold at scale 1, so a picture that draws
        // without error but leaves nothing visible fails too.
        Assert.True(drawn.Pixels.CountOpaque(0.1f) > 20, $"'{name}' is (almost) empty");
    }
}

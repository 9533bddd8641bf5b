/*
 * Builds the battle's skeletons by driving a SkeletonBuilder through shared rig helpers, then
 * hands the results to a registry. Register is the entry point and also pulls in the trap, chest
 * and combat skeletons. The standing hero, enemies and princess share one skeleton, where name
 * prefixes keep the enemies' and the princess's parts apart from the hero's and the animation
 * decides who is seen. Bones are added before the slots and attachments that refer to them, and
 * Build comes last.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Art;

/// <summary>Puts the tower battle's skeletons together from the parts.</summary>
internal static class Skeletons
{
    public static void Register(SkeletonRegistry registry)
    {
        registry.Register(ObjectSkeleton());
        registry.Register(ActionSkeleton());
        registry.Register(PrincessFreedSkeleton());
        registry.Register(TrapArt.Skeleton());
        registry.Register(PropArt.ChestOpenSkeleton());
        CombatArt.Register(registry);
    }

    /// <summary>Prefix of enemy look <paramref name="i"/>'s bones and slots inside the room object skeleton.</summary>
    public static string EnemyPrefix(int i) => "e" + i + " ";

    public const string PrincessPrefix = "pr ";

    /// <summary>
    /// The hero slots that HideHero empties. One missing here could keep its default attachment on
    /// show while an enemy or the princess is playing.
    /// </summary>
    private static readonly string[] HeroSlots = ["cape", "quiver", "armB", "legB", "legF", "shell", "body", "head", "weapon", "armF", "held"];

    private static void HideHero(SkeletonBuilder.AnimationBuilder a)
    {
        foreach (var s in HeroSlots)
            a.Attachment(s, 0, null);
    }

    /// <summary>The standing room object: the hero's idles, the enemies and the princess.</summary>
    public static SkeletonData ObjectSkeleton()
    {
        var b = new SkeletonBuilder(ArtNames.ObjectSkeleton);
        b.Bone("root");
        HeroRig.AddBones(b, "root");
        HeroRig.AddBackSlots(b, true);
        PrincessArt.Add(b, PrincessPrefix, "root", false, true);
        foreach (var e in EnemyArt.Looks)
            EnemyRig.Add(b, e, EnemyPrefix(e.Index), "root", 0, false);
        HeroRig.AddSlots(b, true, null);
        HeroRig.AddDefaultAttachments(b);
        HeroRig.AddCharacterSkins(b);
        foreach (var w in Enum.GetValues<EquipmentType>())
        {
            // The animation itself picks the weapon here, by keying the slot at time 0.
            // ActionSkeleton leaves that to its weapon skins, so its idles carry no such keys. A
            // quiver is shown for the bow; the other types key it to null.
            var a = HeroRig.IdleAnimation(b, ArtNames.HeroIdle(w), w);
            a.Attachment("weapon", 0, HeroRig.WeaponAttachment(w));
            a.Attachment("quiver", 0, w == EquipmentType.Bow ? "quiver bow" : null);
        }

        foreach (var e in EnemyArt.Looks)
        {
            var a = EnemyRig.IdleAnimation(b, e, ArtNames.EnemyIdles[e.Index], EnemyPrefix(e.Index));
            HideHero(a);
            EnemyRig.Show(a, e, EnemyPrefix(e.Index));
            // Widens the ground bone to suit the enemy and leaves its height alone: a scale of 1.2
            // with a bulk of 1.5 gives 1.8.
            a.Scale("ground", 0, e.Scale * e.Bulk, 1f);
        }

        {
            var a = PrincessArt.Waiting(b, ArtNames.PrincessIdle, PrincessPrefix);
            HideHero(a);
            // Slot names carry the prefix but attachment names don't: slot "pr dress" shows
            // attachment "dress".
            foreach (var slot in new[] { "cage back", "armB", "dress", "head", "armF", "cage" })
                a.Attachment(PrincessPrefix + slot, 0, slot);
            a.Scale("ground", 0, 1.4f, 1f);
        }

        return b.Build();
    }

    /// <summary><c>PrincessAnim</c>: the princess out of her cage, jumping for joy.</summary>
    public static SkeletonData PrincessFreedSkeleton()
    {
        var b = new SkeletonBuilder(ArtNames.PrincessFreedSkeleton);
        b.Bone("root");
        // HeroRig adds no bones to this skeleton, so the ground bone and its shadow are made by
        // hand.
        b.Bone("ground", "root");
        b.Slot("shadow", "ground", "shadow");
        b.Attach("shadow", "shadow", FxArt.Shadow, 60, 13, 0, 1);
        PrincessArt.Add(b, PrincessPrefix, "root", true, false);
        PrincessArt.Freed(b, ArtNames.PrincessFreedAnim, PrincessPrefix);
        b.DefaultAnimation(ArtNames.PrincessFreedAnim);
        return b.Build();
    }

    /// <summary>The hero's action skeleton: skins are "weapon folder/character".</summary>
    public static SkeletonData ActionSkeleton()
    {
        var b = new SkeletonBuilder(ArtNames.HeroActionSkeleton);
        b.Bone("root");
        HeroRig.AddBones(b, "root");
        HeroRig.AddBackSlots(b, true);
        HeroRig.AddSlots(b, true, "weapon");
        HeroRig.AddDefaultAttachments(b);
        HeroRig.AddCharacterSkins(b);
        HeroRig.AddWeaponSkins(b);
        foreach (var w in Enum.GetValues<EquipmentType>())
            HeroRig.IdleAnimation(b, ArtNames.HeroIdle(w), w);
        HeroRig.ActionAnimations(b);
        b.DefaultAnimation(ArtNames.IdleUnarmed);
        return b.Build();
    }
}

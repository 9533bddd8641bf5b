/*
 * Builds the hero's share of a skeleton through SkeletonBuilder: bones, then slots that hang on
 * them, then the attachments and skins that fill the slots, then the animations. Slots, skins and
 * animations meet only through shared name strings such as "weapon", "head hurt" or "fx", so
 * renaming one means changing it everywhere it is used. Body motion goes through Pose objects:
 * Hold sets the arms, Idle and RunPose build on it, and a Poser keys the results over the listed
 * bones. Face swaps, tints and effects are keyed directly on the animation builder beside those
 * poses, on the same timeline.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Art;

/// <summary>
/// The hero's bones, slots and skins, shared by every skeleton that shows the hero (the room
/// object, the action skeleton and the combat skeletons), and the hero's own animations.
/// </summary>
internal static class HeroRig
{
    /// <summary>Bones an animation keys, the figure's root first.</summary>
    public static readonly string[] Bones = ["hero", "hip", "body", "head", "armB", "handB", "armF", "handF", "weapon", "legB", "legF", "cape"];

    /// <summary>
    /// Measured from the hero bone at the feet. The neck is measured from the body bone, which sits
    /// on the hip, so at rest it is 19 + 26 = 45 above the feet.
    /// </summary>
    public const float HipY = 19f;
    public const float NeckY = 26f;

    // Where a weapon's grip sits in its sprite, from the sprite's centre (y up), and its idle tilt.
    private static readonly (string Name, string Sprite, float W, float H, float GripX, float GripY)[] Weapons =
    [
        ("sword", HeroArt.Sword, 22, 72, 0, -24),
        ("axe", HeroArt.Axe, 46, 66, -7, -19),
        ("shield", HeroArt.Shield, 46, 54, 0, 0),
        ("bow", HeroArt.Bow, 27, 66, 4.25f, 0),
    ];

    /// <summary>The default-skin attachment name that shows each weapon in the weapon slot.</summary>
    public static string? WeaponAttachment(EquipmentType weapon) => weapon switch
    {
        EquipmentType.Sword => "sword",
        EquipmentType.Axe => "axe",
        EquipmentType.Shield => "shield",
        EquipmentType.Bow => "bow",
        _ => null,
    };

    /// <summary>Adds the hero's bones (under <paramref name="parent"/>, at <paramref name="x"/>) and its slots, back to front.</summary>
    public static void AddBones(SkeletonBuilder b, string? parent, float x = 0f)
    {
        // The ground bone is a sibling of hero rather than a child, so the shadow stays on the
        // floor when an animation moves or turns the hero bone, as the victory jump does.
        b.Bone("ground", parent, x: x);
        b.Bone("hero", parent, x: x);
        b.Bone("aura", "hero");
        b.Bone("fx", "hero");
        b.Bone("hip", "hero", y: HipY);
        b.Bone("body", "hip");
        // The legs hang from the hip, not from the body, so leaning or stretching the torso leaves
        // them in place while lowering the hip takes them along.
        b.Bone("legB", "hip", x: -5, y: 2);
        b.Bone("legF", "hip", x: 6, y: 2);
        b.Bone("head", "body", y: NeckY);
        b.Bone("armB", "body", x: -9, y: 22);
        b.Bone("handB", "armB", y: -16);
        b.Bone("armF", "body", x: 9, y: 22);
        b.Bone("handF", "armF", y: -16);
        // The quarter turn makes an upright weapon sprite point forward, at right angles to the
        // hanging arm. As a child of handF it follows each turn and scale of the hand.
        b.Bone("weapon", "handF", rotation: -90f);
        b.Bone("cape", "body", y: 24);
    }

    /// <summary>Back slots (behind the figure); call before the figure's own slots.</summary>
    public static void AddBackSlots(SkeletonBuilder b, bool shadow)
    {
        // The slot is made even when no shadow is wanted, because the victory animation keys its
        // alpha by name.
        b.Slot("shadow", "ground", shadow ? "shadow" : null);
        b.Slot("aura", "aura");
    }

    /// <summary>
    /// The call order is the draw order, back to front, so moving a line changes what covers what.
    /// Hidden figures still get their slots, only with no attachment at setup. The weaponSetup
    /// value is independent of visible, and may be null for an empty hand.
    /// </summary>
    public static void AddSlots(SkeletonBuilder b, bool visible, string? weaponSetup)
    {
        b.Slot("cape", "cape", visible ? "cape" : null);
        // The slot asks for "quiver", which only the bow's weapon skins provide. The default skin
        // holds the same art as "quiver bow", so it has to be asked for by that name.
        b.Slot("quiver", "body", visible ? "quiver" : null);
        // Both arms use one sprite, as do both legs; the grey-blue tint darkens the far limbs so
        // they read as behind the body.
        b.Slot("armB", "armB", visible ? "arm" : null, new Color(0.82f, 0.82f, 0.88f));
        b.Slot("legB", "legB", visible ? "leg" : null, new Color(0.82f, 0.82f, 0.88f));
        b.Slot("legF", "legF", visible ? "leg" : null);
        b.Slot("shell", "body", visible ? "shell" : null);
        b.Slot("body", "body", visible ? "body" : null);
        // Second place for the weapon, in front of the body but behind the head. WeaponBehind
        // empties the front slot and fills this one.
        b.Slot("weaponB", "weapon");
        b.Slot("head", "head", visible ? "head" : null);
        b.Slot("weapon", "weapon", weaponSetup);
        // Drawn after the weapon so that the front arm covers the grip.
        b.Slot("armF", "armF", visible ? "arm" : null);
        b.Slot("held", "handF");
        b.Slot("fx", "fx");
    }

    /// <summary>Default-skin attachments: weapons by name, shadow, effects on the hero's slots.</summary>
    public static void AddDefaultAttachments(SkeletonBuilder b)
    {
        // Negating the grip puts the grip point, not the sprite's centre, on the weapon bone, so
        // the weapon turns about the hand. The sword's grip is 24 below centre, so its sprite is
        // placed 24 above the bone.
        foreach (var w in Weapons)
        {
            b.Attach("weapon", w.Name, w.Sprite, w.W, w.H, -w.GripX, -w.GripY);
            b.Attach("weaponB", w.Name, w.Sprite, w.W, w.H, -w.GripX, -w.GripY);
        }
        b.Attach("quiver", "quiver bow", HeroArt.Quiver, 20, 40, -14, 14, 20f);
        b.Attach("shadow", "shadow", FxArt.Shadow, 64, 14, 2, 1);
        b.Attach("aura", "aura", FxArt.Aura, 110, 128, 0, 52);
        b.Attach("fx", "sparkle", FxArt.Sparkle, 26, 26, 0, 0);
        b.Attach("fx", "hurt", FxArt.Hurt, 50, 50, 22, 50);
        b.Attach("fx", "dust", FxArt.Dust, 34, 24, -18, 8);
        // Placed for a standing hero: the head's centre is at 45 + 23 = 68, and the stars sit
        // above it at 104. The "stars flat" variant has no offset, so the animation places it by
        // moving the fx bone.
        b.Attach("fx", "stars", FxArt.Stars, 50, 20, 6, 104);
        b.Attach("fx", "stars flat", FxArt.Stars, 50, 20);
        b.Attach("fx", "ring", FxArt.Ring, 100, 100, 0, 50);
        b.Attach("fx", "tear", FxArt.Tear, 10, 14, 18, 62);
        b.Attach("fx", "zzz", FxArt.Zzz, 22, 22, 20, 46);
        b.Attach("held", "key", HeroArt.Key, 26, 14, 10, 0, 0);
        b.Attach("held", "sparkle", FxArt.Sparkle, 22, 22, 0, 2);
        b.Attach("held", "heart", FxArt.Heart, 20, 18, 2, 4);
    }

    /// <summary>The nine character skins (named as the progress store's skin table).</summary>
    public static void AddCharacterSkins(SkeletonBuilder b)
    {
        // The default skin carries the first character too, so a skeleton shown without a skin still
        // shows a whole hero rather than an empty shadow.
        foreach (var ch in HeroArt.Characters)
        {
            // Each character fills the same attachment names in its own skin, so one set of
            // animations serves them all and changing skin changes only the art.
            var s = b.Skin(ch.Name);
            if (ch == HeroArt.Characters[0])
                AddCharacter(b.Skin("default"), ch);
            AddCharacter(s, ch);
        }
    }

    private static void AddCharacter(SkeletonBuilder.SkinBuilder s, Character ch)
    {
        // The three moods share size and offset, so swapping the face during an animation does not
        // shift the head.
        s.Attach("head", "head", HeroArt.HeadSprite(ch.Name, Mood.Normal), HeroArt.HeadSize, HeroArt.HeadSize, 1, 23);
        s.Attach("head", "head hurt", HeroArt.HeadSprite(ch.Name, Mood.Hurt), HeroArt.HeadSize, HeroArt.HeadSize, 1, 23);
        s.Attach("head", "head happy", HeroArt.HeadSprite(ch.Name, Mood.Happy), HeroArt.HeadSize, HeroArt.HeadSize, 1, 23);
        s.Attach("body", "body", HeroArt.Part(ch.Name, "body"), HeroArt.BodyW, HeroArt.BodyH, 0, 12);
        // The arm's centre lies 8 below the shoulder pivot, halfway to the hand bone at 16, so the
        // arm swings from its upper end.
        s.Attach("armB", "arm", HeroArt.Part(ch.Name, "arm"), HeroArt.ArmW, HeroArt.ArmH, 0, -8);
        s.Attach("armF", "arm", HeroArt.Part(ch.Name, "arm"), HeroArt.ArmW, HeroArt.ArmH, 0, -8);
        s.Attach("legB", "leg", HeroArt.Part(ch.Name, "leg"), HeroArt.LegW, HeroArt.LegH, 0, -9);
        s.Attach("legF", "leg", HeroArt.Part(ch.Name, "leg"), HeroArt.LegW, HeroArt.LegH, 0, -9);
        // Cape and shell are optional. The slots name them for every character, but a character
        // without one has no such attachment in its skin.
        if (ch.Cape != null)
            s.Attach("cape", "cape", HeroArt.Part(ch.Name, "cape"), HeroArt.CapeW, HeroArt.CapeH, -5, -19, -8f);
        if (ch.Shell)
            s.Attach("shell", "shell", HeroArt.Part(ch.Name, "shell"), HeroArt.ShellW, HeroArt.ShellH, -13, 13);
    }

    /// <summary>Weapon folder skins and every "folder/character" combination, for both folder tables.</summary>
    public static void AddWeaponSkins(SkeletonBuilder b)
    {
        var folders = new List<(string Folder, EquipmentType Weapon)>();
        foreach (var w in Enum.GetValues<EquipmentType>())
        {
            // Both tables are covered because callers may use either folder name. When a weapon's
            // two names are equal it is listed once, so its skin is not filled twice.
            folders.Add((ArtNames.ActionWeaponFolder(w), w));
            if (ArtNames.PanelWeaponFolder(w) != ArtNames.ActionWeaponFolder(w))
                folders.Add((ArtNames.PanelWeaponFolder(w), w));
        }

        foreach (var (folder, weapon) in folders)
        {
            var s = b.Skin(folder);
            // An unarmed hand has a null attachment name, which matches no row, and Array.Find
            // then returns a default tuple whose Sprite is null. The check below relies on that:
            // the folder skin still exists, just without a weapon.
            var art = Array.Find(Weapons, x => x.Name == WeaponAttachment(weapon));
            if (art.Sprite != null)
            {
                // Each weapon goes under the common name "weapon", in the front and the back slot
                // alike, so an animation can move it between the slots without knowing which
                // weapon it is.
                s.Attach("weapon", "weapon", art.Sprite, art.W, art.H, -art.GripX, -art.GripY);
                s.Attach("weaponB", "weapon", art.Sprite, art.W, art.H, -art.GripX, -art.GripY);
            }
            if (weapon == EquipmentType.Bow)
                s.Attach("quiver", "quiver", HeroArt.Quiver, 20, 40, -14, 14, 20f);
            // Combines by name a character skin from AddCharacterSkins with the folder skin just
            // filled, so the names in ArtNames.CharacterSkins have to agree with those in
            // HeroArt.Characters.
            foreach (var ch in ArtNames.CharacterSkins)
                b.CombineSkins(folder + "/" + ch, ch, folder);
        }
    }

    /// <summary>
    /// Where dizzy stars circle over the head of a hero lying on its back (turned 84–85°), in the
    /// turned figure's own space: about 88 units behind the feet and 28 above the floor.
    /// </summary>
    public static readonly System.Numerics.Vector2 StarsOverLyingHead = new(18.6f, 90.5f);

    /// <summary>For poses that raise the weapon over the head: it is drawn behind the head instead of in front.</summary>
    private static void WeaponBehind(SkeletonBuilder.AnimationBuilder a) => a.Attachment("weapon", 0, null).Attachment("weaponB", 0, "weapon");

    // ---- poses ----

    /// <summary>Arm and weapon angles that hold each weapon at rest.</summary>
    public static Pose Hold(EquipmentType weapon, Pose? onto = null)
    {
        // A pose passed in is changed in place and the same object is returned; pass a copy if the
        // original is still needed.
        var p = onto ?? new Pose();
        switch (weapon)
        {
            case EquipmentType.Sword:
                p.R("armF", 40).R("weapon", 15).R("armB", -12);
                break;
            case EquipmentType.Axe:
                p.R("armF", 28).R("weapon", 10).R("armB", -10);
                break;
            case EquipmentType.Shield:
                p.R("armF", 70).R("weapon", 20).R("armB", -15);
                break;
            case EquipmentType.Bow:
                p.R("armF", 48).R("weapon", 34).R("armB", 30);
                break;
            // Bare fists, and also the fallback for any value without a case of its own. It sets
            // no weapon angle.
            default:
                p.R("armF", 55).R("handF", 0).R("armB", 35);
                break;
        }

        return p;
    }

    /// <summary>
    /// Phase blends linearly from 0 to 1. For the sword, the front arm goes from 40 to 44 degrees,
    /// the back arm from -12 to -15, and the body stretches from 1 to 1.035 in height.
    /// </summary>
    public static Pose Idle(EquipmentType w, float phase)
    {
        // phase 0: exhale, 1: inhale
        var p = Hold(w);
        p.S("body", 1f, 1f + (0.035f * phase)).T("head", 0, -0.6f + (1.4f * phase)).R("head", -2f + (3f * phase));
        // R sets an angle rather than adding to it, so the held angle is read back first and the
        // sway added to it. Hold sets both arms in every case, so both lookups succeed here.
        if (p.Bones.TryGetValue("armF", out var f))
            p.R("armF", f.R + (4f * phase));
        if (p.Bones.TryGetValue("armB", out var bb))
            p.R("armB", bb.R - (3f * phase));
        p.T("hip", 0, -0.5f * phase);
        return p;
    }

    /// <summary>
    /// Starts and ends on the same pose, so it can repeat without a jump. The builder is returned
    /// so that the caller can add further tracks.
    /// </summary>
    public static SkeletonBuilder.AnimationBuilder IdleAnimation(SkeletonBuilder b, string name, EquipmentType w)
    {
        var a = b.Animation(name, 1.2f);
        var p = new Poser(a, Bones);
        p.Key(0f, Idle(w, 0)).Key(0.6f, Idle(w, 1)).Key(1.2f, Idle(w, 0));
        return a;
    }

    /// <summary>
    /// The stride s runs from -1 to 1: at 1 the front leg is 38 degrees forward and the back leg 38
    /// back, at -1 they have swapped, and at 0 they pass each other. MathF.Abs gives both strides
    /// the same lift.
    /// </summary>
    private static Pose RunPose(EquipmentType w, float s)
    {
        var p = Hold(w);
        p.R("legF", 38 * s).R("legB", -38 * s).T("hip", 0, 2.5f * MathF.Abs(s)).R("body", -8f);
        // Free arms swing against the leg on their own side. With a weapon only the back arm
        // swings, so the front arm keeps the angle from Hold.
        if (w == EquipmentType.Unarmed)
            p.R("armF", -40 * s).R("armB", 40 * s);
        else
            p.R("armB", 35 * s);
        p.T("head", 0, MathF.Abs(s) * 1f);
        return p;
    }

    /// <summary>Every action the hero plays outside fights: walking, pickups, traps, chest key, victory, power, panel poses.</summary>
    public static void ActionAnimations(SkeletonBuilder b)
    {
        var w = EquipmentType.Unarmed;

        // Walk to the object: two quick strides (the move itself is a tween of the object).
        {
            var a = b.Animation(ArtNames.Run, 0.66f);
            var p = new Poser(a, Bones);
            // Keys fall on quarters of 0.66 seconds. The passing poses replace RunPose's hip
            // height of 0 with 4, so the hip bobs 2.5, 4, 2.5, 4, 2.5, and the last pose equals
            // the first for looping.
            p.Key(0, RunPose(w, 1)).Key(0.165f, RunPose(w, 0).T("hip", 0, 4)).Key(0.33f, RunPose(w, -1)).Key(0.495f, RunPose(w, 0).T("hip", 0, 4)).Key(0.66f, RunPose(w, 1));
            // One puff for each stride, at 0 and 0.33. Alpha reaches 0 as the first puff is
            // detached, then jumps back up with the second.
            a.Attachment("fx", 0, "dust").Attachment("fx", 0.3f, null).Attachment("fx", 0.33f, "dust").Attachment("fx", 0.6f, null);
            a.Alpha("fx", 0, 0.9f).Alpha("fx", 0.3f, 0f).Alpha("fx", 0.33f, 0.9f).Alpha("fx", 0.63f, 0f);
        }

        // Crouch and pick the item up.
        {
            var a = b.Animation(ArtNames.PickUp, 0.5f);
            var p = new Poser(a, Bones);
            var crouch = new Pose().T("hip", 0, -6).R("body", -24).R("head", 10).R("armF", 70).R("armB", 40).R("legF", 30).R("legB", -15);
            // Pose calls change the object itself, so the variant is made from a Copy; otherwise
            // crouch would change too. The last key, idle with the front arm at 30, is the first
            // pose of PickUp2, which lets the two play in sequence.
            p.Key(0, Idle(w, 0)).Key(0.2f, crouch).Key(0.35f, crouch.Copy().R("armF", 60)).Key(0.5f, Idle(w, 0).R("armF", 30));
            a.Attachment("held", 0.3f, "sparkle").Scale("handF", 0.3f, 0.6f).Scale("handF", 0.5f, 1f, KeyCurve.Eased(Ease.OutBack));
        }

        // Stand tall and raise what was picked up, with a sparkle.
        {
            var a = b.Animation(ArtNames.PickUp2, 0.6f);
            // Without this the raised weapon would cross in front of the face. No later key undoes
            // it, so it holds for the whole animation.
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            var up = new Pose().R("armF", 138).R("weapon", -55).R("armB", -25).S("body", 1.02f, 1.05f).T("hip", 0, 2);
            // Ends with the arm still raised, sinking only from 138 to 128 degrees, rather than
            // going back to idle.
            p.Key(0, Idle(w, 0).R("armF", 30)).Key(0.18f, up, KeyCurve.Eased(Ease.OutBack)).Key(0.45f, up.Copy().R("armF", 134)).Key(0.6f, up.Copy().R("armF", 128));
            a.Attachment("head", 0.12f, "head happy");
            a.Attachment("fx", 0.18f, "sparkle").Translate("fx", 0.18f, 16, 80).Translate("fx", 0.6f, 16, 92).Scale("fx", 0.18f, 0.5f).Scale("fx", 0.35f, 1.4f).Scale("fx", 0.6f, 0.8f);
        }

        // Use a buff: glow and grow.
        {
            var a = b.Animation(ArtNames.UseBuff, 0.8f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            var flex = new Pose().R("armF", 120).R("armB", -120).S("body", 1.08f, 1.08f).T("hip", 0, 2).R("head", 6);
            p.Key(0, Idle(w, 0)).Key(0.15f, new Pose().T("hip", 0, -4).R("armF", 30).R("armB", -30)).Key(0.35f, flex, KeyCurve.Eased(Ease.OutBack)).Key(0.6f, flex.Copy().S("body", 1.1f, 1.1f)).Key(0.8f, Idle(w, 0));
            // The aura is attached at zero alpha and removed once it has faded back to zero, so it
            // neither pops in nor out. The ring below is never detached and relies on its alpha
            // reaching 0.
            a.Attachment("aura", 0.2f, "aura").Attachment("aura", 0.8f, null).Alpha("aura", 0.2f, 0f).Alpha("aura", 0.35f, 1f).Alpha("aura", 0.8f, 0f);
            a.Attachment("head", 0.2f, "head happy").Attachment("head", 0.75f, "head");
            a.Attachment("fx", 0.3f, "ring").Scale("fx", 0.3f, 0.3f).Scale("fx", 0.7f, 1.4f).Alpha("fx", 0.3f, 1f).Alpha("fx", 0.7f, 0f);
        }

        // Hurt by a trap: flinch back with a red flash.
        {
            var a = b.Animation(ArtNames.HurtByTrap, 0.7f);
            var p = new Poser(a, Bones);
            // The knock-back moves the hero bone, so the whole figure and its effects shift
            // together while the shadow stays.
            var hit = new Pose().T("hero", -10, 4).R("body", 18).R("head", 12).R("armF", -30).R("armB", 50).R("legF", 20).R("legB", -10);
            p.Key(0, Idle(w, 0)).Key(0.1f, hit, KeyCurve.Eased(Ease.OutQuad)).Key(0.3f, hit.Copy().T("hero", -14, 0)).Key(0.7f, Idle(w, 0));
            a.Attachment("head", 0.05f, "head hurt").Attachment("head", 0.65f, "head");
            a.Attachment("fx", 0.08f, "hurt").Attachment("fx", 0.4f, null).Scale("fx", 0.08f, 0.4f).Scale("fx", 0.2f, 1.2f).Alpha("fx", 0.08f, 1f).Alpha("fx", 0.4f, 0f);
            // Two red pulses, the second paler, with the last key at 0.45, before the figure is
            // back at idle.
            foreach (var slot in new[] { "body", "head", "armF", "armB", "legF", "legB" })
                a.Color(slot, 0.08f, Color.FromHex("#FF6B6B")).Color(slot, 0.22f, Color.White).Color(slot, 0.3f, Color.FromHex("#FF9090")).Color(slot, 0.45f, Color.White);
        }

        // Unlock the chest: key out, reach, turn.
        {
            var a = b.Animation(ArtNames.OpenChestWithKey, 0.8f);
            var p = new Poser(a, Bones);
            var reach = new Pose().R("armF", 90).R("body", -6).T("hip", 0, -1);
            // The key hangs on the hand's bone, so the turn in the lock is the hand going from -50
            // to 20 degrees. The sparkle starts at 0.5, during that turn, and the key vanishes at
            // 0.7 while the arm is coming down.
            p.Key(0, Idle(w, 0)).Key(0.2f, reach).Key(0.4f, reach.Copy().R("handF", -50)).Key(0.55f, reach.Copy().R("handF", 20)).Key(0.8f, Idle(w, 0).R("armF", 40));
            a.Attachment("held", 0, "key").Attachment("held", 0.7f, null);
            a.Attachment("fx", 0.5f, "sparkle").Translate("fx", 0.5f, 40, 40).Scale("fx", 0.5f, 0.5f).Scale("fx", 0.7f, 1.3f).Alpha("fx", 0.5f, 1).Alpha("fx", 0.8f, 0);
        }

        // Victory: a short crouch, then jumping cheers (looped).
        {
            var a = b.Animation(ArtNames.VictoryPrepare, 0.35f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            // This last pose has the same numbers as the crouch that opens Victory. Change both
            // together, or the hero will jump where one animation hands over to the other.
            p.Key(0, Idle(w, 0)).Key(0.35f, new Pose().T("hip", 0, -6).S("body", 1.06f, 0.92f).R("armF", -20).R("armB", 20).R("legF", 25).R("legB", -20));
            a.Attachment("head", 0.1f, "head happy");
        }

        {
            var a = b.Animation(ArtNames.Victory, 0.8f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            var crouch = new Pose().T("hip", 0, -6).S("body", 1.06f, 0.92f).R("armF", -20).R("armB", 20).R("legF", 25).R("legB", -20);
            var air = new Pose().T("hero", 0, 26).R("armF", 138).R("armB", -150).R("legF", -20).R("legB", 25).S("body", 0.96f, 1.06f).R("head", 8);
            // The jump moves the hero bone, not the hip, so the feet leave the floor. The crouch
            // held from 0.7 to 0.8 matches the first key, which makes the loop seamless.
            p.Key(0, crouch).Key(0.3f, air, KeyCurve.Eased(Ease.OutQuad)).Key(0.55f, air.Copy().T("hero", 0, 20), KeyCurve.Eased(Ease.InQuad)).Key(0.7f, crouch, KeyCurve.Eased(Ease.OutQuad)).Key(0.8f, crouch);
            a.Attachment("head", 0, "head happy");
            a.Attachment("fx", 0.2f, "sparkle").Attachment("fx", 0.6f, null).Translate("fx", 0.2f, 26, 90).Translate("fx", 0.6f, 34, 110).Scale("fx", 0.2f, 0.4f).Scale("fx", 0.4f, 1.2f).Scale("fx", 0.6f, 0.2f);
            // Follows the height of the jump: faintest at 0.3, when the hero is 26 up, and full
            // again at 0.7 on landing.
            a.Alpha("shadow", 0, 1f).Alpha("shadow", 0.3f, 0.4f).Alpha("shadow", 0.55f, 0.5f).Alpha("shadow", 0.7f, 1f);
        }

        // Power up (boosts): crouch, flare, flex.
        {
            var a = b.Animation(ArtNames.Power, 1.2f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            var charge = new Pose().T("hip", 0, -5).R("body", -6).R("armF", -35).R("armB", 35).R("legF", 22).R("legB", -22).S("body", 1.05f, 0.95f);
            var flex = new Pose().R("armF", 125).R("armB", -125).S("body", 1.12f, 1.12f).T("hip", 0, 3).R("head", 8);
            // The two keys that shift the hero by 1 and then -1 make it tremble while charging,
            // just before the flex bursts out at 0.55.
            p.Key(0, Idle(w, 0)).Key(0.25f, charge).Key(0.35f, charge.Copy().T("hero", 1, 0)).Key(0.42f, charge.Copy().T("hero", -1, 0))
                .Key(0.55f, flex, KeyCurve.Eased(Ease.OutBack)).Key(0.95f, flex.Copy().S("body", 1.15f, 1.15f)).Key(1.2f, Idle(w, 0));
            a.Attachment("aura", 0.2f, "aura").Attachment("aura", 1.2f, null).Alpha("aura", 0.2f, 0f).Alpha("aura", 0.55f, 1f).Alpha("aura", 1.2f, 0f);
            a.Scale("aura", 0.2f, 0.6f).Scale("aura", 0.55f, 1.15f, KeyCurve.Eased(Ease.OutBack)).Scale("aura", 1.2f, 1f);
            a.Attachment("head", 0.5f, "head happy").Attachment("head", 1.1f, "head");
            a.Attachment("fx", 0.55f, "ring").Scale("fx", 0.55f, 0.3f).Scale("fx", 0.95f, 1.6f).Alpha("fx", 0.55f, 1f).Alpha("fx", 0.95f, 0f);
            foreach (var slot in new[] { "body", "head", "armF", "armB", "legF", "legB" })
                a.Color(slot, 0.5f, Color.White).Color(slot, 0.6f, Color.FromHex("#FFF0A0")).Color(slot, 0.9f, Color.White);
        }

        PanelPoses(b);
    }

    private static void PanelPoses(SkeletonBuilder b)
    {
        // "win": cheering with the weapon up, bouncing.
        {
            // Panel poses are built from fresh poses rather than from Idle. Those that set a
            // weapon angle do it for a hero shown with a weapon skin.
            var a = b.Animation(ArtNames.PanelWin, 1f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            var up = new Pose().R("armF", 132).R("weapon", -50).R("armB", -140).T("hip", 0, 2).R("head", 6);
            // Two hops in a second, the first 12 high and the second only 6.
            p.Key(0, up.Copy().T("hero", 0, 0)).Key(0.25f, up.Copy().T("hero", 0, 12).R("armF", 140), KeyCurve.Eased(Ease.OutQuad))
                .Key(0.5f, up.Copy().T("hero", 0, 0), KeyCurve.Eased(Ease.InQuad)).Key(0.75f, up.Copy().T("hero", 0, 6).R("armB", -150)).Key(1f, up);
            a.Attachment("head", 0, "head happy");
            // One fx bone serves two sparkles. It crosses from the left side to the right between
            // 0.5 and 0.55, while its scale is only 0.2 to 0.4, so the crossing hardly shows.
            a.Attachment("fx", 0.1f, "sparkle").Translate("fx", 0.1f, -30, 90).Translate("fx", 0.5f, -36, 104).Scale("fx", 0.1f, 0.4f).Scale("fx", 0.3f, 1.2f).Scale("fx", 0.5f, 0.2f)
                .Attachment("fx", 0.5f, "sparkle").Translate("fx", 0.55f, 34, 84).Translate("fx", 1f, 40, 100).Scale("fx", 0.55f, 0.4f).Scale("fx", 0.75f, 1.2f).Scale("fx", 1f, 0.2f);
        }

        // "lose": sitting on the floor, head hanging, a tear.
        {
            var a = b.Animation(ArtNames.PanelLose, 1.6f);
            var p = new Poser(a, Bones);
            // Dropping the hip by 12 leaves it 7 above the feet, and the legs swing almost level
            // in front.
            var sit = new Pose().T("hip", 0, -12).R("legF", 80).R("legB", 70).R("body", 10).R("head", 14).R("armF", 20).R("armB", 10).R("weapon", -20);
            p.Key(0, sit).Key(0.8f, sit.Copy().R("head", 18).S("body", 1f, 0.97f)).Key(1.6f, sit);
            a.Attachment("head", 0, "head hurt");
            // The tear's own offset puts it at (18, 62); the fx bone then carries it down to (20,
            // 36) as it fades.
            a.Attachment("fx", 0.2f, "tear").Translate("fx", 0.2f, 0, 0).Translate("fx", 1.1f, 2, -26).Alpha("fx", 0.2f, 1f).Alpha("fx", 1.1f, 0f).Attachment("fx", 1.1f, null);
        }

        // "lose 2": knocked flat, dizzy stars circling.
        {
            var a = b.Animation(ArtNames.PanelLose2, 1.2f);
            WeaponBehind(a);
            var p = new Poser(a, Bones);
            // The hero bone turns about the feet, so the figure falls to the left, and the shift
            // of 42 brings it back towards the middle. The head's centre, 68 up when standing,
            // ends near x = -26 and y = 19.
            var flat = new Pose().R("hero", 85).T("hero", 42, 12).R("armF", 150).R("armB", 130).R("legF", 10).R("legB", -10).R("weapon", 90);
            p.Key(0, flat).Key(0.6f, flat.Copy().R("armF", 145).R("head", 5)).Key(1.2f, flat);
            a.Attachment("head", 0, "head hurt");
            // The fx bone is a child of hero, so the stars' point is given in the turned space: at
            // 85 degrees (18.6, 90.5) lands about 88 left of the hero bone and 26 above it.
            // Rotating fx by -85 cancels the hero's turn and keeps the stars level.
            a.Attachment("fx", 0, "stars flat").Translate("fx", 0, StarsOverLyingHead.X, StarsOverLyingHead.Y).Translate("fx", 0.6f, StarsOverLyingHead.X + 2, StarsOverLyingHead.Y - 3)
                .Translate("fx", 1.2f, StarsOverLyingHead.X, StarsOverLyingHead.Y).Rotate("fx", 0, -85).Rotate("fx", 1.2f, -85);
            // Swinging the horizontal scale between 1 and -1 narrows the stars to nothing and
            // opens them mirrored, which looks like a ring turning, once every 0.6 seconds.
            a.Scale("fx", 0, 1, 1).Scale("fx", 0.3f, -1, 1).Scale("fx", 0.6f, 1, 1).Scale("fx", 0.9f, -1, 1).Scale("fx", 1.2f, 1, 1);
        }

        // "lose 3": kneeling, shoulders shaking, sobbing.
        {
            var a = b.Animation(ArtNames.PanelLose3, 1f);
            var p = new Poser(a, Bones);
            var kneel = new Pose().T("hip", 0, -8).R("legF", 70).R("legB", -60).R("body", 22).R("head", 20).R("armF", 130).R("armB", 120).R("weapon", -140);
            // Two sobs lift the body by 1.5, at 0.15 and 0.45, followed by a still stretch in
            // which only the head rises a little.
            p.Key(0, kneel).Key(0.15f, kneel.Copy().T("body", 0, 1.5f)).Key(0.3f, kneel).Key(0.45f, kneel.Copy().T("body", 0, 1.5f)).Key(0.6f, kneel).Key(1f, kneel.Copy().R("head", 16));
            a.Attachment("head", 0, "head hurt");
            a.Attachment("fx", 0.1f, "tear").Translate("fx", 0.1f, 8, -4).Translate("fx", 0.8f, 14, -34).Alpha("fx", 0.1f, 1).Alpha("fx", 0.8f, 0);
        }
    }
}

/*
 * Builds an enemy's skeleton from its look and animates it standing idle. Add creates the prefixed
 * bones, slots and attachments, and Show keys those slots on by the same names, so both need the
 * same prefix. Guard picks a stance by enemy index, Idle sways that stance by a phase, and
 * IdleAnimation keys the two ends of the sway through a mirrored Poser.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Art;

/// <summary>An enemy's bones and slots (facing left), its idle and its fight poses.</summary>
internal static class EnemyRig
{
    public static readonly string[] Bones = ["root", "hip", "body", "head", "armB", "handB", "armF", "handF", "weapon", "legB", "legF", "back"];

    /// <summary>
    /// Follows the order in which Add creates the slots, so a slot added or moved there has to
    /// change here too.
    /// </summary>
    public static readonly string[] SlotNames = ["back", "armB", "legB", "legF", "body", "head", "weapon", "armF", "fx"];

    /// <summary>Adds enemy <paramref name="e"/>'s bones and slots with names prefixed by <paramref name="p"/>.</summary>
    public static void Add(SkeletonBuilder b, EnemyLook e, string p, string? parent, float x, bool visible)
    {
        var s = e.Scale;
        b.Bone(p + "root", parent, x: x);
        // Parents are created before their children and offsets are relative to the parent: at
        // scale 1 the head sits 17 + Neck above the root.
        b.Bone(p + "hip", p + "root", y: 17 * s);
        b.Bone(p + "body", p + "hip");
        b.Bone(p + "legB", p + "hip", x: 5 * s, y: 2 * s);
        b.Bone(p + "legF", p + "hip", x: -6 * s, y: 2 * s);
        b.Bone(p + "head", p + "body", y: e.Neck * s);
        b.Bone(p + "armB", p + "body", x: 10 * s * e.Bulk, y: 22 * s);
        b.Bone(p + "handB", p + "armB", y: -17 * s);
        b.Bone(p + "armF", p + "body", x: -10 * s * e.Bulk, y: 22 * s);
        b.Bone(p + "handF", p + "armF", y: -17 * s);
        b.Bone(p + "weapon", p + "handF", rotation: 90f);
        b.Bone(p + "back", p + "body", y: 24 * s);
        b.Bone(p + "fx", p + "root");

        // A hidden enemy still gets its bones and attachments, but its slots start at null until
        // Show keys them.
        string? V(string name) => visible ? name : null;
        var dim = new Color(0.8f, 0.8f, 0.86f);
        b.Slot(p + "back", p + "back", e.Back != null ? V("back") : null);
        b.Slot(p + "armB", p + "armB", V("arm"), dim);
        b.Slot(p + "legB", p + "legB", V("leg"), dim);
        b.Slot(p + "legF", p + "legF", V("leg"));
        b.Slot(p + "body", p + "body", V("body"));
        b.Slot(p + "head", p + "head", V("head"));
        b.Slot(p + "weapon", p + "weapon", e.Weapon != null ? V("weapon") : null);
        b.Slot(p + "armF", p + "armF", V("arm"));
        b.Slot(p + "fx", p + "fx");

        // Bulk widens body, arms and legs without making them taller; the shoulder offsets above
        // use it too, so the arms stay at the sides of a broad body.
        var bw = EnemyArt.BodyW * s * e.Bulk;
        b.Attach(p + "head", "head", EnemyArt.Part(e, "head"), EnemyArt.HeadSize * s, EnemyArt.HeadSize * s, -1 * s, 23 * s);
        b.Attach(p + "head", "head hit", EnemyArt.Part(e, "head hit"), EnemyArt.HeadSize * s, EnemyArt.HeadSize * s, -1 * s, 23 * s);
        b.Attach(p + "body", "body", EnemyArt.Part(e, "body"), bw, EnemyArt.BodyH * s, 0, 11 * s);
        b.Attach(p + "armB", "arm", EnemyArt.Part(e, "arm"), EnemyArt.ArmW * s * e.Bulk, EnemyArt.ArmH * s, 0, -9 * s);
        b.Attach(p + "armF", "arm", EnemyArt.Part(e, "arm"), EnemyArt.ArmW * s * e.Bulk, EnemyArt.ArmH * s, 0, -9 * s);
        b.Attach(p + "legB", "leg", EnemyArt.Part(e, "leg"), EnemyArt.LegW * s * e.Bulk, EnemyArt.LegH * s, 0, -9 * s);
        b.Attach(p + "legF", "leg", EnemyArt.Part(e, "leg"), EnemyArt.LegW * s * e.Bulk, EnemyArt.LegH * s, 0, -9 * s);
        // The same null tests pick the starting attachment above and the keys in Show; if they
        // disagreed, a slot would name an attachment that was not added.
        if (e.Weapon != null)
            b.Attach(p + "weapon", "weapon", EnemyArt.Part(e, "weapon"), e.WeaponW * s, e.WeaponH * s, e.GripX * s, -e.GripY * s);
        if (e.Back != null)
            b.Attach(p + "back", "back", EnemyArt.Part(e, "back"), e.BackW * s, e.BackH * s, 0, -6 * s);
        // Effects keep a fixed size; only their height above the root follows the enemy's scale.
        b.Attach(p + "fx", "impact", FxArt.Impact, 60, 60, 0, 60 * s);
        b.Attach(p + "fx", "poof", FxArt.Poof, 90, 78, 0, 44 * s);
        b.Attach(p + "fx", "stars", FxArt.Stars, 50, 20, 0, 108 * s);
    }

    /// <summary>Keys every slot of the enemy to its visible attachment from time 0.</summary>
    public static void Show(SkeletonBuilder.AnimationBuilder a, EnemyLook e, string p)
    {
        a.Attachment(p + "back", 0, e.Back != null ? "back" : null);
        a.Attachment(p + "armB", 0, "arm");
        a.Attachment(p + "legB", 0, "leg");
        a.Attachment(p + "legF", 0, "leg");
        a.Attachment(p + "body", 0, "body");
        a.Attachment(p + "head", 0, "head");
        a.Attachment(p + "weapon", 0, e.Weapon != null ? "weapon" : null);
        a.Attachment(p + "armF", 0, "arm");
    }

    /// <summary>The enemy's guard: weapon raised toward the hero (poses face right; the rig flips them).</summary>
    public static Pose Guard(EnemyLook e)
    {
        var p = new Pose();
        // Each branch sets armF, which Idle relies on when it looks that bone up.
        switch (e.Index)
        {
            case 1 or 4:
                p.R("armF", 40).R("weapon", 15).R("armB", -12);
                break;
            case 2 or 7:
                p.R("armF", 60).R("weapon", 30).R("armB", -20);
                break;
            case 5:
                p.R("armF", 50).R("weapon", 40).R("armB", 20);
                break;
            case 8:
                p.R("armF", 45).R("armB", -35);
                break;
            default:
                p.R("armF", 30).R("weapon", 20).R("armB", -15);
                break;
        }

        return p;
    }

    /// <summary>
    /// Phase 0 and 1 are the ends of the sway: the head turns from -2 to 2, or from -3.2 to 3.2
    /// with the boss factor of 1.6.
    /// </summary>
    public static Pose Idle(EnemyLook e, float phase)
    {
        var boss = e.Index >= 6;
        var p = Guard(e);
        var amp = boss ? 1.6f : 1f;
        p.S("body", 1f + (0.02f * phase * amp), 1f + (0.04f * phase * amp)).T("head", 0, (-0.6f + (1.6f * phase)) * amp).R("head", (-2f + (4f * phase)) * amp);
        // Takes the guard's own rotation as the base, so for index 1 the arm swings from 40 to 46.
        var f = p.Bones["armF"];
        p.R("armF", f.R + (6f * phase * amp));
        if (e.Back != null)
            p.R("back", -6f * phase).S("back", 1f + (0.08f * phase), 1f);
        return p;
    }

    public static SkeletonBuilder.AnimationBuilder IdleAnimation(SkeletonBuilder b, EnemyLook e, string name, string p)
    {
        var d = e.Index >= 6 ? 1.6f : e.Index >= 3 ? 1.3f : 1.1f;
        var a = b.Animation(name, d);
        var poser = new Poser(a, Bones, p, mirrored: true);
        // The first and last keys hold the same pose, so a repeat has no jump; at index 4 they
        // fall at 0, 0.65 and 1.3.
        poser.Key(0, Idle(e, 0)).Key(d / 2f, Idle(e, 1)).Key(d, Idle(e, 0));
        return a;
    }
}

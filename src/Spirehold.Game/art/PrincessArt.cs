/*
 * Draws the princess and her cage, builds her bones and slots, and keys her two looping
 * animations. Register stores the drawings under the sprite names declared here, and Add attaches
 * those names to slots. Waiting and Freed then key the bones that Add made, so they need the same
 * prefix that Add was given. Most motion goes through Poser, which writes the bones listed in
 * Bones at each pose time. The cage is two pictures, one behind her and one in front.
 */
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>The princess (facing the hero on her left), her cage, and her rig.</summary>
internal static class PrincessArt
{
    /// <summary>
    /// Registry names that tie Register to Add. Slots know the pictures by shorter attachment names
    /// such as "head happy", and those short names are what Freed keys.
    /// </summary>
    public const string Head = "princess/head";
    public const string HeadHappy = "princess/head happy";
    public const string Dress = "princess/dress";
    public const string Arm = "princess/arm";
    public const string Cage = "princess/cage";
    public const string CageBack = "princess/cage back";

    private static readonly Color Hair = Color.FromHex("#FFC93C");
    private static readonly Color Gown = Color.FromHex("#FF7AC0");

    /// <summary>
    /// Unprefixed names handed to Poser, which puts the prefix in front; each must match a bone
    /// made in Add. The fx bone is left out so that Poser writes no rest keys over the heart track
    /// in Freed.
    /// </summary>
    public static readonly string[] Bones = ["root", "body", "head", "armF", "armB"];

    public static void Register(SpriteRegistry r)
    {
        // The Gallery shows her half as large again as a level does.
        using var shown = r.ShownUpTo(1.6f);
        r.Register(Head, 66, 70, c => DrawHead(c, false));
        r.Register(HeadHappy, 66, 70, c => DrawHead(c, true));
        r.Register(Dress, 50, 52, DrawDress);
        // The capsule starts at y 5, the shoulder. Add centres this 26-tall picture 8 below the
        // arm bone, so its top is 5 above the bone and the shoulder lands on the pivot.
        r.Register(Arm, 14, 26, c =>
        {
            Capsule(c, 7, 5, 7, 17, 7f, Pal.Light(Gown, 0.3f), 2.4f);
            Blob(c, VectorPath.Circle(7, 20.5f, 4.4f), Pal.Skin, 2.4f, 0.2f, V(1, -2));
        });
        r.Register(Cage, 96, 120, c => DrawCage(c, true));
        r.Register(CageBack, 96, 120, c => DrawCage(c, false));
    }

    /// <summary>
    /// Paints back to front: back hair, ear, face, fringe, tiara, then features. Parts are placed
    /// from the face centre (34, 40), so moving fx or fy shifts the whole head; the tiara tip at fy
    /// - 32 leaves 8 units above it.
    /// </summary>
    private static void DrawHead(VectorCanvas c, bool happy)
    {
        // Drawn facing left directly: the face looks towards the hero.
        var fx = 34f;
        var fy = 40f;
        var back = Smooth(V(fx - 20, fy - 16), V(fx + 4, fy - 26), V(fx + 24, fy - 12), V(fx + 28, fy + 12), V(fx + 24, fy + 28), V(fx + 8, fy + 22), V(fx - 4, fy + 4));
        Blob(c, back, Hair, 3f, 0.22f, V(-2, -3));
        c.Outlined(VectorPath.Ellipse(fx + 18, fy + 2, 4.5f, 6), Pal.Skin, 2.4f);
        Blob(c, VectorPath.Ellipse(fx, fy, 19, 18.5f), Pal.Skin, 3f, 0.16f, V(-3, -4));
        var fringe = Smooth(V(fx - 20, fy - 2), V(fx - 14, fy - 18), V(fx + 6, fy - 22), V(fx + 20, fy - 10), V(fx + 8, fy - 10), V(fx - 2, fy - 6), V(fx - 12, fy - 8));
        Blob(c, fringe, Hair, 3f, 0.2f, V(-2, -3));
        Gloss(c, fx + 2, fy - 16, 6, 2.5f, 0.55f);

        // Tiara.
        var tiara = new VectorPath().MoveTo(fx - 12, fy - 18).LineTo(fx - 10, fy - 28).LineTo(fx - 4, fy - 22).LineTo(fx + 1, fy - 32).LineTo(fx + 6, fy - 22).LineTo(fx + 12, fy - 28).LineTo(fx + 13, fy - 17).Close();
        Blob(c, tiara, Pal.Gold, 2.4f, 0.2f, V(1, -2));
        c.Outlined(VectorPath.Circle(fx + 1, fy - 22, 2.6f), Pal.Sky, 1.4f);

        // The eyes sit at x 22 and 32, so their midpoint is 27, 7 left of the face centre. The
        // mouth uses the same fx - 7, and this shift is what turns her to the left.
        var e1 = fx - 12f;
        var e2 = fx - 2f;
        if (happy)
        {
            Kit.HappyEye(c, e1, fy + 1, 4.6f);
            Kit.HappyEye(c, e2, fy + 1, 4.6f);
            Kit.OpenMouth(c, fx - 7, fy + 9, 4.5f, 4f);
        }
        else
        {
            Kit.Eye(c, e1, fy + 1, 5f, V(-0.6f, -0.2f), Color.FromHex("#3A7BEF"));
            Kit.Eye(c, e2, fy + 1, 5f, V(-0.6f, -0.2f), Color.FromHex("#3A7BEF"));
            c.Line(e1 - 4, fy - 7, e1 + 2, fy - 8, 2f, Pal.Ink);
            c.Line(e2 - 2, fy - 8, e2 + 4, fy - 7, 2f, Pal.Ink);
            c.FillEllipse(fx - 7, fy + 11, 2.6f, 2.2f, Color.FromHex("#7A1E3A"));
        }

        // Save and Restore keep the 0.55 alpha to the two blush spots.
        c.Save();
        c.GlobalAlpha = 0.55f;
        c.FillEllipse(fx - 16, fy + 8, 3, 2, Pal.Blush);
        c.FillEllipse(fx + 4, fy + 8, 3.6f, 2.2f, Pal.Blush);
        c.Restore();
    }

    private static void DrawDress(VectorCanvas c)
    {
        var skirt = new VectorPath().MoveTo(17, 18).CubicTo(10, 30, 4, 40, 3, 48).CubicTo(18, 52, 32, 52, 47, 48).CubicTo(46, 40, 40, 30, 33, 18).Close();
        Blob(c, skirt, Gown, 3f, 0.26f, V(3, -4));
        c.Save();
        // The outer folds start at x 12 and 39, beyond the narrow top of the skirt, so the clip
        // trims them to its outline.
        c.Clip(skirt);
        for (var i = 0; i < 4; i++)
            c.Stroke(new VectorPath().MoveTo(12 + (i * 9), 22).QuadTo(10 + (i * 9.5f), 36, 8 + (i * 11), 50), 2f, Pal.Light(Gown, 0.35f));
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(4, 46).QuadTo(25, 50, 46, 46), 3f, Pal.White);
        // The bodice ends at y 22 and covers the skirt's top edge at 18; the gold sash from 17 to
        // 22 then hides the join.
        Blob(c, VectorPath.RoundRect(15, 3, 20, 19, 7), Pal.Light(Gown, 0.15f), 3f, 0.2f, V(2, -3));
        Round(c, 14, 17, 22, 5, 2.5f, Pal.Gold, 2f);
        c.Outlined(VectorPath.Circle(25, 10, 3), Pal.Sky, 1.4f);
    }

    private static void DrawCage(VectorCanvas c, bool front)
    {
        const float w = 96, h = 120;
        var iron = Color.FromHex("#5E5A70");
        // The back picture holds the dim bars and the floor, so she stands in front of both. Its
        // bars at x 14, 31, 48, 65 and 82 show through the gaps between the front bars at 8, 24,
        // 40, 56, 72 and 88.
        if (!front)
        {
            c.Save();
            c.GlobalAlpha = 0.6f;
            for (var i = 0; i < 5; i++)
                c.Line(14 + (i * 17), 24, 14 + (i * 17), h - 14, 3f, Pal.Shade(iron, 0.3f));
            c.Restore();
            Round(c, 6, h - 16, w - 12, 12, 4, iron, 3f);
            return;
        }

        for (var i = 0; i < 6; i++)
        {
            var x = 8 + (i * 16f);
            c.Line(x, 26, x, h - 14, 7f, Pal.Ink);
            c.Line(x, 26, x, h - 14, 3.5f, Color.FromHex("#9A98B0"));
        }

        // Stroked and not filled, so she stays visible through it. The closing line along y 30 is
        // hidden by the bar drawn next, from 24 to 33.
        var dome = new VectorPath().MoveTo(6, 30).CubicTo(6, 6, w - 6, 6, w - 6, 30).Close();
        c.Stroke(dome, 5f, Pal.Ink);
        c.Stroke(dome, 2.5f, Color.FromHex("#9A98B0"));
        Round(c, 4, 24, w - 8, 9, 4, iron, 3f);
        c.Outlined(VectorPath.Circle(w / 2, 8, 6), Pal.Gold, 2.4f);
        // Padlock.
        Round(c, 58, 60, 16, 14, 3, Pal.Gold, 2.4f);
        c.Stroke(new VectorPath().Arc(66, 60, 5, 180, 360), 3f, Pal.Ink);
        c.FillCircle(66, 66, 2, Pal.Ink);
    }

    /// <summary>Adds the princess's bones and slots (cage behind and in front when <paramref name="caged"/>).</summary>
    public static void Add(SkeletonBuilder b, string p, string? parent, bool visible, bool caged)
    {
        b.Bone(p + "root", parent);
        b.Bone(p + "body", p + "root", y: 2);
        b.Bone(p + "head", p + "body", y: 48);
        b.Bone(p + "armF", p + "body", x: -7, y: 42);
        b.Bone(p + "armB", p + "body", x: 7, y: 42);
        b.Bone(p + "fx", p + "root");
        // When she is not visible her slots start empty, but the attachments below are still
        // added, so an animation can show them by name.
        string? V(string n) => visible ? n : null;
        // Slots are listed from back to front: back cage, far arm, dress, head, near arm, front
        // cage, effects. Moving one changes what covers what.
        if (caged)
            b.Slot(p + "cage back", p + "root", V("cage back"));
        // Both arms share one picture; this tint darkens the far one.
        b.Slot(p + "armB", p + "armB", V("arm"), new Color(0.85f, 0.85f, 0.9f));
        b.Slot(p + "dress", p + "body", V("dress"));
        b.Slot(p + "head", p + "head", V("head"));
        b.Slot(p + "armF", p + "armF", V("arm"));
        if (caged)
            b.Slot(p + "cage", p + "root", V("cage"));
        b.Slot(p + "fx", p + "fx");
        // Both heads have the same size and offset, so swapping them in Freed does not make the
        // head jump.
        b.Attach(p + "head", "head", Head, 60, 64, 1, 22);
        b.Attach(p + "head", "head happy", HeadHappy, 60, 64, 1, 22);
        b.Attach(p + "dress", "dress", Dress, 50, 52, 0, 24);
        b.Attach(p + "armF", "arm", Arm, 14, 26, 0, -8);
        b.Attach(p + "armB", "arm", Arm, 14, 26, 0, -8);
        if (caged)
        {
            // Same condition as the cage slots, since these calls name them. A 120-tall picture
            // centred at 58 runs from 2 below the root to 118 above it, and the equal offsets line
            // up front and back.
            b.Attach(p + "cage", "cage", Cage, 96, 120, 0, 58);
            b.Attach(p + "cage back", "cage back", CageBack, 96, 120, 0, 58);
        }

        b.Attach(p + "fx", "heart", FxArt.Heart, 26, 24, 0, 0);
        b.Attach(p + "fx", "sparkle", FxArt.Sparkle, 26, 26, 0, 0);
    }

    /// <summary>"cong chua": waving for help behind bars (looping).</summary>
    public static SkeletonBuilder.AnimationBuilder Waiting(SkeletonBuilder b, string name, string p)
    {
        var a = b.Animation(name, 1.4f);
        var poser = new Poser(a, Bones, p);
        // The raised arm swings between -125 degrees (s = 1) and -175 (s = -1), while the head
        // tilts 4 degrees either way.
        Pose Wave(float s) => new Pose().R("armF", -150 + (25 * s)).R("armB", 20).R("head", 4 * s).S("body", 1f, 1f + (0.02f * MathF.Abs(s))).T("root", 0, 0);
        // The first and last keys hold the same pose, so the loop closes without a jump. The
        // returned builder lets the caller add further keys.
        poser.Key(0, Wave(1)).Key(0.35f, Wave(-1)).Key(0.7f, Wave(1)).Key(1.05f, Wave(-1)).Key(1.4f, Wave(1));
        return a;
    }

    /// <summary>The freed princess: jumps for joy with hearts rising (looping).</summary>
    public static void Freed(SkeletonBuilder b, string name, string p)
    {
        var a = b.Animation(name, 0.9f);
        var poser = new Poser(a, Bones, p);
        var down = new Pose().S("body", 1.06f, 0.94f).R("armF", -40).R("armB", 40);
        // The body is not named here, so Poser keys it back to scale 1 and the squash of the
        // landing pose ends in the air.
        var up = new Pose().T("root", 0, 18).R("armF", -165).R("armB", 165).R("head", -6);
        // Pose methods edit in place, so Copy keeps up unchanged. T replaces the offset, which
        // makes the second height 14, not 32. The pose at 0.9 equals the one at 0 to close the
        // loop.
        poser.Key(0, down).Key(0.3f, up, KeyCurve.Eased(Ease.OutQuad)).Key(0.5f, up.Copy().T("root", 0, 14), KeyCurve.Eased(Ease.InQuad)).Key(0.7f, down, KeyCurve.Eased(Ease.OutQuad)).Key(0.9f, down);
        a.Attachment(p + "head", 0, "head happy");
        // The heart is keyed directly because fx is not in Bones. It climbs from 70 to 118 and has
        // faded to nothing at 0.9, so the restart is not seen; as a child of root it also follows
        // her jumps.
        a.Attachment(p + "fx", 0.1f, "heart").Translate(p + "fx", 0.1f, -20, 70).Translate(p + "fx", 0.9f, -30, 118).Alpha(p + "fx", 0.1f, 1f).Alpha(p + "fx", 0.9f, 0f)
            .Scale(p + "fx", 0.1f, 0.5f).Scale(p + "fx", 0.4f, 1.1f).Rotate(p + "fx", 0.1f, 10).Rotate(p + "fx", 0.9f, -10);
    }
}

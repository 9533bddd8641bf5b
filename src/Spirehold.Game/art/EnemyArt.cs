/*
 * Defines the looks of the nine enemies and registers their sprites as separate parts, so that a
 * rig can pose them. Each EnemyLook holds colours, sizes and drawing callbacks; Register walks
 * Looks and gives every part a name from Part and a callback that draws it. Body, arm and leg come
 * from shared routines driven by the look's colours and Bulk, while heads, weapons, chest details
 * and wings have a routine of their own. Everything is drawn facing right and passes through
 * Flipped, so coordinates in the drawing code are those before mirroring.
 */
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>One enemy's look. Parts are drawn facing right and flipped, so every enemy faces the hero on its left.</summary>
internal sealed record EnemyLook(
    int Index,
    string Key,
    float Scale,
    float Bulk,
    Color Skin,
    Color Cloth,
    Color Pants,
    Color Boots,
    Action<VectorCanvas> Head,
    Action<VectorCanvas>? Weapon,
    float WeaponW,
    float WeaponH,
    float GripX,
    float GripY,
    Action<VectorCanvas, EnemyLook>? Chest = null,
    Action<VectorCanvas>? Back = null,
    float BackW = 0,
    float BackH = 0,
    float Neck = 24);

/// <summary>The nine enemies: three normal, three elite and three bosses (larger).</summary>
internal static class EnemyArt
{
    /// <summary>Bosses carry their heads low between big shoulders, so a crown stays under the number the level puts above every enemy.</summary>
    public const float BossNeck = 17.5f;

    /// <summary>
    /// Sprite sizes shared by all enemies. The drawing routines contain fixed coordinates made for
    /// them, such as the torso centre at 21, half of BodyW, so a new size here needs new drawings
    /// too.
    /// </summary>
    public const float HeadSize = 64f, BodyW = 42f, BodyH = 38f, ArmW = 18f, ArmH = 30f, LegW = 20f, LegH = 28f;

    /// <summary>
    /// Combat keys pick an enemy by its position here, so entries must not be reordered. Head
    /// routines repeat their skin colour, as they receive only a canvas; HitHead paints over the
    /// eyes with Skin, and the patch would show if the two differed.
    /// </summary>
    public static readonly EnemyLook[] Looks =
    [
        new(0, "goblin", 0.92f, 1f, Color.FromHex("#7BC043"), Color.FromHex("#9A6A3A"), Color.FromHex("#6B4A2A"), Color.FromHex("#5A3A20"), GoblinHead, Club, 22, 56, 0, -18),
        new(1, "skeleton", 0.98f, 0.9f, Color.FromHex("#F2EEDC"), Color.FromHex("#F2EEDC"), Color.FromHex("#5E5A70"), Color.FromHex("#4A4658"), SkullHead, RustySword, 20, 60, 0, -20, Ribs),
        new(2, "mushroom", 0.94f, 1f, Color.FromHex("#F6E2C0"), Color.FromHex("#F6E2C0"), Color.FromHex("#B5703F"), Color.FromHex("#7A4A2A"), MushroomHead, Spear, 16, 80, 0, -12, Vest),
        new(3, "orc", 1.06f, 1.25f, Color.FromHex("#8FA86B"), Color.FromHex("#7A5436"), Color.FromHex("#4E3A2A"), Color.FromHex("#3A2A20"), OrcHead, BigAxe, 50, 70, -8, -22, Harness),
        new(4, "dark knight", 1.07f, 1.2f, Color.FromHex("#4E5670"), Color.FromHex("#4E5670"), Color.FromHex("#3A4058"), Color.FromHex("#2A2E40"), KnightHead, DarkSword, 24, 78, 0, -26, Breastplate),
        new(5, "warlock", 1.06f, 1.15f, Color.FromHex("#B48CF0"), Color.FromHex("#5B2E9A"), Color.FromHex("#5B2E9A"), Color.FromHex("#3A1E66"), WarlockHead, Staff, 24, 88, 0, -10, Robe),
        new(6, "ogre king", 1.2f, 1.45f, Color.FromHex("#E6A36B"), Color.FromHex("#B8312F"), Color.FromHex("#6B3E22"), Color.FromHex("#4A2A18"), OgreHead, GiantClub, 34, 76, 0, -24, Belly, Neck: BossNeck),
        new(7, "demon lord", 1.2f, 1.35f, Color.FromHex("#E2453C"), Color.FromHex("#2E2440"), Color.FromHex("#2E2440"), Color.FromHex("#1E1830"), DemonHead, Trident, 30, 92, 0, -14, DemonArmor, Wings, 96, 64, BossNeck),
        new(8, "golem", 1.24f, 1.5f, Color.FromHex("#9C9AAE"), Color.FromHex("#8A889C"), Color.FromHex("#7A788C"), Color.FromHex("#6A687C"), GolemHead, null, 0, 0, 0, 0, Runes, Neck: 21f),
    ];

    /// <summary>
    /// The one place that forms sprite names, for example "enemy/goblin/head hit". Key must
    /// therefore be unique, or two enemies would share names.
    /// </summary>
    public static string Part(EnemyLook e, string part) => "enemy/" + e.Key + "/" + part;

    public static void Register(SpriteRegistry r)
    {
        // Levels scale their bosses up to about twice a common enemy's size; the Gallery shows them a
        // little larger still, soft there.
        using var shown = r.ShownUpTo(2f, softUpTo: 2.5f);
        foreach (var e in Looks)
        {
            var look = e;
            r.Register(Part(e, "head"), HeadSize, HeadSize, c => Flipped(c, HeadSize, look.Head));
            r.Register(Part(e, "head hit"), HeadSize, HeadSize, c => Flipped(c, HeadSize, cc => HitHead(cc, look)));
            r.Register(Part(e, "body"), BodyW, BodyH, c => Flipped(c, BodyW, cc => DrawBody(cc, look)));
            r.Register(Part(e, "arm"), ArmW, ArmH, c => Flipped(c, ArmW, cc => DrawArm(cc, look)));
            r.Register(Part(e, "leg"), LegW, LegH, c => Flipped(c, LegW, cc => DrawLeg(cc, look)));
            // The golem has no weapon and only the demon lord has a back part, so a user of these
            // names has to check the look first.
            if (e.Weapon is { } weapon)
                r.Register(Part(e, "weapon"), e.WeaponW, e.WeaponH, c => Flipped(c, look.WeaponW, weapon));
            if (e.Back is { } back)
                r.Register(Part(e, "back"), e.BackW, e.BackH, c => Flipped(c, look.BackW, back));
        }
    }

    /// <summary>
    /// Mirrors a drawing inside its sprite: x becomes w - x, so in a 64 wide head an eye at 31
    /// lands at 33. The width must be that of the registered sprite, or the picture shifts
    /// sideways. Save and Restore keep the mirroring from reaching later drawing.
    /// </summary>
    private static void Flipped(VectorCanvas c, float w, Action<VectorCanvas> draw)
    {
        c.Save();
        c.Translate(w, 0);
        c.Scale(-1, 1);
        draw(c);
        c.Restore();
    }

    // ---- shared parts ----

    private static void DrawBody(VectorCanvas c, EnemyLook e)
    {
        // Torso width grows with Bulk around the fixed centre 21: the skeleton at 0.9 gets 22,
        // from 10 to 32, and the golem at 1.5 gets 26.8, from 7.6 to 34.4.
        var w = 22f + (8f * (e.Bulk - 0.9f));
        var x = 21 - (w / 2f);
        var torso = VectorPath.RoundRect(x, 4, w, 27, 9);
        Blob(c, torso, e.Cloth, 3f, 0.26f, V(3, -4));
        e.Chest?.Invoke(c, e);
        // Drawn after the chest so that the waistband covers its lower edge. A sash drawn from 25
        // to 30, as in Robe, shows only its upper 3 units.
        Round(c, x + 1, 28, w - 2, 8, 3, e.Pants, 2.6f);
    }

    private static void DrawArm(VectorCanvas c, EnemyLook e)
    {
        // The sleeve takes the cloth colour, except on the skeleton, whose arm is bare bone.
        // Thickness follows Bulk: 8.5 for the goblin, 9.5 for the golem.
        Capsule(c, 9, 6, 9, 19, 8.5f + (2f * (e.Bulk - 1f)), e.Key == "skeleton" ? e.Skin : e.Cloth, 2.6f);
        // The knight wears steel gauntlets; all others show a fist in their skin colour.
        var fist = e.Key == "dark knight" ? Pal.Steel : e.Skin;
        Blob(c, VectorPath.Circle(9, 23, 5.6f + (e.Bulk - 1f)), fist, 2.6f, 0.22f, V(1, -2));
        if (e.Key == "skeleton")
            c.Line(9, 7, 9, 18, 2.4f, Pal.Shade(e.Skin, 0.3f));
    }

    private static void DrawLeg(VectorCanvas c, EnemyLook e)
    {
        Capsule(c, 9, 5, 9, 17, 9.5f + (2f * (e.Bulk - 1f)), e.Key == "skeleton" ? e.Skin : e.Pants, 2.6f);
        // The boot spans 3 to 18 while the shin is centred on 9, so the toe sticks out further to
        // the right, the way the drawing faces.
        Blob(c, VectorPath.RoundRect(3, 18, 15, 8, 3.5f), e.Boots, 2.6f, 0.25f, V(1, -2));
    }

    /// <summary>
    /// Reuses the normal head and paints over it, so a change to a head shows up here too. A patch
    /// first hides the open eyes, then the dizzy ones go on top.
    /// </summary>
    private static void HitHead(VectorCanvas c, EnemyLook e)
    {
        e.Head(c);

        // Knocked-out eyes drawn over the face, with a bump.
        var (ex, ey) = e.Key switch
        {
            "warlock" => (40f, 36f),
            "mushroom" => (38f, 44f),
            "dark knight" => (40f, 36f),
            _ => (38f, 37f),
        };
        // The patch reaches 13 to each side of ex + 5, for the default face from 30 to 56, which
        // covers both eyes. The knight's face is a dark visor, so a patch in its steel skin colour
        // would stand out.
        c.Outlined(VectorPath.Ellipse(ex + 5, ey, 13, 7), e.Key == "dark knight" ? Color.FromHex("#2A2E40") : e.Skin, 0f);
        Kit.DizzyEye(c, ex, ey, 4.5f);
        Kit.DizzyEye(c, ex + 11, ey, 4.5f);
        Kit.Shine(c, 30, 12, 0, 0, 0);
        c.Outlined(VectorPath.Star(22, 12, 8, 4, 5), Pal.Yellow, 1.8f);
    }

    /// <summary>
    /// Draws a pair of eyes: x is the left one, the right one is always 11 further on. With a glow
    /// colour the eyes become halos with white slits, and the method returns before the pupils and
    /// brows. For r = 3.6 a halo has radii 5.76 and 3.96, its slit 2.88 and 1.62.
    /// </summary>
    private static void AngryEyes(VectorCanvas c, float x, float y, float r, Color? glow = null)
    {
        if (glow is { } g)
        {
            // Fades to the same colour at alpha 0, so the halo has no visible rim.
            c.FillEllipse(x, y, r * 1.6f, r * 1.1f, Paint.Radial(V(x, y), r * 1.6f, g, g.WithAlpha(0f)));
            c.FillEllipse(x + 11, y, r * 1.6f, r * 1.1f, Paint.Radial(V(x + 11, y), r * 1.6f, g, g.WithAlpha(0f)));
            c.FillEllipse(x, y, r * 0.8f, r * 0.45f, Pal.White);
            c.FillEllipse(x + 11, y, r * 0.8f, r * 0.45f, Pal.White);
            return;
        }

        Kit.Eye(c, x, y, r, V(0.7f, 0.1f));
        Kit.Eye(c, x + 11, y, r, V(0.7f, 0.1f));
        // The brows slope down towards the nose, which gives the angry look: the outer ends are 7
        // above the eye, the inner ones 4.
        c.Line(x - 5, y - 7, x + 4, y - 4, 2.8f, Pal.Ink);
        c.Line(x + 7, y - 4, x + 16, y - 7, 2.8f, Pal.Ink);
    }

    // ---- normals ----

    private static void GoblinHead(VectorCanvas c)
    {
        var skin = Color.FromHex("#7BC043");
        // The ears come before the face so that it covers their inner ends. The headband is drawn
        // last, over the brow.
        Poly(c, skin, 2.6f, V(14, 34), V(1, 22), V(16, 44));
        Poly(c, skin, 2.6f, V(50, 32), V(63, 20), V(48, 44));
        Blob(c, VectorPath.Ellipse(32, 38, 19, 18), skin, 3f, 0.2f, V(3, -4));
        AngryEyes(c, 31, 35, 5);
        c.Outlined(Smooth(V(46, 38), V(54, 42), V(47, 46)), Pal.Shade(skin, 0.15f), 2f);
        c.Stroke(new VectorPath().MoveTo(30, 49).QuadTo(37, 46, 44, 49), 2.4f, Pal.Ink);
        c.FillPolygon([V(33, 48), V(35, 48), V(34, 52)], Pal.White);
        Round(c, 16, 16, 30, 9, 4, Color.FromHex("#8A5A34"), 2.4f);
    }

    /// <summary>
    /// Like the other weapons, this one is drawn upright with the striking end at the top and the
    /// handle at the bottom.
    /// </summary>
    private static void Club(VectorCanvas c)
    {
        var wood = Color.FromHex("#A8703F");
        var p = Smooth(V(11, 54), V(8, 40), V(5, 18), V(11, 3), V(18, 18), V(15, 40));
        Blob(c, p, wood, 2.6f, 0.3f, V(-2, -2));
        c.FillCircle(9, 16, 2, Pal.Shade(wood, 0.4f));
        c.FillCircle(14, 26, 1.6f, Pal.Shade(wood, 0.4f));
        Poly(c, Pal.Steel, 1.6f, V(16, 12), V(21, 10), V(17, 16));
    }

    private static void SkullHead(VectorCanvas c)
    {
        var bone = Color.FromHex("#F2EEDC");
        Blob(c, VectorPath.Ellipse(32, 34, 20, 19), bone, 3f, 0.22f, V(3, -4));
        // The jaw overlaps the lower edge of the skull, and the loop then divides it with tooth
        // lines at x = 29, 34, 39 and 44.
        Round(c, 26, 44, 20, 12, 4, bone, 2.6f);
        c.Outlined(VectorPath.Ellipse(32, 36, 6, 6.5f), Pal.Ink, 0f);
        c.Outlined(VectorPath.Ellipse(44, 36, 5, 6), Pal.Ink, 0f);
        c.FillCircle(33, 36, 2, Color.FromHex("#FF5A3C"));
        c.FillCircle(44, 36, 1.8f, Color.FromHex("#FF5A3C"));
        c.FillPolygon([V(38, 42), V(36, 46), V(40, 46)], Pal.Ink);
        for (var i = 0; i < 4; i++)
            c.Line(29 + (i * 5), 48, 29 + (i * 5), 54, 1.6f, Pal.Ink);
        c.Stroke(new VectorPath().MoveTo(22, 22).LineTo(26, 27).LineTo(24, 31), 1.6f, Pal.Shade(bone, 0.4f));
    }

    private static void Ribs(VectorCanvas c, EnemyLook e)
    {
        // The clip keeps the dark cavity and the rib ends within the rounded torso.
        c.Save();
        c.Clip(VectorPath.RoundRect(9, 4, 24, 27, 9));
        c.FillRect(0, 0, 42, 40, Color.FromHex("#3B3550"));
        // Four ribs, 5.5 apart, starting at y = 9, 14.5, 20 and 25.5 and sagging in the middle.
        // The spine goes over them.
        for (var i = 0; i < 4; i++)
            c.Stroke(new VectorPath().MoveTo(11, 9 + (i * 5.5f)).QuadTo(21, 13 + (i * 5.5f), 31, 9 + (i * 5.5f)), 3.2f, e.Skin);
        c.Line(21, 5, 21, 30, 3.5f, e.Skin);
        c.Restore();
        // The cavity has painted over the torso's outline, so it is drawn again. This has to
        // follow Restore, as the clip would cut off the outer half of the stroke.
        c.StrokeRoundRect(9, 4, 24, 27, 9, 2.6f, Pal.Ink);
    }

    private static void RustySword(VectorCanvas c)
    {
        var blade = new VectorPath().MoveTo(10, 2).LineTo(15, 9).LineTo(14, 42).LineTo(6, 42).LineTo(5, 9).Close();
        c.Outlined(blade, Color.FromHex("#B8A48C"), 2.4f);
        c.FillCircle(9, 18, 2, Color.FromHex("#A0623A"));
        c.FillCircle(12, 30, 2.4f, Color.FromHex("#A0623A"));
        c.FillPolygon([V(14, 22), V(11, 25), V(14, 27)], Color.FromHex("#F2E0C0"));
        // The guard starts at 41 and hides the flat end of the blade at 42.
        Round(c, 1, 41, 18, 5, 2, Color.FromHex("#6B5A4A"), 2.2f);
        Round(c, 7, 45, 6, 13, 2, Color.FromHex("#5A3A20"), 2f);
    }

    private static void MushroomHead(VectorCanvas c)
    {
        var stem = Color.FromHex("#F6E2C0");
        Blob(c, VectorPath.RoundRect(19, 30, 28, 28, 11), stem, 3f, 0.18f, V(3, -4));
        AngryEyes(c, 31, 44, 4.4f);
        c.Stroke(new VectorPath().MoveTo(31, 53).QuadTo(37, 50, 43, 53), 2.2f, Pal.Ink);
        // The cap is drawn after the face and overlaps the top of the stem. Its lower edge reaches
        // about y = 37 in the middle, which is why the eyes sit as low as 44.
        var cap = new VectorPath().MoveTo(3, 34).CubicTo(3, 4, 61, 4, 61, 34).CubicTo(48, 38, 16, 38, 3, 34).Close();
        Blob(c, cap, Color.FromHex("#E8403A"), 3f, 0.25f, V(2, -4));
        c.Outlined(VectorPath.Circle(20, 20, 5), Pal.White, 1.6f);
        c.Outlined(VectorPath.Circle(38, 14, 6), Pal.White, 1.6f);
        c.Outlined(VectorPath.Circle(52, 26, 4), Pal.White, 1.6f);
        c.Outlined(VectorPath.Circle(10, 30, 3), Pal.White, 1.4f);
    }

    private static void Vest(VectorCanvas c, EnemyLook e)
    {
        c.Save();
        c.Clip(VectorPath.RoundRect(10, 4, 22, 27, 9));
        // Two panels leave a gap from 16 to 26 where the skin shows. They run past the body on the
        // outside, and the clip trims them to its shape.
        c.FillRect(0, 4, 16, 30, Color.FromHex("#4FA34A"));
        c.FillRect(26, 4, 16, 30, Color.FromHex("#4FA34A"));
        c.Restore();
        c.Line(16, 5, 16, 30, 2f, Pal.Ink);
        c.Line(26, 5, 26, 30, 2f, Pal.Ink);
    }

    private static void Spear(VectorCanvas c)
    {
        Capsule(c, 8, 18, 8, 78, 4.2f, Color.FromHex("#A8703F"), 2.2f);
        // The head reaches down to 20 and covers the top of the shaft, which begins at 18.
        var tip = new VectorPath().MoveTo(8, 1).LineTo(14, 14).LineTo(8, 20).LineTo(2, 14).Close();
        Blob(c, tip, Pal.Steel, 2.4f);
        Poly(c, Pal.Red, 1.6f, V(8, 20), V(14, 26), V(10, 30), V(8, 24));
    }

    // ---- elites ----

    private static void OrcHead(VectorCanvas c)
    {
        var skin = Color.FromHex("#8FA86B");
        Blob(c, VectorPath.RoundRect(11, 20, 44, 38, 16), skin, 3f, 0.22f, V(3, -4));
        AngryEyes(c, 31, 36, 4.6f);
        c.Outlined(VectorPath.Ellipse(47, 44, 5, 4), Pal.Shade(skin, 0.15f), 2f);
        c.Stroke(new VectorPath().MoveTo(27, 51).LineTo(50, 51), 2.6f, Pal.Ink);
        Poly(c, Pal.Cream, 1.8f, V(30, 51), V(32, 43), V(35, 51));
        Poly(c, Pal.Cream, 1.8f, V(44, 51), V(46, 44), V(48, 51));
        // Spiked iron helmet.
        var helm = new VectorPath().MoveTo(8, 30).CubicTo(8, 8, 58, 8, 58, 30).Close();
        Blob(c, helm, Color.FromHex("#6F7A8C"), 3f, 0.3f, V(2, -3));
        Round(c, 6, 26, 54, 8, 3, Color.FromHex("#586274"), 2.6f);
        // The spikes follow the dome by dropping with their distance from the middle: at x = 33
        // the tip is at 7 and the base at 15, at 18 and 48 the tip is at 10.75 and the base at 18.
        foreach (var x in new[] { 18f, 33f, 48f })
            Poly(c, Pal.Steel, 2f, V(x - 4, 15 + MathF.Abs(x - 33) * 0.2f), V(x, 7 + MathF.Abs(x - 33) * 0.25f), V(x + 4, 15 + MathF.Abs(x - 33) * 0.2f));
    }

    private static void Harness(VectorCanvas c, EnemyLook e)
    {
        // A wide dark line under a narrower brown one makes an outlined strap: 4.5 against 2.5
        // leaves 1 unit of ink on each side.
        c.Line(10, 6, 31, 29, 4.5f, Pal.Ink);
        c.Line(10, 6, 31, 29, 2.5f, Color.FromHex("#4E3A2A"));
        c.Outlined(VectorPath.Circle(21, 17, 3.2f), Pal.Steel, 1.6f);
    }

    private static void BigAxe(VectorCanvas c)
    {
        Capsule(c, 24, 10, 24, 66, 6, Color.FromHex("#7A5436"), 2.4f);
        var blade = new VectorPath().MoveTo(25, 8).CubicTo(36, 4, 44, 2, 48, 0).CubicTo(50, 16, 50, 30, 47, 42).CubicTo(40, 36, 34, 32, 25, 32).Close();
        Blob(c, blade, Color.FromHex("#9AA6B8"), 2.6f, 0.3f, V(-2, -2));
        // The second blade mirrors the outer edge of the first about x = 25, the middle of the 50
        // wide sprite. The binding drawn last hides where both meet the haft.
        var blade2 = new VectorPath().MoveTo(23, 8).CubicTo(14, 4, 6, 2, 2, 0).CubicTo(0, 16, 0, 30, 3, 42).CubicTo(10, 36, 16, 32, 23, 32).Close();
        Blob(c, blade2, Color.FromHex("#9AA6B8"), 2.6f, 0.3f, V(2, -2));
        // Only the right blade has a bright edge, which ends up on the left of the sprite after
        // the flip.
        c.Stroke(new VectorPath().MoveTo(47, 3).CubicTo(49, 16, 49, 28, 46, 39), 2f, Pal.White);
        Round(c, 19, 8, 10, 26, 3, Color.FromHex("#586274"), 2.4f);
    }

    private static void KnightHead(VectorCanvas c)
    {
        var steel = Color.FromHex("#4E5670");
        // Red plume.
        var plume = Smooth(V(20, 18), V(10, 9), V(2, 14), V(6, 25), V(16, 27));
        // Drawn before the helmet so that the plume seems to rise from behind it.
        Blob(c, plume, Pal.Red, 2.6f);
        Blob(c, VectorPath.RoundRect(12, 14, 40, 44, 15), steel, 3f, 0.3f, V(3, -4));
        // The dark visor slot must come before the eyes, whose red glow needs it as a background.
        Round(c, 24, 30, 30, 12, 5, Color.FromHex("#1E1F2C"), 2.4f);
        AngryEyes(c, 34, 36, 3.6f, Color.FromHex("#FF3B30"));
        c.Line(32, 16, 32, 28, 3f, Pal.Light(steel, 0.3f));
        for (var i = 0; i < 3; i++)
            c.Line(38 + (i * 5), 46, 38 + (i * 5), 53, 2f, Pal.Ink);
        Gloss(c, 22, 22, 5, 3, 0.4f);
    }

    private static void Breastplate(VectorCanvas c, EnemyLook e)
    {
        c.Outlined(VectorPath.RoundRect(11, 6, 20, 20, 7), Color.FromHex("#6A7390"), 2f);
        c.Line(21, 8, 21, 24, 2f, Pal.Light(Color.FromHex("#6A7390"), 0.4f));
        Round(c, 8, 25, 26, 5, 2, Pal.Red, 2f);
    }

    private static void DarkSword(VectorCanvas c)
    {
        // Short enough that, held up beside a crowded room's wall, the tip stays off the pillar.
        var blade = new VectorPath().MoveTo(12, 12).LineTo(19, 21).LineTo(17, 56).LineTo(7, 56).LineTo(5, 21).Close();
        // The gradient runs from 5 to 19, exactly the width of the blade, so both of its colours
        // show in full.
        c.Outlined(blade, Paint.Linear(V(5, 0), V(19, 0), Color.FromHex("#7A6A9A"), Color.FromHex("#3A3050")), 2.6f);
        c.Line(12, 19, 12, 54, 1.6f, Color.FromHex("#FF4A5A"));
        Round(c, 0, 55, 24, 6, 3, Color.FromHex("#2A2E40"), 2.4f);
        Round(c, 9, 60, 6, 14, 2, Color.FromHex("#3A1E30"), 2.2f);
        c.Outlined(VectorPath.Circle(12, 75, 3), Pal.Red, 1.8f);
    }

    private static void WarlockHead(VectorCanvas c)
    {
        var robe = Color.FromHex("#5B2E9A");
        var hood = new VectorPath().MoveTo(8, 58).CubicTo(4, 32, 14, 12, 38, 6).CubicTo(40, 16, 52, 20, 58, 31).CubicTo(60, 42, 58, 52, 56, 58).Close();
        Blob(c, hood, robe, 3f, 0.3f, V(2, -3));
        // Dark face opening inside the hood. Only the glowing eyes and the beard, drawn over it,
        // make up the face.
        Blob(c, VectorPath.Ellipse(38, 40, 15, 15), Color.FromHex("#1E1430"), 2.4f, 0.1f);
        AngryEyes(c, 34, 38, 3.6f, Color.FromHex("#7DF5FF"));
        // A long grey beard.
        var beard = Smooth(V(28, 48), V(48, 48), V(44, 60), V(36, 64), V(30, 58));
        Blob(c, beard, Color.FromHex("#D8D4E8"), 2.4f);
    }

    private static void Robe(VectorCanvas c, EnemyLook e)
    {
        // Gold trim that narrows towards the waist. The look gives cloth and trousers the same
        // purple, so the waistband reads as part of the robe.
        c.FillPolygon([V(18, 5), V(24, 5), V(22, 30), V(20, 30)], Pal.Gold);
        c.Outlined(VectorPath.Star(21, 16, 5, 2.2f), Pal.Yellow, 1.4f);
        Round(c, 8, 25, 26, 5, 2, Pal.Gold, 2f);
    }

    private static void Staff(VectorCanvas c)
    {
        Capsule(c, 12, 22, 12, 86, 4.5f, Color.FromHex("#6B4A2A"), 2.2f);
        c.Stroke(new VectorPath().MoveTo(12, 24).CubicTo(2, 20, 2, 6, 12, 4).CubicTo(22, 6, 22, 20, 12, 24), 3f, Color.FromHex("#6B4A2A"));
        // The soft glow goes under the solid orb: its radius is 11 against the orb's 6, so a ring
        // of 5 stays visible around it.
        c.FillCircle(12, 13, 11, Paint.Radial(V(12, 13), 11, Color.FromHex("#B8FFFF").WithAlpha(0.9f), Color.FromHex("#7DF5FF").WithAlpha(0f)));
        c.Outlined(VectorPath.Circle(12, 13, 6), Color.FromHex("#7DF5FF"), 2f);
        c.FillCircle(10, 11, 2, Pal.White);
    }

    // ---- bosses ----

    private static void OgreHead(VectorCanvas c)
    {
        var skin = Color.FromHex("#E6A36B");
        Blob(c, VectorPath.RoundRect(8, 18, 50, 42, 18), skin, 3f, 0.22f, V(3, -4));
        AngryEyes(c, 30, 34, 5);
        c.Outlined(VectorPath.Ellipse(47, 42, 6, 5), Pal.Shade(skin, 0.12f), 2f);
        var mouth = new VectorPath().MoveTo(24, 48).QuadTo(38, 58, 54, 48).Close();
        c.Outlined(mouth, Color.FromHex("#7A1E3A"), 2f);
        // The tusks go over the mouth, and the crown follows last so that it hides the top of the
        // skull, which begins at 18.
        Poly(c, Pal.Cream, 1.6f, V(29, 50), V(31, 44), V(33, 51));
        Poly(c, Pal.Cream, 1.6f, V(46, 51), V(48, 44), V(50, 50));
        // Crown.
        var crown = new VectorPath().MoveTo(14, 27).LineTo(12, 16).LineTo(22, 20).LineTo(32, 12).LineTo(42, 20).LineTo(52, 16).LineTo(50, 27).Close();
        Blob(c, crown, Pal.Gold, 2.8f, 0.25f, V(2, -3));
        c.Outlined(VectorPath.Circle(32, 21.5f, 3f), Pal.Red, 1.6f);
        c.Outlined(VectorPath.Circle(20, 23, 2f), Pal.Blue, 1.4f);
        c.Outlined(VectorPath.Circle(44, 23, 2f), Pal.Green, 1.4f);
    }

    private static void Belly(VectorCanvas c, EnemyLook e)
    {
        c.Outlined(VectorPath.Ellipse(23, 21, 12, 10), Color.FromHex("#F2BC8A"), 2f);
        c.FillCircle(24, 22, 1.4f, Pal.Shade(e.Skin, 0.4f));
        // The strap and the belt are gold like the crown. The belly's colour is fixed here and
        // does not follow the look's skin.
        c.Line(6, 4, 24, 4, 3f, Pal.Gold);
        Round(c, 5, 27, 32, 5, 2, Pal.Gold, 2f);
    }

    private static void GiantClub(VectorCanvas c)
    {
        var wood = Color.FromHex("#8A5A34");
        var p = Smooth(V(17, 76), V(13, 52), V(4, 22), V(17, 3), V(30, 22), V(21, 52));
        Blob(c, p, wood, 2.8f, 0.3f, V(-2, -2));
        // Each pair is the middle of an iron spike that is 6 wide and points up: (8, 20) has its
        // base at y = 22 and its tip at y = 15.
        foreach (var (x, y) in new[] { (8f, 20f), (26f, 18f), (12f, 34f), (24f, 34f), (17f, 8f) })
            Poly(c, Pal.Steel, 1.6f, V(x - 3, y + 2), V(x, y - 5), V(x + 3, y + 2));
        c.Line(14, 58, 20, 60, 2.4f, Color.FromHex("#5A3A20"));
        c.Line(14, 64, 20, 66, 2.4f, Color.FromHex("#5A3A20"));
    }

    private static void DemonHead(VectorCanvas c)
    {
        var skin = Color.FromHex("#E2453C");
        var hornA = new VectorPath().MoveTo(18, 28).CubicTo(6, 25, 4, 19, 8, 14).CubicTo(14, 20, 20, 22, 26, 23).Close();
        var hornB = new VectorPath().MoveTo(44, 24).CubicTo(50, 20, 56, 18, 62, 15).CubicTo(62, 22, 58, 26, 50, 31).Close();
        // The horns come before the head so that it covers their roots.
        Blob(c, hornA, Color.FromHex("#F2E0C0"), 2.6f);
        Blob(c, hornB, Color.FromHex("#F2E0C0"), 2.6f);
        Blob(c, VectorPath.Ellipse(33, 38, 21, 20), skin, 3f, 0.24f, V(3, -4));
        AngryEyes(c, 31, 35, 4.4f, Pal.Yellow);
        // Two curves share the same end points but bend to different depths, 56 and 51, which
        // leaves a thin crescent for the grin.
        var grin = new VectorPath().MoveTo(26, 47).QuadTo(38, 56, 50, 46).QuadTo(38, 51, 26, 47).Close();
        c.Outlined(grin, Pal.Ink, 1.6f);
        Poly(c, Pal.White, 1f, V(31, 48.5f), V(33, 52), V(35, 49.5f));
        Poly(c, Pal.White, 1f, V(42, 49.5f), V(44, 52), V(46, 48.5f));
        // Glowing eyes come without brows, so this one is drawn by hand.
        c.Line(20, 30, 30, 32, 2.4f, Pal.Ink);
    }

    private static void DemonArmor(VectorCanvas c, EnemyLook e)
    {
        c.Outlined(VectorPath.RoundRect(10, 5, 22, 12, 5), Color.FromHex("#4A3E60"), 2f);
        Poly(c, Pal.Gold, 1.6f, V(21, 6), V(25, 12), V(21, 18), V(17, 12));
        Round(c, 7, 25, 28, 5, 2, Pal.Gold, 2f);
    }

    private static void Trident(VectorCanvas c)
    {
        Capsule(c, 15, 24, 15, 90, 4.5f, Color.FromHex("#3A2E50"), 2.2f);
        // The fork is symmetrical about x = 15, the middle of the 30 wide sprite and the line of
        // the shaft, so it stays on the shaft when flipped.
        var fork = new VectorPath().MoveTo(4, 2).LineTo(7, 22).LineTo(23, 22).LineTo(26, 2).LineTo(21, 14).LineTo(18, 14).LineTo(15, 0).LineTo(12, 14).LineTo(9, 14).Close();
        Blob(c, fork, Pal.Gold, 2.4f);
    }

    private static void Wings(VectorCanvas c)
    {
        var wing = Color.FromHex("#5A2436");
        var p = new VectorPath().MoveTo(48, 44).CubicTo(36, 20, 18, 6, 2, 4).LineTo(10, 22).LineTo(4, 28).LineTo(16, 38).LineTo(10, 46).LineTo(26, 50).LineTo(24, 60).Close();
        Blob(c, p, wing, 2.8f, 0.3f, V(2, -3));
        // The same wing mirrored about x = 48, half of the look's BackW, so a point at 2 becomes
        // 94. Move the points of both wings, and the ribs below, together.
        var q = new VectorPath().MoveTo(48, 44).CubicTo(60, 20, 78, 6, 94, 4).LineTo(86, 22).LineTo(92, 28).LineTo(80, 38).LineTo(86, 46).LineTo(70, 50).LineTo(72, 60).Close();
        Blob(c, q, wing, 2.8f, 0.3f, V(-2, -3));
        c.Stroke(new VectorPath().MoveTo(46, 42).LineTo(12, 22).MoveTo(46, 42).LineTo(18, 40), 1.6f, Pal.Shade(wing, 0.4f));
        c.Stroke(new VectorPath().MoveTo(50, 42).LineTo(84, 22).MoveTo(50, 42).LineTo(78, 40), 1.6f, Pal.Shade(wing, 0.4f));
    }

    private static void GolemHead(VectorCanvas c)
    {
        var rock = Color.FromHex("#9C9AAE");
        // A flat brow: the golem keeps its neck (and its chest rune in view) and its head still clears the number.
        var p = new VectorPath().MoveTo(11, 28).LineTo(21, 22).LineTo(45, 21).LineTo(57, 27).LineTo(58, 44).LineTo(50, 58).LineTo(20, 58).LineTo(10, 44).Close();
        Blob(c, p, rock, 3f, 0.3f, V(3, -4));
        c.Stroke(new VectorPath().MoveTo(24, 24).LineTo(29, 28).LineTo(26, 32), 1.8f, Pal.Shade(rock, 0.4f));
        // Dark band for the eyes, drawn over the rock and the crack so that the cyan glow stands
        // out.
        Round(c, 24, 30, 30, 10, 3, Color.FromHex("#3A3850"), 2f);
        AngryEyes(c, 32, 35, 3.6f, Color.FromHex("#5CF2FF"));
        c.Line(30, 50, 48, 50, 3f, Color.FromHex("#3A3850"));
        Poly(c, Color.FromHex("#5CF2FF"), 1.4f, V(40, 22), V(42.5f, 25.5f), V(40, 29), V(37.5f, 25.5f));
    }

    private static void Runes(VectorCanvas c, EnemyLook e)
    {
        var glow = Color.FromHex("#5CF2FF");
        // A halo that fades to nothing lies under the rune, so the sign seems to light the stone
        // around it. The two cracks use a darker shade of the look's cloth colour and follow it if
        // it changes.
        c.FillCircle(21, 17, 9, Paint.Radial(V(21, 17), 9, glow.WithAlpha(0.7f), glow.WithAlpha(0f)));
        c.Stroke(new VectorPath().MoveTo(17, 11).LineTo(21, 17).LineTo(25, 11).MoveTo(21, 17).LineTo(21, 23), 2.2f, glow);
        c.Stroke(new VectorPath().MoveTo(8, 8).LineTo(13, 12).LineTo(10, 18), 1.8f, Pal.Shade(e.Cloth, 0.4f));
        c.Stroke(new VectorPath().MoveTo(34, 20).LineTo(30, 26), 1.8f, Pal.Shade(e.Cloth, 0.4f));
    }
}

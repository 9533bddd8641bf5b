/*
 * Draws the hero's head, body, limbs, back pieces and weapons as vector art and registers each
 * drawing under a string key. The Characters table gives each skin its colours and a set of
 * drawing delegates. Register walks that table and hands the registry one lambda per sprite, and
 * the shared Draw methods call the delegates at fixed points. Painting runs back to front, so a
 * later shape covers an earlier one and the order of calls is part of the design. Coordinates are
 * literals in each sprite's own units with y pointing down, and canvas state is changed just
 * between Save and Restore.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>Face the hero's head shows.</summary>
internal enum Mood
{
    /// <summary>
    /// First, so it is the enum's default value. The switches in HeadSprite, Face and InkFace reach
    /// it through their default arm, which means a mood added later shows the plain face until it
    /// gets a case of its own.
    /// </summary>
    Normal,
    Hurt,
    Happy,
}

/// <summary>One character skin's look: colours, and the drawings that make it its own character.</summary>
internal sealed record Character(
    string Name,
    Color Skin,
    Color Shirt,
    Color Pants,
    Color Shoes,
    Color Sleeve,
    Color Accent,
    Action<VectorCanvas, Character> Headgear,
    Action<VectorCanvas, Character>? BehindHead = null,
    Action<VectorCanvas, Character>? Chest = null,
    Color? Cape = null,
    bool Shell = false,
    bool MaskFace = false,
    Color? Hands = null,
    Action<VectorCanvas, Character>? Over = null);

/// <summary>The hero's parts for all nine characters, and the weapons.</summary>
internal static class HeroArt
{
    /// <summary>
    /// Head art is laid out around a face ellipse centred at (32, 37) with radii 21 and 20, so the
    /// bare face spans x 11 to 53 and y 17 to 57. The margin left in the 64 units holds hats, ears
    /// and buns. The drawings use literals rather than this constant, so a new value here does not
    /// move the art.
    /// </summary>
    public const float HeadSize = 64f;
    /// <summary>
    /// The torso takes x 5 to 31 and y 3 to 30 of this box, and the chest drawings repeat those
    /// numbers.
    /// </summary>
    public const float BodyW = 36f, BodyH = 34f;
    public const float ArmW = 16f, ArmH = 28f;
    public const float LegW = 18f, LegH = 28f;
    public const float CapeW = 40f, CapeH = 46f;
    public const float ShellW = 34f, ShellH = 38f;

    private static readonly Color Hair = Color.FromHex("#6B3E1F");

    // Night Warden
    private static readonly Color WardenHood = Color.FromHex("#2C3F8F");
    // Sea Rover
    private static readonly Color RoverCap = Color.FromHex("#21B8A8");
    private static readonly Color Ginger = Color.FromHex("#D9692B");
    // Fox Runner
    private static readonly Color FoxFur = Color.FromHex("#FF7F2A");
    // Shell Guard
    private static readonly Color Coral = Color.FromHex("#FF8F6B");
    // Hush Mask
    private static readonly Color Lilac = Color.FromHex("#B58AE8");
    private static readonly Color Violet = Color.FromHex("#6A4BB8");
    // Storm Monk
    private static readonly Color StormRobe = Color.FromHex("#6C84C9");
    // Pink Sentry
    private static readonly Color Leaf = Color.FromHex("#3DBB4E");
    // Ink Shade
    private static readonly Color InkBlue = Color.FromHex("#3B4EB8");
    private static readonly Color HatBlack = Color.FromHex("#2B2340");

    /// <summary>
    /// Static fields initialise from top to bottom, so the colours above must stay above this
    /// table; moved below it, they would still hold their default value when these entries read
    /// them. Constants such as Fx may be declared later. The Name of an entry goes into its sprite
    /// keys, and DrawHead also compares it, so renaming an entry reaches further than the table.
    /// </summary>
    public static readonly Character[] Characters =
    [
        new("player", Pal.Skin, Color.FromHex("#2F86F0"), Color.FromHex("#5B4631"), Color.FromHex("#7A3E1D"), Color.FromHex("#2F86F0"), Pal.Red, DefaultHair, Chest: Scarf),
        new("batman", Pal.Skin, Color.FromHex("#3D5BC0"), Color.FromHex("#3B3550"), Color.FromHex("#6B3E1F"), Color.FromHex("#3D5BC0"), Pal.Gold, WardenHoodFront, BehindHead: WardenHoodBack, Chest: WardenCoat, Cape: Color.FromHex("#22306E"), Hands: Color.FromHex("#8A4F2A")),
        new("luffy", Pal.Skin, Color.FromHex("#F4F1FF"), Color.FromHex("#D9A45A"), Color.FromHex("#5B3A22"), Pal.Navy, Pal.Yellow, KnitCap, BehindHead: GingerTufts, Chest: SailorStripes),
        new("naruto", Pal.Skin, Pal.Teal, Pal.Charcoal, FoxFur, Pal.Teal, FoxFur, FoxCap, Chest: CourierStrap),
        new("ninja turtle", Pal.Skin, Pal.Steel, Pal.Navy, Pal.SteelDark, Color.FromHex("#A9B9CC"), Coral, ScallopHelm, Chest: Breastplate, Shell: true, Hands: Pal.SteelDark),
        new("no face", Pal.Skin, Lilac, Violet, Pal.Charcoal, Lilac, Pal.Gold, LibrarianHat, BehindHead: HairBun, Chest: LibrarianRobe, Cape: Violet, Over: LaceVeil),
        new("songoku", Pal.Skin, StormRobe, Color.FromHex("#EFE6D2"), Pal.Wood, StormRobe, Pal.Yellow, CloudTopknot, Chest: MonkSash),
        new("squid game", Pal.Skin, Color.FromHex("#FF8AC4"), Leaf, Color.FromHex("#7A4A23"), Color.FromHex("#FF8AC4"), Pal.Pink, FlowerHelm, Chest: GardenBib, Hands: Color.FromHex("#C6E85A")),
        new("venom", InkBlue, InkBlue, InkBlue, HatBlack, InkBlue, Pal.Teal, TopHat, BehindHead: InkPuffs, Chest: BowTie, MaskFace: true, Hands: Pal.White),
    ];

    /// <summary>
    /// Builds the key that Register stores and that lookups must repeat exactly, for example
    /// Part("player", "arm") gives "hero/player/arm".
    /// </summary>
    public static string Part(string character, string part) => "hero/" + character + "/" + part;

    /// <summary>
    /// Maps a mood to one of three head keys. Mood.Hurt for "player" gives "hero/player/head hurt",
    /// while Normal or an unlisted value falls through to "hero/player/head".
    /// </summary>
    public static string HeadSprite(string character, Mood mood) => Part(character, mood switch
    {
        Mood.Hurt => "head hurt",
        Mood.Happy => "head happy",
        _ => "head",
    });

    /// <summary>
    /// These keys carry no character name, so the skins share one set of weapons and props.
    /// </summary>
    public const string Sword = "weapon/sword";
    public const string Axe = "weapon/axe";
    public const string Shield = "weapon/shield";
    public const string Bow = "weapon/bow";
    public const string Arrow = "weapon/arrow";
    public const string Quiver = "weapon/quiver";
    public const string Key = "prop/key";

    /// <summary>
    /// With the present table this makes 64 sprites: six for each of nine characters, two capes,
    /// one shell, and seven weapons and props. The using declaration lasts until the method
    /// returns, so the weapons after the loop are registered under the same scale setting as the
    /// heroes.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        // The home screen shows the hero at up to 3.3 times its size on the 720 × 1280 screen; the
        // default window shows that at 2.5 pixels per unit, which is what the art gets.
        using var shown = r.ShownUpTo(2.5f, softUpTo: 3.3f);
        foreach (var ch in Characters)
        {
            // The lambdas below capture this local, which is new on each turn of the loop, so a
            // drawing gets its own character whenever it is run.
            var c0 = ch;
            r.Register(HeadSprite(ch.Name, Mood.Normal), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Normal));
            r.Register(HeadSprite(ch.Name, Mood.Hurt), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Hurt));
            r.Register(HeadSprite(ch.Name, Mood.Happy), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Happy));
            r.Register(Part(ch.Name, "body"), BodyW, BodyH, c => DrawBody(c, c0));
            r.Register(Part(ch.Name, "arm"), ArmW, ArmH, c => DrawArm(c, c0));
            r.Register(Part(ch.Name, "leg"), LegW, LegH, c => DrawLeg(c, c0));
            // The pattern unwraps the nullable colour. A character without a cape gets no "cape"
            // key here, so code that shows capes has to allow for its absence.
            if (ch.Cape is { } cape)
                r.Register(Part(ch.Name, "cape"), CapeW, CapeH, c => DrawCape(c, cape));
            // DrawShell takes no character because its colours are fixed, so it is passed directly
            // instead of through a lambda.
            if (ch.Shell)
                r.Register(Part(ch.Name, "shell"), ShellW, ShellH, DrawShell);
        }

        // Each width and height here is the box that the literals in the matching drawing were
        // laid out for. The sword, for instance, has its point at y 2 and its pommel centred at y
        // 68 of 72, so a size and its drawing have to change together.
        r.Register(Sword, 22, 72, DrawSword);
        r.Register(Axe, 46, 66, DrawAxe);
        r.Register(Shield, 46, 54, DrawShield);
        r.Register(Bow, 32, 78, DrawBow);
        r.Register(Arrow, 60, 14, DrawArrow);
        r.Register(Quiver, 20, 40, DrawQuiver);
        r.Register(Key, 34, 18, DrawKey);
    }

    // ---- head ----

    private const float Fx = 32f, Fy = 37f, Frx = 21f, Fry = 20f;

    /// <summary>
    /// Layers go down in a fixed order: back hair or hood, ear, face, headgear, features, then the
    /// overlay. Headgear is the one delegate a character must supply; BehindHead and Over may be
    /// null and are then skipped.
    /// </summary>
    private static void DrawHead(VectorCanvas c, Character ch, Mood mood)
    {
        // Painted first so the face hides its middle. Just the part reaching past the face ellipse
        // stays in view.
        ch.BehindHead?.Invoke(c, ch);

        // Ear on the far side of the face, then the face.
        if (!ch.MaskFace)
        {
            // The ear is centred at x 13 and spans x 8 to 18, while the face starts at about x 11.
            // The face is drawn afterwards and covers the inner part, leaving roughly 3 units
            // showing.
            c.Outlined(VectorPath.Ellipse(Fx - Frx + 2, Fy + 2, 5, 6.5f), ch.Skin, 2.5f);
            c.FillEllipse(Fx - Frx + 2, Fy + 2, 2.4f, 3.4f, Pal.Shade(ch.Skin, 0.2f));
        }

        Blob(c, VectorPath.Ellipse(Fx, Fy, Frx, Fry), ch.Skin, 3f, 0.18f, V(3, -4));
        // Runs before the features, so eyes and cheeks land on top of any hair or rim that hangs
        // low.
        ch.Headgear(c, ch);
        // The name picks the light-on-dark face here, while MaskFace above just leaves out the
        // ear. A second dark character would need both.
        if (ch.Name == "venom")
            InkFace(c, mood);
        else
            Face(c, ch, mood);
        // Comes after the features so that it can lie over the eyes, as the lace veil does.
        ch.Over?.Invoke(c, ch);
    }

    private static void Face(VectorCanvas c, Character ch, Mood mood)
    {
        // The eyes sit at x 35 and 46, right of the head's centre at 32, and the mouths are placed
        // around x 41. That offset is what turns the head to the right, so these values move as a
        // set.
        float e1 = Fx + 3, e2 = Fx + 14, ey = Fy + 1;
        var eyeR = 5f;
        switch (mood)
        {
            case Mood.Hurt:
                Kit.SqueezeEye(c, e1, ey, eyeR, false);
                Kit.SqueezeEye(c, e2, ey, eyeR, true);
                // A zigzag mouth through x 37, 40, 43 and 46, with y switching between 50 and 48.
                c.Stroke(new VectorPath().MoveTo(e1 + 2, Fy + 13).LineTo(e1 + 5, Fy + 11).LineTo(e1 + 8, Fy + 13).LineTo(e1 + 11, Fy + 11), 2.2f, Pal.Ink);
                SweatDrop(c);
                break;
            case Mood.Happy:
                Kit.HappyEye(c, e1, ey, eyeR);
                Kit.HappyEye(c, e2, ey, eyeR);
                Kit.OpenMouth(c, Fx + 9, Fy + 9, 5.5f, 5f);
                break;
            default:
                Kit.Eye(c, e1, ey, eyeR, V(0.6f, 0));
                Kit.Eye(c, e2, ey, eyeR, V(0.6f, 0));
                Kit.Smile(c, Fx + 9, Fy + 11, 4f);
                break;
        }

        Cheeks(c, 0.5f);
    }

    /// <summary>
    /// GlobalAlpha belongs to the canvas, so without the Restore the veil drawn next would be faded
    /// as well. The cheek on the far side is narrower, 3 against 4 units, in keeping with the
    /// turned head.
    /// </summary>
    private static void Cheeks(VectorCanvas c, float alpha)
    {
        c.Save();
        c.GlobalAlpha = alpha;
        c.FillEllipse(Fx - 3, Fy + 8, 4, 2.4f, Pal.Blush);
        c.FillEllipse(Fx + 19, Fy + 8, 3, 2.2f, Pal.Blush);
        c.Restore();
    }

    /// <summary>
    /// Sits at x 17 to 23 and y 25 to 35, at the back of the brow and clear of the eyes. Being part
    /// of the face step, it lies over the headgear.
    /// </summary>
    private static void SweatDrop(VectorCanvas c) =>
        c.Outlined(Smooth(V(Fx - 12, Fy - 12), V(Fx - 9, Fy - 5), V(Fx - 12, Fy - 2), V(Fx - 15, Fy - 5)), Color.FromHex("#8FD8FF"), 1.5f);

    /// <summary>A crescent moon: a disc with a bite taken out towards the upper right.</summary>
    private static void Crescent(VectorCanvas c, float cx, float cy, float r, Color fill, Color behind)
    {
        // The bite is painted, not cut out: a second circle in the behind colour goes over the
        // disc, clipped to it. For r 4.6 that circle has radius 3.91 and is shifted 2.53 right and
        // 1.61 up, which leaves a sickle about 3.7 units thick at the lower left. The behind
        // colour must match whatever the moon is drawn on, or the bite shows as a patch.
        var disc = VectorPath.Circle(cx, cy, r);
        c.Outlined(disc, fill, 1.5f);
        c.Save();
        c.Clip(disc);
        c.FillCircle(cx + (r * 0.55f), cy - (r * 0.35f), r * 0.85f, behind);
        c.Restore();
    }

    private static void DefaultHair(VectorCanvas c, Character ch)
    {
        // The points run up the back, over the crown to the front and return along the hairline,
        // so the lower edge leaves the eyes uncovered.
        var hair = Smooth(V(Fx - 22, Fy - 2), V(Fx - 20, Fy - 16), V(Fx - 6, Fy - 24), V(Fx + 12, Fy - 23), V(Fx + 23, Fy - 10), V(Fx + 18, Fy - 8), V(Fx + 8, Fy - 12), V(Fx - 2, Fy - 10), V(Fx - 10, Fy - 6), V(Fx - 15, Fy + 2));
        Blob(c, hair, Hair, 3f, 0.25f, V(-2, -3));
        Gloss(c, Fx - 2, Fy - 18, 7, 3, 0.5f);
    }

    private static void Scarf(VectorCanvas c, Character ch)
    {
        Round(c, 5, 1, 26, 7, 3.5f, ch.Accent, 2.5f);
        Poly(c, ch.Accent, 2.5f, V(7, 4), V(2, 14), V(8, 13));
        // This belt covers y 24 to 29, but DrawBody paints the shorts afterwards from y 26, so its
        // upper part is what remains in view.
        Round(c, 6, 24, 24, 5, 2, Color.FromHex("#7A4A23"), 2f);
        c.FillRect(16, 24, 5, 5, Pal.Gold);
    }

    // Night Warden: a soft midnight hood with a gold crescent, a lantern at the belt.

    private static void WardenHoodBack(VectorCanvas c, Character ch)
    {
        // Spans x 3 to 58 and y 8 to 61, wider than the face on each side, so it shows as a border
        // once the face is painted over it.
        var hood = Smooth(V(Fx - 25, Fy + 21), V(Fx - 29, Fy - 2), V(Fx - 20, Fy - 24), V(Fx + 2, Fy - 29), V(Fx + 21, Fy - 19), V(Fx + 26, Fy - 2), V(Fx + 20, Fy + 20), V(Fx - 2, Fy + 24));
        Blob(c, hood, WardenHood, 3f, 0.35f, V(-3, -3));
    }

    private static void WardenHoodFront(VectorCanvas c, Character ch)
    {
        // The hood's rim over the brow, with a fringe of dark hair peeking out.
        var fringe = Smooth(V(Fx - 14, Fy - 8), V(Fx - 2, Fy - 15), V(Fx + 14, Fy - 13), V(Fx + 18, Fy - 6), V(Fx + 8, Fy - 9), V(Fx - 4, Fy - 6));
        // The fringe goes down before the rim so that the rim covers its upper edge and the hair
        // seems to come from under the hood.
        Blob(c, fringe, Color.FromHex("#3A2A22"), 2.2f, 0.2f);
        // The outline runs along the outer edge from the far side to the front, then back along
        // the brow, which makes an open band instead of a full cap.
        var rim = new VectorPath().MoveTo(Fx - 23, Fy + 6).CubicTo(Fx - 26, Fy - 20, Fx - 6, Fy - 30, Fx + 8, Fy - 28)
            .CubicTo(Fx + 20, Fy - 26, Fx + 26, Fy - 14, Fx + 24, Fy - 4)
            .CubicTo(Fx + 18, Fy - 14, Fx + 6, Fy - 18, Fx - 6, Fy - 14)
            .CubicTo(Fx - 14, Fy - 11, Fx - 17, Fy - 4, Fx - 17, Fy + 6).Close();
        Blob(c, rim, Pal.Light(WardenHood, 0.12f), 3f, 0.3f, V(-2, -3));
        c.Stroke(new VectorPath().MoveTo(Fx + 21, Fy - 8).CubicTo(Fx + 14, Fy - 17, Fx + 2, Fy - 20, Fx - 10, Fy - 14), 1.6f, Pal.Light(WardenHood, 0.4f));
        // The bite colour repeats the rim's fill, Light(WardenHood, 0.12), because the moon lies
        // on the rim. Change the two together.
        Crescent(c, Fx + 2, Fy - 21, 4.6f, Pal.Gold, Pal.Light(WardenHood, 0.12f));
        Gloss(c, Fx - 10, Fy - 18, 5, 3, 0.35f);
    }

    private static void WardenCoat(VectorCanvas c, Character ch)
    {
        // Collar, buttons, a crescent badge and a little lit lantern hanging at the belt.
        Poly(c, WardenHood, 2f, V(8, 3), V(18, 3), V(13, 11));
        Poly(c, WardenHood, 2f, V(18, 3), V(28, 3), V(23, 11));
        c.FillCircle(18, 14, 1.5f, Pal.Gold);
        c.FillCircle(18, 19, 1.5f, Pal.Gold);
        // This moon lies on the torso, so its bite takes the shirt colour.
        Crescent(c, 11, 15, 3.2f, Pal.Gold, ch.Shirt);
        Round(c, 5, 22, 26, 5, 2, Color.FromHex("#6B3E1F"), 2f);
        c.Save();
        c.GlobalAlpha = 0.55f;
        // The gradient ends in the same yellow with zero alpha, so the glow fades out without
        // drifting towards another hue. The lantern itself is drawn after the Restore, at full
        // strength.
        c.FillCircle(27, 28, 7, Paint.Radial(V(27, 28), 7, Color.FromHex("#FFE45C"), Color.FromHex("#FFE45C").WithAlpha(0f)));
        c.Restore();
        c.Line(27, 24, 27, 22, 1.4f, Pal.Ink);
        Round(c, 23.5f, 24, 7, 8, 2, Color.FromHex("#FFE45C"), 1.6f);
        c.FillRect(23, 23.5f, 8, 1.8f, Pal.Gold);
        c.FillCircle(27, 28, 1.4f, Pal.White);
    }

    // Sea Rover: a ribbed knit cap with a pom-pom, ginger curls, a striped sailor shirt.

    private static void GingerTufts(VectorCanvas c, Character ch) =>
        Blob(c, Smooth(V(Fx - 24, Fy - 4), V(Fx - 27, Fy + 6), V(Fx - 20, Fy + 10), V(Fx - 14, Fy + 2), V(Fx - 14, Fy - 8)), Ginger, 2.5f, 0.22f);

    private static void KnitCap(VectorCanvas c, Character ch)
    {
        // One path serves as both fill and clip, so the ribs below follow the cap if its shape
        // changes.
        var cap = Smooth(V(Fx - 22, Fy - 6), V(Fx - 19, Fy - 21), V(Fx - 4, Fy - 29), V(Fx + 12, Fy - 27), V(Fx + 22, Fy - 14), V(Fx + 22, Fy - 6));
        Blob(c, cap, RoverCap, 3f, 0.25f, V(-2, -3));
        c.Save();
        c.Clip(cap);
        // Six ribs start at x 17 and step by 6.5 up to 49.5. They run on to y 7, above most of the
        // cap, and the clip trims them. The brim drawn next covers their lower ends.
        for (var i = 0; i < 6; i++)
        {
            var x = Fx - 15 + (i * 6.5f);
            c.Stroke(new VectorPath().MoveTo(x, Fy - 6).QuadTo(x + 1, Fy - 20, x + 3, Fy - 30), 1.3f, Pal.Shade(RoverCap, 0.3f));
        }

        c.Restore();
        Round(c, Fx - 24, Fy - 12, 48, 9, 4.5f, Pal.Shade(RoverCap, 0.12f), 2.6f);
        for (var i = 0; i < 9; i++)
            c.Line(Fx - 20 + (i * 5), Fy - 10.5f, Fx - 20 + (i * 5), Fy - 4.5f, 1.2f, Pal.Shade(RoverCap, 0.4f));
        Ellipse(c, Fx - 8, Fy - 30, 6.5f, 6, Pal.Cream, 2.4f);
        Gloss(c, Fx - 10, Fy - 32, 2.5f, 2, 0.8f);
        // A few freckles.
        foreach (var (dx, dy) in new[] { (-4f, 7f), (-1f, 9f), (-5f, 10f), (18f, 7f), (20f, 9f) })
            c.FillCircle(Fx + dx, Fy + dy, 0.9f, Pal.Shade(Pal.Skin, 0.4f));
    }

    private static void SailorStripes(VectorCanvas c, Character ch)
    {
        c.Save();
        // Repeats the torso shape from DrawBody. The stripes run from x 4 to 32, one unit past the
        // torso on each side, and this clip gives them its rounded edge. If the torso changes,
        // this copy and the one in MonkSash must follow.
        c.Clip(VectorPath.RoundRect(5, 3, 26, 27, 8));
        for (var i = 0; i < 4; i++)
            c.FillRect(4, 7 + (i * 5.5f), 28, 2.6f, Pal.Navy);
        c.Restore();
        // A knotted neckerchief.
        Poly(c, ch.Accent, 2f, V(9, 2), V(27, 2), V(18, 10));
        Poly(c, ch.Accent, 1.8f, V(18, 9), V(15, 16), V(18, 15), V(21, 17));
        c.FillCircle(18, 8, 2.2f, Pal.Shade(ch.Accent, 0.25f));
        Round(c, 5, 23, 26, 4, 2, Color.FromHex("#B8733F"), 1.8f);
    }

    // Fox Runner: an orange fox-ear cap with goggles, a teal jacket and a satchel strap.

    private static void FoxCap(VectorCanvas c, Character ch)
    {
        // Ears first, so the cap's dome overlaps their roots.
        foreach (var (x0, tip, x1) in new[] { (Fx - 17f, Fx - 16f, Fx - 5f), (Fx + 3f, Fx + 10f, Fx + 15f) })
        {
            Poly(c, FoxFur, 2.6f, V(x0, Fy - 18), V(tip, Fy - 34), V(x1, Fy - 22));
            // The lining is inset 3 units at each root, which leaves a border of orange fur around
            // it.
            c.FillPolygon([V(x0 + 3, Fy - 20), V(tip + 0.4f, Fy - 29.5f), V(x1 - 3, Fy - 22)], Pal.Cream);
            c.FillPolygon([V(tip - 2f, Fy - 30f), V(tip, Fy - 34), V(tip + 2.2f, Fy - 29.5f)], Pal.Charcoal);
        }

        var dome = new VectorPath().MoveTo(Fx - 22, Fy - 4).CubicTo(Fx - 24, Fy - 26, Fx + 18, Fy - 30, Fx + 22, Fy - 8).LineTo(Fx + 22, Fy - 6).Close();
        Blob(c, dome, FoxFur, 3f, 0.22f, V(-2, -3));
        // Visor to the front.
        Blob(c, Smooth(V(Fx + 8, Fy - 8), V(Fx + 22, Fy - 10), V(Fx + 29, Fy - 6), V(Fx + 22, Fy - 3), V(Fx + 8, Fy - 5)), Pal.Shade(FoxFur, 0.1f), 2.5f, 0.25f);
        // Goggles on the brow: strap, two round lenses.
        c.Stroke(new VectorPath().MoveTo(Fx - 22, Fy - 9).CubicTo(Fx - 10, Fy - 17, Fx + 6, Fy - 18, Fx + 16, Fy - 14), 4.6f, Pal.Ink);
        // Same curve as the ink stroke just before it, but narrower: 4.6 less 2.2 leaves 1.2 units
        // of ink on each side as an outline. Both curves have to be edited together.
        c.Stroke(new VectorPath().MoveTo(Fx - 22, Fy - 9).CubicTo(Fx - 10, Fy - 17, Fx + 6, Fy - 18, Fx + 16, Fy - 14), 2.2f, Color.FromHex("#6B3E1F"));
        foreach (var x in new[] { Fx + 2f, Fx + 12f })
        {
            // Radius 5 with centres 10 apart makes the two rims just touch.
            c.Outlined(VectorPath.Circle(x, Fy - 16, 5), Pal.Steel, 2.2f);
            c.FillCircle(x, Fy - 16, 3.2f, Paint.Radial(V(x - 1, Fy - 17), 4, Color.FromHex("#B9F3FF"), Color.FromHex("#3FB7D9")));
            c.FillCircle(x - 1.3f, Fy - 17.3f, 1.1f, Pal.White);
        }

        // A little white blaze at the cap's crown, like a fox's.
        c.FillEllipse(Fx - 6, Fy - 22, 4, 2, Pal.Cream);
    }

    private static void CourierStrap(VectorCanvas c, Character ch)
    {
        c.FillPolygon([V(11, 3), V(25, 3), V(18, 8)], Pal.Cream);
        c.Stroke(new VectorPath().MoveTo(11, 3).LineTo(18, 8).LineTo(25, 3), 1.6f, Pal.Ink);
        c.Line(8, 5, 28, 22, 5f, Pal.Ink);
        // The narrower stroke over the ink line leaves 1.2 units of outline on each side. The
        // buckle that follows is centred near (18.5, 13.5), which lies almost on this strap.
        c.Line(8, 5, 28, 22, 2.6f, Color.FromHex("#8A4F2A"));
        Round(c, 15.5f, 11, 6, 5, 1.5f, Pal.Gold, 1.5f);
        Round(c, 5, 22, 26, 5, 2, Pal.Charcoal, 2f);
    }

    // Shell Guard: a round coral helmet ribbed like a scallop shell, a steel breastplate.

    private static void ScallopHelm(VectorCanvas c, Character ch)
    {
        var dome = new VectorPath().MoveTo(Fx - 23, Fy - 2).CubicTo(Fx - 25, Fy - 34, Fx + 25, Fy - 34, Fx + 23, Fy - 2)
            .CubicTo(Fx + 18, Fy - 8, Fx + 4, Fy - 10, Fx - 4, Fy - 9).CubicTo(Fx - 10, Fy - 8, Fx - 14, Fy - 4, Fx - 15, Fy + 4).LineTo(Fx - 22, Fy + 6).Close();
        Blob(c, dome, Coral, 3f, 0.24f, V(-2, -3));
        c.Save();
        c.Clip(dome);
        for (var i = 0; i < 7; i++)
        {
            // Angles run from 200 to 339.8 degrees in seven steps. With y pointing down, 270 is
            // straight up, so the fourth rib, at 269.9, is the upright one and the others spread
            // evenly to both sides. The 34 unit length overshoots the dome and the clip cuts it
            // back.
            var a = (200f + (i * 23.3f)) * MathF.PI / 180f;
            c.Line(Fx + 1, Fy - 2, Fx + 1 + (MathF.Cos(a) * 34), Fy - 2 + (MathF.Sin(a) * 34), 1.6f, Pal.Shade(Coral, 0.35f));
        }

        c.Restore();
        // Gold brim band and a pearl on top.
        c.Stroke(new VectorPath().MoveTo(Fx - 22, Fy - 3).CubicTo(Fx - 14, Fy - 12, Fx + 10, Fy - 13, Fx + 23, Fy - 3), 6.2f, Pal.Ink);
        // Repeats the ink curve at less than half its width, leaving 1.6 units of dark edge on
        // both sides of the gold.
        c.Stroke(new VectorPath().MoveTo(Fx - 22, Fy - 3).CubicTo(Fx - 14, Fy - 12, Fx + 10, Fy - 13, Fx + 23, Fy - 3), 3f, Pal.Gold);
        Ellipse(c, Fx, Fy - 27, 4.5f, 4, Pal.Cream, 2.2f);
        Gloss(c, Fx - 1.5f, Fy - 28.5f, 1.6f, 1.2f, 0.9f);
        // Cheek guard on the far side.
        Round(c, Fx - 23, Fy - 4, 9, 14, 4, Pal.Steel, 2.4f);
        Gloss(c, Fx - 10, Fy - 20, 6, 3, 0.45f);
    }

    private static void Breastplate(VectorCanvas c, Character ch)
    {
        c.Stroke(new VectorPath().MoveTo(9, 6).QuadTo(18, 11, 27, 6), 1.5f, Pal.SteelDark);
        // Scallop emblem.
        var shell = new VectorPath().MoveTo(18, 20).LineTo(12.5f, 14).CubicTo(12, 9, 24, 9, 23.5f, 14).Close();
        c.Outlined(shell, Coral, 1.6f);
        c.Line(18, 20, 15, 12, 1f, Pal.Shade(Coral, 0.4f));
        c.Line(18, 20, 18, 11, 1f, Pal.Shade(Coral, 0.4f));
        c.Line(18, 20, 21, 12, 1f, Pal.Shade(Coral, 0.4f));
        Gloss(c, 11, 9, 3, 4, 0.6f);
        Round(c, 4, 22, 28, 5, 2, Color.FromHex("#8A4F2A"), 2f);
        c.FillRect(15.5f, 22, 5, 5, Pal.Gold);
    }

    // Hush Mask: a quiet librarian mage, lace veil over the eyes, hair in a bun, a book on the robe.

    private static void HairBun(VectorCanvas c, Character ch)
    {
        var hair = Color.FromHex("#5A3D7A");
        Blob(c, Smooth(V(Fx - 23, Fy - 6), V(Fx - 25, Fy + 10), V(Fx - 17, Fy + 18), V(Fx - 10, Fy + 6)), hair, 2.6f, 0.2f);
        Ellipse(c, Fx - 22, Fy - 10, 8, 7.5f, hair, 2.6f);
        // Drawn over the bun so the pin crosses it. The inner end, at (17, 32), falls inside the
        // face ellipse and disappears when the face is painted.
        c.Line(Fx - 30, Fy - 15, Fx - 15, Fy - 5, 2f, Pal.Gold);
    }

    private static void LibrarianHat(VectorCanvas c, Character ch)
    {
        var crown = new VectorPath().MoveTo(Fx - 14, Fy - 14).CubicTo(Fx - 16, Fy - 34, Fx + 12, Fy - 38, Fx + 16, Fy - 14).Close();
        // The brim comes before the crown so that the crown stands on it and hides its middle. It
        // spans x 6 to 62, close to the full 64 units of the sprite, so there is little room to
        // widen it.
        Blob(c, VectorPath.Ellipse(Fx + 2, Fy - 13, 28, 6.5f), Violet, 3f, 0.25f, V(0, -2));
        Blob(c, crown, Lilac, 3f, 0.25f, V(2, -3));
        c.Save();
        c.Clip(crown);
        // The band is a plain rectangle wider than the crown; the clip bends its ends to the
        // crown's curved sides.
        c.FillRect(Fx - 17, Fy - 21, 34, 5, Pal.Gold);
        c.Restore();
        // Inks the crown's sides and top again because the gold band has painted over part of the
        // first outline. The path is left open, so no line is added where the crown meets the
        // brim.
        c.Stroke(new VectorPath().MoveTo(Fx - 14, Fy - 14).CubicTo(Fx - 16, Fy - 34, Fx + 12, Fy - 38, Fx + 16, Fy - 14), 2.5f, Pal.Ink);
        // A ribbon bookmark hanging from the band, and a tiny star pin.
        Poly(c, Pal.Teal, 1.6f, V(Fx - 13, Fy - 19), V(Fx - 17, Fy - 7), V(Fx - 14, Fy - 9), V(Fx - 11, Fy - 6));
        c.Outlined(Kit.Sparkle(Fx + 6, Fy - 26, 4.5f, 0.35f), Pal.Yellow, 1.2f);
    }

    private static void LaceVeil(VectorCanvas c, Character ch)
    {
        // Sheer lace from the brim down over the eyes, its hem scalloped and dotted.
        var veil = new VectorPath().MoveTo(Fx - 8, Fy - 11);
        // The top edge runs to the front, and the hem then comes back in six scallops of 5.5
        // units. They start at Fx + 25 and end at Fx + 25 - 33 = Fx - 8, directly below the
        // starting point, so Close adds a straight side. Changing the count or the width means
        // changing the other to match.
        veil.LineTo(Fx + 26, Fy - 11).LineTo(Fx + 25, Fy + 3);
        for (var i = 0; i < 6; i++)
        {
            var x = Fx + 25 - (i * 5.5f);
            veil.QuadTo(x - 2.75f, Fy + 7.5f, x - 5.5f, Fy + 3);
        }

        veil.Close();
        c.Save();
        // Low alpha keeps the finished eyes visible through the cloth. It is restored before the
        // dots, which set an alpha of their own.
        c.GlobalAlpha = 0.42f;
        c.Fill(veil, Pal.Cream);
        c.Restore();
        c.Save();
        c.Clip(veil);
        c.GlobalAlpha = 0.5f;
        for (var y = Fy - 8; y < Fy + 5; y += 3.5f)
        {
            for (var x = Fx - 6 + ((y - Fy) % 7 == 0 ? 0 : 1.75f); x < Fx + 26; x += 3.5f)
                c.FillCircle(x, y, 0.7f, Pal.White);
        }

        c.Restore();
        for (var i = 0; i < 6; i++)
        {
            // Takes the middle of each scallop, so a dot hangs at its lowest point. The loop must
            // keep the same count and step as the hem above.
            var x = Fx + 25 - (i * 5.5f) - 2.75f;
            c.FillCircle(x, Fy + 5.6f, 1.1f, Pal.White);
        }

        c.Line(Fx - 8, Fy - 11, Fx + 26, Fy - 11, 1.6f, Pal.White.WithAlpha(0.8f));
    }

    private static void LibrarianRobe(VectorCanvas c, Character ch)
    {
        // Lace collar, an open book clasped at the chest, a sash with a tassel.
        c.Outlined(Smooth(V(7, 2), V(12, 8), V(18, 6), V(24, 8), V(29, 2), V(18, 3)), Pal.Cream, 1.6f);
        var book = new VectorPath().MoveTo(11, 12).LineTo(18, 14).LineTo(25, 12).LineTo(25, 20).LineTo(18, 22).LineTo(11, 20).Close();
        c.Outlined(book, Pal.Cream, 1.6f);
        c.Line(18, 14, 18, 22, 1.2f, Pal.Ink);
        c.Line(13, 15, 16.5f, 16, 0.9f, Pal.Shade(Pal.Cream, 0.4f));
        c.Line(19.5f, 16, 23, 15, 0.9f, Pal.Shade(Pal.Cream, 0.4f));
        // The cover follows the pages one unit outside them, x 10 to 26 against 11 to 25, and
        // stays open at the top like a real binding.
        c.Stroke(new VectorPath().MoveTo(10, 11).LineTo(10, 21).LineTo(18, 23.5f).LineTo(26, 21).LineTo(26, 11), 2f, Violet);
        Round(c, 5, 23, 26, 4, 2, Violet, 1.8f);
        c.Line(27, 26, 28, 32, 2f, Pal.Gold);
        c.FillCircle(28, 32, 1.8f, Pal.Gold);
    }

    // Storm Monk: a shaven head, a topknot wrapped in a little thundercloud, a gold sash.

    private static void CloudTopknot(VectorCanvas c, Character ch)
    {
        var hair = Color.FromHex("#2E2233");
        // A soft shade across the shaven crown, a side lock over the ear.
        c.Save();
        // Headgear runs after the face, so the shade can be laid straight on the scalp. The clip
        // repeats the face ellipse to stop the shade from spilling past the head.
        c.Clip(VectorPath.Ellipse(Fx, Fy, Frx, Fry));
        c.GlobalAlpha = 0.25f;
        c.FillEllipse(Fx - 4, Fy - 16, 20, 8, Pal.Shade(Pal.Skin, 0.5f));
        c.Restore();
        // The topknot rises out of a ring of cloud; a tiny bolt of lightning drops from it.
        Ellipse(c, Fx - 1, Fy - 27, 6.5f, 6.5f, hair, 2.6f);
        Gloss(c, Fx - 3, Fy - 29, 2, 1.5f, 0.5f);
        Poly(c, Pal.Yellow, 1.4f, V(Fx + 14, Fy - 22), V(Fx + 12, Fy - 18), V(Fx + 15, Fy - 18), V(Fx + 14, Fy - 13), V(Fx + 19, Fy - 20), V(Fx + 16, Fy - 20), V(Fx + 18, Fy - 22));
        // Painted after the knot and the bolt so that it covers the foot of one and most of the
        // other. The bolt's point at y 24 still comes out below the cloud, whose lowest points are
        // at y 22.
        var cloud = Smooth(V(Fx - 15, Fy - 19), V(Fx - 12, Fy - 25), V(Fx - 5, Fy - 24), V(Fx, Fy - 21), V(Fx + 5, Fy - 25), V(Fx + 13, Fy - 25), V(Fx + 16, Fy - 19), V(Fx + 8, Fy - 16), V(Fx - 1, Fy - 17), V(Fx - 9, Fy - 15));
        Blob(c, cloud, Color.FromHex("#EAF4FF"), 2.5f, 0.18f, V(-1, -2));
        Gloss(c, Fx - 9, Fy - 22, 3, 1.5f, 0.8f);
        // Bold brows make the calm face a monk's.
        c.Stroke(new VectorPath().MoveTo(Fx, Fy - 6).QuadTo(Fx + 3, Fy - 8, Fx + 6, Fy - 6), 2f, hair);
        // Both brows are centred over the eyes that Face draws, at Fx + 3 and Fx + 14, and should
        // move with them. As part of the headgear they stay the same in each mood.
        c.Stroke(new VectorPath().MoveTo(Fx + 11, Fy - 6).QuadTo(Fx + 14, Fy - 8, Fx + 17, Fy - 6), 2f, hair);
    }

    private static void MonkSash(VectorCanvas c, Character ch)
    {
        c.FillPolygon([V(12, 2), V(24, 2), V(18, 10)], Pal.Skin);
        c.Stroke(new VectorPath().MoveTo(12, 2).LineTo(18, 10).LineTo(24, 2), 1.6f, Pal.Ink);
        c.Save();
        // The thick sash ends would stick out past the torso's rounded corners without this clip.
        // The ink stroke of 7.5 under the coloured 4.5 leaves an edge of 1.5 on each side.
        c.Clip(VectorPath.RoundRect(5, 3, 26, 27, 8));
        c.Line(6, 4, 30, 24, 7.5f, Pal.Ink);
        c.Line(6, 4, 30, 24, 4.5f, ch.Accent);
        c.Restore();
        Round(c, 5, 22, 26, 5, 2, ch.Accent, 2f);
        Poly(c, ch.Accent, 1.6f, V(26, 24), V(30, 32), V(26, 31), V(24, 27));
        // A string of beads.
        for (var i = 0; i < 5; i++)
            c.Outlined(VectorPath.Circle(11 + (i * 3.5f), 6 + (MathF.Sin(i * 0.8f) * 1.5f) + (i * 0.6f), 1.4f), Pal.Wood, 0.8f);
    }

    // Pink Sentry: a gardener on guard, a tulip helmet, green overalls, gloves.

    private static void FlowerHelm(VectorCanvas c, Character ch)
    {
        var petal = Pal.Pink;
        // Three tulip petals rise over the dome; a leaf curls out at the back.
        Blob(c, Smooth(V(Fx - 20, Fy - 14), V(Fx - 30, Fy - 18), V(Fx - 24, Fy - 24)), Leaf, 2.4f);
        Blob(c, Smooth(V(Fx - 18, Fy - 10), V(Fx - 18, Fy - 25), V(Fx - 10, Fy - 31), V(Fx - 4, Fy - 20)), petal, 2.6f, 0.25f);
        Blob(c, Smooth(V(Fx + 4, Fy - 20), V(Fx + 9, Fy - 31), V(Fx + 18, Fy - 25), V(Fx + 19, Fy - 10)), petal, 2.6f, 0.25f);
        // The dome hides the roots of the two side petals, which are already down. The middle
        // petal follows after it and so stands in front.
        var dome = new VectorPath().MoveTo(Fx - 22, Fy - 4).CubicTo(Fx - 24, Fy - 32, Fx + 22, Fy - 32, Fx + 22, Fy - 4).Close();
        Blob(c, dome, Pal.Light(petal, 0.25f), 3f, 0.22f, V(-2, -3));
        Blob(c, Smooth(V(Fx - 8, Fy - 18), V(Fx - 1, Fy - 33), V(Fx + 7, Fy - 18), V(Fx, Fy - 12)), Pal.Light(petal, 0.1f), 2.6f, 0.2f);
        // Leaf-green brim with a daisy badge.
        Round(c, Fx - 24, Fy - 10, 48, 7, 3.5f, Leaf, 2.5f);
        for (var i = 0; i < 6; i++)
        {
            // Six petals, 60 degrees apart, sit 3.6 units from the badge's centre with radius 2.4.
            // Neighbours are also 3.6 apart, so they overlap into a ring, and the yellow disc
            // drawn after them covers their inner ends.
            var a = i * MathF.PI / 3f;
            c.Outlined(VectorPath.Ellipse(Fx + 13 + (MathF.Cos(a) * 3.6f), Fy - 7 + (MathF.Sin(a) * 3.6f), 2.4f, 2.4f), Pal.White, 1f);
        }

        c.Outlined(VectorPath.Circle(Fx + 13, Fy - 7, 2.2f), Pal.Yellow, 1f);
        Gloss(c, Fx - 8, Fy - 20, 5, 3, 0.55f);
    }

    private static void GardenBib(VectorCanvas c, Character ch)
    {
        // Straps, a bib with a pocket and a trowel in it.
        c.Line(9, 3, 11, 13, 4.5f, Pal.Ink);
        c.Line(9, 3, 11, 13, 2.4f, Leaf);
        c.Line(27, 3, 25, 13, 4.5f, Pal.Ink);
        c.Line(27, 3, 25, 13, 2.4f, Leaf);
        // Goes over the lower ends of the straps, which reach y 13 while the bib starts at y 12,
        // so they appear fastened to it.
        Round(c, 9, 12, 18, 14, 3, Leaf, 2f);
        c.FillCircle(11, 13.5f, 1.3f, Pal.Gold);
        c.FillCircle(25, 13.5f, 1.3f, Pal.Gold);
        Round(c, 12, 17, 12, 7, 2, Pal.Shade(Leaf, 0.15f), 1.4f);
        Round(c, 19, 11, 3, 7, 1, Pal.Wood, 1.2f);
        c.FillPolygon([V(19, 11), V(22, 11), V(20.5f, 7)], Pal.Steel);
        c.Stroke(new VectorPath().MoveTo(19, 11).LineTo(20.5f, 7).LineTo(22, 11), 1f, Pal.Ink);
    }

    // Ink Shade: a cheerful little ink cloud in a top hat and a bow tie.

    private static void InkPuffs(VectorCanvas c, Character ch)
    {
        // Even bumps around the back and the chin make the head's outline a cloud's.
        // Outlines of all the bumps first, then their fills, so they merge into one puffy edge.
        var puffs = new VectorPath[6];
        var i = 0;
        foreach (var (deg, r) in new[] { (235f, 6.5f), (200f, 7.5f), (165f, 7.5f), (132f, 7.5f), (100f, 7f), (65f, 6.5f) })
        {
            var a = deg * MathF.PI / 180f;
            // Centres lie 2 units inside the face edge. At 165 degrees with radius 7.5 the centre
            // is about (13.6, 41.7), so the bump reaches x 6, some 5 units beyond the face, and
            // the face hides the rest.
            puffs[i++] = VectorPath.Circle(Fx + (MathF.Cos(a) * (Frx - 2)), Fy + (MathF.Sin(a) * (Fry - 2)), r);
        }

        foreach (var p in puffs)
            c.Outlined(p, Pal.Shade(InkBlue, 0.25f), 3f);
        foreach (var p in puffs)
        {
            c.Save();
            // The clip has to come before the shift. It stays on the bump while the fill moves 1
            // right and 2 up, so a strip of the darker shade is left along the lower left. The
            // fill also hides any neighbour's outline that crosses the bump.
            c.Clip(p);
            c.Translate(1, -2);
            c.Fill(p, InkBlue);
            c.Restore();
        }

        // Wisps trailing off behind.
        Blob(c, Smooth(V(Fx - 25, Fy + 4), V(Fx - 29, Fy + 1), V(Fx - 27, Fy + 9)), InkBlue, 2.4f);
    }

    private static void TopHat(VectorCanvas c, Character ch)
    {
        // This shine belongs to the forehead, so it is drawn before the canvas is turned.
        Gloss(c, Fx - 8, Fy - 6, 7, 4, 0.3f);
        c.Save();
        // Tilts the whole hat about a point beside its brim, so it tips without leaving the head.
        // The Restore at the end undoes the turn; without it, the face drawn next would tilt too.
        c.Rotate(10, Fx, Fy - 16);
        Blob(c, VectorPath.Ellipse(Fx + 1, Fy - 15, 20, 4.5f), HatBlack, 2.8f, 0.2f, V(0, -2));
        var crown = VectorPath.RoundRect(Fx - 11, Fy - 34, 24, 19, 3);
        Blob(c, crown, HatBlack, 2.8f, 0.25f, V(2, -3));
        c.FillRect(Fx - 11, Fy - 22, 24, 5, Pal.Teal);
        c.StrokeRect(Fx - 11, Fy - 22, 24, 5, 1.4f, Pal.Ink);
        c.Outlined(Kit.Sparkle(Fx + 7, Fy - 19.5f, 4, 0.3f), Pal.Yellow, 1f);
        c.Line(Fx - 7, Fy - 31, Fx - 7, Fy - 24, 2f, Pal.White.WithAlpha(0.35f));
        c.Restore();
    }

    /// <summary>
    /// Uses the same eye positions as Face but pale strokes, since dark ink would hardly show on
    /// this skin. The eyes are slightly larger, 5.5 against 5, and the cheeks a little stronger.
    /// </summary>
    private static void InkFace(VectorCanvas c, Mood mood)
    {
        // Light features on the dark ink: round friendly eyes, a pale smile, rosy cheeks.
        float e1 = Fx + 3, e2 = Fx + 14, ey = Fy + 1;
        var light = Color.FromHex("#E8ECFF");
        switch (mood)
        {
            case Mood.Hurt:
                // The sign s mirrors the chevron. The first eye, with s of -1 at x 35, goes 38.5,
                // 32, 38.5 and points left; the second, with s of 1 at x 46, goes 42.5, 49, 42.5
                // and points right.
                foreach (var (x, s) in new[] { (e1, -1f), (e2, 1f) })
                    c.Stroke(new VectorPath().MoveTo(x - (s * 3.5f), ey - 3.5f).LineTo(x + (s * 3f), ey).LineTo(x - (s * 3.5f), ey + 3.5f), 2.6f, light);
                c.Stroke(new VectorPath().MoveTo(e1 + 2, Fy + 12).LineTo(e1 + 5, Fy + 10).LineTo(e1 + 8, Fy + 12).LineTo(e1 + 11, Fy + 10), 2f, light);
                SweatDrop(c);
                break;
            case Mood.Happy:
                // Angles grow clockwise because y points down, so 200 to 340 passes over the top
                // and gives an arched, smiling eye. The mouth in the default case takes 40 to 140,
                // through the bottom, and curves the other way.
                c.Stroke(new VectorPath().Arc(e1, ey + 2, 4, 200f, 340f), 2.6f, light);
                c.Stroke(new VectorPath().Arc(e2, ey + 2, 4, 200f, 340f), 2.6f, light);
                Kit.OpenMouth(c, Fx + 9, Fy + 9, 5.5f, 5f);
                break;
            default:
                Kit.Eye(c, e1, ey, 5.5f, V(0.6f, 0));
                Kit.Eye(c, e2, ey, 5.5f, V(0.6f, 0));
                c.Stroke(new VectorPath().Arc(Fx + 9, Fy + 9, 3.2f, 40f, 140f), 2.2f, light);
                break;
        }

        Cheeks(c, 0.6f);
    }

    private static void BowTie(VectorCanvas c, Character ch)
    {
        Poly(c, ch.Accent, 1.8f, V(18, 6), V(11, 2), V(11, 10));
        Poly(c, ch.Accent, 1.8f, V(18, 6), V(25, 2), V(25, 10));
        // The knot goes last because both wings end in a point at (18, 6), which it covers.
        c.Outlined(VectorPath.Circle(18, 6, 2), Pal.Shade(ch.Accent, 0.2f), 1.4f);
        c.FillCircle(18, 14, 1.4f, Pal.White);
        c.FillCircle(18, 19, 1.4f, Pal.White);
        Gloss(c, 11, 14, 3, 4, 0.3f);
        // Ink drips at the hem.
        c.FillEllipse(11, 26, 2, 3, Pal.Shade(InkBlue, 0.2f));
        c.FillEllipse(24, 27, 1.6f, 2.4f, Pal.Shade(InkBlue, 0.2f));
    }

    // ---- body, limbs ----

    private static void DrawBody(VectorCanvas c, Character ch)
    {
        // The chest drawing goes on top of this torso and is followed by the shorts, which cover x
        // 6 to 30 from y 26 to 33. Chest details that must stay in view belong above that line.
        var torso = VectorPath.RoundRect(5, 3, 26, 27, 8);
        Blob(c, torso, ch.Shirt, 3f, 0.24f, V(3, -4));
        ch.Chest?.Invoke(c, ch);
        // Shorts under the torso.
        Round(c, 6, 26, 24, 7, 3, ch.Pants, 2.5f);
    }

    private static void DrawArm(VectorCanvas c, Character ch)
    {
        Capsule(c, 8, 6, 8, 18, 8.5f, ch.Sleeve, 2.6f);
        // The hand is painted over the end of the sleeve. Hands is null for characters with bare
        // hands, and the skin colour is used then. The circle reaches y 26.7, close to the 28
        // units of the sprite.
        Blob(c, VectorPath.Circle(8, 21.5f, 5.2f), ch.Hands ?? ch.Skin, 2.6f, 0.2f, V(1, -2));
    }

    private static void DrawLeg(VectorCanvas c, Character ch)
    {
        Capsule(c, 8, 5, 8, 17, 9f, ch.Pants, 2.6f);
        // The shoe runs from x 3 to 16 under a leg centred at x 8, so the toe reaches further
        // right, the way the face looks.
        Blob(c, VectorPath.RoundRect(3, 18, 13, 7.5f, 3.5f), ch.Shoes, 2.6f, 0.25f, V(1, -2));
        Gloss(c, 11, 20, 2.5f, 1.3f, 0.5f);
    }

    private static void DrawCape(VectorCanvas c, Color cape)
    {
        // Narrow at the neck, x 12 to 28, and spreading to x 3 to 37 at the hem, where y
        // alternates between about 43 and 39 to give a ragged edge.
        var p = new VectorPath().MoveTo(12, 3).LineTo(28, 3).CubicTo(32, 18, 36, 32, 37, 43).LineTo(28, 39).LineTo(20, 44).LineTo(12, 39).LineTo(3, 43).CubicTo(4, 32, 8, 18, 12, 3).Close();
        Blob(c, p, cape, 3f, 0.3f, V(3, -4));
    }

    /// <summary>The Shell Guard's round back shield, ribbed like a scallop shell.</summary>
    private static void DrawShell(VectorCanvas c)
    {
        var disc = VectorPath.Ellipse(17, 19, 14, 16);
        Blob(c, disc, Coral, 3f, 0.3f, V(2, -3));
        c.Save();
        c.Clip(disc);
        for (var i = 0; i < 7; i++)
        {
            // The same fan of angles as on the helmet, but spreading from (17, 33), near the
            // bottom of the disc. The upright rib would end at y -1, outside the disc, so the clip
            // is what ends the ribs at the rim.
            var a = (200f + (i * 23.3f)) * MathF.PI / 180f;
            c.Line(17, 33, 17 + (MathF.Cos(a) * 34), 33 + (MathF.Sin(a) * 34), 1.5f, Pal.Shade(Coral, 0.38f));
        }

        c.Restore();
        // Drawn after the Restore, so the gold ring lies over the ribs, 2.5 units inside the edge.
        c.Stroke(VectorPath.Ellipse(17, 19, 11.5f, 13.5f), 1.6f, Pal.Gold);
        c.Outlined(VectorPath.Circle(17, 19, 3), Pal.Gold, 1.4f);
        Gloss(c, 11, 11, 4, 3, 0.5f);
    }

    // ---- weapons ----

    internal static void DrawSword(VectorCanvas c)
    {
        var blade = new VectorPath().MoveTo(11, 2).LineTo(16, 10).LineTo(15, 50).LineTo(7, 50).LineTo(6, 10).Close();
        c.Outlined(blade, Paint.Linear(V(6, 0), V(16, 0), Pal.White, Pal.Steel), 2.6f);
        c.Line(11, 8, 11, 48, 1.6f, Pal.SteelDark);
        Gloss(c, 9, 20, 1.6f, 8, 0.8f);
        // The guard starts at y 49 and covers the blade's flat end at y 50, and the grip then
        // overlaps the guard in the same way. The stone drawn last sits at the guard's exact
        // centre, (11, 52).
        Round(c, 1, 49, 20, 6, 3, Pal.Gold, 2.4f);
        Round(c, 8, 54, 6, 12, 2, Color.FromHex("#7A3E1D"), 2.2f);
        c.Outlined(VectorPath.Circle(11, 68, 3.4f), Pal.Gold, 2f);
        c.FillCircle(11, 52, 2, Pal.Red);
    }

    internal static void DrawAxe(VectorCanvas c)
    {
        Capsule(c, 16, 8, 16, 60, 6, Color.FromHex("#A86B3A"), 2.4f);
        var head = new VectorPath().MoveTo(17, 10).CubicTo(28, 8, 38, 4, 43, 2).CubicTo(46, 14, 46, 26, 43, 38).CubicTo(36, 34, 28, 31, 17, 30).Close();
        Blob(c, head, Pal.Steel, 2.6f, 0.3f, V(-2, -2));
        c.Stroke(new VectorPath().MoveTo(42, 5).CubicTo(45, 16, 45, 26, 42, 35), 2.2f, Pal.White);
        // The collar follows the haft and the head so that it hides the seam between them. The
        // rear piece comes after it and joins at its left side, x 11.
        Round(c, 11, 8, 11, 24, 3, Pal.SteelDark, 2.4f);
        var back = new VectorPath().MoveTo(11, 12).LineTo(3, 16).LineTo(3, 24).LineTo(11, 28).Close();
        Blob(c, back, Pal.Steel, 2.4f);
        c.Line(14, 46, 18, 48, 2f, Color.FromHex("#6E3F1F"));
        c.Line(14, 51, 18, 53, 2f, Color.FromHex("#6E3F1F"));
    }

    internal static void DrawShield(VectorCanvas c)
    {
        var p = new VectorPath().MoveTo(23, 3).CubicTo(32, 7, 38, 7, 43, 6).CubicTo(44, 30, 36, 44, 23, 51).CubicTo(10, 44, 2, 30, 3, 6).CubicTo(8, 7, 14, 7, 23, 3).Close();
        Blob(c, p, Pal.Blue, 3f, 0.3f, V(-3, -3));
        c.Save();
        c.Clip(p);
        // Both bars cross the whole sprite and rely on the clip for their ends. Their centre lines
        // meet at (23, 22), where the boss is placed afterwards.
        c.FillRect(19, 0, 8, 54, Pal.Gold);
        c.FillRect(0, 18, 46, 8, Pal.Gold);
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(23, 8).CubicTo(31, 11, 36, 11, 39, 10).CubicTo(39, 28, 33, 40, 23, 46).CubicTo(13, 40, 7, 28, 7, 10).CubicTo(10, 11, 15, 11, 23, 8).Close(), 2f, Pal.Light(Pal.Blue, 0.4f));
        c.Outlined(VectorPath.Circle(23, 22, 5), Pal.Yellow, 2f);
        Gloss(c, 13, 14, 4, 6, 0.5f);
    }

    internal static void DrawBow(VectorCanvas c)
    {
        var limb = new VectorPath().MoveTo(8, 3).CubicTo(30, 14, 30, 64, 8, 75);
        c.Stroke(limb, 8.5f, Pal.Ink);
        // Goes over the 8.5 wide ink stroke of the same path, which leaves 2 units of outline on
        // each side.
        c.Stroke(limb, 4.5f, Color.FromHex("#B8733F"));
        c.Line(8, 4, 8, 74, 1.4f, Pal.Cream);
        Round(c, 17, 32, 8, 14, 3, Pal.Red, 2f);
        // The caps hide the joints where the string meets the ends of the limb, so they have to
        // follow both.
        c.Outlined(VectorPath.Circle(8, 3.5f, 2.6f), Pal.Gold, 1.6f);
        c.Outlined(VectorPath.Circle(8, 74.5f, 2.6f), Pal.Gold, 1.6f);
    }

    internal static void DrawArrow(VectorCanvas c)
    {
        Capsule(c, 8, 7, 48, 7, 2.6f, Color.FromHex("#C98A4B"), 1.8f);
        // The head is notched at x 49 behind its point, and it is painted after the shaft so that
        // the shaft's end at x 48 is tucked beneath it.
        var tip = new VectorPath().MoveTo(58, 7).LineTo(47, 2).LineTo(49, 7).LineTo(47, 12).Close();
        c.Outlined(tip, Pal.Steel, 1.8f);
        Poly(c, Pal.Red, 1.6f, V(4, 2), V(14, 6), V(10, 7), V(2, 4));
        // Mirror image of the feather above about the shaft at y 7: each y becomes 14 less y, so 2
        // turns into 12 and 6 into 8.
        Poly(c, Pal.Red, 1.6f, V(4, 12), V(14, 8), V(10, 7), V(2, 10));
    }

    private static void DrawQuiver(VectorCanvas c)
    {
        for (var i = 0; i < 3; i++)
        {
            // Gives shafts at x 6, 10 and 14. They run down to y 12, and the case painted
            // afterwards from y 9 hides their lower ends, so the arrows seem to stand inside it.
            var x = 6 + (i * 4);
            c.Line(x, 2, x + 1, 12, 1.6f, Pal.Ink);
            Poly(c, Pal.Red, 1.2f, V(x - 2, 2), V(x + 3, 2), V(x + 1, 7));
        }

        Round(c, 3, 9, 14, 29, 5, Color.FromHex("#8A4F2A"), 2.4f);
        c.Line(3, 16, 17, 16, 2f, Pal.Gold);
    }

    private static void DrawKey(VectorCanvas c)
    {
        c.Outlined(VectorPath.Circle(8, 9, 6), Pal.Gold, 2.4f);
        // The hole is painted in ink, not cut out, so the background does not show through it.
        c.FillCircle(8, 9, 2.4f, Pal.Ink);
        Round(c, 12, 7, 20, 4.5f, 2, Pal.Gold, 2.2f);
        // The teeth start at y 10, inside the shaft, which ends at y 11.5, so there is no gap
        // between them. Their outlines follow as separate strokes because FillRect draws none.
        c.FillRect(25, 10, 3, 5, Pal.Gold);
        c.FillRect(29, 10, 3, 4, Pal.Gold);
        c.StrokeRect(25, 10, 3, 5, 1.2f, Pal.Ink);
        c.StrokeRect(29, 10, 3, 4, 1.2f, Pal.Ink);
        Gloss(c, 6, 6, 2, 1.4f, 0.8f);
    }
}

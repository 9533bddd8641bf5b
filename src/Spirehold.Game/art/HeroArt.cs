using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>Face the hero's head shows.</summary>
internal enum Mood
{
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
    bool Bare = false);

/// <summary>The hero's parts for all nine characters, and the weapons.</summary>
internal static class HeroArt
{
    public const float HeadSize = 64f;
    public const float BodyW = 36f, BodyH = 34f;
    public const float ArmW = 16f, ArmH = 28f;
    public const float LegW = 18f, LegH = 28f;
    public const float CapeW = 40f, CapeH = 46f;
    public const float ShellW = 34f, ShellH = 38f;

    private static readonly Color Hair = Color.FromHex("#6B3E1F");

    public static readonly Character[] Characters =
    [
        new("player", Pal.Skin, Color.FromHex("#2F86F0"), Color.FromHex("#5B4631"), Color.FromHex("#7A3E1D"), Color.FromHex("#2F86F0"), Pal.Red, DefaultHair, Chest: Scarf),
        new("batman", Pal.Skin, Color.FromHex("#5E6577"), Color.FromHex("#2B2E3F"), Color.FromHex("#1E1F2C"), Color.FromHex("#5E6577"), Pal.Yellow, BatCowl, Chest: BatChest, Cape: Color.FromHex("#22243A"), MaskFace: true),
        new("luffy", Pal.Skin, Color.FromHex("#E5322D"), Color.FromHex("#2E6FD1"), Color.FromHex("#C98A4B"), Pal.Skin, Pal.Yellow, StrawHat, Chest: OpenVest, Bare: true),
        new("naruto", Pal.Skin, Color.FromHex("#FF8A1F"), Color.FromHex("#FF8A1F"), Color.FromHex("#2F5FC4"), Color.FromHex("#FF8A1F"), Color.FromHex("#2F5FC4"), SpikyBlond, Chest: Zipper),
        new("ninja turtle", Color.FromHex("#63C24A"), Color.FromHex("#E8C36A"), Color.FromHex("#63C24A"), Color.FromHex("#63C24A"), Color.FromHex("#63C24A"), Color.FromHex("#2F7BF0"), TurtleMask, Chest: Plastron, Shell: true),
        new("no face", Color.FromHex("#F5F1E8"), Color.FromHex("#1F1B2B"), Color.FromHex("#1F1B2B"), Color.FromHex("#1F1B2B"), Color.FromHex("#1F1B2B"), Color.FromHex("#9A5BE0"), NoFaceHood, Cape: Color.FromHex("#1F1B2B"), MaskFace: true),
        new("songoku", Pal.Skin, Color.FromHex("#FF7A1A"), Color.FromHex("#FF7A1A"), Color.FromHex("#2F4FB8"), Color.FromHex("#2F4FB8"), Color.FromHex("#2F4FB8"), SpikyBlack, Chest: GiChest),
        new("squid game", Pal.Skin, Color.FromHex("#FF4F9A"), Color.FromHex("#FF4F9A"), Color.FromHex("#1E1F2C"), Color.FromHex("#FF4F9A"), Pal.Black, GuardMask, Chest: GuardBelt, MaskFace: true),
        new("venom", Color.FromHex("#22203A"), Color.FromHex("#22203A"), Color.FromHex("#22203A"), Color.FromHex("#22203A"), Color.FromHex("#22203A"), Pal.White, VenomHead, Chest: SpiderMark, MaskFace: true),
    ];

    public static string Part(string character, string part) => "hero/" + character + "/" + part;

    public static string HeadSprite(string character, Mood mood) => Part(character, mood switch
    {
        Mood.Hurt => "head hurt",
        Mood.Happy => "head happy",
        _ => "head",
    });

    public const string Sword = "weapon/sword";
    public const string Axe = "weapon/axe";
    public const string Shield = "weapon/shield";
    public const string Bow = "weapon/bow";
    public const string Arrow = "weapon/arrow";
    public const string Quiver = "weapon/quiver";
    public const string Key = "prop/key";

    public static void Register(SpriteRegistry r)
    {
        foreach (var ch in Characters)
        {
            var c0 = ch;
            r.Register(HeadSprite(ch.Name, Mood.Normal), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Normal));
            r.Register(HeadSprite(ch.Name, Mood.Hurt), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Hurt));
            r.Register(HeadSprite(ch.Name, Mood.Happy), HeadSize, HeadSize, c => DrawHead(c, c0, Mood.Happy));
            r.Register(Part(ch.Name, "body"), BodyW, BodyH, c => DrawBody(c, c0));
            r.Register(Part(ch.Name, "arm"), ArmW, ArmH, c => DrawArm(c, c0));
            r.Register(Part(ch.Name, "leg"), LegW, LegH, c => DrawLeg(c, c0));
            if (ch.Cape is { } cape)
                r.Register(Part(ch.Name, "cape"), CapeW, CapeH, c => DrawCape(c, cape));
            if (ch.Shell)
                r.Register(Part(ch.Name, "shell"), ShellW, ShellH, DrawShell);
        }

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

    private static void DrawHead(VectorCanvas c, Character ch, Mood mood)
    {
        ch.BehindHead?.Invoke(c, ch);

        // Ear on the far side of the face, then the face.
        if (!ch.MaskFace)
        {
            c.Outlined(VectorPath.Ellipse(Fx - Frx + 2, Fy + 2, 5, 6.5f), ch.Skin, 2.5f);
            c.FillEllipse(Fx - Frx + 2, Fy + 2, 2.4f, 3.4f, Pal.Shade(ch.Skin, 0.2f));
        }

        Blob(c, VectorPath.Ellipse(Fx, Fy, Frx, Fry), ch.Skin, 3f, 0.18f, V(3, -4));
        ch.Headgear(c, ch);
        Face(c, ch, mood);
    }

    private static void Face(VectorCanvas c, Character ch, Mood mood)
    {
        if (ch.Name == "no face")
        {
            NoFaceFace(c, mood);
            return;
        }

        if (ch.Name == "venom")
        {
            VenomFace(c, mood);
            return;
        }

        if (ch.Name == "squid game")
        {
            GuardFace(c, mood);
            return;
        }

        float e1 = Fx + 3, e2 = Fx + 14, ey = Fy + 1;
        var eyeR = 5f;
        switch (mood)
        {
            case Mood.Hurt:
                Kit.SqueezeEye(c, e1, ey, eyeR, false);
                Kit.SqueezeEye(c, e2, ey, eyeR, true);
                c.Stroke(new VectorPath().MoveTo(e1 + 2, Fy + 13).LineTo(e1 + 5, Fy + 11).LineTo(e1 + 8, Fy + 13).LineTo(e1 + 11, Fy + 11), 2.2f, Pal.Ink);
                // Sweat drop.
                c.Outlined(Smooth(V(Fx - 12, Fy - 12), V(Fx - 9, Fy - 5), V(Fx - 12, Fy - 2), V(Fx - 15, Fy - 5)), Color.FromHex("#8FD8FF"), 1.5f);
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

        if (!ch.MaskFace || ch.Name == "batman")
        {
            c.Save();
            c.GlobalAlpha = 0.5f;
            c.FillEllipse(Fx - 3, Fy + 8, 4, 2.4f, Pal.Blush);
            c.FillEllipse(Fx + 19, Fy + 8, 3, 2.2f, Pal.Blush);
            c.Restore();
        }
    }

    private static void DefaultHair(VectorCanvas c, Character ch)
    {
        var hair = Smooth(V(Fx - 22, Fy - 2), V(Fx - 20, Fy - 16), V(Fx - 6, Fy - 24), V(Fx + 12, Fy - 23), V(Fx + 23, Fy - 10), V(Fx + 18, Fy - 8), V(Fx + 8, Fy - 12), V(Fx - 2, Fy - 10), V(Fx - 10, Fy - 6), V(Fx - 15, Fy + 2));
        Blob(c, hair, Hair, 3f, 0.25f, V(-2, -3));
        Gloss(c, Fx - 2, Fy - 18, 7, 3, 0.5f);
    }

    private static void Scarf(VectorCanvas c, Character ch)
    {
        Round(c, 5, 1, 26, 7, 3.5f, ch.Accent, 2.5f);
        Poly(c, ch.Accent, 2.5f, V(7, 4), V(2, 14), V(8, 13));
        Round(c, 6, 24, 24, 5, 2, Color.FromHex("#7A4A23"), 2f);
        c.FillRect(16, 24, 5, 5, Pal.Gold);
    }

    private static void BatCowl(VectorCanvas c, Character ch)
    {
        var cowl = new VectorPath().MoveTo(Fx - 22, Fy + 4).LineTo(Fx - 21, Fy - 12).LineTo(Fx - 17, Fy - 30).LineTo(Fx - 10, Fy - 18)
            .LineTo(Fx + 8, Fy - 19).LineTo(Fx + 15, Fy - 31).LineTo(Fx + 20, Fy - 12).LineTo(Fx + 22, Fy - 2)
            .LineTo(Fx + 22, Fy + 2).CubicTo(Fx + 14, Fy - 2, Fx - 2, Fy - 2, Fx - 6, Fy + 4).LineTo(Fx - 8, Fy + 16).LineTo(Fx - 18, Fy + 12).Close();
        Blob(c, cowl, Color.FromHex("#2B2E3F"), 3f, 0.25f, V(-2, -3));
        Gloss(c, Fx - 6, Fy - 12, 6, 3, 0.35f);
    }

    private static void BatChest(VectorCanvas c, Character ch)
    {
        c.Outlined(VectorPath.Ellipse(18, 12, 8, 4.5f), Pal.Yellow, 1.5f);
        var bat = new VectorPath().MoveTo(12, 12).LineTo(15, 10).LineTo(17, 11).LineTo(18, 9).LineTo(19, 11).LineTo(21, 10).LineTo(24, 12).LineTo(21, 13).LineTo(18, 15).LineTo(15, 13).Close();
        c.Fill(bat, Pal.Black);
        Round(c, 5, 22, 26, 5, 2, Pal.Yellow, 2f);
    }

    private static void StrawHat(VectorCanvas c, Character ch)
    {
        // Messy black hair under a wide straw hat.
        var hair = Smooth(V(Fx - 21, Fy - 2), V(Fx - 16, Fy - 14), V(Fx + 16, Fy - 14), V(Fx + 22, Fy - 2), V(Fx + 14, Fy - 6), V(Fx + 8, Fy + 0), V(Fx + 2, Fy - 6), V(Fx - 8, Fy - 2), V(Fx - 14, Fy + 4));
        Blob(c, hair, Pal.Black, 3f);
        Blob(c, VectorPath.Ellipse(Fx, Fy - 14, 31, 7.5f), Color.FromHex("#F2C65A"), 3f, 0.22f, V(0, -3));
        var crown = new VectorPath().MoveTo(Fx - 16, Fy - 14).CubicTo(Fx - 16, Fy - 36, Fx + 16, Fy - 36, Fx + 16, Fy - 14).Close();
        Blob(c, crown, Color.FromHex("#F6D06A"), 3f, 0.2f, V(2, -3));
        c.Save();
        c.Clip(crown);
        c.FillRect(Fx - 17, Fy - 22, 34, 7, Color.FromHex("#E5322D"));
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(Fx - 16, Fy - 14).CubicTo(Fx - 16, Fy - 36, Fx + 16, Fy - 36, Fx + 16, Fy - 14), 2.5f, Pal.Ink);
        // Scar under the eye.
        c.Stroke(new VectorPath().MoveTo(Fx + 1, Fy + 7).LineTo(Fx + 5, Fy + 6), 1.6f, Pal.Shade(Pal.Skin, 0.5f));
    }

    private static void OpenVest(VectorCanvas c, Character ch)
    {
        c.Save();
        c.Clip(VectorPath.RoundRect(5, 3, 26, 26, 7));
        c.FillPolygon([V(14, 2), V(22, 2), V(20, 26), V(16, 26)], Pal.Skin);
        c.Restore();
        c.Line(14, 3, 16, 26, 1.8f, Pal.Ink);
        c.Line(22, 3, 20, 26, 1.8f, Pal.Ink);
        Round(c, 5, 23, 26, 5, 2, Pal.Yellow, 2f);
    }

    private static void SpikyBlond(VectorCanvas c, Character ch)
    {
        var spikes = new VectorPath().MoveTo(Fx - 22, Fy + 0)
            .LineTo(Fx - 28, Fy - 10).LineTo(Fx - 19, Fy - 14).LineTo(Fx - 24, Fy - 26).LineTo(Fx - 11, Fy - 22).LineTo(Fx - 10, Fy - 34)
            .LineTo(Fx + 1, Fy - 24).LineTo(Fx + 8, Fy - 35).LineTo(Fx + 12, Fy - 22).LineTo(Fx + 24, Fy - 28).LineTo(Fx + 20, Fy - 14).LineTo(Fx + 28, Fy - 10)
            .LineTo(Fx + 21, Fy - 4).LineTo(Fx + 10, Fy - 10).LineTo(Fx - 4, Fy - 10).LineTo(Fx - 16, Fy - 4).Close();
        Blob(c, spikes, Color.FromHex("#FFD23F"), 3f, 0.22f, V(-2, -3));
        // Forehead band with a metal plate.
        Round(c, Fx - 21, Fy - 13, 43, 8, 3, Color.FromHex("#2F5FC4"), 2.5f);
        Round(c, Fx - 6, Fy - 14, 16, 10, 2, Pal.Steel, 2.2f);
        c.Stroke(new VectorPath().MoveTo(Fx - 1, Fy - 10).QuadTo(Fx + 2, Fy - 13, Fx + 5, Fy - 9), 1.4f, Pal.Ink);
        // Whisker marks.
        for (var i = 0; i < 3; i++)
        {
            c.Line(Fx - 6, Fy + 4 + (i * 3), Fx - 1, Fy + 4 + (i * 3), 1.3f, Pal.Shade(Pal.Skin, 0.45f));
            c.Line(Fx + 20, Fy + 4 + (i * 3), Fx + 16, Fy + 4 + (i * 3), 1.3f, Pal.Shade(Pal.Skin, 0.45f));
        }
    }

    private static void Zipper(VectorCanvas c, Character ch)
    {
        c.FillRect(5, 3, 26, 8, Color.FromHex("#2E3246"));
        c.Line(18, 4, 18, 24, 2f, Pal.White);
        Round(c, 5, 22, 26, 5, 2, Color.FromHex("#2F5FC4"), 2f);
    }

    private static void TurtleMask(VectorCanvas c, Character ch)
    {
        var band = new VectorPath().MoveTo(Fx - 21, Fy - 6).CubicTo(Fx - 8, Fy - 12, Fx + 10, Fy - 12, Fx + 22, Fy - 6).LineTo(Fx + 21, Fy + 5).CubicTo(Fx + 10, Fy + 1, Fx - 8, Fy + 1, Fx - 21, Fy + 5).Close();
        c.Save();
        c.Clip(VectorPath.Ellipse(Fx, Fy, Frx, Fry));
        c.Fill(band, ch.Accent);
        c.Restore();
        c.Stroke(new VectorPath().MoveTo(Fx - 21, Fy - 6).CubicTo(Fx - 8, Fy - 12, Fx + 10, Fy - 12, Fx + 22, Fy - 6), 2f, Pal.Ink);
        c.Stroke(new VectorPath().MoveTo(Fx + 21, Fy + 5).CubicTo(Fx + 10, Fy + 1, Fx - 8, Fy + 1, Fx - 21, Fy + 5), 2f, Pal.Ink);
        // Mask tails flying behind.
        Poly(c, ch.Accent, 2.2f, V(Fx - 20, Fy - 3), V(Fx - 30, Fy - 10), V(Fx - 29, Fy - 2));
        Poly(c, ch.Accent, 2.2f, V(Fx - 20, Fy + 1), V(Fx - 31, Fy + 6), V(Fx - 26, Fy + 10));
    }

    private static void Plastron(VectorCanvas c, Character ch)
    {
        var p = VectorPath.RoundRect(9, 3, 18, 24, 6);
        c.Outlined(p, Color.FromHex("#EFD27A"), 2f);
        c.Line(10, 11, 26, 11, 1.5f, Pal.Shade(Color.FromHex("#EFD27A"), 0.4f));
        c.Line(10, 19, 26, 19, 1.5f, Pal.Shade(Color.FromHex("#EFD27A"), 0.4f));
        Round(c, 4, 22, 28, 5, 2, Color.FromHex("#A86B3A"), 2f);
    }

    private static void NoFaceHood(VectorCanvas c, Character ch)
    {
        // A dark hood around a pale oval mask.
        var hood = new VectorPath().MoveTo(Fx - 26, Fy + 26).CubicTo(Fx - 30, Fy - 10, Fx - 18, Fy - 30, Fx, Fy - 30).CubicTo(Fx + 18, Fy - 30, Fx + 30, Fy - 10, Fx + 26, Fy + 26).Close();
        Blob(c, hood, Color.FromHex("#1F1B2B"), 3f, 0.3f, V(-2, -3));
        Blob(c, VectorPath.Ellipse(Fx + 3, Fy + 1, 16, 20), Color.FromHex("#F5F1E8"), 2.5f, 0.12f, V(2, -3));
    }

    private static void NoFaceFace(VectorCanvas c, Mood mood)
    {
        var x = Fx + 3;
        var purple = Color.FromHex("#8E4BE0");
        c.Save();
        c.GlobalAlpha = 0.85f;
        c.FillPolygon([V(x - 9, Fy - 12), V(x - 5, Fy - 12), V(x - 7, Fy - 2)], purple);
        c.FillPolygon([V(x + 5, Fy - 12), V(x + 9, Fy - 12), V(x + 7, Fy - 2)], purple);
        c.FillPolygon([V(x - 9, Fy + 4), V(x - 5, Fy + 4), V(x - 7, Fy + 14)], purple);
        c.FillPolygon([V(x + 5, Fy + 4), V(x + 9, Fy + 4), V(x + 7, Fy + 14)], purple);
        c.Restore();
        switch (mood)
        {
            case Mood.Hurt:
                Kit.SqueezeEye(c, x - 6, Fy - 4, 3.5f, false);
                Kit.SqueezeEye(c, x + 6, Fy - 4, 3.5f, true);
                c.Stroke(new VectorPath().MoveTo(x - 4, Fy + 12).LineTo(x + 4, Fy + 12), 2f, Pal.Ink);
                break;
            case Mood.Happy:
                Kit.HappyEye(c, x - 6, Fy - 4, 4);
                Kit.HappyEye(c, x + 6, Fy - 4, 4);
                c.FillEllipse(x, Fy + 12, 3.5f, 2.5f, Pal.Ink);
                break;
            default:
                c.FillEllipse(x - 6, Fy - 4, 3.5f, 2f, Pal.Ink);
                c.FillEllipse(x + 6, Fy - 4, 3.5f, 2f, Pal.Ink);
                c.FillEllipse(x, Fy + 12, 2.5f, 1.8f, Pal.Ink);
                break;
        }
    }

    private static void SpikyBlack(VectorCanvas c, Character ch)
    {
        var spikes = new VectorPath().MoveTo(Fx - 21, Fy + 4)
            .LineTo(Fx - 32, Fy - 4).LineTo(Fx - 22, Fy - 12).LineTo(Fx - 32, Fy - 24).LineTo(Fx - 16, Fy - 22).LineTo(Fx - 16, Fy - 36)
            .LineTo(Fx - 3, Fy - 24).LineTo(Fx + 4, Fy - 38).LineTo(Fx + 10, Fy - 23).LineTo(Fx + 22, Fy - 30).LineTo(Fx + 20, Fy - 16).LineTo(Fx + 26, Fy - 8)
            .LineTo(Fx + 17, Fy - 8).LineTo(Fx + 16, Fy - 1).LineTo(Fx + 10, Fy - 9).LineTo(Fx + 4, Fy - 4).LineTo(Fx - 2, Fy - 11).LineTo(Fx - 10, Fy - 5).LineTo(Fx - 15, Fy - 4).Close();
        Blob(c, spikes, Color.FromHex("#1E1A2A"), 3f, 0.1f, V(-2, -3));
        Gloss(c, Fx - 8, Fy - 22, 6, 3, 0.3f);
    }

    private static void GiChest(VectorCanvas c, Character ch)
    {
        c.FillPolygon([V(12, 2), V(24, 2), V(18, 14)], Color.FromHex("#2F4FB8"));
        c.Stroke(new VectorPath().MoveTo(12, 2).LineTo(18, 14).LineTo(24, 2), 1.8f, Pal.Ink);
        c.Outlined(VectorPath.Circle(25, 15, 3.5f), Pal.White, 1.4f);
        Round(c, 5, 22, 26, 5, 2, Color.FromHex("#2F4FB8"), 2f);
    }

    private static void GuardMask(VectorCanvas c, Character ch)
    {
        // Pink hood and a black mask with a white circle.
        var hood = new VectorPath().MoveTo(Fx - 24, Fy + 22).CubicTo(Fx - 28, Fy - 12, Fx - 14, Fy - 28, Fx, Fy - 28).CubicTo(Fx + 14, Fy - 28, Fx + 28, Fy - 12, Fx + 24, Fy + 22).Close();
        Blob(c, hood, Color.FromHex("#FF4F9A"), 3f, 0.3f, V(-2, -3));
        Blob(c, VectorPath.Ellipse(Fx + 3, Fy + 1, 17, 19), Color.FromHex("#1E1A2A"), 2.5f, 0.1f, V(2, -3));
        Gloss(c, Fx - 3, Fy - 10, 5, 3, 0.35f);
    }

    private static void GuardFace(VectorCanvas c, Mood mood)
    {
        // The mask shows a symbol instead of a face; the mood shows in how it sits and a sweat drop.
        var x = Fx + 3;
        var y = Fy + 1;
        c.Save();
        if (mood == Mood.Hurt)
            c.Rotate(-14, x, y);
        c.StrokeCircle(x, y, 8, 3.6f, Pal.White);
        c.Restore();
        if (mood == Mood.Hurt)
            c.Outlined(Smooth(V(Fx - 12, Fy - 12), V(Fx - 9, Fy - 5), V(Fx - 12, Fy - 2), V(Fx - 15, Fy - 5)), Color.FromHex("#8FD8FF"), 1.5f);
        if (mood == Mood.Happy)
        {
            c.Outlined(Kit.Sparkle(x + 12, y - 12, 5), Pal.White, 1.2f);
            c.Outlined(Kit.Sparkle(x - 11, y + 10, 3.5f), Pal.White, 1f);
        }
    }

    private static void GuardBelt(VectorCanvas c, Character ch)
    {
        c.Line(18, 3, 18, 22, 1.8f, Pal.Shade(ch.Shirt, 0.4f));
        Round(c, 5, 22, 26, 5, 2, Pal.Black, 2f);
        c.FillRect(15, 22, 6, 5, Pal.Steel);
    }

    private static void VenomHead(VectorCanvas c, Character ch)
    {
        Gloss(c, Fx - 6, Fy - 12, 8, 4, 0.35f);
        // Drips at the jaw.
        c.Outlined(Smooth(V(Fx + 6, Fy + 17), V(Fx + 9, Fy + 24), V(Fx + 6, Fy + 27), V(Fx + 4, Fy + 22)), ch.Skin, 2f);
    }

    private static void VenomFace(VectorCanvas c, Mood mood)
    {
        var eye1 = Smooth(V(Fx - 6, Fy - 2), V(Fx + 2, Fy - 10), V(Fx + 8, Fy - 4), V(Fx + 4, Fy + 4));
        var eye2 = Smooth(V(Fx + 12, Fy - 4), V(Fx + 18, Fy - 11), V(Fx + 21, Fy - 4), V(Fx + 17, Fy + 3));
        if (mood == Mood.Hurt)
        {
            eye1 = Smooth(V(Fx - 6, Fy - 3), V(Fx + 8, Fy - 6), V(Fx + 7, Fy - 1), V(Fx - 5, Fy));
            eye2 = Smooth(V(Fx + 12, Fy - 6), V(Fx + 21, Fy - 7), V(Fx + 20, Fy - 2), V(Fx + 13, Fy - 1));
        }

        c.Outlined(eye1, Pal.White, 2f);
        c.Outlined(eye2, Pal.White, 2f);
        var grinW = mood == Mood.Happy ? 13f : 11f;
        var mouth = new VectorPath().MoveTo(Fx + 9 - grinW, Fy + 7).CubicTo(Fx + 2, Fy + (mood == Mood.Hurt ? 12 : 18), Fx + 16, Fy + (mood == Mood.Hurt ? 12 : 18), Fx + 9 + grinW, Fy + 7).Close();
        c.Outlined(mouth, Pal.White, 2f);
        c.Save();
        c.Clip(mouth);
        for (var i = 0; i < 7; i++)
            c.Line(Fx - 3 + (i * 4), Fy + 6, Fx - 1 + (i * 4), Fy + 16, 1.3f, Pal.Ink);
        c.Restore();
    }

    private static void SpiderMark(VectorCanvas c, Character ch)
    {
        var w = Pal.White;
        c.FillEllipse(18, 12, 3, 4, w);
        foreach (var (dx, dy) in new[] { (-8f, -7f), (8f, -7f), (-9f, 2f), (9f, 2f), (-6f, 10f), (6f, 10f) })
            c.Line(18, 12, 18 + dx, 12 + dy, 2.2f, w);
        Gloss(c, 12, 8, 4, 3, 0.3f);
    }

    // ---- body, limbs ----

    private static void DrawBody(VectorCanvas c, Character ch)
    {
        if (ch.Bare)
            Round(c, 5, 3, 26, 27, 8, ch.Skin, 3f);
        var torso = VectorPath.RoundRect(5, 3, 26, 27, 8);
        Blob(c, torso, ch.Shirt, 3f, 0.24f, V(3, -4));
        if (ch.Bare)
        {
            // Open vest: skin shows between the flaps.
            c.Save();
            c.Clip(torso);
            c.FillPolygon([V(13, 2), V(23, 2), V(21, 30), V(15, 30)], ch.Skin);
            c.Restore();
        }

        ch.Chest?.Invoke(c, ch);
        // Shorts under the torso.
        Round(c, 6, 26, 24, 7, 3, ch.Pants, 2.5f);
    }

    private static void DrawArm(VectorCanvas c, Character ch)
    {
        Capsule(c, 8, 6, 8, 18, 8.5f, ch.Sleeve, 2.6f);
        var hand = ch.Name == "batman" || ch.Name == "squid game" ? Pal.Black : ch.Skin;
        if (ch.Name == "venom" || ch.Name == "no face")
            hand = ch.Skin == Pal.White ? ch.Skin : ch.Shirt;
        Blob(c, VectorPath.Circle(8, 21.5f, 5.2f), hand, 2.6f, 0.2f, V(1, -2));
    }

    private static void DrawLeg(VectorCanvas c, Character ch)
    {
        Capsule(c, 8, 5, 8, 17, 9f, ch.Name == "luffy" ? ch.Skin : ch.Pants, 2.6f);
        if (ch.Name == "luffy")
            Round(c, 3, 2, 10, 8, 3, ch.Pants, 2.2f);
        Blob(c, VectorPath.RoundRect(3, 18, 13, 7.5f, 3.5f), ch.Shoes, 2.6f, 0.25f, V(1, -2));
        Gloss(c, 11, 20, 2.5f, 1.3f, 0.5f);
    }

    private static void DrawCape(VectorCanvas c, Color cape)
    {
        var p = new VectorPath().MoveTo(12, 3).LineTo(28, 3).CubicTo(32, 18, 36, 32, 37, 43).LineTo(28, 39).LineTo(20, 44).LineTo(12, 39).LineTo(3, 43).CubicTo(4, 32, 8, 18, 12, 3).Close();
        Blob(c, p, cape, 3f, 0.3f, V(3, -4));
    }

    private static void DrawShell(VectorCanvas c)
    {
        var shell = Color.FromHex("#3E8A3A");
        Blob(c, VectorPath.Ellipse(17, 19, 14, 16), shell, 3f, 0.3f, V(2, -3));
        c.Outlined(VectorPath.RegularPolygon(17, 18, 6, 6), Pal.Shade(shell, 0.2f), 1.4f);
        foreach (var a in new[] { 30f, 90f, 150f, 210f, 270f, 330f })
        {
            var r = a * MathF.PI / 180f;
            c.Line(17 + (MathF.Cos(r) * 6), 18 + (MathF.Sin(r) * 6), 17 + (MathF.Cos(r) * 13), 18 + (MathF.Sin(r) * 15), 1.4f, Pal.Ink);
        }

        Round(c, 3, 17, 28, 4, 2, Color.FromHex("#A86B3A"), 1.6f);
    }

    // ---- weapons ----

    internal static void DrawSword(VectorCanvas c)
    {
        var blade = new VectorPath().MoveTo(11, 2).LineTo(16, 10).LineTo(15, 50).LineTo(7, 50).LineTo(6, 10).Close();
        c.Outlined(blade, Paint.Linear(V(6, 0), V(16, 0), Pal.White, Pal.Steel), 2.6f);
        c.Line(11, 8, 11, 48, 1.6f, Pal.SteelDark);
        Gloss(c, 9, 20, 1.6f, 8, 0.8f);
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
        c.Stroke(limb, 4.5f, Color.FromHex("#B8733F"));
        c.Line(8, 4, 8, 74, 1.4f, Pal.Cream);
        Round(c, 17, 32, 8, 14, 3, Pal.Red, 2f);
        c.Outlined(VectorPath.Circle(8, 3.5f, 2.6f), Pal.Gold, 1.6f);
        c.Outlined(VectorPath.Circle(8, 74.5f, 2.6f), Pal.Gold, 1.6f);
    }

    internal static void DrawArrow(VectorCanvas c)
    {
        Capsule(c, 8, 7, 48, 7, 2.6f, Color.FromHex("#C98A4B"), 1.8f);
        var tip = new VectorPath().MoveTo(58, 7).LineTo(47, 2).LineTo(49, 7).LineTo(47, 12).Close();
        c.Outlined(tip, Pal.Steel, 1.8f);
        Poly(c, Pal.Red, 1.6f, V(4, 2), V(14, 6), V(10, 7), V(2, 4));
        Poly(c, Pal.Red, 1.6f, V(4, 12), V(14, 8), V(10, 7), V(2, 10));
    }

    private static void DrawQuiver(VectorCanvas c)
    {
        for (var i = 0; i < 3; i++)
        {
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
        c.FillCircle(8, 9, 2.4f, Pal.Ink);
        Round(c, 12, 7, 20, 4.5f, 2, Pal.Gold, 2.2f);
        c.FillRect(25, 10, 3, 5, Pal.Gold);
        c.FillRect(29, 10, 3, 4, Pal.Gold);
        c.StrokeRect(25, 10, 3, 5, 1.2f, Pal.Ink);
        c.StrokeRect(29, 10, 3, 4, 1.2f, Pal.Ink);
        Gloss(c, 6, 6, 2, 1.4f, 0.8f);
    }
}

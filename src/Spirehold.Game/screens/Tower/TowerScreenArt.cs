/*
 * Paints the tower mode's sprites in code from vector paths and puts them in the sprite registry
 * under string keys. A screen calls EnsureRegistered first and then names a sprite by its
 * constant; Register pairs each key with a canvas size and the method that paints it. The draw
 * methods work in that canvas's own units, with y growing downward, and take sizes or colours as
 * arguments where one shape serves several keys. Later shapes cover earlier ones, so shadows are
 * laid before the shapes that cast them. A changed canvas size needs its drawing coordinates
 * changed with it.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>
/// Sprites of the tower mode's screens: the pointing hand and arrows of the tutorial, tower icons of
/// the level header and the progress strip with their badges, the win panel's rays and ribbon, the
/// boost icons and the entry popups' emblems. Icons meant to be tinted are drawn light.
/// </summary>
public static class TowerScreenArt
{
    /// <summary>
    /// This key doubles as the probe in EnsureRegistered, so it has to stay among the names
    /// Register adds.
    /// </summary>
    public const string Hand = "tower/hand";
    public const string LongArrow = "tower/arrow_long";
    public const string ShortArrow = "tower/arrow_short";
    public const string HeaderTowerOn = "tower/header_tower_on";
    public const string HeaderTowerOff = "tower/header_tower_off";
    public const string ProgressLowTower = "tower/progress_low";
    public const string ProgressHighTower = "tower/progress_high";
    public const string ProgressMiniGame = "tower/progress_minigame";
    public const string BadgeBoss = "tower/badge_boss";
    public const string BadgeChest = "tower/badge_chest";
    public const string BadgeChallenge = "tower/badge_challenge";
    public const string Rays = "tower/rays";
    public const string GoldRibbon = "tower/ribbon_gold";
    public const string GreyRibbon = "tower/ribbon_grey";
    public const string Bolt = "tower/bolt";
    public const string Skull = "tower/skull";
    public const string Burst = "tower/burst";
    public const string Tag = "tower/tag";
    public const string Stage = "tower/stage";

    /// <summary>
    /// Read from the palette at each use instead of being stored when the class is first touched.
    /// </summary>
    private static Color Outline => UiPalette.Outline;

    /// <summary>
    /// Gives the see-through white of glints and glows; the argument is the opacity, from 0 for
    /// invisible to 1 for solid.
    /// </summary>
    private static Color WhiteA(float a) => Color.White.WithAlpha(a);

    /// <summary>Registers the sprites unless they are there already (the scene may open straight from the command line).</summary>
    public static void EnsureRegistered(SpriteRegistry sprites)
    {
        // One key answers for the whole set because Register adds them together. A sprite
        // registered anywhere else would not be covered by this test.
        if (!sprites.Contains(Hand))
            Register(sprites);
    }

    /// <summary>
    /// Makes no check of its own for names already present; EnsureRegistered is the guarded way in.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        // The using declaration keeps the group open until the method returns, so every
        // registration below falls inside it.
        using var group = r.InGroup(TowerArt.SpriteGroup);
        r.Register(Hand, 120, 140, DrawHand);
        // Both arrows share one drawing. The length passed in must equal the canvas width, and the
        // height of 109 is twice the middle line used in DrawArrow.
        r.Register(LongArrow, 378, 109, c => DrawArrow(c, 378));
        r.Register(ShortArrow, 160, 109, c => DrawArrow(c, 160));
        // The lit and unlit towers have the same size and outline, so swapping one sprite for the
        // other does not shift the icon.
        r.Register(HeaderTowerOn, 48, 56, c => DrawMiniTower(c, 48, 56, true));
        r.Register(HeaderTowerOff, 48, 56, c => DrawMiniTower(c, 48, 56, false));
        // The level being played stands out a quarter larger on the progress strip.
        r.Register(ProgressLowTower, 46, 54, c => DrawProgressTower(c, 46, 54, 2), maxScale: 1.25f);
        // The third floor gets a taller canvas, 72 against 54, so its windows are not squeezed.
        r.Register(ProgressHighTower, 50, 72, c => DrawProgressTower(c, 50, 72, 3), maxScale: 1.25f);
        r.Register(ProgressMiniGame, 54, 54, DrawSignpost, maxScale: 1.25f);
        r.Register(BadgeBoss, 40, 40, DrawBossBadge);
        r.Register(BadgeChest, 40, 40, DrawChestBadge);
        r.Register(BadgeChallenge, 40, 40, DrawChallengeBadge);
        // The result panels show the rays at 660 units, and 660 / 512 is about 1.29, just within
        // this maximum scale.
        r.Register(Rays, 512, 512, DrawRays, maxScale: 1.3f);
        // The 120-wide side borders take in the tails, which end at x = 90, and the band's rounded
        // corner, which ends at 76. Stretching the ribbon therefore widens the plain middle and
        // leaves the ends in shape.
        r.Register(GoldRibbon, 560, 120, c => DrawRibbon(c, Color.FromHex("#FFE066"), Color.FromHex("#F5A300"), Color.FromHex("#C46F00"), Color.FromHex("#8A4A00")), new SpriteBorder(120, 40, 120, 40));
        r.Register(GreyRibbon, 560, 120, c => DrawRibbon(c, Color.FromHex("#A9B4D0"), Color.FromHex("#6C7899"), Color.FromHex("#4E5878"), Color.FromHex("#313A56")), new SpriteBorder(120, 40, 120, 40));
        r.Register(Bolt, 96, 96, DrawBolt);
        // The challenge popup shows the skull at 190 units: 190 / 160 is about 1.19, under the
        // 1.25 allowed.
        r.Register(Skull, 160, 160, DrawSkull, maxScale: 1.25f);
        r.Register(Burst, 48, 48, DrawBurst);
        // The side borders of 28 reach past the rounded corners, which end at x = 24, so a wider
        // tag keeps its round ends.
        r.Register(Tag, 120, 56, DrawTag, new SpriteBorder(28, 20, 28, 20));
        // Shown 330 units wide under the hero, about 1.29 times the canvas width.
        r.Register(Stage, 256, 64, DrawStage, maxScale: 1.3f);
    }

    // ---- tutorial ----

    /// <summary>A white cartoon glove pointing up-left; the fingertip is at (22, 8) of 120 × 140.</summary>
    private static void DrawHand(VectorCanvas c)
    {
        // One closed outline: it starts at the fingertip, runs down the pointing finger, over
        // three curled fingers, round the heel of the hand and back up past the thumb. Moving the
        // first points also moves the fingertip that TowerScreens uses as the hand's pivot.
        var palm = new VectorPath()
            .MoveTo(20, 14).QuadTo(22, 2, 34, 6).QuadTo(42, 10, 44, 22)
            .LineTo(52, 52)
            .QuadTo(58, 42, 68, 46).QuadTo(74, 50, 74, 58)
            .QuadTo(82, 50, 90, 56).QuadTo(96, 62, 94, 70)
            .QuadTo(104, 66, 108, 76).QuadTo(112, 84, 108, 98)
            .LineTo(100, 118).QuadTo(94, 132, 78, 134).LineTo(56, 134)
            .QuadTo(42, 132, 36, 120).LineTo(20, 92)
            .QuadTo(14, 80, 22, 74).QuadTo(30, 70, 38, 78).LineTo(42, 82)
            .LineTo(20, 14).Close();
        c.DropShadow(palm, new Vector2(3, 5), 3, Outline.WithAlpha(0.35f));
        c.Outlined(palm, Paint.Vertical(0, 134, Color.White, Color.FromHex("#E2DAF0")), 5);
        // Knuckle creases and a cuff.
        c.Stroke(new VectorPath().MoveTo(62, 60).QuadTo(64, 68, 62, 76), 3, Outline.WithAlpha(0.55f));
        c.Stroke(new VectorPath().MoveTo(82, 66).QuadTo(84, 74, 82, 82), 3, Outline.WithAlpha(0.55f));
        // Painted after the palm so that it hides the wrist's lower edge. It ends at y = 136,
        // which leaves room for its outline on the 140-high canvas.
        var cuff = VectorPath.RoundRect(50, 116, 50, 20, 8);
        c.Outlined(cuff, Paint.Vertical(116, 136, Color.FromHex("#FFD84D"), Color.FromHex("#F59E0B")), 4);
        c.FillEllipse(30, 18, 5, 8, WhiteA(0.9f));
    }

    /// <summary>A chunky arrow pointing right, drawn light and glossy so the fill reads as it grows.</summary>
    private static void DrawArrow(VectorCanvas c, float length)
    {
        // Half of the 109-high canvas; the arrow is built symmetrically about this line.
        var mid = 54.5f;
        // The head takes two fifths of the length but at most 70. For 378 the share would be
        // 151.2, so it is 70 and the shaft ends at 304; for 160 it is 64 and the shaft ends at 92.
        var head = MathF.Min(70f, length * 0.4f);
        var shaftEnd = length - head - 4;
        var p = new VectorPath()
            .MoveTo(10, mid - 18).LineTo(shaftEnd, mid - 18).LineTo(shaftEnd, mid - 44)
            .LineTo(length - 6, mid).LineTo(shaftEnd, mid + 44).LineTo(shaftEnd, mid + 18)
            .LineTo(10, mid + 18).QuadTo(2, mid + 18, 2, mid).QuadTo(2, mid - 18, 10, mid - 18).Close();
        c.DropShadow(p, new Vector2(0, 5), 3, Outline.WithAlpha(0.3f));
        c.Outlined(p, Paint.Vertical(mid - 44, mid + 44, Color.FromHex("#FFF7A8"), Color.FromHex("#FFB020")), 5);
        // The gloss starts at x = 12 and ends 6 short of the head, because its width is the
        // shaft's end less 18: for the long arrow it runs from 12 to 298.
        c.Fill(VectorPath.RoundRect(12, mid - 13, shaftEnd - 18, 8, 4), WhiteA(0.6f));
    }

    // ---- header and progress icons ----

    private static void DrawMiniTower(VectorCanvas c, float w, float h, bool on)
    {
        // The on flag changes the paints, the door's opacity and the glint, never the geometry.
        var stone = on ? Paint.Vertical(18, h, Color.FromHex("#FFE27A"), Color.FromHex("#F5A300")) : Paint.Vertical(18, h, Color.FromHex("#8E88A6"), Color.FromHex("#5E5877"));
        var roof = on ? Paint.Vertical(2, 22, Color.FromHex("#FF7A6B"), Color.FromHex("#D83A3A")) : Paint.Vertical(2, 22, Color.FromHex("#6E6A80"), Color.FromHex("#4B4760"));
        var body = VectorPath.RoundRect(8, 20, w - 16, h - 24, 4);
        c.Outlined(body, stone, 3.5f);
        // The roof comes after the body because its eaves, at y = 23, hang over the body's top
        // edge at 20.
        c.Outlined(VectorPath.Polygon([new(w / 2f, 3), new(w - 4, 23), new(4, 23)]), roof, 3.5f);
        c.Fill(VectorPath.RoundRect((w / 2f) - 5, h - 20, 10, 14, 5), Outline.WithAlpha(on ? 0.75f : 0.55f));
        if (on)
            c.FillEllipse(16, 30, 3, 6, WhiteA(0.7f));
    }

    /// <summary>A light tower with <paramref name="floors"/> windows, tinted by the strip's colours.</summary>
    private static void DrawProgressTower(VectorCanvas c, float w, float h, int floors)
    {
        // Splits the canvas into a 20-high roof and a body below it; the windows are then spaced
        // over what the body has left.
        var roofH = 20f;
        var body = VectorPath.RoundRect(7, roofH, w - 14, h - roofH - 3, 4);
        c.Outlined(body, Paint.Vertical(roofH, h, Color.White, Color.FromHex("#D9D3E8")), 3.5f);
        c.Outlined(VectorPath.Polygon([new(w / 2f, 2), new(w - 3, roofH + 2), new(3, roofH + 2)]), Paint.Vertical(2, roofH, Color.White, Color.FromHex("#CFC8E2")), 3.5f);
        // With two floors on a height of 54 the step is (54 - 20 - 10) / 2 = 12; with three on 72
        // it is 14.
        var step = (h - roofH - 10) / floors;
        for (var i = 0; i < floors; i++)
        {
            var y = roofH + 5 + (i * step);
            // Each window is 6 shorter than its step, leaving a strip of wall between floors: 6
            // high for the low tower, 8 for the high one. The step must stay above 6 or the
            // windows vanish.
            c.Fill(VectorPath.RoundRect((w / 2f) - 5, y + 2, 10, step - 6, 4), Outline.WithAlpha(0.6f));
        }
    }

    /// <summary>A signpost: the path mode's mini-game.</summary>
    private static void DrawSignpost(VectorCanvas c)
    {
        // The post goes down first so that both boards are nailed over it.
        c.Outlined(VectorPath.RoundRect(23, 10, 8, 42, 3), Paint.Vertical(10, 52, Color.FromHex("#E9D6B8"), Color.FromHex("#C9A77A")), 3);
        var right = new VectorPath().MoveTo(10, 10).LineTo(40, 10).LineTo(50, 18).LineTo(40, 26).LineTo(10, 26).Close();
        var left = new VectorPath().MoveTo(44, 28).LineTo(14, 28).LineTo(4, 36).LineTo(14, 44).LineTo(44, 44).Close();
        c.Outlined(right, Paint.Vertical(10, 26, Color.White, Color.FromHex("#DCD6EA")), 3);
        c.Outlined(left, Paint.Vertical(28, 44, Color.White, Color.FromHex("#DCD6EA")), 3);
        c.Fill(VectorPath.RoundRect(16, 16, 18, 4, 2), Outline.WithAlpha(0.45f));
        c.Fill(VectorPath.RoundRect(20, 34, 18, 4, 2), Outline.WithAlpha(0.45f));
    }

    /// <summary>
    /// The ground shared by the three badges, called first so that the emblem lands on top. Radius
    /// 17 plus half of the 3-wide outline reaches 18.5 from the centre, inside the 40-unit canvas.
    /// </summary>
    private static void BadgeDisc(VectorCanvas c, Color top, Color bottom)
    {
        c.Outlined(VectorPath.Circle(20, 20, 17), Paint.Vertical(3, 37, top, bottom), 3);
        c.FillEllipse(14, 11, 5, 3, WhiteA(0.6f));
    }

    private static void DrawBossBadge(VectorCanvas c)
    {
        BadgeDisc(c, Color.FromHex("#D69BFF"), Color.FromHex("#8A3FD8"));
        var crown = new VectorPath().MoveTo(10, 27).LineTo(9, 14).LineTo(15, 19).LineTo(20, 11).LineTo(25, 19).LineTo(31, 14).LineTo(30, 27).Close();
        c.Outlined(crown, Paint.Vertical(11, 27, Color.FromHex("#FFF07A"), Color.FromHex("#FFB020")), 2.5f);
    }

    private static void DrawChestBadge(VectorCanvas c)
    {
        BadgeDisc(c, Color.FromHex("#7FE0FF"), Color.FromHex("#2F8CF0"));
        c.Outlined(VectorPath.RoundRect(10, 15, 20, 14, 3), Paint.Vertical(15, 29, Color.FromHex("#D9924A"), Color.FromHex("#9A5A22")), 2.5f);
        // The lid is painted over the chest's body, hiding its upper edge; the lock follows
        // because it straddles the seam between the two at y = 19.
        c.Outlined(VectorPath.RoundRect(10, 12, 20, 7, 3), Paint.Vertical(12, 19, Color.FromHex("#E9A85E"), Color.FromHex("#B06A2A")), 2.5f);
        c.Fill(VectorPath.RoundRect(18, 17, 4, 6, 1.5f), Color.FromHex("#FFD23F"));
    }

    private static void DrawChallengeBadge(VectorCanvas c)
    {
        BadgeDisc(c, Color.FromHex("#FF8A7A"), Color.FromHex("#D8283C"));
        // Both dark strokes are laid before either light one. Finishing one blade at a time would
        // draw a dark edge across the first where they cross.
        c.Stroke(new VectorPath().MoveTo(11, 11).LineTo(29, 29), 6, Outline);
        c.Stroke(new VectorPath().MoveTo(29, 11).LineTo(11, 29), 6, Outline);
        c.Stroke(new VectorPath().MoveTo(11, 11).LineTo(29, 29), 3, Color.FromHex("#EEF2FF"));
        c.Stroke(new VectorPath().MoveTo(29, 11).LineTo(11, 29), 3, Color.FromHex("#EEF2FF"));
    }

    // ---- panels ----

    /// <summary>Soft rays for behind the hero; white so a tint chooses the colour.</summary>
    private static void DrawRays(VectorCanvas c)
    {
        // Fourteen rays stand about 0.449 radians apart. Each is 0.18 wide, 0.09 to either side of
        // its axis, so the gaps are wider than the rays.
        const int count = 14;
        var centre = new Vector2(256, 256);
        var p = new VectorPath();
        for (var i = 0; i < count; i++)
        {
            var a0 = (i * MathF.Tau / count) - 0.09f;
            var a1 = (i * MathF.Tau / count) + 0.09f;
            // The wedges are gathered into one path so that a single radial gradient fills them
            // all.
            p.MoveTo(centre).LineTo(centre + (new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * 256)).LineTo(centre + (new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * 256)).Close();
        }

        // The opacity reaches zero at radius 256, the canvas edge, so no square border shows when
        // a screen spins the sprite.
        c.Fill(p, Paint.Radial(centre, 256, new GradientStop(0f, WhiteA(0.9f)), new GradientStop(0.55f, WhiteA(0.45f)), new GradientStop(1f, WhiteA(0f))));
        c.FillCircle(256, 256, 130, Paint.Radial(centre, 130, WhiteA(0.85f), WhiteA(0f)));
    }

    /// <summary>
    /// Paints the tails, then the folds, then the band, so the band hides where they join. The
    /// coordinates mirror about x = 280, as with 8 and 552 or 62 and 498; move both sides together.
    /// </summary>
    private static void DrawRibbon(VectorCanvas c, Color top, Color bottom, Color tail, Color fold)
    {
        var tailL = VectorPath.Polygon([new(8, 40), new(90, 40), new(90, 108), new(8, 108), new(34, 74)]);
        var tailR = VectorPath.Polygon([new(552, 40), new(470, 40), new(470, 108), new(552, 108), new(526, 74)]);
        c.Outlined(tailL, tail, 5);
        c.Outlined(tailR, tail, 5);
        // This dark triangle and its twin below join the band's lower edge to the tails' bottom,
        // which reads as cloth folded behind.
        c.Fill(VectorPath.Polygon([new(70, 92), new(90, 108), new(90, 92)]), fold);
        c.Fill(VectorPath.Polygon([new(490, 92), new(470, 108), new(470, 92)]), fold);
        var band = VectorPath.RoundRect(62, 10, 436, 84, 14);
        c.DropShadow(band, new Vector2(0, 5), 4, Outline.WithAlpha(0.3f));
        c.Outlined(band, Paint.Vertical(10, 94, top, bottom), 5);
        c.Fill(VectorPath.RoundRect(76, 18, 408, 18, 9), WhiteA(0.4f));
    }

    private static void DrawBolt(VectorCanvas c)
    {
        var p = new VectorPath().MoveTo(56, 4).LineTo(18, 54).LineTo(44, 54).LineTo(34, 92).LineTo(78, 36).LineTo(52, 36).LineTo(62, 4).Close();
        c.DropShadow(p, new Vector2(0, 4), 0, Outline.WithAlpha(0.5f));
        c.Outlined(p, Paint.Vertical(4, 92, Color.FromHex("#FFF7A8"), Color.FromHex("#FFB020")), 5);
        c.Fill(new VectorPath().MoveTo(52, 12).LineTo(30, 44).LineTo(38, 44).Close(), WhiteA(0.7f));
    }

    /// <summary>A grinning skull over crossed swords: the challenge level's emblem.</summary>
    private static void DrawSkull(VectorCanvas c)
    {
        // The two passes swap the ends, so the swords mirror each other about x = 80 and cross at
        // (80, 84), where the skull covers them.
        foreach (var (x0, x1) in new[] { (22f, 138f), (138f, 22f) })
        {
            var blade = new VectorPath().MoveTo(x0, 26).LineTo(x1, 142);
            // The same path is stroked at 18 and then at 10, leaving a dark edge 4 wide on either
            // side of the blade.
            c.Stroke(blade, 18, Outline);
            c.Stroke(blade, 10, Paint.Vertical(26, 142, Color.White, Color.FromHex("#B9C3DA")));
            c.Outlined(VectorPath.Circle(x1, 142, 10), Color.FromHex("#FFB020"), 4);
        }

        var skull = new VectorPath().MoveTo(80, 22).CubicTo(122, 22, 134, 54, 128, 80).QuadTo(124, 96, 110, 100).LineTo(108, 118)
            .QuadTo(80, 130, 52, 118).LineTo(50, 100).QuadTo(36, 96, 32, 80).CubicTo(26, 54, 38, 22, 80, 22).Close();
        c.DropShadow(skull, new Vector2(0, 5), 3, Outline.WithAlpha(0.4f));
        c.Outlined(skull, Paint.Vertical(22, 124, Color.White, Color.FromHex("#DCD3EA")), 5);
        c.FillEllipse(62, 74, 13, 15, Outline);
        c.FillEllipse(98, 74, 13, 15, Outline);
        c.FillCircle(64, 72, 4, Color.FromHex("#FF5A5A"));
        c.FillCircle(100, 72, 4, Color.FromHex("#FF5A5A"));
        c.Fill(new VectorPath().MoveTo(80, 88).LineTo(73, 100).LineTo(87, 100).Close(), Outline);
        // The four teeth start at x = 62, 72, 82 and 92 and are 6 wide, so the row spans 62 to 98,
        // centred on the skull.
        for (var i = 0; i < 4; i++)
            c.Fill(VectorPath.RoundRect(62 + (i * 10), 106, 6, 10, 2), Outline.WithAlpha(0.8f));
        c.FillEllipse(60, 40, 12, 7, WhiteA(0.8f));
    }

    /// <summary>A small gold star burst for coin sparkles.</summary>
    private static void DrawBurst(VectorCanvas c)
    {
        var p = VectorPath.Star(24, 24, 22, 8, 4, 45f);
        // The gradient's radius matches the 22 given to the star, so the colour runs from white in
        // the middle to gold at the tips.
        c.Fill(p, Paint.Radial(new Vector2(24, 24), 22, Color.White, Color.FromHex("#FFD23F")));
    }

    /// <summary>A small rounded tag for amounts on buttons.</summary>
    private static void DrawTag(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(4, 4, 112, 48, 20);
        c.Outlined(body, Paint.Vertical(4, 52, Color.FromHex("#FF7A7A"), Color.FromHex("#E0314A")), 4);
        c.Fill(VectorPath.RoundRect(16, 9, 88, 9, 4.5f), WhiteA(0.4f));
    }

    /// <summary>A grassy podium the panel hero stands on.</summary>
    private static void DrawStage(VectorCanvas c)
    {
        var top = VectorPath.Ellipse(128, 26, 118, 20);
        // The sides start at x = 10 and 246, the ends of the top ellipse, so earth and grass meet.
        // The curve's lowest point is (38 + 2 × 74 + 38) / 4 = 56, inside the 64-high canvas.
        var side = new VectorPath().MoveTo(10, 26).LineTo(10, 38).QuadTo(128, 74, 246, 38).LineTo(246, 26).Close();
        c.Outlined(side, Paint.Vertical(26, 60, Color.FromHex("#B07A4A"), Color.FromHex("#7A4E2A")), 4);
        // The grass covers the straight upper edge of the earth, so it has to be painted second.
        c.Outlined(top, Paint.Vertical(6, 46, Color.FromHex("#8BEA5A"), Color.FromHex("#3DBA2E")), 4);
        c.FillEllipse(100, 18, 50, 6, WhiteA(0.35f));
    }
}

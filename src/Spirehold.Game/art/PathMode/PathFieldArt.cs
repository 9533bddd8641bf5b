/*
 * Draws the path field's sprites as vector shapes and registers them under their PathArtNames
 * keys. PathArt.Register calls Register inside its sprite group and scale scopes; Register hands
 * over a canvas size and a draw callback per sprite, and puts each theme's backdrop in a group of
 * its own. The draw methods keep no state between calls: they work on the canvas they get, and
 * where sprites share a method, a colour or flag tells them apart. Later shapes cover earlier
 * ones, so the order of calls is part of the picture. Most coordinates are fixed numbers that fit
 * the registered size.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.PathModeArt.Pen;

namespace Spirehold.Game.PathModeArt;

/// <summary>
/// The path field's sprites: backdrops, grounds and their marks, arrows and trails, bridges, the
/// switch, items, traps, towers, bubbles, effects and scenery. Sizes are canvas units, drawn for
/// 80 canvas units to a world unit.
/// </summary>
internal static class PathFieldArt
{
    /// <summary>
    /// Name does double duty: it forms the backdrop's sprite key and group, and DrawBackground
    /// compares it to choose extra marks. Base feeds the main gradient and the pebbles, Light and
    /// Dark the large patches, Dark also the grass tufts, Speck and Accent the small dots.
    /// </summary>
    private sealed record Theme(string Name, Color Base, Color Dark, Color Light, Color Speck, Color Accent);

    /// <summary>
    /// Names must agree with PathArtNames.Themes, because the sprite keys are built from them.
    /// Renaming "volcano", "swamp" or "snow" would also switch off that theme's special marks in
    /// DrawBackground, which tests for these exact words.
    /// </summary>
    private static readonly Theme[] Themes =
    [
        new("meadow", Color.FromHex("#7ED957"), Color.FromHex("#58B840"), Color.FromHex("#A4EC74"), Color.FromHex("#FFF07A"), Color.FromHex("#FF8FB8")),
        new("forest", Color.FromHex("#4FAE5B"), Color.FromHex("#2F8A48"), Color.FromHex("#73C96D"), Color.FromHex("#D8F07A"), Color.FromHex("#B7E36A")),
        new("desert", Color.FromHex("#F2CF7E"), Color.FromHex("#DDAE5C"), Color.FromHex("#FBE3A4"), Color.FromHex("#C98A4B"), Color.FromHex("#E8A35E")),
        new("snow", Color.FromHex("#E4F2FB"), Color.FromHex("#BCD9EE"), Color.FromHex("#FFFFFF"), Color.FromHex("#9CC6E6"), Color.FromHex("#7FB3DD")),
        new("swamp", Color.FromHex("#6FA77A"), Color.FromHex("#4D8263"), Color.FromHex("#8FC28C"), Color.FromHex("#3C6E70"), Color.FromHex("#B9D77A")),
        new("volcano", Color.FromHex("#6E5A66"), Color.FromHex("#4E3E4C"), Color.FromHex("#8C7580"), Color.FromHex("#FF7A2E"), Color.FromHex("#FFB347")),
    ];

    /// <summary>The sprite group of one theme's backdrop.</summary>
    public static string BackgroundGroup(string theme) => PathArt.SpriteGroup + "/" + theme;

    /// <summary>
    /// Has no guard against a second run; PathArt.Register makes that check before it calls. At 80
    /// canvas units to a world unit, the two sizes in a registration also give the sprite's natural
    /// size: the tower's 80 by 128 is 1 by 1.6 world units.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        foreach (var t in Themes)
        {
            // The draw callback captures this variable, which belongs to a single pass of the
            // loop, so a backdrop drawn long after registration still gets its own theme.
            var theme = t;
            // Smooth fields framed larger than the screen by big levels: kept at the usual pixels. A
            // level shows one theme, so each is drawn when it is first shown.
            using (r.InGroup(BackgroundGroup(t.Name)))
                r.Register(PathArtNames.Background(t.Name), 360, 640, c => DrawBackground(c, theme), softUpTo: 3.5f);
        }

        // The path home stands the hero on a large ground.
        r.Register(PathArtNames.Ground, 144, 96, DrawGround, maxScale: 2.6f);
        // Slightly larger than the ground's 144 by 96, because its ring, 150 wide with the stroke,
        // has to show around a ground whose body is 132 wide.
        r.Register(PathArtNames.GroundLight, 156, 100, DrawGroundLight);
        r.Register(PathArtNames.Flag, 112, 152, DrawFlag);
        r.Register(PathArtNames.GroundLock, 48, 56, DrawLock);
        r.Register(PathArtNames.HintBadge, 128, 128, DrawHintBadge);
        r.Register(PathArtNames.Arrow, 48, 40, DrawArrow);
        r.Register(PathArtNames.TrailDot, 16, 10, c => c.FillEllipse(8, 5, 7, 4, Ink.Line.WithAlpha(0.28f)));
        // A bridge is far thinner in level units than these borders in art units, so the renderer fits
        // the borders into it, enlarged about ten times: soft, as it has always been.
        r.Register(PathArtNames.BridgeDeck, 96, 54, DrawDeck, new SpriteBorder(10, 8, 10, 8), softUpTo: 12f);
        // The 12 unit borders hold both rails whole: with their stroke they cover 2 to 8 and 46 to
        // 52 of the 54 high canvas. Rails moved or thickened beyond the borders would be stretched
        // along with the middle.
        r.Register(PathArtNames.BridgeRails, 96, 54, DrawRails, new SpriteBorder(12, 12, 12, 12), softUpTo: 12f);
        r.Register(PathArtNames.BridgePlank, 14, 62, DrawPlank);
        r.Register(PathArtNames.BridgePost, 16, 28, DrawPost);
        r.Register(PathArtNames.BridgeGap, 100, 80, DrawGap, softUpTo: 4f);
        r.Register(PathArtNames.SwitchBase, 64, 34, DrawSwitchBase);
        r.Register(PathArtNames.SwitchLeverRed, 20, 56, c => DrawLever(c, Ink.Red));
        r.Register(PathArtNames.SwitchLeverBlue, 20, 56, c => DrawLever(c, Ink.Sky));
        // The last argument places the tail by its sign: 0 hangs it from the middle, -1 from the
        // lower left.
        r.Register(PathArtNames.LeaderBubble, 80, 56, c => DrawBubble(c, Ink.Blue, 0f));
        r.Register(PathArtNames.LeaderSideBubble, 80, 56, c => DrawBubble(c, Ink.Blue, -1f));
        r.Register(PathArtNames.EnemyBubble, 74, 50, c => DrawBubble(c, Ink.Red, -1f));
        r.Register(PathArtNames.BossBubble, 100, 64, c => DrawBubble(c, Ink.Purple, -1f));
        r.Register(PathArtNames.HelpBubble, 80, 56, c => DrawBubble(c, Ink.White, 0f));
        r.Register(PathArtNames.ItemBubble, 69, 35, DrawItemPill);
        // The gradient's radius equals the ellipse's half width of 27, so the shadow fades to
        // nothing at its left and right tips instead of ending in a hard edge.
        r.Register(PathArtNames.Shadow, 56, 18, c => c.FillEllipse(28, 9, 27, 8, Paint.Radial(V(28, 9), 27, Ink.Line.WithAlpha(0.42f), Ink.Line.WithAlpha(0f))));
        // Potion and poison share DrawFlask, which centres itself on the canvas width but uses
        // fixed heights, so the width may differ (50 and 46) while the height has to stay close to
        // 60.
        r.Register(PathArtNames.Potion, 50, 60, c => DrawFlask(c, Ink.Lime, false));
        r.Register(PathArtNames.PoisonFlask, 46, 59, c => DrawFlask(c, Ink.Purple, true));
        r.Register(PathArtNames.Gem, 53, 48, DrawGem);
        r.Register(PathArtNames.Chest, 64, 53, DrawChest);
        r.Register(PathArtNames.Star, 56, 56, DrawStar);
        r.Register(PathArtNames.Skull, 51, 53, DrawSkull);
        r.Register(PathArtNames.Spikes, 72, 45, DrawSpikes);
        r.Register(PathArtNames.SpikePit, 74, 42, DrawPit);
        r.Register(PathArtNames.FenceBase, 80, 27, DrawFenceBase);
        r.Register(PathArtNames.FenceStake, 16, 50, DrawStake);
        r.Register(PathArtNames.WoodChip, 21, 13, c => Poly(c, Ink.Wood, 1.5f, V(2, 8), V(8, 2), V(19, 4), V(14, 11)));
        r.Register(PathArtNames.Sparkle, 24, 24, DrawSparkle);
        r.Register(PathArtNames.Cure, 51, 56, DrawCure);
        r.Register(PathArtNames.Coin, 45, 45, DrawCoin);
        r.Register(PathArtNames.TowerBody, 80, 128, DrawTower);
        r.Register(PathArtNames.TowerRange, 128, 128, DrawRange);
        // Stretched along its length to the target: a lengthwise gradient that shows no blur.
        r.Register(PathArtNames.ShotLine, 32, 12, DrawShot, softUpTo: 8f);
        r.Register(PathArtNames.Rope, 50, 40, DrawRope);
        r.Register(PathArtNames.Hand, 64, 72, DrawHand);
        r.Register(PathArtNames.TapRing, 72, 48, c => c.Stroke(VectorPath.Ellipse(36, 24, 32, 20), 4f, Ink.White));
        // The decor words are written out here and must match PathArtNames.DecorKinds letter for
        // letter, since code that picks a kind from that list reaches the sprite through the same
        // Decor function.
        r.Register(PathArtNames.Decor("tree"), 120, 144, DrawTree);
        r.Register(PathArtNames.Decor("pine"), 88, 136, c => DrawPine(c, false));
        r.Register(PathArtNames.Decor("snowpine"), 88, 136, c => DrawPine(c, true));
        r.Register(PathArtNames.Decor("bush"), 80, 56, DrawBush);
        r.Register(PathArtNames.Decor("rock"), 72, 52, c => DrawRock(c, Ink.Stone));
        r.Register(PathArtNames.Decor("lavarock"), 72, 52, DrawLavaRock);
        r.Register(PathArtNames.Decor("flowers"), 64, 36, DrawFlowers);
        r.Register(PathArtNames.Decor("cactus"), 56, 88, DrawCactus);
        r.Register(PathArtNames.Decor("mushroom"), 56, 56, DrawMushroom);
        r.Register(PathArtNames.Decor("reeds"), 64, 64, DrawReeds);
        r.Register(PathArtNames.Decor("crystal"), 56, 72, DrawCrystal);
        r.Register(PathArtNames.Decor("stump"), 56, 40, DrawStump);
    }

    // ---- backdrops ----

    private static void DrawBackground(VectorCanvas c, Theme t)
    {
        // Covers the whole canvas first, a little lighter than the base colour at the top and
        // darker at the bottom; everything after it is laid over this opaque ground.
        c.FillRect(0, 0, 360, 640, Paint.Vertical(0, 640, Ink.Light(t.Base, 0.08f), Ink.Shade(t.Base, 0.1f)));
        // Soft patches of lighter and darker ground.
        for (var i = 0; i < 26; i++)
        {
            // The second argument of Hash is a separate channel for each property, so x, y and the
            // radii of one patch do not follow each other. The channel numbers are not reused by
            // the later loops, which keeps their marks from landing on the patches' centres.
            var x = Hash(i, 1) * 360f;
            var y = Hash(i, 2) * 640f;
            var rx = 24f + (Hash(i, 3) * 46f);
            // Height is 0.45 to 0.7 of the width for hash values from 0 to 1, which flattens the
            // patches as if the ground were seen at a slant. A width radius of 40 gives a height
            // radius of 18 to 28.
            var ry = rx * (0.45f + (Hash(i, 4) * 0.25f));
            c.Save();
            // Set between Save and Restore so that the transparency ends with this patch; without
            // the pair the tufts and dots below would turn faint too.
            c.GlobalAlpha = 0.35f;
            c.FillEllipse(x, y, rx, ry, i % 2 == 0 ? t.Light : t.Dark);
            c.Restore();
        }

        // Tufts, pebbles and specks.
        for (var i = 0; i < 90; i++)
        {
            var x = Hash(i, 5) * 360f;
            var y = Hash(i, 6) * 640f;
            // Cuts the hash into four equal bands by dropping the fraction: 0.6 becomes 2.4 and
            // then 2, a speck. The default branch takes 3, and would also take 4 should the hash
            // ever reach 1.
            var kind = (int)(Hash(i, 7) * 4f);
            switch (kind)
            {
                case 0:
                    // One path holds three separate blades, since each MoveTo lifts the pen. They
                    // share a foot line at y + 2 and end at different heights, the middle one
                    // tallest, so the tuft looks uneven.
                    c.Stroke(new VectorPath().MoveTo(x - 3, y + 2).LineTo(x - 1, y - 4).MoveTo(x, y + 2).LineTo(x + 1, y - 6).MoveTo(x + 2, y + 2).LineTo(x + 4, y - 3), 1.4f, t.Dark);
                    break;
                case 1:
                    c.FillEllipse(x, y, 2.6f, 1.8f, Ink.Shade(t.Base, 0.22f).WithAlpha(0.7f));
                    break;
                case 2:
                    c.FillCircle(x, y, 1.3f, t.Speck);
                    break;
                default:
                    c.FillCircle(x, y, 1.6f, t.Accent.WithAlpha(0.8f));
                    break;
            }
        }

        // Chosen by theme name; meadow, forest and desert match no branch and keep just the common
        // marks.
        if (t.Name == "volcano")
        {
            for (var i = 0; i < 7; i++)
            {
                var x = Hash(i, 11) * 360f;
                var y = Hash(i, 12) * 640f;
                // The same crack is stroked twice, 5 wide in dark and then 2.2 wide in orange,
                // which leaves a scorched edge of 1.4 on either side. In the other order the dark
                // stroke would hide the glow.
                var p = new VectorPath().MoveTo(x, y).LineTo(x + 14, y + 9).LineTo(x + 24, y + 4).LineTo(x + 40, y + 15);
                c.Stroke(p, 5f, Color.FromHex("#3A2A30"));
                c.Stroke(p, 2.2f, Color.FromHex("#FF8A2E"));
            }
        }
        else if (t.Name == "swamp")
        {
            for (var i = 0; i < 6; i++)
            {
                var x = Hash(i, 13) * 360f;
                var y = Hash(i, 14) * 640f;
                c.Save();
                c.GlobalAlpha = 0.55f;
                c.FillEllipse(x, y, 30, 13, Color.FromHex("#3C6E70"));
                // Ends the pool's 0.55 transparency before the small highlight is drawn, so the
                // highlight stays solid against the see-through water.
                c.Restore();
                c.FillEllipse(x - 8, y - 2, 6, 2.5f, Color.FromHex("#8FC28C"));
            }
        }
        else if (t.Name == "snow")
        {
            for (var i = 0; i < 40; i++)
                c.FillCircle(Hash(i, 15) * 360f, Hash(i, 16) * 640f, 1.4f, Ink.White);
        }

        // A soft vignette keeps the eye on the field.
        c.Save();
        // Multiplies with the gradient's own alpha, so the darkening stays mild. A corner lies
        // about 367 from the centre, 0.87 of the 420 radius, and gets roughly 0.87 x 0.55 x 0.35,
        // or 0.17. Drawn last, it tones the marks as well as the ground.
        c.GlobalAlpha = 0.35f;
        c.FillRect(0, 0, 360, 640, Paint.Radial(V(180, 320), 420, Ink.Line.WithAlpha(0f), Ink.Line.WithAlpha(0.55f)));
        c.Restore();
    }

    // ---- grounds ----

    private static void DrawGround(VectorCanvas c)
    {
        // The disc gets its thickness from two ellipses: a side in the rim colour centred at y 54
        // and a face centred at y 40. The side reaches down to 88 and the face to 70, which leaves
        // a visible front wall of about 18 units.
        var rim = Color.FromHex("#A8875F");
        var top = Color.FromHex("#EBD9B0");
        c.DropShadow(VectorPath.Ellipse(72, 56, 66, 34), V(0, 5), 4, Ink.Line.WithAlpha(0.35f));
        c.Outlined(VectorPath.Ellipse(72, 54, 66, 34), rim, 3f);
        c.Save();
        c.Clip(VectorPath.Ellipse(72, 54, 66, 34));
        c.FillEllipse(72, 62, 66, 28, Ink.Shade(rim, 0.2f));
        // Six joints of the wall, 21 apart from x 20 to 125. Their upper ends start at y 58, under
        // the area the face covers afterwards, so they need no exact fit to its edge.
        for (var i = 0; i < 6; i++)
            c.Line(20 + (i * 21), 58, 18 + (i * 21), 86, 2f, Ink.Shade(rim, 0.35f));
        c.Restore();
        var face = VectorPath.Ellipse(72, 40, 64, 30);
        c.Outlined(face, top, 3f);
        c.Save();
        // Holds the highlight and the paving stones inside the face. Stones are scattered with
        // centres from x 24 to 120 and y 22 to 58, so those near the edge would otherwise spill
        // over the rim.
        c.Clip(face);
        c.FillEllipse(66, 34, 56, 22, Ink.Light(top, 0.25f));
        // Paving stones.
        for (var i = 0; i < 9; i++)
        {
            var x = 24 + (Hash(i, 21) * 96f);
            var y = 22 + (Hash(i, 22) * 36f);
            c.Outlined(VectorPath.Ellipse(x, y, 9 + (Hash(i, 23) * 5f), 5 + (Hash(i, 24) * 2f)), Ink.Shade(top, 0.08f), 1.2f, Ink.Shade(top, 0.3f));
        }

        c.Restore();
        c.Stroke(new VectorPath().Arc(72, 40, 58, 200, 250), 3f, Ink.White.WithAlpha(0.7f));
    }

    private static void DrawGroundLight(VectorCanvas c)
    {
        // A broad glow with a thin white line on the same ellipse. The gradient runs outwards to
        // 80, so the ring's ends, 70 from the centre, come out more golden than its top and
        // bottom, 42 from it.
        c.Stroke(VectorPath.Ellipse(78, 52, 70, 42), 10f, Paint.Radial(V(78, 52), 80, Color.FromHex("#FFF7B0"), Color.FromHex("#FFD23F").WithAlpha(0.6f)));
        c.Stroke(VectorPath.Ellipse(78, 52, 70, 42), 3f, Ink.White);
    }

    private static void DrawFlag(VectorCanvas c)
    {
        Capsule(c, 22, 148, 22, 16, 7f, Ink.Wood, 3f);
        c.Outlined(VectorPath.Circle(22, 13, 8), Ink.Gold, 3f);
        // The right edge turns in to x 92 between corners at 104 and 106, which cuts the
        // swallowtail. The cloth starts at x 26, touching the pole drawn before it.
        var cloth = new VectorPath().MoveTo(26, 20).CubicTo(52, 10, 76, 34, 104, 22).LineTo(92, 48).LineTo(106, 72).CubicTo(78, 84, 54, 60, 26, 72).Close();
        Blob(c, cloth, Ink.Red, 3.5f, 0.22f, V(0, -6));
        c.Fill(VectorPath.Star(60, 46, 12, 5, 5), Ink.Yellow);
        c.Stroke(VectorPath.Star(60, 46, 12, 5, 5), 2f, Ink.Shade(Ink.Yellow, 0.4f));
    }

    private static void DrawLock(VectorCanvas c)
    {
        // Stroking one shackle path at 9 and then at 4.5 leaves a dark outline of 2.25 on both
        // sides. The two paths must stay identical or the outline becomes uneven. The lock's body
        // follows and hides the open ends at y 26.
        c.Stroke(new VectorPath().MoveTo(14, 26).LineTo(14, 16).Arc(24, 16, 10, 180, 360).LineTo(34, 26), 9f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(14, 26).LineTo(14, 16).Arc(24, 16, 10, 180, 360).LineTo(34, 26), 4.5f, Ink.SteelDark);
        Round(c, 6, 24, 36, 28, 7, Ink.Gold, 3f);
        c.FillCircle(24, 35, 4, Ink.Line);
        c.Fill(VectorPath.Polygon([V(22, 36), V(26, 36), V(27, 45), V(21, 45)]), Ink.Line);
    }

    private static void DrawHintBadge(VectorCanvas c)
    {
        c.DropShadow(VectorPath.Circle(64, 66, 54), V(0, 4), 3, Ink.Line.WithAlpha(0.4f));
        c.Outlined(VectorPath.RoundStar(64, 64, 60, 50, 12, 0.3f), Ink.Gold, 4f);
        c.Outlined(VectorPath.Circle(64, 64, 42), Ink.Blue, 4f);
        c.Save();
        // The lighter disc sits up and to the left of the blue one; clipping it to the blue disc
        // leaves a darker crescent at the lower right that reads as roundness.
        c.Clip(VectorPath.Circle(64, 64, 42));
        c.FillCircle(58, 54, 38, Ink.Light(Ink.Blue, 0.2f));
        c.Restore();
        Shine(c, 50, 42, 14, 7, 0.5f);
    }

    private static void DrawArrow(VectorCanvas c)
    {
        // Points to the right, with its tip at y 20, the middle of the 40 high canvas. The outline
        // mirrors around that line (13 and 27, 3 and 37), so the arrow stays on its axis when
        // turned around the canvas centre.
        var p = VectorPath.Polygon([V(4, 13), V(24, 13), V(24, 3), V(44, 20), V(24, 37), V(24, 27), V(4, 27)]);
        c.Outlined(p, Paint.Vertical(4, 36, Color.FromHex("#FFF38A"), Ink.Orange), 3f);
        c.Stroke(new VectorPath().MoveTo(8, 16).LineTo(24, 16), 2f, Ink.White.WithAlpha(0.8f));
    }

    // ---- bridges ----

    private static void DrawDeck(VectorCanvas c)
    {
        // The wood fills y 6 to 48, then grain lines and a light strip go on it. The two dark edge
        // lines come last, to cover the strip's upper edge, and run the full width of 96.
        c.FillRect(2, 6, 92, 42, Ink.Wood);
        for (var i = 0; i < 4; i++)
            c.Line(2, 14 + (i * 9), 94, 14 + (i * 9), 1.6f, Ink.Shade(Ink.Wood, 0.3f));
        c.FillRect(2, 6, 92, 5, Ink.Light(Ink.Wood, 0.3f));
        c.Line(0, 6, 96, 6, 3f, Ink.Line);
        c.Line(0, 48, 96, 48, 3f, Ink.Line);
    }

    private static void DrawRails(VectorCanvas c)
    {
        // Each rail is a dark line with a thinner light one over it, leaving an outline of 1.4
        // above and below. Nothing is painted between the rails, so a deck drawn underneath shows
        // through.
        foreach (var y in new[] { 5f, 49f })
        {
            c.Line(0, y, 96, y, 6f, Ink.Line);
            c.Line(0, y, 96, y, 3.2f, Color.FromHex("#E2C08A"));
        }
    }

    private static void DrawPlank(VectorCanvas c)
    {
        Round(c, 2, 2, 10, 58, 3, Color.FromHex("#B87A3E"), 2f);
        c.FillCircle(7, 8, 1.2f, Ink.Line);
        c.FillCircle(7, 54, 1.2f, Ink.Line);
    }

    private static void DrawPost(VectorCanvas c)
    {
        Round(c, 2, 4, 12, 22, 4, Ink.Brown, 2f);
        c.Line(1, 10, 15, 12, 2.4f, Color.FromHex("#E2C08A"));
    }

    private static void DrawGap(VectorCanvas c)
    {
        var p = Smooth(V(4, 40), V(20, 12), V(50, 6), V(80, 12), V(96, 40), V(80, 68), V(50, 74), V(20, 68));
        c.Outlined(p, Color.FromHex("#2E7FD0"), 3f);
        c.Save();
        // Keeps the rectangular water gradient and the waves inside the curved outline, which has
        // already been drawn from the same path.
        c.Clip(p);
        c.FillRect(0, 0, 100, 80, Paint.Vertical(6, 74, Color.FromHex("#5FC1F5"), Color.FromHex("#1F5FA8")));
        // Five waves step 16 to the right and alternate between two rows, since i % 2 * 20 is 0 or
        // 20. For i = 3 the wave runs from (62, 46) to (74, 46), with its control point at (68,
        // 42).
        for (var i = 0; i < 5; i++)
            c.Stroke(new VectorPath().MoveTo(14 + (i * 16), 26 + (i % 2 * 20)).QuadTo(20 + (i * 16), 22 + (i % 2 * 20), 26 + (i * 16), 26 + (i % 2 * 20)), 2f, Ink.White.WithAlpha(0.7f));
        c.Restore();
    }

    // ---- switch ----

    private static void DrawSwitchBase(VectorCanvas c)
    {
        Round(c, 4, 8, 56, 22, 8, Ink.Stone, 3f);
        c.FillEllipse(32, 12, 10, 4, Ink.Line);
        c.Line(12, 22, 20, 22, 2f, Ink.StoneDark);
        c.Line(42, 20, 50, 22, 2f, Ink.StoneDark);
    }

    private static void DrawLever(VectorCanvas c, Color knob)
    {
        // The rod ends at y 16, inside the knob centred at y 11 with radius 8, so the knob drawn
        // next hides the joint.
        Capsule(c, 10, 52, 10, 16, 5f, Ink.SteelDark, 2.5f);
        Ellipse(c, 10, 11, 8, 8, knob, 2.5f);
        Shine(c, 8, 8, 3, 2, 0.8f);
    }

    // ---- bubbles ----

    private static void DrawBubble(VectorCanvas c, Color fill, float tail)
    {
        // Measures come from the canvas, so one method serves all bubble sizes. At 80 by 56 the
        // body covers x 4 to 76 and y 3 to 45 with a corner radius of 17.5, and the remaining
        // height is left for the tail.
        var w = c.Width;
        var h = c.Height;
        var body = VectorPath.RoundRect(4, 3, w - 8, h - 14, (h - 14) / 2.4f);
        var tip = tail < 0f
            ? VectorPath.Polygon([V(12, h - 18), V(2, h - 3), V(26, h - 14)])
            : VectorPath.Polygon([V((w / 2f) - 9, h - 14), V(w / 2f, h - 2), V((w / 2f) + 9, h - 14)]);
        // The order joins tail and body into one shape: the tail's outline first, then the
        // outlined body, then the tail's fill. That fill covers the piece of the body's outline
        // between them; filled earlier, the tail would be cut off by a dark line.
        c.Stroke(tip, 6f, Ink.Line);
        c.Outlined(body, fill, 3f);
        c.Fill(tip, fill);
        c.Save();
        c.Clip(body);
        // The darker lower band starts at 0.62 of the body's height, y 26 on a 56 high canvas. The
        // rectangle is larger than needed and the clip gives it the body's rounded corners.
        c.FillRect(0, (h - 14) * 0.62f, w, h, Ink.Shade(fill, 0.16f));
        c.Restore();
        Shine(c, 16, 10, 7, 3, 0.55f);
    }

    private static void DrawItemPill(VectorCanvas c)
    {
        // The corner radius of 14 is just under half the height of 29, which makes the ends almost
        // full half circles. There is no tail, unlike in DrawBubble.
        var p = VectorPath.RoundRect(3, 3, 63, 29, 14);
        c.Outlined(p, Ink.Line.WithAlpha(0.82f), 2.5f, Ink.White.WithAlpha(0.9f));
    }

    // ---- items ----

    private static void DrawFlask(VectorCanvas c, Color liquid, bool poison)
    {
        var w = c.Width;
        var cx = w / 2f;
        c.DropShadow(VectorPath.Circle(cx, 40, 18), V(0, 3), 2, Ink.Line.WithAlpha(0.3f));
        var neck = VectorPath.RoundRect(cx - 7, 8, 14, 14, 3);
        c.Outlined(neck, Ink.Light(Ink.Sky, 0.6f), 2.5f);
        var bulb = VectorPath.Circle(cx, 38, 18);
        c.Outlined(bulb, Ink.Light(Ink.Sky, 0.65f), 3f);
        c.Save();
        c.Clip(bulb);
        // The liquid's surface is at y 32 in a bulb that spans 20 to 56, so the flask is about two
        // thirds full. The rectangle runs on below the glass and relies on the clip for its round
        // bottom.
        c.FillRect(0, 32, w, 40, liquid);
        c.FillRect(0, 32, w, 4, Ink.Light(liquid, 0.4f));
        c.FillCircle(cx + 6, 46, 3, Ink.Light(liquid, 0.5f));
        c.FillCircle(cx - 6, 42, 2, Ink.Light(liquid, 0.5f));
        c.Restore();
        // The cork comes after the neck, whose top edge at y 8 it covers.
        Round(c, cx - 8, 2, 16, 9, 3, Ink.Wood, 2.5f);
        Shine(c, cx - 7, 30, 4, 7, 0.7f);
        if (poison)
        {
            c.FillCircle(cx, 41, 6, Ink.White);
            c.FillCircle(cx - 2.2f, 40, 1.6f, Ink.Line);
            c.FillCircle(cx + 2.2f, 40, 1.6f, Ink.Line);
            c.FillRect(cx - 2.5f, 45, 5, 2, Ink.Line);
            // Three bubbles around the cork, at cx - 6, cx and cx + 6; the middle one sits 2
            // higher because i % 2 is 1 for it alone.
            for (var i = 0; i < 3; i++)
                c.Outlined(VectorPath.Circle(cx - 6 + (i * 6), 4 - (i % 2 * 2), 2.4f), Ink.Light(Ink.Purple, 0.4f), 1.2f);
        }
    }

    private static void DrawGem(VectorCanvas c)
    {
        var outline = VectorPath.Polygon([V(12, 6), V(41, 6), V(51, 18), V(26.5f, 46), V(2, 18)]);
        c.DropShadow(outline, V(0, 3), 2, Ink.Line.WithAlpha(0.3f));
        c.Outlined(outline, Ink.Green, 3f);
        // The facets share the corners (19, 18), (34, 18) and (26.5, 46) with each other and the
        // rest with the outline, so a moved corner has to be changed in each polygon that uses it.
        // The right facet has no polygon of its own: the outline's green shows there.
        c.Fill(VectorPath.Polygon([V(12, 6), V(41, 6), V(34, 18), V(19, 18)]), Ink.Lime);
        c.Fill(VectorPath.Polygon([V(19, 18), V(34, 18), V(26.5f, 46)]), Color.FromHex("#5BD46A"));
        c.Fill(VectorPath.Polygon([V(2, 18), V(19, 18), V(26.5f, 46)]), Color.FromHex("#2E9E48"));
        c.Stroke(VectorPath.Polygon([V(2, 18), V(51, 18)]), 1.5f, Ink.Shade(Ink.Green, 0.4f));
        c.Fill(Sparkle(16, 12, 5), Ink.White);
    }

    private static void DrawChest(VectorCanvas c)
    {
        Glow(c, 32, 22, 28, Ink.Yellow, 0.7f);
        Round(c, 6, 24, 52, 26, 5, Ink.Brown, 3f);
        c.FillRect(8, 30, 48, 5, Ink.Gold);
        var lid = new VectorPath().MoveTo(6, 24).LineTo(10, 6).CubicTo(20, 0, 44, 0, 54, 6).LineTo(58, 24).Close();
        Blob(c, lid, Color.FromHex("#B5683A"), 3f);
        // The coins follow the lid so that they lie in front of its lower edge and seem to heap
        // out of the chest.
        c.FillCircle(22, 20, 5, Ink.Gold);
        c.FillCircle(34, 18, 6, Ink.Yellow);
        c.FillCircle(44, 21, 5, Ink.Gold);
        c.Outlined(VectorPath.RoundRect(27, 32, 10, 10, 2), Ink.Gold, 2f);
        c.Fill(Sparkle(48, 10, 6), Ink.White);
    }

    private static void DrawStar(VectorCanvas c)
    {
        Glow(c, 28, 28, 28, Ink.Yellow, 0.6f);
        var s = VectorPath.RoundStar(28, 30, 25, 12, 5, 0.25f);
        Blob(c, s, Ink.Yellow, 3f, 0.2f, V(-3, -4));
        c.FillEllipse(23, 30, 2.2f, 3.2f, Ink.Line);
        c.FillEllipse(33, 30, 2.2f, 3.2f, Ink.Line);
        Smile(c, 28, 38, 5, 2f);
        Shine(c, 20, 20, 5, 3, 0.8f);
    }

    private static void DrawSkull(VectorCanvas c)
    {
        Glow(c, 25, 28, 26, Ink.Purple, 0.55f);
        var head = Smooth(V(8, 24), V(12, 8), V(25, 3), V(39, 8), V(43, 24), V(36, 36), V(33, 46), V(18, 46), V(15, 36));
        Blob(c, head, Color.FromHex("#EDE4FF"), 3f, 0.22f, V(-3, -4));
        c.FillEllipse(18, 25, 6, 7, Ink.Purple);
        c.FillEllipse(33, 25, 6, 7, Ink.Purple);
        c.FillCircle(18, 25, 2.2f, Ink.Pink);
        c.FillCircle(33, 25, 2.2f, Ink.Pink);
        c.Fill(VectorPath.Polygon([V(25, 31), V(22, 37), V(28, 37)]), Ink.Line);
        // Four tooth gaps at x 19, 23.5, 28 and 32.5, within the jaw, which is 18 to 33 wide at
        // its lower end.
        for (var i = 0; i < 4; i++)
            c.Line(19 + (i * 4.5f), 41, 19 + (i * 4.5f), 46, 1.6f, Ink.Line);
    }

    private static void DrawSpikes(VectorCanvas c)
    {
        Round(c, 3, 30, 66, 12, 4, Ink.Brown, 2.5f);
        for (var i = 0; i < 5; i++)
        {
            // Spikes stand 13.5 apart from x 9 to 63, centred on the 72 wide canvas. Their tips
            // alternate between y 4 and 10, and their feet at y 31 overlap the board's top at 30,
            // so no gap opens between them.
            var x = 9 + (i * 13.5f);
            Poly(c, Ink.Steel, 2.2f, V(x - 5.5f, 31), V(x, 4 + (i % 2 * 6)), V(x + 5.5f, 31));
            c.Line(x - 1.5f, 27, x, 10 + (i % 2 * 6), 1.2f, Ink.White.WithAlpha(0.8f));
        }
    }

    private static void DrawPit(VectorCanvas c)
    {
        c.Outlined(VectorPath.Ellipse(37, 28, 34, 12), Color.FromHex("#3B2A22"), 3f);
        c.FillEllipse(37, 31, 28, 8, Color.FromHex("#22181A"));
        for (var i = 0; i < 6; i++)
        {
            var x = 12 + (i * 10);
            // The feet end at y 31, the middle line of the dark inner ellipse, so the spikes rise
            // out of the hole instead of standing on its rim.
            Poly(c, Ink.Steel, 1.8f, V(x - 4, 31), V(x, 6 + (i % 2 * 5)), V(x + 4, 31));
        }
    }

    private static void DrawFenceBase(VectorCanvas c)
    {
        c.Outlined(Smooth(V(4, 20), V(20, 8), V(40, 5), V(60, 8), V(76, 20), V(40, 24)), Color.FromHex("#8E6A48"), 2.5f);
        c.FillEllipse(40, 14, 26, 4, Color.FromHex("#5E4230"));
    }

    private static void DrawStake(VectorCanvas c)
    {
        Poly(c, Color.FromHex("#D09A5A"), 2.2f, V(3, 48), V(3, 14), V(8, 2), V(13, 14), V(13, 48));
        c.Line(6, 18, 6, 44, 1.4f, Ink.Shade(Ink.Wood, 0.35f));
        c.Fill(VectorPath.Polygon([V(5, 10), V(8, 3), V(11, 10)]), Ink.Steel);
    }

    private static void DrawSparkle(VectorCanvas c)
    {
        Glow(c, 12, 12, 12, Ink.Yellow, 0.8f);
        c.Fill(Sparkle(12, 12, 11, 0.25f), Ink.White);
    }

    private static void DrawCure(VectorCanvas c)
    {
        Glow(c, 25, 26, 25, Ink.Lime, 0.6f);
        var leaf1 = Smooth(V(25, 50), V(10, 34), V(12, 14), V(24, 24));
        var leaf2 = Smooth(V(26, 50), V(42, 34), V(40, 12), V(28, 24));
        Blob(c, leaf1, Ink.Green, 2.5f);
        Blob(c, leaf2, Ink.Lime, 2.5f);
        c.Outlined(VectorPath.Circle(25, 20, 10), Ink.White, 2.5f);
        // The two bars are 5 by 14 and 14 by 5, both centred on (25, 20) like the white disc, and
        // together make the cross. Moving the disc means moving both.
        c.FillRect(22.5f, 13, 5, 14, Ink.Red);
        c.FillRect(18, 17.5f, 14, 5, Ink.Red);
    }

    private static void DrawCoin(VectorCanvas c)
    {
        c.Outlined(VectorPath.Circle(22.5f, 22.5f, 19), Ink.Gold, 3f);
        // Shifted 1.5 up and left from the gold disc, which leaves a rim of about 1.9 at the upper
        // left and 6.1 at the lower right, as if lit from above.
        c.FillCircle(21, 21, 15, Ink.Yellow);
        c.Stroke(VectorPath.Circle(22.5f, 22.5f, 12), 2f, Ink.Shade(Ink.Gold, 0.3f));
        c.Fill(VectorPath.Star(22.5f, 22.5f, 7, 3, 5), Ink.Shade(Ink.Gold, 0.25f));
        Shine(c, 15, 13, 5, 3, 0.8f);
    }

    // ---- towers ----

    private static void DrawTower(VectorCanvas c)
    {
        // Stone shaft, wooden platform, red roof, crossbow slit.
        var shaft = VectorPath.Polygon([V(16, 122), V(22, 50), V(58, 50), V(64, 122)]);
        // Built from the bottom up: the platform drawn later covers the shaft's top edge at y 50,
        // and the roof in turn overlaps the platform's upper edge.
        Blob(c, shaft, Ink.Stone, 3f, 0.22f, V(-5, 0));
        c.Save();
        // The wall narrows upwards while the courses run straight from x 10 to 70, so the clip
        // trims them to its slanted sides.
        c.Clip(shaft);
        for (var row = 0; row < 6; row++)
        {
            var y = 60 + (row * 11);
            c.Line(10, y, 70, y, 1.6f, Ink.StoneDark);
            // Upright joints are 11 apart and move 5 to the right in odd rows, so they do not line
            // up with the row above: row 0 has them at x 22, 33, 44 and 55, row 1 at 27, 38, 49
            // and 60.
            for (var k = 0; k < 4; k++)
                c.Line(22 + (k * 11) + (row % 2 * 5), y, 22 + (k * 11) + (row % 2 * 5), y + 11, 1.4f, Ink.StoneDark);
        }

        c.Restore();
        Round(c, 26, 96, 28, 26, 12, Color.FromHex("#4A3428"), 2.5f);
        Round(c, 10, 40, 60, 14, 4, Ink.Wood, 3f);
        for (var i = 0; i < 5; i++)
            c.Line(16 + (i * 12), 42, 16 + (i * 12), 52, 1.4f, Ink.Shade(Ink.Wood, 0.35f));
        var roof = VectorPath.Polygon([V(6, 42), V(40, 4), V(74, 42)]);
        Blob(c, roof, Ink.Red, 3f, 0.22f, V(-6, 0));
        c.Line(40, 4, 40, -2, 3f, Ink.Line);
        c.Fill(VectorPath.Polygon([V(40, -2), V(54, 2), V(40, 6)]), Ink.Yellow);
        Round(c, 34, 62, 12, 18, 5, Ink.Line, 0f);
        c.FillRect(30, 69, 20, 4, Ink.Wood);
    }

    private static void DrawRange(VectorCanvas c)
    {
        c.FillCircle(64, 64, 62, Ink.White);
        // Brings the visible radius to 63 (61 plus half the stroke) in a canvas with a half width
        // of 64. Code that scales the sprite to a distance gets a disc about 1.6 percent smaller
        // than the canvas.
        c.Stroke(VectorPath.Circle(64, 64, 61), 4f, Ink.White);
    }

    private static void DrawShot(VectorCanvas c)
    {
        // Grows from faint red at the left to solid yellow at the right, so the right end is the
        // strong one; a flipped sprite would show the shot running backwards.
        c.FillRoundRect(0, 2, 32, 8, 4, Paint.Linear(V(0, 0), V(32, 0), Color.FromHex("#FF4A3D").WithAlpha(0.2f), Color.FromHex("#FFD23F")));
        c.FillRoundRect(0, 4.5f, 32, 3, 1.5f, Ink.White.WithAlpha(0.9f));
    }

    private static void DrawRope(VectorCanvas c)
    {
        var rope = Color.FromHex("#D9B27A");
        foreach (var y in new[] { 12f, 26f })
        {
            c.Stroke(new VectorPath().MoveTo(3, y).CubicTo(15, y - 6, 35, y + 6, 47, y), 6f, Ink.Line);
            c.Stroke(new VectorPath().MoveTo(3, y).CubicTo(15, y - 6, 35, y + 6, 47, y), 3.2f, rope);
        }

        // The knot's centre at y 19 is halfway between the strands at 12 and 26, tying them
        // together.
        c.Outlined(VectorPath.Circle(25, 19, 5), rope, 2f);
    }

    private static void DrawHand(VectorCanvas c)
    {
        var glove = Ink.White;
        // The finger goes first so that the palm covers its root. Its tip is near the upper left
        // corner, around (14, 6), and that is the point to place on a target, not the canvas
        // centre.
        var finger = Smooth(V(10, 8), V(18, 4), V(28, 30), V(22, 34));
        Blob(c, finger, glove, 3f, 0.12f);
        var palm = Smooth(V(20, 30), V(34, 24), V(52, 30), V(58, 48), V(50, 66), V(30, 68), V(18, 54));
        Blob(c, palm, glove, 3f, 0.12f);
        c.Stroke(new VectorPath().MoveTo(34, 34).QuadTo(40, 32, 44, 38), 2f, Ink.Shade(glove, 0.3f));
        c.Stroke(new VectorPath().MoveTo(38, 44).QuadTo(44, 42, 48, 48), 2f, Ink.Shade(glove, 0.3f));
        Round(c, 26, 60, 30, 10, 4, Ink.Sky, 2.5f);
    }

    // ---- scenery ----

    private static void DrawTree(VectorCanvas c)
    {
        Round(c, 52, 88, 16, 50, 5, Ink.Brown, 3f);
        // The crown reaches down to y 96 and is drawn after the trunk, which begins at 88, so the
        // trunk's top is hidden in the leaves.
        var crown = Smooth(V(16, 80), V(12, 52), V(30, 24), V(60, 8), V(92, 22), V(108, 52), V(102, 84), V(60, 96));
        Blob(c, crown, Ink.Green, 3.5f, 0.26f, V(-8, -8));
        c.FillCircle(40, 46, 6, Ink.Red);
        c.FillCircle(78, 40, 6, Ink.Red);
        c.FillCircle(68, 70, 6, Ink.Red);
        Shine(c, 42, 30, 14, 7, 0.3f);
    }

    private static void DrawPine(VectorCanvas c, bool snow)
    {
        Round(c, 38, 110, 12, 22, 4, Ink.Brown, 3f);
        var green = Color.FromHex("#2F9A5A");
        for (var i = 0; i < 3; i++)
        {
            // Each tier starts 30 lower and is 40 high, so it overlaps the one above by 10, and it
            // is 10 wider to each side. The tiers span y 8 to 48, 38 to 78 and 68 to 108, the last
            // one x 2 to 86 of the 88 wide canvas.
            var top = 8 + (i * 30);
            var half = 22 + (i * 10);
            Poly(c, green, 3f, V(44 - half, top + 40), V(44, top), V(44 + half, top + 40));
            // The cap is slightly wider than the tier at its lower corners, so the snow overhangs:
            // in the middle tier it reaches 16 from the centre where the green reaches 14.4. The
            // fourth corner, at top + 14, notches the lower edge.
            if (snow)
                c.Fill(VectorPath.Polygon([V(44 - (half * 0.5f), top + 18), V(44, top + 2), V(44 + (half * 0.5f), top + 18), V(44, top + 14)]), Ink.White);
        }
    }

    private static void DrawBush(VectorCanvas c)
    {
        var p = Smooth(V(6, 48), V(8, 28), V(24, 12), V(44, 8), V(64, 16), V(74, 34), V(70, 50), V(40, 54));
        Blob(c, p, Color.FromHex("#49B24F"), 3f, 0.26f, V(-6, -6));
        c.FillCircle(26, 28, 3, Ink.Pink);
        c.FillCircle(52, 22, 3, Ink.Yellow);
    }

    private static void DrawRock(VectorCanvas c, Color stone)
    {
        var p = Smooth(V(6, 46), V(10, 24), V(30, 8), V(52, 10), V(66, 28), V(64, 46), V(36, 50));
        Blob(c, p, stone, 3f, 0.28f, V(-6, -6));
        // The crack's colour is derived from the stone's, so it suits whichever rock colour the
        // caller passes.
        c.Stroke(new VectorPath().MoveTo(30, 18).LineTo(36, 30).LineTo(44, 34), 1.8f, Ink.Shade(stone, 0.35f));
    }

    private static void DrawLavaRock(VectorCanvas c)
    {
        // The plain rock has to be complete before the glowing vein is laid across it, since
        // DrawRock would paint over anything drawn earlier.
        DrawRock(c, Color.FromHex("#5B4854"));
        c.Stroke(new VectorPath().MoveTo(16, 40).LineTo(28, 30).LineTo(40, 36).LineTo(54, 24), 2.6f, Color.FromHex("#FF8A2E"));
    }

    private static void DrawFlowers(VectorCanvas c)
    {
        Color[] petals = [Ink.Pink, Ink.Yellow, Ink.White, Color.FromHex("#FF8A8A")];
        for (var i = 0; i < 5; i++)
        {
            var x = 8 + (i * 12);
            // Blossoms alternate between y 12 and 20 while all stems end at 34. The stem goes
            // first, so its upper end disappears behind petals and centre.
            var y = 12 + (i % 2 * 8);
            c.Line(x, y, x, 34, 2f, Ink.Green);
            for (var k = 0; k < 5; k++)
            {
                var a = k * MathF.Tau / 5f;
                // Five petals stand 72 degrees apart, 4 from the centre. Four colours serve five
                // flowers, so the remainder wraps: the fifth flower is pink like the first.
                c.Outlined(VectorPath.Circle(x + (MathF.Cos(a) * 4), y + (MathF.Sin(a) * 4), 3f), petals[i % petals.Length], 1.2f);
            }

            c.FillCircle(x, y, 2.4f, Ink.Orange);
        }
    }

    private static void DrawCactus(VectorCanvas c)
    {
        var green = Color.FromHex("#4FB85A");
        Round(c, 20, 10, 16, 74, 8, green, 3f);
        Round(c, 4, 36, 12, 26, 6, green, 3f);
        Round(c, 40, 26, 12, 26, 6, green, 3f);
        // The two plain rectangles join the arms to the trunk. They have no outline and come last,
        // because they must wipe out the outlines drawn where arm and trunk face each other.
        c.FillRect(10, 56, 14, 6, green);
        c.FillRect(34, 46, 10, 6, green);
        c.Outlined(VectorPath.Circle(28, 10, 4), Ink.Pink, 1.5f);
    }

    private static void DrawMushroom(VectorCanvas c)
    {
        Round(c, 20, 28, 16, 24, 6, Color.FromHex("#F4E6CF"), 3f);
        // Closes along y 32, which is 4 below the top of the stalk drawn before it, so the cap
        // sits over the stalk without a gap.
        var cap = new VectorPath().MoveTo(4, 32).CubicTo(4, 6, 52, 6, 52, 32).Close();
        Blob(c, cap, Ink.Red, 3f);
        c.FillCircle(18, 20, 4, Ink.White);
        c.FillCircle(34, 16, 5, Ink.White);
        c.FillCircle(42, 26, 3, Ink.White);
    }

    private static void DrawReeds(VectorCanvas c)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = 10 + (i * 11);
            // Even stems lean left to x - 3 and odd ones right to x + 5. Even stems also get a
            // brown head, 7 wide from x - 6, which covers the leaning tip; the three heads are
            // therefore on stems 0, 2 and 4.
            c.Stroke(new VectorPath().MoveTo(x, 62).QuadTo(x + 4, 36, x + ((i % 2 == 0) ? -3 : 5), 14), 3f, Color.FromHex("#4D8A3A"));
            if (i % 2 == 0)
                Round(c, x - 6, 14, 7, 16, 3, Ink.Brown, 2f);
        }
    }

    private static void DrawCrystal(VectorCanvas c)
    {
        Poly(c, Color.FromHex("#8FD8FF"), 3f, V(14, 70), V(10, 30), V(22, 8), V(32, 30), V(30, 70));
        // Stands on the same foot line, y 70, as the first crystal and overlaps it slightly at x
        // 30 to 32, so the pair reads as one cluster with this one in front.
        Poly(c, Color.FromHex("#B8A0FF"), 3f, V(30, 70), V(32, 40), V(42, 24), V(50, 44), V(46, 70));
        c.Fill(Sparkle(20, 22, 5), Ink.White);
    }

    private static void DrawStump(VectorCanvas c)
    {
        Round(c, 8, 14, 40, 24, 6, Ink.Brown, 3f);
        // The cut face has a half width of 20, equal to the 40 wide trunk below, and is centred on
        // the trunk's top edge at y 14 to hide it. Change one width and the other has to follow.
        c.Outlined(VectorPath.Ellipse(28, 14, 20, 7), Color.FromHex("#E2B77A"), 2.5f);
        c.Stroke(VectorPath.Ellipse(28, 14, 11, 3.5f), 1.5f, Ink.Shade(Ink.Wood, 0.35f));
    }
}

/*
 * Draws the home, loading, level-list and shop sprites as vector shapes. Register ties each key to
 * a size and a drawing callback, and each callback paints in the coordinates of that size, with y
 * growing downward. Shapes are laid from back to front, usually shadow, outlined body, then gloss,
 * so the order of calls decides what covers what. Portraits also need the registry while drawing,
 * because they borrow the hero's head sprite from it.
 */
using System.Numerics;
using Spirehold.Game.Art;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>
/// Sprites of the home screen, the loading screen, the level list, the settings switches and the
/// skin shop's portraits, in the house style (plum outlines, vivid fills, a gloss on top).
/// </summary>
public static class HomeArt
{
    /// <summary>
    /// Each constant is both the key a sprite is registered under and the key it is fetched by, so
    /// a new one needs its own line in Register.
    /// </summary>
    public const string SwitchOn = "home/switch_on";
    public const string SwitchOff = "home/switch_off";
    public const string SwitchKnob = "home/switch_knob";
    public const string LevelPassed = "home/level_passed";
    public const string LevelCurrent = "home/level_current";
    public const string LevelLocked = "home/level_locked";
    public const string LevelLock = "home/level_lock";
    public const string Pedestal = "home/pedestal";
    public const string Sunburst = "home/sunburst";
    public const string LoadingBack = "home/loading_back";
    public const string Spire = "home/spire";
    public const string Plus = "home/plus";
    public const string IconList = "home/icon_list";
    public const string IconShirt = "home/icon_shirt";
    public const string IconTrail = "home/icon_trail";
    public const string IconDuel = "home/icon_duel";

    /// <summary>The portrait of skin <paramref name="skinIndex"/> on its shop card.</summary>
    public static string Portrait(int skinIndex) => "shop/portrait/" + skinIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Color Ink => UiPalette.Outline;

    private static Color WhiteA(float a) => Color.White.WithAlpha(a);

    /// <summary>The sprite group of the home's own art and its shop's.</summary>
    public const string SpriteGroup = "home";

    /// <summary>Registers every sprite here; safe to call again.</summary>
    public static void Register(SpriteRegistry r)
    {
        // The last portrait is the last sprite registered, so finding it means the whole set is
        // in. A sprite added after the loop would fall outside this test.
        if (r.Contains(Portrait(GameDataManager.SkinCount - 1)))
            return;
        // The group stays open until the method returns, so it covers the portraits in the loop as
        // well.
        using var group = r.InGroup(SpriteGroup);
        r.Register(SwitchOn, 128, 68, c => DrawSwitch(c, true));
        r.Register(SwitchOff, 128, 68, c => DrawSwitch(c, false));
        r.Register(SwitchKnob, 60, 60, DrawSwitchKnob);
        r.Register(LevelPassed, 120, 120, c => DrawLevelTile(c, Color.FromHex("#FFFFFF"), Color.FromHex("#CFF5BC"), Color.FromHex("#3DBA2E")));
        r.Register(LevelCurrent, 120, 120, c => DrawLevelTile(c, Color.FromHex("#FFFBE6"), Color.FromHex("#FFD76A"), Color.FromHex("#F59E0B")));
        r.Register(LevelLocked, 120, 120, DrawLockedTile);
        r.Register(LevelLock, 80, 80, DrawLock);
        r.Register(Pedestal, 320, 110, DrawPedestal);
        r.Register(Sunburst, 512, 512, DrawSunburst, maxScale: 1.25f);
        // Half the screen's size, shown doubled.
        r.Register(LoadingBack, 360, 640, DrawLoadingBack, maxScale: 2f);
        r.Register(Spire, 200, 250, DrawSpire);
        r.Register(Plus, 64, 64, DrawPlus);
        r.Register(IconList, 96, 96, DrawList);
        r.Register(IconShirt, 96, 96, DrawShirt);
        r.Register(IconTrail, 96, 96, DrawTrail);
        r.Register(IconDuel, 96, 96, DrawDuel);
        for (var i = 0; i < GameDataManager.SkinCount; i++)
        {
            // A for loop has a single variable shared by its lambdas; without this copy, each
            // portrait drawn later would see i at its end value, SkinCount.
            var index = i;
            r.Register(Portrait(i), 160, 160, c => DrawPortrait(c, r, index));
        }
    }

    // The track only: the knob is its own sprite, so it can slide over the track.
    private static void DrawSwitch(VectorCanvas c, bool on)
    {
        // The radius of 28 is half the height of 56, which makes the ends full half circles. The
        // gradients below run from 6 to 62, the track's top and bottom, and must move with it.
        var track = VectorPath.RoundRect(4, 6, 120, 56, 28);
        c.DropShadow(track, new Vector2(0, 3), 2, Ink.WithAlpha(0.35f));
        var fill = on
            ? Paint.Vertical(6, 62, Color.FromHex("#8BEA5A"), Color.FromHex("#2FA82A"))
            : Paint.Vertical(6, 62, Color.FromHex("#D2D0DC"), Color.FromHex("#8E8AA3"));
        c.Outlined(track, fill, 5);
        c.Fill(VectorPath.RoundRect(18, 12, 92, 10, 5), WhiteA(0.35f));
        if (on)
        {
            // The tick fills the left half (x 26 to 52) and the cross the right half (78 to 96),
            // so a knob resting at the opposite end leaves the mark in view.
            var tick = new VectorPath().MoveTo(26, 34).LineTo(36, 43).LineTo(52, 24);
            // A wide dark stroke under a narrow white one leaves a rim of (11 - 5) / 2 = 3 units
            // on each side.
            c.Stroke(tick, 11, Ink);
            c.Stroke(tick, 5, Color.White);
        }
        else
        {
            var x1 = new VectorPath().MoveTo(78, 24).LineTo(96, 44);
            var x2 = new VectorPath().MoveTo(96, 24).LineTo(78, 44);
            // Both dark strokes come before both white ones; done bar by bar, the second dark
            // stroke would cut through the first white one at the crossing.
            c.Stroke(x1, 11, Ink);
            c.Stroke(x2, 11, Ink);
            c.Stroke(x1, 5, Color.White);
            c.Stroke(x2, 5, Color.White);
        }
    }

    private static void DrawSwitchKnob(VectorCanvas c)
    {
        // Centred at y 29, one unit above the middle of the 60-unit sprite, which leaves a little
        // more room below for the shadow.
        var knob = VectorPath.Circle(30, 29, 23);
        c.DropShadow(knob, new Vector2(0, 3), 1, Ink.WithAlpha(0.4f));
        c.Outlined(knob, Paint.Vertical(6, 52, Color.White, Color.FromHex("#E4DDF0")), 4);
        c.FillEllipse(23, 19, 7, 4.5f, WhiteA(0.9f));
    }

    /// <summary>
    /// Shared by the passed, current and locked tiles, which differ only in the three colours: the
    /// face's gradient from top to bottom, and the lip showing beneath it.
    /// </summary>
    private static void DrawLevelTile(VectorCanvas c, Color top, Color bottom, Color lip)
    {
        var whole = VectorPath.RoundRect(6, 6, 108, 106, 26);
        c.DropShadow(whole, new Vector2(0, 4), 3, Ink.WithAlpha(0.35f));
        c.Outlined(whole, lip, 5);
        // The face ends at y 102 and the whole tile at 112, so a strip of 10 units of the lip
        // colour stays visible and gives the tile its thickness.
        var face = VectorPath.RoundRect(6, 6, 108, 96, 26);
        c.Fill(face, Paint.Vertical(6, 102, top, bottom));
        c.Stroke(face, 2.5f, Ink.WithAlpha(0.25f));
        c.Fill(VectorPath.RoundRect(16, 12, 88, 30, 14), WhiteA(0.36f));
        c.FillCircle(22, 20, 4.5f, WhiteA(0.85f));
    }

    private static void DrawLockedTile(VectorCanvas c) =>
        DrawLevelTile(c, Color.FromHex("#EEEDF3"), Color.FromHex("#C9C6D6"), Color.FromHex("#8E8AA3"));

    /// <summary>The padlock badge a locked level wears on its corner, apart from the number.</summary>
    private static void DrawLock(VectorCanvas c)
    {
        // Two legs joined by a half circle of radius 16 around (40, 26), which peaks at y 10. The
        // legs end at y 38, below the body's top at 34, so the body painted later hides their flat
        // ends.
        var shackle = new VectorPath().MoveTo(24, 38).LineTo(24, 26).Arc(40, 26, 16, 180, 360).LineTo(56, 38);
        c.Stroke(shackle, 14, Ink, LineCap.Butt);
        c.Stroke(shackle, 7, Color.FromHex("#E6E9F2"), LineCap.Butt);
        // Radius 13 against the shackle's 16 keeps the glint on the inner edge, and stopping at
        // 250 degrees confines it to the left side.
        var highlight = new VectorPath().MoveTo(27, 34).LineTo(27, 26).Arc(40, 26, 13, 180, 250);
        c.Stroke(highlight, 2.5f, WhiteA(0.9f));
        var body = VectorPath.RoundRect(12, 34, 56, 40, 10);
        c.DropShadow(body, new Vector2(0, 3), 2, Ink.WithAlpha(0.35f));
        c.Outlined(body, Paint.Vertical(34, 74, Color.FromHex("#FFE066"), Color.FromHex("#F08C00")), 5);
        c.Fill(VectorPath.RoundRect(18, 38, 44, 10, 5), WhiteA(0.4f));
        // A round hole with a slot running down from it forms the keyhole.
        c.FillCircle(40, 51, 5.5f, Ink);
        c.Fill(VectorPath.RoundRect(37, 52, 6, 14, 3), Ink);
    }

    private static void DrawPedestal(VectorCanvas c)
    {
        c.FillEllipse(160, 92, 150, 16, Ink.WithAlpha(0.25f));
        // The side wall's lower edge bulges to y 90 in the middle. Its straight upper edge at 44
        // lies on the top ellipse's centre line, so the ellipse drawn last covers it.
        var side = new VectorPath().MoveTo(20, 44).LineTo(20, 70).QuadTo(160, 110, 300, 70).LineTo(300, 44).Close();
        c.Outlined(side, Paint.Vertical(44, 100, Color.FromHex("#B9A58E"), Color.FromHex("#7D6A5A")), 5);
        for (var i = 1; i < 6; i++)
        {
            var x = 20 + (i * 280f / 6f);
            // The seams follow the curve of the front, reaching lowest in the middle: i = 3 gives
            // x 160 from y 60 to 88, while i = 1 gives x 66.7 from y 56 to 82.
            c.Line(x, 52 + (MathF.Abs(i - 3) * -2f) + 8f, x, 78 + (MathF.Abs(i - 3) * -3f) + 10f, 3, Color.FromHex("#6A5848").WithAlpha(0.7f));
        }

        var top = VectorPath.Ellipse(160, 44, 140, 30);
        c.Outlined(top, Paint.Vertical(14, 74, Color.FromHex("#9BE86A"), Color.FromHex("#48B83A")), 5);
        c.FillEllipse(130, 34, 80, 10, WhiteA(0.35f));
    }

    private static void DrawSunburst(VectorCanvas c)
    {
        const int rays = 14;
        for (var i = 0; i < rays; i++)
        {
            // Each ray is 0.18 radians wide and centred on its own angle, hence the 0.09 taken
            // off. With 14 rays the centres lie about 0.45 apart, leaving gaps of about 0.27.
            var a0 = (i * MathF.PI * 2f / rays) - 0.09f;
            var a1 = a0 + 0.18f;
            var p = VectorPath.Polygon([
                new(256, 256),
                new(256 + (256 * MathF.Cos(a0)), 256 + (256 * MathF.Sin(a0))),
                new(256 + (256 * MathF.Cos(a1)), 256 + (256 * MathF.Sin(a1))),
            ]);
            // The fade reaches zero at radius 256, the edge of the sprite, so the rays end without
            // a visible border.
            c.Fill(p, Paint.Radial(new Vector2(256, 256), 256, WhiteA(0.55f), WhiteA(0f)));
        }

        c.FillCircle(256, 256, 150, Paint.Radial(new Vector2(256, 256), 150, WhiteA(0.6f), WhiteA(0f)));
    }

    private static void DrawLoadingBack(VectorCanvas c)
    {
        c.FillRect(0, 0, 360, 640, Paint.Linear(new Vector2(0, 0), new Vector2(0, 640),
            new GradientStop(0f, Color.FromHex("#2B1A5E")), new GradientStop(0.5f, Color.FromHex("#5B3FB8")), new GradientStop(1f, Color.FromHex("#FF8FB1"))));
        c.FillCircle(180, 250, 220, Paint.Radial(new Vector2(180, 250), 220, Color.FromHex("#FFD27A").WithAlpha(0.45f), Color.FromHex("#FFD27A").WithAlpha(0f)));
        // The fixed seed gives the same stars on each drawing. Each star takes four numbers in
        // turn (x, y, radius, opacity), so adding or moving a draw shifts the rest of the sky.
        var rnd = new Random(11);
        for (var i = 0; i < 46; i++)
        {
            var x = (float)rnd.NextDouble() * 360f;
            var y = (float)rnd.NextDouble() * 360f;
            var r = 0.8f + ((float)rnd.NextDouble() * 1.8f);
            c.FillCircle(x, y, r, WhiteA(0.4f + ((float)rnd.NextDouble() * 0.5f)));
        }

        // Far spires, then near hills.
        var far = Color.FromHex("#3A2670");
        // Each entry is the centre x, the width and the height above y 490. The third spans x 230
        // to 270 with its wall top at y 290 and its roof tip at 244.
        foreach (var (x, w, h) in new[] { (40f, 34f, 170f), (98f, 26f, 120f), (250f, 40f, 200f), (318f, 28f, 140f) })
        {
            // The walls run down to the bottom of the picture, so no gap shows where the hills,
            // painted over them, dip.
            c.FillRect(x - (w / 2), 640 - 150 - h, w, h + 150, far);
            c.FillPolygon([new(x - (w / 2) - 8, 640 - 150 - h), new(x, 640 - 150 - h - 46), new(x + (w / 2) + 8, 640 - 150 - h)], far);
        }

        var hills = new VectorPath().MoveTo(0, 540).QuadTo(90, 480, 180, 520).QuadTo(270, 560, 360, 500).LineTo(360, 640).LineTo(0, 640).Close();
        c.Fill(hills, Paint.Vertical(480, 640, Color.FromHex("#4A2E8A"), Color.FromHex("#26164F")));
    }

    private static void DrawSpire(VectorCanvas c)
    {
        // One gradient in sprite coordinates serves both wall and battlement, so the stone's
        // shading runs on from one to the other.
        var stone = Paint.Vertical(80, 240, Color.FromHex("#D9C9B0"), Color.FromHex("#9C8670"));
        var body = VectorPath.RoundRect(50, 96, 100, 140, 8);
        c.DropShadow(body, new Vector2(0, 5), 3, Ink.WithAlpha(0.35f));
        c.Outlined(body, stone, 5);
        for (var row = 0; row < 5; row++)
        {
            var y = 120 + (row * 24f);
            // The courses are drawn before the door and window, which then cover them, and stay 4
            // units inside the wall's edges to spare the outline.
            c.Line(54, y, 146, y, 2.5f, Color.FromHex("#8B7560").WithAlpha(0.7f));
        }

        c.Outlined(VectorPath.RoundRect(84, 180, 32, 56, 14), Paint.Vertical(180, 236, Color.FromHex("#8B4A2B"), Color.FromHex("#5A2E1A")), 4);
        c.Outlined(VectorPath.RoundRect(86, 122, 28, 34, 12), Paint.Vertical(122, 156, Color.FromHex("#FFE98A"), Color.FromHex("#FFB81C")), 4);
        var battlement = VectorPath.Rect(40, 84, 120, 20);
        c.Outlined(battlement, stone, 5);
        // The roof's base at y 88 overlaps the battlement's top at 84, so no background shows
        // between them.
        var roof = VectorPath.Polygon([new(30, 88), new(100, 14), new(170, 88)]);
        c.Outlined(roof, Paint.Vertical(14, 88, Color.FromHex("#FF6B5B"), Color.FromHex("#C92D3A")), 5);
        c.Fill(VectorPath.Polygon([new(100, 22), new(60, 72), new(80, 72)]), WhiteA(0.3f));
        // The pole starts just below the roof tip at y 14 and rises to y 8; the flag hangs beside
        // it from x 102.
        c.Line(100, 16, 100, -2 + 10, 4, Ink);
        c.Outlined(VectorPath.Polygon([new(102, 4), new(132, 12), new(102, 22)]), Paint.Vertical(4, 22, Color.FromHex("#6FD3FF"), Color.FromHex("#2F8CF0")), 3);
    }

    private static void DrawPlus(VectorCanvas c)
    {
        var whole = VectorPath.Circle(32, 33, 27);
        c.Outlined(whole, Paint.Vertical(6, 60, Color.FromHex("#8BEA5A"), Color.FromHex("#2FA82A")), 4);
        var h = new VectorPath().MoveTo(19, 32).LineTo(45, 32);
        var v = new VectorPath().MoveTo(32, 19).LineTo(32, 45);
        // Dark bars first, then white, so the two white bars merge into one plus with no dark line
        // across the middle.
        c.Stroke(h, 13, Ink);
        c.Stroke(v, 13, Ink);
        c.Stroke(h, 7, Color.White);
        c.Stroke(v, 7, Color.White);
    }

    /// <summary>
    /// Gives the list, shirt and duel icons the same shadow and outline, so a change here alters
    /// them together.
    /// </summary>
    private static void Glyph(VectorCanvas c, VectorPath p, Paint fill)
    {
        c.DropShadow(p, new Vector2(0, 4), 0, Ink.WithAlpha(0.5f));
        c.Outlined(p, fill, 5);
    }

    private static void DrawList(VectorCanvas c)
    {
        var white = Paint.Vertical(10, 90, Color.White, Color.FromHex("#E4DDF0"));
        for (var i = 0; i < 3; i++)
        {
            var y = 18 + (i * 24f);
            // Rows start at y 18, 42 and 66. The bullet's gradient is made per row to span that
            // bullet, while the bars share one gradient over the whole icon and so grow slightly
            // darker downward.
            Glyph(c, VectorPath.RoundRect(14, y, 18, 18, 5), Paint.Vertical(y, y + 18, Color.FromHex("#FFE45C"), Color.FromHex("#FF9F1C")));
            Glyph(c, VectorPath.RoundRect(38, y + 2, 44, 14, 7), white);
        }
    }

    private static void DrawShirt(VectorCanvas c)
    {
        // The outline is symmetric about x 48: points pair up to a sum of 96, such as 30 with 66
        // or 88 with 8, so both halves must be edited together.
        var p = new VectorPath().MoveTo(30, 14).LineTo(40, 20).QuadTo(48, 26, 56, 20).LineTo(66, 14).LineTo(88, 30).LineTo(76, 46)
            .LineTo(70, 42).LineTo(70, 84).LineTo(26, 84).LineTo(26, 42).LineTo(20, 46).LineTo(8, 30).Close();
        Glyph(c, p, Paint.Vertical(14, 84, Color.FromHex("#FF7A7A"), Color.FromHex("#E8374B")));
        c.Fill(VectorPath.RoundStar(48, 54, 12, 5.5f, 5, 0.2f), Color.FromHex("#FFE45C"));
    }

    private static void DrawTrail(VectorCanvas c)
    {
        // The trail begins under the green dot at (14, 80) and ends at (74, 30), on the flag's
        // pole, so moving either end means moving its marker too.
        var path = new VectorPath().MoveTo(14, 80).QuadTo(20, 52, 46, 56).QuadTo(76, 60, 74, 30);
        c.Stroke(path, 16, Ink);
        c.Stroke(path, 8, Color.FromHex("#FFE9B0"));
        c.Outlined(VectorPath.Circle(14, 80, 9), Paint.Vertical(70, 90, Color.FromHex("#8BEA5A"), Color.FromHex("#2FA82A")), 4);
        var flag = VectorPath.Polygon([new(74, 10), new(92, 18), new(74, 26)]);
        c.Line(74, 8, 74, 34, 5, Ink);
        c.Outlined(flag, Paint.Vertical(10, 26, Color.FromHex("#FF7A7A"), Color.FromHex("#E8374B")), 3);
    }

    private static void DrawDuel(VectorCanvas c)
    {
        c.Save();
        c.Rotate(-40, 48, 48);
        Glyph(c, VectorPath.RoundRect(40, 8, 16, 60, 6), Paint.Vertical(8, 68, Color.White, Color.FromHex("#A9B6CC")));
        // The same upright blade is turned by -40 and then by 40 degrees about the centre. Without
        // this restore the turns would add up to 0 and the second blade would stand upright.
        c.Restore();
        c.Save();
        c.Rotate(40, 48, 48);
        Glyph(c, VectorPath.RoundRect(40, 8, 16, 60, 6), Paint.Vertical(8, 68, Color.White, Color.FromHex("#A9B6CC")));
        c.Restore();
        // Painted last and unrotated, so that it covers the blades' lower ends where they cross.
        Glyph(c, VectorPath.Circle(48, 66, 16), Paint.Vertical(50, 82, Color.FromHex("#FFE45C"), Color.FromHex("#F08C00")));
    }

    private static void DrawPortrait(VectorCanvas c, SpriteRegistry r, int index)
    {
        // An index beyond the character list takes the nearest end: with 10 characters, index 12
        // draws character 9. The list must not be empty.
        var ch = HeroArt.Characters[Math.Clamp(index, 0, HeroArt.Characters.Length - 1)];
        var disc = VectorPath.Circle(80, 80, 70);
        c.Outlined(disc, Paint.Radial(new Vector2(70, 60), 90, Pal.Light(ch.Shirt, 0.45f), Pal.Shade(ch.Shirt, 0.15f)), 5);
        c.Save();
        // The rays reach 120 units from the centre and the shoulders run down to y 190, past the
        // 160-unit sprite; the clip trims both to the disc.
        c.Clip(disc);
        for (var i = 0; i < 10; i++)
        {
            var a0 = i * MathF.PI / 5f;
            c.FillPolygon([new(80, 80), new(80 + (120 * MathF.Cos(a0)), 80 + (120 * MathF.Sin(a0))), new(80 + (120 * MathF.Cos(a0 + 0.3f)), 80 + (120 * MathF.Sin(a0 + 0.3f)))], WhiteA(0.16f));
        }

        // Shoulders in the character's shirt, then the head, drawn from the character's own art.
        c.Outlined(VectorPath.RoundRect(34, 120, 92, 70, 30), Paint.Vertical(120, 160, ch.Shirt, Pal.Shade(ch.Shirt, 0.25f)), 5);
        // The head is fetched when the portrait is drawn, not when it is registered. If the
        // registry has none, the portrait goes on without a head.
        if (r.Get(HeroArt.HeadSprite(ch.Name, Mood.Happy)) is { } head)
        {
            c.Save();
            // The head is drawn at 1.6 times its size, so half its width is HeadSize * 0.8, and
            // this shift centres it on x 80. A size of 50 would start at 40 and end at 120. Moving
            // before scaling keeps the offset in sprite units.
            c.Translate(80 - (HeroArt.HeadSize * 0.8f), 8);
            c.Scale(1.6f);
            head.Draw(c);
            c.Restore();
        }

        c.Restore();
        // The rays, shoulders and head have painted over the inner half of the rim, so it is
        // stroked again once the clip is lifted.
        c.Stroke(disc, 5, Ink);
        c.FillEllipse(52, 34, 16, 8, WhiteA(0.45f));
    }
}

/*
 * Draws the path mode's interface sprites from code and hands them to a sprite registry. Register
 * ties each name to a size and a drawing callback, and related sprites share one routine with
 * different colours or flags. The routines use fixed coordinates inside their registered box and
 * paint from back to front, so the order of calls decides what covers what. They share no state
 * beyond the canvas they are given, and scattered details come from Hash so that repeated draws
 * match.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.PathModeArt.Pen;

namespace Spirehold.Game.PathModeArt;

/// <summary>The path mode's screen sprites: goal icons, button icons, level slots, switches, the home backdrop and banners.</summary>
internal static class PathUiArt
{
    /// <summary>
    /// The two numbers are the box that the callback's coordinates are written for. The badges, for
    /// example, centre on 39 because their box is 78 wide, so changing a size here means reworking
    /// the routine too.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        r.Register(PathArtNames.GoalEnemy, 78, 78, c => Badge(c, Ink.Red, DrawSwords));
        r.Register(PathArtNames.GoalBoss, 78, 78, c => Badge(c, Ink.Purple, DrawCrown));
        r.Register(PathArtNames.GoalHostage, 78, 78, c => Badge(c, Ink.Pink, DrawHeart));
        r.Register(PathArtNames.IconLevels, 64, 64, DrawLevelsIcon);
        r.Register(PathArtNames.IconShirt, 64, 64, DrawShirt);
        r.Register(PathArtNames.IconNoAds, 64, 64, DrawNoAds);
        r.Register(PathArtNames.SlotUnlocked, 150, 150, c => DrawSlot(c, Color.FromHex("#5FD35A"), Color.FromHex("#2E9E3E"), false));
        r.Register(PathArtNames.SlotCurrent, 150, 150, c => DrawSlot(c, Color.FromHex("#FFD84D"), Color.FromHex("#F08A1C"), true));
        r.Register(PathArtNames.SlotLocked, 150, 150, c => DrawSlot(c, Color.FromHex("#B9B4C8"), Color.FromHex("#7E7892"), false));
        r.Register(PathArtNames.ToggleOn, 150, 78, c => DrawToggle(c, true));
        r.Register(PathArtNames.ToggleOff, 150, 78, c => DrawToggle(c, false));
        r.Register(PathArtNames.HomeBackdrop, 360, 640, DrawHomeBackdrop);
        r.Register(PathArtNames.Title, 600, 230, DrawTitle);
        r.Register(PathArtNames.CoinPack, 280, 220, DrawCoinPack);
        r.Register(PathArtNames.RaysBurst, 410, 410, DrawRays);
        r.Register(PathArtNames.DeadEnd, 600, 200, DrawDeadEnd);
    }

    /// <summary>
    /// The inner disc has radius 26 on a gold one of 33, which leaves the gold rim. The icon is
    /// drawn in the same 78 by 78 space, so it must centre near (39, 39), and the shine comes last
    /// to lie over it.
    /// </summary>
    private static void Badge(VectorCanvas c, Color fill, Action<VectorCanvas> icon)
    {
        c.DropShadow(VectorPath.Circle(39, 41, 33), V(0, 3), 2, Ink.Line.WithAlpha(0.4f));
        c.Outlined(VectorPath.Circle(39, 39, 33), Ink.Gold, 3.5f);
        Blob(c, VectorPath.Circle(39, 39, 26), fill, 2.5f, 0.22f, V(-3, -4));
        icon(c);
        Shine(c, 28, 24, 10, 5, 0.4f);
    }

    private static void DrawSwords(VectorCanvas c)
    {
        foreach (var s in new[] { -1f, 1f })
        {
            // Each sword is drawn upright and turned 40 degrees about the badge's centre. Without
            // the Save and Restore pair the turns would add up, and the second sword would stand
            // at -40 + 40 = 0 instead of crossing the first.
            c.Save();
            c.Rotate(s * 40f, 39, 39);
            Poly(c, Ink.Steel, 2.2f, V(36, 52), V(36, 18), V(39, 12), V(42, 18), V(42, 52));
            Round(c, 30, 50, 18, 5, 2, Ink.Gold, 2f);
            Round(c, 36.5f, 54, 5, 10, 2, Ink.Brown, 2f);
            c.Restore();
        }
    }

    private static void DrawCrown(VectorCanvas c)
    {
        var crown = VectorPath.Polygon([V(20, 52), V(18, 26), V(29, 36), V(39, 20), V(49, 36), V(60, 26), V(58, 52)]);
        Blob(c, crown, Ink.Yellow, 2.5f, 0.2f, V(-3, -3));
        c.FillCircle(39, 44, 4, Ink.Red);
        c.FillCircle(27, 45, 3, Ink.Sky);
        c.FillCircle(51, 45, 3, Ink.Sky);
    }

    private static void DrawHeart(VectorCanvas c)
    {
        // The outline runs from the bottom tip up the left lobe to the notch at (39, 30) and back
        // down the right. The halves mirror about x = 39, so a control point moved on one side
        // needs its twin moved as well.
        var heart = new VectorPath().MoveTo(39, 58).CubicTo(20, 46, 16, 32, 24, 25).CubicTo(31, 19, 38, 24, 39, 30).CubicTo(40, 24, 47, 19, 54, 25)
            .CubicTo(62, 32, 58, 46, 39, 58).Close();
        Blob(c, heart, Ink.Red, 2.5f, 0.2f, V(-3, -3));
        Shine(c, 30, 31, 4, 3, 0.8f);
    }

    private static void DrawLevelsIcon(VectorCanvas c)
    {
        var map = VectorPath.Polygon([V(6, 14), V(22, 8), V(42, 14), V(58, 8), V(58, 52), V(42, 58), V(22, 52), V(6, 58)]);
        Blob(c, map, Color.FromHex("#F4E6CF"), 3f, 0.2f);
        // The creases join the map's own corners at x = 22 and x = 42, so they have to move with
        // the polygon above.
        c.Line(22, 8, 22, 52, 2f, Ink.Shade(Color.FromHex("#F4E6CF"), 0.35f));
        c.Line(42, 14, 42, 58, 2f, Ink.Shade(Color.FromHex("#F4E6CF"), 0.35f));
        var dash = new VectorPath().MoveTo(12, 46).QuadTo(24, 30, 32, 38).QuadTo(42, 46, 50, 22);
        c.Stroke(dash, 2.5f, Ink.Red);
        // The pin is drawn after the route so that it covers the route's end at (50, 22).
        c.Outlined(VectorPath.Circle(50, 20, 5), Ink.Red, 2f);
        c.FillCircle(12, 46, 3, Ink.Blue);
    }

    private static void DrawShirt(VectorCanvas c)
    {
        // The points mirror about x = 32, the middle of the 64 wide icon, which is also where the
        // star is centred.
        var shirt = VectorPath.Polygon([V(20, 8), V(26, 12), V(38, 12), V(44, 8), V(60, 18), V(52, 30), V(46, 26), V(46, 58), V(18, 58), V(18, 26), V(12, 30), V(4, 18)]);
        Blob(c, shirt, Ink.Sky, 3f);
        c.Fill(VectorPath.Star(32, 34, 8, 3.5f, 5), Ink.Yellow);
    }

    private static void DrawNoAds(VectorCanvas c)
    {
        Round(c, 8, 16, 48, 32, 8, Ink.White, 3f, 0.1f);
        c.Stroke(new VectorPath().MoveTo(16, 42).LineTo(22, 22).LineTo(28, 42).MoveTo(18, 36).LineTo(26, 36), 3f, Ink.Line);
        c.Stroke(new VectorPath().MoveTo(34, 22).LineTo(34, 42).QuadTo(48, 42, 48, 32).QuadTo(48, 22, 34, 22), 3f, Ink.Line);
        // Ring and slash are each stroked twice, 6 wide in ink and then 3.5 in red, which leaves a
        // 1.25 ink edge on both sides. The slash ends about 25.5 from the centre, so it meets the
        // ring of radius 26.
        c.Stroke(VectorPath.Circle(32, 32, 26), 6f, Ink.Line);
        c.Stroke(VectorPath.Circle(32, 32, 26), 3.5f, Ink.Red);
        c.Line(14, 14, 50, 50, 6f, Ink.Line);
        c.Line(14, 14, 50, 50, 3.5f, Ink.Red);
    }

    private static void DrawSlot(VectorCanvas c, Color top, Color bottom, bool glow)
    {
        // The glow has to come first to stay behind the tile. Its radius of 75 reaches the edges
        // of the 150 wide sprite.
        if (glow)
            Glow(c, 75, 75, 75, Ink.Yellow, 0.8f);
        var tile = VectorPath.RoundRect(12, 10, 126, 126, 30);
        c.DropShadow(tile, V(0, 6), 3, Ink.Line.WithAlpha(0.45f));
        c.Outlined(tile, Paint.Vertical(10, 136, top, bottom), 4f);
        c.Save();
        // The dark band runs from y = 112 to 142 but the tile ends at 136, so the clip trims the
        // excess and makes the band follow the rounded corners.
        c.Clip(tile);
        c.FillRect(12, 112, 126, 30, Ink.Shade(bottom, 0.18f));
        c.Restore();
        Shine(c, 48, 26, 26, 8, 0.45f);
    }

    private static void DrawToggle(VectorCanvas c, bool on)
    {
        var track = VectorPath.RoundRect(6, 8, 138, 62, 31);
        c.Outlined(track, on ? Paint.Vertical(8, 70, Color.FromHex("#8BEA5A"), Color.FromHex("#3DBA2E")) : Paint.Vertical(8, 70, Color.FromHex("#D2D0DC"), Color.FromHex("#A29FB3")), 4f);
        // The two positions lie 35 either side of the centre at 75. With a radius of 25 the knob
        // stops 9 short of the track's end in both states.
        var kx = on ? 110f : 40f;
        c.DropShadow(VectorPath.Circle(kx, 40, 25), V(0, 3), 2, Ink.Line.WithAlpha(0.4f));
        Ellipse(c, kx, 38, 25, 25, Ink.White, 3f, 0.12f);
    }

    private static void DrawHomeBackdrop(VectorCanvas c)
    {
        c.FillRect(0, 0, 360, 640, Paint.Vertical(0, 640, Color.FromHex("#5EC8FF"), Color.FromHex("#BDEBFF")));
        Glow(c, 280, 90, 90, Color.FromHex("#FFF3B0"), 0.9f);
        for (var i = 0; i < 4; i++)
        {
            // Clouds stand 90 apart with up to 20 of jitter, and y falls between 60 and 150.
            // Different salts keep the two offsets from following each other.
            var x = 30 + (i * 90) + (Hash(i, 31) * 20);
            var y = 60 + (Hash(i, 32) * 90);
            c.Save();
            c.GlobalAlpha = 0.9f;
            c.Fill(Smooth(V(x - 30, y + 10), V(x - 18, y - 8), V(x, y - 14), V(x + 22, y - 6), V(x + 34, y + 10)), Ink.White);
            c.Restore();
        }

        // Both hill shapes run past the 360 by 640 picture, to x = -40 and y = 660 for instance,
        // so their side and bottom edges stay out of view.
        var hillsBack = Smooth(V(-40, 420), V(60, 330), V(170, 360), V(280, 310), V(400, 380), V(400, 660), V(-40, 660));
        c.Fill(hillsBack, Color.FromHex("#7ED957"));
        var hillsFront = Smooth(V(-40, 480), V(90, 430), V(200, 470), V(300, 420), V(420, 470), V(420, 660), V(-40, 660));
        c.Fill(hillsFront, Color.FromHex("#58B840"));
        c.Fill(VectorPath.Rect(0, 560, 360, 80), Color.FromHex("#4FA83A"));
        // A castle on the far hill.
        c.Save();
        // The castle's parts use local coordinates, with the walls and door ending at y = 90,
        // which is 340 in the picture. The stones below are placed in picture coordinates, so
        // moving the castle means moving their start as well.
        c.Translate(240, 250);
        Round(c, 0, 30, 60, 60, 4, Ink.Stone, 2.5f);
        Round(c, -10, 10, 22, 80, 3, Ink.Stone, 2.5f);
        Round(c, 48, 10, 22, 80, 3, Ink.Stone, 2.5f);
        Poly(c, Ink.Red, 2.5f, V(-14, 12), V(1, -14), V(16, 12));
        Poly(c, Ink.Red, 2.5f, V(44, 12), V(59, -14), V(74, 12));
        Round(c, 22, 60, 16, 30, 8, Ink.Brown, 2f);
        c.Restore();
        // Stepping stones from the castle's door down the hill and away: above the buttons' row, so
        // none peeks out between them.
        for (var i = 0; i < 6; i++)
        {
            // Six stones divided by 5 make t run from 0 to 1 inclusive. The first lies at (268,
            // 346), just under the door, and the last near (344, 426). They grow from 7 by 3 to 13
            // by 5.5, which makes the path seem to come closer.
            var t = i / 5f;
            var x = 268 + (t * 84) + (MathF.Sin(t * 4f) * 10);
            var y = 346 + (t * 80);
            c.Outlined(VectorPath.Ellipse(x, y, 7 + (t * 6), 3 + (t * 2.5f)), Color.FromHex("#EBD9B0"), 1.6f);
        }
    }

    private static void DrawTitle(VectorCanvas c)
    {
        var board = VectorPath.RoundRect(40, 30, 520, 170, 36);
        c.DropShadow(board, V(0, 8), 6, Ink.Line.WithAlpha(0.45f));
        c.Outlined(board, Paint.Vertical(30, 200, Color.FromHex("#D89A5A"), Color.FromHex("#9A5B34")), 6f);
        c.Save();
        // The plank lines span the board's full width, so the clip is what keeps them inside its
        // rounded corners.
        c.Clip(board);
        for (var i = 0; i < 4; i++)
            c.Line(40, 70 + (i * 40), 560, 70 + (i * 40), 2.5f, Ink.Shade(Ink.Wood, 0.35f));
        c.Restore();
        foreach (var x in new[] { 64f, 536f })
        {
            c.Outlined(VectorPath.Circle(x, 60, 9), Ink.SteelDark, 3f);
            c.Outlined(VectorPath.Circle(x, 170, 9), Ink.SteelDark, 3f);
        }

        // The ribbon is wider than the board, 10 to 590 against 40 to 560, and is drawn after it
        // so that its notched tails hang over the sides.
        var ribbon = VectorPath.Polygon([V(10, 150), V(110, 140), V(490, 140), V(590, 150), V(560, 178), V(590, 206), V(470, 196), V(130, 196), V(10, 206), V(40, 178)]);
        c.Outlined(ribbon, Ink.Red, 5f);
        c.FillRect(110, 146, 380, 10, Ink.Light(Ink.Red, 0.25f));
    }

    private static void DrawCoinPack(VectorCanvas c)
    {
        Glow(c, 140, 100, 120, Ink.Yellow, 0.6f);
        Round(c, 40, 110, 200, 96, 16, Ink.Brown, 5f);
        c.FillRect(44, 130, 192, 14, Ink.Gold);
        // Coins come after the chest and its band so that they heap over the rim: their centres
        // fall between y = 80 and 120 and the chest starts at 110. The clasp follows, so no coin
        // hides it.
        for (var i = 0; i < 14; i++)
        {
            var x = 60 + (Hash(i, 41) * 160);
            var y = 80 + (Hash(i, 42) * 40);
            c.Outlined(VectorPath.Ellipse(x, y, 24, 12), Ink.Yellow, 3f);
            c.FillEllipse(x - 4, y - 2, 12, 4, Ink.Light(Ink.Yellow, 0.5f));
        }

        c.Outlined(VectorPath.RoundRect(122, 150, 36, 34, 6), Ink.Gold, 3f);
        c.Fill(Sparkle(70, 50, 16), Ink.White);
        c.Fill(Sparkle(220, 70, 12), Ink.White);
    }

    private static void DrawRays(VectorCanvas c)
    {
        const int count = 14;
        for (var i = 0; i < count; i++)
        {
            var a0 = i * MathF.Tau / count;
            // Each ray fills half of its step, about 12.9 of 25.7 degrees, so rays and gaps are
            // equally wide.
            var a1 = a0 + (MathF.Tau / count * 0.5f);
            // The outer points lie at 210 while the gradient is fully clear at 205. Even the
            // middle of a ray's straight end is about 208.7 out, so that edge does not show.
            var p = VectorPath.Polygon([V(205, 205), V(205 + (MathF.Cos(a0) * 210), 205 + (MathF.Sin(a0) * 210)), V(205 + (MathF.Cos(a1) * 210), 205 + (MathF.Sin(a1) * 210))]);
            c.Fill(p, Paint.Radial(V(205, 205), 205, Color.FromHex("#FFF3A0").WithAlpha(0.9f), Color.FromHex("#FFD23F").WithAlpha(0f)));
        }
    }

    private static void DrawDeadEnd(VectorCanvas c)
    {
        var ribbon = VectorPath.Polygon([V(10, 60), V(90, 50), V(510, 50), V(590, 60), V(560, 100), V(590, 140), V(510, 150), V(90, 150), V(10, 140), V(40, 100)]);
        c.DropShadow(ribbon, V(0, 6), 5, Ink.Line.WithAlpha(0.5f));
        // The gradient's 50 and 150 are the ribbon's top and bottom, so they must change along
        // with the polygon.
        c.Outlined(ribbon, Paint.Vertical(50, 150, Color.FromHex("#FF6A5A"), Color.FromHex("#C8283A")), 6f);
        c.FillRect(90, 58, 420, 12, Ink.Light(Ink.Red, 0.3f));
    }
}

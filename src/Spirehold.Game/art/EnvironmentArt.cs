/*
 * Paints the game's scenery with vector drawing code: the sky, loose clouds, the room and its two
 * highlights, and the tower with its roof and flags. Register ties each art name to a size and a
 * draw callback, and each callback paints in that sprite's own coordinates, with y growing
 * downwards. The painters keep no state between calls and share only the colours below and a few
 * small shape helpers. Within a painter the order of calls is the layering, so moving a step
 * changes what covers what.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>Sky, clouds, rooms and their highlights, tower stone, roofs and flags.</summary>
internal static class EnvironmentArt
{
    private static readonly Color WallLight = Color.FromHex("#F6DDB3");
    private static readonly Color WallDark = Color.FromHex("#E2B987");
    private static readonly Color Mortar = Color.FromHex("#C99A6A");
    /// <summary>
    /// The two stone tones are shared by the room pillars, the tower wall and the roof parapet, so
    /// changing one recolours them together.
    /// </summary>
    private static readonly Color StoneA = Color.FromHex("#A8A0B8");
    private static readonly Color StoneB = Color.FromHex("#8F86A3");
    private static readonly Color Plank = Color.FromHex("#B8733F");
    private static readonly Color RoofRed = Color.FromHex("#E8503A");

    /// <summary>
    /// The size given here and the size a painter assumes must agree. Most painters read the same
    /// ArtNames constants; the clouds get their size as arguments, and the tower wall repeats its
    /// height of 170 as a literal.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        // The sky is registered at half its display size and shown doubled: at two pixels per unit it
        // comes out at exactly the virtual screen's pixels.
        r.Register(ArtNames.Sky, ArtNames.SkyWidth / 2f, ArtNames.SkyHeight / 2f, maxScale: 2f, draw: c =>
        {
            // DrawSky works in full display coordinates, so it is halved to fit the half-sized
            // sprite.
            c.Scale(0.5f);
            DrawSky(c);
        });
        r.Register(ArtNames.Cloud1, 220, 100, c => DrawCloud(c, 220, 100, 0));
        r.Register(ArtNames.Cloud2, 170, 80, c => DrawCloud(c, 170, 80, 1));
        r.Register(ArtNames.Cloud3, 260, 110, c => DrawCloud(c, 260, 110, 2));
        // The borders of 16 and 14 are a little larger than the 14 wide pillars and the 12 high
        // ceiling beam that DrawRoom paints, so widening either means widening the border.
        r.Register(ArtNames.Room, ArtNames.RoomWidth, ArtNames.RoomHeight, DrawRoom, new SpriteBorder(16, 14, 16, 14));
        r.Register(ArtNames.RoomHighlightAvailable, ArtNames.RoomWidth, ArtNames.RoomHeight, c => DrawHighlight(c, false), SpriteBorder.All(22));
        r.Register(ArtNames.RoomHighlightTrigger, ArtNames.RoomWidth, ArtNames.RoomHeight, c => DrawHighlight(c, true), SpriteBorder.All(22));
        r.Register(ArtNames.TowerWall, ArtNames.TowerWidth, 170, DrawTowerWall, new SpriteBorder(20, 10, 20, 10));
        r.Register(ArtNames.TowerBase, ArtNames.TowerWidth, ArtNames.TowerBaseHeight, DrawTowerBase);
        r.Register(ArtNames.Roof, ArtNames.RoofWidth, ArtNames.RoofHeight, DrawRoof);
        r.Register(ArtNames.BlueFlag, ArtNames.FlagWidth, ArtNames.FlagHeight, c => DrawFlag(c, Pal.Blue, false));
        r.Register(ArtNames.RedFlag, ArtNames.FlagWidth, ArtNames.FlagHeight, c => DrawFlag(c, Pal.Red, true));
    }

    // ---- sky ----

    private static void DrawSky(VectorCanvas c)
    {
        // Only the background gradient follows these two constants. Sun, mountains, hills and
        // plants stand at fixed coordinates laid out for 720 by 1280, so another sky size means
        // moving them by hand.
        const float w = ArtNames.SkyWidth, h = ArtNames.SkyHeight;
        c.FillRect(0, 0, w, h, Paint.Linear(V(0, 0), V(0, h),
            new GradientStop(0f, Color.FromHex("#2E8FE8")),
            new GradientStop(0.55f, Color.FromHex("#7FD0FF")),
            new GradientStop(0.78f, Color.FromHex("#CFF3FF")),
            new GradientStop(1f, Color.FromHex("#FFF3D6"))));

        // Sun with a soft halo, upper right.
        c.FillCircle(560, 190, 170, Paint.Radial(V(560, 190), 170, Color.FromHex("#FFF6C8").WithAlpha(0.75f), Color.FromHex("#FFF6C8").WithAlpha(0f)));
        c.Outlined(VectorPath.Circle(560, 190, 62), Color.FromHex("#FFE45C"), 0f);
        c.FillCircle(560, 190, 50, Color.FromHex("#FFF3A0"));

        // Light rays.
        c.Save();
        c.GlobalAlpha = 0.12f;
        // Ten rays, 36 degrees apart, fill the circle. Here d points outwards and n is
        // perpendicular to it, so each ray widens from 20 at distance 70, just outside the sun's
        // disc of radius 62, to 72 at distance 250. Ray 0 has the corners (630, 200), (810, 226),
        // (810, 154) and (630, 180).
        for (var i = 0; i < 10; i++)
        {
            var a = i * 36f * MathF.PI / 180f;
            var d = V(MathF.Cos(a), MathF.Sin(a));
            var n = V(-d.Y, d.X);
            c.FillPolygon([V(560, 190) + (d * 70) + (n * 10), V(560, 190) + (d * 250) + (n * 36), V(560, 190) + (d * 250) - (n * 36), V(560, 190) + (d * 70) - (n * 10)], Pal.White);
        }

        c.Restore();

        // Far clouds baked in, pale.
        c.Save();
        c.GlobalAlpha = 0.85f;
        CloudShape(c, 40, 300, 180, 60, Pal.White, Color.FromHex("#D8EEFF"));
        CloudShape(c, 380, 430, 220, 70, Pal.White, Color.FromHex("#D8EEFF"));
        CloudShape(c, -40, 620, 200, 64, Pal.White, Color.FromHex("#E3F4FF"));
        CloudShape(c, 470, 700, 260, 72, Pal.White, Color.FromHex("#E3F4FF"));
        c.Restore();

        // Distant mountains.
        var far = new VectorPath().MoveTo(0, 930);
        // Flat list of x, y pairs, read two at a time, so its length must stay even. The last
        // point reaches x 720 before the path runs down and back along the bottom to close.
        float[] peaks = [0, 860, 90, 780, 170, 840, 260, 750, 360, 830, 450, 770, 540, 820, 640, 740, 720, 800];
        for (var i = 0; i < peaks.Length; i += 2)
            far.LineTo(peaks[i], peaks[i + 1]);
        far.LineTo(720, 1280).LineTo(0, 1280).Close();
        c.Fill(far, Paint.Vertical(740, 980, Color.FromHex("#9DB8E8"), Color.FromHex("#C8DAF5")));

        // Snow caps.
        c.Save();
        c.GlobalAlpha = 0.8f;
        // The first point of each cap is a summit from the peaks list, here (260, 750), so moving
        // a peak means moving its cap as well.
        c.FillPolygon([V(260, 750), V(238, 772), V(252, 770), V(262, 780), V(274, 768), V(284, 772)], Pal.White);
        c.FillPolygon([V(640, 740), V(616, 764), V(632, 760), V(642, 772), V(654, 760), V(666, 766)], Pal.White);
        c.FillPolygon([V(90, 780), V(70, 800), V(84, 797), V(94, 806), V(104, 796), V(112, 800)], Pal.White);
        c.Restore();

        // Rolling hills, two layers.
        var mid = Smooth(V(-80, 1000), V(120, 930), V(300, 975), V(470, 920), V(640, 960), V(820, 940), V(820, 1400), V(-80, 1400));
        c.Fill(mid, Paint.Vertical(920, 1100, Color.FromHex("#8FD46A"), Color.FromHex("#6EBB52")));
        var near = Smooth(V(-100, 1080), V(100, 1040), V(330, 1075), V(560, 1030), V(820, 1065), V(820, 1400), V(-100, 1400));
        c.Outlined(near, Paint.Vertical(1030, 1280, Color.FromHex("#6CC94B"), Color.FromHex("#3E9E3A")), 3f, Color.FromHex("#2F7A35"));

        // Little trees on the mid hills.
        float[] trees = [60, 965, 210, 955, 420, 945, 610, 958, 690, 952];
        for (var i = 0; i < trees.Length; i += 2)
            Tree(c, trees[i], trees[i + 1], 0.8f + (0.1f * (i % 3)));

        // Grass tufts and flowers on the near hill.
        c.Save();
        for (var i = 0; i < 26; i++)
        {
            // The remainders scatter the tufts without a random source, so each drawing comes out
            // the same. They shift x by 0 to 10 and y by 0 to 149: tuft 1 lands at (46.5, 1163),
            // tuft 2 at (78, 1216), and the last at x 703.5, still inside the sky.
            var x = 15 + (i * 27.5f) + ((i * 37) % 11);
            var y = 1110 + ((i * 53) % 150);
            c.Line(x, y, x - 4, y - 10, 2.5f, Color.FromHex("#2F8A33"));
            c.Line(x + 4, y, x + 6, y - 11, 2.5f, Color.FromHex("#2F8A33"));
            // Every third tuft gets a flower. Those indices alternate between even and odd, so the
            // colours alternate too: 0 is yellow, 3 pink, 6 yellow.
            if (i % 3 == 0)
            {
                var fc = i % 2 == 0 ? Pal.Yellow : Pal.Pink;
                c.FillCircle(x + 12, y - 6, 4, fc);
                c.FillCircle(x + 12, y - 6, 1.6f, Pal.White);
            }
        }

        c.Restore();
    }

    /// <summary>
    /// Drawn around the foot of the trunk, with the crown reaching 52 units above it at scale 1.
    /// Translating before scaling keeps x and y in sky units whatever the scale.
    /// </summary>
    private static void Tree(VectorCanvas c, float x, float y, float s)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(s);
        c.Line(0, 0, 0, -22, 7, Color.FromHex("#7B4A2A"));
        c.FillCircle(0, -34, 18, Color.FromHex("#3FA44A"));
        c.FillCircle(-10, -26, 12, Color.FromHex("#379640"));
        c.FillCircle(9, -25, 12, Color.FromHex("#3A9C44"));
        c.FillCircle(-5, -40, 7, Color.FromHex("#62C863"));
        c.Restore();
    }

    private static void CloudShape(VectorCanvas c, float x, float y, float w, float h, Color top, Color bottom)
    {
        // The ellipse and the circles go into one path with a single fill, so they share one
        // gradient and their overlaps are not painted twice under the caller's reduced alpha.
        var p = new VectorPath();
        p.Append(VectorPath.Ellipse(x + (w * 0.5f), y + (h * 0.62f), w * 0.5f, h * 0.38f));
        p.Append(VectorPath.Circle(x + (w * 0.32f), y + (h * 0.5f), h * 0.36f));
        p.Append(VectorPath.Circle(x + (w * 0.56f), y + (h * 0.38f), h * 0.44f));
        p.Append(VectorPath.Circle(x + (w * 0.76f), y + (h * 0.52f), h * 0.32f));
        c.Fill(p, Paint.Vertical(y, y + h, top, bottom));
    }

    private static void DrawCloud(VectorCanvas c, float w, float h, int variant)
    {
        var p = new VectorPath();
        // The margin leaves room for the outline, half of whose width of 5 falls outside the
        // shape.
        var m = 6f;
        var iw = w - (2 * m);
        var ih = h - (2 * m);
        p.Append(VectorPath.RoundRect(m + (iw * 0.05f), m + (ih * 0.55f), iw * 0.9f, ih * 0.45f, ih * 0.22f));
        // Triples of centre x, centre y and radius, as fractions of the inner width, height and
        // height. For a 220 by 100 cloud the inner area is 208 by 88, so the first triple of
        // variant 0 gives a circle at about (51.8, 58.8) with radius 26.4.
        var bumps = variant switch
        {
            0 => new[] { 0.22f, 0.6f, 0.3f, 0.45f, 0.36f, 0.44f, 0.72f, 0.5f, 0.3f },
            1 => new[] { 0.28f, 0.55f, 0.34f, 0.58f, 0.42f, 0.46f, 0.8f, 0.6f, 0.26f },
            _ => new[] { 0.18f, 0.62f, 0.26f, 0.4f, 0.4f, 0.4f, 0.66f, 0.42f, 0.36f },
        };
        for (var i = 0; i < bumps.Length; i += 3)
            p.Append(VectorPath.Circle(m + (iw * bumps[i]), m + (ih * bumps[i + 1]), ih * bumps[i + 2]));
        // Variant 1 already has a bump at 0.8 of its width; the others end at 0.72 and 0.66 and
        // get one more to fill out the right side.
        if (variant != 1)
            p.Append(VectorPath.Circle(m + (iw * 0.84f), m + (ih * 0.66f), ih * 0.28f));
        // Stroking before filling matters: the fill then covers the outline of each part where it
        // runs inside the cloud, and only the outer contour stays visible.
        c.Stroke(p, 5f, Color.FromHex("#9CC9EE"));
        c.Fill(p, Paint.Vertical(m, h - m, Pal.White, Color.FromHex("#DCEFFF")));
        Gloss(c, m + (iw * 0.4f), m + (ih * 0.35f), iw * 0.15f, ih * 0.12f, 0.8f);
    }

    // ---- rooms ----

    private static void DrawRoom(VectorCanvas c)
    {
        const float w = ArtNames.RoomWidth, h = ArtNames.RoomHeight;
        // The wall lies between these limits: pillars of width side on both sides, the beam down
        // to ceil and the floor from floorTop. The pillars and the beam are painted late and cover
        // what reaches under them.
        const float side = 14f, ceil = 12f, floorTop = 159f;

        // Back wall: warm plaster with a brick band and soft vignette.
        c.FillRect(side, ceil, w - (2 * side), floorTop - ceil, Paint.Vertical(ceil, floorTop, WallLight, WallDark));
        c.Save();
        // Bricks start left of the wall, run past its right edge and in the last row reach below
        // floorTop; the clip trims them. It stays on until after the torches, so their glow is cut
        // at the wall's edge as well.
        c.Clip(VectorPath.Rect(side, ceil, w - (2 * side), floorTop - ceil));
        for (var row = 0; row < 8; row++)
        {
            var y = ceil + 4 + (row * 19f);
            // Odd rows shift by half of the 40 unit brick spacing to give a running bond.
            var off = row % 2 == 0 ? 0f : 20f;
            for (var x = side - 20 + off; x < w; x += 40f)
            {
                c.Save();
                c.GlobalAlpha = 0.38f;
                c.StrokeRoundRect(x + 1, y + 1, 38, 17, 4, 1.6f, Mortar);
                c.Restore();
            }
        }

        // Wainscot: wooden panel along the lower wall.
        c.FillRect(side, 118, w - (2 * side), floorTop - 118, Paint.Vertical(118, floorTop, Color.FromHex("#D08B52"), Color.FromHex("#A9683A")));
        c.Line(side, 118, w - side, 118, 3f, Color.FromHex("#7A4526"));
        for (var x = side + 30f; x < w - side; x += 40f)
            c.Line(x, 122, x, floorTop - 2, 2f, Color.FromHex("#8E552F"));

        // Vignette in the corners and under the ceiling.
        c.FillRect(side, ceil, w - (2 * side), 24, Paint.Vertical(ceil, ceil + 24, Pal.Ink.WithAlpha(0.25f), Pal.Ink.WithAlpha(0f)));
        c.FillRect(side, ceil, 26, floorTop - ceil, Paint.Linear(V(side, 0), V(side + 26, 0), Pal.Ink.WithAlpha(0.22f), Pal.Ink.WithAlpha(0f)));
        // The gradient runs from the right edge inwards, mirroring the strip on the left, so the
        // shade is strongest beside each pillar.
        c.FillRect(w - side - 26, ceil, 26, floorTop - ceil, Paint.Linear(V(w - side, 0), V(w - side - 26, 0), Pal.Ink.WithAlpha(0.22f), Pal.Ink.WithAlpha(0f)));

        // Two wall torches close to the pillars and under the band where the numbers over the figures
        // stand: a room spreading its objects apart takes their numbers out towards the corners.
        Torch(c, 24, 62);
        Torch(c, w - 24, 62);
        c.Restore();

        // Floor boards.
        c.FillRect(side, floorTop, w - (2 * side), h - floorTop, Paint.Vertical(floorTop, h, Plank, Pal.Shade(Plank, 0.3f)));
        c.Line(side, floorTop + 1, w - side, floorTop + 1, 2.4f, Color.FromHex("#E7A66A"));

        // Ceiling beam.
        c.FillRect(0, 0, w, ceil, Paint.Vertical(0, ceil, Color.FromHex("#8E5A33"), Color.FromHex("#6B3F22")));
        c.Line(0, ceil, w, ceil, 2.5f, Pal.Ink);
        c.Line(0, floorTop, w, floorTop, 2.5f, Pal.Ink);

        // Stone pillars on both sides.
        Pillar(c, 0, side, h);
        Pillar(c, w - side, side, h);
        c.StrokeRect(1, 1, w - 2, h - 2, 2.5f, Pal.Ink);
    }

    /// <summary>
    /// The flame spans y - 12 to y + 6 and the holder hangs from y + 6 to y + 22, so y is a point
    /// inside the flame and not the top or the foot of the torch.
    /// </summary>
    private static void Torch(VectorCanvas c, float x, float y)
    {
        c.FillCircle(x, y + 4, 22, Paint.Radial(V(x, y + 4), 22, Color.FromHex("#FFE89A").WithAlpha(0.55f), Color.FromHex("#FFE89A").WithAlpha(0f)));
        Round(c, x - 3, y + 6, 6, 16, 2, Color.FromHex("#6E4A2E"), 1.6f);
        var flame = Smooth(V(x, y - 12), V(x + 6, y - 1), V(x + 4, y + 6), V(x - 4, y + 6), V(x - 6, y - 1));
        c.Outlined(flame, Pal.Orange, 1.6f);
        c.Fill(Smooth(V(x, y - 5), V(x + 3, y + 1), V(x, y + 5), V(x - 3, y + 1)), Pal.Yellow);
    }

    private static void Pillar(VectorCanvas c, float x, float w, float h)
    {
        c.FillRect(x, 0, w, h, Paint.Linear(V(x, 0), V(x + w, 0), StoneA, StoneB));
        for (var y = 0f; y < h; y += 22f)
        {
            c.Line(x + 1, y, x + w - 1, y, 1.6f, Pal.Shade(StoneB, 0.3f));
            // The upright joint alternates between 0.35 and 0.7 of the width, 4.9 and 9.8 on a 14
            // wide pillar. Steps of 22 are exact in a float, so y / 22 is a whole number and the
            // test for even courses holds.
            var mx = x + ((y / 22f) % 2 == 0 ? w * 0.35f : w * 0.7f);
            c.Line(mx, y, mx, y + 22, 1.4f, Pal.Shade(StoneB, 0.3f));
        }

        c.Line(x + 2, 0, x + 2, h, 1.5f, Pal.Light(StoneA, 0.4f));
        c.Line(x, 0, x, h, 2.5f, Pal.Ink);
        c.Line(x + w, 0, x + w, h, 2.5f, Pal.Ink);
    }

    private static void DrawHighlight(VectorCanvas c, bool trigger)
    {
        const float w = ArtNames.RoomWidth, h = ArtNames.RoomHeight;
        var glow = trigger ? Color.FromHex("#FFE14D") : Color.FromHex("#7DF25A");
        if (trigger)
            c.FillRoundRect(8, 8, w - 16, h - 16, 12, glow.WithAlpha(0.28f));
        else
            c.FillRoundRect(8, 8, w - 16, h - 16, 12, glow.WithAlpha(0.1f));

        // Soft inner glow band, then a crisp outlined frame.
        for (var i = 0; i < 5; i++)
        {
            var inset = 6f + (i * 3f);
            c.Save();
            c.GlobalAlpha = (trigger ? 0.3f : 0.22f) * (1f - (i / 5f));
            c.StrokeRoundRect(inset, inset, w - (2 * inset), h - (2 * inset), 12, 6f, glow);
            c.Restore();
        }

        // The ink stroke is wider than the glow stroke on the same line, so a dark rim is left on
        // both sides, 2 units for the trigger look and 1.75 otherwise. The brackets and the
        // chevron use the same two passes.
        c.StrokeRoundRect(5, 5, w - 10, h - 10, 14, trigger ? 9f : 7f, Pal.Ink);
        c.StrokeRoundRect(5, 5, w - 10, h - 10, 14, trigger ? 5f : 3.5f, glow);

        // Corner brackets.
        var bracket = trigger ? Pal.White : Pal.Light(glow, 0.4f);
        // Each entry is a corner and the signs that point from it into the room. For the top
        // right, -1 and 1 give a bracket from (w - 5, 31) through (w - 5, 5) to (w - 31, 5).
        foreach (var (x, y, sx, sy) in new[] { (5f, 5f, 1f, 1f), (w - 5, 5f, -1f, 1f), (5f, h - 5, 1f, -1f), (w - 5, h - 5, -1f, -1f) })
        {
            var p = new VectorPath().MoveTo(x, y + (sy * 26)).LineTo(x, y).LineTo(x + (sx * 26), y);
            c.Stroke(p, 9f, Pal.Ink);
            c.Stroke(p, 5f, bracket);
        }

        if (trigger)
        {
            // A downward chevron in the top middle: "drop here".
            var cx = w / 2f;
            var chev = new VectorPath().MoveTo(cx - 16, 22).LineTo(cx, 36).LineTo(cx + 16, 22);
            c.Stroke(chev, 10f, Pal.Ink);
            c.Stroke(chev, 6f, Pal.White);
        }
    }

    // ---- tower ----

    private static void DrawTowerWall(VectorCanvas c)
    {
        const float w = ArtNames.TowerWidth, h = 170f;
        c.FillRect(0, 0, w, h, Paint.Linear(V(0, 0), V(w, 0), StoneA, StoneB));
        // Eight rows of 22 make 176, enough to cover the height of 170; the last row runs over the
        // bottom edge. Odd rows start half a brick further left, at -18, so no gap opens at the
        // left side.
        for (var row = 0; row < 8; row++)
        {
            var y = row * 22f;
            var off = row % 2 == 0 ? 0f : 18f;
            for (var x = -off; x < w; x += 36f)
            {
                c.StrokeRoundRect(x + 1, y + 1, 34, 20, 4, 1.6f, Pal.Shade(StoneB, 0.28f));
                c.Save();
                c.GlobalAlpha = 0.35f;
                c.Line(x + 5, y + 4, x + 28, y + 4, 2f, Pal.Light(StoneA, 0.5f));
                c.Restore();
            }
        }

        c.Line(1.5f, 0, 1.5f, h, 3f, Pal.Ink);
        c.Line(w - 1.5f, 0, w - 1.5f, h, 3f, Pal.Ink);
    }

    private static void DrawTowerBase(VectorCanvas c)
    {
        const float w = ArtNames.TowerWidth, h = ArtNames.TowerBaseHeight;
        // The foot flares out by 4 units on each side compared with the top, and the joints below
        // lean by 2 as they go down.
        var p = new VectorPath().MoveTo(6, 2).LineTo(w - 6, 2).LineTo(w - 2, h - 3).LineTo(2, h - 3).Close();
        Blob(c, p, Color.FromHex("#8E86A2"), 3f, 0.3f, V(0, -6));
        for (var x = 20f; x < w - 10; x += 34f)
            c.Line(x, 6, x - 2, h - 6, 2f, Pal.Shade(StoneB, 0.35f));
        c.Line(6, 14, w - 6, 14, 2f, Pal.Shade(StoneB, 0.35f));
        // Grass tufts at the foot.
        for (var x = 8f; x < w; x += 22f)
        {
            c.Line(x, h - 2, x - 4, h - 12, 3f, Color.FromHex("#3E9E3A"));
            c.Line(x + 3, h - 2, x + 5, h - 13, 3f, Color.FromHex("#4FB246"));
        }
    }

    private static void DrawRoof(VectorCanvas c)
    {
        const float w = ArtNames.RoofWidth, h = ArtNames.RoofHeight;
        var cx = w / 2f;

        // Stone parapet with merlons, sitting on the top room.
        const float wallTop = h - 40f;
        const float left = 14f, right = w - 14f;
        Blob(c, VectorPath.Rect(left, wallTop, right - left, h - wallTop - 2), StoneA, 3f, 0.28f, V(0, -6));
        for (var row = 0; row < 3; row++)
        {
            var y = wallTop + 4 + (row * 12f);
            c.Line(left + 2, y + 11, right - 2, y + 11, 1.5f, Pal.Shade(StoneB, 0.3f));
            // Joints are 30 apart, and odd rows start 14 further right so that they do not line up
            // with the rows next to them.
            for (var x = left + (row % 2 == 0 ? 16f : 30f); x < right - 4; x += 30f)
                c.Line(x, y, x, y + 11, 1.5f, Pal.Shade(StoneB, 0.3f));
        }

        // The pointed tile roof.
        const float coneBase = wallTop - 8f;
        var cone = new VectorPath().MoveTo(cx, 30).QuadTo(cx + 30, coneBase - 50, w - 30, coneBase).LineTo(30, coneBase).QuadTo(cx - 30, coneBase - 50, cx, 30).Close();
        c.Outlined(cone, Paint.Linear(V(30, 0), V(w - 30, 0), Pal.Light(RoofRed, 0.12f), Pal.Shade(RoofRed, 0.22f)), 3.5f);
        c.Save();
        c.Clip(cone);
        // Each pass strokes one row of tiles as a chain of small arcs. The half width grows with t
        // from about 8 near the tip to w / 2 - 30 at the base, which is the cone's own half width
        // there, and 12 is added on each side so that the clip cuts the row off at the roof's
        // edge.
        for (var y = 48f; y < coneBase; y += 13f)
        {
            var t = (y - 30) / (coneBase - 30);
            var half = 8 + (t * ((w / 2f) - 38));
            var row = new VectorPath().MoveTo(cx - half - 12, y);
            // Tiles keep a similar width as the rows get longer: a half width of 50 gives 5 arcs
            // of 24.8. The minimum of 2 applies near the tip, where the division alone would give
            // 0 or 1.
            var scallops = Math.Max(2, (int)(half / 9));
            var sw = (2 * (half + 12)) / scallops;
            for (var k = 0; k < scallops; k++)
            {
                var x0 = cx - half - 12 + (k * sw);
                row.QuadTo(x0 + (sw / 2f), y + 7, x0 + sw, y);
            }

            c.Stroke(row, 2f, Pal.Shade(RoofRed, 0.42f));
        }

        c.FillPolygon([V(cx - 2, 32), V(cx - 50, coneBase), V(cx - 74, coneBase), V(cx - 5, 32)], Pal.White.WithAlpha(0.2f));
        c.Restore();

        // A round dormer window.
        c.Outlined(VectorPath.Circle(cx, coneBase - 34, 14), Pal.Gold, 3f);
        c.FillCircle(cx, coneBase - 34, 9.5f, Paint.Vertical(coneBase - 44, coneBase - 24, Color.FromHex("#7FD0FF"), Color.FromHex("#2E8FE8")));
        c.Line(cx, coneBase - 43, cx, coneBase - 25, 2f, Pal.Gold);
        c.Line(cx - 9, coneBase - 34, cx + 9, coneBase - 34, 2f, Pal.Gold);
        Gloss(c, cx - 4, coneBase - 38, 3, 2, 0.8f);

        // Gold eave and finial where the flag pole stands.
        Round(c, 20, coneBase - 6, w - 40, 13, 6, Pal.Gold, 3f);
        c.Outlined(VectorPath.Circle(cx, 28, 7), Pal.Gold, 2.5f);
    }

    /// <summary>
    /// The enemy argument only picks the emblem; the cloth colour is passed separately, so the
    /// caller keeps the two in step.
    /// </summary>
    private static void DrawFlag(VectorCanvas c, Color cloth, bool enemy)
    {
        const float h = ArtNames.FlagHeight;
        // The pole stands in the middle of the sprite while the cloth hangs only to its right, so
        // half of FlagWidth has to hold the 42 units of cloth and its outline.
        const float poleX = ArtNames.FlagWidth / 2f;

        // Pole from the bottom centre up.
        Capsule(c, poleX, h - 4, poleX, 12, 5f, Color.FromHex("#8A5A36"), 2.5f);
        c.Outlined(VectorPath.Circle(poleX, 10, 6), Pal.Gold, 2.5f);

        // Waving cloth to the right of the pole.
        var cloth0 = new VectorPath().MoveTo(poleX + 2, 18)
            .CubicTo(poleX + 18, 10, poleX + 28, 26, poleX + 42, 18)
            .LineTo(poleX + 38, 38).LineTo(poleX + 42, 58)
            .CubicTo(poleX + 28, 66, poleX + 18, 50, poleX + 2, 58).Close();
        Blob(c, cloth0, cloth, 3f, 0.3f, V(-3, -5));
        c.Save();
        c.Clip(cloth0);
        // The fold line starts above the cloth and ends below it; the clip trims it to the waving
        // edges.
        c.Stroke(new VectorPath().MoveTo(poleX + 14, 14).CubicTo(poleX + 18, 30, poleX + 16, 44, poleX + 18, 64), 3f, Pal.Light(cloth, 0.3f));
        c.Restore();

        // Emblem: a crown for the hero's side, a skull for the enemy's.
        var ex = poleX + 22;
        // Halfway between the cloth's top corner at 18 and its bottom corner at 58.
        var ey = 38f;
        if (!enemy)
        {
            var crown = new VectorPath().MoveTo(ex - 10, ey + 7).LineTo(ex - 11, ey - 6).LineTo(ex - 5, ey).LineTo(ex, ey - 9).LineTo(ex + 5, ey).LineTo(ex + 11, ey - 6).LineTo(ex + 10, ey + 7).Close();
            c.Outlined(crown, Pal.Yellow, 2f);
        }
        else
        {
            c.Outlined(VectorPath.Ellipse(ex, ey - 1, 9, 8), Pal.Cream, 2f);
            // The jaw overlaps the lower edge of the outlined skull and so covers the line between
            // them; eyes and teeth have to come after it.
            c.FillRect(ex - 5, ey + 5, 10, 5, Pal.Cream);
            c.FillCircle(ex - 3.5f, ey - 1, 2.6f, Pal.Ink);
            c.FillCircle(ex + 3.5f, ey - 1, 2.6f, Pal.Ink);
            c.Line(ex - 2, ey + 6, ex - 2, ey + 9, 1.2f, Pal.Ink);
            c.Line(ex + 2, ey + 6, ex + 2, ey + 9, 1.2f, Pal.Ink);
        }
    }
}

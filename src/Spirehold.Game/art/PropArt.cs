/*
 * Draws the pickup items, the treasure chest and the coins, and builds the skeleton that plays the
 * chest opening. Register ties each sprite name to a drawing callback, taking item sizes from
 * Items and coin amounts from ArtNames.CoinValues. The closed chest and the loose base and lid
 * share DrawChestBody and DrawLid, so their shapes stay alike. ChestOpenSkeleton attaches the
 * loose pieces by their registered names and animates them. Coin amounts are written by Digits,
 * which strokes numbers from small line tables.
 */
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>Item pictures, the chest (closed and opening), coin pictures and a stroke digit font for them.</summary>
internal static class PropArt
{
    public const string ChestBase = "chest/base";
    public const string ChestLid = "chest/lid";
    public const string ChestGlow = "chest/glow";
    public const string Coin = "prop/coin";

    /// <summary>Picture sizes; each is shown centred on its object at native size.</summary>
    public static readonly (ItemType Type, int Look, float W, float H)[] Items =
    [
        (ItemType.Add, 0, 64, 72),
        (ItemType.Add, 1, 44, 90),
        (ItemType.Add, 2, 58, 58),
        (ItemType.Add, 3, 56, 124),
        (ItemType.Multiply, 0, 56, 76),
        (ItemType.Multiply, 1, 46, 40),
        (ItemType.Multiply, 2, 56, 58),
    ];

    public static void Register(SpriteRegistry r)
    {
        // Items and chests pop up to about twice their size when picked up or opened.
        using var shown = r.ShownUpTo(2f);
        foreach (var (type, look, w, h) in Items)
        {
            // The callback captures this row's values, so each picture draws its own item whenever
            // the callback runs.
            var (t, l, ww, hh) = (type, look, w, h);
            r.Register(ArtNames.ItemSprite(type, look), w, h, c => DrawItem(c, t, l, ww, hh));
        }

        r.Register(ArtNames.Chest, 84, 100, c => DrawChestClosed(c));
        r.Register(ChestBase, 84, 44, DrawChestBase);
        r.Register(ChestLid, 84, 34, DrawChestLid);
        r.Register(ChestGlow, 110, 110, c =>
        {
            // The gradient fades to zero alpha at radius 54, inside the 110-unit picture, so the
            // glow shows no hard edge.
            c.FillCircle(55, 55, 54, Paint.Radial(V(55, 55), 54, Color.FromHex("#FFF6B0").WithAlpha(0.95f), Color.FromHex("#FFD23F").WithAlpha(0f)));
            for (var i = 0; i < 8; i++)
            {
                // Restore undoes the turn, so i * 45 counts from upright each time. Without it the
                // turns would add up, and the third ray would stand at 135 degrees instead of 90.
                c.Save();
                c.Rotate(i * 45f, 55, 55);
                c.GlobalAlpha = 0.55f;
                c.FillPolygon([V(52, 55), V(50, 4), V(60, 4), V(58, 55)], Pal.White);
                c.Restore();
            }
        });
        // With radius 12 the lowered rim reaches y 28.4, which leaves about 1.6 of the 30 units
        // for its outline.
        r.Register(Coin, 30, 30, c => CoinFace(c, 15, 15, 12));
        foreach (var v in ArtNames.CoinValues)
        {
            var value = v;
            r.Register(ArtNames.CoinSprite(v), 90, 70, c => DrawCoinValue(c, value));
        }
    }

    // ---- items ----

    private static void Halo(VectorCanvas c, float w, float h, Color color)
    {
        // The gradient radius is half the longer side, so the colour reaches zero at the two far
        // ends of the ellipse.
        c.FillEllipse(w / 2, h / 2, w / 2, h / 2, Paint.Radial(V(w / 2, h / 2), MathF.Max(w, h) / 2, color.WithAlpha(0.55f), color.WithAlpha(0f)));
    }

    private static void DrawItem(VectorCanvas c, ItemType type, int look, float w, float h)
    {
        var glow = type == ItemType.Add ? Color.FromHex("#9CF56A") : Color.FromHex("#FFE066");
        Halo(c, w, h, glow);
        // Weapons are borrowed from the hero's drawings. Any other pair, which includes the
        // Multiply items, gives null and falls through to DrawBuff.
        var sprite = (type, look) switch
        {
            (ItemType.Add, 0) => HeroArt.Axe,
            (ItemType.Add, 1) => HeroArt.Sword,
            (ItemType.Add, 2) => HeroArt.Shield,
            (ItemType.Add, 3) => HeroArt.Bow,
            _ => null,
        };
        // The transforms below are undone before the two sparkles, which are placed in plain
        // picture coordinates.
        c.Save();
        switch (sprite)
        {
            case HeroArt.Axe:
                // Read the transforms from the last to the first: point (23, 33) of the axe
                // drawing moves to the origin, is scaled and turned there, then lands on the
                // picture centre, (32, 36) for a 64 by 72 item. The other weapons follow the same
                // pattern with their own anchor points.
                c.Translate(w / 2, h / 2);
                c.Rotate(-16);
                c.Scale(0.88f);
                c.Translate(-23, -33);
                DrawVia(c, HeroArt.Axe);
                break;
            case HeroArt.Sword:
                c.Translate(w / 2, h / 2);
                c.Rotate(18);
                c.Scale(1.0f);
                c.Translate(-11, -36);
                DrawVia(c, HeroArt.Sword);
                break;
            case HeroArt.Shield:
                c.Translate(w / 2, h / 2);
                c.Scale(1.05f);
                c.Translate(-23, -27);
                DrawVia(c, HeroArt.Shield);
                break;
            case HeroArt.Bow:
                c.Translate(w / 2, h / 2);
                c.Scale(1.5f);
                c.Translate(-16, -39);
                DrawVia(c, HeroArt.Bow);
                // Drops the bow's 1.5 scale so the arrow starts from untouched coordinates. The
                // new Save is needed to pair with the Restore after the switch.
                c.Restore();
                c.Save();
                // Puts point (30, 7) of the arrow drawing at (30, 64) in the 56 by 124 picture,
                // turned a quarter and at its own size.
                c.Translate((w / 2) + 2, (h / 2) + 2);
                c.Rotate(-90);
                c.Translate(-30, -7);
                DrawVia(c, HeroArt.Arrow);
                break;
            default:
                DrawBuff(c, look, w, h);
                break;
        }

        c.Restore();
        c.Outlined(Kit.Sparkle(w - 8, 10, 7), Pal.White, 1.4f);
        c.Outlined(Kit.Sparkle(8, h - 14, 5), Pal.White, 1.2f);
    }

    /// <summary>
    /// Maps a sprite name to its drawing method. A name without a case draws the arrow, so a new
    /// weapon needs a case here as well as in DrawItem.
    /// </summary>
    private static void DrawVia(VectorCanvas c, string sprite)
    {
        switch (sprite)
        {
            case HeroArt.Axe:
                HeroArt.DrawAxe(c);
                break;
            case HeroArt.Sword:
                HeroArt.DrawSword(c);
                break;
            case HeroArt.Shield:
                HeroArt.DrawShield(c);
                break;
            case HeroArt.Bow:
                HeroArt.DrawBow(c);
                break;
            default:
                HeroArt.DrawArrow(c);
                break;
        }
    }

    /// <summary>
    /// Looks 0 and 1 are the potion and the clover; any other number gives the star.
    /// </summary>
    private static void DrawBuff(VectorCanvas c, int look, float w, float h)
    {
        switch (look)
        {
            case 0:
                {
                    // A magic potion.
                    var liquid = Color.FromHex("#3DDC84");
                    Round(c, (w / 2) - 7, 6, 14, 18, 4, Color.FromHex("#CFE8FF"), 2.6f);
                    Round(c, (w / 2) - 9, 2, 18, 8, 3, Color.FromHex("#A8703F"), 2.4f);
                    var flask = VectorPath.Circle(w / 2, 48, 22);
                    c.Outlined(flask, Color.FromHex("#DDF1FF"), 3f);
                    c.Save();
                    c.Clip(flask);
                    // The rectangle is wider and deeper than the flask, and the clip rounds it
                    // off. Its top at 44 is the liquid's surface, 4 above the flask's centre, and
                    // the gradient ends at 70, the flask's bottom.
                    c.FillRect(0, 44, w, 40, Paint.Vertical(44, 70, Pal.Light(liquid, 0.2f), Pal.Shade(liquid, 0.2f)));
                    c.FillCircle((w / 2) + 8, 54, 3, Pal.Light(liquid, 0.5f));
                    c.FillCircle((w / 2) - 6, 60, 2, Pal.Light(liquid, 0.5f));
                    c.Restore();
                    // The liquid fills right up to the flask's path and covers the inner part of
                    // its outline, so the ink ring is drawn again once the clip is gone.
                    c.StrokeCircle(w / 2, 48, 22, 3, Pal.Ink);
                    Gloss(c, (w / 2) - 9, 38, 5, 8, 0.8f);
                    break;
                }

            case 1:
                {
                    // A four-leaf clover charm.
                    var leaf = Color.FromHex("#45C94E");
                    // Leaves of radius 9, set 9 across and 8 down from the centre, overlap in the
                    // middle and span 5 to 41 by 3 to 37 in the 46 by 40 picture.
                    foreach (var (dx, dy) in new[] { (-9f, -8f), (9f, -8f), (-9f, 8f), (9f, 8f) })
                        Blob(c, VectorPath.Circle((w / 2) + dx, (h / 2) + dy, 9), leaf, 2.6f, 0.2f, V(1, -2));
                    c.FillCircle(w / 2, h / 2, 4, Pal.Yellow);
                    Gloss(c, (w / 2) - 11, (h / 2) - 11, 3, 2, 0.8f);
                    break;
                }

            default:
                {
                    // A glowing power star.
                    var star = VectorPath.RoundStar(w / 2, (h / 2) + 2, 26, 12, 5, 0.3f);
                    Blob(c, star, Pal.Yellow, 3f, 0.2f, V(2, -3));
                    c.FillCircle((w / 2) - 5, (h / 2) - 1, 2.6f, Pal.Ink);
                    c.FillCircle((w / 2) + 5, (h / 2) - 1, 2.6f, Pal.Ink);
                    Kit.Smile(c, w / 2, (h / 2) + 5, 3f);
                    Gloss(c, (w / 2) - 8, (h / 2) - 10, 4, 3, 0.8f);
                    break;
                }
        }
    }

    // ---- chest ----

    private static readonly Color ChestWood = Color.FromHex("#B86B32");
    private static readonly Color Band = Color.FromHex("#FFC93C");

    /// <summary>
    /// Here y is the top of the wood, which is 40 tall. Plank lines fall at y + 13 and y + 26, and
    /// the bands stick out 2 above and 2 below.
    /// </summary>
    private static void DrawChestBody(VectorCanvas c, float y)
    {
        Blob(c, VectorPath.RoundRect(6, y, 72, 40, 5), ChestWood, 3f, 0.28f, V(3, -4));
        for (var i = 1; i < 3; i++)
            c.Line(8, y + (i * 13), 76, y + (i * 13), 1.6f, Pal.Shade(ChestWood, 0.35f));
        Round(c, 14, y - 2, 9, 44, 2, Band, 2.4f);
        Round(c, 61, y - 2, 9, 44, 2, Band, 2.4f);
    }

    /// <summary>
    /// Here y is near the top of the arch, whose curve peaks at y + 2; the flat lower edge is at y
    /// + 28. The bands use the same x positions as the body's, so they line up when the lid is
    /// shut.
    /// </summary>
    private static void DrawLid(VectorCanvas c, float y)
    {
        var lid = new VectorPath().MoveTo(4, y + 28).LineTo(4, y + 14).CubicTo(4, y - 2, 80, y - 2, 80, y + 14).LineTo(80, y + 28).Close();
        Blob(c, lid, Pal.Light(ChestWood, 0.08f), 3f, 0.25f, V(3, -4));
        Round(c, 14, y + 1, 9, 28, 2, Band, 2.4f);
        Round(c, 61, y + 1, 9, 28, 2, Band, 2.4f);
        Gloss(c, 32, y + 7, 10, 3, 0.4f);
    }

    /// <summary>Chests are drawn at this scale about their bottom centre, so a loot room's queue of three stays readable.</summary>
    public const float ChestScale = 0.8f;

    private static void DrawChestClosed(VectorCanvas c)
    {
        // Scales about (42, 100), the bottom centre, so the chest shrinks towards the ground
        // instead of the top left corner.
        c.Translate(42, 100);
        c.Scale(ChestScale);
        c.Translate(-42, -100);
        c.FillEllipse(42, 96, 38, 5, Pal.Ink.WithAlpha(0.25f));
        // The body starts at 56 and the lid ends at 60, so the lid must come second to cover the
        // seam. The lock plate, from 52 to 68, then goes over both.
        DrawChestBody(c, 56);
        DrawLid(c, 32);
        Round(c, 35, 52, 14, 16, 3, Pal.Gold, 2.4f);
        c.FillCircle(42, 58, 2.4f, Pal.Ink);
        c.FillRect(41, 58, 2, 5, Pal.Ink);
    }

    private static void DrawChestBase(VectorCanvas c)
    {
        c.Save();
        c.Translate(42, 44);
        c.Scale(ChestScale);
        c.Translate(-42, -44);
        // Applied to the drawing first: it lifts the closed chest's coordinates by 54, so the
        // body's top at 56 becomes 2. The scale about (42, 44) then puts it at 10.4 in this
        // 44-tall picture.
        c.Translate(0, -56 + 2);
        c.FillEllipse(42, 96, 38, 5, Pal.Ink.WithAlpha(0.25f));
        // Gold heaped inside, seen over the rim.
        c.Outlined(Smooth(V(10, 60), V(30, 50), V(54, 52), V(74, 60), V(60, 64), V(24, 64)), Pal.Gold, 2.4f);
        c.Outlined(VectorPath.Circle(30, 56, 5), Pal.Yellow, 1.6f);
        c.Outlined(VectorPath.Circle(52, 55, 5), Pal.Yellow, 1.6f);
        // Drawn after the gold, so the front of the chest hides the lower part of the heap.
        DrawChestBody(c, 56);
        c.Restore();
    }

    private static void DrawChestLid(VectorCanvas c)
    {
        c.Translate(42, 34);
        c.Scale(ChestScale);
        c.Translate(-42, -34);
        // With y at 3 the lid's lower edge is at 31, and scaling about y 34 puts it at 31.6, 2.4
        // above the picture's bottom. The lid's attachment offset in ChestOpenSkeleton depends on
        // that 2.4.
        DrawLid(c, 3);
        Round(c, 35, 25, 14, 8, 3, Pal.Gold, 2.2f);
    }

    /// <summary>The chest opening: a wobble, the lid flies open, light and coins burst out (once).</summary>
    public static SkeletonData ChestOpenSkeleton()
    {
        var b = new SkeletonBuilder(ArtNames.ChestOpenSkeleton);
        b.Bone("root");
        b.Bone("chest", "root");
        b.Bone("glow", "chest", y: 36);
        // The lid hinges on its back edge, where it meets the top of the chest's body.
        b.Bone("lid", "chest", x: -38 * ChestScale, y: 40 * ChestScale);
        b.Bone("coinA", "chest", y: 40);
        b.Bone("coinB", "chest", y: 40);
        b.Bone("spark", "chest", y: 70);
        // Slots run from back to front: the glow shines from behind the base, and the coins rise
        // in front of the base but behind the lid. Slots given no picture start empty until an
        // attachment key fills them.
        b.Slot("glow", "glow");
        b.Slot("base", "chest", "base");
        b.Slot("coinA", "coinA");
        b.Slot("coinB", "coinB");
        b.Slot("lid", "lid", "lid");
        b.Slot("spark", "spark");
        b.Attach("base", "base", ChestBase, 84, 44, 0, 22);
        // The offsets undo the hinge position. The bone is 30.4 left of centre and the picture
        // 30.4 right of the bone, so the shut lid sits centred. Its centre is 17 - 2.4 = 14.6 up,
        // which brings the lid's lower edge level with the hinge. Change these together with
        // DrawChestLid and the lid bone.
        b.Attach("lid", "lid", ChestLid, 84, 34, 38 * ChestScale, 17f - (3f * ChestScale));
        b.Attach("glow", "glow", ChestGlow, 110, 110);
        b.Attach("coinA", "coin", Coin, 22, 22);
        b.Attach("coinB", "coin", Coin, 18, 18);
        b.Attach("spark", "sparkle", FxArt.Sparkle, 26, 26);
        var a = b.Animation(ArtNames.ChestOpenAnim, 0.9f);
        // The wobble is back at zero by 0.24, when the squash on the next line starts. All the
        // other moving bones hang from chest, so they shake with it.
        a.Rotate("chest", 0, 0).Rotate("chest", 0.06f, 5).Rotate("chest", 0.12f, -5).Rotate("chest", 0.18f, 4).Rotate("chest", 0.24f, 0);
        a.Scale("chest", 0.24f, 1f, 1f).Scale("chest", 0.3f, 1.12f, 0.88f).Scale("chest", 0.42f, 0.95f, 1.06f, KeyCurve.Eased(Ease.OutBack)).Scale("chest", 0.55f, 1f, 1f);
        // The lid stays shut until 0.28, swings to 105 degrees by 0.42 and eases back to 100. The
        // glow, coins and sparkle first appear from 0.3 on, once it has begun to move.
        a.Rotate("lid", 0.28f, 0).Rotate("lid", 0.42f, 105f, KeyCurve.Eased(Ease.OutBack)).Rotate("lid", 0.9f, 100f);
        a.Attachment("glow", 0.3f, "glow").Scale("glow", 0.3f, 0.2f).Scale("glow", 0.55f, 1.2f, KeyCurve.Eased(Ease.OutBack)).Scale("glow", 0.9f, 1f).Alpha("glow", 0.3f, 1f).Alpha("glow", 0.9f, 0.7f);
        // A linear curve turns the rays steadily, 30 degrees in 0.6 seconds.
        a.Rotate("glow", 0.3f, 0).Rotate("glow", 0.9f, 30, KeyCurve.Linear);
        // Offsets are from the coin bone, 40 above the chest's origin, so this coin peaks at 86
        // and drops to 60 while fading out. The second coin starts 0.04 later and goes the other
        // way.
        a.Attachment("coinA", 0.32f, "coin").Translate("coinA", 0.32f, 0, 0).Translate("coinA", 0.55f, -18, 46, KeyCurve.Eased(Ease.OutQuad)).Translate("coinA", 0.8f, -26, 20, KeyCurve.Eased(Ease.InQuad)).Alpha("coinA", 0.7f, 1f).Alpha("coinA", 0.85f, 0f);
        a.Attachment("coinB", 0.36f, "coin").Translate("coinB", 0.36f, 0, 0).Translate("coinB", 0.6f, 20, 40, KeyCurve.Eased(Ease.OutQuad)).Translate("coinB", 0.85f, 30, 14, KeyCurve.Eased(Ease.InQuad)).Alpha("coinB", 0.75f, 1f).Alpha("coinB", 0.9f, 0f);
        a.Attachment("spark", 0.45f, "sparkle").Scale("spark", 0.45f, 0.3f).Scale("spark", 0.6f, 1.4f).Scale("spark", 0.9f, 0.2f).Rotate("spark", 0.45f, 0).Rotate("spark", 0.9f, 90);
        b.DefaultAnimation(ArtNames.ChestOpenAnim);
        return b.Build();
    }

    // ---- coins ----

    private static void CoinFace(VectorCanvas c, float cx, float cy, float r)
    {
        // The darker disc sits 12% of the radius lower, 1.68 units for a radius of 14, and shows
        // under the gold face as the coin's edge.
        c.Outlined(VectorPath.Circle(cx, cy + (r * 0.12f), r), Color.FromHex("#E0951A"), 2.6f);
        c.Outlined(VectorPath.Circle(cx, cy, r), Pal.Gold, 2.6f);
        c.StrokeCircle(cx, cy, r * 0.72f, r * 0.1f, Color.FromHex("#E0951A"));
        c.Outlined(VectorPath.Star(cx, cy, r * 0.45f, r * 0.2f), Pal.Yellow, 1f, Color.FromHex("#C07A10"));
        Gloss(c, cx - (r * 0.4f), cy - (r * 0.45f), r * 0.25f, r * 0.16f, 0.9f);
    }

    private static void DrawCoinValue(VectorCanvas c, int value)
    {
        // More coins for larger values, then the amount in bold outlined digits.
        var count = value switch
        {
            >= 1000 => 5,
            >= 500 => 4,
            >= 200 => 3,
            >= 100 => 2,
            _ => 1,
        };
        (float X, float Y)[] spots = [(45, 24), (30, 28), (60, 28), (37, 16), (53, 16)];
        // Counts down so that the first spot, the middle coin, is painted last and lies in front.
        // A value of 250 gives three coins, painted from spots 2, 1 and 0.
        for (var i = count - 1; i >= 0; i--)
            CoinFace(c, spots[i].X, spots[i].Y, 14);
        // The invariant culture keeps the text free of the player's regional settings. At size 16
        // the digits fill y 46 to 62, below the coins.
        Digits.Draw(c, value.ToString(System.Globalization.CultureInfo.InvariantCulture), 45, 54, 16, Pal.Yellow);
    }
}

/// <summary>Bold stroked digits for numbers baked into sprites (coins), in the house outline.</summary>
internal static class Digits
{
    /// <summary>
    /// Each inner array is one pen stroke, a flat run of x, y pairs with x from 0 to 1 and y from 0
    /// at the top to 2 at the bottom. A digit such as 4 needs two strokes because the pen lifts.
    /// </summary>
    private static readonly Dictionary<char, float[][]> Glyphs = new()
    {
        ['0'] = [[0, 0, 1, 0, 1, 2, 0, 2, 0, 0]],
        ['1'] = [[0.3f, 0.3f, 0.6f, 0, 0.6f, 2]],
        ['2'] = [[0, 0, 1, 0, 1, 1, 0, 1, 0, 2, 1, 2]],
        ['3'] = [[0, 0, 1, 0, 1, 2, 0, 2], [0.2f, 1, 1, 1]],
        ['4'] = [[0, 0, 0, 1, 1, 1], [1, 0, 1, 2]],
        ['5'] = [[1, 0, 0, 0, 0, 1, 1, 1, 1, 2, 0, 2]],
        ['6'] = [[1, 0, 0, 0, 0, 2, 1, 2, 1, 1, 0, 1]],
        ['7'] = [[0, 0, 1, 0, 0.4f, 2]],
        ['8'] = [[0, 0, 1, 0, 1, 2, 0, 2, 0, 0], [0, 1, 1, 1]],
        ['9'] = [[1, 1, 0, 1, 0, 0, 1, 0, 1, 2, 0, 2]],
        ['+'] = [[0, 1, 1, 1], [0.5f, 0.5f, 0.5f, 1.5f]],
    };

    /// <summary>Draws <paramref name="text"/> centred at (cx, cy), <paramref name="size"/> units tall.</summary>
    public static void Draw(VectorCanvas c, string text, float cx, float cy, float size, Color fill)
    {
        var gw = size * 0.5f;
        var gap = size * 0.28f;
        // There is one gap fewer than there are characters. For "250" at size 16 that is 3 * 8 + 2
        // * 4.48 = 32.96, so with cx 45 the text starts at 28.52.
        var total = (text.Length * gw) + ((text.Length - 1) * gap);
        var x0 = cx - (total / 2f);
        var y0 = cy - (size / 2f);
        var path = new VectorPath();
        for (var i = 0; i < text.Length; i++)
        {
            // A character without a glyph is left blank but keeps its place, since the position
            // comes from i.
            if (!Glyphs.TryGetValue(text[i], out var strokes))
                continue;
            var ox = x0 + (i * (gw + gap));
            foreach (var s in strokes)
            {
                // Table heights run to 2, so they are multiplied by half the size: y 2 lands
                // exactly size below y0.
                path.MoveTo(ox + (s[0] * gw), y0 + (s[1] * size / 2f));
                // Steps through the pairs after the first; a stroke with an odd number of values
                // would read past its end.
                for (var k = 2; k < s.Length; k += 2)
                    path.LineTo(ox + (s[k] * gw), y0 + (s[k + 1] * size / 2f));
            }
        }

        var weight = size * 0.24f;
        // All digits share one path, so the whole ink outline goes down before any fill. Drawn
        // digit by digit, the ink, 9.84 wide at size 16, would cover part of the neighbour's fill,
        // as the gap is just 4.48. The extra 6 leaves 3 units of ink on each side.
        c.Stroke(path, weight + 6f, Pal.Ink);
        c.Stroke(path, weight, fill);
    }
}

/*
 * Draws the interface's panels, buttons, bars and icons as vector art and registers them under
 * fixed "ui/" names. UiSprites.Register ties each name to a canvas size, a drawing method and, for
 * stretchable art, a slice border; the registry calls the method with a canvas when it needs the
 * picture. Colours come from UiPalette, whose Buttons table also decides which button sprites
 * exist. Drawing methods paint from back to front, so the order of their calls matters, and their
 * coordinates are tied to the canvas size given in Register.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>The UI's colours: vivid fills, one deep plum for outlines and text rims.</summary>
public static class UiPalette
{
    /// <summary>
    /// Taken from the canvas's default, so outlines stroked by hand here match those that Outlined
    /// draws without a colour.
    /// </summary>
    public static readonly Color Outline = VectorCanvas.DefaultOutlineColor;
    public static readonly Color Cream = Color.FromHex("#FFF6E0");
    public static readonly Color CreamShade = Color.FromHex("#F7DDB0");
    public static readonly Color Gold = Color.FromHex("#FFD23F");
    public static readonly Color GoldDeep = Color.FromHex("#F59E0B");
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");
    public static readonly Color TextDark = Color.FromHex("#4A2E1C");
    public static readonly Color Plum = Color.FromHex("#3B2559");
    public static readonly Color PlumDeep = Color.FromHex("#24163A");
    public static readonly Color Sky = Color.FromHex("#5EC8FF");
    public static readonly Color SkyDeep = Color.FromHex("#2F7FE0");

    /// <summary>Button colours: face top, face bottom, lip.</summary>
    public static readonly (string Name, Color Top, Color Bottom, Color Lip)[] Buttons =
    [
        ("green", Color.FromHex("#8BEA5A"), Color.FromHex("#3DBA2E"), Color.FromHex("#23801C")),
        ("orange", Color.FromHex("#FFD84D"), Color.FromHex("#FF9F1C"), Color.FromHex("#C96A00")),
        ("red", Color.FromHex("#FF7A7A"), Color.FromHex("#E8374B"), Color.FromHex("#A0192E")),
        ("blue", Color.FromHex("#6FD3FF"), Color.FromHex("#2F8CF0"), Color.FromHex("#1B56A8")),
        ("purple", Color.FromHex("#C59BFF"), Color.FromHex("#8A55E8"), Color.FromHex("#5A2EA6")),
        ("grey", Color.FromHex("#D2D0DC"), Color.FromHex("#A29FB3"), Color.FromHex("#6E6A80")),
    ];
}

/// <summary>
/// The UI's sprites: sliced panels and buttons, bars, pills, and icons, all with the house outline.
/// Names are "ui/…"; buttons come as "ui/button_{colour}" and "ui/button_{colour}_pressed" for
/// green, orange, red, blue, purple and grey (grey is the disabled look).
/// </summary>
public static class UiSprites
{
    /// <summary>
    /// These names are the keys that Register uses and that callers look sprites up by, so use the
    /// constants rather than the text.
    /// </summary>
    public const string Panel = "ui/panel";
    public const string PanelDark = "ui/panel_dark";
    public const string PanelBlue = "ui/panel_blue";
    public const string Card = "ui/card";
    public const string Pill = "ui/pill";
    public const string BarTrack = "ui/bar_track";
    public const string BarFill = "ui/bar_fill";
    public const string BarFillVertical = "ui/bar_fill_vertical";
    public const string Header = "ui/header";
    public const string Ribbon = "ui/ribbon";
    public const string RoundButton = "ui/round_button";
    public const string Ring = "ui/ring";
    public const string Glow = "ui/glow";
    public const string Shadow = "ui/shadow";
    public const string Background = "ui/background";

    /// <summary>The sprite group of art only the Gallery and the ads demo show.</summary>
    public const string ShowcaseGroup = "showcase";
    public const string Sparkle = "ui/sparkle";
    public const string Tile = "ui/tile";

    public const string IconCoin = "ui/icon_coin";
    public const string IconStar = "ui/icon_star";
    public const string IconStarEmpty = "ui/icon_star_empty";
    public const string IconHeart = "ui/icon_heart";
    public const string IconBack = "ui/icon_back";
    public const string IconGear = "ui/icon_gear";
    public const string IconLock = "ui/icon_lock";
    public const string IconPlay = "ui/icon_play";
    public const string IconClose = "ui/icon_close";
    public const string IconCheck = "ui/icon_check";
    public const string IconVideo = "ui/icon_video";
    public const string IconHome = "ui/icon_home";
    public const string IconRetry = "ui/icon_retry";
    public const string IconSkip = "ui/icon_skip";
    public const string IconMusic = "ui/icon_music";
    public const string IconSound = "ui/icon_sound";
    public const string IconVibrate = "ui/icon_vibrate";
    public const string IconHint = "ui/icon_hint";
    public const string IconTrophy = "ui/icon_trophy";
    public const string IconSword = "ui/icon_sword";

    /// <summary>The normal look of a button colour ("green", "orange", "red", "blue", "purple", "grey").</summary>
    public static string Button(string colour) => "ui/button_" + colour;

    /// <summary>
    /// Must build the same text as the names Register loops over. The colour isn't checked: one
    /// that is not in UiPalette.Buttons gives a name that Register never adds.
    /// </summary>
    public static string ButtonPressed(string colour) => "ui/button_" + colour + "_pressed";

    /// <summary>Slice border of the button sprites.</summary>
    public static readonly SpriteBorder ButtonBorder = new(44, 40, 44, 36);

    private static Color Outline => UiPalette.Outline;

    private static readonly Color White = Color.White;

    /// <summary>
    /// White at the given opacity, from 0 to 1, for gloss and highlights.
    /// </summary>
    private static Color WhiteA(float a) => Color.White.WithAlpha(a);

    /// <summary>
    /// Adds each sprite with its size and drawing method. A slice border has to enclose the rounded
    /// corners, or they would be stretched: the panel's corner ends at 6 + 30 = 36, well inside its
    /// border of 56, and leaves 160 - 112 = 48 units to stretch.
    /// </summary>
    public static void Register(SpriteRegistry r)
    {
        r.Register(Panel, 160, 160, DrawPanel, SpriteBorder.All(56));
        r.Register(PanelDark, 120, 120, DrawDarkPanel, SpriteBorder.All(40));
        r.Register(PanelBlue, 160, 160, DrawBluePanel, SpriteBorder.All(56));
        r.Register(Card, 120, 120, DrawCard, SpriteBorder.All(40));
        r.Register(Pill, 120, 64, DrawPill, new SpriteBorder(34, 24, 34, 24));
        r.Register(BarTrack, 120, 48, DrawBarTrack, new SpriteBorder(26, 20, 26, 20));
        // The loading bar fills this stretched along its length: a plain gradient that way.
        r.Register(BarFill, 120, 48, DrawBarFill, new SpriteBorder(26, 20, 26, 20), softUpTo: 5f);
        // The border is the horizontal bar's with its sides swapped, since this canvas is 48 by
        // 120 instead of 120 by 48.
        r.Register(BarFillVertical, 48, 120, DrawBarFillVertical, new SpriteBorder(20, 26, 20, 26), softUpTo: 5f);
        // Stretched across the screen: plain along its width.
        r.Register(Header, 64, 150, DrawHeader, softUpTo: 12f);
        // The tails, folds and band ends lie within 120 units of each side, so the slices keep
        // their shape and the 320 units between them take the stretch.
        r.Register(Ribbon, 560, 120, DrawRibbon, new SpriteBorder(120, 40, 120, 40));
        // Index 3 is the blue entry of UiPalette.Buttons, so reordering that table changes the
        // round button's colour.
        r.Register(RoundButton, 112, 112, c => DrawRoundButton(c, UiPalette.Buttons[3]));
        r.Register(Ring, 128, 128, DrawRing);
        // Blurs, spread wide behind the home screen's hero and rewards.
        r.Register(Glow, 128, 128, DrawGlow, softUpTo: 3.5f);
        r.Register(Shadow, 128, 48, DrawShadow, softUpTo: 1.5f);
        // Half the screen's size, shown doubled; only the Gallery and the ads demo show it, so it is
        // drawn when one of them first does.
        using (r.InGroup(ShowcaseGroup))
            r.Register(Background, 360, 640, DrawBackground, maxScale: 2f);
        r.Register(Sparkle, 64, 64, DrawSparkle);
        r.Register(Tile, 112, 112, DrawTile, SpriteBorder.All(36));
        foreach (var b in UiPalette.Buttons)
        {
            // Each pass has its own look, so the two lambdas below draw with this colour even when
            // they run after the loop has moved on.
            var look = b;
            r.Register(Button(b.Name), 160, 112, c => DrawButton(c, look.Top, look.Bottom, look.Lip, false), ButtonBorder);
            r.Register(ButtonPressed(b.Name), 160, 112, c => DrawButton(c, look.Top, look.Bottom, look.Lip, true), ButtonBorder);
        }

        r.Register(IconCoin, 96, 96, DrawCoin);
        r.Register(IconStar, 96, 96, c => DrawStar(c, true), maxScale: 1.5f);
        r.Register(IconStarEmpty, 96, 96, c => DrawStar(c, false));
        r.Register(IconHeart, 96, 96, DrawHeart, maxScale: 1.5f);
        r.Register(IconBack, 96, 96, DrawBack);
        r.Register(IconGear, 96, 96, DrawGear);
        r.Register(IconLock, 96, 96, DrawLock);
        r.Register(IconPlay, 96, 96, DrawPlay);
        r.Register(IconClose, 96, 96, DrawClose);
        r.Register(IconCheck, 96, 96, DrawCheck);
        r.Register(IconVideo, 96, 96, DrawVideo);
        r.Register(IconHome, 96, 96, DrawHome);
        r.Register(IconRetry, 96, 96, DrawRetry);
        r.Register(IconSkip, 96, 96, DrawSkip);
        r.Register(IconMusic, 96, 96, DrawMusic);
        r.Register(IconSound, 96, 96, DrawSound);
        r.Register(IconVibrate, 96, 96, DrawVibrate);
        r.Register(IconHint, 96, 96, DrawHint);
        r.Register(IconTrophy, 96, 96, DrawTrophy);
        r.Register(IconSword, 96, 96, DrawSword, maxScale: 1.25f);
    }

    // ---- panels and buttons ----

    private static void DrawPanel(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(6, 6, 148, 144, 30);
        c.DropShadow(body, new Vector2(0, 5), 4, Outline.WithAlpha(0.35f));
        c.Outlined(body, Paint.Vertical(6, 150, UiPalette.Cream, UiPalette.CreamShade), 5);
        c.Stroke(VectorPath.RoundRect(16, 16, 128, 124, 22), 3, Color.FromHex("#E9C58E").WithAlpha(0.9f));
        c.Fill(VectorPath.RoundRect(20, 12, 120, 14, 7), WhiteA(0.55f));
    }

    /// <summary>
    /// Both gradient colours are slightly see-through, at 0.92, so what lies behind the panel shows
    /// faintly. There is no drop shadow, and the body fills the canvas evenly with 5 units to spare
    /// on each side.
    /// </summary>
    private static void DrawDarkPanel(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(5, 5, 110, 110, 26);
        c.Outlined(body, Paint.Vertical(5, 115, Color.FromHex("#4A3070").WithAlpha(0.92f), Color.FromHex("#2E1C4A").WithAlpha(0.92f)), 4);
        c.Stroke(VectorPath.RoundRect(13, 13, 94, 94, 18), 2.5f, WhiteA(0.16f));
    }

    /// <summary>
    /// Has the same shapes as DrawPanel, so the two share a border and can be swapped without
    /// moving their content. Change the geometry in both.
    /// </summary>
    private static void DrawBluePanel(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(6, 6, 148, 144, 30);
        c.DropShadow(body, new Vector2(0, 5), 4, Outline.WithAlpha(0.35f));
        c.Outlined(body, Paint.Vertical(6, 150, Color.FromHex("#7AD8FF"), Color.FromHex("#3B95EE")), 5);
        c.Stroke(VectorPath.RoundRect(16, 16, 128, 124, 22), 3, WhiteA(0.35f));
        c.Fill(VectorPath.RoundRect(20, 12, 120, 14, 7), WhiteA(0.45f));
    }

    /// <summary>
    /// The body stops at y 113, which leaves 7 units below: 4 for the shadow's offset and 3 for its
    /// blur.
    /// </summary>
    private static void DrawCard(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(5, 5, 110, 108, 22);
        c.DropShadow(body, new Vector2(0, 4), 3, Outline.WithAlpha(0.3f));
        c.Outlined(body, Paint.Vertical(5, 113, Color.White, Color.FromHex("#EDE6F7")), 4);
    }

    /// <summary>
    /// The darker body is 100 high and the face over it 92, so a lip of 8 units stays visible along
    /// the bottom.
    /// </summary>
    private static void DrawTile(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(5, 5, 102, 100, 22);
        c.Outlined(body, Color.FromHex("#D9C9F2"), 4);
        c.Fill(VectorPath.RoundRect(5, 5, 102, 92, 22), Paint.Vertical(5, 97, Color.White, Color.FromHex("#F1EAFB")));
        // The face reaches the body's top and side edges and paints over the inner part of the
        // outline, so the outline is stroked again on top of it.
        c.Stroke(VectorPath.RoundRect(5, 5, 102, 100, 22), 8, Outline);
        c.Fill(VectorPath.RoundRect(16, 11, 80, 9, 4.5f), WhiteA(0.9f));
    }

    /// <summary>
    /// The radius of 28 is half the height of 56, which makes the ends full half circles. They end
    /// at x = 32, inside the border of 34.
    /// </summary>
    private static void DrawPill(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(4, 4, 112, 56, 28);
        c.Outlined(body, Paint.Vertical(4, 60, Color.FromHex("#3E2762").WithAlpha(0.95f), Color.FromHex("#24163A").WithAlpha(0.95f)), 4);
        c.Fill(VectorPath.RoundRect(16, 9, 88, 9, 4.5f), WhiteA(0.18f));
    }

    /// <summary>
    /// The trough is inset by 4 on every side, and its radius drops from 20 to 16 to match, so the
    /// rim has an even width. The gradient runs from dark to light, which makes it look sunken.
    /// </summary>
    private static void DrawBarTrack(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(4, 4, 112, 40, 20);
        c.Outlined(body, Color.FromHex("#2A1B3D"), 4);
        c.Fill(VectorPath.RoundRect(8, 8, 104, 32, 16), Paint.Vertical(8, 40, Color.FromHex("#1B1029"), Color.FromHex("#3B2559")));
    }

    /// <summary>
    /// Uses the track's canvas size but is inset by 3 more units, so at equal size the track's rim
    /// stays visible around it. The last fill shades the bottom 8 units.
    /// </summary>
    private static void DrawBarFill(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(7, 7, 106, 34, 17);
        c.Fill(body, Paint.Vertical(7, 41, Color.FromHex("#9BF06A"), Color.FromHex("#35B52B")));
        c.Fill(VectorPath.RoundRect(14, 11, 92, 9, 4.5f), WhiteA(0.55f));
        c.Fill(VectorPath.RoundRect(7, 33, 106, 8, 4f), Color.FromHex("#23801C").WithAlpha(0.45f));
    }

    /// <summary>
    /// The gradient runs across the bar, from left to right, so stretching it along its height
    /// doesn't show. The highlight is on the left for the same reason.
    /// </summary>
    private static void DrawBarFillVertical(VectorCanvas c)
    {
        c.Fill(VectorPath.RoundRect(7, 7, 34, 106, 17), Paint.Linear(new Vector2(7, 0), new Vector2(41, 0), Color.FromHex("#9BF06A"), Color.FromHex("#35B52B")));
        c.Fill(VectorPath.RoundRect(11, 14, 9, 92, 4.5f), WhiteA(0.55f));
    }

    /// <summary>
    /// Nothing varies from left to right, so the strip can be stretched to any width. The lowest 14
    /// units are a light line of 6 and a dark edge of 8.
    /// </summary>
    private static void DrawHeader(VectorCanvas c)
    {
        c.FillRect(0, 0, 64, 150, Paint.Vertical(0, 150, Color.FromHex("#5A3A8C"), Color.FromHex("#38235E")));
        c.FillRect(0, 136, 64, 6, Color.FromHex("#7B58B8"));
        c.FillRect(0, 142, 64, 8, Outline);
    }

    /// <summary>
    /// Draws both looks of a button so that a press seems to push the face down into its lip. The
    /// lip colour fills the whole shape first, and the face covers all but its lowest part.
    /// </summary>
    private static void DrawButton(VectorCanvas c, Color top, Color bottom, Color lip, bool pressed)
    {
        const float x = 6f, w = 148f, r = 30f;
        var drop = pressed ? 4f : 12f;
        var faceTop = pressed ? 14f : 6f;
        // Both states come to 88: 112 - 6 - 12 - 6 normally, and 112 - 6 - 12 - 14 + 8 when
        // pressed. With the lip added, both end at y = 106 (6 + 88 + 12 and 14 + 88 + 4), so the
        // button's foot stays still while the face sinks by 8.
        var faceH = 112f - 6f - 12f - faceTop + (pressed ? 8f : 0f);
        var whole = VectorPath.RoundRect(x, faceTop, w, faceH + drop, r);
        // A pressed button casts no shadow, which makes it look flat against the page.
        if (!pressed)
            c.DropShadow(whole, new Vector2(0, 4), 3, Outline.WithAlpha(0.35f));
        c.Outlined(whole, lip, 5);
        var face = VectorPath.RoundRect(x, faceTop, w, faceH, r);
        c.Fill(face, Paint.Vertical(faceTop, faceTop + faceH, top, bottom));
        c.Stroke(face, 2.5f, Outline.WithAlpha(0.28f));
        // Gloss across the upper half and a bright dot in the corner.
        c.Fill(VectorPath.RoundRect(x + 12, faceTop + 6, w - 24, faceH * 0.36f, 14), WhiteA(0.38f));
        c.FillCircle(x + 20, faceTop + 12, 4.5f, WhiteA(0.85f));
    }

    private static void DrawRoundButton(VectorCanvas c, (string Name, Color Top, Color Bottom, Color Lip) look)
    {
        var whole = VectorPath.Circle(56, 58, 48);
        c.DropShadow(whole, new Vector2(0, 4), 3, Outline.WithAlpha(0.35f));
        c.Outlined(whole, look.Lip, 5);
        var face = VectorPath.Circle(56, 52, 46);
        // The face reaches up to y 6 while the body's top is at 10, so it is clipped to the body
        // to keep it off the upper outline. At the bottom the face ends at 98 and the body at 106,
        // which leaves the lip. Restore lifts the clip again before the gloss is drawn.
        c.Save();
        c.Clip(whole);
        c.Fill(face, Paint.Vertical(6, 98, look.Top, look.Bottom));
        c.Restore();
        c.FillEllipse(56, 26, 30, 13, WhiteA(0.38f));
        c.FillCircle(32, 30, 4.5f, WhiteA(0.85f));
    }

    private static void DrawRibbon(VectorCanvas c)
    {
        // Tails behind, then the band with folds.
        var tailL = VectorPath.Polygon([new(8, 40), new(90, 40), new(90, 108), new(8, 108), new(34, 74)]);
        // The left tail mirrored across the 560-wide canvas: x becomes 560 - x, so 8 turns into
        // 552 and 90 into 470. Keep both in step.
        var tailR = VectorPath.Polygon([new(552, 40), new(470, 40), new(470, 108), new(552, 108), new(526, 74)]);
        c.Outlined(tailL, Color.FromHex("#B4233A"), 5);
        c.Outlined(tailR, Color.FromHex("#B4233A"), 5);
        // The dark triangles join the tails to the band and read as folded cloth. The band, drawn
        // later, ends at y 94 and covers their upper edge at 92.
        c.Fill(VectorPath.Polygon([new(70, 92), new(90, 108), new(90, 92)]), Color.FromHex("#7A1326"));
        c.Fill(VectorPath.Polygon([new(490, 92), new(470, 108), new(470, 92)]), Color.FromHex("#7A1326"));
        var band = VectorPath.RoundRect(62, 10, 436, 84, 14);
        c.DropShadow(band, new Vector2(0, 5), 4, Outline.WithAlpha(0.3f));
        c.Outlined(band, Paint.Vertical(10, 94, Color.FromHex("#FF6B6B"), Color.FromHex("#E0314A")), 5);
        c.Fill(VectorPath.RoundRect(76, 18, 408, 18, 9), WhiteA(0.35f));
        c.Stroke(new VectorPath().MoveTo(74, 82).LineTo(486, 82), 2.5f, Color.FromHex("#FFC2C2").WithAlpha(0.6f), LineCap.Butt);
    }

    private static void DrawRing(VectorCanvas c)
    {
        var outer = VectorPath.Circle(64, 64, 58);
        // Adds the inner circle as a second contour swept by -360 degrees, the reverse of the
        // usual direction, so that it becomes a hole. MoveTo starts it at the arc's first point,
        // which avoids a line from the outer circle. The band is 58 - 38 = 20 wide, and the
        // highlight below runs along its middle at 48.
        outer.MoveTo(64 + 38, 64).Arc(64, 64, 38, 0, -360).Close();
        // Light grey so a tint gives any colour (timers, progress rings).
        c.Outlined(outer, Paint.Vertical(6, 122, Color.White, Color.FromHex("#CFCBDA")), 4);
        c.Stroke(new VectorPath().Arc(64, 64, 48, 200, 250), 5, WhiteA(0.8f));
    }

    /// <summary>
    /// The circle touches the canvas edges, so its opacity has to reach 0 there; otherwise the glow
    /// would end in a visible rim. The middle stop makes it fall off quickly near the centre and
    /// slowly further out.
    /// </summary>
    private static void DrawGlow(VectorCanvas c) =>
        c.FillCircle(64, 64, 64, Paint.Radial(new Vector2(64, 64), 64,
            new GradientStop(0f, WhiteA(0.95f)), new GradientStop(0.35f, WhiteA(0.55f)), new GradientStop(1f, WhiteA(0f))));

    private static void DrawShadow(VectorCanvas c) =>
        c.FillEllipse(64, 24, 64, 24, Paint.Radial(new Vector2(64, 24), 64, Outline.WithAlpha(0.45f), Outline.WithAlpha(0f)));

    private static void DrawSparkle(VectorCanvas c)
    {
        // The four points lie 30 units from the centre at (32, 32). The control points sit just 4
        // units off it on each axis, which pulls the sides inward into a thin star.
        var p = new VectorPath().MoveTo(32, 2).QuadTo(36, 28, 62, 32).QuadTo(36, 36, 32, 62).QuadTo(28, 36, 2, 32).QuadTo(28, 28, 32, 2).Close();
        c.Fill(p, Paint.Radial(new Vector2(32, 32), 30, White, Color.FromHex("#FFF3A0")));
    }

    private static void DrawBackground(VectorCanvas c)
    {
        c.FillRect(0, 0, 360, 640, Paint.Linear(new Vector2(0, 0), new Vector2(0, 640),
            new GradientStop(0f, Color.FromHex("#3B8DF0")), new GradientStop(0.55f, Color.FromHex("#7FD0FF")), new GradientStop(1f, Color.FromHex("#C9F0FF"))));
        // Soft sun glow and a few puffy clouds.
        c.FillCircle(280, 110, 120, Paint.Radial(new Vector2(280, 110), 120, WhiteA(0.45f), WhiteA(0f)));
        Cloud(c, 70, 150, 1.0f);
        Cloud(c, 270, 300, 0.8f);
        Cloud(c, 110, 470, 1.2f);
        Cloud(c, 300, 580, 0.9f);
    }

    /// <summary>
    /// Here x and y are the centre of the left puff, and s scales all offsets and radii around it,
    /// so a cloud reaches from x - 26s to x + 86s. The shapes form one path with a single
    /// translucent fill; separate fills would show brighter patches where they overlap.
    /// </summary>
    private static void Cloud(VectorCanvas c, float x, float y, float s)
    {
        var p = VectorPath.Circle(x, y, 26 * s)
            .Append(VectorPath.Circle(x + (30 * s), y - (14 * s), 30 * s))
            .Append(VectorPath.Circle(x + (62 * s), y, 24 * s))
            .Append(VectorPath.RoundRect(x - (10 * s), y - (4 * s), 86 * s, 30 * s, 15 * s));
        c.Fill(p, WhiteA(0.55f));
    }

    // ---- icons ----

    private static void DrawCoin(VectorCanvas c)
    {
        var rim = VectorPath.Circle(48, 50, 40);
        c.Outlined(rim, Paint.Vertical(10, 90, Color.FromHex("#FFE45C"), Color.FromHex("#F08C00")), 5);
        // The inner disc's gradient runs from dark to light, the opposite of the rim's, so the
        // middle looks pressed in.
        c.FillCircle(48, 50, 29, Paint.Vertical(21, 79, Color.FromHex("#FFC21A"), Color.FromHex("#FFE98A")));
        c.StrokeCircle(48, 50, 29, 3, Color.FromHex("#D97A00"));
        c.Fill(VectorPath.RoundStar(48, 51, 17, 8, 5, 0.2f), Paint.Vertical(34, 68, Color.FromHex("#FFF6C4"), Color.FromHex("#FFD23F")));
        c.Stroke(VectorPath.RoundStar(48, 51, 17, 8, 5, 0.2f), 2, Color.FromHex("#D97A00"));
        c.FillEllipse(34, 28, 10, 6, WhiteA(0.7f));
    }

    /// <summary>
    /// Both looks share the outer star, so an empty one and a filled one cover the same area when
    /// they are swapped. The empty look returns early with a darker inner star and no highlight.
    /// </summary>
    private static void DrawStar(VectorCanvas c, bool filled)
    {
        var star = VectorPath.RoundStar(48, 52, 44, 21, 5, 0.18f);
        if (!filled)
        {
            c.Outlined(star, Color.FromHex("#5A4478").WithAlpha(0.9f), 5);
            c.Fill(VectorPath.RoundStar(48, 54, 30, 14, 5, 0.18f), Color.FromHex("#3B2559").WithAlpha(0.8f));
            return;
        }

        c.Outlined(star, Paint.Vertical(8, 92, Color.FromHex("#FFF07A"), Color.FromHex("#FFA81C")), 5);
        c.Fill(VectorPath.RoundStar(48, 56, 26, 12, 5, 0.18f), Color.FromHex("#FFD23F").WithAlpha(0.8f));
        c.FillEllipse(38, 34, 8, 5, WhiteA(0.8f));
    }

    /// <summary>
    /// A heart around (cx, cy) whose two curves mirror each other. The tip is at cy + 30s and the
    /// notch at cy - 20s: with cy 52 and s 1.15 they fall at 86.5 and 29.
    /// </summary>
    private static VectorPath HeartPath(float cx, float cy, float s) =>
        new VectorPath().MoveTo(cx, cy + (30 * s))
            .CubicTo(cx - (46 * s), cy - (2 * s), cx - (34 * s), cy - (40 * s), cx, cy - (20 * s))
            .CubicTo(cx + (34 * s), cy - (40 * s), cx + (46 * s), cy - (2 * s), cx, cy + (30 * s))
            .Close();

    private static void DrawHeart(VectorCanvas c)
    {
        c.Outlined(HeartPath(48, 52, 1.15f), Paint.Vertical(14, 90, Color.FromHex("#FF7A8A"), Color.FromHex("#E0203F")), 5);
        c.FillEllipse(32, 36, 9, 6, WhiteA(0.75f));
    }

    /// <summary>
    /// The common finish for white icons: a hard shadow without blur, 4 units down, then the
    /// outlined shape. The gradient always spans y 10 to 90, so glyphs of different heights are
    /// shaded alike on the 96-unit canvas.
    /// </summary>
    private static void WhiteGlyph(VectorCanvas c, VectorPath p)
    {
        c.DropShadow(p, new Vector2(0, 4), 0, Outline.WithAlpha(0.5f));
        c.Outlined(p, Paint.Vertical(10, 90, Color.White, Color.FromHex("#E4DDF0")), 5);
    }

    private static void DrawBack(VectorCanvas c)
    {
        var p = new VectorPath().MoveTo(14, 48).LineTo(46, 18).LineTo(46, 36).LineTo(80, 36).LineTo(80, 60).LineTo(46, 60).LineTo(46, 78).Close();
        WhiteGlyph(c, p);
    }

    private static void DrawGear(VectorCanvas c)
    {
        var teeth = 8;
        var g = new VectorPath();
        // Walks 32 points around the circle, four per tooth and 11.25 degrees apart, starting at
        // the top. In each group of four the first two lie at radius 42 and the next two at 32,
        // which gives a flat tooth and then a flat gap.
        for (var i = 0; i < teeth * 4; i++)
        {
            var a = (i * MathF.PI * 2f / (teeth * 4)) - (MathF.PI / 2f);
            var rr = (i % 4) is 0 or 1 ? 42f : 32f;
            var pt = new Vector2(48 + (rr * MathF.Cos(a)), 48 + (rr * MathF.Sin(a)));
            if (i == 0)
                g.MoveTo(pt);
            else
                g.LineTo(pt);
        }

        g.Close();
        // The axle hole, swept backwards for the same reason as in DrawRing.
        g.MoveTo(48 + 13, 48).Arc(48, 48, 13, 0, -360).Close();
        c.DropShadow(g, new Vector2(0, 4), 0, Outline.WithAlpha(0.5f));
        c.Outlined(g, Paint.Vertical(6, 90, Color.FromHex("#E8F1FF"), Color.FromHex("#9FB3D1")), 5);
    }

    private static void DrawLock(VectorCanvas c)
    {
        var shackle = new VectorPath().MoveTo(30, 48).LineTo(30, 32).Arc(48, 32, 18, 180, 360).LineTo(66, 48);
        // Strokes of 20 and then 10 leave a rim of 5 on both sides. The shackle's legs run down to
        // y 48 and the body starts at 44, so it must be drawn afterwards to hide their ends.
        c.Stroke(shackle, 20, Outline, LineCap.Butt);
        c.Stroke(shackle, 10, Paint.Vertical(10, 48, Color.FromHex("#E6E9F2"), Color.FromHex("#9AA3B8")), LineCap.Butt);
        var body = VectorPath.RoundRect(16, 44, 64, 46, 12);
        c.Outlined(body, Paint.Vertical(44, 90, Color.FromHex("#FFD84D"), Color.FromHex("#F08C00")), 5);
        c.FillCircle(48, 62, 7, Outline);
        c.Fill(VectorPath.RoundRect(45, 62, 6, 16, 3), Outline);
        c.Fill(VectorPath.RoundRect(22, 49, 52, 7, 3.5f), WhiteA(0.45f));
    }

    private static void DrawPlay(VectorCanvas c)
    {
        var p = new VectorPath().MoveTo(28, 14).QuadTo(22, 14, 22, 22).LineTo(22, 74).QuadTo(22, 82, 30, 78)
            .LineTo(78, 52).QuadTo(84, 48, 78, 44).LineTo(30, 16).Close();
        WhiteGlyph(c, p);
    }

    private static void DrawClose(VectorCanvas c)
    {
        var bar1 = new VectorPath().MoveTo(24, 24).LineTo(72, 72);
        var bar2 = new VectorPath().MoveTo(72, 24).LineTo(24, 72);
        c.Stroke(bar1, 28, Outline.WithAlpha(0.5f)); // shadow pass below
        c.Save();
        c.Translate(0, -4);
        // Both dark strokes come before either white one. Finishing one bar at a time would run
        // the second bar's rim across the first bar's white. Widths of 28 and 18 leave a rim of 5.
        c.Stroke(bar1, 28, Outline);
        c.Stroke(bar2, 28, Outline);
        c.Stroke(bar1, 18, Color.White);
        c.Stroke(bar2, 18, Color.White);
        c.Restore();
    }

    private static void DrawCheck(VectorCanvas c)
    {
        var p = new VectorPath().MoveTo(18, 50).LineTo(40, 70).LineTo(78, 26);
        c.Stroke(p, 28, Outline);
        c.Stroke(p, 18, Paint.Vertical(20, 76, Color.FromHex("#B6FF8A"), Color.FromHex("#3DBA2E")));
    }

    private static void DrawVideo(VectorCanvas c)
    {
        var body = VectorPath.RoundRect(8, 22, 60, 52, 12);
        var lens = VectorPath.Polygon([new(64, 42), new(88, 28), new(88, 68), new(64, 54)]);
        // The lens goes first because it starts at x 64, inside the body's right edge at 68, and
        // the body has to cover that join.
        c.Outlined(lens, Paint.Vertical(28, 68, Color.FromHex("#C59BFF"), Color.FromHex("#8A55E8")), 5);
        c.Outlined(body, Paint.Vertical(22, 74, Color.FromHex("#C59BFF"), Color.FromHex("#8A55E8")), 5);
        c.Fill(new VectorPath().MoveTo(30, 36).LineTo(50, 48).LineTo(30, 60).Close(), Color.White);
        c.Fill(VectorPath.RoundRect(14, 27, 48, 8, 4), WhiteA(0.4f));
    }

    private static void DrawHome(VectorCanvas c)
    {
        // The roof, walls and doorway form one contour. The doorway is a notch from x 38 to 58,
        // open at the bottom, so it is outlined like the rest and shows what lies behind the icon.
        var p = new VectorPath().MoveTo(48, 12).LineTo(86, 46).LineTo(76, 46).LineTo(76, 84).LineTo(58, 84).LineTo(58, 62)
            .LineTo(38, 62).LineTo(38, 84).LineTo(20, 84).LineTo(20, 46).LineTo(10, 46).Close();
        WhiteGlyph(c, p);
    }

    private static void DrawRetry(VectorCanvas c)
    {
        // Runs from -60 to 220 degrees, 280 in all, which leaves a gap at the upper left. The
        // arrow head sits over the start, near (61, 27), and is drawn last to hide the arc's blunt
        // end.
        var arc = new VectorPath().Arc(48, 50, 26, -60, 220);
        c.Stroke(arc, 24, Outline, LineCap.Butt);
        c.Stroke(arc, 14, Color.White, LineCap.Butt);
        var head = VectorPath.Polygon([new(58, 4), new(80, 30), new(50, 36)]);
        c.Outlined(head, Color.White, 5);
    }

    private static void DrawSkip(VectorCanvas c)
    {
        // The first triangle reaches x 48 and the second starts at 46, so they overlap by 2 and
        // read as one glyph.
        var a = VectorPath.Polygon([new(12, 20), new(48, 48), new(12, 76)]);
        var b = VectorPath.Polygon([new(46, 20), new(82, 48), new(46, 76)]);
        WhiteGlyph(c, a.Append(b));
    }

    private static void DrawMusic(VectorCanvas c)
    {
        // The heads, stems and beam overlap and are joined into one path, so that WhiteGlyph
        // shades the pair of notes as one shape.
        var p = VectorPath.Ellipse(30, 72, 15, 11)
            .Append(VectorPath.Ellipse(68, 64, 15, 11))
            .Append(VectorPath.Rect(38, 18, 8, 56))
            .Append(VectorPath.Rect(76, 12, 8, 54))
            .Append(VectorPath.Polygon([new(38, 18), new(84, 8), new(84, 24), new(38, 34)]));
        WhiteGlyph(c, p);
    }

    private static void DrawSound(VectorCanvas c)
    {
        var p = VectorPath.Polygon([new(10, 36), new(28, 36), new(50, 16), new(50, 80), new(28, 60), new(10, 60)]);
        WhiteGlyph(c, p);
        var w1 = new VectorPath().Arc(52, 48, 16, -45, 45);
        var w2 = new VectorPath().Arc(52, 48, 30, -45, 45);
        // With a width of 15 the dark waves meet: the inner one reaches 23.5 from the centre and
        // the outer one starts at 22.5. Both are therefore laid down before the white cores, which
        // they would otherwise cut into.
        c.Stroke(w1, 15, Outline);
        c.Stroke(w2, 15, Outline);
        c.Stroke(w1, 7, Color.White);
        c.Stroke(w2, 7, Color.White);
    }

    private static void DrawVibrate(VectorCanvas c)
    {
        var phone = VectorPath.RoundRect(30, 14, 36, 68, 9);
        WhiteGlyph(c, phone);
        c.Fill(VectorPath.RoundRect(36, 22, 24, 46, 4), Color.FromHex("#6FD3FF"));
        // The marks stand 34 units either side of the phone's centre at x 48. Each is finished in
        // turn, since they are too far apart to overlap.
        foreach (var x in new[] { 14f, 82f })
        {
            var zig = new VectorPath().MoveTo(x, 30).LineTo(x - 5, 40).LineTo(x + 5, 50).LineTo(x - 5, 60).LineTo(x, 68);
            c.Stroke(zig, 11, Outline);
            c.Stroke(zig, 4, Color.White);
        }
    }

    private static void DrawHint(VectorCanvas c)
    {
        // A soft halo behind the bulb that fades to nothing at its edge. It touches the top of the
        // canvas, so a larger radius would be cut off there.
        c.FillCircle(48, 40, 40, Paint.Radial(new Vector2(48, 40), 40, Color.FromHex("#FFF7B0").WithAlpha(0.8f), Color.FromHex("#FFF7B0").WithAlpha(0f)));
        var bulb = new VectorPath().MoveTo(36, 66).CubicTo(36, 56, 20, 50, 20, 36).CubicTo(20, 20, 34, 10, 48, 10)
            .CubicTo(62, 10, 76, 20, 76, 36).CubicTo(76, 50, 60, 56, 60, 66).Close();
        c.Outlined(bulb, Paint.Radial(new Vector2(42, 30), 40, Color.FromHex("#FFFBD0"), Color.FromHex("#FFC21A")), 5);
        c.Outlined(VectorPath.RoundRect(34, 66, 28, 18, 6), Paint.Vertical(66, 84, Color.FromHex("#D2D0DC"), Color.FromHex("#8C89A0")), 4);
        c.FillEllipse(38, 28, 7, 9, WhiteA(0.8f));
    }

    private static void DrawTrophy(VectorCanvas c)
    {
        // The MoveTo goes to the second arc's first point, (72, 36 - 13), which keeps the two
        // handles from being joined by a line. They are stroked first so that the cup hides their
        // inner ends.
        var handles = new VectorPath().Arc(24, 36, 13, 90, 270).MoveTo(72, 23).Arc(72, 36, 13, -90, 90);
        c.Stroke(handles, 16, Outline);
        c.Stroke(handles, 7, UiPalette.GoldDeep);
        var cup = new VectorPath().MoveTo(22, 16).LineTo(74, 16).LineTo(72, 40).CubicTo(70, 58, 58, 62, 48, 62)
            .CubicTo(38, 62, 26, 58, 24, 40).Close();
        var gold = Paint.Vertical(16, 62, Color.FromHex("#FFE45C"), Color.FromHex("#F08C00"));
        // The base and the stem come before the cup. The stem runs from y 58 to 76, overlapping
        // the base's top at 74 and the cup's bottom at 62, so no gap shows.
        c.Outlined(VectorPath.RoundRect(28, 74, 40, 14, 5), gold, 4);
        c.Outlined(VectorPath.Rect(42, 58, 12, 18), gold, 4);
        c.Outlined(cup, gold, 5);
        c.Fill(VectorPath.RoundStar(48, 36, 11, 5, 5, 0.2f), Color.FromHex("#FFF6C4"));
        c.Fill(VectorPath.RoundRect(30, 20, 8, 22, 4), WhiteA(0.55f));
    }

    private static void DrawSword(VectorCanvas c)
    {
        // The sword is drawn upright around x = 48 and turned 45 degrees about the canvas centre,
        // which keeps the coordinates simple. The pommel reaches y 96 when upright, but the turn
        // moves it into a corner, where the diagonal leaves more room.
        c.Save();
        c.Rotate(45, 48, 48);
        var blade = new VectorPath().MoveTo(48, 4).LineTo(57, 16).LineTo(57, 62).LineTo(39, 62).LineTo(39, 16).Close();
        c.Outlined(blade, Paint.Linear(new Vector2(39, 0), new Vector2(57, 0), Color.White, Color.FromHex("#A9B6CC")), 4);
        c.Outlined(VectorPath.RoundRect(26, 60, 44, 10, 5), Paint.Vertical(60, 70, Color.FromHex("#FFD84D"), Color.FromHex("#F08C00")), 4);
        c.Outlined(VectorPath.RoundRect(43, 70, 10, 18, 4), Color.FromHex("#8B4A2B"), 4);
        c.Outlined(VectorPath.Circle(48, 91, 5), UiPalette.Gold, 3);
        c.Restore();
    }
}

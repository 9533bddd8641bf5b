/*
 * Supplies the effect sprites as vector drawings: Register gives the registry a name, a canvas
 * size and a drawing delegate for each one. Short drawings are lambdas inside Register, and the
 * longer ones are the private Draw methods. Coordinates are in units of the registered canvas,
 * with y growing downwards. Later calls paint over earlier ones, so a highlight has to follow the
 * shape it sits on. The class holds no state beyond its name constants.
 */
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using static Spirehold.Game.Art.Kit;

namespace Spirehold.Game.Art;

/// <summary>Effect sprites shared by the skeletons: glows, sparkles, dust, hits and slashes.</summary>
internal static class FxArt
{
    public const string Aura = "fx/aura";
    public const string Sparkle = "fx/sparkle";
    public const string Dust = "fx/dust";
    public const string Impact = "fx/impact";
    public const string Slash = "fx/slash";
    public const string Stars = "fx/dizzy stars";
    public const string Shadow = "fx/shadow";
    public const string Hurt = "fx/hurt";
    public const string Poof = "fx/poof";
    public const string Ring = "fx/ring";
    public const string Tear = "fx/tear";
    public const string Zzz = "fx/zzz";
    public const string Heart = "fx/heart";

    public static void Register(SpriteRegistry r)
    {
        // Effects play on figures that are scaled up (bosses near 2×); a few grow further in bursts.
        using var shown = r.ShownUpTo(2f);
        // The scope above is disposed when Register returns, so a registration added anywhere in
        // this method is made while the 2× limit holds. Sparkle and Dust pass a higher maxScale of
        // their own.
        r.Register(Aura, 120, 140, DrawAura);
        r.Register(Sparkle, 28, 28, maxScale: 3.5f, draw: c =>
        {
            c.Outlined(Kit.Sparkle(14, 14, 12, 0.28f), Pal.Yellow, 2f);
            c.Fill(Kit.Sparkle(14, 14, 6, 0.3f), Pal.White);
        });
        r.Register(Dust, 40, 28, maxScale: 2.75f, draw: c =>
        {
            var p = new VectorPath();
            p.Append(VectorPath.Circle(12, 18, 8)).Append(VectorPath.Circle(22, 13, 10)).Append(VectorPath.Circle(30, 19, 7));
            c.Outlined(p, Color.FromHex("#F3E6D0"), 2f, Color.FromHex("#9C8468"));
        });
        r.Register(Impact, 70, 70, c =>
        {
            c.Outlined(VectorPath.Star(35, 35, 32, 14, 8), Pal.Yellow, 3f);
            // Eight points stand 45 degrees apart, so a turn of 22 puts the white tips about
            // midway between the yellow ones. Hurt does the same with six points and 30.
            c.Fill(VectorPath.Star(35, 35, 20, 9, 8, 22f), Pal.White);
        });
        r.Register(Slash, 90, 90, DrawSlash);
        r.Register(Stars, 60, 24, DrawStars);
        // A soft blur under the home screen's large hero.
        r.Register(Shadow, 70, 16, c => c.FillEllipse(35, 8, 33, 7, Paint.Radial(V(35, 8), 33, Pal.Ink.WithAlpha(0.35f), Pal.Ink.WithAlpha(0f))), softUpTo: 3f);
        r.Register(Hurt, 60, 60, c =>
        {
            c.Outlined(VectorPath.Star(30, 30, 27, 12, 6), Pal.Red, 3f);
            c.Fill(VectorPath.Star(30, 30, 14, 7, 6, 30f), Pal.Orange);
        });
        r.Register(Poof, 80, 70, c =>
        {
            var p = new VectorPath();
            p.Append(VectorPath.Circle(26, 40, 18)).Append(VectorPath.Circle(44, 28, 20)).Append(VectorPath.Circle(56, 44, 16)).Append(VectorPath.Circle(38, 50, 16));
            c.Outlined(p, Pal.White, 3f, Color.FromHex("#A8B4C8"));
            Gloss(c, 38, 26, 8, 5, 0.6f);
        });
        r.Register(Ring, 100, 100, c =>
        {
            c.StrokeCircle(50, 50, 42, 8, Pal.Yellow.WithAlpha(0.9f));
            // Both strokes share radius 42: the yellow covers 38 to 46, inside the canvas
            // half-width of 50, and the white leaves 2.5 of yellow on either side.
            c.StrokeCircle(50, 50, 42, 3, Pal.White);
        });
        r.Register(Tear, 12, 16, c => c.Outlined(Smooth(V(6, 1), V(10, 9), V(6, 14), V(2, 9)), Color.FromHex("#8FD8FF"), 1.5f));
        r.Register(Zzz, 30, 30, c =>
        {
            var z = new VectorPath().MoveTo(6, 8).LineTo(20, 8).LineTo(6, 24).LineTo(22, 24);
            // The wide ink stroke must come first; the white one over it leaves a 1.75 rim.
            c.Stroke(z, 7f, Pal.Ink);
            c.Stroke(z, 3.5f, Pal.White);
        });
        r.Register(Heart, 30, 28, c =>
        {
            var h = new VectorPath().MoveTo(15, 25).CubicTo(2, 16, 1, 6, 8, 4).CubicTo(12, 3, 14, 6, 15, 8).CubicTo(16, 6, 18, 3, 22, 4).CubicTo(29, 6, 28, 16, 15, 25).Close();
            c.Outlined(h, Pal.Pink, 2.4f);
            Gloss(c, 9, 9, 3, 2, 0.8f);
        });
    }

    private static void DrawAura(VectorCanvas c)
    {
        c.FillEllipse(60, 80, 58, 58, Paint.Radial(V(60, 80), 58, Color.FromHex("#FFF3A0").WithAlpha(0.85f), Color.FromHex("#FFB81C").WithAlpha(0f)));
        for (var i = 0; i < 9; i++)
        {
            var x = 14 + (i * 11.5f);
            // Gives uneven flame heights without randomness, so the sprite is the same each time:
            // 40, 64, 88, 52, 76, then 40 again from the sixth flame.
            var h = 40 + ((i * 37) % 5 * 12);
            var p = new VectorPath().MoveTo(x - 5, 130).QuadTo(x - 3, 130 - (h * 0.6f), x, 130 - h).QuadTo(x + 3, 130 - (h * 0.6f), x + 5, 130).Close();
            // Save and Restore confine the 0.6 alpha to this flame.
            c.Save();
            c.GlobalAlpha = 0.6f;
            c.Fill(p, Paint.Vertical(130 - h, 130, Pal.White, Pal.Yellow.WithAlpha(0.2f)));
            c.Restore();
        }
    }

    private static void DrawSlash(VectorCanvas c)
    {
        // The path runs out along the upper edge to the tip at (84, 14) and returns along a lower
        // curve, which makes a blade that tapers to a point.
        var arc = new VectorPath().MoveTo(10, 70).CubicTo(20, 20, 60, 6, 84, 14).CubicTo(60, 18, 30, 36, 16, 76).Close();
        c.Fill(arc, Paint.Linear(V(10, 70), V(84, 14), Pal.White.WithAlpha(0.1f), Pal.White));
        c.Stroke(new VectorPath().MoveTo(14, 70).CubicTo(24, 26, 58, 12, 82, 15), 3f, Color.FromHex("#BFF4FF"));
    }

    private static void DrawStars(VectorCanvas c)
    {
        c.Save();
        c.GlobalAlpha = 0.5f;
        c.StrokeEllipse(30, 12, 26, 8, 2f, Pal.White);
        // Ends the half alpha here, so the orbit line is faint but the stars are opaque.
        c.Restore();
        c.Outlined(VectorPath.Star(8, 12, 7, 3), Pal.Yellow, 1.6f);
        c.Outlined(VectorPath.Star(30, 19, 7, 3), Pal.Yellow, 1.6f);
        c.Outlined(VectorPath.Star(52, 10, 7, 3), Pal.Yellow, 1.6f);
    }
}

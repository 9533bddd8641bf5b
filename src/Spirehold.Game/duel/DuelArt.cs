/*
 * Draws the duel's sprites from vector shapes in code and registers each under a string name.
 * EnsureRegistered is the way in: it gives the registry a size and one of the private Draw methods
 * per sprite, and DuelScene calls it before it builds the nodes that use those names. Each Draw
 * method uses coordinates of its own registered size, so a changed size needs its drawing changed
 * too. Later shapes cover earlier ones, so the order of calls inside a drawing matters.
 */
using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>The duel's own sprites, in the house style: a card, a bet chip, the countdown disc and the arena floor.</summary>
public static class DuelArt
{
    public const string Card = "duel/card";
    public const string Chip = "duel/chip";
    public const string TimerBack = "duel/timer_back";
    public const string TimerFill = "duel/timer_fill";
    public const string Arena = "duel/arena";
    public const string Versus = "duel/versus";

    /// <summary>A fighter's floor pad, drawn white so the side's colour tints it.</summary>
    public const string SidePad = "duel/side_pad";

    private static Color Ink => UiPalette.Outline;

    private static Color WhiteA(float a) => Color.White.WithAlpha(a);

    /// <summary>The sprite group of the duel's own art.</summary>
    public const string SpriteGroup = "duel";

    public static void EnsureRegistered(SpriteRegistry r)
    {
        // Card stands for the whole set: once it is present the method does nothing more, so Card
        // must stay among the registrations below.
        if (r.Contains(Card))
            return;
        // The group stays open until the method returns, so the registrations below belong to the
        // group that DuelScene names in UsesSprites.
        using var group = r.InGroup(SpriteGroup);
        r.Register(Card, 80, 110, DrawCard, new SpriteBorder(22, 22, 22, 22));
        r.Register(Chip, 96, 96, DrawChip);
        r.Register(TimerBack, 160, 160, DrawTimerBack);
        r.Register(TimerFill, 160, 160, DrawTimerFill);
        r.Register(Arena, 640, 180, DrawArena, maxScale: 1.2f);
        r.Register(Versus, 120, 120, DrawVersus);
        r.Register(SidePad, 200, 60, DrawSidePad);
    }

    private static void DrawCard(VectorCanvas c)
    {
        // On the left the body's corner ends at 5 + 16 = 21 and the inner line's at 12 + 10 = 22,
        // within the 22 border registered for slicing. A larger radius or inset needs a wider
        // border, or the corners stretch with the card.
        var body = VectorPath.RoundRect(5, 5, 70, 98, 16);
        c.DropShadow(body, new Vector2(0, 4), 3, Ink.WithAlpha(0.35f));
        c.Outlined(body, Paint.Vertical(5, 103, Color.FromHex("#FFFFFF"), Color.FromHex("#F3E6CC")), 4);
        c.Stroke(VectorPath.RoundRect(12, 12, 56, 84, 10), 2, Color.FromHex("#E5CFA3"));
        c.FillEllipse(30, 20, 14, 5, WhiteA(0.8f));
    }

    private static void DrawChip(VectorCanvas c)
    {
        var disc = VectorPath.Circle(48, 50, 42);
        c.DropShadow(disc, new Vector2(0, 4), 3, Ink.WithAlpha(0.35f));
        c.Outlined(disc, Paint.Radial(new Vector2(40, 38), 60, Color.FromHex("#FFE45C"), Color.FromHex("#F08C00")), 4);
        for (var i = 0; i < 8; i++)
        {
            // Eight dots, 45 degrees apart, on a circle of radius 34: i = 2 lands at (48, 84).
            // They reach from 29.5 to 38.5, between the inner disc at 25 and the rim at 42.
            var a = i * MathF.PI / 4f;
            c.FillCircle(48 + (34 * MathF.Cos(a)), 50 + (34 * MathF.Sin(a)), 4.5f, WhiteA(0.85f));
        }

        c.Outlined(VectorPath.Circle(48, 50, 25), Paint.Vertical(25, 75, Color.FromHex("#FFD23F"), Color.FromHex("#E08600")), 3);
        c.FillEllipse(40, 36, 12, 5, WhiteA(0.55f));
    }

    private static void DrawTimerBack(VectorCanvas c)
    {
        var disc = VectorPath.Circle(80, 80, 72);
        c.DropShadow(disc, new Vector2(0, 5), 4, Ink.WithAlpha(0.35f));
        c.Outlined(disc, Paint.Radial(new Vector2(70, 60), 90, Color.FromHex("#4B3A78"), Color.FromHex("#24163A")), 6);
    }

    private static void DrawTimerFill(VectorCanvas c)
    {
        // A stroke of 16 on radius 60 covers 52 to 68, inside the back disc's 72. Both sprites
        // share size and centre, so they line up when stacked.
        c.Stroke(VectorPath.Circle(80, 80, 60), 16, Paint.Vertical(20, 140, Color.FromHex("#FFE45C"), Color.FromHex("#FF8A1F")));
    }

    private static void DrawArena(VectorCanvas c)
    {
        var top = VectorPath.Ellipse(320, 70, 300, 56);
        // The side is painted before the top, whose ellipse then hides the straight edge at y 70.
        var side = new VectorPath().MoveTo(20, 70).LineTo(20, 100).QuadTo(320, 190, 620, 100).LineTo(620, 70).Close();
        c.DropShadow(side, new Vector2(0, 6), 5, Ink.WithAlpha(0.3f));
        c.Outlined(side, Paint.Vertical(70, 170, Color.FromHex("#B9A58E"), Color.FromHex("#7D6A5A")), 5);
        for (var i = 1; i < 8; i++)
        {
            // Seven lines, x 95 to 545, divide the 600 width into eight. The sine lowers the
            // middle ones most: i = 4 runs from y 146 to 168 at x 320.
            var x = 20 + (i * 75f);
            c.Line(x, 100 + (MathF.Sin(i / 8f * MathF.PI) * 46f), x, 128 + (MathF.Sin(i / 8f * MathF.PI) * 40f), 3, Ink.WithAlpha(0.35f));
        }

        c.Outlined(top, Paint.Vertical(14, 126, Color.FromHex("#F2DFB8"), Color.FromHex("#D9B77E")), 5);
        c.Stroke(VectorPath.Ellipse(320, 70, 230, 40), 4, Color.FromHex("#C99A5B").WithAlpha(0.7f));
        c.Line(320, 30, 320, 110, 4, Color.FromHex("#C99A5B").WithAlpha(0.7f));
        c.FillEllipse(230, 44, 90, 12, WhiteA(0.35f));
    }

    private static void DrawSidePad(VectorCanvas c)
    {
        c.FillEllipse(100, 30, 94, 26, WhiteA(0.45f));
        c.StrokeEllipse(100, 30, 88, 22, 6, WhiteA(0.95f));
        c.StrokeEllipse(100, 30, 94, 27, 2, Ink.WithAlpha(0.45f));
    }

    private static void DrawVersus(VectorCanvas c)
    {
        var star = VectorPath.RoundStar(60, 60, 56, 40, 10, 0.2f);
        c.DropShadow(star, new Vector2(0, 4), 3, Ink.WithAlpha(0.35f));
        c.Outlined(star, Paint.Radial(new Vector2(52, 48), 70, Color.FromHex("#FFF3A8"), Color.FromHex("#FF9F1C")), 4);
    }
}

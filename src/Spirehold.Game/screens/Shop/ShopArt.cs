using System.Numerics;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>The skin shop's own sprites: the worn card's glowing frame and the preview's state badge.</summary>
public static class ShopArt
{
    public const string SelectedCard = "shop/card_selected";
    public const string Badge = "shop/badge";
    public const string PreviewFrame = "shop/preview_frame";

    private static readonly Color Ink = Color.FromHex("#2A1B3D");
    private static readonly Color Gold = Color.FromHex("#FFB81C");

    /// <summary>Registers the shop's sprites, in the home's group, unless they are there already.</summary>
    public static void Register(SpriteRegistry r)
    {
        // Registered again, they would be drawn again onto a page of their own at every home.
        if (r.Contains(SelectedCard))
            return;
        using var group = r.InGroup(HomeArt.SpriteGroup);
        r.Register(SelectedCard, 120, 120, DrawSelectedCard, SpriteBorder.All(40));
        r.Register(Badge, 120, 56, DrawBadge, new SpriteBorder(28, 24, 28, 24));
        r.Register(PreviewFrame, 120, 120, DrawPreviewFrame, SpriteBorder.All(40));
    }

    private static void DrawSelectedCard(VectorCanvas c)
    {
        // Same outline as the other cards, a mint-to-cream fill, a gold rim that glows inwards.
        var body = VectorPath.RoundRect(5, 5, 110, 108, 22);
        c.DropShadow(body, new Vector2(0, 4), 3, Ink.WithAlpha(0.3f));
        c.Outlined(body, Paint.Vertical(5, 113, Color.FromHex("#FFFBE3"), Color.FromHex("#D9F6C4")), 4);
        c.Save();
        c.Clip(body);
        c.Stroke(VectorPath.RoundRect(12, 12, 96, 94, 16), 10, Color.FromHex("#FFE45C").WithAlpha(0.35f));
        c.Restore();
        c.Stroke(VectorPath.RoundRect(9, 9, 102, 100, 18), 4.5f, Gold);
        c.Stroke(VectorPath.RoundRect(12.5f, 12.5f, 95, 93, 15), 1.6f, Color.FromHex("#7DF25A"));
        c.Fill(VectorPath.RoundRect(26, 14, 68, 6, 3), Color.White.WithAlpha(0.8f));
    }

    private static void DrawPreviewFrame(VectorCanvas c)
    {
        // A ring in the preview badge's violet laid over a card: it marks the skin on the preview
        // hero without hiding the card's own look.
        var violet = Color.FromHex("#9A6BFF");
        var ring = VectorPath.RoundRect(6, 6, 108, 108, 24);
        c.Stroke(ring, 14, violet.WithAlpha(0.3f));
        c.Stroke(ring, 9, Ink);
        c.Stroke(ring, 5, violet);
        c.Stroke(VectorPath.RoundRect(9.5f, 9.5f, 101, 101, 21), 1.6f, Color.FromHex("#E3D4FF"));
        c.Fill(VectorPath.RoundRect(30, 4.5f, 60, 3, 1.5f), Color.White.WithAlpha(0.85f));
    }

    private static void DrawBadge(VectorCanvas c)
    {
        // Drawn near white so a tint gives its colour; the outline stays dark under any tint.
        var body = VectorPath.RoundRect(4, 4, 112, 46, 23);
        c.DropShadow(body, new Vector2(0, 4), 2, Ink.WithAlpha(0.35f));
        c.Outlined(body, Paint.Vertical(4, 50, Color.White, Color.FromHex("#D6D6D6")), 4);
        c.Fill(VectorPath.RoundRect(18, 9, 84, 7, 3.5f), Color.White.WithAlpha(0.85f));
    }
}

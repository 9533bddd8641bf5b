using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Builds the skin shop popup: preview hero on a pedestal over a three-by-three grid of cards.</summary>
public static class ShopPanel
{
    public const float ViewportWidth = 580f;

    public static UIAnimation Build(Node root)
    {
        if (Engine.Current is { } engine)
            ShopArt.Register(engine.Sprites);
        // The top sits low enough that the ribbon clears the home's coin counter, which stays drawn over
        // the popup; the preview and the grid keep their places on screen.
        var (popup, panel, anim) = HomeScene.Popup(root, "ShopSkinPopUp", new Vector2(690f, 990f), new Vector2(0f, -40f), HomeScene.PopupOrder);
        var close = HomeScene.PopupHeader(panel, "SKINS");

        var preview = panel.CreateChild("Preview", new Vector2(0f, 290f), new Vector2(600f, 300f));
        var burst = UiKit.Sprite(preview, HomeArt.Sunburst, new Vector2(0f, 30f), new Vector2(400f, 400f), name: "Sunburst");
        burst.Color = UiPalette.GoldDeep.WithAlpha(0.45f);
        burst.Node.AddComponent<Turning>().DegreesPerSecond = 12f;
        UiKit.Sprite(preview, HomeArt.Pedestal, new Vector2(0f, -55f), new Vector2(250f, 86f), name: "Pedestal");
        var heroNode = preview.CreateChild("PreviewHero", new Vector2(0f, -40f));
        heroNode.Scale = new Vector2(1.9f, 1.9f);
        var hero = heroNode.AddComponent<SkeletonView>();
        hero.SkeletonName = ArtNames.HeroActionSkeleton;
        hero.StartingAnimation = ArtNames.IdleUnarmed;
        var namePill = UiKit.Panel(preview, "NamePill", new Vector2(0f, -122f), new Vector2(320f, 56f), UiSprites.Pill);
        namePill.RaycastTarget = false;
        var name = UiKit.Title(namePill.Node, "", new Vector2(0f, 2f), new Vector2(290f, 44f), 34f);
        name.Node.Name = "PreviewName";
        // What the shown skin is to the player (worn, owned, a preview) sits as a tilted sticker on the
        // pill's top corner, above the name: on the name's line it covered the end of longer names.
        var badge = UiKit.Panel(namePill.Node, "StateBadge", new Vector2(150f, 38f), new Vector2(168f, 44f), ShopArt.Badge);
        badge.RaycastTarget = false;
        badge.Node.Rotation = -6f;
        var state = UiKit.Title(badge.Node, "", new Vector2(0f, 2f), new Vector2(148f, 32f), 24f);
        state.Node.Name = "PreviewState";

        var viewport = panel.CreateChild("Viewport", new Vector2(0f, -175f), new Vector2(ViewportWidth, 610f));
        var grid = viewport.CreateChild("Grid", Vector2.Zero, new Vector2(ViewportWidth, 600f));
        var layout = grid.AddComponent<GridLayout>();

        var shop = popup.AddComponent<ShopSript>();
        shop.ShopUIAnim = anim;
        shop.CloseButton = close;
        shop.parentTf = grid;
        shop.viewPortRect = viewport;
        shop.gridLayout = layout;
        shop.previewSkeleton = hero;
        shop.previewName = name;
        shop.previewState = state;
        shop.previewBadge = badge;

        var back = popup.AddComponent<BackKeyHandler>();
        back.OnBack = shop.Close;
        back.IsBlocked = () => !anim.IsOpen;
        return anim;
    }
}

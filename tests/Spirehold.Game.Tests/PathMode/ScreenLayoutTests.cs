/*
 * Checks button geometry on the path mode's overlay, win and lose popups, and home scene with its
 * popups. Each test builds a PathWorld, drives it until the wanted screen is up, and hands that
 * screen's node to AssertButtonsClear. That helper turns the active buttons below the node into
 * upright boxes and compares them with the banner, the screen edges and each other. One layer is
 * checked at a time, because a popup's buttons may lie over those of the screen behind it.
 */
using System.Numerics;
using Spirehold.Platform;
using static Spirehold.Game.Tests.PathMode.Fixture;

namespace Spirehold.Game.Tests.PathMode;

/// <summary>The path screens' buttons stay whole on screen, above the ad banner, and apart from each other.</summary>
public class ScreenLayoutTests
{
    /// <summary>The banner's 100-unit strip along the canvas's bottom edge.</summary>
    private const float BannerTop = -540f;

    /// <summary>
    /// Takes all four corners through LocalToWorld before finding the extremes, so a scaled or
    /// turned node still gives an upright box with Min below and left of Max.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Node n)
    {
        var r = n.LocalRect;
        Vector2[] corners = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        var pts = corners.Select(n.LocalToWorld).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    /// <summary>Every shown button under <paramref name="root"/> (one layer: a popup or the overlay).</summary>
    private static void AssertButtonsClear(Node root, string screen)
    {
        // Buttons of zero width have no area to compare; the assertion that follows keeps an empty
        // list from passing unnoticed.
        var buttons = Buttons(root).Where(b => b.Node.Size.X > 0f).ToList();
        Assert.NotEmpty(buttons);
        var half = Engine.VirtualScreen / 2f;
        var boxes = buttons.Select(b => (b.Node.Name, Box: Box(b.Node))).ToList();
        foreach (var (name, box) in boxes)
        {
            Assert.True(box.Min.Y >= BannerTop, $"{screen}: {name} reaches down to {box.Min.Y}, under the banner");
            Assert.True(box.Min.X >= -half.X && box.Max.X <= half.X && box.Max.Y <= half.Y, $"{screen}: {name} leaves the screen ({box.Min} to {box.Max})");
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                var (a, b) = (boxes[i].Box, boxes[j].Box);
                // Boxes must share more than 1 unit on both axes to count: X spans 0 to 100 and
                // 99.5 to 200 share only 0.5 and pass.
                var overlap = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > 1f && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > 1f;
                // A button wholly inside another is accepted, whichever comes first in the list;
                // only partial overlaps fail.
                var nested = a.Min.X <= b.Min.X && a.Max.X >= b.Max.X && a.Min.Y <= b.Min.Y && a.Max.Y >= b.Max.Y;
                var nestedBack = b.Min.X <= a.Min.X && b.Max.X >= a.Max.X && b.Min.Y <= a.Min.Y && b.Max.Y >= a.Max.Y;
                Assert.False(overlap && !nested && !nestedBack, $"{screen}: {boxes[i].Name} and {boxes[j].Name} overlap");
            }
        }
    }

    /// <summary>
    /// The squad of 10 beats an enemy of 5 and loses to one of 50, so the argument picks which
    /// popup appears.
    /// </summary>
    private static PathLevelData OneFight(int enemy) =>
        Level(TargetLevel.ClearAllEnemy, G(0, 0f, -3f, ObjSpawnType.Ally, 10), G(1, 0f, 0.5f, ObjSpawnType.Enemy, enemy), G(2, 2.5f, 0.5f)).Links((0, 1), (0, 2));

    [Fact]
    public void TheLevelOverlayAndItsWinPopupClearTheBanner()
    {
        var w = new PathWorld(4, OneFight(5), store: PathWorld.Progress(4));
        w.Run(0.5f);
        AssertButtonsClear(GamePlayUi.Instance!.Node, "overlay");
        w.Play(1);
        w.Run(5f);
        var win = PathBus.FindFirst<WinPopupUi>()!;
        // The button must have reached full scale first, or the layout would be measured in the
        // middle of its entrance.
        Assert.True(win.nextButton!.Node.Scale.X > 0.99f);
        AssertButtonsClear(win.panel!, "win popup");
    }

    [Fact]
    public void TheLosePopupClearsTheBanner()
    {
        var w = new PathWorld(4, OneFight(50), store: PathWorld.Progress(4));
        w.Play(1);
        w.Run(6f);
        var lose = PathBus.FindFirst<LosePopupUi>()!;
        Assert.True(lose.panel!.ActiveSelf);
        AssertButtonsClear(lose.panel, "lose popup");
    }

    [Theory]
    [InlineData(0, "home")]
    [InlineData(1, "settings")]
    [InlineData(2, "outfits")]
    [InlineData(3, "gold")]
    [InlineData(4, "levels")]
    public void ThePathHomeAndItsPopupsClearTheBanner(int popup, string screen)
    {
        var w = new PathWorld(load: false, store: PathWorld.Progress(3));
        w.Engine.Scenes.Load(PathScene.MainHomeScene);
        w.Run(0.5f);
        var home = MainHome.Instance!;
        switch (popup)
        {
            case 1:
                home.OpenSetting();
                break;
            case 2:
                home.OpenShopOutFit();
                break;
            case 3:
                home.OpenShopGold();
                break;
            case 4:
                home.OpenSelectLevel();
                break;
        }

        w.Run(1f);
        // The popup in front is the highest layer that shows buttons.
        var layers = Buttons(w.Engine.Scenes.Active!.Root)
            .Select(b => TopLayer(b.Node))
            .Distinct()
            .OrderByDescending(n => n.SortingOrder)
            .ToList();
        AssertButtonsClear(popup == 0 ? home.Node : layers[0], screen);
    }

    /// <summary>
    /// Tests ActiveInHierarchy, so a button under a switched-off parent is left out too.
    /// </summary>
    private static List<Button> Buttons(Node root)
    {
        var all = new List<Button>();
        root.GetComponentsInChildren(all);
        return [.. all.Where(b => b.Node.ActiveInHierarchy)];
    }

    /// <summary>
    /// Climbs to the root without stopping, so the outermost node with OverrideSorting wins; with
    /// none on the way, the node counts as its own layer.
    /// </summary>
    private static Node TopLayer(Node n)
    {
        var layer = n;
        for (var p = n; p != null; p = p.Parent)
        {
            if (p.OverrideSorting)
                layer = p;
        }

        return layer;
    }
}

/*
 * Covers the node tree: component lifecycle, coordinate conversion, lookup, reparenting, draw
 * order and grid layout. Apart from the lifecycle test, which needs an Engine to step frames, the
 * tests build bare Node trees and read the results directly. Coordinates have their origin at the
 * centre of the root with y pointing up, which the expected numbers rely on.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

public class NodeTests
{
    /// <summary>
    /// Logs each callback as it arrives, so one list comparison checks both the order and the
    /// number of calls.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = [];

        protected override void Awake() => Calls.Add("awake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add("start");

        protected override void Update(float deltaTime) => Calls.Add("update");

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void LifecycleRunsInOrderAndStopsWithTheNode()
    {
        var engine = new Engine();
        engine.Scenes.Register("S", s => { });
        engine.Scenes.Load("S");
        var node = engine.Scenes.Active!.Root.CreateChild("n");
        var p = node.AddComponent<Probe>();
        engine.Step(0.016f);
        engine.Step(0.016f);
        node.SetActive(false);
        engine.Step(0.016f);
        // Enabling again logs a second "enable" but no second "start", since Start runs once in a
        // component's life. Destroying the active node then logs "disable" before "destroy", and
        // the last step must add no update.
        node.SetActive(true);
        node.Destroy();
        engine.Step(0.016f);
        Assert.Equal(["awake", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy"], p.Calls);
    }

    [Fact]
    public void WorldPositionFollowsAnchorsPivotScaleAndRotation()
    {
        var root = new Node("root") { Size = new Vector2(720, 1280) };
        var bar = root.CreateChild("bar", size: new Vector2(200, 100));
        bar.Anchor = new Vector2(0.5f, 1f);
        bar.Position = new Vector2(0, -50);
        // The anchor (0.5, 1) is the middle of the root's top edge, y = 1280 / 2 = 640, and the
        // position takes 50 off: 590.
        Assert.Equal(new Vector2(0, 590), bar.WorldPosition);

        var child = bar.CreateChild("child");
        child.Anchor = new Vector2(0f, 0f);
        // The anchor (0, 0) is the bar's lower left corner, (-100, -50) from its centre, which
        // gives (-100, 540).
        Assert.Equal(new Vector2(-100, 540), child.WorldPosition);

        bar.Scale = new Vector2(2, 2);
        // Doubling the parent's scale doubles that corner offset to (-200, -100) while the bar
        // itself stays at (0, 590).
        Assert.Equal(new Vector2(-200, 490), child.WorldPosition);

        bar.Scale = Vector2.One;
        bar.Rotation = 90;
        var rotated = child.WorldPosition;
        // A quarter turn counter-clockwise takes (-100, -50) to (50, -100), hence (50, 490); the
        // sine and cosine are inexact, so the comparison rounds to three decimals.
        Assert.Equal(50f, rotated.X, 3);
        Assert.Equal(490f, rotated.Y, 3);
    }

    [Fact]
    public void SettingWorldPositionMovesToThatPointUnderAnyParent()
    {
        var root = new Node("root") { Size = new Vector2(720, 1280) };
        var parent = root.CreateChild("p", new Vector2(100, 40), new Vector2(10, 10));
        parent.Scale = new Vector2(0.5f, 0.5f);
        var child = parent.CreateChild("c");
        // The target lies (-130, 30) from the parent, and at half scale the setter has to store a
        // local offset of (-260, 60) to reach it.
        child.WorldPosition = new Vector2(-30, 70);
        Assert.Equal(-30f, child.WorldPosition.X, 3);
        Assert.Equal(70f, child.WorldPosition.Y, 3);

        child.SetParent(root, keepWorldPosition: true);
        Assert.Equal(-30f, child.WorldPosition.X, 3);
        Assert.Equal(70f, child.WorldPosition.Y, 3);
    }

    [Fact]
    public void FindDeepSearchesInactiveNodesDepthFirst()
    {
        var root = new Node("root");
        var a = root.CreateChild("a");
        var hidden = a.CreateChild("target");
        a.SetActive(false);
        root.CreateChild("target");
        // Both nodes match the name; the one under "a" wins because its branch is walked before
        // the root's second child, and being inactive does not hide it. The lookup is
        // case-sensitive.
        Assert.Same(hidden, root.FindDeep("target"));
        Assert.Null(root.FindDeep("Target"));
        Assert.Same(hidden, root.Find("a/target"));
    }

    [Fact]
    public void ANodeCannotBecomeItsOwnDescendant()
    {
        var a = new Node("a");
        var b = a.CreateChild("b");
        // Accepting this would close a loop in the tree, and a walk up the parents would never
        // end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void DrawOrderPutsOverridingSubtreesOnTheirLayer()
    {
        var root = new Node("root");
        var popup = root.CreateChild("popup");
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        popup.CreateChild("popupChild");
        root.CreateChild("late");
        var items = new List<DrawItem>();
        DrawOrder.Collect(root, items);
        DrawOrder.Sort(items);
        // The popup comes before "late" in the tree but is drawn after it because of order 10, and
        // its child follows it without an override of its own. Items of equal order must keep
        // their tree order.
        Assert.Equal(["root", "late", "popup", "popupChild"], items.Select(i => i.Node.Name));
    }

    [Fact]
    public void GridLayoutFillsRowsFromTheTopLeft()
    {
        var grid = new Node("grid") { Size = new Vector2(400, 400) };
        var layout = grid.AddComponent<GridLayout>();
        layout.Columns = 2;
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(20, 10);
        for (var i = 0; i < 3; i++)
            grid.CreateChild("c" + i);
        grid.CreateChild("off").SetActive(false);
        layout.Arrange();
        // Two 100-wide columns and a gap of 20 make 220, centred: the first cell's centre is -110
        // + 50 = -60. The top edge is at 200, so row one sits at 200 - 25 = 175 and row two 50 +
        // 10 lower, at 115. Two rows and one gap give the height 110.
        Assert.Equal(new Vector2(-60, 175), grid.Children[0].Position);
        Assert.Equal(new Vector2(60, 175), grid.Children[1].Position);
        Assert.Equal(new Vector2(-60, 115), grid.Children[2].Position);
        Assert.Equal(110, layout.ContentHeight);
    }
}

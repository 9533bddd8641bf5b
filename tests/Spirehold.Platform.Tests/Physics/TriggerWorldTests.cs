/*
 * Checks how 2D triggers report contacts: who hears an enter or exit, how often, and which
 * placements count as touching. Most tests build a World, place triggers with Add, move or switch
 * them, and call Step so that the engine updates the contacts. A Recorder beside each trigger logs
 * the callbacks in order, and the engine's Triggers object is asked for the contacts that remain.
 * The shape test compares direct geometry with the stepped result, and the last test drives many
 * contacts while counting allocated bytes.
 */
using System.Numerics;
using Spirehold.Platform.Physics;

namespace Spirehold.Platform.Tests.Physics;

public class TriggerWorldTests
{
    /// <summary>Counts what a node's triggers report.</summary>
    private sealed class Recorder : Component, ITriggerEnterHandler, ITriggerExitHandler
    {
        public readonly List<string> Events = [];

        public void OnTriggerEnter2D(Trigger2D other) => Events.Add("enter " + other.Node.Name);

        public void OnTriggerExit2D(Trigger2D other) => Events.Add("exit " + other.Node.Name);
    }

    /// <summary>
    /// Wraps an engine with an empty scene already loaded, since Root needs an active scene to hang
    /// nodes on.
    /// </summary>
    private sealed class World
    {
        public World()
        {
            Engine = new Engine();
            Engine.Scenes.Register("T", _ => { });
            Engine.Scenes.Load("T");
        }

        public Engine Engine { get; }

        public Node Root => Engine.Scenes.Active!.Root;

        /// <summary>
        /// Puts the trigger and its Recorder on the same node, so the log holds what that trigger
        /// hears, under the name of the other node. The shape keeps its default, and parent falls
        /// back to the scene root.
        /// </summary>
        public (Trigger2D Trigger, Recorder Recorder) Add(string name, Vector2 at, float radius, bool mover = false, Node? parent = null)
        {
            var n = (parent ?? Root).CreateChild(name, at);
            var t = n.AddComponent<Trigger2D>();
            t.Radius = radius;
            t.IsMover = mover;
            return (t, n.AddComponent<Recorder>());
        }

        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
                Engine.Step(1f / 60f);
        }
    }

    [Fact]
    public void AMoverCrossingATriggerEntersOnceAndExitsOnce()
    {
        var w = new World();
        var (mover, moverLog) = w.Add("leader", new Vector2(-5, 0), 0.5f, mover: true);
        var (_, itemLog) = w.Add("item", Vector2.Zero, 0.5f);
        // The two radii add up to 1, so contact lasts from about x = -1 to 1. Moves of 0.25 cannot
        // jump over that span, and a step after each move lets every position be seen.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            mover.Node.Position = new Vector2(x, 0);
            w.Step();
        }

        Assert.Equal(["enter leader", "exit leader"], itemLog.Events);
        Assert.Equal(["enter item", "exit item"], moverLog.Events);
    }

    [Fact]
    public void TriggersThatAreNotMoversNeverTouch()
    {
        var w = new World();
        var (_, a) = w.Add("a", Vector2.Zero, 1f);
        var (_, b) = w.Add("b", Vector2.Zero, 1f);
        // Several steps on concentric circles: overlap alone must not raise an event when neither
        // side is a mover.
        w.Step(3);
        Assert.Empty(a.Events);
        Assert.Empty(b.Events);
    }

    [Fact]
    public void TwoMoversTouchOncePerContact()
    {
        var w = new World();
        var (_, a) = w.Add("a", Vector2.Zero, 1f, mover: true);
        var (_, b) = w.Add("b", Vector2.Zero, 1f, mover: true);
        // With two movers the pair could be found from either side, and again on each step; one
        // enter per log shows it is reported once.
        w.Step(3);
        Assert.Equal(["enter b"], a.Events);
        Assert.Equal(["enter a"], b.Events);
    }

    [Theory]
    [InlineData("off", "exit leader")]
    [InlineData("destroy", "exit leader")]
    [InlineData("deactivate", "exit leader")]
    public void SwitchingATouchingTriggerOffEndsTheContact(string how, string expected)
    {
        var w = new World();
        var (mover, _) = w.Add("leader", Vector2.Zero, 0.5f, mover: true);
        var (item, itemLog) = w.Add("item", Vector2.Zero, 0.5f);
        w.Step();
        Assert.Equal(["enter leader"], itemLog.Events);
        // Three ways for the mover to drop out: its component, its whole node destroyed, or its
        // node inactive. The item must hear the same exit each time, still carrying the mover's
        // name.
        switch (how)
        {
            case "off":
                mover.Enabled = false;
                break;
            case "destroy":
                mover.Node.Destroy();
                break;
            default:
                mover.Node.SetActive(false);
                break;
        }

        // The second step would show an exit that was reported twice.
        w.Step(2);
        Assert.Equal(["enter leader", expected], itemLog.Events);
        Assert.Equal(0, w.Engine.Triggers.ContactCount);
        Assert.True(item.IsActiveAndEnabled);
    }

    [Fact]
    public void ATriggerSwitchedBackOnWhileOverlappingEntersAgain()
    {
        var w = new World();
        w.Add("leader", Vector2.Zero, 0.5f, mover: true);
        var (item, log) = w.Add("item", Vector2.Zero, 0.5f);
        w.Step();
        item.Enabled = false;
        // This step is what lets the exit be logged before the trigger comes back. The item's
        // Recorder is a separate component and stays enabled, so it can still hear it.
        w.Step();
        item.Enabled = true;
        w.Step();
        Assert.Equal(["enter leader", "exit leader", "enter leader"], log.Events);
    }

    [Fact]
    public void AHandlerThatSwitchesTheOtherOffEndsTheContactAtOnce()
    {
        var w = new World();
        var (mover, moverLog) = w.Add("leader", new Vector2(3, 0), 0.5f, mover: true);
        var (item, itemLog) = w.Add("item", Vector2.Zero, 0.5f);
        // Runs inside the enter report, so the contact ends while it is being announced. Both logs
        // must still show enter before exit, all within the single Step below.
        item.Entered += other => other.Enabled = false;
        mover.Node.Position = Vector2.Zero;
        w.Step();
        Assert.Equal(["enter leader", "exit leader"], itemLog.Events);
        Assert.Equal(["enter item", "exit item"], moverLog.Events);
        Assert.Equal(0, w.Engine.Triggers.ContactCount);
    }

    public static TheoryData<string, bool> Shapes => new()
    {
        // circle at (1.4, 0) radius 0.5 against a 2 x 2 box at the origin
        { "circle near box edge", true },
        { "circle past box edge", false },
        { "circle off box corner", false },
        { "circle at rotated box corner", true },
        { "boxes overlapping", true },
        { "boxes apart on a diagonal", false },
        { "scaled parent grows the circle", true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void OverlapFollowsTheShapesAsPlaced(string setup, bool touching)
    {
        var w = new World();
        var box = w.Root.CreateChild("box");
        var bt = box.AddComponent<Trigger2D>();
        bt.Shape = TriggerShape.Box;
        bt.Size = new Vector2(2, 2);
        var other = w.Root.CreateChild("other");
        var ot = other.AddComponent<Trigger2D>();
        ot.Radius = 0.5f;
        ot.IsMover = true;
        switch (setup)
        {
            case "circle near box edge":
                // The circle reaches back to 0.9, inside the box edge at 1; from 1.6 in the next
                // case it reaches only 1.1.
                other.Position = new Vector2(1.4f, 0);
                break;
            case "circle past box edge":
                other.Position = new Vector2(1.6f, 0);
                break;
            case "circle off box corner":
                // On each axis alone the circle overlaps the box (0.9 < 1), but the corner (1, 1)
                // is about 0.57 away, more than the radius 0.5.
                other.Position = new Vector2(1.4f, 1.4f);
                break;
            case "circle at rotated box corner":
                // Turning the box brings a corner to about 1.41 on the x axis, 0.29 from the
                // circle's centre. Unturned, the edge at 1 would be 0.7 away and out of reach.
                box.Rotation = 45f;
                other.Position = new Vector2(1.7f, 0f);
                break;
            case "boxes overlapping":
                ot.Shape = TriggerShape.Box;
                ot.Size = new Vector2(1, 1);
                other.Position = new Vector2(1.3f, 1.3f);
                break;
            case "boxes apart on a diagonal":
                // The small box's nearest corner, (0.8, 0.8), lies about 1.13 along the diagonal,
                // beyond the turned face at 1. Comparing extents on x and y alone would wrongly
                // find a touch, as the turned box reaches 1.41 there.
                box.Rotation = 45f;
                ot.Shape = TriggerShape.Box;
                ot.Size = new Vector2(1, 1);
                other.Position = new Vector2(1.3f, 1.3f);
                break;
            default:
                var holder = w.Root.CreateChild("holder");
                holder.Scale = new Vector2(3, 3);
                other.SetParent(holder);
                // Set after the parent, so it is placed within the holder: centre at 2.4 and
                // radius grown to 1.5 reach back to 0.9. With the radius left at 0.5 the circle
                // would stop at 1.9 and miss the box.
                other.Position = new Vector2(0.8f, 0);
                break;
        }

        // Overlaps needs no step, whereas AreTouching reads the contacts a step has recorded; the
        // two must agree, here with the triggers passed in opposite order.
        Assert.Equal(touching, ot.Overlaps(bt));
        w.Step();
        Assert.Equal(touching, w.Engine.Triggers.AreTouching(bt, ot));
    }

    [Fact]
    public void ContactsComingAndGoingAllocateNothing()
    {
        var w = new World();
        var mover = w.Root.CreateChild("leader").AddComponent<Trigger2D>();
        mover.IsMover = true;
        mover.Radius = 0.3f;
        var count = 0;
        for (var i = 0; i < 40; i++)
        {
            // Items run from x = -4 to 3.8 at heights 0, 0.2 and 0.4. The radii add up to 0.65, so
            // a mover passing along y = 0 meets each of them.
            var item = w.Root.CreateChild("item", new Vector2(-4 + (i * 0.2f), (i % 3) * 0.2f)).AddComponent<Trigger2D>();
            item.Radius = 0.35f;
            // A counter instead of a Recorder, whose string building would allocate on each event.
            item.Entered += _ => count++;
        }

        // One lap first, so the contact table has grown to its working size.
        for (var i = 0; i < 100; i++)
        {
            mover.Node.Position = new Vector2(-5 + (i * 0.1f), 0);
            w.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // Each lap runs from -5 to 4.9, and both ends are clear of all items, so the jump back
            // to the start neither keeps nor skips a contact.
            mover.Node.Position = new Vector2(-5 + ((i % 100) * 0.1f), 0);
            w.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One warm-up lap and three measured laps, each entering 40 items once: 4 x 40 = 160.
        Assert.Equal(160, count);
    }
}

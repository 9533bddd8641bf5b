/*
 * Checks the drag tutorial of the first two levels by playing it: the hero is pressed, dragged and
 * dropped through the engine's input queue while the hand, the arrow and the current step are read
 * back. Most checks go to the TutorialController that comes with the play scene; the last one
 * builds a separate TutorialHand under the same root. Drag gives the gesture, Showing and Near
 * judge the result, and Handlers looks into the event hub to see who is still subscribed. Timing
 * matters throughout, because each step is one sixtieth of a second.
 */
using System.Numerics;
using System.Reflection;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class TutorialTests
{
    private static ObjectScript Hero(ScreensWorld w)
    {
        var all = new List<ObjectScript>();
        w.Root.GetComponentsInChildren(all);
        return all.First(o => o.ObjectType == ObjectType.Player);
    }

    private static RoomScript Room(ScreensWorld w, int tower, int room) =>
        w.Root.GetComponentInChildren<TowerGenerator>()!.TowerList[tower].CurrentRoomList[room];

    /// <summary>Presses the hero, drags him so he stands at <paramref name="heroAt"/>, and lets go; the release frame is stepped.</summary>
    private static void Drag(ScreensWorld w, Vector2 heroAt, Action? whileHeld = null)
    {
        var hero = Hero(w);
        var start = hero.Node.WorldPosition;
        // The held hero hangs 66.6 units above the finger, so the finger aims that much lower: to
        // stand him at (0, 300) it ends at (0, 233.4).
        var finger = heroAt - new Vector2(0f, 66.6f);
        w.Engine.Input.Enqueue(PointerAction.Down, start);
        w.Step();
        // Six moves, one per frame, so the drag is seen as movement and not as a jump; the sixth
        // has a factor of 1 and lands exactly on the finger's goal.
        for (var i = 1; i <= 6; i++)
        {
            w.Engine.Input.Enqueue(PointerAction.Move, Vector2.Lerp(start, finger, i / 6f));
            w.Step();
        }

        // Runs between the last move and the release, the only moment a caller can look at the
        // scene with the hero still in hand.
        whileHeld?.Invoke();
        w.Engine.Input.Enqueue(PointerAction.Up, finger);
        w.Step();
    }

    private static TutorialController Controller(ScreensWorld w) => w.Get<TutorialController>();

    /// <summary>
    /// True only with both parts on, so it turns false as soon as either the hand or the arrow is
    /// hidden.
    /// </summary>
    private static bool Showing(TutorialController c) => c.TutorialHand!.ActiveSelf && c.ArrowImage!.Node.ActiveSelf;

    [Fact]
    public void OnAPortraitScreenTheTowersStandAThirdOfTheWidthApart()
    {
        // 378 units lie between the tower centres, which puts them at x = -189 and x = 189 around
        // the middle of the screen.
        Assert.Equal(378f, TutorialController.TowerDistanceFor(new Vector2(720, 1280)), 3);
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 1);
        var c = Controller(w);
        // The flag picks the left tower and the number is the floor, counted from 0: floor 0 is at
        // y = -400 and floor 1 at -240, so a floor is 160 units high.
        Near(new Vector2(-189f, -400f), c.GetPosForTutorial(true, 0));
        Near(new Vector2(189f, -240f), c.GetPosForTutorial(false, 1));
    }

    /// <summary>
    /// Columns are level, step, start, end, arrow sprite, arrow rotation in degrees and arrow
    /// length. The length has to equal the distance from start to end: 189 - (-189) = 378, -240 -
    /// (-400) = 160 and 289 - 89 = 200.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, string, float, float> Steps() => new()
    {
        // Level 1, step 0: left tower to right tower, on the ground floor.
        { 1, 0, new(-189, -400), new(189, -400), TowerScreenArt.LongArrow, 0f, 378f },
        // Level 1, step 1: up one floor inside the right tower.
        { 1, 1, new(189, -400), new(189, -240), TowerScreenArt.ShortArrow, 90f, 160f },
        // Level 2, step 1: the same room: the hand still travels 200 units through it.
        { 2, 1, new(89, -400), new(289, -400), TowerScreenArt.LongArrow, 0f, 200f },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void EachStepSlidesTheHandAndFillsTheArrowAlongItsPath(int level, int step, Vector2 from, Vector2 to, string sprite, float rotation, float length)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        var c = Controller(w);
        // Asks for the step directly, so no drag has to be played first and each row stands alone.
        c.ShowTutorialByStep(level, step);
        var hand = c.TutorialHand!;
        var arrow = c.ArrowImage!;
        Near(from, hand.Position);
        Assert.Equal(sprite, arrow.Sprite);
        Assert.Equal(rotation, arrow.Node.Rotation);
        Near(new Vector2(length, TutorialController.ArrowHeight), arrow.Node.Size);
        Near((from + to) / 2f, arrow.Node.Position);
        Assert.Equal(0f, arrow.FillAmount);

        // One second to slide and fill, half a second's rest, then again from the start.
        w.Run(1.02f);
        // 1.02 seconds is just past the one-second slide, inside the rest. Another 0.5 seconds
        // makes 1.52, about 0.02 into the second pass, so the hand may already have left its start
        // a little; hence the looser bounds of 30 units and 0.1.
        Assert.True(Vector2.Distance(to, hand.Position) < 0.5f);
        Assert.Equal(1f, arrow.FillAmount, 3);
        w.Run(0.5f);
        Assert.True(Vector2.Distance(from, hand.Position) < 30f);
        Assert.True(arrow.FillAmount < 0.1f);
    }

    [Fact]
    public void TheDragIsTaughtStepByStepAndReShownAFrameAfterAMiss()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 1);
        var c = Controller(w);
        Assert.True(c.CanShowTutorial);
        Assert.True(Showing(c));
        Near(new Vector2(-189f, -400f), c.TutorialHand!.Position);

        // Held: both hide. Let go over the sky: the same step comes back one frame later.
        Drag(w, new Vector2(0f, 300f), () => Assert.False(Showing(c)));
        // Drag has already stepped the release frame, and the tutorial is still hidden; it is the
        // next step that brings it back.
        Assert.False(Showing(c));
        w.Step();
        Assert.True(Showing(c));
        Assert.Equal(0, c.CurrentStep);

        // Dropped into the right tower's ground floor: nothing until the fight is over, then step 1.
        Drag(w, Room(w, 1, 0).Node.WorldPosition);
        // The step number moves on in the release frame itself, while the picture for it waits
        // until the fight has ended.
        Assert.Equal(1, c.CurrentStep);
        w.Step(3);
        Assert.False(Showing(c));
        var shownAfter = 0f;
        // Waits for the fight without knowing its length; the five-second limit makes a tutorial
        // that never returns fail the test instead of hanging it.
        while (!Showing(c))
        {
            w.Step();
            shownAfter += ScreensWorld.Frame;
            Assert.True(shownAfter < 5f);
        }

        Assert.Equal(TowerScreenArt.ShortArrow, c.ArrowImage!.Sprite);
        Near(new Vector2(189f, -400f), c.TutorialHand.Position);
    }

    private static (Vector2 Min, Vector2 Max) WorldBox(Node n, Vector2 size, Vector2 centre)
    {
        // Takes all four corners to world space before looking for the minimum and maximum, so the
        // box still encloses the node when it is rotated or scaled.
        Vector2[] corners = [centre - (size / 2f), centre + (size / 2f), new(centre.X - (size.X / 2f), centre.Y + (size.Y / 2f)), new(centre.X + (size.X / 2f), centre.Y - (size.Y / 2f))];
        var pts = corners.Select(n.LocalToWorld).ToList();
        return (new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not count as overlapping.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    [Fact]
    public void TheHandClimbingATowerPassesBesideTheHerosNumberNotOverIt()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 1);
        var c = Controller(w);
        Drag(w, Room(w, 1, 0).Node.WorldPosition);
        for (var t = 0f; !Showing(c); t += ScreensWorld.Frame)
        {
            w.Step();
            Assert.True(t < 5f);
        }

        Assert.Equal(TowerScreenArt.ShortArrow, c.ArrowImage!.Sprite);
        // The ink is estimated at 0.62 of the font size per character: two digits at size 50 would
        // be 62 wide and 50 high.
        var number = Hero(w).DmgText!;
        // The digits' ink, not the label's wide box.
        var ink = new Vector2(number.FontSize * 0.62f * number.Text.Length, number.FontSize);
        var hand = c.TutorialHand!;
        // Samples 1.5 seconds, one whole slide and its rest, every 0.05 seconds. Both boxes are
        // measured anew each time, since the hand moves and the number may too.
        for (var t = 0f; t < 1.5f; t += 0.05f)
        {
            var digits = WorldBox(number.Node, ink, Vector2.Zero);
            // The hand's box is taken around the centre of its local rectangle, which need not be
            // its pivot; the digits are centred on their node.
            var handBox = WorldBox(hand, hand.Size, hand.LocalRect.Center);
            Assert.False(Overlap(handBox, digits), $"at {t:0.00} s the hand {handBox} covers the number {digits}");
            w.Run(0.05f);
        }
    }

    [Fact]
    public void AfterTheLastStepNothingShowsAgain()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 2);
        var c = Controller(w);
        // Jumps past steps 0 and 1, then tries both ways the tutorial comes back: the end of a
        // fight, and a drop that missed. The two frames stepped afterwards cover the one-frame
        // delay of the second.
        c.CurrentStep = 2;
        c.OnFinishCombat(Vector2.Zero);
        Assert.False(Showing(c));
        c.HideTutorial();
        c.CheckShowTutorialAgain(Vector3.Zero, Hero(w));
        w.Step(2);
        Assert.False(Showing(c));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    public void FromLevelThreeThereIsNoTutorialAndNoListening(int level)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        var c = Controller(w);
        Assert.False(c.CanShowTutorial);
        // Raises the events for real as well as checking the subscriptions, so both the visible
        // result and its cause are covered.
        w.Hub.RaiseShowTutorial();
        w.Hub.RaisePlayerDropIntoRoom(0, 1);
        w.Step(2);
        Assert.False(c.TutorialHand!.ActiveSelf);
        Assert.False(c.ArrowImage!.Node.ActiveSelf);
        foreach (var name in (string[])["OnShowTutorial", "OnStartDraggingPlayer", "OnStopDraggingPlayer", "OnPlayerDropIntoRoom", "OnFinishCombat"])
            Assert.DoesNotContain(Handlers(w.Hub, name), d => d.Target is TutorialController);
    }

    [Fact]
    public void TheControllerLetsGoOfTheHubWithItsScene()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 1);
        // Proves the controller was subscribed first; without this the checks after the load would
        // pass even if it had never listened.
        Assert.Contains(Handlers(w.Hub, "OnStopDraggingPlayer"), d => d.Target is TutorialController);
        // No frame is stepped after the load, so the controller has to unsubscribe while the scene
        // is being replaced.
        w.Engine.Scenes.Load(GameConfig.HOME_SCENE);
        foreach (var name in (string[])["OnShowTutorial", "OnStartDraggingPlayer", "OnStopDraggingPlayer", "OnPlayerDropIntoRoom", "OnFinishCombat"])
            Assert.DoesNotContain(Handlers(w.Hub, name), d => d.Target is TutorialController);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void TheStandAloneHandSlidesAlongTheGroundUntilTheFirstDrag(int level, bool shows)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        var node = w.Root.CreateChild("Plain", size: Engine.VirtualScreen);
        var handNode = node.CreateChild("Hand");
        var plain = node.AddComponent<TutorialHand>();
        // The hand node is assigned before the first step, so the component has it when it starts
        // to run.
        plain.HandRectTrans = handNode;
        w.Step();
        Assert.Equal(shows, plain.IsShowing);
        if (!shows)
            return;
        Near(new Vector2(-189f, TutorialHand.HandY), handNode.Position);
        w.Run(1.02f);
        Assert.True(Vector2.Distance(new Vector2(189f, TutorialHand.HandY), handNode.Position) < 0.5f);

        w.Hub.RaiseStartDraggingPlayer();
        Assert.False(plain.IsShowing);
        // Once a drag has begun, even an explicit request to show must be ignored, and still is a
        // second later.
        plain.ShowTutorial();
        w.Run(1f);
        Assert.False(plain.IsShowing);
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, found {actual}");

    private static Delegate[] Handlers(CustomEventManager hub, string eventName)
    {
        // The drag events keep their handlers in lists of their own; the others in their delegates.
        if (eventName == "OnStartDraggingPlayer")
            return hub.StartDraggingHandlers();
        if (eventName == "OnStopDraggingPlayer")
            return hub.StopDraggingHandlers();
        // An ordinary event keeps its handlers in a private field of the same name, null while
        // nobody listens, which becomes an empty array here. The NotNull check makes a renamed
        // event fail loudly instead of looking like one without listeners.
        var field = typeof(CustomEventManager).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic);
        Assert.NotNull(field);
        return (field.GetValue(hub) as Delegate)?.GetInvocationList() ?? [];
    }
}

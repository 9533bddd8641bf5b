/*
 * Checks small interface components on a bare scene instead of the full home screen: popups, the
 * moving sky, sinking button faces, a fade and looping decorations. World builds an engine with
 * one scene that holds the singletons. Each test then attaches components to nodes, advances the
 * engine and compares position, scale or colour with the expected values. Several look midway as
 * well as after the end, so a jump straight to the target fails too.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class WidgetTests
{
    /// <summary>
    /// The singletons are set up because the sky test raises its event through
    /// CustomEventManager.Instance. Each call makes its own engine, so tweens and input are not
    /// shared between tests.
    /// </summary>
    private static (Engine Engine, Node Root) World()
    {
        var engine = new Engine(seed: 3);
        engine.Scenes.Register("W", s => GameBootstrap.EnsureSingletons(s, new GameOptions()));
        engine.Scenes.Load("W");
        return (engine, engine.Scenes.Active!.Root);
    }

    [Fact]
    public void APopupWithNoMainPartGrowsItsFirstChildOverAQuarterSecondAndShrinksAwayOnHide()
    {
        var (engine, root) = World();
        // Placed off the origin so that the move to the centre on showing can be seen.
        var popup = root.CreateChild("Popup", new Vector2(40f, 30f));
        var body = popup.CreateChild("Body");
        popup.CreateChild("Other");
        var anim = popup.AddComponent<UIAnimation>();
        var calls = new List<string>();

        anim.ShowPopUp(() => calls.Add("start"), () => calls.Add("done"));
        Assert.Equal(Vector2.Zero, popup.WorldPosition);
        Assert.Equal(Vector2.Zero, body.Scale);
        engine.Run(0.125f);
        // Halfway through the quarter second, with a wide range that leaves room for easing.
        Assert.InRange(body.Scale.X, 0.3f, 0.7f);
        Assert.Equal(["start"], calls);
        engine.Run(0.15f);
        Assert.Equal(Vector2.One, body.Scale);
        Assert.Equal(["start", "done"], calls);

        calls.Clear();
        // The callback notes whether the popup is active at the moment it runs, which proves that
        // hiding comes before the call.
        anim.HidePopUp(null, () => calls.Add(popup.ActiveSelf ? "done while shown" : "done after hiding"));
        engine.Run(0.3f);
        Assert.Equal(Vector2.Zero, body.Scale);
        Assert.False(popup.ActiveSelf);
        Assert.Equal(["done after hiding"], calls);
    }

    /// <summary>
    /// The shift is -50 per tower and the time is the tower count times the time per tower: -2
    /// towers at 0.5 seconds give +100 in 1 second, and 3 at 0.25 give -150 in 0.75.
    /// </summary>
    [Theory]
    [InlineData(-2, 0.5f, 100f, 1f)]
    [InlineData(3, 0.25f, -150f, 0.75f)]
    public void TheSkyMovesFiftyUnitsPerTowerAgainstTheRow(int towers, float perTower, float dx, float seconds)
    {
        var (engine, root) = World();
        var sky = root.CreateChild("Sky", new Vector2(10f, 20f));
        sky.AddComponent<MovingSky>();
        CustomEventManager.Instance!.RaiseMovingTowers(towers, perTower);
        engine.Run(seconds * 0.5f);
        Assert.NotEqual(10f, sky.Position.X);
        // The extra 0.02 seconds lets the last frame pass the end of the move.
        engine.Run((seconds * 0.5f) + 0.02f);
        Assert.Equal(10f + dx, sky.Position.X, 2);
        Assert.Equal(20f, sky.Position.Y);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void APressedInButtonFaceSinksOnlyWhileTheButtonCanBePressed(bool interactable, bool sinks)
    {
        var (engine, root) = World();
        var node = root.CreateChild("Button", size: new Vector2(100f, 100f));
        node.AddComponent<Image>();
        var face = node.CreateChild("Face");
        var flat = node.AddComponent<NonFlatButton>();
        var button = node.AddComponent<Button>();
        button.Interactable = interactable;
        flat.MoveGroupRectTrans = face;
        flat.PressedPos = new Vector2(0f, -8f);
        flat.NonPressedPos = new Vector2(0f, 4f);
        flat.SelfButton = button;
        // The components were added before their fields were set. Switching the node off and on
        // makes the face take its resting position with the fields in place.
        node.SetActive(false);
        node.SetActive(true);
        Assert.Equal(flat.NonPressedPos, face.Position);

        engine.Input.Enqueue(PointerAction.Down, Vector2.Zero);
        engine.Step(0.016f);
        Assert.Equal(sinks ? flat.PressedPos : flat.NonPressedPos, face.Position);
        Assert.Equal(interactable, button.IsPressed);
        engine.Input.Enqueue(PointerAction.Up, Vector2.Zero);
        engine.Step(0.016f);
        Assert.Equal(flat.NonPressedPos, face.Position);
    }

    /// <summary>
    /// Here the Button is added before the NonFlatButton, the reverse of the test above, and
    /// SelfButton is not assigned. The face must sink all the same.
    /// </summary>
    [Fact]
    public void TheFaceAlsoFollowsAButtonThatTookThePressFirst()
    {
        var (engine, root) = World();
        var node = root.CreateChild("Button", size: new Vector2(100f, 100f));
        node.AddComponent<Image>();
        var face = node.CreateChild("Face");
        node.AddComponent<Button>();
        var flat = node.AddComponent<NonFlatButton>();
        flat.MoveGroupRectTrans = face;
        flat.PressedPos = new Vector2(0f, -8f);
        engine.Input.Enqueue(PointerAction.Down, Vector2.Zero);
        engine.Step(0.016f);
        Assert.Equal(flat.PressedPos, face.Position);
    }

    [Fact]
    public void TheFadeLayerFadesOutOverOneSecond()
    {
        var (engine, root) = World();
        var image = root.CreateChild("Cover").AddComponent<Image>();
        image.Node.AddComponent<AutoFadeLayer>();
        engine.Run(0.5f);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        // 0.5 plus 0.55 seconds ends just past the one second the fade takes.
        engine.Run(0.55f);
        Assert.Equal(0f, image.Color.A, 3);
    }

    [Fact]
    public void DecorationsBreatheAndBobForeverAndStopWhenDestroyed()
    {
        var (engine, root) = World();
        var breathing = root.CreateChild("Breathing");
        breathing.AddComponent<AnimationScaleTopDown>().rangeScale = 0.2f;
        var bobbing = root.CreateChild("Bobbing", new Vector2(0f, 5f));
        bobbing.AddComponent<AnimationTopDownYoyo>().rangePingPong = 10f;

        // Both start at their resting values and track the extremes over 600 frames, ten seconds.
        // A range of 0.2 takes the height scale from 1 down to 0.8, and a range of 10 takes the
        // position from 5 up to 15.
        var minScale = 1f;
        var maxY = 5f;
        for (var i = 0; i < 600; i++)
        {
            engine.Step(1f / 60f);
            minScale = MathF.Min(minScale, breathing.Scale.Y);
            maxY = MathF.Max(maxY, bobbing.Position.Y);
        }

        Assert.Equal(0.8f, minScale, 2);
        Assert.Equal(15f, maxY, 1);
        Assert.Equal(1f, breathing.Scale.X);
        Assert.True(engine.Tweens.IsTweening(bobbing));

        // Looping tweens have no end of their own, so destroying the node must remove them, or
        // they would go on running against a dead node.
        bobbing.Destroy();
        breathing.Destroy();
        Assert.False(engine.Tweens.IsTweening(bobbing));
        Assert.False(engine.Tweens.IsTweening(breathing));
    }
}

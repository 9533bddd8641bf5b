/*
 * Runs SkeletonView inside a real engine with one loaded scene, to check what it draws, which
 * clock moves it, and how it behaves when destroyed or pooled. The constructor registers the hero
 * before any view can ask for it by name. A test then makes a view, steps the engine and reads the
 * view's state, skeleton or draw items.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Skeleton;

public class SkeletonViewTests
{
    private readonly Engine engine = new();
    private readonly Node root;

    public SkeletonViewTests()
    {
        engine.Skeletons.Register(SkeletonFixture.Hero());
        engine.Scenes.Register("Stage", _ => { });
        // A scene has to be registered and then loaded before Active and its root can be used.
        engine.Scenes.Load("Stage");
        root = engine.Scenes.Active!.Root;
    }

    private SkeletonView MakeView(string? starting = null, string? skin = "skin_kiem")
    {
        var node = root.CreateChild("figure");
        var view = node.AddComponent<SkeletonView>();
        view.InitialSkin = skin;
        view.StartingAnimation = starting;
        // The name is set last because it builds the skeleton and state at once, using the skin
        // and starting animation set above. Tests rely on this and read State or Skeleton without
        // stepping the engine first.
        view.SkeletonName = "hero";
        return view;
    }

    [Fact]
    public void DrawItemsComeInSlotOrderWithTheirTransformsAndColours()
    {
        var view = MakeView();
        view.Color = new Color(1, 1, 1, 0.5f);

        var items = view.DrawItems;

        // There are two items for three slots, since fx has no attachment in the setup pose. The
        // view's alpha of 0.5 reaches the sword's colour too.
        Assert.Equal(["hero/body", "sword"], items.Select(i => i.Sprite));
        Assert.Equal(new Vector2(40, 60), items[0].Size);
        Assert.Equal(new Vector2(0, 40), Vector2.Transform(Vector2.Zero, items[0].Matrix));
        Assert.Equal(-15f, Vector2.Transform(Vector2.Zero, items[1].Matrix).X, 3);
        Assert.Equal(0.5f, items[1].Color.A);
    }

    [Fact]
    public void TheStartingAnimationPlaysAndAdvancesWithScaledTime()
    {
        var view = MakeView(starting: "idle");
        engine.Run(0.25f);
        Assert.Equal("idle", view.State!.Current!.AnimationName);
        Assert.Equal(0.25f, view.State.Current.TrackTime, 2);

        engine.Clock.TimeScale = 0f;
        engine.Run(1f);
        Assert.Equal(0.25f, view.State.Current.TrackTime, 2);

        // The items are read before the bone is checked, so that the pose matches the track time.
        // The arm turns 60 degrees a second here, so a small error in the time shifts the angle by
        // a fraction of a degree; hence the rounding to whole degrees.
        _ = view.DrawItems;
        Assert.Equal(105f, view.Skeleton!.FindBone("arm")!.Rotation, 0);
    }

    [Fact]
    public void ARealTimeViewKeepsMovingWhileTheGameIsPaused()
    {
        var view = MakeView(starting: "idle");
        view.UnscaledTime = true;
        engine.Clock.TimeScale = 0f;
        engine.Run(0.5f);
        Assert.Equal(0.5f, view.State!.Current!.TrackTime, 2);
    }

    [Fact]
    public void ASkeletonGivenAfterTheViewStartedStillPlaysItsStartingAnimation()
    {
        var view = root.CreateChild("late").AddComponent<SkeletonView>();
        view.StartingAnimation = "win";
        engine.Step(0.1f);
        // The view has already been through a step without a skeleton. No step follows the name,
        // so the animation has to start in the setter itself.
        view.SkeletonName = "hero";
        Assert.Equal("win", view.State!.Current!.AnimationName);
    }

    [Fact]
    public void AnUnknownSkeletonShowsNothingAndSaysSo()
    {
        using var log = new LogCapture();
        var view = root.CreateChild("x").AddComponent<SkeletonView>();
        view.SkeletonName = "dragon";
        engine.Step(0.1f);

        Assert.True(log.Contains(LogLevel.Warning, "dragon"));
        Assert.Empty(view.DrawItems);
        Assert.Null(view.SetAnimation("idle", true));
    }

    [Fact]
    public void SetSkinOnTheViewReturnsTheSlotsToTheirSetupPose()
    {
        var view = MakeView();
        view.Skeleton!.SetAttachment("weapon", null);
        Assert.True(view.SetSkin("skin_riu"));
        // Index 1 exists only if the weapon slot was filled again: while it was empty, the body
        // was the sole item.
        Assert.Equal("axe", view.DrawItems[1].Sprite);
        Assert.False(view.SetSkin("no face"));
    }

    [Fact]
    public void DestroyingTheFigureFromACompletionHandlerIsSafe()
    {
        var view = MakeView();
        var completed = 0;
        view.SetAnimation("run", false)!.Complete += _ =>
        {
            completed++;
            // Destroys the node while its own view is still inside the update that raised the
            // event. The run then goes on for about half a second more, and the count must stay at
            // one.
            view.Node.Destroy();
        };

        engine.Run(1f);

        Assert.Equal(1, completed);
        Assert.True(view.IsDestroyed);
    }

    [Fact]
    public void AReturnedPooledFigurePlaysItsStartingAnimationAfresh()
    {
        engine.Pool.RegisterTemplate("fighter", () =>
        {
            var n = new Node("fighter");
            var v = n.AddComponent<SkeletonView>();
            v.StartingAnimation = "idle";
            v.SkeletonName = "hero";
            return n;
        });
        var node = engine.Pool.Spawn("fighter", root);
        var view = node.GetComponent<SkeletonView>()!;
        engine.Run(0.5f);
        view.SetAnimation("win", false);
        engine.Pool.Despawn(node);

        var again = engine.Pool.Spawn("fighter", root);
        // The pool hands back the same node, so what is checked below is a reset and not a new
        // object: idle from 0, though win was playing when the node was returned.
        Assert.Same(node, again);
        Assert.Equal("idle", view.State!.Current!.AnimationName);
        Assert.Equal(0f, view.State.Current.TrackTime);
    }

    [Fact]
    public void ManyAnimatedFiguresAllocateNothingPerFrame()
    {
        for (var i = 0; i < 200; i++)
        {
            var v = MakeView(starting: i % 2 == 0 ? "idle" : "run");
            v.State!.Complete += static _ => { };
        }

        var views = new List<SkeletonView>();
        root.GetComponentsInChildren(views);
        void Frames(int n)
        {
            for (var f = 0; f < n; f++)
            {
                engine.Step(1f / 60f);
                // Reading the items makes the views do their drawing work as well, so its
                // allocations are counted too.
                foreach (var v in views)
                    _ = v.DrawItems.Count;
            }
        }

        // The first second is left out of the measurement, since first calls and growing buffers
        // may allocate. The 300 frames after it must add no bytes on this thread.
        Frames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/*
 * Checks that tweens end together with whatever they move: a node, a component, a child of a
 * destroyed node, or a loaded scene. Watch records the update, complete and kill callbacks in the
 * shared calls list, and most tests assert that it stays empty, since an end by destruction must
 * be silent even for OnKill. Where a first step already ran updates, the list is cleared before
 * the destruction so that only later calls count.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Tweening;

public class TweenLifetimeTests
{
    private readonly Engine engine = new();
    private readonly List<string> calls = [];

    private Tweener Watch(Tweener t, string name) =>
        t.OnUpdate(() => calls.Add(name + " update")).OnComplete(() => calls.Add(name + " complete")).OnKill(() => calls.Add(name + " kill"));

    [Fact]
    public void DestroyingTheNodeKillsItsTweensSilently()
    {
        var node = new Node("n");
        var image = node.AddComponent<Image>();
        var child = node.CreateChild("child");
        var t1 = Watch(node.TweenScale(2, 1), "scale");
        var t2 = Watch(image.TweenAlpha(0, 1), "fade");
        var t3 = Watch(child.TweenPosition(Vector2.One, 1), "child");
        engine.Step(0.1f);
        calls.Clear();

        node.Destroy();
        engine.Run(2f);

        Assert.Empty(calls);
        Assert.False(t1.IsActive || t2.IsActive || t3.IsActive);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// The component itself is the target of its fade, so removing it must not touch the move that
    /// targets the node.
    /// </summary>
    [Fact]
    public void RemovingAComponentKillsItsTweensButNotTheNodes()
    {
        var node = new Node("n");
        var image = node.AddComponent<Image>();
        var fade = Watch(image.TweenAlpha(0, 1), "fade");
        var move = node.TweenPositionX(10, 1);

        image.Destroy();
        engine.Run(0.5f);

        Assert.Empty(calls);
        Assert.False(fade.IsActive);
        Assert.True(move.IsActive);
    }

    [Fact]
    public void ANodeDestroyedByAnEarlierCallbackInTheSameFrameNeverCallsBack()
    {
        var victim = new Node("victim");
        var killer = new Node("killer");
        // Both tweens end in the same step. The killer's was made first and completes first, so
        // the victim is already destroyed when its own tween would have its turn.
        killer.TweenScale(2, 0.5f).OnComplete(victim.Destroy);
        Watch(victim.TweenScale(2, 0.5f), "victim");

        engine.Step(1f);

        Assert.Empty(calls);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    [Fact]
    public void ATweenOfANodeDestroyedUnderAnotherEngineIsStillDroppedSilently()
    {
        var node = new Node("n");
        var t = Watch(node.TweenScale(2, 1), "scale");
        // A second engine exists when the node is destroyed and takes a step before the first one
        // does. The tween belongs to the first engine, which must still drop it on its next step.
        var other = new Engine();
        node.Destroy();
        other.Step(0.1f);

        engine.Step(2f);

        Assert.Empty(calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void ASequenceHoldingATweenOfADestroyedNodeDiesWithIt()
    {
        var node = new Node("n");
        var other = new Node("other");
        var seq = engine.Tweens.Sequence()
            .Append(other.TweenScale(2, 0.5f))
            .Append(node.TweenScale(2, 0.5f))
            .AppendCallback(() => calls.Add("callback"))
            .OnKill(() => calls.Add("sequence kill"));
        engine.Step(0.2f);

        node.Destroy();
        engine.Run(2f);

        // One dead child ends the whole sequence: the later callback does not run, and the tween
        // of the surviving node is dropped too.
        Assert.Empty(calls);
        Assert.False(seq.IsActive);
        Assert.False(engine.Tweens.IsTweening(other));
    }

    [Fact]
    public void KillingOwnTweensFromOnDestroyIsHarmless()
    {
        var node = new Node("n");
        node.AddComponent<KillsItsTweensWhenDestroyed>();
        Watch(node.TweenScale(2, 1), "scale");
        engine.Step(0.1f);
        calls.Clear();

        node.Destroy();
        engine.Step(1f);

        Assert.Empty(calls);
    }

    [Fact]
    public void LoadingASceneEndsTheTweensOfTheOldOne()
    {
        Node? pulsing = null;
        engine.Scenes.Register("A", s => pulsing = s.Root.CreateChild("deco"));
        engine.Scenes.Register("B", _ => { });
        engine.Scenes.Load("A");
        // The loop is endless, so nothing but the scene change can bring the active count to 0.
        Watch(pulsing!.TweenScaleY(0.9f, 0.5f).SetLoops(-1, LoopType.Yoyo), "deco");
        engine.Step(0.1f);
        calls.Clear();

        engine.Scenes.Load("B");
        engine.Run(1f);

        Assert.Empty(calls);
        Assert.Equal(0, engine.Tweens.ActiveCount);
    }

    /// <summary>
    /// Kills the node's tweens while the node is being destroyed, so the two ways of ending them
    /// meet on the same tween.
    /// </summary>
    private sealed class KillsItsTweensWhenDestroyed : Component
    {
        protected override void OnDestroy() => Node.KillTweens();
    }
}

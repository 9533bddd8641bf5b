/*
 * Times the tween manager alone, without stepping the rest of the engine. Setup fills it with
 * endless tweens and advances it 120 frames, and Update then measures one further frame of the
 * same size.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spirehold.Platform;

namespace Spirehold.Benchmarks;

/// <summary>One frame of the tween manager with 10,000 tweens running, none of them ending.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Frame = 1f / 60f;
    private Engine engine = null!;

    [Params(10_000)]
    public int Tweens { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        // Must match the number of top-level tweens started per node below (position, scale, alpha
        // and one sequence): 10,000 tweens need 2,500 nodes. The rotation inside the sequence is
        // not counted.
        var perNode = 4;
        for (var i = 0; i < Tweens / perNode; i++)
        {
            var node = new Node("n" + i);
            var image = node.AddComponent<Image>();
            node.TweenPosition(new Vector2(i % 300, 40), 2f).SetLoops(-1, LoopType.Yoyo);
            node.TweenScale(1.25f, 0.5f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            image.TweenAlpha(0f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            engine.Tweens.Sequence()
                .Append(node.TweenRotation(15f, 0.4f).SetEase(Ease.InOutSine))
                .AppendInterval(0.2f)
                .AppendCallback(static () => { })
                .SetLoops(-1);
        }

        for (var i = 0; i < 120; i++)
            engine.Tweens.Update(Frame, Frame);
    }

    [Benchmark]
    public void Update() => engine.Tweens.Update(Frame, Frame);
}

/*
 * Measures the bytes the current thread allocates while an Engine steps, once for a busy scene and
 * once for a drag. Both tests warm up before reading the counter, so that first-use work such as
 * growing buffers and starting components stays out of the figure. The expected result is exactly
 * zero, so code run inside the measured loops, the test's own included, must not allocate.
 */
using System.Collections;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Core;

public class FrameAllocationTests
{
    private sealed class Spinner : Component
    {
        protected override void Update(float deltaTime) => Node.Rotation += 90f * deltaTime;
    }

    /// <summary>
    /// The iterator object is created once per cell, before measuring; yielding null adds no
    /// garbage, whereas yielding a new wait object or a boxed number would.
    /// </summary>
    private static IEnumerator Ticker(Node n)
    {
        while (true)
        {
            n.Scale = new Vector2(1f + (0.1f * MathF.Sin(n.Rotation)), 1f);
            yield return null;
        }
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var engine = new Engine();
        engine.Scenes.Register("Busy", s =>
        {
            var grid = s.Root.CreateChild("grid", size: new Vector2(700, 1200));
            grid.AddComponent<GridLayout>().Columns = 5;
            for (var i = 0; i < 200; i++)
            {
                var n = grid.CreateChild("cell" + i);
                n.AddComponent<Image>();
                n.AddComponent<Spinner>();
                n.AddComponent<Button>();
                n.CreateChild("label").AddComponent<Label>().Text = "N" + i;
                engine.Scheduler.StartRoutine(Ticker(n), n);
                // With 720 frames, or 12 s, in the whole test, this 1000 s delay never comes due
                // and stays a pending entry the scheduler must carry.
                engine.Scheduler.Delay(1000f, () => { }, n);
            }

            engine.Scheduler.Repeat(0.5f, 0.5f, static () => { }, s.Root);
        });
        engine.Scenes.Load("Busy");
        // Two seconds of warm-up also let the half-second repeat fire several times before the
        // counter is read.
        for (var i = 0; i < 120; i++)
            engine.Step(1f / 60f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
            engine.Step(1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }

    private sealed class Dragged : Component, IDragHandler
    {
        public int Moves;

        public void OnDrag(PointerEvent e)
        {
            Moves++;
            Node.Position += e.Delta;
        }
    }

    [Fact]
    public void DraggingAllocatesNothingPerMove()
    {
        var engine = new Engine();
        Dragged? hero = null;
        engine.Scenes.Register("Drag", s =>
        {
            for (var i = 0; i < 50; i++)
                s.Root.CreateChild("deco" + i, new Vector2(i * 3, 0), new Vector2(40, 40)).AddComponent<Image>();
            var n = s.Root.CreateChild("hero", Vector2.Zero, new Vector2(100, 100));
            n.AddComponent<Image>();
            hero = n.AddComponent<Dragged>();
        });
        engine.Scenes.Load("Drag");
        engine.Input.Enqueue(PointerAction.Down, Vector2.Zero);
        for (var i = 1; i <= 60; i++)
        {
            engine.Input.Enqueue(PointerAction.Move, new Vector2(i, 0));
            engine.Step(1f / 60f);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 61; i <= 360; i++)
        {
            // The remainders keep the pointer within a 200 by 90 area while still making it jump
            // back at times, as from x 199 to 0.
            engine.Input.Enqueue(PointerAction.Move, new Vector2(i % 200, i % 90));
            engine.Step(1f / 60f);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty pass: if the drag had never begun or had been lost, zero bytes
        // would prove nothing. Of 360 moves, at most 60 fall in the warm-up.
        Assert.True(hero!.Moves > 300);
        Assert.Equal(0, allocated);
    }
}

/*
 * Checks that Renderer.Bake, called again with an unchanged registry, allocates no managed memory
 * on the calling thread; the two calls before the measurement keep one-time costs out of the
 * count.
 */
using System.Numerics;
using Spirehold.Desktop.Rendering;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Tests;

public class RendererBakeTests
{
    [Fact]
    public void Checking_for_new_sprites_every_frame_allocates_nothing()
    {
        using var renderer = new Renderer(new Vector2(720f, 1280f));
        var registry = new SpriteRegistry();
        renderer.Bake(registry);
        renderer.Bake(registry);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            renderer.Bake(registry);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

using System.Buffers;

namespace Spirehold.Platform.Graphics;

/// <summary>
/// The float buffers canvases and coverage masks draw in. A pool of its own rather than the shared
/// one: after the start-up bake <see cref="Drop"/> lets every buffer go, where the shared pool would
/// keep a few hundred megabytes of them alive for the rest of the process.
/// </summary>
internal static class RasterBuffers
{
    private static ArrayPool<float> pool = NewPool();

    public static float[] Rent(int length) => Volatile.Read(ref pool).Rent(length);

    public static void Return(float[] buffer) => Volatile.Read(ref pool).Return(buffer);

    /// <summary>Forgets every pooled buffer; buffers still rented go back to the fresh pool.</summary>
    public static void Drop() => Volatile.Write(ref pool, NewPool());

    // Room for every buffer the bands drawn at once hold: one the pool cannot keep is garbage on the
    // large-object heap, which only a full collection takes back. The pool never holds more than
    // were rented at once.
    private static ArrayPool<float> NewPool() => ArrayPool<float>.Create(1 << 26, 256);
}

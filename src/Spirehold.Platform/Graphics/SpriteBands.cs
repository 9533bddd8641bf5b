namespace Spirehold.Platform.Graphics;

/// <summary>
/// Sprites drawn a band of pixel rows at a time: each band is a canvas of its own that runs the
/// sprite's whole drawing and keeps only its rows, so a 720 × 1280 backdrop needs buffers of a few
/// rows, not of the whole sprite. The drawing must give the same result every time it runs (art
/// seeds its own randomness); every band then holds exactly the rows the whole sprite would.
/// </summary>
internal static class SpriteBands
{
    /// <summary>
    /// Pixels a band holds at most (with the two columns of a fill's edge buffer): its colour is at
    /// most 128K floats, each mask and clip 32K.
    /// </summary>
    public const int BandPixels = 1 << 15;

    /// <summary>
    /// Bands drawn at once. The buffers held grow with it (about 1 MB a band) and four keep a
    /// page's drawing about as quick as more, which mostly wait on one another for the pool and the
    /// collector.
    /// </summary>
    public static readonly int Threads = Math.Clamp(Environment.ProcessorCount, 1, 4);

    /// <summary>Bytes allocated between the young collections a page's drawing runs.</summary>
    public const long GarbageBytes = 4L << 20;

    /// <summary>Rows of a band for a sprite <paramref name="pixelWidth"/> pixels wide.</summary>
    public static int RowsFor(int pixelWidth) => Math.Max(1, BandPixels / (pixelWidth + 2));

    /// <summary>
    /// Runs <paramref name="definition"/>'s drawing on a canvas holding rows <paramref name="top"/> to
    /// <paramref name="bottom"/> and writes them into <paramref name="target"/> (RGBA rows of
    /// <paramref name="targetWidth"/>), the sprite's top left at (x, y). False when the drawing threw:
    /// what it drew until then is written.
    /// </summary>
    public static bool Draw(SpriteDefinition definition, float scale, int top, int bottom, byte[] target, int targetWidth, int x, int y, out Exception? error)
    {
        var canvas = new VectorCanvas(definition.Size.X, definition.Size.Y, scale, top, bottom);
        error = null;
        try
        {
            definition.Draw(canvas);
        }
        catch (Exception ex)
        {
            error = ex;
        }

        canvas.CopyTo(target, targetWidth, x, y);
        canvas.Release();
        return error == null;
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Spirehold.Platform.Graphics;

/// <summary>A sprite's place in a planned atlas.</summary>
public readonly record struct AtlasPlacement(SpriteDefinition Definition, AtlasEntry Entry);

/// <summary>
/// Atlas pages planned but not drawn yet: every sprite's page and rectangle. Pages are drawn one at
/// a time into a caller's buffer, so only one page of pixels is held at once.
/// </summary>
public sealed class AtlasLayout
{
    private readonly List<AtlasPlacement> placements;
    private readonly List<(int Width, int Height)> pages;
    private readonly int padding;
    private string? fingerprint;

    internal AtlasLayout(List<AtlasPlacement> placements, List<(int Width, int Height)> pages, int padding)
    {
        this.placements = placements;
        this.pages = pages;
        this.padding = padding;
    }

    public IReadOnlyList<AtlasPlacement> Placements => placements;

    public IReadOnlyList<(int Width, int Height)> Pages => pages;

    /// <summary>
    /// A hash of every sprite's name, size, scale and place: two layouts with the same fingerprint
    /// hold the same sprites in the same places (whether they look the same is down to the code that
    /// draws them).
    /// </summary>
    public string Fingerprint => fingerprint ??= MakeFingerprint();

    /// <summary>
    /// Draws every sprite of page <paramref name="page"/> into <paramref name="target"/> (RGBA, rows
    /// of the page's width, at least width × height × 4 bytes), which is cleared first. Sprites are
    /// drawn in bands of rows (see <see cref="SpriteBands"/>), many bands at once: a page's drawing
    /// holds a few rows of buffers per thread, whatever the size of its sprites.
    /// </summary>
    public void DrawPage(int page, byte[] target)
    {
        var (width, height) = pages[page];
        Array.Clear(target, 0, width * height * 4);
        var sprites = new List<AtlasPlacement>();
        var bands = new List<(int Sprite, int Top, int Bottom)>();
        foreach (var p in placements)
        {
            if (p.Entry.Page != page)
                continue;
            var rows = SpriteBands.RowsFor(p.Entry.Width);
            for (var top = 0; top < p.Entry.Height; top += rows)
                bands.Add((sprites.Count, top, Math.Min(p.Entry.Height, top + rows)));
            sprites.Add(p);
        }

        // Sprites sit apart by the padding and bands of one sprite hold other rows, so parallel
        // copies never touch the same bytes.
        var failed = new int[sprites.Count];
        var collectAt = GC.GetTotalAllocatedBytes() + SpriteBands.GarbageBytes;
        Parallel.ForEach(bands, new ParallelOptions { MaxDegreeOfParallelism = SpriteBands.Threads }, b =>
        {
            // Every band runs the sprite's whole drawing again, and its garbage would otherwise pile
            // up in fresh memory until the page is done: a young collection now and then reuses it.
            var now = GC.GetTotalAllocatedBytes();
            if (now > Volatile.Read(ref collectAt) && Interlocked.Exchange(ref collectAt, now + SpriteBands.GarbageBytes) < now)
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);

            var p = sprites[b.Sprite];
            var e = p.Entry;
            if (!SpriteBands.Draw(p.Definition, e.Scale, b.Top, b.Bottom, target, width, e.X, e.Y, out var ex) && Interlocked.Exchange(ref failed[b.Sprite], 1) == 0)
                Log.Error($"Sprite '{p.Definition.Name}' failed to draw: {ex!.GetType().Name}: {ex.Message}");
        });

        // Edges are repeated once all of a sprite's rows are there.
        Parallel.ForEach(sprites, p =>
        {
            var e = p.Entry;
            SpriteAtlas.Extrude(target, width, height, e.X, e.Y, e.Width, e.Height, SpriteAtlas.ExtrudeBy(padding));
        });
    }

    private string MakeFingerprint()
    {
        var sb = new StringBuilder();
        sb.Append("atlas 1;").Append(padding).Append(';');
        foreach (var (w, h) in pages)
            sb.Append(w).Append('x').Append(h).Append(';');
        foreach (var p in placements)
        {
            var e = p.Entry;
            sb.Append(p.Definition.Name).Append('|')
                .Append(p.Definition.Size.X.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('|')
                .Append(p.Definition.Size.Y.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('|')
                .Append(e.Scale.ToString("R", System.Globalization.CultureInfo.InvariantCulture)).Append('|')
                .Append(e.Page).Append(',').Append(e.X).Append(',').Append(e.Y).Append(',').Append(e.Width).Append(',').Append(e.Height).Append(';');
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..24];
    }
}

namespace Spirehold.Platform.Graphics;

/// <summary>Where a sprite sits in an atlas: page, pixel rectangle and pixels per canvas unit.</summary>
public readonly record struct AtlasEntry(int Page, int X, int Y, int Width, int Height, float Scale);

/// <summary>
/// Rasterized sprites packed onto pages by shelves (tallest first), with transparent padding
/// between them so filtering and mipmaps do not bleed one sprite into the next.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, AtlasEntry> entries = new(StringComparer.Ordinal);

    private SpriteAtlas()
    {
    }

    public List<PixelBuffer> Pages { get; } = [];

    public IReadOnlyDictionary<string, AtlasEntry> Entries => entries;

    public bool TryGet(string name, out AtlasEntry entry) => entries.TryGetValue(name, out entry);

    /// <summary>
    /// Packs <paramref name="sprites"/> onto pages no larger than <paramref name="pageSize"/>. A page's
    /// width and height are trimmed to what it uses. A sprite too large for a page is left out with an error.
    /// </summary>
    public static SpriteAtlas Build(IReadOnlyList<RasterizedSprite> sprites, int pageSize = 2048, int padding = 4)
    {
        var atlas = new SpriteAtlas();
        var sizes = new (string Name, int Width, int Height)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
            sizes[i] = (sprites[i].Definition.Name, sprites[i].Pixels.Width, sprites[i].Pixels.Height);
        var (placed, pages) = Pack(sizes, pageSize, padding);
        foreach (var (w, h) in pages)
            atlas.Pages.Add(new PixelBuffer(w, h));

        var extrude = ExtrudeBy(padding);
        foreach (var (i, p, x, y) in placed)
        {
            var s = sprites[i];
            var page = atlas.Pages[p];
            page.Blit(s.Pixels, x, y);
            Extrude(page.Pixels, page.Width, page.Height, x, y, s.Pixels.Width, s.Pixels.Height, extrude);
            atlas.entries[s.Definition.Name] = new AtlasEntry(p, x, y, s.Pixels.Width, s.Pixels.Height, s.Scale);
        }

        return atlas;
    }

    /// <summary>
    /// Where every sprite of <paramref name="sprites"/> goes before any is drawn: sizes come from the
    /// sprites' natural sizes at the scale <see cref="SpriteRegistry.PixelScaleFor"/> picks for
    /// <paramref name="detail"/>, so pages can then be drawn one at a time (<see cref="AtlasLayout.DrawPage"/>).
    /// </summary>
    public static AtlasLayout Plan(IReadOnlyList<SpriteDefinition> sprites, float detail = SpriteRegistry.DefaultScale, int pageSize = 2048, int padding = 4)
    {
        var scales = new float[sprites.Count];
        var sizes = new (string Name, int Width, int Height)[sprites.Count];
        for (var i = 0; i < sprites.Count; i++)
        {
            var d = sprites[i];
            scales[i] = SpriteRegistry.PixelScaleFor(d, detail, pageSize - (4 * padding));
            sizes[i] = (d.Name, VectorCanvas.PixelSize(d.Size.X, scales[i]), VectorCanvas.PixelSize(d.Size.Y, scales[i]));
        }

        var (placed, pages) = Pack(sizes, pageSize, padding);
        var placements = new List<AtlasPlacement>(placed.Count);
        foreach (var (i, p, x, y) in placed)
            placements.Add(new AtlasPlacement(sprites[i], new AtlasEntry(p, x, y, sizes[i].Width, sizes[i].Height, scales[i])));
        return new AtlasLayout(placements, pages, padding);
    }

    /// <summary>Shelf packing, tallest first: (index, page, x, y) of every sprite that fits, and each page's size.</summary>
    private static (List<(int Index, int Page, int X, int Y)> Placed, List<(int Width, int Height)> Pages) Pack(
        (string Name, int Width, int Height)[] sizes, int pageSize, int padding)
    {
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            var c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c == 0)
                c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        var placed = new List<(int, int, int, int)>();
        var pageHeights = new List<int>();
        var pageWidths = new List<int>();
        int page = -1, shelfX = 0, shelfY = 0, shelfH = 0;
        foreach (var i in order)
        {
            var w = sizes[i].Width + padding;
            var h = sizes[i].Height + padding;
            if (w + padding > pageSize || h + padding > pageSize)
            {
                Log.Error($"Sprite '{sizes[i].Name}' ({sizes[i].Width}×{sizes[i].Height} px) does not fit an atlas page of {pageSize} px.");
                continue;
            }

            if (page < 0 || shelfX + w + padding > pageSize)
            {
                // New shelf under the current one, or a new page when the page is full.
                shelfY += shelfH;
                shelfX = 0;
                shelfH = 0;
                if (page < 0 || shelfY + h + padding > pageSize)
                {
                    page++;
                    pageHeights.Add(0);
                    pageWidths.Add(0);
                    shelfY = 0;
                }
            }

            placed.Add((i, page, shelfX + padding, shelfY + padding));
            shelfX += w;
            shelfH = Math.Max(shelfH, h);
            pageHeights[page] = Math.Max(pageHeights[page], shelfY + shelfH + padding);
            pageWidths[page] = Math.Max(pageWidths[page], shelfX + padding);
        }

        // Trimmed to what they hold both ways: a page of a few sprites drawn later stays small.
        var pages = new List<(int, int)>(pageHeights.Count);
        for (var p = 0; p < pageHeights.Count; p++)
            pages.Add((Math.Min(pageSize, (pageWidths[p] + 3) & ~3), Math.Min(pageSize, (pageHeights[p] + 3) & ~3)));
        return (placed, pages);
    }

    internal static int ExtrudeBy(int padding) => Math.Min(2, padding / 2);

    /// <summary>
    /// Repeats a sprite's edge pixels into the padding around it, so filtering at its very edge (a
    /// background drawn edge to edge, tiles laid side by side) does not fade into the gap.
    /// </summary>
    internal static void Extrude(byte[] px, int width, int height, int x, int y, int w, int h, int by)
    {
        if (by <= 0 || w == 0 || h == 0)
            return;
        var stride = width * 4;
        for (var row = y - by; row < y + h + by; row++)
        {
            if (row < 0 || row >= height)
                continue;
            var srcRow = Math.Clamp(row, y, y + h - 1);
            for (var col = x - by; col < x + w + by; col++)
            {
                if (col < 0 || col >= width || (row == srcRow && col >= x && col < x + w))
                    continue;
                var srcCol = Math.Clamp(col, x, x + w - 1);
                Buffer.BlockCopy(px, (srcRow * stride) + (srcCol * 4), px, (row * stride) + (col * 4), 4);
            }
        }
    }
}

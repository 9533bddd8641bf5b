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
    /// height is trimmed to what it uses. A sprite too large for a page is left out with an error.
    /// </summary>
    public static SpriteAtlas Build(IReadOnlyList<RasterizedSprite> sprites, int pageSize = 2048, int padding = 4)
    {
        var atlas = new SpriteAtlas();
        var order = new List<RasterizedSprite>(sprites);
        order.Sort(static (a, b) =>
        {
            var c = b.Pixels.Height.CompareTo(a.Pixels.Height);
            return c != 0 ? c : b.Pixels.Width.CompareTo(a.Pixels.Width);
        });

        var placed = new List<(RasterizedSprite Sprite, int Page, int X, int Y)>();
        var pageHeights = new List<int>();
        int page = -1, shelfX = 0, shelfY = 0, shelfH = 0;
        foreach (var s in order)
        {
            var w = s.Pixels.Width + padding;
            var h = s.Pixels.Height + padding;
            if (w + padding > pageSize || h + padding > pageSize)
            {
                Log.Error($"Sprite '{s.Definition.Name}' ({s.Pixels.Width}×{s.Pixels.Height} px) does not fit an atlas page of {pageSize} px.");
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
                    shelfY = 0;
                }
            }

            placed.Add((s, page, shelfX + padding, shelfY + padding));
            shelfX += w;
            shelfH = Math.Max(shelfH, h);
            pageHeights[page] = Math.Max(pageHeights[page], shelfY + shelfH + padding);
        }

        for (var p = 0; p < pageHeights.Count; p++)
        {
            var height = Math.Min(pageSize, (pageHeights[p] + 3) & ~3);
            atlas.Pages.Add(new PixelBuffer(pageSize, height));
        }

        var extrude = Math.Min(2, padding / 2);
        foreach (var (s, p, x, y) in placed)
        {
            atlas.Pages[p].Blit(s.Pixels, x, y);
            Extrude(atlas.Pages[p], x, y, s.Pixels.Width, s.Pixels.Height, extrude);
            atlas.entries[s.Definition.Name] = new AtlasEntry(p, x, y, s.Pixels.Width, s.Pixels.Height, s.Scale);
        }

        return atlas;
    }

    /// <summary>
    /// Repeats a sprite's edge pixels into the padding around it, so filtering at its very edge (a
    /// background drawn edge to edge, tiles laid side by side) does not fade into the gap.
    /// </summary>
    private static void Extrude(PixelBuffer page, int x, int y, int w, int h, int by)
    {
        if (by <= 0 || w == 0 || h == 0)
            return;
        var px = page.Pixels;
        var stride = page.Width * 4;
        for (var row = y - by; row < y + h + by; row++)
        {
            if (row < 0 || row >= page.Height)
                continue;
            var srcRow = Math.Clamp(row, y, y + h - 1);
            for (var col = x - by; col < x + w + by; col++)
            {
                if (col < 0 || col >= page.Width || (row == srcRow && col >= x && col < x + w))
                    continue;
                var srcCol = Math.Clamp(col, x, x + w - 1);
                Buffer.BlockCopy(px, (srcRow * stride) + (srcCol * 4), px, (row * stride) + (col * 4), 4);
            }
        }
    }
}

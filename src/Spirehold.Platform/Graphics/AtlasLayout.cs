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
    /// of the page's width, at least width × height × 4 bytes), which is cleared first. Small sprites
    /// are drawn in parallel; large ones one after another, each sharing its own rows out, so that
    /// only one large drawing buffer is alive at a time.
    /// </summary>
    public void DrawPage(int page, byte[] target)
    {
        var (width, height) = pages[page];
        Array.Clear(target, 0, width * height * 4);
        var small = new List<AtlasPlacement>();
        foreach (var p in placements)
        {
            if (p.Entry.Page != page)
                continue;
            if (p.Entry.Width * p.Entry.Height >= VectorCanvas.ParallelPixels)
                Draw(p, target, width, height);
            else
                small.Add(p);
        }

        Parallel.ForEach(small, p => Draw(p, target, width, height));
    }

    private void Draw(AtlasPlacement p, byte[] target, int width, int height)
    {
        var e = p.Entry;
        var canvas = new VectorCanvas(p.Definition.Size.X, p.Definition.Size.Y, e.Scale);
        try
        {
            p.Definition.Draw(canvas);
        }
        catch (Exception ex)
        {
            Log.Error($"Sprite '{p.Definition.Name}' failed to draw: {ex.GetType().Name}: {ex.Message}");
        }

        // Sprites sit apart by the padding, so parallel copies and edge repeats never touch the same bytes.
        canvas.CopyTo(target, width, e.X, e.Y);
        canvas.Release();
        SpriteAtlas.Extrude(target, width, height, e.X, e.Y, e.Width, e.Height, SpriteAtlas.ExtrudeBy(padding));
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

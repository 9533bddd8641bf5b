using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Draws labels from a TTF font (DejaVu Sans Bold through fontconfig, raylib's own font when none is
/// found), glyph by glyph as quads through the node's world matrix. Nothing is allocated per frame:
/// the text is walked character by character and glyph metrics are read from managed tables.
/// </summary>
internal sealed unsafe partial class TextRenderer : IDisposable
{
    private const int BaseSize = 96;
    private const float LineSpacing = 1.12f;

    /// <summary>Outline widths baked into the glyph levels, in font pixels at the base size.</summary>
    private static readonly float[] LevelRadii = [0f, 3f, 6f, 10f, 15f, 21f];

    private readonly Dictionary<int, int> extraGlyphs = [];
    private readonly int[] asciiGlyphs = new int[256];
    private Glyph[] glyphs = [];
    private Texture2D[] levels = [];
    private float[] margins = [];
    private Cell[][] cells = [];
    private float baseSize;
    private float capCentre;
    private int fallbackGlyph = -1;

    /// <summary>Metrics from the font.</summary>
    private readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float InkWidth, float InkHeight);

    /// <summary>A glyph's cell, its level's margin included, in one level's texture: size in font pixels and texture coordinates.</summary>
    private readonly record struct Cell(float W, float H, float U0, float V0, float U1, float V1);

    public string FontDescription { get; private set; } = "";

    /// <summary>
    /// Starts finding the font and reading its glyph levels from the cache under
    /// <paramref name="cacheRoot"/> (or building them there) on a worker: none of it needs the window,
    /// so it runs while the window opens. <see cref="Load"/> takes the result.
    /// </summary>
    public static PreparedGlyphs Prepare(string? cacheRoot) => new(Task.Run(() => PrepareNow(cacheRoot)));

    internal static (GlyphAtlas Atlas, string Font)? PrepareNow(string? cacheRoot)
    {
        var path = FindFontFile();
        StartupMarks.Mark("font found");
        if (path == null)
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font '{path}' could not be read ({ex.Message}).");
            return null;
        }

        var codepoints = Codepoints();
        var cache = cacheRoot != null ? GlyphAtlasCache.Open(cacheRoot, GlyphAtlasCache.BuildKey()) : null;
        var key = GlyphAtlasCache.KeyOf(bytes, BaseSize, codepoints, LevelRadii);
        if (cache?.TryRead(key) is { } cached)
        {
            StartupMarks.Mark("glyph levels read");
            return (cached, path);
        }

        var atlas = Rasterize(bytes, codepoints);
        if (atlas == null)
        {
            Log.Warning($"The font '{path}' could not be loaded.");
            return null;
        }

        StartupMarks.Mark("glyph levels built");
        cache?.WriteLater(key, atlas);
        return (atlas, path);
    }

    /// <summary>The font's glyphs drawn at the base size (raylib's rasteriser, no GL) and built into levels.</summary>
    private static GlyphAtlas? Rasterize(byte[] file, int[] codepoints)
    {
        GlyphInfo* info;
        fixed (byte* f = file)
        fixed (int* cp = codepoints)
            info = Raylib.LoadFontData(f, file.Length, BaseSize, cp, codepoints.Length, FontType.Default);
        if (info == null)
            return null;
        try
        {
            var metrics = new GlyphAtlas.Metric[codepoints.Length];
            var images = new (int W, int H, byte[]? Pixels)[codepoints.Length];
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = info[i];
                var img = g.Image;
                byte[]? pixels = null;
                if (img.Data != null && img.Width > 0 && img.Height > 0)
                {
                    // One byte of coverage per pixel, as raylib rasterises a TTF glyph.
                    pixels = new byte[img.Width * img.Height];
                    new ReadOnlySpan<byte>(img.Data, pixels.Length).CopyTo(pixels);
                }

                images[i] = (Math.Max(0, img.Width), Math.Max(0, img.Height), pixels);
                metrics[i] = new GlyphAtlas.Metric(g.Value, g.AdvanceX, g.OffsetX, g.OffsetY, images[i].W, images[i].H);
            }

            var source = GlyphAtlas.PackSideBySide(images, out var w, out var h, out var rects);
            return GlyphAtlas.Build(BaseSize, metrics, source, w, h, rects, LevelRadii);
        }
        finally
        {
            Raylib.UnloadFontData(info, codepoints.Length);
        }
    }

    /// <summary>
    /// Uploads the glyph levels <paramref name="prepared"/> made; without them (no font file, or it
    /// failed) labels use raylib's built-in font, read back from GL.
    /// </summary>
    public void Load(PreparedGlyphs? prepared = null)
    {
        var made = (prepared ?? Prepare(null)).Take();
        StartupMarks.Mark("glyph levels taken");
        GlyphAtlas atlas;
        if (made is var (a, path))
        {
            atlas = a;
            FontDescription = path;
        }
        else
        {
            Log.Warning("No usable TTF font found through fontconfig; labels use raylib's built-in font.");
            atlas = FromDefaultFont();
            FontDescription = "raylib default";
        }

        Array.Fill(asciiGlyphs, -1);
        Upload(atlas);
        fallbackGlyph = asciiGlyphs['?'];
        var h = asciiGlyphs['H'];
        capCentre = h >= 0 ? (glyphs[h].OffsetY + (glyphs[h].InkHeight / 2f)) / baseSize : 0.5f;
    }

    /// <summary>Levels from raylib's built-in font, whose glyphs exist only in its GL texture.</summary>
    private static GlyphAtlas FromDefaultFont()
    {
        var font = Raylib.GetFontDefault();
        var img = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var coverage = new byte[img.Width * img.Height];
        var src = (byte*)img.Data;
        for (var i = 0; i < coverage.Length; i++)
            coverage[i] = src[(i * 4) + 3];
        var rects = new (int X, int Y, int W, int H)[font.GlyphCount];
        var metrics = new GlyphAtlas.Metric[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            var g = font.Glyphs[i];
            rects[i] = ((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            metrics[i] = new GlyphAtlas.Metric(g.Value, g.AdvanceX, g.OffsetX, g.OffsetY, rects[i].W, rects[i].H);
        }

        var atlas = GlyphAtlas.Build(font.BaseSize, metrics, coverage, img.Width, img.Height, rects, LevelRadii);
        Raylib.UnloadImage(img);
        return atlas;
    }

    private void Upload(GlyphAtlas built)
    {
        baseSize = built.BaseSize;
        margins = [.. built.Margins.Select(static m => (float)m)];
        levels = new Texture2D[built.Radii.Length];
        var oneChannel = true;
        byte[]? pair = null;
        for (var level = 0; level < levels.Length; level++)
        {
            int w = built.Width, h = built.Heights[level];
            var chain = built.Chains[level];
            if (oneChannel)
            {
                // Coverage alone, read back as premultiplied white: half the memory of grey plus alpha.
                levels[level] = Renderer.UploadChain(chain, w, h, MipChain.LevelCount(w, h), PixelFormat.UncompressedGrayscale);
                if (CoverageAsAlpha(levels[level]))
                    continue;
                Raylib.UnloadTexture(levels[level]);
                oneChannel = false;
                Log.Info("Labels: one-channel glyph textures are not available here; grey-and-alpha ones are used.");
            }

            pair ??= new byte[MipChain.ByteCount(built.Width, built.Heights.Max(), 2)];
            for (var i = 0; i < w * h; i++)
            {
                // Premultiplied white: grey equals coverage.
                pair[i * 2] = chain[i];
                pair[(i * 2) + 1] = chain[i];
            }

            MipChain.FillInPlace(pair, w, h, 2, out var levelCount);
            levels[level] = Renderer.UploadChain(pair, w, h, levelCount, PixelFormat.UncompressedGrayAlpha);
        }

        cells = new Cell[levels.Length][];
        for (var level = 0; level < cells.Length; level++)
        {
            float tw = built.Width, th = built.Heights[level];
            cells[level] = [.. built.Cells[level].Select(c => new Cell(c.W, c.H, c.X / tw, c.Y / th, (c.X + c.W) / tw, (c.Y + c.H) / th))];
        }

        glyphs = new Glyph[built.Glyphs.Length];
        for (var i = 0; i < glyphs.Length; i++)
        {
            var g = built.Glyphs[i];
            glyphs[i] = new Glyph(g.Advance, g.OffsetX, g.OffsetY, g.Width, g.Height);
            if (g.Codepoint is >= 0 and < 256)
                asciiGlyphs[g.Codepoint] = i;
            else
                extraGlyphs[g.Codepoint] = i;
        }
    }

    /// <summary>
    /// Makes a one-channel texture read its red channel into all four (raylib reads it as grey with
    /// full alpha); false where GL cannot be reached directly (not Linux, no libGL).
    /// </summary>
    private static bool CoverageAsAlpha(Texture2D tex)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            Gl.BindTexture(Gl.Texture2D, tex.Id);
            Gl.TexParameteri(Gl.Texture2D, Gl.SwizzleG, Gl.Red);
            Gl.TexParameteri(Gl.Texture2D, Gl.SwizzleB, Gl.Red);
            Gl.TexParameteri(Gl.Texture2D, Gl.SwizzleA, Gl.Red);
            Gl.BindTexture(Gl.Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The two GL calls raylib does not offer, from the system's libGL (the context raylib made is current).</summary>
    private static partial class Gl
    {
        public const uint Texture2D = 0x0DE1;
        public const uint SwizzleG = 0x8E43;
        public const uint SwizzleB = 0x8E44;
        public const uint SwizzleA = 0x8E45;
        public const int Red = 0x1903;

        [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
        public static partial void BindTexture(uint target, uint texture);

        [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
        public static partial void TexParameteri(uint target, uint name, int value);
    }

    /// <summary>Width of a run of text at a font size, in canvas units.</summary>
    public float Measure(ReadOnlySpan<char> text, int start, int end, float fontSize)
    {
        var scale = fontSize / baseSize;
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            var gi = GlyphIndex(text, ref i);
            if (gi >= 0)
                w += Advance(gi) * scale;
        }

        return w;
    }

    /// <summary>Draws a label over its node's rectangle.</summary>
    public void Draw(Label label, in Matrix3x2 m, float groupAlpha)
    {
        var text = label.Chars;
        if (text.Length == 0 || glyphs.Length == 0)
            return;
        var r = label.Node.LocalRect;
        var size = label.FontSize;
        var outline = label.OutlineWidth;

        // Widest line and line count, without splitting the string.
        var lines = 1;
        var widest = 0f;
        var lineStart = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, Measure(text, lineStart, i, size));
                lineStart = i + 1;
                if (i < text.Length)
                    lines++;
            }
        }

        if (label.ShrinkToFit)
        {
            var fit = 1f;
            var room = r.Width - (2f * outline);
            if (room > 0f && widest > room)
                fit = room / widest;
            var tall = lines * size * LineSpacing;
            if (r.Height > 0f && tall > r.Height)
                fit = MathF.Min(fit, r.Height / tall);
            if (fit < 1f)
            {
                size *= fit;
                widest *= fit;
                outline *= fit;
            }
        }

        var colour = label.Color;
        var alpha = colour.A * groupAlpha;
        if (alpha <= 0.002f)
            return;
        var fill = QuadBatch.Rgba.From(colour.WithAlpha(alpha));
        var lineHeight = size * LineSpacing;
        var firstCentre = r.Center.Y + ((lines - 1) * lineHeight / 2f);

        if (label.Shadow)
        {
            var shadowColour = label.OutlineWidth > 0f ? label.OutlineColor : Platform.Color.Black;
            var sc = QuadBatch.Rgba.From(shadowColour.WithAlpha(shadowColour.A * alpha * 0.75f));
            var drop = new Vector2(0f, -(outline * 0.6f) - (size * 0.06f));
            DrawRuns(text, r, size, label.Align, outline, firstCentre, lineHeight, m, drop, outline, sc);
        }

        if (outline > 0f)
        {
            var oc = QuadBatch.Rgba.From(label.OutlineColor.WithAlpha(label.OutlineColor.A * alpha));
            DrawRuns(text, r, size, label.Align, outline, firstCentre, lineHeight, m, Vector2.Zero, outline, oc);
        }

        DrawRuns(text, r, size, label.Align, outline, firstCentre, lineHeight, m, Vector2.Zero, 0f, fill);
    }

    private void DrawRuns(ReadOnlySpan<char> text, Rect r, float size, TextAlign align, float pad, float firstCentre, float lineHeight, in Matrix3x2 m, Vector2 offset, float ring, QuadBatch.Rgba c)
    {
        var start = 0;
        var line = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i != text.Length && text[i] != '\n')
                continue;
            var w = Measure(text, start, i, size);
            var x = align switch
            {
                TextAlign.Left => r.X + pad,
                TextAlign.Right => r.XMax - pad - w,
                _ => r.Center.X - (w / 2f),
            };
            var centre = firstCentre - (line * lineHeight);
            var top = centre + (capCentre * size);
            DrawLine(text, start, i, x + offset.X, top + offset.Y, size, m, LevelFor(ring, size), c);

            start = i + 1;
            line++;
        }
    }

    /// <summary>The glyph level whose growth is closest to an outline of <paramref name="width"/> canvas units.</summary>
    private int LevelFor(float width, float size)
    {
        if (width <= 0f)
            return 0;
        var px = width * baseSize / size;
        var best = 1;
        for (var i = 2; i < LevelRadii.Length; i++)
        {
            if (MathF.Abs(LevelRadii[i] - px) < MathF.Abs(LevelRadii[best] - px))
                best = i;
        }

        return best;
    }

    private void DrawLine(ReadOnlySpan<char> text, int start, int end, float x, float top, float size, in Matrix3x2 m, int level, QuadBatch.Rgba c)
    {
        var scale = size / baseSize;
        var levelCells = cells[level];
        var margin = margins[level];
        var id = levels[level].Id;
        for (var i = start; i < end; i++)
        {
            var gi = GlyphIndex(text, ref i);
            if (gi < 0)
                continue;
            var g = glyphs[gi];
            if (g.InkWidth > 0f && text[i] != ' ')
            {
                var left = x + ((g.OffsetX - margin) * scale);
                var gTop = top - ((g.OffsetY - margin) * scale);
                var cell = levelCells[gi];
                var w = cell.W * scale;
                var h = cell.H * scale;
                QuadBatch.Rect(id, m, left, gTop - h, left + w, gTop, cell.U0, cell.V0, cell.U1, cell.V1, c);
            }

            x += Advance(gi) * scale;
        }
    }

    private float Advance(int gi)
    {
        var g = glyphs[gi];
        return g.Advance > 0f ? g.Advance : g.InkWidth;
    }

    private int GlyphIndex(ReadOnlySpan<char> text, ref int i)
    {
        int cp = text[i];
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            cp = char.ConvertToUtf32(text[i], text[i + 1]);
            i++;
        }

        if (cp < 256)
        {
            var a = asciiGlyphs[cp];
            return a >= 0 ? a : fallbackGlyph;
        }

        return extraGlyphs.TryGetValue(cp, out var e) ? e : fallbackGlyph;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
            list.Add(c);
        for (var c = 160; c < 256; c++)
            list.Add(c);
        // Latin Extended-A and the Vietnamese letters of the skeletons' skin names.
        for (var c = 0x100; c < 0x180; c++)
            list.Add(c);
        list.AddRange([0x1A0, 0x1A1, 0x1AF, 0x1B0]);
        for (var c = 0x1EA0; c <= 0x1EF9; c++)
            list.Add(c);
        // Arrows, dashes, bullets, stars and marks that the game's texts and icons lean on.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x266A, 0x2764]);
        return [.. list];
    }

    /// <summary>The bold sans font fontconfig offers, or the usual Debian path, or none.</summary>
    internal static string? FindFontFile()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", "DejaVu Sans:style=Bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p != null)
            {
                var output = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (output.Length > 0 && File.Exists(output) &&
                    (output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return output;
            }
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig: try the usual place below.
        }

        const string debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        return File.Exists(debian) ? debian : null;
    }

    public void Dispose()
    {
        foreach (var t in levels)
            Raylib.UnloadTexture(t);
        levels = [];
    }
}

/// <summary>Glyph levels being made on a worker. Taken once: after that nothing here holds them, so they go with the next collection.</summary>
internal sealed class PreparedGlyphs
{
    private Task<(GlyphAtlas Atlas, string Font)?>? work;

    public PreparedGlyphs(Task<(GlyphAtlas Atlas, string Font)?> work) => this.work = work;

    /// <summary>Waits for the levels; null when there is no usable font (or they were taken already).</summary>
    public (GlyphAtlas Atlas, string Font)? Take() => Interlocked.Exchange(ref work, null)?.GetAwaiter().GetResult();
}

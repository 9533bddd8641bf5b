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
    private Font font;
    private bool ownsFont;
    private float baseSize;
    private float capCentre;
    private int fallbackGlyph = -1;

    /// <summary>Metrics from the font.</summary>
    private readonly record struct Glyph(float Advance, float OffsetX, float OffsetY, float InkWidth, float InkHeight);

    /// <summary>A glyph's cell, its level's margin included, in one level's texture: size in font pixels and texture coordinates.</summary>
    private readonly record struct Cell(float W, float H, float U0, float V0, float U1, float V1);

    public string FontDescription { get; private set; } = "";

    public void Load()
    {
        var path = FindFontFile();
        StartupMarks.Mark("font found");
        if (path != null)
        {
            var codepoints = Codepoints();
            font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            ownsFont = Raylib.IsFontValid(font) && font.GlyphCount > 0;
        }

        if (!ownsFont)
        {
            Log.Warning(path == null
                ? "No TTF font found through fontconfig; labels use raylib's built-in font."
                : $"The font '{path}' could not be loaded; labels use raylib's built-in font.");
            font = Raylib.GetFontDefault();
            FontDescription = "raylib default";
        }
        else
        {
            FontDescription = path!;
        }

        StartupMarks.Mark("font loaded");
        baseSize = font.BaseSize;
        Array.Fill(asciiGlyphs, -1);
        BuildLevels();
        fallbackGlyph = asciiGlyphs['?'];
        var h = asciiGlyphs['H'];
        capCentre = h >= 0 ? (glyphs[h].OffsetY + (glyphs[h].InkHeight / 2f)) / baseSize : 0.5f;
    }

    private void BuildLevels()
    {
        var img = Raylib.LoadImageFromTexture(font.Texture);
        if (ownsFont)
        {
            // Labels draw from the levels only: the font's own atlas would just hold memory.
            Raylib.UnloadTexture(font.Texture);
            font.Texture = default;
        }

        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var coverage = new byte[img.Width * img.Height];
        var src = (byte*)img.Data;
        for (var i = 0; i < coverage.Length; i++)
            coverage[i] = src[(i * 4) + 3];
        var rects = new (int X, int Y, int W, int H)[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var r = font.Recs[i];
            rects[i] = ((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        }

        StartupMarks.Mark("font read back");
        var built = GlyphLevels.Build(coverage, img.Width, img.Height, rects, LevelRadii);
        StartupMarks.Mark("glyph levels built");
        Raylib.UnloadImage(img);
        margins = [.. built.Margins.Select(static m => (float)m)];
        levels = new Texture2D[LevelRadii.Length];
        var oneChannel = true;
        var chain = new byte[MipChain.ByteCount(built.Width, built.Heights.Max(), 2)];
        for (var level = 0; level < levels.Length; level++)
        {
            var a = built.Alpha[level];
            if (oneChannel)
            {
                // Coverage alone, read back as premultiplied white: half the memory of grey plus alpha.
                a.CopyTo(chain, 0);
                MipChain.FillInPlace(chain, built.Width, built.Heights[level], 1, out var n);
                levels[level] = Renderer.UploadChain(chain, built.Width, built.Heights[level], n, PixelFormat.UncompressedGrayscale);
                if (CoverageAsAlpha(levels[level]))
                    continue;
                Raylib.UnloadTexture(levels[level]);
                oneChannel = false;
                Log.Info("Labels: one-channel glyph textures are not available here; grey-and-alpha ones are used.");
            }

            for (var i = 0; i < a.Length; i++)
            {
                // Premultiplied white: grey equals coverage.
                chain[i * 2] = a[i];
                chain[(i * 2) + 1] = a[i];
            }

            MipChain.FillInPlace(chain, built.Width, built.Heights[level], 2, out var levelCount);
            levels[level] = Renderer.UploadChain(chain, built.Width, built.Heights[level], levelCount, PixelFormat.UncompressedGrayAlpha);
        }

        cells = new Cell[LevelRadii.Length][];
        for (var level = 0; level < cells.Length; level++)
        {
            float tw = built.Width, th = built.Heights[level];
            cells[level] = [.. built.Cells[level].Select(c => new Cell(c.W, c.H, c.X / tw, c.Y / th, (c.X + c.W) / tw, (c.Y + c.H) / th))];
        }

        glyphs = new Glyph[font.GlyphCount];
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            glyphs[i] = new Glyph(g.AdvanceX, g.OffsetX, g.OffsetY, r.Width, r.Height);
            if (g.Value is >= 0 and < 256)
                asciiGlyphs[g.Value] = i;
            else
                extraGlyphs[g.Value] = i;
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
        if (ownsFont)
            Raylib.UnloadFont(font);
        ownsFont = false;
    }
}

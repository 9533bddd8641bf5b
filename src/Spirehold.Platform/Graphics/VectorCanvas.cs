using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spirehold.Platform.Graphics;

public enum LineCap
{
    Round,
    Butt,
}

/// <summary>
/// Where sprite art is drawn: an anti-aliased software canvas in drawing units (origin top left, y
/// down, the size of the sprite in canvas units), rendered at <see cref="PixelScale"/> pixels per
/// unit. Draw calls composite source-over in premultiplied alpha.
/// </summary>
/// <remarks>
/// A canvas may hold only a band of the sprite's pixel rows (see <see cref="SpriteBands"/>): the
/// drawing is the same, every pixel of the band comes out as the whole canvas would have it, and
/// its buffers are the band's size.
/// </remarks>
public sealed class VectorCanvas
{
    private const float Tolerance = 0.05f;

    private float[] color;
    private readonly Stack<State> saved = new();
    private readonly List<Contour> contours = [];
    private readonly Stack<Contour> spareContours = new();
    private readonly List<float[]> clips = [];
    private readonly int bandTop;
    private readonly int bandBottom;
    private State state;

    public VectorCanvas(float width, float height, float pixelScale = 2f)
        : this(width, height, pixelScale, 0, int.MaxValue)
    {
    }

    /// <summary>A canvas holding pixel rows <paramref name="bandTop"/> up to <paramref name="bandBottom"/> of the sprite.</summary>
    internal VectorCanvas(float width, float height, float pixelScale, int bandTop, int bandBottom)
    {
        Width = width;
        Height = height;
        PixelScale = pixelScale;
        PixelWidth = PixelSize(width, pixelScale);
        PixelHeight = PixelSize(height, pixelScale);
        this.bandTop = Math.Clamp(bandTop, 0, PixelHeight);
        this.bandBottom = Math.Clamp(bandBottom, this.bandTop, PixelHeight);
        // Pooled: sprites are drawn by the hundred at start-up, many on the large-object heap.
        color = RasterBuffers.Rent(Math.Max(1, BandPixels * 4));
        Array.Clear(color, 0, BandPixels * 4);
        state = new State
        {
            Transform = Matrix3x2.CreateScale(pixelScale),
            Alpha = 1f,
            OutlineColor = DefaultOutlineColor,
            OutlineWidth = DefaultOutlineWidth,
        };
    }

    /// <summary>The house outline: a deep plum that reads as black next to vivid fills.</summary>
    public static readonly Color DefaultOutlineColor = Color.FromHex("#2A1B3D");

    public const float DefaultOutlineWidth = 4f;

    /// <summary>Width in drawing units.</summary>
    public float Width { get; }

    /// <summary>Height in drawing units.</summary>
    public float Height { get; }

    public float PixelScale { get; }

    public int PixelWidth { get; }

    public int PixelHeight { get; }

    /// <summary>Pixels of the rows held.</summary>
    private int BandPixels => PixelWidth * (bandBottom - bandTop);

    /// <summary>Multiplies the opacity of everything drawn (kept by <see cref="Save"/>).</summary>
    public float GlobalAlpha
    {
        get => state.Alpha;
        set => state.Alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Colour used by <see cref="Outlined"/> when none is given.</summary>
    public Color OutlineColor
    {
        get => state.OutlineColor;
        set => state.OutlineColor = value;
    }

    /// <summary>Width of the outline drawn by <see cref="Outlined"/>, in drawing units.</summary>
    public float OutlineWidth
    {
        get => state.OutlineWidth;
        set => state.OutlineWidth = MathF.Max(0f, value);
    }

    /// <summary>The current drawing-units-to-pixels transform.</summary>
    public Matrix3x2 Transform => state.Transform;

    private struct State
    {
        public Matrix3x2 Transform;
        public float Alpha;
        public float[]? Clip;
        public Color OutlineColor;
        public float OutlineWidth;
    }

    // ---- state ----

    public void Save() => saved.Push(state);

    public void Restore()
    {
        if (saved.Count > 0)
            state = saved.Pop();
    }

    public void Translate(float x, float y) => state.Transform = Matrix3x2.CreateTranslation(x, y) * state.Transform;

    /// <summary>Rotates later drawing by <paramref name="degrees"/>, clockwise on screen.</summary>
    public void Rotate(float degrees) => state.Transform = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f) * state.Transform;

    /// <summary>Rotates around a point.</summary>
    public void Rotate(float degrees, float cx, float cy)
    {
        Translate(cx, cy);
        Rotate(degrees);
        Translate(-cx, -cy);
    }

    public void Scale(float s) => Scale(s, s);

    public void Scale(float sx, float sy) => state.Transform = Matrix3x2.CreateScale(sx, sy) * state.Transform;

    public void ApplyTransform(Matrix3x2 m) => state.Transform = m * state.Transform;

    /// <summary>Limits later drawing to the inside of <paramref name="path"/> (and of any earlier clip).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clip(VectorPath path)
    {
        // Pooled like the drawing buffer: a page of sprites makes tens of megabytes of clips.
        var clip = RasterBuffers.Rent(Math.Max(1, BandPixels));
        Array.Clear(clip, 0, BandPixels);
        clips.Add(clip);
        if (!MissesBand(path, state.Transform, 0f))
        {
            Flatten(path);
            using var mask = CoverageMask.Fill(contours, PixelWidth, PixelHeight, bandTop, bandBottom);
            for (var y = 0; y < mask.Height; y++)
            {
                for (var x = 0; x < mask.Width; x++)
                {
                    var i = ((mask.Y - bandTop + y) * PixelWidth) + mask.X + x;
                    var prev = state.Clip == null ? 1f : state.Clip[i];
                    clip[i] = mask.Values[(y * mask.Width) + x] * prev;
                }
            }
        }

        state.Clip = clip;
    }

    // ---- paths ----

    public void Fill(VectorPath path, Paint paint)
    {
        if (MissesBand(path, state.Transform, 0f))
            return;
        Flatten(path);
        using var mask = CoverageMask.Fill(contours, PixelWidth, PixelHeight, bandTop, bandBottom);
        Composite(mask, paint);
    }

    /// <summary>Strokes the path's centre line, <paramref name="width"/> drawing units wide, with round joins.</summary>
    public void Stroke(VectorPath path, float width, Paint paint, LineCap cap = LineCap.Round)
    {
        if (width <= 0f || MissesBand(path, state.Transform, (width * TransformScale() / 2f) + 1f))
            return;
        Flatten(path);
        using var mask = CoverageMask.Stroke(contours, width * TransformScale(), cap == LineCap.Round, PixelWidth, PixelHeight, bandTop, bandBottom);
        Composite(mask, paint);
    }

    /// <summary>
    /// The house style: the shape filled, with a clean dark outline of <paramref name="outlineWidth"/>
    /// (default <see cref="OutlineWidth"/>) around it, drawn outside the fill so thin parts stay vivid.
    /// </summary>
    public void Outlined(VectorPath path, Paint fill, float? outlineWidth = null, Color? outlineColor = null)
    {
        var w = outlineWidth ?? state.OutlineWidth;
        if (w > 0f)
            Stroke(path, w * 2f, outlineColor ?? state.OutlineColor);
        Fill(path, fill);
    }

    /// <summary>A soft shadow of the shape, moved by <paramref name="offset"/> and blurred by <paramref name="blur"/> units.</summary>
    public void DropShadow(VectorPath path, Vector2 offset, float blur, Color shadowColor, float spread = 0f)
    {
        // The offset is in drawing units but does not rotate with the shape: shadows fall one way.
        var moved = state.Transform * Matrix3x2.CreateTranslation(offset * PixelScale);
        var radius = blur * TransformScale();
        var reach = (spread > 0f ? (spread * TransformScale()) + 1f : 0f) + (blur > 0f ? CoverageMask.BlurReach(radius) : 0f);
        if (MissesBand(path, moved, reach))
            return;
        Save();
        state.Transform = moved;
        Flatten(path);
        Restore();
        if (blur <= 0f)
        {
            using var sharp = Shadow(spread, bandTop, bandBottom);
            Composite(sharp, shadowColor);
            return;
        }

        using var soft = CoverageMask.Blur((top, bottom) => Shadow(spread, top, bottom), radius, PixelWidth, PixelHeight, bandTop, bandBottom, SpriteBands.RowsFor(PixelWidth));
        Composite(soft, shadowColor);
    }

    /// <summary>The unblurred shadow of the contours flattened last, over rows <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    private CoverageMask Shadow(float spread, int top, int bottom)
    {
        if (spread <= 0f)
            return CoverageMask.Fill(contours, PixelWidth, PixelHeight, top, bottom);
        var fill = CoverageMask.Stroke(contours, spread * 2f * TransformScale(), true, PixelWidth, PixelHeight, top, bottom);
        using var inner = CoverageMask.Fill(contours, PixelWidth, PixelHeight, top, bottom);
        MaxInto(fill, inner);
        return fill;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MaxInto(CoverageMask target, CoverageMask source)
    {
        for (var y = 0; y < source.Height; y++)
        {
            var ty = source.Y + y - target.Y;
            if (ty < 0 || ty >= target.Height)
                continue;
            for (var x = 0; x < source.Width; x++)
            {
                var tx = source.X + x - target.X;
                if (tx < 0 || tx >= target.Width)
                    continue;
                var i = (ty * target.Width) + tx;
                target.Values[i] = MathF.Max(target.Values[i], source.Values[(y * source.Width) + x]);
            }
        }
    }

    // ---- shapes ----

    public void FillRect(float x, float y, float w, float h, Paint paint) => Fill(VectorPath.Rect(x, y, w, h), paint);

    public void StrokeRect(float x, float y, float w, float h, float width, Paint paint) => Stroke(VectorPath.Rect(x, y, w, h), width, paint);

    public void FillRoundRect(float x, float y, float w, float h, float radius, Paint paint) =>
        Fill(VectorPath.RoundRect(x, y, w, h, radius), paint);

    public void StrokeRoundRect(float x, float y, float w, float h, float radius, float width, Paint paint) =>
        Stroke(VectorPath.RoundRect(x, y, w, h, radius), width, paint);

    public void FillCircle(float cx, float cy, float r, Paint paint) => Fill(VectorPath.Circle(cx, cy, r), paint);

    public void StrokeCircle(float cx, float cy, float r, float width, Paint paint) => Stroke(VectorPath.Circle(cx, cy, r), width, paint);

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint) => Fill(VectorPath.Ellipse(cx, cy, rx, ry), paint);

    public void StrokeEllipse(float cx, float cy, float rx, float ry, float width, Paint paint) =>
        Stroke(VectorPath.Ellipse(cx, cy, rx, ry), width, paint);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint) => Fill(VectorPath.Polygon(points), paint);

    public void StrokePolygon(ReadOnlySpan<Vector2> points, float width, Paint paint) => Stroke(VectorPath.Polygon(points), width, paint);

    /// <summary>A straight line with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float width, Paint paint, LineCap cap = LineCap.Round) =>
        Stroke(new VectorPath().MoveTo(x0, y0).LineTo(x1, y1), width, paint, cap);

    /// <summary>Fills the whole canvas, ignoring the transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Clear(Color c)
    {
        var a = c.A;
        for (var i = 0; i + 3 < BandPixels * 4; i += 4)
        {
            color[i] = c.R * a;
            color[i + 1] = c.G * a;
            color[i + 2] = c.B * a;
            color[i + 3] = a;
        }
    }

    // ---- output ----

    /// <summary>Gives the drawing buffer back to the pool; the canvas cannot be used after this.</summary>
    internal void Release()
    {
        if (color.Length > 0)
            RasterBuffers.Return(color);
        color = [];
        foreach (var clip in clips)
            RasterBuffers.Return(clip);
        clips.Clear();
        state.Clip = null;
        saved.Clear();
    }

    /// <summary>The drawing as premultiplied RGBA bytes.</summary>
    public PixelBuffer ToPixelBuffer()
    {
        var buf = new PixelBuffer(PixelWidth, PixelHeight);
        CopyTo(buf.Pixels, PixelWidth, 0, 0);
        return buf;
    }

    /// <summary>
    /// Writes the drawing as premultiplied RGBA bytes into an image <paramref name="targetWidth"/>
    /// pixels wide, the sprite's top left at (x, y); the image must be large enough. A band's
    /// canvas writes only its own rows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(byte[] target, int targetWidth, int x, int y)
    {
        if (color.Length == 0)
            return;
        var rowFloats = PixelWidth * 4;
        for (var row = 0; row < bandBottom - bandTop; row++)
        {
            var src = row * rowFloats;
            var dst = (((y + bandTop + row) * targetWidth) + x) * 4;
            for (var i = 0; i < rowFloats; i++)
                target[dst + i] = (byte)Math.Clamp((int)((color[src + i] * 255f) + 0.5f), 0, 255);
        }
    }

    /// <summary>Lets go of every pooled drawing buffer: call once a batch of sprites has been drawn.</summary>
    public static void ReleasePooledBuffers() => RasterBuffers.Drop();

    /// <summary>Pixels a side of <paramref name="units"/> drawing units takes at <paramref name="pixelScale"/>.</summary>
    public static int PixelSize(float units, float pixelScale) => Math.Max(1, (int)MathF.Ceiling(units * pixelScale));

    // ---- internals ----

    private float TransformScale()
    {
        var m = state.Transform;
        return MathF.Sqrt(MathF.Abs((m.M11 * m.M22) - (m.M12 * m.M21)));
    }

    private void Flatten(VectorPath path)
    {
        foreach (var c in contours)
            spareContours.Push(c);
        contours.Clear();
        path.Flatten(state.Transform, Tolerance, contours, spareContours);
    }

    /// <summary>
    /// Whether nothing of <paramref name="path"/> through <paramref name="transform"/>, grown by
    /// <paramref name="reach"/> pixels, can touch the rows held: a band then skips the shape, which
    /// would leave every pixel of it as it is.
    /// </summary>
    private bool MissesBand(VectorPath path, in Matrix3x2 transform, float reach)
    {
        if (bandTop == 0 && bandBottom == PixelHeight)
            return false;
        var (min, max) = path.YRange(transform);
        // Two rows to spare: masks round out to whole rows, and a curve's points may stray from its
        // control points by a rounding.
        return max + reach + 2f < bandTop || min - reach - 2f >= bandBottom;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Composite(CoverageMask mask, Paint paint)
    {
        if (mask.IsEmpty || state.Alpha <= 0f)
            return;
        var kind = paint.Kind;
        var sc = paint.ColorAt(0f);
        Matrix3x2.Invert(state.Transform, out var inv);
        // Gradient position as an affine function of the pixel (linear) or the point in drawing
        // units (radial), and colours from a table, so the loop does no matrix work per pixel.
        float tA = 0f, tB = 0f, tC = 0f;
        if (kind == PaintKind.Linear)
        {
            var d = paint.End - paint.Start;
            var len2 = d.LengthSquared();
            if (len2 <= 1e-12f)
            {
                kind = PaintKind.Solid;
            }
            else
            {
                tA = ((inv.M11 * d.X) + (inv.M12 * d.Y)) / len2;
                tB = ((inv.M21 * d.X) + (inv.M22 * d.Y)) / len2;
                tC = (((inv.M31 - paint.Start.X) * d.X) + ((inv.M32 - paint.Start.Y) * d.Y)) / len2;
            }
        }

        var lut = kind == PaintKind.Solid ? null : GradientTable(paint);
        try
        {
            CompositeRows(mask, kind, sc, lut, inv, tA, tB, tC, paint);
        }
        finally
        {
            if (lut != null)
                RasterBuffers.Return(lut);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CompositeRows(CoverageMask mask, PaintKind kind, Color sc, float[]? lut, Matrix3x2 inv, float tA, float tB, float tC, Paint paint)
    {
        var invRadius = paint.Radius > 1e-6f ? 1f / paint.Radius : 1e6f;
        var clip = state.Clip;
        var alpha = state.Alpha;
        var v = mask.Values;
        var start = paint.Start;
        var m = inv;
        var k = kind;

        void Row(int y)
        {
            var py = mask.Y + y;
            if (py < bandTop || py >= bandBottom)
                return;
            var cy = py + 0.5f;
            for (var x = 0; x < mask.Width; x++)
            {
                var cov = v[(y * mask.Width) + x];
                if (cov <= 0f)
                    continue;
                var px = mask.X + x;
                if (px < 0 || px >= PixelWidth)
                    continue;
                var pi = ((py - bandTop) * PixelWidth) + px;
                if (clip != null)
                {
                    cov *= clip[pi];
                    if (cov <= 0f)
                        continue;
                }

                float r, g, b, ca;
                if (lut == null)
                {
                    (r, g, b, ca) = (sc.R, sc.G, sc.B, sc.A);
                }
                else
                {
                    var cx = px + 0.5f;
                    float t;
                    if (k == PaintKind.Linear)
                    {
                        t = (tA * cx) + (tB * cy) + tC;
                    }
                    else
                    {
                        var ux = (m.M11 * cx) + (m.M21 * cy) + m.M31 - start.X;
                        var uy = (m.M12 * cx) + (m.M22 * cy) + m.M32 - start.Y;
                        t = MathF.Sqrt((ux * ux) + (uy * uy)) * invRadius;
                    }

                    var li = (int)(((t < 0f ? 0f : t > 1f ? 1f : t) * (TableSize - 1)) + 0.5f) * 4;
                    (r, g, b, ca) = (lut[li], lut[li + 1], lut[li + 2], lut[li + 3]);
                }

                var a = ca * cov * alpha;
                if (a <= 0f)
                    continue;
                var o = pi * 4;
                var keep = 1f - a;
                color[o] = (r * a) + (color[o] * keep);
                color[o + 1] = (g * a) + (color[o + 1] * keep);
                color[o + 2] = (b * a) + (color[o + 2] * keep);
                color[o + 3] = a + (color[o + 3] * keep);
            }
        }

        // Rows are independent: big shapes (skies, backgrounds) are shared out so they do not hold
        // up the rest of start-up.
        if (mask.Width * mask.Height >= ParallelPixels)
        {
            Parallel.For(0, mask.Height, Row);
        }
        else
        {
            for (var y = 0; y < mask.Height; y++)
                Row(y);
        }
    }

    /// <summary>Masks at least this many pixels are composited on several threads.</summary>
    internal const int ParallelPixels = 1 << 18;

    private const int TableSize = 1024;

    private static float[] GradientTable(Paint paint)
    {
        // Pooled: a sprite drawn band by band makes its gradients' tables once a band.
        var lut = RasterBuffers.Rent(TableSize * 4);
        for (var i = 0; i < TableSize; i++)
        {
            var c = paint.ColorAt(i / (float)(TableSize - 1));
            lut[i * 4] = c.R;
            lut[(i * 4) + 1] = c.G;
            lut[(i * 4) + 2] = c.B;
            lut[(i * 4) + 3] = c.A;
        }

        return lut;
    }
}

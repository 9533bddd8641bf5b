using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spirehold.Platform.Graphics;

/// <summary>
/// Anti-aliased coverage (0..1 per pixel) of one shape over a window of the canvas. Built by exact
/// signed-area accumulation for fills, and by distance to the centre line for strokes.
/// </summary>
/// <remarks>
/// A mask may hold only the rows of a band of the canvas (rows <c>top</c> to <c>bottom</c>): its
/// window is then the shape's whole window cut to the band, and every value in it is the one the
/// whole window would have, bit for bit, so a sprite drawn band by band is the sprite drawn whole.
/// </remarks>
internal sealed class CoverageMask : IDisposable
{
    public CoverageMask(int x, int y, int width, int height)
        : this(x, y, width, height, y, height)
    {
    }

    private CoverageMask(int x, int y, int width, int height, int shapeY, int shapeHeight)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        ShapeY = shapeY;
        ShapeHeight = Math.Max(0, shapeHeight);
        Values = RasterBuffers.Rent(Math.Max(1, Width * Height));
        Array.Clear(Values, 0, Width * Height);
    }

    public int X { get; }

    /// <summary>The first row held.</summary>
    public int Y { get; }

    public int Width { get; }

    /// <summary>Rows held.</summary>
    public int Height { get; }

    /// <summary>The first row of the shape's whole window, held or not.</summary>
    public int ShapeY { get; }

    /// <summary>Rows of the shape's whole window.</summary>
    public int ShapeHeight { get; }

    public float[] Values { get; private set; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public void Dispose()
    {
        if (Values.Length > 0)
            RasterBuffers.Return(Values);
        Values = [];
    }

    /// <summary>An empty mask over rows <paramref name="top"/> to <paramref name="bottom"/> of the window (x0, y0)–(x1, y1), cut to them.</summary>
    private static CoverageMask InBand(int x0, int y0, int x1, int y1, int top, int bottom)
    {
        var r0 = Math.Clamp(top, y0, y1);
        var r1 = Math.Clamp(bottom, r0, y1);
        return new CoverageMask(x0, r0, x1 - x0, r1 - r0, y0, y1 - y0);
    }

    /// <summary>Coverage of the filled contours (non-zero rule) clipped to the canvas, over rows <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Fill(List<Contour> contours, int canvasWidth, int canvasHeight, int top, int bottom)
    {
        var (x0, y0, x1, y1) = Bounds(contours, 0f, canvasWidth, canvasHeight);
        var mask = InBand(x0, y0, x1, y1, top, bottom);
        if (mask.IsEmpty)
            return mask;
        var stride = mask.Width + 2;
        var acc = RasterBuffers.Rent(stride * mask.Height);
        Array.Clear(acc, 0, stride * mask.Height);
        // Edges are walked from the shape's own top in its own coordinates, as for the whole
        // window, and only the band's rows are written.
        var origin = new Vector2(x0, y0);
        var rowFrom = mask.Y - y0;
        var rowTo = rowFrom + mask.Height;
        foreach (var c in contours)
        {
            var pts = c.Points;
            if (pts.Count < 2)
                continue;
            for (var i = 0; i < pts.Count; i++)
            {
                var a = pts[i] - origin;
                var b = pts[(i + 1) % pts.Count] - origin;
                ClippedLine(acc, stride, mask.Width, y1 - y0, a, b, rowFrom, rowTo);
            }
        }

        var v = mask.Values;
        var width = mask.Width;

        void Row(int y)
        {
            var sum = 0f;
            var row = y * stride;
            var outRow = y * width;
            for (var x = 0; x < width; x++)
            {
                sum += acc[row + x];
                var cov = MathF.Abs(sum);
                v[outRow + x] = cov > 1f ? 1f : cov;
            }
        }

        if (mask.Width * mask.Height >= VectorCanvas.ParallelPixels)
        {
            Parallel.For(0, mask.Height, Row);
        }
        else
        {
            for (var y = 0; y < mask.Height; y++)
                Row(y);
        }

        RasterBuffers.Return(acc);
        return mask;
    }

    /// <summary>
    /// Coverage of a stroke of <paramref name="width"/> along the contours, with round joins and
    /// round or flat ends: every pixel within half the width of the centre line.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Stroke(List<Contour> contours, float width, bool roundCaps, int canvasWidth, int canvasHeight, int top, int bottom)
    {
        var r = MathF.Max(0.01f, width / 2f);
        var (x0, y0, x1, y1) = Bounds(contours, r + 1f, canvasWidth, canvasHeight);
        var mask = InBand(x0, y0, x1, y1, top, bottom);
        if (mask.IsEmpty)
            return mask;
        foreach (var c in contours)
        {
            var pts = c.Points;
            if (pts.Count == 0)
                continue;
            if (pts.Count == 1 || (!c.Closed && pts.Count == 2 && pts[0] == pts[1]))
            {
                if (roundCaps)
                    mask.Capsule(pts[0], pts[0], r, false, false);
                continue;
            }

            var n = c.Closed ? pts.Count : pts.Count - 1;
            for (var i = 0; i < n; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                var flatStart = !roundCaps && !c.Closed && i == 0;
                var flatEnd = !roundCaps && !c.Closed && i == n - 1;
                mask.Capsule(a, b, r, flatStart, flatEnd);
            }
        }

        return mask;
    }

    /// <summary>Raises coverage to that of the segment a–b thickened by r (max-union).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Capsule(Vector2 a, Vector2 b, float r, bool flatStart, bool flatEnd)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var len = MathF.Sqrt(len2);
        var dir = len > 1e-6f ? ab / len : Vector2.UnitX;
        var reach = r + 1f;
        var minY = Math.Max(Y, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - reach));
        var maxY = Math.Min(Y + Height, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + reach));
        var segMinX = MathF.Min(a.X, b.X) - reach;
        var segMaxX = MathF.Max(a.X, b.X) + reach;
        var v = Values;
        for (var py = minY; py < maxY; py++)
        {
            var cy = py + 0.5f;
            var lo = segMinX;
            var hi = segMaxX;
            if (MathF.Abs(ab.Y) > 1e-3f)
            {
                // Only the band around the line at this row can be reached.
                var xc = a.X + ((cy - a.Y) * ab.X / ab.Y);
                var half = reach * len / MathF.Abs(ab.Y);
                lo = MathF.Max(lo, xc - half);
                hi = MathF.Min(hi, xc + half);
            }

            var ix0 = Math.Max(X, (int)MathF.Floor(lo));
            var ix1 = Math.Min(X + Width, (int)MathF.Ceiling(hi));
            var row = (py - Y) * Width;
            for (var px = ix0; px < ix1; px++)
            {
                var p = new Vector2(px + 0.5f, cy);
                var ap = p - a;
                var t = len > 1e-6f ? Vector2.Dot(ap, dir) : 0f;
                float cov;
                if ((flatStart && t < 0f) || (flatEnd && t > len))
                {
                    var side = MathF.Abs((ap.X * dir.Y) - (ap.Y * dir.X));
                    var beyond = t < 0f ? -t : t - len;
                    cov = Saturate(r + 0.5f - side) * Saturate(0.5f - beyond);
                }
                else
                {
                    var tc = Math.Clamp(t, 0f, len);
                    var d = Vector2.Distance(p, a + (dir * tc));
                    cov = Saturate(r + 0.5f - d);
                }

                var idx = row + (px - X);
                if (cov > v[idx])
                    v[idx] = cov;
            }
        }
    }

    private static float Saturate(float x) => x < 0f ? 0f : (x > 1f ? 1f : x);

    /// <summary>The box of each of the three passes of <see cref="Blur"/> for a blur of <paramref name="radius"/> pixels.</summary>
    private static int BlurBox(float radius) => Math.Max(1, (int)MathF.Round(radius / 1.5f));

    /// <summary>How far a blur of <paramref name="radius"/> pixels spreads a shape.</summary>
    public static int BlurReach(float radius) => BlurBox(radius) * 3;

    /// <summary>
    /// The shape <paramref name="shape"/> makes (its mask over the rows asked for, see <see cref="Fill"/>)
    /// softened by three box blurs, close to a Gaussian of <paramref name="radius"/> pixels, over rows
    /// <paramref name="top"/> to <paramref name="bottom"/>. Each pass blurs the rows, then runs a sum
    /// down every column from the blur's top; the rows are made and passed down a few at a time, so
    /// a band of a large shadow holds a few rows of buffers and gets the values, bit for bit, the
    /// whole shape's blur has there.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Blur(Func<int, int, CoverageMask> shape, float radius, int canvasWidth, int canvasHeight, int top, int bottom, int rowsAtOnce)
    {
        var box = BlurBox(radius);
        var grow = box * 3;
        int sx, sw, sy, sh;
        using (var probe = shape(0, 0))
            (sx, sw, sy, sh) = (probe.X, probe.Width, probe.ShapeY, probe.ShapeHeight);
        var nx = Math.Max(0, sx - grow);
        var ny = Math.Max(0, sy - grow);
        var nx1 = Math.Min(canvasWidth, sx + sw + grow);
        var ny1 = Math.Min(canvasHeight, sy + sh + grow);
        var result = InBand(nx, ny, nx1, ny1, top, bottom);
        if (result.IsEmpty)
            return result;

        var width = nx1 - nx;
        using var blur = new ColumnSums(width, ny1 - ny, box, result, result.Y - ny);
        CoverageMask? part = null;
        try
        {
            for (var k = 0; k < ny1 - ny && !blur.Done; k++)
            {
                var y = ny + k;
                if (part == null || y >= part.Y + part.Height)
                {
                    part?.Dispose();
                    part = y >= sy && y < sy + sh ? shape(y, y + Math.Max(1, rowsAtOnce)) : null;
                }

                var row = blur.Row(0);
                Array.Clear(row, 0, width);
                if (part != null && y >= part.Y && y < part.Y + part.Height)
                {
                    var from = (y - part.Y) * part.Width;
                    for (var x = 0; x < part.Width; x++)
                    {
                        var dx = part.X + x - nx;
                        if (dx >= 0 && dx < width)
                            row[dx] = part.Values[from + x];
                    }
                }

                blur.Push(0);
            }
        }
        finally
        {
            part?.Dispose();
        }

        return result;
    }

    /// <summary>
    /// The three passes of a blur taking rows one at a time: each box-blurs a row along itself, keeps
    /// the last rows it needs and, once the rows below an output row are in, writes that row from
    /// its running sums and hands it to the next pass. The operations on each value are those of a
    /// pass over whole columns, in the same order.
    /// </summary>
    private sealed class ColumnSums : IDisposable
    {
        private const int Passes = 3;
        private readonly int width;
        private readonly int count;
        private readonly int r;
        private readonly int ring;
        private readonly float inv;
        private readonly float[][] kept = new float[Passes][];
        private readonly float[][] sums = new float[Passes][];
        private readonly float[][] rows = new float[Passes + 1][];
        private readonly float[] scratch;
        private readonly int[] rowsIn = new int[Passes];
        private readonly int[] stepsDone = new int[Passes];
        private readonly CoverageMask into;
        private readonly int firstWanted;

        public ColumnSums(int width, int count, int r, CoverageMask into, int firstWanted)
        {
            this.width = width;
            this.count = count;
            this.r = r;
            this.into = into;
            this.firstWanted = firstWanted;
            ring = (2 * r) + 2;
            inv = 1f / ((2 * r) + 1);
            for (var p = 0; p < Passes; p++)
            {
                kept[p] = RasterBuffers.Rent(ring * width);
                sums[p] = RasterBuffers.Rent(width);
            }

            for (var p = 0; p <= Passes; p++)
                rows[p] = RasterBuffers.Rent(width);
            scratch = RasterBuffers.Rent(width);
        }

        /// <summary>Every row wanted has been written.</summary>
        public bool Done { get; private set; }

        /// <summary>Where the next row for pass <paramref name="pass"/> is put before <see cref="Push"/>.</summary>
        public float[] Row(int pass) => rows[pass];

        /// <summary>Takes the row in <see cref="Row"/> into pass <paramref name="pass"/>: blurred along itself, then down the columns.</summary>
        public void Push(int pass)
        {
            BoxLine(rows[pass], 0, 1, width, r, scratch, width, width);
            var j = rowsIn[pass]++;
            Array.Copy(rows[pass], 0, kept[pass], (j % ring) * width, width);
            while (!Done && stepsDone[pass] < count && rowsIn[pass] >= Math.Min(stepsDone[pass] + r + 2, count))
                Step(pass);
        }

        private void Step(int pass)
        {
            var s = stepsDone[pass]++;
            var sum = sums[pass];
            var held = kept[pass];
            if (s == 0)
            {
                Array.Clear(sum, 0, width);
                for (var i = -r; i <= r; i++)
                {
                    if (i >= 0 && i < count)
                    {
                        var from = (i % ring) * width;
                        for (var x = 0; x < width; x++)
                            sum[x] += held[from + x];
                    }
                    else
                    {
                        for (var x = 0; x < width; x++)
                            sum[x] += 0f;
                    }
                }
            }

            var output = rows[pass + 1];
            for (var x = 0; x < width; x++)
                output[x] = sum[x] * inv;
            var add = s + r + 1;
            var drop = s - r;
            if (add < count)
            {
                var from = (add % ring) * width;
                for (var x = 0; x < width; x++)
                    sum[x] += held[from + x];
            }

            if (drop >= 0)
            {
                var from = (drop % ring) * width;
                for (var x = 0; x < width; x++)
                    sum[x] -= held[from + x];
            }

            if (pass + 1 < Passes)
            {
                Push(pass + 1);
                return;
            }

            if (s >= firstWanted && s < firstWanted + into.Height)
                Array.Copy(output, 0, into.Values, (s - firstWanted) * width, width);
            if (s + 1 >= firstWanted + into.Height)
                Done = true;
        }

        public void Dispose()
        {
            for (var p = 0; p < Passes; p++)
            {
                RasterBuffers.Return(kept[p]);
                RasterBuffers.Return(sums[p]);
            }

            foreach (var row in rows)
                RasterBuffers.Return(row);
            RasterBuffers.Return(scratch);
        }
    }

    /// <summary>
    /// One box pass along a line of <paramref name="count"/> values, of which the first
    /// <paramref name="held"/> are there: the first <paramref name="upTo"/> are written, the rest left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] data, int start, int step, int count, int r, float[] tmp, int held, int upTo)
    {
        for (var i = 0; i < held; i++)
            tmp[i] = data[start + (i * step)];
        var inv = 1f / ((2 * r) + 1);
        var sum = 0f;
        for (var i = -r; i <= r; i++)
            sum += i >= 0 && i < count ? tmp[i] : 0f;
        for (var i = 0; i < upTo; i++)
        {
            data[start + (i * step)] = sum * inv;
            if (i + 1 == upTo)
                break;
            var add = i + r + 1;
            var drop = i - r;
            if (add < count)
                sum += tmp[add];
            if (drop >= 0)
                sum -= tmp[drop];
        }
    }

    private static (int X0, int Y0, int X1, int Y1) Bounds(List<Contour> contours, float grow, int w, int h)
    {
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        var maxX = float.MinValue;
        var maxY = float.MinValue;
        foreach (var c in contours)
        {
            foreach (var p in c.Points)
            {
                minX = MathF.Min(minX, p.X);
                minY = MathF.Min(minY, p.Y);
                maxX = MathF.Max(maxX, p.X);
                maxY = MathF.Max(maxY, p.Y);
            }
        }

        if (minX > maxX)
            return (0, 0, 0, 0);
        var x0 = Math.Clamp((int)MathF.Floor(minX - grow), 0, w);
        var y0 = Math.Clamp((int)MathF.Floor(minY - grow), 0, h);
        var x1 = Math.Clamp((int)MathF.Ceiling(maxX + grow) + 1, 0, w);
        var y1 = Math.Clamp((int)MathF.Ceiling(maxY + grow) + 1, 0, h);
        return (x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
    }

    /// <summary>
    /// Accumulates one edge, with parts left or right of the window folded onto its sides, into rows
    /// <paramref name="rowFrom"/> to <paramref name="rowTo"/> of the window (row <paramref name="rowFrom"/> first in <paramref name="acc"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClippedLine(float[] acc, int stride, int w, int h, Vector2 a, Vector2 b, int rowFrom, int rowTo)
    {
        if (a.Y == b.Y)
            return;
        // Split where the edge crosses x = 0 or x = w so that the clamped pieces keep their winding.
        Span<float> ts = stackalloc float[4];
        var n = 0;
        ts[n++] = 0f;
        var dx = b.X - a.X;
        if (dx != 0f)
        {
            var t0 = (0f - a.X) / dx;
            var t1 = (w - a.X) / dx;
            if (t0 > 0f && t0 < 1f)
                ts[n++] = t0;
            if (t1 > 0f && t1 < 1f)
                ts[n++] = t1;
            if (n == 3 && ts[1] > ts[2])
                (ts[1], ts[2]) = (ts[2], ts[1]);
        }

        ts[n++] = 1f;
        for (var i = 0; i + 1 < n; i++)
        {
            var p = Vector2.Lerp(a, b, ts[i]);
            var q = Vector2.Lerp(a, b, ts[i + 1]);
            p.X = Math.Clamp(p.X, 0f, w);
            q.X = Math.Clamp(q.X, 0f, w);
            Line(acc, stride, w, h, p, q, rowFrom, rowTo);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1, int rowFrom, int rowTo)
    {
        if (p0.Y == p1.Y)
            return;
        float dir;
        if (p0.Y < p1.Y)
        {
            dir = 1f;
        }
        else
        {
            dir = -1f;
            (p0, p1) = (p1, p0);
        }

        var dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        var x = p0.X;
        var yStart = (int)MathF.Floor(p0.Y);
        if (p0.Y < 0f)
        {
            x -= p0.Y * dxdy;
            yStart = 0;
        }

        // Rows above the band are walked without writing: where the edge meets a row depends on
        // the clamped steps taken over every row before it.
        var yEnd = Math.Min(Math.Min(h, rowTo), (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var lineStart = (y - rowFrom) * stride;
            var dy = MathF.Min(y + 1f, p1.Y) - MathF.Max(y, p0.Y);
            var xNext = Math.Clamp(x + (dxdy * dy), 0f, w);
            if (y < rowFrom)
            {
                x = xNext;
                continue;
            }

            var d = dy * dir;
            float x0, x1;
            if (x < xNext)
            {
                x0 = x;
                x1 = xNext;
            }
            else
            {
                x0 = xNext;
                x1 = x;
            }

            var x0Floor = MathF.Floor(x0);
            var x0i = (int)x0Floor;
            var x1Ceil = MathF.Ceiling(x1);
            var x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                var xmf = (0.5f * (x + xNext)) - x0Floor;
                acc[lineStart + x0i] += d - (d * xmf);
                acc[lineStart + x0i + 1] += d * xmf;
            }
            else
            {
                var s = 1f / (x1 - x0);
                var x0f = x0 - x0Floor;
                var a0 = 0.5f * s * (1f - x0f) * (1f - x0f);
                var x1f = x1 - x1Ceil + 1f;
                var am = 0.5f * s * x1f * x1f;
                acc[lineStart + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[lineStart + x0i + 1] += d * (1f - a0 - am);
                }
                else
                {
                    var a1 = s * (1.5f - x0f);
                    acc[lineStart + x0i + 1] += d * (a1 - a0);
                    for (var xi = x0i + 2; xi < x1i - 1; xi++)
                        acc[lineStart + xi] += d * s;
                    var a2 = a1 + ((x1i - x0i - 3) * s);
                    acc[lineStart + x1i - 1] += d * (1f - a2 - am);
                }

                acc[lineStart + x1i] += d * am;
            }

            x = xNext;
        }
    }
}

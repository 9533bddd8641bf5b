using System.Numerics;
using System.Runtime.CompilerServices;

namespace Spirehold.Platform.Graphics;

/// <summary>
/// Anti-aliased coverage (0..1 per pixel) of one shape over a window of the canvas. Built by exact
/// signed-area accumulation for fills, and by distance to the centre line for strokes.
/// </summary>
internal sealed class CoverageMask : IDisposable
{
    public CoverageMask(int x, int y, int width, int height)
    {
        X = x;
        Y = y;
        Width = Math.Max(0, width);
        Height = Math.Max(0, height);
        Values = RasterBuffers.Rent(Math.Max(1, Width * Height));
        Array.Clear(Values, 0, Width * Height);
    }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    public float[] Values { get; private set; }

    public bool IsEmpty => Width == 0 || Height == 0;

    public void Dispose()
    {
        if (Values.Length > 0)
            RasterBuffers.Return(Values);
        Values = [];
    }

    /// <summary>Coverage of the filled contours (non-zero rule) clipped to the canvas.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Fill(List<Contour> contours, int canvasWidth, int canvasHeight)
    {
        var (x0, y0, x1, y1) = Bounds(contours, 0f, canvasWidth, canvasHeight);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
        if (mask.IsEmpty)
            return mask;
        var stride = mask.Width + 2;
        var acc = RasterBuffers.Rent(stride * mask.Height);
        Array.Clear(acc, 0, stride * mask.Height);
        var origin = new Vector2(x0, y0);
        foreach (var c in contours)
        {
            var pts = c.Points;
            if (pts.Count < 2)
                continue;
            for (var i = 0; i < pts.Count; i++)
            {
                var a = pts[i] - origin;
                var b = pts[(i + 1) % pts.Count] - origin;
                ClippedLine(acc, stride, mask.Width, mask.Height, a, b);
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
    public static CoverageMask Stroke(List<Contour> contours, float width, bool roundCaps, int canvasWidth, int canvasHeight)
    {
        var r = MathF.Max(0.01f, width / 2f);
        var (x0, y0, x1, y1) = Bounds(contours, r + 1f, canvasWidth, canvasHeight);
        var mask = new CoverageMask(x0, y0, x1 - x0, y1 - y0);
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

    /// <summary>Softens the mask with three box blurs (close to a Gaussian of the given radius).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CoverageMask Blurred(float radius, int canvasWidth, int canvasHeight)
    {
        var box = Math.Max(1, (int)MathF.Round(radius / 1.5f));
        var grow = box * 3;
        var nx = Math.Max(0, X - grow);
        var ny = Math.Max(0, Y - grow);
        var nx1 = Math.Min(canvasWidth, X + Width + grow);
        var ny1 = Math.Min(canvasHeight, Y + Height + grow);
        var res = new CoverageMask(nx, ny, nx1 - nx, ny1 - ny);
        if (res.IsEmpty)
            return res;
        for (var y = 0; y < Height; y++)
        {
            var dy = Y + y - ny;
            if (dy < 0 || dy >= res.Height)
                continue;
            for (var x = 0; x < Width; x++)
            {
                var dx = X + x - nx;
                if (dx >= 0 && dx < res.Width)
                    res.Values[(dy * res.Width) + dx] = Values[(y * Width) + x];
            }
        }

        var tmp = RasterBuffers.Rent(Math.Max(res.Width, res.Height));
        for (var pass = 0; pass < 3; pass++)
        {
            for (var y = 0; y < res.Height; y++)
                BoxLine(res.Values, y * res.Width, 1, res.Width, box, tmp);
            for (var x = 0; x < res.Width; x++)
                BoxLine(res.Values, x, res.Width, res.Height, box, tmp);
        }

        RasterBuffers.Return(tmp);
        return res;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BoxLine(float[] data, int start, int step, int count, int r, float[] tmp)
    {
        for (var i = 0; i < count; i++)
            tmp[i] = data[start + (i * step)];
        var inv = 1f / ((2 * r) + 1);
        var sum = 0f;
        for (var i = -r; i <= r; i++)
            sum += i >= 0 && i < count ? tmp[i] : 0f;
        for (var i = 0; i < count; i++)
        {
            data[start + (i * step)] = sum * inv;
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

    /// <summary>Accumulates one edge, with parts left or right of the window folded onto its sides.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void ClippedLine(float[] acc, int stride, int w, int h, Vector2 a, Vector2 b)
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
            Line(acc, stride, w, h, p, q);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Line(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1)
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

        var yEnd = Math.Min(h, (int)MathF.Ceiling(p1.Y));
        for (var y = yStart; y < yEnd; y++)
        {
            var lineStart = y * stride;
            var dy = MathF.Min(y + 1f, p1.Y) - MathF.Max(y, p0.Y);
            var xNext = Math.Clamp(x + (dxdy * dy), 0f, w);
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

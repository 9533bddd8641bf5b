namespace Spirehold.Platform.Graphics;

/// <summary>Receives a strip of one mip level: <paramref name="rows"/> rows from row <paramref name="y"/>, each <paramref name="width"/> RGBA pixels.</summary>
public delegate void MipStripSink(int level, int y, int width, int rows, ReadOnlySpan<byte> pixels);

/// <summary>
/// Makes an RGBA image's mipmap chain a few rows at a time, the same bytes <see cref="MipChain"/>
/// makes: the full-size image is pushed in strips, and every level's rows go to a sink as soon as
/// they are made, so no level is ever held whole. Each level keeps one strip of its own; the
/// buffers are kept for the next image.
/// </summary>
public sealed class MipStrips
{
    private const int Channels = 4;

    private readonly int stripRows;
    private byte[][] buffers = [];
    private int[] filled = [];
    private int[] nextY = [];
    private int[] widths = [];
    private int[] heights = [];
    private int levels;
    private MipStripSink? sink;

    /// <param name="stripRows">Rows per strip of every level; even, so a strip's rows pair up for the next level.</param>
    public MipStrips(int stripRows = 32)
    {
        if (stripRows < 2 || stripRows % 2 != 0)
            throw new ArgumentOutOfRangeException(nameof(stripRows), "A strip holds an even number of rows.");
        this.stripRows = stripRows;
    }

    public int StripRows => stripRows;

    /// <summary>Number of levels of the image begun.</summary>
    public int Levels => levels;

    /// <summary>Starts an image; its full-size rows then follow through <see cref="Push"/>, top to bottom.</summary>
    public void Begin(int width, int height, MipStripSink target)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        sink = target;
        levels = MipChain.LevelCount(width, height);
        if (buffers.Length < levels)
        {
            Array.Resize(ref buffers, levels);
            filled = new int[levels];
            nextY = new int[levels];
            widths = new int[levels];
            heights = new int[levels];
        }

        int w = width, h = height;
        for (var i = 0; i < levels; i++)
        {
            widths[i] = w;
            heights[i] = h;
            filled[i] = 0;
            nextY[i] = 0;
            // Level 0 comes from the caller's rows; the others are made here.
            var need = i == 0 ? 0 : stripRows * w * Channels;
            if (need > 0 && (buffers[i] == null || buffers[i].Length < need))
                buffers[i] = new byte[need];
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
    }

    /// <summary>
    /// The next full-size rows, a whole number of rows: an even number unless they are the image's
    /// last. Any number at once: the smaller levels still go out a strip at a time.
    /// </summary>
    public void Push(ReadOnlySpan<byte> rows)
    {
        if (sink == null)
            throw new InvalidOperationException("No image begun.");
        var rowBytes = widths[0] * Channels;
        var count = rows.Length / rowBytes;
        if (count * rowBytes != rows.Length || nextY[0] + count > heights[0] ||
            (count % 2 != 0 && nextY[0] + count != heights[0]))
            throw new ArgumentException("Rows pushed must be whole, an even number of them unless the last, and fit the image.", nameof(rows));
        if (count > 0)
            Strip(0, rows, count);
    }

    /// <summary>Whether every row of every level has gone to the sink.</summary>
    public bool Complete => levels > 0 && nextY[levels - 1] == heights[levels - 1];

    private void Strip(int level, ReadOnlySpan<byte> rows, int count)
    {
        var y = nextY[level];
        var w = widths[level];
        sink!(level, y, w, count, rows);
        nextY[level] = y + count;
        if (level + 1 >= levels)
            return;

        var rowBytes = w * Channels;
        var next = level + 1;
        var nw = widths[next];
        var nh = heights[next];
        var nextRowBytes = nw * Channels;
        var buffer = buffers[next];
        // Rows start even (every strip but the last is even), so pairs line up; an odd level's last
        // row is left out, and a one-row level counts its row twice.
        var pairs = heights[level] == 1 ? 1 : count / 2;
        for (var i = 0; i < pairs; i++)
        {
            var top = rows.Slice(2 * i * rowBytes, rowBytes);
            var bottom = heights[level] == 1 ? top : rows.Slice(((2 * i) + 1) * rowBytes, rowBytes);
            MipChain.HalveRow(top, bottom, w, buffer.AsSpan(filled[next] * nextRowBytes, nextRowBytes), Channels);
            filled[next]++;
            if (filled[next] == stripRows || nextY[next] + filled[next] == nh)
            {
                var n = filled[next];
                filled[next] = 0;
                Strip(next, buffer.AsSpan(0, n * nextRowBytes), n);
            }
        }
    }
}

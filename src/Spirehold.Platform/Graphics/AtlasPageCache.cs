using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Spirehold.Platform.Graphics;

/// <summary>A strip of a stored page's rows, from row <paramref name="y"/>.</summary>
public delegate void PageRows(ReadOnlySpan<byte> rows, int y);

/// <summary>
/// Drawn atlas pages kept on disk between runs, one folder per build (older builds' folders are
/// removed), one file per page named by the layout's fingerprint. Each file holds its size and a
/// SHA-256 of its pixels; a file that is short, foreign or damaged in any way is not used, and the
/// page is drawn again. Files are written whole to a temporary name and then renamed.
/// </summary>
public sealed class AtlasPageCache
{
    private const string Prefix = "atlas-";
    private const uint Magic = 0x50414853; // "SHAP"
    private const int Version = 1;
    private const int HeaderSize = 4 + 4 + 4 + 4 + 4 + 4 + 32;

    private readonly List<Task> writes = [];

    private AtlasPageCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>The folder for <paramref name="buildKey"/> under <paramref name="root"/>, created; null (with a warning) when unusable.</summary>
    public static AtlasPageCache? Open(string root, string buildKey)
    {
        try
        {
            return new AtlasPageCache(CacheFolder.OpenForBuild(root, Prefix, buildKey));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Sprite cache '{root}' is not usable ({ex.Message}); sprites are drawn fresh.");
            return null;
        }
    }

    public string PathOf(string fingerprint, int page) =>
        Path.Combine(Folder, $"page-{fingerprint}-{page.ToString(System.Globalization.CultureInfo.InvariantCulture)}.bin");

    /// <summary>
    /// Fills the first width × height × 4 bytes of <paramref name="target"/> from the stored page;
    /// false when there is no usable file (a damaged one is reported).
    /// </summary>
    public bool TryRead(string fingerprint, int page, int width, int height, byte[] target)
    {
        var strip = new byte[Math.Min(height, 64) * width * 4];
        return TryReadRows(fingerprint, page, width, height, strip, (rows, y) => rows.CopyTo(target.AsSpan(y * width * 4)));
    }

    /// <summary>
    /// Reads the stored page a strip at a time into <paramref name="strip"/> (a whole, even number of
    /// the page's rows long) and hands each strip to <paramref name="rows"/> with its first row, top
    /// to bottom: the page is never held whole. Its hash is checked only once every row has been
    /// handed out, so on false (no usable file; a damaged one is reported and removed) the caller
    /// throws away whatever it made of the rows.
    /// </summary>
    public bool TryReadRows(string fingerprint, int page, int width, int height, Span<byte> strip, PageRows rows)
    {
        var rowBytes = width * 4;
        var stripRows = strip.Length / rowBytes;
        if (stripRows < 1 || (stripRows % 2 != 0 && stripRows < height))
            throw new ArgumentException("The strip holds a whole, even number of rows.", nameof(strip));
        var path = PathOf(fingerprint, page);
        var length = width * height * 4;
        FileStream file;
        try
        {
            if (!File.Exists(path))
                return false;
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache file '{path}' not read ({ex.Message}); the page is drawn again.");
            return false;
        }

        string? problem;
        using (file)
        {
            try
            {
                problem = ReadRows(file, width, height, length, strip, stripRows, rows);
            }
            catch (IOException ex)
            {
                problem = $"not read: {ex.Message}";
            }
        }

        if (problem == null)
            return true;
        Log.Warning($"Sprite cache file '{path}' is damaged ({problem}); the page is drawn again.");
        CacheFolder.TryDelete(path);
        return false;
    }

    private static string? ReadRows(FileStream file, int width, int height, int length, Span<byte> strip, int stripRows, PageRows rows)
    {
        Span<byte> header = stackalloc byte[HeaderSize];
        if (file.Length < HeaderSize)
            return "shorter than its header";
        file.ReadExactly(header);
        var problem = Check(header, file.Length, width, height, length);
        if (problem != null)
            return problem;

        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        using var inflate = new DeflateStream(file, CompressionMode.Decompress, leaveOpen: true);
        var rowBytes = width * 4;
        try
        {
            for (var y = 0; y < height; y += stripRows)
            {
                var n = Math.Min(stripRows, height - y);
                var span = strip[..(n * rowBytes)];
                inflate.ReadExactly(span);
                hash.AppendData(span);
                rows(span, y);
            }

            if (inflate.ReadByte() >= 0)
                return "more pixels than its size";
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            return "its pixels do not unpack";
        }

        Span<byte> sum = stackalloc byte[32];
        hash.GetHashAndReset(sum);
        return sum.SequenceEqual(header[(HeaderSize - 32)..]) ? null : "its pixels do not match their hash";
    }

    private static string? Check(ReadOnlySpan<byte> h, long fileLength, int width, int height, int length)
    {
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic || BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != Version)
            return "not a page file of this version";
        if (BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(h[12..]) != height ||
            BinaryPrimitives.ReadInt32LittleEndian(h[16..]) != length)
            return "another page size";
        return BinaryPrimitives.ReadInt32LittleEndian(h[20..]) != fileLength - HeaderSize ? "cut short or padded" : null;
    }

    /// <summary>
    /// Stores a page, the first width × height × 4 bytes of <paramref name="pixels"/>, on a worker
    /// thread; the caller may read the buffer meanwhile but must not change it until the task ends.
    /// </summary>
    public Task WriteLater(string fingerprint, int page, int width, int height, byte[] pixels)
    {
        var path = PathOf(fingerprint, page);
        var task = Task.Run(() => Write(path, width, height, pixels.AsMemory(0, width * height * 4)));
        lock (writes)
            writes.Add(task);
        return task;
    }

    /// <summary>Waits for the pages being written (tests, and a host that wants them on disk before it quits).</summary>
    public void Flush()
    {
        Task[] pending;
        lock (writes)
        {
            pending = [.. writes];
            writes.Clear();
        }

        Task.WaitAll(pending);
    }

    internal static void Write(string path, int width, int height, ReadOnlyMemory<byte> pixels)
    {
        var temp = CacheFolder.TempPathFor(path);
        try
        {
            var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(pixels.Span);
            var header = new byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), pixels.Length);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), (int)packed.Length);
            SHA256.HashData(pixels.Span, header.AsSpan(HeaderSize - 32));
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(header);
                packed.Position = 0;
                packed.CopyTo(f);
                f.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache file '{path}' not written ({ex.Message}); the next start draws the page again.");
            CacheFolder.TryDelete(temp);
        }
    }
}

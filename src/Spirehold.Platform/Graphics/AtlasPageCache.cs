using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;

namespace Spirehold.Platform.Graphics;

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
        var path = PathOf(fingerprint, page);
        var length = width * height * 4;
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return false;
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite cache file '{path}' not read ({ex.Message}); the page is drawn again.");
            return false;
        }

        var problem = Check(file, width, height, length);
        if (problem == null)
        {
            try
            {
                using var inflate = new DeflateStream(new MemoryStream(file, HeaderSize, file.Length - HeaderSize), CompressionMode.Decompress);
                inflate.ReadExactly(target, 0, length);
                if (inflate.ReadByte() >= 0)
                    problem = "more pixels than its size";
            }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
            {
                problem = "its pixels do not unpack";
            }
        }

        if (problem == null && !SHA256.HashData(target.AsSpan(0, length)).AsSpan().SequenceEqual(file.AsSpan(HeaderSize - 32, 32)))
            problem = "its pixels do not match their hash";
        if (problem == null)
            return true;
        Log.Warning($"Sprite cache file '{path}' is damaged ({problem}); the page is drawn again.");
        CacheFolder.TryDelete(path);
        return false;
    }

    private static string? Check(byte[] file, int width, int height, int length)
    {
        if (file.Length < HeaderSize)
            return "shorter than its header";
        var h = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic || BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != Version)
            return "not a page file of this version";
        if (BinaryPrimitives.ReadInt32LittleEndian(h[8..]) != width || BinaryPrimitives.ReadInt32LittleEndian(h[12..]) != height ||
            BinaryPrimitives.ReadInt32LittleEndian(h[16..]) != length)
            return "another page size";
        return BinaryPrimitives.ReadInt32LittleEndian(h[20..]) != file.Length - HeaderSize ? "cut short or padded" : null;
    }

    /// <summary>Stores a page on a worker thread; <paramref name="pixels"/> is the caller's no longer.</summary>
    public void WriteLater(string fingerprint, int page, int width, int height, byte[] pixels)
    {
        var path = PathOf(fingerprint, page);
        lock (writes)
            writes.Add(Task.Run(() => Write(path, width, height, pixels)));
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

    internal static void Write(string path, int width, int height, byte[] pixels)
    {
        var temp = CacheFolder.TempPathFor(path);
        try
        {
            var packed = new MemoryStream();
            using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true))
                deflate.Write(pixels);
            var header = new byte[HeaderSize];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8), width);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), height);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(16), pixels.Length);
            BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(20), (int)packed.Length);
            SHA256.HashData(pixels, header.AsSpan(HeaderSize - 32));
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

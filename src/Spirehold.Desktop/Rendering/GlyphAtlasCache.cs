using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Built glyph levels kept on disk between runs, in a folder per build of the code that makes them
/// (older builds' folders are removed), one file per font and set of parameters. Each file holds
/// the key it was made for, its size and a SHA-256 of its contents; a file that is short, foreign or
/// damaged in any way is reported, removed and the levels built again. Files are written whole to a
/// temporary name and then renamed.
/// </summary>
internal sealed class GlyphAtlasCache
{
    private const string Prefix = "glyphs-";
    private const uint Magic = 0x4C474853; // "SHGL"
    private const int Version = 1;
    private const int KeySize = 32;
    private const int HeaderSize = 4 + 4 + KeySize + 4 + 4 + 32;

    // Far beyond any real font's levels: a length above it is a damaged header, not an allocation to try.
    private const int MaxContent = 256 << 20;

    private GlyphAtlasCache(string folder) => Folder = folder;

    public string Folder { get; }

    /// <summary>Changes whenever the code that builds or rasterises glyphs may have changed: this host's, the canvas library's and raylib's.</summary>
    public static string BuildKey() =>
        (typeof(GlyphLevels).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8] +
         typeof(MipChain).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8] +
         typeof(Raylib_cs.Raylib).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]).ToLowerInvariant();

    /// <summary>The folder for <paramref name="buildKey"/> under <paramref name="root"/>, created; null (with a warning) when unusable.</summary>
    public static GlyphAtlasCache? Open(string root, string buildKey)
    {
        try
        {
            return new GlyphAtlasCache(CacheFolder.OpenForBuild(root, Prefix, buildKey));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Glyph cache '{root}' is not usable ({ex.Message}); glyphs are built fresh.");
            return null;
        }
    }

    /// <summary>What the levels are made from: the font file's bytes and every parameter of the build.</summary>
    public static byte[] KeyOf(ReadOnlySpan<byte> font, int baseSize, ReadOnlySpan<int> codepoints, ReadOnlySpan<float> radii)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var n = new byte[4];
        void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(n, v);
            hash.AppendData(n);
        }

        Int(font.Length);
        hash.AppendData(font);
        Int(baseSize);
        Int(codepoints.Length);
        foreach (var c in codepoints)
            Int(c);
        Int(radii.Length);
        foreach (var r in radii)
            Int(BitConverter.SingleToInt32Bits(r));
        return hash.GetHashAndReset();
    }

    public string PathOf(ReadOnlySpan<byte> key) => Path.Combine(Folder, "levels-" + Convert.ToHexStringLower(key[..8]) + ".bin");

    /// <summary>The stored levels for <paramref name="key"/>; null when there is no usable file (a damaged one is reported and removed).</summary>
    public GlyphAtlas? TryRead(ReadOnlySpan<byte> key)
    {
        var path = PathOf(key);
        byte[] file;
        try
        {
            if (!File.Exists(path))
                return null;
            file = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Glyph cache file '{path}' not read ({ex.Message}); the glyphs are built again.");
            return null;
        }

        GlyphAtlas? atlas = null;
        var problem = Check(file, key);
        if (problem == null)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8 + KeySize));
            try
            {
                // Hashed as it unpacks, straight into the level arrays: no second copy of the contents.
                using var inflate = new DeflateStream(new MemoryStream(file, HeaderSize, file.Length - HeaderSize), CompressionMode.Decompress);
                using var hashed = new HashingStream(inflate);
                atlas = Parse(hashed, size);
                if (atlas == null)
                    problem = "its contents do not fit together";
                else if (inflate.ReadByte() >= 0)
                    problem = "more contents than its size";
                else if (!hashed.Hash().AsSpan().SequenceEqual(file.AsSpan(HeaderSize - 32, 32)))
                    problem = "its contents do not match their hash";
            }
            catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
            {
                problem = "its contents do not unpack";
            }

            if (problem != null)
                atlas = null;
        }

        if (atlas != null)
            return atlas;
        Log.Warning($"Glyph cache file '{path}' is damaged ({problem}); the glyphs are built again.");
        CacheFolder.TryDelete(path);
        return null;
    }

    private static string? Check(byte[] file, ReadOnlySpan<byte> key)
    {
        if (file.Length < HeaderSize)
            return "shorter than its header";
        var h = file.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(h) != Magic || BinaryPrimitives.ReadInt32LittleEndian(h[4..]) != Version)
            return "not a glyph file of this version";
        if (!h.Slice(8, KeySize).SequenceEqual(key))
            return "made for another font or other parameters";
        var size = BinaryPrimitives.ReadInt32LittleEndian(h[(8 + KeySize)..]);
        if (size is <= 0 or > MaxContent)
            return "an impossible size";
        return BinaryPrimitives.ReadInt32LittleEndian(h[(12 + KeySize)..]) != file.Length - HeaderSize ? "cut short or padded" : null;
    }

    /// <summary>Stores the levels on a worker thread (the atlas must not change meanwhile).</summary>
    public Task WriteLater(ReadOnlySpan<byte> key, GlyphAtlas atlas)
    {
        var path = PathOf(key);
        var k = key.ToArray();
        return Task.Run(() => Write(path, k, atlas));
    }

    internal static void Write(string path, byte[] key, GlyphAtlas atlas)
    {
        var temp = CacheFolder.TempPathFor(path);
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
            {
                // The header's sizes and hash are known only once the contents are out: written last, in place.
                f.Write(new byte[HeaderSize]);
                byte[] digest;
                long size;
                using (var hashed = new HashingStream(new DeflateStream(f, CompressionLevel.Fastest, leaveOpen: true)))
                {
                    Serialize(atlas, hashed);
                    digest = hashed.Hash();
                    size = hashed.Count;
                }

                var header = new byte[HeaderSize];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(4), Version);
                key.CopyTo(header.AsSpan(8));
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(8 + KeySize), checked((int)size));
                BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12 + KeySize), checked((int)(f.Length - HeaderSize)));
                digest.CopyTo(header.AsSpan(HeaderSize - 32));
                f.Position = 0;
                f.Write(header);
                f.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Glyph cache file '{path}' not written ({ex.Message}); the next start builds the glyphs again.");
            CacheFolder.TryDelete(temp);
        }
    }

    private static void Serialize(GlyphAtlas a, Stream to)
    {
        using var w = new BinaryWriter(to, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write(a.BaseSize);
        w.Write(a.Width);
        w.Write(a.Glyphs.Length);
        foreach (var g in a.Glyphs)
        {
            w.Write(g.Codepoint);
            w.Write(g.Advance);
            w.Write(g.OffsetX);
            w.Write(g.OffsetY);
            w.Write(g.Width);
            w.Write(g.Height);
        }

        w.Write(a.Radii.Length);
        for (var level = 0; level < a.Radii.Length; level++)
        {
            w.Write(a.Radii[level]);
            w.Write(a.Margins[level]);
            w.Write(a.Heights[level]);
            foreach (var (x, y, cw, ch) in a.Cells[level])
            {
                w.Write(x);
                w.Write(y);
                w.Write(cw);
                w.Write(ch);
            }

            w.Write(a.Chains[level]);
        }
    }

    /// <summary>
    /// The atlas read from <paramref name="from"/>, which is to hold <paramref name="size"/> bytes; null
    /// when its parts do not agree with each other or with that size.
    /// </summary>
    internal static GlyphAtlas? Parse(Stream from, long size)
    {
        using var r = new BinaryReader(from, System.Text.Encoding.UTF8, leaveOpen: true);
        var read = 0L;
        bool Take(long bytes)
        {
            read += bytes;
            return read <= size;
        }

        if (!Take(12))
            return null;
        var baseSize = r.ReadInt32();
        var width = r.ReadInt32();
        var count = r.ReadInt32();
        if (baseSize is <= 0 or > 4096 || width is <= 0 or > 16384 || count < 0 || !Take(count * 24L))
            return null;
        var glyphs = new GlyphAtlas.Metric[count];
        for (var i = 0; i < count; i++)
            glyphs[i] = new GlyphAtlas.Metric(r.ReadInt32(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32(), r.ReadInt32());
        if (!Take(4))
            return null;
        var levels = r.ReadInt32();
        if (levels is <= 0 or > 64)
            return null;
        var radii = new float[levels];
        var margins = new int[levels];
        var heights = new int[levels];
        var cells = new (int X, int Y, int W, int H)[levels][];
        var chains = new byte[levels][];
        for (var level = 0; level < levels; level++)
        {
            if (!Take(12 + (count * 16L)))
                return null;
            radii[level] = r.ReadSingle();
            margins[level] = r.ReadInt32();
            heights[level] = r.ReadInt32();
            if (heights[level] is <= 0 or > 65536 || margins[level] < 0)
                return null;
            cells[level] = new (int X, int Y, int W, int H)[count];
            for (var i = 0; i < count; i++)
            {
                var c = (X: r.ReadInt32(), Y: r.ReadInt32(), W: r.ReadInt32(), H: r.ReadInt32());
                if (c.X < 0 || c.Y < 0 || c.W < 0 || c.H < 0 || c.X + c.W > width || c.Y + c.H > heights[level])
                    return null;
                cells[level][i] = c;
            }

            var length = MipChain.ByteCount(width, heights[level], 1);
            if (!Take(length))
                return null;
            chains[level] = new byte[length];
            from.ReadExactly(chains[level]);
        }

        return read == size ? new GlyphAtlas(baseSize, glyphs, width, radii, margins, heights, cells, chains) : null;
    }

    /// <summary>Passes bytes through, one way, keeping their SHA-256 and count.</summary>
    private sealed class HashingStream(Stream inner) : Stream
    {
        private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

        public long Count { get; private set; }

        public override bool CanRead => inner.CanRead;

        public override bool CanSeek => false;

        public override bool CanWrite => inner.CanWrite;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => Count;
            set => throw new NotSupportedException();
        }

        public byte[] Hash() => hash.GetCurrentHash();

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var n = inner.Read(buffer);
            hash.AppendData(buffer[..n]);
            Count += n;
            return n;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            hash.AppendData(buffer);
            Count += buffer.Length;
        }

        public override void Flush() => inner.Flush();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
                hash.Dispose();
            }

            base.Dispose(disposing);
        }
    }
}

/*
 * Checks the disk cache for glyph atlases, and the packing of glyph images that feeds an atlas.
 * Most tests store a small atlas under a key made from the font bytes, size, characters and radii,
 * then change the file or the key and see whether a read accepts it. Each test works in a root
 * folder of its own, which Dispose removes. Log capture starts after the store, just before the
 * call whose warnings matter.
 */
using Spirehold.Desktop.Rendering;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests;

public sealed class GlyphAtlasCacheTests : IDisposable
{
    private static readonly float[] Radii = [0f, 2f];
    private static readonly byte[] Key = GlyphAtlasCache.KeyOf([1, 2, 3], 24, [65, 66], Radii);
    /// <summary>
    /// xUnit makes a new instance for each test, so a new name here keeps the tests' files apart.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "spirehold-glyphs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    // Two glyphs: a 4 × 6 bar and a 5 × 5 ramp.
    private static GlyphAtlas Small()
    {
        var bar = Enumerable.Repeat((byte)255, 4 * 6).ToArray();
        // The ramp ends at 24 × 10 = 240, so no value wraps round in a byte.
        var ramp = Enumerable.Range(0, 25).Select(i => (byte)(i * 10)).ToArray();
        var source = GlyphAtlas.PackSideBySide([(4, 6, bar), (5, 5, ramp)], out var w, out var h, out var rects);
        GlyphAtlas.Metric[] metrics = [new(65, 5f, 0.5f, 2f, 4, 6), new(66, 6f, 0f, 3f, 5, 5)];
        return GlyphAtlas.Build(24, metrics, source, w, h, rects, Radii);
    }

    /// <summary>
    /// Waits for the background write to finish, so the file is there for the caller to read or
    /// damage.
    /// </summary>
    private GlyphAtlasCache Stored(out string file, GlyphAtlas? atlas = null)
    {
        var cache = GlyphAtlasCache.Open(root, "build1")!;
        cache.WriteLater(Key, atlas ?? Small()).Wait();
        file = cache.PathOf(Key);
        return cache;
    }

    private static void AssertSame(GlyphAtlas a, GlyphAtlas b)
    {
        Assert.Equal(a.BaseSize, b.BaseSize);
        Assert.Equal(a.Width, b.Width);
        Assert.Equal(a.Glyphs, b.Glyphs);
        Assert.Equal(a.Radii, b.Radii);
        Assert.Equal(a.Margins, b.Margins);
        Assert.Equal(a.Heights, b.Heights);
        // The radii were compared above, so both atlases have the same number of levels by now.
        for (var level = 0; level < a.Radii.Length; level++)
        {
            Assert.Equal(a.Cells[level], b.Cells[level]);
            Assert.True(a.Chains[level].AsSpan().SequenceEqual(b.Chains[level]), $"level {level}'s pixels");
        }
    }

    [Fact]
    public void Stored_levels_read_back_whole()
    {
        var cache = Stored(out var file);
        using var log = new LogCapture();

        var back = cache.TryRead(Key);

        Assert.NotNull(back);
        AssertSame(Small(), back);
        // The file length includes the header, so packing has to save more than the header costs.
        Assert.True(new FileInfo(file).Length < Small().Chains.Sum(c => c.Length), "levels are stored packed");
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp-*"));
        Assert.Null(cache.TryRead(GlyphAtlasCache.KeyOf([9], 24, [65], Radii))); // never stored: built quietly
        // Only lines naming this test's own folder count, so messages from elsewhere do not fail
        // it.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(root, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry turns the bytes of a good file into a damaged copy. The offsets follow the file
    /// layout, so a change to the header means changing them too, and the last entry needs a file
    /// of at least 80 bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "header only, cut", f => f[..30] },
        { "contents cut short", f => f[..^3] },
        { "bytes added", f => [.. f, 1, 2, 3] },
        { "foreign magic", f => Flip(f, 0) },
        { "other version", f => Flip(f, 4) },
        { "made for another key", f => Flip(f, 8) },
        { "size changed", f => Flip(f, 40) },
        { "hash flipped", f => Flip(f, 60) },
        { "contents flipped", f => Flip(f, f.Length - 5) },
        { "contents garbage", f => [.. f[..80], .. Enumerable.Repeat((byte)0xFF, f.Length - 80)] },
    };

    /// <summary>
    /// Works on a copy, and since the mask is not zero the byte is sure to change.
    /// </summary>
    private static byte[] Flip(byte[] f, int at)
    {
        var copy = (byte[])f.Clone();
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_warning_and_removed(string what, Func<byte[], byte[]> damage)
    {
        var cache = Stored(out var file);
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        using var log = new LogCapture();

        Assert.Null(cache.TryRead(Key));
        Assert.True(log.Contains(LogLevel.Warning, file + "' is damaged"), what);
        // With the file gone, a later read finds nothing stored instead of meeting the same damage
        // again.
        Assert.False(File.Exists(file), what);
    }

    [Fact]
    public void A_file_made_for_another_font_is_refused()
    {
        var cache = Stored(out var file);
        var other = GlyphAtlasCache.KeyOf([1, 2, 4], 24, [65, 66], Radii);
        // The copy lies where the other key looks for it and its contents are intact, so only the
        // key kept inside can give it away.
        File.Copy(file, cache.PathOf(other));
        using var log = new LogCapture();

        Assert.Null(cache.TryRead(other));
        Assert.True(log.Contains(LogLevel.Warning, "is damaged (made for another font or other parameters)"));
        // Refusing the copy must not cost the first font its own file.
        Assert.NotNull(cache.TryRead(Key));
    }

    [Fact]
    public void Contents_whose_parts_disagree_are_refused_though_their_hash_matches()
    {
        var good = Small();
        var cells = good.Cells.Select(c => c.ToArray()).ToArray();
        // Rows count from 0, so a cell whose Y equals the height starts one row past the last.
        cells[1][1] = (cells[1][1].X, good.Heights[1], cells[1][1].W, cells[1][1].H); // below the level's image
        var bad = new GlyphAtlas(good.BaseSize, good.Glyphs, good.Width, good.Radii, good.Margins, good.Heights, cells, good.Chains);
        // Stored in the usual way, so the hash is taken over the bad contents and agrees with
        // them.
        var cache = Stored(out var file, bad);
        using var log = new LogCapture();

        Assert.Null(cache.TryRead(Key));
        Assert.True(log.Contains(LogLevel.Warning, file + "' is damaged (its contents do not fit together)"));
    }

    [Fact]
    public void The_key_follows_the_font_and_every_parameter()
    {
        byte[] font = [1, 2, 3];
        // Each entry after the first changes one input: a font byte, the size, a character, the
        // number of characters, a radius.
        var keys = new[]
        {
            GlyphAtlasCache.KeyOf(font, 24, [65, 66], Radii),
            GlyphAtlasCache.KeyOf([1, 2, 4], 24, [65, 66], Radii),
            GlyphAtlasCache.KeyOf(font, 25, [65, 66], Radii),
            GlyphAtlasCache.KeyOf(font, 24, [65, 67], Radii),
            GlyphAtlasCache.KeyOf(font, 24, [65], Radii),
            GlyphAtlasCache.KeyOf(font, 24, [65, 66], [0f, 3f]),
        };

        // Arrays compare by reference, so the keys are turned into hex text to be compared by
        // content.
        Assert.Equal(keys.Length, keys.Select(Convert.ToHexString).Distinct().Count());
        Assert.Equal(Convert.ToHexString(keys[0]), Convert.ToHexString(GlyphAtlasCache.KeyOf(font, 24, [65, 66], Radii)));
    }

    [Fact]
    public void Opening_for_a_new_build_removes_the_old_builds_levels()
    {
        Stored(out var file);
        var next = GlyphAtlasCache.Open(root, "build2")!;
        // The number after ".tmp-" is taken as a process id, here one expected to belong to no
        // running process.
        var unfinished = next.PathOf(Key) + ".tmp-99999";
        File.WriteAllText(unfinished, "cut off");
        // Process 1 always runs: it stands for another copy of the game writing right now.
        var writing = next.PathOf(Key) + ".tmp-1";
        File.WriteAllText(writing, "being written");
        // The clearing is done while opening, so the same build is opened again once the two
        // unfinished files are in place.
        Assert.NotNull(GlyphAtlasCache.Open(root, "build2"));

        Assert.False(File.Exists(unfinished), "a write cut off by a process's end is cleared away");
        Assert.True(File.Exists(writing), "a write still under way is left alone");
        Assert.False(File.Exists(file));
        Assert.Equal(["glyphs-build2"], Directory.GetDirectories(root).Select(Path.GetFileName));
    }

    [Fact]
    public void An_unusable_folder_gives_no_cache_and_a_warning()
    {
        Directory.CreateDirectory(root);
        var blocked = Path.Combine(root, "file");
        File.WriteAllText(blocked, "not a folder");
        using var log = new LogCapture();

        // A file stands where the folder should be: the caller gets null and a warning, not an
        // exception.
        Assert.Null(GlyphAtlasCache.Open(blocked, "build1"));
        Assert.True(log.Contains(LogLevel.Warning, blocked + "' is not usable"));
    }

    [Fact]
    public void Glyph_images_packed_side_by_side_keep_their_own_pixels()
    {
        byte[] a = [1, 2, 3, 4, 5, 6];
        byte[] c = [7, 8, 9, 10];
        // Widths add up, 3 + 2 + 2 = 7, and the tallest image gives the height, 3. The glyph
        // without an image still takes its two columns, left at zero, as are the rows below the
        // shorter images.
        var source = GlyphAtlas.PackSideBySide([(3, 2, a), (2, 3, null), (2, 2, c)], out var w, out var h, out var rects);

        Assert.Equal((7, 3), (w, h));
        Assert.Equal([(0, 0, 3, 2), (3, 0, 2, 3), (5, 0, 2, 2)], rects);
        byte[] expected =
        [
            1, 2, 3, 0, 0, 7, 8,
            4, 5, 6, 0, 0, 9, 10,
            0, 0, 0, 0, 0, 0, 0,
        ];
        Assert.Equal(expected, source);
    }
}

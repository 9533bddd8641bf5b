/*
 * Tests how sprites are planned into atlas pages, how a mip chain is filled inside the caller's
 * buffer, and how drawn pages are kept on disk between runs. The layout tests hold pages drawn one
 * by one from SpriteAtlas.Plan against those SpriteAtlas.Build makes from finished rasters. The
 * cache tests mostly start from Stored, which writes and flushes one page, and then read it back,
 * damage its file or open the folder for another build. Their folder is unique to the test
 * instance and deleted in Dispose.
 */
using Spirehold.Platform.Graphics;

namespace Spirehold.Platform.Tests.Graphics;

public class AtlasLayoutTests
{
    private static SpriteRegistry Art()
    {
        var reg = new SpriteRegistry();
        // The fixed seed keeps sizes the same within a runtime; the upper bound is exclusive, so
        // sides run from 4 to 89.
        var rnd = new Random(3);
        for (var i = 0; i < 40; i++)
        {
            // Declared inside the loop, so each drawing captures its own shade; for i = 6 it is
            // 222 % 200 = 22, then 22 / 255.
            var shade = (i * 37 % 200) / 255f;
            reg.Register("s" + i, rnd.Next(4, 90), rnd.Next(4, 90), c =>
            {
                c.FillCircle(c.Width / 2f, c.Height / 2f, MathF.Min(c.Width, c.Height) / 2.2f, new Color(shade, 0.5f, 1f - shade, 1f));
                c.Line(0f, 0f, c.Width, c.Height, 2f, Color.FromHex("#2A1B3D"));
            });
        }

        // Large enough to be drawn alone with its rows shared out.
        reg.Register("sky", 300, 300, c => c.FillRect(0f, 0f, c.Width, c.Height, Paint.Linear(new(0f, 0f), new(0f, 300f), Color.FromHex("#3060C0"), Color.FromHex("#FFE0A0"))));
        reg.Register("broken", 20, 20, c =>
        {
            c.FillRect(0f, 0f, 10f, 10f, Color.White);
            // Thrown after the fill, so the white square is already drawn and has to appear the
            // same in both atlases.
            throw new InvalidOperationException("art fault");
        });
        return reg;
    }

    [Fact]
    public void Pages_drawn_one_at_a_time_match_the_atlas_built_from_every_raster()
    {
        var reg = Art();
        using var log = new LogCapture();
        var whole = SpriteAtlas.Build(SpriteRegistry.RasterizeAll(reg.All, 2f, 512 - 16), pageSize: 512, padding: 4);
        var layout = SpriteAtlas.Plan(reg.All, 2f, pageSize: 512, padding: 4);

        Assert.Equal(whole.Pages.Count, layout.Pages.Count);
        // With a single page the buffer would never be reused after another page, and the
        // stale-byte check would prove less.
        Assert.True(layout.Pages.Count > 1);
        Assert.Equal(whole.Entries.Count, layout.Placements.Count);
        foreach (var (d, e) in layout.Placements)
            Assert.Equal(whole.Entries[d.Name], e);
        var buffer = new byte[512 * 512 * 4];
        Array.Fill(buffer, (byte)0xEE); // stale bytes of an earlier page must not show through
        for (var p = 0; p < layout.Pages.Count; p++)
        {
            var (w, h) = layout.Pages[p];
            Assert.Equal((whole.Pages[p].Width, whole.Pages[p].Height), (w, h));
            layout.DrawPage(p, buffer);
            // The buffer has room for a full 512 page, but a trimmed one fills only the first w *
            // h * 4 bytes, with its rows packed at its own width.
            Assert.True(whole.Pages[p].Pixels.AsSpan().SequenceEqual(buffer.AsSpan(0, w * h * 4)), $"page {p} differs");
        }

        // A drawing that throws keeps what it drew and is reported, as when drawn on its own.
        Assert.True(log.Contains(LogLevel.Error, "broken"));
    }

    [Fact]
    public void A_page_of_a_few_sprites_is_trimmed_to_them_both_ways()
    {
        var reg = new SpriteRegistry();
        reg.Register("wide", 300, 40, _ => { });
        reg.Register("small", 30, 20, _ => { });
        var layout = SpriteAtlas.Plan(reg.All, 1f, pageSize: 2048, padding: 4);

        var (w, h) = Assert.Single(layout.Pages);
        // Side by side the sprites need 330 by 40 plus padding, which fits these bounds. Stacked,
        // their heights alone make 60 and fail.
        Assert.True(w < 400 && h < 60, $"page {w}×{h}");
        // The 4 is the padding asked for above, which must also remain free at the right and
        // bottom edges.
        foreach (var (_, e) in layout.Placements)
            Assert.True(e.X + e.Width + 4 <= w && e.Y + e.Height + 4 <= h, $"{e} leaves the page or its padding");
    }

    [Fact]
    public void The_fingerprint_follows_names_sizes_and_scale()
    {
        // The defaults describe the baseline sprite, so each call below changes one input and
        // shows whether that input counts.
        static SpriteRegistry One(string name, float w, Action<VectorCanvas>? draw = null, float maxScale = 1f)
        {
            var r = new SpriteRegistry();
            r.Register(name, w, 20, draw ?? (_ => { }), maxScale: maxScale);
            return r;
        }

        var baseline = SpriteAtlas.Plan(One("a", 30).All).Fingerprint;
        // Another drawing under the same name and size gives the same fingerprint, so a match says
        // nothing about the art itself.
        Assert.Equal(baseline, SpriteAtlas.Plan(One("a", 30, c => c.Clear(Color.White)).All).Fingerprint);
        Assert.NotEqual(baseline, SpriteAtlas.Plan(One("b", 30).All).Fingerprint);
        Assert.NotEqual(baseline, SpriteAtlas.Plan(One("a", 31).All).Fingerprint);
        // Pages cached at another raster scale, for the whole atlas or one sprite, are not read back.
        Assert.NotEqual(baseline, SpriteAtlas.Plan(One("a", 30).All, detail: 2f).Fingerprint);
        Assert.NotEqual(baseline, SpriteAtlas.Plan(One("a", 30, maxScale: 1.5f).All).Fingerprint);
    }

    [Fact]
    public void Groups_mark_the_sprites_registered_inside_them()
    {
        var reg = new SpriteRegistry();
        reg.Register("start", 4, 4, _ => { });
        using (reg.InGroup("path mode"))
        {
            reg.Register("field", 4, 4, _ => { });
            using (reg.InGroup("shop"))
                reg.Register("coin pack", 4, 4, _ => { });
            reg.Register("start", 4, 4, _ => { }); // a replacement takes the group it is registered in
        }

        reg.Register("after", 4, 4, _ => { });
        // "start" keeps its first place although it is registered again. An inner group replaces
        // the outer name instead of joining it, and disposing it brings "path mode" back.
        Assert.Equal(
            [("start", "path mode"), ("field", "path mode"), ("coin pack", "shop"), ("after", "")],
            reg.All.Select(d => (d.Name, d.Group)));
    }
}

public class MipChainInPlaceTests
{
    [Fact]
    public void Filling_in_place_gives_the_chain_a_copy_would()
    {
        var rnd = new Random(5);
        // The sides do not halve evenly all the way down (20, 10, 5), so levels with odd sides are
        // covered.
        var image = new byte[37 * 20 * 4];
        rnd.NextBytes(image);
        var copied = MipChain.Build(image, 37, 20, 4, out var levels);
        // The 16 spare bytes show that a larger buffer is accepted; only the chain's own bytes are
        // compared.
        var inPlace = new byte[MipChain.ByteCount(37, 20, 4) + 16];
        image.CopyTo(inPlace, 0);
        MipChain.FillInPlace(inPlace, 37, 20, 4, out var levels2);

        Assert.Equal(levels, levels2);
        Assert.Equal(copied.Length, MipChain.ByteCount(37, 20, 4));
        Assert.True(copied.AsSpan().SequenceEqual(inPlace.AsSpan(0, copied.Length)));
        Assert.Throws<ArgumentException>(() => MipChain.FillInPlace(new byte[copied.Length - 1], 37, 20, 4, out _));
    }
}

public sealed class AtlasPageCacheTests : IDisposable
{
    private const int W = 64;
    private const int H = 24;
    /// <summary>
    /// xUnit creates a new instance for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "spirehold-atlas-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing.
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    private static byte[] Pixels()
    {
        var px = new byte[W * H * 4];
        // Values change slowly so that the page packs well, which the file length check relies on.
        // Byte 97 is 1 + 1 = 2, and the largest is 66, so the cast loses nothing.
        for (var i = 0; i < px.Length; i++)
            px[i] = (byte)((i / 97) + (i % 4));
        return px;
    }

    private AtlasPageCache Stored(out string file)
    {
        var cache = AtlasPageCache.Open(root, "build1")!;
        cache.WriteLater("abc", 0, W, H, Pixels());
        // WriteLater only hands the page over; without the flush the file might not be there when
        // a test reads or damages it.
        cache.Flush();
        file = cache.PathOf("abc", 0);
        return cache;
    }

    [Fact]
    public void A_stored_page_reads_back_whole()
    {
        var cache = Stored(out var file);
        var back = new byte[W * H * 4 + 8];
        using var log = new LogCapture();

        Assert.True(cache.TryRead("abc", 0, W, H, back));
        Assert.True(Pixels().AsSpan().SequenceEqual(back.AsSpan(0, W * H * 4)));
        Assert.True(new FileInfo(file).Length < W * H * 4, "pages are stored packed");
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp-*"));
        // Page 1 was never written. A missing page is an ordinary miss, so unlike a damaged one it
        // must not put the path in the log.
        Assert.False(cache.TryRead("abc", 1, W, H, back)); // no such page: drawn quietly
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(root, StringComparison.Ordinal));
    }

    /// <summary>
    /// Four rows divide the 24 evenly, 10 leave a short last strip, and H takes the whole page in
    /// one.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(10)]
    [InlineData(H)]
    public void A_stored_page_reads_back_in_strips_top_to_bottom(int stripRows)
    {
        var cache = Stored(out _);
        var back = new byte[W * H * 4];
        var starts = new List<int>();
        var strip = new byte[stripRows * W * 4];

        Assert.True(cache.TryReadRows("abc", 0, W, H, strip, (rows, y) =>
        {
            starts.Add(y);
            Assert.Equal(Math.Min(stripRows, H - y) * W * 4, rows.Length);
            rows.CopyTo(back.AsSpan(y * W * 4));
        }));
        // The count is rounded up: for 10 rows, (24 + 9) / 10 = 3 strips, starting at 0, 10 and
        // 20.
        Assert.Equal(Enumerable.Range(0, (H + stripRows - 1) / stripRows).Select(i => i * stripRows), starts);
        Assert.True(Pixels().AsSpan().SequenceEqual(back));
        // Three rows are too small a strip and are refused as a caller's error, while four are
        // accepted above.
        Assert.Throws<ArgumentException>(() => cache.TryReadRows("abc", 0, W, H, new byte[3 * W * 4], (_, _) => { }));
    }

    /// <summary>
    /// Each function turns the bytes of a valid file into a damaged copy. The flips and the garbage
    /// payload keep the length, so a length check alone would not find them.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "empty", _ => [] },
        { "header only, cut", f => f[..20] },
        { "payload cut short", f => f[..^3] },
        { "bytes added", f => [.. f, 1, 2, 3] },
        { "foreign magic", f => Flip(f, 0) },
        { "other width", f => Flip(f, 8) },
        { "hash flipped", f => Flip(f, 40) },
        { "payload flipped", f => Flip(f, f.Length - 5) },
        { "payload garbage", f => [.. f[..56], .. Enumerable.Repeat((byte)0xFF, f.Length - 56)] },
    };

    private static byte[] Flip(byte[] f, int at)
    {
        var copy = (byte[])f.Clone();
        // XOR with a nonzero value changes the byte whatever it held, so the damage cannot turn
        // out to be none.
        copy[at] ^= 0x5A;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_page_is_refused_with_a_warning_and_removed(string what, Func<byte[], byte[]> damage)
    {
        var cache = Stored(out var file);
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));
        using var log = new LogCapture();

        Assert.False(cache.TryRead("abc", 0, W, H, new byte[W * H * 4]), what);
        Assert.True(log.Contains(LogLevel.Warning, file + "' is damaged"), what);
        // The damaged file is deleted, so a later read finds no page instead of meeting the same
        // damage again.
        Assert.False(File.Exists(file), what);
    }

    [Fact]
    public void A_page_asked_for_at_another_size_is_refused()
    {
        var cache = Stored(out var file);
        using var log = new LogCapture();
        // The buffer fits the larger size, so the refusal comes from the size stored with the page
        // and not from lack of room.
        Assert.False(cache.TryRead("abc", 0, W, H + 4, new byte[W * (H + 4) * 4]));
        Assert.True(log.Contains(LogLevel.Warning, file + "' is damaged (another page size)"));
    }

    [Fact]
    public void Opening_for_a_new_build_removes_the_old_builds_pages()
    {
        Stored(out var file);
        var next = AtlasPageCache.Open(root, "build2")!;
        // The number after ".tmp-" is the writer's process id; this one stands for a process that
        // has ended.
        var unfinished = Path.Combine(next.Folder, "page-abc-0.bin.tmp-99999");
        File.WriteAllText(unfinished, "cut off");
        // Process 1 always runs: it stands for another copy of the game writing right now.
        var writing = Path.Combine(next.Folder, "page-abc-0.bin") + ".tmp-1";
        File.WriteAllText(writing, "being written");
        // Leftovers are cleared while opening, so the same build is opened again after both
        // temporary files exist.
        Assert.NotNull(AtlasPageCache.Open(root, "build2"));
        Assert.False(File.Exists(unfinished), "a write cut off by a process's end is cleared away");
        Assert.True(File.Exists(writing), "a write still under way is left alone");

        Assert.False(File.Exists(file));
        // The whole folder of the earlier build must go, not just its page.
        Assert.Equal(["atlas-build2"], Directory.GetDirectories(root).Select(Path.GetFileName));
        Assert.False(next.TryRead("abc", 0, W, H, new byte[W * H * 4]));
    }

    [Fact]
    public void An_unusable_folder_gives_no_cache_and_a_warning()
    {
        Directory.CreateDirectory(root);
        var blocked = Path.Combine(root, "file");
        // A file sits where the cache needs a folder, so opening fails whatever rights the user
        // has.
        File.WriteAllText(blocked, "not a folder");
        using var log = new LogCapture();

        Assert.Null(AtlasPageCache.Open(blocked, "build1"));
        Assert.True(log.Contains(LogLevel.Warning, blocked + "' is not usable"));
    }
}

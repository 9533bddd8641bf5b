using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;
using Image = Spirehold.Platform.Image;

namespace Spirehold.Desktop.Rendering;

/// <summary>
/// Draws the engine's node trees into the virtual screen: images from the sprite atlas, labels,
/// masks as scissor rectangles. Sprites are baked into atlas pages when the registry changes (all
/// at start-up, later additions onto fresh pages), each sprite group on pages of its own, which are
/// let go when the scenes shown no longer use the group (see <see cref="SpriteResidency"/>). The
/// frame path allocates nothing.
/// </summary>
internal sealed unsafe class Renderer : IDisposable
{
    public const int PageSize = 2048;

    private const int TextureMinFilter = 0x2801; // GL_TEXTURE_MIN_FILTER

    private readonly List<(Texture2D Texture, string Group)> pages = [];
    private readonly Dictionary<string, Slot> slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteDefinition> baked = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);
    private readonly List<Node> roots = [];
    // Sized for a busy scene at once, so a level's fuller frames do not grow it.
    private readonly List<DrawItem> items = new(2048);
    private readonly TextRenderer text = new();
    private readonly Vector2 screen;
    private readonly SpriteResidency residency = new();
    private readonly List<string> releasing = [];
    private readonly List<string> baking = [];
    private readonly HashSet<string> reportedLarge = new(StringComparer.Ordinal);
    private readonly MipStrips mipStrips = new();
    private readonly MipStripSink stripSink = TextureStorage.Rows;
    private readonly PageRows pushRows;
    private byte[] stripBuffer = [];
    private int pagesDrawn;
    private readonly Dictionary<string, (float Scale, string Scene)>? drawnMax;
    private readonly string? drawnReport;
    private string sceneName = "";
    private SpriteRegistry? source;
    private int bakedVersion = -1;
    private uint white;
    private bool scissorOn;
    private Rect scissor;
    private Letterbox view;
    private int viewWidth;
    private int viewHeight;

    private readonly record struct Slot(uint Texture, float U0, float V0, float U1, float V1, float PixelsPerUnit, float TexWidth, float TexHeight, SpriteDefinition Definition, int Group)
    {
        public Vector2 Size => Definition.Size;

        public SpriteBorder Border => Definition.Border;
    }

    public Renderer(Vector2 virtualScreen)
    {
        screen = virtualScreen;
        pushRows = (rows, _) => mipStrips.Push(rows);
        // A debugging aid: every sprite's largest drawn scale, written at exit, to set the
        // largest scales the art declares.
        drawnReport = Environment.GetEnvironmentVariable("SPIREHOLD_SPRITE_SCALES");
        if (!string.IsNullOrEmpty(drawnReport))
            drawnMax = new Dictionary<string, (float, string)>(StringComparer.Ordinal);
    }

    /// <summary>
    /// Pixels per canvas unit of a sprite shown at its natural size (see
    /// <see cref="SpriteRegistry.DetailFor"/>); set before the first bake, kept for later ones.
    /// </summary>
    public float Detail { get; set; } = SpriteRegistry.DefaultScale;

    /// <summary>Time the last bake took, in milliseconds (for the benchmark report).</summary>
    public double LastBakeMs { get; private set; }

    public int SpriteCount => slots.Count;

    public int PageCount => pages.Count;

    public int QuadsLastFrame { get; private set; }

    /// <param name="glyphs">The labels' glyph levels, from <see cref="TextRenderer.Prepare"/>; made here when not given.</param>
    public void Load(PreparedGlyphs? glyphs = null)
    {
        white = Rlgl.GetTextureIdDefault();
        text.Load(glyphs);
        Log.Info($"Labels use {text.FontDescription}.");
    }

    /// <summary>
    /// Changes whenever the code that draws sprites may have changed: the module ids (hashes of the
    /// build) of the art and of the canvas it draws on.
    /// </summary>
    public static string BuildKey() =>
        (typeof(Spirehold.Game.GameApp).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8] +
         typeof(VectorCanvas).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8]).ToLowerInvariant();

    /// <summary>Where drawn pages are kept between runs; null draws every page at every start.</summary>
    public AtlasPageCache? Cache { get; set; }

    /// <summary>
    /// Draws every sprite registered or replaced since the last bake onto new atlas pages, one page at
    /// a time: each is drawn (or read from the cache) into one reused buffer, given its mipmaps there
    /// and uploaded before the next, so the pixels of only one page are ever held. Only the sprites
    /// outside any group and those of the groups held are drawn, each group on pages of its own.
    /// </summary>
    public void Bake(SpriteRegistry registry)
    {
        if (registry.Version == bakedVersion && ReferenceEquals(registry, source))
            return;
        source = registry;
        bakedVersion = registry.Version;
        var todo = new List<SpriteDefinition>();
        foreach (var d in registry.All)
        {
            if (residency.IsResident(d.Group) && (!baked.TryGetValue(d.Name, out var old) || !ReferenceEquals(old, d)))
                todo.Add(d);
        }

        if (todo.Count == 0)
            return;
        var total = Stopwatch.StartNew();
        var groups = new List<string>();
        foreach (var d in todo)
        {
            if (!groups.Contains(d.Group))
                groups.Add(d.Group);
        }

        // Every set's pages go through one buffer: a second set's would otherwise sit beside the
        // first's, not yet collected, while its pages upload.
        // Made only when a page is drawn (or the GL cannot take strips): a page read from the cache
        // goes to its texture a strip at a time.
        var layouts = new List<(AtlasLayout Layout, List<SpriteDefinition> Sprites, string Group)>(groups.Count);
        var largest = 0L;
        foreach (var g in groups)
        {
            var sprites = todo.FindAll(d => d.Group == g);
            var layout = SpriteAtlas.Plan(sprites, Detail, PageSize, padding: 4);
            foreach (var (w, h) in layout.Pages)
                largest = Math.Max(largest, TextureStorage.Available ? (long)w * h * 4 : MipChain.ByteCount(w, h, 4));
            layouts.Add((layout, sprites, g));
        }

        byte[]? chain = null;
        Task? storing = null;
        foreach (var (layout, sprites, g) in layouts)
            BakeSet(layout, sprites, g, ref chain, ref storing, largest);
        LastBakeMs = total.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Holds the sprite groups the scene in front uses and lets go of the others (see
    /// <see cref="SpriteResidency"/>), then bakes what is new: run before every frame is drawn, and at
    /// start-up once the first scene is built (where the host collects after it: <paramref name="collect"/> false).
    /// </summary>
    public void Prepare(Engine engine, bool collect = true)
    {
        residency.BeginFrame(engine.Scenes.Active, releasing, baking);
        for (var i = 0; i < releasing.Count; i++)
            Release(releasing[i]);
        if (baking.Count > 0)
        {
            Log.Info($"Sprites of '{engine.Scenes.Active?.Name}' drawn before its first frame: {string.Join(", ", baking)}.");
            bakedVersion = -1;
            // The scene just left and the pages just let go give their memory back before the new
            // pages take theirs, not after: the pages would otherwise sit on top of it for a moment.
            if (collect)
            {
                ReleaseDrawingScratch();
                NativeHeap.Trim();
            }
        }

        var drawn = pagesDrawn;
        Bake(engine.Sprites);
        // A drawn page's buffer (up to 16 MB) would otherwise stay beside the next group's until
        // some later Gen 2; a page read from the cache leaves only a strip.
        if (collect && pagesDrawn != drawn)
        {
            // The last page's cache write still reads its buffer: the collection must come after it.
            Cache?.Flush();
            ReleaseDrawingScratch();
        }

        // The C heap keeps up to its trim limit free: what the pages' uploads and unloads left goes back now.
        if (collect && (baking.Count > 0 || releasing.Count > 0))
            NativeHeap.Trim();
    }

    /// <summary>Unloads the pages of <paramref name="group"/> and forgets its sprites' places; drawn again when next wanted.</summary>
    private void Release(string group)
    {
        var count = 0;
        var bytes = 0L;
        for (var i = pages.Count - 1; i >= 0; i--)
        {
            if (!string.Equals(pages[i].Group, group, StringComparison.Ordinal))
                continue;
            var t = pages[i].Texture;
            bytes += MipChain.ByteCount(t.Width, t.Height, 4);
            count++;
            Raylib.UnloadTexture(t);
            pages.RemoveAt(i);
        }

        foreach (var (name, d) in baked)
        {
            if (!string.Equals(d.Group, group, StringComparison.Ordinal))
                continue;
            baked.Remove(name);
            slots.Remove(name);
        }

        Log.Info($"Sprites of the group '{group}' let go: {count} page(s), {bytes / 1048576.0:0.0} MB with mipmaps.");
    }

    private void BakeSet(AtlasLayout layout, List<SpriteDefinition> todo, string group, ref byte[]? chain, ref Task? storing, long largest)
    {
        var sw = Stopwatch.StartNew();
        var firstPage = pages.Count;
        double drawMs = 0, uploadMs = 0;
        var fromCache = 0;
        // Largest first: the software GL's copy made while a page uploads is then smallest at the
        // end, when every other page is already held.
        var order = new int[layout.Pages.Count];
        var area = new long[order.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            area[i] = -(long)layout.Pages[i].Width * layout.Pages[i].Height;
        }

        Array.Sort(area, order);
        var uploaded = new Texture2D[order.Length];
        foreach (var p in order)
        {
            var (w, h) = layout.Pages[p];
            var t0 = sw.Elapsed.TotalMilliseconds;
            var t1 = t0;
            if (Cache != null && TextureStorage.Available && TryUploadFromCache(layout.Fingerprint, p, w, h, out uploaded[p]))
            {
                fromCache++;
                t1 = sw.Elapsed.TotalMilliseconds;
            }
            else
            {
                chain ??= new byte[largest];
                // The last page drawn may still be being stored from this buffer.
                storing?.Wait();
                if (Cache != null && !TextureStorage.Available && Cache.TryRead(layout.Fingerprint, p, w, h, chain))
                {
                    fromCache++;
                }
                else
                {
                    layout.DrawPage(p, chain);
                    pagesDrawn++;
                    ReleaseDrawingScratch();
                    // Stored from the buffer itself while it uploads: no copy of the page.
                    storing = Cache?.WriteLater(layout.Fingerprint, p, w, h, chain);
                }

                t1 = sw.Elapsed.TotalMilliseconds;
                uploaded[p] = UploadPage(chain, w, h);
            }

            // Sprites drawn near their raster's size need no blend of two mip levels: one level,
            // filtered, looks the same and costs the software GL about a fifth less per frame.
            Rlgl.TextureParameters(uploaded[p].Id, TextureMinFilter, (int)TextureFilters.LinearMipNearest);
            drawMs += t1 - t0;
            uploadMs += sw.Elapsed.TotalMilliseconds - t1;
        }

        foreach (var t in uploaded)
            pages.Add((t, group));
        foreach (var d in todo)
            baked[d.Name] = d;
        var id = residency.IdOf(group);
        foreach (var (d, e) in layout.Placements)
        {
            var tex = pages[firstPage + e.Page].Texture;
            float tw = tex.Width, th = tex.Height;
            slots[d.Name] = new Slot(tex.Id, e.X / tw, e.Y / th, (e.X + e.Width) / tw, (e.Y + e.Height) / th, e.Scale, tw, th, d, id);
            reportedMissing.Remove(d.Name);
        }

        var bytes = 0L;
        foreach (var (w, h) in layout.Pages)
            bytes += MipChain.ByteCount(w, h, 4);
        var what = group.Length == 0 ? "" : $" (group '{group}')";
        Log.Info($"Sprite atlas{what}: {todo.Count} sprites on {layout.Pages.Count} page(s), {bytes / 1048576.0:0.0} MB with mipmaps, in {sw.Elapsed.TotalMilliseconds:0} ms " +
            $"({fromCache} page(s) from the cache; drawn or read {drawMs:0}, mipmapped and uploaded {uploadMs:0}).");
    }

    /// <summary>
    /// Reads a stored page a strip at a time straight into its texture's levels, each level's rows
    /// made from the strip before: only a strip of each level is ever held. A damaged file's
    /// texture is thrown away (the page is then drawn).
    /// </summary>
    private bool TryUploadFromCache(string fingerprint, int page, int w, int h, out Texture2D tex)
    {
        var rowBytes = w * 4;
        var stripRows = mipStrips.StripRows;
        if (stripBuffer.Length < stripRows * rowBytes)
            stripBuffer = new byte[stripRows * PageSize * 4];
        tex = TextureStorage.Begin(w, h, MipChain.LevelCount(w, h));
        mipStrips.Begin(w, h, stripSink);
        var ok = Cache!.TryReadRows(fingerprint, page, w, h, stripBuffer.AsSpan(0, stripRows * rowBytes), pushRows);
        tex = TextureStorage.End(tex);
        if (!ok || !mipStrips.Complete)
        {
            Rlgl.UnloadTexture(tex.Id);
            tex = default;
            return false;
        }

        FinishPage(tex);
        return true;
    }

    /// <summary>Uploads a page drawn into <paramref name="chain"/> (its full-size pixels at the start), its mipmaps made on the way.</summary>
    private Texture2D UploadPage(byte[] chain, int w, int h)
    {
        Texture2D tex;
        if (TextureStorage.Available)
        {
            tex = TextureStorage.Begin(w, h, MipChain.LevelCount(w, h));
            mipStrips.Begin(w, h, stripSink);
            mipStrips.Push(chain.AsSpan(0, w * h * 4));
            tex = TextureStorage.End(tex);
        }
        else
        {
            MipChain.FillInPlace(chain, w, h, 4, out var levels);
            tex = UploadChain(chain, w, h, levels, PixelFormat.UncompressedR8G8B8A8);
            return tex;
        }

        FinishPage(tex);
        return tex;
    }

    private static void FinishPage(Texture2D tex)
    {
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Settle(tex);
    }

    /// <summary>
    /// Lets go of a drawn page's scratch before its upload, when the software GL adds a copy of its
    /// own: no collection runs while a page is drawn, so the pooled float buffers and the canvases'
    /// clips and masks (about 50 MB for the first page) would otherwise still be held then, and
    /// each page's garbage would pile on the last's.
    /// </summary>
    private static void ReleaseDrawingScratch()
    {
        VectorCanvas.ReleasePooledBuffers();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Uploads an image with its whole mipmap chain, made on the CPU in parallel: the software GL
    /// of a headless machine makes mipmaps far more slowly.
    /// </summary>
    internal static Texture2D UploadWithMipmaps(byte[] pixels, int width, int height, int channels, PixelFormat format)
    {
        var chain = MipChain.Build(pixels, width, height, channels, out var levels);
        return UploadChain(chain, width, height, levels, format);
    }

    /// <summary>Uploads a mipmap chain laid out as <see cref="MipChain"/> makes it, with trilinear filtering.</summary>
    internal static Texture2D UploadChain(byte[] chain, int width, int height, int levels, PixelFormat format)
    {
        Texture2D tex;
        if (format == PixelFormat.UncompressedR8G8B8A8 && TextureStorage.Available)
        {
            tex = TextureStorage.Upload(chain, width, height, levels);
            Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Settle(tex);
            return tex;
        }

        fixed (byte* p = chain)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = format,
            };
            tex = Raylib.LoadTextureFromImage(img);
        }

        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Settle(tex);
        return tex;
    }

    /// <summary>
    /// Draws one invisible pixel with the texture. Mesa keeps each mip level uploaded on its own
    /// until the texture is first drawn, then copies them into one block: drawing at once frees the
    /// loose copies now (about 1.7 times the texture's size otherwise stays held until first use).
    /// </summary>
    private static void Settle(Texture2D tex)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(0, 0, 0, 0);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(1f, 1f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(1f, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws everything into the framebuffer being drawn (the window, or a texture of
    /// <paramref name="width"/> × <paramref name="height"/>), the virtual screen placed by
    /// <paramref name="view"/>: scaled there directly rather than drawn at full size and shrunk, which
    /// on a software renderer costs as much again as the scene. Nothing is drawn outside the view.
    /// </summary>
    public void Draw(Engine engine, Letterbox view, int width, int height, Raylib_cs.Color backdrop)
    {
        Prepare(engine);
        sceneName = engine.Scenes.Active?.Name ?? "";
        engine.FillRoots(roots);
        items.Clear();
        for (var i = 0; i < roots.Count; i++)
            DrawOrder.Collect(roots[i], items);
        DrawOrder.Sort(items);

        this.view = view;
        viewWidth = width;
        viewHeight = height;
        QuadsLastFrame = 0;
        if (!SetScissor(Whole))
            return;
        Raylib.ClearBackground(backdrop);
        Raylib.BeginMode2D(new Camera2D(new Vector2(view.OffsetX, view.OffsetY), Vector2.Zero, 0f, view.Scale));
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var node = item.Node;
            var comps = node.Components;
            for (var c = 0; c < comps.Count; c++)
            {
                if (comps[c] is not Graphic g || !g.Enabled || g.IsDestroyed)
                    continue;
                var alpha = node.GroupAlpha;
                if (alpha <= 0.002f)
                    break;
                if (!SetClip(item))
                    break;
                var m = node.WorldMatrix;
                switch (g)
                {
                    case Image img:
                        DrawImage(img, node, m, alpha);
                        break;
                    case Label label:
                        text.Draw(label, m, alpha);
                        break;
                    default:
                        SkeletonDrawing.Draw(this, g, m, alpha);
                        break;
                }
            }
        }

        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode2D();
        ClearClip();
    }

    /// <summary>The whole virtual screen, in canvas units.</summary>
    private Rect Whole => new(-screen.X / 2f, -screen.Y / 2f, screen.X, screen.Y);

    /// <summary>Applies the item's mask (the whole screen when it has none); false when nothing is left visible.</summary>
    private bool SetClip(in DrawItem item)
    {
        if (!item.Clipped)
            return SetScissor(Whole);
        if (item.Clip.Width <= 0f || item.Clip.Height <= 0f)
            return false;
        return SetScissor(item.Clip);
    }

    /// <summary>
    /// Scissors to a canvas rectangle, cut to the virtual screen and the framebuffer, so a scene never
    /// draws over the bars beside it. False when nothing of it is on screen.
    /// </summary>
    private bool SetScissor(Rect clip)
    {
        if (scissorOn && clip == scissor)
            return true;
        var x0 = (int)MathF.Floor(view.OffsetX + (MathF.Max(0f, (screen.X / 2f) + clip.X) * view.Scale));
        var y0 = (int)MathF.Floor(view.OffsetY + (MathF.Max(0f, (screen.Y / 2f) - clip.YMax) * view.Scale));
        var x1 = (int)MathF.Ceiling(view.OffsetX + (MathF.Min(screen.X, (screen.X / 2f) + clip.XMax) * view.Scale));
        var y1 = (int)MathF.Ceiling(view.OffsetY + (MathF.Min(screen.Y, (screen.Y / 2f) - clip.Y) * view.Scale));
        x0 = Math.Max(x0, 0);
        y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, viewWidth);
        y1 = Math.Min(y1, viewHeight);
        if (x1 <= x0 || y1 <= y0)
            return false;
        if (scissorOn)
            Raylib.EndScissorMode();
        scissorOn = true;
        scissor = clip;
        Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private void ClearClip()
    {
        if (!scissorOn)
            return;
        Raylib.EndScissorMode();
        scissorOn = false;
    }

    private bool Visible(in Matrix3x2 m, Rect r)
    {
        var a = QuadBatch.ToScreen(new Vector2(r.X, r.Y), m);
        var b = QuadBatch.ToScreen(new Vector2(r.XMax, r.YMax), m);
        var c = QuadBatch.ToScreen(new Vector2(r.X, r.YMax), m);
        var d = QuadBatch.ToScreen(new Vector2(r.XMax, r.Y), m);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (maxX < 0f || minX > screen.X || maxY < 0f || minY > screen.Y)
            return false;
        if (!scissorOn)
            return true;
        var sx0 = (screen.X / 2f) + scissor.X;
        var sx1 = (screen.X / 2f) + scissor.XMax;
        var sy0 = (screen.Y / 2f) - scissor.YMax;
        var sy1 = (screen.Y / 2f) - scissor.Y;
        return !(maxX < sx0 || minX > sx1 || maxY < sy0 || minY > sy1);
    }

    /// <summary>Looks a sprite up for drawing; a name not registered is reported once.</summary>
    internal bool TryGetSlot(string name, out uint texture, out Vector4 uv, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out SpriteDefinition? definition)
    {
        if (slots.TryGetValue(name, out var s) || (BakeGroupOf(name) && slots.TryGetValue(name, out s)))
        {
            residency.Drawn(s.Group);
            texture = s.Texture;
            uv = new Vector4(s.U0, s.V0, s.U1, s.V1);
            definition = s.Definition;
            return true;
        }

        ReportMissing(name);
        texture = 0;
        uv = default;
        definition = null;
        return false;
    }

    /// <summary>
    /// Holds a sprite drawn at <paramref name="drawn"/> (see <see cref="DrawnScale.Of"/>) against
    /// the largest scale it declares: one drawn larger is reported once, since its raster has too few
    /// pixels and it shows soft.
    /// </summary>
    internal void CheckScale(SpriteDefinition d, float drawn)
    {
        if (drawnMax != null)
        {
            ref var seen = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(drawnMax, d.Name, out _);
            if (drawn > seen.Scale)
                seen = (drawn, sceneName);
        }

        if (DrawnScale.Exceeds(drawn, d) && reportedLarge.Add(d.Name))
            Log.Warning($"Sprite '{d.Name}' is drawn at {drawn:0.00} times its size in '{sceneName}', but declares at most {d.SoftUpTo:0.##}: it shows soft. Raise its largest scale.");
    }

    /// <summary>Draws the group of a sprite asked for but not drawn yet; false when there is none to draw.</summary>
    private bool BakeGroupOf(string name)
    {
        if (source == null || !source.TryGet(name, out var d) || d.Group.Length == 0 || !residency.Asked(d.Group))
            return false;
        Log.Info($"Sprites of the group '{d.Group}' asked for by '{name}': drawing them now.");
        bakedVersion = -1;
        Bake(source);

        // A page read from the cache is followed by no collection, as a drawn one is: its chain
        // buffer (up to 36 MB) would stay beside the next group's until some later Gen 2.
        ReleaseDrawingScratch();
        return true;
    }

    private void ReportMissing(string name)
    {
        if (reportedMissing.Add(name))
            Log.Warning($"Sprite '{name}' is not registered; it is not drawn.");
    }

    private void DrawImage(Image img, Node node, in Matrix3x2 m, float groupAlpha)
    {
        var r = node.LocalRect;
        if (r.Width <= 0f || r.Height <= 0f)
            return;
        var colour = img.Color;
        var a = colour.A * groupAlpha;
        if (a <= 0.002f || !Visible(m, r))
            return;
        var c = QuadBatch.Rgba.From(colour.WithAlpha(a));
        QuadsLastFrame++;
        if (img.Sprite == null)
        {
            if (img.Type == ImageType.Filled)
                DrawFilled(img, white, m, r, 0f, 0f, 1f, 1f, c);
            else
                QuadBatch.Rect(white, m, r.X, r.Y, r.XMax, r.YMax, 0f, 0f, 1f, 1f, c);
            return;
        }

        if (!slots.TryGetValue(img.Sprite, out var s) && !(BakeGroupOf(img.Sprite) && slots.TryGetValue(img.Sprite, out s)))
        {
            ReportMissing(img.Sprite);
            return;
        }

        residency.Drawn(s.Group);
        CheckScale(s.Definition, DrawnScale.OfImage(img, m, r, s.Definition));
        if (img.PreserveAspect && s.Size.X > 0f && s.Size.Y > 0f)
        {
            var k = MathF.Min(r.Width / s.Size.X, r.Height / s.Size.Y);
            var w = s.Size.X * k;
            var h = s.Size.Y * k;
            r = new Rect(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);
        }

        var (u0, u1) = img.FlipX ? (s.U1, s.U0) : (s.U0, s.U1);
        switch (img.Type)
        {
            case ImageType.Sliced when !s.Border.IsZero:
                DrawSliced(s, m, r, img.FlipX, c);
                break;
            case ImageType.Filled:
                DrawFilled(img, s.Texture, m, r, u0, s.V0, u1, s.V1, c);
                break;
            default:
                QuadBatch.Rect(s.Texture, m, r.X, r.Y, r.XMax, r.YMax, u0, s.V0, u1, s.V1, c);
                break;
        }
    }

    private static void DrawSliced(in Slot s, in Matrix3x2 m, Rect r, bool flip, QuadBatch.Rgba c)
    {
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        SliceGrid(r, s.Border, flip, new Vector4(s.U0, s.V0, s.U1, s.V1), s.PixelsPerUnit / s.TexWidth, s.PixelsPerUnit / s.TexHeight, xs, ys, us, vs);
        for (var row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= 0.001f)
                continue;
            for (var col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0.001f)
                    continue;
                QuadBatch.Rect(s.Texture, m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], c);
            }
        }
    }

    /// <summary>
    /// The nine-slice grid: column edges <paramref name="xs"/> and row edges <paramref name="ys"/>
    /// (bottom up) of the rectangle, and the texture coordinates <paramref name="us"/>,
    /// <paramref name="vs"/> (v from the bottom row's edge up) that go with them. <paramref name="du"/>
    /// and <paramref name="dv"/> are texture units per canvas unit of the sprite.
    /// </summary>
    internal static void SliceGrid(Rect r, SpriteBorder b, bool flip, Vector4 uv, float du, float dv, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        var (left, right) = flip ? (b.Right, b.Left) : (b.Left, b.Right);
        // A rectangle smaller than its borders shrinks them evenly rather than overlapping.
        var fx = left + right > r.Width ? r.Width / (left + right) : 1f;
        var fy = b.Bottom + b.Top > r.Height ? r.Height / (b.Bottom + b.Top) : 1f;
        (xs[0], xs[1], xs[2], xs[3]) = (r.X, r.X + (left * fx), r.XMax - (right * fx), r.XMax);
        (ys[0], ys[1], ys[2], ys[3]) = (r.Y, r.Y + (b.Bottom * fy), r.YMax - (b.Top * fy), r.YMax);
        if (flip)
            (us[0], us[1], us[2], us[3]) = (uv.Z, uv.Z - (b.Right * du), uv.X + (b.Left * du), uv.X);
        else
            (us[0], us[1], us[2], us[3]) = (uv.X, uv.X + (b.Left * du), uv.Z - (b.Right * du), uv.Z);
        (vs[0], vs[1], vs[2], vs[3]) = (uv.W, uv.W - (b.Bottom * dv), uv.Y + (b.Top * dv), uv.Y);
        // A centre drawn smaller than its art takes a matching strip from the art's middle instead of
        // squeezing it: squeezed art picks blurry mip levels and smears the edges.
        ShrinkMiddle(us, xs[2] - xs[1], flip ? -du : du);
        ShrinkMiddle(vs, ys[2] - ys[1], -dv);
    }

    private static void ShrinkMiddle(Span<float> coords, float shownUnits, float perUnit)
    {
        var artUnits = (coords[2] - coords[1]) / perUnit;
        if (shownUnits <= 0f || artUnits <= shownUnits)
            return;
        var mid = (coords[1] + coords[2]) / 2f;
        var half = shownUnits * perUnit / 2f;
        coords[1] = mid - half;
        coords[2] = mid + half;
    }

    private static void DrawFilled(Image img, uint tex, in Matrix3x2 m, Rect r, float u0, float v0, float u1, float v1, QuadBatch.Rgba c)
    {
        var amount = Math.Clamp(img.FillAmount, 0f, 1f);
        if (amount <= 0f)
            return;
        switch (img.FillMethod)
        {
            case FillMethod.Horizontal:
                {
                    var (t0, t1) = img.FillOrigin == 1 ? (1f - amount, 1f) : (0f, amount);
                    QuadBatch.Rect(tex, m, Lerp(r.X, r.XMax, t0), r.Y, Lerp(r.X, r.XMax, t1), r.YMax, Lerp(u0, u1, t0), v0, Lerp(u0, u1, t1), v1, c);
                    break;
                }

            case FillMethod.Vertical:
                {
                    var (t0, t1) = img.FillOrigin == 1 ? (1f - amount, 1f) : (0f, amount);
                    QuadBatch.Rect(tex, m, r.X, Lerp(r.Y, r.YMax, t0), r.XMax, Lerp(r.Y, r.YMax, t1), u0, Lerp(v1, v0, t1), u1, Lerp(v1, v0, t0), c);
                    break;
                }

            default:
                Radial(tex, m, r, u0, v0, u1, v1, amount, img.FillOrigin, c);
                break;
        }
    }

    /// <summary>
    /// A clockwise pie from the origin side (0 top, 1 right, 2 bottom, 3 left): a fan of triangles
    /// from the centre to the rectangle's edge, worked out in a unit square.
    /// </summary>
    private static void Radial(uint tex, in Matrix3x2 m, Rect r, float u0, float v0, float u1, float v1, float amount, int origin, QuadBatch.Rgba c)
    {
        if (amount >= 1f)
        {
            QuadBatch.Rect(tex, m, r.X, r.Y, r.XMax, r.YMax, u0, v0, u1, v1, c);
            return;
        }

        Span<Vector2> edge = stackalloc Vector2[8];
        var n = RadialOutline(amount, origin, edge);
        var centre = SquarePoint(new Vector2(0.5f, 0.5f), m, r, u0, v0, u1, v1, out var uc);
        var prev = SquarePoint(edge[0], m, r, u0, v0, u1, v1, out var uPrev);
        for (var i = 1; i < n; i++)
        {
            var p = SquarePoint(edge[i], m, r, u0, v0, u1, v1, out var up);
            QuadBatch.Triangle(tex, centre, prev, p, uc, uPrev, up, c);
            prev = p;
            uPrev = up;
        }
    }

    /// <summary>
    /// The edge of a clockwise pie of <paramref name="amount"/> (0..1) in the unit square (y up),
    /// from the side <paramref name="origin"/> names (0 top, 1 right, 2 bottom, 3 left): where it
    /// starts, every corner it passes, where it ends. Returns how many points were written.
    /// </summary>
    internal static int RadialOutline(float amount, int origin, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var start = (origin & 3) * 90f;
        var end = start + (amount * 360f);
        var n = 0;
        points[n++] = Edge(start);
        // Corners of the square sit at 45°, 135°, 225° and 315° clockwise from the top.
        var corner = (MathF.Floor((start - 45f) / 90f) * 90f) + 135f;
        var at = start;
        while (at < end && n < points.Length)
        {
            at = MathF.Min(corner, end);
            points[n++] = Edge(at);
            corner += 90f;
        }

        return n;
    }

    /// <summary>Where a ray at this clockwise-from-top angle leaves the unit square (0..1, y up).</summary>
    private static Vector2 Edge(float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var k = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f + (d.X * k), 0.5f + (d.Y * k));
    }

    private static Vector2 SquarePoint(Vector2 t, in Matrix3x2 m, Rect r, float u0, float v0, float u1, float v1, out Vector2 uv)
    {
        uv = new Vector2(Lerp(u0, u1, t.X), Lerp(v1, v0, t.Y));
        return QuadBatch.ToScreen(new Vector2(Lerp(r.X, r.XMax, t.X), Lerp(r.Y, r.YMax, t.Y)), m);
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private void WriteDrawnScales()
    {
        if (drawnMax == null || string.IsNullOrEmpty(drawnReport))
            return;
        try
        {
            var lines = new List<string>(drawnMax.Count);
            foreach (var (name, (scale, scene)) in drawnMax)
            {
                var declared = source?.Get(name)?.MaxScale ?? 0f;
                lines.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}\t{scale:0.000}\t{declared:0.###}\t{scene}"));
            }

            lines.Sort(StringComparer.Ordinal);
            File.WriteAllLines(drawnReport, lines);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Cannot write the drawn scales to '{drawnReport}': {ex.Message}");
        }
    }

    public void Dispose()
    {
        WriteDrawnScales();
        // Pages still being written would otherwise be cut off when the process ends.
        Cache?.Flush();
        text.Dispose();
        foreach (var (p, _) in pages)
            Raylib.UnloadTexture(p);
        pages.Clear();
        slots.Clear();
        baked.Clear();
    }
}

using System.Diagnostics;
using System.Numerics;

namespace Spirehold.Platform.Graphics;

/// <summary>Nine-slice borders of a sprite in canvas units: the parts kept unstretched on each side.</summary>
public readonly record struct SpriteBorder(float Left, float Bottom, float Right, float Top)
{
    public static SpriteBorder All(float size) => new(size, size, size, size);

    public bool IsZero => Left <= 0f && Bottom <= 0f && Right <= 0f && Top <= 0f;
}

/// <summary>A sprite the art code drew: its name, size in canvas units, border and drawing.</summary>
public sealed class SpriteDefinition
{
    internal SpriteDefinition(string name, Vector2 size, SpriteBorder border, Action<VectorCanvas> draw, int index, string group = "", float maxScale = 1f, float softUpTo = 0f)
    {
        Group = group;
        MaxScale = maxScale;
        SoftUpTo = MathF.Max(maxScale, softUpTo);
        Name = name;
        Size = size;
        Border = border;
        Draw = draw;
        Index = index;
    }

    public string Name { get; }

    /// <summary>Natural size in canvas units (what an image shows at scale 1).</summary>
    public Vector2 Size { get; }

    public SpriteBorder Border { get; }

    /// <summary>Draws the sprite on a canvas of <see cref="Size"/> drawing units.</summary>
    public Action<VectorCanvas> Draw { get; }

    /// <summary>
    /// The largest scale the game shows it at on the 720 × 1280 screen (tweens, zooms and skeleton
    /// parts included): it is drawn with that many pixels per canvas unit, so a sprite drawn larger
    /// would look soft. The renderer reports one that is.
    /// </summary>
    public float MaxScale { get; }

    /// <summary>
    /// The largest scale it may be drawn at, soft above <see cref="MaxScale"/>: art with no fine
    /// detail (a glow, a gradient, a backdrop framed larger than the screen), where the pixels to
    /// keep it sharp would buy little to see. At least <see cref="MaxScale"/>.
    /// </summary>
    public float SoftUpTo { get; }

    /// <summary>Registration order.</summary>
    public int Index { get; }

    /// <summary>
    /// The group it was registered in (see <see cref="SpriteRegistry.InGroup"/>); empty for sprites
    /// drawn at start-up.
    /// </summary>
    public string Group { get; }
}

/// <summary>A sprite drawn to pixels, at <see cref="Scale"/> pixels per canvas unit.</summary>
public sealed record RasterizedSprite(SpriteDefinition Definition, PixelBuffer Pixels, float Scale);

/// <summary>
/// Every procedural sprite by name. Art code registers a size and a drawing; the host rasterizes
/// them once into atlas pages. Names are case-sensitive; a later registration of a name replaces it.
/// </summary>
public sealed class SpriteRegistry
{
    private readonly Dictionary<string, SpriteDefinition> byName = new(StringComparer.Ordinal);
    private readonly List<SpriteDefinition> ordered = [];
    private string group = "";
    private float defaultMaxScale = 1f;
    private float defaultSoftUpTo;

    /// <summary>
    /// Pixels per canvas unit of a sprite shown at its natural size: one, as the 720 × 1280 screen
    /// shows it (a window larger than that asks for more, see <see cref="DetailFor"/>).
    /// </summary>
    public const float DefaultScale = 1f;

    /// <summary>Most pixels per canvas unit a window's size asks for.</summary>
    public const float MaxDetail = 2f;

    /// <summary>
    /// Pixels per canvas unit for a window that shows the virtual screen at <paramref name="viewScale"/>
    /// window pixels per unit: one up to the virtual screen's own size, then the view's scale rounded up
    /// to a quarter (so nearby window sizes share a cached atlas), at most <see cref="MaxDetail"/>.
    /// </summary>
    public static float DetailFor(float viewScale)
    {
        if (!(viewScale > 1f) || !float.IsFinite(viewScale))
            return DefaultScale;
        return MathF.Min(MaxDetail, MathF.Ceiling(viewScale * 4f) / 4f);
    }

    /// <summary>
    /// Drawn scales up to this much above what a sprite declares pass the check: the 10 % punch of a
    /// pressed button or a popping panel lasts a fraction of a second and is not seen as soft.
    /// </summary>
    public const float ScaleSlack = 1.12f;

    /// <summary>Grows whenever a sprite is added or replaced, so a renderer knows to bake again.</summary>
    public int Version { get; private set; }

    public int Count => ordered.Count;

    /// <summary>Every sprite in registration order.</summary>
    public IReadOnlyList<SpriteDefinition> All => ordered;

    /// <summary>
    /// Adds or replaces a sprite. <paramref name="maxScale"/> is the largest scale the game shows it at
    /// (see <see cref="SpriteDefinition.MaxScale"/>); without one, that of the enclosing
    /// <see cref="ShownUpTo"/>, else 1. One not positive and finite counts as 1. <paramref name="softUpTo"/>
    /// lets it be drawn larger still, soft (see <see cref="SpriteDefinition.SoftUpTo"/>).
    /// </summary>
    public SpriteDefinition Register(string name, float width, float height, Action<VectorCanvas> draw, SpriteBorder border = default, float? maxScale = null, float softUpTo = 0f) =>
        Register(name, new Vector2(width, height), draw, border, maxScale, softUpTo);

    public SpriteDefinition Register(string name, Vector2 size, Action<VectorCanvas> draw, SpriteBorder border = default, float? maxScale = null, float softUpTo = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
        var largest = maxScale ?? defaultMaxScale;
        if (softUpTo <= 0f && maxScale == null)
            softUpTo = defaultSoftUpTo;
        if (!(largest > 0f) || !float.IsFinite(largest))
        {
            Log.Warning($"Sprite '{name}': a largest scale of {largest} makes no sense; 1 is used.");
            largest = 1f;
        }

        if (!(size.X > 0f) || !(size.Y > 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y))
            throw new ArgumentOutOfRangeException(nameof(size), $"Sprite '{name}' needs a positive size, got {size}.");
        var b = new SpriteBorder(Math.Max(0, border.Left), Math.Max(0, border.Bottom), Math.Max(0, border.Right), Math.Max(0, border.Top));
        if (b.Left + b.Right > size.X || b.Top + b.Bottom > size.Y)
        {
            Log.Warning($"Sprite '{name}': its slice borders are wider than the sprite; they are scaled to fit.");
            var fx = b.Left + b.Right > size.X ? size.X / (b.Left + b.Right) : 1f;
            var fy = b.Top + b.Bottom > size.Y ? size.Y / (b.Top + b.Bottom) : 1f;
            b = new SpriteBorder(b.Left * fx, b.Bottom * fy, b.Right * fx, b.Top * fy);
        }

        SpriteDefinition def;
        if (byName.TryGetValue(name, out var old))
        {
            def = new SpriteDefinition(name, size, b, draw, old.Index, group, largest, softUpTo);
            ordered[ordered.IndexOf(old)] = def;
        }
        else
        {
            def = new SpriteDefinition(name, size, b, draw, ordered.Count, group, largest, softUpTo);
            ordered.Add(def);
        }

        byName[name] = def;
        Version++;
        return def;
    }

    /// <summary>
    /// Sprites registered until the scope is disposed belong to the group <paramref name="name"/>: art
    /// only some scenes show. A renderer draws such a group the first time one of its sprites is asked
    /// for, not at start-up.
    /// </summary>
    public Scope InGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scope = new Scope(this, group, defaultMaxScale, defaultSoftUpTo);
        group = name;
        return scope;
    }

    /// <summary>
    /// Sprites registered until the scope is disposed are shown at most <paramref name="maxScale"/>
    /// times their size (and soft up to <paramref name="softUpTo"/>, see
    /// <see cref="SpriteDefinition.SoftUpTo"/>) unless they say otherwise: art drawn small and shown
    /// enlarged as a rule.
    /// </summary>
    public Scope ShownUpTo(float maxScale, float softUpTo = 0f)
    {
        var scope = new Scope(this, group, defaultMaxScale, defaultSoftUpTo);
        defaultMaxScale = maxScale;
        defaultSoftUpTo = softUpTo;
        return scope;
    }

    /// <summary>Restores the group and largest scale registrations had before <see cref="InGroup"/> or <see cref="ShownUpTo"/>.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SpriteRegistry registry;
        private readonly string group;
        private readonly float maxScale;
        private readonly float softUpTo;

        internal Scope(SpriteRegistry registry, string group, float maxScale, float softUpTo)
        {
            this.registry = registry;
            this.group = group;
            this.maxScale = maxScale;
            this.softUpTo = softUpTo;
        }

        public void Dispose()
        {
            if (registry == null)
                return;
            registry.group = group;
            registry.defaultMaxScale = maxScale;
            registry.defaultSoftUpTo = softUpTo;
        }
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out SpriteDefinition definition) => byName.TryGetValue(name, out definition!);

    public SpriteDefinition? Get(string name) => byName.GetValueOrDefault(name);

    /// <summary>Draws one sprite. A drawing that throws is logged and leaves what it drew so far.</summary>
    public static RasterizedSprite Rasterize(SpriteDefinition definition, float scale = DefaultScale)
    {
        var canvas = new VectorCanvas(definition.Size.X, definition.Size.Y, scale);
        try
        {
            definition.Draw(canvas);
        }
        catch (Exception ex)
        {
            Log.Error($"Sprite '{definition.Name}' failed to draw: {ex.GetType().Name}: {ex.Message}");
        }

        var pixels = canvas.ToPixelBuffer();
        canvas.Release();
        return new RasterizedSprite(definition, pixels, scale);
    }

    /// <summary>
    /// Sprites at least this large (in square canvas units, about half a screen) get no extra detail
    /// from a large window: backgrounds and panels, where it would cost the most memory for the
    /// least to see.
    /// </summary>
    public const float LargeArea = 400_000f;

    /// <summary>
    /// Pixels per canvas unit a sprite is drawn at: <paramref name="detail"/> (pixels per unit at
    /// natural size, see <see cref="DetailFor"/>) times its <see cref="SpriteDefinition.MaxScale"/>;
    /// a large sprite (see <see cref="LargeArea"/>) takes no detail above 1, and none is drawn larger
    /// than <paramref name="maxPixels"/> on a side.
    /// </summary>
    public static float PixelScaleFor(SpriteDefinition d, float detail, int maxPixels)
    {
        if (d.Size.X * d.Size.Y >= LargeArea)
            detail = MathF.Min(detail, 1f);
        return MathF.Min(d.MaxScale * detail, maxPixels / MathF.Max(d.Size.X, d.Size.Y));
    }

    /// <summary>
    /// Draws many sprites in parallel, each at the scale <see cref="PixelScaleFor"/> picks for
    /// <paramref name="detail"/>.
    /// </summary>
    public static RasterizedSprite[] RasterizeAll(IReadOnlyList<SpriteDefinition> definitions, float detail = DefaultScale, int maxPixels = 2040)
    {
        var result = new RasterizedSprite[definitions.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, definitions.Count, i => result[i] = Rasterize(definitions[i], PixelScaleFor(definitions[i], detail, maxPixels)));
        if (definitions.Count > 0)
            Log.Info($"Drew {definitions.Count} sprites in {sw.ElapsedMilliseconds} ms.");
        return result;
    }
}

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
    internal SpriteDefinition(string name, Vector2 size, SpriteBorder border, Action<VectorCanvas> draw, int index, string group = "")
    {
        Group = group;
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

    /// <summary>Pixels per canvas unit sprites are drawn at (2: crisp after down-sampling).</summary>
    public const float DefaultScale = 2f;

    /// <summary>Grows whenever a sprite is added or replaced, so a renderer knows to bake again.</summary>
    public int Version { get; private set; }

    public int Count => ordered.Count;

    /// <summary>Every sprite in registration order.</summary>
    public IReadOnlyList<SpriteDefinition> All => ordered;

    public SpriteDefinition Register(string name, float width, float height, Action<VectorCanvas> draw, SpriteBorder border = default) =>
        Register(name, new Vector2(width, height), draw, border);

    public SpriteDefinition Register(string name, Vector2 size, Action<VectorCanvas> draw, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(draw);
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
            def = new SpriteDefinition(name, size, b, draw, old.Index, group);
            ordered[ordered.IndexOf(old)] = def;
        }
        else
        {
            def = new SpriteDefinition(name, size, b, draw, ordered.Count, group);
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
    public GroupScope InGroup(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scope = new GroupScope(this, group);
        group = name;
        return scope;
    }

    /// <summary>Restores the group registrations went to before <see cref="InGroup"/>.</summary>
    public readonly struct GroupScope : IDisposable
    {
        private readonly SpriteRegistry registry;
        private readonly string previous;

        internal GroupScope(SpriteRegistry registry, string previous)
        {
            this.registry = registry;
            this.previous = previous;
        }

        public void Dispose()
        {
            if (registry != null)
                registry.group = previous;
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
    /// Sprites at least this large (in square canvas units, about half a screen) are drawn at one
    /// pixel per unit: they are shown at their natural size on the 720 × 1280 screen, where more
    /// pixels would only cost start-up time.
    /// </summary>
    public const float LargeArea = 400_000f;

    /// <summary>
    /// Pixels per canvas unit a sprite is drawn at: <paramref name="scale"/>, less for a large sprite
    /// (see <see cref="LargeArea"/>) or one that would be larger than <paramref name="maxPixels"/> on a side.
    /// </summary>
    public static float PixelScaleFor(SpriteDefinition d, float scale, int maxPixels)
    {
        var s = MathF.Min(scale, maxPixels / MathF.Max(d.Size.X, d.Size.Y));
        return d.Size.X * d.Size.Y >= LargeArea ? MathF.Min(s, 1f) : s;
    }

    /// <summary>
    /// Draws many sprites in parallel. Each is drawn at <paramref name="scale"/> unless it is large
    /// (see <see cref="LargeArea"/>) or that would make it larger than <paramref name="maxPixels"/>
    /// on a side; then it is drawn smaller.
    /// </summary>
    public static RasterizedSprite[] RasterizeAll(IReadOnlyList<SpriteDefinition> definitions, float scale = DefaultScale, int maxPixels = 2040)
    {
        var result = new RasterizedSprite[definitions.Count];
        var sw = Stopwatch.StartNew();
        Parallel.For(0, definitions.Count, i => result[i] = Rasterize(definitions[i], PixelScaleFor(definitions[i], scale, maxPixels)));
        if (definitions.Count > 0)
            Log.Info($"Drew {definitions.Count} sprites in {sw.ElapsedMilliseconds} ms.");
        return result;
    }
}

namespace Spirehold.Platform;

/// <summary>
/// Resources by path ("LevelData/Level_1", "CombatSound/12"): text files under a content root, and
/// values made in code (sprites, clips, templates) registered by exact path or served by a provider
/// for every path under a prefix. Results are cached; a path that resolves to nothing is logged once
/// and answers null. Paths are relative to the content root and may not leave it.
/// </summary>
public sealed class ResourceLoader
{
    /// <summary>Extensions tried, in order, for a text path given without one.</summary>
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    private readonly Dictionary<string, List<object>> registered = new(StringComparer.Ordinal);
    private readonly List<Provider> providers = [];
    private readonly Dictionary<(Type Type, string Path), object?> cache = [];
    private readonly string rootWithSeparator;
    private bool missingRootLogged;

    /// <summary>A loader over the default content folder (see <see cref="FindContentRoot"/>).</summary>
    public ResourceLoader()
        : this(FindContentRoot())
    {
    }

    public ResourceLoader(string contentRoot)
    {
        ContentRoot = Path.GetFullPath(string.IsNullOrWhiteSpace(contentRoot) ? "content" : contentRoot);
        rootWithSeparator = Path.EndsInDirectorySeparator(ContentRoot) ? ContentRoot : ContentRoot + Path.DirectorySeparatorChar;
    }

    /// <summary>The folder text resources are read from.</summary>
    public string ContentRoot { get; }

    /// <summary>
    /// The "content" folder next to the program, else the first one found in the working directory
    /// or its parents, else "content" under the working directory.
    /// </summary>
    public static string FindContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
            return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate))
                return candidate;
        }

        return Path.Combine(Directory.GetCurrentDirectory(), "content");
    }

    /// <summary>
    /// Text of the file at <paramref name="path"/> under the content root, trying ".json", then ".txt",
    /// then the path as given; null (logged once) when there is none.
    /// </summary>
    public string? LoadText(string path) => Load<string>(path);

    /// <summary>Registers a value at an exact path; it wins over providers and files.</summary>
    public void Register<T>(string path, T value)
        where T : class
    {
        if (!IsSafe(path, out var clean) || value == null)
        {
            Log.Warning($"Resource registration refused for path '{path}'.");
            return;
        }

        if (!registered.TryGetValue(clean, out var list))
            registered[clean] = list = [];
        list.RemoveAll(v => v is T);
        list.Add(value);
        DropCached(clean);
    }

    /// <summary>
    /// Serves every path that starts with <paramref name="prefix"/> for type <typeparamref name="T"/>:
    /// <paramref name="provider"/> receives the whole path and returns the value, or null when it has
    /// none. The longest matching prefix is asked first.
    /// </summary>
    public void RegisterProvider<T>(string prefix, Func<string, T?> provider)
        where T : class
    {
        if (provider == null)
        {
            Log.Error($"Resource provider for '{prefix}' is missing; ignored.");
            return;
        }

        prefix ??= "";
        providers.RemoveAll(p => p.Type == typeof(T) && p.Prefix == prefix);
        providers.Add(new Provider(typeof(T), prefix, path => provider(path)));
        providers.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
        cache.Clear();
    }

    /// <summary>
    /// The resource of type <typeparamref name="T"/> at <paramref name="path"/>: a registered value,
    /// else a provider's, else (for text) a content file. Cached, including misses.
    /// </summary>
    public T? Load<T>(string path)
        where T : class
    {
        if (!IsSafe(path, out var clean))
        {
            Log.Error($"Resource path '{path}' is refused: resource paths are relative and stay inside the content folder.");
            return null;
        }

        var key = (typeof(T), clean);
        if (cache.TryGetValue(key, out var hit))
            return hit as T;

        var found = Resolve<T>(clean);
        cache[key] = found;
        if (found == null)
        {
            Log.Warning(typeof(T) == typeof(string)
                ? $"Resource '{clean}' not found: no {clean}.json, {clean}.txt or {clean} under {ContentRoot}."
                : $"Resource '{clean}' of type {typeof(T).Name} not found: nothing registered and no provider has it.");
        }

        return found;
    }

    /// <summary>True when <see cref="Load{T}"/> would find something (and caches it).</summary>
    public bool Exists<T>(string path)
        where T : class
    {
        if (!IsSafe(path, out var clean))
            return false;
        var key = (typeof(T), clean);
        if (!cache.TryGetValue(key, out var hit))
            cache[key] = hit = Resolve<T>(clean);
        return hit != null;
    }

    /// <summary>Forgets every cached result (files are read again, providers asked again).</summary>
    public void ClearCache() => cache.Clear();

    private T? Resolve<T>(string path)
        where T : class
    {
        if (registered.TryGetValue(path, out var list))
        {
            foreach (var v in list)
            {
                if (v is T t)
                    return t;
            }
        }

        foreach (var p in providers)
        {
            if (!typeof(T).IsAssignableFrom(p.Type) || !path.StartsWith(p.Prefix, StringComparison.Ordinal))
                continue;
            try
            {
                if (p.Make(path) is T made)
                    return made;
            }
            catch (Exception ex)
            {
                Log.Error($"Resource provider for '{p.Prefix}' failed on '{path}': {ex.Message}");
            }
        }

        return typeof(T) == typeof(string) ? ReadText(path) as T : null;
    }

    private string? ReadText(string path)
    {
        if (!Directory.Exists(ContentRoot))
        {
            if (!missingRootLogged)
            {
                missingRootLogged = true;
                Log.Error($"Content folder {ContentRoot} does not exist.");
            }

            return null;
        }

        foreach (var ext in TextExtensions)
        {
            var file = Path.GetFullPath(Path.Combine(ContentRoot, path + ext));
            if (!file.StartsWith(rootWithSeparator, StringComparison.Ordinal) || !File.Exists(file))
                continue;
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception ex)
            {
                Log.Error($"Resource file {file} could not be read: {ex.Message}");
                return null;
            }
        }

        return null;
    }

    private void DropCached(string path)
    {
        foreach (var key in cache.Keys.Where(k => k.Path == path).ToList())
            cache.Remove(key);
    }

    /// <summary>
    /// Accepts relative paths with '/' (or '\\') separators and no empty, "." or ".." segments, no root,
    /// no drive and no control characters; gives the path back with '/' separators. Allocation-free
    /// for clean paths, since lookups may run every frame.
    /// </summary>
    private static bool IsSafe(string? path, out string clean)
    {
        clean = "";
        if (string.IsNullOrWhiteSpace(path))
            return false;
        var p = path.Contains('\\', StringComparison.Ordinal) ? path.Replace('\\', '/') : path;
        if (p[0] == '/' || p.Contains(':', StringComparison.Ordinal))
            return false;
        var segmentStart = 0;
        for (var i = 0; i <= p.Length; i++)
        {
            if (i < p.Length)
            {
                if (char.IsControl(p[i]))
                    return false;
                if (p[i] != '/')
                    continue;
            }

            var segment = p.AsSpan(segmentStart, i - segmentStart);
            if (segment.IsEmpty || segment is "." or "..")
                return false;
            segmentStart = i + 1;
        }

        clean = p;
        return true;
    }

    private sealed record Provider(Type Type, string Prefix, Func<string, object?> Make);
}

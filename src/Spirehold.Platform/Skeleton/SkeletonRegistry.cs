namespace Spirehold.Platform;

/// <summary>
/// Every skeleton the art code defined, by name (case-sensitive). A later registration of a name
/// replaces it; views built afterwards use the new one.
/// </summary>
public sealed class SkeletonRegistry
{
    private readonly Dictionary<string, SkeletonData> byName = new(StringComparer.Ordinal);
    private readonly List<SkeletonData> ordered = [];

    public int Count => ordered.Count;

    /// <summary>Views made from now on reuse their animation states' ended entries (<see cref="AnimationState.Recycle"/>).</summary>
    public bool RecycleEntries { get; set; }

    /// <summary>Entries each such view keeps ready from its load: a set and two queued, with room for a fade.</summary>
    public int EntriesPerView { get; set; } = 4;

    /// <summary>Every skeleton in registration order.</summary>
    public IReadOnlyList<SkeletonData> All => ordered;

    /// <summary>Grows whenever a skeleton is added or replaced.</summary>
    public int Version { get; private set; }

    public SkeletonData Register(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (byName.TryGetValue(data.Name, out var old))
            ordered[ordered.IndexOf(old)] = data;
        else
            ordered.Add(data);
        byName[data.Name] = data;
        Version++;
        return data;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public bool TryGet(string name, out SkeletonData data) => byName.TryGetValue(name, out data!);

    /// <summary>The named skeleton, or null.</summary>
    public SkeletonData? Get(string name) => byName.GetValueOrDefault(name);

    /// <summary>A new instance of the named skeleton; null and a warning when there is none.</summary>
    public SkeletonInstance? Instantiate(string name)
    {
        if (byName.TryGetValue(name, out var data))
            return new SkeletonInstance(data);
        Log.Warning($"No skeleton named '{name}' is registered.");
        return null;
    }

    public bool Remove(string name)
    {
        if (!byName.Remove(name, out var old))
            return false;
        ordered.Remove(old);
        Version++;
        return true;
    }
}

namespace Spirehold.Platform;

/// <summary>The persistent key-value store: integers and strings by key.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>True while changes reach lasting storage; a store kept in memory never does.</summary>
    bool IsPersisting => false;

    /// <summary>
    /// Holds writes back until the matching <see cref="EndBatch"/>, so changes that belong together (a
    /// level passed and its reward, coins spent and the skin they bought) reach the disk in one write
    /// or not at all. Batches nest; the outermost end writes.
    /// </summary>
    void BeginBatch()
    {
    }

    void EndBatch()
    {
    }
}

/// <summary>A store kept in memory only (tests, and the fallback when no file can be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        strings[key] = value;
    }

    public void DeleteKey(string key)
    {
        ints.Remove(key);
        strings.Remove(key);
    }
}

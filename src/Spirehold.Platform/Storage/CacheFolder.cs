namespace Spirehold.Platform;

/// <summary>
/// What the on-disk caches of made assets share: one folder per build of the code that makes them,
/// and files written whole under a temporary name, then renamed into place.
/// </summary>
public static class CacheFolder
{
    /// <summary>
    /// The folder <paramref name="prefix"/> + <paramref name="buildKey"/> under <paramref name="root"/>,
    /// created; other builds' folders with that prefix are removed, and files a process was still
    /// writing when it ended are deleted. Throws what the file system throws.
    /// </summary>
    public static string OpenForBuild(string root, string prefix, string buildKey)
    {
        var name = prefix + buildKey;
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        foreach (var old in Directory.GetDirectories(root, prefix + "*"))
        {
            if (!string.Equals(Path.GetFileName(old), name, StringComparison.Ordinal))
                Directory.Delete(old, true);
        }

        foreach (var left in Directory.GetFiles(folder, "*.tmp-*"))
            TryDelete(left);
        return folder;
    }

    /// <summary>The name <paramref name="path"/> is written under before it is renamed into place.</summary>
    public static string TempPathFor(string path) =>
        path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start, which checks it again.
        }
    }
}

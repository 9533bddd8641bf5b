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
    /// <remarks>
    /// A temporary file whose writer is still running is left alone: a second copy of the game
    /// starting meanwhile would otherwise delete a file the first is writing.
    /// </remarks>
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
        {
            if (!WriterRuns(left))
                TryDelete(left);
        }
        return folder;
    }

    /// <summary>The name <paramref name="path"/> is written under before it is renamed into place.</summary>
    public static string TempPathFor(string path) =>
        path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Whether the process named in a temporary file's name is another one still running.</summary>
    private static bool WriterRuns(string tempPath)
    {
        var at = tempPath.LastIndexOf(".tmp-", StringComparison.Ordinal);
        if (!int.TryParse(tempPath.AsSpan(at + 5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)
            || pid == Environment.ProcessId)
            return false;
        try
        {
            using var writer = System.Diagnostics.Process.GetProcessById(pid);
            return !writer.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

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

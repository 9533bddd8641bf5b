using Spirehold.Platform;

namespace Spirehold.Desktop;

/// <summary>Where the desktop game reads content and keeps saves and logs.</summary>
internal static class HostPaths
{
    public static string DataDirectory(string? dataDirOverride) => StoragePaths.DataDirectory(dataDirOverride);

    public static string StateDirectory() => StoragePaths.StateDirectory();

    /// <summary>The content folder copied next to the executable, else ./content.</summary>
    public static string ContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : Path.GetFullPath("content");
    }

    /// <summary>The save file in the data directory; the store itself falls back to memory on trouble.</summary>
    public static IKeyValueStore OpenStore(string dataDir) => new FileKeyValueStore(dataDir);
}

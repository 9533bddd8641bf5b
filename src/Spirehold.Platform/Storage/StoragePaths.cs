namespace Spirehold.Platform;

/// <summary>
/// Where the game keeps its files: the data directory (the save file) and the state directory (logs,
/// event records), following the XDG base-directory rules.
/// </summary>
public static class StoragePaths
{
    /// <summary>The folder name under the XDG base directories.</summary>
    public const string AppFolder = "spirehold";

    /// <summary>
    /// The data directory: <paramref name="dataDirOverride"/> (the <c>--data-dir</c> option) when given,
    /// else <c>$XDG_DATA_HOME/spirehold</c>, else <c>~/.local/share/spirehold</c>.
    /// </summary>
    public static string DataDirectory(string? dataDirOverride = null) =>
        DataDirectory(dataDirOverride, Environment.GetEnvironmentVariable, HomeDirectory());

    /// <summary>
    /// The state directory for logs: <paramref name="stateDirOverride"/> when given, else
    /// <c>$XDG_STATE_HOME/spirehold</c>, else <c>~/.local/state/spirehold</c>.
    /// </summary>
    public static string StateDirectory(string? stateDirOverride = null) =>
        StateDirectory(stateDirOverride, Environment.GetEnvironmentVariable, HomeDirectory());

    internal static string DataDirectory(string? dataDirOverride, Func<string, string?> env, string home) =>
        Resolve(dataDirOverride, env("XDG_DATA_HOME"), home, Path.Combine(".local", "share"));

    internal static string StateDirectory(string? stateDirOverride, Func<string, string?> env, string home) =>
        Resolve(stateDirOverride, env("XDG_STATE_HOME"), home, Path.Combine(".local", "state"));

    private static string Resolve(string? explicitDir, string? xdgBase, string home, string fallbackUnderHome)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir))
            return Path.GetFullPath(explicitDir);

        // A relative XDG value is invalid by the XDG rules and must be ignored.
        if (!string.IsNullOrWhiteSpace(xdgBase) && Path.IsPathFullyQualified(xdgBase))
            return Path.Combine(xdgBase, AppFolder);
        return Path.Combine(home, fallbackUnderHome, AppFolder);
    }

    private static string HomeDirectory()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home))
            home = Path.GetTempPath();
        return home;
    }
}

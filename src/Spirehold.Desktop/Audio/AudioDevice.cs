using Raylib_cs;
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// The sound card. Opening it also gives the running engine its sound device; without a card the game
/// runs silent and says so once.
/// </summary>
internal static class AudioDevice
{
    public static bool IsOpen { get; private set; }

    /// <summary>The device the game plays through while the card is open.</summary>
    public static RaylibAudioBackend? Backend { get; private set; }

    public static bool Open()
    {
        if (IsOpen)
            return true;
        try
        {
            Raylib.InitAudioDevice();
            IsOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            IsOpen = false;
        }

        if (!IsOpen)
        {
            Log.Info("No audio device; the game runs silent.");
            Engine.Current?.Services.Set<IAudioBackend>(SilentAudioBackend.Instance);
            return false;
        }

        Backend = new RaylibAudioBackend();
        Engine.Current?.Services.Set<IAudioBackend>(Backend);
        // Start making the sounds now, beside the rest of the start-up; a later start reads them from the cache.
        // The clips are served by path from here on, before any scene asks for one.
        AudioLibrary.Default.CacheDirectory = CacheDirectory();
        // Sounds not in the cache are made once the sprites are drawn: the two at once needed the cores
        // and their scratch memory together, the most the game ever holds.
        AudioLibrary.Default.Workers = StartupWorkers;
        AudioLibrary.Default.HoldMaking();
        if (Engine.Current is { } engine)
            AudioLibrary.Default.RegisterResources(engine.Resources);
        AudioLibrary.Default.BeginLoad();
        return true;
    }

    /// <summary>Threads making sounds before the sprites are drawn (none make anything while held).</summary>
    public const int StartupWorkers = 1;

    /// <summary>
    /// Threads making whatever is still missing once play has begun (only when the wait at start-up
    /// ran out): the fights' sounds are needed seconds later at the earliest.
    /// </summary>
    public const int PlayingWorkers = 2;

    /// <summary>The first frame is up: sounds still missing are made on <see cref="PlayingWorkers"/> threads.</summary>
    public static void Started()
    {
        AudioLibrary.Default.ReleaseMaking();
        AudioLibrary.Default.Workers = PlayingWorkers;
    }

    /// <summary>The sprites are drawn: sounds missing from the cache are made now, on every core.</summary>
    public static void SpritesDrawn()
    {
        if (!IsOpen)
            return;
        AudioLibrary.Default.Workers = Environment.ProcessorCount;
        AudioLibrary.Default.ReleaseMaking();
    }

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) for the sounds being made, so a first start does not
    /// make them during play, where their garbage stayed until the next scene load and brought on full
    /// collections in the first level. Writing them to the cache goes on while play begins.
    /// </summary>
    public static void WaitForSounds(TimeSpan timeout)
    {
        if (!IsOpen)
            return;
        AudioLibrary.Default.WaitMade(timeout);
    }

    /// <summary><c>$XDG_CACHE_HOME/spirehold</c>, else <c>~/.cache/spirehold</c>.</summary>
    public static string CacheDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, StoragePaths.AppFolder);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
            home = Path.GetTempPath();
        return Path.Combine(home, ".cache", StoragePaths.AppFolder);
    }

    public static void Close()
    {
        if (!IsOpen)
            return;
        Backend?.Dispose();
        Backend = null;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}

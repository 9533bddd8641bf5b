using Raylib_cs;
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
        return true;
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

using Raylib_cs;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>The sound card. Without one the game runs silent and says so once.</summary>
internal static class AudioDevice
{
    public static bool IsOpen { get; private set; }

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
            Log.Info("No audio device; the game runs silent.");
        return IsOpen;
    }

    public static void Close()
    {
        if (!IsOpen)
            return;
        Raylib.CloseAudioDevice();
        IsOpen = false;
    }
}

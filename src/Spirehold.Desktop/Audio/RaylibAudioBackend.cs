using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// Voices mixed by the game (<see cref="Mixer"/>) from the clips' own samples into one stereo stream of
/// raylib's. Loaded into raylib, each clip was copied again at the device's 32-bit stereo format, and
/// every song as a WAV. The device's own thread asks for the stream's frames as it needs them and they
/// are mixed then: pushed from a thread of ours a buffer ahead, the sound had gaps whenever that thread
/// was not run in time on a busy machine, and every effect came a buffer late. Without a ready device
/// nothing is loaded and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The mix's rate: the clips' own, so a voice at pitch 1 reads its samples one for one.</summary>
    public const int SampleRate = 44100;

    // The mixer of the open stream: the device's thread calls a static function, and one device has one stream.
    private static Mixer? streaming;

    /// <summary>How often the filling thread tops the streams up: a stream holds 0.74 s.</summary>
    private const int RefillMilliseconds = 10;

    private readonly Mixer mixer = new(SampleRate);
    private readonly ManualResetEventSlim stopFilling = new(false);
    private Thread? filler;
    private AudioStream stream;
    private bool streamOpen;
    private bool streamFailed;
    private bool disposed;

    public bool IsAvailable => !disposed && Raylib.IsAudioDeviceReady();

    /// <summary>The mix behind the stream.</summary>
    internal Mixer Mixer => mixer;

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsAvailable || !clip.IsReady || clip.FrameCount == 0 || !OpenStream())
            return 0;
        return mixer.Start(clip, volume, pitch, loop);
    }

    public void SetVolume(int voice, float volume) => mixer.SetVolume(voice, volume);

    public void Pause(int voice) => mixer.Pause(voice);

    public void Resume(int voice) => mixer.Resume(voice);

    public void Stop(int voice) => mixer.Stop(voice);

    public bool IsPlaying(int voice) => mixer.IsPlaying(voice);

    /// <summary>Seconds of a voice played so far (within its loop); 0 for an unknown voice.</summary>
    public float PlayedSeconds(int voice) => mixer.PlayedSeconds(voice);

    /// <summary>Nothing to do each frame: the device's thread pulls the mix.</summary>
    public void Update()
    {
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        stopFilling.Set();
        filler?.Join();
        if (!streamOpen)
            return;
        // Unloading waits for the device's thread to be out of the stream.
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streamOpen = false;
        Interlocked.CompareExchange(ref streaming, null, mixer);
    }

    // The stream is opened at the first voice, so a game that never sounds holds none.
    private bool OpenStream()
    {
        if (streamOpen)
            return true;
        if (streamFailed)
            return false;
        if (Volatile.Read(ref streaming) != null)
        {
            streamFailed = true;
            Log.Warning("A second sound stream was asked for while one is open; this one stays silent.");
            return false;
        }

        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            streamFailed = true;
            Log.Warning("The sound stream could not be opened; the game stays silent.");
            return false;
        }

        streamOpen = true;
        Volatile.Write(ref streaming, mixer);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        // Songs are read from their files ahead of the mix here, never on the device's thread or in a frame.
        filler = new Thread(FillStreams) { IsBackground = true, Name = "Sound streams" };
        filler.Start();
        return true;
    }

    private void FillStreams()
    {
        try
        {
            while (!stopFilling.Wait(RefillMilliseconds))
                mixer.Refill();
        }
        catch (Exception ex)
        {
            Log.Warning($"The sound streams stopped being filled: {ex.Message}");
        }
    }

    // On the device's thread, under raylib's mixing lock.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* data, uint frames)
    {
        var output = new Span<float>(data, (int)frames * 2);
        var mix = Volatile.Read(ref streaming);
        if (mix == null)
        {
            output.Clear();
            return;
        }

        try
        {
            mix.Mix(output);
        }
        catch (Exception ex)
        {
            // Never take the game down for its sound (an exception here ends the process): it goes on silent.
            Volatile.Write(ref streaming, null);
            output.Clear();
            Log.Warning($"The sound mix stopped: {ex.Message}");
        }
    }
}

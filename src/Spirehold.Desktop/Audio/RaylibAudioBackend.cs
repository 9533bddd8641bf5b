using System.Runtime.InteropServices;
using Raylib_cs;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// Voices mixed by the game (<see cref="Mixer"/>) from the clips' own samples into one stereo stream of
/// raylib's. Loaded into raylib, each clip was copied again at the device's 32-bit stereo format, and
/// every song as a WAV. The stream is refilled on a thread of its own: refilling waits on the lock the
/// device's mixer holds while it mixes, which on the main thread cost frames several milliseconds.
/// Without a ready device nothing is loaded and nothing plays.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>The mix's rate: the clips' own, so a voice at pitch 1 reads its samples one for one.</summary>
    public const int SampleRate = 44100;

    /// <summary>
    /// Frames of one of the stream's two buffers: an effect is heard one to two of them after it starts
    /// (23–46 ms), and the refill thread has one buffer's time to wake.
    /// </summary>
    public const int BufferFrames = 1024;

    private const int RefillMilliseconds = 5;

    private readonly Mixer mixer = new(SampleRate);
    private AudioStream stream;
    private float* buffer;
    private bool streamOpen;
    private bool streamFailed;
    private Thread? refill;
    private volatile bool refillStopping;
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

    /// <summary>Nothing to do each frame: the refill thread keeps the stream fed.</summary>
    public void Update()
    {
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        refillStopping = true;
        refill?.Join();
        if (streamOpen)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            streamOpen = false;
        }

        if (buffer != null)
        {
            NativeMemory.Free(buffer);
            buffer = null;
        }
    }

    // The stream is opened at the first voice, so a game that never sounds holds none.
    private bool OpenStream()
    {
        if (streamOpen)
            return true;
        if (streamFailed)
            return false;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            streamFailed = true;
            Log.Warning("The sound stream could not be opened; the game stays silent.");
            return false;
        }

        streamOpen = true;
        buffer = (float*)NativeMemory.AllocZeroed(BufferFrames * 2 * sizeof(float));
        Feed();
        Raylib.PlayAudioStream(stream);
        refill = new Thread(Refill) { IsBackground = true, Name = "Sound mix" };
        refill.Start();
        return true;
    }

    private void Refill()
    {
        try
        {
            while (!refillStopping)
            {
                Feed();
                Thread.Sleep(RefillMilliseconds);
            }
        }
        catch (Exception ex)
        {
            // Never take the game down for its sound: the mix stops and the game goes on silent.
            Log.Warning($"The sound mix stopped: {ex.Message}");
        }
    }

    // Both buffers at most: a device faster than real time (the null one) would otherwise keep this busy.
    private void Feed()
    {
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(new Span<float>(buffer, BufferFrames * 2));
            Raylib.UpdateAudioStream(stream, buffer, BufferFrames);
        }
    }
}

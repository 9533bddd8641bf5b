namespace Spirehold.Platform;

/// <summary>
/// What the game asks of a sound device: voices that play a clip once or in a loop, each with its own
/// volume, pitch, pause and stop. Voice ids are positive; 0 means nothing was started. Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no device and every call is a no-op.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts <paramref name="clip"/> from its beginning; several voices may overlap.</summary>
    int Start(AudioClip clip, float volume, float pitch, bool loop);

    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>True while the voice is running (a paused voice is not playing).</summary>
    bool IsPlaying(int voice);

    /// <summary>Called once a frame: refills streams, forgets finished voices.</summary>
    void Update();
}

/// <summary>No device: nothing plays, nothing fails.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public static readonly SilentAudioBackend Instance = new();

    public bool IsAvailable => false;

    public int Start(AudioClip clip, float volume, float pitch, bool loop) => 0;

    public void SetVolume(int voice, float volume)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void Stop(int voice)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}

namespace Spirehold.Platform;

/// <summary>
/// An audio player: one main clip (music, usually looping) plus any number of overlapping one-shots.
/// Muting silences the player without stopping it. A clip that is not ready yet starts as soon as it is
/// (the player is polled by <see cref="Update"/>), so music asked for at start-up is never lost.
/// </summary>
public sealed class AudioSource
{
    private const int TrackedShots = 16;

    private readonly int[] shotVoices = new int[TrackedShots];
    private readonly float[] shotVolumes = new float[TrackedShots];
    private int shotCursor;
    private int voice;
    private bool pendingStart;
    private float volume = 1f;
    private float gain = 1f;
    private bool mute;

    public AudioSource(IAudioBackend backend, string name = "AudioSource")
    {
        Backend = backend;
        Name = name;
    }

    public string Name { get; }

    /// <summary>The device this player talks to; swapping it forgets running voices.</summary>
    public IAudioBackend Backend { get; set; }

    /// <summary>The main clip, played by <see cref="Play"/>.</summary>
    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public float Pitch { get; set; } = 1f;

    /// <summary>0 to 1; applies to the main clip and scales one-shots.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == volume)
                return;
            volume = v;
            ApplyVolumes();
        }
    }

    /// <summary>Mix level of this player, 0 to 1, applied on top of <see cref="Volume"/> (music sits under effects).</summary>
    public float Gain
    {
        get => gain;
        set
        {
            var g = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (g == gain)
                return;
            gain = g;
            ApplyVolumes();
        }
    }

    public bool Mute
    {
        get => mute;
        set
        {
            if (mute == value)
                return;
            mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>The main clip is running (or waiting for its samples); false while paused or stopped.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>The device voice of the main clip (0 when none).</summary>
    public int MainVoice => voice;

    private float EffectiveVolume => mute ? 0f : volume * gain;

    /// <summary>Starts the main clip from its beginning, replacing what it was playing.</summary>
    public void Play()
    {
        StopVoice();
        IsPaused = false;
        if (Clip == null)
        {
            IsPlaying = false;
            return;
        }

        IsPlaying = true;
        pendingStart = !Clip.IsReady;
        if (!pendingStart)
            voice = Backend.Start(Clip, EffectiveVolume, Pitch, Loop);
    }

    public void Stop()
    {
        StopVoice();
        IsPlaying = false;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPlaying = false;
        IsPaused = true;
        if (voice != 0)
            Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        IsPlaying = true;
        if (voice != 0)
            Backend.Resume(voice);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing. Nothing starts while muted or before the clip is ready.</summary>
    public int PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (mute || !clip.IsReady)
            return 0;
        var scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        var id = Backend.Start(clip, volume * gain * scale, pitch, false);
        if (id != 0)
        {
            shotVoices[shotCursor] = id;
            shotVolumes[shotCursor] = scale;
            shotCursor = (shotCursor + 1) % TrackedShots;
        }

        return id;
    }

    /// <summary>Once a frame: starts a main clip whose samples have arrived, forgets finished voices.</summary>
    public void Update()
    {
        if (pendingStart && Clip != null && Clip.IsReady)
        {
            pendingStart = false;
            voice = Backend.Start(Clip, EffectiveVolume, Pitch, Loop);
            if (IsPaused && voice != 0)
                Backend.Pause(voice);
        }

        if (voice != 0 && IsPlaying && !Loop && !Backend.IsPlaying(voice))
        {
            voice = 0;
            IsPlaying = false;
        }
    }

    private void StopVoice()
    {
        pendingStart = false;
        if (voice != 0)
            Backend.Stop(voice);
        voice = 0;
    }

    private void ApplyVolumes()
    {
        if (voice != 0)
            Backend.SetVolume(voice, EffectiveVolume);
        for (var i = 0; i < TrackedShots; i++)
        {
            if (shotVoices[i] == 0)
                continue;
            if (!Backend.IsPlaying(shotVoices[i]))
            {
                shotVoices[i] = 0;
                continue;
            }

            Backend.SetVolume(shotVoices[i], EffectiveVolume * shotVolumes[i]);
        }
    }
}

namespace Spirehold.Platform;

/// <summary>The state of one voice of <see cref="RecordingAudioBackend"/>.</summary>
public enum VoiceState
{
    Playing,
    Paused,
    Stopped,
}

/// <summary>One voice started on <see cref="RecordingAudioBackend"/>.</summary>
public sealed class RecordedVoice
{
    public int Id { get; init; }

    public required AudioClip Clip { get; init; }

    public float Volume { get; internal set; }

    public float Pitch { get; init; }

    public bool Loop { get; init; }

    public VoiceState State { get; internal set; }

    /// <summary>Clock time when it started (0 without a clock).</summary>
    public double StartedAt { get; init; }
}

/// <summary>
/// A fake device for tests: remembers every voice and its volume and state. With a clock, a one-shot
/// voice ends when its clip's length has passed.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly Func<double>? now;
    private int nextId;

    public RecordingAudioBackend(Func<double>? now = null) => this.now = now;

    /// <summary>Every voice started, oldest first.</summary>
    public List<RecordedVoice> Voices { get; } = [];

    public bool IsAvailable => true;

    public int UpdateCount { get; private set; }

    /// <summary>Names of the clips started, oldest first.</summary>
    public IEnumerable<string> Started => Voices.Select(v => v.Clip.Name);

    /// <summary>Voices currently playing.</summary>
    public IEnumerable<RecordedVoice> Playing => Voices.Where(v => IsPlaying(v.Id));

    public RecordedVoice? Voice(int id) => id > 0 && id <= Voices.Count ? Voices[id - 1] : null;

    /// <summary>The newest voice of the named clip.</summary>
    public RecordedVoice? Last(string clipName) => Voices.LastOrDefault(v => v.Clip.Name == clipName);

    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!clip.IsReady)
            return 0;
        nextId++;
        Voices.Add(new RecordedVoice
        {
            Id = nextId,
            Clip = clip,
            Volume = volume,
            Pitch = pitch,
            Loop = loop,
            State = VoiceState.Playing,
            StartedAt = now?.Invoke() ?? 0,
        });
        return nextId;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Voice(voice) is { } v)
            v.Volume = volume;
    }

    public void Pause(int voice)
    {
        if (Voice(voice) is { State: VoiceState.Playing } v)
            v.State = VoiceState.Paused;
    }

    public void Resume(int voice)
    {
        if (Voice(voice) is { State: VoiceState.Paused } v)
            v.State = VoiceState.Playing;
    }

    public void Stop(int voice)
    {
        if (Voice(voice) is { } v)
            v.State = VoiceState.Stopped;
    }

    public bool IsPlaying(int voice)
    {
        var v = Voice(voice);
        if (v == null || v.State != VoiceState.Playing)
            return false;
        if (!v.Loop && now != null && now() - v.StartedAt >= v.Clip.Length / Math.Max(0.01f, v.Pitch))
            v.State = VoiceState.Stopped;
        return v.State == VoiceState.Playing;
    }

    public void Update() => UpdateCount++;
}

namespace Spirehold.Platform;

/// <summary>
/// A sound by name: 16-bit PCM frames, mono or interleaved stereo. A clip can be handed out before its
/// samples exist (while the game still renders them); players skip it until <see cref="IsReady"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private volatile bool ready;
    private short[] samples = [];

    /// <summary>A clip whose samples come later through <see cref="SetSamples"/>.</summary>
    public AudioClip(string name) => Name = name;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name) => SetSamples(sampleRate, channels, samples);

    public string Name { get; }

    public int SampleRate { get; private set; } = 44100;

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; private set; } = 1;

    /// <summary>The interleaved samples; empty until ready.</summary>
    public short[] Samples => samples;

    /// <summary>Frames (one sample per channel).</summary>
    public int FrameCount => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? FrameCount / (float)SampleRate : 0f;

    public bool IsReady => ready;

    /// <summary>Gives the clip its samples, once. Later calls are refused.</summary>
    public bool SetSamples(int sampleRate, int channels, short[] pcm)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        if (sampleRate <= 0 || channels is < 1 or > 2 || pcm.Length % channels != 0)
            throw new ArgumentException($"Clip '{Name}': bad format ({sampleRate} Hz, {channels} channels, {pcm.Length} samples).");
        lock (gate)
        {
            if (ready)
                return false;
            SampleRate = sampleRate;
            Channels = channels;
            samples = pcm;
            ready = true;
            return true;
        }
    }

    public override string ToString() => Name;
}

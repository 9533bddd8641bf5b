namespace Spirehold.Platform;

/// <summary>
/// A sound by name: 16-bit PCM frames, mono or interleaved stereo. A clip can be handed out before its
/// samples exist (while the game still renders them); players skip it until <see cref="IsReady"/>.
/// A ready clip either holds its samples or plays them from a <see cref="ClipFile"/>: streamed, or,
/// with a <see cref="Bank"/>, read whole into one of the bank's buffers while it sounds.
/// </summary>
public sealed class AudioClip
{
    private readonly object gate = new();
    private volatile bool ready;
    private volatile short[] samples = [];
    private volatile ClipFile? file;
    private int frames;
    private int faulted;

    /// <summary>A clip whose samples come later through <see cref="SetSamples"/>.</summary>
    public AudioClip(string name) => Name = name;

    public AudioClip(string name, int sampleRate, int channels, short[] samples)
        : this(name) => SetSamples(sampleRate, channels, samples);

    public string Name { get; }

    public int SampleRate { get; private set; } = 44100;

    /// <summary>1 (mono) or 2 (interleaved stereo).</summary>
    public int Channels { get; private set; } = 1;

    /// <summary>The interleaved samples while they are held; empty until ready and while the clip plays from its file.</summary>
    public short[] Samples => samples;

    /// <summary>The samples are in memory (<see cref="Samples"/>), not only in <see cref="File"/>.</summary>
    public bool IsHeld => ready && (samples.Length > 0 || frames == 0);

    /// <summary>The file the samples are read from while not held.</summary>
    public ClipFile? File => file;

    /// <summary>Where a clip played from its file is read into whole; null streams it.</summary>
    public ClipBank? Bank { get; private set; }

    /// <summary>Makes the samples again when the file fails; the clip then holds them.</summary>
    public Func<short[]>? Remake { get; set; }

    /// <summary>Frames (one sample per channel).</summary>
    public int FrameCount => frames;

    /// <summary>Length in seconds.</summary>
    public float Length => SampleRate > 0 ? frames / (float)SampleRate : 0f;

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
            frames = pcm.Length / channels;
            samples = pcm;
            ready = true;
            return true;
        }
    }

    /// <summary>Makes the clip ready with its samples left in <paramref name="source"/>, once.</summary>
    public bool SetFile(ClipFile source, ClipBank? bank = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (gate)
        {
            if (ready)
                return false;
            SampleRate = source.Layout.SampleRate;
            Channels = source.Layout.Channels;
            frames = source.Layout.FrameCount;
            Attach(source, bank);
            ready = true;
            return true;
        }
    }

    /// <summary>
    /// Lets go of the held samples once <paramref name="source"/> holds the same layout: the clip plays
    /// from it from now on (a voice started before keeps the samples it was given until it ends).
    /// </summary>
    public bool Spill(ClipFile source, ClipBank? bank = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (gate)
        {
            var l = source.Layout;
            if (!ready || samples.Length == 0 || l.SampleRate != SampleRate || l.Channels != Channels || l.FrameCount != frames)
                return false;
            Attach(source, bank);
            samples = [];
            return true;
        }
    }

    /// <summary>
    /// Copies frames from <paramref name="firstFrame"/> into <paramref name="destination"/> (whole frames),
    /// from the held samples or the file. False when the file no longer has them.
    /// </summary>
    public bool ReadFrames(Span<short> destination, long firstFrame)
    {
        var held = samples;
        var count = destination.Length / Channels;
        if (firstFrame < 0 || firstFrame + count > frames)
            return false;
        if (held.Length > 0)
        {
            held.AsSpan((int)firstFrame * Channels, count * Channels).CopyTo(destination);
            return true;
        }

        return file is { } f && f.Read(destination[..(count * Channels)], firstFrame);
    }

    /// <summary>Every sample, as a new array (from the file when not held); empty when they cannot be had.</summary>
    public short[] CopySamples()
    {
        var held = samples;
        if (held.Length > 0 || !ready)
            return (short[])held.Clone();
        var all = new short[frames * Channels];
        if (ReadFrames(all, 0))
            return all;
        Fault(file?.Check() ?? "the file is shorter than it says");
        return [];
    }

    /// <summary>
    /// The clip's file failed (<paramref name="why"/>): said once, and the samples are made again on a
    /// worker and held from then on. Until they are, the clip is silent.
    /// </summary>
    public void Fault(string why)
    {
        if (Interlocked.Exchange(ref faulted, 1) != 0)
            return;
        var remake = Remake;
        if (remake == null)
        {
            Log.Warning($"Sound '{Name}' not read from its file ({why}); it stays silent.");
            return;
        }

        Log.Warning($"Sound '{Name}' not read from its file ({why}); made again and kept in memory.");
        ThreadPool.UnsafeQueueUserWorkItem(_ => Restore(remake), null);
    }

    private void Restore(Func<short[]> remake)
    {
        try
        {
            var pcm = remake();
            lock (gate)
            {
                if (pcm.Length != frames * Channels)
                {
                    Log.Error($"Sound '{Name}' made again with {pcm.Length} samples, not {frames * Channels}; it stays silent.");
                    return;
                }

                samples = pcm;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"Sound '{Name}' could not be made again: {ex.Message}");
        }
    }

    private void Attach(ClipFile source, ClipBank? bank)
    {
        file = source;
        Bank = bank;
        bank?.Reserve(frames * Channels);
    }

    public override string ToString() => Name;
}

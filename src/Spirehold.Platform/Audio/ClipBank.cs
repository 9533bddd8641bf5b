namespace Spirehold.Platform;

/// <summary>
/// A few reusable buffers that clips played from their files are read into whole while they sound.
/// A voice pins the buffer it reads (<see cref="Acquire"/> to <see cref="BankBuffer.Release"/>); a
/// pinned buffer is never given to another clip. A clip asked for again while still in a buffer is not
/// read again; otherwise the buffer used longest ago is refilled. Acquiring is for one thread (the
/// game's); releasing may come from any.
/// </summary>
public sealed class ClipBank
{
    private readonly object gate = new();
    private readonly BankBuffer[] buffers;
    private int largest;
    private long clock;
    private int full;

    public ClipBank(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        buffers = new BankBuffer[capacity];
        for (var i = 0; i < capacity; i++)
            buffers[i] = new BankBuffer();
    }

    public int Capacity => buffers.Length;

    /// <summary>Clips whose samples are in a buffer now (tests).</summary>
    public IEnumerable<AudioClip> Resident
    {
        get
        {
            lock (gate)
                return [.. buffers.Where(b => b.Clip != null).Select(b => b.Clip!)];
        }
    }

    /// <summary>Reads made by <see cref="Acquire"/> and <see cref="Prefetch"/> so far.</summary>
    public int Reads { get; private set; }

    /// <summary>The buffer holding <paramref name="clip"/>'s samples, pinned; null when the file fails or every buffer is pinned.</summary>
    public BankBuffer? Acquire(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
        {
            var b = Fill(clip, prefetch: false);
            if (b == null)
                return null;
            Interlocked.Increment(ref b.Pins);
            b.Prefetched = false;
            return b;
        }
    }

    /// <summary>
    /// Reads <paramref name="clip"/> into a buffer ahead of its play; gives up rather than displace
    /// another clip read ahead and not played since. True when it is in a buffer.
    /// </summary>
    public bool Prefetch(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (gate)
            return Fill(clip, prefetch: true) != null;
    }

    /// <summary>Sizes the buffers for a clip of <paramref name="samples"/> samples.</summary>
    internal void Reserve(int samples)
    {
        lock (gate)
            largest = Math.Max(largest, samples);
    }

    private BankBuffer? Fill(AudioClip clip, bool prefetch)
    {
        BankBuffer? victim = null;
        foreach (var b in buffers)
        {
            if (b.Clip == clip)
            {
                b.Used = ++clock;
                return b;
            }

            if (Volatile.Read(ref b.Pins) != 0 || (prefetch && b.Prefetched))
                continue;
            if (victim == null || (b.Clip == null && victim.Clip != null) || ((b.Clip == null) == (victim.Clip == null) && b.Used < victim.Used))
                victim = b;
        }

        if (victim == null)
        {
            if (!prefetch && Interlocked.Exchange(ref full, 1) == 0)
                Log.Warning($"All {buffers.Length} sound buffers are playing; '{clip.Name}' is not played (said once).");
            return null;
        }

        var count = clip.FrameCount * clip.Channels;
        victim.Clip = null;
        if (victim.Samples.Length < count)
        {
            // All at the first read (a level's load, when it reads ahead), none later in play.
            foreach (var b in buffers)
            {
                if (b.Clip == null && b.Samples.Length < Math.Max(count, largest))
                    b.Samples = new short[Math.Max(count, largest)];
            }
        }

        Reads++;
        var error = clip.File is { } file ? file.Check() : "it has no file";
        if (error != null || !clip.ReadFrames(victim.Samples.AsSpan(0, count), 0))
        {
            clip.Fault(error ?? "the file is shorter than it says");
            return null;
        }

        victim.Clip = clip;
        victim.Used = ++clock;
        victim.Prefetched = prefetch;
        return victim;
    }
}

/// <summary>One buffer of a <see cref="ClipBank"/>: the samples of <see cref="Clip"/> while it holds one.</summary>
public sealed class BankBuffer
{
    internal int Pins;
    internal long Used;
    internal bool Prefetched;

    internal BankBuffer()
    {
    }

    /// <summary>At least the clip's samples; anything after them is left from an earlier clip.</summary>
    public short[] Samples { get; internal set; } = [];

    public AudioClip? Clip { get; internal set; }

    /// <summary>The voice reading it is done (from any thread).</summary>
    public void Release() => Interlocked.Decrement(ref Pins);
}

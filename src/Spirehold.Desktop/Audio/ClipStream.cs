using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// The frames a voice of a clip played from its file is about to mix: a ring filled ahead in play order
/// (after a loop's last frame comes its first again) by one filling thread and read by the mixing
/// thread. Frames are counted from the voice's start across loops; the ring holds frames
/// [<see cref="Consumed"/>, <see cref="Written"/>), and the filler never writes over a frame the
/// mixer may still read.
/// </summary>
internal sealed class ClipStream
{
    private readonly Lock fill = new();
    private short[] ring = [];
    private AudioClip? clip;
    private bool loop;
    private long written;
    private long consumed;
    private volatile bool inUse;
    private volatile bool starved;

    public ClipStream(int frames, int chunkFrames)
    {
        if (frames <= 0 || (frames & (frames - 1)) != 0)
            throw new ArgumentException($"A stream's ring is a power of two frames, not {frames}.", nameof(frames));
        Frames = frames;
        ChunkFrames = Math.Clamp(chunkFrames, 1, frames);
    }

    /// <summary>Frames the ring holds.</summary>
    public int Frames { get; }

    /// <summary>Frames read from the file at a time.</summary>
    public int ChunkFrames { get; }

    /// <summary>Given to a voice (set and cleared under the mixer's lock).</summary>
    public bool InUse
    {
        get => inUse;
        set => inUse = value;
    }

    /// <summary>A mix wanted frames that were not there yet.</summary>
    public bool Starved
    {
        get => starved;
        set => starved = value;
    }

    public short[] Ring => ring;

    public int Mask => Frames - 1;

    /// <summary>Frames in the ring so far (the mixer reads only below it).</summary>
    public long Written => Volatile.Read(ref written);

    /// <summary>The first frame the next mix reads; the mixer moves it on.</summary>
    public long Consumed
    {
        get => Volatile.Read(ref consumed);
        set => Volatile.Write(ref consumed, value);
    }

    /// <summary>Takes <paramref name="source"/> from its first frame and fills the ring (the game's thread, before any mix sees it).</summary>
    public void Begin(AudioClip source, bool looping)
    {
        lock (fill)
        {
            var need = Frames * source.Channels;
            if (ring.Length < need)
                ring = new short[need];
            clip = source;
            loop = looping;
            Volatile.Write(ref written, 0);
            Volatile.Write(ref consumed, 0);
            Starved = false;
            FillLocked();
        }
    }

    /// <summary>
    /// Free for another voice once no mix reads the ring (the mixing thread may call it, so it waits
    /// for no fill: <see cref="Begin"/> does).
    /// </summary>
    public void End() => inUse = false;

    /// <summary>Tops the ring up from the file (the filling thread).</summary>
    public void Refill()
    {
        lock (fill)
            FillLocked();
    }

    private void FillLocked()
    {
        if (!inUse || clip is not { } c)
            return;
        var frames = (long)c.FrameCount;
        var channels = c.Channels;
        var limit = Volatile.Read(ref consumed) + Frames;
        var at = written;
        while (at < limit && (loop || at < frames))
        {
            var from = at % frames;
            var slot = (int)(at & Mask);
            var n = (int)Math.Min(Math.Min(ChunkFrames, limit - at), Math.Min(Frames - slot, frames - from));
            if (!c.ReadFrames(ring.AsSpan(slot * channels, n * channels), from))
            {
                c.Fault(c.File?.Check() ?? "the file is shorter than it says");
                return;
            }

            at += n;
            Volatile.Write(ref written, at);
        }
    }
}

using System.Runtime.CompilerServices;
using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// Mixes voices of 16-bit clips into interleaved stereo floats, read straight from the clips' samples
/// (nothing is copied or converted ahead). A clip played from its file is read whole into a buffer of
/// its bank when it starts, or, without a bank, streamed through a <see cref="ClipStream"/> that
/// <see cref="Refill"/> keeps ahead of the mix; either way every output sample is the one the held
/// samples give. The main thread starts, changes and stops voices; one other thread calls
/// <see cref="Mix"/>. That thread holds the lock only to copy the voices in and write their progress
/// back, never while it mixes, so the main thread never waits for a mix. A buffer or stream is given
/// back only once no mix reads it. Nothing allocates once constructed and every stream has been used.
/// </summary>
internal sealed class Mixer
{
    /// <summary>One-shots of one clip that may sound at once; a further play fades out the oldest.</summary>
    public const int VoicesPerClip = 6;

    /// <summary>Frames over which a voice's gain moves all the way (start of a fade, stop, pause, volume).</summary>
    public const int FadeFrames = 128;

    public const float MinPitch = 0.25f;
    public const float MaxPitch = 4f;

    private const float GainStep = 1f / FadeFrames;

    /// <summary>Frames a stream holds ahead: 0.74 s at 44.1 kHz, so a filler late by a lot still keeps up.</summary>
    public const int StreamFrames = 32768;

    /// <summary>Frames a stream reads from its file at a time.</summary>
    public const int StreamChunkFrames = 4096;

    private readonly Lock gate = new();
    private readonly Voice[] voices;
    private readonly Voice[] work;
    private readonly ClipStream[] streams;
    private readonly Held[] retired;
    private int retiredCount;
    private bool mixing;
    private int nextId;
    private long plays;
    private int streamsFull;
    private int starvedSaid;

    public Mixer(int sampleRate, int voiceCount = 48, int streamCount = 4, int streamFrames = StreamFrames, int streamChunkFrames = StreamChunkFrames)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voiceCount);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(streamCount);
        SampleRate = sampleRate;
        voices = new Voice[voiceCount];
        work = new Voice[voiceCount];
        retired = new Held[voiceCount];
        streams = new ClipStream[streamCount];
        for (var i = 0; i < streamCount; i++)
            streams[i] = new ClipStream(streamFrames, streamChunkFrames);
    }

    /// <summary>Streams given to voices now (a stopped voice's once its fade is mixed).</summary>
    public int StreamsInUse
    {
        get
        {
            lock (gate)
                return streams.Count(s => s.InUse);
        }
    }

    /// <summary>Run by <see cref="Mix"/> after mixing, before it writes the voices back: lets a test act in between.</summary>
    internal Action? BeforeWriteBack { get; set; }

    /// <summary>Frames a second of the mixed output.</summary>
    public int SampleRate { get; }

    public int VoiceCount => voices.Length;

    /// <summary>Slots in use, fading ones included.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (ref readonly var v in voices.AsSpan())
                {
                    if (v.Id != 0)
                        n++;
                }

                return n;
            }
        }
    }

    /// <summary>A new voice of <paramref name="clip"/> from its start; 0 when the clip has no samples.</summary>
    public int Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.IsReady || clip.FrameCount == 0)
            return 0;
        var samples = clip.Samples;
        var channels = clip.Channels;
        BankBuffer? lease = null;
        ClipStream? stream = null;
        if (samples.Length == 0)
        {
            if (clip.Bank is { } bank)
            {
                lease = bank.Acquire(clip);
                if (lease == null)
                    return 0;
                samples = lease.Samples;
            }
            else if ((stream = TakeStream(clip, loop)) == null)
            {
                return 0;
            }
        }

        lock (gate)
        {
            if (!loop)
                CutOldestOver(clip);
            var slot = FreeSlot();
            ref var v = ref voices[slot];
            Retire(ref v);
            var gain = Level(volume);
            v = new Voice
            {
                Id = NextId(),
                Clip = clip,
                Samples = samples,
                Lease = lease,
                Stream = stream,
                Channels = channels,
                Frames = clip.FrameCount,
                Step = Math.Clamp(float.IsNaN(pitch) ? 1f : pitch, MinPitch, MaxPitch) * (double)clip.SampleRate / SampleRate,
                Volume = gain,
                Gain = gain,
                Loop = loop,
                StartedAt = ++plays,
            };
            return v.Id;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (gate)
        {
            var slot = Find(voice);
            if (slot >= 0)
                voices[slot].Volume = Level(volume);
        }
    }

    public void Pause(int voice) => SetPaused(voice, true);

    public void Resume(int voice) => SetPaused(voice, false);

    /// <summary>The voice fades out over <see cref="FadeFrames"/> and gives up its slot; it is no longer playing from now.</summary>
    public void Stop(int voice)
    {
        lock (gate)
        {
            var slot = Find(voice);
            if (slot >= 0)
                voices[slot].Stopping = true;
        }
    }

    /// <summary>Running: started, not yet at its end, not stopped, cut or paused.</summary>
    public bool IsPlaying(int voice)
    {
        lock (gate)
        {
            var slot = Find(voice);
            return slot >= 0 && !voices[slot].Paused;
        }
    }

    /// <summary>Seconds into the clip the voice has been mixed (within its loop); 0 for an unknown voice.</summary>
    public float PlayedSeconds(int voice)
    {
        lock (gate)
        {
            var slot = Find(voice);
            return slot < 0 ? 0f : (float)(voices[slot].Position / voices[slot].Clip!.SampleRate);
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved left, right) with the next frames of every voice.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            voices.CopyTo(work, 0);
            mixing = true;
        }

        for (var i = 0; i < work.Length; i++)
        {
            if (work[i].Id == 0)
                continue;
            if (work[i].Stream != null)
                MixStreamed(ref work[i], output);
            else
                MixVoice(ref work[i], output);
        }

        for (var i = 0; i < output.Length; i++)
            output[i] = Math.Clamp(output[i], -1f, 1f);

        BeforeWriteBack?.Invoke();
        lock (gate)
        {
            for (var i = 0; i < work.Length; i++)
            {
                ref var v = ref voices[i];
                ref var w = ref work[i];
                // A slot stopped and started again while this mix ran holds a new voice: leave it be.
                if (w.Id == 0 || v.Id != w.Id)
                    continue;
                if (w.Ended)
                {
                    Release(new Held(v.Lease, v.Stream));
                    v = default;
                    continue;
                }

                v.Position = w.Position;
                v.Lap = w.Lap;
                v.Gain = w.Gain;
            }

            // What was taken from voices while this mix ran is read by nothing now.
            for (var i = 0; i < retiredCount; i++)
            {
                Release(retired[i]);
                retired[i] = default;
            }

            retiredCount = 0;
            mixing = false;
        }

        // The copies keep no clip alive.
        Array.Clear(work);
    }

    private static void MixVoice(ref Voice v, Span<float> output)
    {
        var samples = v.Samples!;
        var channels = v.Channels;
        var frames = v.Frames;
        var step = v.Step;
        var pos = v.Position;
        var gain = v.Gain;
        var target = v.Stopping || v.Paused ? 0f : v.Volume;
        const float Scale = 1f / 32768f;
        for (var o = 0; o < output.Length; o += 2)
        {
            if (gain < target)
                gain = MathF.Min(target, gain + GainStep);
            else if (gain > target)
                gain = MathF.Max(target, gain - GainStep);
            if (gain == 0f && target == 0f)
            {
                // Faded out: a stopped voice is done, a paused one holds its place (a silent one runs on).
                if (v.Stopping)
                {
                    v.Ended = true;
                    break;
                }

                if (v.Paused)
                    break;
            }

            var index = (int)pos;
            var frac = (float)(pos - index);
            var next = index + 1;
            if (next >= frames)
                next = v.Loop ? 0 : index;
            Blend(samples, index, next, frac, gain * Scale, channels, output, o);

            pos += step;
            if (pos >= frames)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }

                pos %= frames;
            }
        }

        v.Position = pos;
        v.Gain = gain;
    }

    /// <summary>
    /// Tops up every stream from its file (the filling thread, or a test between mixes); says once
    /// when a mix found a stream empty.
    /// </summary>
    public void Refill()
    {
        var starved = false;
        foreach (var s in streams)
        {
            if (!s.InUse)
                continue;
            s.Refill();
            if (s.Starved)
            {
                s.Starved = false;
                starved = true;
            }
        }

        if (starved && Interlocked.Exchange(ref starvedSaid, 1) == 0)
            Log.Info("A sound stream ran dry before it was filled again; it waited (said once).");
    }

    /// <summary>Like <see cref="MixVoice"/>, the frames read from the voice's stream, where a frame's place is counted across loops.</summary>
    /// <summary>Adds the frame between frames <paramref name="a"/> and <paramref name="b"/> at <paramref name="frac"/>, times <paramref name="g"/>, to the stereo output at <paramref name="o"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(ReadOnlySpan<short> source, int a, int b, float frac, float g, int channels, Span<float> output, int o)
    {
        if (channels == 1)
        {
            float x = source[a];
            var s = (x + ((source[b] - x) * frac)) * g;
            output[o] += s;
            output[o + 1] += s;
        }
        else
        {
            float l = source[a * 2];
            float r = source[(a * 2) + 1];
            output[o] += (l + ((source[b * 2] - l) * frac)) * g;
            output[o + 1] += (r + ((source[(b * 2) + 1] - r) * frac)) * g;
        }
    }

    private static void MixStreamed(ref Voice v, Span<float> output)
    {
        var stream = v.Stream!;
        var ring = stream.Ring;
        var mask = stream.Mask;
        var available = stream.Written;
        var channels = v.Channels;
        var frames = v.Frames;
        var step = v.Step;
        var pos = v.Position;
        var lap = v.Lap;
        var gain = v.Gain;
        var target = v.Stopping || v.Paused ? 0f : v.Volume;
        const float Scale = 1f / 32768f;
        for (var o = 0; o < output.Length; o += 2)
        {
            var index = (int)pos;
            var at = lap + index;
            var nextAt = index + 1 < frames || v.Loop ? at + 1 : at;
            if (nextAt >= available)
            {
                // Not read yet: the voice waits where it is; a stopping one has nothing left to say.
                stream.Starved = true;
                if (v.Stopping)
                    v.Ended = true;
                break;
            }

            if (gain < target)
                gain = MathF.Min(target, gain + GainStep);
            else if (gain > target)
                gain = MathF.Max(target, gain - GainStep);
            if (gain == 0f && target == 0f)
            {
                if (v.Stopping)
                {
                    v.Ended = true;
                    break;
                }

                if (v.Paused)
                    break;
            }

            var frac = (float)(pos - index);
            var a0 = (int)(at & mask);
            var b0 = (int)(nextAt & mask);
            Blend(ring, a0, b0, frac, gain * Scale, channels, output, o);

            pos += step;
            if (pos >= frames)
            {
                if (!v.Loop)
                {
                    v.Ended = true;
                    break;
                }

                lap += (long)(pos / frames) * frames;
                pos %= frames;
            }
        }

        v.Position = pos;
        v.Lap = lap;
        v.Gain = gain;
        stream.Consumed = lap + (long)pos;
    }

    // The game's thread: a free stream, filled from the clip's start before any mix sees it.
    private ClipStream? TakeStream(AudioClip clip, bool loop)
    {
        ClipStream? free = null;
        lock (gate)
        {
            foreach (var s in streams)
            {
                if (!s.InUse)
                {
                    free = s;
                    s.InUse = true;
                    break;
                }
            }
        }

        if (free == null)
        {
            if (Interlocked.Exchange(ref streamsFull, 1) == 0)
                Log.Warning($"All {streams.Length} sound streams are playing; '{clip.Name}' is not played (said once).");
            return null;
        }

        // A file that fails here has said so and is being made again; the voice waits for it.
        free.Begin(clip, loop);
        return free;
    }

    // Caller holds the gate: what a voice leaving its slot held goes back now, or after the mix that may read it.
    private void Retire(ref Voice v)
    {
        if (v.Lease == null && v.Stream == null)
            return;
        var held = new Held(v.Lease, v.Stream);
        v.Lease = null;
        v.Stream = null;
        if (mixing && retiredCount < retired.Length)
            retired[retiredCount++] = held;
        else
            Release(held);
    }

    private static void Release(Held held)
    {
        held.Lease?.Release();
        held.Stream?.End();
    }

    private static float Level(float volume) => float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    private void SetPaused(int voice, bool paused)
    {
        lock (gate)
        {
            var slot = Find(voice);
            if (slot >= 0)
                voices[slot].Paused = paused;
        }
    }

    private int NextId()
    {
        nextId = nextId == int.MaxValue ? 1 : nextId + 1;
        return nextId;
    }

    // A live voice: started, not stopped, not at its end. Caller holds the gate.
    private int Find(int voice)
    {
        if (voice <= 0)
            return -1;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Id == voice)
                return voices[i].Stopping ? -1 : i;
        }

        return -1;
    }

    // Caller holds the gate.
    private void CutOldestOver(AudioClip clip)
    {
        var count = 0;
        var oldest = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Id == 0 || v.Stopping || v.Loop || v.Clip != clip)
                continue;
            count++;
            if (oldest < 0 || v.StartedAt < voices[oldest].StartedAt)
                oldest = i;
        }

        if (count >= VoicesPerClip)
            voices[oldest].Stopping = true;
    }

    // A free slot, else one fading out, else the oldest one-shot, else the oldest voice. Caller holds the gate.
    private int FreeSlot()
    {
        var fading = -1;
        var oldestShot = -1;
        var oldest = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Id == 0)
                return i;
            if (v.Stopping && fading < 0)
                fading = i;
            if (!v.Loop && (oldestShot < 0 || v.StartedAt < voices[oldestShot].StartedAt))
                oldestShot = i;
            if (v.StartedAt < voices[oldest].StartedAt)
                oldest = i;
        }

        return fading >= 0 ? fading : oldestShot >= 0 ? oldestShot : oldest;
    }

    private readonly record struct Held(BankBuffer? Lease, ClipStream? Stream);

    private struct Voice
    {
        /// <summary>0: the slot is free.</summary>
        public int Id;
        public AudioClip? Clip;
        public short[]? Samples;

        /// <summary>The bank buffer <see cref="Samples"/> is, pinned while the voice lasts.</summary>
        public BankBuffer? Lease;

        /// <summary>Where a streamed voice reads instead of <see cref="Samples"/>.</summary>
        public ClipStream? Stream;
        public int Channels;
        public int Frames;

        /// <summary>Clip frames per output frame.</summary>
        public double Step;

        /// <summary>Where the next output frame reads, in clip frames.</summary>
        public double Position;

        /// <summary>A streamed voice's frames played before this loop began.</summary>
        public long Lap;

        /// <summary>Asked for by the main thread.</summary>
        public float Volume;

        /// <summary>Applied now; moves towards the volume (or to 0) by <see cref="GainStep"/> a frame.</summary>
        public float Gain;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
        public bool Ended;
        public long StartedAt;
    }
}

using Spirehold.Platform;

namespace Spirehold.Desktop.Audio;

/// <summary>
/// Mixes voices of 16-bit clips into interleaved stereo floats, read straight from the clips' samples
/// (nothing is copied or converted ahead). The main thread starts, changes and stops voices; one other
/// thread calls <see cref="Mix"/>. That thread holds the lock only to copy the voices in and write their
/// progress back, never while it mixes, so the main thread never waits for a mix. Nothing allocates
/// once constructed.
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

    private readonly Lock gate = new();
    private readonly Voice[] voices;
    private readonly Voice[] work;
    private int nextId;
    private long plays;

    public Mixer(int sampleRate, int voiceCount = 48)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(voiceCount);
        SampleRate = sampleRate;
        voices = new Voice[voiceCount];
        work = new Voice[voiceCount];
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
        lock (gate)
        {
            if (!loop)
                CutOldestOver(clip);
            var slot = FreeSlot();
            ref var v = ref voices[slot];
            var gain = Level(volume);
            v = new Voice
            {
                Id = NextId(),
                Clip = clip,
                Samples = samples,
                Channels = channels,
                Frames = samples.Length / channels,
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
            voices.CopyTo(work, 0);

        for (var i = 0; i < work.Length; i++)
        {
            if (work[i].Id != 0)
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
                    v = default;
                    continue;
                }

                v.Position = w.Position;
                v.Gain = w.Gain;
            }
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
            var g = gain * Scale;
            if (channels == 1)
            {
                float a = samples[index];
                var s = (a + ((samples[next] - a) * frac)) * g;
                output[o] += s;
                output[o + 1] += s;
            }
            else
            {
                float l = samples[index * 2];
                float r = samples[(index * 2) + 1];
                output[o] += (l + ((samples[next * 2] - l) * frac)) * g;
                output[o + 1] += (r + ((samples[(next * 2) + 1] - r) * frac)) * g;
            }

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

    private struct Voice
    {
        /// <summary>0: the slot is free.</summary>
        public int Id;
        public AudioClip? Clip;
        public short[]? Samples;
        public int Channels;
        public int Frames;

        /// <summary>Clip frames per output frame.</summary>
        public double Step;

        /// <summary>Where the next output frame reads, in clip frames.</summary>
        public double Position;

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

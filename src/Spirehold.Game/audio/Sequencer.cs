using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Spirehold.Game.Audio;

/// <summary>Plays one note of a lane: buffer, start frame, frequency, held seconds, velocity, seed; returns the frames it rings.</summary>
internal delegate int NoteRenderer(float[] dst, int at, float freq, float hold, float vel, int seed);

/// <summary>Note names ("C4", "F#5", "Bb3") to MIDI numbers.</summary>
internal static class Notes
{
    public static int Parse(string name)
    {
        if (name.Length < 2)
            throw new FormatException($"Bad note '{name}'.");
        var semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"Bad note '{name}'."),
        };
        var i = 1;
        if (name[i] == '#')
        {
            semis++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semis--;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var octave))
            throw new FormatException($"Bad note '{name}'.");
        return ((octave + 1) * 12) + semis;
    }
}

/// <summary>One voice of a song: an instrument, its notes in steps, and where it sits in the mix.</summary>
internal sealed class Lane(string name, NoteRenderer play, float gain, float pan, float reverbSend)
{
    public string Name { get; } = name;

    public NoteRenderer Play { get; } = play;

    public float Gain { get; } = gain;

    /// <summary>−1 left to 1 right.</summary>
    public float Pan { get; } = pan;

    public float ReverbSend { get; } = reverbSend;

    public List<(int Step, int Length, int Midi, float Velocity)> Notes { get; } = [];

    public Lane Add(int step, int length, int midi, float velocity = 1f)
    {
        Notes.Add((step, Math.Max(1, length), midi, velocity));
        return this;
    }

    /// <summary>
    /// Adds one bar (or more) written as steps separated by spaces: a note name starts a note, "-" holds
    /// it, "." rests; for drums "x" is a full hit and "o" a soft one.
    /// </summary>
    public Lane Pattern(int fromStep, string steps, int drumMidi = 60)
    {
        var tokens = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var open = -1;
        for (var i = 0; i < tokens.Length; i++)
        {
            var t = tokens[i];
            if (t == "-")
            {
                if (open >= 0)
                    Notes[open] = Notes[open] with { Length = Notes[open].Length + 1 };
                continue;
            }

            open = -1;
            if (t == ".")
                continue;
            if (t == "x" || t == "o")
            {
                Add(fromStep + i, 1, drumMidi, t == "x" ? 1f : 0.55f);
                continue;
            }

            Add(fromStep + i, 1, Audio.Notes.Parse(t));
            open = Notes.Count - 1;
        }

        return this;
    }

    /// <summary>Lays out one <see cref="Pattern"/> a bar from the song's start.</summary>
    public Lane Bars(string[] bars, int stepsPerBar = 16)
    {
        for (var b = 0; b < bars.Length; b++)
            Pattern(b * stepsPerBar, bars[b]);
        return this;
    }
}

/// <summary>
/// A looping song from a step sequencer. It renders one pass plus the ringing tail and folds that tail
/// back over the start, so the end flows into the beginning without a seam.
/// </summary>
internal sealed class Song(float bpm, int bars, int stepsPerBar = 16)
{
    private const float TailSeconds = 4f;

    public float Bpm { get; } = bpm;

    public int Bars { get; } = bars;

    public int StepsPerBar { get; } = stepsPerBar;

    public float ReverbSize { get; init; } = 0.75f;

    public List<Lane> Lanes { get; } = [];

    public float StepSeconds => 60f / Bpm / (StepsPerBar / 4f);

    public int LoopFrames => Dsp.Frames(StepSeconds * StepsPerBar * Bars);

    public Lane Lane(string name, NoteRenderer play, float gain, float pan = 0f, float reverbSend = 0.2f)
    {
        var lane = new Lane(name, play, gain, pan, reverbSend);
        Lanes.Add(lane);
        return lane;
    }

    /// <summary>The frame where a step starts (steps past the loop wrap into the tail).</summary>
    public int FrameOf(int step) => (int)Math.Round(step * (double)StepSeconds * Dsp.Rate);

    /// <summary>
    /// Interleaved stereo, exactly one loop long (the start of a longer buffer: the tail is folded in
    /// place). Lanes render side by side on worker threads.
    /// </summary>
    public ArraySegment<float> Render(int seed)
    {
        var total = LoopFrames + Dsp.Frames(TailSeconds);
        var stereo = new float[total * 2];
        Render(seed, stereo, new SendSums(new float[total]), null);
        return new ArraySegment<float>(stereo, 0, LoopFrames * 2);
    }

    /// <summary>
    /// The loop mastered to 16-bit samples. With <paramref name="shared"/>, songs render one at a time
    /// into its buffers: each song's mix is tens of megabytes, and three at once tripled that. The
    /// reverb's send over the loop lives in the finished clip's own array until the clip is written
    /// there, so only its tail needs a buffer.
    /// </summary>
    public short[] Master(int seed, SongBuffers? shared)
    {
        if (shared == null)
            return Mastering.FinishLoop(Render(seed));
        lock (shared)
        {
            var loop = LoopFrames;
            var total = loop + Dsp.Frames(TailSeconds);
            var stereo = shared.Take(ref shared.Stereo, total * 2);
            var pcm = new short[loop * 2];
            var send = new SendSums(pcm, shared.Take(ref shared.SendTail, total - loop));
            Render(seed, stereo, send, shared);
            return Mastering.FinishLoop(stereo.AsSpan(0, loop * 2), pcm);
        }
    }

    /// <summary>Renders into <paramref name="stereo"/> (interleaved, zeroed, at least the song's length plus its tail) and <paramref name="send"/>.</summary>
    private void Render(int seed, float[] stereo, SendSums send, SongBuffers? shared)
    {
        var loop = LoopFrames;
        var total = loop + Dsp.Frames(TailSeconds);
        send.Clear(total);
        // Lanes finish in any order; fixed-point sums make the mix come out the same whatever the order.
        // The sums live in the float buffers they become, so the song needs no second copy of either.
        var mixGate = new object();
        // Lanes side by side, each worker reusing a few seconds' window of its own: a buffer of the whole
        // song per lane was most of a song's memory.
        var workers = Math.Min(LaneWorkers, Lanes.Count);
        var next = -1;
        Parallel.For(0, workers, _ =>
        {
            float[]? window = null;
            for (var laneIndex = Interlocked.Increment(ref next); laneIndex < Lanes.Count; laneIndex = Interlocked.Increment(ref next))
            {
                var l = Lanes[laneIndex];
                window ??= shared?.TakeWindow(Math.Min(total, WindowFrames)) ?? new float[Math.Min(total, WindowFrames)];
                // Equal-power pan.
                var angle = (l.Pan + 1f) * MathF.PI / 4f;
                var gains = new LaneGains(MathF.Cos(angle) * l.Gain * 1.41f * FixedOne, MathF.Sin(angle) * l.Gain * 1.41f * FixedOne, l.Gain * l.ReverbSend * FixedOne);
                RenderLane(l, seed + (laneIndex * 7919), window, total, stereo, send, gains, mixGate);
            }

            if (window != null)
                shared?.GiveWindow(window);
        });

        FromFixed(stereo.AsSpan(0, total * 2));
        FromFixed(send.Head);
        FromFixed(send.Tail(total));
        var reverb = new Reverb(Dsp.Rate, ReverbSize, 0.45f);
        Parallel.Invoke(() => ReverbSide(reverb, 0, send, stereo, total), () => ReverbSide(reverb, 1, send, stereo, total));
        Fold(stereo, total * 2, loop * 2);
    }

    /// <summary>One side of the reverb over the send, its part in the clip's array first, then its tail.</summary>
    private static void ReverbSide(Reverb reverb, int side, SendSums send, float[] stereo, int total)
    {
        var head = send.Head;
        reverb.AddSide(side, head, stereo, 1f);
        reverb.AddSide(side, send.Tail(total), stereo.AsSpan(2 * head.Length), 1f);
    }

    private const float FixedOne = 1 << 22;

    private const int LaneWorkers = 8;

    /// <summary>Frames of a lane worker's window: room for the longest note with a few seconds to spare.</summary>
    private const int WindowFrames = 5 * Dsp.Rate;

    /// <summary>How long past its held time a note is expected to ring (longer ones are still played in full, more slowly).</summary>
    private const float ExpectedRing = 1f;

    internal readonly record struct LaneGains(float Left, float Right, float Send);

    /// <summary>
    /// Plays a lane's notes into a window that slides along the song. A frame is final once no note
    /// still to come starts at or before it: those frames are mixed and the window moves on, so the lane
    /// adds up exactly as in a buffer of the whole song. A note that rings past the window's end makes
    /// the lane play again into a buffer of the whole song.
    /// </summary>
    private void RenderLane(Lane l, int laneSeed, float[] window, int total, float[] stereo, SendSums send, LaneGains gains, object mixGate)
    {
        var notes = l.Notes;
        // The earliest start of every note from k on.
        var firstLater = new int[notes.Count + 1];
        firstLater[notes.Count] = total;
        for (var k = notes.Count - 1; k >= 0; k--)
            firstLater[k] = Math.Min(firstLater[k + 1], FrameOf(notes[k].Step));

        Array.Clear(window);
        var origin = 0;
        var size = window.Length;
        for (var k = 0; k < notes.Count; k++)
        {
            var (step, length, midi, velocity) = notes[k];
            var at = FrameOf(step);
            var hold = length * StepSeconds;
            var reach = Dsp.Frames(hold + ExpectedRing);
            if (at - origin + reach > size && origin + size < total)
            {
                var final = Math.Min(firstLater[k], total);
                lock (mixGate)
                    MixLane(window, 0, final - origin, origin, stereo, send, gains);
                var kept = size - (final - origin);
                Array.Copy(window, final - origin, window, 0, kept);
                Array.Clear(window, kept, size - kept);
                origin = final;
            }

            var rings = l.Play(window, at - origin, Dsp.Midi(midi), hold, velocity, laneSeed + (k * 31));
            if (at - origin + rings > size && origin + size < total)
            {
                RenderWholeLane(l, laneSeed, total, origin, stereo, send, gains, mixGate);
                return;
            }
        }

        lock (mixGate)
            MixLane(window, 0, Math.Min(size, total - origin), origin, stereo, send, gains);
    }

    /// <summary>The lane in a buffer of the whole song, mixed from frame <paramref name="from"/> on (the frames before are mixed already).</summary>
    private void RenderWholeLane(Lane l, int laneSeed, int total, int from, float[] stereo, SendSums send, LaneGains gains, object mixGate)
    {
        var lane = new float[total];
        for (var k = 0; k < l.Notes.Count; k++)
        {
            var (step, length, midi, velocity) = l.Notes[k];
            l.Play(lane, FrameOf(step), Dsp.Midi(midi), length * StepSeconds, velocity, laneSeed + (k * 31));
        }

        lock (mixGate)
            MixLane(lane, from, total - from, from, stereo, send, gains);
    }

    /// <summary>Adds <paramref name="count"/> frames of a lane, from <paramref name="first"/> in its buffer, at song frame <paramref name="at"/> into the fixed-point sums.</summary>
    private static void MixLane(float[] lane, int first, int count, int at, float[] stereoBits, SendSums send, LaneGains g)
    {
        // The send's sums lie in two buffers: split the frames where the first ends.
        var headFrames = send.Head.Length;
        var inHead = Math.Clamp(headFrames - at, 0, count);
        MixLane(lane.AsSpan(first, inHead), stereoBits.AsSpan(2 * at, 2 * inHead), send.Head.Slice(Math.Min(at, headFrames), inHead), g);
        var rest = count - inHead;
        if (rest > 0)
        {
            var tailAt = at + inHead - headFrames;
            MixLane(lane.AsSpan(first + inHead, rest), stereoBits.AsSpan(2 * (at + inHead), 2 * rest), send.TailBuffer.AsSpan(tailAt, rest), g);
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void MixLane(ReadOnlySpan<float> src, Span<float> stereoBits, Span<float> sendBits, LaneGains g)
    {
        if (stereoBits.Length < 2 * src.Length || sendBits.Length < src.Length)
            throw new ArgumentException("The mix is shorter than the lane.");
        var stereo = MemoryMarshal.Cast<float, int>(stereoBits);
        var send = MemoryMarshal.Cast<float, int>(sendBits);
        float gl = g.Left, gr = g.Right, gs = g.Send;
        var i = 0;
        if (Avx2.IsSupported)
        {
            ref var s0 = ref MemoryMarshal.GetReference(src);
            ref var st0 = ref MemoryMarshal.GetReference(stereo);
            ref var se0 = ref MemoryMarshal.GetReference(send);
            var vl = Vector256.Create(gl);
            var vr = Vector256.Create(gr);
            var vs = Vector256.Create(gs);
            for (; i + 8 <= src.Length; i += 8)
            {
                var s = Vector256.LoadUnsafe(ref s0, (nuint)i);
                var l = Vector256.ConvertToInt32(s * vl);
                var r = Vector256.ConvertToInt32(s * vr);
                // Unpacking works within each 128-bit half: frames 0, 1, 4, 5 and 2, 3, 6, 7, put back in order after.
                var lo = Avx2.UnpackLow(l, r);
                var hi = Avx2.UnpackHigh(l, r);
                var at = (nuint)(2 * i);
                (Vector256.LoadUnsafe(ref st0, at) + Avx2.Permute2x128(lo, hi, 0x20)).StoreUnsafe(ref st0, at);
                (Vector256.LoadUnsafe(ref st0, at + 8) + Avx2.Permute2x128(lo, hi, 0x31)).StoreUnsafe(ref st0, at + 8);
                (Vector256.LoadUnsafe(ref se0, (nuint)i) + Vector256.ConvertToInt32(s * vs)).StoreUnsafe(ref se0, (nuint)i);
            }
        }

        for (; i < src.Length; i++)
        {
            var s = src[i];
            stereo[2 * i] += (int)(s * gl);
            stereo[(2 * i) + 1] += (int)(s * gr);
            send[i] += (int)(s * gs);
        }
    }

    /// <summary>Turns the fixed-point sums held in <paramref name="bits"/> into the floats they stand for, in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    internal static void FromFixed(Span<float> bits)
    {
        var sum = MemoryMarshal.Cast<float, int>(bits);
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var ints = MemoryMarshal.Cast<int, Vector<int>>(sum);
            var floats = MemoryMarshal.Cast<float, Vector<float>>(bits);
            var one = new Vector<float>(FixedOne);
            for (var k = 0; k < ints.Length; k++)
                floats[k] = Vector.ConvertToSingle(ints[k]) / one;
            i = ints.Length * Vector<int>.Count;
        }

        for (; i < bits.Length; i++)
            bits[i] = sum[i] / FixedOne;
    }

    /// <summary>Adds everything past the loop's end back onto its start, in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Fold(float[] x, int count, int length)
    {
        for (var i = length; i < count; i++)
            x[i % length] += x[i];
    }
}

/// <summary>Mix buffers and lane windows songs take turns with (made larger when a song needs more).</summary>
internal sealed class SongBuffers
{
    public float[]? Stereo;
    public float[]? SendTail;
    // A plain list under a lock: a concurrent bag keeps what each thread put in it in that thread's
    // storage, alive until the bag's finalizer has run.
    private readonly List<float[]> windows = [];

    /// <summary>The first <paramref name="length"/> samples of <paramref name="buffer"/> zeroed, the buffer made larger first if it is too short.</summary>
    public float[] Take(ref float[]? buffer, int length)
    {
        if (buffer == null || buffer.Length < length)
            buffer = new float[length];
        else
            Array.Clear(buffer, 0, length);
        return buffer;
    }

    /// <summary>A lane window of exactly <paramref name="length"/> frames, its contents left over (lanes clear their own).</summary>
    public float[] TakeWindow(int length)
    {
        lock (windows)
        {
            var i = windows.FindIndex(w => w.Length == length);
            if (i >= 0)
            {
                var w = windows[i];
                windows.RemoveAt(i);
                return w;
            }
        }

        return new float[length];
    }

    public void GiveWindow(float[] window)
    {
        lock (windows)
            windows.Add(window);
    }
}

/// <summary>
/// The reverb send's fixed-point sums: the first part in an array of its own, or over the loop in the
/// finished clip's array (a stereo 16-bit frame holds one float), the rest in a tail buffer.
/// </summary>
internal readonly struct SendSums
{
    private readonly float[]? floats;
    private readonly short[]? clip;

    public SendSums(float[] whole)
    {
        floats = whole;
        TailBuffer = [];
    }

    public SendSums(short[] clipSamples, float[] tail)
    {
        clip = clipSamples;
        TailBuffer = tail;
    }

    /// <summary>The first frames (all of them when the send has one array).</summary>
    public Span<float> Head => floats != null ? floats.AsSpan() : MemoryMarshal.Cast<short, float>(clip.AsSpan());

    public float[] TailBuffer { get; }

    /// <summary>The frames after <see cref="Head"/>, up to <paramref name="total"/>.</summary>
    public Span<float> Tail(int total) => TailBuffer.AsSpan(0, Math.Max(0, total - Head.Length));

    public void Clear(int total)
    {
        Head.Clear();
        Tail(total).Clear();
    }
}

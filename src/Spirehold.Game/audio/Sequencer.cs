using System.Runtime.InteropServices;

namespace Spirehold.Game.Audio;

/// <summary>Plays one note of a lane: buffer, start frame, frequency, held seconds, velocity, seed.</summary>
internal delegate void NoteRenderer(float[] dst, int at, float freq, float hold, float vel, int seed);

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
        var loop = LoopFrames;
        var total = loop + Dsp.Frames(TailSeconds);
        // Lanes finish in any order; fixed-point sums make the mix come out the same whatever the order.
        // The sums live in the float buffers they become, so the song needs no second copy of either.
        var stereo = new float[total * 2];
        var send = new float[total];
        var mixGate = new object();
        // A few lanes at a time, each worker reusing one buffer of its own: every lane at once held a
        // song's length of samples per lane.
        var workers = Math.Min(LaneWorkers, Lanes.Count);
        var next = -1;
        Parallel.For(0, workers, _ =>
        {
            float[]? lane = null;
            for (var laneIndex = Interlocked.Increment(ref next); laneIndex < Lanes.Count; laneIndex = Interlocked.Increment(ref next))
            {
                var l = Lanes[laneIndex];
                if (lane == null)
                    lane = new float[total];
                else
                    Array.Clear(lane);
                var noteIndex = 0;
                foreach (var (step, length, midi, velocity) in l.Notes)
                {
                    var at = FrameOf(step);
                    var hold = length * StepSeconds;
                    l.Play(lane, at, Dsp.Midi(midi), hold, velocity, seed + (laneIndex * 7919) + (noteIndex++ * 31));
                }

                // Equal-power pan.
                var angle = (l.Pan + 1f) * MathF.PI / 4f;
                var gl = MathF.Cos(angle) * l.Gain * 1.41f;
                var gr = MathF.Sin(angle) * l.Gain * 1.41f;
                var gs = l.Gain * l.ReverbSend;
                lock (mixGate)
                    MixLane(lane, total, stereo, send, gl * FixedOne, gr * FixedOne, gs * FixedOne);
            }
        });

        FromFixed(stereo);
        FromFixed(send);
        new Reverb(Dsp.Rate, ReverbSize, 0.45f).Process(send, stereo, 1f);
        Fold(stereo, loop * 2);
        return new ArraySegment<float>(stereo, 0, loop * 2);
    }

    private const float FixedOne = 1 << 22;

    private const int LaneWorkers = 3;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MixLane(float[] lane, int total, float[] stereoBits, float[] sendBits, float gl, float gr, float gs)
    {
        var stereo = MemoryMarshal.Cast<float, int>(stereoBits.AsSpan());
        var send = MemoryMarshal.Cast<float, int>(sendBits.AsSpan());
        for (var i = 0; i < total; i++)
        {
            var s = lane[i];
            stereo[2 * i] += (int)(s * gl);
            stereo[(2 * i) + 1] += (int)(s * gr);
            send[i] += (int)(s * gs);
        }
    }

    /// <summary>Turns the fixed-point sums held in <paramref name="bits"/> into the floats they stand for, in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void FromFixed(float[] bits)
    {
        var sum = MemoryMarshal.Cast<float, int>(bits.AsSpan());
        for (var i = 0; i < bits.Length; i++)
            bits[i] = sum[i] / FixedOne;
    }

    /// <summary>Adds everything past the loop's end back onto its start, in place.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Fold(float[] x, int length)
    {
        for (var i = length; i < x.Length; i++)
            x[i % length] += x[i];
    }
}

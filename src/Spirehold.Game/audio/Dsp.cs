using System.Runtime.CompilerServices;

namespace Spirehold.Game.Audio;

/// <summary>A small fast random source (xorshift32): the same seed gives the same sound on every machine.</summary>
internal struct Noise
{
    private uint state;

    public Noise(int seed) => state = (uint)(seed * 747796405 + 2891336453) | 1u;

    /// <summary>White noise, −1 to 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (int)x * (1f / 2147483648f);
    }

    /// <summary>0 to 1.</summary>
    public float Unit() => (Next() * 0.5f) + 0.5f;

    public float Range(float min, float max) => min + ((max - min) * Unit());
}

/// <summary>Band-limited oscillators on a phase of 0 to 1.</summary>
internal static class Osc
{
    public const float TwoPi = MathF.PI * 2f;

    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeTable();

    /// <summary>Sine of a phase in turns, 0 to 1 (table with linear interpolation).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(float phase)
    {
        var x = phase * TableSize;
        var i = (int)x;
        var f = x - i;
        i &= TableSize - 1;
        var table = SineTable;
        return table[i] + ((table[i + 1] - table[i]) * f);
    }

    /// <summary>Sine of any phase in turns (negative or past 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SineAny(float turns) => Sine(turns - MathF.Floor(turns));

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (var i = 0; i <= TableSize; i++)
            t[i] = MathF.Sin(i * TwoPi / TableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Triangle(float phase) => (4f * MathF.Abs(phase - 0.5f)) - 1f;

    /// <summary>Sawtooth with a polyBLEP step (dt = frequency / rate).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Saw(float phase, float dt) => (2f * phase) - 1f - Blep(phase, dt);

    /// <summary>Pulse of the given duty with polyBLEP edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Pulse(float phase, float dt, float duty = 0.5f)
    {
        var v = phase < duty ? 1f : -1f;
        v += Blep(phase, dt);
        var p2 = phase - duty;
        if (p2 < 0f)
            p2 += 1f;
        v -= Blep(p2, dt);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Wrap(float phase) => phase >= 1f ? phase - MathF.Floor(phase) : phase;
}

/// <summary>State-variable filter (topology-preserving): low, band and high pass from one state.</summary>
internal struct Svf
{
    private float g, k, a1, a2, a3, ic1, ic2;

    public Svf(float cutoff, float q, int rate)
    {
        g = k = a1 = a2 = a3 = ic1 = ic2 = 0f;
        Set(cutoff, q, rate);
    }

    public void Set(float cutoff, float q, int rate)
    {
        var fc = Math.Clamp(cutoff, 10f, rate * 0.45f);
        g = MathF.Tan(MathF.PI * fc / rate);
        k = 1f / MathF.Max(0.05f, q);
        a1 = 1f / (1f + (g * (g + k)));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Runs one sample; returns the low pass and gives band and high pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x, out float band, out float high)
    {
        var v3 = x - ic2;
        var v1 = (a1 * ic1) + (a2 * v3);
        var v2 = ic2 + (a2 * ic1) + (a3 * v3);
        ic1 = (2f * v1) - ic1;
        ic2 = (2f * v2) - ic2;
        band = v1;
        high = x - (k * v1) - v2;
        return v2;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => Process(x, out _, out _);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Band(float x)
    {
        Process(x, out var b, out _);
        return b;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x)
    {
        Process(x, out _, out var h);
        return h;
    }
}

/// <summary>One-pole low pass (and its high-pass complement).</summary>
internal struct OnePole
{
    private float a, y;

    public OnePole(float cutoff, int rate)
    {
        y = 0f;
        a = 0f;
        Set(cutoff, rate);
    }

    public void Set(float cutoff, int rate) => a = 1f - MathF.Exp(-Osc.TwoPi * MathF.Max(1f, cutoff) / rate);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Low(float x) => y += a * (x - y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float High(float x) => x - Low(x);
}

/// <summary>Small room reverb: four damped combs and two all-passes per side (after Schroeder and Moorer).</summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];
    private const int Spread = 23;

    private readonly float[][] combs = new float[8][];
    private readonly float[] combStore = new float[8];
    private readonly int[] combPos = new int[8];
    private readonly float[][] allPasses = new float[4][];
    private readonly int[] allPassPos = new int[4];
    private readonly float feedback;
    private readonly float damp;

    /// <param name="size">0 to 1: room size (tail length).</param>
    /// <param name="damping">0 to 1: how fast the highs die.</param>
    public Reverb(int rate, float size = 0.7f, float damping = 0.4f)
    {
        var scale = rate / 44100f;
        for (var i = 0; i < 8; i++)
            combs[i] = new float[Math.Max(1, (int)((CombLengths[i % 4] + (i >= 4 ? Spread : 0)) * scale))];
        for (var i = 0; i < 4; i++)
            allPasses[i] = new float[Math.Max(1, (int)((AllPassLengths[i % 2] + (i >= 2 ? Spread : 0)) * scale))];
        feedback = 0.7f + (0.28f * Math.Clamp(size, 0f, 1f));
        damp = Math.Clamp(damping, 0f, 1f) * 0.4f;
    }

    /// <summary>Frames of wet signal made at a time: small enough to stay off the large object heap.</summary>
    private const int Block = 4096;

    /// <summary>Adds the wet signal of the first <paramref name="frames"/> of <paramref name="input"/> (mono) to an interleaved stereo buffer; the two sides run side by side.</summary>
    public void Process(float[] input, float[] stereo, int frames, float wet)
    {
        Parallel.Invoke(() => AddSide(0, input.AsSpan(0, frames), stereo.AsSpan(), wet), () => AddSide(1, input.AsSpan(0, frames), stereo.AsSpan(), wet));
    }

    /// <summary>
    /// Mono version: adds the left side's wet signal into <paramref name="output"/> (which may be the
    /// input itself: a block of input is read before anything is added there).
    /// </summary>
    public void ProcessMono(float[] input, float[] output, float wet)
    {
        var frames = Math.Min(input.Length, output.Length);
        SideInto(input.AsSpan(0, frames), output, 0, 1, 0, wet);
    }

    /// <summary>
    /// Runs one side (0 left, 1 right) over <paramref name="input"/> and adds it, times
    /// <paramref name="wet"/>, to that side of <paramref name="stereo"/> (interleaved, starting at the
    /// input's first frame). A signal given in pieces, one call each in order, comes out as given whole.
    /// </summary>
    public void AddSide(int side, ReadOnlySpan<float> input, Span<float> stereo, float wet) =>
        SideInto(input, stereo, side, 2, side == 0 ? 0 : 4, wet);

    /// <summary>Runs one side a block at a time and adds it, times <paramref name="wet"/>, to every <paramref name="stride"/>-th sample of <paramref name="output"/> from <paramref name="first"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SideInto(ReadOnlySpan<float> input, Span<float> output, int first, int stride, int firstComb, float wet)
    {
        var frames = input.Length;
        if (frames == 0)
            return;
        var acc = new float[Math.Min(Block, frames)];
        for (var from = 0; from < frames; from += Block)
        {
            var count = Math.Min(Block, frames - from);
            var block = acc.AsSpan(0, count);
            block.Clear();
            Side(input.Slice(from, count), block, firstComb);
            var o = first + (from * stride);
            for (var n = 0; n < count; n++, o += stride)
                output[o] += block[n] * wet;
        }
    }

    /// <summary>One side: four combs summed, then two all-passes in series.</summary>
    private void Side(ReadOnlySpan<float> input, Span<float> acc, int firstComb)
    {
        RunCombs(firstComb, input, acc);
        var firstPass = firstComb == 0 ? 0 : 2;
        RunAllPass(firstPass + 1, acc);
        RunAllPass(firstPass, acc);
    }

    /// <summary>Four combs side by side in one pass (four independent feedback chains keep the core busy).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunCombs(int first, ReadOnlySpan<float> input, Span<float> acc)
    {
        var frames = input.Length;
        float[] b0 = combs[first], b1 = combs[first + 1], b2 = combs[first + 2], b3 = combs[first + 3];
        int p0 = combPos[first], p1 = combPos[first + 1], p2 = combPos[first + 2], p3 = combPos[first + 3];
        float s0 = combStore[first], s1 = combStore[first + 1], s2 = combStore[first + 2], s3 = combStore[first + 3];
        var fb = feedback;
        var d = damp;
        var keep = 1f - d;
        for (var n = 0; n < frames; n++)
        {
            var x = input[n] * 0.015f;
            var y0 = b0[p0];
            var y1 = b1[p1];
            var y2 = b2[p2];
            var y3 = b3[p3];
            s0 = (y0 * keep) + (s0 * d);
            s1 = (y1 * keep) + (s1 * d);
            s2 = (y2 * keep) + (s2 * d);
            s3 = (y3 * keep) + (s3 * d);
            b0[p0] = x + (s0 * fb);
            b1[p1] = x + (s1 * fb);
            b2[p2] = x + (s2 * fb);
            b3[p3] = x + (s3 * fb);
            if (++p0 == b0.Length)
                p0 = 0;
            if (++p1 == b1.Length)
                p1 = 0;
            if (++p2 == b2.Length)
                p2 = 0;
            if (++p3 == b3.Length)
                p3 = 0;
            acc[n] += y0 + y1 + y2 + y3;
        }

        (combPos[first], combPos[first + 1], combPos[first + 2], combPos[first + 3]) = (p0, p1, p2, p3);
        (combStore[first], combStore[first + 1], combStore[first + 2], combStore[first + 3]) = (s0, s1, s2, s3);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunAllPass(int i, Span<float> x)
    {
        var frames = x.Length;
        var buf = allPasses[i];
        var len = buf.Length;
        var p = allPassPos[i];
        for (var n = 0; n < frames; n++)
        {
            var b = buf[p];
            var v = x[n];
            buf[p] = v + (b * 0.5f);
            x[n] = b - v;
            if (++p == len)
                p = 0;
        }

        allPassPos[i] = p;
    }
}

/// <summary>Shared little helpers of the sound code.</summary>
internal static class Dsp
{
    public const int Rate = 44100;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * Rate));

    public static float Db(float db) => MathF.Pow(10f, db / 20f);

    public static float ToDb(float amplitude) => 20f * MathF.Log10(MathF.Max(1e-9f, amplitude));

    /// <summary>Soft saturation, about linear below 0.5.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Soft(float x)
    {
        if (x > 3f)
            return 1f;
        if (x < -3f)
            return -1f;
        var x2 = x * x;
        return x * (27f + x2) / (27f + (9f * x2));
    }

    /// <summary>Adds <paramref name="src"/> × gain into <paramref name="dst"/> from frame <paramref name="at"/>.</summary>
    public static void Mix(float[] dst, float[] src, int at, float gain = 1f)
    {
        var n = Math.Min(src.Length, dst.Length - at);
        for (var i = Math.Max(0, -at); i < n; i++)
            dst[at + i] += src[i] * gain;
    }

    /// <summary>Simple feedback echo (mono, in place), damped a little on every repeat.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buf, float seconds, float feedback, float mix)
    {
        var d = Math.Max(1, Frames(seconds));
        var line = new float[d];
        var lp = new OnePole(3500f, Rate);
        var p = 0;
        for (var i = 0; i < buf.Length; i++)
        {
            var delayed = line[p];
            line[p] = buf[i] + (lp.Low(delayed) * feedback);
            buf[i] += delayed * mix;
            p = p + 1 == d ? 0 : p + 1;
        }
    }

    /// <summary>Adds a room to a mono sound, in place.</summary>
    public static void Room(float[] buf, float size, float wet, float damping = 0.45f) =>
        new Reverb(Rate, size, damping).ProcessMono(buf, buf, wet);
}

using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Spirehold.Game.Audio;

/// <summary>
/// Finishing of every clip: clean ends, peaks at −1 dBFS, effects brought to one loudness, and the
/// float signal rounded to 16-bit samples.
/// </summary>
internal static class Mastering
{
    /// <summary>−1 dBFS.</summary>
    public const float PeakCeiling = 0.8913f;

    /// <summary>Loudest 400 ms of an effect, RMS.</summary>
    public const float EffectLoudnessDb = -13f;

    private const float MaxLimitingDb = 9f;

    /// <summary>Effect: remove offset, trim the silent tail, fade the ends, level and limit.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] FinishEffect(float[] x)
    {
        RemoveDc(x);
        var end = x.Length;
        var floor = Peak(x) * Dsp.Db(-70f);
        while (end > Dsp.Frames(0.05f) && MathF.Abs(x[end - 1]) < floor)
            end--;
        end = Math.Min(x.Length, end + Dsp.Frames(0.005f));
        var y = x.AsSpan(0, end);
        Fade(y, Dsp.Frames(0.0015f), Dsp.Frames(0.02f));

        var peak = Peak(y);
        if (peak <= 0f)
            return new short[y.Length];
        var loud = MomentaryRms(y, 1);
        var gain = Dsp.Db(EffectLoudnessDb) / MathF.Max(1e-9f, loud);
        gain = MathF.Min(gain, PeakCeiling / peak * Dsp.Db(MaxLimitingDb));
        Scale(y, gain);
        Limit(y, PeakCeiling);
        var p = Peak(y);
        if (p > 0f)
            Scale(y, PeakCeiling / p);
        return ToPcm(y);
    }

    /// <summary>
    /// Makes and finishes an effect, then gives its float buffer back to the thread's scratch for the
    /// next effect of the same length (the 90 fight sounds come in two lengths).
    /// </summary>
    public static short[] MakeEffect(Func<float[]> render)
    {
        var x = render();
        var pcm = FinishEffect(x);
        Scratch.Return(x);
        return pcm;
    }

    /// <summary>Loop (stereo): no fades or filters that would break the seam; peak normalised.</summary>
    public static short[] FinishLoop(Span<float> stereo) => FinishLoop(stereo, new short[stereo.Length]);

    /// <summary>As <see cref="FinishLoop(Span{float})"/>, into <paramref name="pcm"/> (as long as the loop), which it returns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] FinishLoop(Span<float> stereo, short[] pcm)
    {
        var meanL = 0.0;
        var meanR = 0.0;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            meanL += stereo[i];
            meanR += stereo[i + 1];
        }

        var frames = stereo.Length / 2;
        var p = RemoveOffsets(stereo, (float)(meanL / frames), (float)(meanR / frames));
        if (p > 0f)
            Scale(stereo, PeakCeiling / p);
        ToPcm(stereo, pcm);
        return pcm;
    }

    /// <summary>Takes <paramref name="left"/> and <paramref name="right"/> off the two sides of an interleaved signal; returns its peak after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float RemoveOffsets(Span<float> stereo, float left, float right)
    {
        var i = 0;
        var peak = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated && Vector<float>.Count % 2 == 0)
        {
            // Left and right alternate within a vector as they do in the signal.
            Span<float> pair = stackalloc float[Vector<float>.Count];
            for (var k = 0; k < pair.Length; k += 2)
                (pair[k], pair[k + 1]) = (left, right);
            var offsets = new Vector<float>(pair);
            var v = MemoryMarshal.Cast<float, Vector<float>>(stereo);
            for (var k = 0; k < v.Length; k++)
            {
                v[k] -= offsets;
                peak = Vector.Max(peak, Vector.Abs(v[k]));
            }

            i = v.Length * Vector<float>.Count;
        }

        var p = 0f;
        for (var k = 0; k < Vector<float>.Count; k++)
            p = MathF.Max(p, peak[k]);
        for (; i + 1 < stereo.Length; i += 2)
        {
            stereo[i] -= left;
            stereo[i + 1] -= right;
            p = MathF.Max(p, MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1])));
        }

        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Peak(ReadOnlySpan<float> x)
    {
        var i = 0;
        var p = 0f;
        if (Vector.IsHardwareAccelerated)
        {
            var peak = Vector<float>.Zero;
            var v = MemoryMarshal.Cast<float, Vector<float>>(x);
            for (var k = 0; k < v.Length; k++)
                peak = Vector.Max(peak, Vector.Abs(v[k]));
            for (var k = 0; k < Vector<float>.Count; k++)
                p = MathF.Max(p, peak[k]);
            i = v.Length * Vector<float>.Count;
        }

        for (; i < x.Length; i++)
            p = MathF.Max(p, MathF.Abs(x[i]));
        return p;
    }

    /// <summary>The RMS of the loudest 400 ms window (10 ms hops): how loud a short sound feels.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float MomentaryRms(ReadOnlySpan<float> x, int channels)
    {
        var frames = x.Length / channels;
        var window = Math.Min(frames, Dsp.Frames(0.4f));
        if (window == 0)
            return 0f;
        var hop = Math.Max(1, Dsp.Frames(0.01f));
        // Energy of each 10 ms block, then the best run of blocks that fills the window.
        var blocks = (frames + hop - 1) / hop;
        Span<double> energy = blocks <= 4096 ? stackalloc double[blocks] : new double[blocks];
        for (var b = 0; b < blocks; b++)
        {
            var from = b * hop * channels;
            var to = Math.Min(x.Length, from + (hop * channels));
            var e = 0.0;
            for (var i = from; i < to; i++)
                e += x[i] * (double)x[i];
            energy[b] = e / channels;
        }

        var per = Math.Max(1, window / hop);
        var run = 0.0;
        var best = 0.0;
        for (var b = 0; b < blocks; b++)
        {
            run += energy[b];
            if (b >= per)
                run -= energy[b - per];
            best = Math.Max(best, run);
        }

        return (float)Math.Sqrt(best / Math.Min(frames, per * hop));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static short[] ToPcm(ReadOnlySpan<float> x)
    {
        var pcm = new short[x.Length];
        ToPcm(x, pcm);
        return pcm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void ToPcm(ReadOnlySpan<float> x, Span<short> pcm)
    {
        if (pcm.Length < x.Length)
            throw new ArgumentException("The samples do not fit.", nameof(pcm));
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref var from = ref MemoryMarshal.GetReference(x);
            ref var to = ref MemoryMarshal.GetReference(pcm);
            var full = Vector256.Create(32767f);
            var low = Vector256.Create(-32767f);
            for (; i + 16 <= x.Length; i += 16)
            {
                // Rounded half to even, as MathF.Round does.
                var a = Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)i) * full);
                var b = Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)(i + 8)) * full);
                a = Vector256.Min(Vector256.Max(a, low), full);
                b = Vector256.Min(Vector256.Max(b, low), full);
                Vector256.Narrow(Vector256.ConvertToInt32(a), Vector256.ConvertToInt32(b)).StoreUnsafe(ref to, (nuint)i);
            }
        }

        for (; i < x.Length; i++)
            pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * 32767f), -32767f, 32767f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Scale(Span<float> x, float g)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var v = MemoryMarshal.Cast<float, Vector<float>>(x);
            for (var k = 0; k < v.Length; k++)
                v[k] *= g;
            i = v.Length * Vector<float>.Count;
        }

        for (; i < x.Length; i++)
            x[i] *= g;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RemoveDc(float[] x)
    {
        var hp = new OnePole(18f, Dsp.Rate);
        for (var i = 0; i < x.Length; i++)
            x[i] = hp.High(x[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fade(Span<float> y, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, y.Length);
        for (var i = 0; i < fadeIn; i++)
            y[i] *= i / (float)fadeIn;
        fadeOut = Math.Min(fadeOut, y.Length);
        for (var i = 0; i < fadeOut; i++)
            y[y.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>
    /// Peak limiter without overs: the gain never exceeds what keeps each sample under the ceiling,
    /// falls ahead of a peak within 2 ms and recovers over 60 ms.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Limit(Span<float> y, float ceiling)
    {
        var n = y.Length;
        // Every sample's gain is written before it is read: the thread's buffer needs no clearing.
        var g = Scratch.Gains(n);
        var release = 1f / Dsp.Frames(0.06f);
        var attack = 1f / Dsp.Frames(0.002f);
        var prev = 1f;
        for (var i = 0; i < n; i++)
        {
            var a = MathF.Abs(y[i]);
            var need = a > ceiling ? ceiling / a : 1f;
            prev = MathF.Min(need, prev + release);
            g[i] = prev;
        }

        for (var i = n - 2; i >= 0; i--)
            g[i] = MathF.Min(g[i], g[i + 1] + attack);
        for (var i = 0; i < n; i++)
            y[i] *= g[i];
    }
}

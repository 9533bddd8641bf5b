/*
 * Runs the mixing and mastering loops of Song and Mastering over generated signals and compares
 * them with simple per-sample loops written in the tests. Results must match exactly, with no
 * tolerance, since the vectorised body and the scalar tail have to round alike. The signals are
 * seeded, so a failure repeats.
 */
using System.Runtime.InteropServices;
using Spirehold.Game.Audio;

namespace Spirehold.Game.Tests.Audio;

/// <summary>The vectorised sample loops against plain ones, on lengths that leave tails of every size.</summary>
public class SampleLoopTests
{
    /// <summary>
    /// Lengths just below, at and above multiples of 8 and 16 leave different remainders, and zero
    /// checks the empty span.
    /// </summary>
    public static TheoryData<int> Lengths() => [0, 1, 7, 8, 9, 15, 16, 17, 31, 33, 1001];

    private static float[] Signal(int length, int seed, float scale = 1f)
    {
        var r = new Random(seed);
        return [.. Enumerable.Range(0, length).Select(_ => (float)((r.NextDouble() * 2) - 1) * scale)];
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void LaneMixAddsEachFrameToItsOwnSideAndTheSend(int length)
    {
        var lane = Signal(length, 1, 0.7f);
        // The three gains differ in size and one is negative, so a mix-up of left, right and send
        // changes the result.
        var gains = new Song.LaneGains(3_000_000f, -1_234_567f, 777_777f);
        var stereo = Signal(2 * length, 2).Select(v => (int)(v * 1e6f)).ToArray();
        var send = Signal(length, 3).Select(v => (int)(v * 1e6f)).ToArray();
        var (wantStereo, wantSend) = ((int[])stereo.Clone(), (int[])send.Clone());
        for (var i = 0; i < length; i++)
        {
            wantStereo[2 * i] += (int)(lane[i] * gains.Left);
            wantStereo[(2 * i) + 1] += (int)(lane[i] * gains.Right);
            wantSend[i] += (int)(lane[i] * gains.Send);
        }

        // The mix holds integers in memory that is typed as float. The cast reinterprets the same
        // bits and converts nothing, so the results land in the int arrays compared below.
        Song.MixLane(lane, MemoryMarshal.Cast<int, float>(stereo.AsSpan()), MemoryMarshal.Cast<int, float>(send.AsSpan()), gains);
        Assert.Equal(wantStereo, stereo);
        Assert.Equal(wantSend, send);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void FixedPointSumsBecomeTheFloatsTheyStandFor(int length)
    {
        // The factor 2e9 comes close to the int limit of about 2.147e9. With 1 << 22 standing for
        // 1.0, such a sum is about 477.
        var sums = Signal(length, 4).Select(v => (int)(v * 2e9f)).ToArray();
        var bits = MemoryMarshal.Cast<int, float>(sums.AsSpan()).ToArray();
        Song.FromFixed(bits);
        Assert.Equal(sums.Select(s => s / (float)(1 << 22)), bits);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void PeakOffsetAndGainMatchTheSampleBySampleResult(int length)
    {
        var x = Signal(length, 5, 0.5f);
        // The loudest sample in the vectorised body once, in the tail once.
        if (length > 0)
            x[length / 3] = -0.93f;
        var tailLoud = (float[])x.Clone();
        if (length > 0)
            tailLoud[length - 1] = 0.97f;
        foreach (var signal in new[] { x, tailLoud })
        {
            Assert.Equal(signal.Aggregate(0f, (p, v) => MathF.Max(p, MathF.Abs(v))), Mastering.Peak(signal));

            var scaled = (float[])signal.Clone();
            Mastering.Scale(scaled, 1.37f);
            Assert.Equal(signal.Select(v => v * 1.37f), scaled);

            // Clearing the lowest bit makes the length even (9 becomes 8), because the offsets are
            // applied to left and right in pairs.
            var even = signal.AsSpan(0, length & ~1).ToArray();
            var want = even.Select((v, i) => v - (i % 2 == 0 ? 0.125f : -0.0625f)).ToArray();
            var peak = Mastering.RemoveOffsets(even, 0.125f, -0.0625f);
            Assert.Equal(want, even);
            Assert.Equal(want.Aggregate(0f, (p, v) => MathF.Max(p, MathF.Abs(v))), peak);
        }
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void SixteenBitSamplesRoundHalvesToEvenAndClampBothWays(int length)
    {
        var x = Signal(length, 6, 1.2f);
        // Products that land exactly halfway between two steps, and overs past both ends.
        var halves = Enumerable.Range(0, 64).Select(k => (k - 32 + 0.5f) / 32767f).Where(v => MathF.Abs(v * 32767f % 1f) == 0.5f).ToArray();
        // Dividing and multiplying back in float can miss the exact half, so such values were
        // filtered out. This makes sure some are left to test.
        Assert.NotEmpty(halves);
        // Index 1 becomes -3 and index 8 becomes +3, so both clamps are reached.
        for (var i = 0; i < length; i++)
            x[i] = i % 3 == 0 ? halves[i % halves.Length] : i % 7 == 1 ? (i % 2 == 0 ? 3f : -3f) : x[i];
        var pcm = new short[length];
        Mastering.ToPcm(x, pcm);
        // MathF.Round takes halves to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The
        // lower clamp is -32767, which keeps the range symmetric.
        Assert.Equal(x.Select(v => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f)), pcm);
    }
}

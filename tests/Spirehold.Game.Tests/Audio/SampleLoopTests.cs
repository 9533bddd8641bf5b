using System.Runtime.InteropServices;
using Spirehold.Game.Audio;

namespace Spirehold.Game.Tests.Audio;

/// <summary>The vectorised sample loops against plain ones, on lengths that leave tails of every size.</summary>
public class SampleLoopTests
{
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

        Song.MixLane(lane, MemoryMarshal.Cast<int, float>(stereo.AsSpan()), MemoryMarshal.Cast<int, float>(send.AsSpan()), gains);
        Assert.Equal(wantStereo, stereo);
        Assert.Equal(wantSend, send);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void FixedPointSumsBecomeTheFloatsTheyStandFor(int length)
    {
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
        Assert.NotEmpty(halves);
        for (var i = 0; i < length; i++)
            x[i] = i % 3 == 0 ? halves[i % halves.Length] : i % 7 == 1 ? (i % 2 == 0 ? 3f : -3f) : x[i];
        var pcm = new short[length];
        Mastering.ToPcm(x, pcm);
        Assert.Equal(x.Select(v => (short)Math.Clamp(MathF.Round(v * 32767f), -32767f, 32767f)), pcm);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void AddingASignalAddsEverySample(int length)
    {
        var src = Signal(length, 7);
        var dst = Signal(length + 3, 8);
        var want = dst.Select((v, i) => i >= 2 && i - 2 < length ? v + src[i - 2] : v).ToArray();
        Dsp.Add(src, dst.AsSpan(2));
        Assert.Equal(want, dst);
        if (length > 0)
            Assert.Throws<ArgumentException>(() => Dsp.Add(src, new float[length - 1]));
    }

    [Fact]
    public void NotesPlayedSideBySideSumAsPlayedOneAfterAnother()
    {
        // Long, overlapping, seeded notes: many more than are played at once, across several slides
        // of the lane's window and past the loop's end into its tail. Each rings less than a second
        // past its hold, so the lane stays in its window throughout.
        var song = new Song(120f, 8) { ReverbSize = 0.5f };
        NoteRenderer pluck = (d, at, f, h, v, s) => Instruments.Pluck(d, at, f, h + 0.5f, v, s, 0.7f, 0.998f);
        var lane = song.Lane("pluck", pluck, 0.6f, -1f, 0f);
        for (var step = 0; step < 8 * 16; step += 3)
            lane.Add(step, 5 + (step % 11), 48 + (step % 17), 0.5f + ((step % 5) * 0.1f));

        var loop = song.LoopFrames;
        var total = loop + Dsp.Frames(4f);
        var played = new float[total];
        for (var k = 0; k < lane.Notes.Count; k++)
        {
            var (step, length, midi, velocity) = lane.Notes[k];
            pluck(played, song.FrameOf(step), Dsp.Midi(midi), length * song.StepSeconds, velocity, 11 + (k * 31));
        }

        // Panned hard left with no send: the right side and the reverb stay silent.
        var left = MathF.Cos(0f) * lane.Gain * 1.41f * (1 << 22);
        var want = played.Select(s => (int)(s * left) / (float)(1 << 22)).ToArray();
        for (var i = loop; i < total; i++)
            want[i % loop] += want[i];

        var stereo = song.Render(11);
        Assert.Equal(want.Take(loop), Enumerable.Range(0, loop).Select(i => stereo[2 * i]));
        Assert.All(Enumerable.Range(0, loop), i => Assert.Equal(0f, stereo[(2 * i) + 1]));
    }
}

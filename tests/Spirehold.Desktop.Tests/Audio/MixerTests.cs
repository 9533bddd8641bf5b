/*
 * Plays made-up clips through a Mixer and compares the stereo floats it returns with values worked
 * out by hand. Constant gives clips whose output level shows the gain, Ramp gives clips whose
 * samples show the position, and the Mix helper pulls the output block by block. Voices move on
 * only as frames are mixed, so the tests count frames instead of waiting. Calls that overlap a mix
 * are tested through the BeforeWriteBack hook and with a second thread.
 */
using Spirehold.Desktop.Audio;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Audio;

public sealed class MixerTests
{
    private const int Rate = 44100;
    private const float Eps = 1e-6f;

    /// <summary>
    /// The value must not be 0 where SoundingFrames counts the output. A value of 16384 plays at
    /// 16384 / 32768 = 0.5 of full scale.
    /// </summary>
    private static AudioClip Constant(short value, int frames, int rate = Rate) =>
        new("constant", rate, 1, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>Every sample different: sample i of channel c is (i * 7 + c * 3000) - 10000.</summary>
    private static AudioClip Ramp(int frames, int channels)
    {
        var pcm = new short[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            // The longest clip used, 3000 mono frames, ends at 2999 * 7 - 10000 = 10993, so the
            // cast to short does not wrap.
            for (var c = 0; c < channels; c++)
                pcm[(i * channels) + c] = (short)((i * 7) + (c * 3000) - 10000);
        }

        return new AudioClip("ramp", Rate, channels, pcm);
    }

    private static float[] Mix(Mixer mixer, int frames, int block = 64)
    {
        var output = new float[frames * 2];
        for (var at = 0; at < frames; at += block)
            mixer.Mix(output.AsSpan(at * 2, Math.Min(block, frames - at) * 2));
        return output;
    }

    /// <summary>
    /// Looks at the left ear only and takes a sample of exactly 0 as silence, so it suits clips
    /// without zero samples.
    /// </summary>
    private static int SoundingFrames(float[] stereo)
    {
        var n = 0;
        for (var i = 0; i < stereo.Length; i += 2)
        {
            if (stereo[i] != 0f)
                n++;
        }

        return n;
    }

    /// <summary>
    /// A voice moves pitch * clipRate / Rate clip frames for each frame mixed and sounds for 1000
    /// divided by that, rounded up: at pitch 3, 333.3 makes 334. Pitch is held between 0.25 and 4,
    /// so 8 gives 250 frames and 0.1 gives 4000.
    /// </summary>
    [Theory]
    [InlineData(Rate, 1f, 1000)]
    [InlineData(Rate, 2f, 500)]
    [InlineData(Rate, 0.5f, 2000)]
    [InlineData(Rate, 4f, 250)]
    [InlineData(Rate, 0.25f, 4000)]
    [InlineData(Rate, 3f, 334)]
    [InlineData(Rate, 8f, 250)] // past the highest pitch
    [InlineData(Rate, 0.1f, 4000)] // under the lowest
    [InlineData(22050, 1f, 2000)] // a clip at half the rate lasts twice as long
    [InlineData(22050, 2f, 1000)]
    public void PitchAndTheClipsRateSetHowLongAVoiceSounds(int clipRate, float pitch, int expectedFrames)
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Start(Constant(1000, 1000, clipRate), 1f, pitch, false);
        var output = Mix(mixer, 5000);
        Assert.Equal(expectedFrames, SoundingFrames(output));
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void AVoiceIsPlayingUntilItsLastFrameIsMixed()
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Start(Constant(1000, 1000), 1f, 1f, false);
        Mix(mixer, 999);
        Assert.True(mixer.IsPlaying(voice));
        Mix(mixer, 1);
        Assert.False(mixer.IsPlaying(voice));
    }

    /// <summary>
    /// Volume is held between 0 and 1, and NaN counts as 0. It applies from the first frame,
    /// without a fade-in.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeScalesMonoInBothEarsAndStereoChannelByChannel(float volume, float applied)
    {
        var mono = new Mixer(Rate);
        mono.Start(Constant(16384, 100), volume, 1f, false);
        var m = Mix(mono, 50);
        Assert.All(m, s => Assert.Equal(0.5f * applied, s, Eps));

        var stereo = new Mixer(Rate);
        var pcm = new short[200];
        for (var i = 0; i < pcm.Length; i += 2)
            (pcm[i], pcm[i + 1]) = (8192, -16384);
        stereo.Start(new AudioClip("stereo", Rate, 2, pcm), volume, 1f, false);
        var s2 = Mix(stereo, 50);
        for (var i = 0; i < s2.Length; i += 2)
        {
            Assert.Equal(0.25f * applied, s2[i], Eps);
            Assert.Equal(-0.5f * applied, s2[i + 1], Eps);
        }
    }

    /// <summary>
    /// The sum is clamped, not the single voices: 60000 / 32768 is about 1.83 and comes out as 1,
    /// while 30000 and -30000 cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(8000, 4000, 12000 / 32768f)]
    [InlineData(-8000, 3000, -5000 / 32768f)]
    [InlineData(30000, -30000, 0f)]
    [InlineData(30000, 30000, 1f)] // clamped, not wrapped
    [InlineData(-30000, -30000, -1f)]
    public void TwoVoicesMixToTheirSumClamped(short a, short b, float expected)
    {
        var mixer = new Mixer(Rate);
        mixer.Start(Constant(a, 100), 1f, 1f, false);
        mixer.Start(Constant(b, 100), 1f, 1f, false);
        Assert.All(Mix(mixer, 100), s => Assert.Equal(expected, s, Eps));
    }

    [Theory]
    [InlineData(1, 37)]
    [InlineData(2, 37)]
    [InlineData(2, 100)] // mix blocks that end right on the loop's end
    public void ALoopWrapsSampleExactWithoutAGap(int channels, int block)
    {
        // The 350 frames mixed are three and a half rounds of this clip. In blocks of 37 the first
        // wrap falls inside a block, frames 74 to 110; in blocks of 100 it falls on an edge.
        const int Frames = 100;
        var clip = Ramp(Frames, channels);
        var mixer = new Mixer(Rate);
        var voice = mixer.Start(clip, 1f, 1f, true);
        var output = Mix(mixer, 350, block);
        for (var i = 0; i < 350; i++)
        {
            var at = (i % Frames) * channels;
            Assert.Equal(clip.Samples[at] / 32768f, output[i * 2], Eps);
            Assert.Equal(clip.Samples[at + channels - 1] / 32768f, output[(i * 2) + 1], Eps);
        }

        Assert.True(mixer.IsPlaying(voice));
        Assert.Equal(50f / Rate, mixer.PlayedSeconds(voice), 1e-7f);
    }

    [Fact]
    public void ALoopAtAFractionalPitchReadsAcrossItsEndFromItsStart()
    {
        const int Frames = 10;
        var clip = Ramp(Frames, 1);
        var mixer = new Mixer(Rate);
        mixer.Start(clip, 1f, 0.5f, true);
        // At pitch 0.5 a round of 10 clip frames takes 20 mixed frames, so these 40 are two
        // rounds. Blocks of 7 put the wrap between frames 19 and 20 inside the third block, frames
        // 14 to 20.
        var output = Mix(mixer, 2 * Frames * 2, 7);

        // Frame 19 reads halfway between the last sample and the first; frame 20 is the first again.
        var last = clip.Samples[Frames - 1] / 32768f;
        var first = clip.Samples[0] / 32768f;
        // Frame 19 is at 9.5 in the clip: samples -9937 and -10000 give -9968.5 before scaling.
        Assert.Equal((last + first) / 2, output[19 * 2], Eps);
        Assert.Equal(first, output[20 * 2], Eps);
        Assert.Equal(output.AsSpan(0, 40).ToArray(), output.AsSpan(40, 40).ToArray());
    }

    [Fact]
    public void PlaysPastTheLimitOfOneClipFadeOutTheOldestOnly()
    {
        var mixer = new Mixer(Rate);
        var clip = Constant(1000, 10_000);
        // This voice and the song are both older than the shots, yet neither may be cut: the limit
        // is for one clip's voices, and a loop is spared.
        var other = mixer.Start(Constant(1000, 10_000), 1f, 1f, false);
        var song = mixer.Start(clip, 1f, 1f, true);
        var shots = Enumerable.Range(0, Mixer.VoicesPerClip).Select(_ => mixer.Start(clip, 1f, 1f, false)).ToList();
        Mix(mixer, 10);
        var extra = mixer.Start(clip, 1f, 1f, false);

        Assert.False(mixer.IsPlaying(shots[0]));
        Assert.All(shots.Skip(1).Append(extra).Append(other).Append(song), id => Assert.True(mixer.IsPlaying(id)));

        // The cut voice fades rather than stops dead: a step of one gain step a frame, from 9 voices to 8.
        var output = Mix(mixer, Mixer.FadeFrames + 10);
        var one = 1000 / 32768f;
        // Nine voices sound: the other clip, the song, the extra one and six shots, the oldest of
        // them fading. The first frame is already one step down. The 9 and the 8 rest on
        // VoicesPerClip being 6.
        Assert.Equal((9 * one) - (one / Mixer.FadeFrames), output[0], 1e-6f);
        for (var i = 2; i < output.Length; i += 2)
            Assert.InRange(output[i - 2] - output[i], -Eps, (one / Mixer.FadeFrames) + Eps);
        Assert.Equal(8 * one, output[^2], 1e-6f);
        Assert.Equal(Mixer.VoicesPerClip + 2, mixer.ActiveVoices);
    }

    [Fact]
    public void AStoppedVoiceFadesOutAndFreesItsSlot()
    {
        var mixer = new Mixer(Rate, voiceCount: 4);
        var clip = Constant(16384, 100_000);
        var ids = Enumerable.Range(0, 4).Select(_ => mixer.Start(clip, 0.25f, 1f, false)).ToList();
        mixer.Stop(ids[1]);
        Assert.False(mixer.IsPlaying(ids[1]));
        Assert.Equal(4, mixer.ActiveVoices); // still fading

        // One frame past a full fade, so the last frame holds only the three other voices, 0.375
        // in all.
        var output = Mix(mixer, Mixer.FadeFrames + 1);
        Assert.Equal(3 * 0.125f, output[^2], Eps);
        Assert.Equal(3, mixer.ActiveVoices);

        var next = mixer.Start(clip, 1f, 1f, false);
        Assert.All(ids.Where(id => id != ids[1]).Append(next), id => Assert.True(mixer.IsPlaying(id)));
        mixer.Stop(ids[1]); // a stopped voice's id is inert
        mixer.SetVolume(ids[1], 1f);
        Assert.All(ids.Where(id => id != ids[1]).Append(next), id => Assert.True(mixer.IsPlaying(id)));
    }

    [Fact]
    public void WithEverySlotTakenANewVoiceTakesTheOldestOneShotNeverASong()
    {
        var mixer = new Mixer(Rate, voiceCount: 3);
        var song = mixer.Start(Constant(100, 1000), 1f, 1f, true);
        var first = mixer.Start(Constant(100, 1000), 1f, 1f, false);
        var second = mixer.Start(Constant(100, 1000), 1f, 1f, false);
        var third = mixer.Start(Constant(100, 1000), 1f, 1f, false);
        Assert.NotEqual(0, third);
        Assert.False(mixer.IsPlaying(first));
        Assert.All(new[] { song, second, third }, id => Assert.True(mixer.IsPlaying(id)));
    }

    [Fact]
    public void APausedVoiceFadesAndHoldsItsPlaceAndResumesFromIt()
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Start(Constant(1000, 2000), 1f, 1f, false);
        Mix(mixer, 500);
        mixer.Pause(voice);
        Assert.False(mixer.IsPlaying(voice));
        var fade = Mix(mixer, 1000);
        // Gain falls by 1 / FadeFrames a frame, beginning with the first, so the last frame of the
        // fade is already 0 and one fewer sounds.
        Assert.Equal(Mixer.FadeFrames - 1, SoundingFrames(fade));
        var held = mixer.PlayedSeconds(voice);
        Assert.All(Mix(mixer, 1000), s => Assert.Equal(0f, s));
        Assert.Equal(held, mixer.PlayedSeconds(voice));

        mixer.Resume(voice);
        Assert.True(mixer.IsPlaying(voice));
        var rest = Mix(mixer, 3000);
        // The clip moves on while it fades, so those frames are spent: of 2000, 500 and FadeFrames
        // - 1 are gone. Resuming loses none, as its first frame is already above 0.
        Assert.Equal(2000 - 500 - (Mixer.FadeFrames - 1), SoundingFrames(rest));
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void AVolumeChangeIsRampedAndASilencedVoiceRunsOn()
    {
        var mixer = new Mixer(Rate);
        var voice = mixer.Start(Constant(16384, 1000), 1f, 1f, false);
        var before = Mix(mixer, 64);
        mixer.SetVolume(voice, 0f);
        var after = Mix(mixer, 400);
        var all = before.Concat(after).Where((_, i) => i % 2 == 0).ToArray();
        for (var i = 1; i < all.Length; i++)
            Assert.InRange(Math.Abs(all[i] - all[i - 1]), 0f, (0.5f / Mixer.FadeFrames) + Eps);
        Assert.Equal(0f, all[^1]);

        // Muted, it keeps its time: it is playing and ends when its length is up.
        Assert.True(mixer.IsPlaying(voice));
        Mix(mixer, 1000 - 464 - 1);
        Assert.True(mixer.IsPlaying(voice));
        Mix(mixer, 1);
        Assert.False(mixer.IsPlaying(voice));
    }

    [Fact]
    public void MixingAndVoiceCallsAllocateNothing()
    {
        var mixer = new Mixer(Rate);
        var clip = Ramp(3000, 1);
        var song = mixer.Start(Ramp(500, 2), 0.5f, 1.3f, true);
        var output = new float[1024 * 2];
        void Round(int i)
        {
            var id = mixer.Start(clip, 0.8f, 0.5f + (i % 7 * 0.5f), false);
            mixer.SetVolume(id, 0.3f);
            mixer.SetVolume(song, (i % 3) / 3f);
            _ = mixer.IsPlaying(id);
            if (i % 4 == 0)
                mixer.Stop(id);
            if (i % 5 == 0)
                mixer.Pause(song);
            else
                mixer.Resume(song);
            mixer.Mix(output);
        }

        // These rounds let one-time allocations happen before the count starts. The count covers
        // this thread alone, which is why the mixing is done on it too.
        for (var i = 0; i < 200; i++)
            Round(i);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 2000; i++)
            Round(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void WhatTheMainThreadDoesDuringAMixOutlastsIt()
    {
        var mixer = new Mixer(Rate, voiceCount: 1);
        var ending = mixer.Start(Constant(1000, 10), 1f, 1f, false);
        var taker = 0;
        // The 64 frames below are one block, so the hook runs once, inside that mix. What the mix
        // worked out for the old voice must not be stored over the new one in the same slot.
        mixer.BeforeWriteBack = () => taker = mixer.Start(Constant(1000, 10_000), 0.5f, 1f, false);
        Mix(mixer, 64);
        // The only slot went to a new voice while the old one ran out in the mix: the new one is untouched.
        Assert.False(mixer.IsPlaying(ending));
        Assert.True(mixer.IsPlaying(taker));
        Assert.Equal(0f, mixer.PlayedSeconds(taker));

        mixer.BeforeWriteBack = () =>
        {
            mixer.SetVolume(taker, 0f);
            mixer.Stop(taker);
        };
        Mix(mixer, 64);
        mixer.BeforeWriteBack = null;
        Assert.False(mixer.IsPlaying(taker));
        // The fade starts from gain 0.5, and its step is 1 / FadeFrames of full gain, not of the
        // voice's own gain.
        Assert.Equal((0.5f - (1f / Mixer.FadeFrames)) * 1000 / 32768, Mix(mixer, 1)[0], 1e-6f); // fading from where it was
        Mix(mixer, Mixer.FadeFrames);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void VoicesStartedAndStoppedWhileAnotherThreadMixesAreAllFreedInTheEnd()
    {
        var mixer = new Mixer(Rate, voiceCount: 16);
        var clips = Enumerable.Range(0, 5).Select(i => Ramp(200 + (i * 300), 1 + (i % 2))).ToArray();
        var done = false;
        var mixes = 0;
        var thread = new Thread(() =>
        {
            var output = new float[256 * 2];
            while (!Volatile.Read(ref done))
            {
                mixer.Mix(output);
                Interlocked.Increment(ref mixes);
            }
        });
        thread.Start();

        var random = new Random(7);
        var ids = new List<int>();
        // Runs until both 20,000 starts and 100 mixes are done, so the threads overlap even if the
        // other one starts late. The seed fixes the random choices, but not how the calls fall
        // between the mixes.
        for (var i = 0; i < 20_000 || Volatile.Read(ref mixes) < 100; i++)
        {
            var id = mixer.Start(clips[random.Next(clips.Length)], 1f, 0.25f + ((float)random.NextDouble() * 3.75f), random.Next(10) == 0);
            Assert.True(id > 0);
            ids.Add(id);
            // The id may belong to a voice long gone; stopping it must not touch the voice that
            // has its slot now.
            if (random.Next(3) == 0)
                mixer.Stop(ids[random.Next(ids.Count)]);
            if (random.Next(5) == 0)
                mixer.Pause(ids[random.Next(ids.Count)]);
        }

        Volatile.Write(ref done, true);
        thread.Join();
        Assert.Equal(ids.Count, ids.Distinct().Count());

        // A paused or looping voice does not end by itself, so every id is stopped; a full fade
        // and one more frame must then empty the mixer.
        foreach (var id in ids)
            mixer.Stop(id);
        Mix(mixer, Mixer.FadeFrames + 1);
        Assert.Equal(0, mixer.ActiveVoices);
        Assert.All(Mix(mixer, 64), s => Assert.Equal(0f, s));
    }
}

using Spirehold.Desktop.Audio;
using Spirehold.Platform;

namespace Spirehold.Desktop.Tests.Audio;

/// <summary>Clips played from their files (streamed songs, effects through a bank) sound exactly as held ones.</summary>
public sealed class MixerFileTests : IDisposable
{
    private const int Rate = 44100;

    // Small, and of lengths no clip's is a multiple of, so chunk, ring and loop edges all fall apart.
    private const int RingFrames = 256;
    private const int ChunkFrames = 48;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-mixer-" + Guid.NewGuid().ToString("N"));
    private readonly List<ClipFile> files = [];

    public MixerFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        foreach (var f in files)
            f.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>Every sample different, so a frame read from the wrong place shows.</summary>
    private static AudioClip Ramp(string name, int frames, int channels, int seed)
    {
        var pcm = new short[frames * channels];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)((((i * 37) + (seed * 1009)) % 20000) - 10000);
        return new AudioClip(name, Rate, channels, pcm);
    }

    private string Write(AudioClip held)
    {
        var path = Path.Combine(dir, held.Name + ".wav");
        WavFile.Write(path, held);
        return path;
    }

    /// <summary>The same clip, played from a file of its samples.</summary>
    private AudioClip FromFile(AudioClip held, ClipBank? bank, Func<short[]>? remake = null)
    {
        var file = ClipFile.Open(Write(held), out var error) ?? throw new InvalidOperationException(error);
        files.Add(file);
        var clip = new AudioClip(held.Name) { Remake = remake };
        Assert.True(clip.SetFile(file, bank));
        Assert.False(clip.IsHeld);
        return clip;
    }

    private static Mixer NewMixer() => new(Rate, voiceCount: 8, streamCount: 2, streamFrames: RingFrames, streamChunkFrames: ChunkFrames);

    /// <summary>
    /// A song looping, effects over it (two at once, one at a fractional pitch), a volume change, a
    /// pause, a stop and a new song; the mix asked for in blocks of <paramref name="block"/> frames.
    /// </summary>
    private static float[] Script(Mixer mixer, AudioClip song, AudioClip nextSong, AudioClip hit, AudioClip shout, float songPitch, int block, bool refill)
    {
        var output = new List<float>();
        var buffer = new float[block * 2];
        void Run(int frames)
        {
            for (var done = 0; done < frames; done += block)
            {
                if (refill)
                    mixer.Refill();
                mixer.Mix(buffer);
                output.AddRange(buffer);
            }
        }

        var music = mixer.Start(song, 0.7f, songPitch, true);
        Run(700);
        var a = mixer.Start(hit, 1f, 1f, false);
        Run(150);
        var b = mixer.Start(shout, 0.8f, 1.37f, false);
        mixer.SetVolume(music, 0.4f);
        Run(900);
        mixer.Start(hit, 0.5f, 0.61f, false);
        mixer.Pause(music);
        Run(300);
        mixer.Resume(music);
        Run(1300);
        mixer.Stop(music);
        mixer.Stop(a);
        var next = mixer.Start(nextSong, 0.9f, 1f, true);
        Run(1200);
        Assert.True(mixer.IsPlaying(next));
        Assert.False(mixer.IsPlaying(b));
        return [.. output];
    }

    [Theory]
    [InlineData(1f, 64)]
    [InlineData(1f, 37)]
    [InlineData(0.73f, 64)]
    [InlineData(1.9f, 50)]
    public void FromTheirFilesTheSongsAndEffectsMixToTheSameSamplesAsHeld(float songPitch, int block)
    {
        var song = Ramp("song", 611, 2, 1);
        var nextSong = Ramp("next", 433, 2, 2);
        var hit = Ramp("hit", 500, 1, 3);
        var shout = Ramp("shout", 350, 1, 4);
        var held = Script(NewMixer(), song, nextSong, hit, shout, songPitch, block, refill: false);

        var bank = new ClipBank(3);
        var mixer = NewMixer();
        var streamed = Script(mixer, FromFile(song, null), FromFile(nextSong, null), FromFile(hit, bank), FromFile(shout, bank), songPitch, block, refill: true);

        Assert.Contains(held, s => s != 0f);
        Assert.Equal(held, streamed);
        // The first song's stream went back once its fade was mixed; the second's is still playing.
        Assert.Equal(1, mixer.StreamsInUse);
    }

    [Fact]
    public void AStreamNotFilledInTimeWaitsWhereItIsAndGoesOnFromThere()
    {
        var song = Ramp("song", 1000, 2, 5);
        var held = NewMixer();
        held.Start(song, 1f, 1f, true);
        var expected = new float[3000 * 2];
        held.Mix(expected);

        var mixer = NewMixer();
        using var log = new LogCapture();
        mixer.Start(FromFile(song, null), 1f, 1f, true);
        // Only what the start read is there: the mix plays it and then waits.
        var first = new float[1000 * 2];
        mixer.Mix(first);
        Assert.Equal(expected.AsSpan(0, (RingFrames - 1) * 2).ToArray(), first.AsSpan(0, (RingFrames - 1) * 2).ToArray());
        Assert.All(first.Skip(RingFrames * 2), s => Assert.Equal(0f, s));
        mixer.Refill();
        Assert.True(log.Contains(LogLevel.Info, "ran dry"));

        var rest = new List<float>();
        var buffer = new float[100 * 2];
        while (rest.Count < (expected.Length - ((RingFrames - 1) * 2)))
        {
            mixer.Refill();
            mixer.Mix(buffer);
            rest.AddRange(buffer);
        }

        Assert.Equal(expected.AsSpan((RingFrames - 1) * 2).ToArray(), rest.Take(expected.Length - ((RingFrames - 1) * 2)).ToArray());
    }

    [Fact]
    public void ABufferAMixMayStillReadIsNotGivenToAnotherClip()
    {
        var bank = new ClipBank(2);
        var a = Ramp("a", 400, 1, 6);
        var fromA = FromFile(a, bank);
        var fromB = FromFile(Ramp("b", 400, 1, 7), bank);
        var fromC = FromFile(Ramp("c", 400, 1, 8), bank);
        var mixer = new Mixer(Rate, voiceCount: 1);
        Assert.NotEqual(0, mixer.Start(fromA, 1f, 1f, false));
        var during = new int[2];
        mixer.BeforeWriteBack = () =>
        {
            // B takes the only slot from A while A is being mixed: A's buffer is not free until the mix is done.
            during[0] = mixer.Start(fromB, 1f, 1f, false);
            during[1] = mixer.Start(fromC, 1f, 1f, false);
        };
        var output = new float[64 * 2];
        mixer.Mix(output);
        mixer.BeforeWriteBack = null;

        Assert.NotEqual(0, during[0]);
        Assert.Equal(0, during[1]);
        Assert.Equal(a.Samples[0] / 32768f, output[0], 1e-6f);
        Assert.Contains(fromA, bank.Resident);
        // Now it is: C takes A's buffer, not B's, which B's voice still plays.
        Assert.NotEqual(0, mixer.Start(fromC, 1f, 1f, false));
        Assert.Equal([fromC, fromB], bank.Resident.OrderBy(c => c.Name == "b"));
    }

    [Fact]
    public void ASongWhoseFileIsDamagedMidRunIsMadeAgainAndPlays()
    {
        var song = Ramp("song", 700, 2, 9);
        var clip = FromFile(song, null, remake: () => (short[])song.Samples.Clone());
        using var log = new LogCapture();
        // Rewritten in place, shorter: the open handle sees it.
        using (var f = new FileStream(Path.Combine(dir, "song.wav"), FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
            f.SetLength(100);
        var mixer = NewMixer();
        var voice = mixer.Start(clip, 1f, 1f, true);
        Assert.NotEqual(0, voice);
        Assert.True(log.Contains(LogLevel.Warning, "'song' not read from its file"));
        Assert.True(SpinWait.SpinUntil(() => clip.IsHeld, TimeSpan.FromSeconds(10)), "the clip is made again");

        // The voice waited for it and plays it from its start.
        var held = NewMixer();
        held.Start(song, 1f, 1f, true);
        var expected = new float[900 * 2];
        held.Mix(expected);
        var got = new float[900 * 2];
        for (var at = 0; at < 900; at += 100)
        {
            mixer.Refill();
            mixer.Mix(got.AsSpan(at * 2, 200));
        }

        Assert.Equal(expected, got);
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }
}

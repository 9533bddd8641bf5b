/*
 * Checks the bank that lends a fixed number of sample buffers to clips kept in files. Acquire pins
 * a buffer until Release is called, Prefetch fills one without pinning it, and Reads counts trips
 * to the files, so an unchanged count proves a hit. Each test writes its own WAV files through
 * OnDisk into a folder that xUnit's fresh instance per test creates and Dispose removes.
 */
using Spirehold.Platform;

namespace Spirehold.Platform.Tests.Audio;

public sealed class ClipBankTests : IDisposable
{
    /// <summary>
    /// The random part gives every instance its own folder, so that one test cannot meet another's
    /// files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "spirehold-bank-" + Guid.NewGuid().ToString("N"));
    private readonly List<ClipFile> files = [];

    public ClipBankTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// The files are closed first, because Windows may refuse to empty a folder while handles into
    /// it are open.
    /// </summary>
    public void Dispose()
    {
        foreach (var f in files)
            f.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The seed shifts all samples by 1000, so two clips differ at every index and a buffer with
    /// the wrong clip is noticed. Seed 1 gives 1000, 1013, 1026 and so on.
    /// </summary>
    private static short[] Pcm(int frames, int seed) => [.. Enumerable.Range(0, frames).Select(i => (short)((i * 13) + (seed * 1000)))];

    /// <summary>
    /// Writes the samples to a WAV file, then ties a second clip, made without samples, to that
    /// file and the bank. The returned samples are what a correct read must give.
    /// </summary>
    private (AudioClip Clip, short[] Samples) OnDisk(string name, int frames, ClipBank bank, int seed, Func<short[]>? remake = null)
    {
        var pcm = Pcm(frames, seed);
        var path = Path.Combine(dir, name + ".wav");
        WavFile.Write(path, new AudioClip(name, 44100, 1, pcm));
        var file = ClipFile.Open(path, out var error) ?? throw new InvalidOperationException(error);
        files.Add(file);
        var clip = new AudioClip(name) { Remake = remake };
        Assert.True(clip.SetFile(file, bank));
        return (clip, pcm);
    }

    /// <summary>
    /// Buffers are reused among clips of different lengths, so only the part that belongs to the
    /// present clip is compared.
    /// </summary>
    private static short[] Held(BankBuffer b) => b.Samples[..(b.Clip!.FrameCount * b.Clip.Channels)];

    [Fact]
    public void APinnedBufferIsNeverGivenToAnotherClipAndTheLeastRecentlyUsedFreeOneIs()
    {
        var bank = new ClipBank(2);
        var (a, pcmA) = OnDisk("a", 300, bank, 1);
        var (b, pcmB) = OnDisk("b", 500, bank, 2);
        var (c, pcmC) = OnDisk("c", 400, bank, 3);
        using var log = new LogCapture();

        var leaseA = bank.Acquire(a)!;
        var leaseB = bank.Acquire(b)!;
        // Both buffers are pinned, so the third clip gets null. Asking twice must still log only
        // one warning.
        Assert.Null(bank.Acquire(c));
        Assert.Null(bank.Acquire(c));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.Equal(pcmA, Held(leaseA));
        Assert.Equal(pcmB, Held(leaseB));

        // Both free now; A was used again later, so B's buffer is the one refilled.
        var again = bank.Acquire(a)!;
        // A second Acquire of the same clip shares the buffer and adds a pin, so it takes two
        // releases to free it.
        Assert.Same(leaseA, again);
        leaseA.Release();
        again.Release();
        leaseB.Release();
        var reads = bank.Reads;
        // The clip is still in its free buffer: it is pinned again without a read.
        Assert.Same(leaseA, bank.Acquire(a));
        Assert.Equal(reads, bank.Reads);
        leaseA.Release();
        var leaseC = bank.Acquire(c)!;
        Assert.Same(leaseB, leaseC);
        Assert.Equal(pcmC, Held(leaseC));
        Assert.Equal(pcmA, Held(leaseA));
    }

    [Fact]
    public void ReadingAheadFillsFreeRoomButNeverDisplacesAnotherClipReadAheadAndNotPlayed()
    {
        var bank = new ClipBank(2);
        var (a, _) = OnDisk("a", 200, bank, 1);
        var (b, _) = OnDisk("b", 200, bank, 2);
        var (c, pcmC) = OnDisk("c", 200, bank, 3);
        Assert.True(bank.Prefetch(a));
        Assert.True(bank.Prefetch(b));
        // Both buffers hold clips read ahead and not yet played. Giving one up would waste its
        // read, so the third is refused.
        Assert.False(bank.Prefetch(c));
        Assert.Equal(2, bank.Reads);

        // Played, A's buffer is fair game for reading ahead again once it is done.
        bank.Acquire(a)!.Release();
        Assert.True(bank.Prefetch(c));
        // A's buffer was taken, as A had been played; B was still waiting for its turn and stayed.
        Assert.Equal([b, c], bank.Resident.OrderBy(x => x.Name));
        var reads = bank.Reads;
        var lease = bank.Acquire(c)!;
        Assert.Equal(reads, bank.Reads);
        Assert.Equal(pcmC, Held(lease));
    }

    [Fact]
    public void ReadsAndHitsAfterTheFirstAllocateNothing()
    {
        var bank = new ClipBank(2);
        var clips = new[] { OnDisk("a", 300, bank, 1).Clip, OnDisk("b", 500, bank, 2).Clip, OnDisk("c", 400, bank, 3).Clip };
        // Goes first so that one-time allocations fall outside the measured part.
        bank.Acquire(clips[0])!.Release();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Three clips through two buffers: every other one is a miss that reads its file.
            var lease = bank.Acquire(clips[i % 3])!;
            lease.Release();
            bank.Prefetch(clips[(i + 1) % 3]);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure the zero above was measured over real file reads and not over hits alone.
        Assert.True(bank.Reads > 20);
    }

    /// <summary>
    /// Two ways to harm a file that the clip still holds open, which is why the streams share
    /// writing and deleting. The 300 mono samples alone take 600 bytes, so a cut to 200 loses part
    /// of them.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage() => new()
    {
        { "cut short", path => { using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); f.SetLength(200); } },
        { "header overwritten", path => { using var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete); f.Write("JUNK"u8); } },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void AFileDamagedMidRunIsSaidOnceAndTheClipIsMadeAgainAndHeld(string what, Action<string> damage)
    {
        var bank = new ClipBank(2);
        // Filled in after OnDisk returns, since the samples come from that call; the lambda reads
        // the variable only when the clip is made again.
        short[]? original = null;
        var (clip, pcm) = OnDisk("hit", 300, bank, 4, remake: () => (short[])original!.Clone());
        original = pcm;
        damage(Path.Combine(dir, "hit.wav"));
        using var log = new LogCapture();

        // The failed read gives null rather than damaged samples, and a second try adds no second
        // warning.
        Assert.Null(bank.Acquire(clip));
        Assert.Null(bank.Acquire(clip));
        Assert.Equal(1, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "'hit' not read from its file"), what);
        // The clip is not ready when Acquire returns, so the test polls for it, for at most 10 s.
        Assert.True(SpinWait.SpinUntil(() => clip.IsHeld, TimeSpan.FromSeconds(10)), what);
        Assert.Equal(pcm, clip.Samples);
        // Once made again the clip holds its own samples and takes up no buffer of the bank.
        Assert.DoesNotContain(clip, bank.Resident);
    }

    [Fact]
    public void AFileRemovedMidRunStillReadsThroughItsOpenHandle()
    {
        var bank = new ClipBank(1);
        var (clip, pcm) = OnDisk("gone", 300, bank, 5);
        File.Delete(Path.Combine(dir, "gone.wav"));
        using var log = new LogCapture();
        // The file's name is gone before the first read, so the samples can only come through the
        // handle opened in OnDisk.
        Assert.Equal(pcm, Held(bank.Acquire(clip)!));
        Assert.Equal(pcm, clip.CopySamples());
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }
}

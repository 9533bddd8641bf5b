/*
 * Checks how AudioLibrary uses an on-disk folder of wav files to avoid making its sounds again.
 * Most tests load one library to fill a cache under a temporary root, change files there, then
 * load another library on the same root and compare its samples with the first. LogCapture shows
 * which failures were reported, and AudioCache is also called directly for folder clean-up and for
 * paths that cannot be used. The filling load must finish before files are damaged or deleted,
 * because the folder does not exist until then.
 */
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Audio;

public sealed class AudioCacheTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own empty cache and Dispose removes just that one.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "spirehold-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    /// <summary>
    /// The build key is part of the folder name, so a cache written under another key lies in a
    /// different folder and is not read by this build.
    /// </summary>
    private string Folder => Path.Combine(root, "audio-" + AudioCache.BuildKey());

    [Fact]
    public void ALaterStartReadsEverySoundBackUnchangedAndRemakesADamagedOne()
    {
        var first = new AudioLibrary { CacheDirectory = root };
        first.LoadNow();
        Assert.Equal(0, first.ReadFromCache);
        Assert.Equal(first.Count, Directory.GetFiles(Folder, "*.wav").Length);
        var made = first.Paths.ToDictionary(p => p, p => first.Find(p)!.CopySamples());

        File.WriteAllBytes(Path.Combine(Folder, "CombatSound_24.wav"), [1, 2, 3]);
        File.Delete(Path.Combine(Folder, "Sound_ButtonSound.wav"));
        using var log = new LogCapture();
        var second = new AudioLibrary { CacheDirectory = root };
        second.LoadNow();
        Assert.True(second.IsReady);
        // Two files were spoiled, one overwritten with three bytes and one deleted, so exactly two
        // clips have to be made and the rest count as read.
        Assert.Equal(second.Count - 2, second.ReadFromCache);
        Assert.True(log.Contains(LogLevel.Warning, "CombatSound_24.wav"));
        foreach (var path in first.Paths)
            Assert.Equal(made[path], second.Find(path)!.CopySamples());

        // The remade files are stored again for the next start.
        var third = new AudioLibrary { CacheDirectory = root };
        third.LoadNow();
        Assert.Equal(third.Count, third.ReadFromCache);
    }

    [Fact]
    public void WithACacheOnlyTheSmallEffectsStayInMemoryAndTheRestReadsBackTheSame()
    {
        // No CacheDirectory here, so this library keeps its samples in memory and serves as the
        // reference for the two cached ones.
        var held = new AudioLibrary();
        held.LoadNow();
        var cold = new AudioLibrary { CacheDirectory = root };
        cold.LoadNow();
        var warm = new AudioLibrary { CacheDirectory = root };
        warm.LoadNow();
        Assert.Equal(warm.Count, warm.ReadFromCache);
        foreach (var library in (AudioLibrary[])[cold, warm])
        {
            foreach (var path in held.Paths)
            {
                var clip = library.Find(path)!;
                // Samples are 16-bit, so the length times two is the size in bytes. It is taken
                // from the held library because a clip that is not held has its samples elsewhere.
                var large = library.KindOf(path) is ClipKind.Music or ClipKind.Combat || held.Find(path)!.Samples.Length * 2 >= AudioLibrary.LargeEffectBytes;
                // The inequality of two booleans means exactly one is true: a large clip must not
                // be held, and a small one must be.
                Assert.True(large != clip.IsHeld, path);
                // The pattern groups as (Combat or Effect) && large, so music is expected to have
                // no bank even though it is not held either.
                Assert.Equal(library.KindOf(path) is ClipKind.Combat or ClipKind.Effect && large, clip.Bank != null);
                Assert.Equal(held.Find(path)!.Samples, clip.CopySamples());
            }
        }

        Assert.Contains(AudioLibrary.CombatPath(24), warm.Paths.Where(p => !warm.Find(p)!.IsHeld));
        Assert.True(warm.Sound("ButtonSound")!.IsHeld);
    }

    [Fact]
    public void ACombatSoundWhoseFileIsDamagedMidRunIsMadeAgainAndOneRemovedStillPlays()
    {
        new AudioLibrary { CacheDirectory = root }.LoadNow();
        var library = new AudioLibrary { CacheDirectory = root };
        library.LoadNow();
        var damaged = library.Find(AudioLibrary.CombatPath(24))!;
        var removed = library.Find(AudioLibrary.CombatPath(25))!;
        var expected24 = damaged.CopySamples();
        var expected25 = removed.CopySamples();
        File.WriteAllBytes(Path.Combine(Folder, "CombatSound_24.wav"), [1, 2, 3]);
        File.Delete(Path.Combine(Folder, "CombatSound_25.wav"));
        using var log = new LogCapture();

        // The damaged file gives no lease on this call. The clip is made again in the background,
        // which is why the test then polls IsHeld instead of reading the samples at once.
        Assert.Null(library.Bank.Acquire(damaged));
        Assert.True(log.Contains(LogLevel.Warning, "'CombatSound/24' not read from its file"));
        Assert.True(SpinWait.SpinUntil(() => damaged.IsHeld, TimeSpan.FromSeconds(30)), "made again");
        Assert.Equal(expected24, damaged.Samples);

        var lease = library.Bank.Acquire(removed)!;
        // The lease's array may be longer than the clip, so just the first expected25.Length
        // samples are compared.
        Assert.Equal(expected25, lease.Samples[..expected25.Length]);
        lease.Release();
        Assert.Equal(1, log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeldLoadReadsTheCacheAtOnceAndMakesTheRestOnlyOnceReleasedOrTimedOut(bool released)
    {
        new AudioLibrary { CacheDirectory = root }.LoadNow();
        File.Delete(Path.Combine(Folder, "Sound_ButtonSound.wav"));
        using var log = new LogCapture();
        // Five minutes outlasts every wait in the test, so there only ReleaseMaking can end the
        // hold. With 300 ms the hold runs out by itself and the Info line is logged.
        var library = new AudioLibrary { CacheDirectory = root, MaxHold = released ? TimeSpan.FromMinutes(5) : TimeSpan.FromMilliseconds(300) };
        library.HoldMaking();
        library.BeginLoad();

        var cached = library.Sound("TowerWin")!;
        var missing = library.Sound("ButtonSound")!;
        Assert.True(SpinWait.SpinUntil(() => cached.IsReady, TimeSpan.FromSeconds(30)), "the cached clips are read while the load is held");
        if (released)
        {
            Thread.Sleep(200);
            Assert.False(missing.IsReady, "nothing is made while held");
            library.ReleaseMaking();
        }

        Assert.True(SpinWait.SpinUntil(() => library.LoadFinished, TimeSpan.FromSeconds(30)));
        Assert.True(missing.IsReady && library.IsReady);
        Assert.Equal(!released, log.Contains(LogLevel.Info, "without waiting longer"));
    }

    [Fact]
    public void FoldersOfOtherBuildsAreClearedAndNothingElseIsTouched()
    {
        Directory.CreateDirectory(Path.Combine(root, "audio-0123456789abcdef"));
        File.WriteAllText(Path.Combine(root, "audio-0123456789abcdef", "Sound_ButtonSound.wav"), "stale");
        Directory.CreateDirectory(Path.Combine(root, "other"));
        Assert.Equal(Folder, AudioCache.Open(root));
        Assert.False(Directory.Exists(Path.Combine(root, "audio-0123456789abcdef")));
        Assert.True(Directory.Exists(Path.Combine(root, "other")));
    }

    [Fact]
    public void AnUnusableCacheOnlyCostsTheTimeToMakeTheSounds()
    {
        Directory.CreateDirectory(root);
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "x");
        using var log = new LogCapture();
        // A directory cannot be created beneath a regular file, so Open has to fail on any
        // platform.
        Assert.Null(AudioCache.Open(Path.Combine(file, "below a file")));
        Assert.True(log.Contains(LogLevel.Warning, "Sound cache"));

        // Writing into a folder that went away is only a warning too, and what was not written stays in memory.
        var song = new AudioClip("Music/Song", 44100, 2, new short[40_000]);
        Assert.Equal(0, AudioCache.Write(Path.Combine(root, "gone"), [song]));
        // The count covers the whole test: one warning from Open above and one from this Write.
        Assert.Equal(2, log.Count(LogLevel.Warning));
        Assert.True(song.IsHeld);
    }
}

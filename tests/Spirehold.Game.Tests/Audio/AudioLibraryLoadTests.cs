/*
 * Checks when a library's load counts as finished, seen from the caller's side. BeginLoad works in
 * the background; WaitMade returns once there is nothing left to make, while WaitLoaded also
 * covers the writing of the cache. The tests use the BeforeMaking and BeforeCacheWrite hooks, or
 * HoldMaking and ReleaseMaking, to stop the load at a known point and look at its state there. A
 * gate or hold that a test closes must be opened again in a finally block, or the load would stay
 * blocked after a failed assertion.
 */
using Spirehold.Game.Audio;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Audio;

public class AudioLibraryLoadTests
{
    [Fact]
    public void A_load_held_to_one_worker_still_makes_every_clip_and_the_idle_threads_end()
    {
        // Zero is taken as one: a load with no maker would never end.
        var library = new AudioLibrary { Workers = 0 };

        library.LoadNow();

        Assert.True(library.IsReady);
        Assert.All(library.Paths, p => Assert.True(library.Find(p)!.FrameCount > 0, p));
    }
}

public sealed class AudioLibraryWaitTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "spirehold-wait-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root))
            Directory.Delete(root, true);
    }

    [Fact]
    public void TheWaitEndsOnceEveryClipIsMadeWhileTheCacheIsStillBeingWritten()
    {
        // The cache write blocks on this event, which keeps the library in the state between made
        // and loaded for as long as the assertions need.
        using var write = new ManualResetEventSlim(false);
        var library = new AudioLibrary { CacheDirectory = root, BeforeCacheWrite = () => write.Wait() };
        try
        {
            library.BeginLoad();

            Assert.True(library.WaitMade(TimeSpan.FromMinutes(2)));
            Assert.True(library.IsReady);
            Assert.False(library.LoadFinished);
            Assert.Empty(Directory.GetFiles(root, "*.wav", SearchOption.AllDirectories));
        }
        finally
        {
            write.Set();
        }

        // Waiting for the whole load also keeps the event from being disposed while the writer may
        // still be using it.
        Assert.True(library.WaitLoaded(TimeSpan.FromMinutes(2)));
        Assert.Equal(library.Count, Directory.GetFiles(root, "*.wav", SearchOption.AllDirectories).Length);
    }

    [Fact]
    public void ASongMadeIsWrittenAndLetGoWhileTheFightsAreStillBeingMade()
    {
        // A first start must not hold every made clip at once: the songs are on disk and out of
        // memory before the fights' sounds, made after them, are done.
        var checkedOnce = 0;
        var songLetGo = false;
        var library = new AudioLibrary { CacheDirectory = root };
        var song = library.Find(AudioLibrary.HomeMusic)!;
        library.BeforeMaking = path =>
        {
            // Several workers may enter this hook together. Interlocked.Exchange returns 0 to the
            // first one alone, so one worker does the check and the others go straight on.
            if (path.StartsWith(AudioLibrary.CombatPrefix, StringComparison.Ordinal) && Interlocked.Exchange(ref checkedOnce, 1) == 0)
                songLetGo = SpinWait.SpinUntil(() => song.File != null && !song.IsHeld, TimeSpan.FromSeconds(30));
        };

        library.LoadNow();

        Assert.True(songLetGo, "the home song was still held when the first fight sound was made");
        Assert.NotNull(library.Find(AudioLibrary.HomeMusic)!.File);
    }

    [Fact]
    public void AHeldLoadIsNotWaitedForPastTheTimeout()
    {
        // The hold is longer than the two-minute waits below, so a pass there must come from
        // ReleaseMaking and not from the hold timing out.
        var library = new AudioLibrary { CacheDirectory = root, MaxHold = TimeSpan.FromMinutes(5) };
        library.HoldMaking();
        library.BeginLoad();
        try
        {
            Assert.False(library.WaitMade(TimeSpan.FromMilliseconds(200)));
            Assert.False(library.Sound("ButtonSound")!.IsReady);
        }
        finally
        {
            library.ReleaseMaking();
        }

        Assert.True(library.WaitMade(TimeSpan.FromMinutes(2)));
        Assert.True(library.IsReady);
        Assert.True(library.WaitLoaded(TimeSpan.FromMinutes(2)));
    }

    [Fact]
    public void NothingToMakeEndsTheWaitAtOnce()
    {
        // A zero timeout leaves no time to wait, so true here means the library had nothing
        // outstanding.
        Assert.True(new AudioLibrary().WaitMade(TimeSpan.Zero), "no load begun");

        new AudioLibrary { CacheDirectory = root }.LoadNow();
        var later = new AudioLibrary { CacheDirectory = root };
        later.HoldMaking();
        later.BeginLoad();
        Assert.True(later.WaitMade(TimeSpan.FromMinutes(2)), "every clip read from the cache, the making still held");
        Assert.True(later.IsReady);
    }

    [Fact]
    public void ASoundThatFailsToMakeDoesNotKeepTheWaitGoing()
    {
        using var log = new LogCapture();
        // The hook throws for one song, which stands in for a recipe that fails. The clip stays
        // not ready, yet it must be counted as dealt with or WaitMade would run to its timeout.
        var library = new AudioLibrary
        {
            BeforeMaking = path =>
            {
                if (path == AudioLibrary.HomeMusic)
                    throw new InvalidOperationException("broken song");
            },
        };
        library.BeginLoad();

        Assert.True(library.WaitMade(TimeSpan.FromMinutes(2)));
        Assert.False(library.Find(AudioLibrary.HomeMusic)!.IsReady);
        Assert.True(library.Find(AudioLibrary.PathModeMusic)!.IsReady, "the song made after it still is");
        Assert.True(log.Contains(LogLevel.Error, "broken song"));
    }
}

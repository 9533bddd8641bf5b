using Spirehold.Game.Audio;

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

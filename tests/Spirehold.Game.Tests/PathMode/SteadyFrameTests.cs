namespace Spirehold.Game.Tests.PathMode;

public class SteadyFrameTests
{
    [Fact]
    public void AFieldWaitingForATapAllocatesNothing()
    {
        // Level 12 has arrows cycling, idle figures, bobbing items, a bridge and a tower.
        var w = new PathWorld(12, store: PathWorld.Progress(12));
        w.Run(3f);
        Assert.Contains(w.Field.lstDirectionManager, d => d.IsShowing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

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

    [Fact]
    public void TheSquadsWalkBetweenGroundsAllocatesNothing()
    {
        var w = new PathWorld(12, store: PathWorld.Progress(12));
        var route = PathSolver.Solve(LevelManager.Instance!.levelObject!.data!).Best!.Grounds;
        w.Run(3f);

        // The tap's frame starts the walk; the frames after it only move the squad.
        w.Tap(route[0]);
        var from = w.Leader.Node.Position;
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(20);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(w.Leader.isWalking);
        Assert.NotEqual(from, w.Leader.Node.Position);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheWinPopupCountsItsCoinsInWithoutAllocating()
    {
        var w = new PathWorld(12, store: PathWorld.Progress(12));
        var route = PathSolver.Solve(LevelManager.Instance!.levelObject!.data!).Best!.Grounds;
        w.Play([.. route]);
        var popup = PathBus.FindFirst<WinPopupUi>()!;
        for (var i = 0; i < 600 && !popup.panel!.ActiveSelf; i++)
            w.Step();

        // The count begins half a second after the popup opens; its first frame starts the tweens.
        w.Run(0.6f);
        var balance = popup.totalMoneyTxt!.Text;
        var reward = popup.coinTxt!.Text;
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(30);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(balance, popup.totalMoneyTxt.Text);
        Assert.NotEqual(reward, popup.coinTxt.Text);
        Assert.Equal(0, bytes);
    }
}

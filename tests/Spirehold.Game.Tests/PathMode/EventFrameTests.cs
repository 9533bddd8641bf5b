namespace Spirehold.Game.Tests.PathMode;

/// <summary>
/// The moments of a path level — a tap that starts a walk, an arrival, a battle's end with the
/// soldier who joins, an item picked up, a switch thrown, a tower's shot — allocate nothing once a
/// run has grown what it keeps (pools, listener lists, tween and wait records): each level is played
/// once to warm up and then again, measured.
/// </summary>
public class EventFrameTests
{
    private static PathWorld Replayed(int level, out int[] route)
    {
        var w = new PathWorld(level, store: PathWorld.Progress(level));
        route = [.. PathSolver.Solve(LevelManager.Instance!.levelObject!.data!).Best!.Grounds];
        // Through the popup's count, so its coins and tweens have been made once too.
        w.Play(route);
        w.Run(4f);
        Common.CurrentLevel = level;
        w.Engine.Scenes.Load(PathScene.Name);
        w.Run(3f);
        return w;
    }

    private static long Steps(PathWorld w, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static long Tap(PathWorld w, int ground)
    {
        var at = w.Ground(ground).Node.WorldPosition;
        w.Engine.Input.Enqueue(Spirehold.Platform.PointerAction.Down, at);
        var bytes = Steps(w, 1);
        w.Engine.Input.Enqueue(Spirehold.Platform.PointerAction.Up, at);
        return bytes + Steps(w, 2);
    }

    private static long TapAndSettle(PathWorld w, int ground)
    {
        var bytes = Tap(w, ground);
        for (var i = 0; i < 600 && Busy(w); i++)
            bytes += Steps(w, 1);
        return bytes + Steps(w, 8);
    }

    private static bool Busy(PathWorld w)
    {
        if (Common.IsDisableClickMap || w.Leader.isWalking)
            return true;
        foreach (var b in w.Field.LstBridge)
        {
            if (b.isStartAnimBridge)
                return true;
        }

        return false;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(12)]
    [InlineData(30)]
    public void EveryMoveBeforeTheWinningOneAllocatesNothing(int level)
    {
        var w = Replayed(level, out var route);
        var moves = new List<string>();
        foreach (var g in route[..^1])
            moves.Add($"ground {g}: {TapAndSettle(w, g)} B");

        Assert.False(w.Field.isGameWin);
        Assert.All(moves, m => Assert.EndsWith(": 0 B", m));
    }

    [Fact]
    public void TheWinningMoveThePopupOpeningAndItsCountAllocateNothingUntilTheCoinsAreCredited()
    {
        var w = Replayed(12, out var route);
        foreach (var g in route[..^1])
            TapAndSettle(w, g);
        w.StopRecording();
        var popup = PathBus.FindFirst<WinPopupUi>()!;

        // The last move, the win check, the popup's reveal with its coins flying, and the first half
        // second of its count; the count's end credits the coins, which writes the save and reports
        // an analytics event, and is left out.
        var bytes = Tap(w, route[^1]);
        for (var i = 0; i < 600 && !w.Field.isGameWin; i++)
            bytes += Steps(w, 1);
        Assert.True(w.Field.isGameWin);
        for (var i = 0; i < 600 && !popup.panel!.ActiveSelf; i++)
            bytes += Steps(w, 1);
        Assert.True(popup.panel!.ActiveSelf);
        bytes += Steps(w, 60);

        Assert.NotEqual("0", popup.totalMoneyTxt!.Text);
        Assert.Equal(0, bytes);
    }
}

using Spirehold.Game.Tests.Screens;
using static Spirehold.Game.Tests.TowerMode.TowerWorld;

namespace Spirehold.Game.Tests.TowerMode;

/// <summary>Between the moments that spawn things, a level's frames allocate nothing.</summary>
public class FrameAllocationTests
{
    private static long Allocated(TowerWorld w, int frames)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void ScrollsFightsAndCountsRunWithoutAllocating()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3))), Tower(Room(Enemy(5))), Tower(Room(Enemy(7)))));

        // The opening scroll, well inside its forward run.
        w.Run(1.5f);
        Assert.Equal(0, Allocated(w, 60));

        w.RunUntil(() => w.State == GameState.Ready);
        w.DragHeroInto(w.Room(1, 0));
        w.RunUntil(() => w.Hero.CombatView?.Data?.Name.StartsWith(ArtNames.CombatSkeletonPrefix, StringComparison.Ordinal) == true);
        w.Step(3);
        Assert.Equal(0, Allocated(w, 40));

        // The count-up after the won fight: the first frame starts it, the next ones only step it.
        w.RunUntil(() => w.Hero.IsCounting);
        Assert.Equal(0, Allocated(w, 8));

        // The row stepping on to the next tower.
        w.RunUntil(() => w.Moves.Count == 3);
        w.Step(2);
        Assert.Equal(0, Allocated(w, 20));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AFightIsCuedWithoutAllocating(int tower)
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(3))), Tower(Room(Enemy(5))), Tower(Room(Enemy(7)))));
        if (tower == 2)
            w.Play(1, 0);
        else
            w.RunUntil(() => w.State == GameState.Ready);

        // Between the drop and the first blow come the wait, the fight's sound cue (its clip loaded
        // with the level, not at the level's first fight) and the wait after it.
        w.DragHeroInto(w.Room(tower, 0));
        bool Blow() => w.Hero.CombatView?.Data?.Name.StartsWith(ArtNames.CombatSkeletonPrefix, StringComparison.Ordinal) == true;
        long bytes = 0;
        var frames = 0;
        while (true)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Step();
            if (Blow())
                break;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(++frames < 120, "The fight never began.");
        }

        Assert.InRange(frames, 10, 60);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ADropThatStartsAFightAndCollapsesTheRoomLeftAllocatesNothing()
    {
        var w = new TowerWorld(HeroLevel(LevelTargetType.KillAllEnemies, 10, Tower(Room(Enemy(1)), Room(Enemy(2)), Room(Enemy(3)), Room(Enemy(4)), Room(Enemy(5)))));
        var tower = w.Tower(1);
        var home = w.Tower(0);

        // Two drops first: the second collapses a room, so a room waits in the pool for the next.
        w.Play(1, 0);
        w.Play(1, 1);
        w.RunUntil(() => tower.CurrentRoomList.Count == 4 && w.State == GameState.Ready);
        var left = w.Room(1, 0);
        var next = w.Room(1, 1);
        var homeRooms = home.CurrentRoomList.Count;

        // From the press to the fight's end: the drag, the drop (the queue closing up, the fight set
        // up, the room left shrinking, a pooled room growing in on the left), the blow and the count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.DragHeroInto(next);
        for (var i = 0; i < 600 && w.State is not (GameState.Ready or GameState.GameOver); i++)
            w.Step();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(GameState.Ready, w.State);
        Assert.False(left.Node.ActiveSelf);
        Assert.Equal(3, tower.CurrentRoomList.Count);
        Assert.Equal(homeRooms + 1, home.CurrentRoomList.Count);
        Assert.Equal(3, w.FinishedFights.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheWinPanelCountsCoinsUpWithoutAllocating()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 500), levelNumber: 4, coins: 1_000);
        var panel = w.Get<WinGamePanel>();
        w.Hub.RaiseWinGame();

        // The panel opens a second after the win and starts counting a second later.
        w.Run(1.9f);
        var coins = panel.CurrentCoinText!;
        Assert.Equal("1.000", coins.Text);
        for (var i = 0; i < 30 && coins.Text == "1.000"; i++)
            w.Step();

        // Once the flying coins have landed, the count runs on by itself for its last frames.
        w.Run(0.8f);
        var shown = coins.Text;
        var reward = panel.RewardGoldText!.Text;
        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(10);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.NotEqual(shown, coins.Text);
        Assert.NotEqual(reward, panel.RewardGoldText.Text);
        Assert.Equal(0, bytes);
    }

    private static int Shown(List<CoinAnimation> coins)
    {
        var n = 0;
        for (var i = 0; i < coins.Count; i++)
            n += coins[i].Node.ActiveSelf ? 1 : 0;
        return n;
    }

    [Fact]
    public void TheWinPanelsCoinsFlyAndLandWithoutAllocating()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(reward: 500), levelNumber: 4, coins: 1_000);
        var panel = w.Get<WinGamePanel>();
        w.Hub.RaiseWinGame();
        w.Run(1.5f);
        var flying = new List<CoinAnimation>();
        panel.SelfPopup!.GetComponentsInChildren(flying, includeInactive: true);
        Assert.NotEmpty(flying);
        Assert.All(flying, c => Assert.False(c.Node.ActiveSelf));

        // The count starts half a second on and launches the coins; after their random wait they
        // pop out, swoop in and land, and the counter's coin jumps at each landing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120 && Shown(flying) == 0; i++)
            w.Step();
        var launched = Shown(flying);
        w.Run(CoinAnimation.MaxStartDelay + CoinAnimation.PopSeconds + CoinAnimation.FlySeconds + 0.1f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(flying.Count, launched);
        Assert.All(flying, c => Assert.False(c.Node.ActiveSelf));
        Assert.Equal(0, bytes);
    }
}

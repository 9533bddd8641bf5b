/*
 * Plays level 1 over grounds 1 and 2, checking the tutorial, the win flag and the win message.
 */
namespace Spirehold.Game.Tests.PathMode;

public class SmokeTests
{
    [Fact]
    public void LevelOnePlaysThroughWithTheTutorial()
    {
        var w = new PathWorld(1);
        w.Run(0.5f);
        Assert.True(LevelManager.Instance!.IsShowingTutorial);
        w.Play(1, 2);
        w.Run(4f);
        Assert.True(w.Field.isGameWin);
        Assert.Contains("EventGameWin:True", w.Sent);
    }
}

/*
 * Plays the star rating popup inside the real play scene: a win is raised on the hub, the pointer
 * slides over the stars, and OK or close is tapped while a fake review service counts what reaches
 * it. Each test builds its own ScreensWorld, which leaves the play scene loaded and one frame
 * stepped. The popup and its stars are looked up in the active scene, so they must be fetched
 * again after a scene load.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class RatePopupTests
{
    private static RatePopup Popup(ScreensWorld w) => w.Get<RatePopup>();

    private static List<StarRatePopup> Stars(ScreensWorld w)
    {
        var stars = new List<StarRatePopup>();
        w.Root.GetComponentsInChildren(stars, includeInactive: true);
        // Sorted by StarIndex, so stars[n - 1] is the nth star whatever order the tree is walked
        // in.
        return [.. stars.OrderBy(s => s.StarIndex)];
    }

    /// <summary>Moves the pointer onto a star without pressing, as a finger sliding over the row does.</summary>
    private static void PointAt(ScreensWorld w, StarRatePopup star)
    {
        w.Engine.Input.Enqueue(PointerAction.Move, star.Node.WorldPosition);
        w.Step();
    }

    [Fact]
    public void TheChosenLevelsWinAsksOnceAndNeverAgain()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 6);
        Assert.Equal(6, AnalyticsManager.LevelShowRating);
        var popup = Popup(w);
        w.Hub.RaiseWinGame();
        Assert.True(popup.IsOpen);
        Assert.True(popup.GreyBG!.ActiveSelf);
        Assert.True(w.Data.HasShowRatePopup());
        // Open but still tiny: the popup grows from almost nothing and is at full size 0.3 seconds
        // later, which is why the other tests wait that long before they touch it.
        Assert.True(popup.SelfPopup!.Scale.X < 0.1f);
        w.Run(0.3f);
        Assert.Equal(1f, popup.SelfPopup.Scale.X, 3);

        w.Tap(popup.CloseButton);
        Assert.False(popup.IsOpen);
        Assert.False(popup.GreyBG.ActiveSelf);
        Assert.Equal(0, w.Review.Requests);

        // The same level won again in a new scene does not ask again.
        w.Engine.Scenes.Load(GameConfig.PLAY_SCENE);
        w.Step();
        w.Hub.RaiseWinGame();
        Assert.False(Popup(w).IsOpen);
    }

    [Theory]
    [InlineData(5, 6)]
    [InlineData(7, 6)]
    [InlineData(3, 3)]
    public void OnlyTheRemoteLevelAsks(int level, int levelShowRating)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: level);
        // Set after the world is built and before the win, which is when the popup compares it:
        // level 7 against 6 stays silent, level 3 against 3 asks.
        AnalyticsManager.LevelShowRating = levelShowRating;
        w.Hub.RaiseWinGame();
        Assert.Equal(level == levelShowRating, Popup(w).IsOpen);
        Assert.Equal(level == levelShowRating, w.Data.HasShowRatePopup());
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void StarsLightUpToTheOnePointedAtAndOnlyFourOrFiveAskForAReview(int star, int reviews)
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 6);
        var popup = Popup(w);
        w.Hub.RaiseWinGame();
        w.Run(0.3f);
        var stars = Stars(w);
        Assert.All(stars, s => Assert.True(s.IsLit));

        PointAt(w, stars[star - 1]);
        Assert.Equal(star, popup.CurrentStar);
        // For star 2 the expected row is true, true, false, false, false: the stars past the
        // pointer must go dark, since all five started lit.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => i <= star), stars.Select(s => s.IsLit));

        w.Tap(popup.OKButton);
        Assert.False(popup.IsOpen);
        Assert.Equal(reviews, w.Review.Requests);
        Assert.Equal(reviews, w.Review.Launches.Count);
        w.Step(2);
        Assert.False(popup.InAppReviewClient!.IsRunning);
        Assert.Null(popup.InAppReviewClient.playReviewInfo);
    }

    [Fact]
    public void ConfirmingUntouchedStarsAsksForAReviewAndAFailedRequestEndsQuietly()
    {
        using var w = new ScreensWorld(ScreensWorld.TwoTowers(), levelNumber: 6);
        w.Review.RequestError = "no store on this device";
        using var log = new LogCapture();
        w.Hub.RaiseWinGame();
        w.Run(0.3f);
        w.Tap(Popup(w).OKButton);
        w.Step(2);
        Assert.Equal(1, w.Review.Requests);
        Assert.Empty(w.Review.Launches);
        Assert.True(log.Contains(LogLevel.Warning, "no store on this device"));
        Assert.False(Popup(w).InAppReviewClient!.IsRunning);
    }
}

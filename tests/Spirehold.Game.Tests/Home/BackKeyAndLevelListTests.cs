/*
 * Exercises the back key and the level list on the home screen. The back key closes the popup in
 * front, or opens the quit question when none is open, and is ignored behind the loading screen or
 * a full-screen ad. The level list tests store a highest level before the world starts, then check
 * what the buttons show, which ones start a level and where the list scrolls. Clicks and key
 * presses are followed by Run or Step, because popups, scrolling and scene loads need frames to
 * take effect.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class BackKeyAndLevelListTests
{
    private static bool Open(HomeWorld w, string popup) => w.Node(popup).ActiveSelf;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheQuitQuestionSaysProgressIsSavedOnlyWhileSavesReachTheDisk(bool writable)
    {
        var dir = Path.Combine(Path.GetTempPath(), "spirehold-quit-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // A regular file where the data folder should be: no write can succeed, not even as root.
            var data = Path.Combine(dir, "data");
            if (!writable)
                File.WriteAllText(data, "");
            // In the unwritable case the store's folder lies beneath a regular file, so it cannot
            // be created.
            using var w = new HomeWorld(w => w.Engine.Store = new FileKeyValueStore(writable ? data : Path.Combine(data, "inner"))).PastLoading();
            w.Engine.RaiseBackPressed();
            w.Run(0.4f);
            Assert.Equal(writable ? QuitPopup.SavedText : QuitPopup.NotSavedText, w.Node("QuitPopUp").FindDeep("Saved")!.GetComponent<Label>()!.Text);
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its data folder
            // is deleted here.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData("ShopSkinPopUp")]
    [InlineData("SettingPopUp")]
    [InlineData("LevelListPanel")]
    public void EscClosesThePopupInFrontAndThenAsksBeforeQuittingOnTheHomeScreen(string popup)
    {
        using var w = new HomeWorld().PastLoading();
        switch (popup)
        {
            case "ShopSkinPopUp":
                w.Home.ShopButton!.Click();
                break;
            case "SettingPopUp":
                w.Home.SettingButton!.Click();
                break;
            default:
                w.Find<Button>("LevelListButton").Click();
                break;
        }

        w.Run(0.3f);
        Assert.True(Open(w, popup));
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.False(Open(w, popup));

        // With the popup gone, the second press must open the quit question without loading a
        // scene, reopening the popup or quitting.
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.True(Open(w, "QuitPopUp"));
        Assert.False(Open(w, popup));
        Assert.Empty(w.Loaded);
        Assert.Equal(HomeScene.Name, w.Engine.Scenes.Active!.Name);
        Assert.False(w.Engine.QuitRequested);

        // A third press answers the question with no: it closes the popup, and the game can only
        // be left through the popup's own button.
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.False(Open(w, "QuitPopUp"));
        Assert.False(w.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("QuitButton", true)]
    [InlineData("StayButton", false)]
    [InlineData("CloseButton", false)]
    public void OnlyQuitInTheQuitQuestionClosesTheGame(string button, bool quits)
    {
        using var w = new HomeWorld().PastLoading();
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        w.Node("QuitPopUp").FindDeep(button)!.GetComponent<Button>()!.Click();
        w.Run(0.4f);
        Assert.Equal(quits, w.Engine.QuitRequested);
        // After Quit the popup stays open while the request stands; the other two buttons close
        // it. One flag therefore serves both checks.
        Assert.Equal(quits, Open(w, "QuitPopUp"));
    }

    [Theory]
    [InlineData("ShopSkinPopUp")]
    [InlineData("SettingPopUp")]
    [InlineData("LevelListPanel")]
    public void EveryPopupsCloseButtonStaysWholeOnScreen(string popup)
    {
        using var w = new HomeWorld().PastLoading();
        var root = w.Node(popup);
        var close = root.FindDeep("CloseButton")!;
        var screen = root.LocalRect;
        var rect = close.LocalRect;
        // Two opposite corners are enough to bound an upright rectangle.
        foreach (var corner in (Vector2[])[new(rect.X, rect.Y), new(rect.XMax, rect.YMax)])
        {
            // The corner goes through world space into the popup root's space, so any nesting or
            // scaling between the two is counted.
            var at = root.WorldToLocal(close.LocalToWorld(corner));
            // Sideways the button must keep CloseMargin from the edge, with 0.01 allowed for float
            // rounding; vertically it only has to stay on screen.
            Assert.InRange(at.X, screen.X + HomeScene.CloseMargin - 0.01f, screen.XMax - HomeScene.CloseMargin + 0.01f);
            Assert.InRange(at.Y, screen.Y, screen.YMax);
        }
    }

    [Fact]
    public void EscNeverSkipsTheLoadingScreenOrAFullScreenAd()
    {
        using var w = new HomeWorld();
        w.Run(1f);
        w.Engine.RaiseBackPressed();
        w.Step();
        Assert.True(w.Find<LoadingScreen>("LoadingScreen").IsShowing);

        w.PastLoading();
        w.Home.ShopButton!.Click();
        w.Run(0.3f);
        // This flag alone makes the back key do nothing, so the open shop popup must survive the
        // press.
        AppOpenAdManager.ResumeFromAds = true;
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.True(Open(w, "ShopSkinPopUp"));
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(7, 7, true)]
    [InlineData(8, 1, false)]
    public void ALevelButtonStartsItsOwnLevelUpToTheHighestReachedOne(int clicked, int expectedLevel, bool starts)
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 7)).PastLoading();
        // Moves the current level away from the highest one, 7. Clicking 7 then has to change it,
        // and a refused click on 8 has to leave it at 1.
        w.Data.SetLevel(1);
        using var log = new LogCapture();
        var list = w.Find<LevelListGroup>("LevelListGroup");
        w.Find<Button>("LevelListButton").Click();
        w.Run(0.3f);
        list.Buttons[clicked - 1].SelfButton!.Click();
        w.Step();

        Assert.Equal(expectedLevel, w.Data.CurrentLevel);
        Assert.Equal(starts ? [GameConfig.PLAY_SCENE] : [], w.Loaded);
        Assert.Equal(!starts, log.Contains(LogLevel.Info, "level not unlock yet"));
    }

    [Fact]
    public void ALockedLevelAnswersEveryTapAndComesBackToRestAsItWas()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 6)).PastLoading();
        w.Find<Button>("LevelListButton").Click();
        // Long enough for the list to finish opening and scrolling, so the rest position read
        // below is the settled one.
        w.Run(1.5f);
        // Index 7 is level 8, which is locked while the highest level is 6.
        var locked = w.Find<LevelListGroup>("LevelListGroup").Buttons[7];
        var lockRest = locked.LockBadge!.Position;

        var moved = false;
        // The taps are six frames apart, so a later one can land while the button is still moving;
        // repeated taps must not shift its rest position.
        for (var tap = 0; tap < 3; tap++)
        {
            locked.SelfButton!.Click();
            for (var i = 0; i < 6; i++)
            {
                w.Step();
                moved |= locked.Node.Scale.X != 1f || locked.LockBadge.Position != lockRest;
            }
        }

        Assert.True(moved, "a tap on a locked level shows nothing");
        w.Run(1f);
        Assert.Equal(Vector2.One, locked.Node.Scale);
        Assert.Equal(lockRest, locked.LockBadge.Position);

        // Shown again mid-wobble (the list is rebuilt), it takes its own size at once.
        locked.SelfButton!.Click();
        w.Step();
        locked.SetLevelButtonInfor(6, 1);
        w.Run(1f);
        // 1.2 is the current level's size. Ending at 1 would mean the interrupted wobble had put
        // its old scale back over the new one.
        Assert.Equal(new Vector2(1.2f), locked.Node.Scale);
        Assert.Equal(lockRest, locked.LockBadge.Position);
    }

    [Fact]
    public void TheButtonsShowPassedCurrentAndLockedLevels()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 6)).PastLoading();
        var buttons = w.Find<LevelListGroup>("LevelListGroup").Buttons;
        Assert.Equal(80, buttons.Count);
        // The list counts from zero: with level 6 reached, index 4 is level 5 (passed), index 5 is
        // level 6 (current) and index 6 is level 7 (locked).
        Assert.Equal(HomeArt.LevelPassed, buttons[4].SelfImg!.Sprite);
        Assert.Equal(HomeArt.LevelCurrent, buttons[5].SelfImg!.Sprite);
        Assert.Equal(1.2f, buttons[5].Node.Scale.X);
        Assert.Equal(HomeArt.LevelLocked, buttons[6].SelfImg!.Sprite);
        Assert.Equal("6", buttons[5].SelfText!.Text);
    }

    [Fact]
    public void OnlyLockedLevelsWearThePadlockAndItNeverCoversTheNumber()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 6)).PastLoading();
        var buttons = w.Find<LevelListGroup>("LevelListGroup").Buttons;
        // Position is taken as the node's middle, so half the size is subtracted to get the
        // corner. Number and padlock are then compared in the same space.
        static Rect InButton(Node n) => new(n.Position.X - (n.Size.X / 2f), n.Position.Y - (n.Size.Y / 2f), n.Size.X, n.Size.Y);
        foreach (var b in buttons)
        {
            Assert.Equal(b.index > 6, b.LockBadge!.ActiveSelf);
            var number = InButton(b.SelfText!.Node);
            var padlock = InButton(b.LockBadge);
            // Two rectangles are clear of each other if they are separated along either axis;
            // touching edges still count as apart.
            var apart = number.XMax <= padlock.X || padlock.XMax <= number.X || number.YMax <= padlock.Y || padlock.YMax <= number.Y;
            Assert.True(apart, $"level {b.index}: number {number} meets padlock {padlock}");
        }
    }

    [Fact]
    public void APlayerPastTheLastListedLevelStillFindsTheirLevelInTheList()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, 95)).PastLoading();
        var list = w.Find<LevelListGroup>("LevelListGroup");
        // 95 is past the usual 80 buttons, so the list has to grow, with at least one level beyond
        // the player's own.
        Assert.Equal(95, list.focusButton!.index);
        Assert.True(list.Buttons.Count >= 96);
    }

    [Theory]
    [InlineData(21, 3)]
    [InlineData(9, 0)]
    public void OpeningTheListScrollsTheHighestLevelsRowIntoView(int maxLevel, int rowsScrolled)
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(GameDataManager.LevelKey, maxLevel)).PastLoading();
        var list = w.Find<LevelListGroup>("LevelListGroup");
        var grid = list.GridGroup!;
        // One row takes a cell's height plus the vertical padding, so level 21 expects three such
        // steps and level 9 expects none.
        var expected = rowsScrolled * (grid.CellSize.Y + grid.Padding.Y);

        w.Find<Button>("LevelListButton").Click();
        w.Run(0.3f);
        w.Run(0.5f);
        // At 0.8 seconds the scroll must be under way but not finished, which shows that it
        // glides; a jump would already be at the end value.
        if (rowsScrolled > 0)
            Assert.InRange(grid.Node.Position.Y, 1f, expected - 1f);
        w.Run(0.6f);
        Assert.Equal(expected, grid.Node.Position.Y, 2);
        // Once the scroll has ended the scroll area must be enabled, or the player could not drag
        // the list.
        Assert.True(list.SelfScrollRect!.Enabled);
    }
}

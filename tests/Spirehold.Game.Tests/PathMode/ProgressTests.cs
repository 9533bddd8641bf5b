/*
 * Tests the path mode's saved progress and the home screen built on it. Most tests seed a
 * key-value store, open the main home scene through Home and then read the result from the store,
 * the static data manager or the popups found on the bus. Two tests play a small fixture level
 * instead, to see what a win writes back. The managers are reached through static members, so a
 * test should look at them only after building its own world.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.PathMode;

public class ProgressTests
{
    /// <summary>
    /// Constructs the world without its path scene and opens the main home in its place, then steps
    /// twice before the test looks at it. A null store gives an empty one, which stands for a fresh
    /// install; passing a used store acts as a restart.
    /// </summary>
    private static PathWorld Home(IKeyValueStore? store = null)
    {
        var w = new PathWorld(1, store: store, load: false);
        w.Engine.Scenes.Load(PathScene.MainHomeScene);
        w.Step(2);
        return w;
    }

    [Fact]
    public void AFreshInstallStoresTheDefaultsOnceAndASecondStartChangesNothing()
    {
        var w = Home();
        // The fallback of -1 tells a missing key from a stored value. This matters most for the
        // coins, whose expected default is 0.
        Assert.Equal(1, w.Store.GetInt(ConsString.SetupDataDefault, -1));
        Assert.Equal(1, w.Store.GetInt(ConsString.MusicOn, -1));
        Assert.Equal(1, w.Store.GetInt(ConsString.SoundOn, -1));
        Assert.Equal(1, w.Store.GetInt(ConsString.LevelUnLock, -1));
        Assert.Equal(0, w.Store.GetInt(ConsString.TotalCoin, -1));

        // These differ from the defaults of 9 versus 1 and 0 versus 1, so a second start that
        // wrote the defaults again would be caught.
        w.Store.SetInt(ConsString.LevelUnLock, 9);
        w.Store.SetInt(ConsString.MusicOn, 0);
        var again = Home(w.Store);
        Assert.Equal(9, WayfarerDataManager.LevelUnLock);
        Assert.False(WayfarerDataManager.MusicOn);
        Assert.True(WayfarerDataManager.SoundOn);
    }

    /// <summary>
    /// A value outside 1 to 50 goes back to 1 and is not clamped to the nearest end: 51 is stored
    /// as 1, while 50 is kept.
    /// </summary>
    [Theory]
    [InlineData(51, 1)]
    [InlineData(50, 50)]
    [InlineData(0, 1)]
    public void TheUnlockedLevelStaysAPathLevel(int set, int stored)
    {
        var w = Home();
        WayfarerDataManager.LevelUnLock = set;
        Assert.Equal(stored, w.Store.GetInt(ConsString.LevelUnLock, -1));
    }

    [Fact]
    public void ADamagedStoredLevelStartsAgainFromOne()
    {
        // The 77 is put in the store directly, past the setter, so this covers the range check
        // when progress is loaded or read.
        var w = Home(PathWorld.Progress(77));
        Assert.Equal(1, WayfarerDataManager.LevelUnLock);
    }

    /// <summary>
    /// The fixture takes the place of level 50 and is won with one tap, 10 against 5. The next
    /// level would be 51, which does not exist, so the store ends at 1.
    /// </summary>
    [Fact]
    public void WinningLevelFiftyFromHomeStartsTheProgressAgainAtOne()
    {
        var level = Fixture.Level(TargetLevel.ClearAllEnemy, Fixture.G(0, 0f, -3f, ObjSpawnType.Ally, 10), Fixture.G(1, 0f, 0f, ObjSpawnType.Enemy, 5)).Links((0, 1));
        var w = new PathWorld(50, level, store: PathWorld.Progress(50));
        w.Play(1);
        w.Run(1f);
        Assert.Equal(["EventGameWin:True"], w.Sent);
        Assert.Equal(1, w.Store.GetInt(ConsString.LevelUnLock, -1));
    }

    /// <summary>
    /// The same easy win as level 3, but with fromHome false. The win message is still sent once,
    /// while the unlocked level stays 3 and does not become 4.
    /// </summary>
    [Fact]
    public void AWinEnteredFromTheTowerModeLeavesThePathProgressAlone()
    {
        var level = Fixture.Level(TargetLevel.ClearAllEnemy, Fixture.G(0, 0f, -3f, ObjSpawnType.Ally, 10), Fixture.G(1, 0f, 0f, ObjSpawnType.Enemy, 5)).Links((0, 1));
        var w = new PathWorld(3, level, fromHome: false, store: PathWorld.Progress(3));
        w.Play(1);
        w.Run(1f);
        Assert.Equal(["EventGameWin:True"], w.Sent);
        Assert.Equal(3, WayfarerDataManager.LevelUnLock);
    }

    private static LevelPopup Popup(PathWorld w) => PathBus.FindFirst<LevelPopup>()!;

    /// <summary>
    /// Turns the page into one letter per slot: "-" hidden, "u" unlocked, "c" current, "l" for any
    /// other sprite. Hidden is tested first, so a sprite left on an inactive slot does not count.
    /// </summary>
    private static string[] Slots(LevelPopup p) => [.. p.lstImgLevel.Select(i => !i!.Node.ActiveSelf ? "-" : i.Sprite == PathArtNames.SlotUnlocked ? "u" : i.Sprite == PathArtNames.SlotCurrent ? "c" : "l")];

    /// <summary>
    /// A page has 12 slots, so level 12 is still the last one on page 1 and level 13 opens page 2.
    /// This is the boundary where a page number worked out by plain division by 12 would be one too
    /// high.
    /// </summary>
    [Fact]
    public void TwelveUnlockedOpensOnPageOneWithTheLastSlotCurrentAndPageTwoLocked()
    {
        var w = Home(PathWorld.Progress(12));
        var p = Popup(w);
        Assert.Equal(1, p.curPage);
        Assert.Equal("u u u u u u u u u u u c", string.Join(" ", Slots(p)));
        Assert.Equal("1/5", p.currentPageTxt!.Text);
        p.NextPage();
        Assert.Equal("l l l l l l l l l l l l", string.Join(" ", Slots(p)));
        Assert.Equal("13", p.lstTxtLevel[0]!.Text);
    }

    /// <summary>
    /// Level 14 is 12 + 2, so it is the second slot of page 2, and every slot on the page before it
    /// is unlocked.
    /// </summary>
    [Fact]
    public void FourteenUnlockedOpensOnPageTwo()
    {
        var w = Home(PathWorld.Progress(14));
        var p = Popup(w);
        Assert.Equal(2, p.curPage);
        Assert.Equal("u c l l l l l l l l l l", string.Join(" ", Slots(p)));
        p.BackPage();
        Assert.All(Slots(p), s => Assert.Equal("u", s));
    }

    [Fact]
    public void PagesStopAtTheFirstAndTheLastAndTheLastShowsOnlyLevelsThatExist()
    {
        // Four full pages hold 48 levels, which leaves 49 and 50 for page 5 and hides its other
        // ten slots.
        var w = Home(PathWorld.Progress(50));
        var p = Popup(w);
        Assert.Equal(5, p.curPage);
        Assert.Equal("u c - - - - - - - - - -", string.Join(" ", Slots(p)));
        p.NextPage();
        Assert.Equal(5, p.curPage);
        // Eight steps back are more than the four needed, so the extra ones must stop at page 1.
        for (var i = 0; i < 8; i++)
            p.BackPage();
        Assert.Equal(1, p.curPage);
    }

    /// <summary>
    /// Slots count from 1, and the level is 12 x (page - 1) + slot. Page 5 slot 2 is level 50 and
    /// starts; slot 3 would be 51 and is refused even with everything unlocked. Page 1 slot 6
    /// exists but is still locked at progress 5.
    /// </summary>
    [Theory]
    [InlineData(5, 1, 6, false)]
    [InlineData(5, 1, 5, true)]
    [InlineData(50, 5, 3, false)]
    [InlineData(50, 5, 2, true)]
    public void TheLevelMapStartsOnlyLevelsThatAreUnlockedAndExist(int unlocked, int page, int slot, bool starts)
    {
        var w = Home(PathWorld.Progress(unlocked));
        var p = Popup(w);
        // Sets the page by hand and redraws, so the case does not depend on which page the popup
        // opened on.
        p.curPage = page;
        p.Draw();
        Assert.Equal(starts, p.ChooseLevel(slot));
        w.Run(0.5f);
        Assert.Equal(starts ? PathScene.Name : PathScene.MainHomeScene, w.Scene);
        if (starts)
            Assert.Equal((12 * (page - 1)) + slot, Common.CurrentLevel);
    }

    [Fact]
    public void TheHomeShowsTheLevelReachedOutOfTheLevelsThereAreAndStartsTheNewest()
    {
        var w = Home(PathWorld.Progress(7));
        var home = MainHome.Instance!;
        Assert.Equal("7/50", home.levelInfoTxt!.Text);
        // Press sends a pointer down and up at the button's position, so the button must also be
        // reachable on screen, not just wired up.
        w.Press(home.startGameBtn!);
        w.Run(0.5f);
        Assert.Equal(PathScene.Name, w.Scene);
        Assert.Equal(7, Common.CurrentLevel);
        Assert.True(WayfarerDataManager.StartModeFromHome);
    }

    [Fact]
    public void PopupsOpenByMessageAndTheHomeFadesBackWhenTheyClose()
    {
        var w = Home(PathWorld.Progress(3));
        var home = MainHome.Instance!;
        home.OpenSetting();
        // Gives the fade and the slide time to finish; the position and alpha checked below are
        // their end values.
        w.Run(0.4f);
        var settings = PathBus.FindFirst<SettingPopup>()!;
        Assert.False(home.panel!.Node.ActiveSelf);
        Assert.True(settings.panel!.Node.ActiveSelf);
        Assert.Equal(0f, settings.panel.Node.Position.Y, 3);

        settings.ToggleMusic();
        Assert.Equal(0, w.Store.GetInt(ConsString.MusicOn, -1));
        Assert.Equal(PathArtNames.ToggleOff, settings.musicToggleImg!.Sprite);
        settings.ClosePopup();
        w.Run(0.4f);
        Assert.False(settings.panel.Node.ActiveSelf);
        Assert.True(home.panel.Node.ActiveSelf);
        Assert.Equal(1f, home.panel.Alpha, 3);

        // Unlike the settings, this one leaves the home panel showing.
        home.OpenRemoveAds();
        w.Run(0.4f);
        Assert.True(home.panel.Node.ActiveSelf);
    }

    /// <summary>
    /// Sound has two stored settings, the path's own key and the SoundManager's. The test makes
    /// them disagree and checks that the popup shows the SoundManager's state, and that a toggle
    /// then brings both keys, the switch's picture and the audio source's mute into line.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePathSettingsSwitchesActOnWhatThePlayerHears(bool music)
    {
        var w = Home(PathWorld.Progress(3));
        var sound = SoundManager.Instance!;
        // Switched off on the home screen before the path mode was entered.
        if (music)
            sound.SwitchBGSound();
        else
            sound.SwitchFXSound();
        var settings = PathBus.FindFirst<SettingPopup>()!;
        MainHome.Instance!.OpenSetting();
        w.Run(0.4f);
        var face = music ? settings.musicToggleImg! : settings.soundToggleImg!;
        Assert.Equal(PathArtNames.ToggleOff, face.Sprite);

        if (music)
            settings.ToggleMusic();
        else
            settings.ToggleSound();
        Assert.Equal(PathArtNames.ToggleOn, face.Sprite);
        Assert.True(music ? sound.IsBGMusicOn : sound.IsFXMusicOn);
        Assert.False(music ? sound.BGAudioSource.Mute : sound.SFXAudioSource.Mute);
        Assert.Equal(1, w.Store.GetInt(music ? SoundManager.BGMusicSetting : SoundManager.SFXSetting, -1));
        Assert.Equal(1, w.Store.GetInt(music ? ConsString.MusicOn : ConsString.SoundOn, -1));

        if (music)
            settings.ToggleMusic();
        else
            settings.ToggleSound();
        Assert.True(music ? sound.BGAudioSource.Mute : sound.SFXAudioSource.Mute);
        Assert.Equal(0, w.Store.GetInt(music ? SoundManager.BGMusicSetting : SoundManager.SFXSetting, -1));
    }

    [Theory]
    [InlineData(nameof(MainHome.OpenSetting))]
    [InlineData(nameof(MainHome.OpenShopOutFit))]
    [InlineData(nameof(MainHome.OpenShopGold))]
    [InlineData(nameof(MainHome.OpenSelectLevel))]
    public void EscClosesTheOpenPopupFirstAndThenLeavesForTheHomeScreen(string open)
    {
        var w = Home(PathWorld.Progress(3));
        var home = MainHome.Instance!;
        // The method is looked up by name so that one test covers all four popups. It must stay
        // public and take no parameters, or the lookup or the call fails.
        typeof(MainHome).GetMethod(open)!.Invoke(home, null);
        w.Run(0.4f);
        // Makes sure a popup really is open; otherwise the first back press would already leave
        // the scene.
        Assert.False(home.panel!.Node.ActiveSelf);

        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.True(home.panel.Node.ActiveSelf);
        Assert.Equal(PathScene.MainHomeScene, w.Scene);

        // With no popup left to close, the same key now leads to the "HomeScene" that PathWorld
        // registers.
        w.Engine.RaiseBackPressed();
        w.Run(0.4f);
        Assert.Equal("HomeScene", w.Scene);
    }

    [Fact]
    public void TheOutfitsPopupWearsOwnedSkinsOnlyAndLocksThePreviewOfOthers()
    {
        var w = Home();
        var outfits = PathBus.FindFirst<ShopOutFitsPopup>()!;
        // Skin 3 becomes owned while 5 does not. Trying 5 keeps the worn skin at 0 and only shows
        // the lock over the preview; wearing 3 changes the skin and must also take that lock away
        // again.
        w.Data.UnlockSkin(3);
        Assert.False(outfits.previewLock!.ActiveSelf);
        outfits.Wear(5);
        Assert.Equal(0, w.Data.CurrentSkinIndex);
        Assert.True(outfits.previewLock.ActiveSelf);
        outfits.Wear(3);
        Assert.Equal(3, w.Data.CurrentSkinIndex);
        Assert.False(outfits.previewLock.ActiveSelf);
    }
}

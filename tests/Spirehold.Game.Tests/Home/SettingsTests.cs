/*
 * Drives the switches of the settings panel and checks what a tap changes: the stored value, the
 * switch's sprite, the knob's position and, for music, the muting of the audio source. Tests that
 * need earlier settings write them to the store before the home scene loads. Where the panel is
 * used, the settings button is clicked first and the engine runs for 0.3 seconds before the next
 * click.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class SettingsTests
{
    private static string Face(Button b) => b.Node.GetComponent<Image>()!.Sprite!;

    [Fact]
    public void SwitchingMusicOffAndOnStoresZeroThenOne()
    {
        using var w = new HomeWorld().PastLoading();
        var group = w.Find<SettingGroup>("SettingGroup");
        w.Home.SettingButton!.Click();
        w.Run(0.3f);

        group.MusicButton!.Click();
        // The fallback of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, w.Engine.Store.GetInt(SoundManager.BGMusicSetting, -1));
        Assert.Equal(HomeArt.SwitchOff, Face(group.MusicButton));
        Assert.True(SoundManager.Instance!.BGAudioSource.Mute);

        group.MusicButton.Click();
        Assert.Equal(1, w.Engine.Store.GetInt(SoundManager.BGMusicSetting, -1));
        Assert.Equal(HomeArt.SwitchOn, Face(group.MusicButton));
        Assert.False(SoundManager.Instance.BGAudioSource.Mute);
    }

    [Theory]
    [InlineData(SoundManager.SFXSetting, "EffectButton")]
    [InlineData(SoundManager.BGMusicSetting, "MusicButton")]
    [InlineData(SoundManager.HapticSetting, "HapticButton")]
    public void AfterARestartEachSwitchShowsWhatWasStored(string key, string switchName)
    {
        using var w = new HomeWorld(w =>
        {
            // All three are stored as on before the one under test is stored as off, so exactly
            // one switch may show off and a mixed-up key is caught.
            w.Engine.Store.SetInt(SoundManager.SFXSetting, 1);
            w.Engine.Store.SetInt(SoundManager.BGMusicSetting, 1);
            w.Engine.Store.SetInt(SoundManager.HapticSetting, 1);
            w.Engine.Store.SetInt(key, 0);
        });
        w.Step(2);
        var group = w.Find<SettingGroup>("SettingGroup");
        foreach (var (name, button) in new[] { ("EffectButton", group.EffectButton!), ("MusicButton", group.MusicButton!), ("HapticButton", group.HapticButton!) })
            Assert.Equal(name == switchName ? HomeArt.SwitchOff : HomeArt.SwitchOn, Face(button));
    }

    private static float KnobX(Button b) => b.Node.Find(SettingGroup.KnobName)!.Position.X;

    [Fact]
    public void TheKnobSlidesToTheSideOfTheLastTap()
    {
        using var w = new HomeWorld(w => w.Engine.Store.SetInt(SoundManager.BGMusicSetting, 0)).PastLoading();
        var group = w.Find<SettingGroup>("SettingGroup");
        var music = group.MusicButton!;
        // Off rests at minus KnobTravel and on at plus KnobTravel. The effect switch was given no
        // stored value here and starts as on.
        Assert.Equal(-SettingGroup.KnobTravel, KnobX(music));
        Assert.Equal(SettingGroup.KnobTravel, KnobX(group.EffectButton!));
        w.Home.SettingButton!.Click();
        w.Run(0.3f);

        music.Click();
        w.Step(3);
        var between = KnobX(music);
        // Keeping one unit clear of both ends shows that after three frames the knob has left its
        // start and has not jumped to its target.
        Assert.InRange(between, -SettingGroup.KnobTravel + 1f, SettingGroup.KnobTravel - 1f);

        // Tapped again mid-slide: the knob turns back and ends off, not where the first slide was going.
        music.Click();
        w.Run(0.5f);
        Assert.Equal(-SettingGroup.KnobTravel, KnobX(music), 0.01f);
        Assert.Equal(HomeArt.SwitchOff, Face(music));
    }

    [Fact]
    public void ClosingThePanelScalesItAwayAndHidesIt()
    {
        using var w = new HomeWorld().PastLoading();
        var group = w.Find<SettingGroup>("SettingGroup");
        w.Home.SettingButton!.Click();
        w.Run(0.3f);
        group.ClosePanel!.Click();
        w.Run(0.1f);
        // The node must stay active while it shrinks: still on at 0.1 seconds, off by 0.3. Hiding
        // it at once would cut the animation.
        Assert.True(w.Node("SettingPopUp").ActiveSelf);
        w.Run(0.2f);
        Assert.False(w.Node("SettingPopUp").ActiveSelf);
    }
}

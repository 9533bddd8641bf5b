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

    [Fact]
    public void ClosingThePanelScalesItAwayAndHidesIt()
    {
        using var w = new HomeWorld().PastLoading();
        var group = w.Find<SettingGroup>("SettingGroup");
        w.Home.SettingButton!.Click();
        w.Run(0.3f);
        group.ClosePanel!.Click();
        w.Run(0.1f);
        Assert.True(w.Node("SettingPopUp").ActiveSelf);
        w.Run(0.2f);
        Assert.False(w.Node("SettingPopUp").ActiveSelf);
    }
}

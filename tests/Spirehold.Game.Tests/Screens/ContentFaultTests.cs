using Spirehold.Platform;

namespace Spirehold.Game.Tests.Screens;

public class ContentFaultTests
{
    private static ScreensWorld Broken(int level) =>
        new(ScreensWorld.TwoTowers(), levelNumber: level, coins: 300, before: w =>
        {
            w.Data.MaxLevel = level;
            w.Engine.Resources.Register(LevelReader.PathOf(level), "{ \"TowerList\": [");
        });

    private static void TapTwice(ScreensWorld w, Button button)
    {
        w.Tap(button.Node);
        w.Tap(button.Node);
        w.Run(0.5f);
    }

    [Theory]
    [InlineData(2, GameConfig.PLAY_SCENE)]
    [InlineData(8, GameConfig.MODE_PHU_SCENE)]
    public void NextPassesTheBrokenLevelOnceWithoutARewardAndOpensTheNextOne(int level, string opens)
    {
        using var w = Broken(level);
        var panel = w.Get<ContentFaultPanel>();
        Assert.True(panel.Node.ActiveSelf);

        TapTwice(w, panel.NextButton!);

        Assert.Equal([GameConfig.PLAY_SCENE, opens], w.Loads);
        Assert.Equal(level + 1, w.Data.MaxLevel);
        Assert.Equal(level + 1, w.Engine.Store.GetInt(GameDataManager.LevelKey));
        Assert.Equal(300, w.Engine.Store.GetInt(GameDataManager.CoinKey));
        if (opens == GameConfig.PLAY_SCENE)
        {
            Assert.False(w.Get<ContentFaultPanel>().Node.ActiveSelf);
            Assert.Equal(level + 1, w.Manager.levelData!.LevelIndex);
        }
    }

    [Fact]
    public void HomeLeavesProgressAsItWasAndLoadsOnce()
    {
        using var w = Broken(3);
        TapTwice(w, w.Get<ContentFaultPanel>().HomeButton!);

        Assert.Equal([GameConfig.PLAY_SCENE, GameConfig.HOME_SCENE], w.Loads);
        Assert.Equal(3, w.Data.MaxLevel);
        Assert.False(w.Engine.Store.HasKey(GameDataManager.LevelKey));
        Assert.Equal(300, w.Engine.Store.GetInt(GameDataManager.CoinKey));
    }

    [Fact]
    public void ThePanelSaysTheLevelCannotBePlayedWithoutTheFileOrTheParserWords()
    {
        using var w = Broken(2);
        var labels = new List<Label>();
        w.Get<ContentFaultPanel>().Node.GetComponentsInChildren(labels, includeInactive: true);

        var texts = labels.Select(l => l.Text).ToList();
        Assert.Contains(ContentFaultPanel.Title, texts);
        Assert.DoesNotContain(texts, t => t.Contains("Level_", StringComparison.Ordinal) || t.Contains("damaged:", StringComparison.Ordinal) || t.Contains("JSON", StringComparison.Ordinal));
    }
}

/*
 * Checks that loading a scene puts up a cover that clears by itself and lets taps through. The
 * test reloads the home scene, presses and releases the settings button while the cover is still
 * up, then confirms the cover is gone and the panel open.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Home;

public sealed class SceneFadeTests
{
    [Fact]
    public void EverySceneEasesInFromTheVeilWhichNeverStaysOrTakesATap()
    {
        using var w = new HomeWorld().PastLoading();
        var fade = SceneFade.Instance!;
        Assert.Equal(0f, fade.Cover);

        // A tap on the settings button while the home eases in still opens the panel.
        w.Engine.Scenes.Load(HomeScene.Name);
        w.Step();
        Assert.InRange(fade.Cover, 0.5f, 1f);
        var gear = w.Home.SettingButton!.Node.WorldPosition;
        w.Engine.Input.Enqueue(PointerAction.Down, gear);
        w.Step();
        w.Engine.Input.Enqueue(PointerAction.Up, gear);
        w.Step();
        // Proves the whole tap happened under the cover; otherwise the open panel would show
        // nothing about input passing through it.
        Assert.True(fade.Cover > 0f);
        w.Run(0.4f);
        Assert.Equal(0f, fade.Cover);
        Assert.True(w.Node("SettingPopUp").ActiveSelf);
    }
}

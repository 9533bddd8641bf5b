/*
 * Checks when the social SDK helper starts or activates the SDK, and how the SDK's own screen
 * pauses the game. Each test builds its own world, so the fake's state can be set before the scene
 * load creates the helper.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Services;

public sealed class SocialSdkHelperTests : IDisposable
{
    private ServicesWorld? world;

    public void Dispose() => world?.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnUnstartedSdkStartsAfterEighteenRealSecondsAndReportsActivation(bool initSucceeds)
    {
        var w = world = new ServicesWorld(beforeLoad: s => s.Social.InitSucceeds = initSucceeds);
        // With scaled time stopped, only a delay counted in real time can elapse: no start by 17.9
        // seconds, one by 18.1.
        w.Engine.Clock.TimeScale = 0f;
        using var log = new LogCapture();
        w.Run(17.9f);
        Assert.Equal(0, w.Social.InitCalls);
        w.Run(0.2f);
        Assert.Equal(1, w.Social.InitCalls);
        Assert.Equal(initSucceeds ? 1 : 0, w.Social.Activations);
        Assert.Equal(!initSucceeds, log.Contains(LogLevel.Warning, "social SDK failed to initialise"));
    }

    [Fact]
    public void EveryNewHelperStartsOrActivatesBeforeTheSingletonRuleRemovesACopy()
    {
        var w = world = new ServicesWorld(beforeLoad: s => s.Social.IsInitialized = true);
        Assert.Equal(1, w.Social.Activations);
        var first = SocialSdkHelper.Instance;

        // The copy activates the SDK as it is added, raising the count from 1 to 2, and is
        // destroyed all the same.
        var copy = w.Engine.Scenes.Active!.Root.CreateChild("SocialSdkHelper").AddComponent<SocialSdkHelper>();
        Assert.Equal(2, w.Social.Activations);
        Assert.True(copy.IsDestroyed);
        Assert.Same(first, SocialSdkHelper.Instance);

        // A copy made before the SDK runs still starts it, although the copy is gone by then.
        w.Social.IsInitialized = false;
        w.Engine.Scenes.Active!.Root.CreateChild("SocialSdkHelper").AddComponent<SocialSdkHelper>();
        w.Run(18.1f);
        Assert.Equal(1, w.Social.InitCalls);
    }

    [Fact]
    public void TheSdksOwnScreenPausesTheGameUntilItIsRemoved()
    {
        var w = world = new ServicesWorld();
        w.Run(18.1f);
        var hide = w.Social.HideGameCallback!;
        // The argument tells whether the game is visible: false stops the clock, true sets its
        // scale back to 1.
        hide(false);
        Assert.Equal(0f, w.Engine.Clock.TimeScale);
        hide(true);
        Assert.Equal(1f, w.Engine.Clock.TimeScale);
    }
}

/*
 * Checks Master's static helpers and the list shuffle, mostly against a running engine. The calls
 * take no engine argument, so a test builds its world first and the helpers then act on that one.
 * Time moves only through Engine.Run, which lets a test stop just before and just after a delayed
 * call is due. A call is tied either to a host component, and lost with it, or to Master itself.
 */
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

public class MasterTests
{
    /// <summary>
    /// An empty component, there only to be the owner of a delayed call.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// The scene is replaced while the call is waiting, so its wait must not belong to the scene.
    /// The two runs, 0.9 and 1.1 seconds in all, bracket the one second delay.
    /// </summary>
    [Fact]
    public void UnhostedCallRunsThroughTheMasterAcrossSceneChanges()
    {
        var w = new TestWorld();
        var ran = false;
        Master.WaitAndDo(1f, () => ran = true);
        w.Engine.Scenes.Load(TestWorld.SceneName);
        w.Engine.Run(0.9f);
        Assert.False(ran);
        w.Engine.Run(0.2f);
        Assert.True(ran);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void CallOfAHostDestroyedOrDeactivatedBeforeItsTimeNeverRuns(bool destroy)
    {
        var w = new TestWorld();
        var host = w.Engine.Scenes.Active!.Root.CreateChild("host").AddComponent<Host>();
        var ran = false;
        Master.WaitAndDo(1f, () => ran = true, host);
        w.Engine.Run(0.5f);
        if (destroy)
            host.Node.Destroy();
        else
            host.Node.SetActive(false);
        // This takes the clock to 1.5 seconds, well past the moment the call would have run.
        w.Engine.Run(1f);
        Assert.False(ran);
    }

    [Fact]
    public void WithoutAMasterNothingIsScheduled()
    {
        var engine = new Engine();
        // This scene's builder creates nothing, so no Master exists and the call has to return
        // quietly instead of throwing.
        engine.Scenes.Register("Empty", _ => { });
        engine.Scenes.Load("Empty");
        var ran = false;
        Master.WaitAndDo(0.1f, () => ran = true);
        engine.Run(1f);
        Assert.False(ran);
    }

    [Fact]
    public void RealTimeWaitIgnoresTheTimeScaleAndZeroFinishesAtOnce()
    {
        var w = new TestWorld();
        var real = false;
        var scaled = false;
        var now = false;
        w.Engine.Clock.TimeScale = 0f;
        Master.WaitAndDo(0.5f, () => real = true, isRunWithoutTimeSale: true);
        Master.WaitAndDo(0.5f, () => scaled = true);
        Master.WaitAndDo(0f, () => now = true, isRunWithoutTimeSale: true);
        // No frame has run yet, so a zero wait in real time must call back inside WaitAndDo
        // itself.
        Assert.True(now);
        w.Engine.Run(1f);
        Assert.True(real);
        Assert.False(scaled);
    }

    [Fact]
    public void NullCallbackIsAccepted()
    {
        var w = new TestWorld();
        Master.WaitAndDo(0.1f, null);
        w.Engine.Run(0.5f);
        Assert.NotNull(Master.instance);
    }

    /// <summary>
    /// The percentage compounds: 100 raised twice by 10 gives 110, then 121. Halves of a tenth go
    /// to the even neighbour, so 0.25 becomes 0.2 but 0.75 becomes 0.8.
    /// </summary>
    [Theory]
    [InlineData(100f, 2, 10f, 121.0f)]
    [InlineData(0.25f, 0, 0f, 0.2f)]
    [InlineData(0.75f, 0, 0f, 0.8f)]
    [InlineData(50f, 1, -50f, 25f)]
    public void IncreaseValuesRoundsTenthsToEven(float value, int times, float percent, float expected) =>
        Assert.Equal(expected, Master.IncreaseValues(value, times, percent), 4);

    [Fact]
    public void GetChildByNameFindsInactiveNodesAndSearchesEverythingWithoutAParent()
    {
        var w = new TestWorld();
        var root = w.Engine.Scenes.Active!.Root;
        var ground = root.CreateChild("Ground");
        var light = ground.CreateChild("Ground_Light");
        // The parent is switched off before the searches, which makes its child inactive in the
        // hierarchy as well.
        ground.SetActive(false);
        Assert.Same(light, Master.GetChildByName(ground, "Ground_Light"));
        Assert.Same(light, Master.GetChildByName(null, "Ground_Light"));
        Assert.NotNull(Master.GetChildByName(null, "GameDataManager"));
        Assert.Null(Master.GetChildByName(root, "ground_light"));
        Assert.Equal("cba", Master.ReverserString("abc"));
    }

    [Fact]
    public void ShuffleKeepsEveryItemAndIsRepeatableForASeed()
    {
        static List<int> Run()
        {
            // The world is built only for its effect: it restarts the random sequence, so both
            // runs shuffle alike.
            _ = new TestWorld();
            var list = Enumerable.Range(0, 20).ToList();
            CustomMethod.Shuffle(list);
            return list;
        }

        var a = Run();
        Assert.Equal(Enumerable.Range(0, 20), a.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), a);
        Assert.Equal(a, Run());
    }
}

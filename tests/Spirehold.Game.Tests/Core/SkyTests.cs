/*
 * Follows the cloud layer through tower moves raised as events, then checks where the layer and
 * its clouds end up.
 */
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game.Tests.Core;

public class SkyTests
{
    [Fact]
    public void CloudsDriftFiftyUnitsPerTowerAgainstTheScrollAndStayOnScreen()
    {
        var w = new TestWorld();
        var scene = new Node("field") { Size = Engine.VirtualScreen };
        w.Engine.Scenes.Active!.Root.AddChild(scene);
        SkyBackdrop.Create(scene);
        var layer = scene.Find("Sky/Clouds")!;
        w.Step();

        // Three towers at 50 units each make -150. The first reading falls in mid-drift, the
        // second after the layer has arrived.
        CustomEventManager.Instance!.RaiseMovingTowers(3, 1f);
        w.Engine.Run(1.5f);
        Assert.InRange(layer.Position.X, -149f, -1f);
        w.Engine.Run(1.6f);
        Assert.Equal(-150f, layer.Position.X, 2);
        CustomEventManager.Instance.RaiseMovingTowers(-3, 0.5f);
        w.Engine.Run(1.6f);
        Assert.Equal(0f, layer.Position.X, 2);

        // However long the clouds drift, each stays within a cloud's width of the screen.
        CustomEventManager.Instance.RaiseMovingTowers(5, 0.1f);
        w.Engine.Run(120f);
        foreach (var cloud in layer.Children)
            Assert.InRange(cloud.WorldPosition.X, -360f - cloud.Size.X, 360f + cloud.Size.X);
        // Five towers give exactly -250 even after two minutes, so the clouds' own drift must move
        // the children and not the layer.
        Assert.Equal(new Vector2(-250f, 0f), layer.Position);
    }
}

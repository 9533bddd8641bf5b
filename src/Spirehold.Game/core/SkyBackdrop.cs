using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The play scene's sky: the painted backdrop and a few clouds drifting slowly across it.</summary>
public sealed class SkyBackdrop : Component
{
    private static readonly (string Sprite, float X, float Y, float Speed)[] Clouds =
    [
        (ArtNames.Cloud1, -180f, 470f, 9f),
        (ArtNames.Cloud2, 210f, 360f, 14f),
        (ArtNames.Cloud3, 40f, 560f, 6f),
    ];

    private readonly List<(Node Node, float Speed)> clouds = [];
    private Node? cloudLayer;

    public static SkyBackdrop Create(Node parent)
    {
        var node = parent.CreateChild("Sky", size: Engine.VirtualScreen);
        var image = node.AddComponent<Image>();
        image.Sprite = ArtNames.Sky;
        image.RaycastTarget = false;
        var sky = node.AddComponent<SkyBackdrop>();

        // The clouds drift with the row's scroll, a little, for depth; the painted sky stays put so
        // no edge ever shows.
        var layer = node.CreateChild("Clouds", size: Engine.VirtualScreen);
        layer.AddComponent<MovingSky>();
        sky.cloudLayer = layer;
        foreach (var (sprite, x, y, speed) in Clouds)
        {
            var size = Engine.Current?.Sprites.Get(sprite)?.Size ?? new Vector2(200f, 90f);
            var cloud = layer.CreateChild(sprite, new Vector2(x, y), size);
            var cloudImage = cloud.AddComponent<Image>();
            cloudImage.Sprite = sprite;
            cloudImage.RaycastTarget = false;
            sky.clouds.Add((cloud, speed));
        }

        return sky;
    }

    protected override void Update(float deltaTime)
    {
        var half = Engine.VirtualScreen.X * 0.5f;
        var shift = cloudLayer?.Position.X ?? 0f;
        for (var i = 0; i < clouds.Count; i++)
        {
            var (cloud, speed) = clouds[i];
            var p = cloud.Position;
            p.X += speed * deltaTime;
            var edge = half + (cloud.Size.X * 0.5f);
            // Wrap on the screen's edges, wherever the layer has been moved to.
            if (shift + p.X > edge)
                p.X = -edge - shift;
            else if (shift + p.X < -edge)
                p.X = edge - shift;
            cloud.Position = p;
        }
    }
}

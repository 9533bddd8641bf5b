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

    public static SkyBackdrop Create(Node parent)
    {
        var node = parent.CreateChild("Sky", size: Engine.VirtualScreen);
        var image = node.AddComponent<Image>();
        image.Sprite = ArtNames.Sky;
        image.RaycastTarget = false;
        var sky = node.AddComponent<SkyBackdrop>();
        foreach (var (sprite, x, y, speed) in Clouds)
        {
            var size = Engine.Current?.Sprites.Get(sprite)?.Size ?? new Vector2(200f, 90f);
            var cloud = node.CreateChild(sprite, new Vector2(x, y), size);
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
        for (var i = 0; i < clouds.Count; i++)
        {
            var (cloud, speed) = clouds[i];
            var p = cloud.Position;
            p.X += speed * deltaTime;
            var edge = half + (cloud.Size.X * 0.5f);
            if (p.X > edge)
                p.X = -edge;
            cloud.Position = p;
        }
    }
}

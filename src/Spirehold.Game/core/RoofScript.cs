using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A tower's roof, flying the flag of the side that holds the tower; the flag sways in the wind.</summary>
public sealed class RoofScript : Component, IPoolable
{
    /// <summary>Degrees the flag leans either way as it sways.</summary>
    public const float SwayDegrees = 2.5f;

    public Image? FlagImage;
    public string BlueFlag = ArtNames.BlueFlag;
    public string RedFlag = ArtNames.RedFlag;

    /// <summary>Builds a roof with its flag pole under <paramref name="tower"/>.</summary>
    public static RoofScript Create(Node tower)
    {
        var node = tower.CreateChild("Roof", size: new Vector2(ArtNames.RoofWidth, ArtNames.RoofHeight));
        var image = node.AddComponent<Image>();
        image.Sprite = ArtNames.Roof;
        image.RaycastTarget = false;

        var flag = node.CreateChild("Flag", new Vector2(ArtNames.FlagOnRoofX, ArtNames.FlagOnRoofY), new Vector2(ArtNames.FlagWidth, ArtNames.FlagHeight));
        flag.Pivot = new Vector2(0.5f, 0f);
        var flagImage = flag.AddComponent<Image>();
        flagImage.RaycastTarget = false;

        var roof = node.AddComponent<RoofScript>();
        roof.FlagImage = flagImage;
        roof.SetFlag(true);
        return roof;
    }

    protected override void Start() => Sway();

    public void OnSpawn() => Sway();

    public void OnDespawn()
    {
    }

    /// <summary>Starts the flag's slow sway about its pole's foot (once; the pool drops it when the tower goes back).</summary>
    private void Sway()
    {
        if (FlagImage == null)
            return;
        var flag = FlagImage.Node;
        flag.KillTweens();
        flag.Rotation = SwayDegrees;
        flag.TweenRotation(-SwayDegrees, 1.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    public void SetFlag(bool isEnemyTower)
    {
        if (FlagImage != null)
            FlagImage.Sprite = isEnemyTower ? RedFlag : BlueFlag;
    }

    /// <summary>Whether the roof flies the enemy's flag.</summary>
    public bool IsEnemyFlag => FlagImage?.Sprite == RedFlag;
}

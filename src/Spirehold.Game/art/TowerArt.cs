using Spirehold.Game.Art;
using Spirehold.Platform;
using Spirehold.Platform.Graphics;

namespace Spirehold.Game;

/// <summary>
/// The tower battle's art: registers every sprite and skeleton named in <see cref="ArtNames"/> and
/// the resource paths that reach them ("Item/Item_{type}_{look}", "CombatAnim/Combat_{key}").
/// </summary>
public static class TowerArt
{
    /// <summary>
    /// The sprite group of the tower battle's art, which the home and the duel show too: the path
    /// mode holds none of it.
    /// </summary>
    public const string SpriteGroup = "tower";

    /// <summary>Registers every sprite, skeleton and resource path with <paramref name="engine"/>; safe to call again.</summary>
    public static void Register(Engine engine)
    {
        RegisterSprites(engine.Sprites);
        RegisterSkeletons(engine.Skeletons);
    }

    /// <summary>Every sprite drawing (nothing is rasterized here).</summary>
    public static void RegisterSprites(SpriteRegistry sprites)
    {
        using var group = sprites.InGroup(SpriteGroup);
        EnvironmentArt.Register(sprites);
        HeroArt.Register(sprites);
        FxArt.Register(sprites);
        EnemyArt.Register(sprites);
        PrincessArt.Register(sprites);
        PropArt.Register(sprites);
        TrapArt.Register(sprites);
    }

    /// <summary>Every skeleton, built from the attachments of <see cref="RegisterSprites"/>.</summary>
    public static void RegisterSkeletons(SkeletonRegistry skeletons)
    {
        Skeletons.Register(skeletons);
    }
}

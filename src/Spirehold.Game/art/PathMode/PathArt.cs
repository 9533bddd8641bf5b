using Spirehold.Game.PathModeArt;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>The path mode's art: every sprite and skeleton named in <see cref="PathArtNames"/>.</summary>
public static class PathArt
{
    /// <summary>The sprite group of the path mode's art.</summary>
    public const string SpriteGroup = "path mode";

    /// <summary>Registers the sprites and skeletons with <paramref name="engine"/>; a second call for the same engine does nothing.</summary>
    public static void Register(Engine engine)
    {
        if (engine.Skeletons.Contains(PathArtNames.LeaderSkeleton))
            return;
        // The path mode's own art is drawn when the mode is first shown: tower-mode sessions never hold it.
        using (engine.Sprites.InGroup(SpriteGroup))
        {
            PathFieldArt.Register(engine.Sprites);
            PathUiArt.Register(engine.Sprites);
            PathFigures.RegisterSprites(engine.Sprites);
        }

        PathFigures.RegisterSkeletons(engine.Skeletons);
    }
}

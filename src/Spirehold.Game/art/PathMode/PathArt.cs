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
        // Drawn at half the size it is shown at, as a rule: the levels frame their field about 1.6 to
        // 2 times larger than its art.
        using (engine.Sprites.InGroup(SpriteGroup))
        using (engine.Sprites.ShownUpTo(2f))
        {
            PathFieldArt.Register(engine.Sprites);
            PathUiArt.Register(engine.Sprites);
            PathFigures.RegisterSprites(engine.Sprites);
        }

        PathFigures.RegisterSkeletons(engine.Skeletons);
    }
}

using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// The tower mode's geometry: pool keys of its repeating parts, and the world units of the drop test
/// (an orthographic camera of size 5 over the 1280-unit canvas makes one world unit 128 canvas units).
/// </summary>
public static class TowerLayout
{
    public const float CanvasUnitsPerWorldUnit = 128f;

    public const string RoomPoolKey = "Tower/Room";
    public const string TowerPoolKey = "Tower/Tower";
    public const string ObjectPoolKey = "Tower/Object";

    /// <summary>Pool key of the spawned animation that plays skeleton <paramref name="skeletonName"/>.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> AnimPoolKeys = new(StringComparer.Ordinal);

    /// <summary>The pool key of a skeleton's figures, made once per skeleton rather than at every spawn.</summary>
    public static string AnimPoolKey(string skeletonName) => AnimPoolKeys.GetOrAdd(skeletonName, static n => "Tower/Anim/" + n);

    public static Vector3 ToWorld(Vector2 canvas) => new(canvas.X / CanvasUnitsPerWorldUnit, canvas.Y / CanvasUnitsPerWorldUnit, 0f);

    /// <summary>The world position of a node's origin.</summary>
    public static Vector3 WorldOf(Node node) => ToWorld(node.WorldPosition);

    /// <summary>
    /// Moves the game state on, except out of <see cref="GameState.GameOver"/>: timers still running
    /// when a level ends (a coin fading, a tower scrolling) must not reopen it.
    /// </summary>
    public static void SetState(GameState state)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.CurrentGameState == GameState.GameOver)
            return;
        gm.SetGameState(state);
    }

    public static GameState State => GameManager.Instance?.CurrentGameState ?? GameState.GameOver;
}

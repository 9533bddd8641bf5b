using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// Tweens of nodes and graphics, made on the current engine's manager with the node or graphic as
/// their target, so destroying it kills them.
/// </summary>
public static class TweenExtensions
{
    /// <summary>Moves the node's anchored position (offset from its parent's anchor).</summary>
    public static Tweener TweenPosition(this Node node, Vector2 to, float seconds) =>
        Make(TweenProperty.NodePosition, node, new Vector4(to.X, to.Y, 0, 0), seconds);

    public static Tweener TweenPositionX(this Node node, float to, float seconds) =>
        Make(TweenProperty.NodePositionX, node, new Vector4(to, 0, 0, 0), seconds);

    public static Tweener TweenPositionY(this Node node, float to, float seconds) =>
        Make(TweenProperty.NodePositionY, node, new Vector4(0, to, 0, 0), seconds);

    /// <summary>Moves the node to a canvas position, whatever its parents do meanwhile.</summary>
    public static Tweener TweenWorldPosition(this Node node, Vector2 to, float seconds) =>
        Make(TweenProperty.NodeWorldPosition, node, new Vector4(to.X, to.Y, 0, 0), seconds);

    public static Tweener TweenSize(this Node node, Vector2 to, float seconds) =>
        Make(TweenProperty.NodeSize, node, new Vector4(to.X, to.Y, 0, 0), seconds);

    /// <summary>Scales the node uniformly.</summary>
    public static Tweener TweenScale(this Node node, float to, float seconds) =>
        Make(TweenProperty.NodeScale, node, new Vector4(to, to, 0, 0), seconds);

    public static Tweener TweenScale(this Node node, Vector2 to, float seconds) =>
        Make(TweenProperty.NodeScale, node, new Vector4(to.X, to.Y, 0, 0), seconds);

    public static Tweener TweenScaleX(this Node node, float to, float seconds) =>
        Make(TweenProperty.NodeScaleX, node, new Vector4(to, 0, 0, 0), seconds);

    public static Tweener TweenScaleY(this Node node, float to, float seconds) =>
        Make(TweenProperty.NodeScaleY, node, new Vector4(0, to, 0, 0), seconds);

    /// <summary>Turns the node to <paramref name="degrees"/> (counter-clockwise), the long way round if that is what the numbers say.</summary>
    public static Tweener TweenRotation(this Node node, float degrees, float seconds) =>
        Make(TweenProperty.NodeRotation, node, new Vector4(degrees, 0, 0, 0), seconds);

    public static Tweener TweenColor(this Graphic graphic, Color to, float seconds) =>
        Make(TweenProperty.GraphicColor, graphic, new Vector4(to.R, to.G, to.B, to.A), seconds);

    /// <summary>Fades the graphic's own alpha.</summary>
    public static Tweener TweenAlpha(this Graphic graphic, float to, float seconds) =>
        Make(TweenProperty.GraphicAlpha, graphic, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Fades everything under the group.</summary>
    public static Tweener TweenAlpha(this CanvasGroup group, float to, float seconds) =>
        Make(TweenProperty.CanvasGroupAlpha, group, new Vector4(to, 0, 0, 0), seconds);

    public static Tweener TweenFill(this Image image, float to, float seconds) =>
        Make(TweenProperty.ImageFill, image, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Swings the scale out by <paramref name="punch"/> and back <paramref name="vibrato"/> times, ending where it began.</summary>
    /// <param name="elasticity">0: never swings below the start; 1: swings as far below as above.</param>
    public static Tweener TweenPunchScale(this Node node, Vector2 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        TweenManager.Default.CreateEffect(TweenProperty.NodeScale, node, TweenEffect.Punch, new Vector4(punch.X, punch.Y, 0, 0), seconds, vibrato, elasticity);

    /// <summary>Swings the anchored position out by <paramref name="punch"/> and back, ending where it began.</summary>
    public static Tweener TweenPunchPosition(this Node node, Vector2 punch, float seconds, int vibrato = 10, float elasticity = 1f) =>
        TweenManager.Default.CreateEffect(TweenProperty.NodePosition, node, TweenEffect.Punch, new Vector4(punch.X, punch.Y, 0, 0), seconds, vibrato, elasticity);

    /// <summary>Shakes the anchored position up to <paramref name="strength"/> units each way, dying away to where it began.</summary>
    public static Tweener TweenShakePosition(this Node node, float seconds, float strength, int vibrato = 10) =>
        TweenManager.Default.CreateEffect(TweenProperty.NodePosition, node, TweenEffect.Shake, new Vector4(strength, strength, 0, 0), seconds, vibrato, 1f);

    /// <summary>Kills the node's tweens; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Node node, bool complete = false) => KillOf(node, complete);

    /// <summary>Kills the component's tweens; with <paramref name="complete"/> they jump to their end first.</summary>
    public static int KillTweens(this Component component, bool complete = false) => KillOf(component, complete);

    private static int KillOf(object target, bool complete) =>
        Engine.Current?.Tweens.KillTarget(target, complete) ?? 0;

    private static Tweener Make(TweenProperty property, object target, Vector4 end, float seconds)
    {
        ArgumentNullException.ThrowIfNull(target);
        return TweenManager.Default.Create(property, target, end, seconds);
    }
}

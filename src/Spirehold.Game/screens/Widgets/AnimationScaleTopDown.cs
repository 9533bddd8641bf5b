using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Makes a decoration breathe: its height shrinks by <see cref="rangeScale"/> and grows back, forever.</summary>
public sealed class AnimationScaleTopDown : Component
{
    public const float HalfPeriod = 0.5f;

    /// <summary>Longest random wait before the breathing starts, so neighbours stay out of step.</summary>
    public const float MaxStartDelay = 0.5f;

    public float rangeScale;

    protected override void Start()
    {
        var s = Node.Scale.Y;
        var wait = Engine.Random.Range(0f, MaxStartDelay);
        // Hosted here, so a destroyed decoration drops its pending start.
        Master.WaitAndDo(wait, () =>
            Node.TweenScaleY(s - rangeScale, HalfPeriod).SetLoops(-1, LoopType.Yoyo), this);
    }

    protected override void OnDestroy() => Node.KillTweens();
}

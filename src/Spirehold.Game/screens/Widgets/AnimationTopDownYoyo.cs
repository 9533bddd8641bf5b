using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Makes a decoration bob: up by <see cref="rangePingPong"/> and back, forever, on a linear ease.</summary>
public sealed class AnimationTopDownYoyo : Component
{
    public const float HalfPeriod = 0.5f;

    /// <summary>Longest random wait before the bobbing starts.</summary>
    public const float MaxStartDelay = 0.8f;

    public float rangePingPong = 0.1f;

    protected override void Start()
    {
        var y = Node.Position.Y;
        var wait = Engine.Random.Range(0f, MaxStartDelay);
        Master.WaitAndDo(wait, () =>
            Node.TweenPositionY(y + rangePingPong, HalfPeriod).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo), this);
    }

    protected override void OnDestroy() => Node.KillTweens();
}

using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Slides the play scene's backdrop 50 units per tower against the row's travel.</summary>
public sealed class MovingSky : Component
{
    /// <summary>Units the backdrop moves for each tower the row moves.</summary>
    public const float UnitsPerTower = 50f;

    public Node? SelfRect;

    private CustomEventManager? hub;

    protected override void Awake()
    {
        SelfRect ??= Node;
        hub = CustomEventManager.Instance;
        if (hub != null)
            hub.OnMovingTowers += MoveSky;
    }

    protected override void OnDestroy()
    {
        if (hub != null)
            hub.OnMovingTowers -= MoveSky;
        hub = null;
    }

    public void MoveSky(int moveNumberCount, float moveTimeBetweenTower)
    {
        var rect = SelfRect ?? Node;
        var to = new Vector2(rect.Position.X - (UnitsPerTower * moveNumberCount), rect.Position.Y);
        rect.TweenPosition(to, Math.Abs(moveNumberCount) * moveTimeBetweenTower);
    }
}

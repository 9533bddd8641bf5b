namespace Spirehold.Platform;

/// <summary>Runs every active tween. (Placeholder until the tweening library lands.)</summary>
public sealed class TweenManager
{
    private readonly GameClock clock;

    public TweenManager(GameClock clock) => this.clock = clock;

    public GameClock Clock => clock;

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    public int KillTarget(object target) => 0;
}

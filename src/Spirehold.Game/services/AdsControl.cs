using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>A stand-in for a rewarded ad: grants the reward one second later without showing anything.</summary>
public sealed class AdsControl : Component
{
    public static AdsControl? Instance;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    public void PlayReward(Action? callback) => Master.WaitAndDo(1f, callback);
}

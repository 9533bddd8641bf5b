using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Starts the social SDK (or reports activation when it already runs) and pauses the game under its screen.</summary>
public sealed class SocialSdkHelper : Component
{
    /// <summary>Real seconds between a helper's creation and the SDK's start.</summary>
    public const float InitDelay = 18f;

    private static SocialSdkHelper? current;

    public static SocialSdkHelper? Instance => Singleton.Live(current);

    protected override void Awake()
    {
        // Every copy does this, a duplicate included, before the singleton rule removes it; the delayed
        // start is therefore hosted by no node.
        var sdk = Engine.Services.Get<ISocialSdk>();
        if (sdk == null)
            Log.Info("Social: no social SDK is installed.");
        else if (sdk.IsInitialized)
            sdk.ActivateApp();
        else
        {
            // Made now, so the delayed start itself makes nothing in the frame it runs.
            Action initDone = () => InitCallback(sdk);
            Action<bool> hide = OnHideGame;
            Engine.Scheduler.Delay(InitDelay, () => sdk.Init(initDone, hide), host: null, unscaled: true);
        }
        Singleton.Claim(ref current, this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(current, this))
            current = null;
    }

    private static void InitCallback(ISocialSdk sdk)
    {
        if (sdk.IsInitialized)
            sdk.ActivateApp();
        else
            Log.Warning("Social: the social SDK failed to initialise.");
    }

    /// <summary>Stops the game's time while the SDK's screen covers it.</summary>
    public static void OnHideGame(bool isGameShown)
    {
        if (Engine.Current is { } engine)
            engine.Clock.TimeScale = isGameShown ? 1f : 0f;
    }
}

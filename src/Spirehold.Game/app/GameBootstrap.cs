using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Creates the long-lived services the first time a scene asks for them. Every scene calls
/// <see cref="EnsureSingletons"/> first; later copies are never made, so nothing is built twice.
/// </summary>
public static class GameBootstrap
{
    private static Engine? appliedFor;

    /// <summary>Tweens and sequences kept ready for a scene: more than the busiest level's moments run at once.</summary>
    public const int ScenePoolTweens = 160;

    public const int ScenePoolSequences = 40;

    /// <summary>Delayed calls and one-wait routines kept ready for a scene.</summary>
    public const int ScenePoolWaits = 64;

    public static void EnsureSingletons(Scene scene, GameOptions options)
    {
        Ensure<Master>(scene, "Master");
        Ensure<GameDataManager>(scene, "GameDataManager");
        Ensure<CustomEventManager>(scene, "CustomEventManager");
        Ensure<AnalyticsManager>(scene, "AnalyticsManager");
        Ensure<AdManager>(scene, "AdManager");
        Ensure<SocialSdkHelper>(scene, "SocialSdkHelper");
        Ensure<WayfarerDataManager>(scene, "WayfarerDataManager");
        Ensure<SoundManager>(scene, "SoundManager");
        Ensure<TimingModeLevelLoader>(scene, "TimingModeLevelLoader");
        Ensure<SceneFade>(scene, "SceneFade");
        var engine = Engine.Current!;

        // The game keeps tweens past a frame only through handles and track entries never, so their
        // objects can be reused; each scene's load tops the pools up for its events to take from.
        engine.Tweens.Recycle = true;
        engine.Tweens.Warm(ScenePoolTweens, ScenePoolSequences);
        engine.Skeletons.RecycleEntries = true;
        engine.Scheduler.Warm(ScenePoolWaits);
        if (!ReferenceEquals(appliedFor, engine))
        {
            appliedFor = engine;
            if (options.Level is int level && GameDataManager.Instance is { } data)
                data.SetLevel(level);
        }
    }

    /// <summary>Makes a persistent node carrying <typeparamref name="T"/> unless a live one exists.</summary>
    public static T Ensure<T>(Scene scene, string name)
        where T : Component, new()
    {
        var existing = Engine.Current!.Scenes.PersistentRoot.GetComponentInChildren<T>(true);
        if (existing != null && Singleton.IsLive(existing))
            return existing;
        var node = scene.Root.CreateChild(name);
        return node.AddComponent<T>();
    }
}

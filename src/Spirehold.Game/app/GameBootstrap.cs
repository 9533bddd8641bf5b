using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>
/// Creates the long-lived services the first time a scene asks for them. Every scene calls
/// <see cref="EnsureSingletons"/> first; later copies are never made, so nothing is built twice.
/// </summary>
public static class GameBootstrap
{
    private static Engine? appliedFor;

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
        var engine = Engine.Current!;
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

namespace Spirehold.Platform;

/// <summary>
/// The rule for long-lived services: the first copy becomes the instance and moves to the persistent
/// root; a later copy (brought by a reloaded scene) destroys its node.
/// </summary>
public static class Singleton
{
    /// <summary>Claims <paramref name="instance"/> for <paramref name="self"/>; false when another copy already holds it.</summary>
    public static bool Claim<T>(ref T? instance, T self, bool destroyNode = true)
        where T : Component
    {
        if (instance != null && !ReferenceEquals(instance, self) && IsLive(instance))
        {
            if (destroyNode)
                self.Node.Destroy();
            else
                self.Destroy();
            return false;
        }

        instance = self;
        Engine.Current?.DontDestroyOnLoad(self.Node);
        return true;
    }

    /// <summary>Whether a component still lives in the current engine's trees.</summary>
    public static bool IsLive(Component? c)
    {
        if (c == null || c.IsDestroyed || c.Node == null || c.Node.IsDestroyed)
            return false;
        var engine = Engine.Current;
        if (engine == null)
            return false;
        var root = c.Node.Root;
        return root == engine.Scenes.PersistentRoot || (engine.Scenes.Active != null && root == engine.Scenes.Active.Root);
    }

    /// <summary>Drops an instance that belongs to an engine no longer running.</summary>
    public static T? Live<T>(T? instance)
        where T : Component => IsLive(instance) ? instance : null;
}

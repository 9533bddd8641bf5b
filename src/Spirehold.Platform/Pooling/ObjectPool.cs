using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// A component that resets itself when its node is taken from or returned to the pool. Called for
/// every such component in the instance's tree, inactive ones included.
/// </summary>
public interface IPoolable
{
    /// <summary>Called after the instance is placed under its new parent and activated.</summary>
    void OnSpawn();

    /// <summary>Called before the instance is deactivated and put away.</summary>
    void OnDespawn();
}

/// <summary>
/// Copies of templates by key, taken with <see cref="Spawn"/> and given back with <see cref="Despawn"/>.
/// A returned copy is deactivated and kept under the pool's own holder node in the persistent root,
/// its scheduled calls and tweens dropped, and handed out again (with the template's transform) by
/// the next spawn of its key before a new copy is built.
/// </summary>
public sealed class ObjectPool
{
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<Node, Instance> instances = [];
    // Room for the poolable parts of the largest copies (a room with its items), so a spawn or a put-away does not grow it.
    private readonly List<IPoolable> poolables = new(128);
    private readonly List<Node> sweepBuffer = [];
    private readonly Node? holderParent;
    private Node? holder;
    private bool clearing;
    private int sweepAt = 64;

    /// <summary>A pool whose holder goes under the current engine's persistent root.</summary>
    // The put-away copies of every key wait under the holder.
    private const int HolderCapacity = 512;

    public ObjectPool()
    {
    }

    /// <summary>A pool whose holder goes under <paramref name="holderParent"/>.</summary>
    public ObjectPool(Node holderParent) => this.holderParent = holderParent;

    /// <summary>The node returned copies wait under.</summary>
    public Node Holder
    {
        get
        {
            if (holder == null || holder.IsDestroyed)
            {
                holder = new Node("ObjectPool");
                holder.ReserveChildren(HolderCapacity);
                var parent = holderParent ?? Engine.Current?.Scenes.PersistentRoot;
                if (parent != null && !parent.IsDestroyed)
                    holder.SetParent(parent);
            }

            return holder;
        }
    }

    /// <summary>
    /// Registers (or replaces) how copies for <paramref name="key"/> are built. Replacing a template
    /// discards its waiting copies; copies still out are destroyed when they come back.
    /// </summary>
    public void RegisterTemplate(string key, Func<Node> factory)
    {
        if (key == null || factory == null)
        {
            Log.Error("Pool template registration needs a key and a factory; ignored.");
            return;
        }

        if (templates.TryGetValue(key, out var old))
        {
            DiscardWaiting(old);
            templates[key] = new Template(factory, old.Version + 1);
        }
        else
        {
            templates[key] = new Template(factory, 1);
        }
    }

    public bool HasTemplate(string key) => key != null && templates.ContainsKey(key);

    /// <summary>Copies of <paramref name="key"/> waiting to be reused.</summary>
    public int PooledCount(string key) => key != null && templates.TryGetValue(key, out var t) ? t.Free.Count : 0;

    /// <summary>Builds copies ahead of need so the first spawns do not pay for them.</summary>
    public void Prewarm(string key, int count)
    {
        if (key == null || !templates.TryGetValue(key, out var t))
        {
            Log.Error($"Pool has no template '{key}' to prewarm.");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var node = Build(key, t);
            if (node == null)
                return;
            PutAway(node, instances[node], t);
        }
    }

    /// <summary>
    /// A copy of the template <paramref name="key"/> under <paramref name="parent"/>, active: a returned
    /// copy when one waits, else a new one. An unknown key logs an error and gives an empty node.
    /// </summary>
    public Node Spawn(string key, Node parent)
    {
        if (key == null || !templates.TryGetValue(key, out var t))
        {
            Log.Error($"Pool has no template '{key}'; an empty node stands in.");
            return Placeholder(key, parent);
        }

        Node? node = null;
        Instance? instance = null;
        while (t.Free.Count > 0)
        {
            var candidate = t.Free.Pop();
            if (!candidate.IsDestroyed && instances.TryGetValue(candidate, out instance) && instance.Pooled)
            {
                node = candidate;
                break;
            }

            instances.Remove(candidate);
        }

        if (node == null)
        {
            node = Build(key, t);
            if (node == null)
                return Placeholder(key, parent);
            instance = instances[node];
        }

        instance!.Pooled = false;
        Place(node, parent);
        instance.RestoreTransform(node);
        node.SetActive(true);
        Notify(node, spawn: true);
        return node;
    }

    /// <summary>
    /// Gives a copy back: its <see cref="IPoolable"/> components are told, pool copies nested inside it
    /// go back to their own pools, and it waits deactivated under <see cref="Holder"/>. A node the pool
    /// did not make is destroyed; giving a copy back twice does nothing.
    /// </summary>
    public void Despawn(Node node)
    {
        if (node == null || clearing)
            return;
        if (node.IsDestroyed)
        {
            instances.Remove(node);
            return;
        }

        if (!instances.TryGetValue(node, out var instance))
        {
            Log.Warning($"Node '{node.Name}' was not made by the pool; destroyed instead of pooled.");
            node.Destroy();
            return;
        }

        if (instance.Pooled)
            return;

        // Children that are pool copies themselves go back to their own keys first.
        DespawnNested(node);
        Notify(node, spawn: false);
        if (node.IsDestroyed || instance.Pooled)
            return;
        if (!templates.TryGetValue(instance.Key, out var t) || t.Version != instance.Version)
        {
            instances.Remove(node);
            node.Destroy();
            return;
        }

        PutAway(node, instance, t);
    }

    /// <summary>Destroys every copy the pool made, waiting or out in a scene. Templates stay registered.</summary>
    public void Clear()
    {
        if (clearing)
            return;
        clearing = true;
        try
        {
            var all = instances.Keys.ToList();
            instances.Clear();
            foreach (var t in templates.Values)
                t.Free.Clear();
            foreach (var node in all)
                node.Destroy();
        }
        finally
        {
            clearing = false;
        }
    }

    private Node? Build(string key, Template t)
    {
        Node? node;
        try
        {
            node = t.Factory();
        }
        catch (Exception ex)
        {
            Log.Error($"Pool template '{key}' failed to build: {ex.Message}");
            return null;
        }

        if (node == null || node.IsDestroyed || instances.ContainsKey(node))
        {
            Log.Error($"Pool template '{key}' did not build a new node.");
            return null;
        }

        SweepDestroyed();
        instances[node] = new Instance(key, t.Version, node);
        return node;
    }

    private void PutAway(Node node, Instance instance, Template t)
    {
        node.SetActive(false);
        DropScheduled(node);
        node.SetParent(Holder);
        instance.Pooled = true;
        t.Free.Push(node);
    }

    private void DiscardWaiting(Template t)
    {
        while (t.Free.Count > 0)
        {
            var node = t.Free.Pop();
            instances.Remove(node);
            node.Destroy();
        }
    }

    private static Node Placeholder(string? key, Node parent)
    {
        var node = new Node((key ?? "null") + " (missing template)");
        Place(node, parent);
        return node;
    }

    private static void Place(Node node, Node? parent)
    {
        parent ??= Engine.Current?.Scenes.Active?.Root;
        if (parent != null && !parent.IsDestroyed)
            node.SetParent(parent);
    }

    private void DespawnNested(Node node)
    {
        var children = node.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count)
                continue;
            var child = children[i];
            if (instances.TryGetValue(child, out var inst) && !inst.Pooled)
                Despawn(child);
            else
                DespawnNested(child);
        }
    }

    private void Notify(Node node, bool spawn)
    {
        // Callbacks may spawn or despawn other copies, which use the list past this call's range.
        var start = poolables.Count;
        node.GetComponentsInChildren(poolables, includeInactive: true);
        var end = poolables.Count;
        for (var i = start; i < end; i++)
        {
            try
            {
                if (spawn)
                    poolables[i].OnSpawn();
                else
                    poolables[i].OnDespawn();
            }
            catch (Exception ex)
            {
                Log.Error($"{(spawn ? "OnSpawn" : "OnDespawn")} of {poolables[i].GetType().Name} on '{node.Name}' failed: {ex.Message}");
            }
        }

        poolables.RemoveRange(start, poolables.Count - start);
    }

    /// <summary>A waiting copy must not be moved by a leftover tween or woken by a delayed call.</summary>
    private static void DropScheduled(Node node)
    {
        var engine = Engine.Current;
        if (engine == null)
            return;
        engine.Scheduler.CancelAll(node);
        engine.Tweens.KillTarget(node);
        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
            engine.Tweens.KillTarget(components[i]);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            DropScheduled(children[i]);
    }

    /// <summary>Forgets copies destroyed out in a scene (a scene load takes them), now and then.</summary>
    private void SweepDestroyed()
    {
        if (instances.Count < sweepAt)
            return;
        sweepBuffer.Clear();
        foreach (var node in instances.Keys)
        {
            if (node.IsDestroyed)
                sweepBuffer.Add(node);
        }

        foreach (var node in sweepBuffer)
            instances.Remove(node);
        sweepBuffer.Clear();
        sweepAt = Math.Max(64, instances.Count * 2);
    }

    private const int FreeCapacity = 64;

    private sealed class Template(Func<Node> factory, int version)
    {
        public Func<Node> Factory { get; } = factory;

        public int Version { get; } = version;

        // Room for a level's worth of put-away copies, so a put-away mid-level does not grow it.
        public Stack<Node> Free { get; } = new(FreeCapacity);
    }

    private sealed class Instance(string key, int version, Node node)
    {
        private readonly Vector2 position = node.Position;
        private readonly Vector2 scale = node.Scale;
        private readonly float rotation = node.Rotation;
        private readonly Vector2 size = node.Size;
        private readonly Vector2 anchor = node.Anchor;
        private readonly Vector2 pivot = node.Pivot;

        public string Key { get; } = key;

        public int Version { get; } = version;

        public bool Pooled { get; set; }

        public void RestoreTransform(Node node)
        {
            node.Position = position;
            node.Scale = scale;
            node.Rotation = rotation;
            node.Size = size;
            node.Anchor = anchor;
            node.Pivot = pivot;
        }
    }
}

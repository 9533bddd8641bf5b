using System.Numerics;

namespace Spirehold.Platform;

/// <summary>A loaded scene: a named tree under a root the size of the virtual screen.</summary>
public sealed class Scene
{
    private readonly List<string> spriteGroups = [];

    internal Scene(string name, Vector2 screenSize)
    {
        Name = name;
        Root = new Node(name) { Size = screenSize, OwnerScene = this };
    }

    public string Name { get; }

    public Node Root { get; }

    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The sprite groups this scene shows (see <see cref="UsesSprites"/>).</summary>
    public IReadOnlyList<string> SpriteGroups => spriteGroups;

    /// <summary>Grows whenever <see cref="SpriteGroups"/> does.</summary>
    public int SpriteGroupsVersion { get; private set; }

    /// <summary>
    /// Declares that this scene shows sprites of <paramref name="group"/>: a renderer draws the group
    /// before the scene's first frame and keeps it while the scene is in front, and lets go of the
    /// groups the scene does not declare. Sprites outside any group are always kept.
    /// </summary>
    public void UsesSprites(string group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Length == 0 || spriteGroups.Contains(group))
            return;
        spriteGroups.Add(group);
        SpriteGroupsVersion++;
    }
}

/// <summary>The progress of an asynchronous scene load.</summary>
public sealed class SceneLoad
{
    public required string Name { get; init; }

    public bool IsDone { get; internal set; }
}

/// <summary>
/// Scenes by name. A load destroys the scene in front and builds the new one; an asynchronous load
/// swaps at the end of the frame, so the old scene runs until then. Nodes under
/// <see cref="PersistentRoot"/> survive every load.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private SceneLoad? pending;

    public SceneManager(Vector2 screenSize)
    {
        ScreenSize = screenSize;
        PersistentRoot = new Node("Persistent") { Size = screenSize };
        PersistentRoot.OwnerScene = null;
    }

    public Vector2 ScreenSize { get; }

    /// <summary>Parent of everything that survives scene loads (long-lived services).</summary>
    public Node PersistentRoot { get; }

    public Scene? Active { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Raised after a scene is built, with that scene.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised just before a scene is torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    public void Register(string name, Action<Scene> build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the scene in front now. An unknown name logs an error and changes nothing.</summary>
    public bool Load(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' is not registered.");
            return false;
        }

        pending = null;
        if (Active != null)
        {
            SceneUnloading?.Invoke(Active);
            Active.IsLoaded = false;
            Active.Root.Destroy();
        }

        Engine.Current?.Input.Cancel();
        var scene = new Scene(name, ScreenSize);
        Active = scene;
        build(scene);
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>Asks for a scene to replace the one in front at the end of this frame.</summary>
    public SceneLoad LoadAsync(string name)
    {
        var op = new SceneLoad { Name = name };
        pending = op;
        return op;
    }

    public bool HasPendingLoad => pending != null;

    /// <summary>Performs a requested asynchronous load; the engine calls it at the end of each frame.</summary>
    public void ProcessPending()
    {
        if (pending == null)
            return;
        var op = pending;
        pending = null;
        Load(op.Name);
        op.IsDone = true;
    }
}

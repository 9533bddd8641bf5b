using System.Numerics;

namespace Spirehold.Platform;

/// <summary>
/// An element of the scene tree. Positions are canvas units with y pointing up; a node sits at
/// <see cref="Position"/> from the point <see cref="Anchor"/> of its parent's rectangle, and its own
/// rectangle of <see cref="Size"/> is placed around that point by <see cref="Pivot"/>.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>A free label used by trigger filters ("Leader").</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    /// <summary>Makes room for <paramref name="count"/> children, so adding them later does not grow the list.</summary>
    public void ReserveChildren(int count) => children.Capacity = Math.Max(children.Capacity, count);

    public IReadOnlyList<Component> Components => components;

    /// <summary>Offset from the parent's anchor point, in canvas units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Point of the parent's rectangle this node is placed from, 0..1 on each axis.</summary>
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Size { get; set; }

    /// <summary>Point of this node's own rectangle that sits at its position, 0..1 on each axis.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Rotation in degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>Draw and hit-test order among nodes that override sorting; higher is in front.</summary>
    public int SortingOrder { get; set; }

    /// <summary>When set, this subtree draws on its own layer at <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The scene tree this node belongs to, found through its root.</summary>
    public Scene? Scene => Root.OwnerScene;

    internal Scene? OwnerScene { get; set; }

    public Node Root
    {
        get
        {
            var n = this;
            while (n.Parent != null)
                n = n.Parent;
            return n;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n.Parent)
            {
                if (!n.activeSelf || n.IsDestroyed)
                    return false;
            }

            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed)
            return;
        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            NotifyActiveChanged(isActive);
    }

    private void NotifyActiveChanged(bool active, bool isOrigin = true)
    {
        // A child switched off on its own sees no change when an ancestor toggles.
        if (!isOrigin && !activeSelf)
            return;
        if (!active)
            Engine.Current?.OnNodeDeactivated(this);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Enabled)
                continue;
            if (active)
                c.CallOnEnable();
            else
                c.CallOnDisable();
        }

        for (var i = 0; i < children.Count; i++)
            children[i].NotifyActiveChanged(active, false);
    }

    public Node AddChild(Node child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>Creates a named child, optionally at a position.</summary>
    public Node CreateChild(string name, Vector2 position = default, Vector2 size = default)
    {
        var n = new Node(name) { Position = position, Size = size };
        AddChild(n);
        return n;
    }

    /// <summary>Moves this node under <paramref name="parent"/>, keeping its world position when asked.</summary>
    public void SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException("A node cannot become its own descendant.");
        }

        var world = WorldPosition;
        var wasActive = ActiveInHierarchy;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        if (keepWorldPosition)
            WorldPosition = world;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive)
            NotifyActiveChanged(isActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
            return;
        Parent.children.Remove(this);
        Parent.children.Insert(Math.Clamp(index, 0, Parent.children.Count), this);
    }

    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public T AttachComponent<T>(T component)
        where T : Component
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        component.Node = this;
        components.Add(component);
        component.CallAwake();
        if (ActiveInHierarchy && component.Enabled && !component.IsDestroyed)
            component.CallOnEnable();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t)
                return t;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in children)
        {
            if (!includeInactive && !child.activeSelf)
                continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n != null; n = n.Parent)
        {
            var c = n.GetComponent<T>();
            if (c != null)
                return c;
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeSelf)
            return;
        foreach (var c in components)
        {
            if (c is T t)
                results.Add(t);
        }

        foreach (var child in children)
            child.GetComponentsInChildren(results, includeInactive);
    }

    public void RemoveComponent(Component component)
    {
        if (component.Node != this || component.IsDestroyed)
            return;
        component.DestroyInternal();
        components.Remove(component);
    }

    /// <summary>The direct child with this name, or a slash-separated path of names.</summary>
    public Node? Find(string path)
    {
        var n = this;
        var rest = path.AsSpan();
        while (true)
        {
            // The path's parts are read in place: a search made on an event must not allocate.
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Node? next = null;
            foreach (var c in n.children)
            {
                if (part.SequenceEqual(c.Name))
                {
                    next = c;
                    break;
                }
            }

            if (next == null)
                return null;
            n = next;
            if (slash < 0)
                return n;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>This node or the first descendant with this name, depth first, inactive ones included.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name)
            return this;
        foreach (var c in children)
        {
            var f = c.FindDeep(name);
            if (f != null)
                return f;
        }

        return null;
    }

    /// <summary>Destroys this node, its components and its children, and drops what they scheduled.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        if (ActiveInHierarchy)
            NotifyActiveChanged(false);
        DestroyTree();
        Parent?.children.Remove(this);
        Parent = null;
    }

    private void DestroyTree()
    {
        IsDestroyed = true;
        Engine.Current?.OnNodeDestroyed(this);
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].DestroyTree();
        for (var i = components.Count - 1; i >= 0; i--)
            components[i].DestroyInternal();
    }

    /// <summary>Destroys every child.</summary>
    public void DestroyChildren()
    {
        for (var i = children.Count - 1; i >= 0; i--)
            children[i].Destroy();
    }

    // ---- transforms ----

    /// <summary>Local rectangle (min corner, size) in this node's own space, around its pivot.</summary>
    public Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    /// <summary>The point of the parent's space where this node's origin sits.</summary>
    public Vector2 LocalOrigin
    {
        get
        {
            if (Parent == null)
                return Position;
            var pr = Parent.LocalRect;
            return new Vector2(pr.X + (Anchor.X * pr.Width), pr.Y + (Anchor.Y * pr.Height)) + Position;
        }
    }

    /// <summary>Matrix from this node's space to its parent's.</summary>
    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(LocalOrigin);

    /// <summary>Matrix from this node's space to the canvas (world).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent)
                m *= p.LocalMatrix;
            return m;
        }
    }

    public Vector2 WorldPosition
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent == null)
            {
                Position = value;
                return;
            }

            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            var inParent = Vector2.Transform(value, inv);
            Position += inParent - LocalOrigin;
        }
    }

    public Vector2 LocalToWorld(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 WorldToLocal(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    /// <summary>Whether a canvas point falls inside this node's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => LocalRect.Contains(WorldToLocal(world));

    /// <summary>Product of the alpha of every canvas group from here to the root.</summary>
    public float GroupAlpha
    {
        get
        {
            var a = 1f;
            for (var n = this; n != null; n = n.Parent)
            {
                var g = n.GetComponent<CanvasGroup>();
                if (g != null)
                    a *= g.Alpha;
            }

            return a;
        }
    }

    public override string ToString() => Name;
}

/// <summary>An axis-aligned rectangle: min corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

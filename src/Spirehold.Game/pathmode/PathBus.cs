using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Small helpers every path-mode class shares: the message bus, scene searches, local points.</summary>
public static class PathBus
{
    public static void Send(string name, object? data = null) => Engine.Current?.Messages.Send(name, data);

    public static void Listen(string name, Action<Message> handler) => Engine.Current?.Messages.AddListener(name, handler);

    public static void Unlisten(string name, Action<Message> handler) => Engine.Current?.Messages.RemoveListener(name, handler);

    /// <summary>Every component of type <typeparamref name="T"/> in the loaded scene, inactive ones included.</summary>
    public static T[] FindAll<T>()
        where T : class
    {
        var list = new List<T>();
        Engine.Current?.Scenes.Active?.Root.GetComponentsInChildren(list, includeInactive: true);
        return [.. list];
    }

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scene.</summary>
    public static T? FindFirst<T>()
        where T : Component
    {
        var list = new List<T>();
        Engine.Current?.Scenes.Active?.Root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var c in list)
        {
            if (!c.IsDestroyed && !c.Node.IsDestroyed)
                return c;
        }

        return null;
    }

    /// <summary>A canvas point in the space of <paramref name="parent"/>'s children.</summary>
    public static Vector2 LocalPoint(Node parent, Vector2 world) => parent.WorldToLocal(world);

    /// <summary>Where <paramref name="node"/> is, in the space of <paramref name="parent"/>'s children.</summary>
    public static Vector2 PositionIn(Node parent, Node node) => parent.WorldToLocal(node.WorldPosition);

    public static string Dec(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows <paramref name="n"/> in decimal after <paramref name="prefix"/> without making a string, for a count that changes every frame.</summary>
    public static void ShowDec(Label? label, int n, ReadOnlySpan<char> prefix = default)
    {
        if (label == null || label.IsDestroyed)
            return;
        Span<char> buffer = stackalloc char[32];
        if (prefix.Length > 16)
        {
            label.Text = string.Concat(prefix, Dec(n));
            return;
        }

        prefix.CopyTo(buffer);
        n.TryFormat(buffer[prefix.Length..], out var written, default, CultureInfo.InvariantCulture);
        label.SetText(buffer[..(prefix.Length + written)]);
    }

    /// <summary>A scaling pulse: up to <paramref name="peak"/> in 0.2 s, back to 1 in 0.1 s.</summary>
    public static void Pulse(Node node, float peak = 1.2f, Action? done = null)
    {
        node.KillTweens();
        node.Scale = Vector2.One;
        var seq = TweenManager.Default.Sequence();
        seq.Append(node.TweenScale(new Vector2(peak, peak), 0.2f));
        seq.Append(node.TweenScale(Vector2.One, 0.1f));
        seq.SetTarget(node);
        if (done != null)
            seq.OnComplete(done);
    }
}

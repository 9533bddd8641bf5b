using System.Globalization;
using System.Numerics;
using Spirehold.Platform;

namespace Spirehold.Game;

/// <summary>Small helpers every path-mode class shares: the message bus, scene searches, local points.</summary>
public static class PathBus
{
    public static void Send(string name, object? data = null) => Engine.Current?.Messages.Send(name, data);

    // Ground ids ride on messages as boxes; these are made once so a send does not box again.
    private const int BoxedGrounds = 128;
    private static readonly object[] GroundBoxes = new object[BoxedGrounds];
    private static readonly object[] BattleEndBoxes = new object[BoxedGrounds * 2];

    /// <summary>Makes the kept boxes; called while a level loads so no event frame pays for them.</summary>
    public static void PrepareBoxes()
    {
        if (GroundBoxes[0] != null)
            return;
        for (var i = 0; i < BoxedGrounds; i++)
        {
            GroundBoxes[i] = i;
            BattleEndBoxes[i * 2] = (false, i);
            BattleEndBoxes[(i * 2) + 1] = (true, i);
        }
    }

    private static readonly object True = true;
    private static readonly object False = false;

    /// <summary>A flag as a message's payload.</summary>
    public static object Flag(bool on) => on ? True : False;

    /// <summary>A ground id as a message's payload.</summary>
    public static object Ground(int id) => (uint)id < BoxedGrounds && GroundBoxes[id] is { } box ? box : id;

    /// <summary>A battle's outcome on a ground as a message's payload, <c>(won, ground)</c>.</summary>
    public static object BattleEnd(bool won, int ground) =>
        (uint)ground < BoxedGrounds && BattleEndBoxes[(ground * 2) + (won ? 1 : 0)] is { } box ? box : (won, ground);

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
        var list = Found<T>.List;
        list.Clear();
        Engine.Current?.Scenes.Active?.Root.GetComponentsInChildren(list, includeInactive: true);
        T? first = null;
        foreach (var c in list)
        {
            if (!c.IsDestroyed && !c.Node.IsDestroyed)
            {
                first = c;
                break;
            }
        }

        list.Clear();
        return first;
    }

    // One search list per type, kept: a search made on an event allocates nothing once it has grown.
    private static class Found<T>
    {
        public static readonly List<T> List = [];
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

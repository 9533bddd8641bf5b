namespace Spirehold.Platform;

/// <summary>A message on the string-keyed bus: its name and one payload.</summary>
public sealed class Message
{
    public Message(string name, object? data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; private set; }

    public object? Data { get; private set; }

    internal void Set(string name, object? data)
    {
        Name = name;
        Data = data;
    }
}

/// <summary>
/// Listeners by message name. A send with no delay is delivered at once, and a handler's own sends are
/// delivered nested inside it. A message and the copy of its listeners are kept per nesting depth and
/// reused, so a handler must not keep the message past its call.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly Dictionary<string, List<Action<Message>>> listeners = new(StringComparer.Ordinal);
    private readonly List<Message> messages = [];
    private readonly List<Action<Message>[]> snapshots = [];
    private int depth;

    // Room for every listener of a busy message (a path level's move has about twenty), so listeners
    // joining in play do not grow a list.
    private const int ListenerCapacity = 32;

    public void AddListener(string name, Action<Message> handler)
    {
        if (!listeners.TryGetValue(name, out var list))
            listeners[name] = list = new(ListenerCapacity);
        if (!list.Contains(handler))
            list.Add(handler);
    }

    public void RemoveListener(string name, Action<Message> handler)
    {
        if (listeners.TryGetValue(name, out var list))
            list.Remove(handler);
    }

    public int ListenerCount(string name) => listeners.TryGetValue(name, out var list) ? list.Count : 0;

    /// <summary>Listeners over every name; one that outlives its owner shows here as growth.</summary>
    public int TotalListenerCount
    {
        get
        {
            var total = 0;
            foreach (var list in listeners.Values)
                total += list.Count;
            return total;
        }
    }

    /// <summary>Sends a message; with a delay it is delivered later through the scheduler.</summary>
    public void Send(string name, object? data = null, float delay = 0f)
    {
        if (delay > 0f && Engine.Current != null)
        {
            SendLater(name, data, delay, Engine.Current.Scheduler);
            return;
        }

        if (!listeners.TryGetValue(name, out var list) || list.Count == 0)
            return;
        if (depth == messages.Count)
        {
            messages.Add(new Message(name, data));
            snapshots.Add(new Action<Message>[Math.Max(8, list.Count)]);
        }

        var msg = messages[depth];
        msg.Set(name, data);
        var count = list.Count;
        var snapshot = snapshots[depth];
        if (snapshot.Length < count)
            snapshots[depth] = snapshot = new Action<Message>[Math.Max(count, snapshot.Length * 2)];
        list.CopyTo(snapshot);
        depth++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var h = snapshot[i];
                if (list.Contains(h))
                    h(msg);
            }
        }
        finally
        {
            depth--;
            Array.Clear(snapshot, 0, count);
            msg.Set(name, null);
        }
    }

    // Apart from Send, so a send without a delay does not make this closure's captures.
    private void SendLater(string name, object? data, float delay, Scheduler scheduler) =>
        scheduler.Delay(delay, () => Send(name, data));

    public void Clear() => listeners.Clear();
}

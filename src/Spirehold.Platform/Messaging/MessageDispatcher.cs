namespace Spirehold.Platform;

/// <summary>A message on the string-keyed bus: its name and one payload.</summary>
public sealed class Message
{
    public Message(string name, object? data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; }

    public object? Data { get; }
}

/// <summary>
/// Listeners by message name. A send with no delay is delivered at once, and a handler's own sends are
/// delivered nested inside it.
/// </summary>
public sealed class MessageDispatcher
{
    private readonly Dictionary<string, List<Action<Message>>> listeners = new(StringComparer.Ordinal);

    public void AddListener(string name, Action<Message> handler)
    {
        if (!listeners.TryGetValue(name, out var list))
            listeners[name] = list = [];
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
            Engine.Current.Scheduler.Delay(delay, () => Send(name, data));
            return;
        }

        if (!listeners.TryGetValue(name, out var list) || list.Count == 0)
            return;
        var msg = new Message(name, data);
        var snapshot = list.ToArray();
        foreach (var h in snapshot)
        {
            if (list.Contains(h))
                h(msg);
        }
    }

    public void Clear() => listeners.Clear();
}

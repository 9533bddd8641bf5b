namespace Spirehold.Platform.Physics;

/// <summary>
/// Every enabled <see cref="Trigger2D"/> of an engine, tested once a frame after the updates. A pair
/// (at least one a mover) that starts overlapping raises one enter on both triggers; when it stops
/// overlapping, or either trigger is switched off or destroyed, both get one exit. A frame with no
/// new contacts allocates nothing.
/// </summary>
public sealed class TriggerWorld
{
    private readonly List<Trigger2D> triggers = [];
    private readonly List<Trigger2D> snapshot = [];
    private readonly List<WorldShape> shapes = [];
    // Sized for a busy level's contacts at once, so the first touches of a run do not grow it.
    private readonly Dictionary<long, Contact> contacts = new(64);
    private readonly List<long> stale = new(16);
    private readonly List<(Trigger2D A, Trigger2D B)> entered = new(16);
    private readonly List<(Trigger2D A, Trigger2D B)> exited = new(16);

    // Lists of the contacts a removed trigger ends, kept for the next removal; one per removal an
    // exit handler makes inside another.
    private readonly Stack<List<(Trigger2D A, Trigger2D B)>> spareGone = new([new(4)]);
    private int nextId;
    private int frame;

    /// <summary>Triggers currently enabled.</summary>
    public int Count => triggers.Count;

    /// <summary>Pairs touching now.</summary>
    public int ContactCount => contacts.Count;

    /// <summary>Whether the two triggers are in contact as of the last check.</summary>
    public bool AreTouching(Trigger2D a, Trigger2D b) =>
        a.Registered && b.Registered && contacts.ContainsKey(Key(a.Id, b.Id));

    internal void Add(Trigger2D t)
    {
        if (t.Registered)
            return;
        t.Id = nextId++;
        triggers.Add(t);
    }

    internal void Remove(Trigger2D t)
    {
        if (!t.Registered)
            return;
        triggers.Remove(t);
        var gone = spareGone.Count > 0 ? spareGone.Pop() : [];
        foreach (var kv in contacts)
        {
            if (kv.Value.A == t || kv.Value.B == t)
                gone.Add((kv.Value.A, kv.Value.B));
        }

        foreach (var (a, b) in gone)
            contacts.Remove(Key(a.Id, b.Id));

        t.Id = -1;
        try
        {
            foreach (var (a, b) in gone)
            {
                var other = a == t ? b : a;
                other.RaiseExit(t);
                t.RaiseExit(other);
            }
        }
        finally
        {
            gone.Clear();
            spareGone.Push(gone);
        }
    }

    /// <summary>Finds contacts that began or ended since the last check and raises their events.</summary>
    public void Step()
    {
        frame++;
        snapshot.Clear();
        shapes.Clear();
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            snapshot.Add(t);
            shapes.Add(t.IsActiveAndEnabled ? t.Capture() : default);
        }

        entered.Clear();
        for (var i = 0; i < snapshot.Count; i++)
        {
            var a = snapshot[i];
            if (!a.IsMover || !a.IsActiveAndEnabled)
                continue;
            for (var j = 0; j < snapshot.Count; j++)
            {
                if (j == i)
                    continue;
                var b = snapshot[j];
                // Two movers are tested once, from the earlier one.
                if ((b.IsMover && j < i) || !b.IsActiveAndEnabled)
                    continue;
                if (!TriggerShapes.Overlap(shapes[i], shapes[j]))
                    continue;
                var key = Key(a.Id, b.Id);
                if (contacts.TryGetValue(key, out var c))
                {
                    contacts[key] = c with { Frame = frame };
                }
                else
                {
                    contacts[key] = new Contact(a, b, frame);
                    entered.Add((a, b));
                }
            }
        }

        stale.Clear();
        exited.Clear();
        foreach (var kv in contacts)
        {
            if (kv.Value.Frame != frame)
            {
                stale.Add(kv.Key);
                exited.Add((kv.Value.A, kv.Value.B));
            }
        }

        for (var i = 0; i < stale.Count; i++)
            contacts.Remove(stale[i]);

        for (var i = 0; i < exited.Count; i++)
        {
            var (a, b) = exited[i];
            a.RaiseExit(b);
            b.RaiseExit(a);
        }

        for (var i = 0; i < entered.Count; i++)
        {
            var (a, b) = entered[i];
            // A handler earlier in the list may have switched one of them off.
            if (!a.Registered || !b.Registered || !contacts.ContainsKey(Key(a.Id, b.Id)))
                continue;
            a.RaiseEnter(b);
            if (b.Registered && a.Registered)
                b.RaiseEnter(a);
        }
    }

    private static long Key(int a, int b)
    {
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        return ((long)lo << 32) | (uint)hi;
    }

    private readonly record struct Contact(Trigger2D A, Trigger2D B, int Frame);
}

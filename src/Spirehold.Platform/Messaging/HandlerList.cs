namespace Spirehold.Platform;

/// <summary>
/// An event's handlers in the order they were added, with a multicast delegate's rules: a removal
/// takes out the last equal handler, and a raise calls the handlers there when it began, so one
/// added during it is not called and one removed during it still is. Unlike a multicast delegate,
/// adding and removing build no new list: the array is only copied when it must grow or while a
/// raise walks it, and that copy's array is kept for the next time.
/// </summary>
public sealed class HandlerList<T>
    where T : Delegate
{
    private T?[] items;
    private int count;
    private int walkers;
    private T?[]? left;
    private int leftWalkers;
    private T?[]? spare;

    public HandlerList(int capacity = 8) => items = new T?[Math.Max(1, capacity)];

    public int Count => count;

    public void Add(T? handler)
    {
        if (handler == null)
            return;
        Detach(count + 1);
        items[count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler == null)
            return;
        for (var i = count - 1; i >= 0; i--)
        {
            if (!items[i]!.Equals(handler))
                continue;
            Detach(count);
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null;
            return;
        }
    }

    /// <summary>Starts a raise: the handlers it must call stay as they are until <see cref="End"/>.</summary>
    public Walk Begin()
    {
        walkers++;
        return new Walk(items, count);
    }

    public void End(Walk walk)
    {
        if (ReferenceEquals(walk.Items, items))
        {
            walkers--;
        }
        else if (ReferenceEquals(walk.Items, left) && --leftWalkers == 0)
        {
            Array.Clear(left);
            if (spare == null || spare.Length < left.Length)
                spare = left;
            left = null;
        }
    }

    /// <summary>The handlers, in order; for inspection.</summary>
    public T[] ToArray() => items.AsSpan(0, count).ToArray()!;

    /// <summary>Makes <see cref="items"/> safe to change for <paramref name="needed"/> handlers.</summary>
    private void Detach(int needed)
    {
        if (walkers == 0 && items.Length >= needed)
            return;
        var size = items.Length >= needed ? items.Length : Math.Max(needed, items.Length * 2);
        T?[] next;
        if (spare != null && spare.Length >= size)
        {
            next = spare;
            spare = null;
        }
        else
        {
            next = new T?[size];
        }

        Array.Copy(items, next, count);
        if (walkers > 0)
        {
            // A raise walks the old array: it is kept as it is until that raise ends.
            left = items;
            leftWalkers = walkers;
        }
        else
        {
            Array.Clear(items);
            spare = items;
        }

        items = next;
        walkers = 0;
    }

    /// <summary>The handlers a raise calls.</summary>
    public readonly struct Walk
    {
        internal Walk(T?[] items, int count)
        {
            Items = items;
            Count = count;
        }

        internal T?[] Items { get; }

        public int Count { get; }

        public T this[int index] => Items[index]!;
    }
}

namespace Metroguard.Engine;

/// <summary>A component that sits in a module's live list.</summary>
internal interface ILiveListed
{
    int ListSlot { get; set; }
}

/// <summary>
/// Live components of one kind. Removal during a walk leaves a hole (read as null) that is closed
/// at the next <see cref="Compact"/>, so walkers may destroy objects as they go.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private T?[] items = new T?[64];
    private int count;
    private int holes;

    public int Count => count;

    /// <summary>The entry at a slot; null where one was removed since the last compaction.</summary>
    public T? this[int i] => items[i];

    /// <summary>Live entries (holes included as null) as a span, for allocation-free walks.</summary>
    public ReadOnlySpan<T?> Items => items.AsSpan(0, count);

    internal void Add(T item)
    {
        var l = (ILiveListed)item;
        if (l.ListSlot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        l.ListSlot = count++;
    }

    internal void Remove(T item)
    {
        var l = (ILiveListed)item;
        var s = l.ListSlot;
        if (s < 0 || s >= count || !ReferenceEquals(items[s], item)) return;
        items[s] = null;
        l.ListSlot = -1;
        holes++;
    }

    internal void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w] = it;
            ((ILiveListed)it).ListSlot = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

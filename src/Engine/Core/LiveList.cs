namespace Metroguard.Engine;

/// <summary>A component that sits in one or more live lists and keeps its index in each.</summary>
internal interface ILiveListed
{
    /// <summary>The index in list number <paramref name="list"/> of its kind; -1 while out of it.</summary>
    ref int Slot(int list);
}

/// <summary>
/// Live components of one kind. Adds and removes are allowed during a walk: removal leaves a hole
/// (read as null) that is closed at the next <see cref="Compact"/>, so walkers may destroy objects
/// as they go. Items keep their index themselves, so both are constant time.
/// </summary>
public sealed class LiveList<T> where T : class
{
    private T?[] items = new T?[64];
    private int count;
    private int holes;
    private readonly int list;

    public LiveList() { }

    /// <summary>A list whose items keep their index under <see cref="ILiveListed.Slot"/> number <paramref name="list"/>.</summary>
    internal LiveList(int list) => this.list = list;

    private ref int SlotOf(T item) => ref ((ILiveListed)item).Slot(list);

    /// <summary>Slots in use, holes included.</summary>
    public int Count => count;

    /// <summary>Entries not removed.</summary>
    internal int LiveCount => count - holes;

    /// <summary>The entry at a slot; null where one was removed since the last compaction.</summary>
    public T? this[int i] => items[i];

    /// <summary>Live entries (holes included as null) as a span, for allocation-free walks.</summary>
    public ReadOnlySpan<T?> Items => items.AsSpan(0, count);

    internal void Add(T item)
    {
        ref var slot = ref SlotOf(item);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        slot = count++;
    }

    internal void Remove(T item)
    {
        ref var slot = ref SlotOf(item);
        var s = slot;
        if (s < 0 || s >= count || !ReferenceEquals(items[s], item)) return;
        items[s] = null;
        slot = -1;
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
            SlotOf(it) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    /// <summary>Closes the holes, moving the entries of <paramref name="aux"/>, kept by slot beside the items, along with them.</summary>
    internal void Compact<TAux>(TAux[] aux)
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var it = items[r];
            if (it is null) continue;
            items[w] = it;
            aux[w] = aux[r];
            SlotOf(it) = w;
            w++;
        }
        Array.Clear(items, w, count - w);
        Array.Clear(aux, w, count - w);
        count = w;
        holes = 0;
    }
}

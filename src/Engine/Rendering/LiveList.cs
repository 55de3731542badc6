namespace Metroguard.Engine;

/// <summary>A component that sits in a module's live list.</summary>
internal interface ILiveListed
{
    int ListSlot { get; set; }
}

/// <summary>A component that also sits in a second list (lines are renderers too).</summary>
internal interface ILiveListedTwice : ILiveListed
{
    int SecondSlot { get; set; }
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
    private readonly bool secondSlot;

    public LiveList() { }

    /// <summary>A list that keeps its slot in <see cref="ILiveListedTwice.SecondSlot"/>.</summary>
    internal LiveList(bool secondSlot) => this.secondSlot = secondSlot;

    private int GetSlot(T item) => secondSlot ? ((ILiveListedTwice)item).SecondSlot : ((ILiveListed)item).ListSlot;

    private void SetSlot(T item, int v)
    {
        if (secondSlot) ((ILiveListedTwice)item).SecondSlot = v;
        else ((ILiveListed)item).ListSlot = v;
    }

    public int Count => count;

    /// <summary>The entry at a slot; null where one was removed since the last compaction.</summary>
    public T? this[int i] => items[i];

    /// <summary>Live entries (holes included as null) as a span, for allocation-free walks.</summary>
    public ReadOnlySpan<T?> Items => items.AsSpan(0, count);

    internal void Add(T item)
    {
        if (GetSlot(item) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = item;
        SetSlot(item, count++);
    }

    internal void Remove(T item)
    {
        var s = GetSlot(item);
        if (s < 0 || s >= count || !ReferenceEquals(items[s], item)) return;
        items[s] = null;
        SetSlot(item, -1);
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
            SetSlot(it, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}

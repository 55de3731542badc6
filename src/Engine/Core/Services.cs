namespace Metroguard.Engine;

/// <summary>
/// Per-runtime state that static faces reach (managers, event tables, "current" objects): one
/// slot per type. A lookup is an array read; the slot numbers are handed out once per type.
/// </summary>
public sealed class RuntimeServices
{
    private static int slotCount;

    private object?[] slots = new object?[16];

    /// <summary>The value stored for <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index;
        return i < slots.Length ? (T?)slots[i] : null;
    }

    /// <summary>The value stored for <typeparamref name="T"/>, created on first use.</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        var i = Slot<T>.Index;
        if (i < slots.Length && slots[i] is T v) return v;
        var created = new T();
        Set(created);
        return created;
    }

    /// <summary>Stores <paramref name="value"/> for <typeparamref name="T"/>; null empties the slot.</summary>
    public void Set<T>(T? value) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= slots.Length)
        {
            if (value is null) return;
            Array.Resize(ref slots, Math.Max(i + 1, slots.Length * 2));
        }
        slots[i] = value;
    }

    /// <summary>Empties every slot.</summary>
    public void Clear() => Array.Clear(slots);

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref slotCount) - 1;
    }
}

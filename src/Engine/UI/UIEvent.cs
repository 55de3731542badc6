/*
 * Keeps lists of callbacks and calls them in order, allowing a listener to edit the list from
 * inside a call. Both event classes hold an array, its used length and a depth counter, and hand
 * them to ListenerArray for every edit. Invoke reads the array and length once and raises the
 * counter; while it is above zero, edits leave the entries being read untouched.
 */
namespace Metroguard.Engine;

/// <summary>A list of listeners called in the order they were added. Safe to change while it runs.</summary>
public sealed class UIEvent
{
    private Action[] items = [];
    private int count;
    /// <summary>
    /// Depth of Invoke calls in progress: a count, not a flag, because a listener may invoke the
    /// same event again.
    /// </summary>
    private int running;

    public int ListenerCount => count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ListenerArray.Add(ref items, ref count, running > 0, listener);
    }

    public void RemoveListener(Action listener) => ListenerArray.Remove(ref items, ref count, running > 0, listener);

    public void RemoveAllListeners() => ListenerArray.Clear(ref items, ref count, running > 0);

    public void Invoke()
    {
        // Taken before the loop, so a listener added during it waits for the next Invoke and one
        // removed during it is still called this time.
        var snapshot = items;
        var n = count;
        running++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                // A listener that throws is logged and the rest still run.
                try { snapshot[i](); }
                catch (Exception e) { Log.Exception(e, snapshot[i].Target as EngineObject); }
            }
        }
        finally { running--; }
    }
}

/// <summary>A list of listeners taking one value (a slider's value, a joystick's direction).</summary>
public sealed class UIEvent<T>
{
    private Action<T>[] items = [];
    private int count;
    private int running;

    public int ListenerCount => count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ListenerArray.Add(ref items, ref count, running > 0, listener);
    }

    public void RemoveListener(Action<T> listener) => ListenerArray.Remove(ref items, ref count, running > 0, listener);

    public void RemoveAllListeners() => ListenerArray.Clear(ref items, ref count, running > 0);

    public void Invoke(T value)
    {
        var snapshot = items;
        var n = count;
        running++;
        try
        {
            for (var i = 0; i < n; i++)
            {
                try { snapshot[i](value); }
                catch (Exception e) { Log.Exception(e, snapshot[i].Target as EngineObject); }
            }
        }
        finally { running--; }
    }
}

/// <summary>Copy-on-write listener storage: a change made during a call works on a fresh array.</summary>
internal static class ListenerArray
{
    public static void Add<TD>(ref TD[] items, ref int count, bool copy, TD d) where TD : Delegate
    {
        if (copy || count == items.Length)
        {
            // Doubles with a floor of 4: count 0 gives 4 slots, 4 gives 8.
            var next = new TD[Math.Max(4, count * 2)];
            Array.Copy(items, next, count);
            items = next;
        }
        items[count++] = d;
    }

    public static void Remove<TD>(ref TD[] items, ref int count, bool copy, TD d) where TD : Delegate
    {
        // Delegates compare by target and method; only the first match is removed.
        var i = Array.IndexOf(items, d, 0, count);
        if (i < 0) return;
        if (copy) items = (TD[])items.Clone();
        // Closes the gap to keep call order: removing A from [A, B, C] leaves [B, C, C], then the
        // spare last slot is nulled to drop its reference.
        Array.Copy(items, i + 1, items, i, count - i - 1);
        items[--count] = null!;
    }

    public static void Clear<TD>(ref TD[] items, ref int count, bool copy) where TD : Delegate
    {
        if (copy) items = [];
        else Array.Clear(items, 0, count);
        count = 0;
    }
}

/*
 * Stores behaviours in an array and writes each one's index back into the behaviour, so membership
 * tests and removal need no search. Indices stay fixed until Compact closes the holes, which must
 * therefore wait until a walk is over.
 */
namespace Metroguard.Engine;

internal enum SlotKind { Update, Late, Fixed, Gui }

/// <summary>
/// A list of behaviours that tolerates adds and removes while it is being walked: removal leaves a
/// hole that is compacted after the walk.
/// </summary>
internal sealed class SlotList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private readonly SlotKind kind;

    public SlotList(SlotKind kind) => this.kind = kind;

    /// <summary>
    /// Includes holes, so it is the bound for a walk and not the number of behaviours.
    /// </summary>
    public int Count => count;

    /// <summary>
    /// Null marks a hole that the walker has to skip.
    /// </summary>
    public Behaviour? this[int i] => items[i];

    public void Add(Behaviour b)
    {
        // A slot of zero or more means already listed.
        if (Slot(b) >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count] = b;
        SetSlot(b, count);
        count++;
    }

    public void Remove(Behaviour b)
    {
        var s = Slot(b);
        if (s < 0) return;
        items[s] = null;
        SetSlot(b, -1);
        holes++;
    }

    /// <summary>
    /// With A, null, C, the entry C moves to index 1, index 2 is cleared and count becomes 2. Order
    /// is kept.
    /// </summary>
    public void Compact()
    {
        if (holes == 0) return;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            items[w] = b;
            SetSlot(b, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private int Slot(Behaviour b) => kind switch
    {
        SlotKind.Update => b.updateSlot,
        SlotKind.Late => b.lateSlot,
        SlotKind.Fixed => b.fixedSlot,
        _ => b.guiSlot,
    };

    private void SetSlot(Behaviour b, int v)
    {
        switch (kind)
        {
            case SlotKind.Update: b.updateSlot = v; break;
            case SlotKind.Late: b.lateSlot = v; break;
            case SlotKind.Fixed: b.fixedSlot = v; break;
            default: b.guiSlot = v; break;
        }
    }
}

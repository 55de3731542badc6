using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Metroguard.Engine;

/// <summary>
/// The proxies of the world's tree whose boxes touch a query box, gathered into a reused buffer
/// (trigger overlaps, overlap queries, a mover pushing out of what it stands in).
/// </summary>
internal sealed class TreeCandidates
{
    private readonly DynamicTree tree;
    private IDynamicTreeProxy[] items = new IDynamicTreeProxy[64];

    public TreeCandidates(DynamicTree tree) => this.tree = tree;

    public int Count { get; private set; }

    public IDynamicTreeProxy this[int i] => items[i];

    private struct Sink : ISink<IDynamicTreeProxy>
    {
        public TreeCandidates Owner;

        public readonly void Add(in IDynamicTreeProxy item) => Owner.Add(item);
    }

    private void Add(IDynamicTreeProxy p)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = p;
    }

    /// <summary>
    /// Fills the buffer with every proxy whose box touches <paramref name="box"/>, in the order of
    /// their colliders' ids: the tree's own order is not the same from one process to the next,
    /// and what is pushed out of, or told of an overlap, first must not change with it.
    /// </summary>
    public void Gather(in JBoundingBox box)
    {
        Count = 0;
        var sink = new Sink { Owner = this };
        var b = box;
        tree.Query(ref sink, in b);
        SortById();
    }

    private static int Id(IDynamicTreeProxy p) => p is ColliderShape s ? s.Owner.InstanceId : int.MaxValue;

    // Insertion sort: a query box touches a handful of proxies.
    private void SortById()
    {
        for (var i = 1; i < Count; i++)
        {
            var p = items[i];
            var id = Id(p);
            var j = i - 1;
            while (j >= 0 && Id(items[j]) > id)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = p;
        }
    }

    /// <summary>Drops the references, so the buffer keeps no shape alive.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}

namespace Metroguard.Engine;

/// <summary>A binary min-heap of (key, node) pairs whose buffers are kept between searches.</summary>
internal sealed class NodeHeap
{
    private float[] keys = new float[256];
    private int[] nodes = new int[256];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Push(float key, int node)
    {
        if (Count == keys.Length)
        {
            Array.Resize(ref keys, Count * 2);
            Array.Resize(ref nodes, Count * 2);
        }
        var i = Count++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            keys[i] = keys[p];
            nodes[i] = nodes[p];
            i = p;
        }
        keys[i] = key;
        nodes[i] = node;
    }

    /// <summary>Removes and returns the node with the smallest key; the heap must not be empty.</summary>
    public int Pop()
    {
        var top = nodes[0];
        var n = --Count;
        if (n == 0) return top;
        var key = keys[n];
        var node = nodes[n];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var m = r < n && keys[r] < keys[l] ? r : l;
            if (keys[m] >= key) break;
            keys[i] = keys[m];
            nodes[i] = nodes[m];
            i = m;
        }
        keys[i] = key;
        nodes[i] = node;
        return top;
    }
}

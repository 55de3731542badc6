using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A* over a graph's cells (8 neighbours, octile distance) with buffers kept between searches,
/// then string pulling by line of sight so corners are only where the path must turn.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;
    private readonly NavGraph g;
    // One record per cell, so a look at a neighbour touches one place in memory.
    private readonly Node[] nodes;
    private int open, shut;
    private float[] heapKey = new float[256];
    private int[] heapCell = new int[256];
    private int heapCount;
    private int[] cellPath = new int[256];

    public PathSearch(NavGraph graph)
    {
        g = graph;
        var n = graph.Width * graph.Depth;
        nodes = new Node[n];
    }

    private struct Node
    {
        public float Cost;
        public int Parent;
        /// <summary>Equals the search's open mark once reached, its shut mark once expanded.</summary>
        public int Mark;
    }

    /// <summary>Cells expanded by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Upper limit of cells one search expands before it settles for a partial path.</summary>
    public int MaxExpanded { get; set; } = 200_000;

    public NavPathStatus Find(Vector3 from, Vector3 to, float startSnap, float goalSnap, List<Vector3> corners)
    {
        corners.Clear();
        LastExpanded = 0;
        if (!g.TryNearest(from, startSnap, out var startCell, out var start)) return NavPathStatus.Invalid;
        var complete = g.TryNearest(to, goalSnap, out var goalCell, out var goal);
        if (!complete) goalCell = g.ClampedCellOf(to.X, to.Z);

        corners.Add(start);
        if (complete && (startCell == goalCell || g.LineWalkable(start, goal)))
        {
            corners.Add(goal);
            return NavPathStatus.Complete;
        }

        var reached = Search(startCell, goalCell, out var end);
        if (!reached)
        {
            complete = false;
            goal = g.CellCenter(end);
        }
        var count = Trace(end);
        Pull(start, goal, count, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    private bool Search(int startCell, int goalCell, out int end)
    {
        if (shut >= int.MaxValue - 2)
        {
            Array.Clear(this.nodes);
            shut = 0;
        }
        open = shut + 1;
        shut = open + 1;
        var w = g.Width;
        var gx = goalCell % w;
        var gz = goalCell / w;
        heapCount = 0;
        var nodes = this.nodes;
        nodes[startCell] = new Node { Cost = 0, Parent = -1, Mark = open };
        Push(Heuristic(startCell % w, startCell / w, gx, gz), startCell);
        var best = startCell;
        var bestH = float.PositiveInfinity;
        var expanded = 0;
        var links = g.links;
        while (heapCount > 0)
        {
            var c = Pop();
            ref var node = ref nodes[c];
            if (node.Mark == shut) continue;
            node.Mark = shut;
            if (c == goalCell)
            {
                LastExpanded = expanded;
                end = c;
                return true;
            }
            var cx = c % w;
            var cz = c / w;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            if (++expanded >= MaxExpanded) break;
            var bits = links[c];
            var baseCost = node.Cost;
            for (var d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                var nx = cx + NavGraph.DirX[d];
                var nz = cz + NavGraph.DirZ[d];
                var n = nz * w + nx;
                ref var next = ref nodes[n];
                if (next.Mark == shut) continue;
                var nc = baseCost + (d < 4 ? 1f : Diagonal);
                if (next.Mark == open && next.Cost <= nc) continue;
                next.Mark = open;
                next.Cost = nc;
                next.Parent = c;
                Push(nc + Heuristic(nx, nz, gx, gz), n);
            }
        }
        LastExpanded = expanded;
        end = best;
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance weighted up by a quarter: in a grid of streets this expands several
        // times fewer cells, and string pulling takes out the small detours it allows.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.25f;
    }

    /// <summary>Writes the cells from the start to <paramref name="end"/> into the cell buffer.</summary>
    private int Trace(int end)
    {
        var count = 0;
        for (var c = end; c >= 0; c = nodes[c].Parent) count++;
        if (cellPath.Length < count) cellPath = new int[Math.Max(count, cellPath.Length * 2)];
        var i = count;
        for (var c = end; c >= 0; c = nodes[c].Parent) cellPath[--i] = c;
        return count;
    }

    /// <summary>Keeps only the cells where the straight line from the last corner would leave the walkable cells.</summary>
    private void Pull(Vector3 start, Vector3 goal, int count, List<Vector3> corners)
    {
        var anchor = start;
        var anchorIndex = 0;
        var lastSeen = 0;
        for (var i = 1; i < count; i++)
        {
            // Test only where the cell path bends and at its end; the straight runs between follow.
            var last = i == count - 1;
            if (!last && cellPath[i + 1] - cellPath[i] == cellPath[i] - cellPath[i - 1]) continue;
            if (g.LineWalkable(anchor, g.CellCenter(cellPath[i])))
            {
                lastSeen = i;
                continue;
            }
            var corner = lastSeen > anchorIndex ? lastSeen : Math.Max(i - 1, anchorIndex + 1);
            anchor = g.CellCenter(cellPath[corner]);
            anchorIndex = corner;
            lastSeen = corner;
            corners.Add(anchor);
            i = corner;
        }
        if (count > 1 && anchorIndex < count - 1 && !g.LineWalkable(anchor, goal))
            corners.Add(g.CellCenter(cellPath[count - 1]));
        corners.Add(goal);
        // A second pass drops corners that their neighbours see past.
        for (var i = 1; i + 1 < corners.Count;)
        {
            if (g.LineWalkable(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
            else i++;
        }
    }

    private void Push(float key, int cell)
    {
        if (heapCount == heapKey.Length)
        {
            Array.Resize(ref heapKey, heapCount * 2);
            Array.Resize(ref heapCell, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (heapKey[p] <= key) break;
            heapKey[i] = heapKey[p];
            heapCell[i] = heapCell[p];
            i = p;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
    }

    private int Pop()
    {
        var top = heapCell[0];
        var n = --heapCount;
        if (n == 0) return top;
        var key = heapKey[n];
        var cell = heapCell[n];
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n) break;
            var r = l + 1;
            var m = r < n && heapKey[r] < heapKey[l] ? r : l;
            if (heapKey[m] >= key) break;
            heapKey[i] = heapKey[m];
            heapCell[i] = heapCell[m];
            i = m;
        }
        heapKey[i] = key;
        heapCell[i] = cell;
        return top;
    }
}

using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A* over a graph's cells (8 neighbours, octile distance) with buffers kept between searches,
/// then string pulling by line of sight so corners are only where the path must turn.
/// </summary>
internal sealed class PathSearch
{
    private const float Diagonal = 1.41421356f;
    /// <summary>How far across the ground a goal off the cells looks for the cell the path ends at.</summary>
    private const float NearestRadius = 24f;
    /// <summary>Cells apart below which the coarse graph is not used.</summary>
    private const int NearCells = 4 * ClusterMap.Size;
    /// <summary>Cells a search joining two crossings may expand.</summary>
    private const int LegLimit = 4096;
    private readonly NavGraph g;
    // One record per cell, so a look at a neighbour touches one place in memory.
    private readonly Node[] nodes;
    /// <summary>Cells along the side of the window a leg between two crossings is searched in.</summary>
    private const int Window = 3 * ClusterMap.Size;
    private readonly Node[] window = new Node[Window * Window];
    private int windowShut, windowX, windowZ, windowW;
    // Legs joined before, by their end cells: the crossings between the same regions recur in
    // many far paths. A leg is the same whether searched or kept, so keeping them changes no path;
    // they are forgotten whenever the cells change.
    private const int LegsKept = 4096;
    private readonly Dictionary<long, int> legs = new(LegsKept);
    private readonly int[] legStart = new int[LegsKept], legCount = new int[LegsKept];
    private readonly int[] legPool = new int[LegsKept * 32];
    private int legPoolUsed, legVersion = -1;
    private int open, shut;
    private readonly NodeHeap heap = new();
    private int[] cellPath = new int[256];
    // The path as points from the start, before string pulling.
    private Vector3[] points = new Vector3[256];
    private Vector2[] crossings = new Vector2[64];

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

    /// <summary>Whether far searches go by the coarse graph (off: every search looks at the cells).</summary>
    public bool UseClusters { get; set; } = true;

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

        // Far apart, the coarse graph picks the way: the path runs from crossing to crossing of
        // its regions, with a small search only where a straight leg is blocked. A goal off the
        // cells is replaced by the walkable cell nearest below it, where the path would end anyway.
        var target = g.IsWalkable(goalCell) ? goalCell : NearestWalkable(goalCell);
        int count;
        if (target >= 0 && Far(startCell, target) && g.Clusters.FindCorridor(startCell, target))
        {
            var coarse = g.Clusters.LastExpanded;
            var end = target == goalCell ? goal : g.CellCenter(target);
            if (FollowCrossings(startCell, start, target, end, out count))
            {
                LastExpanded += coarse;
                if (target != goalCell) complete = false;
                Pull(start, end, count, corners);
                return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
            }
        }

        // Near, or unreachable as far as the coarse graph knows: search the cells themselves.
        var spent = LastExpanded;
        var reached = Search(startCell, goalCell, MaxExpanded, out var last);
        LastExpanded += spent;
        if (!reached)
        {
            complete = false;
            goal = g.CellCenter(last);
        }
        count = Trace(last, 0);
        Pull(start, goal, count, corners);
        return complete ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    /// <summary>
    /// Lays the path points along the last corridor's crossings, from the start to <paramref name="end"/>;
    /// false when a leg cannot be joined.
    /// </summary>
    private bool FollowCrossings(int startCell, Vector3 start, int endCell, Vector3 end, out int count)
    {
        count = 0;
        var n = g.Clusters.Crossings(ref crossings);
        if (legVersion != g.Version) ForgetLegs();
        var prev = start;
        var prevCell = startCell;
        Add(ref count, start);
        for (var i = 0; i <= n; i++)
        {
            Vector3 next;
            int nextCell;
            if (i < n)
            {
                var p = crossings[i];
                var world = new Vector3(g.Origin.X + p.X * g.CellSize, prev.Y, g.Origin.Y + p.Y * g.CellSize);
                if (!g.TryNearest(world, 2 * g.CellSize, out nextCell, out next)) return false;
            }
            else
            {
                nextCell = endCell;
                next = end;
            }
            if (nextCell != prevCell && !g.LineWalkable(prev, next))
            {
                var spent = LastExpanded;
                // Every cell centre of the leg, its two ends' included: a straight line from a point
                // off a cell's centre to the next cell's may clip a blocked corner. A leg not kept
                // from before is searched first in a small window, whose cell records stay in the cache.
                var key = ((long)prevCell << 32) | (uint)nextCell;
                if (legs.TryGetValue(key, out var known)) count += CopyLeg(known, count);
                else if (SearchWindow(prevCell, nextCell, out var last))
                {
                    LastExpanded += spent;
                    var added = TraceWindow(last, count);
                    Remember(key, count, added);
                    count += added;
                }
                else
                {
                    spent += LastExpanded;
                    var joined = Search(prevCell, nextCell, LegLimit, out last);
                    LastExpanded += spent;
                    if (!joined) return false;
                    var added = Trace(last, count);
                    Remember(key, count, added);
                    count += added;
                }
            }
            Add(ref count, next);
            prev = next;
            prevCell = nextCell;
        }
        return true;
    }

    private void ForgetLegs()
    {
        legs.Clear();
        legPoolUsed = 0;
        legVersion = g.Version;
    }

    /// <summary>Keeps the cells of a leg just traced at <paramref name="at"/>; all are forgotten when full.</summary>
    private void Remember(long key, int at, int count)
    {
        if (count > legPool.Length) return;
        if (legs.Count == LegsKept || legPoolUsed + count > legPool.Length)
        {
            legs.Clear();
            legPoolUsed = 0;
        }
        var slot = legs.Count;
        legStart[slot] = legPoolUsed;
        legCount[slot] = count;
        Array.Copy(cellPath, at, legPool, legPoolUsed, count);
        legPoolUsed += count;
        legs.Add(key, slot);
    }

    /// <summary>Writes a kept leg's cells and their centres into the buffers from <paramref name="at"/> on; returns how many.</summary>
    private int CopyLeg(int slot, int at)
    {
        var count = legCount[slot];
        if (cellPath.Length < at + count) Array.Resize(ref cellPath, Math.Max(at + count, cellPath.Length * 2));
        if (points.Length < at + count) Array.Resize(ref points, Math.Max(at + count, points.Length * 2));
        var from = legStart[slot];
        for (var i = 0; i < count; i++)
        {
            var c = legPool[from + i];
            cellPath[at + i] = c;
            points[at + i] = g.CellCenter(c);
        }
        return count;
    }

    private void Add(ref int count, Vector3 p)
    {
        if (count == points.Length) Array.Resize(ref points, count * 2);
        points[count++] = p;
    }

    /// <summary>
    /// True when two cells lie further apart than a few clusters: nearer, a search of every cell is
    /// cheap, and the coarse graph is too coarse to choose the better way round an obstacle.
    /// </summary>
    private bool Far(int a, int b)
    {
        var w = g.Width;
        var dx = Math.Abs(a % w - b % w);
        var dz = Math.Abs(a / w - b / w);
        return UseClusters && Math.Max(dx, dz) > NearCells;
    }

    /// <summary>The walkable cell nearest to <paramref name="cell"/> across the ground, within a search radius; -1 if none.</summary>
    private int NearestWalkable(int cell)
    {
        var w = g.Width;
        var cx = cell % w;
        var cz = cell / w;
        var radius = Math.Max(8, (int)MathF.Ceiling(NearestRadius / g.CellSize));
        var best = -1;
        var bestD = int.MaxValue;
        for (var ring = 1; ring <= radius; ring++)
        {
            if (best >= 0 && (ring - 1) * (ring - 1) > bestD) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var z = cz + dz;
                if (z < 0 || z >= g.Depth) continue;
                var edge = dz == -ring || dz == ring;
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var x = cx + dx;
                    if (x < 0 || x >= w) continue;
                    var c = z * w + x;
                    var d = dx * dx + dz * dz;
                    if (d < bestD && g.IsWalkable(c))
                    {
                        bestD = d;
                        best = c;
                    }
                }
            }
        }
        return best;
    }

    private bool Search(int startCell, int goalCell, int limit, out int end)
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
        heap.Clear();
        var nodes = this.nodes;
        nodes[startCell] = new Node { Cost = 0, Parent = -1, Mark = open };
        heap.Push(Heuristic(startCell % w, startCell / w, gx, gz), startCell);
        var best = startCell;
        var bestH = float.PositiveInfinity;
        var expanded = 0;
        var links = g.links;
        while (heap.Count > 0)
        {
            var c = heap.Pop();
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
            if (++expanded >= limit) break;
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
                heap.Push(nc + Heuristic(nx, nz, gx, gz), n);
            }
        }
        LastExpanded = expanded;
        end = best;
        return false;
    }

    /// <summary>
    /// The same search as <see cref="Search"/> for a short leg, over a small window of cells around
    /// its two ends whose records stay in the cache; false when the goal is not reached inside it.
    /// </summary>
    private bool SearchWindow(int startCell, int goalCell, out int end)
    {
        var w = g.Width;
        int sx = startCell % w, sz = startCell / w, gx = goalCell % w, gz = goalCell / w;
        var ww = Math.Min(Window, w);
        var wd = Math.Min(Window, g.Depth);
        end = -1;
        if (Math.Abs(sx - gx) >= ww - 2 || Math.Abs(sz - gz) >= wd - 2) return false;
        var x0 = Math.Clamp((sx + gx - ww) >> 1, 0, w - ww);
        var z0 = Math.Clamp((sz + gz - wd) >> 1, 0, g.Depth - wd);
        windowX = x0;
        windowZ = z0;
        windowW = ww;
        if (windowShut >= int.MaxValue - 2)
        {
            Array.Clear(window);
            windowShut = 0;
        }
        var open = windowShut + 1;
        var shut = windowShut = open + 1;
        heap.Clear();
        var nodes = window;
        var s = (sz - z0) * ww + (sx - x0);
        var goal = (gz - z0) * ww + (gx - x0);
        nodes[s] = new Node { Cost = 0, Parent = -1, Mark = open };
        heap.Push(Heuristic(sx, sz, gx, gz), s);
        var expanded = 0;
        var links = g.links;
        while (heap.Count > 0)
        {
            var c = heap.Pop();
            ref var node = ref nodes[c];
            if (node.Mark == shut) continue;
            node.Mark = shut;
            if (c == goal)
            {
                LastExpanded = expanded;
                end = c;
                return true;
            }
            var lx = c % ww;
            var lz = c / ww;
            if (++expanded >= LegLimit) break;
            var bits = links[(lz + z0) * w + lx + x0];
            var baseCost = node.Cost;
            for (var d = 0; d < 8; d++)
            {
                if ((bits & (1 << d)) == 0) continue;
                var nx = lx + NavGraph.DirX[d];
                var nz = lz + NavGraph.DirZ[d];
                if (nx < 0 || nz < 0 || nx >= ww || nz >= wd) continue;
                var n = nz * ww + nx;
                ref var next = ref nodes[n];
                if (next.Mark == shut) continue;
                var nc = baseCost + (d < 4 ? 1f : Diagonal);
                if (next.Mark == open && next.Cost <= nc) continue;
                next.Mark = open;
                next.Cost = nc;
                next.Parent = c;
                heap.Push(nc + Heuristic(nx + x0, nz + z0, gx, gz), n);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    /// <summary>As <see cref="Trace"/>, for the last window search.</summary>
    private int TraceWindow(int end, int at)
    {
        var count = 0;
        for (var c = end; c >= 0; c = window[c].Parent) count++;
        if (cellPath.Length < at + count) Array.Resize(ref cellPath, Math.Max(at + count, cellPath.Length * 2));
        if (points.Length < at + count) Array.Resize(ref points, Math.Max(at + count, points.Length * 2));
        var i = at + count;
        var w = g.Width;
        for (var c = end; c >= 0; c = window[c].Parent)
        {
            var cell = (c / windowW + windowZ) * w + c % windowW + windowX;
            cellPath[--i] = cell;
            points[i] = g.CellCenter(cell);
        }
        return count;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance weighted up by a quarter: in a grid of streets this expands several
        // times fewer cells, and string pulling takes out the small detours it allows.
        return (Math.Max(dx, dz) + (Diagonal - 1f) * Math.Min(dx, dz)) * 1.25f;
    }

    /// <summary>
    /// Writes the cells from the search's start to <paramref name="end"/> into the cell buffer from
    /// <paramref name="at"/> on, and their centres into the point buffer; returns how many.
    /// </summary>
    private int Trace(int end, int at)
    {
        var count = 0;
        for (var c = end; c >= 0; c = nodes[c].Parent) count++;
        if (cellPath.Length < at + count) Array.Resize(ref cellPath, Math.Max(at + count, cellPath.Length * 2));
        if (points.Length < at + count) Array.Resize(ref points, Math.Max(at + count, points.Length * 2));
        var i = at + count;
        for (var c = end; c >= 0; c = nodes[c].Parent)
        {
            cellPath[--i] = c;
            points[i] = g.CellCenter(c);
        }
        return count;
    }

    /// <summary>
    /// Keeps only the corners the straight lines need: from each corner, the furthest cell of the path
    /// still in sight becomes the next, found by doubling the look-ahead and then halving back.
    /// </summary>
    private void Pull(Vector3 start, Vector3 goal, int count, List<Vector3> corners)
    {
        var anchor = start;
        var at = 0;
        var last = count - 1;
        while (at < last && !g.LineWalkable(anchor, goal))
        {
            var seen = at + 1;
            var blocked = -1;
            for (var step = 1; seen + step <= last; step *= 2)
            {
                if (!g.LineWalkable(anchor, points[seen + step]))
                {
                    blocked = seen + step;
                    break;
                }
                seen += step;
            }
            if (blocked < 0 && seen < last)
            {
                // The doubling stepped past the end: try the stretch that is left.
                blocked = last + 1;
                if (g.LineWalkable(anchor, points[last])) seen = last;
            }
            while (blocked - seen > 1)
            {
                var mid = (seen + blocked) >> 1;
                if (g.LineWalkable(anchor, points[mid])) seen = mid;
                else blocked = mid;
            }
            at = seen;
            anchor = points[at];
            corners.Add(anchor);
        }
        corners.Add(goal);
        // A second pass drops corners that their neighbours see past.
        for (var i = 1; i + 1 < corners.Count;)
        {
            if (g.LineWalkable(corners[i - 1], corners[i + 1])) corners.RemoveAt(i);
            else i++;
        }
    }
}

using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// A coarse graph over the walkable cells: the grid cut into square clusters, each cluster's cells
/// split into regions that are connected inside it, and regions linked where a cell link crosses
/// from one cluster into the next. A search on this graph finds the corridor of regions a path
/// runs through; the fine search then only looks at cells of that corridor.
/// <para>Kept up to date lazily: relinking cells marks their clusters stale, and the next search
/// rebuilds just those.</para>
/// </summary>
internal sealed class ClusterMap
{
    /// <summary>Cells along a cluster's side, as a power of two.</summary>
    internal const int Shift = 4;
    internal const int Size = 1 << Shift;
    /// <summary>Regions a cluster may hold, as a power of two; a cluster cut into more shares the last one.</summary>
    private const int RegionShift = 4;
    private const int MaxRegions = 1 << RegionShift;
    internal const byte None = byte.MaxValue;

    private readonly NavGraph g;
    private readonly int clustersX, clustersZ;
    /// <summary>Region of each cell inside its cluster, or <see cref="None"/> for cells that cannot be walked.</summary>
    private readonly byte[] regionOf;
    private readonly byte[] regionCount;
    private readonly bool[] regionsStale, edgesStale;
    private bool anyStale = true;
    // Per node (cluster * MaxRegions + region): centre in cell units and where its links sit.
    private readonly float[] centerX, centerZ;
    private readonly int[] edgeStart, edgeCount;
    private readonly int[][] edges;
    private readonly float[][] edgeCost;
    /// <summary>Per edge, the middle of the crossing in cell units.</summary>
    private readonly float[][] edgePortalX, edgePortalZ;
    // Crossing cells summed per edge while a cluster's edges are built.
    private float[] portalX = new float[16], portalZ = new float[16];
    private int[] portalCells = new int[16];
    // Search state.
    // One record per node, so a look at a neighbour touches one place in memory.
    private readonly Visit[] visits;
    /// <summary>
    /// Per node, the coarse distance from each of a few landmarks round the edge of the map
    /// (node * Landmarks + landmark; infinite where a landmark does not reach). Their differences
    /// bound the way left far more tightly than the straight line does across a grid of streets.
    /// </summary>
    private readonly float[] landmark;
    private const int Landmarks = 8;
    private readonly float[] goalLandmark = new float[Landmarks];
    /// <summary>Whether the landmark distances match the edges; while not, searches go by the straight line alone.</summary>
    private bool landmarksFresh;
    /// <summary>Searches since the edges last changed; the landmarks are measured again after a few, not on every change.</summary>
    private int searchesSinceChange;
    private const int SearchesBeforeLandmarks = 8;
    private readonly bool[] settled;
    private readonly int[] corridor;
    private int lastGoal = -1;
    private int open, shut, corridorStamp;
    private readonly NodeHeap heap = new();
    private int[] stack = new int[Size * Size];
    private readonly int[] sumX = new int[MaxRegions], sumZ = new int[MaxRegions], cellsIn = new int[MaxRegions];

    public ClusterMap(NavGraph graph)
    {
        g = graph;
        clustersX = (graph.Width + Size - 1) >> Shift;
        clustersZ = (graph.Depth + Size - 1) >> Shift;
        var clusters = clustersX * clustersZ;
        var nodes = clusters * MaxRegions;
        regionOf = new byte[graph.Width * graph.Depth];
        regionCount = new byte[clusters];
        regionsStale = new bool[clusters];
        edgesStale = new bool[clusters];
        Array.Fill(regionsStale, true);
        Array.Fill(edgesStale, true);
        centerX = new float[nodes];
        centerZ = new float[nodes];
        edgeStart = new int[nodes];
        edgeCount = new int[nodes];
        edges = new int[clusters][];
        edgeCost = new float[clusters][];
        edgePortalX = new float[clusters][];
        edgePortalZ = new float[clusters][];
        visits = new Visit[nodes];
        landmark = new float[nodes * Landmarks];
        settled = new bool[nodes];
        corridor = new int[nodes];
    }

    private struct Visit
    {
        public float Cost;
        public int Parent, ParentEdge;
        /// <summary>Equals the search's open mark once reached, its shut mark once expanded.</summary>
        public int Mark;
    }

    /// <summary>Nodes expanded by the last coarse search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Marks the clusters under a cell rectangle (inclusive) stale after their links changed.</summary>
    public void Invalidate(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(0, x0) >> Shift; z0 = Math.Max(0, z0) >> Shift;
        x1 = Math.Min(g.Width - 1, x1) >> Shift; z1 = Math.Min(g.Depth - 1, z1) >> Shift;
        for (var cz = z0; cz <= z1; cz++)
            for (var cx = x0; cx <= x1; cx++)
                regionsStale[cz * clustersX + cx] = true;
        anyStale = true;
    }

    /// <summary>The coarse node of a walkable cell, or -1.</summary>
    public int NodeOf(int cell)
    {
        var r = regionOf[cell];
        if (r == None) return -1;
        var w = g.Width;
        return ((((cell / w) >> Shift) * clustersX) + ((cell % w) >> Shift)) << RegionShift | r;
    }

    /// <summary>True when the cell at (x, z) lies in the corridor of the last successful <see cref="FindCorridor"/>.</summary>
    public bool InCorridor(int x, int z, int cell)
    {
        var r = regionOf[cell];
        return r != None && corridor[((((z >> Shift) * clustersX) + (x >> Shift)) << RegionShift) | r] == corridorStamp;
    }

    public void Refresh()
    {
        if (!anyStale) return;
        anyStale = false;
        for (var k = 0; k < regionsStale.Length; k++)
        {
            if (!regionsStale[k]) continue;
            regionsStale[k] = false;
            BuildRegions(k);
            var kx = k % clustersX;
            var kz = k / clustersX;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    var nx = kx + dx;
                    var nz = kz + dz;
                    if (nx >= 0 && nz >= 0 && nx < clustersX && nz < clustersZ) edgesStale[nz * clustersX + nx] = true;
                }
        }
        for (var k = 0; k < edgesStale.Length; k++)
        {
            if (!edgesStale[k]) continue;
            edgesStale[k] = false;
            BuildEdges(k);
        }
        landmarksFresh = false;
        searchesSinceChange = 0;
    }

    /// <summary>Brings the clusters up to date and measures the landmark distances at once (after a bake).</summary>
    public void RefreshAll()
    {
        Refresh();
        if (!landmarksFresh) MeasureLandmarks();
    }

    /// <summary>
    /// Finds the coarse path from the start cell's region to the goal cell's region and marks its
    /// regions as the corridor. False when the goal's region cannot be reached.
    /// </summary>
    public bool FindCorridor(int startCell, int goalCell)
    {
        Refresh();
        LastExpanded = 0;
        lastGoal = -1;
        var start = NodeOf(startCell);
        var goal = NodeOf(goalCell);
        if (start < 0 || goal < 0) return false;
        if (shut >= int.MaxValue - 2)
        {
            Array.Clear(visits);
            shut = 0;
        }
        open = shut + 1;
        shut = open + 1;
        heap.Clear();
        if (!landmarksFresh && ++searchesSinceChange >= SearchesBeforeLandmarks) MeasureLandmarks();
        var gx = centerX[goal];
        var gz = centerZ[goal];
        Array.Copy(landmark, goal * Landmarks, goalLandmark, 0, Landmarks);
        visits[start] = new Visit { Cost = 0, Parent = -1, Mark = open };
        heap.Push(Estimate(start, gx, gz), start);
        var expanded = 0;
        while (heap.Count > 0)
        {
            var n = heap.Pop();
            ref var at = ref visits[n];
            if (at.Mark == shut) continue;
            at.Mark = shut;
            if (n == goal)
            {
                LastExpanded = expanded;
                MarkCorridor(goal);
                lastGoal = goal;
                return true;
            }
            expanded++;
            var list = edges[n >> RegionShift];
            var costs = edgeCost[n >> RegionShift];
            var from = edgeStart[n];
            var to = from + edgeCount[n];
            var baseCost = at.Cost;
            for (var i = from; i < to; i++)
            {
                var m = list[i];
                ref var next = ref visits[m];
                if (next.Mark == shut) continue;
                var c = baseCost + costs[i];
                if (next.Mark == open && next.Cost <= c) continue;
                next = new Visit { Cost = c, Parent = n, ParentEdge = i, Mark = open };
                // A little over the estimate, so of near-equal ways the one further along goes first: a way at
                // most 3% over the shortest, for about half the nodes opened on a long trip.
                heap.Push(c + Estimate(m, gx, gz) * 1.03f, m);
            }
        }
        LastExpanded = expanded;
        return false;
    }

    /// <summary>
    /// Writes the crossings of the last corridor's coarse path, from the start's region to the
    /// goal's, as points in cell units; returns how many.
    /// </summary>
    public int Crossings(ref Vector2[] points)
    {
        var count = 0;
        for (var n = lastGoal; n >= 0 && visits[n].Parent >= 0; n = visits[n].Parent) count++;
        if (points.Length < count) points = new Vector2[Math.Max(count, points.Length * 2)];
        var i = count;
        for (var n = lastGoal; n >= 0 && visits[n].Parent >= 0; n = visits[n].Parent)
        {
            var k = visits[n].Parent >> RegionShift;
            var e = visits[n].ParentEdge;
            points[--i] = new Vector2(edgePortalX[k][e], edgePortalZ[k][e]);
        }
        return count;
    }

    /// <summary>A lower bound of the coarse distance from a node to the goal: the straight line, or the landmarks' bound where larger.</summary>
    private float Estimate(int node, float gx, float gz)
    {
        var h = Distance(node, gx, gz);
        if (!landmarksFresh) return h;
        var at = node * Landmarks;
        for (var l = 0; l < Landmarks; l++)
        {
            var a = goalLandmark[l];
            var b = landmark[at + l];
            if (float.IsPositiveInfinity(a) || float.IsPositiveInfinity(b)) continue;
            h = MathF.Max(h, MathF.Abs(a - b));
        }
        return h;
    }

    /// <summary>
    /// Picks the nodes nearest the map's corners and the middles of its sides as landmarks and
    /// measures every node's coarse distance from each (Dijkstra over the region links).
    /// </summary>
    private void MeasureLandmarks()
    {
        landmarksFresh = true;
        Array.Fill(landmark, float.PositiveInfinity);
        var w = clustersX * Size;
        var d = clustersZ * Size;
        for (var l = 0; l < Landmarks; l++)
        {
            // Corners first, then the middles of the sides.
            var corner = l < 4;
            var i = l & 3;
            var tx = corner ? ((i & 1) == 0 ? 0 : w) : i switch { 0 => w / 2, 1 => w, 2 => w / 2, _ => 0 };
            var tz = corner ? ((i & 2) == 0 ? 0 : d) : i switch { 0 => 0, 1 => d / 2, 2 => d, _ => d / 2 };
            var source = -1;
            var best = float.PositiveInfinity;
            for (var k = 0; k < regionCount.Length; k++)
                for (var r = 0; r < regionCount[k]; r++)
                {
                    var node = (k << RegionShift) | r;
                    // Regions without links (a closed yard) would bound nothing.
                    if (edgeCount[node] == 0) continue;
                    var dist = Distance(node, tx, tz);
                    if (dist < best)
                    {
                        best = dist;
                        source = node;
                    }
                }
            if (source >= 0) Measure(source, l);
        }
    }

    private void Measure(int source, int l)
    {
        Array.Clear(settled);
        heap.Clear();
        landmark[source * Landmarks + l] = 0;
        heap.Push(0, source);
        while (heap.Count > 0)
        {
            var n = heap.Pop();
            if (settled[n]) continue;
            settled[n] = true;
            var list = edges[n >> RegionShift];
            var costs = edgeCost[n >> RegionShift];
            var to = edgeStart[n] + edgeCount[n];
            var baseCost = landmark[n * Landmarks + l];
            for (var i = edgeStart[n]; i < to; i++)
            {
                var m = list[i];
                var c = baseCost + costs[i];
                if (settled[m] || landmark[m * Landmarks + l] <= c) continue;
                landmark[m * Landmarks + l] = c;
                heap.Push(c, m);
            }
        }
    }

    private float Distance(int node, float gx, float gz)
    {
        var dx = centerX[node] - gx;
        var dz = centerZ[node] - gz;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    private void MarkCorridor(int goal)
    {
        if (++corridorStamp == int.MaxValue)
        {
            Array.Clear(corridor);
            corridorStamp = 1;
        }
        // The path's regions and every region next to them, so the fine search has room to cut corners.
        for (var n = goal; n >= 0; n = visits[n].Parent)
        {
            corridor[n] = corridorStamp;
            var list = edges[n >> RegionShift];
            var to = edgeStart[n] + edgeCount[n];
            for (var i = edgeStart[n]; i < to; i++) corridor[list[i]] = corridorStamp;
        }
    }

    // ---- building ----

    private void BuildRegions(int k)
    {
        var w = g.Width;
        var x0 = (k % clustersX) << Shift;
        var z0 = (k / clustersX) << Shift;
        var x1 = Math.Min(x0 + Size, w) - 1;
        var z1 = Math.Min(z0 + Size, g.Depth) - 1;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
                regionOf[z * w + x] = None;
        var count = 0;
        var links = g.links;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var seed = z * w + x;
                if (regionOf[seed] != None || !g.IsWalkable(seed)) continue;
                var r = (byte)Math.Min(count, MaxRegions - 1);
                if (count < MaxRegions)
                {
                    sumX[r] = sumZ[r] = cellsIn[r] = 0;
                    count++;
                }
                regionOf[seed] = r;
                var top = 0;
                stack[top++] = seed;
                while (top > 0)
                {
                    var c = stack[--top];
                    var cx = c % w;
                    var cz = c / w;
                    sumX[r] += cx;
                    sumZ[r] += cz;
                    cellsIn[r]++;
                    var bits = links[c];
                    for (var d = 0; d < 8; d++)
                    {
                        if ((bits & (1 << d)) == 0) continue;
                        var nx = cx + NavGraph.DirX[d];
                        var nz = cz + NavGraph.DirZ[d];
                        if (nx < x0 || nz < z0 || nx > x1 || nz > z1) continue;
                        var n = nz * w + nx;
                        if (regionOf[n] != None) continue;
                        regionOf[n] = r;
                        if (top == stack.Length) Array.Resize(ref stack, stack.Length * 2);
                        stack[top++] = n;
                    }
                }
            }
        regionCount[k] = (byte)count;
        for (var r = 0; r < count; r++)
        {
            var node = (k << RegionShift) | r;
            centerX[node] = (float)sumX[r] / cellsIn[r] + 0.5f;
            centerZ[node] = (float)sumZ[r] / cellsIn[r] + 0.5f;
        }
    }

    /// <summary>
    /// Collects, for each region of cluster k, the regions of other clusters its cells link into, each
    /// costed as the walk from this region's centre to the middle of the crossing and on to the other's.
    /// </summary>
    private void BuildEdges(int k)
    {
        var w = g.Width;
        var x0 = (k % clustersX) << Shift;
        var z0 = (k / clustersX) << Shift;
        var x1 = Math.Min(x0 + Size, w) - 1;
        var z1 = Math.Min(z0 + Size, g.Depth) - 1;
        var count = regionCount[k];
        var list = edges[k] ??= new int[16];
        var used = 0;
        var links = g.links;
        for (var r = 0; r < count; r++)
        {
            var node = (k << RegionShift) | r;
            var start = used;
            // Only border cells link out of the cluster.
            for (var z = z0; z <= z1; z++)
            {
                var border = z == z0 || z == z1;
                for (var x = x0; x <= x1; x += border || x == x1 ? 1 : x1 - x0)
                {
                    var c = z * w + x;
                    if (regionOf[c] == r)
                    {
                        var bits = links[c];
                        for (var d = 0; d < 8; d++)
                        {
                            if ((bits & (1 << d)) == 0) continue;
                            var nx = x + NavGraph.DirX[d];
                            var nz = z + NavGraph.DirZ[d];
                            if (nx >= x0 && nz >= z0 && nx <= x1 && nz <= z1) continue;
                            var other = NodeOf(nz * w + nx);
                            if (other < 0) continue;
                            var e = IndexOf(list, start, used, other);
                            if (e < 0)
                            {
                                if (used == list.Length) Array.Resize(ref list, list.Length * 2);
                                if (used == portalCells.Length)
                                {
                                    Array.Resize(ref portalX, used * 2);
                                    Array.Resize(ref portalZ, used * 2);
                                    Array.Resize(ref portalCells, used * 2);
                                }
                                e = used++;
                                list[e] = other;
                                portalX[e] = portalZ[e] = portalCells[e] = 0;
                            }
                            // The crossing point between the two cells, in cell units.
                            portalX[e] += x + 0.5f + NavGraph.DirX[d] * 0.5f;
                            portalZ[e] += z + 0.5f + NavGraph.DirZ[d] * 0.5f;
                            portalCells[e]++;
                        }
                    }
                    if (x1 == x0) break;
                }
            }
            edgeStart[node] = start;
            edgeCount[node] = used - start;
        }
        edges[k] = list;
        var costs = edgeCost[k];
        if (costs is null || costs.Length < list.Length)
        {
            edgeCost[k] = costs = new float[list.Length];
            edgePortalX[k] = new float[list.Length];
            edgePortalZ[k] = new float[list.Length];
        }
        var midX = edgePortalX[k];
        var midZ = edgePortalZ[k];
        for (var r = 0; r < count; r++)
        {
            var node = (k << RegionShift) | r;
            var to = edgeStart[node] + edgeCount[node];
            for (var e = edgeStart[node]; e < to; e++)
            {
                var px = portalX[e] / portalCells[e];
                var pz = portalZ[e] / portalCells[e];
                var other = list[e];
                midX[e] = px;
                midZ[e] = pz;
                costs[e] = Hypot(px - centerX[node], pz - centerZ[node]) + Hypot(centerX[other] - px, centerZ[other] - pz);
            }
        }
    }

    private static float Hypot(float x, float z) => MathF.Sqrt(x * x + z * z);

    private static int IndexOf(int[] list, int from, int to, int value)
    {
        for (var i = from; i < to; i++)
            if (list[i] == value) return i;
        return -1;
    }
}

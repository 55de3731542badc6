/*
 * Turns collider shapes into a grid of cells and answers height, nearest-point and straight-line
 * queries on it. BakeCells derives height and baseWalk from the shapes handed to SetShapes, so
 * SetShapes has to run first; RelinkCells then turns those two arrays plus carve into the link
 * bits. Carve and Uncarve change only the carve counts and relink around them, so a moving box
 * needs no new bake. Queries go through IsWalkable, height and links, which means a change to
 * walkability or height must be followed by a relink that covers the neighbours too.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Outcome of a path search.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the (snapped) destination.</summary>
    Complete,
    /// <summary>The destination cannot be reached; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: no graph, or the start is off the graph.</summary>
    Invalid,
}

/// <summary>
/// A walkable grid over the ground: one height per cell, cells too close to an obstacle taken out,
/// and links between neighbours that an agent can step between.
/// </summary>
public sealed partial class NavGraph
{
    /// <summary>
    /// States of a raw cell. NoGround must stay 0, because BakeCells resets raw with Array.Clear.
    /// The two unwalkable states differ in reach: NoGround also spoils cells within the agent's
    /// radius, while Blocked spoils just its own cell, as obstacles were already grown by that
    /// radius.
    /// </summary>
    private const byte NoGround = 0, Ground = 1, Blocked = 2;
    // +x, +z, -x, -z, then the diagonals +x+z, -x+z, -x-z, +x-z
    internal static readonly int[] DirX = [1, 0, -1, 0, 1, -1, -1, 1];
    /// <summary>
    /// Read together with DirX: the index is also the bit number in links. Straight steps must stay
    /// at 0 to 3, since RelinkCells works out the diagonals from their bits and LineWalkable picks
    /// 0 or 2 for x and 1 or 3 for z.
    /// </summary>
    internal static readonly int[] DirZ = [0, 1, 0, -1, 1, 1, -1, -1];

    /// <summary>
    /// Ground height at the cell centre, indexed iz * Width + ix; NaN after a bake that found no
    /// ground there.
    /// </summary>
    internal readonly float[] height;
    /// <summary>
    /// 1 where the bake left room for an agent, else 0. Carving doesn't touch it, so a box that
    /// leaves restores the baked state.
    /// </summary>
    internal readonly byte[] baseWalk;
    /// <summary>
    /// Number of carvings on the cell. A count rather than a flag, so that where two boxes overlap
    /// the cell stays blocked until both are gone.
    /// </summary>
    internal readonly ushort[] carve;
    /// <summary>
    /// Bit d is set when an agent can step from the cell in direction d; 0 for a cell that can't be
    /// walked on.
    /// </summary>
    internal readonly byte[] links;
    /// <summary>
    /// Working state of the bake, before the agent's radius is kept clear of holes.
    /// </summary>
    private readonly byte[] raw;
    /// <summary>
    /// Cell offsets within the agent's radius, without the cell itself.
    /// </summary>
    private readonly (int X, int Z)[] kernel;
    private readonly List<NavShape> shapes = new();
    private readonly PathSearch search;
    private readonly ClusterMap clusters;

    /// <summary>
    /// Leaves a graph without a walkable cell until SetShapes and BakeCells have run. Validate
    /// comes first because the sizes below divide by CellSize and the arrays rely on its limit on
    /// the cell count.
    /// </summary>
    internal NavGraph(NavBakeSettings settings, Scene? scene)
    {
        settings.Validate();
        Settings = settings;
        Scene = scene;
        CellSize = settings.CellSize;
        var min = settings.Area.Min;
        Origin = new Vector2(min.X, min.Z);
        // Rounded up so the last cell may stick out of the area: 10.2 units at a cell size of 0.5
        // give 20.4, hence 21 cells.
        Width = Math.Max(1, (int)MathF.Ceiling(settings.Area.Size.X / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(settings.Area.Size.Z / CellSize));
        var n = Width * Depth;
        height = new float[n];
        baseWalk = new byte[n];
        carve = new ushort[n];
        links = new byte[n];
        raw = new byte[n];
        kernel = BuildKernel(settings.AgentRadius / CellSize);
        clusters = new ClusterMap(this);
        search = new PathSearch(this);
    }

    /// <summary>
    /// The caller's own instance, not a copy. Step height and agent sizes are read from it again on
    /// later bakes, carvings and relinks, whereas CellSize, Origin, the grid size and the kernel
    /// are fixed at construction.
    /// </summary>
    public NavBakeSettings Settings { get; }
    public int Width { get; }
    public int Depth { get; }
    public float CellSize { get; }
    /// <summary>World X and Z of the grid's lower corner.</summary>
    public Vector2 Origin { get; }
    /// <summary>Grows whenever cells change (carving, rebakes).</summary>
    public int Version { get; private set; }
    internal Scene? Scene { get; }
    internal PathSearch Search => search;
    internal ClusterMap Clusters => clusters;

    /// <summary>Cells that can be walked on now.</summary>
    public int WalkableCellCount
    {
        get
        {
            // Counted afresh over the whole grid on each read, so keep it out of per-frame code.
            var count = 0;
            for (var i = 0; i < baseWalk.Length; i++)
                if (IsWalkable(i)) count++;
            return count;
        }
    }

    // ---- cells ----

    internal bool IsWalkable(int cell) => baseWalk[cell] != 0 && carve[cell] == 0;

    /// <summary>
    /// Returns -1 outside the grid. Floor matters here: a plain cast would round -0.4 up to 0 and
    /// take a point left of the grid for one in the first column.
    /// </summary>
    internal int CellOf(float x, float z)
    {
        var ix = (int)MathF.Floor((x - Origin.X) / CellSize);
        var iz = (int)MathF.Floor((z - Origin.Y) / CellSize);
        return ix < 0 || iz < 0 || ix >= Width || iz >= Depth ? -1 : iz * Width + ix;
    }

    /// <summary>
    /// Points outside the grid map to the closest border cell, so the result is a valid index but
    /// says nothing about walkability.
    /// </summary>
    internal int ClampedCellOf(float x, float z)
    {
        var ix = Math.Clamp((int)MathF.Floor((x - Origin.X) / CellSize), 0, Width - 1);
        var iz = Math.Clamp((int)MathF.Floor((z - Origin.Y) / CellSize), 0, Depth - 1);
        return iz * Width + ix;
    }

    /// <summary>
    /// Y is NaN for a cell without ground.
    /// </summary>
    internal Vector3 CellCenter(int cell)
    {
        var ix = cell % Width;
        var iz = cell / Width;
        return new Vector3(Origin.X + (ix + 0.5f) * CellSize, height[cell], Origin.Y + (iz + 0.5f) * CellSize);
    }

    internal bool Linked(int cell, int dir) => (links[cell] & (1 << dir)) != 0;

    /// <summary>Ground height at a point of a walkable cell, blended with the neighbours it steps to.</summary>
    internal float HeightAt(int cell, float x, float z)
    {
        // The half-cell shift puts whole numbers on cell centres. With origin 0 and cell size 0.5,
        // x = 1 gives fx = 1.5, so columns 1 and 2 (centres 0.75 and 1.25) weigh one half each.
        var fx = (x - Origin.X) / CellSize - 0.5f;
        var fz = (z - Origin.Y) / CellSize - 0.5f;
        var x0 = (int)MathF.Floor(fx);
        var z0 = (int)MathF.Floor(fz);
        var tx = fx - x0;
        var tz = fz - z0;
        var own = height[cell];
        var step = Settings.StepHeight;
        float sum = 0, wsum = 0;
        for (var k = 0; k < 4; k++)
        {
            var cx = x0 + (k & 1);
            var cz = z0 + (k >> 1);
            if (cx < 0 || cz < 0 || cx >= Width || cz >= Depth) continue;
            var h = height[cz * Width + cx];
            // Neighbours without ground or more than a step away are left out, so height near a
            // ledge isn't dragged towards the other level. The remaining weights no longer add up
            // to 1, hence the division by wsum.
            if (float.IsNaN(h) || MathF.Abs(h - own) > step) continue;
            var w = ((k & 1) == 1 ? tx : 1 - tx) * ((k >> 1) == 1 ? tz : 1 - tz);
            sum += h * w;
            wsum += w;
        }
        return wsum > 1e-6f ? sum / wsum : own;
    }

    /// <summary>
    /// The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="p"/>
    /// (sideways to the cell, up or down to its ground).
    /// </summary>
    internal bool TryNearest(Vector3 p, float maxDistance, out int cell, out Vector3 point)
    {
        cell = -1;
        point = p;
        // Written as a negation so that NaN is turned away along with negative distances.
        if (!(maxDistance >= 0)) return false;
        var fx = (p.X - Origin.X) / CellSize;
        var fz = (p.Z - Origin.Y) / CellSize;
        var cx = (int)MathF.Floor(fx);
        var cz = (int)MathF.Floor(fz);
        var maxRing = (int)MathF.Ceiling(maxDistance / CellSize) + 1;
        // Squared distance to beat. It starts at the limit, so TryCell needs no separate range
        // check.
        var best = maxDistance * maxDistance;
        var found = false;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away sideways.
            var nearest = MathF.Max(0, ring - 1) * CellSize;
            // Rings grow outwards and height can only add distance, so once a ring starts farther
            // off than the best hit, no later one can win.
            if (found && nearest * nearest > best) break;
            for (var dz = -ring; dz <= ring; dz++)
            {
                var iz = cz + dz;
                if (iz < 0 || iz >= Depth) continue;
                var edge = dz == -ring || dz == ring;
                // The first and last rows of a ring are walked in full, the rows between only at
                // their two ends, so no cell is visited twice.
                for (var dx = -ring; dx <= ring; dx += edge ? 1 : 2 * ring)
                {
                    var ix = cx + dx;
                    if (ix >= 0 && ix < Width) TryCell(iz * Width + ix, ix, iz, p, ref best, ref found, ref cell, ref point);
                    if (ring == 0) break;
                }
            }
        }
        return found;
    }

    /// <summary>
    /// Measures p against the closest point of one cell, height included, and keeps it if it beats
    /// the best so far. That lets ground on p's own level win over a cell that is nearer sideways
    /// but far below.
    /// </summary>
    private void TryCell(int c, int ix, int iz, Vector3 p, ref float best, ref bool found, ref int cell, ref Vector3 point)
    {
        if (!IsWalkable(c)) return;
        // points outside the cell are brought a hair inside, so they map back to it
        var inset = CellSize * 0.001f;
        var x0 = Origin.X + ix * CellSize;
        var z0 = Origin.Y + iz * CellSize;
        var qx = p.X >= x0 && p.X < x0 + CellSize ? p.X : Math.Clamp(p.X, x0 + inset, x0 + CellSize - inset);
        var qz = p.Z >= z0 && p.Z < z0 + CellSize ? p.Z : Math.Clamp(p.Z, z0 + inset, z0 + CellSize - inset);
        var qy = HeightAt(c, qx, qz);
        var d2 = (qx - p.X) * (qx - p.X) + (qy - p.Y) * (qy - p.Y) + (qz - p.Z) * (qz - p.Z);
        // The first hit may lie exactly at the limit; after that a tie keeps the earlier cell.
        if (d2 > best || (found && d2 == best)) return;
        best = d2;
        found = true;
        cell = c;
        point = new Vector3(qx, qy, qz);
    }

    /// <summary>True when an agent can walk the straight line from a to b (only X and Z are read).</summary>
    internal bool LineWalkable(Vector3 a, Vector3 b)
    {
        var fx = (a.X - Origin.X) / CellSize;
        var fz = (a.Z - Origin.Y) / CellSize;
        var gx = (b.X - Origin.X) / CellSize;
        var gz = (b.Z - Origin.Y) / CellSize;
        var ix = (int)MathF.Floor(fx);
        var iz = (int)MathF.Floor(fz);
        var ex = (int)MathF.Floor(gx);
        var ez = (int)MathF.Floor(gz);
        if (ix < 0 || iz < 0 || ix >= Width || iz >= Depth) return false;
        if (ex < 0 || ez < 0 || ex >= Width || ez >= Depth) return false;
        var c = iz * Width + ix;
        if (!IsWalkable(c)) return false;
        var dx = gx - fx;
        var dz = gz - fz;
        var sx = dx > 0 ? 1 : -1;
        var sz = dz > 0 ? 1 : -1;
        // Line parameter, 0 at a and 1 at b, needed to cross one whole cell; infinite for an axis
        // the line doesn't move along, so that axis is never chosen.
        var tdx = MathF.Abs(dx) > 1e-9f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tdz = MathF.Abs(dz) > 1e-9f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        // Parameter at which the line reaches its first x border. From (0.5, 0.5) to (2.5, 1.5) in
        // cells, tmx is 0.25 and tmz 0.5, with increments 0.5 and 1: the walk steps x, z, x and
        // ends in cell (2, 1).
        var tmx = float.IsPositiveInfinity(tdx) ? float.PositiveInfinity : (sx > 0 ? ix + 1 - fx : fx - ix) * tdx;
        var tmz = float.IsPositiveInfinity(tdz) ? float.PositiveInfinity : (sz > 0 ? iz + 1 - fz : fz - iz) * tdz;
        var dirX = sx > 0 ? 0 : 2;
        var dirZ = sz > 0 ? 1 : 3;
        // Enough steps for the longest route plus two spare. If rounding carries the walk past the
        // end cell, the loop still stops and the method returns false.
        var guard = Math.Abs(ex - ix) + Math.Abs(ez - iz) + 2;
        while ((ix != ex || iz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tmx - tmz) < 1e-5f)
            {
                // through a corner: both ways round must be open
                var a1 = c + sx;
                var b1 = c + sz * Width;
                // The order of the tests matters: a1 and b1 are known to be inside the grid only
                // once the first two links hold.
                if (!Linked(c, dirX) || !Linked(c, dirZ) || !Linked(a1, dirZ) || !Linked(b1, dirX)) return false;
                ix += sx; iz += sz; c = a1 + sz * Width;
                tmx += tdx; tmz += tdz;
            }
            else if (tmx < tmz)
            {
                if (!Linked(c, dirX)) return false;
                ix += sx; c += sx; tmx += tdx;
            }
            else
            {
                if (!Linked(c, dirZ)) return false;
                iz += sz; c += sz * Width; tmz += tdz;
            }
        }
        return ix == ex && iz == ez;
    }

    // ---- baking ----

    internal void SetShapes(List<NavShape> list)
    {
        // Copied, because the module passes a buffer it clears and fills again for the next bake.
        shapes.Clear();
        shapes.AddRange(list);
    }

    /// <summary>Bakes the cells of the rectangle [x0, x1] × [z0, z1] (inclusive cell indices).</summary>
    internal void BakeCells(int x0, int z0, int x1, int z1)
    {
        // Works in passes that build on each other: highest ground, then obstacles standing on it,
        // then clearance from holes, then links. Carve counts are left alone, so boxes keep
        // blocking through a rebake of part of the grid.
        var s = Settings;
        var k = (int)MathF.Ceiling(s.AgentRadius / CellSize);
        // Raw cells (own ground, nothing in the way) are needed a kernel beyond the rectangle.
        var rx0 = Math.Max(0, x0 - k); var rz0 = Math.Max(0, z0 - k);
        var rx1 = Math.Min(Width - 1, x1 + k); var rz1 = Math.Min(Depth - 1, z1 + k);
        for (var iz = rz0; iz <= rz1; iz++)
        {
            Array.Fill(height, float.NaN, iz * Width + rx0, rx1 - rx0 + 1);
            Array.Clear(raw, iz * Width + rx0, rx1 - rx0 + 1);
        }
        var top = s.Area.Max.Y;
        var bottom = s.Area.Min.Y;
        // Slope is tested on the normal's Y: 45 degrees gives about 0.7071, and the small margin
        // lets ground of exactly the maximum slope pass.
        var minUp = MathF.Cos(s.MaxSlope * MathX.Deg2Rad) - 1e-4f;
        foreach (var sh in shapes)
        {
            if (!sh.Walkable || !Footprint(sh.WorldBounds, 0, rx0, rz0, rx1, rz1, out var fx0, out var fz0, out var fx1, out var fz1)) continue;
            for (var iz = fz0; iz <= fz1; iz++)
                for (var ix = fx0; ix <= fx1; ix++)
                {
                    var c = iz * Width + ix;
                    var x = Origin.X + (ix + 0.5f) * CellSize;
                    var z = Origin.Y + (iz + 0.5f) * CellSize;
                    if (!sh.GroundAt(x, z, top, out var y, out var normal) || y < bottom) continue;
                    // The highest surface wins whatever the order of shapes. A steep one on top
                    // therefore makes the cell NoGround even with flat ground beneath.
                    if (!float.IsNaN(height[c]) && height[c] >= y) continue;
                    height[c] = y;
                    raw[c] = normal.Y >= minUp ? Ground : NoGround;
                }
        }
        // Obstacles grown by the agent's radius (at least half a cell, so thin walls fall on a cell centre).
        var grow = MathF.Max(s.AgentRadius, CellSize * 0.5f);
        foreach (var sh in shapes)
        {
            if (!sh.Obstacle || !Footprint(sh.WorldBounds, grow, x0, z0, x1, z1, out var fx0, out var fz0, out var fx1, out var fz1)) continue;
            for (var iz = fz0; iz <= fz1; iz++)
                for (var ix = fx0; ix <= fx1; ix++)
                {
                    var c = iz * Width + ix;
                    if (raw[c] != Ground) continue;
                    var x = Origin.X + (ix + 0.5f) * CellSize;
                    var z = Origin.Y + (iz + 0.5f) * CellSize;
                    var h = height[c];
                    // The band starts a step above the ground and ends at head height; with the
                    // defaults, 0.4 to 2 units up.
                    if (sh.Blocks(x, z, h + s.StepHeight, h + s.AgentHeight, grow)) raw[c] = Blocked;
                }
        }
        // Keep the agent's radius clear of holes and steep ground too.
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var c = iz * Width + ix;
                var ok = raw[c] == Ground;
                for (var i = 0; ok && i < kernel.Length; i++)
                {
                    var nx = ix + kernel[i].X;
                    var nz = iz + kernel[i].Z;
                    // The grid's border doesn't count as a hole, so cells along it stay walkable.
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    if (raw[nz * Width + nx] == NoGround) ok = false;
                }
                baseWalk[c] = ok ? (byte)1 : (byte)0;
            }
        // One cell wider than the bake, since the neighbours outside hold links into cells that
        // have just changed.
        RelinkCells(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
        Version++;
    }

    /// <summary>Cell rectangle under world bounds grown by <paramref name="grow"/>, clipped to a rectangle.</summary>
    internal bool Footprint(Bounds b, float grow, int cx0, int cz0, int cx1, int cz1, out int x0, out int z0, out int x1, out int z1)
    {
        var min = b.Min; var max = b.Max;
        // The indices are inclusive and both ends round down. With origin 0, cell size 0.5 and
        // grow 0.5, bounds from 1.2 to 2 cover cells 1 to 5. An empty overlap shows as a start
        // beyond its end, which gives false.
        x0 = Math.Max(cx0, (int)MathF.Floor((min.X - grow - Origin.X) / CellSize));
        z0 = Math.Max(cz0, (int)MathF.Floor((min.Z - grow - Origin.Y) / CellSize));
        x1 = Math.Min(cx1, (int)MathF.Floor((max.X + grow - Origin.X) / CellSize));
        z1 = Math.Min(cz1, (int)MathF.Floor((max.Z + grow - Origin.Y) / CellSize));
        return x0 <= x1 && z0 <= z1;
    }

    internal void RelinkCells(int x0, int z0, int x1, int z1)
    {
        // Callers widen their rectangle by one without checking the border, so it is clipped here.
        x0 = Math.Max(0, x0); z0 = Math.Max(0, z0);
        x1 = Math.Min(Width - 1, x1); z1 = Math.Min(Depth - 1, z1);
        clusters.Invalidate(x0, z0, x1, z1);
        var step = Settings.StepHeight;
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var c = iz * Width + ix;
                byte bits = 0;
                if (IsWalkable(c))
                {
                    var h = height[c];
                    for (var d = 0; d < 4; d++)
                    {
                        var nx = ix + DirX[d]; var nz = iz + DirZ[d];
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                        var n = nz * Width + nx;
                        if (IsWalkable(n) && MathF.Abs(height[n] - h) <= step) bits |= (byte)(1 << d);
                    }
                    for (var d = 4; d < 8; d++)
                    {
                        var nx = ix + DirX[d]; var nz = iz + DirZ[d];
                        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                        var ox = DirX[d] > 0 ? 0 : 2;
                        var oz = DirZ[d] > 0 ? 1 : 3;
                        // A diagonal needs both straight steps beside it, which keeps agents from
                        // cutting the corner of a blocked cell.
                        if ((bits & (1 << ox)) == 0 || (bits & (1 << oz)) == 0) continue;
                        var n = nz * Width + nx;
                        // the two side cells must reach the corner cell too
                        var sideX = iz * Width + nx;
                        var sideZ = nz * Width + ix;
                        // A diagonal may climb more than one step, as long as each leg round the
                        // corner stays within one. With a step of 0.4, heights 0, 0.25, 0.25 and
                        // 0.5 link diagonally although the ends differ by 0.5.
                        if (IsWalkable(n) && MathF.Abs(height[n] - h) <= step * 1.5f
                            && MathF.Abs(height[n] - height[sideX]) <= step && MathF.Abs(height[n] - height[sideZ]) <= step)
                            bits |= (byte)(1 << d);
                    }
                }
                // Written for unwalkable cells as well, which wipes their old links.
                links[c] = bits;
            }
    }

    private static (int X, int Z)[] BuildKernel(float radiusInCells)
    {
        var list = new List<(int, int)>();
        var r = (int)MathF.Ceiling(radiusInCells);
        // The small addition keeps offsets lying right on the radius. A radius of 1 cell yields
        // the four straight neighbours (1) but not the diagonals (2); a radius of 0 yields an
        // empty kernel.
        var r2 = radiusInCells * radiusInCells + 1e-3f;
        for (var z = -r; z <= r; z++)
            for (var x = -r; x <= r; x++)
                if ((x != 0 || z != 0) && x * x + z * z <= r2) list.Add((x, z));
        return list.ToArray();
    }

    // ---- carving ----

    /// <summary>Blocks the cells an obstacle box stands on, grown by the agent radius; returns the changed cell rectangle.</summary>
    internal bool Carve(in NavShape box, List<int> cells, out (int X0, int Z0, int X1, int Z1) rect)
    {
        var s = Settings;
        rect = default;
        if (!Footprint(box.WorldBounds, s.AgentRadius, 0, 0, Width - 1, Depth - 1, out var x0, out var z0, out var x1, out var z1)) return false;
        var any = false;
        for (var iz = z0; iz <= z1; iz++)
            for (var ix = x0; ix <= x1; ix++)
            {
                var c = iz * Width + ix;
                var h = height[c];
                if (float.IsNaN(h)) continue;
                var x = Origin.X + (ix + 0.5f) * CellSize;
                var z = Origin.Y + (iz + 0.5f) * CellSize;
                if (!box.Blocks(x, z, h + s.StepHeight, h + s.AgentHeight, s.AgentRadius)) continue;
                // Cells are counted even when the bake already ruled them out, and each is noted
                // in the caller's list, which Uncarve needs to take back exactly these counts.
                if (carve[c] < ushort.MaxValue) carve[c]++;
                cells.Add(c);
                any = true;
            }
        if (!any) return false;
        // The whole footprint rather than just the cells hit, so it may include cells that didn't
        // change.
        rect = (x0, z0, x1, z1);
        RelinkCells(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
        Version++;
        return true;
    }

    /// <summary>
    /// Undoes a Carve from its cell list, whose indices must belong to this graph. The list is
    /// emptied, so a second call does nothing.
    /// </summary>
    internal void Uncarve(List<int> cells)
    {
        if (cells.Count == 0) return;
        // Starts inside out, so the first cell sets all four limits.
        int x0 = Width, z0 = Depth, x1 = -1, z1 = -1;
        foreach (var c in cells)
        {
            if (carve[c] > 0) carve[c]--;
            var ix = c % Width; var iz = c / Width;
            x0 = Math.Min(x0, ix); x1 = Math.Max(x1, ix);
            z0 = Math.Min(z0, iz); z1 = Math.Max(z1, iz);
        }
        cells.Clear();
        RelinkCells(x0 - 1, z0 - 1, x1 + 1, z1 + 1);
        Version++;
    }
}

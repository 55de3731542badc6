/*
 * Hashes agent positions and obstacle footprints on the XZ plane into chained buckets, then
 * answers steering queries from them. Build has to run before Separation and Avoid, since both
 * read the arrays it fills. NavAgent.Step first takes the push from Separation, adds it to the
 * wanted velocity, and passes the result through Avoid, a second time after acceleration when that
 * is in use. Both queries walk the chains of the 3 by 3 cells around the agent and then test real
 * distances.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>
/// This frame's agents and plain (non-carving) obstacles in a spatial hash, for keeping agents
/// apart and steering them past obstacles. Rebuilt every frame into the same arrays.
/// </summary>
internal sealed class Crowd
{
    private const int TableSize = 4096;
    private const int Mask = TableSize - 1;
    /// <summary>
    /// Heads hold the index of the first item in a bucket's chain and the next arrays link onward;
    /// -1 ends a chain because 0 is a valid index.
    /// </summary>
    private readonly int[] agentHead = new int[TableSize];
    private readonly int[] obstacleHead = new int[TableSize];
    private int[] agentNext = new int[64];
    private Vector2[] agentPos = new Vector2[64];
    private float[] agentRadius = new float[64];
    private Vector2[] agentGoal = new Vector2[64];
    private bool[] agentArrived = new bool[64];
    private Box[] boxes = new Box[16];
    private int boxCount;
    /// <summary>
    /// One box can span several cells, so chains link entries that point at a box rather than the
    /// boxes themselves.
    /// </summary>
    private int[] entryBox = new int[64];
    private int[] entryNext = new int[64];
    private int entryCount;
    /// <summary>
    /// Holds the stamp of the last Avoid call that handled each box. It is indexed like boxes, so
    /// the two must grow together.
    /// </summary>
    private int[] visited = new int[16];
    private int visitStamp;
    private float bucket = 2f;
    private float invBucket = 0.5f;

    /// <summary>
    /// An upright rectangle on the XZ plane with a vertical span; the Y of its Vector2 values is
    /// world Z.
    /// </summary>
    private struct Box
    {
        public Vector2 Center, AxisX, AxisZ;
        public float HalfX, HalfZ, Bottom, Top;
    }

    /// <summary>
    /// Entries 0 to count - 1 must be non-null, and an agent's index here must equal the slot it
    /// later passes as self.
    /// </summary>
    public void Build(NavAgent?[] agents, int count, List<NavObstacle> obstacles)
    {
        if (agentPos.Length < count)
        {
            // Nothing is copied over, because the loop below rewrites these arrays up to count.
            var n = Math.Max(count, agentPos.Length * 2);
            agentPos = new Vector2[n];
            agentRadius = new float[n];
            agentNext = new int[n];
            agentGoal = new Vector2[n];
            agentArrived = new bool[n];
        }
        var maxR = 0.25f;
        for (var i = 0; i < count; i++) maxR = MathF.Max(maxR, agents[i]!.Radius);
        // A bucket must be at least as wide as the farthest contact Separation tests, two radii
        // plus 0.1, or neighbours would fall outside the 3 by 3 search. With a largest radius of
        // 0.5 the bucket is 2 and the reach 1.1; at the 0.25 floor they are 1 and 0.6.
        bucket = MathF.Max(1f, maxR * 4f);
        invBucket = 1f / bucket;
        Array.Fill(agentHead, -1);
        for (var i = 0; i < count; i++)
        {
            // Start loading the agents and transforms a few steps ahead (see Prefetch).
            if (i + 8 < count) Prefetch.Lines(agents[i + 8], 3);
            if (i + 4 < count) Prefetch.Lines(agents[i + 4]?.AttachedTransform, 4);
            var a = agents[i]!;
            var p = a.CurrentPosition;
            agentPos[i] = new Vector2(p.X, p.Z);
            agentRadius[i] = a.Radius;
            // An agent without a destination reports its current position here.
            var goal = a.Destination;
            agentGoal[i] = new Vector2(goal.X, goal.Z);
            // Copied once, so an arrival during this frame's steps reaches neighbours at the next
            // Build, whatever order the agents step in.
            agentArrived[i] = a.arrived;
            var h = Hash(Cell(p.X), Cell(p.Z));
            agentNext[i] = agentHead[h];
            agentHead[h] = i;
        }

        Array.Fill(obstacleHead, -1);
        boxCount = 0;
        entryCount = 0;
        foreach (var o in obstacles)
        {
            if (o.Carve) continue;
            AddBox(o);
        }
    }

    private void AddBox(NavObstacle o)
    {
        var m = o.Transform.LocalToWorld;
        var c = Vector3.Transform(o.Center, m);
        // Half extents are carried as world vectors, so the object's scale and rotation are
        // already in their lengths and directions.
        var ax = Vector3.TransformNormal(new Vector3(o.Size.X * 0.5f, 0, 0), m);
        var ay = Vector3.TransformNormal(new Vector3(0, o.Size.Y * 0.5f, 0), m);
        var az = Vector3.TransformNormal(new Vector3(0, 0, o.Size.Z * 0.5f), m);
        var hx = new Vector2(ax.X, ax.Z).Length();
        var hz = new Vector2(az.X, az.Z).Length();
        var box = new Box
        {
            Center = new Vector2(c.X, c.Z),
            AxisX = hx > 1e-6f ? new Vector2(ax.X, ax.Z) / hx : Vector2.UnitX,
            HalfX = hx,
            HalfZ = hz,
        };
        // Taken as the perpendicular of AxisX rather than from az, which keeps the axes at right
        // angles even for a tilted object. The clamping in Avoid relies on that.
        box.AxisZ = new Vector2(-box.AxisX.Y, box.AxisX.X);
        // Adding the vertical parts of the three half extents gives the half height of a tilted
        // box.
        var vy = MathF.Abs(ax.Y) + MathF.Abs(ay.Y) + MathF.Abs(az.Y);
        box.Bottom = c.Y - vy;
        box.Top = c.Y + vy;
        if (boxCount == boxes.Length)
        {
            Array.Resize(ref boxes, boxCount * 2);
            Array.Resize(ref visited, boxCount * 2);
        }
        var index = boxCount++;
        boxes[index] = box;
        // Half extents of the axis-aligned rectangle around the turned box. Half sizes 2 and 1
        // turned by 45 degrees give about 2.12 both ways. Corner cells the box misses may be
        // included, which costs only a distance test.
        var ex = MathF.Abs(box.AxisX.X) * hx + MathF.Abs(box.AxisZ.X) * hz;
        var ez = MathF.Abs(box.AxisX.Y) * hx + MathF.Abs(box.AxisZ.Y) * hz;
        int x0 = Cell(c.X - ex), x1 = Cell(c.X + ex), z0 = Cell(c.Z - ez), z1 = Cell(c.Z + ez);
        // A huge box goes into every bucket it can fall in at most once around.
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > TableSize)
        {
            x1 = x0 + 63;
            z1 = z0 + 63;
        }
        for (var bz = z0; bz <= z1; bz++)
            for (var bx = x0; bx <= x1; bx++)
            {
                if (entryCount == entryBox.Length)
                {
                    Array.Resize(ref entryBox, entryCount * 2);
                    Array.Resize(ref entryNext, entryCount * 2);
                }
                var h = Hash(bx, bz);
                entryBox[entryCount] = index;
                entryNext[entryCount] = obstacleHead[h];
                obstacleHead[h] = entryCount++;
            }
    }

    /// <summary>
    /// Floor, not a plain cast, keeps cells equally wide across zero: with a bucket of 2, -0.5
    /// falls in cell -1, where a cast would give 0.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(v * invBucket);

    /// <summary>
    /// The mask keeps the result within 0 to 4095 even for negative or wrapped products. Distant
    /// cells can share a bucket, so callers must still check distance.
    /// </summary>
    private static int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & Mask;

    /// <summary>
    /// How far, and which way, agent <paramref name="self"/> should move to stop overlapping its
    /// neighbours; <paramref name="crowded"/> tells whether it touches one that already arrived at
    /// about the same destination (then it has arrived too).
    /// </summary>
    public Vector2 Separation(int self, Vector2 p, float r, out bool crowded)
    {
        var push = Vector2.Zero;
        crowded = false;
        var goal = agentGoal[self];
        var cx = Cell(p.X);
        var cz = Cell(p.Y);
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var j = agentHead[Hash(cx + dx, cz + dz)]; j >= 0; j = agentNext[j])
                {
                    if (j == self) continue;
                    var d = p - agentPos[j];
                    var min = r + agentRadius[j];
                    var d2 = d.LengthSquared();
                    // The extra 0.1 lets agents standing just clear of each other count as
                    // touching for the arrival test, while the push below needs real overlap.
                    var touch = min + 0.1f;
                    if (d2 >= touch * touch) continue;
                    // Goals count as the same within twice the contact distance: two radii of 0.5
                    // accept goals less than 2 apart.
                    if (agentArrived[j] && Vector2.DistanceSquared(agentGoal[j], goal) < 4 * min * min) crowded = true;
                    if (d2 >= min * min) continue;
                    if (d2 < 1e-10f)
                    {
                        // exactly on top of each other: split them by slot order
                        d = j < self ? new Vector2(1, 0) : new Vector2(-1, 0);
                        d2 = 1;
                    }
                    var len = MathF.Sqrt(d2);
                    // Adds a push as long as the overlap: centres 0.7 apart with a contact
                    // distance of 1 give 0.3. Pushes from opposite sides cancel out.
                    push += d / len * (min - len);
                }
            }
        return push;
    }

    /// <summary>
    /// Bends a velocity so that an agent slides along the plain obstacles it is about to touch,
    /// and pushes it out of any it already overlaps.
    /// </summary>
    public Vector2 Avoid(Vector2 p, float y, float r, Vector2 velocity, float dt, float height)
    {
        if (boxCount == 0) return velocity;
        // A new stamp per call marks all boxes unvisited without clearing the array. Before the
        // counter can overflow, the array is zeroed and stamps restart at 1, since 0 means never
        // visited.
        if (++visitStamp == int.MaxValue)
        {
            Array.Clear(visited);
            visitStamp = 1;
        }
        var speed = velocity.Length();
        // Looks a quarter second of travel beyond the radius: radius 0.5 at speed 3.5 gives 1.375.
        var look = r + speed * 0.25f;
        var cx = Cell(p.X);
        var cz = Cell(p.Y);
        for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var e = obstacleHead[Hash(cx + dx, cz + dz)]; e >= 0; e = entryNext[e])
                {
                    var bi = entryBox[e];
                    // A box can turn up through several cells; handling it twice would add its
                    // push twice.
                    if (visited[bi] == visitStamp) continue;
                    visited[bi] = visitStamp;
                    ref var b = ref boxes[bi];
                    // y is the agent's base, so boxes wholly below it or above its head are
                    // ignored.
                    if (b.Top < y || b.Bottom > y + height) continue;
                    var rel = p - b.Center;
                    // Clamping the agent's position in box axes gives the nearest point of the
                    // box, which is the agent's own position when it is inside.
                    var lx = Math.Clamp(Vector2.Dot(rel, b.AxisX), -b.HalfX, b.HalfX);
                    var lz = Math.Clamp(Vector2.Dot(rel, b.AxisZ), -b.HalfZ, b.HalfZ);
                    var q = b.Center + b.AxisX * lx + b.AxisZ * lz;
                    var away = p - q;
                    var dist = away.Length();
                    if (dist >= look) continue;
                    Vector2 n;
                    if (dist > 1e-5f) n = away / dist;
                    else
                    {
                        // inside the box: leave by the nearest side
                        var px = Vector2.Dot(rel, b.AxisX);
                        var pz = Vector2.Dot(rel, b.AxisZ);
                        // The shallower side wins, and an exact zero counts as positive so the
                        // normal never vanishes.
                        n = b.HalfX - MathF.Abs(px) < b.HalfZ - MathF.Abs(pz) ? b.AxisX * MathF.Sign(px == 0 ? 1 : px) : b.AxisZ * MathF.Sign(pz == 0 ? 1 : pz);
                        // Negative depth makes the push below cover the way out plus the radius:
                        // 0.2 inside with radius 0.5 leaves 0.7 to clear.
                        dist = -MathF.Min(b.HalfX - MathF.Abs(px), b.HalfZ - MathF.Abs(pz));
                    }
                    // Negative means heading into the box. Velocity may already have been bent by
                    // an earlier box, so the outcome can depend on chain order.
                    var vn = Vector2.Dot(velocity, n);
                    if (vn < 0)
                    {
                        // Keep most of the speed, turned along the side facing the agent: toward the
                        // wanted way when it leans to one side, else round the side the agent is on.
                        var slide = velocity - n * vn;
                        var sl = slide.Length();
                        var t = new Vector2(-n.Y, n.X);
                        var side = sl > speed * 0.3f ? Vector2.Dot(t, slide) : Vector2.Dot(t, rel);
                        if (side < 0) t = -t;
                        // Half the blocked speed is turned sideways, capped at the incoming speed:
                        // head-on at 4 leaves 2, while 45 degrees would give 4.24 and is held to
                        // 4.
                        velocity = t * MathF.Min(speed, sl + MathF.Abs(vn) * 0.5f);
                    }
                    // Dividing by dt turns distance into velocity, so one step at this added speed
                    // closes half the gap; a dt of zero must be kept out.
                    if (dist < r && dt > 0) velocity += n * ((r - dist) / dt * 0.5f);
                }
            }
        return velocity;
    }
}

/*
 * Checks rays, shape casts and overlaps against scenes whose answers can be worked out by hand.
 * Most casts start at Origin and run along +z, so an expected distance is the near face's z plus
 * 10, less the reach of the cast shape. The tests cover layer masks, triggers, hit order, full
 * buffers, colliders that change after they were made, and allocation. Where a transform changes,
 * a frame is run before the next query, while changes to size, enabled state and activity are
 * queried at once.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class QueryTests : PhysicsTest
{
    /// <summary>
    /// Level with the targets at y = 1, so a ray along +z meets them through the middle.
    /// </summary>
    private static readonly Vector3 Origin = new(0, 1, -10);

    public static TheoryData<string> Shapes => ["box", "sphere", "capsule"];

    /// <summary>
    /// All three shapes have their near surface at z - 1, which lets one set of numbers serve them
    /// all. The capsule needs direction 0 for this: laid along z, its height of 4 would bring the
    /// near end to z - 2.
    /// </summary>
    private static Collider Target(string kind, float z, int layer = 0) => kind switch
    {
        "box" => Box("T", new Vector3(0, 1, z), new Vector3(2, 2, 2), layer),
        "sphere" => Sphere("T", new Vector3(0, 1, z), 1, layer),
        _ => Capsule("T", new Vector3(0, 1, z), 1, 4, 0, layer),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Ray_hits_near_face_of_each_shape(string kind)
    {
        var t = Target(kind, 0);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        Assert.Same(t, hit.Collider);
        // From z = -10 to the near surface at z = -1.
        Assert.Equal(9f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Point.Z, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.Same(t.SceneObject, hit.SceneObject);
        Assert.Null(hit.RigidBody);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Sphere_and_capsule_casts_stop_short_by_their_radius(string kind)
    {
        Target(kind, 0);
        Assert.True(Physics.SphereCast(Origin, 0.2f, MathX.Forward, out var s, 100));
        // The distance is how far the sphere's centre travels, 9 - 0.2, while the hit point lies
        // on the target's surface at z = -1.
        Assert.Equal(8.8f, s.Distance, 2);
        Assert.Equal(-1f, s.Point.Z, 2);
        // The two points are the centres of the capsule's end caps. It stands upright across the
        // ray, so just its radius shortens the way, as with the sphere.
        Assert.True(Physics.CapsuleCast(Origin - new Vector3(0, 0.3f, 0), Origin + new Vector3(0, 0.3f, 0), 0.2f, MathX.Forward, out var c, 100));
        Assert.Equal(8.8f, c.Distance, 2);
        // The vector holds half extents: 0.25 ahead of the centre leaves 9 - 0.25 = 8.75.
        Assert.True(Physics.BoxCast(Origin, new Vector3(0.25f), MathX.Forward, out var b, Quaternion.Identity, 100));
        Assert.Equal(8.75f, b.Distance, 2);
        Assert.Equal(-1f, b.Normal.Z, 2);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(-257, false)]        // all but layer 8
    [InlineData(1 << 8, true)]
    [InlineData(512, false)]         // only layer 9
    [InlineData(0, false)]
    public void Layer_masks_select_what_a_ray_sees(int mask, bool hits)
    {
        // Layer 8 is bit 256 of the mask. -1 has that bit set, -257 is ~256 and lacks it, and 0
        // selects no layer at all.
        Box("OnLayer8", new Vector3(0, 1, 0), Vector3.One, layer: 8);
        Assert.Equal(hits, Physics.Raycast(Origin, MathX.Forward, out _, 100, mask));
        Assert.Equal(hits, Physics.SphereCast(Origin, 0.2f, MathX.Forward, out _, 100, mask));
        Assert.Equal(hits, Physics.OverlapSphere(new Vector3(0, 1, 0), 1, mask).Length == 1);
    }

    [Fact]
    public void Triggers_are_skipped_unless_asked_for()
    {
        // Stands in front of the wall, so a query that counted triggers would report this one
        // first.
        Box("Trigger", new Vector3(0, 1, 0), Vector3.One, trigger: true);
        var wall = Box("Wall", new Vector3(0, 1, 5), Vector3.One);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        Assert.Same(wall, hit.Collider);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out hit, Physics.Infinity, -1, QueryTriggers.Collide));
        Assert.Equal("Trigger", hit.Collider!.Name);
        Assert.Single(Physics.RaycastAll(Origin, MathX.Forward));
        // The trigger and the wall behind it both count once triggers are asked for.
        Assert.Equal(2, Physics.RaycastAll(Origin, MathX.Forward, 100, -1, QueryTriggers.Collide).Length);
    }

    [Fact]
    public void Unlimited_ray_reaches_far_objects_and_a_limited_one_does_not()
    {
        Box("Far", new Vector3(0, 1, 5000), new Vector3(10, 10, 10));
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        // The box is 10 deep, so its near face is at 4995, which is 5005 from the origin.
        Assert.Equal(5005f, hit.Distance, 1);
        Assert.True(Physics.Raycast(new Ray(Origin, MathX.Forward), out _));
        Assert.False(Physics.Raycast(Origin, MathX.Forward, out _, 1000));
        Assert.True(Physics.SphereCast(Origin, 0.2f, MathX.Forward, out _));
    }

    [Fact]
    public void All_hits_come_nearest_first_and_a_full_buffer_keeps_the_nearest()
    {
        // Made out of order, so that neither the order of creation nor its reverse can pass for
        // the order by distance.
        foreach (var z in new[] { 6f, 2f, 8f, 4f }) Box("B" + z, new Vector3(0, 1, z), Vector3.One);
        var all = Physics.RaycastAll(Origin, MathX.Forward);
        Assert.Equal(["B2", "B4", "B6", "B8"], all.Select(h => h.Collider!.Name));
        var buf = new RaycastHit[2];
        // Four boxes are in line but the buffer holds two. The return value is the number written,
        // and the farther hits are the ones dropped.
        Assert.Equal(2, Physics.RaycastNonAlloc(Origin, MathX.Forward, buf));
        Assert.Equal(["B2", "B4"], buf.Select(h => h.Collider!.Name));
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var first));
        Assert.Equal("B2", first.Collider!.Name);
        var caps = Physics.CapsuleCastAll(Origin, Origin + MathX.Up * 0.2f, 0.2f, MathX.Forward, 100);
        Assert.Equal(["B2", "B4", "B6", "B8"], caps.Select(h => h.Collider!.Name));
    }

    [Fact]
    public void Ray_starting_inside_a_collider_ignores_it()
    {
        // Spans z = -11 to -9 around the ray's start. The ray does cross the far side on its way
        // out, and that must not count as a hit.
        Box("Around", new Vector3(0, 1, -10), new Vector3(2, 2, 2));
        var wall = Box("Wall", new Vector3(0, 1, 0), Vector3.One);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        Assert.Same(wall, hit.Collider);
    }

    // A wall 6 wide, 0.5 deep at the origin; the ray along +z down the middle meets its near face.
    [Theory]
    [InlineData(0f, 0f, 9.75f)]     // set again where it stands
    [InlineData(2f, 0f, 11.75f)]    // moved only
    [InlineData(0f, 90f, 7f)]       // turned only: now 6 deep
    [InlineData(2f, 90f, 9f)]       // both
    public void A_moved_collider_is_found_at_its_new_pose_whichever_half_changed(float z, float yaw, float distance)
    {
        var wall = Box("W", new Vector3(0, 1, 0), new Vector3(6, 2, 0.5f));
        // Lets the world take in the first pose, so what follows is a change to a known collider
        // and not its first placement.
        Frames(1);
        wall.Transform.SetPositionAndRotation(new Vector3(0, 1, z), MathX.Euler(0, yaw, 0));
        Frames(1);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        // The distance is 10 + z less half the depth along the ray: unturned 10 + 2 - 0.25 =
        // 11.75, turned by 90 degrees 10 + 2 - 3 = 9.
        Assert.Equal(distance, hit.Distance, 2);
        // and again back, the other half staying
        wall.Transform.Position = new Vector3(0, 1, 0);
        Frames(1);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out hit));
        // The position is back at z = 0 but the yaw stays, so a turned wall still gives 10 - 3 =
        // 7.
        Assert.Equal(yaw == 0 ? 9.75f : 7f, hit.Distance, 2);
    }

    [Fact]
    public void Collider_honours_center_scale_rotation_and_later_changes()
    {
        var box = Box("B", new Vector3(0, 1, 0), Vector3.One);
        box.Transform.LocalScale = new Vector3(1, 1, 4);
        // The centre offset is scaled with the box: 0.5 * 4 puts the middle at z = 2, with 2 on
        // either side.
        box.Center = new Vector3(0, 0, 0.5f);  // scaled: the box spans z = 0 .. 4
        Frames(1);
        Assert.True(Physics.Raycast(Origin, MathX.Forward, out var hit));
        Assert.Equal(10f, hit.Distance, 2);

        box.Transform.Rotation = MathX.Euler(0, 90, 0);  // now spans x = 0 .. 4, z = -0.5 .. 0.5
        Frames(1);
        // Moved to x = 2, the middle of the turned box, because a ray at x = 0 would run along its
        // end face.
        var side = Origin + new Vector3(2, 0, 0);
        Assert.True(Physics.Raycast(side, MathX.Forward, out hit));
        Assert.Equal(9.5f, hit.Distance, 2);

        box.Size = new Vector3(3, 1, 1);  // local X turned onto world Z: z = -1.5 .. 1.5
        // No frame has run since the size changed, so the query itself must see the new box. The
        // same holds for the enabled, active and destroyed states below.
        Assert.True(Physics.Raycast(side, MathX.Forward, out hit));
        Assert.Equal(8.5f, hit.Distance, 2);
        box.Enabled = false;
        Assert.False(Physics.Raycast(side, MathX.Forward, out _));
        box.Enabled = true;
        box.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(side, MathX.Forward, out _));
        box.SceneObject.SetActive(true);
        Assert.True(Physics.Raycast(side, MathX.Forward, out _));
        SceneObject.Destroy(box.SceneObject);
        Assert.False(Physics.Raycast(side, MathX.Forward, out _));
        // Destroying the object must also take its collider out of the world's count, not just
        // hide it from queries.
        Assert.Equal(0, World.ColliderCount);
    }

    [Fact]
    public void Overlaps_find_touching_colliders_only()
    {
        var a = Sphere("A", new Vector3(0, 0, 0), 0.5f);
        Box("B", new Vector3(3, 0, 0), Vector3.One);
        // The radii add up to 1, so centres 0.9 apart touch and centres 1.1 apart do not. Box B
        // begins at x = 2.5, beyond either query.
        Assert.Equal([a], Physics.OverlapSphere(new Vector3(0.9f, 0, 0), 0.5f));
        Assert.Empty(Physics.OverlapSphere(new Vector3(1.1f, 0, 0), 0.5f));
        // With a half extent of 1.2 the query spans x = 0.3 to 2.7, which reaches into the sphere,
        // ending at 0.5, and the box, starting at 2.5.
        Assert.Equal(2, Physics.OverlapBox(new Vector3(1.5f, 0, 0), new Vector3(1.2f, 0.5f, 0.5f)).Length);
        var buf = new Collider[1];
        // Both colliders are in reach, yet the result is the number that fitted the buffer, not
        // the number found.
        Assert.Equal(1, Physics.OverlapSphereNonAlloc(new Vector3(1.5f, 0, 0), 3, buf));
    }

    [Fact]
    public void Overlaps_list_colliders_in_the_order_they_were_made_however_the_tree_was_built()
    {
        // The tree's order differs between processes; what a mover is pushed out of first and
        // which trigger hears first must not, or a long seeded run takes another turn.
        var made = new List<Collider>();
        // A grid five wide with 0.3 between centres. The spheres have radius 1, so they overlap
        // heavily and one query can reach them all.
        for (var i = 0; i < 24; i++) made.Add(Sphere("S" + i, new Vector3(i % 5 * 0.3f, 0, i / 5 * 0.3f), 1));
        Frames(1);
        // Moved about in another order, so the tree is rebuilt round them.
        for (var i = made.Count - 1; i >= 0; i -= 3) made[i].Transform.Position += new Vector3(0.1f, 0, -0.2f);
        Frames(1);
        // A centre may be up to 1.5 away. The grid's corners are about 0.85 from here, and the
        // shift of about 0.22 cannot carry a sphere out of reach.
        var found = Physics.OverlapSphere(new Vector3(0.6f, 0, 0.6f), 0.5f);
        Assert.Equal(made.Count, found.Length);
        // Compares element by element, so a right set in the wrong order fails.
        Assert.Equal(made, found);
    }

    [Fact]
    public void Steady_queries_allocate_nothing()
    {
        for (var i = 0; i < 50; i++) Box("B" + i, new Vector3(i % 10 * 3, 1, i / 10 * 3), Vector3.One);
        // The buffers are made once outside Run, so they add nothing to the measured allocations.
        var hits = new RaycastHit[8];
        var cols = new Collider[8];
        void Run()
        {
            for (var i = 0; i < 100; i++)
            {
                var o = new Vector3(i % 30, 1, -5);
                Physics.Raycast(o, MathX.Forward, out _, 100, -257);
                Physics.Raycast(o, MathX.Forward, out _);
                Physics.RaycastNonAlloc(o, MathX.Forward, hits);
                Physics.SphereCast(o, 0.2f, MathX.Forward, out _, 100);
                Physics.CapsuleCastNonAlloc(o, o + MathX.Up, 0.2f, MathX.Forward, hits, 100);
                Physics.OverlapSphereNonAlloc(o, 2, cols);
            }
        }
        // A first run gets one-time costs out of the way, so the measurement sees the steady
        // state.
        Run();
        var allocated = Allocations.Steady(() =>
        {
            Run();
        });
        Assert.Equal(0, allocated);
    }
}

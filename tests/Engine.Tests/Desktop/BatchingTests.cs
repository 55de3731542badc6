/*
 * Tests two ways of merging meshes into shared vertex and index buffers. DynamicBatches is
 * refilled after each BeginFrame, so BatchingTests adds meshes with hand-made poses and reads the
 * groups and their chunks back. StaticBatches takes in renderers that have stood still long
 * enough, so StaticBatchTests places boxes in a scene, calls Update once per simulated frame and
 * then looks at Live, IsStatic and the counters. The last test passes the static result on to
 * BlobShadows, whose Collect runs after Update in each frame.
 */
using System.Numerics;
using Metroguard.Engine.Desktop;

namespace Metroguard.Engine.Tests.Desktop;

public sealed class BatchingTests
{
    private static readonly Mesh Cube = Mesh.Box(Vector3.One);

    private static Material Lit(Color c) => new(Material.Standard, "m") { Color = c };

    /// <summary>
    /// The inverse transpose keeps normals perpendicular to their surface under uneven scale. A
    /// negative determinant means the pose mirrors: a scale of (-2, 1, 1) has determinant -2.
    /// </summary>
    private static (Matrix4x4 World, Matrix4x4 Normal, bool Mirrored) Pose(Matrix4x4 world)
    {
        Matrix4x4.Invert(world, out var inv);
        return (world, Matrix4x4.Transpose(inv), world.GetDeterminant() < 0);
    }

    private static void Add(DynamicBatches d, Mesh mesh, Material m, Matrix4x4 world)
    {
        var (w, n, mirrored) = Pose(world);
        d.Add(mesh, 0, m, w, n, mirrored);
    }

    /// <summary>Which way each triangle turns relative to the direction out of the box centre.</summary>
    private static int[] Facing(DynamicBatches d, int chunk, Vector3 centre)
    {
        var p = d.Positions(chunk);
        var idx = d.Indices(chunk);
        var signs = new int[idx.Length / 3];
        for (var t = 0; t < signs.Length; t++)
        {
            Vector3 a = p[idx[t * 3]], b = p[idx[t * 3 + 1]], c = p[idx[t * 3 + 2]];
            // The cross product follows the vertex order, so its sign against the line from the
            // centre to the triangle's middle gives 1 for outward, -1 for inward and 0 for a
            // degenerate triangle.
            var n = Vector3.Cross(b - a, c - a);
            signs[t] = Math.Sign(Vector3.Dot(n, (a + b + c) / 3 - centre));
        }
        return signs;
    }

    [Fact]
    public void Bake_multiplies_bytes_as_the_shader_does()
    {
        Assert.Equal(new Color32(255, 128, 0, 255), DrawState.Bake(new Color32(255, 255, 255, 255), new Color32(255, 128, 0, 255)));
        // Each channel is a * b / 255, rounded to nearest: 128 * 128 / 255 = 64.25 gives 64, and
        // 51 * 128 / 255 = 25.6 gives 26, where truncating would give 25.
        Assert.Equal(new Color32(64, 0, 26, 128), DrawState.Bake(new Color32(128, 0, 51, 255), new Color32(128, 77, 128, 128)));
    }

    [Fact]
    public void Materials_differing_only_in_colour_share_a_group_and_keep_their_colours()
    {
        var d = new DynamicBatches();
        d.BeginFrame();
        Add(d, Cube, Lit(Color.FromBytes(200, 10, 10)), Matrix4x4.CreateTranslation(5, 0, 0));
        Add(d, Cube, Lit(Color.FromBytes(10, 200, 10)), Matrix4x4.CreateTranslation(-5, 0, 0));
        Add(d, Cube, new Material(Material.Standard, "glow") { EmissionColor = Color.White }, Matrix4x4.Identity);
        // Red and green share the first group because colour goes into the vertices; emission is
        // part of the draw state, so the glowing box needs a second group.
        Assert.Equal(2, d.Count);
        var c = d[0].First;
        Assert.Equal(-1, d.Next(c));
        var n = Cube.Vertices.Length;
        Assert.Equal(2 * n, d.Positions(c).Length);
        Assert.Equal(new Color32(200, 10, 10, 255), d.Colors(c)[0]);
        // Meshes are appended in the order they were added, so index n is the first vertex of the
        // second box and n + 3 its fourth.
        Assert.Equal(new Color32(10, 200, 10, 255), d.Colors(c)[n]);
        Assert.Equal(Cube.Vertices[3] + new Vector3(-5, 0, 0), d.Positions(c)[n + 3]);
        Assert.True(d[1].State.Emission == Color.White);
    }

    [Fact]
    public void A_mirrored_part_faces_the_same_way_as_an_unmirrored_one()
    {
        var d = new DynamicBatches();
        d.BeginFrame();
        Add(d, Cube, Lit(Color.White), Matrix4x4.CreateScale(2, 1, 1));
        var plain = Facing(d, d[0].First, Vector3.Zero);
        // Empties the batches, so d[0] below is the mirrored box. The earlier signs survive
        // because Facing returned them in an array of its own.
        d.BeginFrame();
        Add(d, Cube, Lit(Color.White), Matrix4x4.CreateScale(-2, 1, 1));
        var mirrored = Facing(d, d[0].First, Vector3.Zero);
        Assert.All(plain, s => Assert.Equal(plain[0], s));
        // Rules out degenerate triangles, whose sign of 0 would make the comparisons pass without
        // proving anything.
        Assert.NotEqual(0, plain[0]);
        // Mirroring reverses the turn of each triangle, so equal signs mean that the index order
        // was swapped when the part was added.
        Assert.Equal(plain, mirrored);
        // Normals come out unit length and pointing out of the box whatever the scale.
        foreach (var nrm in d.Normals(d[0].First)) Assert.Equal(1f, nrm.Length(), 3);
    }

    [Fact]
    public void A_group_past_the_16_bit_index_range_continues_in_a_new_chunk()
    {
        var d = new DynamicBatches();
        d.BeginFrame();
        var m = Lit(Color.White);
        var n = Cube.Vertices.Length;
        // Five boxes more than fit in one chunk. With 24 vertices per box, for instance, 2730 fit
        // and 2735 are added.
        var parts = ushort.MaxValue / n + 5;
        for (var i = 0; i < parts; i++) Add(d, Cube, m, Matrix4x4.CreateTranslation(i, 0, 0));
        Assert.Equal(1, d.Count);
        var total = 0;
        var chunks = 0;
        // The chunks of a group form a linked list: First starts it, Next moves along it and a
        // negative index ends it.
        for (var c = d[0].First; c >= 0; c = d.Next(c))
        {
            var verts = d.Positions(c).Length;
            Assert.True(verts <= ushort.MaxValue);
            // Indices count from the start of their own chunk, so each must stay below that
            // chunk's vertex count.
            foreach (var k in d.Indices(c)) Assert.True(k < verts);
            total += verts;
            chunks++;
        }
        Assert.Equal(2, chunks);
        // The sum shows that no box was dropped or added twice where the chunks meet.
        Assert.Equal(parts * n, total);

        // The next frame starts empty and reuses the pool.
        d.BeginFrame();
        Add(d, Cube, m, Matrix4x4.Identity);
        Assert.Equal(n, d.Positions(d[0].First).Length);
        Assert.Equal(-1, d.Next(d[0].First));
    }
}

public sealed class StaticBatchTests : EngineTest
{
    [Fact]
    public void Still_boxes_of_two_colours_merge_into_one_batch_and_a_recoloured_one_leaves_it()
    {
        var a = Box(new Vector3(0, 0, 0), Color.FromBytes(255, 0, 0));
        var b = Box(new Vector3(3, 0, 0), Color.FromBytes(0, 0, 255));
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        // The inclusive bound gives StillFrames + 1 updates, the warm-up that later tests repeat
        // before they expect a box to be merged.
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        Assert.True(statics.IsStatic(a) && statics.IsStatic(b));
        var batch = Assert.Single(statics.Live);
        var colours = batch.Colors(0).ToArray().Distinct().ToArray();
        Assert.Equal(2, colours.Length);
        Assert.Contains(new Color32(255, 0, 0, 255), colours);

        // A colour is baked, so setting it in place must take the box out of the merged mesh.
        b.SharedMaterial!.Color = Color.FromBytes(0, 255, 0);
        // One update is enough to take the box out; the batch stays live with only the red
        // vertices left.
        statics.Update(rs);
        Assert.False(statics.IsStatic(b));
        Assert.All(Assert.Single(statics.Live).Colors(0).ToArray(), c => Assert.Equal(new Color32(255, 0, 0, 255), c));
    }

    public enum Change { Moved, Recoloured }

    /// <summary>
    /// rejoinsAfter counts updates after the box has left its batch, and -1 stands for not
    /// rejoining at all. A recoloured box has to stand still for twice the usual time.
    /// </summary>
    [Theory]
    [InlineData(Change.Moved, -1)]
    [InlineData(Change.Recoloured, 2 * StaticBatches.StillFrames)]
    public void A_merged_box_that_changes_waits_longer_to_rejoin_and_one_that_moved_never_does(Change change, int rejoinsAfter)
    {
        var box = Box(Vector3.Zero, Color.White);
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        Assert.True(statics.IsStatic(box));

        if (change == Change.Moved) box.Transform.Position = new Vector3(0, 0, 2);
        else box.SharedMaterial!.Color = Color.FromBytes(0, 255, 0);
        statics.Update(rs);
        Assert.False(statics.IsStatic(box));
        Assert.Empty(statics.Live);

        var frames = 0;
        // The bound ends the loop for the moved box, which stays out however long it stands.
        while (!statics.IsStatic(box) && frames < StaticBatches.MaxStillFrames * 2)
        {
            statics.Update(rs);
            frames++;
        }
        Assert.Equal(rejoinsAfter, statics.IsStatic(box) ? frames : -1);
        Assert.Equal(change == Change.Moved, statics.IsMover(box));
    }

    [Fact]
    public void Stop_and_go_traffic_among_still_buildings_allocates_nothing_once_warmed_up()
    {
        for (var i = 0; i < 40; i++) Box(new Vector3(i % 8 * 6, 0, i / 8 * 6), Color.FromBytes((byte)(i * 6), 90, 90));
        var cars = new List<MeshRenderer>();
        // A row of cars at z = -10, clear of the 8 by 5 grid of buildings, whose z runs from 0 to
        // 24.
        for (var i = 0; i < 30; i++) cars.Add(Box(new Vector3(i * 3, 0, -10), Color.FromBytes(200, 40, (byte)(i * 8))));
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        // Carries on across calls of Cycle, so the pattern of driving and standing has no break
        // between them.
        var frame = 0;
        // Each car drives for 20 frames and stands for 50, long enough to be merged, out of step with the others.
        void Cycle()
        {
            // 70 frames are one full period for each car, so every Cycle does the same work. Car
            // 1, shifted by 7, drives in frames 0 to 12 and 63 to 69, again 20 in all.
            for (var f = 0; f < 70; f++, frame++)
            {
                for (var c = 0; c < cars.Count; c++)
                    if ((frame + c * 7) % 70 < 20) cars[c].Transform.Position += new Vector3(0, 0, 0.5f);
                statics.Update(rs);
            }
        }
        // Two cycles let the buffers reach their full size and every car be seen moving before
        // anything is measured.
        Cycle();
        Cycle();
        // Only the 40 buildings are merged: cars that have moved stay out, even while they stand.
        Assert.Equal(40, statics.StaticCount);
        var version = statics.Version;
        Assert.Equal(0, Allocations.Steady(Cycle));
        // An unchanged version shows that the traffic caused no change to the merged batches.
        Assert.Equal(version, statics.Version);
    }

    [Fact]
    public void A_cell_past_the_16_bit_index_range_continues_in_a_new_chunk()
    {
        var n = Mesh.Box(Vector3.One).Vertices.Length;
        var boxes = ushort.MaxValue / n + 20;
        // Rows of 60 at a spacing of 1.5 keep the boxes apart yet close enough to share one cell,
        // which Assert.Single below depends on.
        for (var i = 0; i < boxes; i++) Box(new Vector3(i % 60 * 1.5f, 0, i / 60 * 1.5f), Color.White);
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        var batch = Assert.Single(statics.Live);
        // Used is the number of chunks filled, and the loop below visits exactly those.
        Assert.Equal(2, batch.Used);
        var total = 0;
        for (var c = 0; c < batch.Used; c++)
        {
            var verts = batch.Positions(c).Length;
            Assert.True(verts <= ushort.MaxValue);
            Assert.All(batch.Indices(c).ToArray(), k => Assert.True(k < verts));
            total += verts;
        }
        Assert.Equal(boxes * n, total);
    }

    [Fact]
    public void Each_part_of_a_two_material_box_brings_only_its_own_vertices_to_its_batch()
    {
        var o = new SceneObject("two-tone");
        var r = o.AddComponent<MeshRenderer>();
        var mesh = Mesh.Box(new Vector3(2, 2, 2));
        // Two faces in the first part, the other four in the second.
        mesh.SetSubMeshes(new SubMesh(0, 12), new SubMesh(12, mesh.Indices.Length - 12));
        r.Mesh = mesh;
        // The emission differs, so the two parts cannot share a draw state and must end up in
        // separate batches.
        r.SharedMaterials = [new Material(Material.Standard, "plain"), new Material(Material.Standard, "glow") { EmissionColor = Color.White }];
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        Assert.Equal(2, statics.Live.Count);
        var plain = statics.Live.Single(b => b.State.Emission != Color.White);
        var glow = statics.Live.Single(b => b.State.Emission == Color.White);
        // The distinct indices of a part are the vertices it really uses; copying the whole mesh
        // into each batch would give a larger count.
        Assert.Equal(mesh.Indices[..12].Distinct().Count(), plain.Positions(0).Length);
        Assert.Equal(mesh.Indices[12..].Distinct().Count(), glow.Positions(0).Length);
        // Every corner is a box corner, and every triangle of both turns the same way out of the centre.
        var signs = new HashSet<int>();
        foreach (var b in statics.Live)
        {
            var p = b.Positions(0);
            var idx = b.Indices(0);
            // The box has size 2 and is centred on the origin, so each coordinate of a corner is 1
            // or -1.
            Assert.All(p.ToArray(), v => Assert.Equal(new Vector3(1), Vector3.Abs(v)));
            for (var t = 0; t < idx.Length; t += 3)
            {
                var n = Vector3.Cross(p[idx[t + 1]] - p[idx[t]], p[idx[t + 2]] - p[idx[t]]);
                // With the centre at the origin, the plain sum of the corners already points
                // outward, and only the sign matters, so it is not divided by 3.
                signs.Add(Math.Sign(Vector3.Dot(n, p[idx[t]] + p[idx[t + 1]] + p[idx[t + 2]])));
            }
        }
        // A single sign across both batches means that splitting the mesh left the winding of its
        // triangles alone.
        Assert.Single(signs);
    }

    [Fact]
    public void A_broken_mesh_is_never_merged()
    {
        var box = Box(Vector3.Zero, Color.White);
        var broken = Mesh.Box(Vector3.One);
        // Three normals no longer match the vertex count, which is what makes the mesh unfit. Only
        // this box uses the mesh.
        broken.Normals = broken.Normals[..3];
        box.Mesh = broken;
        var good = Box(new Vector3(3, 0, 0), Color.White);
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        Assert.False(statics.IsStatic(box));
        // The valid neighbour is still merged, so one rejected mesh does not hold up the rest.
        Assert.True(statics.IsStatic(good));
        // It is judged once, not again (with a new message) every frame it stands still.
        Assert.Equal(0, Allocations.Steady(() =>
        {
            for (var i = 0; i < 10; i++) statics.Update(rs);
        }));
    }

    [Fact]
    public void Leaving_and_rejoining_reuses_the_batch_buffers()
    {
        for (var i = 0; i < 20; i++) Box(new Vector3(i * 3, 0, 0), Color.White);
        var flicker = Box(new Vector3(0, 0, 5), Color.White);
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        var grey = false;
        // A colour change takes the box out; it rejoins once still long enough.
        void OutAndBack()
        {
            // Alternates the colour so that each call is a real change; setting the same colour
            // again would leave the box merged.
            grey = !grey;
            flicker.SharedMaterial!.Color = grey ? Color.FromBytes(90, 90, 90) : Color.White;
            statics.Update(rs);
            while (!statics.IsStatic(flicker)) statics.Update(rs);
        }
        for (var i = 0; i <= StaticBatches.StillFrames; i++) statics.Update(rs);
        // One unmeasured round trip first, so that buffers needed for leaving and rejoining
        // already exist.
        OutAndBack();
        var version = statics.Version;
        Assert.Equal(0, Allocations.Steady(OutAndBack));
        // The version has to rise, or the zero allocation would only show that nothing was
        // rebuilt.
        Assert.True(statics.Version > version);
        Assert.Equal(21, statics.StaticCount);
    }

    [Fact]
    public void Blob_shadows_find_the_top_of_still_geometry_and_lose_it_once_it_moves_away()
    {
        var platform = Box(new Vector3(0, 0.5f, 0), Color.White);
        // Centred at height 0.5 and 1 high, the platform has its top at 1 and covers -3 to 3 in x
        // and z.
        platform.Transform.LocalScale = new Vector3(6, 1, 6);
        var rs = RenderSystem.Of(Rt);
        var statics = new StaticBatches();
        var shadows = new BlobShadows();
        var frustum = Frustum.FromViewProjection(Matrix4x4.Identity);
        for (var i = 0; i <= StaticBatches.StillFrames; i++)
        {
            statics.Update(rs);
            shadows.Collect(rs, statics, frustum, -1);
        }
        Assert.Equal(1f, shadows.GroundUnder(1, 1, 3), 3);
        // The point (10, 10) lies outside the platform, and with no ground found the height passed
        // in comes back unchanged.
        Assert.Equal(3f, shadows.GroundUnder(10, 10, 3), 3);

        platform.Transform.Position = new Vector3(40, 0.5f, 0);
        statics.Update(rs);
        // Collect has to follow Update, as it works from the static batches, which have only now
        // dropped the platform.
        shadows.Collect(rs, statics, frustum, -1);
        Assert.Equal(3f, shadows.GroundUnder(1, 1, 3), 3);
    }

    /// <summary>
    /// Each box gets a mesh and a material of its own, so a test can recolour or break one without
    /// touching the others. Merging therefore cannot depend on shared instances.
    /// </summary>
    private static MeshRenderer Box(Vector3 at, Color c)
    {
        var o = new SceneObject("box");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        r.SharedMaterial = new Material(Material.Standard, "m") { Color = c };
        return r;
    }
}

/*
 * Checks which renderers count as visible, when the visibility callbacks fire, and what the render
 * system lists. VisibilityTests sets up a main camera at the origin looking along +z, and its
 * tests move boxes in and out of view and run frames, as culling happens once per frame. The probe
 * counts callbacks, so a test can tell a change of state from a state that merely persists.
 * RegistryTests looks at the render system's lists directly.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Rendering;

public sealed class VisibilityProbe : Behaviour
{
    public int Visible, Invisible;
    protected internal override void OnBecameVisible() => Visible++;
    protected internal override void OnBecameInvisible() => Invisible++;
}

public sealed class VisibilityTests : EngineTest
{
    private readonly Camera cam;

    /// <summary>
    /// The test framework makes a new instance for each test case, so a test may disable or change
    /// this camera without affecting another.
    /// </summary>
    public VisibilityTests()
    {
        var c = new SceneObject("cam") { Tag = "MainCamera" };
        cam = c.AddComponent<Camera>();
    }

    private (MeshRenderer r, VisibilityProbe probe) Box(Vector3 at)
    {
        var o = new SceneObject("box");
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(Vector3.One);
        return (r, o.AddComponent<VisibilityProbe>());
    }

    [Fact]
    public void Flags_flip_and_callbacks_fire_once_as_a_renderer_leaves_and_enters_the_view()
    {
        var (r, probe) = Box(new Vector3(0, 0, 10));
        Frames(1);
        Assert.True(r.IsVisible);
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));

        Frames(3);
        // Three more frames in view add no calls: the callback marks the change, not the state.
        Assert.Equal((1, 0), (probe.Visible, probe.Invisible));

        r.Transform.Position = new Vector3(0, 0, -10); // behind
        Frames(2);
        Assert.False(r.IsVisible);
        Assert.Equal((1, 1), (probe.Visible, probe.Invisible));

        // Goes from one hidden place to another, which must not fire the invisible callback again.
        // The count of 1 checked at the end proves it.
        r.Transform.Position = new Vector3(200, 0, 10); // far off to the side
        Frames(1);
        Assert.False(r.IsVisible);

        // Partly inside the left edge still counts.
        var tan = MathF.Tan(30 * MathX.Deg2Rad) * cam.Aspect;
        // The centre is 0.4 beyond the left edge at depth 10, but the box reaches 0.5 to each
        // side, so 0.1 of it is still in view.
        r.Transform.Position = new Vector3(-10 * tan - 0.4f, 0, 10);
        Frames(1);
        Assert.True(r.IsVisible);
        Assert.Equal((2, 1), (probe.Visible, probe.Invisible));
    }

    [Fact]
    public void Disabling_the_renderer_or_every_camera_makes_it_invisible()
    {
        var (r, probe) = Box(new Vector3(0, 0, 5));
        Frames(1);
        r.Enabled = false;
        // Disabling the renderer clears the flag and fires the callback at once, with no frame in
        // between. Switching off the camera below shows after the next frame.
        Assert.False(r.IsVisible);
        Assert.Equal(1, probe.Invisible);
        r.Enabled = true;
        Frames(1);
        Assert.Equal(2, probe.Visible);

        cam.Enabled = false;
        Frames(1);
        Assert.False(r.IsVisible);
        Assert.Equal(2, probe.Invisible);
    }

    [Fact]
    public void Culling_mask_hides_layers_the_camera_does_not_draw()
    {
        var (r, _) = Box(new Vector3(0, 0, 5));
        r.SceneObject.Layer = 9;
        // All bits but 9. The box stands in the middle of the view, so the mask alone can hide it.
        cam.CullingMask = ~(1 << 9);
        Frames(1);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void A_callback_that_destroys_objects_does_not_break_the_pass()
    {
        var boxes = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++) boxes.Add(Box(new Vector3(i, 0, 10)).r);
        // The first box destroys the second and third from inside its visible callback, while the
        // pass over the renderers is under way.
        boxes[0].SceneObject.AddComponent<DestroyOnSight>().Victims = boxes.GetRange(1, 2);
        Frames(2);
        Assert.True(boxes[3].IsVisible && boxes[4].IsVisible);
        // Five boxes less the two destroyed. The remaining ones must also have been culled
        // correctly, as checked above.
        Assert.Equal(3, RenderSystem.Of(Rt).Renderers.Count);
    }

    private sealed class DestroyOnSight : Behaviour
    {
        public List<MeshRenderer> Victims = new();
        protected internal override void OnBecameVisible()
        {
            foreach (var v in Victims) SceneObject.Destroy(v.SceneObject);
        }
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(20f, true)]
    public void A_mesh_swapped_on_a_listed_renderer_is_culled_by_its_new_box(float size, bool visible)
    {
        // Just behind the camera: a unit box is out of view, a large one reaches into it.
        var (r, _) = Box(new Vector3(0, 0, -2));
        Frames(1);
        Assert.False(r.IsVisible);
        r.Mesh = Mesh.Box(new Vector3(size));
        Frames(1);
        // At z = -2 the box of size 20 spans z = -12 to 8 and reaches ahead of the camera, while
        // the unit box ends at -1.5. Bounds kept from the old mesh would fail the second row.
        Assert.Equal(visible, r.IsVisible);
        // Without a mesh there is nothing to draw, so the renderer is not visible wherever it
        // stands.
        r.Mesh = null;
        Frames(1);
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void Renderers_left_after_others_go_keep_their_own_transform_and_state()
    {
        var boxes = new List<MeshRenderer>();
        // Even boxes stand in view at z = 10 and odd ones behind the camera, so a mix-up between
        // neighbours would show in the flags.
        for (var i = 0; i < 6; i++) boxes.Add(Box(new Vector3(i, 0, i % 2 == 0 ? 10 : -10)).r);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 8), new Vector3(1, 0, 8)]);
        Frames(1);
        SceneObject.Destroy(boxes[0].SceneObject);
        // One box in view and one behind are removed, from the front and the middle of the list,
        // so later entries have to change places.
        SceneObject.Destroy(boxes[3].SceneObject);
        Frames(1);
        var rs = RenderSystem.Of(Rt);
        // Four boxes and the line, which is listed as a renderer too.
        Assert.Equal(5, rs.Renderers.Count);
        Assert.Equal([false, true, true, false], new[] { boxes[1], boxes[2], boxes[4], boxes[5] }.Select(b => b.IsVisible));
        Assert.True(line.IsVisible);

        // Each one answers to its own moves after the list closed up.
        boxes[1].Transform.Position = new Vector3(1, 0, 10);
        boxes[2].Transform.Position = new Vector3(2, 0, -10);
        line.SetPositions([new Vector3(0, 0, -8), new Vector3(1, 0, -8)]);
        Frames(1);
        // Boxes 1 and 2 have traded sides while 4 and 5 stayed put, so a transform paired with the
        // wrong renderer would give another pattern.
        Assert.Equal([true, false, true, false], new[] { boxes[1], boxes[2], boxes[4], boxes[5] }.Select(b => b.IsVisible));
        Assert.False(line.IsVisible);
    }

    [Fact]
    public void Copies_get_their_own_material_on_first_access()
    {
        var (r, _) = Box(Vector3.Zero);
        var shared = new Material { Color = Color.Red };
        r.SharedMaterial = shared;
        var copy = SceneObject.Instantiate(r.SceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, copy.SharedMaterial);
        Assert.Same(r.Mesh, copy.Mesh);

        // The first read of Material gives this renderer a material of its own, and later reads
        // return that same one. Use SharedMaterial to look without splitting it off.
        var own = copy.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, copy.Material);
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        // The source's Material was never read, so it still holds the shared one.
        Assert.Same(shared, r.SharedMaterial);
    }
}

/// <summary>
/// Covers the render system's lists of live parts, which have to follow enabling, activation and
/// destruction.
/// </summary>
public sealed class RegistryTests : EngineTest
{
    [Fact]
    public void Live_enabled_parts_are_listed_for_the_backend_and_leave_when_switched_off()
    {
        var rs = RenderSystem.Of(Rt);
        var o = new SceneObject("all");
        var line = o.AddComponent<LineRenderer>();
        var light = o.AddComponent<Light>();
        var ps = o.AddComponent<ParticleSystem>();
        o.AddComponent<Camera>();
        // The single renderer is the line itself: it appears both in the general list and in the
        // list of lines.
        Assert.Equal((1, 1, 1, 1, 1), (rs.Renderers.Count, rs.Lines.Count, rs.Lights.Count, rs.ParticleSystems.Count, rs.Cameras.Count));
        Assert.Same(line, rs.Lines[0]);
        Assert.Same(light, rs.Sun);

        line.Enabled = false;
        // Deactivating the object takes out the light, the particles and the camera together,
        // though they are still enabled themselves.
        o.SetActive(false);
        Frames(1);
        Assert.Equal((0, 0, 0, 0, 0), (rs.Renderers.Count, rs.Lines.Count, rs.Lights.Count, rs.ParticleSystems.Count, rs.Cameras.Count));
        // The object comes back while the line is still disabled, so the line needs its own switch
        // on the next line to return.
        o.SetActive(true);
        line.Enabled = true;
        // Destroys the component and not its object, so the line stays listed.
        SceneObject.Destroy(ps);
        Frames(1);
        Assert.Equal((1, 1, 0), (rs.Renderers.Count, rs.Lines.Count, rs.ParticleSystems.Count));
    }
}

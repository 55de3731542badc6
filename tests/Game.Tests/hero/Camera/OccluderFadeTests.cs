/*
 * Covers two ways of clearing the view to the hero: CameraHideOc sweeps from the camera to its
 * target and fades what it hits to 0.3 alpha, while CameraHide fades what enters its trigger
 * volume to 0. Both must give the material its opaque state back once the fade in has ended. In
 * the sweep an occluder stays in Mask while it is in the way, and sits in InTransparentList or
 * OutTransparentList only while its alpha moves towards faded or opaque. The tests move the camera
 * or the wall and step frames, 30 a second, to pass through these states.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests.Camera;

public sealed class OccluderFadeTests : GameTest
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// Builds a box whose mesh matches its collider. Without a shared material each wall gets its
    /// own, so fading one cannot show on another. With renderer false the result is null and must
    /// not be used.
    /// </summary>
    private static MeshRenderer Wall(string name, Vector3 at, Material? shared = null, bool renderer = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        if (!renderer) return null!;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = Mesh.Box(new Vector3(4, 4, 0.5f));
        mr.SharedMaterial = shared ?? new Material(Material.Standard, "Wall") { Color = new Color(0.8f, 0.7f, 0.6f) };
        return mr;
    }

    /// <summary>Camera at (0, 1, −10) looking at a hero at (0, 1, 0).</summary>
    private static (CameraHideOc Hide, Transform Hero) Rig()
    {
        var hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = new Vector3(0, 1, 0);
        var cap = hero.AddComponent<CapsuleCollider>();
        cap.Radius = 0.4f;
        cap.Height = 1.8f;
        var cam = new SceneObject("Main Camera");
        // The sight line runs along Z at x 0 and y 1, so a box is in the way when it covers that
        // line between z -10 and 0.
        cam.Transform.Position = new Vector3(0, 1, -10);
        var hide = cam.AddComponent<CameraHideOc>();
        hide.target = hero.Transform;
        return (hide, hero.Transform);
    }

    /// <summary>
    /// Reads what the renderer draws with rather than its shared material, since a fade must leave
    /// the shared one as it was.
    /// </summary>
    private static Material Mat(MeshRenderer mr) => mr.GetDrawMaterial(0)!;

    [Fact]
    public void Wall_between_camera_and_hero_fades_to_a_third_and_back_to_opaque()
    {
        var (hide, _) = Rig();
        var wall = Wall("Wall", new Vector3(0, 1, -5));
        var behind = Wall("Behind", new Vector3(0, 1, 5));
        Frames(1);
        Assert.Same(CameraHideOc.instance, hide);
        Assert.Single(hide.Mask);
        Assert.Same(wall.SceneObject, hide.Mask[0].GetObj());
        Assert.Equal(Material.TransparentDiffuse, Mat(wall).Shader);
        Assert.Equal(RenderMode.Fade, Mat(wall).EffectiveMode);

        Frames(6);
        Assert.InRange(Mat(wall).Color.A, 0.31f, 0.9f);
        Frames(10); // 0.35 s of fading has passed
        Assert.Equal(0.3f, Mat(wall).Color.A, 4);
        // A finished fade leaves this list while the wall is still in the way, and the alpha then
        // holds at 0.3.
        Assert.Empty(hide.InTransparentList);
        Frames(10);
        Assert.Equal(0.3f, Mat(wall).Color.A, 4);
        // Scenery behind the hero is not in the way.
        Assert.Equal(1f, Mat(behind).Color.A);
        Assert.Equal(Material.Standard, Mat(behind).Shader);

        // From x 10 the line to the hero passes z -5 at x 5, well clear of the wall, which ends at
        // x 2.
        hide.Transform.Position = new Vector3(10, 1, -10);
        Frames(1);
        Assert.Empty(hide.Mask);
        Assert.Single(hide.OutTransparentList);
        // With the frame before, this makes 13 frames or about 0.43 s, enough for the fade in to
        // end and the first shader to return.
        Frames(12);
        Assert.Equal(1f, Mat(wall).Color.A);
        Assert.Equal(Material.Standard, Mat(wall).Shader);
        Assert.Equal(RenderMode.Opaque, Mat(wall).EffectiveMode);
        Assert.Empty(hide.OutTransparentList);
        // The colour itself is untouched.
        Assert.Equal(0.8f, Mat(wall).Color.R, 4);
    }

    [Fact]
    public void Occluder_that_returns_while_fading_in_turns_around_and_keeps_its_first_shaders()
    {
        var (hide, _) = Rig();
        var wall = Wall("Wall", new Vector3(0, 1, -5));
        Frames(20);
        hide.Transform.Position = new Vector3(10, 1, -10);
        // Four frames stop the fade in part way, so the wall is still see-through when the camera
        // returns.
        Frames(4);
        var partly = Mat(wall).Color.A;
        Assert.InRange(partly, 0.35f, 0.9f);

        hide.Transform.Position = new Vector3(0, 1, -10);
        Frames(1);
        Assert.Single(hide.InTransparentList);
        Assert.Empty(hide.OutTransparentList);
        // One frame changes the alpha only slightly, so a value above this bound means the fade
        // began again from opaque.
        Assert.True(Mat(wall).Color.A < partly + 0.1f, "turns around from where it was");
        Frames(15);
        Assert.Equal(0.3f, Mat(wall).Color.A, 4);

        hide.Transform.Position = new Vector3(10, 1, -10);
        Frames(15);
        // Standard returns only if the second fade out kept the shader recorded first; recording
        // again in mid-fade would have stored the transparent one.
        Assert.Equal(Material.Standard, Mat(wall).Shader);
        Assert.Equal(1f, Mat(wall).Color.A);
    }

    [Fact]
    public void Fading_one_wall_leaves_others_that_share_its_material_alone()
    {
        var (_, _) = Rig();
        var shared = new Material(Material.Standard, "City");
        var wall = Wall("Wall", new Vector3(0, 1, -5), shared);
        // This wall is out of the way but uses the same material object, so a fade written to the
        // shared material would show on it at once.
        var aside = Wall("Aside", new Vector3(20, 1, -5), shared);
        Frames(20);
        Assert.Equal(0.3f, Mat(wall).Color.A, 4);
        Assert.Equal(1f, Mat(aside).Color.A);
        Assert.Equal(1f, shared.Color.A);
        Assert.Equal(Material.Standard, shared.Shader);
    }

    [Fact]
    public void Hits_without_a_renderer_the_hero_and_destroyed_occluders_do_not_break_the_scan()
    {
        var (hide, hero) = Rig();
        // This box is nearer the camera than the wall and has nothing to fade, so the scan must
        // pass over it and still find the wall behind.
        Wall("Bare", new Vector3(0, 1, -7), renderer: false);
        var wall = Wall("Wall", new Vector3(0, 1, -5));
        // The hero gets a drawable mesh so that his alpha can show that the sweep leaves its own
        // target out.
        var heroMesh = hero.SceneObject.AddComponent<MeshRenderer>();
        heroMesh.SharedMaterial = new Material();
        Frames(3);
        Assert.Single(hide.Mask);
        // After three frames the fade out is still running, so the wall is destroyed while it is
        // both masked and fading.
        SceneObject.Destroy(wall.SceneObject);
        Frames(20);
        Assert.Empty(hide.Mask);
        Assert.Empty(hide.InTransparentList);
        Assert.Empty(hide.OutTransparentList);
        Assert.Equal(1f, heroMesh.GetDrawMaterial(0)!.Color.A);
        Assert.Empty(Logs.Errors);
    }

    [Theory]
    [InlineData(QueryTriggers.Ignore, false)]
    [InlineData(QueryTriggers.Collide, true)]
    public void Trigger_boxes_in_the_way_fade_only_when_the_sweep_takes_triggers(QueryTriggers triggers, bool faded)
    {
        var (hide, _) = Rig();
        hide.triggers = triggers;
        var canopy = Wall("Canopy", new Vector3(0, 1, -5));
        canopy.SceneObject.GetComponent<BoxCollider>()!.IsTrigger = true;
        Frames(20);
        Assert.Equal(faded ? 1 : 0, hide.Mask.Count);
        Assert.Equal(faded ? 0.3f : 1f, Mat(canopy).Color.A, 4);
    }

    [Fact]
    public void Clear_mask_empties_the_lists()
    {
        var (hide, _) = Rig();
        Wall("Wall", new Vector3(0, 1, -5));
        Frames(3);
        // The lists are checked with no frame in between, because the wall still stands in the way
        // and the next scan could list it again.
        hide.ClearMask();
        Assert.Empty(hide.Mask);
        Assert.Empty(hide.InTransparentList);
        Assert.Empty(hide.OutTransparentList);
    }

    [Fact]
    public void Scanning_and_fading_allocate_nothing_per_frame()
    {
        var (hide, _) = Rig();
        Wall("Wall", new Vector3(0, 1, -5));
        Wall("Wall2", new Vector3(0, 1, -3));
        // Two warm-up frames let the scan find the walls and start their fades, so the measurement
        // sees only the repeated work.
        Frames(2);
        var allocated = Metroguard.Engine.Tests.Allocations.Steady(() =>
        {
            Frames(30); // fading out, then held
        });
        Assert.Equal(0, allocated);
        // Shows that both walls were really tracked, so the zero was not measured on an idle scan.
        Assert.Equal(2, hide.Mask.Count);
    }
}

public sealed class TriggerFadeTests : GameTest
{
    /// <summary>
    /// The volume spans z -9 to -1 around the wall, so the two overlap from the start. The
    /// renderer's Material is returned, so a test follows the one object that the fade changes.
    /// </summary>
    private static (Material Mat, SceneObject Wall) Fixture(string tag = "Untagged")
    {
        var vol = new SceneObject("CameraHide");
        vol.Transform.Position = new Vector3(0, 1, -5);
        var box = vol.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 8);
        box.IsTrigger = true;
        vol.AddComponent<CameraHide>();

        var wall = new SceneObject("Wall") { Tag = tag };
        wall.Transform.Position = new Vector3(0, 1, -5);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 0.5f);
        var mr = wall.AddComponent<MeshRenderer>();
        mr.SharedMaterial = new Material();
        return (mr.Material!, wall);
    }

    [Fact]
    public void Scenery_in_the_volume_fades_out_and_turns_opaque_only_after_fading_back()
    {
        var (m, wall) = Fixture();
        Frames(2);
        Assert.Equal(RenderMode.Transparent, m.EffectiveMode);
        Seconds(0.5f);
        Assert.Equal(0f, m.Color.A, 3);

        wall.Transform.Position = new Vector3(30, 1, -5);
        Frames(3);
        // The transparent mode has to outlast the fade in; switching to opaque early would make
        // the wall pop to solid.
        Assert.Equal(RenderMode.Transparent, m.EffectiveMode);
        Assert.InRange(m.Color.A, 0.01f, 0.99f);
        Seconds(0.5f);
        Assert.Equal(1f, m.Color.A, 3);
        Assert.Equal(RenderMode.Opaque, m.EffectiveMode);
        Assert.Equal(2000, m.EffectiveRenderQueue);
    }

    [Fact]
    public void Leaving_and_coming_back_quickly_stays_faded()
    {
        var (m, wall) = Fixture();
        Seconds(0.5f);
        wall.Transform.Position = new Vector3(30, 1, -5);
        Frames(2);
        wall.Transform.Position = new Vector3(0, 1, -5);
        // One second is long enough for the abandoned fade in to finish if it were still running.
        Seconds(1f);
        // The fade back in was dropped: it must not turn the wall opaque under the new fade.
        Assert.Equal(RenderMode.Transparent, m.EffectiveMode);
        Assert.Equal(0f, m.Color.A, 3);
    }

    [Fact]
    public void The_hero_is_not_faded()
    {
        var (m, _) = Fixture(tag: "Player");
        Seconds(0.5f);
        Assert.Equal(RenderMode.Opaque, m.EffectiveMode);
        Assert.Equal(1f, m.Color.A);
    }

    public static TheoryData<CameraHide.RenderingMode, RenderMode, int> Modes => new()
    {
        { CameraHide.RenderingMode.Opaque, RenderMode.Opaque, 2000 },
        { CameraHide.RenderingMode.Cutout, RenderMode.Cutout, 2450 },
        { CameraHide.RenderingMode.Fade, RenderMode.Fade, 3000 },
        { CameraHide.RenderingMode.Transparent, RenderMode.Transparent, 3000 },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Rendering_mode_switch_reaches_every_mode_from_any_other(CameraHide.RenderingMode mode, RenderMode drawn, int queue)
    {
        // Starting from each mode, the wanted one included, shows that a switch leaves no setting
        // of the earlier mode behind. Depth is written only for opaque and cutout.
        foreach (var from in Enum.GetValues<CameraHide.RenderingMode>())
        {
            var m = new Material();
            CameraHide.SetMaterialRenderingMode(m, from);
            CameraHide.SetMaterialRenderingMode(m, mode);
            Assert.Equal(drawn, m.EffectiveMode);
            Assert.Equal(queue, m.EffectiveRenderQueue);
            Assert.Equal(mode is CameraHide.RenderingMode.Opaque or CameraHide.RenderingMode.Cutout, m.ZWrite);
        }
    }
}

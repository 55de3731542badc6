/*
 * Tests the camera shake animation and the components that change an object once it starts: a
 * random skin, a random material and a dropped item that becomes a trigger. The random picks
 * happen as a component starts, so the helpers build the object inactive and fill its list, and
 * only then is it activated and a frame stepped. Rand is seeded before that start, because
 * repeating a seed must repeat the pick. Results are read from ActiveSelf flags, the renderer's
 * shared material or the animator state.
 */
using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Camera;

public sealed class CameraShakeTests : GameTest
{
    private static (CameraShake Shake, Transform Body, Animator Anim) Fixture()
    {
        var rig = new SceneObject("CameraShakeRig");
        // The animator sits on the rig but moves this child, so offsets are read from the body's
        // local position.
        var body = new SceneObject("CameraBody", rig.Transform).Transform;
        var anim = rig.AddComponent<Animator>();
        anim.Controller = CameraShake.ShakeController();
        var shake = rig.AddComponent<CameraShake>();
        shake.CamerShakeAnimator = anim;
        return (shake, body, anim);
    }

    [Fact]
    public void Shake_jolts_the_camera_body_and_settles_back_to_rest()
    {
        var (shake, body, anim) = Fixture();
        Frames(2);
        Assert.Equal(Vector3.Zero, body.LocalPosition);
        shake.ShakeCamera();
        var moved = 0f;
        // Keeps the largest offset over eight frames, since a jolt may pass through rest and a
        // single sample could miss it.
        for (var i = 0; i < 8; i++)
        {
            Frames(1);
            moved = MathF.Max(moved, body.LocalPosition.Length());
        }
        Assert.True(moved > 0.03f, $"moved {moved}");
        Seconds(0.5f);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Assert.True(body.LocalPosition.Length() < 1e-3f);
    }

    [Fact]
    public void Shake_without_an_animator_does_nothing()
    {
        var shake = new SceneObject("Cam").AddComponent<CameraShake>();
        shake.ShakeCamera();
        Frames(2);
        Assert.Empty(Logs.Errors);
    }
}

public sealed class VariantTests : GameTest
{
    /// <summary>
    /// Gives each variant its own parts, returned as parts[variant][part]. The root stays inactive
    /// so that ChangeSkin cannot start before skinModelChange is filled; the caller activates it.
    /// </summary>
    private static (ChangeSkin Skin, SceneObject[][] Parts) Character(int variants, int partsEach = 2)
    {
        var root = new SceneObject("Npc") { };
        root.SetActive(false);
        var parts = new SceneObject[variants][];
        var skin = root.AddComponent<ChangeSkin>();
        skin.skinModelChange = new ChangeSkin.SkinModelChange?[variants];
        for (var v = 0; v < variants; v++)
        {
            parts[v] = new SceneObject[partsEach];
            var rec = new ChangeSkin.SkinModelChange { name = "Look" + v, index = v };
            for (var p = 0; p < partsEach; p++)
            {
                parts[v][p] = new SceneObject($"Look{v}_{p}", root.Transform);
                rec._model.Add(parts[v][p]);
            }
            skin.skinModelChange[v] = rec;
        }
        return (skin, parts);
    }

    /// <summary>
    /// Returns the index of the one shown variant, or -1 when all are hidden. It fails on a
    /// half-shown variant, say one part of two, and on a second shown one, because shown is then no
    /// longer -1. ActiveSelf is read so that the root's own state does not count.
    /// </summary>
    private static int Shown(SceneObject[][] parts)
    {
        var shown = -1;
        for (var v = 0; v < parts.Length; v++)
        {
            var on = parts[v].Count(p => p.ActiveSelf);
            Assert.True(on == 0 || on == parts[v].Length, "a variant is shown whole or not at all");
            if (on == 0) continue;
            Assert.Equal(-1, shown);
            shown = v;
        }
        return shown;
    }

    private int Pick(int seed)
    {
        Rand.Seed(seed);
        var (skin, parts) = Character(3);
        skin.SceneObject.SetActive(true);
        Frames(1);
        return Shown(parts);
    }

    [Fact]
    public void One_variant_is_shown_and_the_same_seed_picks_the_same_one()
    {
        // An even split of 60 would be 20 each. The seeds are fixed, so the range of 8 to 35 below
        // cannot fail by chance.
        var picks = Enumerable.Range(0, 60).Select(Pick).ToArray();
        Assert.All(picks, p => Assert.InRange(p, 0, 2));
        Assert.Equal(picks, Enumerable.Range(0, 60).Select(Pick).ToArray());
        // Every look turns up, none dominates.
        for (var v = 0; v < 3; v++) Assert.InRange(picks.Count(p => p == v), 8, 35);
    }

    [Fact]
    public void Copies_of_a_template_each_show_one_of_their_own_variants()
    {
        var (template, templateParts) = Character(3);
        for (var i = 0; i < 12; i++)
        {
            var copy = SceneObject.Instantiate(template.SceneObject);
            copy.SetActive(true);
            Frames(1);
            var skin = copy.GetComponent<ChangeSkin>()!;
            var parts = skin.skinModelChange.Select(v => v!._model.Select(p => p!).ToArray()).ToArray();
            Assert.All(parts.SelectMany(p => p), p => Assert.Same(copy.Transform, p.Transform.Parent));
            Assert.InRange(Shown(parts), 0, 2);
            Assert.Equal(2, copy.Transform.Children.Count(c => c.SceneObject.ActiveSelf)); // one variant of two parts
        }
        // The template is never activated, so its parts must all still be on; a copy whose records
        // pointed at the template's parts would have switched some of them off.
        Assert.All(templateParts.SelectMany(p => p), p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void Minus_one_hides_every_variant_and_an_index_shows_just_that_one()
    {
        var (skin, parts) = Character(3);
        skin.SceneObject.SetActive(true);
        Frames(1);
        skin.ChangeSkins(-1);
        Assert.Equal(-1, Shown(parts));
        skin.ChangeSkins(2);
        Assert.Equal(2, Shown(parts));
        // An index past the end hides everything, just as -1 does.
        skin.ChangeSkins(7);
        Assert.Equal(-1, Shown(parts));
    }

    [Fact]
    public void Variant_list_with_missing_entries_does_not_crash()
    {
        var (skin, parts) = Character(3);
        // Variant 1 has no record, variant 2 gains an empty slot and variant 0 loses a part, which
        // leaves 1 + 2 = 3 live parts to collect.
        skin.skinModelChange[1] = null;
        skin.skinModelChange[2]!._model.Add(null);
        SceneObject.Destroy(parts[0][1]);
        skin.SceneObject.SetActive(true);
        Frames(1);
        for (var v = 0; v < 3; v++) skin.ChangeSkins(v);
        Assert.Equal(3, skin.models.Count); // the live parts of variants 0 and 2
        var empty = new SceneObject("Empty").AddComponent<ChangeSkin>();
        Frames(1);
        empty.ChangeSkins(0);
        Assert.Empty(Logs.Errors);
    }

    /// <summary>
    /// Returns the shared material after the start, or null when no renderer was asked for. The
    /// authored material is not in the list, so getting it back means that no swap took place.
    /// </summary>
    private Material? PickMaterial(int seed, Material?[] list, bool renderer = true)
    {
        Rand.Seed(seed);
        var o = new SceneObject("Prop");
        o.SetActive(false);
        var authored = new Material(name: "Authored");
        var mr = renderer ? o.AddComponent<MeshRenderer>() : null;
        if (mr is not null) mr.SharedMaterial = authored;
        o.AddComponent<ChangeMaterial>().materialsChange = list;
        o.SetActive(true);
        Frames(1);
        return mr?.SharedMaterial;
    }

    [Fact]
    public void Material_pick_is_one_of_the_list_and_repeats_with_the_seed()
    {
        var list = new[] { new Material(name: "A"), new Material(name: "B"), new Material(name: "C") };
        var picks = Enumerable.Range(0, 30).Select(s => PickMaterial(s, list)).ToArray();
        Assert.All(picks, m => Assert.Contains(m, list));
        Assert.Equal(picks, Enumerable.Range(0, 30).Select(s => PickMaterial(s, list)).ToArray());
        Assert.Equal(3, picks.Distinct().Count());
    }

    [Fact]
    public void Material_list_with_gaps_or_no_renderer_keeps_the_authored_look()
    {
        Assert.Equal("Authored", PickMaterial(1, [null, null])!.Name);
        Assert.Equal("Authored", PickMaterial(1, [])!.Name);
        // The null only reflects the absent renderer; the real check is that no error was logged.
        Assert.Null(PickMaterial(1, [new Material()], renderer: false));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void Dropped_object_turns_into_a_trigger_four_seconds_after_start()
    {
        var o = new SceneObject("Drop");
        var box = o.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>();
        o.AddComponent<PlayerMeshCtrl>();
        // The two steps bracket the four-second mark at 3.9 and 4.1 s, so the change can come
        // neither early nor much late.
        Seconds(3.9f);
        Assert.NotNull(o.GetComponent<RigidBody>());
        Assert.False(box.IsTrigger);
        Seconds(0.2f);
        Assert.Null(o.GetComponent<RigidBody>());
        Assert.True(box.IsTrigger);
    }
}

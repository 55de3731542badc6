/*
 * Builds the humanoid characters and checks the finished object trees rather than the building
 * steps. The first test takes its rows from the model catalogue, so a new entry with a look is
 * covered without an edit here. The other two use fixed kinds: one compares builds and gear by
 * object name, the other checks that copies of a template draw the same mesh objects. Frames,
 * AssertNoWarnings and Rt come from the shared base class.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

public class RigTests : KitTestBase
{
    /// <summary>
    /// Hands out names instead of looks, so a failing row is readable; LookNamed turns the name
    /// back into the look.
    /// </summary>
    public static TheoryData<string> Looks() => [.. ModelKit.Entries.Where(e => e.Look is not null).Select(e => e.Name)];

    /// <summary>
    /// Single throws when a name is missing or used twice, so catalogue names must be unique. The
    /// null-forgiving mark relies on Looks having dropped entries without a look.
    /// </summary>
    private static HumanoidLook LookNamed(string name) => ModelKit.Entries.Single(e => e.Name == name).Look!;

    [Theory, MemberData(nameof(Looks))]
    public void Rig_has_every_standard_bone_with_a_part_and_stands_on_the_ground(string name)
    {
        var look = LookNamed(name);
        var o = HumanoidBuilder.Build(look);
        var rig = AnimatorRig.Standard();
        // The cast below needs HumanBone to number its bones from 0 to BoneCount - 1 without gaps.
        for (var i = 0; i < AnimatorRig.BoneCount; i++)
        {
            var bone = (HumanBone)i;
            var t = o.Transform.FindDeep(rig.NameOf(bone)!);
            Assert.True(t is not null, $"{name} lacks bone {bone}");
            // A scale on a bone would be inherited by the bones and parts below it, so size has to
            // go into the meshes.
            Assert.Equal(Vector3.One, t!.LocalScale);
            // The bone's own renderer is tried first, then one anywhere below it, so a bone may be
            // drawn by a child object.
            var drawn = t.SceneObject.GetComponent<Renderer>() ?? t.SceneObject.GetComponentInChildren<Renderer>(true);
            Assert.True(drawn is not null, $"{name}: bone {bone} draws nothing");
        }
        foreach (var r in o.GetComponentsInChildren<Renderer>(true))
            if (r.DrawMesh is { } mesh) Assert.True(mesh.Validate(out var problem), problem);
        Assert.NotNull(o.GetComponent<Animator>()?.Rig);
        // Soles on y = 0 in the rest pose; the head on top.
        float lowest = float.MaxValue, highest = float.MinValue;
        // Kept only so that a failure can say which part sinks or floats.
        var lowestPart = "";
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Bounds.Min.Y < lowest) (lowest, lowestPart) = (r.Bounds.Min.Y, r.SceneObject.Name);
            highest = MathF.Max(highest, r.Bounds.Max.Y);
        }
        // Both limits are exclusive: a sole at 0.02 passes, one at 0.03 fails.
        Assert.True(lowest is > -0.03f and < 0.03f, $"{name}: lowest part {lowestPart} at {lowest:0.000}");
        Assert.InRange(highest, 1.4f, 2.4f);
        // Without a controller yet, the rig simply holds its rest pose.
        Frames(10);
        AssertNoWarnings();
    }

    [Fact]
    public void Kinds_differ_in_build_and_carry_their_own_gear()
    {
        // Doubling counts the left and the right side. With a flyer 1.0 wide, the brawler must be
        // wider than 1.4.
        float Width(HumanoidLook l) => l.Shoulder * 2 + l.ArmThickness * 2;
        Assert.True(Width(HumanoidLook.Brawler) > Width(HumanoidLook.Flyer) * 1.4f, "the brawler is the broadest");
        Assert.True(Width(HumanoidLook.Climber) < Width(HumanoidLook.Flyer), "the climber is the slimmest hero");

        var brawler = HumanoidBuilder.Build(HumanoidKind.Brawler);
        Assert.NotNull(brawler.Transform.FindDeep("default040")?.SceneObject.GetComponent<SkinnedMeshRenderer>());
        var flyer = HumanoidBuilder.Build(HumanoidKind.Flyer);
        Assert.NotNull(flyer.Transform.FindDeep("default042"));
        // A part counts as glowing when its emission is anything but black, and parts that are
        // switched off count too.
        var glows = flyer.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.SharedMaterial!.EmissionColor != Color.Black);
        Assert.True(glows >= 5, $"flyer has {glows} glowing parts (back thrusters, boots, visor, core)");
        var climber = HumanoidBuilder.Build(HumanoidKind.Climber);
        var wire = climber.Transform.FindDeep("Wire");
        Assert.NotNull(wire?.Find("Start"));
        Assert.NotNull(wire?.Find("End"));
        Assert.True(wire!.IsChildOf(climber.Transform.FindDeep("RightLowerArm")!), "the line launcher sits on the right wrist");
        // The rifle must be a direct child of the hand with Muzzle directly under it, while the
        // launcher below may hang at any depth.
        Assert.NotNull(HumanoidBuilder.Build(HumanoidKind.Soldier).Transform.FindDeep("RightHand")!.Find("Rifle/Muzzle"));
        Assert.NotNull(HumanoidBuilder.Build(HumanoidKind.RocketTrooper).Transform.FindDeep("Launcher")?.Find("Muzzle"));

        var pedestrians = HumanoidLook.Pedestrians;
        // One repeated colour makes the distinct count smaller than the array length and fails the
        // check.
        Assert.True(pedestrians.Select(p => p.Top).Distinct().Count() == pedestrians.Length, "every pedestrian wears its own colour");
        Assert.True(pedestrians.Select(p => p.HipHeight).Distinct().Count() >= 3, "pedestrians come in several builds");
        Assert.Contains(pedestrians, p => p.Headwear == Headwear.Cap);
        Assert.Contains(pedestrians, p => p.Carry is Carry.Backpack or Carry.ShoulderBag);
    }

    [Fact]
    public void Copies_share_meshes_with_their_template()
    {
        // The build runs inside BuildTemplate, and both copies are then made from that one
        // template.
        var template = Rt.Scenes.BuildTemplate(() => HumanoidBuilder.Build(HumanoidKind.Soldier));
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        var ma = a.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        var mb = b.GetComponentsInChildren<MeshRenderer>().Select(r => r.Mesh).ToArray();
        Assert.Equal(ma.Length, mb.Length);
        // Pairs by index, which works because both copies list their renderers in the same tree
        // order. Same compares references, so equal but separate meshes would fail.
        for (var i = 0; i < ma.Length; i++) Assert.Same(ma[i], mb[i]);
        // Left and right limbs draw the same mesh.
        Assert.Same(a.Transform.FindDeep("LeftUpperLeg")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh,
            a.Transform.FindDeep("RightUpperLeg")!.SceneObject.GetComponent<MeshRenderer>()!.Mesh);
    }
}

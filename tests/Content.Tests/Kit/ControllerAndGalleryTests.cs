/*
 * Tests animator controllers built from specs, and the gallery scene that shows the model kit. The
 * controller tests attach a controller to a freshly built soldier, step frames through the base
 * class and read the current state of layer 0. The error test never reaches a rig, since creation
 * itself must throw. The gallery test works on a whole loaded scene and ends by checking the
 * captured log along with animators and particles.
 */
using Metroguard.Content.Art.Meshes;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Gallery;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

public class ControllerAndGalleryTests : KitTestBase
{
    private static IReadOnlyDictionary<string, AnimationClip> Clips => HumanClips.For(HumanoidLook.Soldiers[0]);

    [Fact]
    public void Controller_from_specs_has_its_parameters_states_and_working_transitions()
    {
        // Idle and Run switch on MoveSpeed around 0.1. The "*" source lets Hit lead to Hurt from
        // any state, and Hurt returns to Idle without a condition once its clip has played
        // through.
        var c = ControllerKit.Create("Soldier", Clips,
            [new("MoveSpeed", AnimatorParameterType.Float), new("AttackType", AnimatorParameterType.Int), new("Hit", AnimatorParameterType.Trigger)],
            [
                new LayerSpec("Base Layer",
                    [new StateSpec("Idle", HumanClips.Idle), new StateSpec("Run", HumanClips.Run, 1, "MoveSpeed"), new StateSpec("Hurt", HumanClips.Hit)],
                    [
                        new TransitionSpec("Idle", "Run", [("MoveSpeed", AnimatorConditionMode.Greater, 0.1f)]),
                        new TransitionSpec("Run", "Idle", [("MoveSpeed", AnimatorConditionMode.Less, 0.1f)]),
                        new TransitionSpec("*", "Hurt", [("Hit", AnimatorConditionMode.If, 0)], Duration: 0.05f),
                        new TransitionSpec("Hurt", "Idle", [], ExitTime: 1f),
                    ]),
            ]);
        Assert.Equal(["MoveSpeed", "AttackType", "Hit"], c.Parameters.Select(p => p.Name));
        var soldier = HumanoidBuilder.Build(HumanoidLook.Soldiers[0]);
        var animator = soldier.GetComponent<Animator>()!;
        animator.Controller = c;
        Frames(2);
        // Names the state with its layer, while the later checks use the bare state name; IsName
        // has to accept both forms.
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Base Layer.Idle"));
        animator.SetFloat("MoveSpeed", 1);
        Frames(10);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Run"));
        // MoveSpeed is still 1, so the soldier is in Run when the trigger fires. Only the "*"
        // transition can reach Hurt from there.
        animator.SetTrigger("Hit");
        Frames(3);
        Assert.True(animator.GetCurrentStateInfo(0).IsName("Hurt"));
        AssertNoWarnings();
    }

    [Fact]
    public void Specs_with_unknown_names_fail_naming_them()
    {
        // Each case holds a single wrong name, in turn a clip, a parameter and a state, so the
        // message can be tied to that mistake.
        var clip = Assert.Throws<ArgumentException>(() => ControllerKit.Create("X", Clips, [],
            [new LayerSpec("Base Layer", [new StateSpec("Idle", "moonwalk")], [])]));
        Assert.Contains("moonwalk", clip.Message, StringComparison.Ordinal);
        var param = Assert.Throws<ArgumentException>(() => ControllerKit.Create("X", Clips, [],
            [new LayerSpec("Base Layer", [new StateSpec("Idle", HumanClips.Idle)], [new TransitionSpec("Idle", "Idle", [("Speed", AnimatorConditionMode.If, 0)])])]));
        Assert.Contains("Speed", param.Message, StringComparison.Ordinal);
        var state = Assert.Throws<ArgumentException>(() => ControllerKit.Create("X", Clips, [],
            [new LayerSpec("Base Layer", [new StateSpec("Idle", HumanClips.Idle)], [new TransitionSpec("Idle", "Dance", [])])]));
        Assert.Contains("Dance", state.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Cycle_controller_walks_through_every_clip_in_order()
    {
        var c = ControllerKit.Cycle("Gallery", Clips, HumanClips.Names, 1f);
        var rig = HumanoidBuilder.Build(HumanoidLook.Soldiers[0]);
        var animator = rig.GetComponent<Animator>()!;
        animator.Controller = c;
        var seen = new List<string>();
        var chest = rig.Transform.FindDeep("LeftUpperArm")!;
        var poses = new HashSet<int>();
        // 1200 frames over 20 clips leave 60 frames for each on average, and the run must also
        // reach the restart.
        for (var f = 0; f < 30 * 40; f++)
        {
            Frames(1);
            var s = animator.GetCurrentStateInfo(0).Name;
            // Adds a name only when the state changes, so a clip lasting many frames counts once
            // and a restarted cycle adds its first clip again.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            // Sorts the upper arm's X angle into steps of ten degrees, so 23 gives 2 and 27 gives
            // 3. Tiny jitter around one pose therefore adds few entries, and more than eight needs
            // real movement.
            poses.Add((int)MathF.Round(chest.LocalEulerAngles.X / 10));
        }
        Assert.Equal(HumanClips.Names, seen.Take(HumanClips.Names.Length));
        Assert.True(seen.Count > HumanClips.Names.Length, "the cycle starts over");
        Assert.True(poses.Count > 8, "the bones really moved");
    }

    [Fact]
    public void Gallery_builds_and_runs_300_frames_without_a_warning()
    {
        // The scene has to be registered before it can be loaded by name.
        GalleryScene.Register(Rt);
        Rt.Scenes.Load(GalleryScene.Name);
        var active = Rt.Scenes.Active;
        Assert.Equal(GalleryScene.Name, active.Name);
        foreach (var e in ModelKit.Entries)
            Assert.True(Rt.Resources.Exists(ModelKit.Prefix + e.Name), e.Name);
        var animators = Rt.Scenes.FindObjectsOfType<Animator>(false);
        // One animator for each character entry and at least one more besides.
        Assert.True(animators.Length >= ModelKit.Entries.Count(e => e.Category == KitCategory.Character) + 1);
        Assert.All(animators, a => Assert.NotNull(a.Controller));
        Frames(300);
        AssertNoWarnings();
        // Read after the 300 frames, so it counts the clips playing at that moment, not all those
        // seen during the run.
        var states = animators.Select(a => a.GetCurrentStateInfo(0).Name).Distinct().Count();
        Assert.True(states >= 8, $"only {states} different clips on show");
        Assert.True(Rt.Scenes.FindObjectsOfType<ParticleSystem>(false).Sum(p => p.ParticleCount) > 50);
        Assert.NotNull(Rt.Scenes.Find("Canvas"));
    }
}

/*
 * Adds fire, hit and arms-rest clips to the walker's own clips and builds the animator controller
 * that plays them. The clip set is made once, on first use, and shared by the controllers built
 * from it. States refer to clips by name, so a clip must be stored in the set under the name its
 * state uses. Gameplay code then drives the result through the Walk, Fire, hit and die parameters,
 * and the walk clip calls back into IsCtrl by method name.
 */
using System.Numerics;
using Metroguard.Content.Art.Rigs;
using Metroguard.Content.Art.Vehicles;
using Metroguard.Engine;

namespace Metroguard.Content.Mech;

/// <summary>
/// The suit's controller: idle, walk (with stomp and step-sound events), a hit jolt and the fall
/// on the base layer; the arms' recoil while the guns fire on a layer of their own.
/// </summary>
public static class MechClips
{
    public const string Fire = "mech_fire", Hit = "mech_hit", ArmsRest = "mech_arms_rest";
    public const string WalkParameter = "Walk", FireParameter = "Fire";
    /// <summary>The base layer's states: the camera rig frames the suit wider while its animator plays one of them.</summary>
    public static readonly string[] BaseStates = ["MechIdle", "MechWalk", "MechHit", "MechDie"];
    /// <summary>
    /// The same names serve as the targets of the recoil keys and as the mask of the "Arms" layer,
    /// so the two stay in step.
    /// </summary>
    private static readonly string[] Arms = ["Mech_Walker_L_Arm", "Mech_Walker_R_Arm"];

    /// <summary>
    /// Create must run only once: it adds events to a walk clip that belongs to MechBuilder, and a
    /// second run would add each of them again.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AnimationClip>> ClipSet = new(Create);

    public static IReadOnlyDictionary<string, AnimationClip> Clips => ClipSet.Value;

    private static IReadOnlyDictionary<string, AnimationClip> Create()
    {
        // The dictionary is copied but the clips in it are not, so new entries stay out of
        // MechBuilder.Clips while the walk events land on the shared clip.
        var all = new Dictionary<string, AnimationClip>(MechBuilder.Clips, StringComparer.Ordinal);
        var walk = all[MechBuilder.Walk];
        // Each foot lands a quarter of a stride after its swing.
        walk.AddEvent(0.25f, nameof(IsCtrl.OnMoveEffect), true).AddEvent(0.75f, nameof(IsCtrl.OnMoveEffect), false);
        walk.AddEvent(0.25f, nameof(IsCtrl.OnMoveAudioEffect)).AddEvent(0.75f, nameof(IsCtrl.OnMoveAudioEffect));

        var fire = new AnimationClip(Fire, 0.3f);
        var rest = new AnimationClip(ArmsRest, 1f);
        for (var k = 0; k <= 4; k++)
        {
            // Five evenly spaced keys: over 0.3 s they fall at 0, 0.075, 0.15, 0.225 and 0.3 s.
            // The left arm kicks at 0.075 and the right at 0.225, and both ends are at rest, so
            // repeats join without a jump.
            var p = k / 4f;
            // Left and right kick back in turn, as the guns alternate.
            var l = k is 1 ? -12f : 0;
            var r = k is 3 ? -12f : 0;
            // The kick also slides the arm back: -12 degrees gives -12 / 60 = -0.2 on z. The x and
            // y values are the arm's fixed offset, mirrored for the right arm.
            fire.AddRotationKey(Arms[0], p * fire.Length, new Vector3(l, 0, 0)).AddPositionKey(Arms[0], p * fire.Length, new Vector3(-1.2f, 0.8f, l / 60f));
            fire.AddRotationKey(Arms[1], p * fire.Length, new Vector3(r, 0, 0)).AddPositionKey(Arms[1], p * fire.Length, new Vector3(1.2f, 0.8f, r / 60f));
            foreach (var arm in Arms) rest.AddRotationKey(arm, p * rest.Length, Vector3.Zero);
        }
        var hit = new AnimationClip(Hit, 0.5f, false);
        (float T, float Pitch, float Roll)[] jolt = [(0, 0, 0), (0.1f, -12, 6), (0.25f, 5, -3), (0.5f, 0, 0)];
        foreach (var (t, pitch, roll) in jolt) hit.AddRotationKey(MechBuilder.Spine, t, new Vector3(pitch, 0, roll));
        all[Fire] = fire;
        all[Hit] = hit;
        all[ArmsRest] = rest;
        return all;
    }

    /// <summary>
    /// State order follows BaseStates. A hit is refused while the die flag is set, so it cannot
    /// pull the suit out of its fall. The hit state has no condition on its way out: it plays to
    /// its end and returns to idle, from where a Walk flag still set leads on to walking.
    /// </summary>
    public static AnimatorController Controller() => ControllerKit.Create("MechSuit", Clips,
        [
            new ParameterSpec(WalkParameter, AnimatorParameterType.Bool),
            new ParameterSpec(FireParameter, AnimatorParameterType.Bool),
            new ParameterSpec(IsCtrl.HitParameter, AnimatorParameterType.Trigger),
            new ParameterSpec(IsCtrl.DieParameter, AnimatorParameterType.Bool),
        ],
        [
            new LayerSpec("Base Layer",
                [new StateSpec(BaseStates[0], MechBuilder.Idle), new StateSpec(BaseStates[1], MechBuilder.Walk), new StateSpec(BaseStates[2], Hit), new StateSpec(BaseStates[3], MechBuilder.Die)],
                [
                    new TransitionSpec(BaseStates[0], BaseStates[1], [(WalkParameter, AnimatorConditionMode.If, 0)]),
                    new TransitionSpec(BaseStates[1], BaseStates[0], [(WalkParameter, AnimatorConditionMode.IfNot, 0)]),
                    new TransitionSpec("*", BaseStates[2], [(IsCtrl.HitParameter, AnimatorConditionMode.If, 0), (IsCtrl.DieParameter, AnimatorConditionMode.IfNot, 0)], Duration: 0.05f),
                    new TransitionSpec(BaseStates[2], BaseStates[0], [], ExitTime: 1f),
                    new TransitionSpec("*", BaseStates[3], [(IsCtrl.DieParameter, AnimatorConditionMode.If, 0)], Duration: 0.2f),
                ], Default: BaseStates[0]),
            new LayerSpec("Arms",
                [new StateSpec("Rest", ArmsRest), new StateSpec("Fire", Fire)],
                [
                    new TransitionSpec("Rest", "Fire", [(FireParameter, AnimatorConditionMode.If, 0)], Duration: 0.05f),
                    new TransitionSpec("Fire", "Rest", [(FireParameter, AnimatorConditionMode.IfNot, 0)]),
                ], Default: "Rest", Mask: Arms),
        ]);
}

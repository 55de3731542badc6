/*
 * Checks that 200 animated humanoids run steady frames without managed allocation while they
 * blend, attack, fire events and solve IK. Crowd builds the one controller they share, Play sets
 * the attack trigger and steps the engine, and CrowdSink counts events and sets a hand goal in
 * each IK pass. Allocated bytes are read before and after 90 frames that follow a 60-frame
 * warm-up, so the sink and Play run inside the measured span and must not allocate either.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests.Animation;

/// <summary>Counts events and reaches for a point each IK pass, without allocating.</summary>
public sealed class CrowdSink : Behaviour
{
    public int Steps, Hits, IKPasses;
    private Animator? anim;

    /// <summary>
    /// Step and Hit are called by name from the clip events set up in Crowd, so a rename here must
    /// be made there too.
    /// </summary>
    private void Step() => Steps++;
    private void Hit(int n) => Hits += n;

    protected internal override void OnAnimatorIK(int layer)
    {
        // Looked up once and kept, so later passes skip the component search.
        anim ??= GetComponent<Animator>();
        IKPasses++;
        anim!.SetIKPosition(IKGoal.RightHand, Transform.Position + new Vector3(0.4f, 1.3f, 0.3f));
        anim.SetIKPositionWeight(IKGoal.RightHand, 1);
    }
}

public sealed class AllocationTests : AnimatorTest
{
    /// <summary>Locomotion blend, an attack on a trigger that returns on exit time, an arms layer with IK.</summary>
    internal static AnimatorController Crowd()
    {
        var c = new AnimatorController("crowd").AddFloat("Speed").AddTrigger("Attack");
        var baseLayer = c.AddLayer("Base Layer");
        var move = baseLayer.AddBlendState("MoveBlend", "Speed", out var tree);
        var walk = new AnimationClip("walk", 0.8f).AddEvent(0.25f, "Step").AddEvent(0.75f, "Step");
        foreach (var (bone, swing) in new[] { ("LeftUpperLeg", 25f), ("RightUpperLeg", -25f), ("LeftUpperArm", -15f), ("RightUpperArm", 15f) })
        {
            // The first and last keys hold the same rotation, so the loop closes without a jump.
            walk.AddRotationKey(bone, 0, new(swing, 0, 0)).AddRotationKey(bone, 0.4f, new(-swing, 0, 0)).AddRotationKey(bone, 0.8f, new(swing, 0, 0));
        }
        walk.AddRotationKey("LeftLowerLeg", 0.2f, new(30, 0, 0)).AddPositionKey("Hips", 0, new(0, 1, 0)).AddPositionKey("Hips", 0.4f, new(0, 0.97f, 0));
        tree.Add(0, Hold("idle", "Spine", 2)).Add(1, walk);
        // Event times are fractions of the clip: 0.5 of 0.5 s puts the Hit at 0.25 s, before the
        // exit at 0.9 * 0.5 = 0.45 s. Each attack therefore lands one Hit.
        var attack = baseLayer.AddState("Attack", Hold("punch", "RightUpperArm", -80, length: 0.5f, loop: false).AddEvent(0.5f, "Hit", 1));
        move.AddTransition(attack).If("Attack").WithDuration(0.1f);
        attack.AddTransition(move).WithExitTime(0.9f).WithDuration(0.1f);
        c.AddLayer("Arms", 0.5f, ikPass: true).WithMask("LeftUpperArm").AddState("Carry", Hold("carry", "LeftUpperArm", -40));
        return c;
    }

    [Fact]
    public void Steady_frames_of_a_crowd_allocate_nothing()
    {
        var c = Crowd();
        var rig = AnimatorRig.Standard();
        var units = new List<(Animator, CrowdSink)>();
        for (var i = 0; i < 200; i++)
        {
            var o = Humanoid("unit" + i);
            o.Transform.Position = new Vector3(i % 20, 0, i / 20);
            var a = o.AddComponent<Animator>();
            a.Controller = c;
            a.Rig = rig;
            // Speeds run through 0, 0.25, 0.5, 0.75 and 1. Unit 4, whose counters are checked
            // below, gets 1 and so plays the full walk with its Step events.
            a.SetFloat("Speed", (i % 5) / 4f);
            units.Add((a, o.AddComponent<CrowdSink>()));
        }
        // Warm up through one attack: message lookups are built on first use.
        Play(units, 60);
        var steps = units[4].Item2.Steps;
        var hits = units[4].Item2.Hits;

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(units, 90);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var (_, sink) = units[4];
        // Play sets the trigger at frames 0, 30 and 60 of the 90, hence three more hits. Only the
        // Arms layer has an IK pass, so the warm-up and the measured run give 60 + 90 = 150.
        Assert.True(sink.Steps > steps && sink.Hits == hits + 3 && sink.IKPasses == 150, $"steps {sink.Steps}, hits {sink.Hits}, ik {sink.IKPasses}");
    }

    /// <summary>
    /// Enumerating the concrete List uses its struct enumerator and allocates nothing; an
    /// interface-typed parameter could box it and spoil the measurement.
    /// </summary>
    private void Play(List<(Animator, CrowdSink)> units, int frames)
    {
        for (var f = 0; f < frames; f++)
        {
            if (f % 30 == 0)
                foreach (var (a, _) in units) a.SetTrigger("Attack");
            Rt.Step(Dt);
        }
    }
}

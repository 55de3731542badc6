/*
 * Runs the sandbox city without a window and checks how its walker, follow camera, crates and
 * chasers behave together. Tests write key presses as a short script, and Run feeds it to the
 * runtime while stepping fixed frames, with an optional callback that samples the scene after each
 * one. Objects are found by name, and chasers are numbered in the order of their start points.
 * Script times count from the start of the runtime's clock and not from the call to Run, so a
 * later Run has to use later times.
 */
using System.Numerics;
using Metroguard.Content.Sandbox;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Sandbox;

/// <summary>The sandbox's physics playground stepped headless: walker, camera, crates, chasers.</summary>
public sealed class SandboxPhysicsTests : IDisposable
{
    /// <summary>
    /// Thirty steps a second; Run turns seconds into frames with it.
    /// </summary>
    private const float Dt = 1f / 30f;
    private readonly RuntimeFixture harness = new(seed: 1);
    private readonly Runtime rt;

    public SandboxPhysicsTests()
    {
        rt = harness.Runtime;
        GameContent.Register(rt);
        rt.Scenes.Load(SandboxScene.Name);
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Throws with the name when an object is absent, so a renamed object fails clearly instead of
    /// as a null reference later.
    /// </summary>
    private SceneObject Find(string name) => SceneObject.Find(name) ?? throw new InvalidOperationException($"no '{name}'");

    private Vector3 WalkerPosition => Find("Walker").Transform.Position;

    /// <summary>
    /// Start point 0 belongs to "Chaser 1". The result keeps that order, so two calls can be
    /// compared index by index.
    /// </summary>
    private float[] AgentDistances() =>
        [.. SandboxCity.AgentStarts.Select((_, i) => Vector3.Distance(Find($"Chaser {i + 1}").Transform.Position, WalkerPosition))];

    /// <summary>Steps whole frames, playing the script before each, and calls <paramref name="each"/> after each.</summary>
    private void Run(InputScript? script, float seconds, Action<int>? each = null)
    {
        // Rounds, because a float division can land just under a whole number and truncating would
        // lose a frame: 0.5 s gives 15 frames.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            // Plays the events due by the end of the coming frame, so a key pressed within a frame
            // already counts in that frame's step.
            script?.Apply(rt, rt.Time.UnscaledNow + Dt);
            rt.Step(Dt);
            each?.Invoke(i);
        }
    }

    [Fact]
    public void The_city_the_walker_and_the_chasers_are_set_up_on_their_layers()
    {
        var colliders = SceneObject.FindObjectsOfType<BoxCollider>();
        // Boxes attached to a rigid body are left out, so only fixed ones count as buildings.
        var buildings = colliders.Where(c => c.Layer == SandboxCity.BuildingLayer && c.AttachedRigidBody is null).ToList();
        Assert.True(buildings.Count >= 24, $"{buildings.Count} building colliders");
        Assert.Contains(colliders, c => c.Layer == SandboxCity.GroundLayer && c.SceneObject.Name == "Floor");

        var walker = Find("Walker");
        Assert.NotNull(walker.GetComponent<CharacterMover>());
        var rig = walker.Transform.Find("Rig")!;
        Assert.NotNull(rig.SceneObject.GetComponent<Animator>());
        foreach (var bone in Enum.GetValues<HumanBone>())
            Assert.True(rig.FindDeep(AnimatorRig.Standard().NameOf(bone)!) is not null, $"no bone {bone}");

        var crates = SceneObject.FindObjectsOfType<PushCrate>();
        Assert.True(crates.Length >= 3);
        Assert.All(crates, c => Assert.Equal(SandboxCity.PropLayer, c.SceneObject.Layer));
        Assert.All(crates, c => Assert.False(c.GetComponent<RigidBody>()!.IsKinematic));

        // Baked at scene start: the streets are walkable, the blocks are not, and every chaser has a way to the walker.
        Assert.NotNull(Navigation.Graph);
        var corners = new List<Vector3>();
        foreach (var start in SandboxCity.AgentStarts)
        {
            // Checked before the path, so a start off the walkable area is reported as such and
            // not as a failed route.
            Assert.True(Navigation.IsOnGraph(start, 0.5f), $"agent start {start} off the graph");
            Assert.Equal(NavPathStatus.Complete, Navigation.FindPath(start, SandboxCity.WalkerStart, corners));
        }
        // The point is dropped to street level, where the graph lies; at the block's own height it
        // could be off the graph for the wrong reason.
        Assert.All(buildings.Where(b => b.SceneObject.Name.StartsWith("Block", StringComparison.Ordinal)),
            b => Assert.False(Navigation.IsOnGraph(b.Transform.Position with { Y = 0 }, 0.2f), $"{b.SceneObject.Name} is walkable"));
    }

    [Fact]
    public void Holding_W_walks_the_walker_into_the_crates_while_the_agents_close_in()
    {
        // Captures the log for the whole walk, and the test ends by requiring it to hold no
        // warnings or errors.
        using var log = Log.Capture();
        var script = InputScript.Parse("0 key W down\n3 key W up\n", "walk");
        var start = WalkerPosition;
        var firstDistances = AgentDistances();
        var walkerAnim = Find("Rig").GetComponent<Animator>()!;
        var leg = Find("LeftUpperLeg").Transform;
        float minPitch = 0, maxPitch = 0;
        var worst = new float[firstDistances.Length];
        var walkingSeen = false;
        Run(script, 3f, _ =>
        {
            // Wrapping turns a backward swing such as 350 degrees into -10. Left as 350, it would
            // make a tiny movement look like a huge swing.
            var pitch = MathX.WrapAngle(MathX.ToEuler(leg.LocalRotation).X);
            minPitch = MathF.Min(minPitch, pitch);
            maxPitch = MathF.Max(maxPitch, pitch);
            // Stays true once the walk state has been seen, so the state need not be playing in
            // any particular frame.
            walkingSeen |= walkerAnim.GetCurrentStateInfo(0).IsName(WalkerRig.WalkState);
            var d = AgentDistances();
            // Keeps the greatest distance of each chaser over the whole walk, not just the one at
            // the end.
            for (var i = 0; i < d.Length; i++) worst[i] = MathF.Max(worst[i], d[i]);
        });

        var walked = WalkerPosition - start;
        Assert.True(walked.Z > 8f, $"walked {walked}");
        Assert.True(MathF.Abs(walked.X) < 1f, $"drifted sideways {walked}");
        Assert.True(walkingSeen, "the walk state never played");
        Assert.True(maxPitch - minPitch > 40f, $"the leg swung only {minPitch:0}..{maxPitch:0} degrees");
        Assert.True(SceneObject.FindObjectsOfType<PushCrate>().Count(c => c.KnockedOver) >= 2, "the crates stood");
        // A chaser may drop back by half a unit at most, for example while it is getting under
        // way.
        for (var i = 0; i < worst.Length; i++)
            Assert.True(worst[i] <= firstDistances[i] + 0.5f, $"chaser {i + 1} fell behind: {worst[i]} from {firstDistances[i]}");

        // Standing still, the chasers catch up and stop short of the walker.
        Run(script, 5f);
        // The lower limit shows that the chasers keep off the walker, the upper one that they
        // arrived.
        Assert.All(AgentDistances(), d => Assert.InRange(d, 0.8f, 3f));
        // The key went up at 3 s, so after five more seconds the animator must have left the walk
        // state.
        Assert.Equal(WalkerRig.IdleState, walkerAnim.GetCurrentStateInfo(0).Name);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row gives the camera yaw, a key and the expected direction on the ground. At yaw 90 the
    /// camera faces +X, so W leads to +X and A, its left, to +Z.
    /// </summary>
    [Theory]
    [InlineData(0f, "W", 0f, 1f)]
    [InlineData(0f, "S", 0f, -1f)]
    [InlineData(0f, "D", 1f, 0f)]
    [InlineData(0f, "A", -1f, 0f)]
    [InlineData(90f, "W", 1f, 0f)]
    [InlineData(90f, "A", 0f, 1f)]
    public void Keys_walk_relative_to_the_camera(float yaw, string key, float x, float z)
    {
        var follow = Find("Main Camera").GetComponent<FollowCamera>()!;
        follow.yaw = yaw;
        // Puts the camera at the new yaw at once; otherwise the first steps could still follow the
        // old view.
        follow.Snap();
        var start = WalkerPosition;
        Run(InputScript.Parse($"0 key {key} down\n0.5 key {key} up\n", "keys"), 0.5f);
        var moved = WalkerPosition - start;
        // Height is removed so that settling onto the ground does not bend the direction.
        var flat = Vector3.Normalize(moved with { Y = 0 });
        Assert.True(moved.Length() > 1.2f, $"moved only {moved}");
        // A dot product of 0.95 allows about 18 degrees off the expected line.
        Assert.True(Vector3.Dot(flat, new Vector3(x, 0, z)) > 0.95f, $"{key} at yaw {yaw} went {moved}");
    }

    [Fact]
    public void Space_jumps_and_gravity_brings_the_walker_back_to_the_ground()
    {
        // Lets the walker settle so that its ground height can be measured. This also moves the
        // clock to 0.5 s, which is when the script below presses Space.
        Run(null, 0.5f);
        var mover = Find("Walker").GetComponent<CharacterMover>()!;
        Assert.True(mover.IsGrounded);
        var ground = WalkerPosition.Y;
        var peak = ground;
        // The top of the jump falls between start and end, so the height is sampled after each
        // frame.
        Run(InputScript.Parse("0.5 key Space down\n0.6 key Space up\n", "jump"), 2f, _ => peak = MathF.Max(peak, WalkerPosition.Y));
        Assert.True(peak - ground > 1f, $"jumped {peak - ground}");
        Assert.True(mover.IsGrounded);
        Assert.Equal(ground, WalkerPosition.Y, 0.05f);
    }

    [Fact]
    public void The_camera_keeps_the_walker_and_the_chasers_in_view()
    {
        var script = InputScript.Parse("0 key W down\n2 key W up\n", "walk");
        var cam = Camera.Main!;
        var walker = Find("Walker").Transform;
        Run(script, 6f, frame =>
        {
            // Looks at every tenth frame, which gives 18 checks over the 180 frames.
            if (frame % 10 != 0) return;
            var v = cam.WorldToViewportPoint(walker.Position + new Vector3(0, 1, 0));
            // Viewport X and Y run from 0 to 1 across the screen and Z is the distance in front of
            // the camera. The narrower limits keep the walker away from the edges.
            Assert.True(v.Z > 1f && v.X is > 0.2f and < 0.8f && v.Y is > 0.1f and < 0.9f, $"frame {frame}: the walker is at {v}");
            // Nothing solid between the camera and the walker.
            Assert.False(Physics.Linecast(cam.Transform.Position, walker.Position + new Vector3(0, 1, 0), out var hit, LayerMask.Of(SandboxCity.BuildingLayer)), $"frame {frame}: {hit}");
        });
        // The chasers are checked only at the end, when they have had time to catch up, and only
        // need to be somewhere on the screen.
        for (var i = 0; i < SandboxCity.AgentStarts.Length; i++)
        {
            var v = cam.WorldToViewportPoint(Find($"Chaser {i + 1}").Transform.Position + new Vector3(0, 1, 0));
            Assert.True(v.Z > 0 && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"chaser {i + 1} is out of view at {v}");
        }
    }
}

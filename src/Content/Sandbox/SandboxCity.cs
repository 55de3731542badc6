/*
 * Builds the physics playground in code: blocks, walker, crates, navigation data and chasers. The
 * caller first passes its floor to Ground and any extra obstacles to Solid, because Build bakes
 * navigation from the ground and building layers and sees only what exists by then. The layer
 * constants tie the parts together: the bake, the camera's blocking mask and the walker's push
 * mask are all made from them. Build returns the walker, its animator, the agents and the crates
 * so that the caller can report on them.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>
/// The physics part of the sandbox: a block city on a ground slab, a keyboard walker with a
/// box-humanoid body, a pyramid of crates in its way and two agents that chase it through the streets.
/// </summary>
public static class SandboxCity
{
    public const int GroundLayer = 9;
    public const int BuildingLayer = 8;
    public const int PropLayer = 12;

    /// <summary>Blocks stand on a grid of this pitch; the 3 × 3 cells round the centre are left open as a square.</summary>
    public const float BlockPitch = 6f;
    /// <summary>
    /// With a pitch of 6 this leaves streets 2.5 wide. The bake's agent radius of 0.45 takes a
    /// margin off both sides, leaving about 1.6 for paths.
    /// </summary>
    public const float BlockSize = 3.5f;
    public const int BlockRings = 3;
    /// <summary>
    /// Must reach past the outer ring: its blocks are centred at 18 and end at 19.75, while the
    /// ground ends at 24.
    /// </summary>
    public const float GroundSize = 48f;

    public static readonly Vector3 WalkerStart = new(0, 0.02f, -2.5f);
    /// <summary>
    /// Both points lie on street crossings: x = 15 is midway between the columns at 12 and 18, and
    /// z = -3 midway between the rows at -6 and 0. A new pitch or block size can put them inside a
    /// block.
    /// </summary>
    public static readonly Vector3[] AgentStarts = [new(-15, 0, -3), new(15, 0, -3)];

    private static readonly Mesh Cube = Mesh.Box(Vector3.One, "Cube");

    public sealed record Parts(CharacterMover Walker, Animator Body, IReadOnlyList<NavAgent> Agents, IReadOnlyList<PushCrate> Crates);

    /// <summary>Sets up the ground's collider; call with the floor whose plane mesh spans its scale.</summary>
    public static void Ground(SceneObject floor)
    {
        floor.Layer = GroundLayer;
        floor.Transform.LocalScale = new Vector3(GroundSize, 1, GroundSize);
        var c = floor.AddComponent<BoxCollider>();
        // The Y scale is 1, so the collider's centre lies 0.5 below the drawn plane; a box 1 high
        // then has its top level with the floor.
        c.Center = new Vector3(0, -0.5f, 0);
    }

    /// <summary>Puts a static collider on a box drawn with a unit cube, on the building layer.</summary>
    public static void Solid(SceneObject box)
    {
        box.Layer = BuildingLayer;
        box.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// Crates sit on the prop layer, which neither bake mask names, so paths ignore them and
    /// toppling them needs no new bake. The walker comes before the agents because they take its
    /// transform as their target.
    /// </summary>
    public static Parts Build(Transform camera)
    {
        Blocks();
        var walker = Walker(camera, out var body);
        var crates = Crates();
        // Everything static is in place: bake the streets before the agents ask for paths.
        Navigation.Bake(new NavBakeSettings
        {
            Area = Bounds.FromMinMax(new Vector3(-GroundSize / 2, -2, -GroundSize / 2), new Vector3(GroundSize / 2, 30, GroundSize / 2)),
            CellSize = 0.5f,
            AgentRadius = 0.45f,
            WalkableLayers = LayerMask.Of(GroundLayer),
            ObstacleLayers = LayerMask.Of(BuildingLayer),
        });
        var agents = new NavAgent[AgentStarts.Length];
        for (var i = 0; i < agents.Length; i++) agents[i] = Agent(i, walker.Transform);
        return new Parts(walker, body, agents, crates);
    }

    private static void Blocks()
    {
        var city = new SceneObject("City");
        for (var i = -BlockRings; i <= BlockRings; i++)
        {
            for (var j = -BlockRings; j <= BlockRings; j++)
            {
                // Skips 9 of the 49 cells, which leaves 40 blocks round a square that is open to
                // 10.25 from the centre on each axis.
                if (Math.Abs(i) <= 1 && Math.Abs(j) <= 1) continue;
                // Heights vary by cell but are the same on every run. Adding 7 keeps the terms
                // positive, so the remainder is 0 to 4 and the height 3 to 9: cell (-3,-3) gives
                // 40 % 5 = 0 and height 3, cell (2,0) gives 84 % 5 = 4 and height 9.
                var h = 3f + (((i + 7) * 7 + (j + 7) * 3) % 5) * 1.5f;
                var block = new SceneObject($"Block {i},{j}", city.Transform) { Tag = "Building" };
                block.Transform.LocalPosition = new Vector3(i * BlockPitch, h / 2, j * BlockPitch);
                block.Transform.LocalScale = new Vector3(BlockSize, h, BlockSize);
                // Runs from 150 to 216 in steps of 22, so neither the byte cast nor the
                // subtractions below can wrap.
                var shade = (byte)(150 + (((i + 7) * 5 + (j + 7) * 11) % 4) * 22);
                Draw(block, Color.FromBytes(shade, (byte)(shade - 12), (byte)(shade - 30)));
                Solid(block);
            }
        }
    }

    private static CharacterMover Walker(Transform camera, out Animator body)
    {
        var o = new SceneObject("Walker") { Tag = "Player" };
        o.Transform.Position = WalkerStart;
        var mover = o.AddComponent<CharacterMover>();
        mover.Height = 1.8f;
        mover.Radius = 0.4f;
        // Half the height, so the capsule's bottom is at the object's origin and the walker's
        // position is that of its feet.
        mover.Center = new Vector3(0, 0.9f, 0);
        body = WalkerRig.Build(o.Transform, Color.FromBytes(60, 120, 220), Color.FromBytes(48, 52, 70), Color.FromBytes(236, 196, 160));
        var control = o.AddComponent<WalkerController>();
        control.view = camera;
        control.animator = body;
        // Needed for crates to move: with the default empty mask the controller's Push returns at
        // once.
        control.pushMask = LayerMask.Of(PropLayer);
        var follow = camera.SceneObject.AddComponent<FollowCamera>();
        follow.target = o.Transform;
        follow.blockMask = LayerMask.Of(BuildingLayer);
        return mover;
    }

    /// <summary>A pyramid of six crates on the walker's way into the square.</summary>
    private static PushCrate[] Crates()
    {
        const float s = 0.7f, gap = 0.04f;
        var root = new SceneObject("Crates");
        var list = new List<PushCrate>();
        for (var row = 0; row < 3; row++)
        {
            for (var k = 0; k < 3 - row; k++)
            {
                // Centres each row on x = 0: row 0 gives -0.74, 0 and 0.74, row 1 gives -0.37 and
                // 0.37, row 2 gives 0.
                var x = (k - (2 - row) * 0.5f) * (s + gap);
                // Centres at 0.36, 1.08 and 1.80. The rows are 0.72 apart for crates 0.7 high, so
                // bodies start with a small gap and not overlapping, which could make the solver
                // push them apart.
                var y = s / 2 + row * (s + gap * 0.5f) + 0.01f;
                var crate = new SceneObject($"Crate {list.Count + 1}", root.Transform) { Layer = PropLayer };
                crate.Transform.LocalPosition = new Vector3(x, y, 0.5f);
                crate.Transform.LocalScale = new Vector3(s);
                Draw(crate, Color.FromBytes((byte)(176 + row * 20), 118, 52));
                crate.AddComponent<BoxCollider>();
                crate.AddComponent<RigidBody>().Mass = 2f;
                list.Add(crate.AddComponent<PushCrate>());
            }
        }
        return [.. list];
    }

    private static NavAgent Agent(int index, Transform target)
    {
        var o = new SceneObject($"Chaser {index + 1}") { Tag = "Enemy" };
        o.Transform.Position = AgentStarts[index];
        var torso = new SceneObject("Torso", o.Transform);
        torso.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        torso.Transform.LocalScale = new Vector3(0.7f, 1.5f, 0.7f);
        Draw(torso, Color.FromBytes(214, 58, 48));
        var head = new SceneObject("Head", o.Transform);
        head.Transform.LocalPosition = new Vector3(0, 1.72f, 0.05f);
        head.Transform.LocalScale = new Vector3(0.42f);
        Draw(head, Color.FromBytes(250, 210, 60));
        var agent = o.AddComponent<NavAgent>();
        agent.Speed = 3.5f;
        // Equal to the bake's AgentRadius in Build; change both together, or a wider agent may be
        // sent along streets too tight for it.
        agent.Radius = 0.45f;
        agent.Height = 1.9f;
        agent.StoppingDistance = 1.5f;
        agent.AngularSpeed = 360f;
        o.AddComponent<Chaser>().target = target;
        return agent;
    }

    /// <summary>
    /// The mesh is a shared unit cube, so an object's scale is its drawn size. The material is new
    /// for each object, so recolouring one leaves the others alone.
    /// </summary>
    private static void Draw(SceneObject o, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Cube;
        r.SharedMaterial = new Material(Material.Standard, o.Name) { Color = color };
    }
}

/*
 * Builds road vehicles, a tank, a helicopter and a drone as object trees from boxes, wedges,
 * cylinders and spheres. A public builder makes a root, adds named child parts through the
 * KitParts helpers, and returns the root for the caller to place. Geometry is written in callbacks
 * that fill a MeshBuilder, and a mesh name has to tell apart shapes that differ, so it carries
 * whatever varies: body, colour, size or variant. Pieces that must turn or glow become separate
 * children with their own pivot or material. Rotors and the drone's body get Spin and Bob
 * components here, while turrets and wheels are left still for other code to turn.
 */
using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Vehicles;

/// <summary>
/// Members' names go into object and mesh names ("Car_Van", "lamps_Van"), so renaming one changes
/// those too. Sedan and Taxi share the default sizes, and Hatchback shares their body code.
/// </summary>
public enum CarBody { Sedan, Hatchback, Van, Taxi, Pickup }

/// <summary>
/// Vehicles of primitives, facing +Z with the wheels on y = 0. Moving parts are child transforms:
/// wheels ("Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"...), the tank's "Turret" and its
/// "Barrel", the helicopter's "MainRotor" and "TailRotor", the drone's "Rotor_0".."Rotor_3".
/// </summary>
public static class VehicleKit
{
    /// <summary>Paints for traffic, picked by index.</summary>
    public static readonly Color[] CarPaints =
    [
        Hex(0xC8302A), Hex(0x2E5EA8), Hex(0xE8E6E0), Hex(0x2A2C30), Hex(0x3E8A5A), Hex(0xE0A030), Hex(0x8A8E96), Hex(0x6A2A6E),
    ];

    /// <summary>
    /// Shared by several vehicles, so a change here recolours them together. Colours are built into
    /// the mesh's shapes, not set on a material.
    /// </summary>
    private static readonly Color Glass = Hex(0x27323E);
    private static readonly Color Tyre = Hex(0x1C1C1E);
    private static readonly Color Trim = Hex(0x3A3C40);
    private static readonly Color HeadLight = Hex(0xFFF2C8);
    private static readonly Color TailLight = Hex(0xFF3020);

    /// <summary>
    /// The name holds both sizes to two decimals, such as 0.34 and 0.24 for a sedan. Sizes that
    /// differ by less than that can end up with the same name.
    /// </summary>
    private static Mesh WheelMesh(float radius, float width) => Mesh($"wheel_{radius:0.00}_{width:0.00}", b =>
    {
        // Cylinders stand along Y, so a quarter turn about Z lays this one along X, the line of
        // the axle.
        b.Cylinder(Vector3.Zero, radius, radius, width, Tyre, 14, Rot(0, 0, 90));
        // The hub is 4% wider than the tyre, so it stands proud on both sides instead of sharing a
        // face with it: 0.005 a side at width 0.24.
        b.Cylinder(Vector3.Zero, radius * 0.55f, radius * 0.55f, width * 1.04f, Hex(0xB0B4BA), 10, Rot(0, 0, 90));
    });

    /// <summary>
    /// Adds a pair of wheels per entry in axles, which are z positions listed front to back. The
    /// track is measured between wheel centres, and a centre height equal to the radius puts the
    /// tread on y = 0.
    /// </summary>
    private static void Wheels(Transform root, float radius, float width, float track, params float[] axles)
    {
        // One mesh serves the whole set; the wheels differ just in name and place.
        var mesh = WheelMesh(radius, width);
        for (var a = 0; a < axles.Length; a++)
        {
            // Two axles give "F" and "R"; any other count gives the axle's index. The armoured
            // car's three therefore run from "Wheel_0L" to "Wheel_2R", and code that looks wheels
            // up by name must handle both forms.
            var row = axles.Length == 2 ? (a == 0 ? "F" : "R") : a.ToString(System.Globalization.CultureInfo.InvariantCulture);
            for (var s = -1; s <= 1; s += 2)
                Part($"Wheel_{row}{(s < 0 ? "L" : "R")}", root, mesh, new Vector3(s * track * 0.5f, radius, axles[a]));
        }
    }

    /// <summary>
    /// Draws a head and a tail lamp per side. The lamp's centre sits one size in from the side and
    /// its half width is 0.8 of a size, so its outer edge stays 0.2 of a size inside the body.
    /// </summary>
    private static void Lights(MeshBuilder b, float halfWidth, float y, float front, float back, float size = 0.16f)
    {
        for (var s = -1; s <= 1; s += 2)
        {
            b.Box(new Vector3(s * (halfWidth - size), y, front), new Vector3(size * 1.6f, size * 0.8f, 0.04f), HeadLight);
            b.Box(new Vector3(s * (halfWidth - size), y, back), new Vector3(size * 1.6f, size * 0.7f, 0.04f), TailLight);
        }
    }

    /// <summary>
    /// Sizes are chosen from the body first, since the shell, lamps, wheels and door point are all
    /// placed from them.
    /// </summary>
    public static SceneObject Car(CarBody body, int paint = 0)
    {
        // The second remainder keeps negative numbers in range: with 8 paints, -1 gives -1, then
        // 7, the last paint, and 8 gives 0. A taxi ignores the paint number.
        var color = body == CarBody.Taxi ? Hex(0xF2C21E) : CarPaints[((paint % CarPaints.Length) + CarPaints.Length) % CarPaints.Length];
        var root = new SceneObject($"Car_{body}") { Tag = "Car" };
        // Uses the resolved colour, not the paint number, so paints 0 and 8 give one name, as do
        // taxis of any paint. Sizes need no place in it because they follow from the body.
        var key = $"car_{body}_{color.ToColor32()}";
        // Width and wheel have defaults that a case may override; len has none, so a new case must
        // set it to compile.
        float len, width = 1.8f, wheel = 0.34f;
        switch (body)
        {
            case CarBody.Hatchback: len = 3.7f; width = 1.7f; wheel = 0.32f; break;
            case CarBody.Van: len = 4.8f; width = 1.95f; wheel = 0.36f; break;
            case CarBody.Pickup: len = 5.0f; width = 1.95f; wheel = 0.4f; break;
            default: len = 4.4f; break;
        }
        var h = len * 0.5f;
        Part("Body", root.Transform, Mesh(key, b => CarBodyMesh(b, body, color, len, width, wheel)));
        // Lamps are a separate part because they take a glowing material. Their shape depends on
        // the body alone, so the colour stays out of the name.
        Part("Lamps", root.Transform, Mesh($"lamps_{body}", b => Lights(b, width * 0.5f, wheel + 0.35f, h + 0.02f, -h - 0.02f)), default, Glow(new Color(1, 0.9f, 0.75f)));
        // Half the track plus half the tyre comes to half the width plus 0.02, so tyres show just
        // outside the body. A sedan's axles land at about z = 1.49 and -1.45.
        Wheels(root.Transform, wheel, 0.24f, width - 0.2f, h - wheel * 2.1f, -h + wheel * 2.2f);
        // An empty object that draws nothing: it marks a point on the negative x side, at (-0.9,
        // 0.84, 0.2) for a sedan.
        var door = new SceneObject("Door", root.Transform);
        door.Transform.LocalPosition = new Vector3(-width * 0.5f, wheel + 0.5f, 0.2f);
        return root;
    }

    /// <summary>
    /// Heights are measured up from the sill, which scales with the wheel, so a bigger wheel lifts
    /// the whole shell. Panels are often made a few hundredths wider than what they cover, because
    /// faces in the same plane would flicker.
    /// </summary>
    private static void CarBodyMesh(MeshBuilder b, CarBody body, Color paint, float len, float width, float wheel)
    {
        var h = len * 0.5f;
        var sill = wheel * 0.9f;
        var dark = Shade(paint, 0.55f);
        // Bumpers and a dark skirt tie the shape to the road.
        b.Box(new Vector3(0, sill, 0), new Vector3(width - 0.06f, 0.2f, len - 0.1f), Trim, 0.05f);
        // Bumpers reach 0.02 past the nominal length at both ends.
        b.Box(new Vector3(0, sill + 0.05f, h - 0.06f), new Vector3(width, 0.22f, 0.16f), Trim, 0.05f);
        b.Box(new Vector3(0, sill + 0.05f, -h + 0.06f), new Vector3(width, 0.22f, 0.16f), Trim, 0.05f);
        switch (body)
        {
            case CarBody.Van:
                // The box runs from z = -2.35 to 1.85 on a 4.8 long van, and the nose wedge from
                // 1.6 to 2.4, so they overlap and leave no gap.
                b.Box(new Vector3(0, sill + 1.0f, -0.25f), new Vector3(width, 1.75f, len - 0.6f), paint, 0.12f);
                b.Wedge(new Vector3(0, sill + 0.55f, h - 0.4f), new Vector3(width, 0.8f, 0.8f), paint, 0.55f);
                b.Wedge(new Vector3(0, sill + 1.35f, h - 0.48f), new Vector3(width * 0.94f, 0.9f, 0.3f), Glass, 0.1f);
                b.Box(new Vector3(0, sill + 1.3f, -0.2f), new Vector3(width + 0.02f, 0.42f, 1.2f), Glass);
                b.Box(new Vector3(0, sill + 0.72f, -0.25f), new Vector3(width + 0.03f, 0.1f, len - 0.7f), dark);
                break;
            case CarBody.Pickup:
                b.Box(new Vector3(0, sill + 0.45f, 0), new Vector3(width, 0.62f, len - 0.1f), paint, 0.1f);
                b.Box(new Vector3(0, sill + 1.05f, 0.55f), new Vector3(width - 0.12f, 0.62f, 1.5f), paint, 0.1f);
                // Wider than the cab but shorter, so the glass shows at the sides and stays buried
                // at front and back.
                b.Box(new Vector3(0, sill + 1.02f, 0.55f), new Vector3(width - 0.08f, 0.42f, 1.3f), Glass);
                // The dark bed floor lies just above the lower body, whose top is at sill + 0.76.
                // The two side walls and the tailgate below then close it in.
                b.Box(new Vector3(0, sill + 0.8f, -h + 0.95f), new Vector3(width - 0.2f, 0.1f, 1.7f), Shade(paint, 0.35f));
                for (var s = -1; s <= 1; s += 2)
                    b.Box(new Vector3(s * (width * 0.5f - 0.05f), sill + 0.9f, -h + 0.95f), new Vector3(0.1f, 0.3f, 1.8f), paint, 0.03f);
                b.Box(new Vector3(0, sill + 0.9f, -h + 0.06f), new Vector3(width - 0.1f, 0.3f, 0.1f), paint, 0.03f);
                break;
            default:
                var hatch = body == CarBody.Hatchback;
                b.Box(new Vector3(0, sill + 0.38f, 0), new Vector3(width, 0.55f, len - 0.08f), paint, 0.14f);
                // A hatchback's cabin is longer and set further back: it ends about 0.39 from the
                // tail, against about 1.03 on a sedan, which leaves room for a boot.
                var cabinLen = hatch ? len * 0.55f : len * 0.45f;
                var cabinZ = hatch ? -len * 0.12f : -len * 0.04f;
                // Centre height of the cabin. Its glass starts at sill + 0.65, a hair below the
                // top of the lower body at sill + 0.655, so the two join.
                var cy = sill + 0.9f;
                b.Box(new Vector3(0, cy, cabinZ), new Vector3(width - 0.14f, 0.5f, cabinLen), Glass, 0.06f);
                b.Box(new Vector3(0, cy + 0.27f, cabinZ), new Vector3(width - 0.22f, 0.07f, cabinLen - 0.2f), paint, 0.03f);
                // Windscreen and rear slope in glass, pillars in paint.
                b.Wedge(new Vector3(0, cy, cabinZ + cabinLen * 0.5f + 0.3f), new Vector3(width - 0.16f, 0.5f, 0.6f), Glass, 0f);
                // A wedge slopes toward +Z, so the rear window is turned half round. The hatchback
                // has none and ends in the upright back of its cabin.
                if (!hatch) b.Wedge(new Vector3(0, cy, cabinZ - cabinLen * 0.5f - 0.22f), new Vector3(width - 0.16f, 0.5f, 0.45f), Glass, 0f, Rot(0, 180, 0));
                for (var s = -1; s <= 1; s += 2)
                    b.Box(new Vector3(s * (width * 0.5f - 0.08f), cy, cabinZ), new Vector3(0.05f, 0.52f, 0.14f), paint);
                b.Box(new Vector3(0, sill + 0.42f, h - 0.02f), new Vector3(width * 0.5f, 0.16f, 0.05f), Hex(0x1A1A1A));
                if (body == CarBody.Taxi)
                {
                    b.Box(new Vector3(0, cy + 0.42f, cabinZ), new Vector3(0.7f, 0.2f, 0.28f), Hex(0xF8F4E0), 0.03f);
                    b.Box(new Vector3(0, sill + 0.55f, 0), new Vector3(width + 0.02f, 0.12f, len * 0.6f), Hex(0x1E1E1E));
                }
                break;
        }
    }

    /// <summary>
    /// The "Enemy" tag on the root is what BotView looks for when it lists enemies. Nothing varies
    /// between jeeps, so fixed mesh names are enough.
    /// </summary>
    public static SceneObject Jeep()
    {
        var root = new SceneObject("Jeep") { Tag = "Enemy" };
        var olive = Hex(0x55613A);
        Part("Body", root.Transform, Mesh("jeep_body", b =>
        {
            b.Box(new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.6f, 4.0f), olive, 0.08f);
            b.Box(new Vector3(0, 1.12f, 1.2f), new Vector3(1.8f, 0.22f, 1.4f), Shade(olive, 0.9f), 0.06f);
            b.Box(new Vector3(0, 1.35f, 0.4f), new Vector3(1.7f, 0.5f, 0.06f), Glass, 0.02f, Rot(-15, 0, 0));
            b.Box(new Vector3(0, 1.0f, -0.5f), new Vector3(1.7f, 0.1f, 2.2f), Shade(olive, 0.5f));
            // Roll bar, seats, spare wheel.
            for (var s = -1; s <= 1; s += 2)
                b.Cylinder(new Vector3(s * 0.8f, 1.55f, -0.6f), 0.05f, 0.05f, 1.1f, Trim, 8);
            // The crossbar lies at y = 2.1, exactly where the two posts end (1.55 plus half of
            // 1.1).
            b.Cylinder(new Vector3(0, 2.1f, -0.6f), 0.05f, 0.05f, 1.65f, Trim, 8, Rot(0, 0, 90));
            b.Box(new Vector3(0.45f, 1.3f, -0.2f), new Vector3(0.5f, 0.5f, 0.15f), Hex(0x2A2420), 0.04f);
            b.Box(new Vector3(-0.45f, 1.3f, -0.2f), new Vector3(0.5f, 0.5f, 0.15f), Hex(0x2A2420), 0.04f);
            // Turned about X, not Z, so the spare's flat face points backward.
            b.Cylinder(new Vector3(0, 1.0f, -2.1f), 0.38f, 0.38f, 0.22f, Tyre, 12, Rot(90, 0, 0));
            b.Box(new Vector3(0, 0.85f, 2.02f), new Vector3(1.2f, 0.35f, 0.06f), Hex(0x202020));
            for (var s = -1; s <= 1; s += 2)
                b.Box(new Vector3(s * 1.0f, 0.85f, 1.35f), new Vector3(0.25f, 0.12f, 0.9f), Shade(olive, 0.7f), 0.02f);
            // A roof gun on a post.
            b.Cylinder(new Vector3(0, 2.2f, -0.9f), 0.06f, 0.06f, 0.5f, Trim, 8);
            b.Box(new Vector3(0, 2.48f, -0.75f), new Vector3(0.14f, 0.16f, 0.5f), Hex(0x222426), 0.02f);
            b.Cylinder(new Vector3(0, 2.48f, -0.2f), 0.03f, 0.03f, 0.7f, Hex(0x222426), 6, Rot(90, 0, 0));
        }));
        Part("Lamps", root.Transform, Mesh("jeep_lamps", b =>
        {
            for (var s = -1; s <= 1; s += 2) b.Cylinder(new Vector3(s * 0.7f, 0.9f, 2.02f), 0.1f, 0.1f, 0.04f, HeadLight, 10, Rot(90, 0, 0));
        }), default, Glow(HeadLight));
        Wheels(root.Transform, 0.42f, 0.32f, 1.85f, 1.35f, -1.3f);
        return root;
    }

    /// <summary>
    /// Turret, Barrel and Muzzle are nested in that order: yaw on the turret carries the gun, and
    /// pitch on the barrel carries the muzzle point.
    /// </summary>
    public static SceneObject ArmouredCar()
    {
        var root = new SceneObject("ArmouredCar") { Tag = "Enemy" };
        var hull = Hex(0x5E6650);
        Part("Body", root.Transform, Mesh("armoured_body", b =>
        {
            b.Box(new Vector3(0, 1.1f, -0.2f), new Vector3(2.3f, 1.1f, 4.8f), hull, 0.1f);
            b.Wedge(new Vector3(0, 1.1f, 2.6f), new Vector3(2.3f, 1.1f, 0.8f), hull, 0.3f);
            b.Wedge(new Vector3(0, 1.85f, 0.9f), new Vector3(2.1f, 0.4f, 1.2f), Shade(hull, 0.92f), 0.0f);
            b.Box(new Vector3(0, 1.75f, -0.6f), new Vector3(2.1f, 0.3f, 3.0f), Shade(hull, 0.92f), 0.06f);
            for (var s = -1; s <= 1; s += 2)
            {
                b.Box(new Vector3(s * 0.5f, 1.62f, 1.55f), new Vector3(0.6f, 0.14f, 0.05f), Glass, 0, Rot(-30, 0, 0));
                b.Box(new Vector3(s * 1.17f, 1.3f, 0), new Vector3(0.06f, 0.5f, 0.8f), Shade(hull, 0.7f), 0.02f);
                b.Box(new Vector3(s * 1.2f, 0.72f, -0.2f), new Vector3(0.12f, 0.2f, 4.6f), Shade(hull, 0.6f), 0.02f);
            }
        }));
        var turret = new SceneObject("Turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 1.9f, -0.6f);
        // Drawn on the pivot object itself and centred on it in plan, so the turret turns in
        // place.
        Draw(turret, Mesh("armoured_turret", b =>
        {
            b.Cylinder(new Vector3(0, 0.2f, 0), 0.7f, 0.6f, 0.4f, Shade(hull, 1.05f), 10);
            b.Box(new Vector3(0, 0.3f, 0.55f), new Vector3(0.35f, 0.25f, 0.4f), Shade(hull, 0.8f), 0.04f);
        }));
        // The tube is shifted by half its length, so it runs from 0 to 1.4 and pitches about its
        // rear end. The muzzle point then sits at its tip.
        var barrel = Part("Barrel", turret.Transform, Mesh("armoured_barrel", b =>
            b.Cylinder(new Vector3(0, 0, 0.7f), 0.06f, 0.06f, 1.4f, Hex(0x2A2C2A), 8, Rot(90, 0, 0))), new Vector3(0, 0.3f, 0.7f));
        new SceneObject("Muzzle", barrel.Transform).Transform.LocalPosition = new Vector3(0, 0, 1.4f);
        Wheels(root.Transform, 0.5f, 0.38f, 2.15f, 1.7f, 0.1f, -1.6f);
        return root;
    }

    /// <summary>
    /// Tracks and road wheels are part of the hull mesh, so unlike the other ground vehicles it has
    /// no wheel transforms to turn.
    /// </summary>
    public static SceneObject Tank()
    {
        var root = new SceneObject("Tank") { Tag = "Enemy" };
        var armour = Hex(0x6A6E4A);
        Part("Hull", root.Transform, Mesh("tank_hull", b =>
        {
            b.Box(new Vector3(0, 1.05f, -0.2f), new Vector3(2.6f, 0.7f, 5.2f), armour, 0.08f);
            b.Wedge(new Vector3(0, 1.05f, 2.75f), new Vector3(2.6f, 0.7f, 0.9f), armour, 0.2f);
            b.Box(new Vector3(0, 1.45f, -0.4f), new Vector3(3.4f, 0.1f, 5.6f), Shade(armour, 0.85f), 0.02f);
            for (var s = -1; s <= 1; s += 2)
            {
                // Tracks with road wheels.
                b.Box(new Vector3(s * 1.45f, 0.6f, 0), new Vector3(0.7f, 0.9f, 5.8f), Hex(0x262624), 0.3f);
                // Six wheels 0.92 apart run from z = -2.3 to 2.3, centred under the 5.8 long
                // track.
                for (var i = 0; i < 6; i++)
                    b.Cylinder(new Vector3(s * 1.82f, 0.5f, -2.3f + i * 0.92f), 0.33f, 0.33f, 0.06f, Hex(0x3E4030), 10, Rot(0, 0, 90));
                b.Box(new Vector3(s * 1.45f, 1.2f, -0.4f), new Vector3(0.8f, 0.32f, 5.4f), Shade(armour, 0.9f), 0.04f);
            }
            b.Box(new Vector3(0, 1.45f, -2.6f), new Vector3(1.6f, 0.2f, 0.6f), Hex(0x3A3A30), 0.03f);
        }));
        var turret = new SceneObject("Turret", root.Transform);
        turret.Transform.LocalPosition = new Vector3(0, 1.5f, -0.4f);
        Draw(turret, Mesh("tank_turret", b =>
        {
            b.Box(new Vector3(0, 0.35f, -0.1f), new Vector3(2.0f, 0.65f, 2.4f), Shade(armour, 1.06f), 0.18f);
            b.Wedge(new Vector3(0, 0.35f, 1.4f), new Vector3(1.7f, 0.65f, 0.6f), Shade(armour, 1.06f), 0.35f);
            b.Cylinder(new Vector3(0.45f, 0.8f, -0.3f), 0.32f, 0.28f, 0.25f, Shade(armour, 0.9f), 10);
            b.Box(new Vector3(0, 0.35f, -1.45f), new Vector3(1.8f, 0.5f, 0.4f), Shade(armour, 0.8f), 0.05f);
            b.Cylinder(new Vector3(-0.6f, 1.1f, -0.9f), 0.015f, 0.015f, 1.4f, Trim, 4);
        }));
        // Three overlapping tubes, 0 to 0.6, 0.4 to 3.0 and 2.9 to 3.2, form the gun from the
        // pivot forward. The muzzle point at 3.25 lies just clear of the end; lengthening the gun
        // means moving it too.
        var barrel = Part("Barrel", turret.Transform, Mesh("tank_barrel", b =>
        {
            b.Cylinder(new Vector3(0, 0, 0.3f), 0.22f, 0.22f, 0.6f, Shade(armour, 0.85f), 10, Rot(90, 0, 0));
            b.Cylinder(new Vector3(0, 0, 1.7f), 0.1f, 0.1f, 2.6f, Shade(armour, 0.8f), 10, Rot(90, 0, 0));
            b.Cylinder(new Vector3(0, 0, 3.05f), 0.15f, 0.15f, 0.3f, Hex(0x2A2A26), 10, Rot(90, 0, 0));
        }), new Vector3(0, 0.4f, 1.5f));
        new SceneObject("Muzzle", barrel.Transform).Transform.LocalPosition = new Vector3(0, 0, 3.25f);
        return root;
    }

    public static SceneObject Helicopter()
    {
        var root = new SceneObject("Helicopter") { Tag = "Enemy" };
        var paint = Hex(0x3E4A3A);
        Part("Body", root.Transform, Mesh("heli_body", b =>
        {
            b.Sphere(new Vector3(0, 1.5f, 0.6f), new Vector3(1.1f, 1.0f, 2.0f), paint, 16, 10);
            b.Sphere(new Vector3(0, 1.65f, 1.9f), new Vector3(0.8f, 0.6f, 0.8f), Glass, 12, 8);
            b.Cylinder(new Vector3(0, 1.75f, -2.4f), 0.35f, 0.14f, 4.2f, paint, 10, Rot(90, 0, 0));
            b.Box(new Vector3(0, 2.5f, -4.3f), new Vector3(0.1f, 1.1f, 0.7f), paint, 0.03f, Rot(-20, 0, 0));
            b.Box(new Vector3(0, 1.8f, -3.9f), new Vector3(1.4f, 0.06f, 0.4f), paint, 0.02f);
            b.Box(new Vector3(0, 2.55f, 0.3f), new Vector3(0.8f, 0.35f, 1.6f), Shade(paint, 0.85f), 0.1f);
            b.Cylinder(new Vector3(0, 2.85f, 0.3f), 0.12f, 0.12f, 0.3f, Trim, 8);
            for (var s = -1; s <= 1; s += 2)
            {
                b.Cylinder(new Vector3(s * 0.8f, 0.25f, 0.6f), 0.05f, 0.05f, 3.2f, Trim, 6, Rot(90, 0, 0));
                // The lean is multiplied by the side, so the struts mirror each other.
                b.Cylinder(new Vector3(s * 0.75f, 0.6f, 1.4f), 0.04f, 0.04f, 0.75f, Trim, 6, Rot(0, 0, s * 12));
                b.Cylinder(new Vector3(s * 0.75f, 0.6f, -0.3f), 0.04f, 0.04f, 0.75f, Trim, 6, Rot(0, 0, s * 12));
                // Stub wings with rocket pods.
                b.Box(new Vector3(s * 1.35f, 1.3f, 0.4f), new Vector3(0.9f, 0.08f, 0.5f), paint, 0.02f);
                b.Cylinder(new Vector3(s * 1.6f, 1.15f, 0.5f), 0.16f, 0.16f, 0.9f, Hex(0x2A2C2A), 8, Rot(90, 0, 0));
            }
        }));
        var blade = Mesh("heli_rotor", b =>
        {
            b.Cylinder(Vector3.Zero, 0.18f, 0.18f, 0.14f, Trim, 8);
            // Offset and box get the same turn, so a blade points outward from the hub. It spans
            // 0.1 to 5.1 from the centre, starting inside the hub's 0.18 radius.
            for (var i = 0; i < 4; i++)
                b.Box(Vector3.Transform(new Vector3(0, 0, 2.6f), Rot(0, i * 90, 0)), new Vector3(0.28f, 0.03f, 5.0f), Hex(0x1E2022), 0, Rot(0, i * 90, 0));
        });
        var main = Part("MainRotor", root.Transform, blade, new Vector3(0, 3.05f, 0.3f));
        // Spin turns about Y unless told otherwise, which suits this rotor; 900 degrees a second
        // is 2.5 turns.
        main.AddComponent<Spin>().degreesPerSecond = 900;
        var tail = Part("TailRotor", root.Transform, Mesh("heli_tail_rotor", b =>
        {
            b.Cylinder(Vector3.Zero, 0.08f, 0.08f, 0.1f, Trim, 6, Rot(0, 0, 90));
            // Both boxes are centred on the hub, so two of them crossed look like four blades.
            for (var i = 0; i < 2; i++)
                b.Box(Vector3.Zero, new Vector3(0.04f, 1.3f, 0.14f), Hex(0x1E2022), 0, Rot(i * 90, 0, 0));
        }), new Vector3(0.14f, 2.55f, -4.4f));
        var ts = tail.AddComponent<Spin>();
        // The tail rotor is flat in x, so it has to spin about X; the default axis would swing it
        // round like a door.
        ts.axis = Vector3.UnitX;
        ts.degreesPerSecond = 1400;
        return root;
    }

    /// <summary>
    /// Even variants are light with a blue glow, odd ones dark with an amber one. The root gets no
    /// tag here, so BotView won't count the drone as an enemy unless a caller sets one.
    /// </summary>
    public static SceneObject Drone(int variant = 0)
    {
        var glow = variant % 2 == 0 ? Hex(0x5CE8FF) : Hex(0xFFB03A);
        var shell = variant % 2 == 0 ? Hex(0xDCE2EA) : Hex(0x3A3E48);
        var root = new SceneObject(variant % 2 == 0 ? "Drone" : "DroneDark");
        var body = new SceneObject("Body", root.Transform);
        // The height goes on the child, leaving the root on the ground for the caller to move. It
        // must be set before Bob starts, because Bob takes its resting place from it.
        body.Transform.LocalPosition = new Vector3(0, 1.4f, 0);
        Draw(body, Mesh($"drone_body_{variant % 2}", b =>
        {
            b.Sphere(Vector3.Zero, new Vector3(0.32f, 0.18f, 0.38f), shell, 12, 8);
            b.Box(new Vector3(0, -0.16f, 0.05f), new Vector3(0.18f, 0.12f, 0.2f), Hex(0x2A2C30), 0.03f);
            for (var i = 0; i < 4; i++)
            {
                // Arms point at 45, 135, 225 and 315 degrees. The rotors below repeat these angles
                // and the 0.56 reach, so change them together.
                var q = Rot(0, 45 + i * 90, 0);
                b.Box(Vector3.Transform(new Vector3(0, 0, 0.36f), q), new Vector3(0.06f, 0.05f, 0.4f), Hex(0x2A2C30), 0, q);
                b.Cylinder(Vector3.Transform(new Vector3(0, 0.04f, 0.56f), q), 0.06f, 0.06f, 0.08f, Hex(0x2A2C30), 8);
            }
        }));
        // The mesh is white and the colour comes from the material, so both looks can share one
        // mesh name.
        Part("Eye", body.Transform, Mesh("drone_eye", b => b.Sphere(Vector3.Zero, new Vector3(0.09f, 0.06f, 0.05f), Color.White, 10, 6)), new Vector3(0, -0.02f, 0.36f), Glow(glow));
        var rotor = Mesh("drone_rotor", b =>
        {
            b.Box(Vector3.Zero, new Vector3(0.34f, 0.01f, 0.05f), Hex(0x1A1A1C));
            b.Box(Vector3.Zero, new Vector3(0.05f, 0.01f, 0.34f), Hex(0x1A1A1C));
        });
        for (var i = 0; i < 4; i++)
        {
            var r = Part($"Rotor_{i}", body.Transform, rotor, Vector3.Transform(new Vector3(0, 0.09f, 0.56f), Rot(0, 45 + i * 90, 0)));
            // Neighbouring rotors turn opposite ways, as on a real quadcopter.
            r.AddComponent<Spin>().degreesPerSecond = i % 2 == 0 ? 1500 : -1500;
        }
        var bob = body.AddComponent<Bob>();
        bob.height = 0.1f;
        // Phase counts in whole cycles, so successive variants are 0.3 of a cycle (108 degrees)
        // apart and don't bob in step. With height 0.1 the body moves between y = 1.3 and 1.5.
        bob.phase = variant * 0.3f;
        return root;
    }
}

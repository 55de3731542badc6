/*
 * Draws each UI glyph as a sequence of fills and cuts on a canvas the caller supplies. The table
 * at the top pairs a name with its drawing method; IconKit walks it, gives each method a new
 * canvas and turns the result into a texture of that name. Order matters inside a method: a cut
 * removes only what is already there, so later fills can cover a hole again. Shapes are built
 * around a convenient centre, then rotated and moved. Rocket, Fist, Mech and StarShape hold
 * geometry for the glyph methods and have no table entry of their own.
 */
using static Metroguard.Content.Art.Shape;

namespace Metroguard.Content.Art;

/// <summary>The glyph drawings, in icon units (−1..1, y up).</summary>
internal static class IconGlyphs
{
    /// <summary>
    /// IconKit builds textures in this order and keys them by name, so a repeated name makes its
    /// dictionary throw. The names are also spelled out in IconKit's skill lists; a rename here
    /// without one there makes the lookup by that name fail.
    /// </summary>
    public static readonly (string Name, Action<VectorCanvas> Draw)[] All =
    [
        ("gatling", Gatling), ("laser", Laser), ("rockets", Rockets), ("drones", Drones),
        ("gift_super_power", SuperPower), ("gift_energy_ball", EnergyBall), ("gift_super_laser", SuperLaser),
        ("gift_black_hole", BlackHole), ("gift_heal", Heal), ("gift_invincible_sprint", InvincibleSprint),
        ("gift_overhead_laser", OverheadLaser), ("gift_ground_pound", GroundPound),
        ("punch", Punch), ("kick", Kick), ("grab", Grab), ("throw", Throw), ("jump", Jump), ("fly", Fly),
        ("cruise", Cruise), ("up_down", UpDown), ("drive", Drive), ("drive_exit", DriveExit),
        ("mech_enter", MechEnter), ("mech_exit", MechExit), ("mech_missiles", MechMissiles),
        ("clear_crime", ClearCrime), ("settings", Settings), ("pause", Pause), ("close", Close),
        ("reload", Reload), ("speed", Speed), ("coin", Coin), ("lock", Lock), ("check", Check),
        ("star", Star), ("heart", Heart), ("arrow", Arrow), ("crosshair", Crosshair),
        ("joystick_base", JoystickBase), ("joystick_knob", JoystickKnob),
    ];

    private static void Gatling(VectorCanvas c)
    {
        c.Fill(RoundRect(-0.52f, 0.02f, 0.26f, 0.36f, 0.1f));
        // The 0.02 puts the three barrels level with the body's centre. At a 0.2 pitch and 0.13
        // width they keep a 0.07 gap, which would close if the width grew to 0.2.
        foreach (var y in new[] { -0.2f, 0f, 0.2f }) c.Fill(Line(-0.3f, y + 0.02f, 0.62f, y + 0.02f, 0.13f));
        c.Fill(RoundRect(0.3f, 0.02f, 0.06f, 0.34f, 0.03f));
        c.Fill(Line(-0.62f, -0.3f, -0.72f, -0.72f, 0.2f));
        // The flash strokes turn about (0.7, 0.02), just past the muzzle, rather than about the
        // icon's centre, so they fan out from the barrel ends.
        foreach (var a in new[] { -30f, 0f, 30f })
            c.Fill(Line(0.76f, 0.02f, 0.92f, 0.02f, 0.07f).Rotate(a, 0.7f, 0.02f));
    }

    private static void Laser(VectorCanvas c)
    {
        c.Fill(Ring(-0.5f, -0.5f, 0.3f, 0.12f));
        c.Fill(Circle(-0.5f, -0.5f, 0.12f));
        c.Fill(Line(-0.28f, -0.28f, 0.82f, 0.82f, 0.14f));
        // The thin side beams lie on y = x + 0.22 and y = x − 0.22, mirror images across the main
        // beam's diagonal.
        c.Fill(Line(-0.1f, 0.12f, 0.5f, 0.72f, 0.05f));
        c.Fill(Line(0.12f, -0.1f, 0.72f, 0.5f, 0.05f));
    }

    /// <summary>
    /// Built upright around the origin so that callers can turn it in place. The nose starts at y =
    /// 0.3, below the body's top at 0.42, so the union has no seam.
    /// </summary>
    private static Shape Rocket() => Union(
        RoundRect(0, 0, 0.17f, 0.42f, 0.14f),
        Polygon(-0.16f, 0.3f, 0.16f, 0.3f, 0, 0.72f),
        Polygon(-0.16f, -0.1f, -0.4f, -0.48f, -0.16f, -0.34f),
        Polygon(0.16f, -0.1f, 0.4f, -0.48f, 0.16f, -0.34f));

    private static void Rockets(VectorCanvas c)
    {
        // Body, window and flame take the same turn and then the same move; changing one chain
        // alone would pull the parts out of line. The turn comes first because it pivots on the
        // origin.
        c.Fill(Rocket().Rotate(-45f).Move(0.05f, 0.05f));
        c.Cut(Circle(0, 0.12f, 0.07f).Rotate(-45f).Move(0.05f, 0.05f));
        c.Fill(Polygon(-0.1f, -0.5f, 0.1f, -0.5f, 0, -0.88f).Rotate(-45f).Move(0.05f, 0.05f));
    }

    private static void Drones(VectorCanvas c)
    {
        foreach (var (x, y) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            // Each sign pair picks a diagonal. The arm ends at 0.5, within the rotor ring centred
            // at 0.55, so the two join.
            c.Fill(Line(0, 0, x * 0.5f, y * 0.5f, 0.11f));
            c.Fill(Ring(x * 0.55f, y * 0.55f, 0.24f, 0.08f));
            c.Fill(Circle(x * 0.55f, y * 0.55f, 0.06f));
        }
        // The hub is filled after the arms and cut last, otherwise the arms would run through its
        // ring-shaped groove.
        c.Fill(Circle(0, 0, 0.26f));
        c.Cut(Ring(0, 0, 0.12f, 0.06f));
    }

    private static void SuperPower(VectorCanvas c)
    {
        c.Fill(Polygon(0.18f, 0.9f, -0.42f, -0.06f, -0.04f, -0.06f, -0.2f, -0.9f, 0.44f, 0.14f, 0.05f, 0.14f));
        c.Fill(Path(0.1f, -0.82f, 0.18f, -0.66f, 0.36f, -0.5f, 0.18f));
        c.Fill(Path(0.1f, 0.5f, -0.18f, 0.66f, -0.02f, 0.82f, -0.18f));
        c.Fill(Line(-0.66f, 0.36f, -0.66f, -0.2f, 0.1f));
        c.Fill(Line(0.66f, 0f, 0.66f, -0.56f, 0.1f));
    }

    private static void EnergyBall(VectorCanvas c)
    {
        c.Fill(Circle(0, 0, 0.44f));
        c.Cut(Circle(-0.15f, 0.15f, 0.12f));
        // Each arc spans 60° and leaves a 30° gap centred on an axis: the first runs 15° to 75°,
        // the next starts at 105°.
        for (var i = 0; i < 4; i++) c.Fill(Arc(0, 0, 0.6f, i * 90f + 15f, i * 90f + 75f, 0.07f));
        // The 22.5° shift keeps rays off the axes, so they stand over the arcs (22.5° and 67.5°
        // over the first) and not over the gaps.
        for (var i = 0; i < 8; i++) c.Fill(Line(0.74f, 0, 0.9f, 0, 0.09f).Rotate(i * 45f + 22.5f));
    }

    private static void SuperLaser(VectorCanvas c)
    {
        c.Fill(Polygon(-0.9f, 0.4f, -0.9f, -0.4f, -0.45f, -0.2f, -0.45f, 0.2f));
        c.Fill(RoundRect(0.2f, 0, 0.7f, 0.2f, 0.08f));
        c.Cut(RoundRect(0.25f, 0, 0.6f, 0.06f, 0.03f));
        // The arcs stop at least 35° short of the beam's axis on both sides, leaving the beam a
        // clear way out. The lower pair repeats the upper with negated angles.
        c.Fill(Arc(-0.2f, 0, 0.42f, 35f, 75f, 0.07f));
        c.Fill(Arc(-0.2f, 0, 0.42f, -75f, -35f, 0.07f));
        c.Fill(Arc(-0.2f, 0, 0.62f, 40f, 70f, 0.07f));
        c.Fill(Arc(-0.2f, 0, 0.62f, -70f, -40f, 0.07f));
    }

    private static void BlackHole(VectorCanvas c)
    {
        // Each arm sweeps 190°, starts 120° after the last and sits 0.2 further in, which gives
        // the spiral. The third ends at 430°, that is 70° a turn later, so its end stays above its
        // start.
        c.Fill(Arc(0, 0, 0.78f, 0f, 190f, 0.11f));
        c.Fill(Arc(0, 0, 0.58f, 120f, 310f, 0.11f));
        c.Fill(Arc(0, 0, 0.38f, 240f, 430f, 0.11f));
        c.Fill(Circle(0, 0, 0.17f));
    }

    private static void Heal(VectorCanvas c)
    {
        c.Fill(Ring(0, 0, 0.82f, 0.09f));
        c.Fill(RoundRect(0, 0, 0.18f, 0.55f, 0.06f));
        c.Fill(RoundRect(0, 0, 0.55f, 0.18f, 0.06f));
    }

    private static void InvincibleSprint(VectorCanvas c)
    {
        var shield = Polygon(0.25f, 0.78f, 0.85f, 0.58f, 0.8f, -0.05f, 0.25f, -0.8f, -0.3f, -0.05f, -0.35f, 0.58f);
        c.Fill(shield);
        // The outline is shrunk by 0.12 before it is stroked, so the cut makes a groove inside the
        // shield and leaves a solid rim around it.
        c.Cut(shield.Offset(-0.12f).Stroke(0.07f));
        c.Fill(Line(-0.84f, 0.35f, -0.5f, 0.35f, 0.09f));
        c.Fill(Line(-0.88f, 0f, -0.52f, 0f, 0.09f));
        c.Fill(Line(-0.84f, -0.35f, -0.5f, -0.35f, 0.09f));
    }

    private static void OverheadLaser(VectorCanvas c)
    {
        c.Fill(Circle(0, -0.3f, 0.2f));
        c.Fill(RoundRect(0, -0.74f, 0.46f, 0.18f, 0.17f));
        c.Fill(Line(0, -0.02f, 0, 0.84f, 0.14f));
        c.Fill(Line(0, -0.02f, -0.62f, 0.78f, 0.08f));
        c.Fill(Line(0, -0.02f, 0.62f, 0.78f, 0.08f));
        // Centred on the head, with a radius of 0.36 against the head's 0.2, so a gap remains
        // between them.
        c.Fill(Arc(0, -0.3f, 0.36f, 20f, 160f, 0.06f));
    }

    /// <summary>A clenched fist, knuckles towards +y before turning by <paramref name="rot"/> degrees.</summary>
    private static void Fist(VectorCanvas c, float x, float y, float s, float rot)
    {
        // Turning before moving keeps the pivot at the fist's own centre. The scale applies to the
        // fist's size only; x and y are final icon positions.
        Shape Place(Shape k) => k.Rotate(rot).Move(x, y);
        c.Fill(Place(RoundRect(0, 0, 0.36f * s, 0.3f * s, 0.13f * s)));
        c.Fill(Place(RoundRect(-0.36f * s, -0.1f * s, 0.12f * s, 0.2f * s, 0.08f * s)));
        // Three cuts make four fingers: at scale 1 they fall at x = −0.18, 0 and 0.18 across a
        // palm from −0.36 to 0.36. They run to 0.32, past the top edge at 0.3, so the knuckle line
        // is left open.
        for (var i = 1; i < 4; i++) c.Cut(Place(Line((-0.36f + 0.18f * i) * s, 0.05f * s, (-0.36f + 0.18f * i) * s, 0.32f * s, 0.045f * s)));
    }

    private static void GroundPound(VectorCanvas c)
    {
        Fist(c, 0, 0.22f, 1f, 0f);
        c.Fill(Line(-0.88f, -0.52f, 0.88f, -0.52f, 0.1f));
        // The first argument of Path is the stroke width and the rest are points. All three cracks
        // start at y = −0.52, on the ground line.
        c.Fill(Path(0.06f, 0, -0.52f, -0.12f, -0.72f, 0.02f, -0.9f));
        c.Fill(Path(0.06f, -0.35f, -0.52f, -0.5f, -0.8f));
        c.Fill(Path(0.06f, 0.35f, -0.52f, 0.52f, -0.78f));
        c.Fill(Arc(0, -0.52f, 0.62f, 150f, 170f, 0.07f));
        c.Fill(Arc(0, -0.52f, 0.62f, 10f, 30f, 0.07f));
        c.Fill(Line(-0.2f, 0.62f, -0.2f, 0.9f, 0.06f));
        c.Fill(Line(0.2f, 0.62f, 0.2f, 0.9f, 0.06f));
    }

    private static void Punch(VectorCanvas c)
    {
        // The −90° turn points the knuckles to the right, away from the speed lines on the left.
        Fist(c, 0.22f, 0, 1.3f, -90f);
        c.Fill(Line(-0.84f, 0.28f, -0.45f, 0.28f, 0.08f));
        c.Fill(Line(-0.88f, 0f, -0.5f, 0f, 0.08f));
        c.Fill(Line(-0.84f, -0.28f, -0.45f, -0.28f, 0.08f));
    }

    private static void Kick(VectorCanvas c)
    {
        c.Fill(Path(0.28f, -0.72f, 0.62f, -0.2f, -0.02f, 0.38f, 0.04f));
        c.Fill(Polygon(0.3f, 0.24f, 0.58f, 0.24f, 0.7f, -0.02f, 0.7f, -0.2f, 0.3f, -0.2f).Offset(0.04f));
        c.Fill(Line(0.82f, 0.32f, 0.88f, 0.46f, 0.07f));
        c.Fill(Line(0.82f, 0.02f, 0.89f, 0.02f, 0.07f));
        c.Fill(Line(0.82f, -0.28f, 0.88f, -0.42f, 0.07f));
        c.Fill(Line(-0.86f, -0.55f, -0.4f, -0.55f, 0.07f));
        c.Fill(Line(-0.8f, -0.78f, -0.3f, -0.78f, 0.07f));
    }

    private static void Grab(VectorCanvas c)
    {
        c.Fill(RoundRect(0.05f, -0.3f, 0.36f, 0.32f, 0.16f));
        // Fingers start at y = −0.1, inside the palm whose top is at 0.02, so they join it. The
        // 0.18 pitch leaves only 0.03 between strokes 0.15 wide.
        foreach (var (x, top) in new[] { (-0.22f, 0.5f), (-0.04f, 0.66f), (0.14f, 0.62f), (0.32f, 0.48f) })
            c.Fill(Line(x, -0.1f, x, top, 0.15f));
        c.Fill(Line(-0.28f, -0.32f, -0.62f, 0.04f, 0.16f));
        c.Fill(Arc(0.05f, -0.25f, 0.6f, 215f, 325f, 0.06f));
    }

    private static void Throw(VectorCanvas c)
    {
        c.Fill(RoundRect(-0.5f, -0.5f, 0.4f, 0.16f, 0.08f));
        c.Fill(RoundRect(-0.56f, -0.28f, 0.22f, 0.12f, 0.08f));
        c.Fill(Circle(-0.74f, -0.72f, 0.12f));
        c.Fill(Circle(-0.26f, -0.72f, 0.12f));
        c.Fill(Arc(0.05f, -0.35f, 0.62f, 25f, 150f, 0.1f));
        // The head sits over the arc's 25° end, near (0.61, −0.09); moving or resizing the arc
        // means moving these points too.
        c.Fill(Polygon(0.42f, 0.2f, 0.86f, 0.08f, 0.58f, -0.28f));
    }

    private static void Jump(VectorCanvas c)
    {
        c.Fill(Polygon(0, 0.9f, 0.45f, 0.38f, 0.16f, 0.38f, 0.16f, -0.25f, -0.16f, -0.25f, -0.16f, 0.38f, -0.45f, 0.38f));
        c.Fill(Line(-0.6f, -0.62f, 0.6f, -0.62f, 0.12f));
        // The dust arcs mirror each other: an angle a on one side becomes 180° − a on the other,
        // so 100° to 200° turns into −20° to 80°.
        c.Fill(Arc(-0.45f, -0.4f, 0.2f, 100f, 200f, 0.06f));
        c.Fill(Arc(0.45f, -0.4f, 0.2f, -20f, 80f, 0.06f));
    }

    private static void Fly(VectorCanvas c)
    {
        var wing = Polygon(0.16f, -0.05f, 0.95f, 0.45f, 0.8f, 0.05f, 0.88f, -0.05f, 0.7f, -0.22f, 0.72f, -0.35f, 0.16f, -0.3f);
        c.Fill(wing);
        // Only the right wing is listed; the left is its mirror image, so an edit to the points
        // changes both.
        c.Fill(wing.MirrorX());
        c.Fill(Polygon(0, 0.92f, 0.3f, 0.5f, 0.1f, 0.5f, 0.1f, -0.7f, -0.1f, -0.7f, -0.1f, 0.5f, -0.3f, 0.5f));
    }

    private static void Cruise(VectorCanvas c)
    {
        // The outline runs along the upper side from nose to tail and returns along the lower with
        // y negated. Change points in pairs to keep the plane symmetrical.
        c.Fill(Polygon(0.9f, 0f, 0.1f, 0.16f, -0.25f, 0.7f, -0.4f, 0.7f, -0.22f, 0.14f, -0.58f, 0.1f, -0.72f, 0.32f,
            -0.8f, 0.32f, -0.72f, 0f, -0.8f, -0.32f, -0.72f, -0.32f, -0.58f, -0.1f, -0.22f, -0.14f, -0.4f, -0.7f, -0.25f, -0.7f, 0.1f, -0.16f));
        c.Fill(Line(-0.95f, 0.52f, -0.62f, 0.52f, 0.06f));
        c.Fill(Line(-0.95f, -0.52f, -0.62f, -0.52f, 0.06f));
    }

    private static void UpDown(VectorCanvas c)
    {
        c.Fill(Polygon(0, 0.92f, 0.34f, 0.5f, -0.34f, 0.5f));
        c.Fill(Polygon(0, -0.92f, 0.34f, -0.5f, -0.34f, -0.5f));
        c.Fill(Line(0, 0.55f, 0, -0.55f, 0.12f));
        c.Fill(Circle(0, 0, 0.26f));
        // Cut after both shaft and hub, so the hole goes through the shaft as well.
        c.Cut(Circle(0, 0, 0.14f));
    }

    private static void Drive(VectorCanvas c)
    {
        c.Fill(Ring(0, 0, 0.74f, 0.15f));
        c.Fill(Circle(0, 0, 0.2f));
        c.Fill(Line(0, 0, -0.7f, 0.08f, 0.13f));
        c.Fill(Line(0, 0, 0.7f, 0.08f, 0.13f));
        c.Fill(Line(0, 0, 0, -0.7f, 0.13f));
    }

    private static void DriveExit(VectorCanvas c)
    {
        c.Fill(Polygon(-0.85f, -0.75f, -0.85f, 0.35f, -0.45f, 0.75f, 0.15f, 0.75f, 0.15f, -0.75f).Stroke(0.12f));
        c.Fill(RoundRect(-0.4f, 0.25f, 0.32f, 0.25f, 0.06f).Stroke(0.07f));
        c.Fill(Line(-0.2f, -0.2f, 0.62f, -0.2f, 0.13f));
        c.Fill(Polygon(0.5f, 0.14f, 0.94f, -0.2f, 0.5f, -0.54f));
    }

    /// <summary>
    /// Shared by the enter and exit glyphs. Only the horizontal position varies, through dx, which
    /// every x must include; the callers place their arrows to suit the dx they pass.
    /// </summary>
    private static void Mech(VectorCanvas c, float dx)
    {
        c.Fill(RoundRect(dx, 0.12f, 0.38f, 0.26f, 0.08f));
        c.Cut(RoundRect(dx + 0.08f, 0.18f, 0.18f, 0.06f, 0.03f));
        c.Fill(Path(0.13f, dx - 0.22f, -0.1f, dx - 0.42f, -0.42f, dx - 0.28f, -0.8f));
        c.Fill(Path(0.13f, dx + 0.22f, -0.1f, dx + 0.42f, -0.42f, dx + 0.28f, -0.8f));
        c.Fill(Line(dx - 0.42f, -0.84f, dx - 0.16f, -0.84f, 0.08f));
        c.Fill(Line(dx + 0.16f, -0.84f, dx + 0.42f, -0.84f, 0.08f));
        c.Fill(Line(dx - 0.4f, 0.22f, dx - 0.58f, -0.1f, 0.11f));
    }

    private static void MechEnter(VectorCanvas c)
    {
        Mech(c, 0.1f);
        // The arrow is centred on x = 0.1, the dx given to Mech, and its tip at 0.45 stays above
        // the hull's top at 0.38.
        c.Fill(Polygon(0.1f, 0.45f, -0.16f, 0.7f, 0.36f, 0.7f));
        c.Fill(Line(0.1f, 0.68f, 0.1f, 0.86f, 0.12f));
    }

    private static void MechExit(VectorCanvas c)
    {
        Mech(c, -0.3f);
        c.Fill(Line(0.3f, 0.7f, 0.68f, 0.7f, 0.11f));
        c.Fill(Polygon(0.62f, 0.94f, 0.95f, 0.7f, 0.62f, 0.46f));
        c.Fill(Line(0.3f, 0.7f, 0.3f, 0.35f, 0.11f));
    }

    private static void MechMissiles(VectorCanvas c)
    {
        foreach (var x in new[] { -0.5f, 0f, 0.5f })
        {
            // The middle missile rides 0.2 higher than its neighbours. The exact comparison works
            // because x comes straight from the literal 0 in the array.
            var y = x == 0f ? 0.1f : -0.1f;
            c.Fill(Union(RoundRect(x, y, 0.11f, 0.38f, 0.1f), Polygon(x - 0.11f, y + 0.3f, x + 0.11f, y + 0.3f, x, y + 0.6f),
                Polygon(x - 0.11f, y - 0.2f, x - 0.22f, y - 0.44f, x - 0.11f, y - 0.38f), Polygon(x + 0.11f, y - 0.2f, x + 0.22f, y - 0.44f, x + 0.11f, y - 0.38f)));
            c.Fill(Polygon(x - 0.06f, y - 0.44f, x + 0.06f, y - 0.44f, x, y - 0.68f));
        }
    }

    private static void ClearCrime(VectorCanvas c)
    {
        c.Fill(Polygon(-0.42f, -0.35f, -0.36f, 0.3f, -0.2f, 0.48f, 0.2f, 0.48f, 0.36f, 0.3f, 0.42f, -0.35f).Offset(0.04f));
        c.Fill(RoundRect(0, -0.5f, 0.6f, 0.12f, 0.05f));
        c.Fill(Line(-0.62f, 0.52f, -0.78f, 0.68f, 0.07f));
        c.Fill(Line(0, 0.7f, 0, 0.9f, 0.07f));
        c.Fill(Line(0.62f, 0.52f, 0.78f, 0.68f, 0.07f));
        // A wide cut before a narrower fill along the same line leaves about 0.07 of clear space
        // on each side of the slash. In the reverse order the slash would be erased.
        c.Cut(Line(-0.8f, 0.8f, 0.8f, -0.8f, 0.24f));
        c.Fill(Line(-0.8f, 0.8f, 0.8f, -0.8f, 0.1f));
    }

    private static void Settings(VectorCanvas c)
    {
        // Teeth reach from y = 0.5 to 0.86, so the disc of radius 0.6 covers their inner ends and
        // the gear is one piece.
        for (var i = 0; i < 8; i++) c.Fill(RoundRect(0, 0.68f, 0.14f, 0.18f, 0.04f).Rotate(i * 45f));
        c.Fill(Circle(0, 0, 0.6f));
        c.Cut(Circle(0, 0, 0.26f));
    }

    private static void Pause(VectorCanvas c)
    {
        c.Fill(RoundRect(-0.3f, 0, 0.15f, 0.6f, 0.06f));
        c.Fill(RoundRect(0.3f, 0, 0.15f, 0.6f, 0.06f));
    }

    private static void Close(VectorCanvas c)
    {
        c.Fill(Line(-0.58f, -0.58f, 0.58f, 0.58f, 0.22f));
        c.Fill(Line(-0.58f, 0.58f, 0.58f, -0.58f, 0.22f));
    }

    private static void Reload(VectorCanvas c)
    {
        c.Fill(Arc(0, 0, 0.6f, 60f, 340f, 0.16f));
        // The arrowhead covers the arc's 60° end, near (0.3, 0.52); the open 80° lies clockwise of
        // it.
        c.Fill(Polygon(0.2f, 0.55f, 0.62f, 0.92f, 0.66f, 0.3f));
    }

    private static void Speed(VectorCanvas c)
    {
        c.Fill(Arc(0, -0.2f, 0.72f, 0f, 180f, 0.14f));
        // Ticks turn about the dial's centre at (0, −0.2), landing at 0°, 45°, 90°, 135° and 180°.
        for (var i = 0; i < 5; i++) c.Fill(Line(0.42f, -0.2f, 0.52f, -0.2f, 0.07f).Rotate(i * 45f, 0, -0.2f));
        c.Fill(Line(0, -0.2f, 0.42f, 0.3f, 0.11f));
        c.Fill(Circle(0, -0.2f, 0.12f));
        c.Fill(RoundRect(0, -0.62f, 0.5f, 0.06f, 0.03f));
    }

    private static void Coin(VectorCanvas c)
    {
        c.Fill(Ring(0, 0, 0.8f, 0.1f));
        c.Fill(Circle(0, 0, 0.62f));
        c.Cut(Polygon(0, 0.4f, 0.28f, 0, 0, -0.4f, -0.28f, 0));
    }

    private static void Lock(VectorCanvas c)
    {
        c.Fill(Arc(0, 0.2f, 0.32f, 0f, 180f, 0.13f));
        // The legs carry on from the arc's ends at x = ±0.32 and run to y = 0, below the body's
        // top at 0.07, so the shackle meets the body.
        c.Fill(Line(-0.32f, 0.2f, -0.32f, 0f, 0.13f));
        c.Fill(Line(0.32f, 0.2f, 0.32f, 0f, 0.13f));
        c.Fill(RoundRect(0, -0.35f, 0.52f, 0.42f, 0.1f));
        c.Cut(Circle(0, -0.28f, 0.1f));
        c.Cut(Line(0, -0.3f, 0, -0.55f, 0.09f));
    }

    private static void Check(VectorCanvas c) => c.Fill(Path(0.2f, -0.62f, 0f, -0.2f, -0.45f, 0.65f, 0.5f));

    /// <summary>
    /// Returns a five-pointed star, r0 being the tip radius and r1 the notch radius. Ten corners
    /// take two floats each, hence 20.
    /// </summary>
    private static Shape StarShape(float r0, float r1)
    {
        var xy = new float[20];
        for (var i = 0; i < 10; i++)
        {
            // Starts at 90° so a tip points up, then steps 36°. Even corners use r0 and odd ones
            // r1: corner 0 is a tip at 90°, corner 1 a notch at 126°. The −0.05 below lowers the
            // whole star.
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? r0 : r1;
            xy[2 * i] = r * MathF.Cos(a);
            xy[2 * i + 1] = r * MathF.Sin(a) - 0.05f;
        }
        return Polygon(xy);
    }

    private static void Star(VectorCanvas c) => c.Fill(StarShape(0.86f, 0.36f).Offset(0.03f));

    /// <summary>
    /// The offset applies to the lower triangle alone, not to the union, so the two lobes keep
    /// their radius of 0.38.
    /// </summary>
    private static void Heart(VectorCanvas c) =>
        c.Fill(Union(Circle(-0.35f, 0.3f, 0.38f), Circle(0.35f, 0.3f, 0.38f), Polygon(-0.7f, 0.16f, 0.7f, 0.16f, 0, -0.76f).Offset(0.03f)));

    private static void Arrow(VectorCanvas c) => c.Fill(Polygon(0, 0.85f, 0.62f, -0.65f, 0, -0.3f, -0.62f, -0.65f).Offset(0.04f));

    private static void Crosshair(VectorCanvas c)
    {
        c.Fill(Ring(0, 0, 0.55f, 0.09f));
        // The arms start at 0.4, inside the ring of radius 0.55, so they cross it and still leave
        // space around the centre dot.
        c.Fill(Line(0, 0.4f, 0, 0.9f, 0.09f));
        c.Fill(Line(0, -0.4f, 0, -0.9f, 0.09f));
        c.Fill(Line(0.4f, 0, 0.9f, 0, 0.09f));
        c.Fill(Line(-0.4f, 0, -0.9f, 0, 0.09f));
        c.Fill(Circle(0, 0, 0.08f));
    }

    private static void JoystickBase(VectorCanvas c)
    {
        c.Fill(Ring(0, 0, 0.88f, 0.08f));
        // One arrowhead is drawn at the top and turned in quarter steps. Its tip at 0.78 stays
        // just inside the outer ring.
        for (var i = 0; i < 4; i++) c.Fill(Polygon(0, 0.78f, 0.12f, 0.62f, -0.12f, 0.62f).Rotate(i * 90f));
        c.Fill(Ring(0, 0, 0.36f, 0.03f));
    }

    private static void JoystickKnob(VectorCanvas c)
    {
        c.Fill(Circle(0, 0, 0.8f));
        c.Cut(Ring(0, 0, 0.56f, 0.05f));
    }
}

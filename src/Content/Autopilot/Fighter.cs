using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// Fights as the hero on show: walks or flies to the nearest enemy, attacks, and works through
/// every skill button and move the hero has (skills 1 to 5, grab and throw, cars, flight, cruise,
/// weapon modes, jumps, line swings), a few seconds apart.
/// </summary>
internal sealed class Fighter
{
    private readonly BotView view;
    private readonly BotHands hands;
    private readonly RandomSource random;
    private readonly Func<Vector3, Vector3, float, Vector2> stickToward;
    private readonly Func<Vector3, Vector3, Vector2> lookToward;
    private readonly List<Vector3> enemies = new();
    private double nextSkill, nextMove, nextAttack, stuckCheck, detourUntil, drivingSince, carryingSince;
    private Vector3 detour;
    private int skillIndex, moveIndex;
    private Vector3 stuckFrom;
    private Vector3? wander;
    private bool airborne;

    public Fighter(BotView view, BotHands hands, RandomSource random,
        Func<Vector3, Vector3, float, Vector2> stickToward, Func<Vector3, Vector3, Vector2> lookToward)
    {
        this.view = view;
        this.hands = hands;
        this.random = random;
        this.stickToward = stickToward;
        this.lookToward = lookToward;
    }

    /// <summary>Skill presses so far, for the closing line.</summary>
    public int Skills { get; private set; }

    /// <summary>0 brawler, 1 flyer, 2 and 3 climber; -1 when the HUD has no hero.</summary>
    public int Skin => view.Number("hero/skin") is { } s ? (int)s : -1;

    /// <summary>
    /// One look at the field. <paramref name="goal"/> is where to head when no enemy is near
    /// (null: wander about the start).
    /// </summary>
    public void Act(Vector3? goal, float engageRange = 45f, bool goalIsEnemy = false)
    {
        if (view.Hero is not { } hero) return;
        var now = view.Now;
        var skin = Skin;
        view.Enemies(enemies, hero, engageRange);
        Vector3? target = enemies.Count > 0 ? enemies[0] : null;
        if (goalIsEnemy && goal is { } g && (target is null || Vector3.DistanceSquared(hero, g) < 45f * 45f)) target = g;

        // Stuck against something for three seconds: jump, and pick another way round.
        if (now >= stuckCheck)
        {
            if (Vector3.DistanceSquared(hero, stuckFrom) < 1f && view.Flag("hero/driving") != true)
            {
                hands.Tap(Key.Space, 3);
                wander = hero + new Vector3(random.Range(-30f, 30f), 0, random.Range(-30f, 30f));
                detour = new Vector3(random.Range(-10f, 10f), 0, random.Range(-10f, 10f));
                detourUntil = now + random.Range(1f, 3f);
            }
            stuckFrom = hero;
            stuckCheck = now + 3;
        }

        var dest = target ?? goal ?? wander ?? hero;
        if (target is null && goal is null && (wander is null || Vector3.DistanceSquared(hero, dest) < 9f))
        {
            wander = hero + new Vector3(random.Range(-40f, 40f), 0, random.Range(-40f, 40f));
            dest = wander.Value;
        }

        var reach = skin == 1 ? 12f : 2.2f;
        var close = target is { } t && Vector3.DistanceSquared(Flat(hero), Flat(t)) <= reach * reach;
        // On foot the way goes along the streets; a few seconds aside when stuck.
        var way = skin == 1 ? dest : now < detourUntil ? hero + detour : Waypoint(hero, dest);
        hands.Move(close ? Vector2.Zero : stickToward(hero, way, way == dest ? reach * 0.8f : 0.5f));
        hands.Look(lookToward(hero, way));

        if (skin == 1) Fly(target is not null, now);
        else if (target is not null && now >= nextAttack && Vector3.DistanceSquared(hero, target.Value) < 16f)
        {
            hands.Tap(Key.J, 2);
            nextAttack = now + 0.5;
        }

        if (now >= nextSkill && (target is not null || random.NextFloat() < 0.2f))
        {
            hands.Tap(Key.Alpha1 + skillIndex, 2);
            skillIndex = (skillIndex + 1) % 5;
            Skills++;
            nextSkill = now + random.Range(3f, 6f);
        }
        if (now >= nextMove)
        {
            OtherMove(skin);
            nextMove = now + random.Range(4f, 9f);
        }
        // Out of a car after a while, and what is carried thrown: on foot the bot gets everywhere.
        if (view.Flag("hero/driving") == true)
        {
            if (now - drivingSince > 10) hands.Tap(Key.V, 2);
        }
        else drivingSince = now;
        if (view.Text("hero/carrying") is not null)
        {
            if (now - carryingSince > 6) hands.Tap(Key.G, 2);
        }
        else carryingSince = now;
        // Low on blood: the brawler's restore button.
        if (skin == 0 && view.Number("hud/blood") is { } blood && blood < 300) hands.Tap(Key.H, 2);
    }

    private void Fly(bool fighting, double now)
    {
        // Take off and keep height; hold the fire button while an enemy is near.
        if (!airborne || view.Flag("hero/flying") == false)
        {
            airborne = true;
            hands.Tap(Key.E, 45);
        }
        hands.Hold(Key.L, fighting);
        hands.MouseRight(fighting && ((int)now % 4 == 0));
    }

    private void OtherMove(int skin)
    {
        switch (skin)
        {
            case 0:
                // Pick up or throw what is at hand; now and then get into a car or out.
                hands.Tap(moveIndex % 3 == 2 ? Key.V : Key.G, 2);
                break;
            case 1:
                var k = (moveIndex % 5) switch { 0 => Key.X, 1 => Key.Z, 2 => Key.C, 3 => Key.C, _ => Key.Q };
                hands.Tap(k, k == Key.Q ? 20 : 2);
                airborne = k != Key.Q && airborne;
                break;
            default:
                hands.Tap(moveIndex % 2 == 0 ? Key.Space : Key.K, 2);
                break;
        }
        moveIndex++;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>
    /// The next point on the way from <paramref name="from"/> to <paramref name="to"/> along the
    /// city's street grid, as a player reads it off the streets: out to the nearest street, along
    /// it to the street that leads to the goal, then up that one; straight when close or outside
    /// the blocks.
    /// </summary>
    internal static Vector3 Waypoint(Vector3 from, Vector3 to)
    {
        const float P = City.CityPlan.Pitch, Half = City.CityPlan.HalfSize, Lane = City.CityPlan.Street / 2 - 1.5f;
        var d = Flat(to - from);
        if (d.LengthSquared() < 15f * 15f) return to;
        static bool Inside(Vector3 p) => MathF.Abs(p.X) < Half && MathF.Abs(p.Z) < Half;
        // Round the outside of the blocks there is nothing in the way.
        if (!Inside(from)) return to;
        static float Street(float v) => MathF.Round(Math.Clamp(v, -Half, Half) / P) * P;
        var fx = Street(from.X);
        var fz = Street(from.Z);
        var onNorthSouth = MathF.Abs(from.X - fx) < Lane;
        var onEastWest = MathF.Abs(from.Z - fz) < Lane;
        var tx = Street(to.X);
        var tz = Street(to.Z);
        if (!onNorthSouth && !onEastWest)
            return MathF.Abs(from.X - fx) < MathF.Abs(from.Z - fz) ? new Vector3(fx, from.Y, from.Z) : new Vector3(from.X, from.Y, fz);
        // On the street that leads to the goal: along it, then straight at the goal.
        if (onNorthSouth && MathF.Abs(fx - tx) < 1f) return MathF.Abs(from.Z - to.Z) < 3f ? to : new Vector3(fx, from.Y, to.Z);
        if (onEastWest && MathF.Abs(fz - tz) < 1f) return MathF.Abs(from.X - to.X) < 3f ? to : new Vector3(to.X, from.Y, fz);
        if (onNorthSouth) return new Vector3(fx, from.Y, tz);
        return new Vector3(tx, from.Y, fz);
    }

    public void Stop() => hands.ReleaseAll();
}

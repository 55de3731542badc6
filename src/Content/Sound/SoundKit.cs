using Metroguard.Content.Art;
using Metroguard.Engine;

namespace Metroguard.Content.Sound;

/// <summary>
/// Every sound of the game, synthesised once into mono 22 050 Hz <see cref="AudioClip"/>s and
/// handed out by name or by sound-type number (the index into <see cref="ByType"/>).
/// Names: menu_theme (loops), button_click, attack, gatling, small_laser, super_power, recover,
/// black_hole, super_laser, footsteps, tank_fire, armoured_car_fire, aircraft_fire,
/// soldier_attack, robot, robot_attack, missile, energy_ball, missile_explosion, die, mech_steps,
/// coin. Sound type 19 (none) has no clip.
/// </summary>
public sealed class SoundKit
{
    public const int Frequency = Synth.Rate;

    /// <summary>Clip names by sound-type number; null where the type has no sound.</summary>
    public static readonly string?[] ByType =
    [
        "menu_theme", "button_click", "attack", "gatling", "small_laser", "super_power", "recover", "black_hole",
        "super_laser", "footsteps", "tank_fire", "armoured_car_fire", "aircraft_fire", "soldier_attack", "robot",
        "robot_attack", "missile", "energy_ball", "missile_explosion", null, "die", "mech_steps", "coin",
    ];

    /// <summary>Clips meant to be played looping.</summary>
    public static readonly string[] Loops = ["menu_theme"];

    private static readonly (string Name, int Seed, Func<RandomSource, float[]> Make)[] Recipes =
    [
        ("menu_theme", 1, MenuTheme.Build),
        ("button_click", 2, EffectRecipes.ButtonClick),
        ("attack", 3, EffectRecipes.Attack),
        ("gatling", 4, EffectRecipes.Gatling),
        ("small_laser", 5, EffectRecipes.SmallLaser),
        ("super_power", 6, EffectRecipes.SuperPower),
        ("recover", 7, EffectRecipes.Recover),
        ("black_hole", 8, EffectRecipes.BlackHole),
        ("super_laser", 9, EffectRecipes.SuperLaser),
        ("footsteps", 10, EffectRecipes.Footsteps),
        ("tank_fire", 11, EffectRecipes.TankFire),
        ("armoured_car_fire", 12, EffectRecipes.ArmouredCarFire),
        ("aircraft_fire", 13, EffectRecipes.AircraftFire),
        ("soldier_attack", 14, EffectRecipes.SoldierAttack),
        ("robot", 15, EffectRecipes.Robot),
        ("robot_attack", 16, EffectRecipes.RobotAttack),
        ("missile", 17, EffectRecipes.Missile),
        ("energy_ball", 18, EffectRecipes.EnergyBall),
        ("missile_explosion", 19, EffectRecipes.MissileExplosion),
        ("die", 20, EffectRecipes.Die),
        ("mech_steps", 21, EffectRecipes.MechSteps),
        ("coin", 22, EffectRecipes.Coin),
    ];

    private readonly Dictionary<string, AudioClip> byName = new(StringComparer.Ordinal);
    private readonly List<AudioClip> ordered = [];

    public SoundKit()
    {
        // Each recipe has its own seeded source, so building them side by side gives the same samples.
        var clips = KitBuild.Run(Recipes.Select(r => (Func<AudioClip>)(() =>
            AudioClip.Create(r.Name, r.Make(new RandomSource(r.Seed)), 1, Frequency))).ToList());
        foreach (var clip in clips)
        {
            byName.Add(clip.Name, clip);
            ordered.Add(clip);
        }
    }

    public IReadOnlyList<AudioClip> All => ordered;

    public IEnumerable<string> Names => ordered.Select(c => c.Name);

    /// <summary>The clip of that name; throws with the name when there is none.</summary>
    public AudioClip Get(string name) =>
        byName.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");

    public bool TryGet(string name, out AudioClip clip) => byName.TryGetValue(name, out clip!);

    /// <summary>The clip for a sound-type number, or null for "none" and numbers outside the table.</summary>
    public AudioClip? ForType(int soundType) =>
        soundType >= 0 && soundType < ByType.Length && ByType[soundType] is { } name ? byName[name] : null;
}

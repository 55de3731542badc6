/*
 * Describes the humanoid models as data: proportions, colours and flags that HumanoidBuilder reads
 * to size, paint and equip its parts. Defaults give an average adult, and each ready-made look
 * sets just what differs. For maps a kind to one of these shared instances, using Wrap to choose
 * from the lists, and any kind without its own case falls to the pedestrians. The properties are
 * init-only, so a look handed out by For can be used for many models without one changing another.
 */
using Metroguard.Engine;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Art.Rigs;

/// <summary>
/// Brawler comes first and so has the value zero, which makes it the Kind of a look that sets none.
/// The mesh methods branch on these values for details that no flag covers, such as boots, stripes
/// and hand colours.
/// </summary>
public enum HumanoidKind { Brawler, Flyer, Climber, Soldier, RocketTrooper, Pedestrian, SurvivalHero }

/// <summary>
/// FlyerHelmet and Mask replace the whole face; the others are added on top of it, and None also
/// gives a heavier jaw.
/// </summary>
public enum Headwear { None, Hair, Cap, Helmet, FlyerHelmet, Mask, Bandana }

/// <summary>
/// A look carries one of these. None has to stay first, because Carry has no initialiser and relies
/// on the zero value.
/// </summary>
public enum Carry { None, Rifle, Launcher, Backpack, ShoulderBag, LineLauncher, Thrusters }

/// <summary>Proportions (metres) and colours of one humanoid model.</summary>
public sealed record HumanoidLook
{
    /// <summary>
    /// Used for the root object and as the prefix of the part meshes' names, so looks that differ
    /// in shape or colour need different names.
    /// </summary>
    public required string Name { get; init; }
    public HumanoidKind Kind { get; init; }
    /// <summary>
    /// Bone lengths double as joint offsets: the next bone sits this far down the limb. Thigh and
    /// Shin also raise the hips through HipHeight, so longer legs lift the whole body.
    /// </summary>
    public float Thigh { get; init; } = 0.42f;
    public float Shin { get; init; } = 0.42f;
    public float FootHeight { get; init; } = 0.08f;
    public float Pelvis { get; init; } = 0.18f;
    public float SpineLength { get; init; } = 0.16f;
    /// <summary>
    /// Sets the height of the neck and shoulders as well as the size of the chest box, and carried
    /// packs are placed at a fraction of it.
    /// </summary>
    public float ChestLength { get; init; } = 0.34f;
    public float ChestWidth { get; init; } = 0.38f;
    public float ChestDepth { get; init; } = 0.22f;
    public float WaistWidth { get; init; } = 0.3f;
    public float HipWidth { get; init; } = 0.32f;
    /// <summary>
    /// Distance from the body's middle to one arm joint, not the full span. The default 0.23 is 4
    /// cm outside the chest, whose half width is 0.19.
    /// </summary>
    public float Shoulder { get; init; } = 0.23f;
    public float UpperArm { get; init; } = 0.3f;
    public float LowerArm { get; init; } = 0.27f;
    /// <summary>
    /// Used as a radius, so 0.06 gives an upper arm 12 cm across; the forearm takes 0.9 of it.
    /// </summary>
    public float ArmThickness { get; init; } = 0.06f;
    /// <summary>
    /// Also a radius. It sets the foot's width and length too, and how far the legs are moved in
    /// from the hips' edge.
    /// </summary>
    public float LegThickness { get; init; } = 0.075f;
    public float HandSize { get; init; } = 0.085f;
    /// <summary>
    /// Acts as a radius for all head shapes. The bare skull is 2.1 times this in height, about 0.25
    /// m by default, and the neck is 0.45 times this.
    /// </summary>
    public float Head { get; init; } = 0.12f;
    public Color Skin { get; init; } = Hex(0xD9A27E);
    public Color Top { get; init; } = Hex(0x3C6E9E);
    public Color Bottom { get; init; } = Hex(0x2E3440);
    public Color Shoes { get; init; } = Hex(0x2A2522);
    /// <summary>
    /// Colours whatever sets a look apart: vest, plates, cap, bandana, bag, stripes, and the hands
    /// of Brawler and Climber.
    /// </summary>
    public Color Accent { get; init; } = Hex(0xE0C050);
    public Color Hair { get; init; } = Hex(0x3A2A1E);
    /// <summary>
    /// The builder reads this just for Thrusters and LineLauncher, as the colour of their glowing
    /// parts.
    /// </summary>
    public Color Glow { get; init; } = Hex(0x60E8FF);
    /// <summary>Sleeves in the top's colour instead of bare arms.</summary>
    public bool Sleeves { get; init; } = true;
    /// <summary>
    /// Tints hands and cuffs with a shade of Shoes, except where the kind fixes the hand colour.
    /// </summary>
    public bool Gloves { get; init; }
    /// <summary>
    /// Adds a closed vest with three pouches in Accent and recolours the waist to match.
    /// </summary>
    public bool Vest { get; init; }
    /// <summary>
    /// Adds plates to the hips, waist, chest, arms and legs, each in Accent or Top.
    /// </summary>
    public bool ArmourPlates { get; init; }
    public Headwear Headwear { get; init; } = Headwear.Hair;
    public Carry Carry { get; init; }
    /// <summary>
    /// Adds a cone below the hips in Bottom and paints both leg parts in Skin.
    /// </summary>
    public bool Skirt { get; init; }

    /// <summary>Height of the hips bone above the feet' soles.</summary>
    public float HipHeight => Thigh + Shin + FootHeight;

    /// <summary>The look for a kind; <paramref name="variant"/> picks among pedestrians and enemies.</summary>
    public static HumanoidLook For(HumanoidKind kind, int variant = 0) => kind switch
    {
        HumanoidKind.Brawler => Brawler,
        HumanoidKind.Flyer => Flyer,
        HumanoidKind.Climber => Climber,
        HumanoidKind.Soldier => Soldiers[Wrap(variant, Soldiers.Length)],
        HumanoidKind.RocketTrooper => RocketTroopers[Wrap(variant, RocketTroopers.Length)],
        HumanoidKind.SurvivalHero => SurvivalHero,
        _ => Pedestrians[Wrap(variant, Pedestrians.Length)],
    };

    /// <summary>
    /// C#'s % keeps the sign of the left operand, so n is added and the remainder taken again to
    /// land in 0 to n - 1. For n = 3, -1 gives -1, then 2, then 2, while 7 gives 1. n must not be
    /// zero, so the lists may not be empty.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;

    /// <summary>A hulk of a man: barrel chest, huge shoulders and fists, short legs, small head.</summary>
    public static readonly HumanoidLook Brawler = new()
    {
        Name = "Brawler", Kind = HumanoidKind.Brawler,
        Thigh = 0.48f, Shin = 0.46f, FootHeight = 0.1f, Pelvis = 0.24f, SpineLength = 0.2f,
        ChestLength = 0.5f, ChestWidth = 0.78f, ChestDepth = 0.46f, WaistWidth = 0.5f, HipWidth = 0.46f,
        Shoulder = 0.5f, UpperArm = 0.42f, LowerArm = 0.4f, ArmThickness = 0.13f, LegThickness = 0.13f,
        HandSize = 0.17f, Head = 0.14f,
        Skin = Hex(0x9C6A4A), Top = Hex(0x2C5A5E), Bottom = Hex(0x33302E), Shoes = Hex(0x4A2E1E),
        Accent = Hex(0xE88A2A), Hair = Hex(0x1E1814), Glow = Hex(0xFF7A20),
        Sleeves = false, Gloves = true, Headwear = Headwear.None,
    };

    /// <summary>Armoured flyer: white-and-cobalt plates, cyan visor, back pack and boot thrusters.</summary>
    public static readonly HumanoidLook Flyer = new()
    {
        Name = "Flyer", Kind = HumanoidKind.Flyer,
        Thigh = 0.46f, Shin = 0.45f, FootHeight = 0.1f, ChestWidth = 0.46f, ChestDepth = 0.28f, ChestLength = 0.38f,
        WaistWidth = 0.32f, HipWidth = 0.34f, Shoulder = 0.29f, UpperArm = 0.31f, LowerArm = 0.29f,
        ArmThickness = 0.075f, LegThickness = 0.085f, HandSize = 0.095f, Head = 0.13f,
        Skin = Hex(0xD8DEE6), Top = Hex(0xE4E8EE), Bottom = Hex(0x2F4C9A), Shoes = Hex(0x2F4C9A),
        Accent = Hex(0x2F4C9A), Glow = Hex(0x58E6FF),
        Gloves = true, ArmourPlates = true, Headwear = Headwear.FlyerHelmet, Carry = Carry.Thrusters,
    };

    /// <summary>Slim, long-limbed climber in black with lime stripes and a masked face.</summary>
    public static readonly HumanoidLook Climber = new()
    {
        Name = "Climber", Kind = HumanoidKind.Climber,
        Thigh = 0.46f, Shin = 0.46f, ChestWidth = 0.34f, ChestDepth = 0.2f, ChestLength = 0.32f, WaistWidth = 0.24f,
        HipWidth = 0.27f, Shoulder = 0.21f, UpperArm = 0.31f, LowerArm = 0.29f, ArmThickness = 0.05f, LegThickness = 0.06f,
        HandSize = 0.075f, Head = 0.115f,
        Skin = Hex(0x1C1F26), Top = Hex(0x1C1F26), Bottom = Hex(0x23262E), Shoes = Hex(0x9AE03A),
        Accent = Hex(0x9AE03A), Glow = Hex(0xC8FF60),
        Gloves = true, Headwear = Headwear.Mask, Carry = Carry.LineLauncher,
    };

    /// <summary>
    /// Bone lengths stay at their defaults, which puts the hips at 0.42 + 0.42 + 0.08 = 0.92 m.
    /// Carry.Rifle also brings a backpack for this kind.
    /// </summary>
    public static readonly HumanoidLook SurvivalHero = new()
    {
        Name = "SurvivalHero", Kind = HumanoidKind.SurvivalHero,
        ChestWidth = 0.42f, ChestDepth = 0.25f, Shoulder = 0.25f, ArmThickness = 0.068f, LegThickness = 0.082f,
        Skin = Hex(0xC68A62), Top = Hex(0x8A7A52), Bottom = Hex(0x4A4438), Shoes = Hex(0x3A2A1E),
        Accent = Hex(0xC8322A), Hair = Hex(0x2A1C12),
        Vest = true, Gloves = true, Headwear = Headwear.Bandana, Carry = Carry.Rifle,
    };

    /// <summary>
    /// The three share one build and differ in name and colours. A variant is an index into this
    /// list, so inserting in the middle changes who existing numbers select; variant 4 wraps to 1,
    /// the urban one.
    /// </summary>
    public static readonly HumanoidLook[] Soldiers =
    [
        new()
        {
            // Accent covers the chest as the vest, so Top shows mainly on the sleeves and,
            // darkened, on the helmet.
            Name = "Soldier", Kind = HumanoidKind.Soldier, ChestWidth = 0.42f, ChestDepth = 0.26f, Shoulder = 0.25f,
            ArmThickness = 0.066f, LegThickness = 0.08f,
            Skin = Hex(0xC99270), Top = Hex(0x5C6A3E), Bottom = Hex(0x4E5A36), Shoes = Hex(0x2A2620), Accent = Hex(0x8C7A52),
            Vest = true, Gloves = true, Headwear = Headwear.Helmet, Carry = Carry.Rifle,
        },
        new()
        {
            Name = "SoldierUrban", Kind = HumanoidKind.Soldier, ChestWidth = 0.42f, ChestDepth = 0.26f, Shoulder = 0.25f,
            ArmThickness = 0.066f, LegThickness = 0.08f,
            Skin = Hex(0x8A5A3E), Top = Hex(0x565C66), Bottom = Hex(0x3E434C), Shoes = Hex(0x1E1E22), Accent = Hex(0x2A2E36),
            Vest = true, Gloves = true, Headwear = Headwear.Helmet, Carry = Carry.Rifle,
        },
        new()
        {
            Name = "SoldierDesert", Kind = HumanoidKind.Soldier, ChestWidth = 0.42f, ChestDepth = 0.26f, Shoulder = 0.25f,
            ArmThickness = 0.066f, LegThickness = 0.08f,
            Skin = Hex(0xE0B090), Top = Hex(0xB89A6A), Bottom = Hex(0x9A8058), Shoes = Hex(0x5A4430), Accent = Hex(0x6A5A3A),
            Vest = true, Gloves = true, Headwear = Headwear.Helmet, Carry = Carry.Rifle,
        },
    ];

    /// <summary>
    /// The second entry is broader in chest, shoulders and limbs. The launcher follows the
    /// shoulder: its x is 0.9 times Shoulder, or 0.234 for the first and 0.261 for the second.
    /// </summary>
    public static readonly HumanoidLook[] RocketTroopers =
    [
        new()
        {
            // The accent also paints the ridge on the helmet, which RocketTrooper gets in place of
            // the dark front block.
            Name = "RocketTrooper", Kind = HumanoidKind.RocketTrooper, ChestWidth = 0.44f, ChestDepth = 0.27f, Shoulder = 0.26f,
            ArmThickness = 0.068f, LegThickness = 0.082f,
            Skin = Hex(0xC08866), Top = Hex(0x46566A), Bottom = Hex(0x343E4C), Shoes = Hex(0x1E2024), Accent = Hex(0xE86A1E),
            Vest = true, Gloves = true, Headwear = Headwear.Helmet, Carry = Carry.Launcher,
        },
        new()
        {
            Name = "RocketTrooperHeavy", Kind = HumanoidKind.RocketTrooper, ChestWidth = 0.5f, ChestDepth = 0.3f, Shoulder = 0.29f,
            ArmThickness = 0.074f, LegThickness = 0.088f,
            Skin = Hex(0x9A6A4C), Top = Hex(0x5A4A3A), Bottom = Hex(0x3E342A), Shoes = Hex(0x1E1A16), Accent = Hex(0xE8C020),
            Vest = true, Gloves = true, Headwear = Headwear.Helmet, Carry = Carry.Launcher,
        },
    ];

    /// <summary>Townsfolk: several builds, clothes, hair, hats and bags.</summary>
    public static readonly HumanoidLook[] Pedestrians =
    [
        new()
        {
            // Sets no proportions and so shows the default build. Its sleeves are on by default,
            // yet the forearms are bare, as for all pedestrians.
            Name = "PedestrianOffice", Kind = HumanoidKind.Pedestrian,
            Top = Hex(0xE8E4DA), Bottom = Hex(0x2A3246), Accent = Hex(0xA02A2A), Hair = Hex(0x2A1E16), Carry = Carry.ShoulderBag,
        },
        new()
        {
            Name = "PedestrianJogger", Kind = HumanoidKind.Pedestrian, ChestWidth = 0.34f, Shoulder = 0.21f, ArmThickness = 0.05f, LegThickness = 0.065f,
            Thigh = 0.45f, Shin = 0.45f, Skin = Hex(0x8E5C3E), Top = Hex(0xF0A020), Bottom = Hex(0x2C2C34), Shoes = Hex(0xF0F0F0),
            Sleeves = false, Headwear = Headwear.Cap, Accent = Hex(0x2060C0),
        },
        new()
        {
            Name = "PedestrianHeavy", Kind = HumanoidKind.Pedestrian, ChestWidth = 0.5f, ChestDepth = 0.34f, WaistWidth = 0.46f, HipWidth = 0.4f,
            Shoulder = 0.27f, ArmThickness = 0.075f, LegThickness = 0.095f, Thigh = 0.38f, Shin = 0.38f, Head = 0.125f,
            Skin = Hex(0xE2B090), Top = Hex(0x4E8A5A), Bottom = Hex(0x5A4A3A), Hair = Hex(0x9A9A9A),
        },
        new()
        {
            Name = "PedestrianStudent", Kind = HumanoidKind.Pedestrian, Thigh = 0.38f, Shin = 0.37f, ChestWidth = 0.34f, ChestLength = 0.3f,
            Shoulder = 0.21f, Head = 0.118f, Skin = Hex(0xF0C8A8), Top = Hex(0x8A4AB0), Bottom = Hex(0x4A6A9A), Shoes = Hex(0xE04040),
            Hair = Hex(0xE0B040), Carry = Carry.Backpack, Accent = Hex(0x30A0A0),
        },
        new()
        {
            Name = "PedestrianSkirt", Kind = HumanoidKind.Pedestrian, ChestWidth = 0.34f, WaistWidth = 0.26f, HipWidth = 0.34f,
            Shoulder = 0.2f, ArmThickness = 0.048f, LegThickness = 0.06f,
            Skin = Hex(0xB07A56), Top = Hex(0x30A0B0), Bottom = Hex(0xC03A5A), Shoes = Hex(0x2A1A1A), Hair = Hex(0x120E0C),
            Skirt = true, Carry = Carry.ShoulderBag, Accent = Hex(0xE8D8B0),
        },
        new()
        {
            Name = "PedestrianWorker", Kind = HumanoidKind.Pedestrian, ChestWidth = 0.44f, Shoulder = 0.26f, ArmThickness = 0.068f,
            Skin = Hex(0xC4906A), Top = Hex(0xE86A1A), Bottom = Hex(0x3A4E6A), Shoes = Hex(0x4A3220), Accent = Hex(0xF0F040),
            Headwear = Headwear.Cap, Vest = true,
        },
    ];
}

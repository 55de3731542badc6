/*
 * Yields one BodyLook per character: a colour for each slot plus patterns for the slots that need
 * one. All is a lazy iterator that spells out the four heroes by hand, then fills a template from
 * small tables for soldiers, rocket troopers and pedestrians. Every entry goes through Look, which
 * converts packed RGB numbers to colours and places the patterns by slot, giving the array layout
 * that BodyTextures.Build reads. Nothing is cached, so enumerating All again creates new looks.
 */
using Metroguard.Engine;

namespace Metroguard.Content.Art;

/// <summary>The palettes of heroes, soldiers, rocket troopers and pedestrians.</summary>
internal static class CharacterLooks
{
    // Slot order: Skin Hair Face Helmet / Torso Trim Emblem Belt / Arms Gloves Legs Boots / Accent Gear Metal Dark.
    private static BodyLook Look(string name, int seed, int line, int[] hex, params (BodySlot Slot, Pattern P)[] patterns)
    {
        // Colours meet their slots by position alone, so each list needs sixteen entries in slot
        // order; Build indexes 0 to 15 and would throw on a shorter one. The lambda is there
        // because Rgb's optional alpha rules out a method group.
        var colors = hex.Select(h => Canvas.Rgb(h)).ToArray();
        var pats = new Pattern[16];
        // Slots not named here keep Pattern.Plain, the zero value; if a slot is named twice, the
        // later pattern wins.
        foreach (var (slot, p) in patterns) pats[(int)slot] = p;
        // The line colour shows only through the Lines, Emblem and Stripes patterns.
        return new BodyLook(name, colors, pats, Canvas.Rgb(line), seed);
    }

    /// <summary>
    /// Seeds feed only the grain and the camo blotches, so changing one never alters a base colour.
    /// The name is passed on by Build as the texture's name.
    /// </summary>
    public static IEnumerable<BodyLook> All()
    {
        // Brawler: heavy, earthy — olive knit, rust trim, leather, amber accents.
        yield return Look("hero_brawler", 11, 0xE2A040,
            [0xB07850, 0x2A1E16, 0x3A2A20, 0x5A4630, 0x6B5A3A, 0x9A5530, 0x3E3224, 0x4A3220,
             0xA87048, 0x3C2A1C, 0x4E4A36, 0x2E2418, 0xE09A3A, 0x7A6A4A, 0x8A8478, 0x1E1A16],
            (BodySlot.Torso, Pattern.Knit), (BodySlot.Emblem, Pattern.Emblem), (BodySlot.Legs, Pattern.Knit),
            (BodySlot.Accent, Pattern.Glow), (BodySlot.Metal, Pattern.Metal));
        // Flyer: crimson enamel armour, brass-gold trim, pale blue glowing core and thrusters.
        yield return Look("hero_flyer", 12, 0xBFF4FF,
            [0xC89070, 0x2A1A14, 0xE0B050, 0xA8282A, 0xA8282A, 0xD9A640, 0x6A1518, 0x7A6030,
             0xA8282A, 0xB02A2C, 0x9A2426, 0xD9A640, 0x9EEBFF, 0x5A5A62, 0xB8B8C0, 0x2A1A1A],
            (BodySlot.Face, Pattern.Metal), (BodySlot.Helmet, Pattern.Metal), (BodySlot.Torso, Pattern.Metal),
            (BodySlot.Trim, Pattern.Metal), (BodySlot.Emblem, Pattern.Emblem), (BodySlot.Arms, Pattern.Metal),
            (BodySlot.Gloves, Pattern.Metal), (BodySlot.Legs, Pattern.Metal), (BodySlot.Boots, Pattern.Metal),
            (BodySlot.Accent, Pattern.Glow), (BodySlot.Metal, Pattern.Metal));
        // Climber: slim dark navy suit traced with bright cyan lines.
        yield return Look("hero_climber", 13, 0x3EE0FF,
            [0xD0A080, 0x1A1410, 0xEAF6FF, 0x1A2440, 0x1A2440, 0x3EE0FF, 0x141C34, 0x10182C,
             0x1A2440, 0x121A30, 0x1A2440, 0x0E1426, 0x3EE0FF, 0x2A3450, 0x9AA4B8, 0x0A0E1A],
            (BodySlot.Torso, Pattern.Lines), (BodySlot.Emblem, Pattern.Emblem), (BodySlot.Arms, Pattern.Lines),
            (BodySlot.Legs, Pattern.Lines), (BodySlot.Accent, Pattern.Glow), (BodySlot.Helmet, Pattern.Lines),
            (BodySlot.Metal, Pattern.Metal));
        // Climber, second look: graphite with lime lines.
        yield return Look("hero_climber_alt", 14, 0xC8FF3A,
            [0xB08060, 0x2A2020, 0xF4FFE0, 0x24262C, 0x24262C, 0xC8FF3A, 0x181A1E, 0x141518,
             0x24262C, 0x1A1C20, 0x24262C, 0x111214, 0xC8FF3A, 0x3A3C44, 0xA0A4AC, 0x0C0C0E],
            (BodySlot.Torso, Pattern.Lines), (BodySlot.Emblem, Pattern.Emblem), (BodySlot.Arms, Pattern.Lines),
            (BodySlot.Legs, Pattern.Lines), (BodySlot.Accent, Pattern.Glow), (BodySlot.Helmet, Pattern.Lines),
            (BodySlot.Metal, Pattern.Metal));

        (string Suffix, int Camo, int Vest, int Skin)[] soldier =
            [("0", 0x5B6B3A, 0x3A4228, 0xC08A66), ("1", 0xA89068, 0x6E5C40, 0x8A5A3C), ("2", 0x6A6E72, 0x3A3E44, 0xD8A888)];
        for (var i = 0; i < soldier.Length; i++)
        {
            var (suffix, camo, vest, skin) = soldier[i];
            // The camo colour fills helmet, torso, arms and legs; the vest colour fills trim,
            // emblem and gear. The second row, i = 1, yields soldier_1 with seed 21: the name
            // comes from the table's suffix, the seed from the index.
            yield return Look("soldier_" + suffix, 20 + i, 0x2A2A22,
                [skin, 0x2A2018, 0x2A2A2A, camo, camo, vest, vest, 0x2E2A20,
                 camo, 0x2A2620, camo, 0x2A2218, 0xD0B050, vest, 0x6A6A66, 0x1A1A16],
                (BodySlot.Helmet, Pattern.Camo), (BodySlot.Torso, Pattern.Camo), (BodySlot.Arms, Pattern.Camo),
                (BodySlot.Legs, Pattern.Camo), (BodySlot.Metal, Pattern.Metal));
        }

        (string Suffix, int Suit, int Pack, int Skin)[] trooper =
            [("0", 0x3E4A34, 0xC8502A, 0xB07A58), ("1", 0x46505C, 0xE0A030, 0xD0A080)];
        for (var i = 0; i < trooper.Length; i++)
        {
            var (suffix, suit, pack, skin) = trooper[i];
            // The pack colour doubles as the line colour, so the stripes on torso and gear match
            // the trim, emblem and accent.
            yield return Look("rocket_trooper_" + suffix, 30 + i, pack,
                [skin, 0x201810, 0x303438, suit, suit, pack, pack, 0x2A2620,
                 suit, 0x242424, suit, 0x1E1E1C, pack, 0x4A4E46, 0x7A7E80, 0x161616],
                (BodySlot.Torso, Pattern.Stripes), (BodySlot.Gear, Pattern.Stripes), (BodySlot.Helmet, Pattern.Metal),
                (BodySlot.Metal, Pattern.Metal));
        }

        (int Skin, int Hair, int Shirt, int Trim, int Pants, int Shoes, int Bag)[] people =
        [
            (0xE8C0A0, 0x6A4424, 0x3C78B0, 0xF0F0E8, 0x3A3A48, 0x2A2A2A, 0x8A5A34),
            (0x8A5A3C, 0x1A1410, 0xD8603A, 0x20202A, 0x6A6256, 0xE8E4DC, 0x3A5A40),
            (0xD0A080, 0xB08040, 0xE8D8B0, 0xA03A3A, 0x2E4A6E, 0x5A3A28, 0xC8A040),
            (0x6A4028, 0x0E0C0A, 0x5A9A60, 0xF2E6C8, 0xC8B8A0, 0x3A2A20, 0x7A3A5A),
            (0xF0D0B8, 0x2A2A30, 0xB04A7A, 0x2A2A34, 0x1E1E26, 0xB03030, 0x2A3A5A),
            (0xB88060, 0x8A8A8A, 0x7A6A58, 0xC8C0B0, 0x4A4034, 0x1E1A16, 0x9A8A6A),
        ];
        for (var i = 0; i < people.Length; i++)
        {
            var p = people[i];
            // The helmet slot repeats the hair colour and the gloves slot the skin colour, so
            // those parts blend in as hair and bare hands. The trim is also the line colour, so it
            // draws the stripes on even-numbered people; odd ones get Knit, which ignores it.
            yield return Look("pedestrian_" + i, 40 + i, p.Trim,
                [p.Skin, p.Hair, 0x2A2420, p.Hair, p.Shirt, p.Trim, p.Shirt, 0x3A3028,
                 p.Shirt, p.Skin, p.Pants, p.Shoes, p.Trim, p.Bag, 0x9A9A96, 0x1A1816],
                (BodySlot.Torso, i % 2 == 0 ? Pattern.Stripes : Pattern.Knit), (BodySlot.Gear, Pattern.Knit));
        }
    }
}

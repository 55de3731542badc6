using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.City;

/// <summary>What fills a block.</summary>
public enum BlockKind { Buildings, Plaza, Park }

/// <summary>
/// The part of town a block belongs to: the centre (towers downtown, mid-rise round them), the
/// low residential streets round it, and the warehouses of the harbour on the east side.
/// </summary>
public enum District { Centre, Residential, Harbour }

/// <summary>The look of a building's walls.</summary>
public enum FacadeStyle { BrickRed, BrickTan, Concrete, Plaster, Glass, GlassBronze, Metal }

/// <summary>One storey band of a building: its footprint and the heights it spans.</summary>
public readonly record struct BuildingTier(Vector2 Min, Vector2 Max, float Bottom, float Top);

/// <summary>A building as planned: tiers from the ground up, the look and its role.</summary>
public sealed record BuildingPlan(string Name, BuildingTier[] Tiers, FacadeStyle Facade, bool ShopFront, bool Destructible, bool Landmark, int RoofStyle)
{
    public float Height => Tiers[^1].Top;
    public Vector2 Min => Tiers[0].Min;
    public Vector2 Max => Tiers[0].Max;
}

/// <summary>A block between four streets: its lot (kerb to kerb), what it holds.</summary>
public sealed record BlockPlan(int Column, int Row, BlockKind Kind, Vector2 Min, Vector2 Max, List<BuildingPlan> Buildings)
{
    public District District { get; init; }
    public Vector2 Center => (Min + Max) * 0.5f;
    public string Name => $"Block_{Column}_{Row}";
}

/// <summary>
/// The street grid and what stands on each block, worked out from a seed before anything is
/// built. Streets run along X and Z; street i's centre line is at <see cref="StreetCenter"/>(i).
/// The centre is a <see cref="CoreBlocks"/>² grid from <see cref="CoreOffset"/> on; two rings of
/// blocks round it hold the residential streets and, on the east (+X) side, the harbour.
/// </summary>
public sealed class CityPlan
{
    public const int Blocks = 12;
    public const int CoreBlocks = 8;
    /// <summary>Index of the centre's first block and street in the whole grid.</summary>
    public const int CoreOffset = (Blocks - CoreBlocks) / 2;
    /// <summary>Blocks from this column on are the harbour's.</summary>
    public const int HarbourColumn = CoreOffset + CoreBlocks;
    public const float Lot = 40f;
    public const float Street = 14f;
    public const float Pitch = Lot + Street;
    public const float PavementWidth = 3.5f;
    public const float KerbHeight = 0.15f;
    public const float Storey = 3.2f;
    public const float ShopHeight = 4f;
    /// <summary>Half the size of the street grid, outer streets included.</summary>
    public const float HalfSize = (Blocks * Lot + (Blocks + 1) * Street) / 2;
    /// <summary>Half the size of the centre's street grid, its outer streets included.</summary>
    public const float CoreHalfSize = (CoreBlocks * Lot + (CoreBlocks + 1) * Street) / 2;
    public const float MaxHeight = 64f;

    private readonly BlockPlan[] grid = new BlockPlan[Blocks * Blocks];
    private readonly List<BlockPlan> blocks = new();

    public CityPlan(int seed)
    {
        Seed = seed;
        // The centre first, in its own order and from its own random stream, so that it plans
        // the same whatever grows round it.
        var rng = new RandomSource(seed * 7919 + 17);
        var core = new List<BlockPlan>();
        for (var row = 0; row < CoreBlocks; row++)
            for (var col = 0; col < CoreBlocks; col++)
                core.Add(grid[(row + CoreOffset) * Blocks + col + CoreOffset] = PlanBlock(col, row, rng));
        // A handful of mid-rise buildings crumble and rebuild; keep them off the landmarks.
        var candidates = core.SelectMany(b => b.Buildings).Where(b => !b.Landmark && b.Height is > 8 and < 30).ToList();
        for (var k = 0; k < 10 && candidates.Count > 0; k++)
        {
            var i = rng.Range(0, candidates.Count);
            var b = candidates[i];
            candidates.RemoveAt(i);
            var block = core.First(x => x.Buildings.Contains(b));
            block.Buildings[block.Buildings.IndexOf(b)] = b with { Destructible = true };
        }
        var outer = new RandomSource(seed * 6271 + 29);
        for (var row = 0; row < Blocks; row++)
            for (var col = 0; col < Blocks; col++)
                grid[row * Blocks + col] ??= PlanOuterBlock(col, row, outer);
        blocks.AddRange(grid);
    }

    public int Seed { get; }

    public IReadOnlyList<BlockPlan> BlockList => blocks;

    public BlockPlan Block(int col, int row) => grid[row * Blocks + col];

    public static float StreetCenter(int i) => -HalfSize + Street / 2 + i * Pitch;

    /// <summary>Centre of block <paramref name="i"/> along one axis.</summary>
    public static float BlockCenter(int i) => StreetCenter(i) + Pitch / 2;

    /// <summary>0 at the city centre, 1 at the centre's outer streets and beyond.</summary>
    public static float Remoteness(Vector2 p) => Math.Clamp(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) / (CoreHalfSize - Street), 0, 1);

    /// <summary>The district of the block at <paramref name="col"/>, <paramref name="row"/> of the whole grid.</summary>
    public static District DistrictOf(int col, int row) =>
        col >= HarbourColumn ? District.Harbour
        : col < CoreOffset || row < CoreOffset || row >= CoreOffset + CoreBlocks ? District.Residential
        : District.Centre;

    /// <summary>The centre's park, by the centre's indices; the residential rings have two pocket parks of their own.</summary>
    public static bool IsPark(int col, int row) => (col is 5 or 6) && row == 2;

    /// <summary>The centre's two plazas, by the centre's indices.</summary>
    public static bool IsPlaza(int col, int row) => (col == 3 && row == 3) || (col == 1 && row == 6);

    /// <summary>Pocket parks of the residential rings, by whole-grid indices.</summary>
    public static bool IsPocketPark(int col, int row) => (col == 0 && row == 4) || (col == 7 && row == 11);

    /// <summary>A block of the centre, planned by the centre's own indices as it always was.</summary>
    private static BlockPlan PlanBlock(int coreCol, int coreRow, RandomSource rng)
    {
        var col = coreCol + CoreOffset;
        var row = coreRow + CoreOffset;
        var c = new Vector2(BlockCenter(col), BlockCenter(row));
        var half = new Vector2(Lot / 2);
        var kind = IsPark(coreCol, coreRow) ? BlockKind.Park : IsPlaza(coreCol, coreRow) ? BlockKind.Plaza : BlockKind.Buildings;
        var plan = new BlockPlan(col, row, kind, c - half, c + half, new List<BuildingPlan>()) { District = District.Centre };
        var inner = Lot / 2 - PavementWidth;
        var lotMin = c - new Vector2(inner);
        var lotMax = c + new Vector2(inner);
        if (kind == BlockKind.Park) return plan;
        if (kind == BlockKind.Plaza)
        {
            // A landmark at the back of the plaza; the front stays open paving.
            var lm = LandmarkOnPlaza(coreCol, c, inner);
            plan.Buildings.Add(lm);
            return plan;
        }

        var remote = Remoteness(c);
        foreach (var (min, max) in SplitLots(lotMin, lotMax, remote, rng))
        {
            var name = $"Building_{col}_{row}_{plan.Buildings.Count}";
            plan.Buildings.Add(PlanBuilding(name, min, max, remote, rng, coreCol == 4 && coreRow == 4));
        }
        return plan;
    }

    /// <summary>A block of the rings round the centre: houses and low flats, or the harbour's sheds.</summary>
    private static BlockPlan PlanOuterBlock(int col, int row, RandomSource rng)
    {
        var c = new Vector2(BlockCenter(col), BlockCenter(row));
        var half = new Vector2(Lot / 2);
        var district = DistrictOf(col, row);
        var kind = IsPocketPark(col, row) ? BlockKind.Park : BlockKind.Buildings;
        var plan = new BlockPlan(col, row, kind, c - half, c + half, new List<BuildingPlan>()) { District = district };
        if (kind == BlockKind.Park) return plan;
        var inner = Lot / 2 - PavementWidth;
        var lotMin = c - new Vector2(inner);
        var lotMax = c + new Vector2(inner);
        if (district == District.Harbour)
        {
            foreach (var (min, max) in ShedLots(lotMin, lotMax, rng))
                plan.Buildings.Add(PlanShed($"Building_{col}_{row}_{plan.Buildings.Count}", min, max, rng));
            return plan;
        }
        foreach (var (min, max) in HouseLots(lotMin, lotMax, rng))
            plan.Buildings.Add(PlanHouse($"Building_{col}_{row}_{plan.Buildings.Count}", min, max, rng));
        return plan;
    }

    /// <summary>A row of houses along each side of the block round a shared back yard.</summary>
    private static IEnumerable<(Vector2 Min, Vector2 Max)> HouseLots(Vector2 min, Vector2 max, RandomSource rng)
    {
        const float gap = 2f;
        var depth = 9f + rng.Range(0, 3);
        var size = max - min;
        var perSide = rng.Range(2, 4);
        // South and north rows run the whole width; east and west rows fill between them.
        for (var side = 0; side < 2; side++)
        {
            var y0 = side == 0 ? min.Y : max.Y - depth;
            var w = (size.X - gap * (perSide - 1)) / perSide;
            for (var k = 0; k < perSide; k++)
            {
                var x0 = min.X + k * (w + gap);
                yield return (new Vector2(x0, y0), new Vector2(x0 + w, y0 + depth));
            }
        }
        var inner = size.Y - 2 * depth - 2 * gap;
        if (inner < 8) yield break;
        for (var side = 0; side < 2; side++)
        {
            if (rng.NextFloat() < 0.3f) continue;
            var x0 = side == 0 ? min.X : max.X - depth;
            var y0 = min.Y + depth + gap;
            yield return (new Vector2(x0, y0), new Vector2(x0 + depth, y0 + inner));
        }
    }

    private static BuildingPlan PlanHouse(string name, Vector2 min, Vector2 max, RandomSource rng)
    {
        min += new Vector2(rng.Range(0, 2) * 0.5f, rng.Range(0, 2) * 0.5f);
        max -= new Vector2(rng.Range(0, 2) * 0.5f, rng.Range(0, 2) * 0.5f);
        var storeys = rng.NextFloat() < 0.2f ? 4 + rng.Range(0, 2) : 2 + rng.Range(0, 2);
        FacadeStyle[] looks = [FacadeStyle.BrickRed, FacadeStyle.BrickTan, FacadeStyle.Plaster, FacadeStyle.Plaster];
        var facade = looks[rng.Range(0, looks.Length)];
        var shop = storeys >= 3 && rng.NextFloat() < 0.25f;
        var height = storeys * Storey + (shop ? ShopHeight - Storey : 0);
        return new BuildingPlan(name, [new BuildingTier(min, max, 0, height)], facade, shop, false, false, rng.Range(0, 2));
    }

    /// <summary>One big shed on the block or two side by side, with a yard between them.</summary>
    private static IEnumerable<(Vector2 Min, Vector2 Max)> ShedLots(Vector2 min, Vector2 max, RandomSource rng)
    {
        var mid = (min + max) * 0.5f;
        switch (rng.Range(0, 3))
        {
            case 0:
                yield return (min + new Vector2(1), max - new Vector2(1, 6));
                break;
            case 1:
                yield return (min, new Vector2(mid.X - 2, max.Y));
                yield return (new Vector2(mid.X + 2, min.Y), max);
                break;
            default:
                yield return (min, new Vector2(max.X, mid.Y - 2));
                yield return (new Vector2(min.X, mid.Y + 2), new Vector2(max.X - 8, max.Y));
                break;
        }
    }

    private static BuildingPlan PlanShed(string name, Vector2 min, Vector2 max, RandomSource rng)
    {
        var height = 7f + 2 * rng.Range(0, 3);
        var facade = rng.NextFloat() < 0.7f ? FacadeStyle.Metal : FacadeStyle.Concrete;
        return new BuildingPlan(name, [new BuildingTier(min, max, 0, height)], facade, false, false, false, 1);
    }

    private static IEnumerable<(Vector2 Min, Vector2 Max)> SplitLots(Vector2 min, Vector2 max, float remote, RandomSource rng)
    {
        const float alley = 2.5f;
        var mid = (min + max) * 0.5f;
        var a = alley / 2;
        // Downtown keeps whole blocks for towers; the edges split into small shops.
        var roll = rng.NextFloat();
        var kind = remote < 0.3f ? (roll < 0.6f ? 0 : 1) : remote < 0.7f ? (roll < 0.2f ? 0 : roll < 0.6f ? 1 : 3) : (roll < 0.4f ? 2 : 3);
        var alongX = rng.NextFloat() < 0.5f;
        switch (kind)
        {
            case 0:
                yield return (min, max);
                break;
            case 1:
                if (alongX)
                {
                    yield return (min, new(mid.X - a, max.Y));
                    yield return (new(mid.X + a, min.Y), max);
                }
                else
                {
                    yield return (min, new(max.X, mid.Y - a));
                    yield return (new(min.X, mid.Y + a), max);
                }
                break;
            case 2:
                yield return (min, mid - new Vector2(a));
                yield return (new(mid.X + a, min.Y), new(max.X, mid.Y - a));
                yield return (new(min.X, mid.Y + a), new(mid.X - a, max.Y));
                yield return (mid + new Vector2(a), max);
                break;
            default:
                yield return (min, new(mid.X - a, max.Y));
                yield return (new(mid.X + a, min.Y), new(max.X, mid.Y - a));
                yield return (new(mid.X + a, mid.Y + a), max);
                break;
        }
    }

    private static BuildingPlan PlanBuilding(string name, Vector2 min, Vector2 max, float remote, RandomSource rng, bool tallest)
    {
        // Set back a little on some sides so frontages do not line up like a wall.
        min += new Vector2(rng.Range(0, 3) * 0.5f, rng.Range(0, 3) * 0.5f);
        max -= new Vector2(rng.Range(0, 3) * 0.5f, rng.Range(0, 3) * 0.5f);
        var size = max - min;
        var small = MathF.Min(size.X, size.Y) < 18;
        float height;
        if (tallest) height = 20 * Storey;
        else
        {
            var tall = MathF.Pow(1 - remote, 1.4f);
            var storeys = 2 + (int)(tall * 17 * (0.4f + 0.6f * rng.NextFloat())) + rng.Range(0, 2);
            if (small) storeys = Math.Min(storeys, remote < 0.4f ? 13 : 8);
            height = storeys * Storey;
            if (remote > 0.75f && rng.NextFloat() < 0.5f) height = ShopHeight + Storey * rng.Range(0, 2);
        }
        height = MathF.Min(height, MaxHeight);

        var glassy = height > 30;
        FacadeStyle facade = glassy
            ? (rng.NextFloat() < 0.6f ? FacadeStyle.Glass : rng.NextFloat() < 0.5f ? FacadeStyle.GlassBronze : FacadeStyle.Concrete)
            : (FacadeStyle)rng.Range(0, 4);
        var shop = !glassy && (remote > 0.35f || rng.NextFloat() < 0.5f);

        var tiers = new List<BuildingTier>();
        var stepped = tallest || (height > 28 && rng.NextFloat() < 0.65f);
        if (stepped)
        {
            var bands = tallest ? 3 : rng.Range(2, 4);
            var bottom = 0f;
            var lo = min;
            var hi = max;
            for (var k = 0; k < bands; k++)
            {
                var top = k == bands - 1 ? height : Snap(height * (k + 1) / (bands + 0.6f));
                tiers.Add(new BuildingTier(lo, hi, bottom, top));
                bottom = top;
                var inset = MathF.Min(hi.X - lo.X, hi.Y - lo.Y) * (tallest ? 0.16f : 0.14f);
                lo += new Vector2(inset);
                hi -= new Vector2(inset);
            }
        }
        else tiers.Add(new BuildingTier(min, max, 0, height));
        return new BuildingPlan(name, tiers.ToArray(), facade, shop, false, tallest, rng.Range(0, 2));
    }

    private static BuildingPlan LandmarkOnPlaza(int col, Vector2 c, float inner)
    {
        if (col == 3)
        {
            // The city hall: a broad base, a colonnade storey and a clock tower.
            var min = new Vector2(c.X - 12, c.Y + 4);
            var max = new Vector2(c.X + 12, c.Y + inner);
            BuildingTier[] tiers =
            [
                new(min, max, 0, 3 * Storey),
                new(min + new Vector2(3, 2), max - new Vector2(3, 2), 3 * Storey, 5 * Storey),
                new(new(c.X - 3, c.Y + 8.5f), new(c.X + 3, c.Y + 14.5f), 5 * Storey, 12 * Storey),
                // Set back 1.5 on every side: a climber topping out below has room to stand.
                new(new(c.X - 1.5f, c.Y + 10f), new(c.X + 1.5f, c.Y + 13f), 12 * Storey, 14 * Storey),
            ];
            return new BuildingPlan("Landmark_CityHall", tiers, FacadeStyle.Plaster, false, false, true, 1);
        }
        // The museum: low and wide with a stepped top.
        var m0 = new Vector2(c.X - inner, c.Y + 2);
        var m1 = new Vector2(c.X + inner, c.Y + inner);
        BuildingTier[] museum =
        [
            new(m0, m1, 0, 2 * Storey),
            new(m0 + new Vector2(4, 2), m1 - new Vector2(4, 2), 2 * Storey, 3 * Storey),
            new(m0 + new Vector2(9, 4), m1 - new Vector2(9, 4), 3 * Storey, 4 * Storey),
        ];
        return new BuildingPlan("Landmark_Museum", museum, FacadeStyle.BrickTan, false, false, true, 1);
    }

    private static float Snap(float h) => MathF.Max(Storey, MathF.Round(h / Storey) * Storey);
}

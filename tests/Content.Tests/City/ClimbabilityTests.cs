using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Tests.City;

/// <summary>
/// Every face of every building tier can be climbed from the street (or the roof below) to its
/// roof: the climb-start skin is there at head and foot height, the climbable wall runs without a
/// gap to the top, and the top-out step lands on that tier's roof with room to stand.
/// </summary>
[Collection(CityCollection.Name)]
public sealed class ClimbabilityTests(CityFixture city)
{
    private const int SkinMask = 1 << CityLayers.ClimbStart, WallMask = 1 << CityLayers.Climbable;
    private const int Everything = FreeClimb.WallMask;
    /// <summary>The climber's probes: head and foot height, its distance from the wall while climbing.</summary>
    private const float Head = 1.7f, Foot = 0.2f, Off = 0.4f;

    private static IEnumerable<(Vector3 At, Vector3 Normal)> FacePoints(BuildingTier t)
    {
        foreach (var u in new[] { 0.25f, 0.5f, 0.75f })
        {
            var x = MathX.LerpUnclamped(t.Min.X, t.Max.X, u);
            var z = MathX.LerpUnclamped(t.Min.Y, t.Max.Y, u);
            yield return (new Vector3(x, 0, t.Min.Y), -MathX.Forward);
            yield return (new Vector3(x, 0, t.Max.Y), MathX.Forward);
            yield return (new Vector3(t.Min.X, 0, z), -MathX.Right);
            yield return (new Vector3(t.Max.X, 0, z), MathX.Right);
        }
    }

    [Fact]
    public void Every_tier_face_is_climbable_from_its_foot_to_its_roof()
    {
        var layout = city.Use();
        var problems = new List<string>();
        foreach (var b in layout.Buildings)
        {
            for (var k = 0; k < b.Plan.Tiers.Length; k++)
            {
                var t = b.Plan.Tiers[k];
                var foot = k == 0 ? CityPlan.KerbHeight : t.Bottom;
                var wallTop = t.Top - CityBuilder.RoofSlab;
                foreach (var (at, n) in FacePoints(t))
                {
                    var name = $"{b.Plan.Name} tier {k} face {n} at ({at.X:0.#}, {at.Z:0.#})";
                    var into = -n;
                    var stand = at + n * Off;
                    // A jump from the foot: the skin is in front of head and feet.
                    foreach (var h in new[] { Foot + 0.5f, Head + 0.5f })
                    {
                        if (!Physics.Raycast(stand + MathX.Up * (foot + h), into, out var s, 1, SkinMask) || s.Distance > 0.7f)
                            problems.Add($"{name}: no climb-start wall at {foot + h:0.#}");
                    }
                    // The wall runs to the top without a gap.
                    for (var y = foot + 0.5f; y < wallTop; y += 1)
                    {
                        if (!Physics.Raycast(stand + MathX.Up * y, into, 1, WallMask))
                        {
                            problems.Add($"{name}: climbable wall missing at {y:0.#}");
                            break;
                        }
                    }
                    // A face flush with the tier above climbs on up it; elsewhere the climber goes over the top,
                    // lifted 3 and a step in, and lands on this tier's roof with room to stand.
                    if (Physics.Raycast(stand + MathX.Up * (t.Top + 0.5f), into, 1, WallMask)) continue;
                    var land = stand + into + MathX.Up * (wallTop - Head + 0.2f + 3);
                    if (!Physics.Raycast(land, MathX.Down, out var roof, 10, Everything) || MathF.Abs(roof.Point.Y - t.Top) > 0.05f)
                        problems.Add($"{name}: the top-out lands at {(roof.Collider is null ? "nothing" : roof.Point.Y.ToString("0.#"))}, not the roof at {t.Top:0.#}");
                    else if (Physics.OverlapSphere(new Vector3(land.X, t.Top + 0.9f, land.Z), 0.35f, Everything).Length > 0)
                        problems.Add($"{name}: no room to stand where the top-out lands");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)) + $"\n({problems.Count} in all)");
    }
}

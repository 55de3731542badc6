using System.Numerics;
using Metroguard.Content.Art.Meshes;
using Metroguard.Engine;

namespace Metroguard.Content.Heroes;

/// <summary>The swing line's anchor: a small bright three-pronged hook that flies out and grips the wall.</summary>
internal static class LineAnchor
{
    public static SceneObject Template()
    {
        var root = new SceneObject("LineZhuSi_0");
        var body = KitParts.Mesh("line_anchor", b =>
        {
            var steel = KitParts.Hex(0xD8E4EC);
            b.Sphere(Vector3.Zero, 0.07f, steel, 10, 6);
            // Prongs point ahead (the anchor looks along its flight).
            for (var k = 0; k < 3; k++)
                b.Box(new Vector3(0, 0, 0.09f), new Vector3(0.025f, 0.025f, 0.16f), steel, 0,
                    KitParts.Rot(0, 0, k * 120) * KitParts.Rot(-25, 0, 0));
        });
        KitParts.Draw(root, body, KitParts.Glow(KitParts.Hex(0xE8FFF0)));
        root.SetActive(false);
        return root;
    }
}

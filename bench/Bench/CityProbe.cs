/*
 * Times five city builds, then counts the objects of the last one and measures frames on it. Run
 * warms that runtime up, takes 30 timed samples and finally steps 20 more frames to measure
 * allocation, keeping that apart from the timing. Frame turns the camera 6 degrees before each
 * step, so 60 frames make a full turn.
 */
using System.Diagnostics;
using System.Numerics;
using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// The city's build time and its headless frame cost, in all and per block, with the counts that
/// drive them (renderers, colliders, triangles, walkable cells). Run:
/// <c>dotnet run -c Release --project bench/Bench -- --city-probe</c>.
/// </summary>
internal static class CityProbe
{
    public static void Run()
    {
        // Touched before the clock starts, so that the first build does not pay for making the
        // textures.
        _ = CityArt.Textures;
        var builds = new double[5];
        Runtime? rt = null;
        CityLayout? layout = null;
        for (var k = 0; k < builds.Length; k++)
        {
            var sw = Stopwatch.StartNew();
            rt = City.New(out layout);
            builds[k] = sw.Elapsed.TotalMilliseconds;
        }
        // After sorting, index 0 is the fastest and index 2 the median; that index holds for five
        // builds and must change with the array's length.
        Array.Sort(builds);
        var blocks = layout!.Plan.BlockList.Count;
        var renderers = 0;
        var triangles = 0L;
        foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>())
        {
            renderers++;
            // A mesh shared by several renderers counts once for each, and a renderer without one
            // adds no triangles.
            if (r.Mesh is { } m) triangles += m.Indices.Length / 3;
        }
        var colliders = SceneObject.FindObjectsOfType<Collider>().Length;
        Console.WriteLine($"blocks {blocks}, renderers {renderers}, triangles {triangles}, colliders {colliders}, walkable cells {layout.NavGraph!.WalkableCellCount}");
        Console.WriteLine($"build: fastest {builds[0]:F0} ms, median {builds[2]:F0} ms, {builds[2] / blocks:F2} ms per block");

        var cam = layout.MainCamera!.Transform;
        for (var i = 0; i < 60; i++) Frame(rt!, cam);
        var frames = new double[30];
        for (var k = 0; k < frames.Length; k++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < 10; i++) Frame(rt!, cam);
            frames[k] = sw.Elapsed.TotalMicroseconds / 10;
        }
        Array.Sort(frames);
        // Counts this thread's allocations alone; work done on other threads does not show.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++) Frame(rt!, cam);
        var alloc = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 20;
        var med = frames[frames.Length / 2];
        Console.WriteLine($"frame: median {med:F0} µs, {med / blocks:F2} µs per block, {alloc} bytes allocated per frame");
    }

    private static void Frame(Runtime rt, Transform cam)
    {
        cam.Rotate(new Vector3(0, 6, 0), inWorldSpace: true);
        rt.Step(1f / 30);
    }
}

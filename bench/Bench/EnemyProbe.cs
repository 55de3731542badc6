/*
 * Prints timings and allocation for enemy crowds by driving EnemyFrameBenchmarks by hand, outside
 * the benchmark runner. Each measurement builds a new city with Setup, and most then switch off
 * part of it, run some untimed frames and measure a fixed number of Frame calls. Setup has to come
 * before the FindObjectsOfType searches, since they take no runtime and must find the enemies just
 * made. The cost of a feature is read as the gap between the "all" figure and the figure with that
 * feature off.
 */
using System.Diagnostics;
using System.Numerics;
using Metroguard.Content.Enemies;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Bench;

/// <summary>Where an enemy frame goes: 60 enemies with rendering, navigation, animation or helicopters switched off in turn, and allocation per frame with and without sound.</summary>
internal static class EnemyProbe
{
    public static void Run()
    {
        var best = new Dictionary<string, double>();
        // Each round goes through all the modes once, so a slow spell on the machine is less
        // likely to fall on one mode alone.
        for (var round = 0; round < 3; round++)
            foreach (var mode in new[] { "none", "all", "norender", "nonav", "noanim", "noheli" })
            {
                var b = new EnemyFrameBenchmarks { Enemies = mode == "none" ? 0 : 60 };
                b.Setup();
                // Only animators under a SliodeEnemyCtrl stop; any others keep running and stay in
                // the figure.
                foreach (var a in SceneObject.FindObjectsOfType<Animator>())
                    if (mode == "noanim" && a.GetComponentInParent<SliodeEnemyCtrl>() != null) a.Enabled = false;
                foreach (var n in SceneObject.FindObjectsOfType<NavAgent>())
                    if (mode == "nonav") n.Enabled = false;
                // The parent check leaves renderers outside the enemies on, so the city is still
                // drawn in this mode.
                foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>())
                    if (mode == "norender" && (r.GetComponentInParent<Modularity.BaseEnemy>() != null)) r.Enabled = false;
                // This deactivates whole objects, not one component. Of 60 enemies, placed in a
                // repeating pattern of eight, 7 are helicopters.
                foreach (var h in SceneObject.FindObjectsOfType<AirMove>())
                    if (mode == "noheli") h.SceneObject.SetActive(false);
                for (var i = 0; i < 60; i++) b.Frame();
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < 600; i++) b.Frame();
                var us = sw.Elapsed.TotalMicroseconds / 600;
                // Keeps the lowest time: rounds of 820, 790 and 805 leave 790.
                best[mode] = best.TryGetValue(mode, out var old) ? Math.Min(old, us) : us;
            }
        foreach (var (mode, us) in best) Console.WriteLine($"{mode}: {us:0.0} us/frame");
        foreach (var mute in new[] { "on", "off", "off-noheli", "off-nonav" })
        {
            var b = new EnemyFrameBenchmarks { Enemies = 60 };
            b.Setup();
            if (mute != "on") AudioManager.Instance.Enabled = false;
            if (mute == "off-noheli") foreach (var h in SceneObject.FindObjectsOfType<AirMove>()) h.SceneObject.SetActive(false);
            if (mute == "off-nonav") foreach (var n in SceneObject.FindObjectsOfType<NavAgent>()) n.Enabled = false;
            for (var i = 0; i < 60; i++) b.Frame();
            // The counter covers only the calling thread, so allocations made on other threads are
            // not in this figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 600; i++) b.Frame();
            Console.WriteLine($"alloc (sound {mute}): {(GC.GetAllocatedBytesForCurrentThread() - before) / 600.0:0.0} B/frame");
        }
    }

    /// <summary>What physics costs per enemy: 60 enemies as built, without their rigid bodies, and without colliders.</summary>
    public static void PhysicsSplit()
    {
        var best = new Dictionary<string, double>();
        for (var round = 0; round < 3; round++)
            foreach (var mode in new[] { "none", "all", "nobody", "nocollider", "noheli" })
            {
                var b = new EnemyFrameBenchmarks { Enemies = mode == "none" ? 0 : 60 };
                b.Setup();
                foreach (var e in SceneObject.FindObjectsOfType<Modularity.BaseEnemy>())
                {
                    if (mode == "nobody" && e.GetComponent<RigidBody>() is { } rb) SceneObject.DestroyComponent(rb);
                    if (mode == "nocollider")
                        foreach (var c in e.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
                    if (mode == "noheli" && e is AirMove) e.SceneObject.SetActive(false);
                }
                for (var i = 0; i < 60; i++) b.Frame();
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < 600; i++) b.Frame();
                var us = sw.Elapsed.TotalMicroseconds / 600;
                best[mode] = best.TryGetValue(mode, out var old) ? Math.Min(old, us) : us;
            }
        // The empty city's time is taken off before dividing: 900 us against 300 us gives 10 us
        // per enemy. The 60 must match the Enemies count above, and it stays 60 in "noheli"
        // although fewer units are active.
        foreach (var (mode, us) in best) Console.WriteLine($"{mode}: {us:0.0} us/frame, {(mode == "none" ? 0 : (us - best["none"]) / 60):0.00} us per enemy");
    }

    /// <summary>Frames of 0, 60 and 240 enemies split by frame point and module.</summary>
    public static void Phases()
    {
        foreach (var n in new[] { 0, 60, 240 })
        {
            var b = new EnemyFrameBenchmarks { Enemies = n };
            b.Setup();
            for (var i = 0; i < 100; i++) b.Frame();
            // The empty city passes 1, so the count handed on is never zero.
            CrowdProbe.Phases(Math.Max(n, 1), "enemies");
        }
    }
}

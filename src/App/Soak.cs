using System.Globalization;
using Metroguard.Content.Autopilot;
using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>
/// Watches a long run: every so many frames it writes the live scene objects, routines, tweens,
/// physics bodies, managed heap and the units that appeared or vanished in a camera's view;
/// at the end it compares the reports of the last tenth of the run with those of the second.
/// </summary>
internal sealed class Soak
{
    /// <summary>
    /// One report. The Unit counts are the share of the raw ones that belongs to live units
    /// (enemies, traffic, projectiles, effects, companions, dropped coins and what sits under them,
    /// and the routines of skills in use): play moves those.
    /// </summary>
    internal readonly record struct Sample(int Frame, string Scene, int Objects, int Routines, int Tweens, int Bodies, long Heap, int SpawnedInView, int RemovedInView,
        int UnitObjects = 0, int UnitRoutines = 0, int UnitTweens = 0, int UnitBodies = 0);

    /// <summary>Components that make an object a unit of play: it and its children come and go with waves, fights and traffic.</summary>
    private static readonly Type[] UnitKinds =
    [
        typeof(global::Enemy), typeof(global::BaseEnemy), typeof(Modularity.BaseEnemy), typeof(SurvivalSpace.EnemyCtrl),
        typeof(CarCtrl), typeof(TrafficCar), typeof(FootpathWalker),
        typeof(Bullet), typeof(ProjectileMoverPlayer), typeof(ImpactProjectileScript), typeof(RocketMoce), typeof(MagicProjectileScript),
        typeof(ExplodingProjectile), typeof(EnemyRocket), typeof(EffectThing), typeof(EffectCtrl),
        typeof(global::EnemyCtrl), typeof(Modularity.ComPanionPlaneBaseShotting), typeof(Prop_Money),
    ];

    /// <summary>Effects carry this tag: bursts and blasts that play sets off and that end by themselves.</summary>
    private const string EffectTag = "FX";

    private readonly Runtime rt;
    private readonly int every;
    private readonly int frames;
    private readonly TextWriter output;
    private readonly List<Sample> samples = new();

    public Soak(Runtime rt, int every, int frames, TextWriter output)
    {
        this.rt = rt;
        this.every = every;
        this.frames = frames;
        this.output = output;
    }

    public IReadOnlyList<Sample> Samples => samples;

    /// <summary>Called after each frame.</summary>
    public void AfterFrame(int frameDone)
    {
        if (every <= 0) return;
        if (frameDone % every != 0 && frameDone != frames && frameDone != Math.Max(1, frames / 10)) return;
        Add(Take(frameDone));
    }

    internal void Add(Sample s)
    {
        samples.Add(s);
        output.WriteLine(Line("soak", s));
        output.Flush();
    }

    private Sample Take(int frame)
    {
        var objects = 0;
        var unitObjects = 0;
        var unitBodies = 0;
        var inUnit = new Dictionary<SceneObject, bool>();
        foreach (var o in rt.Scenes.AllObjects(includeInactive: true))
        {
            objects++;
            if (!InUnit(o, inUnit)) continue;
            unitObjects++;
            if (o.ActiveInHierarchy && o.GetComponent<RigidBody>() is not null) unitBodies++;
        }
        var view = new BotView(rt);
        var spawned = (int)(view.Number("enemies/spawnedInView") ?? 0) + (int)(view.Number("traffic/appearedInView") ?? 0);
        var removed = (int)(view.Number("traffic/vanishedInView") ?? 0);
        var tweens = rt.FindModule<TweenModule>();
        var bodies = rt.FindModule<PhysicsWorld>()?.BodyCount ?? 0;
        bool Owned(object x) => x switch
        {
            // A skill's own timers run while its effect lasts: they come and go with the buttons.
            Modularity.PlayerSkillCtrlBase skill => skill.IsAlive,
            Component c => c.IsAlive && InUnit(c.SceneObject, inUnit),
            SceneObject so => so.IsAlive && InUnit(so, inUnit),
            _ => false,
        };
        return new Sample(frame, rt.Scenes.Active.Name, objects, rt.Scheduler.RoutineCount, tweens?.Count ?? 0,
            bodies, GC.GetTotalMemory(forceFullCollection: true), spawned, removed,
            unitObjects, rt.Scheduler.CountRoutines(Owned), tweens?.CountTargets(Owned) ?? 0, Math.Min(unitBodies, bodies));
    }

    /// <summary>The object or one of its parents carries a unit's component (answers kept per report).</summary>
    private static bool InUnit(SceneObject o, Dictionary<SceneObject, bool> known)
    {
        if (known.TryGetValue(o, out var k)) return k;
        var unit = o.Tag == EffectTag;
        foreach (var c in o.Components)
        {
            var t = c.GetType();
            foreach (var kind in UnitKinds)
                if (kind.IsAssignableFrom(t)) { unit = true; break; }
            if (unit) break;
        }
        if (!unit && o.Transform.Parent is { } p) unit = InUnit(p.SceneObject, known);
        // A shot built as a bare root round a body that flies (the salvo rocket) is the shot too.
        if (!unit && o.Transform.Parent is null && o.Transform.ChildCount > 0 && o.GetComponent<RigidBody>() is not null)
        {
            foreach (var c in o.Transform.GetChild(0).SceneObject.Components)
                if (c is RocketMoce or Bullet or ProjectileMoverPlayer) { unit = true; break; }
        }
        known[o] = unit;
        return unit;
    }

    internal static string Line(string head, Sample s) => string.Create(CultureInfo.InvariantCulture,
        $"{head} frame {s.Frame} ({s.Scene}): objects {s.Objects}, routines {s.Routines}, tweens {s.Tweens}, bodies {s.Bodies}, heap {s.Heap / 1024} KiB, spawned in view {s.SpawnedInView}, removed in view {s.RemovedInView}; in live units: objects {s.UnitObjects}, routines {s.UnitRoutines}, tweens {s.UnitTweens}, bodies {s.UnitBodies}");

    /// <summary>
    /// The closing comparison, like with like: the median of the reports in the last tenth of the
    /// run against the median of those in the second tenth (after start-up), for the counts outside
    /// live units and the heap; the raw object and body counts follow for reference. Null when there
    /// are not two reports to compare.
    /// </summary>
    public string? Summary(out bool grew)
    {
        grew = false;
        if (samples.Count < 2) return null;
        var tenth = Math.Max(1, frames / 10);
        // Live counts belong to a scene, and to the mode it was loaded for: compare reports of
        // the scene the run spent the most reports in (the menu bot visits each mode's scene a
        // few times, each visit in another mode), the one it ends in on a tie.
        var scene = samples.GroupBy(s => s.Scene)
            .OrderByDescending(g => g.Count()).ThenByDescending(g => g.Key == samples[^1].Scene).First().Key;
        var same = samples.Where(s => s.Scene == scene).ToList();
        var late = same.Where(s => s.Frame >= same[^1].Frame - tenth).ToList();
        var early = same.Where(s => s.Frame >= tenth && s.Frame <= 2 * tenth && s.Frame < late[0].Frame).ToList();
        if (early.Count == 0)
        {
            // Too few reports for windows: the one nearest a tenth of the run against the last.
            late = [same[^1]];
            var near = same.MinBy(s => Math.Abs(s.Frame - tenth));
            if (near.Frame == same[^1].Frame) return null;
            early = [near];
        }
        var parts = new List<string>();
        var g = false;
        void Cmp(string name, Func<Sample, double> of, bool flags)
        {
            var a = Median(early, of);
            var b = Median(late, of);
            var pct = a == 0 ? (b == 0 ? 0 : 100) : (b - a) / a * 100;
            if (flags && Math.Abs(pct) > 10 && Math.Abs(b - a) > 2) g = true;
            parts.Add(a == 0
                ? string.Create(CultureInfo.InvariantCulture, $"{name} {a} to {b}")
                : string.Create(CultureInfo.InvariantCulture, $"{name} {b / a:0.000}x"));
        }
        Cmp("objects", s => s.Objects - s.UnitObjects, true);
        Cmp("routines", s => s.Routines - s.UnitRoutines, true);
        Cmp("tweens", s => s.Tweens - s.UnitTweens, true);
        Cmp("bodies", s => s.Bodies - s.UnitBodies, true);
        Cmp("heap", s => s.Heap, true);
        Cmp("all objects", s => s.Objects, false);
        Cmp("all bodies", s => s.Bodies, false);
        grew = g;
        var last = same[^1];
        return string.Create(CultureInfo.InvariantCulture,
            $"soak: {Frames(late)} against {Frames(early)} ({scene}), medians, outside live units: {string.Join(", ", parts)}; spawned in view {last.SpawnedInView}, removed in view {last.RemovedInView}{(g ? "; GROWTH over 10 %" : "")}");
    }

    private static string Frames(List<Sample> w) => w.Count == 1
        ? string.Create(CultureInfo.InvariantCulture, $"frame {w[0].Frame}")
        : string.Create(CultureInfo.InvariantCulture, $"frames {w[0].Frame}-{w[^1].Frame}");

    private static double Median(List<Sample> w, Func<Sample, double> of)
    {
        var v = w.Select(of).Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}

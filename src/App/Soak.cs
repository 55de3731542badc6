using System.Globalization;
using Metroguard.Content.Autopilot;
using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>
/// Watches a long run: every so many frames it writes the live scene objects, routines, tweens,
/// physics bodies, managed heap and the units that appeared or vanished in a camera's view;
/// at the end it compares the last report with the one at a tenth of the run.
/// </summary>
internal sealed class Soak
{
    internal readonly record struct Sample(int Frame, string Scene, int Objects, int Routines, int Tweens, int Bodies, long Heap, int SpawnedInView, int RemovedInView);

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
        foreach (var _ in rt.Scenes.AllObjects(includeInactive: true)) objects++;
        var view = new BotView(rt);
        var spawned = (int)(view.Number("enemies/spawnedInView") ?? 0) + (int)(view.Number("traffic/appearedInView") ?? 0);
        var removed = (int)(view.Number("traffic/vanishedInView") ?? 0);
        return new Sample(frame, rt.Scenes.Active.Name, objects, rt.Scheduler.RoutineCount, rt.FindModule<TweenModule>()?.Count ?? 0,
            rt.FindModule<PhysicsWorld>()?.BodyCount ?? 0, GC.GetTotalMemory(forceFullCollection: true), spawned, removed);
    }

    internal static string Line(string head, Sample s) => string.Create(CultureInfo.InvariantCulture,
        $"{head} frame {s.Frame} ({s.Scene}): objects {s.Objects}, routines {s.Routines}, tweens {s.Tweens}, bodies {s.Bodies}, heap {s.Heap / 1024} KiB, spawned in view {s.SpawnedInView}, removed in view {s.RemovedInView}");

    /// <summary>
    /// The closing comparison: each live count and the heap at the end against the report at a
    /// tenth of the run, as a percentage; null when there are not two reports to compare.
    /// </summary>
    public string? Summary(out bool grew)
    {
        grew = false;
        if (samples.Count < 2) return null;
        var tenth = Math.Max(1, frames / 10);
        // Live counts belong to a scene: compare two reports of the scene the run ends in, or of
        // the one it spent the most reports in when it only just arrived there (the menu bot).
        var scene = samples.Count(s => s.Scene == samples[^1].Scene) > 1
            ? samples[^1].Scene
            : samples.GroupBy(s => s.Scene).MaxBy(g => g.Count())!.Key;
        var same = samples.Where(s => s.Scene == scene).ToList();
        var last = same[^1];
        var early = same.MinBy(s => Math.Abs(s.Frame - tenth));
        if (early.Frame == last.Frame) return null;
        var parts = new List<string>();
        var g = false;
        void Cmp(string name, double a, double b)
        {
            var pct = a == 0 ? (b == 0 ? 0 : 100) : (b - a) / a * 100;
            if (Math.Abs(pct) > 10 && Math.Abs(b - a) > 2) g = true;
            parts.Add(a == 0
                ? string.Create(CultureInfo.InvariantCulture, $"{name} {a} to {b}")
                : string.Create(CultureInfo.InvariantCulture, $"{name} {b / a:0.000}x"));
        }
        Cmp("objects", early.Objects, last.Objects);
        Cmp("routines", early.Routines, last.Routines);
        Cmp("tweens", early.Tweens, last.Tweens);
        Cmp("bodies", early.Bodies, last.Bodies);
        Cmp("heap", early.Heap, last.Heap);
        grew = g;
        return string.Create(CultureInfo.InvariantCulture,
            $"soak: frame {last.Frame} against frame {early.Frame} ({scene}): {string.Join(", ", parts)}; spawned in view {last.SpawnedInView}, removed in view {last.RemovedInView}{(g ? "; GROWTH over 10 %" : "")}");
    }
}

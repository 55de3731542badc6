/*
 * Compares sending a message by name, with an int, bool, float or string argument, against a
 * direct call on the same component. Setup puts one Target on an object and sends each message
 * once, and the benchmarks then repeat those calls.
 */
using BenchmarkDotNet.Attributes;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>Messages by name with a value, beside the direct virtual call they stand in for.</summary>
[MemoryDiagnoser]
public class CoreMessageBench
{
    private Runtime rt = null!;
    private SceneObject target = null!;
    /// <summary>
    /// Typed as the abstract base, so the baseline is written as a virtual call, not one on the
    /// sealed Target.
    /// </summary>
    private HitBase direct = null!;

    public abstract class HitBase : Behaviour
    {
        public abstract void BeAttack(int damage);
    }

    public sealed class Target : HitBase
    {
        public int total;
        public bool flag;
        public float scale;
        public string? last;
        public override void BeAttack(int damage) => total += damage;
        /// <summary>
        /// This and the private methods below are reached through the strings passed to
        /// SendMessage, so a rename must change those too.
        /// </summary>
        private void SetFlag(bool b) => flag = b;
        private void Scale(float f) => scale += f;
        private void MessionTward(string s) => last = s;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        rt = new Runtime();
        target = new SceneObject("target");
        direct = target.AddComponent<Target>();
        // Lookups are cached on first use.
        target.SendMessage("BeAttack", 1);
        // A benchmark for another message needs its own first send here, or its lookup would fall
        // into the measured run.
        target.SendMessage("SetFlag", true);
        target.SendMessage("Scale", 1f);
        target.SendMessage("MessionTward", "x");
    }

    [Benchmark(Baseline = true)]
    public void DirectVirtual() => direct.BeAttack(3);

    [Benchmark]
    public void ByNameInt() => target.SendMessage("BeAttack", 3);

    [Benchmark]
    public void ByNameBool() => target.SendMessage("SetFlag", true);

    [Benchmark]
    public void ByNameFloat() => target.SendMessage("Scale", 0.5f);

    [Benchmark]
    public void ByNameString() => target.SendMessage("MessionTward", "go");
}

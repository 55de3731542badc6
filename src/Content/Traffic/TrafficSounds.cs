/*
 * Synthesises three street sounds in code and offers them as audio clips through the runtime's
 * resources. Register ties each clip name to a lazy value, so a sound is computed when its clip is
 * first asked for and then shared by every runtime in the process. Load returns a registered clip,
 * or null if the name is unknown. The private methods each fill a sample buffer and pass it to a
 * finishing step.
 */
using Metroguard.Content.Sound;
using Metroguard.Engine;
using static Metroguard.Content.Sound.Synth;

namespace Metroguard.Content.Traffic;

/// <summary>The street's sounds, synthesised once: a looping engine hum, a car horn and a crash.</summary>
internal static class TrafficSounds
{
    public const string Hum = "traffic_hum";
    public const string Horn = "traffic_horn";
    public const string Crash = "traffic_crash";

    /// <summary>
    /// The noise generator starts from a fixed seed, so the sound does not depend on any other
    /// random draws in the game.
    /// </summary>
    private static readonly Lazy<AudioClip> HumClip = new(() => AudioClip.Create(Hum, EngineHum(new RandomSource(41)), 1, Rate));
    private static readonly Lazy<AudioClip> HornClip = new(() => AudioClip.Create(Horn, CarHorn(), 1, Rate));
    private static readonly Lazy<AudioClip> CrashClip = new(() => AudioClip.Create(Crash, CarCrash(new RandomSource(43)), 1, Rate));

    public static void Register(Runtime rt)
    {
        rt.Resources.Register(AudioManager.ClipResource(Hum), () => HumClip.Value);
        rt.Resources.Register(AudioManager.ClipResource(Horn), () => HornClip.Value);
        rt.Resources.Register(AudioManager.ClipResource(Crash), () => CrashClip.Value);
    }

    public static AudioClip? Load(string name) =>
        Runtime.Current.Resources.Exists(AudioManager.ClipResource(name)) ? Runtime.Current.Resources.Load<AudioClip>(AudioManager.ClipResource(name)) : null;

    /// <summary>Two seconds of low engine rumble whose ends meet.</summary>
    private static float[] EngineHum(RandomSource rng)
    {
        var x = new float[Samples(2f)];
        // The oscillators are given a frequency but no time, so they carry their phase from call
        // to call; each must be advanced exactly once per sample.
        Osc a = default, b = default, c = default;
        var lp = Biquad.LowPass(420f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // Whole cycles in two seconds at each rate, so the loop has no seam.
            var wobble = 1f + 0.04f * MathF.Sin(t * MathF.Tau * 1.5f);
            // Over the two seconds the saw makes 96 cycles, the square 192 and the sine 48, while
            // the wobble's 3 full swings cancel out. Changing the length or a frequency must keep
            // these counts whole.
            var v = a.Next(Wave.Saw, 48f * wobble) * 0.5f + b.Next(Wave.Square, 96f * wobble) * 0.15f + c.Next(Wave.Sine, 24f) * 0.4f;
            x[i] = lp.Process(v + Noise(rng) * 0.12f);
        }
        return FinishLoop(x, 0.6f);
    }

    /// <summary>A two-tone horn, half a second.</summary>
    private static float[] CarHorn()
    {
        var x = new float[Samples(0.5f)];
        Osc a = default, b = default;
        var bp = Biquad.BandPass(900f, 0.8f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // Halving the sum brings two equal square waves back to the peak level of one.
            var v = (a.Next(Wave.Square, 392f) + b.Next(Wave.Square, 494f)) * 0.5f * Gate(t, 0.45f, 0.02f);
            x[i] = bp.Process(v);
        }
        return Finish(x, 0.7f);
    }

    /// <summary>Metal and glass: a noise thump, a few ringing clangs and a rattle.</summary>
    private static float[] CarCrash(RandomSource rng)
    {
        var x = new float[Samples(1.1f)];
        var lp = Biquad.LowPass(2500f);
        (float At, float F)[] clangs = [(0f, 310f), (0.05f, 530f), (0.12f, 770f), (0.3f, 410f)];
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var v = lp.Process(Noise(rng)) * Ad(t, 0.003f, 0.25f);
            // Each clang joins at its own start time, and its sine counts from there, so it begins
            // at zero without a jump. From 0.3 s on all four contribute.
            foreach (var (at, f) in clangs)
                if (t >= at) v += MathF.Sin((t - at) * f * MathF.Tau) * Ad(t - at, 0.001f, 0.18f) * 0.35f;
            // The rattle is multiplied by zero until 0.2 s, yet its noise is drawn for every
            // sample, and from the same generator as the thump.
            v += Noise(rng) * 0.15f * Ad(t - 0.2f, 0.01f, 0.5f) * (t > 0.2f ? 1f : 0f);
            x[i] = v;
        }
        return Finish(x, 0.8f);
    }
}

using Metroguard.Engine;

namespace Metroguard.Content.Sound;

internal enum Wave { Sine, Square, Saw, Triangle }

/// <summary>A phase-accumulating oscillator; the frequency may change every sample.</summary>
internal struct Osc
{
    private float phase;

    public float Next(Wave wave, float freq)
    {
        var p = phase;
        phase += freq * (1f / Synth.Rate);
        if (phase >= 1f) phase -= MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Square => p < 0.5f ? 1f : -1f,
            Wave.Saw => 2f * p - 1f,
            _ => 4f * MathF.Abs(p - 0.5f) - 1f,
        };
    }
}

/// <summary>RBJ biquad: low-pass, high-pass or band-pass.</summary>
internal struct Biquad
{
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad LowPass(float fc, float q = 0.707f) { var f = new Biquad(); f.SetLowPass(fc, q); return f; }
    public static Biquad HighPass(float fc, float q = 0.707f) { var f = new Biquad(); f.SetHighPass(fc, q); return f; }
    public static Biquad BandPass(float fc, float q = 1f) { var f = new Biquad(); f.SetBandPass(fc, q); return f; }

    public void SetLowPass(float fc, float q = 0.707f)
    {
        var (cos, alpha) = Prep(fc, q);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetHighPass(float fc, float q = 0.707f)
    {
        var (cos, alpha) = Prep(fc, q);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public void SetBandPass(float fc, float q = 1f)
    {
        var (cos, alpha) = Prep(fc, q);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return y;
    }

    private static (float Cos, float Alpha) Prep(float fc, float q)
    {
        var w = MathF.Tau * Math.Clamp(fc, 10f, Synth.Rate * 0.45f) / Synth.Rate;
        return (MathF.Cos(w), MathF.Sin(w) / (2f * q));
    }

    private void Set(float nb0, float nb1, float nb2, float a0, float na1, float na2)
    {
        b0 = nb0 / a0; b1 = nb1 / a0; b2 = nb2 / a0; a1 = na1 / a0; a2 = na2 / a0;
    }
}

/// <summary>Building blocks of the sound recipes: envelopes, sweeps, noise and the final clean-up.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    public static float Time(int i) => i / (float)Rate;

    /// <summary>Linear attack, then exponential decay with time constant <paramref name="decay"/>.</summary>
    public static float Ad(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>1 inside [0, length) with linear ramps of <paramref name="ramp"/> at both ends.</summary>
    public static float Gate(float t, float length, float ramp) =>
        t < 0f || t >= length ? 0f : MathF.Min(1f, MathF.Min(t / ramp, (length - t) / ramp));

    /// <summary>An exponential glide from f0 to f1 over <paramref name="length"/> seconds.</summary>
    public static float Sweep(float t, float length, float f0, float f1) =>
        f0 * MathF.Pow(f1 / f0, Math.Clamp(t / length, 0f, 1f));

    public static float Noise(RandomSource rng) => rng.NextFloat() * 2f - 1f;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Makes a one-shot safe to play: removes DC with a Hann-shaped correction (the ends stay put),
    /// fades the first 2 ms and last 10 ms, and scales the peak to <paramref name="peak"/>.
    /// </summary>
    public static float[] Finish(float[] x, float peak)
    {
        RemoveMean(x, hann: true);
        var fadeIn = Math.Min(x.Length / 4, Samples(0.002f));
        var fadeOut = Math.Min(x.Length / 4, Samples(0.01f));
        for (var i = 0; i < fadeIn; i++) x[i] *= i / (float)fadeIn;
        for (var i = 0; i < fadeOut; i++) x[x.Length - 1 - i] *= i / (float)fadeOut;
        RemoveMean(x, hann: true);
        Normalise(x, peak);
        return x;
    }

    /// <summary>For loops: a constant shift keeps the seam intact.</summary>
    public static float[] FinishLoop(float[] x, float peak)
    {
        RemoveMean(x, hann: false);
        Normalise(x, peak);
        return x;
    }

    private static void RemoveMean(float[] x, bool hann)
    {
        double sum = 0;
        foreach (var s in x) sum += s;
        var mean = (float)(sum / x.Length);
        if (!hann)
        {
            for (var i = 0; i < x.Length; i++) x[i] -= mean;
            return;
        }
        // Hann window averages 1/2 over the clip, so twice the mean times it removes the mean exactly.
        var n = x.Length - 1;
        double wsum = 0;
        for (var i = 0; i <= n; i++) wsum += 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n);
        var k = (float)(sum / wsum);
        for (var i = 0; i <= n; i++) x[i] -= k * (0.5f - 0.5f * MathF.Cos(MathF.Tau * i / n));
    }

    private static void Normalise(float[] x, float peak)
    {
        var max = 0f;
        foreach (var s in x) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-6f) return;
        var g = peak / max;
        for (var i = 0; i < x.Length; i++) x[i] *= g;
    }
}

/*
 * Renders the tune into a single buffer. Build sizes it to the four bars, walks through bars and
 * steps, and calls one instrument method per note; these shape the note and mix it in through Add,
 * which wraps past the end. FinishLoop comes last, once the wrapped tails have joined the opening
 * samples. Snare and Hat draw from the same generator, so their call order affects the result.
 */
using Metroguard.Engine;
using static Metroguard.Content.Sound.Synth;

namespace Metroguard.Content.Sound;

/// <summary>
/// The menu's looping tune: four bars at 100 beats a minute over A minor, F, C and G, with pad,
/// bass, a plucked arpeggio and light drums. Notes are written modulo the loop length and every
/// note's envelope starts and ends at zero, so the end runs into the start without a seam.
/// </summary>
internal static class MenuTheme
{
    private const float Beat = 0.6f;
    private const int Bars = 4;

    /// <summary>
    /// MIDI note numbers, one triad per bar. The first entry must be the root, since the bass is
    /// built on it.
    /// </summary>
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    public static float[] Build(RandomSource rng)
    {
        var x = new float[Samples(Beat * 4 * Bars)];
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * 4 * Beat;
            var chord = Chords[bar];
            foreach (var n in chord) Pad(x, t0, 4 * Beat, Midi(n));
            // Semitones above the root an octave down: fifth, octave and, as the last step, minor
            // seventh. In the first bar 57 - 12 + 7 gives 52.
            int[] bass = [0, 0, 7, 12, 0, 0, 7, 10];
            for (var k = 0; k < 8; k++) Bass(x, t0 + k * Beat / 2, Beat / 2 * 0.9f, Midi(chord[0] - 12 + bass[k]));
            for (var k = 0; k < 16; k++)
            {
                // Cycling three notes over sixteen steps shifts the accents against the beat.
                // Steps 6 and 7 of each eight go up another octave: step 6 of the first bar is 57
                // + 12 + 12 = 81.
                var note = chord[k % 3] + 12 + (k % 8 >= 6 ? 12 : 0);
                Pluck(x, t0 + k * Beat / 4, Midi(note), k % 4 == 0 ? 0.16f : 0.1f);
            }
            for (var beat = 0; beat < 4; beat++)
            {
                var tb = t0 + beat * Beat;
                if (beat % 2 == 0) Kick(x, tb);
                else Snare(x, tb, rng);
                Hat(x, tb + Beat / 2, rng);
            }
        }
        return FinishLoop(x, 0.7f);
    }

    /// <summary>
    /// The last pad starts at 7.2 s and lasts 2.9 s, so its final 0.5 s wraps onto the start of the
    /// 9.6 s loop.
    /// </summary>
    private static void Add(float[] x, float at, int i, float v) => x[(Samples(at) + i) % x.Length] += v;

    private static void Pad(float[] x, float at, float length, float f)
    {
        Osc a = default, b = default;
        var lp = Biquad.LowPass(1100f);
        // The extra 0.5 s holds the release, which overlaps the next bar's pad as that one fades
        // in.
        var n = Samples(length + 0.5f);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            var env = MathF.Min(1f, t / 0.35f) * (t < length ? 1f : MathF.Max(0f, 1f - (t - length) / 0.5f));
            var s = a.Next(Wave.Saw, f * 0.997f) + b.Next(Wave.Saw, f * 1.003f);
            Add(x, at, i, lp.Process(s) * env * 0.05f);
        }
    }

    private static void Bass(float[] x, float at, float length, float f)
    {
        Osc a = default, b = default;
        var n = Samples(length);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            // The gate shapes the ends, while the second factor accents the attack and settles
            // towards 0.7.
            var env = Gate(t, length, 0.01f) * (0.7f + 0.3f * MathF.Exp(-t * 8f));
            Add(x, at, i, (a.Next(Wave.Triangle, f) + 0.3f * b.Next(Wave.Sine, f * 2f)) * env * 0.22f);
        }
    }

    private static void Pluck(float[] x, float at, float f, float gain)
    {
        Osc a = default;
        var lp = Biquad.LowPass(2600f);
        var n = Samples(0.35f);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            // The gate brings the decaying tail down to zero at 0.35 s, where the loop stops, so
            // the cut makes no click.
            var env = Ad(t, 0.003f, 0.07f) * Gate(t, 0.35f, 0.02f);
            Add(x, at, i, lp.Process(a.Next(Wave.Square, f)) * env * gain);
        }
    }

    private static void Kick(float[] x, float at)
    {
        Osc a = default;
        var n = Samples(0.3f);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            Add(x, at, i, a.Next(Wave.Sine, Sweep(t, 0.08f, 130f, 48f)) * Ad(t, 0.002f, 0.08f) * Gate(t, 0.3f, 0.02f) * 0.45f);
        }
    }

    private static void Snare(float[] x, float at, RandomSource rng)
    {
        var bp = Biquad.BandPass(1800f, 0.9f);
        Osc body = default;
        var n = Samples(0.2f);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            var env = Ad(t, 0.002f, 0.045f) * Gate(t, 0.2f, 0.02f);
            // Mostly band-passed noise, with a quiet 190 Hz sine for body under the same envelope.
            Add(x, at, i, (bp.Process(Noise(rng)) * 0.5f + body.Next(Wave.Sine, 190f) * 0.12f) * env);
        }
    }

    private static void Hat(float[] x, float at, RandomSource rng)
    {
        var hp = Biquad.HighPass(7000f);
        var n = Samples(0.06f);
        for (var i = 0; i < n; i++)
        {
            var t = Time(i);
            Add(x, at, i, hp.Process(Noise(rng)) * Ad(t, 0.001f, 0.015f) * Gate(t, 0.06f, 0.01f) * 0.12f);
        }
    }
}

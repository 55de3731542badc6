/*
 * Renders one-shot effects as arrays of float samples. A public recipe allocates a buffer whose
 * length fixes the effect's duration, fills it from Synth's oscillators, filters and envelopes,
 * and returns it through Finish with a level. Shot and Boom are shared layers that add into the
 * caller's buffer, so a recipe can stack them. Oscillators and filters carry state from sample to
 * sample, so they are made afresh for each sound and stepped in order. Noise comes from the one
 * generator passed in, so adding, dropping or reordering draws alters the noise that follows.
 */
using Metroguard.Engine;
using static Metroguard.Content.Sound.Synth;

namespace Metroguard.Content.Sound;

/// <summary>The one-shot effects. Each recipe is seeded, so every build gives the same samples.</summary>
internal static class EffectRecipes
{
    /// <summary>
    /// Two layers start together: a sine falling from 1500 to 900 Hz, and high-passed noise whose
    /// decay of 0.004 against 0.018 leaves it only at the very front.
    /// </summary>
    public static float[] ButtonClick(RandomSource rng)
    {
        var x = new float[Samples(0.07f)];
        Osc o = default;
        var hp = Biquad.HighPass(2500f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            x[i] = o.Next(Wave.Sine, Sweep(t, 0.04f, 1500f, 900f)) * Ad(t, 0.001f, 0.018f)
                 + hp.Process(Noise(rng)) * Ad(t, 0.0005f, 0.004f) * 0.6f;
        }
        return Finish(x, 0.7f);
    }

    /// <summary>Swish of air rising then falling, with a soft body thump at the hit.</summary>
    public static float[] Attack(RandomSource rng)
    {
        var x = new float[Samples(0.35f)];
        var bp = Biquad.BandPass(800f, 1.2f);
        Osc thump = default;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // Retunes the filter every 32 samples instead of at each one. Index 0 qualifies, so
            // the 800 Hz given at creation is replaced before any sample passes. The two sweeps
            // meet at 2600 Hz and their 0.16 and 0.19 s fill the 0.35 s buffer.
            if (i % 32 == 0) bp.SetBandPass(t < 0.16f ? Sweep(t, 0.16f, 400f, 2600f) : Sweep(t - 0.16f, 0.19f, 2600f, 600f), 1.2f);
            // Half a sine wave over 0.22 s, loudest at 0.11 s; the clamp holds it at its end,
            // practically zero, afterwards. The hit starts at 0.17 s, under the fading swish.
            var swish = bp.Process(Noise(rng)) * MathF.Sin(MathF.PI * Math.Clamp(t / 0.22f, 0f, 1f));
            var hit = thump.Next(Wave.Sine, Sweep(t - 0.17f, 0.1f, 160f, 60f)) * Ad(t - 0.17f, 0.003f, 0.06f);
            x[i] = swish * 1.4f + hit * 0.9f;
        }
        return Finish(x, 0.85f);
    }

    /// <summary>A gunshot: a noise crack over a short low punch, with a filtered tail.</summary>
    private static void Shot(float[] x, RandomSource rng, float at, float gain, float crackHz, float bodyHz, float tail)
    {
        var lp = Biquad.LowPass(crackHz);
        Osc body = default;
        // A start past the end of the buffer adds nothing, because the loop never runs.
        var start = Samples(at);
        for (var i = start; i < x.Length; i++)
        {
            var t = Time(i - start);
            // Ends the shot after six tails, so a tail of 0.018 s stops at 0.108 s. This also ends
            // its noise draws, so changing a tail changes the noise of later shots in the same
            // recipe.
            if (t > tail * 6f) break;
            var crack = lp.Process(Noise(rng)) * Ad(t, 0.0008f, tail);
            // The punch drops from twice bodyHz to bodyHz in 0.05 s and outlasts the crack by
            // half.
            var punch = body.Next(Wave.Sine, Sweep(t, 0.05f, bodyHz * 2f, bodyHz)) * Ad(t, 0.001f, tail * 1.5f);
            x[i] += gain * (crack + punch * 0.8f);
        }
    }

    /// <summary>
    /// Seven shots 0.065 s apart, fading from gain 1 to 0.76. Each lasts 0.108 s and so overlaps
    /// the next; the last starts at 0.39 s and ends at 0.498 s, just inside the buffer.
    /// </summary>
    public static float[] Gatling(RandomSource rng)
    {
        var x = new float[Samples(0.5f)];
        for (var k = 0; k < 7; k++) Shot(x, rng, k * 0.065f, 1f - k * 0.04f, 5200f, 140f, 0.018f);
        // Motor whine under the shots.
        Osc whine = default;
        for (var i = 0; i < x.Length; i++)
            x[i] += whine.Next(Wave.Saw, 420f + 30f * MathF.Sin(Time(i) * 60f)) * 0.05f * Gate(Time(i), 0.48f, 0.03f);
        return Finish(x, 0.9f);
    }

    /// <summary>
    /// The saw runs 1% above the square, so the pair beats at 22 Hz when the sweep starts at 2200
    /// Hz and at about 4 Hz when it ends at 380 Hz.
    /// </summary>
    public static float[] SmallLaser(RandomSource rng)
    {
        var x = new float[Samples(0.28f)];
        Osc a = default, b = default;
        var lp = Biquad.LowPass(4000f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var f = Sweep(t, 0.22f, 2200f, 380f);
            x[i] = lp.Process(a.Next(Wave.Square, f) * 0.5f + b.Next(Wave.Saw, f * 1.01f) * 0.5f) * Ad(t, 0.002f, 0.08f);
        }
        return Finish(x, 0.75f);
    }

    /// <summary>A bright rising swell of a fifth-stacked chord.</summary>
    public static float[] SuperPower(RandomSource rng)
    {
        var x = new float[Samples(0.9f)];
        var o = new Osc[4];
        // Root, fifth, octave and the fifth above that. The loop below also sharpens each voice by
        // 0.3% more than the one before, which keeps them from locking together.
        float[] ratio = [1f, 1.5f, 2f, 3f];
        var lp = Biquad.LowPass(600f);
        var hp = Biquad.HighPass(3000f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 32 == 0) lp.SetLowPass(Sweep(t, 0.45f, 700f, 6000f), 1.5f);
            var f = Sweep(t, 0.4f, 150f, 440f);
            var s = 0f;
            for (var k = 0; k < o.Length; k++) s += o[k].Next(Wave.Saw, f * ratio[k] * (1f + 0.003f * k));
            // Rises for 0.2 s, holds to 0.55 s, then decays. The exponential starts at 1, so there
            // is no step at the join, and it is down to about 0.05 when the buffer ends.
            var env = Math.Clamp(t / 0.2f, 0f, 1f) * (t < 0.55f ? 1f : MathF.Exp(-(t - 0.55f) / 0.12f));
            var sparkle = hp.Process(Noise(rng)) * 0.25f * Math.Clamp((t - 0.25f) * 4f, 0f, 1f);
            x[i] = (lp.Process(s * 0.25f) + sparkle) * env;
        }
        return Finish(x, 0.85f);
    }

    /// <summary>A rising arpeggio of soft bells.</summary>
    public static float[] Recover(RandomSource rng)
    {
        var x = new float[Samples(0.9f)];
        float[] notes = [72, 76, 79, 84];
        for (var n = 0; n < notes.Length; n++)
        {
            // Fresh oscillators for each note. Notes start 0.11 s apart and run to the end of the
            // buffer, so they ring over one another and must be added, not assigned.
            Osc a = default, b = default;
            var f = Midi(notes[n]);
            var start = Samples(n * 0.11f);
            for (var i = start; i < x.Length; i++)
            {
                var t = Time(i - start);
                // The 2.76 ratio is not a whole harmonic, which gives the metallic strike; its
                // extra decay removes it early and leaves the plain tone.
                x[i] += (a.Next(Wave.Sine, f) + 0.3f * b.Next(Wave.Sine, f * 2.76f) * MathF.Exp(-t * 12f)) * Ad(t, 0.004f, 0.22f) * 0.6f;
            }
        }
        var lp = Biquad.LowPass(7000f);
        for (var i = 0; i < x.Length; i++) x[i] = lp.Process(x[i] + Noise(rng) * 0.01f * Gate(Time(i), 0.5f, 0.2f));
        return Finish(x, 0.75f);
    }

    /// <summary>A falling, wobbling drone with a swirl of noise being sucked in.</summary>
    public static float[] BlackHole(RandomSource rng)
    {
        var x = new float[Samples(1.4f)];
        Osc a = default, b = default, lfo = default;
        var bp = Biquad.BandPass(900f, 2f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // The wobble quickens from 3 to 12 Hz while the pitch it bends, by up to 6% either
            // way, falls from 320 to 45 Hz.
            var wob = lfo.Next(Wave.Sine, Sweep(t, 1.4f, 3f, 12f));
            var f = Sweep(t, 1.3f, 320f, 45f) * (1f + 0.06f * wob);
            if (i % 32 == 0) bp.SetBandPass(Sweep(t, 1.4f, 2400f, 200f), 3f);
            var tone = a.Next(Wave.Saw, f) * 0.5f + b.Next(Wave.Sine, f * 0.5f);
            var env = Gate(t, 1.4f, 0.25f);
            x[i] = (tone * 0.6f + bp.Process(Noise(rng)) * 1.5f) * env;
        }
        var lp = Biquad.LowPass(2500f);
        // A second pass, so that the filter takes in tone, noise and envelope together.
        for (var i = 0; i < x.Length; i++) x[i] = lp.Process(x[i]);
        return Finish(x, 0.85f);
    }

    /// <summary>A thick humming beam: detuned saws, an opening filter and a crackle.</summary>
    public static float[] SuperLaser(RandomSource rng)
    {
        var x = new float[Samples(1.2f)];
        var o = new Osc[3];
        Osc sub = default;
        var lp = Biquad.LowPass(400f);
        var hp = Biquad.HighPass(4000f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 32 == 0) lp.SetLowPass(Sweep(t, 0.3f, 300f, 3500f), 2f);
            var s = 0f;
            // With k - 1 running over -1, 0 and 1, the saws sit at 108.68, 110 and 111.32 Hz,
            // spread evenly about the centre.
            for (var k = 0; k < o.Length; k++) s += o[k].Next(Wave.Saw, 110f * (1f + (k - 1) * 0.012f));
            var body = lp.Process(s / 3f) + sub.Next(Wave.Sine, 55f) * 0.5f;
            // Two draws per sample: the noise, then a chance of about 2% that this sample passes
            // at five times the usual level, which makes the crackle.
            var crackle = hp.Process(Noise(rng)) * (rng.NextFloat() < 0.02f ? 1f : 0.2f);
            // The sine keeps the level between 0.7 and 1, about eight times a second.
            var env = Gate(t, 1.2f, 0.12f) * (0.85f + 0.15f * MathF.Sin(t * 50f));
            x[i] = (body + crackle * 0.3f) * env;
        }
        return Finish(x, 0.85f);
    }

    /// <summary>
    /// One noise value per sample feeds both filters, so the low step and the higher scuff come
    /// from the same draw. Shifting the scuff's envelope by 0.02 s makes it follow the thud.
    /// </summary>
    public static float[] Footsteps(RandomSource rng)
    {
        var x = new float[Samples(0.2f)];
        var lp = Biquad.LowPass(700f);
        var bp = Biquad.BandPass(3000f, 1.5f);
        Osc thud = default;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var n = Noise(rng);
            x[i] = lp.Process(n) * Ad(t, 0.002f, 0.03f) * 2f
                 + thud.Next(Wave.Sine, Sweep(t, 0.05f, 120f, 70f)) * Ad(t, 0.002f, 0.025f) * 0.7f
                 + bp.Process(n) * Ad(t - 0.02f, 0.01f, 0.03f) * 0.5f;
        }
        return Finish(x, 0.7f);
    }

    /// <summary>Low-passed noise with a sub drop: the base of every blast.</summary>
    private static void Boom(float[] x, RandomSource rng, float at, float gain, float bright, float decay, float subHz)
    {
        var lp = Biquad.LowPass(bright);
        // Second filter in series, fixed at half of bright, while the first closes from bright to
        // 15% of it over three decays.
        var lp2 = Biquad.LowPass(bright * 0.5f);
        Osc sub = default;
        var start = Samples(at);
        for (var i = start; i < x.Length; i++)
        {
            var t = Time(i - start);
            // Tests the buffer index and not the time since the start, so a blast that begins
            // between multiples of 32 runs at its initial cutoff for up to 31 samples.
            if (i % 32 == 0) lp.SetLowPass(Sweep(t, decay * 3f, bright, bright * 0.15f));
            var n = lp2.Process(lp.Process(Noise(rng)));
            var s = sub.Next(Wave.Sine, Sweep(t, decay, subHz * 2.5f, subHz));
            // Adds to what is there, so blasts can overlap. Unlike Shot, the loop has no early
            // exit and draws noise up to the end of the buffer.
            x[i] += gain * (n * 2.5f * Ad(t, 0.002f, decay) + s * Ad(t, 0.004f, decay * 0.8f));
        }
    }

    /// <summary>
    /// The blast gives the weight and the shot the sharp front. Both start at 0 and share the
    /// generator, so swapping the calls would change the samples.
    /// </summary>
    public static float[] TankFire(RandomSource rng)
    {
        var x = new float[Samples(1.0f)];
        Boom(x, rng, 0f, 1f, 3200f, 0.22f, 40f);
        Shot(x, rng, 0f, 0.6f, 6000f, 90f, 0.02f);
        return Finish(x, 0.92f);
    }

    /// <summary>
    /// The second shot comes 0.18 s after the first, quieter and with a shorter tail, over one
    /// light blast.
    /// </summary>
    public static float[] ArmouredCarFire(RandomSource rng)
    {
        var x = new float[Samples(0.6f)];
        Boom(x, rng, 0f, 0.6f, 4000f, 0.1f, 60f);
        Shot(x, rng, 0f, 0.8f, 6500f, 110f, 0.03f);
        Shot(x, rng, 0.18f, 0.5f, 6500f, 110f, 0.025f);
        return Finish(x, 0.9f);
    }

    /// <summary>
    /// Eleven equal shots 0.04 s apart, or 25 a second. The last starts at 0.4 s and stops at 0.472
    /// s, before the rotor's gate closes at 0.48 s.
    /// </summary>
    public static float[] AircraftFire(RandomSource rng)
    {
        var x = new float[Samples(0.5f)];
        for (var k = 0; k < 11; k++) Shot(x, rng, k * 0.04f, 0.8f, 7000f, 220f, 0.012f);
        Osc rotor = default;
        for (var i = 0; i < x.Length; i++)
            x[i] += rotor.Next(Wave.Triangle, 95f) * 0.08f * Gate(Time(i), 0.48f, 0.05f);
        return Finish(x, 0.88f);
    }

    public static float[] SoldierAttack(RandomSource rng)
    {
        var x = new float[Samples(0.35f)];
        Shot(x, rng, 0f, 1f, 5500f, 130f, 0.03f);
        // Short slap-back off the buildings.
        var copy = (float[])x.Clone();
        var d = Samples(0.07f);
        var lp = Biquad.LowPass(1800f);
        // Reads the dry copy, so there is a single echo; reading x would feed each echo back in
        // every 0.07 s. Starting at d keeps the index from going negative.
        for (var i = d; i < x.Length; i++) x[i] += lp.Process(copy[i - d]) * 0.35f;
        return Finish(x, 0.85f);
    }

    /// <summary>Servo whirr with two chirps.</summary>
    public static float[] Robot(RandomSource rng)
    {
        var x = new float[Samples(0.45f)];
        Osc servo = default, chirp = default;
        var lp = Biquad.LowPass(2500f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var s = lp.Process(servo.Next(Wave.Square, 180f + 90f * MathF.Sin(t * 18f))) * Gate(t, 0.28f, 0.04f) * 0.35f;
            var c1 = Gate(t - 0.28f, 0.06f, 0.008f);
            var c2 = Gate(t - 0.36f, 0.07f, 0.008f);
            // One oscillator serves both chirps because their gates do not overlap: the first
            // covers 0.28 to 0.34 s, the second 0.36 to 0.43 s. The pitch is 1320 Hz while the
            // first is open and the falling sweep otherwise.
            var f = c1 > 0 ? 1320f : Sweep(t - 0.36f, 0.07f, 1760f, 990f);
            x[i] = s + chirp.Next(Wave.Square, f) * (c1 + c2) * 0.25f + Noise(rng) * 0.005f;
        }
        return Finish(x, 0.7f);
    }

    /// <summary>A zappy downward chirp with a ring-modulated edge.</summary>
    public static float[] RobotAttack(RandomSource rng)
    {
        var x = new float[Samples(0.3f)];
        Osc a = default, ring = default;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var f = Sweep(t, 0.2f, 1600f, 200f);
            // The 70 Hz sine moves the saw's level between 0.2 and 1. The noise has its own much
            // shorter envelope and marks only the onset.
            x[i] = a.Next(Wave.Saw, f) * (0.6f + 0.4f * ring.Next(Wave.Sine, 70f)) * Ad(t, 0.002f, 0.07f) + Noise(rng) * 0.15f * Ad(t, 0.001f, 0.01f);
        }
        return Finish(x, 0.75f);
    }

    /// <summary>Ignition pop, then a hissing rocket motor moving away.</summary>
    public static float[] Missile(RandomSource rng)
    {
        var x = new float[Samples(0.8f)];
        var bp = Biquad.BandPass(1200f, 0.8f);
        Osc pop = default;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            if (i % 32 == 0) bp.SetBandPass(Sweep(t, 0.8f, 900f, 3500f), 0.8f);
            // Fades in over 0.05 s, leaving the front to the pop, then decays to about 0.14 of its
            // level by the end while the filter climbs.
            var hiss = bp.Process(Noise(rng)) * Math.Clamp(t / 0.05f, 0f, 1f) * MathF.Exp(-t * 2.5f);
            var p = pop.Next(Wave.Sine, Sweep(t, 0.06f, 220f, 80f)) * Ad(t, 0.002f, 0.04f);
            x[i] = hiss * 2f + p * 0.8f;
        }
        return Finish(x, 0.85f);
    }

    /// <summary>A pulsing charge that rises, then a round release.</summary>
    public static float[] EnergyBall(RandomSource rng)
    {
        var x = new float[Samples(0.8f)];
        Osc a = default, b = default, trem = default;
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            // Climbs from 0 to 1 and drops to 0 at 0.3 s, which silences the tone just as the
            // release begins. It also speeds the pulse from 14 to 34 Hz.
            var charge = t < 0.3f ? t / 0.3f : 0f;
            var f = Sweep(t, 0.3f, 200f, 800f);
            var pulse = 0.6f + 0.4f * trem.Next(Wave.Sine, 14f + 20f * charge);
            var c = (a.Next(Wave.Sine, f) + 0.3f * b.Next(Wave.Triangle, f * 2f)) * charge * pulse;
            x[i] = c * 0.6f;
        }
        // Has to follow the loop, which assigns its samples and would overwrite the blast.
        Boom(x, rng, 0.3f, 0.7f, 1800f, 0.12f, 70f);
        return Finish(x, 0.88f);
    }

    public static float[] MissileExplosion(RandomSource rng)
    {
        var x = new float[Samples(1.3f)];
        Boom(x, rng, 0f, 1f, 5000f, 0.28f, 35f);
        Boom(x, rng, 0.06f, 0.4f, 2500f, 0.2f, 50f);
        // Debris rattle.
        var hp = Biquad.HighPass(2500f);
        for (var i = Samples(0.1f); i < x.Length; i++)
        {
            var t = Time(i);
            // A 0.4% chance per sample at most, thinning with time, drops single loud samples
            // among the steady hiss of the next line. The chance is drawn for each sample, the
            // click's noise only on a hit.
            if (rng.NextFloat() < 0.004f * MathF.Exp(-t * 3f)) x[i] += Noise(rng) * 0.6f;
            x[i] += hp.Process(Noise(rng)) * 0.05f * MathF.Exp(-t * 4f);
        }
        return Finish(x, 0.95f);
    }

    /// <summary>A falling groan and a body hitting the ground.</summary>
    public static float[] Die(RandomSource rng)
    {
        var x = new float[Samples(0.8f)];
        Osc a = default, b = default;
        var lp = Biquad.LowPass(1400f, 1.2f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var f = Sweep(t, 0.45f, 320f, 110f) * (1f + 0.02f * MathF.Sin(t * 40f));
            x[i] = lp.Process(a.Next(Wave.Saw, f) * 0.5f + b.Next(Wave.Square, f * 0.5f) * 0.2f) * Gate(t, 0.5f, 0.05f);
        }
        // Lands as the voice's gate closes at 0.5 s, and comes after the loop because that assigns
        // rather than adds.
        Boom(x, rng, 0.5f, 0.5f, 900f, 0.06f, 60f);
        return Finish(x, 0.8f);
    }

    /// <summary>A heavy thud with a metallic clank of inharmonic partials and a hydraulic hiss.</summary>
    public static float[] MechSteps(RandomSource rng)
    {
        var x = new float[Samples(0.45f)];
        float[] partials = [410f, 683f, 1127f, 1590f];
        var osc = new Osc[partials.Length];
        Osc thud = default;
        var hp = Biquad.HighPass(3500f);
        for (var i = 0; i < x.Length; i++)
        {
            var t = Time(i);
            var clank = 0f;
            // Higher partials die sooner: the decay rates are 14, 20, 26 and 32, so the clank
            // darkens as it rings.
            for (var k = 0; k < partials.Length; k++) clank += osc[k].Next(Wave.Sine, partials[k]) * MathF.Exp(-t * (14f + 6f * k));
            x[i] = thud.Next(Wave.Sine, Sweep(t, 0.08f, 110f, 45f)) * Ad(t, 0.002f, 0.07f)
                 + clank * 0.25f * Ad(t, 0.001f, 1f)
                 + hp.Process(Noise(rng)) * 0.12f * Ad(t - 0.12f, 0.03f, 0.08f);
        }
        return Finish(x, 0.85f);
    }

    /// <summary>Two quick rising chime notes.</summary>
    public static float[] Coin(RandomSource rng)
    {
        var x = new float[Samples(0.4f)];
        (float At, float Note)[] notes = [(0f, 83f), (0.07f, 88f)];
        // The second note is five semitones higher and enters at 0.07 s while the first still
        // sounds, so both are summed before the shared low-pass.
        foreach (var (at, note) in notes)
        {
            Osc a = default, b = default;
            var f = Midi(note);
            var start = Samples(at);
            for (var i = start; i < x.Length; i++)
            {
                var t = Time(i - start);
                x[i] += (a.Next(Wave.Square, f) * 0.3f + b.Next(Wave.Sine, f * 2f) * 0.4f) * Ad(t, 0.002f, 0.09f);
            }
        }
        var lp = Biquad.LowPass(6000f);
        for (var i = 0; i < x.Length; i++) x[i] = lp.Process(x[i] + Noise(rng) * 0.002f);
        return Finish(x, 0.7f);
    }
}

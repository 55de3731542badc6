/*
 * Turns one integer seed into a repeatable stream of random numbers, vectors included. Reseed
 * expands the seed into four state words, and each NextUInt call advances them and returns 32 bits
 * that the float and integer helpers scale. The static helpers draw from the current runtime's
 * source, so they share one sequence: an added, removed or reordered draw shifts the values that
 * follow.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A seeded generator (xoshiro128**), so a headless run with a seed repeats exactly.</summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = (uint)SplitMix(ref x); s1 = (uint)SplitMix(ref x); s2 = (uint)SplitMix(ref x); s3 = (uint)SplitMix(ref x);
        // An all-zero state would only ever produce zeros, so one bit is forced on.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        // Taken before s1 is mixed below, because the step needs its old value.
        var t = s1 << 9;
        s2 ^= s0; s3 ^= s1; s1 ^= s2; s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>In [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (uint)(maxExclusive - min);
        // Keeps the high half of a 64-bit product: with a span of 10, a draw of 0x80000000 gives
        // offset 5, and the largest draw gives 9.
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));
}

/// <summary>Random numbers from the current runtime's seeded source.</summary>
public static class Rand
{
    private static RandomSource S => Runtime.Current.Random;

    public static int Range(int min, int maxExclusive) => S.Range(min, maxExclusive);
    public static float Range(float min, float max) => S.Range(min, max);
    public static float Value => S.NextFloat();

    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(S.Range(-1f, 1f), S.Range(-1f, 1f), S.Range(-1f, 1f));
                // Points in the cube's corners are redrawn, so the number of draws per call
                // varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                var l = v.Length();
                // A vector this short is redrawn rather than divided by a length near zero.
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(S.Range(-1f, 1f), S.Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static void Seed(int seed) => S.Reseed(seed);
}

/*
 * Checks the sound clips that SoundKit generates and the WAV bytes that WavWriter makes from them.
 * Most tests read the shared kit in Kits.Sounds, and two theories run once per clip name taken
 * from SoundKit.ByType. They measure the raw samples for level, offset, clean ends and a smooth
 * loop, so a change to the synthesis shows up here as a number out of range.
 */
using System.Buffers.Binary;
using Metroguard.Content.Sound;
using Metroguard.Content.Tests.Art;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Sound;

public class SoundKitTests
{
    /// <summary>
    /// OfType drops null entries, so a sound type without a clip yields no case.
    /// </summary>
    public static TheoryData<string> ClipNames() => [.. SoundKit.ByType.OfType<string>()];

    [Fact]
    public void Every_sound_type_but_none_has_its_own_clip()
    {
        Assert.Equal(23, SoundKit.ByType.Length);
        for (var type = 0; type < SoundKit.ByType.Length; type++)
        {
            var clip = Kits.Sounds.ForType(type);
            // Type 19 is the one index with no clip, which is why 23 types give 22 distinct names
            // below.
            if (type == 19) Assert.Null(clip);
            else Assert.Equal(SoundKit.ByType[type], Assert.IsType<AudioClip>(clip).Name);
        }
        // An index just outside either end of the table gives null and doesn't throw.
        Assert.Null(Kits.Sounds.ForType(-1));
        Assert.Null(Kits.Sounds.ForType(23));
        Assert.Equal(22, Kits.Sounds.All.Select(c => c.Name).Distinct().Count());
    }

    [Theory, MemberData(nameof(ClipNames))]
    public void Clip_is_mono_in_range_audible_and_centred(string name)
    {
        var clip = Kits.Sounds.Get(name);
        var x = clip.Samples;
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.All(x, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{name}: sample {s} out of range"));
        var peak = x.Max(MathF.Abs);
        var rms = Math.Sqrt(x.Average(s => (double)s * s));
        // The peak must be loud enough to hear yet stay a little below full scale.
        Assert.InRange(peak, 0.5f, 0.98f);
        Assert.True(rms > 0.03, $"{name} is nearly silent (rms {rms:0.000})");
        // The mean should be almost zero; a wave sitting off centre wastes headroom and clicks
        // when it starts or stops.
        Assert.True(Math.Abs(x.Average(s => (double)s)) < 1e-3, $"{name} has a DC offset");
    }

    [Theory, MemberData(nameof(ClipNames))]
    public void One_shots_are_short_and_start_and_end_at_rest(string name)
    {
        // Looping clips return early and count as passed, since they needn't begin or end in
        // silence.
        if (SoundKit.Loops.Contains(name)) return;
        var clip = Kits.Sounds.Get(name);
        Assert.InRange(clip.Length, 0.03f, 1.5f);
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"{name} starts with a click");
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
        // The first half-second must carry sound: the game cuts many effects there.
        var head = clip.Samples.Take(11025).Max(MathF.Abs);
        // 11025 samples are half a second at 22050 Hz. Take stops at the end of a shorter clip, so
        // a 0.2 s effect is judged whole.
        Assert.True(head > 0.3f, $"{name} is quiet in its first half-second");
    }

    [Fact]
    public void Menu_theme_loops_without_a_seam()
    {
        var x = Kits.Sounds.Get("menu_theme").Samples;
        Assert.True(x.Length / 22050f >= 4f, "loop is too short to carry a tune");
        var steps = new double[x.Length - 1];
        for (var i = 0; i < steps.Length; i++) steps[i] = x[i + 1] - x[i];
        var rmsStep = Math.Sqrt(steps.Average(s => s * s));
        // On repeat the last sample is followed by the first, so their difference is the step
        // heard at the wrap. With a typical step of 0.01, up to 0.04 is allowed.
        var seam = Math.Abs(x[0] - x[^1]);
        Assert.True(seam <= 4 * rmsStep, $"seam step {seam:0.0000} vs typical {rmsStep:0.0000}");
        // The level around the seam matches the level elsewhere: no gap of silence at the wrap.
        double Rms(IEnumerable<float> s) => Math.Sqrt(s.Average(v => (double)v * v));
        // 2205 samples are 0.1 s, so the last and first windows together cover 0.2 s around the
        // wrap.
        var window = 2205;
        var around = Rms(x[^window..].Concat(x[..window]));
        Assert.InRange(around, Rms(x) * 0.3, Rms(x) * 3);
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // A newly built kit must repeat the shared one sample for sample, with no tolerance.
        var again = new SoundKit();
        foreach (var c in Kits.Sounds.All)
            Assert.True(c.Samples.AsSpan().SequenceEqual(again.Get(c.Name).Samples), $"{c.Name} differs between builds");
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono_pcm()
    {
        var clip = Kits.Sounds.Get("coin");
        var wav = WavWriter.Encode(clip);
        Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
        Assert.Equal("WAVE"u8.ToArray(), wav[8..12]);
        // The RIFF size field leaves out its own four bytes and the four before it, hence the 8.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(clip.Samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        var peakIndex = Array.IndexOf(clip.Samples, clip.Samples.MaxBy(MathF.Abs));
        // Samples start at byte 44 and take two bytes each, so sample 10 lies at byte 64. A value
        // of 0.5 becomes 16383.5 and is rounded to the even 16384.
        Assert.Equal((short)MathF.Round(clip.Samples[peakIndex] * 32767f), BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + peakIndex * 2)));
    }
}

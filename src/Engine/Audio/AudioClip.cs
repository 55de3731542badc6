namespace Metroguard.Engine;

/// <summary>PCM sound in memory: interleaved float samples in -1..1.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public float[] Samples { get; }
    public int Channels { get; }
    /// <summary>Frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Frames (samples per channel).</summary>
    public int SampleCount => Samples.Length / Channels;

    /// <summary>Seconds.</summary>
    public float Length => (float)SampleCount / Frequency;

    /// <summary>Bumped by <see cref="SetData"/>; backends rebuild their copy when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>A silent clip of <paramref name="sampleCount"/> frames.</summary>
    public static AudioClip Create(string name, int sampleCount, int channels, int frequency)
    {
        Check(name, channels, frequency);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), $"clip '{name}': negative length {sampleCount}");
        return new AudioClip(name, new float[sampleCount * channels], channels, frequency);
    }

    /// <summary>A clip over the given interleaved samples (kept, not copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        Check(name, channels, frequency);
        if (interleaved.Length % channels != 0)
            throw new ArgumentException($"clip '{name}': {interleaved.Length} samples do not split into {channels} channels", nameof(interleaved));
        return new AudioClip(name, interleaved, channels, frequency);
    }

    /// <summary>Writes interleaved samples starting at frame <paramref name="offsetFrames"/>.</summary>
    public void SetData(ReadOnlySpan<float> data, int offsetFrames = 0)
    {
        var start = offsetFrames * Channels;
        if (offsetFrames < 0 || start + data.Length > Samples.Length)
            throw new ArgumentOutOfRangeException(nameof(offsetFrames), $"clip '{Name}': {data.Length} samples at frame {offsetFrames} do not fit {Samples.Length}");
        data.CopyTo(Samples.AsSpan(start));
        Version++;
    }

    public void GetData(Span<float> into, int offsetFrames = 0)
    {
        var start = Math.Clamp(offsetFrames * Channels, 0, Samples.Length);
        var n = Math.Min(into.Length, Samples.Length - start);
        Samples.AsSpan(start, n).CopyTo(into);
    }

    private static void Check(string name, int channels, int frequency)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"clip '{name}': {channels} channels (1 to 8)");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), $"clip '{name}': frequency {frequency} Hz");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

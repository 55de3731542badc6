namespace Metroguard.Engine.Desktop;

/// <summary>Frame times over a sliding window, with median and percentiles that do not allocate.</summary>
public sealed class FrameStats
{
    private readonly float[] ring;
    private readonly float[] sorted;
    private int next;
    private bool dirty;

    public FrameStats(int window = 120)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(window, 1);
        ring = new float[window];
        sorted = new float[window];
    }

    /// <summary>Frames recorded so far, up to the window size.</summary>
    public int Count { get; private set; }

    public int Window => ring.Length;

    public void Add(float seconds)
    {
        ring[next] = seconds;
        next = (next + 1) % ring.Length;
        if (Count < ring.Length) Count++;
        dirty = true;
    }

    public void Clear()
    {
        Count = 0;
        next = 0;
        dirty = true;
    }

    public float Median => Percentile(50);

    public float P99 => Percentile(99);

    /// <summary>Nearest-rank percentile (0..100) of the recorded frames; 0 when there are none.</summary>
    public float Percentile(double p)
    {
        if (Count == 0) return 0f;
        if (dirty)
        {
            Array.Copy(ring, sorted, Count);
            Array.Sort(sorted, 0, Count);
            dirty = false;
        }
        var rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * Count);
        return sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}

/*
 * Takes frame times through Add and, while Visible is set, draws two text lines over a translucent
 * box, formatting them as UTF-8 into reused byte buffers that raylib reads as C strings.
 */
using System.Text.Unicode;
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>The F3 panel: median and 99th-percentile frame times of the last 120 frames, draw calls and live objects.</summary>
internal sealed unsafe class StatsOverlay
{
    private readonly byte[] line1 = new byte[160];
    private readonly byte[] line2 = new byte[160];

    public StatsOverlay(bool visible) => Visible = visible;

    public bool Visible { get; set; }

    public FrameStats Frames { get; } = new(120);

    /// <summary>
    /// Does not look at Visible, so the figures are already there when the panel is opened.
    /// </summary>
    public void Add(float seconds) => Frames.Add(seconds);

    public void Draw(RenderSystem rs, SceneDrawer drawer)
    {
        if (!Visible) return;
        var particles = 0;
        var systems = rs.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
            if (systems[i] is { IsAlive: true } ps) particles += ps.ParticleCount;
        Format(line1, $"frame  median {Frames.Median * 1000f:F1} ms   p99 {Frames.P99 * 1000f:F1} ms   ({Frames.Count} frames)");
        Format(line2, $"draw calls {drawer.DrawCalls}   renderers {rs.Renderers.Count} ({drawer.StaticRenderers} merged)   particles {particles}");
        Raylib.DrawRectangle(8, 8, 560, 50, new Raylib_cs.Color(0, 0, 0, 160));
        fixed (byte* a = line1) Raylib.DrawText((sbyte*)a, 16, 14, 18, Raylib_cs.Color.RayWhite);
        fixed (byte* b = line2) Raylib.DrawText((sbyte*)b, 16, 36, 18, Raylib_cs.Color.RayWhite);
    }

    /// <summary>Writes a null-terminated line into <paramref name="buf"/> without allocating.</summary>
    private static void Format(byte[] buf, [System.Runtime.CompilerServices.InterpolatedStringHandlerArgument("buf")] ref Utf8.TryWriteInterpolatedStringHandler text)
    {
        // The handler has already put the text into buf by the time this runs; TryWrite reports
        // whether it fitted and its length. A line that did not fit is shown empty, not cut. The
        // zero byte also hides the tail of a longer line left from an earlier frame.
        if (!Utf8.TryWrite(buf.AsSpan(0, buf.Length - 1), ref text, out var n)) n = 0;
        buf[n] = 0;
    }
}

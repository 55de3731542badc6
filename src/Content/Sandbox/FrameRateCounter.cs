using System.Globalization;
using Metroguard.Engine;

namespace Metroguard.Content.Sandbox;

/// <summary>Averages the frame rate over half a second of real time and keeps a readout string.</summary>
public sealed class FrameRateCounter : Behaviour
{
    public float window = 0.5f;
    public Text? label;
    private float elapsed;
    private int frames;

    public float Fps { get; private set; }
    public string Text { get; private set; } = "FPS --";

    protected override void OnEnable()
    {
        if (label.Alive()) label.Value = Text;
    }

    protected override void OnUpdate()
    {
        elapsed += Time.UnscaledDeltaTime;
        frames++;
        if (elapsed < window) return;
        Fps = frames / elapsed;
        // A new string only twice a second.
        Text = "FPS " + Fps.ToString("0", CultureInfo.InvariantCulture);
        if (label.Alive()) label.Value = Text;
        elapsed = 0;
        frames = 0;
    }
}

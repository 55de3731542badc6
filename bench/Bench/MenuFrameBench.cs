using BenchmarkDotNet.Attributes;
using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.Bench;

/// <summary>
/// One frame of the menu scene (four idling heroes, the main panel under the role panel) with the
/// keyboard navigator off and on, its focus shown: what finding the top panel and its buttons costs.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBench
{
    private Runtime rt = null!;
    private PanelNavigator navigator = null!;

    [Params(false, true)]
    public bool Navigator { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        rt = GameRun.New("menu");
        rt.Scenes.Load("ManueScence");
        rt.Run(3, 1f / 30);
        rt.Module<UIModule>().FindWidget("closeBtn")?.GetComponent<Button>()?.Press();
        rt.Module<UIModule>().FindWidget("storyBtn")?.GetComponent<Button>()?.Press();
        rt.Run(30, 1f / 30);
        navigator = rt.Scenes.FindObjectOfType<PanelNavigator>(false)!;
        rt.Input.SetKey(Key.Down, true);
        rt.Step(1f / 30);
        rt.Input.SetKey(Key.Down, false);
        rt.Run(3, 1f / 30);
        navigator.Enabled = Navigator;
    }

    [Benchmark]
    public void Frame() => rt.Step(1f / 30);

    [GlobalCleanup]
    public void Cleanup() => GameRun.Close(rt);
}

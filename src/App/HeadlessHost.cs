using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>Steps frames with a fixed frame time, playing the input script before each one.</summary>
internal static class HeadlessHost
{
    public static int Run(Runtime rt, int frames, float dt, InputScript? script)
    {
        for (var i = 0; i < frames && !rt.CloseRequested; i++)
        {
            script?.Apply(rt, rt.Time.UnscaledNow + dt);
            rt.Step(dt);
        }
        return 0;
    }
}

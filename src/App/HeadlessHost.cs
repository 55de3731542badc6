using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>Steps frames with a fixed frame time, feeding each frame's input first.</summary>
internal static class HeadlessHost
{
    public static int Run(Runtime rt, int frames, float dt, FrameFeed feed)
    {
        for (var i = 0; i < frames && !rt.CloseRequested; i++)
        {
            rt.Step(feed.BeforeFrame(rt, dt));
            feed.AfterFrame(i + 1);
        }
        return 0;
    }
}

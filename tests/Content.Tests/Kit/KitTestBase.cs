using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

/// <summary>A fresh runtime with the console log off and every line captured.</summary>
public abstract class KitTestBase : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly LogCapture Logs;

    protected KitTestBase()
    {
        Log.ToConsole = false;
        Rt = new Runtime(new RuntimeOptions { Seed = 3 });
        Logs = Log.Capture();
    }

    protected void Frames(int n) => Rt.Run(n, 1f / 30f);

    protected void AssertNoWarnings()
    {
        Assert.Empty(Logs.Warnings);
        Assert.Empty(Logs.Errors);
    }

    public void Dispose()
    {
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}

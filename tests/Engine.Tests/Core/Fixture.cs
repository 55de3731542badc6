namespace Metroguard.Engine.Tests;

/// <summary>A fresh runtime per test, current on the test's thread.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly Runtime Rt;
    protected readonly LogCapture Logs;

    protected EngineTest()
    {
        Log.ToConsole = false;
        Rt = new Runtime(new RuntimeOptions { Seed = 7 });
        Logs = Log.Capture();
    }

    protected void Frames(int n, float dt = 1f / 30f) => Rt.Run(n, dt);

    public virtual void Dispose()
    {
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}

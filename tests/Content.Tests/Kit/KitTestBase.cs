using Metroguard.Engine;

namespace Metroguard.Content.Tests.Kit;

/// <summary>A fresh runtime with the console log off and every line captured.</summary>
public abstract class KitTestBase : IDisposable
{
    protected readonly RuntimeFixture Harness = new(seed: 3);

    protected Runtime Rt => Harness.Runtime;
    protected LogCapture Logs => Harness.Logs;

    protected void Frames(int n) => Harness.Frames(n);

    protected void AssertNoWarnings()
    {
        Assert.Empty(Logs.Warnings);
        Assert.Empty(Logs.Errors);
    }

    public void Dispose()
    {
        Harness.Dispose();
        GC.SuppressFinalize(this);
    }
}

/*
 * Gives each test that derives from it its own runtime, seeded with 7, and a log capture; a
 * subclass that overrides Dispose must still call the base version.
 */
namespace Metroguard.Engine.Tests;

/// <summary>A fresh runtime per test, current on the test's thread.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly RuntimeFixture Harness;

    protected EngineTest() => Harness = new RuntimeFixture(seed: 7);

    protected Runtime Rt => Harness.Runtime;
    protected LogCapture Logs => Harness.Logs;

    protected void Frames(int n, float dt = 1f / 30f) => Harness.Frames(n, dt);

    public virtual void Dispose()
    {
        Harness.Dispose();
        GC.SuppressFinalize(this);
    }
}

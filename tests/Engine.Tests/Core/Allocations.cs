namespace Metroguard.Engine.Tests;

/// <summary>The test kit's allocation check under the name the engine and game tests know.</summary>
public static class Allocations
{
    /// <inheritdoc cref="TestKit.Allocations.Steady"/>
    public static long Steady(Action body, int runs = 3) => TestKit.Allocations.Steady(body, runs);
}

using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.City;

/// <summary>One city built into its own runtime and stepped one frame, shared by the city tests.</summary>
public sealed class CityFixture : IDisposable
{
    public const string SceneName = "CityTest";

    private readonly RuntimeFixture harness = new(seed: 1);

    public CityFixture()
    {
        CityLayout? built = null;
        Runtime.Scenes.Register(SceneName, s => built = CityBuilder.Build(s));
        Runtime.Scenes.Load(SceneName);
        harness.Frames(1);
        Layout = built ?? throw new InvalidOperationException("the city scene did not build");
    }

    public Runtime Runtime => harness.Runtime;
    public CityLayout Layout { get; }

    /// <summary>Makes this fixture's runtime the one the static facades read.</summary>
    public CityLayout Use()
    {
        Runtime.MakeCurrent();
        return Layout;
    }

    public void Dispose() => harness.Dispose();
}

/// <summary>The tests that share one built city: they run one after another, beside the other tests.</summary>
[CollectionDefinition(Name)]
public sealed class CityCollection : ICollectionFixture<CityFixture>
{
    public const string Name = "City";
}

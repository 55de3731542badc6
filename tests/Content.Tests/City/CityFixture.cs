using Metroguard.Content.City;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.City;

/// <summary>One city built into its own runtime and stepped one frame, shared by the city tests.</summary>
public sealed class CityFixture
{
    public const string SceneName = "CityTest";

    public CityFixture()
    {
        Log.ToConsole = false;
        Runtime = new Runtime(new RuntimeOptions());
        CityLayout? built = null;
        Runtime.Scenes.Register(SceneName, s => built = CityBuilder.Build(s));
        Runtime.Scenes.Load(SceneName);
        Runtime.Step(1f / 30);
        Layout = built ?? throw new InvalidOperationException("the city scene did not build");
    }

    public Runtime Runtime { get; }
    public CityLayout Layout { get; }

    /// <summary>Makes this fixture's runtime the one the static facades read.</summary>
    public CityLayout Use()
    {
        Runtime.MakeCurrent();
        return Layout;
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CityCollection : ICollectionFixture<CityFixture>
{
    public const string Name = "City";
}

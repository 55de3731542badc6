using Metroguard.Engine;

/// <summary>How busy the streets are: a player setting for slow machines, read when a city scene starts.</summary>
public enum TrafficDensityLevel
{
    Off = 0,
    Low = 1,
    Normal = 2,
    High = 3,
}

/// <summary>The traffic density setting under its own key of the settings store, and what each level means.</summary>
public static class TrafficDensity
{
    public const string PrefsKey = "trafficDensity";

    /// <summary>The stored level; a missing or out-of-range value reads as <see cref="TrafficDensityLevel.Normal"/>.</summary>
    public static TrafficDensityLevel Read()
    {
        var v = Prefs.GetInt(PrefsKey, (int)TrafficDensityLevel.Normal);
        if (v is < 0 or > 3)
        {
            Log.Warning($"settings: {PrefsKey} = {v} is not 0 to 3; using normal traffic");
            return TrafficDensityLevel.Normal;
        }
        return (TrafficDensityLevel)v;
    }

    public static void Write(TrafficDensityLevel level) => Prefs.SetInt(PrefsKey, (int)level);

    /// <summary>Cars alive at most on one street's route.</summary>
    public static int CarsPerRoute(TrafficDensityLevel level) => level switch
    {
        TrafficDensityLevel.Off => 0,
        TrafficDensityLevel.Low => 2,
        TrafficDensityLevel.High => 8,
        _ => 5,
    };

    /// <summary>Pedestrians alive at most on one footpath.</summary>
    public static int PedestriansPerPath(TrafficDensityLevel level) => level switch
    {
        TrafficDensityLevel.Off => 0,
        TrafficDensityLevel.Low => 1,
        TrafficDensityLevel.High => 3,
        _ => 2,
    };
}

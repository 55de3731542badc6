namespace Metroguard.Engine;

/// <summary>A text or data resource: its path and its raw content.</summary>
public sealed class TextAsset(string path, string text)
{
    public string Path { get; } = path;
    public string Text { get; } = text;
}

/// <summary>Resources by path ("MangerVars", "JsonConfig", "PreFabs/LineZhuSi_0"): texts, data assets and templates.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> providers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object?> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers a provider, called once on first load; its result is cached.</summary>
    public void Register(string path, Func<object?> provider)
    {
        providers[path] = provider;
        loaded.Remove(path);
    }

    public void RegisterText(string path, string text) => Register(path, () => new TextAsset(path, text));

    public bool Exists(string path) => providers.ContainsKey(path);

    public IEnumerable<string> Paths => providers.Keys;

    /// <summary>Loads a resource; null (with a warning) when it is missing or of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out var value))
        {
            if (!providers.TryGetValue(path, out var p))
            {
                Log.Warning($"Resource '{path}' does not exist");
                return null;
            }
            value = p();
            loaded[path] = value;
        }
        if (value is T t) return t;
        Log.Warning($"Resource '{path}' is a {value?.GetType().Name ?? "nothing"}, not a {typeof(T).Name}");
        return null;
    }

    public void Unload(string path) => loaded.Remove(path);
}

public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
}

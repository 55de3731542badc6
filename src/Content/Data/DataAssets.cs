using System.Reflection;
using Metroguard.Engine;

namespace Metroguard.Content;

/// <summary>Registers the data resources embedded in this assembly: the data asset "MangerVars" and the text "JsonConfig".</summary>
public static class DataAssets
{
    public const string ManagerVarsFile = "Resources/MangerVars.json";
    public const string JsonConfigFile = "Resources/JsonConfig.json";

    public static void Register(Runtime rt) => Register(rt, static () => ReadEmbedded(ManagerVarsFile));

    /// <summary>Registers the resources with the data asset's text taken from <paramref name="managerVarsText"/>.</summary>
    internal static void Register(Runtime rt, Func<string> managerVarsText)
    {
        ArgumentNullException.ThrowIfNull(rt);
        ArgumentNullException.ThrowIfNull(managerVarsText);
        // Parsed and checked on first load; a broken asset stops start-up with a DataAssetException.
        rt.Resources.Register(ManagerVars.ResourcePath, () => ManagerVarsLoader.Load(managerVarsText(), ManagerVarsLoader.FileName));
        rt.Resources.Register(Modularity.LoadJsonConfig.ResourcePath, static () => new TextAsset(Modularity.LoadJsonConfig.ResourcePath, ReadEmbedded(JsonConfigFile)));
    }

    /// <summary>The text of an embedded file ("Resources/…").</summary>
    public static string ReadEmbedded(string name)
    {
        using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new DataAssetException(name, "(file)", "not embedded in the content assembly");
        using var r = new StreamReader(s, System.Text.Encoding.UTF8);
        return r.ReadToEnd();
    }
}

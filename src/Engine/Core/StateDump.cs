using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Metroguard.Engine;

/// <summary>Named providers of game state that a state dump includes under "state".</summary>
public sealed class StateProviders
{
    private readonly List<(string Name, Func<JsonNode?> Provider)> providers = new();

    /// <summary>Registers (or replaces) the provider for <paramref name="name"/>.</summary>
    public void Register(string name, Func<JsonNode?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        var i = providers.FindIndex(p => p.Name == name);
        if (i >= 0) providers[i] = (name, provider);
        else providers.Add((name, provider));
    }

    public bool Unregister(string name) => providers.RemoveAll(p => p.Name == name) > 0;

    public IEnumerable<string> Names => providers.ConvertAll(static p => p.Name);

    /// <summary>The state of the one provider named <paramref name="name"/> (null when there is none, or it fails).</summary>
    public JsonNode? CollectOne(string name)
    {
        foreach (var (n, provider) in providers)
        {
            if (n != name) continue;
            try { return provider(); }
            catch (Exception e)
            {
                Log.Warning($"State provider '{name}' failed: {e.Message}");
                return null;
            }
        }
        return null;
    }

    /// <summary>Asks every provider for its state; one that throws reports its error instead of breaking the dump.</summary>
    public JsonObject Collect()
    {
        var o = new JsonObject();
        foreach (var (name, provider) in providers)
        {
            JsonNode? node;
            try { node = provider(); }
            catch (Exception e)
            {
                Log.Warning($"State provider '{name}' failed: {e.Message}");
                node = new JsonObject { ["error"] = e.GetType().Name + ": " + e.Message };
            }
            // A node that already has a parent belongs to someone else: dump a copy.
            o[name] = node?.Parent is null ? node : node.DeepClone();
        }
        return o;
    }
}

/// <summary>A JSON picture of a runtime: scene, frame, time, provider state and every scene object.</summary>
public static class StateDump
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static JsonObject Build(Runtime rt)
    {
        var objects = new JsonArray();
        foreach (var o in rt.Scenes.AllObjects(includeInactive: true))
        {
            var p = o.Transform.Position;
            var comps = new JsonArray();
            foreach (var c in o.Components)
                if (c.IsAlive && c is not Transform) comps.Add(c.GetType().Name);
            objects.Add(new JsonObject
            {
                ["path"] = PathOf(o),
                ["name"] = o.Name,
                ["tag"] = o.Tag,
                ["layer"] = o.Layer,
                ["active"] = o.ActiveInHierarchy,
                ["position"] = new JsonArray(Num(p.X), Num(p.Y), Num(p.Z)),
                ["components"] = comps,
            });
        }
        var dump = new JsonObject
        {
            ["scene"] = rt.Scenes.Active.Name,
            ["frame"] = rt.Time.FrameCount,
            ["time"] = Math.Round(rt.Time.time, 6),
            ["state"] = rt.StateProviders.Collect(),
            ["objects"] = objects,
        };
        // Everything above, hashed the same way in every process: two runs compare in one line.
        dump["stateHash"] = StateHash.Of(dump);
        return dump;
    }

    /// <summary>Writes the dump to <paramref name="path"/> (UTF-8, indented).</summary>
    public static void Write(Runtime rt, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, Build(rt).ToJsonString(Indented) + "\n", new UTF8Encoding(false));
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) parts.Add(t.SceneObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    // Non-finite floats are not JSON: write them as strings.
    private static JsonNode Num(float f) =>
        float.IsFinite(f) ? JsonValue.Create(MathF.Round(f, 4)) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));
}

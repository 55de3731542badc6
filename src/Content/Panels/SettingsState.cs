using System.Text.Json.Nodes;
using Metroguard.Engine;

namespace Metroguard.Content.Panels;

/// <summary>The "settings" section of a state dump: the stored record, the window as asked, and the key bindings in effect.</summary>
public static class SettingsState
{
    public const string Name = "settings";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(Name, () => Describe(rt));
    }

    public static JsonObject Describe(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.MakeCurrent();
        var o = GameSettings.Current.Describe();
        var d = DisplaySettings.Of(rt);
        o["display"] = new JsonObject
        {
            ["mode"] = d.Mode.ToString(),
            ["width"] = d.Width,
            ["height"] = d.Height,
            ["vSync"] = d.VSync,
            ["frameCap"] = d.EffectiveFrameCap(rt.Time.TargetFrameRate),
            ["uiScale"] = d.UiScale,
        };
        var keys = new JsonObject();
        var b = ControlBindings.Current;
        foreach (var a in ControlBindingsStore.Actions) keys[a] = ControlBindingsStore.Get(b, a).ToString();
        o["keys"] = keys;
        return o;
    }
}

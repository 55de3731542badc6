/*
 * Reports the live hero as JSON for a state dump. Register hooks Describe up as a provider, and
 * each call reads the scene parts that FreeModeScene last published, then queries the hero's and
 * camera's components afresh, storing nothing between calls. Keys that depend on a particular
 * component are added only when it is present, so readers must expect some to be missing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.FreeMode;

/// <summary>
/// The "hero" section of a state dump: skin, position, yaw, grounded / flying / cruising, the
/// animator state, the camera's position and forward, and the scenery the camera fades.
/// </summary>
public static class HeroState
{
    public const string Name = "hero";

    public static void Register(Runtime rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.StateProviders.Register(Name, Describe);
    }

    public static JsonObject? Describe()
    {
        var parts = FreeModeScene.Current;
        var hero = parts?.Hero;
        // The parts record can still be held after its hero is destroyed, so both are checked
        // before the transform is touched.
        if (parts is null || !hero.Alive()) return null;
        var t = hero.Transform;
        var move = hero.GetComponent<PlayerMoveCtrl>();
        var climber = hero.GetComponent<SPROEEventCtrl>();
        var mover = hero.GetComponent<CharacterMover>();
        var o = new JsonObject
        {
            ["skin"] = parts.Skin,
            ["name"] = hero.Name,
            ["position"] = Vec(t.Position),
            ["yaw"] = Round(t.EulerAngles.Y),
            ["grounded"] = mover.Alive() && mover.IsGrounded,
            ["flying"] = move.Alive() && move.isFly,
            ["cruising"] = move.Alive() && move.isFlyCruises,
            ["climbing"] = climber.Alive() && climber.isClimb,
        };
        // Only a hero with this component gets these two keys. When nothing is held, "carrying" is
        // present with a null value.
        if (hero.GetComponent<BrakkEventCtrl>() is { } brakk)
        {
            o["driving"] = Gamemanager.Instance.isDriving;
            o["carrying"] = brakk.holdGameObject?.HasGrabable is { } held && held.IsAlive ? held.Name : null;
        }
        // An animator without a controller has no state to name, so the key is left out.
        if (hero.GetComponent<Animator>() is { Controller: not null } a) o["animatorState"] = a.GetCurrentStateInfo(0).FullName;
        var cam = parts.Camera;
        if (cam.Alive())
        {
            o["cameraPosition"] = Vec(cam.Transform.Position);
            o["cameraForward"] = Vec(cam.Transform.Forward);
            // Measured to the hero's root, not the aim point 1.7 above it. With the camera 5.5
            // from that point at 10 degrees of pitch, this gives about 6.03.
            o["cameraDistance"] = Round(Vector3.Distance(cam.Transform.Position, t.Position));
        }
        // Destroyed objects are filtered out before their names are read. An empty array means
        // nothing is faded, and a missing key means there is no live fading component.
        if (cam.Alive() && cam.GetComponent<CameraHideOc>() is { } hide && hide.IsAlive)
            o["faded"] = new JsonArray([.. hide.Mask.Where(m => m.obj.Alive()).Select(m => (JsonNode?)m.obj.Name)]);
        return o;
    }

    /// <summary>
    /// Three decimals keep dumps short and hide tiny float differences: 1.23456 becomes 1.235.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);

    private static JsonArray Vec(Vector3 v) => [Round(v.X), Round(v.Y), Round(v.Z)];
}

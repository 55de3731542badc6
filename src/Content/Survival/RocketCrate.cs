using System.Numerics;
using Metroguard.Engine;
using SurvivalSpace;

namespace Metroguard.Content.Survival;

/// <summary>
/// A crate of rockets in the start yard: walking onto it readies the rocket salvo and opens the
/// reward pop-up over paused play. A fresh crate waits there at the start of every wave.
/// </summary>
public sealed class RocketCrate : Behaviour
{
    public const string ObjectName = "RocketCrate";
    public const float Reach = 1.6f;

    public MainPanel? main;
    public RockGetPanel? popUp;
    public SceneObject? body;

    private bool taken;
    private int wave = -1;

    public static RocketCrate Place(Vector3 at, MainPanel main, RockGetPanel popUp)
    {
        var o = new SceneObject(ObjectName);
        o.Transform.Position = at;
        var box = new SceneObject("Body", o.Transform);
        box.Transform.LocalPosition = new Vector3(0, 0.4f, 0);
        var r = box.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box(new Vector3(1.1f, 0.8f, 0.8f), "RocketCrate");
        r.SharedMaterial = new Material(Material.Standard, "rocket_crate") { Color = Color.FromBytes(60, 120, 210), EmissionColor = Color.FromBytes(20, 50, 110) };
        var crate = o.AddComponent<RocketCrate>();
        crate.main = main;
        crate.popUp = popUp;
        crate.body = box;
        return crate;
    }

    protected override void OnUpdate()
    {
        if (LvCtrl.Current is { } lv && lv.nowLV.lvID != wave)
        {
            wave = lv.nowLV.lvID;
            taken = false;
            body?.SetActive(true);
        }
        if (taken || GameManager.Instance.player is not { IsAlive: true } hero) return;
        var d = hero.Transform.Position - Transform.Position;
        if (new Vector2(d.X, d.Z).LengthSquared() > Reach * Reach) return;
        taken = true;
        body?.SetActive(false);
        main?.RefillRockets();
        popUp?.SceneObject.SetActive(true);
    }
}

using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Enemies;

/// <summary>A hero, the play state and small unit builders for the enemy tests.</summary>
public abstract class EnemyTest : GameTest
{
    protected readonly GameManager Gm;
    protected readonly SceneObject Hero;

    protected EnemyTest()
    {
        Gm = new SceneObject("GameManager").AddComponent<GameManager>();
        Hero = new SceneObject("Hero") { Tag = "Player" };
        Gm.player = Hero;
        Gamemanager.Instance.player = Hero;
    }

    protected int Blood => Gm.blood;

    /// <summary>A newer soldier: controller, mover, animator driver and a health bar with a fill.</summary>
    protected static SceneObject Soldier(Vector3 at, int hp = 10, string name = "Soldier", bool active = true)
    {
        var o = new SceneObject(name) { Tag = "Enemy" };
        o.SetActive(false); // configured before it is enabled, like a template copy
        o.Transform.Position = at;
        var bar = new SceneObject("Bar", o.Transform);
        bar.Transform.LocalScale = new Vector3(0.02f, 0.002f, 0.002f);
        new SceneObject("Fill", bar.Transform);
        var anim = o.AddComponent<Animator>();
        anim.Controller = SoldierController();
        o.AddComponent<ArticalTag>();
        o.AddComponent<SoldierEnemyAnimCtrl>();
        o.AddComponent<GroundPosMove>();
        var ctrl = o.AddComponent<SliodeEnemyCtrl>();
        ctrl.HP = hp;
        ctrl.hpCube = bar;
        if (active) o.SetActive(true);
        return o;
    }

    protected static AnimatorController SoldierController()
    {
        var c = new AnimatorController("Soldier").AddFloat("MoveSpeed").AddInt("AttackType").AddInt("DieType");
        c.AddLayer("Base Layer").AddState("Idle");
        return c;
    }

    protected static SceneObject Helicopter(Vector3 at, int hp = 10, bool active = true)
    {
        var o = new SceneObject("Helicopter") { Tag = "Enemy" };
        o.SetActive(false); // configured before it is enabled, like a template copy
        o.Transform.Position = at;
        var bar = new SceneObject("Bar", o.Transform);
        bar.Transform.LocalScale = Vector3.One;
        new SceneObject("Fill", bar.Transform);
        o.AddComponent<ArticalTag>().enemyType = EnemyType.武装直升机;
        var air = o.AddComponent<AirMove>();
        air.HP = hp;
        air.hpCube = bar;
        if (active) o.SetActive(true);
        return o;
    }
}

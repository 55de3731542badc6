using System.Numerics;
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Combat;

/// <summary>Records every hit a scene object receives: the damage, or null for a hit without a value.</summary>
public sealed class HitRecorder : Behaviour
{
    public readonly List<int?> hits = new();

    public void BeAttack(int damage) => hits.Add(damage);

    public void BeAttack() => hits.Add(null);
}

/// <summary>Calls the skill controller's fire every frame while <see cref="hold"/> is set, as the flyer's controller does.</summary>
public sealed class FireHolder : Behaviour
{
    public PlayerSkillCtrlBase? skills;
    public bool hold;

    protected override void OnUpdate()
    {
        if (hold) skills?.OnPutingFireOn();
    }
}

/// <summary>A hero with a gun whose kinds spawn nothing (shots are counted) and a skill controller.</summary>
public abstract class CombatTest : GameTest
{
    public const int KindCount = 20;

    protected static int FramesOf(float seconds, float dt) => (int)Math.Ceiling(seconds / dt - 1e-3);

    protected (SceneObject Hero, PlayerSkillCtrlBase Skills, projectileActor Gun, FireHolder Holder) Hero(params PlayerSkillCtrlBase.GiftSkillInfo[] gifts)
    {
        var hero = new SceneObject("Hero") { Tag = "Player" };
        var gunObj = new SceneObject("Gun", hero.Transform);
        var gun = gunObj.AddComponent<projectileActor>();
        gun.bombList = Enumerable.Range(0, KindCount).Select(i => new projectileActor.projectile { name = "k" + i }).ToArray();
        gun.isPlayer = true;
        var skills = hero.AddComponent<PlayerSkillCtrlBase>();
        skills.projectileActor = gun;
        skills.fitDefault = 10;
        skills.giftSkillInfo = gifts;
        var holder = hero.AddComponent<FireHolder>();
        holder.skills = skills;
        return (hero, skills, gun, holder);
    }

    /// <summary>Steps <paramref name="frames"/> frames and returns the frame indices (from 0) on which the gun fired.</summary>
    protected List<int> ShotFrames(projectileActor gun, int frames, float dt)
    {
        var at = new List<int>();
        for (var f = 0; f < frames; f++)
        {
            var before = gun.ShotCount;
            Frames(1, dt);
            for (var n = before; n < gun.ShotCount; n++) at.Add(f);
        }
        return at;
    }

    protected static SceneObject Box(string name, string tag, Vector3 at, Vector3 size, bool trigger = false)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }
}

/*
 * Builds the firing and skill gear onto a hero that the templates have already assembled. Arm
 * creates the gun and its spawn point, then the skill controller, turns each requested gift into
 * one entry through Gift, and lets Secondary add the rocket racks and companion slots. Everything
 * hangs from the hero's transform, so it moves with the hero. Effects mostly come from the
 * runtime's resources under CombatKit names. Call Arm after the hero's PlayerMoveCtrl has its
 * playerType, because Gift reads it to pick the ground-pound effect.
 */
using System.Numerics;
using Metroguard.Content.Art.Effects;
using Metroguard.Engine;
using Modularity;
using static Metroguard.Content.Art.Meshes.KitParts;

namespace Metroguard.Content.Heroes;

/// <summary>
/// Every hero's gun (a <see cref="projectileActor"/> with the kit's projectile kinds) and skill
/// controller, with the gift-skill entries that hero uses and their effects.
/// </summary>
internal static class HeroWeapons
{
    public const string GunName = "Gun";
    public const string SpawnName = "SpawnPoint";
    public const string ShockPointName = "ShockPoint";
    /// <summary>
    /// Handed to the skill controller as fitDefault; BrawlerHit in HeroRigs is a separate number
    /// for the strong man's strikes.
    /// </summary>
    public const int ShotDamage = 10;

    /// <summary>Arms <paramref name="hero"/>; only a hero that carries its gun visibly gets the barrel model.</summary>
    public static PlayerSkillCtrlBase Arm(SceneObject hero, bool visibleGun, params GiftSkillType[] gifts)
    {
        var rt = Runtime.Current;
        CombatKit.Register(rt);
        var gun = new SceneObject(GunName, hero.Transform);
        gun.Transform.LocalPosition = new Vector3(0.38f, 1.35f, 0.35f);
        var barrel = Part("Barrel", gun.Transform, Mesh("hero_gun", b => b.Box(new Vector3(0, 0, 0.2f), new Vector3(0.08f, 0.08f, 0.4f), Color.FromBytes(60, 64, 72))),
            Vector3.Zero, Glow(Color.FromBytes(90, 200, 255)));
        barrel.GetComponent<MeshRenderer>()!.CastShadow = false;
        // The barrel is built for every hero and merely hidden here; the gun object itself stays
        // active, so its actor and spawn point exist either way.
        barrel.SetActive(visibleGun);
        var spawn = new SceneObject(SpawnName, gun.Transform);
        spawn.Transform.LocalPosition = new Vector3(0, 0, 0.55f);
        var actor = gun.AddComponent<projectileActor>();
        actor.spawnLocator = spawn.Transform;
        actor.spawnLocatorMuzzleFlare = spawn.Transform;
        actor.shellLocator = gun.Transform;
        actor.bombList = CombatKit.GunKinds();
        actor.isPlayer = true;

        var big = new SceneObject(PlayerSkillCtrlBase.BigSkillChild, hero.Transform);
        big.SetActive(false);
        var shockPoint = new SceneObject(ShockPointName, hero.Transform);
        shockPoint.Transform.LocalPosition = new Vector3(0, 0.05f, 0);

        var skills = hero.AddComponent<PlayerSkillCtrlBase>();
        skills.projectileActor = actor;
        skills.fitDefault = ShotDamage;
        // Entries keep the order of the arguments, and no gifts at all, as for the climber, gives
        // an empty array rather than null.
        skills.giftSkillInfo = gifts.Select(g => Gift(hero, g, shockPoint.Transform)).ToArray();
        Secondary(hero, skills);
        return skills;
    }

    /// <summary>
    /// The slot layout in Secondary is centred for exactly three; another count needs new offsets
    /// there.
    /// </summary>
    public const int CompanionSlots = 3;
    public const float RocketFireTime = 2f;

    /// <summary>The secondary weapon: two shoulder racks for the rocket salvos and three companion slots behind the hero.</summary>
    private static void Secondary(SceneObject hero, PlayerSkillCtrlBase skills)
    {
        var res = Runtime.Current.Resources;
        var rocket = res.Load<SceneObject>(CombatKit.SalvoRocket);
        var points = new Transform[2];
        // Index 0 is the left side and 1 the right. The point is a child of its rack, so the
        // offsets add up: the left one ends at (-0.35 - 1.2, 2.4 + 1.2, -0.2 + 0.6) = (-1.55, 3.6,
        // 0.4) from the hero.
        for (var i = 0; i < points.Length; i++)
        {
            var rack = new SceneObject("RocketRack" + i, hero.Transform);
            rack.Transform.LocalPosition = new Vector3(i == 0 ? -0.35f : 0.35f, 2.4f, -0.2f);
            var p = new SceneObject("RocketPoint" + i, rack.Transform);
            p.Transform.LocalPosition = new Vector3(i == 0 ? -1.2f : 1.2f, 1.2f, 0.6f);
            points[i] = p.Transform;
        }
        skills.rocletInfo = new PlayerSkillCtrlBase.RocketClass { rocketMovePosList = points, rocket = rocket, rocktFireTime = RocketFireTime };
        skills.feidan = rocket;
        var shot = res.Load<SceneObject>(CombatKit.CompanionShot)!;
        var slots = new PlayerSkillCtrlBase.LiaoJiTrans[CompanionSlots];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = new SceneObject("CompanionSlot" + i, hero.Transform);
            // For i = 0, 1, 2 this gives x = -1.6, 0, 1.6 and heights 2.6, 3.1, 2.6: a row behind
            // the hero with the middle slot raised by half a unit.
            slot.Transform.LocalPosition = new Vector3((i - 1) * 1.6f, 2.6f + (i == 1 ? 0.5f : 0), -1.4f);
            slots[i] = new PlayerSkillCtrlBase.LiaoJiTrans { liaoJiTran = slot.Transform };
        }
        // The fire list holds ten references to the same shot object, not ten different shots, so
        // a change to that object shows in every entry.
        skills.rebortClass = new PlayerSkillCtrlBase.RebortClass
        {
            rebort = [res.Load<SceneObject>(CombatKit.Companion)!],
            fireList = Enumerable.Repeat(shot, 10).ToArray(),
            liaoJiTrans = slots,
            rebortBornGroup = new SceneObject("CompanionGroup", hero.Transform).Transform,
        };
    }

    private static PlayerSkillCtrlBase.GiftSkillInfo Gift(SceneObject hero, GiftSkillType type, Transform shockPoint)
    {
        // Effects start from the hero's own transform unless a case below replaces it. A type
        // without a case keeps this default and gets no skillObject here.
        var info = new PlayerSkillCtrlBase.GiftSkillInfo { giftSkillName = type.ToString(), skillType = type, skillInitTrans = hero.Transform };
        var res = Runtime.Current.Resources;
        switch (type)
        {
            case GiftSkillType.超级强化:
                {
                    // An inactive aura on the hero that the power-up switches on.
                    var aura = EffectKit.HealAura();
                    aura.Name = "SuperPowerAura";
                    foreach (var ps in aura.GetComponentsInChildren<ParticleSystem>(true)) ps.StartColor = Color.FromBytes(255, 170, 60);
                    // Unlike the loaded effects, this aura is a single object belonging to this
                    // hero, so recolouring its particles and hiding it stay local to it.
                    aura.Transform.SetParent(hero.Transform, false);
                    aura.SetActive(false);
                    info.skillObject = aura;
                    break;
                }
            case GiftSkillType.无敌加速跑:
                info.skillObject = res.Load<SceneObject>(CombatKit.SprintTrail);
                break;
            case GiftSkillType.捶地板:
                // The strong man's ground pound button gets the wide shock ring; the others keep the small landing shock.
                var pounds = hero.GetComponent<PlayerMoveCtrl>()?.playerType == PlayerMoveCtrl.PlayerType.BRAKK;
                // The comparison is false when the hero has no PlayerMoveCtrl yet, which selects
                // the small shock. The flyer, whose type is IRON, gets the small one too, while
                // BRAKK gets the ground pound.
                info.skillObject = res.Load<SceneObject>(pounds ? CombatKit.GroundPound : CombatKit.GroundShock);
                info.skillInitTrans = shockPoint;
                break;
            case GiftSkillType.元气弹:
                {
                    // The ball needs its own origin at the right hand, so this case adds a child
                    // to the hero and uses it in place of the default transform.
                    var hand = new SceneObject("EnergyHand", hero.Transform);
                    hand.Transform.LocalPosition = new Vector3(0.45f, 1.35f, 0.6f);
                    info.skillObject = res.Load<SceneObject>(CombatKit.EnergyBall);
                    info.skillInitTrans = hand.Transform;
                    break;
                }
            case GiftSkillType.超级激光:
                // Built directly against the hero's transform instead of being loaded by name like
                // most of the other effects.
                info.skillObject = CombatKit.SuperLaser(hero.Transform);
                break;
            case GiftSkillType.黑洞:
                info.skillObject = res.Load<SceneObject>(CombatKit.BlackHole);
                break;
            case GiftSkillType.回血:
                info.skillObject = res.Load<SceneObject>(CombatKit.HealGlow);
                break;
            case GiftSkillType.头顶激光:
                info.skillObject = res.Load<SceneObject>(CombatKit.OverheadLaser);
                break;
        }
        return info;
    }
}

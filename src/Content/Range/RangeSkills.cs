using Metroguard.Engine;
using Modularity;

namespace Metroguard.Content.Range;

/// <summary>
/// The yard's own skill keys, so every skill can be tried without the HUD: 1 energy ball,
/// 2 super power, 3 heal, 4 black hole, 5 super laser, 6 overhead laser, 7 ground pound,
/// 8 invincible sprint (the super laser first turns the hero to the lock), 9 switches the secondary weapon between rockets and companions, R fires
/// a rocket salvo at the lock.
/// </summary>
public sealed class RangeSkills : Behaviour
{
    public static readonly (Key Key, string Skill)[] Keys =
    [
        (Key.Alpha1, "energy ball"),
        (Key.Alpha2, "super power"),
        (Key.Alpha3, "heal"),
        (Key.Alpha4, "black hole"),
        (Key.Alpha5, "super laser"),
        (Key.Alpha6, "overhead laser"),
        (Key.Alpha7, "ground pound"),
        (Key.Alpha8, "invincible sprint"),
        (Key.Alpha9, "rockets / companions"),
        (Key.R, "rocket salvo"),
    ];

    public PlayerSkillCtrlBase? skills;

    /// <summary>The last skill a key fired (for the state dump).</summary>
    public string last = "";

    protected override void OnUpdate()
    {
        var s = skills;
        if (s == null) return;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (!Input.GetKeyDown(Keys[i].Key)) continue;
            Fire(s, i);
            last = Keys[i].Skill;
        }
    }

    private static void Fire(PlayerSkillCtrlBase s, int i)
    {
        switch (i)
        {
            case 0: s.OnGiftAirburstBomb(); break;
            case 1: s.OnGiftSuperPower(); break;
            case 2: s.OnGiftRecower(); break;
            case 3: s.InitDarkHole(); break;
            case 4:
                // The yard turns the hero to the lock so the beam can be tried without aiming by hand.
                if (GameManager.Instance.outPos is { } lockOn) PlayerSkillCtrlBase.RotationAt(s.Transform, lockOn.Transform.Position);
                s.InitSuperLayzerSkill();
                break;
            case 5: s.OnLayZerClick(); break;
            case 6: s.OnFitGroundClick(); break;
            case 7: s.OnWuDiBtnClick(); break;
            case 8:
                s.specialSkillType = s.specialSkillType == SpecialSkillType.机器人 ? SpecialSkillType.火箭弹 : SpecialSkillType.机器人;
                break;
            case 9: s.RocketStart(); break;
        }
    }
}

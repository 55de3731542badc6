/*
 * Checks the hero's fire control and gift skills by stepping a simulated game and reading what
 * reached the gun, the companions and the shared game flags. A test builds the hero with its
 * skills, gun and fire-button holder, sets flags, then advances time and asserts. Two conditions
 * matter for a shot: the button is held and isFiring allows it. Time is advanced to just before
 * and just after a deadline, so the order and length of the steps are part of each check.
 */
using Metroguard.Engine;
using Modularity;

namespace Metroguard.Game.Tests.Combat;

public sealed class SkillCtrlTests : CombatTest
{
    /// <summary>
    /// Pairs the list with itself shifted by one, so n shots give n - 1 gaps: frames 3, 7, 11 give
    /// 4, 4. An empty or single-item list gives no gaps.
    /// </summary>
    private static List<int> Gaps(List<int> frames) => frames.Zip(frames.Skip(1), (a, b) => b - a).ToList();

    /// <summary>
    /// At 1/30 s a tenth of a second is 3 frames, so shots come 4 frames apart; at 1/50 s it is 5
    /// frames and the gap is 6.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    public void Gatling_held_every_frame_fires_every_tenth_of_a_second_plus_one_frame(float dt)
    {
        var (_, skills, gun, holder) = Hero();
        skills.isFiring = true;
        holder.hold = true;
        var shots = ShotFrames(gun, FramesOf(2f, dt), dt);

        // Assert.All passes on an empty list, so this count is what proves that the gun fired at
        // all.
        Assert.True(shots.Count > 10);
        Assert.All(Gaps(shots), g => Assert.Equal(FramesOf(0.1f, dt) + 1, g));
        Assert.Equal(0, gun.bombType);
    }

    /// <summary>
    /// Bursts start roughly 1.08 s apart, so 3 s hold the starts of three bursts and the end of the
    /// third, but not a fourth: 9 shots.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 50f)]
    public void Laser_fires_bursts_of_three_a_tenth_apart_every_1_05_s_plus_one_frame(float dt)
    {
        var (_, skills, gun, holder) = Hero();
        skills.normalSkillType = NormalSkillType.激光;
        skills.isFiring = true;
        holder.hold = true;
        var shots = ShotFrames(gun, FramesOf(3f, dt), dt);

        var tenth = FramesOf(0.1f, dt);
        var burst = FramesOf(1.05f, dt) + 1;
        Assert.Equal(9, shots.Count);
        for (var b = 0; b < 3; b++)
        {
            // Shots 0, 3 and 6 open the bursts. Measuring from shots[0] keeps any delay before the
            // first shot out of the result.
            Assert.Equal(shots[0] + b * burst, shots[b * 3]);
            Assert.Equal(tenth, shots[b * 3 + 1] - shots[b * 3]);
            Assert.Equal(tenth, shots[b * 3 + 2] - shots[b * 3 + 1]);
        }
        // After the first burst the gun holds the laser kind.
        Assert.Equal(PlayerSkillCtrlBase.LaserKindOffset, gun.bombType);
    }

    [Fact]
    public void Fire_while_not_allowed_parks_one_routine_in_the_gate_and_shoots_once_when_allowed()
    {
        var (_, skills, gun, holder) = Hero();
        holder.hold = true;
        Seconds(2.5f);
        Assert.Equal(0, gun.ShotCount);
        // isFit is already set while the routine only waits, so it does not mean that a shot has
        // gone off.
        Assert.True(skills.isFit);
        Assert.Equal("gate", skills.Mode);

        // The gate is tested once a second: the shot comes at the next whole second.
        holder.hold = false;
        // The button was held for 2.5 s, so the next gate test falls at 3 s: nothing at 2.9 s, one
        // shot at 3.1 s. Had each held frame parked its own routine, several shots would come out
        // together.
        skills.isFiring = true;
        Seconds(0.4f);
        Assert.Equal(0, gun.ShotCount);
        Seconds(0.2f);
        Assert.Equal(1, gun.ShotCount);
        Seconds(2f);
        Assert.Equal(1, gun.ShotCount);
        Assert.False(skills.isFit);
    }

    [Theory]
    [InlineData("lockFit")]
    [InlineData("isLayzer")]
    public void Skill_locks_hold_the_gate_shut(string lockName)
    {
        var (_, skills, gun, holder) = Hero();
        skills.isFiring = true;
        // One lock sits on the skill component, the other on the Modularity singleton. isFiring is
        // true in both cases, so the lock alone keeps the gate shut.
        if (lockName == "lockFit") skills.lockFit = true;
        else Gamemanager.Instance.isLayzer = true;
        holder.hold = true;
        Seconds(2f);
        Assert.Equal(0, gun.ShotCount);
    }

    /// <summary>
    /// Driving stops fire before a routine starts, which is why isFit stays false here, unlike in
    /// the closed gate. Nothing waits for a once-a-second test, so shots resume within half a
    /// second.
    /// </summary>
    [Fact]
    public void Driving_blocks_fire()
    {
        var (_, skills, gun, holder) = Hero();
        skills.isFiring = true;
        GameManager.Instance.isDriving = true;
        holder.hold = true;
        Seconds(2f);
        Assert.Equal(0, gun.ShotCount);
        Assert.False(skills.isFit);

        GameManager.Instance.isDriving = false;
        Seconds(0.5f);
        Assert.True(gun.ShotCount > 0);
    }

    [Fact]
    public void Super_power_adds_ten_to_every_shot_with_the_heavy_kind_and_ends_after_ten_seconds()
    {
        var aura = new SceneObject("Aura");
        aura.SetActive(false);
        var (hero, skills, gun, holder) = Hero(new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.超级强化, skillObject = aura });
        aura.Transform.SetParent(hero.Transform);
        skills.isFiring = true;
        Frames(1);

        skills.OnGiftSuperPower();
        Assert.True(aura.ActiveSelf);
        Assert.True(Gamemanager.Instance.wuDi);
        holder.hold = true;
        Frames(1);
        // The first shot of the power-up already carries the bonus.
        Assert.Equal(1, gun.ShotCount);
        // 20 is the ordinary power of 10, seen again at the end of this test, plus the bonus of
        // ten.
        Assert.Equal(20, gun.fitPower);
        Assert.Equal(2, gun.bombType);

        // One frame plus 9.7 s is still inside the ten seconds; the 0.4 s that follow pass the
        // end.
        Seconds(9.7f);
        Assert.Equal(20, gun.fitPower);
        Assert.Equal(2, skills.fitLV);
        Seconds(0.4f);
        Assert.Equal(0, skills.fitLV);
        Assert.Equal(0, skills.fitPowerTotal);
        Assert.False(Gamemanager.Instance.wuDi);
        Assert.False(aura.ActiveSelf);
        // The gun is read only after another 0.3 s, time enough for a new shot to carry the
        // ordinary power and kind.
        Seconds(0.3f);
        Assert.Equal(10, gun.fitPower);
        Assert.Equal(0, gun.bombType);
    }

    [Fact]
    public void With_rockets_selected_every_companion_is_sent_100_once_a_second()
    {
        var (_, _, _, _) = Hero();
        var planes = Enumerable.Range(0, 2).Select(i => new SceneObject("Plane" + i).AddComponent<HitRecorder>()).ToList();
        foreach (var p in planes) Gamemanager.Instance.liaoJiList.Add(p.SceneObject);
        Frames(1);
        Assert.All(planes, p => Assert.Equal([100], p.hits));
        // The first send comes in the first frame, not after a second's wait, so two more seconds
        // bring the total to three.
        Seconds(2f);
        Assert.All(planes, p => Assert.Equal([100, 100, 100], p.hits));
    }

    /// <summary>
    /// The wanted type stands at indexes 1 and 2, so a result of 1 shows that the search stops at
    /// the first match.
    /// </summary>
    [Theory]
    [InlineData(GiftSkillType.捶地板, 1)]
    [InlineData(GiftSkillType.回血, -1)]
    public void GetGiftSkill_finds_the_first_entry_of_a_type_or_minus_one(GiftSkillType type, int expected)
    {
        var (_, skills, _, _) = Hero(
            new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.超级强化 },
            new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.捶地板 },
            new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.捶地板 });
        Assert.Equal(expected, skills.GetGiftSkill(type));
    }

    [Fact]
    public void Landing_shock_is_placed_at_its_spawn_point_detached_and_gone_after_three_seconds()
    {
        var shock = new SceneObject("Shock");
        shock.SetActive(false);
        var point = new SceneObject("ShockPoint");
        // A point away from the origin makes a copy left at a default position fail the check.
        point.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
        var (hero, skills, _, _) = Hero(new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.捶地板, skillObject = shock, skillInitTrans = point.Transform });
        Frames(1);
        var copy = skills.FallDown()!;
        Assert.True(copy.ActiveSelf);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(point.Transform.Position, copy.Transform.Position);
        Seconds(2.9f);
        Assert.True(copy.IsAlive);
        Seconds(0.2f);
        Assert.False(copy.IsAlive);
        _ = hero;
    }

    [Fact]
    public void Invincible_sprint_runs_ten_seconds_with_a_doubled_animator_and_a_trail_that_goes_with_it()
    {
        var trail = Rt.Scenes.BuildTemplate(() => new SceneObject("Trail"));
        var (hero, skills, _, _) = Hero(new PlayerSkillCtrlBase.GiftSkillInfo { skillType = GiftSkillType.无敌加速跑, skillObject = trail });
        var animator = hero.AddComponent<Animator>();
        Frames(1);
        skills.OnWuDiBtnClick();
        Assert.True(Gamemanager.Instance.wuDiTime);
        Assert.Equal(2, animator.Speed);
        // Either name is accepted, so the check rests on the trail being a child of the hero and
        // not on how a copy is named.
        Assert.NotNull(hero.Transform.Find("Trail(Clone)") ?? hero.Transform.Find("Trail"));
        Seconds(9.9f);
        Assert.True(Gamemanager.Instance.wuDiTime);
        Seconds(0.2f);
        Assert.False(Gamemanager.Instance.wuDiTime);
        Assert.Equal(1, animator.Speed);
        Assert.Null(hero.Transform.Find("Trail(Clone)") ?? hero.Transform.Find("Trail"));
    }
}

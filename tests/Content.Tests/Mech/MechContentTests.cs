/*
 * Loads the training yard and checks the parked suit there. One test walks through the children,
 * components and animator parameters its controller relies on, which are found by name, index or
 * tag and so break silently when the scene is rearranged. The other boards the suit, fires
 * everything it has and compares the scene's objects before and after to find leftovers. xUnit
 * makes a new instance for each test, so each gets its own runtime and a freshly loaded yard.
 */
using Metroguard.Content.Range;
using Metroguard.Engine;

namespace Metroguard.Content.Tests.Mech;

/// <summary>The suit parked in the training yard: what its controller looks up, and effects that remove themselves.</summary>
public sealed class MechContentTests : IDisposable
{
    private readonly RuntimeFixture harness = new(seed: 5, dataFolder: true, settings: new Dictionary<string, string> { ["hero"] = "0" });
    private readonly IsCtrl suit;

    public MechContentTests()
    {
        // Content is registered before the scene is loaded by name, and two frames run before the
        // suit is looked up.
        var rt = harness.Runtime;
        GameContent.Register(rt);
        rt.Scenes.Load(RangeScene.Name);
        harness.Frames(2);
        suit = SceneObject.FindObjectOfType<IsCtrl>()!;
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_suit_carries_every_part_its_controller_looks_up()
    {
        Assert.NotNull(suit);
        Assert.Equal(HitProtocol.TagIS, suit.SceneObject.Tag);
        Assert.Contains(suit.SceneObject.GetComponents<BoxCollider>(), c => c.IsTrigger);
        Assert.False(suit.Transform.Find(IsCtrl.ModelPath)!.SceneObject.ActiveSelf);
        var expore = suit.Transform.Find(IsCtrl.ExporeChild)!;
        // The count is checked first because the loop below reads exactly children 0 to 2.
        Assert.Equal(3, expore.ChildCount);
        for (var i = 0; i < 3; i++) Assert.False(expore.GetChild(i).SceneObject.ActiveSelf);
        // The bar shows hit points through the X scale of its first child, so a suit at full
        // health has it at BarFull.
        Assert.Equal(IsCtrl.BarFull, suit.hpCube!.Transform.GetChild(0).LocalScale.X);
        foreach (var mount in new[] { suit.leftShootTrans, suit.rightShootTrans })
        {
            // The gun is taken by index, so it must stay the first child of its mount.
            var gun = mount!.GetChild(0).SceneObject;
            Assert.NotNull(gun.GetComponent<projectileActor>());
            Assert.False(gun.ActiveSelf);
        }
        // Both sides need the same number of missile mounts, and at least one.
        Assert.True(suit.leftFeiDanTrans!.ChildCount > 0);
        Assert.Equal(suit.leftFeiDanTrans.ChildCount, suit.rightFeiDanTrans!.ChildCount);
        var missile = suit.BullectData[1]!;
        Assert.NotNull(missile.GetComponent<ISBullect>());
        Assert.NotNull(missile.Transform.Find(ISBullect.BlastChild));
        Assert.All(missile.GetComponents<BoxCollider>(), c => Assert.False(c.Enabled));
        Assert.NotNull(suit.leftFootFx!.GetComponent<ISFootFit>());
        Assert.NotNull(suit.rightFootFx!.GetComponent<ISFootFit>());
        var animator = suit.GetComponent<Animator>()!;
        foreach (var p in new[] { IsCtrl.DieParameter, IsCtrl.HitParameter, IsMotion.WalkParameter, IsMotion.FireParameter })
            Assert.True(animator.HasParameter(p), p);
    }

    [Fact]
    public void Shots_missiles_stomps_and_their_blasts_are_gone_after_their_life()
    {
        var scenes = harness.Runtime.Scenes;
        var gm = GameManager.Instance;
        gm.IS = suit.SceneObject;
        // The suit is handed to the game manager before boarding, and Enter must succeed before
        // the weapons are used.
        Assert.True(IsBoarding.Enter());
        // The sound manager comes with the first sound and stays.
        _ = AudioManager.Instance;
        harness.Frames(2);
        // Taken after boarding and after the sound manager exists, so neither is counted as a
        // leftover.
        var before = scenes.AllObjects(true).ToHashSet();

        suit.OnFeiDanBtnClick();
        suit.ShootStart();
        suit.OnMoveEffect(true);
        suit.OnMoveEffect(false);
        harness.Seconds(1.5f);
        suit.ShootEnd();
        // Proves that something was spawned; without it the last check could pass because nothing
        // had been fired.
        Assert.Contains(scenes.AllObjects(true), o => !before.Contains(o));
        Assert.Equal(1, suit.SalvoCount);

        // Covers a missile that flies its whole life and then leaves a blast, with one second to
        // spare.
        harness.Seconds(ISBullect.Life + ISBullect.BlastLife + 1);
        // Comparing joined names with an empty string makes a failure list the objects that
        // stayed.
        Assert.Equal("", string.Join(", ", scenes.AllObjects(true).Where(o => !before.Contains(o)).Select(o => o.Name)));
    }
}

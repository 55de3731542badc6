/*
 * Places targets ahead of, beside and behind the camera, runs frames, and checks which one the
 * overlay publishes in GameManager as the lock and what its markers show. Overlay builds the scene
 * and Target adds tagged objects. For the lock, the overlay finds enemies and cars without being
 * handed them, while the marker tests put their targets into _enemptyListC. Lock and markers are
 * worked out frame by frame, so a test has to run Frames after each change before it reads a
 * result.
 */
using System.Numerics;
using Metroguard.Engine;
using Metroguard.Game.Ui;
using Modularity;

namespace Metroguard.Game.Tests.Ui;

/// <summary>
/// The overlay with the camera and the hero at the origin looking along +Z (60° view, 16:9), so a
/// target straight ahead sits in the middle of the screen.
/// </summary>
public sealed class TargetingTests : GameTest
{
    /// <summary>
    /// Call it before the first frame of a test: it registers the camera and the hero, and it fills
    /// kuangTrans and localSgin after the component is added but before any frame uses them.
    /// </summary>
    private SecoundUi Overlay()
    {
        var cam = new SceneObject("Main Camera") { Tag = Metroguard.Engine.Camera.MainCameraTag };
        cam.AddComponent<Metroguard.Engine.Camera>();
        var hero = new SceneObject("Player") { Tag = "Player" };
        Gamemanager.Instance.player = hero;
        var canvas = UiBuild.Canvas("Second");
        var o = new SceneObject("SecoundUi", canvas.Transform, rect: true);
        // No field is assigned for the crosshair; it is identified by this name under the overlay,
        // so the name must come from the constant.
        UiBuild.Rect(SecoundUi.CrosshairName, o.Transform, Vector2.Zero, new Vector2(64, 64));
        var kuang = UiBuild.Rect("Kuang", o.Transform, Vector2.Zero, Vector2.Zero);
        // Each marker has its image on itself and its distance text as child 0, which is where the
        // tests read them.
        for (var i = 0; i < 3; i++)
        {
            var m = UiBuild.Rect("Marker" + i, kuang, Vector2.Zero, new Vector2(30, 30));
            UiBuild.Image(m, Color.White);
            UiBuild.Text("Dis", m, Vector2.Zero, new Vector2(80, 20), "", 16, Color.White);
        }
        var ui = o.AddComponent<SecoundUi>();
        ui.kuangTrans = kuang;
        // The order is fixed: index 0 is the arrow for a target out of view, index 1 the lock for
        // one on screen.
        ui.localSgin = [Sprite.Icon("arrow"), Sprite.Icon("lock")];
        return ui;
    }

    private static SceneObject Target(string name, string tag, Vector3 at)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        return o;
    }

    /// <summary>
    /// The limit is strict: 49.99 still locks and exactly 50 does not.
    /// </summary>
    [Theory]
    [InlineData(49f, true)]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)]
    [InlineData(51f, false)]
    public void A_target_ahead_is_locked_only_closer_than_fifty_units(float distance, bool locked)
    {
        Overlay();
        var enemy = Target("Soldier", "Enemy", new Vector3(0, 0, distance));
        Frames(2);
        var gm = GameManager.Instance;
        Assert.Equal(locked, gm.isLoackEnemy);
        // The flag and the target change together: without a lock outPos is null, not the last
        // target.
        Assert.Equal(locked ? enemy : null, gm.outPos);
    }

    [Theory]
    // Equal distances: the car, later in candidate order, wins.
    [InlineData(20f, 20f, "Car")]
    [InlineData(20f, 30f, "Soldier")]
    [InlineData(30f, 20f, "Car")]
    public void The_nearest_candidate_wins_and_a_tie_goes_to_the_car(float enemyAt, float carAt, string expected)
    {
        Overlay();
        // The two stand 0.1 to either side of the axis, so equal z values give exactly equal
        // distances and the 20 and 20 row is a true tie.
        Target("Soldier", "Enemy", new Vector3(0.1f, 0, enemyAt));
        Target("Car", "Car", new Vector3(-0.1f, 0, carAt));
        Frames(2);
        Assert.Equal(expected, GameManager.Instance.outPos?.Name);
    }

    /// <summary>
    /// With a 60° vertical view, the height on screen is about 0.5 + (y / z) / 1.155. The near
    /// soldier's feet come out at 0.31 and its aim point at 0.5. The tall one's aim point, 6 up at
    /// 8 ahead, lands at 1.15, above the top edge.
    /// </summary>
    [Fact]
    public void The_box_is_tested_at_the_aim_point_so_a_near_soldier_under_the_crosshair_is_locked()
    {
        Overlay();
        // 6 ahead: the feet sit well below the central box, the chest (aim point 1.3 up) inside it.
        var near = Target("Near", "Enemy", new Vector3(0, -1.3f, 6));
        near.AddComponent<ArticalTag>().PosUIOff = new Vector3(0, 1.3f, 0);
        // 8 ahead: the feet in the box, the aim point far above it; it must not take the lock.
        var tall = Target("Tall", "Enemy", new Vector3(0, 0, 8));
        tall.AddComponent<ArticalTag>().PosUIOff = new Vector3(0, 6, 0);
        var far = Target("Far", "Enemy", new Vector3(0, 0, 30));
        Frames(2);
        Assert.Same(near, GameManager.Instance.outPos);
        // With the nearest gone, Tall at 8 is still much closer than Far at 30. A lock on Far
        // shows that failing the box test rules a target out whatever its distance.
        SceneObject.Destroy(near);
        Frames(2);
        Assert.True(GameManager.Instance.isLoackEnemy);
        Assert.Same(far, GameManager.Instance.outPos);
    }

    [Fact]
    public void Targets_outside_the_box_behind_the_camera_dead_or_named_door_are_skipped()
    {
        var ui = Overlay();
        // Viewport x ≈ 0.3: on screen but outside the central box of 0.4..0.6.
        var aside = Target("Aside", "Enemy", new Vector3(-8.2f, 0, 20));
        Target("Behind", "Enemy", new Vector3(0, 0, -10));
        // Tagged Car, straight ahead and within range, so its name is the one thing that rules it
        // out.
        Target("Door", "Car", new Vector3(0, 0, 12));
        var dead = Target("Dead", "Enemy", new Vector3(0, 0, 8));
        dead.AddComponent<ArticalTag>();
        ui._enemptyListC.Add(aside);
        Frames(1);
        // It was alive, centred and in range during the first frame, so the second frame also has
        // to let go of a target that dies while it qualifies.
        dead.GetComponent<ArticalTag>()!.helth = 0;
        Frames(1);
        Assert.False(GameManager.Instance.isLoackEnemy);
        Assert.Null(GameManager.Instance.outPos);
        // The aside enemy still has its on-screen marker.
        var marker = ui.kuangTrans!.GetChild(0);
        Assert.True(marker.SceneObject.ActiveSelf);
        Assert.Equal("lock", marker.SceneObject.GetComponent<Image>()!.Sprite!.IconName);
        // One target is listed, so the second marker has nothing to show and must be hidden.
        Assert.False(ui.kuangTrans.GetChild(1).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The soldier at 10 is centred and in range, so only lockSecoundUI keeps it from being locked.
    /// The crosshair goal stays at its rest offset meanwhile, and clearing the flag brings the lock
    /// back in the very next frame.
    /// </summary>
    [Fact]
    public void While_the_super_laser_holds_the_overlay_the_crosshair_rests_and_nothing_is_locked()
    {
        var ui = Overlay();
        ui.zhunXingZongXiangPos = 40;
        Target("Soldier", "Enemy", new Vector3(0, 0, 10));
        GameManager.Instance.lockSecoundUI = true;
        Frames(10);
        Assert.False(GameManager.Instance.isLoackEnemy);
        Assert.Null(GameManager.Instance.outPos);
        Assert.Equal(new Vector3(0, 40, 0), ui.CrosshairGoal);
        GameManager.Instance.lockSecoundUI = false;
        Frames(1);
        Assert.True(GameManager.Instance.isLoackEnemy);
        // Straight ahead: the screen centre lifted by half the rest offset.
        Assert.Equal(20, ui.CrosshairGoal.Y, 1);
        Assert.Equal(0, ui.CrosshairGoal.X, 1);
    }

    /// <summary>
    /// At z = 60 the target is still in the middle of the screen, so it is the range limit of 50
    /// that drops it here. One frame must clear both the flag and outPos.
    /// </summary>
    [Fact]
    public void A_target_that_leaves_the_box_drops_the_lock_the_same_frame()
    {
        Overlay();
        var enemy = Target("Soldier", "Enemy", new Vector3(0, 0, 10));
        Frames(1);
        Assert.True(GameManager.Instance.isLoackEnemy);
        enemy.Transform.Position = new Vector3(0, 0, 60);
        Frames(1);
        Assert.False(GameManager.Instance.isLoackEnemy);
        Assert.Null(GameManager.Instance.outPos);
    }

    /// <summary>
    /// Rounds to the nearest tenth instead of cutting off: 7.26 becomes 7.3 and 49.96 becomes 50.0.
    /// The decimal is kept even for 0.
    /// </summary>
    [Theory]
    [InlineData(12.34f, "12.3m")]
    [InlineData(0f, "0.0m")]
    [InlineData(7.26f, "7.3m")]
    [InlineData(49.96f, "50.0m")]
    public void Marker_text_is_the_distance_with_one_decimal_and_m(float distance, string text) =>
        Assert.Equal(text, SecoundUi.MarkerText(distance));

    /// <summary>
    /// Markers are handed out in list order, so the target ahead gets marker 0 and the one behind
    /// gets marker 1. The distance has no sign: z = -30 reads "30.0m". The text must also follow a
    /// target that moves.
    /// </summary>
    [Fact]
    public void Markers_show_the_distance_and_an_edge_arrow_for_a_target_behind()
    {
        var ui = Overlay();
        var ahead = Target("Ahead", "Enemy", new Vector3(0, 0, 12.34f));
        var behind = Target("Behind", "Enemy", new Vector3(0, 0, -30));
        ui._enemptyListC.Add(ahead);
        ui._enemptyListC.Add(behind);
        Frames(1);
        var m0 = ui.kuangTrans!.GetChild(0);
        var m1 = ui.kuangTrans.GetChild(1);
        Assert.Equal("12.3m", m0.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("30.0m", m1.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal("arrow", m1.SceneObject.GetComponent<Image>()!.Sprite!.IconName);
        // Behind the camera the arrow sits at the foot of the screen (y = 0.1 of 720, from the centre).
        Assert.Equal(72 - 360, m1.LocalPosition.Y, 1);
        ahead.Transform.Position = new Vector3(0, 0, 20);
        Frames(1);
        Assert.Equal("20.0m", m0.GetChild(0).SceneObject.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_removed_spawn_entry_is_dropped_and_costs_that_frame_s_publishing()
    {
        var ui = Overlay();
        var list = new List<SceneObject>();
        var enemy = Target("Soldier", "Enemy", new Vector3(0, 0, 10));
        // First in the list, so its removal comes up before the soldier is reached. It lies inside
        // the box but at 40 is farther off than the soldier at 10, so it does not take the lock
        // while it exists.
        var doomed = Target("Doomed", "Enemy", new Vector3(3, 0, 40));
        list.Add(doomed);
        list.Add(enemy);
        ui.bornEnemyList = list;
        Frames(1);
        Assert.Equal(enemy, GameManager.Instance.outPos);
        SceneObject.Destroy(doomed);
        // Cleared by hand because the soldier left over from the frame before would hide that the
        // next frame publishes nothing. That frame only shortens the list to one entry, and the
        // frame after it publishes the soldier again.
        GameManager.Instance.outPos = null;
        Frames(1);
        Assert.Null(GameManager.Instance.outPos);
        Assert.Single(list);
        Frames(1);
        Assert.Equal(enemy, GameManager.Instance.outPos);
    }
}

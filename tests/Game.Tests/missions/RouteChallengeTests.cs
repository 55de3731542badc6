/*
 * Plays checkpoint routes from start marker to final checkpoint by teleporting a hero into trigger
 * boxes. Template builds a sleeping route, Manager hands routes to a MoveTartMession, and the
 * tests then look only at the live copies it makes, found by position through CopyAt. A run goes
 * through the same stages each time: the copy appears after 2 s, touching the start pauses play
 * for a camera pan of about 2 s, checkpoints wake one by one, and the finished copy returns after
 * 15 s. Most tests therefore wait 2.2 s before touching the start and again before the first
 * checkpoint.
 */
using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Game.Tests;

public sealed class RouteChallengeTests : GameTest
{
    /// <summary>
    /// A resting place far outside every trigger. The hero returns here between touches, so each
    /// touch is a new entry.
    /// </summary>
    private static readonly Vector3 Away = new(0, 0, -500);
    private readonly GameManager gm;
    private readonly Metroguard.Engine.Camera mainCamera;
    private readonly SceneObject hero;
    private readonly List<string> board = new();

    public RouteChallengeTests()
    {
        gm = new SceneObject("GM").AddComponent<GameManager>();
        var cam = new SceneObject("Main Camera") { Tag = Metroguard.Engine.Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 5, -10);
        mainCamera = cam.AddComponent<Metroguard.Engine.Camera>();
        hero = new SceneObject("Hero") { Tag = "Player" };
        hero.Transform.Position = Away;
        // This capsule is the hero's only collision shape, so it is what meets the trigger boxes.
        // Its centre at half the height of 1.8 puts the feet at the object's position.
        var m = hero.AddComponent<CharacterMover>();
        m.Height = 1.8f;
        m.Radius = 0.35f;
        m.Center = new Vector3(0, 0.9f, 0);
        EventCenter.AddListener(EventCentType.MESSION_UI, new CallBack<string>(board.Add));
    }

    /// <summary>
    /// The box reaches 2 units each way from its centre while checkpoints stand 20 apart, so the
    /// hero cannot touch two at once.
    /// </summary>
    private static SceneObject Trigger(string name, Transform parent, Vector3 at)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4, 6, 4);
        return o;
    }

    /// <summary>A template as the city authors it: start marker, pan holder, checkpoints 20 m apart along +X from <paramref name="at"/>.</summary>
    private static SceneObject Template(string name, Vector3 at, int checkpoints)
    {
        var root = new SceneObject(name);
        root.Transform.Position = at;
        Trigger(MoveTartMession.StartName, root.Transform, at).AddComponent<MessionStartItem>();
        root.Transform.Find(MoveTartMession.StartName)!.SceneObject.SetActive(false);
        var timeLine = new SceneObject(MoveTartMession.TimeLineName, root.Transform);
        var pan = new SceneObject("PanCamera", timeLine.Transform);
        pan.AddComponent<Metroguard.Engine.Camera>();
        pan.AddComponent<MessionCamerra>();
        timeLine.SetActive(false);
        var group = new SceneObject(MoveTartMession.EndGroupName, root.Transform);
        for (var k = 0; k < checkpoints; k++)
        {
            var cp = Trigger($"MessionEnd_{k}", group.Transform, at + new Vector3(20 * (k + 1), 0, 0));
            cp.AddComponent<MessionEndItem>();
            // Only the first checkpoint is awake within the group; the rest have to be woken in
            // turn as the run goes on.
            if (k > 0) cp.SetActive(false);
        }
        group.SetActive(false);
        // The template itself stays asleep, so its triggers cannot fire; the hero only ever meets
        // the manager's copies.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The templates are assigned before any frame runs, so they are in place well before the
    /// two-second spawn.
    /// </summary>
    private MoveTartMession Manager(params SceneObject[] templates)
    {
        var m = new SceneObject("MoveTartMession").AddComponent<MoveTartMession>();
        m.mession = templates;
        return m;
    }

    /// <summary>
    /// Holds the hero inside for three frames so the contact is noticed, then away for three so it
    /// ends. Not suited to the start when the pan is under test, as the hero has left by the time
    /// it returns.
    /// </summary>
    private void Touch(Vector3 at)
    {
        hero.Transform.Position = at;
        Frames(3);
        hero.Transform.Position = Away;
        Frames(3);
    }

    /// <summary>
    /// Repeats the spacing used in Template, so the two have to change together: from a start at
    /// the origin, k = 1 gives x = 40.
    /// </summary>
    private static Vector3 Checkpoint(Vector3 start, int k) => start + new Vector3(20 * (k + 1), 0, 0);

    /// <summary>
    /// Copies are told apart by position alone, so templates in one test need different places.
    /// Returns null while a finished route is waiting to come back.
    /// </summary>
    private static SceneObject? CopyAt(MoveTartMession m, Vector3 at) =>
        m.Copies().FirstOrDefault(c => Vector3.Distance(c.Transform.Position, at) < 0.01f);

    [Fact]
    public void Every_template_appears_two_seconds_after_the_start_and_only_one_copy_each()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 0, 100);
        var m = Manager(Template("A", a, 2), Template("B", b, 1));
        Seconds(1.8f);
        Assert.Empty(m.Copies());
        Seconds(0.4f);
        Assert.Equal(2, m.Copies().Count());
        var copy = CopyAt(m, a)!;
        Assert.Same(m.Transform, copy.Transform.Parent);
        Assert.True(copy.Transform.Find(MoveTartMession.StartName)!.SceneObject.ActiveInHierarchy);
        Assert.False(copy.Transform.Find(MoveTartMession.EndGroupName)!.SceneObject.ActiveSelf);
        // The index that brings the copy back sits on the last checkpoint.
        Assert.Equal(1, CopyAt(m, b)!.Transform.Find(MoveTartMession.EndGroupName)!.GetChild(0).SceneObject.GetComponent<MessionEndItem>()!.index);
    }

    [Fact]
    public void The_start_pauses_play_pans_to_the_first_checkpoint_and_hands_the_view_back()
    {
        var start = new Vector3(0, 0, 0);
        var m = Manager(Template("A", start, 3));
        Seconds(2.2f);
        var copy = CopyAt(m, start)!;
        hero.Transform.Position = start;
        Frames(2);
        Assert.True(gm.isPause);
        Assert.True(m.isStart);
        Assert.False(mainCamera.Enabled);
        Assert.False(copy.Transform.Find(MoveTartMession.StartName)!.SceneObject.ActiveSelf);
        var timeLine = copy.Transform.Find(MoveTartMession.TimeLineName)!.SceneObject;
        Assert.True(timeLine.ActiveSelf);
        Assert.Empty(board);
        var pan = timeLine.Transform.GetChild(0);
        Seconds(1.95f);
        // The direction from the main camera's place to the first checkpoint is (20, -5, 10)
        // before scaling. A dot product over 0.99 lets the pan be about 8 degrees off, since it is
        // read just before it ends.
        var toFirst = Vector3.Normalize(Checkpoint(start, 0) - new Vector3(0, 5, -10));
        Assert.True(Vector3.Dot(pan.Forward, toFirst) > 0.99f, $"pan looks along {pan.Forward}");
        Seconds(0.2f);
        Assert.False(timeLine.ActiveSelf);
        Assert.False(gm.isPause);
        Assert.True(mainCamera.Enabled);
        Assert.Equal([MessionStartItem.StartText], board);
    }

    /// <summary>
    /// In the first row, touches 2 and 1 find sleeping checkpoints, 0 counts and wakes 1, the next
    /// 2 is still asleep, 1 counts and wakes 2, and the last 2 finishes the route.
    /// </summary>
    public static TheoryData<int, int[]> Orders => new()
    {
        // Touches out of order land on inactive checkpoints and count for nothing.
        { 3, [2, 1, 0, 2, 1, 2] },
        { 3, [0, 1, 2] },
        { 1, [0] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Checkpoints_count_only_in_order_and_the_last_succeeds_and_returns_after_15_s(int checkpoints, int[] touches)
    {
        var start = new Vector3(0, 0, 0);
        var m = Manager(Template("A", start, checkpoints));
        Seconds(2.2f);
        Touch(start);
        Seconds(2.2f);
        board.Clear();
        for (var i = 0; i < touches.Length - 1; i++)
        {
            // Middle checkpoints count silently: neither a message nor the loss of the copy may
            // come before the final touch.
            Touch(Checkpoint(start, touches[i]));
            Assert.Empty(board);
            Assert.NotNull(CopyAt(m, start));
        }
        Touch(Checkpoint(start, touches[^1]));
        Assert.Equal([MessionEndItem.SucceedText], board);
        Assert.Empty(m.Copies());
        Assert.Equal(1, m.succeeded);
        // 14.5 s is still inside the 15 s wait, and another 0.6 s takes it past.
        Seconds(14.5f);
        Assert.Empty(m.Copies());
        Seconds(0.6f);
        var again = CopyAt(m, start)!;
        Assert.True(again.Transform.Find(MoveTartMession.StartName)!.SceneObject.ActiveInHierarchy);
        Assert.False(m.isStart);
        // The fresh copy starts over at the first checkpoint.
        var group = again.Transform.Find(MoveTartMession.EndGroupName)!;
        Assert.True(group.GetChild(0).SceneObject.ActiveSelf);
        for (var k = 1; k < group.ChildCount; k++) Assert.False(group.GetChild(k).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Templates_run_independently_and_finishing_one_recreates_only_that_one()
    {
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(0, 0, 100);
        var m = Manager(Template("A", a, 2), Template("B", b, 2));
        Seconds(2.2f);
        Touch(a);
        Seconds(2.2f);
        // B's first checkpoint is not awake yet: its run has not started.
        Touch(Checkpoint(b, 0));
        // If the early touch on B had counted, B's copy could not still show its start marker
        // after A is finished.
        Touch(Checkpoint(a, 0));
        Touch(Checkpoint(a, 1));
        Assert.Null(CopyAt(m, a));
        var bCopy = CopyAt(m, b)!;
        Assert.True(bCopy.Transform.Find(MoveTartMession.StartName)!.SceneObject.ActiveInHierarchy);
        Seconds(15.2f);
        Assert.Equal(2, m.Copies().Count());
        // Comparing by identity shows that B's copy was left alone; a new copy at the same place
        // would pass a check on position or count.
        Assert.Same(bCopy, CopyAt(m, b));

        // B, run while A waits again, brings back only B.
        board.Clear();
        Touch(b);
        Seconds(2.2f);
        Touch(Checkpoint(b, 0));
        Touch(Checkpoint(b, 1));
        Assert.Equal([MessionStartItem.StartText, MessionEndItem.SucceedText], board);
        var aCopy = CopyAt(m, a);
        Assert.NotNull(aCopy);
        Seconds(15.2f);
        Assert.Same(aCopy, CopyAt(m, a));
        Assert.Equal(2, m.Copies().Count());
    }
}

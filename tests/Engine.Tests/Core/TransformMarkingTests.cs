/*
 * Puts a small tree of scene objects through 400 seeded random edits and, at every third step,
 * compares some of the nodes with a model. The lists nodes and changed run in parallel: changed[k]
 * is the flag expected of nodes[k], so an edit that adds or removes a node must do it in both.
 * Expected and ExpectedRotation rebuild world poses from local values up the parent chain, without
 * touching cached ones, and MarkSubtree updates the expected flags after a move. A second test
 * plays one fixed case with a hidden subtree.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

/// <summary>
/// World poses and change flags stay right however moves, activations, re-parenting and cleared
/// flags interleave, inactive subtrees included: each step is checked against poses recomputed
/// from the local ones and against a model of which transforms moved since their flag was cleared.
/// </summary>
public sealed class TransformMarkingTests : EngineTest
{
    private const int Nodes = 14;
    /// <summary>
    /// Tested before a copy is made, so the list can exceed it: at 40 nodes, copying a subtree of
    /// 10 gives 50.
    /// </summary>
    private const int MaxNodes = 40;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Poses_and_change_flags_match_a_model_under_random_edits(int seed)
    {
        // The same seed replays the same edits, which is why failure messages name the seed and
        // step.
        var rand = new RandomSource(seed);
        var nodes = new List<Transform>();
        // For i = 10 the parent comes from indices 6 to 9; Range excludes its upper end, and node
        // i is not in the list yet.
        for (var i = 0; i < Nodes; i++)
        {
            // A tree a few levels deep: each node under one of the earlier ones, or a root.
            Transform? parent = i == 0 || rand.Range(0, 6) == 0 ? null : nodes[rand.Range(Math.Max(0, i - 4), i)];
            var t = new SceneObject("n" + i, parent).Transform;
            t.LocalPosition = RandomVector(rand);
            nodes.Add(t);
        }
        // A new transform starts with its change flag set, so the model does too.
        var changed = new List<bool>(Enumerable.Repeat(true, Nodes));

        for (var step = 0; step < 400; step++)
        {
            var i = rand.Range(0, nodes.Count);
            var t = nodes[i];
            // Draws 0 to 8. Position changes hold two of the nine values, and 8 falls to the
            // default read.
            switch (rand.Range(0, 9))
            {
                case 0:
                case 1:
                    t.LocalPosition = RandomVector(rand);
                    MarkSubtree(nodes, t, changed);
                    break;
                case 2:
                    t.LocalRotation = MathX.Euler(rand.Range(-180f, 180f), rand.Range(-180f, 180f), 0);
                    // The scale is uniform, so rotated children pick up no shear.
                    t.LocalScale = new Vector3(rand.Range(0.5f, 2f));
                    MarkSubtree(nodes, t, changed);
                    break;
                case 3:
                    // Switching activity moves nothing, so the expected flags stay as they are.
                    t.SceneObject.SetActive(!t.SceneObject.ActiveSelf);
                    break;
                case 4:
                    t.HasChanged = false;
                    changed[i] = false;
                    break;
                case 5:
                    {
                        var to = rand.Range(0, 4) == 0 ? null : nodes[rand.Range(0, nodes.Count)];
                        // IsChildOf counts a transform as its own child, so this refuses t itself
                        // as well as its descendants, which would form a cycle. A parent that
                        // would not change is skipped too, including root to root.
                        if (to?.IsChildOf(t) == true || to == t.Parent) break;
                        t.SetParent(to, worldPositionStays: rand.Range(0, 2) == 0);
                        // The flag is expected on the whole subtree even when the world position
                        // is kept.
                        MarkSubtree(nodes, t, changed);
                        break;
                    }
                case 6:
                    {
                        // A copy of a subtree, under one of the others.
                        if (nodes.Count > MaxNodes) break;
                        var under = nodes[rand.Range(0, nodes.Count)];
                        // A target inside the copied subtree is replaced by null, which makes the
                        // copy a root.
                        var copy = SceneObject.Instantiate(t.SceneObject, under.IsChildOf(t) ? null : under).Transform;
                        // Inactive nodes must be included, or hidden parts of the copy would be
                        // missing from the model.
                        foreach (var c in copy.SceneObject.GetComponentsInChildren<Transform>(includeInactive: true))
                        {
                            nodes.Add(c);
                            changed.Add(true);
                        }
                        break;
                    }
                case 7:
                    // Leaves at least 7 nodes alive: with 14 nodes, a subtree of 8 is spared and
                    // one of 7 may go. The random picks need a list that is never empty.
                    if (nodes.Count(n => n.IsChildOf(t)) > nodes.Count - Nodes / 2) break;
                    SceneObject.Destroy(t.SceneObject);
                    // Goes backwards so that a removal does not shift entries still to be visited.
                    for (var k = nodes.Count - 1; k >= 0; k--)
                        if (!nodes[k].IsAlive)
                        {
                            nodes.RemoveAt(k);
                            changed.RemoveAt(k);
                        }
                    break;
                default:
                    // A read, which brings cached poses up to date on the way.
                    _ = t.Position;
                    break;
            }
            // The stride below varies with the step: 1, 4, 3, 2 for steps 0, 3, 6, 9, and then
            // again.
            if (step % 3 != 0) continue;
            // Check some of them now, so some stay unread across later steps.
            for (var k = 0; k < nodes.Count; k += 1 + step % 4)
            {
                Assert.True(Near(Expected(nodes[k]), nodes[k].LocalToWorld), $"seed {seed}, step {step}: pose of {nodes[k].Name}");
                // A quaternion and its negative are the same rotation, so only the size of the dot
                // product counts.
                Assert.True(MathF.Abs(Quaternion.Dot(ExpectedRotation(nodes[k]), nodes[k].Rotation)) > 0.9999f, $"seed {seed}, step {step}: rotation of {nodes[k].Name}");
                Assert.True(changed[k] == nodes[k].HasChanged, $"seed {seed}, step {step}: change flag of {nodes[k].Name} should be {changed[k]}");
            }
        }
    }

    [Fact]
    public void A_look_hidden_while_its_owner_walks_stands_under_the_owner_when_shown_again()
    {
        var owner = new SceneObject("Walker").Transform;
        var look = new SceneObject("Look", owner).Transform;
        var hand = new SceneObject("Hand", new SceneObject("Arm", look).Transform).Transform;
        hand.LocalPosition = new Vector3(0.5f, 1, 0);
        // Caches the hand's world pose before the subtree is hidden; without this read there would
        // be no stale pose to catch.
        _ = hand.Position;
        look.SceneObject.SetActive(false);
        // Cleared after hiding, so only the walk or the showing can set it again.
        hand.HasChanged = false;

        for (var i = 1; i <= 10; i++) owner.Position = new Vector3(i, 0, 0);
        look.SceneObject.SetActive(true);

        Assert.True(hand.HasChanged);
        // Look and Arm sit at their local origins, so the result is the owner's x of 10 plus the
        // hand's 0.5.
        Assert.Equal(new Vector3(10.5f, 1, 0), hand.Position);
    }

    private static Vector3 RandomVector(RandomSource r) => new(r.Range(-5f, 5f), r.Range(-5f, 5f), r.Range(-5f, 5f));

    /// <summary>
    /// Relies on IsChildOf being true for t itself, so the moved node is marked along with its
    /// descendants.
    /// </summary>
    private static void MarkSubtree(List<Transform> nodes, Transform t, List<bool> changed)
    {
        for (var k = 0; k < nodes.Count; k++)
            if (nodes[k].IsChildOf(t)) changed[k] = true;
    }

    /// <summary>
    /// System.Numerics multiplies row vectors, so the order is scale, rotation, translation, and
    /// the parent's matrix goes on the right.
    /// </summary>
    private static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Expected(t.Parent);
    }

    /// <summary>
    /// Quaternion products apply the right factor first, so the parent stands on the left here,
    /// opposite to the matrices above.
    /// </summary>
    private static Quaternion ExpectedRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(ExpectedRotation(t.Parent) * t.LocalRotation);

    /// <summary>
    /// The tolerance grows with the value: an element of 50 may differ by 0.051, one near 0 by
    /// 0.001.
    /// </summary>
    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-3f * (1 + MathF.Abs(a[r, c]))) return false;
        return true;
    }
}

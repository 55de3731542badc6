/*
 * Builds the rect hierarchy first and adds the Canvas to its root last, then checks that an
 * explicit layout pass and two frames keep the child's anchored position and log no errors.
 */
using System.Numerics;

namespace Metroguard.Engine.Tests;

public sealed class CanvasLayoutOrderTests : EngineTest
{
    [Fact]
    public void Canvas_added_after_its_children_lays_out_without_recursing()
    {
        var root = new SceneObject("HUD", null, rect: true);
        var child = new SceneObject("Panel", root.Transform, rect: true);
        var rt = (RectTransform)child.Transform;
        rt.AnchoredPosition = new Vector2(10, 20);
        var canvas = root.AddComponent<Canvas>();
        canvas.UpdateLayout();
        Frames(2);
        Assert.Equal(new Vector2(10, 20), rt.AnchoredPosition);
        Assert.Empty(Logs.Errors);
    }
}

namespace Metroguard.Engine.Tests;

public sealed class Refs : Behaviour
{
    public SceneObject? inside;
    public Transform? insideTransform;
    public Refs? sibling;
    public SceneObject? outside;
    public List<SceneObject?> list = new();
    public Transform?[] array = [];
    public Shared? shared;
    public int number;
    private int secret;
    [KeepOnCopy] private int kept;

    public void SetPrivate(int s, int k)
    {
        secret = s;
        kept = k;
    }

    public (int Secret, int Kept) Private => (secret, kept);
}

public sealed class Shared
{
    public int value;
}

public sealed class CopyTests : EngineTest
{
    [Fact]
    public void References_inside_the_copied_hierarchy_point_into_the_copy_and_others_stay()
    {
        var world = new SceneObject("World");
        var root = new SceneObject("Hero");
        var coin = new SceneObject("Coin", root.Transform);
        var fx = new SceneObject("Fx", coin.Transform);
        var a = root.AddComponent<Refs>();
        var b = fx.AddComponent<Refs>();
        var shared = new Shared { value = 3 };
        a.inside = coin;
        a.insideTransform = fx.Transform;
        a.sibling = b;
        a.outside = world;
        a.list = [coin, world, null];
        a.array = [fx.Transform, world.Transform];
        a.shared = shared;
        a.number = 7;
        a.SetPrivate(5, 6);
        b.sibling = a;

        var copy = SceneObject.Instantiate(root);
        var ca = copy.GetComponent<Refs>()!;
        var cCoin = copy.Transform.Find("Coin")!.SceneObject;
        var cFx = copy.Transform.Find("Coin/Fx")!.SceneObject;
        var cb = cFx.GetComponent<Refs>()!;

        Assert.Equal("Hero(Clone)", copy.Name);
        Assert.Same(cCoin, ca.inside);
        Assert.Same(cFx.Transform, ca.insideTransform);
        Assert.Same(cb, ca.sibling);
        Assert.Same(ca, cb.sibling);
        Assert.Same(world, ca.outside);
        Assert.Equal([cCoin, world, null], ca.list);
        Assert.NotSame(a.list, ca.list);
        Assert.Equal([cFx.Transform, world.Transform], ca.array);
        Assert.NotSame(a.array, ca.array);
        Assert.Same(shared, ca.shared);
        Assert.Equal(7, ca.number);
        Assert.Equal((0, 6), ca.Private);
        // The original is untouched.
        Assert.Same(coin, a.inside);
        Assert.Equal([coin, world, null], a.list);
    }

    [Fact]
    public void Copying_a_component_copies_its_whole_object_and_returns_the_matching_component()
    {
        var root = new SceneObject("R");
        new SceneObject("C", root.Transform).AddComponent<Refs>().number = 4;
        var comp = root.Transform.Find("C")!.SceneObject.GetComponent<Refs>()!;
        var copy = SceneObject.Instantiate(comp);
        Assert.NotSame(comp, copy);
        Assert.Equal(4, copy.number);
        Assert.Equal("C(Clone)", copy.SceneObject.Name);
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void A_template_copy_keeps_the_inactive_state_until_the_spawner_activates_it()
    {
        var template = Rt.Scenes.BuildTemplate(() =>
        {
            var t = new SceneObject("Enemy");
            t.AddComponent<Refs>();
            t.SetActive(false);
            return t;
        });
        var copy = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Same(Rt.Scenes.Active, copy.Scene);
        copy.GetComponent<Refs>()!.number = 9;
        copy.SetActive(true);
        Assert.True(copy.IsLive);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(template.IsLive);
    }
}

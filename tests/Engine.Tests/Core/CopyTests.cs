/*
 * Checks what SceneObject.Instantiate carries over to a copy. The component classes at the top
 * hold different kinds of fields: references into and out of the hierarchy, lists, arrays, plain
 * records, structs and private values. A test fills them on an original, copies it, then finds the
 * matching objects in the copy by path and compares identities. References inside the copied
 * hierarchy must point into the copy, and those leading outside must stay as they are.
 */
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
    /// <summary>
    /// A plain private field is not carried over, so the copy reads 0; the marked one below keeps
    /// its value.
    /// </summary>
    private int secret;
    [KeepOnCopy] private int kept;

    public void SetPrivate(int s, int k)
    {
        secret = s;
        kept = k;
    }

    public (int Secret, int Kept) Private => (secret, kept);
}

/// <summary>
/// Has no Serializable attribute, unlike Variant, and the copy keeps pointing at the same instance
/// instead of getting its own.
/// </summary>
public sealed class Shared
{
    public int value;
}

/// <summary>A plain record of parts, as a look or a variant list holds them.</summary>
[Serializable]
public sealed class Variant
{
    public string name = "";
    public List<SceneObject?> parts = new();
    public SceneObject? outside;
    public Variant? next;
}

/// <summary>
/// A struct held in an array: its number is copied and its transform reference is remapped like any
/// other.
/// </summary>
public struct Slot
{
    public Transform? at;
    public int n;
}

public sealed class Variants : Behaviour
{
    public Variant?[] array = [];
    public List<Variant> list = new();
    public Variant? single;
    public Slot[] slots = [];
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
        // The two components refer to each other across levels, so remapping has to work for an
        // object reached before or after its partner.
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
        // Equal content is not enough: the list and the array must be new instances, or a change
        // in the copy would reach the original.
        Assert.NotSame(a.list, ca.list);
        Assert.Equal([cFx.Transform, world.Transform], ca.array);
        Assert.NotSame(a.array, ca.array);
        Assert.Same(shared, ca.shared);
        Assert.Equal(7, ca.number);
        // Set to 5 and 6 on the original: the unmarked private field falls back to 0 and the one
        // with KeepOnCopy arrives as 6.
        Assert.Equal((0, 6), ca.Private);
        // The original is untouched.
        Assert.Same(coin, a.inside);
        Assert.Equal([coin, world, null], a.list);
    }

    [Fact]
    public void Plain_records_are_copied_with_their_references_remapped_and_their_sharing_kept()
    {
        var world = new SceneObject("World");
        var root = new SceneObject("Walker");
        var bodyA = new SceneObject("BodyA", root.Transform);
        var bodyB = new SceneObject("BodyB", root.Transform);
        var a = new Variant { name = "a", parts = [bodyA, world, null], outside = world };
        var b = new Variant { name = "b", parts = [bodyB], next = a };
        // A record that points at itself: copying without remembering the records already done
        // would never end.
        a.next = a;
        var v = root.AddComponent<Variants>();
        v.array = [a, b, null];
        v.list = [b];
        v.single = a;
        v.slots = [new Slot { at = bodyB.Transform, n = 4 }, new Slot { at = world.Transform, n = 5 }];

        var copy = SceneObject.Instantiate(root);
        var cv = copy.GetComponent<Variants>()!;
        var cA = copy.Transform.Find("BodyA")!.SceneObject;
        var cB = copy.Transform.Find("BodyB")!.SceneObject;
        var (ca, cb) = (cv.array[0]!, cv.array[1]!);

        // Records are duplicated, so editing the copy's variant leaves the original's alone.
        Assert.NotSame(a, ca);
        Assert.NotSame(b, cb);
        Assert.Null(cv.array[2]);
        Assert.Equal(("a", "b"), (ca.name, cb.name));
        Assert.Equal([cA, world, null], ca.parts);
        Assert.NotSame(a.parts, ca.parts);
        Assert.Equal([cB], cb.parts);
        Assert.Same(world, ca.outside);
        // One record held in several places is one record in the copy, cycles included.
        Assert.Same(ca, cv.single);
        Assert.Same(cb, cv.list[0]);
        Assert.Same(ca, cb.next);
        Assert.Same(ca, ca.next);
        // The first slot moves to the copy's BodyB; the second points outside the hierarchy and
        // stays on World.
        Assert.Equal([(cB.Transform, 4), (world.Transform, 5)], cv.slots.Select(s => (s.at, s.n)));
        // The template keeps its own.
        Assert.Equal([bodyA, world, null], a.parts);
        Assert.Same(bodyB.Transform, v.slots[0].at);
    }

    [Fact]
    public void Copying_a_component_copies_its_whole_object_and_returns_the_matching_component()
    {
        var root = new SceneObject("R");
        new SceneObject("C", root.Transform).AddComponent<Refs>().number = 4;
        var comp = root.Transform.Find("C")!.SceneObject.GetComponent<Refs>()!;
        // Passing a component copies the object that holds it and returns the counterpart on the
        // copy. The copy has no parent, although the original sits under R.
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
            // The template is stored inactive, and its copies start that way too.
            t.SetActive(false);
            return t;
        });
        var copy = SceneObject.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.False(copy.ActiveSelf);
        Assert.Same(Rt.Scenes.Active, copy.Scene);
        // Fields can be set between copying and activation, so the component already has its
        // values when the object goes live.
        copy.GetComponent<Refs>()!.number = 9;
        copy.SetActive(true);
        Assert.True(copy.IsLive);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // Activating the copy must not wake the template it came from.
        Assert.False(template.IsLive);
    }
}

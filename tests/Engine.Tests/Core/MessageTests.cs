/*
 * Checks how SendMessage finds methods by name on an object's components and which sends it
 * ignores. Receiver writes down each call it gets, with its argument, while OtherReceiver adds up
 * damage, so one send can be seen to reach two components. No frames are stepped, so an answer has
 * to come during the send itself.
 */
namespace Metroguard.Engine.Tests;

public class ReceiverBase : Behaviour
{
    public readonly List<string> got = new();
    // Inherited private methods answer too.
    private void Die() => got.Add("Die");
}

public sealed class Receiver : ReceiverBase
{
    /// <summary>
    /// The tests look these methods up by string, so renaming one here without its string turns the
    /// send into one nobody answers.
    /// </summary>
    public void BeAttack(int damage) => got.Add($"BeAttack({damage})");
    private void SetFlag(bool b) => got.Add($"SetFlag({b})");
    private void Scale(float f) => got.Add($"Scale({f})");
    private void MessionTward(string s) => got.Add($"MessionTward({s})");
    private void TriggerEnter(object o) => got.Add($"TriggerEnter({o})");
    private void Broken() => got.Add("Broken");
    /// <summary>
    /// An iterator's body doesn't run until something advances it, so "Later(3)" in the list shows
    /// that the send started it and did not just call the method.
    /// </summary>
    private System.Collections.IEnumerator Later(int n)
    {
        got.Add($"Later({n})");
        yield break;
    }
}

public sealed class OtherReceiver : Behaviour
{
    public int hits;
    public void BeAttack(int damage) => hits += damage;
}

public sealed class MessageTests : EngineTest
{
    [Fact]
    public void Messages_reach_the_matching_method_of_every_component()
    {
        var o = new SceneObject("target");
        var r = o.AddComponent<Receiver>();
        var other = o.AddComponent<OtherReceiver>();

        o.SendMessage("BeAttack", 5);
        o.SendMessage("SetFlag", true);
        o.SendMessage("Scale", 0.5f);
        o.SendMessage("MessionTward", "go");
        o.SendMessage("TriggerEnter", "str-as-object");
        o.SendMessage("Broken");
        o.SendMessage("Die");
        o.SendMessage("Later", 3);
        // One value sent to a method without parameters: the method runs, the value is dropped.
        o.SendMessage("Broken", 9);

        Assert.Equal(
            ["BeAttack(5)", "SetFlag(True)", "Scale(0.5)", "MessionTward(go)", "TriggerEnter(str-as-object)", "Broken", "Die", "Later(3)", "Broken"],
            r.got);
        Assert.Equal(5, other.hits);
    }

    [Fact]
    public void Messages_nobody_answers_are_dropped_silently()
    {
        var o = new SceneObject("target");
        var r = o.AddComponent<Receiver>();
        o.SendMessage("NoSuchMethod");
        o.SendMessage("NoSuchMethod", 1);
        // A string is not converted for an int parameter, so the method is passed over.
        o.SendMessage("BeAttack", "wrong type");
        o.SendMessage("BeAttack");          // no value for an int receiver: not answered
        new SceneObject("empty").SendMessage("BeAttack", 1);
        SceneObject.Destroy(o);
        o.SendMessage("BeAttack", 1);       // destroyed: nothing happens
        // Both checks matter: no method ran, and the misses left no line in the log either.
        Assert.Empty(r.got);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Messages_skip_destroyed_components()
    {
        var o = new SceneObject("target");
        var gone = o.AddComponent<OtherReceiver>();
        var kept = o.AddComponent<OtherReceiver>();
        // Two components of one type show that the skip goes by instance: the destroyed one stays
        // at 0 and the other takes the 2.
        SceneObject.DestroyComponent(gone);
        o.SendMessage("BeAttack", 2);
        Assert.Equal(0, gone.hits);
        Assert.Equal(2, kept.hits);
    }
}

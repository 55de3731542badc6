/*
 * Checks the static event table that maps an event code to a list of callbacks. The first callback
 * added under a code fixes the kind, meaning the number and types of arguments, and later adds,
 * removals and broadcasts must match it until the last callback is removed. Listeners append text
 * to a shared list, so a test can compare who was called, with what and in which order. Error
 * texts are compared whole, so a change of wording breaks these tests.
 */
namespace Metroguard.Game.Tests;

public sealed class EventCenterTests : GameTest
{
    /// <summary>
    /// The log of calls in order. xUnit builds a new instance for each test, so it starts empty.
    /// </summary>
    private readonly List<string> calls = new();

    private void OnBool(bool b) => calls.Add("bool:" + b);
    private void OnOther(bool b) => calls.Add("other:" + b);
    private void OnInt(int i) => calls.Add("int:" + i);

    /// <summary>
    /// Covers a broadcast with and without an argument. Neither may create an entry as a side
    /// effect, since an entry would fix the kind for later listeners.
    /// </summary>
    [Fact]
    public void Broadcast_without_listeners_does_nothing()
    {
        EventCenter.Broadcast(EventCentType.MsgBord, "wave 1");
        EventCenter.Broadcast(EventCentType.COUCH);
        Assert.False(EventCenter.HasEntry(EventCentType.MsgBord));
    }

    [Fact]
    public void Adding_another_kind_fails_and_leaves_the_entry_as_it_was()
    {
        EventCenter.AddListener<bool>(EventCentType.COUCH, OnBool);
        var e = Assert.Throws<EventCenterException>(() => EventCenter.AddListener<int>(EventCentType.COUCH, OnInt));
        // The message uses the runtime type names, Boolean and Int32, not the C# keywords bool and
        // int.
        Assert.Equal("尝试为事件COUCH添加不同类型的委托，当前事件所对应的委托是CallBack<Boolean>，要添加的委托类型为CallBack<Int32>", e.Message);
        // The refused callback was neither added nor put in place of the first one, and the
        // broadcast below still reaches the bool listener.
        Assert.Equal(1, EventCenter.ListenerCount(EventCentType.COUCH));
        EventCenter.Broadcast(EventCentType.COUCH, true);
        Assert.Equal(["bool:True"], calls);

        // Once the last bool listener is gone the entry is deleted and any kind may register.
        EventCenter.RemoveListener<bool>(EventCentType.COUCH, OnBool);
        Assert.False(EventCenter.HasEntry(EventCentType.COUCH));
        EventCenter.AddListener<int>(EventCentType.COUCH, OnInt);
        EventCenter.Broadcast(EventCentType.COUCH, 4);
        Assert.Equal(["bool:True", "int:4"], calls);
    }

    /// <summary>
    /// Two removals are errors: a code without an entry, and a callback of another kind. A callback
    /// of the right kind that was never added is not an error.
    /// </summary>
    [Fact]
    public void Removal_errors_name_the_code_and_change_nothing()
    {
        var e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener<bool>(EventCentType.COUCH, OnBool));
        Assert.Equal("移除监听错误：没有事件码COUCH", e.Message);
        Assert.False(EventCenter.HasEntry(EventCentType.COUCH));

        EventCenter.AddListener<int>(EventCentType.BLOODCHANGE_UI, OnInt);
        e = Assert.Throws<EventCenterException>(() => EventCenter.RemoveListener<bool>(EventCentType.BLOODCHANGE_UI, OnBool));
        Assert.Equal("移除监听错误：尝试为事件BLOODCHANGE_UI移除不同类型的委托，当前委托类型为CallBack<Int32>，要移除的委托类型为CallBack<Boolean>", e.Message);
        Assert.Equal(1, EventCenter.ListenerCount(EventCentType.BLOODCHANGE_UI));

        // Removing a callback that is not registered leaves the list alone.
        EventCenter.RemoveListener<int>(EventCentType.BLOODCHANGE_UI, i => { });
        Assert.Equal(1, EventCenter.ListenerCount(EventCentType.BLOODCHANGE_UI));
    }

    /// <summary>
    /// The kind is checked before anyone is called, so the log stays empty. A broadcast without
    /// arguments is as much a mismatch as one with an int.
    /// </summary>
    [Fact]
    public void Broadcast_of_another_kind_fails_and_calls_nobody()
    {
        EventCenter.AddListener<string>(EventCentType.MESSION_UI, s => calls.Add(s));
        var e = Assert.Throws<EventCenterException>(() => EventCenter.Broadcast(EventCentType.MESSION_UI, 3));
        Assert.Equal("广播事件错误：事件MESSION_UI对应委托具有不同的类型", e.Message);
        Assert.Throws<EventCenterException>(() => EventCenter.Broadcast(EventCentType.MESSION_UI));
        Assert.Empty(calls);
        EventCenter.Broadcast(EventCentType.MESSION_UI, "Mession Succeed");
        Assert.Equal(["Mession Succeed"], calls);
    }

    [Fact]
    public void Registration_twice_calls_twice_and_removal_drops_the_last_occurrence()
    {
        EventCenter.AddListener<bool>(EventCentType.COUCH, OnBool);
        EventCenter.AddListener<bool>(EventCentType.COUCH, OnOther);
        EventCenter.AddListener<bool>(EventCentType.COUCH, OnBool);
        EventCenter.Broadcast(EventCentType.COUCH, true);
        Assert.Equal(["bool:True", "other:True", "bool:True"], calls);
        calls.Clear();
        // The list is OnBool, OnOther, OnBool. Dropping the last match leaves bool before other;
        // dropping the first would leave other before bool.
        EventCenter.RemoveListener<bool>(EventCentType.COUCH, OnBool);
        EventCenter.Broadcast(EventCentType.COUCH, false);
        Assert.Equal(["bool:False", "other:False"], calls);
    }

    /// <summary>
    /// Listeners run in the order they were added. The exception reaches the broadcaster unwrapped,
    /// what the first listener did stays done, and the third is not called.
    /// </summary>
    [Fact]
    public void A_throwing_listener_stops_the_broadcast()
    {
        EventCenter.AddListener(EventCentType.MsgBord, () => calls.Add("first"));
        EventCenter.AddListener(EventCentType.MsgBord, () => throw new InvalidOperationException("boom"));
        EventCenter.AddListener(EventCentType.MsgBord, () => calls.Add("third"));
        Assert.Throws<InvalidOperationException>(() => EventCenter.Broadcast(EventCentType.MsgBord));
        Assert.Equal(["first"], calls);
    }

    /// <summary>
    /// Covers two to five arguments, each under its own code because a code holds one kind. The
    /// sums and products show that the values arrive: 1+2+3+4+5 is 15 and 2*2*2*2 is 16.
    /// </summary>
    [Fact]
    public void Every_arity_carries_its_arguments()
    {
        EventCenter.AddListener<int, string>(EventCentType.COUCH, (a, b) => calls.Add($"{a}{b}"));
        EventCenter.AddListener<int, int, int, int, int>(EventCentType.MsgBord, (a, b, c, d, f) => calls.Add($"{a + b + c + d + f}"));
        EventCenter.AddListener<bool, bool, bool>(EventCentType.MESSION_UI, (a, b, c) => calls.Add($"{a}{b}{c}"));
        EventCenter.AddListener<byte, byte, byte, byte>(EventCentType.BLOODCHANGE_UI, (a, b, c, d) => calls.Add($"{a * b * c * d}"));
        EventCenter.Broadcast(EventCentType.COUCH, 1, "x");
        EventCenter.Broadcast(EventCentType.MsgBord, 1, 2, 3, 4, 5);
        EventCenter.Broadcast(EventCentType.MESSION_UI, true, false, true);
        // The casts are needed: a plain 2 would make the broadcast one of four ints, which does
        // not match the byte listener and would throw.
        EventCenter.Broadcast(EventCentType.BLOODCHANGE_UI, (byte)2, (byte)2, (byte)2, (byte)2);
        Assert.Equal(["1x", "15", "TrueFalseTrue", "16"], calls);
        // The number of arguments is part of the kind, so a one-int callback is refused where an
        // int and string callback is registered.
        Assert.Throws<EventCenterException>(() => EventCenter.AddListener<int>(EventCentType.COUCH, OnInt));
    }
}

using System.Text;
using Metroguard.Engine;

/// <summary>The codes of the event hub; each code has one payload kind.</summary>
public enum EventCentType
{
    /// <summary>bool: a grabbable object entered (true) or left (false) the strong man's grab trigger.</summary>
    COUCH = 0,
    /// <summary>int: the damage just given to <c>Modularity.Gamemanager.HpLess</c>.</summary>
    BLOODCHANGE_UI = 1,
    /// <summary>string: text for the mission board.</summary>
    MESSION_UI = 2,
    /// <summary>string: the survival level's message.</summary>
    MsgBord = 3,
}

public delegate void CallBack();
public delegate void CallBack<T>(T arg);
public delegate void CallBack<T, X>(T arg1, X arg2);
public delegate void CallBack<T, X, Y>(T arg1, X arg2, Y arg3);
public delegate void CallBack<T, X, Y, Z>(T arg1, X arg2, Y arg3, Z arg4);
public delegate void CallBack<T, X, Y, Z, W>(T arg1, X arg2, Y arg3, Z arg4, W arg5);

/// <summary>A registration, removal or broadcast that does not match the kind of callback a code holds.</summary>
public sealed class EventCenterException : Exception
{
    public EventCenterException() { }
    public EventCenterException(string message) : base(message) { }
    public EventCenterException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// Static typed event hub. The first registration on a code fixes its callback kind; listeners run
/// synchronously in registration order. A failing call leaves the table as it was. The table
/// belongs to the current runtime: listeners of one run never hear another's broadcasts.
/// </summary>
public static class EventCenter
{
    private sealed class EventTable : Dictionary<EventCentType, Delegate?>;

    private static Dictionary<EventCentType, Delegate?> m_EventTable => Runtime.Current.Services.GetOrCreate<EventTable>();

    /// <summary>Empties the current runtime's table, if there is a runtime.</summary>
    internal static void Reset()
    {
        if (Runtime.HasCurrent) Runtime.Current.Services.Get<EventTable>()?.Clear();
    }

    /// <summary>Number of callbacks registered on a code; 0 when it has no entry.</summary>
    public static int ListenerCount(EventCentType eventType) =>
        m_EventTable.TryGetValue(eventType, out var d) && d is not null ? d.GetInvocationList().Length : 0;

    public static bool HasEntry(EventCentType eventType) => m_EventTable.ContainsKey(eventType);

    private static void OnListenerAdding(EventCentType eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (m_EventTable.TryGetValue(eventType, out var d) && d is not null && d.GetType() != callBack.GetType())
            throw new EventCenterException(string.Format(
                "尝试为事件{0}添加不同类型的委托，当前事件所对应的委托是{1}，要添加的委托类型为{2}",
                eventType, KindName(d.GetType()), KindName(callBack.GetType())));
        // Only a code without an entry gets an empty one, and such a call cannot fail past this point.
        if (d is null) m_EventTable[eventType] = null;
    }

    private static void OnListenerRemoving(EventCentType eventType, Delegate callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (!m_EventTable.TryGetValue(eventType, out var d))
            throw new EventCenterException(string.Format("移除监听错误：没有事件码{0}", eventType));
        if (d is null)
            throw new EventCenterException(string.Format("移除监听错误：事件{0}没有对应的委托", eventType));
        if (d.GetType() != callBack.GetType())
            throw new EventCenterException(string.Format(
                "移除监听错误：尝试为事件{0}移除不同类型的委托，当前委托类型为{1}，要移除的委托类型为{2}",
                eventType, KindName(d.GetType()), KindName(callBack.GetType())));
    }

    private static void OnListenerRemoved(EventCentType eventType)
    {
        if (m_EventTable.TryGetValue(eventType, out var d) && d is null) m_EventTable.Remove(eventType);
    }

    private static void Add(EventCentType eventType, Delegate callBack)
    {
        OnListenerAdding(eventType, callBack);
        m_EventTable[eventType] = Delegate.Combine(m_EventTable[eventType], callBack);
    }

    private static void Remove(EventCentType eventType, Delegate callBack)
    {
        OnListenerRemoving(eventType, callBack);
        // Delegate.Remove drops the last occurrence of an equal (target, method) callback.
        m_EventTable[eventType] = Delegate.Remove(m_EventTable[eventType], callBack);
        OnListenerRemoved(eventType);
    }

    private static TDelegate? Lookup<TDelegate>(EventCentType eventType) where TDelegate : Delegate
    {
        if (!m_EventTable.TryGetValue(eventType, out var d)) return null;
        if (d is TDelegate cb) return cb;
        throw new EventCenterException(string.Format("广播事件错误：事件{0}对应委托具有不同的类型", eventType));
    }

    /// <summary>"CallBack&lt;Boolean, Int32&gt;" for a callback type.</summary>
    internal static string KindName(Type t)
    {
        var name = t.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        if (tick >= 0) name = name[..tick];
        if (!t.IsGenericType) return name;
        var sb = new StringBuilder(name).Append('<');
        var args = t.GetGenericArguments();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(KindName(args[i]));
        }
        return sb.Append('>').ToString();
    }

    public static void AddListener(EventCentType eventType, CallBack callBack) => Add(eventType, callBack);
    public static void AddListener<T>(EventCentType eventType, CallBack<T> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X>(EventCentType eventType, CallBack<T, X> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y>(EventCentType eventType, CallBack<T, X, Y> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z>(EventCentType eventType, CallBack<T, X, Y, Z> callBack) => Add(eventType, callBack);
    public static void AddListener<T, X, Y, Z, W>(EventCentType eventType, CallBack<T, X, Y, Z, W> callBack) => Add(eventType, callBack);

    public static void RemoveListener(EventCentType eventType, CallBack callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T>(EventCentType eventType, CallBack<T> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X>(EventCentType eventType, CallBack<T, X> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y>(EventCentType eventType, CallBack<T, X, Y> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z>(EventCentType eventType, CallBack<T, X, Y, Z> callBack) => Remove(eventType, callBack);
    public static void RemoveListener<T, X, Y, Z, W>(EventCentType eventType, CallBack<T, X, Y, Z, W> callBack) => Remove(eventType, callBack);

    public static void Broadcast(EventCentType eventType) => Lookup<CallBack>(eventType)?.Invoke();
    public static void Broadcast<T>(EventCentType eventType, T arg) => Lookup<CallBack<T>>(eventType)?.Invoke(arg);
    public static void Broadcast<T, X>(EventCentType eventType, T arg1, X arg2) => Lookup<CallBack<T, X>>(eventType)?.Invoke(arg1, arg2);
    public static void Broadcast<T, X, Y>(EventCentType eventType, T arg1, X arg2, Y arg3) => Lookup<CallBack<T, X, Y>>(eventType)?.Invoke(arg1, arg2, arg3);
    public static void Broadcast<T, X, Y, Z>(EventCentType eventType, T arg1, X arg2, Y arg3, Z arg4) => Lookup<CallBack<T, X, Y, Z>>(eventType)?.Invoke(arg1, arg2, arg3, arg4);
    public static void Broadcast<T, X, Y, Z, W>(EventCentType eventType, T arg1, X arg2, Y arg3, Z arg4, W arg5) => Lookup<CallBack<T, X, Y, Z, W>>(eventType)?.Invoke(arg1, arg2, arg3, arg4, arg5);
}

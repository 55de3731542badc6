using System.Globalization;
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>A line of an input script that cannot be read, or a script file that cannot be opened.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }

    public InputScriptException(string message, Exception inner) : base(message, inner) { }

    public InputScriptException() { }
}

/// <summary>
/// Scripted input for headless runs and tests. One event per line, at a time in seconds of
/// unscaled game time from the start; '#' starts a comment:
/// <code>
/// 2.0 key W down
/// 3.0 pointer 0 down 640 360     # reference pixels (1280x720, origin bottom-left)
/// 3.1 pointer 0 move 700 360
/// 3.2 pointer 0 up 700 360
/// 4.0 press Menu/Start           # a click at the centre of that widget
/// </code>
/// </summary>
public sealed class InputScript
{
    private const float RefWidth = 1280f, RefHeight = 720f;

    private enum Kind { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, Press }

    private readonly record struct Event(double Time, int Line, Kind Kind, Key Key, int Pointer, Vector2 Position, string? Name);

    private readonly Event[] events;
    private readonly string source;
    private int next;
    private bool pressHeld;
    private Vector2 pressAt;

    private InputScript(Event[] events, string source)
    {
        this.events = events;
        this.source = source;
    }

    /// <summary>Number of events in the script.</summary>
    public int Count => events.Length;

    /// <summary>Every event was applied (and the last press released).</summary>
    public bool Finished => next >= events.Length && !pressHeld;

    /// <summary>Largest script file read: about half a million events.</summary>
    public const long MaxFileBytes = 16 * SafeFile.MiB;

    public static InputScript Load(string path)
    {
        if (string.IsNullOrEmpty(path)) throw new InputScriptException("input script: no file name given");
        string text;
        try { text = SafeFile.ReadAllText(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var list = new List<Event>();
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            list.Add(ParseLine(line, lineNo, sourceName));
        }
        // Events keep file order among equal times.
        var sorted = list.Select((e, i) => (e, i)).OrderBy(x => x.e.Time).ThenBy(x => x.i).Select(x => x.e).ToArray();
        return new InputScript(sorted, sourceName);
    }

    private static Event ParseLine(string line, int lineNo, string src)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        InputScriptException Fail(string why) => new($"{src}:{lineNo}: {why}");

        if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
            throw Fail($"'{parts[0]}' is not a time in seconds");
        if (parts.Length < 2) throw Fail("an event is missing after the time");
        var verb = parts[1].ToLowerInvariant();
        switch (verb)
        {
            case "key":
                {
                    if (parts.Length != 4) throw Fail("expected 'TIME key NAME down|up'");
                    if (!TryKey(parts[2], out var key))
                        throw Fail(parts[2].Contains(',', StringComparison.Ordinal) ? $"unknown key '{parts[2]}' (one key a line)" : $"unknown key '{parts[2]}'");
                    var kind = parts[3].ToLowerInvariant() switch
                    {
                        "down" => Kind.KeyDown,
                        "up" => Kind.KeyUp,
                        _ => throw Fail($"key state must be down or up, not '{parts[3]}'"),
                    };
                    return new Event(time, lineNo, kind, key, 0, default, null);
                }
            case "pointer":
                {
                    if (parts.Length != 6) throw Fail("expected 'TIME pointer ID down|move|up X Y'");
                    if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id > MaxScriptPointer)
                        throw Fail($"pointer id must be 0..{MaxScriptPointer}, not '{parts[2]}'");
                    var kind = parts[3].ToLowerInvariant() switch
                    {
                        "down" => Kind.PointerDown,
                        "move" => Kind.PointerMove,
                        "up" => Kind.PointerUp,
                        _ => throw Fail($"pointer action must be down, move or up, not '{parts[3]}'"),
                    };
                    if (!TryCoord(parts[4], out var x) || !TryCoord(parts[5], out var y))
                        throw Fail($"'{parts[4]} {parts[5]}' is not a position in pixels");
                    return new Event(time, lineNo, kind, Key.None, id, new Vector2(x, y), null);
                }
            case "press":
                {
                    var at = line.IndexOf(parts[1], parts[0].Length, StringComparison.Ordinal) + parts[1].Length;
                    var name = line[at..].Trim();
                    if (name.Length == 0) throw Fail("expected 'TIME press NAME'");
                    return new Event(time, lineNo, Kind.Press, Key.None, 0, default, name);
                }
            default:
                throw Fail($"unknown event '{parts[1]}' (expected key, pointer or press)");
        }
    }

    /// <summary>Script pointers leave the last pointer free for presses.</summary>
    private static readonly int MaxScriptPointer = new InputState().PointerCapacity - 2;

    private static bool TryCoord(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    private static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Alpha0 + (name[0] - '0');
            return true;
        }
        return KeyNames.TryParse(name, out key);
    }

    /// <summary>
    /// Applies, in order, every event not yet applied whose time is at most
    /// <paramref name="untilTime"/>. Call before each frame with the unscaled time that frame ends at.
    /// A pointer changes at most once per call (a down and an up need two frames), so later events
    /// wait for the next call.
    /// </summary>
    public void Apply(Runtime rt, double untilTime)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.MakeCurrent();
        var input = rt.Input;
        var pressId = input.PointerCapacity - 1;
        Span<bool> touched = stackalloc bool[input.PointerCapacity];
        if (pressHeld)
        {
            // Last frame's press is released on this one.
            input.SetPointer(pressId, false, pressAt);
            pressHeld = false;
            touched[pressId] = true;
        }
        var sx = rt.Screen.Width / RefWidth;
        var sy = rt.Screen.Height / RefHeight;
        while (next < events.Length && events[next].Time <= untilTime + 1e-9)
        {
            var e = events[next];
            switch (e.Kind)
            {
                case Kind.KeyDown: input.SetKey(e.Key, true); break;
                case Kind.KeyUp: input.SetKey(e.Key, false); break;
                case Kind.PointerDown:
                case Kind.PointerMove:
                case Kind.PointerUp:
                    {
                        if (touched[e.Pointer]) return;
                        touched[e.Pointer] = true;
                        var held = e.Kind switch
                        {
                            Kind.PointerDown => true,
                            Kind.PointerUp => false,
                            _ => input.GetMouseButton(e.Pointer),
                        };
                        input.SetPointer(e.Pointer, held, new Vector2(e.Position.X * sx, e.Position.Y * sy));
                        break;
                    }
                case Kind.Press:
                    {
                        if (touched[pressId]) return;
                        var ui = rt.Module<UIModule>();
                        ui.UpdateLayout();
                        var widget = ui.FindWidget(e.Name!);
                        if (widget is null || widget.Transform is not RectTransform rect)
                        {
                            Log.Warning($"{source}:{e.Line}: press '{e.Name}': no active, interactable widget has that name or path");
                            break;
                        }
                        touched[pressId] = true;
                        pressAt = UIGeometry.ScreenCenter(rect);
                        input.SetPointer(pressId, true, pressAt);
                        pressHeld = true;
                        break;
                    }
            }
            next++;
        }
    }
}

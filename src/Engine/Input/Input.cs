/*
 * Turns raw key, gamepad and pointer reports into per-frame input that game code can poll.
 * InputState keeps two kinds of data: held state, which lasts until a setter changes it, and edges
 * (pressed, released, pointer phase and delta), which the setters derive by comparing a new report
 * with the held state. EndFrame drops the edges but keeps what is held, so it has to run after the
 * frame's readers and before the next reports. The static Input class forwards reads to the
 * current runtime's InputState.
 */
using System.Numerics;

namespace Metroguard.Engine;

/// <summary>Keys the game and hosts know about.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    /// <summary>
    /// F12 has to stay the last key: InputState sizes its key arrays from it, so a key with a
    /// higher value would index past their end.
    /// </summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum PointerPhase { None, Began, Moved, Stationary, Ended }

/// <summary>One finger or mouse button. Positions are screen pixels, origin bottom-left, y up.</summary>
public struct Pointer
{
    public int Id;
    public Vector2 Position;
    public Vector2 Delta;
    public PointerPhase Phase;
    /// <summary>
    /// Already false in the frame of release, when the phase is Ended.
    /// </summary>
    public bool Down => Phase is PointerPhase.Began or PointerPhase.Moved or PointerPhase.Stationary;
}

/// <summary>
/// RightTrigger has to stay last, because the pad arrays are sized from it.
/// </summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Start, Select, LeftStick, RightStick, DpadUp, DpadDown, DpadLeft, DpadRight, LeftTrigger, RightTrigger }

/// <summary>
/// Input for one frame. Hosts (window or script) set raw state before the frame; the
/// "this frame" flags are cleared after it.
/// </summary>
public sealed class InputState
{
    private const int MaxPointers = 10;
    private readonly bool[] keys = new bool[(int)Key.F12 + 1];
    private readonly bool[] pressed = new bool[(int)Key.F12 + 1];
    private readonly bool[] released = new bool[(int)Key.F12 + 1];
    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private readonly bool[] pointerHeld = new bool[MaxPointers];
    private readonly bool[] pad = new bool[(int)GamepadButton.RightTrigger + 1];
    private readonly bool[] padPressed = new bool[(int)GamepadButton.RightTrigger + 1];

    public Vector2 MousePosition { get; set; }
    public float ScrollDelta { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public bool GamepadConnected { get; set; }
    /// <summary>The secondary (right) mouse button is held; it is no pointer, so it never clicks widgets.</summary>
    public bool MouseRight { get; set; }

    public bool GetKey(Key k) => keys[(int)k];
    public bool GetKeyDown(Key k) => pressed[(int)k];
    public bool GetKeyUp(Key k) => released[(int)k];
    public bool GetButton(GamepadButton b) => pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => padPressed[(int)b];

    /// <summary>True when any key went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    public void SetKey(Key k, bool down)
    {
        var i = (int)k;
        // A repeated report of the same state is no edge, so key repeat from a host doesn't raise
        // the pressed flag again.
        if (keys[i] == down) return;
        keys[i] = down;
        // A key that goes down and up within one frame leaves both flags set, so a short tap is
        // still seen although GetKey returns false.
        if (down) { pressed[i] = true; AnyKeyDown = true; }
        else released[i] = true;
    }

    public void SetButton(GamepadButton b, bool down)
    {
        var i = (int)b;
        if (pad[i] == down) return;
        pad[i] = down;
        if (down) padPressed[i] = true;
    }

    /// <summary>Sets a pointer's state for this frame; the phase follows from the previous frame.</summary>
    public void SetPointer(int id, bool down, Vector2 position)
    {
        if (id < 0 || id >= MaxPointers) return;
        ref var p = ref pointers[id];
        var wasDown = pointerHeld[id];
        p.Id = id;
        if (down && !wasDown)
        {
            // Delta starts at zero, so a new touch doesn't report a jump from where the slot was
            // last used.
            p.Phase = PointerPhase.Began;
            p.Delta = Vector2.Zero;
        }
        else if (down)
        {
            // Sums over several reports in one frame: from x 10 to 13 and then 15 gives 3 + 2 = 5.
            // The phase follows the sum, so moving away and back again counts as Stationary.
            p.Delta += position - p.Position;
            p.Phase = p.Delta == Vector2.Zero ? PointerPhase.Stationary : PointerPhase.Moved;
        }
        else if (wasDown)
        {
            p.Delta += position - p.Position;
            p.Phase = PointerPhase.Ended;
        }
        else
        {
            p.Phase = PointerPhase.None;
        }
        // Stored only after the branches above, which need the old position for the delta.
        p.Position = position;
        pointerHeld[id] = down;
        // Pointer 0 also drives the mouse position, even while it is up, so hovering works.
        if (id == 0) MousePosition = position;
    }

    public int PointerCapacity => MaxPointers;

    /// <summary>
    /// Refers to the live slot, so later reports and EndFrame show through it; copy the value to
    /// keep it. An id outside 0 to 9 throws here, while the mouse button queries return false.
    /// </summary>
    public ref readonly Pointer GetPointer(int id) => ref pointers[id];

    public bool GetMouseButton(int id) => id >= 0 && id < MaxPointers && pointerHeld[id];
    public bool GetMouseButtonDown(int id) => id >= 0 && id < MaxPointers && pointers[id].Phase == PointerPhase.Began;
    public bool GetMouseButtonUp(int id) => id >= 0 && id < MaxPointers && pointers[id].Phase == PointerPhase.Ended;

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        AnyKeyDown = false;
        ScrollDelta = 0;
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            p.Delta = Vector2.Zero;
            // A held pointer settles to Stationary, so it stays down in the next frame even if the
            // host reports nothing new for it.
            if (p.Phase == PointerPhase.Ended) p.Phase = PointerPhase.None;
            else if (p.Phase is PointerPhase.Began or PointerPhase.Moved) p.Phase = PointerPhase.Stationary;
        }
    }
}

/// <summary>The current runtime's input.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on each access, so a change of the current runtime takes effect at once.
    /// </summary>
    private static InputState S => Runtime.Current.Input;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int i) => S.GetMouseButton(i);
    public static bool GetMouseButtonDown(int i) => S.GetMouseButtonDown(i);
    public static bool GetMouseButtonUp(int i) => S.GetMouseButtonUp(i);
    public static Vector2 MousePosition => S.MousePosition;
    public static Vector2 LeftStick => S.LeftStick;
    public static Vector2 RightStick => S.RightStick;
    public static bool GetButton(GamepadButton b) => S.GetButton(b);
    public static bool GetButtonDown(GamepadButton b) => S.GetButtonDown(b);
}

using System.Numerics;
using Metroguard.Engine;

namespace Metroguard.Content.Autopilot;

/// <summary>
/// A bot's hands: keys, pad sticks and clicks, set on the same input state that a window or an
/// input script fills before each frame. Nothing else of the game is touched.
/// </summary>
public sealed class BotHands
{
    private readonly Runtime rt;
    private readonly int[] releaseAt = new int[(int)Key.F12 + 1];
    private readonly int pressId;
    private bool pressHeld;
    private Vector2 pressAt;

    public BotHands(Runtime rt)
    {
        this.rt = rt ?? throw new ArgumentNullException(nameof(rt));
        pressId = rt.Input.PointerCapacity - 1;
    }

    private InputState In => rt.Input;
    private int Frame => rt.Time.FrameCount;

    /// <summary>Lets go of taps that are due and of last frame's click. Called before the bot thinks.</summary>
    public void BeginFrame()
    {
        for (var i = 1; i < releaseAt.Length; i++)
        {
            if (releaseAt[i] == 0 || Frame < releaseAt[i]) continue;
            releaseAt[i] = 0;
            In.SetKey((Key)i, false);
        }
        if (pressHeld)
        {
            In.SetPointer(pressId, false, pressAt);
            pressHeld = false;
        }
    }

    public void Hold(Key k, bool down)
    {
        releaseAt[(int)k] = 0;
        In.SetKey(k, down);
    }

    public bool Holding(Key k) => In.GetKey(k);

    /// <summary>Presses <paramref name="k"/> now and lets go after <paramref name="frames"/> frames (a key already held is left alone).</summary>
    public void Tap(Key k, int frames = 2)
    {
        if (In.GetKey(k)) return;
        In.SetKey(k, true);
        releaseAt[(int)k] = Frame + Math.Max(1, frames);
    }

    /// <summary>The pad's left stick (x right, y forward of the camera); zero lets go.</summary>
    public void Move(Vector2 stick)
    {
        In.GamepadConnected = true;
        In.LeftStick = stick.LengthSquared() > 1 ? Vector2.Normalize(stick) : stick;
    }

    /// <summary>The pad's right stick, which turns the camera.</summary>
    public void Look(Vector2 stick)
    {
        In.GamepadConnected = true;
        In.RightStick = stick.LengthSquared() > 1 ? Vector2.Normalize(stick) : stick;
    }

    public void MouseRight(bool down) => In.MouseRight = down;

    /// <summary>Clicks at a screen point (down now, up on the next frame), as a finger or the mouse would.</summary>
    public void Click(Vector2 at)
    {
        if (pressHeld) return;
        pressAt = at;
        In.SetPointer(pressId, true, at);
        pressHeld = true;
    }

    /// <summary>Lets go of every key and stick.</summary>
    public void ReleaseAll()
    {
        for (var i = 1; i < releaseAt.Length; i++)
        {
            releaseAt[i] = 0;
            In.SetKey((Key)i, false);
        }
        In.LeftStick = Vector2.Zero;
        In.RightStick = Vector2.Zero;
        In.MouseRight = false;
    }
}

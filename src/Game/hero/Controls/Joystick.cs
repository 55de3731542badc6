/*
 * Turns one pointer's press, drag and release into a handle offset that OnUpdate publishes as
 * Value. The shared fingerId works as a lock: Press takes it, DragTo and Release act only for its
 * holder, and RestJoystick frees it. With isFlyJoy set, downCount also tells a tap from a drag:
 * Press sets 2, a drag clears it, and JockDownInvoke, run a little after the release, asks mainUI
 * to land if the 2 is still there. GlidingBtnDown takes the same route with 1 to toggle cruise.
 */
using System.Numerics;
using Metroguard.Engine;

/// <summary>What the up/down handle asks of the HUD: a tap lands the flyer, the glide button toggles cruise.</summary>
public interface IFlyStickHud
{
    void OnFlyDown();
    void OnXunHangDown();
}

/// <summary>
/// On-screen stick: a ring and a handle that follows the finger up to <see cref="maxRadius"/>.
/// Every frame it reports the handle offset over the radius. Fingers, the mouse and the desktop
/// keys all come in through <see cref="Press"/>, <see cref="DragTo"/> and <see cref="Release"/>.
/// </summary>
public sealed class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    [Flags]
    public enum Direction
    {
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>No pointer owns the stick.</summary>
    public const int NoFinger = int.MinValue;

    public float maxRadius = 100;
    /// <summary>
    /// -1 has every bit set, so both axes start active.
    /// </summary>
    public Direction activatedAxis = (Direction)(-1);
    public bool dynamic = true;
    public Transform? handle;
    public Transform? backGround;
    public bool isFrzzX;
    public bool isFrzzY;
    public bool isFlyJoy;
    public UIEvent<Vector2> OnValueChanged = new();
    public UIEvent<Vector2> OnPointerDown = new();
    public UIEvent<Vector2> OnPointerUp = new();
    public int downCount;
    public IFlyStickHud? mainUI;
    public bool isFly;
    public Vector3 backGroundOriginLocalPostion;
    public Vector3 pointerDownPosition;
    public int fingerId = NoFinger;

    public bool IsDraging => fingerId != NoFinger;

    /// <summary>
    /// Writing the dynamic field directly skips ConfigJoystick, which decides whether the area or
    /// the knob takes touches.
    /// </summary>
    public bool DynamicJoystick
    {
        get => dynamic;
        set
        {
            if (dynamic == value) return;
            dynamic = value;
            ConfigJoystick();
        }
    }

    /// <summary>The value reported this frame.</summary>
    public Vector2 Value
    {
        get
        {
            // A handle at (50, 0) with a radius of 100 gives (0.5, 0); a zero radius would divide
            // by zero.
            if (handle is null || maxRadius == 0) return Vector2.Zero;
            var p = handle.LocalPosition;
            return new Vector2(p.X / maxRadius, p.Y / maxRadius);
        }
    }

    private SceneObject? glidingBtn;

    protected override void OnCreate()
    {
        if (backGround is not null) backGroundOriginLocalPostion = backGround.LocalPosition;
        glidingBtn = Transform.Find("GlidingBtn")?.SceneObject;
    }

    protected override void OnStart()
    {
        glidingBtn ??= Transform.Find("GlidingBtn")?.SceneObject;
        ConfigJoystick();
    }

    protected override void OnUpdate() => OnValueChanged.Invoke(Value);

    protected override void OnDisable() => RestJoystick();

    /// <summary>
    /// Implemented explicitly because the event fields already use the names OnPointerDown and
    /// OnPointerUp.
    /// </summary>
    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Press(e.PointerId, e.Position, e.PressEventCamera as Camera);

    void IDragHandler.OnDrag(PointerEventData e) => DragTo(e.PointerId, e.Position);

    void IPointerUpHandler.OnPointerUp(PointerEventData e) => Release(e.PointerId, e.Position);

    /// <summary>A pointer goes down on the stick. False when it is ignored.</summary>
    public bool Press(int pointerId, Vector2 screen, Camera? camera = null)
    {
        // Ids from -1 up are accepted, so NoFinger can never be an owner; a second pointer is
        // refused while one holds the stick.
        if (pointerId < -1 || IsDraging) return false;
        fingerId = pointerId;
        pointerDownPosition = new Vector3(screen, 0);
        if (backGround is not null)
        {
            backGround.SceneObject.SetActive(true);
            if (dynamic) PlaceRing(screen, camera);
        }
        OnPointerDown.Invoke(screen);
        JockBtnDown();
        return true;
    }

    private void PlaceRing(Vector2 screen, Camera? camera)
    {
        var ring = backGround!;
        if (camera is not null)
        {
            // The ring's own depth is kept, so it moves under the pointer without coming nearer to
            // the camera or going farther away.
            var z = camera.WorldToScreenPoint(ring.Position).Z;
            ring.Position = camera.ScreenToWorldPoint(new Vector3(screen, z));
        }
        else
        {
            ring.Position = new Vector3(screen, ring.Position.Z);
        }
        var l = ring.LocalPosition;
        // l is updated here too, so that with both flags set the next line writes X as 0 and not
        // the old value.
        if (isFrzzX) ring.LocalPosition = l = new Vector3(0, l.Y, 0);
        if (isFrzzY) ring.LocalPosition = new Vector3(l.X, 0, 0);
    }

    /// <summary>The owning pointer moved to <paramref name="screen"/>.</summary>
    public void DragTo(int pointerId, Vector2 screen)
    {
        if (pointerId != fingerId || !IsDraging) return;
        var d = screen - new Vector2(pointerDownPosition.X, pointerDownPosition.Y);
        var len = d.Length();
        // With a radius of 100, a drag of (300, 400) has length 500 and ends at (60, 80), while
        // (30, 40) stays as it is. An inactive or frozen axis is then zeroed without rescaling the
        // other. maxRadius must not be negative, or Math.Clamp throws.
        var r = Math.Clamp(len, 0, maxRadius);
        var n = len > 0 ? d / len : Vector2.Zero;
        var x = (activatedAxis & Direction.Horizontal) != 0 ? r * n.X : 0;
        var y = (activatedAxis & Direction.Vertical) != 0 ? r * n.Y : 0;
        if (isFrzzX) x = 0;
        if (isFrzzY) y = 0;
        if (handle is not null) handle.LocalPosition = new Vector3(x, y, 0);
        // Moving cancels the pending tap, so the release will not land; isFly lets the glide
        // button work from now on.
        downCount = 0;
        isFly = true;
        GlidingButton()?.SetActive(true);
    }

    /// <summary>The owning pointer was lifted at <paramref name="screen"/>.</summary>
    public void Release(int pointerId, Vector2 screen)
    {
        if (pointerId != fingerId || !IsDraging) return;
        if (!isFlyJoy) backGround?.SceneObject.SetActive(false);
        // The tap check runs 0.2 after release and the count clears 0.5 after the press: a release
        // at 0.25 is checked at 0.45 and counts, one at 0.4 is checked at 0.6 and does not.
        Invoke(nameof(JockDownInvoke), 0.2f);
        // Centres the handle and frees the finger before OnPointerUp fires, so listeners see a
        // resting stick.
        RestJoystick();
        OnPointerUp.Invoke(screen);
    }

    /// <summary>
    /// Also runs on disable, where it drops the owner without raising OnPointerUp.
    /// </summary>
    public void RestJoystick()
    {
        if (backGround is not null) backGround.LocalPosition = backGroundOriginLocalPostion;
        if (handle is not null) handle.LocalPosition = Vector3.Zero;
        fingerId = NoFinger;
    }

    public void ConfigJoystick()
    {
        // A fixed ring's present position becomes the one RestJoystick returns it to.
        if (!dynamic && backGround is not null) backGroundOriginLocalPostion = backGround.LocalPosition;
        if (GetComponent<Image>() is { } area) area.RaycastTarget = dynamic;
        if (handle?.SceneObject.GetComponent<Image>() is { } knob) knob.RaycastTarget = !dynamic;
    }

    public void JockBtnDown()
    {
        downCount = 2;
        Invoke(nameof(JockBtnDownClear), 0.5f);
    }

    public void GlidingBtnDown()
    {
        downCount = 1;
        Invoke(nameof(JockBtnDownClear), 0.5f);
        JockDownInvoke();
    }

    public void JockDownInvoke()
    {
        if (!isFlyJoy) return;
        if (downCount == 2)
        {
            mainUI?.OnFlyDown();
            isFly = false;
            isFrzzY = false;
            // Landing also unfreezes Y and hides the glide button until the next drag.
            GlidingButton()?.SetActive(false);
        }
        else if (downCount == 1 && isFly)
        {
            mainUI?.OnXunHangDown();
            // While cruise is on, the frozen Y keeps drags from reporting any climb or descent.
            isFrzzY = !isFrzzY;
        }
    }

    public void JockBtnDownClear() => downCount = 0;

    private SceneObject? GlidingButton() => glidingBtn is not null && glidingBtn.IsAlive ? glidingBtn : null;
}

/*
 * Integrates four button flags into a steering and a pedal value, both held within −1 to 1. The
 * pointer handlers set or clear the flags, and OnUpdate moves the values by frame time.
 */
using Metroguard.Engine;

/// <summary>Four touch buttons that give the drivable car smoothed steering and pedal values.</summary>
public sealed class PhoneCtrl : Behaviour
{
    public const int Left = 1, Right = 2, Up = 3, Down = 4;

    public float horizontalInput;
    public float verticalInput;
    public bool left, right, up, down;

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // Holding a side from centre reaches full lock in one second.
        if (left) horizontalInput -= dt;
        else if (right) horizontalInput += dt;
        horizontalInput = Math.Clamp(horizontalInput, -1f, 1f);

        if (up) verticalInput += dt;
        else if (down) verticalInput -= dt;
        else verticalInput = 0;
        verticalInput = Math.Clamp(verticalInput, -1f, 1f);

        // With no side held, steering returns to centre at 5 per second, so 0.4 fades in 0.08 s.
        if (!left && !right) horizontalInput = MathX.MoveTowards(horizontalInput, 0, 5 * dt);
    }

    public void OnPointDown(int id)
    {
        switch (id)
        {
            case Left: left = true; right = false; break;
            case Right: right = true; left = false; break;
            case Up: up = true; down = false; break;
            case Down: down = true; up = false; break;
        }
    }

    public void OnPointUP(int id)
    {
        switch (id)
        {
            // Release puts steering at 0.4 on the other side; OnPointExit instead lets the current
            // value fade.
            case Left: left = false; horizontalInput = 0.4f; break;
            case Right: right = false; horizontalInput = -0.4f; break;
            case Up: up = false; break;
            case Down: down = false; break;
        }
    }

    public void OnPointExit(int id)
    {
        switch (id)
        {
            case Left: left = false; break;
            case Right: right = false; break;
            case Up: up = false; break;
            case Down: down = false; break;
        }
    }
}

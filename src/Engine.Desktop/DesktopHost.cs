/*
 * Drives a runtime inside a raylib window until the window or the game asks to close. Run checks
 * for a display, opens the window, then repeats one fixed order: display settings, input, the
 * BeforeFrame hook, the runtime's step, the 3D scene, overlays, statistics, screenshot, present.
 * FeedInput turns polled device state into the runtime's input, using arrays and objects that Run
 * keeps between frames to notice changes. ApplyDisplay and ToggleFullscreen change the window and
 * mirror the result in runtime.Screen. Teardown sits in a finally block, because GPU objects have
 * to be released before the window and its GL context go.
 */
using System.Numerics;
using Raylib_cs;

namespace Metroguard.Engine.Desktop;

/// <summary>Runs a runtime in a window: input in, frames stepped, the scene drawn, sound played.</summary>
public static class DesktopHost
{
    /// <summary><see cref="Run"/>'s code when no window could be opened (no display, no OpenGL 3.3).</summary>
    public const int NoWindow = 3;
    /// <summary><see cref="Run"/>'s code when the graphics library could not be loaded.</summary>
    public const int NoGraphicsLibrary = 4;

    /// <summary>
    /// In seconds, the most game time one frame may advance. After a 0.5 s stall the runtime is
    /// stepped by 0.1 s, so the game slows down instead of taking one huge step.
    /// </summary>
    private const float MaxFrameTime = 0.1f;
    /// <summary>
    /// Measured on the stick's length, which runs from 0 at rest to about 1 at the rim; Stick
    /// rescales what lies beyond it.
    /// </summary>
    private const float StickDeadZone = 0.15f;

    /// <summary>Drawn after the 3D scene each frame, in order: the current runtime's list.</summary>
    public static IList<IOverlayDrawer> Overlays => OverlaysOf(Runtime.Current);

    /// <summary>The overlays a runtime's window draws.</summary>
    public static IList<IOverlayDrawer> OverlaysOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.GetOrCreate<OverlayList>();
    }

    /// <summary>
    /// A private type of its own: other code cannot ask Services for this list by type and has to
    /// go through OverlaysOf.
    /// </summary>
    private sealed class OverlayList : List<IOverlayDrawer>;

    /// <summary>
    /// Indexed by the numeric value of the engine's Key. Keys without a partner stay
    /// KeyboardKey.Null, which FeedInput skips.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Engine button on the left, raylib's name for the same place on the pad on the right.
    /// Triggers are read here as plain on/off buttons; a button missing from this table is not fed
    /// to the runtime.
    /// </summary>
    private static readonly (Engine.GamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadMap =
    [
        (Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Engine.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Engine.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Engine.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Engine.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Engine.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Engine.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Engine.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Engine.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Engine.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Engine.GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (Engine.GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
    ];

    /// <summary>Opens the window and runs until it is closed. 0 on a normal close; non-zero when no window could be opened.</summary>
    public static int Run(Runtime runtime, DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        // Settled before the first raylib call, so a machine without a display gets a clear
        // message and exit code. Either variable being set is enough to go on.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("error: no display to open a window on (DISPLAY is not set); run with --headless or under xvfb-run");
            return NoWindow;
        }
        // DISPLAY can be set and still lead nowhere, so the X display is tried first. The probe is
        // skipped when Wayland is offered, as the window may then not need X at all.
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && !X11Probe.CanOpen(x11))
        {
            Console.Error.WriteLine($"error: the display '{x11}' could not be opened; run with --headless or under xvfb-run");
            return NoWindow;
        }

        using var shots = new ScreenshotGuard();
        try
        {
            // The first call into the native library, so a missing or unfit library shows up here
            // and has to stay inside this try.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow;
            if (options.UseMsaa) flags |= ConfigFlags.Msaa4xHint;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            // Multisampling is fixed when the window is created, so the flags must be set before
            // InitWindow.
            Raylib.SetConfigFlags(flags);
            shots.BeforeInit();
            try { Raylib.InitWindow(Math.Max(options.Width, 64), Math.Max(options.Height, 64), options.Title); }
            finally { shots.AfterInit(); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine($"error: the graphics library could not be loaded: {e.Message}");
            return NoGraphicsLibrary;
        }
        // raylib does not throw when window creation fails; this query is how the failure is
        // found.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: the window could not be opened (no usable display or OpenGL 3.3)");
            return NoWindow;
        }

        // Escape belongs to the game; closing is the window's job.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen(runtime);
        var cache = new GpuCache();
        var drawer = new SceneDrawer(cache, options.Look, options.EffectiveRenderPath);
        var overlay = new OverlayContext(cache);
        var stats = new StatsOverlay(options.ShowFrameStats);
        var audio = StartAudio(runtime);
        var rs = RenderSystem.Of(runtime);
        // A value no real cap has, so the first frame passes its cap to raylib; later frames do so
        // only on a change.
        var targetFps = int.MinValue;
        // The last settings version put into effect. While the game's version is still 0, the
        // window stays as the options opened it.
        var displayApplied = 0;
        var vsyncOn = options.VSync;
        var frame = 0;
        var shotTaken = false;
        var physicalKeys = new bool[KeyMap.Length];
        var mouse = new MouseSeen();
        try
        {
            while (true)
            {
                if (Raylib.WindowShouldClose() || runtime.CloseRequested) break;
                // Counts from 1, so ScreenshotAtFrame = 1 means the first frame drawn, and 0 is
                // never reached.
                frame++;
                var display = runtime.FindModule<DisplaySettings>();
                if (display is not null && display.Version != displayApplied)
                {
                    displayApplied = display.Version;
                    ApplyDisplay(runtime, display, ref vsyncOn);
                }
                var fps = display?.EffectiveFrameCap(runtime.Time.TargetFrameRate) ?? runtime.Time.TargetFrameRate;
                if (fps != targetFps)
                {
                    targetFps = fps;
                    // raylib takes 0 as no cap, so negative rates also run uncapped.
                    Raylib.SetTargetFPS(Math.Max(0, targetFps));
                }

                // Comes before BeforeFrame, so a script's input is laid over the real devices and
                // reaches this frame's step.
                FeedInput(runtime, physicalKeys, mouse);
                // Kept until the drawing is done: the key is pressed now, but the picture to save
                // does not exist yet.
                var f12 = HandleWindowKeys(runtime);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) stats.Visible = !stats.Visible;
                // Refreshed before the step, so game code that runs this frame sees the size after
                // a resize or mode change.
                runtime.Screen.Width = Raylib.GetScreenWidth();
                runtime.Screen.Height = Raylib.GetScreenHeight();
                options.BeforeFrame?.Invoke(runtime);
                runtime.Step(Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime));

                cache.BeginFrame();
                Raylib.BeginDrawing();
                // Read after the step, which may have switched or destroyed the camera. Without
                // one the frame is black, but overlays and statistics are still drawn.
                var cam = rs.MainCamera;
                Raylib.ClearBackground(cam is null ? Raylib_cs.Color.Black : SceneDrawer.ToRl(cam.ClearColor with { A = 1f }));
                if (cam is not null) drawer.Draw(rs, cam);
                DrawOverlays(overlay, runtime);
                stats.Draw(rs, drawer);

                // Tested after drawing, so at least one frame is drawn even with MaxFrames = 0.
                // With MaxFrames = 60 and a shot due at frame 90, the run ends at 60 and the
                // warning below is logged.
                var done = options.MaxFrames is { } max && frame >= max;
                if (options.ScreenshotPath is { } path && frame == options.ScreenshotAtFrame)
                {
                    // Has to come before EndDrawing, which swaps the buffers. Overlays and
                    // statistics are already drawn, so they appear in the picture.
                    SaveScreenshot(path);
                    shotTaken = true;
                    done = true;
                }
                else if (f12) SaveScreenshot(ScreenshotName(options.DataDir, frame));
                shots.EndDrawing();
                // EndDrawing has just measured this frame, waiting included. The next pass reads
                // the same value as its step time.
                var ft = Raylib.GetFrameTime();
                stats.Add(ft);
                options.AfterFrame?.Invoke(ft);
                if (done) break;
            }
        }
        finally
        {
            if (options.ScreenshotPath is not null && !shotTaken)
                Log.Warning($"no screenshot saved: the window closed before frame {options.ScreenshotAtFrame}");
            // The scene is still whole here: quitting destroys every object of the run.
            if (frame > 0) options.BeforeQuit?.Invoke(runtime);
            // Quit runs while audio and graphics are still up. The backend is then detached before
            // it is disposed, so the audio system holds no dead one, and the window closes last.
            runtime.Quit();
            if (audio is not null)
            {
                AudioSystem.Of(runtime).Backend = null;
                audio.Dispose();
                Raylib.CloseAudioDevice();
            }
            drawer.Dispose();
            cache.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Returns null when there is no device, which also tells Run's cleanup that there is no
    /// backend to detach and no device to close.
    /// </summary>
    private static RaylibAudio? StartAudio(Runtime runtime)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("no audio device: running silent");
            return null;
        }
        var backend = new RaylibAudio();
        AudioSystem.Of(runtime).Backend = backend;
        return backend;
    }

    /// <summary>The mouse as last fed in; null position until it is first read.</summary>
    private sealed class MouseSeen
    {
        public Vector2? Position;
        public bool Down;
    }

    /// <summary>
    /// Writes what it saw back into physicalKeys and mouse, so the caller must pass the same two
    /// objects each frame.
    /// </summary>
    private static void FeedInput(Runtime runtime, bool[] physicalKeys, MouseSeen mouse)
    {
        var input = runtime.Input;
        // Keys follow the keyboard's changes only, so a key an input script holds stays held.
        for (var k = 1; k < KeyMap.Length; k++)
        {
            if (KeyMap[k] == KeyboardKey.Null) continue;
            var down = Raylib.IsKeyDown(KeyMap[k]);
            if (down == physicalKeys[k]) continue;
            physicalKeys[k] = down;
            input.SetKey((Key)k, down);
        }

        var m = Raylib.GetMousePosition();
        // raylib counts y down from the top and the engine up from the bottom: in a window 720
        // high, a mouse at y = 100 becomes 620.
        var pos = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        // The position starts as null, which differs from any real one, so the first frame feeds
        // the pointer in.
        var button = Raylib.IsMouseButtonDown(MouseButton.Left);
        // Like the keys: only a real change of the mouse overrides a scripted pointer.
        if (mouse.Position != pos || mouse.Down != button)
        {
            input.SetPointer(0, button, pos);
            mouse.Position = pos;
            mouse.Down = button;
        }
        // Unlike keys and pointer, these are overwritten each frame, so a script has to set them
        // again in BeforeFrame.
        input.ScrollDelta = Raylib.GetMouseWheelMove();
        input.MouseRight = Raylib.IsMouseButtonDown(MouseButton.Right);

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        if (!pad)
        {
            input.LeftStick = Vector2.Zero;
            input.RightStick = Vector2.Zero;
            return;
        }
        input.LeftStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.RightStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        foreach (var (ours, theirs) in PadMap) input.SetButton(ours, Raylib.IsGamepadButtonDown(0, theirs));
    }

    /// <summary>Stick with y up and a round dead zone.</summary>
    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, -y);
        var len = v.Length();
        if (len < StickDeadZone) return Vector2.Zero;
        // Keeps the direction and stretches the rest of the range to 0..1, so movement starts from
        // zero at the edge of the dead zone. A length of 0.575 gives (0.575 - 0.15) / 0.85 = 0.5;
        // a corner reading longer than 1 is held at 1.
        return v / len * MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
    }

    /// <summary>F11 toggles fullscreen; true when F12 asks for a screenshot.</summary>
    private static bool HandleWindowKeys(Runtime runtime)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen(runtime);
        return Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    private static void ToggleFullscreen(Runtime runtime)
    {
        Raylib.ToggleBorderlessWindowed();
        runtime.Screen.Fullscreen = !runtime.Screen.Fullscreen;
    }

    /// <summary>Window mode, size and vsync as the game asked; the frame cap is read every frame.</summary>
    private static void ApplyDisplay(Runtime runtime, DisplaySettings d, ref bool vsyncOn)
    {
        // Handled before the WindowFixed check, so vsync still follows the game when the window's
        // mode and size may not change.
        if (d.VSync != vsyncOn)
        {
            if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsyncOn = d.VSync;
        }
        if (d.WindowFixed) return;
        // The window itself is asked, because F11 changes its mode without touching
        // DisplaySettings.
        var borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        var full = Raylib.IsWindowFullscreen();
        // Back to a plain window first: size changes and the other full-screen kind start from there.
        if (borderless && d.Mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        if (full && d.Mode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        switch (d.Mode)
        {
            case WindowMode.Windowed:
                if (Raylib.GetScreenWidth() != d.Width || Raylib.GetScreenHeight() != d.Height) Raylib.SetWindowSize(d.Width, d.Height);
                break;
            case WindowMode.Borderless:
                if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
                break;
            case WindowMode.Fullscreen:
                if (!Raylib.IsWindowFullscreen())
                {
                    // Exclusive full screen takes the window's size as the video mode.
                    Raylib.SetWindowSize(d.Width, d.Height);
                    Raylib.ToggleFullscreen();
                }
                break;
        }
        runtime.Screen.Fullscreen = d.Mode != WindowMode.Windowed;
    }

    /// <summary>
    /// Reuses one context, refilled each frame with the current size.
    /// </summary>
    private static void DrawOverlays(OverlayContext ctx, Runtime runtime)
    {
        var overlays = OverlaysOf(runtime);
        if (overlays.Count == 0) return;
        ctx.Runtime = runtime;
        ctx.Width = Raylib.GetScreenWidth();
        ctx.Height = Raylib.GetScreenHeight();
        // Count is read again on each pass, so an overlay may add another while drawing, and the
        // new one is drawn in this same frame.
        for (var i = 0; i < overlays.Count; i++)
        {
            // Caught one by one, so a failing overlay is logged and the ones after it still draw.
            try { overlays[i].Draw(ctx); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }

    /// <summary>
    /// Frame 42 gives screenshot-000042.png; the zero padding keeps names in frame order when
    /// sorted.
    /// </summary>
    private static string ScreenshotName(string? dir, int frame)
    {
        var folder = dir ?? Directory.GetCurrentDirectory();
        return Path.Combine(folder, $"screenshot-{frame:D6}.png");
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/> as a PNG.</summary>
    private static void SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // raylib queues shapes and text; without this flush, overlay parts still waiting in
            // the batch would be missing from the image.
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            // raylib picks the format from the file extension, so the path should end in .png.
            // Failure comes back as false, not as an exception.
            var ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (ok) Log.Info($"screenshot saved: {full}");
            else Log.Warning($"screenshot not saved: could not write {full}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"screenshot not saved: {e.Message}");
        }
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        // Sized by F12, so the keys mapped below must not have a higher value; one that did would
        // throw while KeyMap is being initialised.
        var map = new KeyboardKey[(int)Key.F12 + 1];
        // These three loops rely on both enums listing the range without gaps and in the same
        // order: Key.A + 2 lands on KeyboardKey.C.
        for (var k = Key.A; k <= Key.Z; k++) map[(int)k] = KeyboardKey.A + (k - Key.A);
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map[(int)k] = KeyboardKey.Zero + (k - Key.Alpha0);
        for (var k = Key.F1; k <= Key.F12; k++) map[(int)k] = KeyboardKey.F1 + (k - Key.F1);
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        return map;
    }
}

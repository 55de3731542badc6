namespace Metroguard.Engine;

public sealed class RuntimeOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Folder for prefs, logs and screenshots; null keeps prefs in memory only.</summary>
    public string? DataDir { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public DateTime? Today { get; init; }

    /// <summary>Game options from the command line ("game-type", "hero"...), read by game code.</summary>
    public IReadOnlyDictionary<string, string> Settings { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>A setting parsed as an integer, or <paramref name="defaultValue"/> when missing or not a number.</summary>
    public int GetSetting(string key, int defaultValue) =>
        Settings.TryGetValue(key, out var v) && int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var i) ? i : defaultValue;
}

/// <summary>
/// An engine subsystem stepped by the runtime at fixed points of the frame (physics, tweens,
/// animation, navigation, UI, audio). Lower <see cref="Order"/> runs first within a point.
/// </summary>
public abstract class EngineModule
{
    public Runtime Runtime { get; internal set; } = null!;
    public virtual int Order => 0;
    /// <summary>After the input is in, before any fixed step.</summary>
    public virtual void FrameStart() { }
    /// <summary>Each fixed step, after the behaviours' fixed steps (physics steps here).</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the behaviours' updates, before routines.</summary>
    public virtual void AfterUpdate() { }
    /// <summary>After routines (tweens step here).</summary>
    public virtual void AfterRoutines() { }
    /// <summary>After late updates (animators and their IK pass).</summary>
    public virtual void Animate() { }
    /// <summary>Visibility of renderers to cameras.</summary>
    public virtual void Visibility() { }
    /// <summary>After the GUI pass, at the end of the frame.</summary>
    public virtual void FrameEnd() { }
    /// <summary>The active scene is about to be replaced.</summary>
    public virtual void SceneUnloading(Scene scene) { }
}

/// <summary>
/// One running engine: scenes, clock, scheduler, input, prefs and modules. Static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Prefs"/>...) read the current one.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<EngineModule> modules = new();
    private readonly Dictionary<Type, EngineModule> moduleByType = new();
    private EngineModule[] moduleArray = [];

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Services = new RuntimeServices();
        current = this;
        Time = new TimeState();
        Random = new RandomSource(Options.Seed);
        Clock = new ClockService(Options.Today);
        Screen = new ScreenState(Options.ScreenWidth, Options.ScreenHeight);
        Input = new InputState();
        Prefs = new PrefsStore(Options.DataDir);
        Resources = new ResourceRegistry();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Scenes = new SceneRegistry(this);
        StateProviders = new StateProviders();
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime: create one with new Runtime() first");

    public static bool HasCurrent => current is not null;

    public void MakeCurrent() => current = this;

    public RuntimeOptions Options { get; }
    public TimeState Time { get; }
    public RandomSource Random { get; }
    public ClockService Clock { get; }
    public ScreenState Screen { get; }
    public InputState Input { get; }
    public PrefsStore Prefs { get; }
    public ResourceRegistry Resources { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public SceneRegistry Scenes { get; }
    /// <summary>Named sources of game state for the state dump.</summary>
    public StateProviders StateProviders { get; }
    /// <summary>State of this run that static faces reach: nothing in it is shared with another runtime.</summary>
    public RuntimeServices Services { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Gets the module of a type, creating it on first use.</summary>
    public T Module<T>() where T : EngineModule, new()
    {
        if (moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var created = new T { Runtime = this };
        moduleByType[typeof(T)] = created;
        modules.Add(created);
        modules.Sort((a, b) => a.Order.CompareTo(b.Order));
        moduleArray = modules.ToArray();
        return created;
    }

    internal EngineModule[] ModuleList => moduleArray;

    public T? FindModule<T>() where T : EngineModule =>
        moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    /// <summary>Advances one frame by <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Step(float unscaledDelta)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            Time.BeginFrame(unscaledDelta);
            var mods = moduleArray;
            Scenes.FrameStart();
            foreach (var m in mods) m.FrameStart();
            Lifecycle.RunPendingStarts();

            Time.fixedSteps = 0;
            while (Time.TakeFixedStep())
            {
                Time.inFixedStep = true;
                Lifecycle.RunFixedSteps();
                foreach (var m in mods) m.FixedStep(Time.FixedDeltaTime);
                Scheduler.AfterFixedStep();
                Time.inFixedStep = false;
                Lifecycle.RunPendingStarts();
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdates();
            foreach (var m in mods) m.AfterUpdate();
            Scheduler.Step();
            foreach (var m in mods) m.AfterRoutines();
            Lifecycle.RunLateUpdates();
            foreach (var m in mods) m.Animate();
            foreach (var m in mods) m.Visibility();
            Lifecycle.RunGui();
            Scheduler.EndOfFrame();
            foreach (var m in mods) m.FrameEnd();
            Scenes.FrameEnd();
        }
        finally
        {
            Time.inFixedStep = false;
            InFrame = false;
            Input.EndFrame();
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Run(int frames, float dt = 1f / 30f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    public void SetPaused(bool paused)
    {
        MakeCurrent();
        Lifecycle.Broadcast(static t => t.Pause, b => b.OnAppPause(paused));
    }

    /// <summary>Runs quit callbacks and flushes prefs. Safe to call more than once.</summary>
    public void Quit()
    {
        MakeCurrent();
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(static t => t.Quit, static b => b.OnAppQuit());
        Scenes.UnloadAll();
        Prefs.Flush();
    }

    /// <summary>Asks the host to close after this frame (the game's own quit button).</summary>
    public void RequestQuit() => CloseRequested = true;

    public bool CloseRequested { get; private set; }
}

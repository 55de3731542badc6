using Metroguard.Content;
using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>Sets up a runtime from the options, opens the scene and hands it to a host.</summary>
internal static class Launcher
{
    public static int Run(LaunchOptions o, TextWriter stdout, TextWriter stderr)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            Seed = o.Seed,
            DataDir = o.DataDir,
            ScreenWidth = o.Width,
            ScreenHeight = o.Height,
            Settings = o.Settings,
        });
        rt.Screen.Fullscreen = o.Fullscreen;
        // The window as the command line opens it; the game's stored settings replace what it did not fix.
        var display = DisplaySettings.Of(rt);
        display.Set(o.Fullscreen ? WindowMode.Borderless : WindowMode.Windowed, o.Width, o.Height, true, null, 1f);
        display.WindowFixed = o.WindowGiven;
        try
        {
            GameContent.Register(rt);
            try
            {
                // A broken data asset stops start-up with one message naming the file and the field.
                rt.Resources.Load<ManagerVars>(ManagerVars.ResourcePath);
            }
            catch (DataAssetException e)
            {
                stderr.WriteLine($"metroguard: {e.Message}");
                return Program.RunError;
            }
            var scene = o.Scene ?? GameContent.DefaultScene(rt);
            if (!rt.Scenes.Exists(scene))
            {
                stderr.WriteLine($"metroguard: unknown scene '{scene}' (scenes: {string.Join(", ", rt.Scenes.BuildList)})");
                return Program.UsageError;
            }

            InputScript? script = null;
            if (o.InputScript is not null)
            {
                try { script = InputScript.Load(o.InputScript); }
                catch (InputScriptException e)
                {
                    stderr.WriteLine($"metroguard: {e.Message}");
                    return Program.UsageError;
                }
            }

            rt.Scenes.Load(scene);

            // A window run dumps its last frame before the runtime quits and destroys the scene.
            var dumpRc = 0;
            var dumped = false;
            void Dump(Runtime r)
            {
                dumped = true;
                try { StateDump.Write(r, o.DumpPath!); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"metroguard: cannot write the dump {o.DumpPath}: {e.Message}");
                    dumpRc = Program.RunError;
                    return;
                }
                stdout.WriteLine($"dump: {o.DumpPath} (scene {r.Scenes.Active.Name}, frame {r.Time.FrameCount})");
            }

            var rc = o.Headless && o.ScreenshotPath is null
                ? HeadlessHost.Run(rt, o.Frames ?? LaunchOptions.DefaultHeadlessFrames, o.Dt, script)
                : WindowHost.Run(rt, o, script, stderr, o.DumpPath is null ? null : Dump);
            if (rc != 0) return rc;
            if (o.DumpPath is not null && !dumped) Dump(rt);
            if (dumpRc != 0) return dumpRc;
            return 0;
        }
        finally
        {
            rt.Quit();
        }
    }
}

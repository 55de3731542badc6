/*
 * Declares the program's options, checks their values and turns a parsed command line into a
 * LaunchOptions for the caller's run function. Build wires it together: it creates the options,
 * attaches the parsers made by the helpers below, registers the options on the root command and
 * sets the action. A parser that meets a bad value adds an error to the parse result, and
 * System.CommandLine then reports the errors instead of calling the action. The action can
 * therefore rely on the ranges checked here.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Metroguard.App;

/// <summary>The command line: options, validation, and the action that starts a run.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Nothing runs while building; the caller parses and invokes the returned command, and the
    /// number that run returns becomes the result of that invocation.
    /// </summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: step frames with a fixed frame time" };
        var dt = new Option<float>("--dt") { Description = "Seconds per frame when headless", DefaultValueFactory = _ => 1f / 30f };
        // Nullable, so that a missing option stays null and differs from an explicit 0. The
        // headless default is only mentioned in the text here, not filled in.
        var frames = new Option<int?>("--frames") { Description = $"Frames to run, then quit (headless default {LaunchOptions.DefaultHeadlessFrames})" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 1 };
        var scene = new Option<string?>("--scene") { Description = "Scene to open (default: the first of the build list)" };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saves and settings", DefaultValueFactory = _ => LaunchOptions.DefaultDataDir() };
        var input = new Option<string?>("--input") { Description = "Input script to play back" };
        var dump = new Option<string?>("--dump") { Description = "Write a JSON state dump here at the end" };
        var shot = new Option<string?>("--screenshot") { Description = "Save a PNG of the window here (opens the window)" };
        var atFrame = new Option<int>("--at-frame") { Description = "Frame on which the screenshot is taken", DefaultValueFactory = _ => 90 };
        var width = new Option<int>("--width") { Description = "Window width in pixels", DefaultValueFactory = _ => 1280 };
        var height = new Option<int>("--height") { Description = "Window height in pixels", DefaultValueFactory = _ => 720 };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Open the window full screen" };
        var gameType = new Option<int?>("--game-type") { Description = "Game mode: 1 mission levels, 2 story, 3 siege, 4 survival" };
        var hero = new Option<int?>("--hero") { Description = "Hero to play (index of the hero list)" };
        var panel = new Option<string?>("--panel") { Description = "Panel to open on the first frame (RANKUP, GAMEOVER, MESSION, GIFT, SET, ACHIEVEMENT...)" };
        var bot = new Option<string?>("--bot") { Description = "Let a bot play: roam, siege, mission, story, survival or menu" };
        var soakEvery = new Option<int>("--soak-every") { Description = "Report the live counts and the heap every N frames (0: never)", DefaultValueFactory = _ => 0 };
        var soakFile = new Option<string?>("--soak-file") { Description = "Write the soak reports to this file instead of stderr" };
        var record = new Option<string?>("--record") { Description = "Record the seed and every frame's input into this file (headless)" };
        var replay = new Option<string?>("--replay") { Description = "Replay a recorded run (headless, in a throwaway data folder)" };

        // The option's type selects the overload: seconds may be fractions, while pixel sizes must
        // be whole numbers from 1. The name passed along is used only in error messages, so it has
        // to be kept equal to the declared one by hand.
        Positive(dt, "--dt");
        NotNegative(frames, "--frames");
        NotNegative(atFrame, "--at-frame");
        Positive(width, "--width");
        Positive(height, "--height");
        InRange(gameType, "--game-type", 1, 4);
        NotNegative(hero, "--hero");
        NotNegative(soakEvery, "--soak-every");
        bot.CustomParser = r =>
        {
            // The last token counts; without one the text is empty and goes through the same check
            // as any other.
            var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
            if (Metroguard.Content.Autopilot.Bot.Names.Contains(text)) return text;
            r.AddError($"--bot must be one of {string.Join(", ", Metroguard.Content.Autopilot.Bot.Names)}, not '{text}'");
            return null;
        };

        // Only options listed here are recognised. A new option needs its declaration, an entry in
        // this list and a line in the action below that reads it.
        var root = new RootCommand("Metroguard: an open-city action game")
        {
            headless, dt, frames, seed, scene, dataDir, input, dump, shot, atFrame, width, height, fullscreen, gameType, hero, panel,
            bot, soakEvery, soakFile, record, replay,
        };
        root.SetAction(r =>
        {
            // Holds only what was given, as culture-independent text: --game-type 2 --hero 0
            // yields "2" and "0". Hero 0 is kept because the test is for null, not for zero,
            // whereas an empty panel name is left out.
            var settings = new Dictionary<string, string>(StringComparer.Ordinal);
            if (r.GetValue(gameType) is { } gt) settings["game-type"] = gt.ToString(CultureInfo.InvariantCulture);
            if (r.GetValue(hero) is { } h) settings["hero"] = h.ToString(CultureInfo.InvariantCulture);
            if (r.GetValue(panel) is { Length: > 0 } pn) settings["panel"] = pn;
            // Width and Height carry their defaults even when nobody typed them, so WindowGiven
            // records whether any window option was typed. An explicit --width 1280 sets it,
            // although the value equals the default.
            return run(new LaunchOptions
            {
                Headless = r.GetValue(headless),
                Dt = r.GetValue(dt),
                Frames = r.GetValue(frames),
                Seed = r.GetValue(seed),
                Scene = r.GetValue(scene),
                DataDir = r.GetValue(dataDir) ?? LaunchOptions.DefaultDataDir(),
                InputScript = r.GetValue(input),
                DumpPath = r.GetValue(dump),
                ScreenshotPath = r.GetValue(shot),
                ScreenshotAtFrame = r.GetValue(atFrame),
                Width = r.GetValue(width),
                Height = r.GetValue(height),
                Fullscreen = r.GetValue(fullscreen),
                WindowGiven = Given(r, width) || Given(r, height) || Given(r, fullscreen),
                Settings = settings,
                Bot = r.GetValue(bot),
                SoakEvery = r.GetValue(soakEvery),
                SoakFile = r.GetValue(soakFile),
                RecordPath = r.GetValue(record),
                ReplayPath = r.GetValue(replay),
                FramesGiven = Given(r, frames),
            });
        });
        return root;
    }

    /// <summary>
    /// A value filled in from a default has an implicit result, and an option without any result
    /// gives null; neither counts as given.
    /// </summary>
    private static bool Given(ParseResult r, Option o) => r.GetResult(o) is { Implicit: false };

    // Custom parsers give one plain message per bad value instead of a conversion exception.
    private static void Positive(Option<float> o, string name) => o.CustomParser = r =>
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // The invariant culture makes the point the decimal mark on every system: "0.02" and
        // "2e-2" pass, "0,02" does not. The comparison turns away zero, negative numbers and NaN,
        // and the finite check turns away infinity, which is also what an overflowing "1e39"
        // parses to.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && float.IsFinite(v)) return v;
        r.AddError($"{name} must be a positive number of seconds, not '{text}'");
        // Only a placeholder, since the error just added keeps the action from running.
        return 0;
    };

    /// <summary>
    /// Shared by the whole-number parsers below. Both bounds are inclusive, and leaving out max
    /// means no upper limit beyond that of int. The out value can hold an out-of-range number when
    /// the result is false, so callers must test the result first.
    /// </summary>
    private static bool TryInt(ArgumentResult r, string name, int min, out int value, int max = int.MaxValue)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Parsing comes first, so "2.5" and "99999999999" fail before the range is looked at; with
        // bounds 1 and 4, "5" parses and then fails on the upper one.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max) return true;
        // Without a given maximum the message names only the lower bound, rather than showing the
        // largest int as if it were a limit.
        r.AddError(max == int.MaxValue
            ? $"{name} must be a whole number of at least {min}, not '{text}'"
            : $"{name} must be a whole number from {min} to {max}, not '{text}'");
        return false;
    }

    /// <summary>
    /// A refused value becomes null, the same as an absent option, but the recorded error still
    /// stops the run.
    /// </summary>
    private static void InRange(Option<int?> o, string name, int min, int max) => o.CustomParser = r => TryInt(r, name, min, out var v, max) ? v : null;

    private static void Positive(Option<int> o, string name) => o.CustomParser = r => TryInt(r, name, 1, out var v) ? v : 0;

    /// <summary>
    /// Zero is accepted here, unlike in Positive, because it has a meaning of its own: --soak-every
    /// 0 turns the reports off.
    /// </summary>
    private static void NotNegative(Option<int> o, string name) => o.CustomParser = r => TryInt(r, name, 0, out var v) ? v : 0;

    /// <summary>
    /// A separate overload is needed because Option&lt;int?&gt; does not convert to
    /// Option&lt;int&gt;.
    /// </summary>
    private static void NotNegative(Option<int?> o, string name) => o.CustomParser = r => TryInt(r, name, 0, out var v) ? v : null;
}

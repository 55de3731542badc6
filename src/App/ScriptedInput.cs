using Metroguard.Engine;

namespace Metroguard.App;

/// <summary>An input script could not be read or parsed; the message starts with the file name.</summary>
internal sealed class ScriptedInputException(string message) : Exception(message);

/// <summary>The input script a run plays back: loads the file and applies its events as time passes.</summary>
internal sealed class ScriptedInput
{
    private ScriptedInput() { }

    public static ScriptedInput Load(string path)
    {
        try { _ = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ScriptedInputException($"{path}: cannot read the input script: {e.Message}");
        }
        throw new ScriptedInputException($"{path}: input scripts are not supported by this build yet");
    }

    /// <summary>Applies every event due by <paramref name="untilTime"/> (real seconds).</summary>
    public void Apply(Runtime rt, double untilTime) { }
}
